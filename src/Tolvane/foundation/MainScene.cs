using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Builds the main scene: the UI canvas, the managers and the first window.</summary>
public static class MainScene
{
    public const string SceneName = "MainScene";

    /// <summary>Managers added to the "Managers" object when the scene is built (each registers as a singleton).</summary>
    public static readonly List<Func<Component>> ManagerFactories = new();

    /// <summary>Steps run once the scene's objects exist (objects that build themselves, like the audio player).</summary>
    public static readonly List<Action> AfterBuild = new();

    /// <summary>Builds the first window (the main menu).</summary>
    public static Func<GameObject>? FirstWindow { get; set; }

    public static void Build()
    {
        var canvas = new GameObject("UICanvas")
        {
            Components =
            {
                new Canvas(), new CanvasScaler { referenceResolution = new(640, 1136), matchWidthOrHeight = 1f },
                new OrientationChangedTrigger(),
            },
        };
        World.Current.Add(canvas);
        var managers = new GameObject("Managers");
        World.Current.Add(managers);
        var stack = StackManager.Instance;
        stack.UICanvas = canvas;
        managers.AddComponent<InputController>();
        managers.AddComponent<Constants>();
        // the game's world behind the window stack: a popup over a hidden window dims this, not a void
        canvas.Children.Add(GameArt.Backdrop());
        canvas.Children.Add(new GameObject("ParticleSpawn") { Components = { new ParticleSpawner() } });
        foreach (var make in ManagerFactories) managers.AddComponent(make());
        // over the paper, the chosen theme's backdrop (made once the profile is there, so it shows from the start)
        var themed = Shop.ThemeSkin.Layer("ThemeBackdrop", Shop.ThemeData.Backdrop);
        canvas.Children.Add(themed);
        themed.SetSiblingIndex(1);
        foreach (var step in AfterBuild) step();

        // the main menu is a window that already exists in the scene and pushes itself
        if (FirstWindow == null)
        {
            Log.Error("MainScene : no first window is wired; the scene starts without a main menu");
            return;
        }
        var menu = FirstWindow();
        menu.name = "MainMenu";
        menu.SetParent(canvas);
        menu.transform.Stretch();
        menu.GetOrAddComponent<CanvasGroup>();
        menu.GetOrAddComponent<GraphicRaycaster>();
        stack.prespawedScreens.RemoveAll(p => p.screenName == "MainMenu" || p.screenObject == null);
        stack.prespawedScreens.Add(new PrespawedScreen(menu, true));
    }
}
