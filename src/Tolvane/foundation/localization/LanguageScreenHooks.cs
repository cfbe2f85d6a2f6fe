using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>
/// How the language screens reach the window stack, the input gate and the sounds. The fallbacks let the screens run
/// alone (a small real-time input lock, silent sounds, windows added to the first canvas); the game wiring sets them all.
/// </summary>
public static class LanguageScreenHooks
{
    private static float lockedUntil;

    /// <summary>True while input is allowed.</summary>
    public static Func<bool> CanInput = Seams.Fallback<Func<bool>>(() => Time.unscaledTime >= lockedUntil);
    /// <summary>Locks input for a number of real seconds.</summary>
    public static Action<float> DisableInputForDelay = Seams.Fallback<Action<float>>(seconds => lockedUntil = Time.unscaledTime + seconds);
    public static Action PlayTapSound = Seams.Fallback<Action>(() => { });
    public static Action PlayCloseSound = Seams.Fallback<Action>(() => { });
    /// <summary>Opens a packed screen by name on top; returns it (null when there is none).</summary>
    public static Func<string, GameObject?> SpawnUIScreen = Seams.Fallback<Func<string, GameObject?>>(DefaultSpawn);
    /// <summary>Closes the top window (the given screen asked for it).</summary>
    public static Action<GameObject> CloseTopWindow = Seams.Fallback<Action<GameObject>>(window => EngineObject.Destroy(window));
    /// <summary>Called each time the language screen is hidden (the launch offer's bookkeeping).</summary>
    public static Action? OnLanguageScreenHidden;

    /// <summary>Builds the named screen and stretches it over the first root canvas (made when there is none).</summary>
    public static GameObject? DefaultSpawn(string name)
    {
        var screen = ScreenRegistry.Build(name);
        if (screen == null)
        {
            Log.Error($"LanguageScreen : no screen named {name}");
            return null;
        }
        var canvas = World.Current.Roots.FirstOrDefault(r => r.activeInHierarchy && r.GetComponent<Canvas>() != null);
        if (canvas == null)
        {
            canvas = new GameObject("UICanvas") { Components = { new Canvas(), new CanvasScaler(), new GraphicRaycaster() } };
            World.Current.Add(canvas);
        }
        screen.SetParent(canvas);
        screen.transform.Stretch();
        screen.SetAsLastSibling();
        return screen;
    }

    /// <summary>Puts every hook back to its default (a new world in tests).</summary>
    internal static void ResetForTests()
    {
        lockedUntil = 0;
        CanInput = () => Time.unscaledTime >= lockedUntil;
        DisableInputForDelay = seconds => lockedUntil = Time.unscaledTime + seconds;
        PlayTapSound = () => { };
        PlayCloseSound = () => { };
        SpawnUIScreen = DefaultSpawn;
        CloseTopWindow = window => EngineObject.Destroy(window);
        OnLanguageScreenHidden = null;
    }
}
