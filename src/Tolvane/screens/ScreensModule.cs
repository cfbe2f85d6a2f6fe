using Tolvane.Engine;

namespace Tolvane.Screens;

/// <summary>Registers the menus and result screens: the main menu as the main scene's first window, and the packed popups.</summary>
public static class ScreensModule
{
    public static void Register()
    {
        MainMenu.Register();
        ScreenRegistry.Register("LevelCompletedPopup", LevelCompletedPopup.Build);
        ScreenRegistry.Register("GiftBarRewardPopup", GiftRewardPopup.Build);
    }
}
