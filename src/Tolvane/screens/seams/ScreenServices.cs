using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Platform.Review;
using SeamRegister = Tolvane.Foundation.Seams;

namespace Tolvane.Screens.Seams;

/// <summary>
/// Where the menus and result screens reach their neighbours. The game wiring sets every member; the services are
/// empty until then (tests give their own stubs).
/// </summary>
public static class ScreenServices
{
    public static IMenuProfile Profile { get; set; } = null!;
    public static IMenuContent Content { get; set; } = null!;
    public static IMenuAds Ads { get; set; } = null!;
    public static IInAppReview Review { get; set; } = null!;
    private static MenuConfig config = new();
    /// <summary>Where the live values come from (the remote-configuration table); null keeps <see cref="Config"/>'s own values.</summary>
    public static Func<MenuConfig>? ConfigSource { get; set; }
    /// <summary>The remotely tuned values, read afresh from <see cref="ConfigSource"/> when there is one; setting it drops the source.</summary>
    public static MenuConfig Config
    {
        get => ConfigSource?.Invoke() ?? config;
        set { config = value; ConfigSource = null; }
    }
    public static MenuHooks Hooks { get; set; } = new();

    /// <summary>The live game screen.</summary>
    public static Func<IMenuGameScreen?> Game { get; set; } = SeamRegister.Fallback<Func<IMenuGameScreen?>>(FindGameScreen);

    /// <summary>The game screen found on the window stack.</summary>
    public static IMenuGameScreen? FindGameScreen()
    {
        foreach (var w in StackManager.Instance.GameWindowStack)
            if (EngineObject.IsAlive(w) && w.name == "Gameplay" && w.GetComponent<IMenuGameScreen>() is { } g) return g;
        return null;
    }
}
