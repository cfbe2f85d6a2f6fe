using Tolvane.Platform.Review;
using Tolvane.Screens.Seams;

namespace Tolvane.Tests.Support;

/// <summary>Points the menus' services at the test stubs (a player in preferences, the built-in levels, no ads).</summary>
public static class ScreenStubs
{
    public static void Reset()
    {
        ScreenServices.Profile = new PrefsMenuProfile();
        ScreenServices.Content = new BuiltInMenuContent();
        ScreenServices.Ads = new NoAds();
        ScreenServices.Review = new ReviewStandIn();
        ScreenServices.Config = new MenuConfig();
        ScreenServices.Hooks = new MenuHooks();
        ScreenServices.Game = ScreenServices.FindGameScreen;
    }
}
