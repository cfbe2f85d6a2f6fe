/*
 * Checks the two level clocks that appear when the setting creator:enabled is true, once on the
 * test game and once drawn in a hidden window. CreatorLevel writes a one-level table with four
 * pictures into a data folder, which must be filled before the game or host is built on it. Clock
 * then finds each clock's text on the live Gameplay screen. Both test classes set
 * Constants.isCretor back to false afterwards, since the static value would otherwise carry over
 * into later tests.
 */
using Brambleworks.Controllers;
using Tolvane.Content;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Tests.Desktop;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Play;

/// <summary>A data folder holding a creator table of one level and its four pictures (the made-up titles' icons).</summary>
internal static class CreatorLevel
{
    /// <summary>
    /// The row written by Into must supply these eleven fields in this order, with unused cells
    /// kept as bare commas.
    /// </summary>
    public const string Header = "LvlNo,Answer,Images,Difficulty,Notes,IncludeLetters,ExcludeLetters,KeyboardLength,PrimaryImages,Spare,DisableForLocalization\n";
    private static readonly string[] Icons = { "ha_pebbledrift", "ha_lanternhop", "ha_mossgarden", "ha_tiletide" };

    /// <summary>
    /// Writes the table, copies the icons under the names its row uses, and returns the same folder
    /// so that calls can be nested. The integer division i / 2 gives the difficulties 0, 0, 1, 1,
    /// so the Images cell reads p1.png_0;p2.png_0;p3.png_1;p4.png_1.
    /// </summary>
    public static string Into(string dir)
    {
        // picture ids hold no "_" (it joins an id to its difficulty)
        File.WriteAllText(Path.Combine(dir, "tolv.csv"), Header + "1,APPLE," + string.Join(";", Icons.Select((_, i) => $"p{i + 1}.png_{i / 2}")) + ",EASY,,,,,p1.png,,\n");
        var pictures = Directory.CreateDirectory(Path.Combine(dir, "TestImages", "1_Apple")).FullName;
        var icons = Path.Combine(AppContext.BaseDirectory, "Resources", "Icons");
        for (int i = 0; i < Icons.Length; i++) File.Copy(Path.Combine(icons, Icons[i] + ".png"), Path.Combine(pictures, $"p{i + 1}.png"));
        return dir;
    }

    /// <summary>
    /// Reads Gameplay.Instance, so the game screen must have been spawned before the call.
    /// </summary>
    public static Text Clock(string name) =>
        Gameplay.Instance!.CreatorObject!.Find(name + "/txtTimer")!.GetComponent<Text>()!;
}

/// <summary>The creator build's two clocks on the game screen.</summary>
public sealed class CreatorTimersTests : IDisposable
{
    public void Dispose() => Constants.isCretor = false;   // a process-wide switch

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_creator_build_shows_the_count_up_and_the_countdown_of_the_level_and_no_other_build_does(bool creator)
    {
        var dir = CreatorLevel.Into(Directory.CreateTempSubdirectory("tolvane-creator-screen-").FullName);
        try
        {
            // The setting is written out in both cases, so the second one tests an explicit
            // "false" and not a missing entry.
            using var game = TestGame.Fresh(dataDir: dir, settings: new() { ["creator:enabled"] = creator ? "true" : "false" });
            StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
            game.Advance(3.05f);
            var screen = Gameplay.Instance!;
            Assert.Equal(creator, screen.CreatorObject!.activeInHierarchy);
            if (!creator) return;
            Assert.Equal("APPLE", screen.CurrentLevelAnswer);
            var up = CreatorLevel.Clock("LevelCompleteTimer");
            var down = CreatorLevel.Clock("LevelFailTimer");
            // Text and controller time are read with no frame in between, so they must agree
            // exactly through ClockText.
            Assert.Equal(LevelCompleteTimerController.ClockText(LevelCompleteTimerController.Instance.LevelCompletionTime), up.text);
            Assert.Equal(LevelCompleteTimerController.ClockText(LevelFailTimerController.Instance.LevelCompletionTime), down.text);
            Assert.StartsWith("00:00:0", up.text);
            Assert.StartsWith("00:00:5", down.text);
            var (before, left) = (up.text, down.text);
            // The clocks show whole seconds, so two seconds are enough to change both texts
            // whatever fraction they stood at.
            game.Advance(2f);
            Assert.NotEqual(before, up.text);
            Assert.NotEqual(left, down.text);
            // both clocks lie inside the window and clear of the banner's strip at the bottom
            var r = screen.CreatorObject.transform.ScreenRect;
            Assert.True(r.x >= 0 && r.xMax <= 640 && r.y >= 110 && r.yMax <= 1136 - Tolvane.Platform.Ads.AdOverlay.BannerHeight, $"the clocks at {r}");
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>The creator build's level with both clocks, drawn in a hidden window.</summary>
[Collection("Window")]
public sealed class CreatorTimersWindowTests
{
    [WindowFact]
    public void The_creator_level_draws_both_clocks_between_its_pictures()
    {
        WindowFactAttribute.RequireDisplay();
        TestGame.ResetStatics();
        var dir = CreatorLevel.Into(ConsentedDataDir());
        var options = new HostOptions { DataDir = dir };
        options.Settings["creator:enabled"] = "true";
        try
        {
            using var host = new DesktopHost(options, hiddenWindow: true);
            TestGame.MarkTutorialsDone();
            // The first scene has to be chosen before Start, which begins the game with it.
            GameEntry.FirstScene = MainScene.SceneName;
            GameEntry.Start();
            Run(host, 1.0);
            StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
            Run(host, 4.0);
            var shot = PngPixels.Capture(host, "creator-level-timers.png");
            foreach (var name in new[] { "LevelCompleteTimer", "LevelFailTimer" })
            {
                var clock = Gameplay.Instance!.CreatorObject!.Find(name)!;
                Assert.True(clock.activeInHierarchy);
                // An active clock may still draw nothing, so the captured pixels of its text must
                // also hold more than two distinct values.
                Assert.True(Distinct(shot, Pixels(clock.Find("txtTimer")!)) > 2, $"{name} shows no text");
            }
            // Here the pattern covers the whole text, so a stray character after the seconds fails
            // too.
            Assert.Matches(@"^00:00:0\d$", CreatorLevel.Clock("LevelCompleteTimer").text);
            Assert.Matches(@"^00:00:5\d$", CreatorLevel.Clock("LevelFailTimer").text);
        }
        finally { Constants.isCretor = false; }
    }
}
