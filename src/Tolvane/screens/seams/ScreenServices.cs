using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Platform.Review;

namespace Tolvane.Screens.Seams;

/// <summary>Where the menus and result screens reach their neighbours; each has a working stand-in.</summary>
public static class ScreenServices
{
    public static IMenuProfile Profile { get; set; } = new PrefsMenuProfile();
    public static IMenuContent Content { get; set; } = new BuiltInMenuContent();
    public static IMenuAds Ads { get; set; } = new NoAds();
    public static IInAppReview Review { get; set; } = new ReviewStandIn();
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

    /// <summary>The live game screen, found on the window stack.</summary>
    public static Func<IMenuGameScreen?> Game { get; set; } = FindGameScreen;

    private static IMenuGameScreen? FindGameScreen()
    {
        foreach (var w in StackManager.Instance.GameWindowStack)
            if (EngineObject.IsAlive(w) && w.name == "Gameplay" && w.GetComponent<IMenuGameScreen>() is { } g) return g;
        return null;
    }

    /// <summary>Back to the stand-ins (a fresh process in tests).</summary>
    public static void Reset()
    {
        Profile = new PrefsMenuProfile();
        Content = new BuiltInMenuContent();
        Ads = new NoAds();
        Review = new ReviewStandIn();
        Config = new MenuConfig();
        Hooks = new MenuHooks();
        Game = FindGameScreen;
    }
}
