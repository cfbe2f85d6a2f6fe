using Tolvane.Engine;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>Registers the menus and result screens: the main menu as the main scene's first window, and the packed popups.</summary>
public static class ScreensModule
{
    public static void Register()
    {
        MainMenu.Register();
        ScreenRegistry.Register("LevelCompletedPopup", LevelCompletedPopup.Build);
        StuckOnLevelPopup.Register();
        ScreenRegistry.Register("GiftBarRewardPopup", GiftRewardPopup.Build);
    }

    /// <summary>Points the screens at the game's own services where they exist (the profile so far).</summary>
    public static void UseGameServices()
    {
        ScreenServices.Profile = new UserProfileMenuAdapter();
    }
}
