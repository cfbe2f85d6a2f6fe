/*
 * Drives a simulated play screen with taps, typed words and advanced time to check the speak power
 * and the tutorial overlays. Each class has an Open helper that sets the unlocked level, adds a
 * level with a known answer, builds a PlayDriver and opens the level. A test then acts through the
 * host and reads the outcome from the screen, the player's recorded power and coin changes, and
 * PlayerPrefs. Waits stand between an action and its check because windows, popups and letters
 * need simulated time. Settings.Current and TestGame.WithTutorials are reached from outside the
 * driver, so the moment at which a test sets them matters.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Platform;
using Tolvane.Platform.Speech;
using Tolvane.Play;
using Tolvane.Play.Rules;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Play.Powers;

public class SpeechTests
{
    /// <summary>
    /// Returns a driver with the level already open, so everything else on p (power counts, online
    /// state, video) has to be set before the call. The caller owns the driver and disposes it.
    /// </summary>
    private static PlayDriver Open(StandInGameplayServices p, int level = 2, string answer = "APPLE")
    {
        // Both unlock numbers get the number of the level added below, so the level that opens is
        // the one with the known answer.
        p.LastUnlockLevel = p.DisplayLastUnlockLevel = level;
        p.Levels.Add(PlayDriver.Level(level, answer));
        var d = new PlayDriver(p, ShopProbe.Register);
        d.OpenLevel();
        return d;
    }

    /// <summary>Taps the speak button and, when the listening window opens, types the words and presses Enter.</summary>
    private static void Say(PlayDriver d, string words)
    {
        Assert.True(d.Screen.SpeakButton.activeInHierarchy);
        d.Game.Host.Tap(d.Screen.SpeakButton);
        d.Game.Advance(0.3f);
        // Finding the window shows that the tap got through to listening. Without it the typed
        // words would have no window to land in, and a later check would fail for an unclear
        // reason.
        Assert.NotNull(World.Current.Find("Gameplay/" + TypedSpeechStandIn.WindowName));
        d.Game.Host.Type(words);
        d.Game.Host.PressKey(Key.Enter);
        // the listening window keeps input locked for its whole time
        d.Game.Advance(5.5f);
    }

    /// <summary>
    /// Case and spaces don't count, and one extra S at the end is forgiven: "Apple s" joins to
    /// APPLES and still matches APPLE. The next test shows the limit, where APPLESS is refused.
    /// </summary>
    [Theory]
    [InlineData("apple")]
    [InlineData("Apple s")]
    [InlineData("app le")]
    public void Saying_the_answer_fills_it_and_pays_one_speak_power(string words)
    {
        using var d = Open(new StandInGameplayServices());
        Say(d, words);
        Assert.Equal("APPLE", d.Placed);
        Assert.True(d.Screen.isLevelCompleted);
        // Comparing the whole list, not just looking for an entry, also proves that the power was
        // paid for once.
        Assert.Equal(new[] { "speak:-1" }, d.Player.PowerChanges);
        Assert.Contains(d.Player.Achievements, a => a == ("10", 1, false));
    }

    [Fact]
    public void A_wrong_word_pays_nothing_and_wrong_letters_go_back_before_a_match()
    {
        using var d = Open(new StandInGameplayServices());
        Say(d, "APPLESS");
        Assert.Equal("_____", d.Placed);
        Assert.Empty(d.Player.PowerChanges);
        Assert.Equal(SpeakPowerHandler.Wrong, d.Screen.gameObject.Find("SpeakPowerPanel/Status")!.GetComponent<Text>()!.color);

        // A visible letter that APPLE lacks is wrong in whichever box it lands. E goes in first,
        // into the box that needs A, so both placed letters are wrong and have to go back before
        // the spoken word can fill the board.
        var filler = d.Screen.KeyboardDataList.First(k => k.IsVisible && !"APPLE".Contains(k.Letter)).Letter;
        d.TapLetter("E");
        d.TapLetter(filler);
        d.Game.Advance(1f);
        Say(d, "apple");
        Assert.Equal("APPLE", d.Placed);
        Assert.True(d.Screen.isLevelCompleted);
        Assert.Equal(new[] { "speak:-1" }, d.Player.PowerChanges);

        // a second match on the level does nothing
        d.Screen.FillAnswerWithSpeakButton("APPLE");
        d.Game.Advance(1f);
        // The list still holds just the payment from the first match.
        Assert.Single(d.Player.PowerChanges);
    }

    [Fact]
    public void A_permission_refused_for_good_opens_the_permission_popup_on_the_next_try()
    {
        try
        {
            // The driver is declared inside the try block, so it is disposed before the finally
            // block changes the setting back.
            using var d = Open(new StandInGameplayServices());
            Settings.Current.Set("speech", "microphone", "blocked");
            d.Game.Host.Tap(d.Screen.SpeakButton);
            d.Game.Advance(2.5f);
            Assert.Null(World.Current.Find("Gameplay/" + TypedSpeechStandIn.WindowName));
            // The first refusal is only stored, and the player stays on the board. The popup comes
            // with the second tap, once "Blocked" is on record.
            Assert.Equal("Blocked", PlayerPrefs.GetString("MicPermission", ""));
            Assert.Equal("Gameplay", d.Game.TopWindow);
            d.Game.Host.Tap(d.Screen.SpeakButton);
            d.Game.Advance(2.5f);
            Assert.Equal("PermissionPopup", d.Game.TopWindow);
            Assert.Empty(d.Player.PowerChanges);
        }
        finally { Settings.Current.Set("speech", "microphone", "granted"); }
    }

    [Theory]
    [InlineData("present", "false")]
    [InlineData("error", "recogniser busy")]
    [InlineData("authorised", "false")]
    public void Without_a_working_recogniser_the_use_ends_quietly_and_nothing_is_paid(string setting, string value)
    {
        using var d = Open(new StandInGameplayServices());
        // Changed while the level is already open, so the tap has to meet the new value and not
        // one read at the start.
        Settings.Current.Set("speech", setting, value);
        d.Game.Host.Tap(d.Screen.SpeakButton);
        d.Game.Advance(0.5f);
        // Say finds the window 0.3 seconds after its tap, so at 0.5 seconds a window that was
        // going to open would be up.
        Assert.Null(World.Current.Find("Gameplay/" + TypedSpeechStandIn.WindowName));
        d.Game.Advance(2.5f);
        // After 3 seconds in all, the in-use flag has to be down again, although no word was ever
        // heard.
        Assert.False(SpeakPowerHandler.Instance!.isSpeakPowerInUse);
        Assert.Equal("Gameplay", d.Game.TopWindow);
        Assert.Empty(d.Player.PowerChanges);
        Assert.Equal("_____", d.Placed);
    }

    [Fact]
    public void Offline_the_connection_popup_opens_and_nothing_is_paid()
    {
        using var d = Open(new StandInGameplayServices { IsOnline = false });
        d.Game.Host.Tap(d.Screen.SpeakButton);
        d.Game.Advance(1f);
        Assert.Equal("ConnectionLostPopup", d.Game.TopWindow);
        Assert.Empty(d.Player.PowerChanges);
        Assert.Empty(d.Player.CoinChanges);
    }

    [Fact]
    public void A_watched_video_makes_the_speak_power_free_for_the_run()
    {
        using var d = Open(new StandInGameplayServices { SpeakCount = 0, VideoReady = true });
        d.Screen.SetPowerCoinValue();
        Assert.True(d.Screen.SpeakButton.Find("EnableButton/WatchVideo")!.activeSelf);
        Say(d, "apple");
        Assert.Equal("APPLE", d.Placed);
        Assert.True(d.Player.IsSpeakPowerFreeForSession);
        // With a count of 0 there is no power to take, and the video makes the use free, so even
        // the usual "speak:-1" must be missing.
        Assert.Empty(d.Player.PowerChanges);
        // Solving the level may add coins, so the list needn't be empty; just negative entries
        // would mean that the player paid.
        Assert.DoesNotContain(d.Player.CoinChanges, c => c < 0);
        Assert.True(d.Screen.SpeakButton.Find("EnableButton/PowerCount/Infinite")!.activeSelf);
    }

    [Fact]
    public void Without_speak_powers_the_power_shop_opens_on_its_speak_page()
    {
        using var d = Open(new StandInGameplayServices { SpeakCount = 0 });
        d.Game.Host.Tap(d.Screen.SpeakButton);
        d.Game.Advance(1f);
        Assert.Equal("PowerShopPopup", d.Game.TopWindow);
        // ShopProbe, registered through Open, tells which power type the shop was opened for; that
        // is how the speak page is told from the others.
        Assert.Equal(4, d.Game.Stack.PeekScreen()!.GetComponent<ShopProbe>()!.thisPowerDataType);
    }
}

public class TutorialTests
{
    /// <summary>
    /// The keys in done name tutorials that count as already seen, which keeps them from covering
    /// the one under test.
    /// </summary>
    private static PlayDriver Open(StandInGameplayServices p, int level, string answer = "LAMP", int difficulty = 0, params string[] done)
    {
        p.LastUnlockLevel = p.DisplayLastUnlockLevel = level;
        p.Levels.Add(PlayDriver.Level(level, answer, difficulty));
        // Set before the driver is built, so that the game starts with tutorials on.
        TestGame.WithTutorials = true;
        var d = new PlayDriver(p, () =>
        {
            ShopProbe.Register();
            // Written in the callback handed to the driver, because the keys must be in
            // PlayerPrefs before a tutorial looks for them. The value 1 is the same mark that a
            // finished tutorial leaves.
            foreach (var key in done) PlayerPrefs.SetInt(key, 1);
        });
        d.OpenLevel();
        return d;
    }

    /// <summary>
    /// Gives null both when there is no help object and when it exists but is hidden. A test that
    /// needs the object gone checks helpObj itself.
    /// </summary>
    private static GameObject? Overlay(PlayDriver d) => d.Screen.helpObj is { } h && h.activeInHierarchy ? h : null;

    [Fact]
    public void Level_one_shows_three_screens_and_suppresses_the_pause_till_then()
    {
        using var d = Open(new StandInGameplayServices(), 1);
        Assert.True(d.Screen.DisablePauseForFirstTime);
        d.Game.Advance(1.5f);
        var help = Overlay(d);
        Assert.NotNull(help);
        Assert.True(d.Screen.isHelpAvailable);
        d.Game.Host.Tap(help!.Find("imgBlackBg")!);
        d.Game.Advance(1f);
        // One tap on the dark background brings the counter to 3, and the next tap there ends the
        // tutorial.
        Assert.Equal(3, d.Screen.helpShowNumber);
        d.Game.Host.Tap(help.Find("imgBlackBg")!);
        d.Game.Advance(1f);
        Assert.Equal(1, PlayerPrefs.GetInt("FirstTapHelpDone", 0));
        Assert.False(d.Screen.DisablePauseForFirstTime);
        Assert.Null(d.Screen.helpObj);
        d.TypeWord("LAMP");
        Assert.True(d.Screen.isLevelCompleted);
    }

    [Fact]
    public void A_lit_letter_on_the_second_card_takes_the_tap_and_starts_the_game()
    {
        using var d = Open(new StandInGameplayServices(), 1);
        d.Game.Advance(1.5f);
        var help = Overlay(d)!;
        d.Game.Host.Tap(help.Find("imgBlackBg")!);
        d.Game.Advance(1f);
        Assert.Equal(3, d.Screen.helpShowNumber);
        // The tap goes to the box inside the letter's BoxClone, not to the background, to show
        // that a lit letter can also close the card.
        var lit = d.Screen.KeyboardDataList.First(k => k.Letter == "L").BoxClone!.Find("Box")!;
        d.Game.Host.Tap(lit);
        d.Game.Advance(1f);
        Assert.Null(d.Screen.helpObj);
        Assert.False(d.Screen.isHelpAvailable);
        Assert.Equal(1, PlayerPrefs.GetInt("FirstTapHelpDone", 0));
        // the board takes taps again
        d.TypeWord("LAMP");
        Assert.True(d.Screen.isLevelCompleted);
    }

    /// <summary>
    /// Each of the first three rows breaks one condition: level 1, daily mode, then 50 coins. The
    /// last row meets them all.
    /// </summary>
    [Theory]
    [InlineData(1, 500, PlayMode.Classic, false)]
    [InlineData(2, 500, PlayMode.Daily, false)]
    [InlineData(2, 50, PlayMode.Classic, false)]
    [InlineData(2, 500, PlayMode.Classic, true)]
    public void The_idle_hint_tutorial_needs_a_later_level_single_play_and_coins(int level, int coins, PlayMode mode, bool shown)
    {
        var p = new StandInGameplayServices { CurrentModeType = mode };
        p.SetCoins(coins);
        // Daily play needs a level in its own list, besides the one that Open adds to Levels.
        if (mode == PlayMode.Daily) p.DailyLevels.Add(PlayDriver.Level(1, "LAMP"));
        // The first-tap tutorial is marked as done, so on level 1 its overlay can't be mistaken
        // for the hint tutorial.
        using var d = Open(p, level, "LAMP", 0, "FirstTapHelpDone");
        d.Game.Advance(14f);
        Assert.Equal(shown, Overlay(d) != null);
        if (shown) Assert.Equal("HintHelp", d.Screen.helpObj!.GetComponent<HelpObjScript>()!.HelpName);
    }

    [Fact]
    public void A_wrong_board_brings_the_hint_tutorial_soon_and_skip_marks_it_done()
    {
        var p = new StandInGameplayServices();
        p.SetCoins(500);
        using var d = Open(p, 2);
        var filler = d.Screen.KeyboardDataList.First(k => k.IsVisible && !"LAMP".Contains(k.Letter)).Letter;
        // LAM plus a letter that LAMP lacks fills all four boxes with one wrong. The overlay is
        // then expected within 3.2 seconds, far sooner than the 14 seconds the idle test waits.
        d.TypeWord("LAM" + filler);
        d.Game.Advance(3.2f);
        var help = Overlay(d);
        Assert.NotNull(help);
        // input stays locked a moment after the overlay shows
        d.Game.Advance(2.5f);
        d.Game.Host.Tap(help!.Find("SafeArea/imgHelpWhiteBg/Skip")!);
        d.Game.Advance(0.6f);
        // Skipping counts as finishing: the mark is stored although no hint was used.
        Assert.Equal(1, PlayerPrefs.GetInt("PowerHintHelpDone", 0));
        Assert.Null(Overlay(d));
        Assert.False(d.Screen.isHelpAvailable);
    }

    [Fact]
    public void The_hard_level_tutorial_ends_after_ten_seconds_or_at_a_letter_tap()
    {
        using (var d = Open(new StandInGameplayServices(), 5, "LAMP", Difficulty.Hard))
        {
            d.Game.Advance(1.5f);
            Assert.True(d.Screen.isHardLevelHelp);
            d.Game.Advance(10f);
            Assert.False(d.Screen.isHardLevelHelp);
            Assert.Equal(1, PlayerPrefs.GetInt("HardLevelHelpDone", 0));
        }
        // A new driver is needed because the first one ended with HardLevelHelpDone set; the
        // tutorial must show again here for the letter tap to end it.
        using (var d = Open(new StandInGameplayServices(), 5, "LAMP", Difficulty.Hard))
        {
            d.Game.Advance(1.5f);
            Assert.True(d.Screen.isHardLevelHelp);
            d.TapLetter("L");
            Assert.False(d.Screen.isHardLevelHelp);
            Assert.False(d.Screen.isHelpAvailable);
        }
    }

    [Fact]
    public void Level_fourteen_points_at_share_and_level_three_introduces_the_combo_once()
    {
        using (var d = Open(new StandInGameplayServices(), 14))
        {
            d.Game.Advance(1.5f);
            Assert.Equal("ShareHelp", Overlay(d)?.GetComponent<HelpObjScript>()!.HelpName);
        }
        using (var d = Open(new StandInGameplayServices(), 3))
        {
            Assert.Equal("ComboHelp", d.Game.TopWindow);
            Assert.True(d.Screen.ComboPowerobj.activeSelf);
            // The mark is already set while the window is still open, so it doesn't depend on how
            // the player closes it.
            Assert.Equal(1, PlayerPrefs.GetInt("IsComboPowerHelpDone", 0));
            // both pointers touch the combo button; neither points at the empty room beside it
            var button = d.Screen.ComboPowerobj.transform.ScreenRect;
            foreach (var pointer in new[] { d.Screen.ComboPowerobj.Find("Hand_Anim")!, World.Current.Find("ComboHelp/Arrow")! })
            {
                var r = pointer.transform.ScreenRect;
                // A pointer passes if it overlaps the button or if its yMax edge is less than 30
                // from the button's y. With the button at 200, a pointer ending at 180 passes and
                // one ending at 160 fails.
                Assert.True(r.Overlaps(button) || MathF.Abs(r.yMax - button.y) < 30, $"{pointer.name} at {r}, button at {button}");
            }
            d.Game.Tap("ComboHelp/MainContent/btnClose");
            d.Game.Advance(1f);
            Assert.Equal("Gameplay", d.Game.TopWindow);
            // The hand sits under the combo button, not in the help window, so it has to be
            // removed separately when the window closes.
            Assert.Null(d.Screen.ComboPowerobj.Find("Hand_Anim"));
        }
    }
}
