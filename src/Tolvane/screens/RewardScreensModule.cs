/*
 * Maps the names of the reward, rescue, life, daily and mode windows to their builders in
 * ScreenRegistry. Most entries pass a Build method directly, while the mode windows share one
 * generic builder and differ in component type, text keys, colour and glyph.
 */
using Tolvane.Engine;
using static Tolvane.Screens.ScreenStyle;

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
        ScreenRegistry.Register("EpisodeScreen", EpisodeScreen.Build);
        ScreenRegistry.Register("DailyRewardPopup", DailyRewardPopup.Build);
        ScreenRegistry.Register("DailyChallenge", DailyChallenge.Build);
        ScreenRegistry.Register("DailyChallengeDisable", DailyChallengeDisable.Build);
        ScreenRegistry.Register("DailyChallengeEnable", DailyChallengeEnable.Build);
        ScreenRegistry.Register("ChestBoxInfoPopup", ChestBoxInfo.Build);
        // The registered name and the class name differ here, as they do for the chest box, so a
        // renamed class leaves the window name unchanged.
        ScreenRegistry.Register("AlreadyClaimedRewardPopup", AlreadyClaimedReward.Build);
        // A lambda is needed because this Build takes arguments; it also puts off the call until
        // the registry asks for the window.
        ScreenRegistry.Register("ClassicInfoPopup", () => ModeInfoPopupBase.Build<ClassicInfoPopup>("ClassicInfoPopup", "txt_classicInfoTitle", "txt_classicInfoDesc", Teal, "C"));
        ScreenRegistry.Register("IntermediateInfoPopup", () => ModeInfoPopupBase.Build<IntermediateInfoPopup>("IntermediateInfoPopup", "txt_intermediateInfoTitle", "txt_intermediateInfoDesc", Sage, "I"));
        ScreenRegistry.Register("ExpertInfoPopup", () => ModeInfoPopupBase.Build<ExpertInfoPopup>("ExpertInfoPopup", "txt_expertInfoTitle", "txt_expertInfoDesc", Coral, "E"));
        ScreenRegistry.Register("MultiplayerInfoPopup", () => ModeInfoPopupBase.Build<PlainInfoPopup>("MultiplayerInfoPopup", "txt_twoPlayerInfoTitle", "txt_twoPlayerInfoDesc", Gold, "2"));
        // Both lock notices share a component and a title key and pass null where the others pass
        // a description key.
        ScreenRegistry.Register("IntermediateModeUnlock", () => ModeInfoPopupBase.Build<ModeLockNotice>("IntermediateModeUnlock", "txt_modeLockedTitle", null, Sage, "lock"));
        ScreenRegistry.Register("ExpertModeUnlock", () => ModeInfoPopupBase.Build<ModeLockNotice>("ExpertModeUnlock", "txt_modeLockedTitle", null, Coral, "lock"));
    }
}
