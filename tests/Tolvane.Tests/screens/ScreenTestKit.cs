using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Screens;
using Tolvane.Screens.Seams;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Screens;

/// <summary>Starts the game with the real menu and a chosen player state; popups of later work are plain stand-in windows.</summary>
public static class ScreenTestKit
{
    public static readonly string[] StandInPopups =
    {
        "GDPRPopup", "PersonalizeOfferAccept", "DailyRewardPopup", "LoginToFacebookPopup", "DailyChallengeEnable",
        "BrightnessPopup", "QuitGamePopup", "LevelDownloadingPopup", "ConnectionLostPopup", "CommonPopup", "PausePopup",
        "ExpertModeUnlock", "IntermediateModeUnlock", "ThanksForWatchingPopup", "WatchMoreVideosPopup",
    };

    /// <summary>A game with consent given; <paramref name="prefs"/> runs before the scene is built.</summary>
    public static TestGame Start(Action? prefs = null, bool consent = true, Action? register = null)
    {
        var game = TestGame.Fresh(() =>
        {
            // these tests drive the screens through their own stand-in services
            ScreenStubs.Reset();
            if (consent)
            {
                PlayerPrefs.SetInt("GDPRShow", 1);
                PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
            }
            prefs?.Invoke();
            foreach (var name in StandInPopups)
            {
                var n = name;
                ScreenRegistry.Register(n, () => TestWindows.Popup(n));
            }
            ScreensModule.Register();
            register?.Invoke();
        });
        // the scene is built: later tests of other areas get their own first window
        MainScene.FirstWindow = null;
        return game;
    }
}
