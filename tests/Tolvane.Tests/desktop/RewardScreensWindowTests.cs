/*
 * Opens the listed windows one after another, in one running game per window shape, and checks
 * that each is on top of the stack, has enough dark pixels and keeps its card inside the picture.
 * A window is popped and destroyed before the next is spawned. Ink counts dark pixels in the saved
 * shot, and Pixels turns a card's layout rectangle into the same pixel units, so that it can be
 * held against the shot's size.
 */
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>The episode, rescue, fail, lives, daily and chest windows drawn at three window shapes and saved to artifacts/screens.</summary>
[Collection("Window")]
public sealed class RewardScreensWindowTests
{
    /// <summary>
    /// Each name serves to spawn the window, check the top of the stack, name the shot and find the
    /// card, so it must match the game's own name exactly.
    /// </summary>
    private static readonly string[] Windows =
    {
        "EpisodeScreen", "ClassicInfoPopup", "IntermediateInfoPopup", "ExpertInfoPopup", "MultiplayerInfoPopup", "ExpertModeUnlock",
        "RescueTimePopup", "GiftRescuePopup", "LevelFailedPopup", "LifeRefillPopup", "ThanksForLife", "DailyChallenge",
        "DailyChallengeDisable", "DailyChallengeEnable", "DailyRewardPopup", "ChestBoxInfoPopup", "AlreadyClaimedRewardPopup",
    };

    [WindowFact]
    public void The_new_windows_are_drawn_at_every_window_shape()
    {
        WindowFactAttribute.RequireDisplay();
        foreach (var (w, h) in new[] { (540, 960), (1200, 700), (360, 640) })
        {
            TestGame.ResetStatics();
            var dir = TestPaths.TempDir();
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" }, "BarFillNew": { "t": "s", "v": "0.45" } }""");
            // Lives for one pass of the loop and is disposed before the next shape resets the
            // statics.
            using var host = new DesktopHost(new HostOptions { DataDir = dir, Width = w, Height = h }, hiddenWindow: true);
            Tolvane.Tests.Support.TestGame.MarkTutorialsDone();
            GameEntry.FirstScene = MainScene.SceneName;
            GameEntry.Start();
            Run(host, 1.0);
            // the timed modes' captions
            Tolvane.Profile.UserProfile.Instance.CurrentModeType = Tolvane.Profile.LevelType.EXPERT;
            foreach (var name in Windows)
            {
                StackManager.Instance.SpawnUIScreen(name, false, true);
                // What is drawn when this wait ends is what gets measured, so it must be long
                // enough for texts and buttons to show.
                Run(host, name == "GiftRescuePopup" ? 1.6 : 0.45);
                // Checked before the shot, so that a window that did not open cannot pass on the
                // pixels of whatever lies beneath.
                Assert.Equal(name, StackManager.Instance.PeekScreenName());
                var shot = PngPixels.Capture(host, $"{name}-{w}x{h}.png");
                Assert.True(Ink(shot) > 800, $"{name} at {w}x{h} has its texts and buttons");
                // the card lies inside the window
                if (World.Current.Find(name + "/MainContent") is { } card)
                {
                    // A window without a MainContent skips this check.
                    var r = Pixels(card);
                    // One pixel of slack takes up rounding: at width 360 a right edge of 360.8
                    // passes and 362 fails.
                    Assert.True(r.x >= -1 && r.y >= -1 && r.xMax <= shot.Width + 1 && r.yMax <= shot.Height + 1, $"{name} at {w}x{h} fits: {r}");
                }
                if (name == "DailyRewardPopup")
                {
                    // the turned card with its reward and the double offer
                    Run(host, 0.8);
                    var popup = StackManager.Instance.PeekScreen()!.GetComponent<Tolvane.Screens.DailyRewardPopup>()!;
                    // Calls the handler directly with the first card, in place of a click, then
                    // leaves time for the card to turn.
                    popup.onCardSelected(World.Current.Find("DailyRewardPopup/MainContent/cardContainer/card1")!);
                    Run(host, 1.0);
                    Assert.True(Ink(PngPixels.Capture(host, $"{name}-picked-{w}x{h}.png")) > 800, "the turned card is drawn");
                }
                // Popping takes the window off the stack, and destroying its object keeps it out
                // of the next shot.
                var top = StackManager.Instance.PopScreeen();
                if (top != null) EngineObject.Destroy(top);
                Run(host, 0.1);
            }
        }
    }

    /// <summary>
    /// A pixel counts as ink only when all three channels are dark; white or a bright red (255, 0,
    /// 0) does not.
    /// </summary>
    private static int Ink(PngPixels p) => p.Count(new Rect(0, 0, p.Width, p.Height), c => c.r < 120 && c.g < 120 && c.b < 140);

    private static Rect Pixels(GameObject go)
    {
        var r = go.transform.ScreenRect;
        var root = go;
        while (root.parent != null) root = root.parent;
        // Without a Canvas on the topmost parent the scale is 1, and only the frame's offset moves
        // the rectangle.
        float s = root.GetComponent<Canvas>()?.scaleFactor ?? 1f;
        return new Rect(r.x * s + Tolvane.Engine.UI.Screen.frame.x, r.y * s + Tolvane.Engine.UI.Screen.frame.y, r.width * s, r.height * s);
    }
}
