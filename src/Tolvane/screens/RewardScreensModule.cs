using Tolvane.Engine;

namespace Tolvane.Screens;

/// <summary>Registers the episode, rescue, fail, lives, daily and chest windows.</summary>
public static class RewardScreensModule
{
    public static void Register()
    {
        ScreenRegistry.Register("LifeRefillPopup", LifeRefillPopup.Build);
        ScreenRegistry.Register("ThanksForLife", ThanksForLife.Build);
        ScreenRegistry.Register("RescueTimePopup", RescueTimePopup.Build);
        ScreenRegistry.Register("GiftRescuePopup", GiftRescuePopup.Build);
        ScreenRegistry.Register("LevelFailedPopup", LevelFailedPopup.Build);
    }
}
