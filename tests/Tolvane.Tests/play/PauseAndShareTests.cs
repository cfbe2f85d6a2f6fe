/*
 * Tests trips to the background, the share button with its fan of apps, and the picture made for
 * sharing. Most boards come from TimerTests.Open, and a ProbeSheet placed in the services stands
 * in for the system's share sheet and records what it is given. Trip pauses and resumes the host,
 * and Fill reads the expert timer ring, so that readings from different moments tell a held ring
 * from a running one. The share tests tap the button, let time pass and then read the recorded
 * requests, the logged events and the cells of OffScreenCapturing.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Platform.Share;
using Tolvane.Play;
using Tolvane.Play.Rules;
using Tolvane.Screens;

namespace Tolvane.Tests.Play;

/// <summary>A share sheet of the test's own: which apps are installed, whether it fails, what it was given.</summary>
internal sealed class ProbeSheet : IShareSheet
{
    public HashSet<string> Installed { get; } = new();
    public bool Fail { get; set; }
    public List<ShareRequest> Requests { get; } = new();
    /// <summary>
    /// Records the request even when set to fail, so a test can tell a share that failed from one
    /// that was never sent.
    /// </summary>
    public bool Share(ShareRequest request) { Requests.Add(request); return !Fail; }
    public bool IsAppInstalled(string packageName) => Installed.Contains(packageName);
}

/// <summary>The pause entries, the background trip, the share fan and the share picture.</summary>
public class PauseAndShareTests
{
    /// <summary>
    /// The amount falls as the ring runs, so a smaller reading is a later one.
    /// </summary>
    private static float Fill(PlayDriver d) =>
        d.Screen.TimerOnsideImageExpert!.Find("ParentObject/BlackImage/YellowImage")!.GetComponent<Image>()!.fillAmount;

    /// <summary>
    /// One second passes in the background and half a second after the return, which gives a popup
    /// time to open before the caller looks.
    /// </summary>
    private static void Trip(PlayDriver d)
    {
        d.Game.Host.SetPaused(true);
        d.Game.Advance(1f);
        d.Game.Host.SetPaused(false);
        d.Game.Advance(0.5f);
    }

    [Fact]
    public void Going_to_the_background_opens_the_pause_popup_which_holds_the_ring()
    {
        using var d = TimerTests.Open(PlayMode.Expert);
        // Waits for the ring first: the comparisons below mean nothing if it isn't running yet.
        TimerTests.WaitForRing(d);
        Trip(d);
        Assert.Equal("PausePopup", d.Game.TopWindow);
        float held = Fill(d);
        d.Game.Advance(3f);
        // Exact equality is meant: three seconds behind the popup must not move the ring at all,
        // and only after the back press does it fall again.
        Assert.Equal(held, Fill(d));
        // Leaving must also store the board; 30 is the number of the level opened here.
        Assert.True(d.Player.SavedLetters.ContainsKey(30));
        d.Game.PressBack();
        d.Game.Advance(1f);
        Assert.Equal("Gameplay", d.Game.TopWindow);
        Assert.True(Fill(d) < held);
    }

    /// <summary>
    /// Each case pairs a label for the failure messages with an action that puts the running screen
    /// into one state that holds the popup back.
    /// </summary>
    public static IEnumerable<object[]> NoPopupCases() => new[]
    {
        new object[] { "first tutorial", (Action<Gameplay>)(g => g.DisablePauseForFirstTime = true) },
        new object[] { "video", (Action<Gameplay>)(g => g.IsVideoWatching = true) },
        new object[] { "speech", (Action<Gameplay>)(g => SpeakPowerHandler.Instance!.isSpeakPowerInUse = true) },
    };

    [Theory]
    [MemberData(nameof(NoPopupCases))]
    public void A_trip_that_opens_no_popup_leaves_the_ring_running_and_keeps_the_board(string why, Action<Gameplay> set)
    {
        using var d = TimerTests.Open(PlayMode.Expert);
        TimerTests.WaitForRing(d);
        set(d.Screen);
        // Emptied so that an entry for level 30 found after the trip can only have been saved by
        // the trip.
        d.Player.SavedLetters.Clear();
        float before = Fill(d);
        Trip(d);
        Assert.True("Gameplay" == d.Game.TopWindow, why);
        Assert.True(d.Player.SavedLetters.ContainsKey(30), why);
        float after = Fill(d);
        Assert.True(after < before, why);
        // The ring could have lost time just before the pause, so a drop across the trip doesn't
        // prove that it resumed. A further drop in this second does.
        d.Game.Advance(1f);
        Assert.True(Fill(d) < after, why + ": the ring stayed paused");
    }

    [Fact]
    public void An_interstitial_or_another_window_on_top_makes_the_trip_do_nothing_here()
    {
        using var d = TimerTests.Open(PlayMode.Expert);
        TimerTests.WaitForRing(d);
        d.Player.ShowingInterestitialAds = true;
        Trip(d);
        Assert.Equal("Gameplay", d.Game.TopWindow);
        // The return clears the flag, so one interstitial excuses one trip and not the later ones.
        Assert.False(d.Player.ShowingInterestitialAds);
        // With the flag cleared, only this window on top can now keep the pause popup away.
        d.Game.Stack.SpawnUIScreen("ConnectionLostPopup", false, true);
        d.Game.Advance(0.5f);
        Trip(d);
        Assert.Equal("ConnectionLostPopup", d.Game.TopWindow);
    }

    [Fact]
    public void The_share_picture_has_the_open_pictures_empty_boxes_and_the_keyboard_but_no_answer()
    {
        var sheet = new ProbeSheet();
        using var d = TimerTests.Open(PlayMode.Classic, tune: p => p.ShareSheet = sheet);
        // Puts a letter on the board first, so the empty boxes below show that the picture leaves
        // typed letters out.
        d.TapLetter("L");
        d.Game.Advance(0.5f);
        Assert.True(d.Game.Host.Tap(d.Screen.MainContent.Find("ShareButton/Share_Closed")!));
        d.Game.Advance(1.5f);
        Assert.False(d.Screen.Share_Opened!.activeSelf);       // no app installed: straight to the sheet
        var capture = OffScreenCapturing.Instance!;
        Assert.Equal(4, capture.answerLetters.Count(c => c.activeSelf));
        Assert.All(capture.answerLetters, c => Assert.Equal("", c.Find("Letter")!.GetComponent<Text>()!.text));
        // Compares the order as well as the letters; cells beyond the keyboard's length are
        // inactive and left out.
        Assert.Equal(d.Screen.KeyboardDataList.Select(k => k.Letter),
            capture.keyboardLetters.Where(c => c.activeSelf).Select(c => c.Find("Letter")!.GetComponent<Text>()!.text));
        Assert.Equal(61, capture.KeyboardParent.Find("KeyBoardContainer")!.GetComponent<GridLayoutGroup>()!.cellSize.X);
        Assert.Equal(4, capture.MainImages.Count(m => m.Find("OrignalImageParent")!.activeSelf));

        var path = Gameplay.SharePicturePath;
        Assert.Equal("Tolvane.png", Path.GetFileName(path));
        // Decoding the file shows that a readable picture of 640 by 940 was written, not merely
        // that a path was handed over.
        var png = PngReader.Decode(File.ReadAllBytes(path))!.Value;
        Assert.Equal((640, 940), (png.width, png.height));
        var r = Assert.Single(sheet.Requests);
        Assert.Equal(path, r.FilePath);
        Assert.Equal("default", r.TargetPackage);
        // The link must be the last line of the text, after whatever message comes before it.
        Assert.EndsWith("\n" + d.Player.StoreLink, r.Text);
        Assert.Contains("share:done:30", d.Player.Events);
        Assert.Contains("share_location:native", d.Player.Events);
        Assert.Equal(1, PlayerPrefs.GetInt("ShareHelpDone", 0));
    }

    [Fact]
    public void A_daily_share_with_one_open_picture_draws_it_and_three_closed_faces()
    {
        var sheet = new ProbeSheet();
        var p = new StandInGameplayServices { CurrentModeType = PlayMode.Daily, ShareSheet = sheet };
        p.DailyLevels.Add(PlayDriver.Level(1, "MOON"));
        using var d = new PlayDriver(p);
        d.OpenLevel();
        Assert.Equal("MOON", d.Screen.CurrentLevelAnswer);
        d.Game.Host.Tap(d.Screen.MainContent.Find("ShareButton/Share_Closed")!);
        d.Game.Advance(1.5f);
        var capture = OffScreenCapturing.Instance!;
        // One open picture and three closed faces fill the four places; a closed one shows its
        // TimerImage instead of the picture.
        Assert.Equal(1, capture.MainImages.Count(m => m.Find("OrignalImageParent")!.activeSelf));
        Assert.Equal(3, capture.MainImages.Count(m => m.Find("TimerImage")!.activeSelf));
        Assert.Single(sheet.Requests);
    }

    /// <summary>
    /// The width changes between 14 and 15 letters: up to 14 the cells keep 61, from 15 they shrink
    /// to 58.
    /// </summary>
    [Theory]
    [InlineData(16, 58)]
    [InlineData(15, 58)]
    [InlineData(14, 61)]
    [InlineData(8, 61)]
    public void Long_keyboards_are_drawn_with_smaller_cells(int letters, int cell)
    {
        using var d = new PlayDriver(new StandInGameplayServices());
        var parent = new GameObject("Holder");
        World.Current.Add(parent);
        var capture = OffScreenCapturing.Build(parent);
        // Built on a holder of its own without opening a level, then switched on by hand. The
        // texture list may stay empty because only cells are checked.
        capture.gameObject.SetActive(true);
        capture.SetCurrentLevelData(6, Enumerable.Repeat("A", letters).ToList(), new List<Texture2D>());
        Assert.Equal(cell, capture.KeyboardParent.Find("KeyBoardContainer")!.GetComponent<GridLayoutGroup>()!.cellSize.X);
        Assert.Equal(letters, capture.keyboardLetters.Count(c => c.activeSelf));
        Assert.Equal(6, capture.answerLetters.Count(c => c.activeSelf));
    }

    [Fact]
    public void A_failed_sheet_logs_no_done_event()
    {
        var sheet = new ProbeSheet { Fail = true };
        using var d = TimerTests.Open(PlayMode.Classic, tune: p => p.ShareSheet = sheet);
        d.Game.Host.Tap(d.Screen.MainContent.Find("ShareButton/Share_Closed")!);
        d.Game.Advance(1.5f);
        Assert.Single(sheet.Requests);
        // The request did reach the sheet, so only the false returned by Share can tell the screen
        // that nothing was shared.
        Assert.False(d.Screen.LastShareDone);
        Assert.DoesNotContain(d.Player.Events, e => e.StartsWith("share:done"));
    }

    [Fact]
    public void With_one_app_the_fan_opens_to_64_by_150_and_shares_to_that_app()
    {
        var sheet = new ProbeSheet();
        sheet.Installed.Add("com.whatsapp");
        using var d = TimerTests.Open(PlayMode.Classic, tune: p => p.ShareSheet = sheet);
        var g = d.Screen;
        // The list holds the background, the default entry and then only the installed app; the
        // Instagram button is left out of it and switched off.
        Assert.Equal(new[] { "sharing_BG", "defaultShare", "WhatsApp_ShareBtn" }, g.shareButtons.Select(b => b.name));
        Assert.False(g.Insta_ShareBtn!.activeSelf);
        d.Game.Host.Tap(g.MainContent.Find("ShareButton/Share_Closed")!);
        d.Game.Advance(0.2f + 0.2f);
        Assert.True(g.Share_Opened!.activeSelf);
        Assert.Equal(new Vector2(64, 150), g.sharing_BG!.transform.sizeDelta);
        Assert.Equal(new Vector2(5, 105), g.WhatsApp_ShareBtn!.transform.anchoredPosition);
        // Opening the fan must not share anything yet; the request waits for a tap on one of its
        // buttons.
        Assert.Empty(sheet.Requests);
        d.Game.Advance(0.4f);                                    // the share button's input lock
        Assert.True(d.Game.Host.Tap(g.WhatsApp_ShareBtn));
        d.Game.Advance(1.5f);
        Assert.Equal("com.whatsapp", Assert.Single(sheet.Requests).TargetPackage);
        Assert.Contains("share_location:whatsapp", d.Player.Events);
        Assert.False(g.Share_Opened.activeSelf);                // closed after the share
        Assert.True(g.Share_Closed!.activeSelf);
    }

    [Fact]
    public void The_pause_button_opens_the_pause_popup()
    {
        using var d = TimerTests.Open(PlayMode.Classic);
        Assert.True(d.Game.Host.Tap(d.Screen.NormalGamePlay.Find("TopPanel/btnPause")!));
        d.Game.Advance(1.5f);
        Assert.Equal("PausePopup", d.Game.TopWindow);
    }

    /// <summary>
    /// These names end up in the share_location event. The package "default", used when no
    /// particular app is picked, is reported as native.
    /// </summary>
    [Theory]
    [InlineData("com.instagram.android", "instagram")]
    [InlineData("com.facebook.katana", "facebook")]
    [InlineData("com.whatsapp", "whatsapp")]
    [InlineData("default", "native")]
    public void Share_locations(string package, string location) => Assert.Equal(location, Gameplay.ShareLocation(package));
}
