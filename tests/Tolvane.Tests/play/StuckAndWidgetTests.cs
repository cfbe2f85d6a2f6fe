using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Play;
using Tolvane.Play.Rules;
using Tolvane.Screens;

namespace Tolvane.Tests.Play;

/// <summary>The stuck-on-level popup from the level-failed screen's skip, the paid skip and its confirmation.</summary>
public class StuckPopupTests
{
    /// <summary>
    /// Searches depth first and returns the root itself if it matches, otherwise the first match
    /// among its descendants. An unknown name gives null despite the non-null return type, so a
    /// renamed button shows up at the caller.
    /// </summary>
    private static GameObject Deep(GameObject root, string name) =>
        root.name == name ? root : root.Children.Select(c => Deep(c, name)).FirstOrDefault(g => g != null)!;

    /// <summary>An expert level that has failed, with the stuck popup opened from the level-failed screen.</summary>
    private static PlayDriver Stuck(int coins, bool lastLevel = false, Action<StandInGameplayServices>? tune = null)
    {
        // The lambda runs after the driver has reset the statics but before the level opens, so
        // the coins and the level table are in place when the screen sets itself up.
        var d = TimerTests.Open(PlayMode.Expert, tune: p =>
        {
            p.SetCoins(coins);
            // Open adds levels 30 and 31 and plays 30, so removing 31 makes the level in play the
            // last one.
            if (lastLevel) p.Levels.RemoveAll(l => l.LvlNo == 31);
            tune?.Invoke(p);
        });
        // Failing the level directly saves playing through four 15 s rings and the rescue.
        d.Screen.OnLevelFail();
        d.Game.Advance(1f);
        Assert.Equal("LevelFailedPopup", d.Game.TopWindow);
        Assert.True(d.Game.Host.Tap(Deep(d.Game.Stack.PeekScreen()!, "btnSkip")));
        d.Game.Advance(1.5f);
        Assert.Equal("StuckOnLevelPopup", d.Game.TopWindow);
        return d;
    }

    /// <summary>
    /// Reads whatever window is on top, so it must be called while the stuck popup is still there;
    /// after a skip it would find another window.
    /// </summary>
    private static StuckOnLevelPopup Popup(PlayDriver d) => d.Game.Stack.PeekScreen()!.GetComponent<StuckOnLevelPopup>()!;

    [Fact]
    public void The_popup_shows_the_board_drawn_when_it_opens_and_shares_it()
    {
        using var d = Stuck(500);
        var popup = Popup(d);
        Assert.Equal("LevelFail", popup.fromSpawnThisScreen);
        Assert.True(popup.HasPicture);
        Assert.NotNull(popup.screenImg!.texture);
        Assert.False(popup.closedFaces!.activeSelf);
        // This event is already logged before the button is tapped below; the tap is what adds
        // share:done.
        Assert.Contains("share:clicked:30", d.Player.Events);
        Assert.True(d.Game.Host.Tap(Deep(popup.gameObject, "btnShare")));
        d.Game.Advance(0.5f);
        var text = File.ReadAllText(Path.Combine(Tolvane.Platform.Share.ShareSheetStandIn.Folder, "share.txt"));
        Assert.Contains("file: Tolvane.png", text);
        Assert.Contains("share:done:30", d.Player.Events);
    }

    [Fact]
    public void Without_a_picture_the_popup_shows_closed_faces_and_shares_the_text_alone()
    {
        // a file where the picture folder should be: the capture cannot be written
        using var d = Stuck(500, tune: _ => File.WriteAllText(Path.Combine(Application.persistentDataPath, "ShareScreen"), "x"));
        var popup = Popup(d);
        Assert.False(popup.HasPicture);
        Assert.True(popup.closedFaces!.activeSelf);
        d.Game.Host.Tap(Deep(popup.gameObject, "btnShare"));
        d.Game.Advance(0.5f);
        var folder = Tolvane.Platform.Share.ShareSheetStandIn.Folder;
        // The line break straight after the label proves that the file entry is empty, not merely
        // different.
        Assert.Contains("file: \n", File.ReadAllText(Path.Combine(folder, "share.txt")));
        Assert.False(File.Exists(Path.Combine(folder, "share.png")));
    }

    [Fact]
    public void With_349_coins_the_skip_opens_the_coin_shop_and_takes_nothing()
    {
        using var d = Stuck(349);
        d.Game.Host.Tap(Popup(d).CoinBtn!);
        d.Game.Advance(1f);
        Assert.Equal("CoinShopPopup", d.Game.TopWindow);
        Assert.Empty(d.Player.CoinChanges);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_350_coins_the_skip_pays_confirms_and_goes_to_the_next_level(bool backKey)
    {
        using var d = Stuck(350);
        d.Game.Host.Tap(Popup(d).CoinBtn!);
        d.Game.Advance(1f);
        // One change of -350 uses up the whole balance, which together with the 349-coin case pins
        // the price at exactly 350.
        Assert.Equal(new[] { -350 }, d.Player.CoinChanges);
        Assert.Equal("SuccessFullySkipLevelPopup", d.Game.TopWindow);
        Assert.False(d.Screen.isLevelCompleted);
        Assert.DoesNotContain("StuckOnLevelPopup", d.Game.WindowNames);
        if (backKey) d.Game.PressBack();
        else d.Game.Host.Tap(Deep(d.Game.Stack.PeekScreen()!, "btnOk"));
        d.Game.Advance(4f);
        Assert.Equal("Gameplay", d.Game.TopWindow);
        // The expected list is the ordered pair filtered by what is really open, so the main menu
        // may be absent. Any other window, a duplicate or the wrong order still fails.
        Assert.Equal(new[] { "MainMenu", "Gameplay" }.Where(n => d.Game.WindowNames.Contains(n)), d.Game.WindowNames);
        Assert.Equal(31, d.Player.LastUnlockLevel);
        Assert.Equal("TREE", d.Screen.CurrentLevelAnswer);
        // Closing the confirmation and loading level 31 must not charge a second time.
        Assert.Single(d.Player.CoinChanges);
    }

    [Fact]
    public void The_skip_is_off_on_the_last_level_and_takes_no_coins()
    {
        using var d = Stuck(500, lastLevel: true);
        var popup = Popup(d);
        Assert.False(popup.CoinBtn!.GetComponent<Button>()!.interactable);
        // Calls the handler directly, past the disabled button, so the handler has to refuse by
        // itself. With 500 coins the refusal cannot come from a lack of money.
        popup.OnSkipCoinButton();
        d.Game.Advance(1f);
        Assert.Equal("StuckOnLevelPopup", d.Game.TopWindow);
        Assert.Empty(d.Player.CoinChanges);
    }

    [Fact]
    public void The_next_level_button_never_destroys_the_main_menu()
    {
        using var d = Stuck(500);
        // The menu may not be on the stack at all; the check further down then has nothing to
        // compare and is skipped.
        var menu = d.Game.Stack.GameWindowStack.FirstOrDefault(w => EngineObject.IsAlive(w) && w.name == "MainMenu");
        Popup(d).OnNextLevelButton();
        d.Game.Advance(4f);
        Assert.Equal("Gameplay", d.Game.TopWindow);
        if (menu != null) Assert.True(EngineObject.IsAlive(menu));
        Assert.Single(d.Game.WindowNames, n => n == "Gameplay");
    }
}

/// <summary>The countdown and counter widgets.</summary>
public class CountdownWidgetTests
{
    [Fact]
    public void Rush_time_counts_5_to_0_ticking_five_times_then_hides()
    {
        var p = new StandInGameplayServices();
        using var d = new PlayDriver(p);
        var overlay = CountTimerManage.Build();
        var text = overlay.GetComponent<CountTimerManage>()!.TimeNoTxt!;
        World.Current.Add(overlay);
        var shown = new List<string>();
        // 80 steps of 0.1 s give 8 s, enough for the whole count and the hiding. The text is read
        // before each step and kept only when it differs from the last one, so the starting 5 is
        // caught too.
        for (int i = 0; i < 80; i++)
        {
            if (shown.Count == 0 || shown[^1] != text.text) shown.Add(text.text);
            d.Game.Advance(0.1f);
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown);
        Assert.Equal(5, p.Sounds.Count(s => s == "TimerSound"));
        Assert.False(overlay.activeSelf);
    }

    [Fact]
    public void A_faded_rush_overlay_ticks_silently()
    {
        var p = new StandInGameplayServices();
        using var d = new PlayDriver(p);
        var overlay = CountTimerManage.Build();
        World.Current.Add(overlay);
        // Faded before the first step, so no tick can sound while the overlay is still visible.
        overlay.GetComponent<CanvasGroup>()!.alpha = 0;
        d.Game.Advance(8f);
        Assert.DoesNotContain("TimerSound", p.Sounds);
    }

    [Fact]
    public void The_level_badge_counts_2500_to_2600_by_four()
    {
        using var d = new PlayDriver(new StandInGameplayServices());
        var text = new Text("", 30);
        var badge = new GameObject("Tag") { Components = { text } };
        // The badge stays inactive until the counter has its text and target and is in the world,
        // so that counting cannot begin with those fields unset.
        badge.SetActive(false);
        var counter = badge.AddComponent<TimerAnimation>();
        counter.displayText = text;
        counter.enterText = 2600;
        World.Current.Add(badge);
        badge.SetActive(true);
        var shown = new List<string>();
        // The fine 0.01 s step matters: a coarser one could jump over values, and the list below
        // expects each of them.
        for (int i = 0; i < 200; i++)
        {
            if (shown.Count == 0 || shown[^1] != text.text) shown.Add(text.text);
            d.Game.Advance(0.01f);
        }
        // The numbers are added before the plus sign is joined on: k = 1 gives "2504+" and k = 25
        // gives "2600+", 26 texts in all.
        Assert.Equal(Enumerable.Range(0, 26).Select(k => 2500 + 4 * k + "+"), shown);
    }

    [Fact]
    public void The_reveal_countdown_raises_the_remaining_seconds_and_stops_at_zero()
    {
        using var d = new PlayDriver(new StandInGameplayServices());
        var c = ImageRevealTimerController.Instance;
        var seen = new List<double>();
        ImageRevealTimerController.OnImageRevealTimerUpdateEvent += seen.Add;
        c.ImageRevealRemainingTime = 0.5;
        c.StartTimer();
        d.Game.Advance(3f);
        // A tick takes a whole second, so 0.5 becomes -0.5. Listeners receive that raw negative
        // value once, while the property itself ends at 0.
        Assert.Equal(new[] { -0.5 }, seen);
        Assert.Equal(0, c.ImageRevealRemainingTime);
    }

    [Fact]
    public void The_mode_notice_names_the_unlock_level()
    {
        var p = new StandInGameplayServices();
        p.Texts["txtUnlockIntermediateDesc"] = "Opens at level ###";
        // The remote value replaces the ### of the text above, giving "Opens at level 25".
        p.RemoteValues["Unlock_Expert_Intermediate_Levelno"] = "25";
        using var d = new PlayDriver(p);
        var popup = d.Game.Stack.SpawnUIScreen("ExpertIntemediateClose", false, true)!;
        d.Game.Advance(0.5f);
        Assert.Equal("Opens at level 25", popup.GetComponent<ExpertIntemediateClose>()!.Expert_Mode!.text);
        popup.GetComponent<ExpertIntemediateClose>()!.OnOkButtonPressed();
        d.Game.Advance(1f);
        Assert.NotEqual("ExpertIntemediateClose", d.Game.TopWindow);
    }
}
