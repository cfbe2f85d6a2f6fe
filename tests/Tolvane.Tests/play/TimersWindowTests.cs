/*
 * Runs timed and hard classic levels in a hidden desktop window with the shipped wiring, and saves
 * screenshots on the way. Unlike the tests driven by PlayDriver, Run lasts in real seconds, so
 * Time.timeScale is raised to 4 and ring lengths are cut to keep the tests short. Each test resets
 * the statics, builds the host, starts the game and then changes the live screen's fields. Ads and
 * time scale are global, so they are put back in a finally block even if an assertion fails.
 */
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Screens;
using Tolvane.Screens.Seams;
using Tolvane.Tests.Desktop;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Play;

/// <summary>Videos that are always ready and always pay (the shipped build has none).</summary>
internal sealed class PayingAds : IMenuAds
{
    public int Shown;
    public bool IsAdAvailable() => true;
    /// <summary>
    /// Reports completion inside the call itself with the same placement, so the reward is paid
    /// before the button handler returns.
    /// </summary>
    public void ShowRewardedAd(int placement) { Shown++; OnAdVideoCompleted?.Invoke(placement); }
    public event Action<int>? OnAdVideoCompleted;
    /// <summary>
    /// Drops its subscribers, since these videos cannot fail.
    /// </summary>
    public event Action<int>? OnAdVideoFailed { add { } remove { } }
    public bool videoWatchedForThisLevel => false;
    public void OnShowInterstitalAds(int location, int levelNo) { }
    public void IncreaseAttemptCount() { }
    public bool IsremoveAdsDone() => false;
    public bool IsSpotAdAvailable => false;
    public void HideBannerAndHouseAd() { }
}

/// <summary>
/// A timed level in the window through the shipped wiring: its ring and video offer, a stand-in video adding time,
/// pictures closing with their coin drops, the rescue, the fail and the stuck popup; hard classic pictures opening,
/// minimising into the pause popup, and the share fan.
/// </summary>
[Collection("Window")]
public sealed class TimersWindowTests
{
    [WindowFact]
    public void An_expert_ring_closes_its_pictures_into_the_rescue_the_fail_and_the_stuck_popup()
    {
        WindowFactAttribute.RequireDisplay();
        // No TestGame or PlayDriver is built here, so what earlier tests left in the statics has
        // to be cleared by hand.
        TestGame.ResetStatics();
        var options = new HostOptions { DataDir = ConsentedDataDir() };
        options.Settings["share:installedApps"] = "com.whatsapp";
        using var host = new DesktopHost(options, hiddenWindow: true);
        // Must come before the game starts, or a tutorial could cover the level and hold up its
        // rings.
        TestGame.MarkTutorialsDone();
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        // Kept so that the finally block can put it back; the paying ads go in only after the
        // first scene has come up.
        var shippedAds = ScreenServices.Ads;
        var ads = new PayingAds();
        try
        {
            Run(host, 0.8);
            ScreenServices.Ads = ads;
            var profile = UserProfile.Instance;
            profile.LastUnlockLevel = profile.DisplayLastUnlockLevel = 5;
            profile.CurrentModeType = Tolvane.Profile.LevelType.EXPERT;
            // From here one real second is four seconds of game time, so Run(host, 1.3) is 5.2 s
            // on a ring.
            Time.timeScale = 4;
            StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
            Run(host, 0.2);
            var g = Gameplay.Instance!;
            // Set once the screen exists but before its first ring starts, so that ring already
            // gets the short length.
            g.TotalTimerForImageClosedExpertMode = 12;
            g.WatchVideoExtraTimeForExpertMode = 4;
            Run(host, 1.3);                                    // 5 s of game time: the first ring is under half run
            Assert.NotNull(g.TimerOnsideImageExpert);
            var slot = g.CurrentImageReveal!;
            var offer = slot.Find("ParentObject/ExpertMode/DarkImage/WatchVideoParent")!;
            Assert.True(offer.activeSelf);
            PngPixels.Capture(host, "timers-expert-ring.png");

            Run(host, 0.3);                                    // the intro's input lock runs on real time
            // Calls the button's handler directly, so the test does not depend on where the offer
            // lies in the window.
            offer.Find("WatchVideo")!.GetComponent<Expermode_gift_watchvideo>()!.OnWatchVideoButtonPressed();
            Run(host, 0.3);
            // The message lists the conditions that could have blocked the video, because a count
            // of 0 alone would not tell which one did.
            Assert.True(ads.Shown == 1, $"no video: top {StackManager.Instance.PeekScreenName()}, input {InputController.canInput}, online {Gameplay.Services.IsOnline}, place {g.WatchVideoPlaceName}");
            // A total between 8 and 12 means that 4 to 8 s of the 12 were left when the video
            // paid.
            Assert.InRange(g.TotalTimeForRunningTimerWithWatchVideo, 8, 12);   // the seconds left plus 4
            Assert.False(offer.activeSelf);
            PngPixels.Capture(host, "timers-video-extended.png");

            // Shortens the rings still to come, so the remaining pictures close within the
            // deadlines below.
            g.TotalTimerForImageClosedExpertMode = 3;
            // A real-time limit: if the pictures do not close, the loop ends and the assertion
            // after it fails instead of the test hanging.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (g.ActiveImagesList.Count > 2 && DateTime.UtcNow < until) host.Step();
            // 0.15 s is 0.6 s of game time, time for the closing to be drawn but too short for
            // another 3 s ring to end.
            Run(host, 0.15);
            Assert.Equal(2, g.ActiveImagesList.Count);
            PngPixels.Capture(host, "timers-picture-closed.png");

            until = DateTime.UtcNow.AddSeconds(10);
            while (StackManager.Instance.PeekScreenName() != "RescueTimePopup" && DateTime.UtcNow < until) host.Step();
            Run(host, 0.4);
            Assert.Equal("RescueTimePopup", StackManager.Instance.PeekScreenName());
            Assert.True(g.IsLevelFail);
            PngPixels.Capture(host, "timers-rescue.png");

            StackManager.Instance.DeSpawnUIScreen(0);
            Run(host, 0.3);
            g.CallFromRescue();
            Run(host, 0.5);
            Assert.True(g.Rescue_Timer.activeSelf);
            PngPixels.Capture(host, "timers-rescue-ring.png");

            // Fails the level at once; waiting out the 60 s rescue would take 15 real seconds even
            // at this speed.
            g.OnLevelFail();
            Run(host, 0.5);
            Assert.Equal("LevelFailedPopup", StackManager.Instance.PeekScreenName());
            PngPixels.Capture(host, "timers-level-failed.png");

            // Opened directly and not through the skip button, whose path the StuckPopupTests
            // cover.
            StackManager.Instance.SpawnUIScreen("StuckOnLevelPopup", false, true);
            Run(host, 0.8);
            var stuck = StackManager.Instance.PeekScreen()!.GetComponent<StuckOnLevelPopup>()!;
            Assert.True(stuck.HasPicture);
            var shot = PngPixels.Capture(host, "stuck-popup.png");
            File.Copy(Gameplay.SharePicturePath, TestPaths.Screen("share-picture.png"), true);
            var picture = PngPixels.Read(TestPaths.Screen("share-picture.png"));
            // Takes the pixel at 2, 2 as background and counts those in a 640 by 600 area that
            // differ from it in red or green. A blank picture gives 0; more than 5000 of the
            // 384,000 means that a board was drawn.
            Assert.True(picture.Count(new Rect(0, 0, 640, 600), p => p.r != picture[2, 2].r || p.g != picture[2, 2].g) > 5000, "the share picture is drawn");
        }
        finally
        {
            ScreenServices.Ads = shippedAds;
            Time.timeScale = 1;
        }
    }

    [WindowFact]
    public void Hard_classic_pictures_open_minimising_pauses_and_the_share_fan_opens()
    {
        WindowFactAttribute.RequireDisplay();
        TestGame.ResetStatics();
        var options = new HostOptions { DataDir = ConsentedDataDir() };
        options.Settings["share:installedApps"] = "com.whatsapp,com.instagram.android";
        using var host = new DesktopHost(options, hiddenWindow: true);
        TestGame.MarkTutorialsDone();
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        try
        {
            Run(host, 0.8);
            var profile = UserProfile.Instance;
            // Picks the first fitting level from the shipped table instead of a fixed number, so
            // the test survives changes to the level order.
            var plain = Tolvane.Content.CsvDataReader.Instance.LevelDataList.First(l => l.LvlDifficulty == 0 && l.LvlNo > 2);
            profile.LastUnlockLevel = profile.DisplayLastUnlockLevel = plain.LvlNo;
            StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
            // Real time at normal speed, the same 4 s that PlayDriver.OpenLevel allows for the
            // set-up and the intro.
            Run(host, 4.0);
            Assert.True(Gameplay.Instance!.GiftBar.activeSelf);
            PngPixels.Capture(host, "gift-bar.png");
            // Set before the back press so that the press leaves the level; further down, back is
            // used to close the pause popup.
            Gameplay.Instance.isHomeButtonPressed = true;
            StackManager.Instance.OnBackButtonPressed(true);
            Run(host, 1.0);

            var hard = Tolvane.Content.CsvDataReader.Instance.LevelDataList.First(l => l.LvlDifficulty == 2 && l.LvlNo > 1);
            profile.LastUnlockLevel = profile.DisplayLastUnlockLevel = hard.LvlNo;
            Time.timeScale = 4;
            StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
            Run(host, 0.2);
            var g = Gameplay.Instance!;
            g.TotalTimeForImageRevealClassicHardLevel = 3;
            // About 10 s of game time with a picture due every 3 s. The intro takes part of it, so
            // one or two pictures have joined the first.
            Run(host, 2.6);
            int open = g.TopImagesSpriteGameObject.Count(s => s.Find("ParentObject/OrignalImageParent")!.activeSelf);
            Assert.InRange(open, 2, 3);
            PngPixels.Capture(host, "timers-hard-classic.png");

            // Pausing and resuming the host plays the part of minimising the window; the pause
            // popup must be waiting after the return.
            host.SetPaused(true);
            Run(host, 0.3);
            host.SetPaused(false);
            Run(host, 0.5);
            Assert.Equal("PausePopup", StackManager.Instance.PeekScreenName());
            PngPixels.Capture(host, "pause-on-minimise.png");
            StackManager.Instance.OnBackButtonPressed(true);
            Run(host, 0.5);
            // Back to normal speed, so the fan is opened and captured at the pace a player sees.
            Time.timeScale = 1;
            Run(host, 0.8);
            g.OnMainShareButtonPressed();
            Run(host, 0.9);
            Assert.True(g.Share_Opened!.activeSelf);
            // Two share apps were listed as installed in the options, and the fan is expected to
            // hold four buttons with them.
            Assert.Equal(4, g.shareButtons.Count);
            PngPixels.Capture(host, "share-fan.png");
        }
        finally { Time.timeScale = 1; }
    }
}
