/*
 * Checks the daily challenge: its pure rules, the offer of the second puzzle, the 24-hour period
 * and the coins it pays. DailyChallengeRules is tested with plain values, and the other tests play
 * the screens through RewardTestKit, which controls the network, the coins, the ads and the clock.
 * Progress lies in the preference DailyPuzzleLastPlayedMode, which goes from Classic after the
 * first puzzle to Complete after the second, until the period ends and the first puzzle is open
 * again. Tests that start midway write this value before they open the screen.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Screens;

namespace Tolvane.Tests.Screens.Rewards;

public sealed class DailyChallengeTests
{
    [Fact]
    public void Rewards_prices_and_preview_indexes()
    {
        // A reward text is the sum of its parts: 5 + 7 + 10 = 22 for the first puzzle and 7 + 12 +
        // 15 = 34 for the second. The later tests look for these two numbers.
        Assert.Equal((22, 34), (DailyChallengeRules.RewardSum("5,7,10"), DailyChallengeRules.RewardSum("7,12,15")));
        // The price falls back to the given 10 when the label is empty, not a number or zero, so a
        // bad label never makes the puzzle free.
        Assert.Equal(new[] { 10, 10, 10, 10, 25 }, new[] { "10", "", "x", "0", "25" }.Select(l => DailyChallengeRules.Price(l, 10)));
        int Index(string mode, int pointer, int pass) => DailyChallengeRules.PreviewIndex(true, mode, pointer, pass, -1, 10, (s, _) => s);
        // Classic starts two below the pointer and Continue one below, and the second pass adds
        // one. Pointer 3 gives 1 and 2 or 2 and 3.
        Assert.Equal((1, 2), (Index("Classic", 3, 0), Index("Classic", 3, 1)));
        Assert.Equal((2, 3), (Index("Continue", 3, 0), Index("Continue", 3, 1)));
        // The index wraps at the puzzle count of 10: pointer 11 gives 11 - 2 = 9, and the next one
        // goes back to 0.
        Assert.Equal((9, 0), (Index("Classic", 11, 0), Index("Classic", 11, 1)));
        // another language: the next puzzle with an answer, searched from one past the first preview
        Assert.Equal(5, DailyChallengeRules.PreviewIndex(false, "Continue", 3, 1, 4, 10, (s, _) => s == 5 ? 5 : s + 1));
        // Part of a second is cut off and not rounded, so 1.9 seconds shows as 1.
        Assert.Equal("00:00:01", DailyChallengeRules.Clock(1.9));
    }

    /// <summary>
    /// This works while the challenge is the top window. Shown looks the window up by name instead.
    /// </summary>
    private static DailyChallenge Screen(RewardTestKit kit) => kit.Game.Stack.PeekScreen()!.GetComponent<DailyChallenge>()!;
    private static bool Shown(RewardTestKit kit, string name) => kit.Game.Find("DailyChallenge/MainContent/" + name)!.activeSelf;

    /// <summary>
    /// Online the second puzzle has its play button. Offline it costs coins, unless CoinUsed says
    /// they were already paid, and then the play button returns.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "Play2_btn")]
    [InlineData(false, 0, "coin_btn")]
    [InlineData(false, 1, "Play2_btn")]
    public void The_second_puzzle_is_offered_by_network_and_payment(bool online, int coinUsed, string offer)
    {
        using var kit = new RewardTestKit(k =>
        {
            k.Online = online;
            PlayerPrefs.SetString("DailyPuzzleLastPlayedMode", "Classic");
            PlayerPrefs.SetInt("CoinUsed", coinUsed);
        });
        // With pointer 3 and the mode Classic the preview rule gives 3 - 2 = 1 and then 2, which
        // are the indexes checked below.
        UserProfile.Instance.SetDailyChallangeCompletedLevelNumber(3);
        kit.Open("DailyChallenge");
        Assert.True(Shown(kit, offer));
        Assert.True(Shown(kit, "tick_btn"));
        Assert.False(Shown(kit, "Play_btn"));
        Assert.False(kit.Game.Find("DailyChallenge/MainContent/FirstRewardImg/questionmark")!.activeSelf);
        Assert.Equal(new[] { 1, 2 }, Screen(kit).PreviewIndexes);
        Assert.Contains("34", kit.TextAt("MainContent/SecondRewardImg/SecondRewardTextBg/SecondRewardText"));
    }

    [Fact]
    public void Both_puzzles_of_a_period_are_played_then_the_locked_popup_counts_down_and_reopens_the_challenge()
    {
        using var kit = new RewardTestKit(realMenu: true);
        kit.Advance(1);
        kit.Game.Stack.SpawnUIScreen("DailyChallenge", false, true);
        kit.Advance(0.5f);
        Assert.True(Shown(kit, "Play_btn") && Shown(kit, "lock_btn"));
        Assert.Equal(new[] { 0, 1 }, Screen(kit).PreviewIndexes);
        Assert.NotNull(kit.Game.Find("DailyChallenge/MainContent/FirstRewardImg/Picture")!.GetComponent<Tolvane.Engine.UI.RawImage>()!.texture);
        kit.Tap("MainContent/Play_btn", 4);
        Assert.Equal("Gameplay", kit.Top);
        var game = Gameplay.Instance!;
        Assert.Equal(LevelType.DAILYCHALLANGE, UserProfile.Instance.CurrentModeType);
        kit.Game.TypeAnswer();
        kit.Advance(6);
        Assert.Equal("LevelCompletedPopup", kit.Top);
        Assert.Equal("Classic", PlayerPrefs.GetString("DailyPuzzleLastPlayedMode"));

        // Continue: the challenge over the result screen; the second puzzle for coins from its label
        kit.Advance(4);
        kit.TapNamed("ContinueNew_dailyChallnge", 2.5f);
        Assert.Equal("DailyChallenge", kit.Top);
        kit.Online = false;
        // The screen is already open, so LoadData is called to make it choose its buttons again
        // now that the network is off.
        Screen(kit).LoadData();
        Assert.True(Shown(kit, "coin_btn"));
        // Ten coins are exactly the price, so the balance of 0 afterwards proves both the amount
        // and that a just sufficient balance is accepted.
        kit.SetCoins(10);
        kit.Tap("MainContent/coin_btn", 2.5f);
        Assert.Equal(0, kit.Coins);
        Assert.Equal(1, PlayerPrefs.GetInt("CoinUsed"));
        // The challenge and the old result are gone, and the second puzzle runs in the same
        // Gameplay object, not in another one on top.
        Assert.Equal(new[] { "MainMenu", "Gameplay" }, kit.Game.WindowNames);
        Assert.Same(game, Gameplay.Instance);
        Assert.Equal(2, Gameplay.Instance!.CurrentLevelData.LvlNo);
        kit.Game.TypeAnswer();
        kit.Advance(6);
        Assert.Equal("Complete", PlayerPrefs.GetString("DailyPuzzleLastPlayedMode"));

        // both done: the menu's daily button opens the locked popup, whose countdown ends the period
        kit.Game.Stack.OnBackButtonPressed(true);
        kit.Advance(2);
        Assert.Equal("MainMenu", kit.Top);
        // The menu may still be holding back input. This waits up to 20 half seconds for it, since
        // a tap before that could be lost.
        for (int i = 0; i < 20 && !Brambleworks.Controllers.InputController.canInput; i++) kit.Advance(0.5f);
        if (Tolvane.Screens.MainMenu.Instance!.isCustomizeHelpAvailable) kit.PressBackAndSettle(); // the customise hint covers the menu
        kit.TapNamed("btnDailyChallange", 1);
        Assert.Equal("DailyChallengeDisable", kit.Top);
        // The start of the period is read from its stored text. An unreadable one ends the test
        // here, as the time left could not be worked out.
        var start = DateText.TryParse(PlayerPrefs.GetString("Dailypuzzle_Timer"), out var s) ? s : throw new Xunit.Sdk.XunitException("no period");
        double left = 86400 - (kit.Now - start).TotalSeconds;
        // The clock jumps to 2.5 seconds before the end. One second later 1.5 are left, shown as
        // 00:00:01, and two more cross the end and bring back the challenge.
        kit.Mono += left - 2.5;
        kit.Advance(1);
        Assert.Equal("00:00:01", kit.TextAt("MainContent/timerBg/txt_24HoutTimer"));
        kit.Advance(2);
        Assert.Equal("DailyChallenge", kit.Top);
        Assert.DoesNotContain("DailyChallengeDisable", kit.Game.WindowNames);
        Assert.True(Shown(kit, "Play_btn"));
    }

    [Fact]
    public void The_last_second_shows_zero_and_the_screen_reloads_into_the_new_period()
    {
        using var kit = new RewardTestKit(_ => PlayerPrefs.SetString("DailyPuzzleLastPlayedMode", "Complete"));
        // This starts the 24 hours, so the jump of the clock below has a beginning to be measured
        // from.
        UserProfile.Instance.Daily_Puzzle_timer();
        kit.Open("DailyChallenge");
        Assert.True(kit.Game.Find("DailyChallenge/MainContent/timerPanel")!.activeSelf);
        Assert.True(Shown(kit, "lock_btn") && !Shown(kit, "Play_btn"));
        // At most 0.7 seconds of the period are left. After another half second the clock shows
        // zero, and the three seconds after that cover the change to the new period.
        kit.Mono += 86400 - 0.7;
        kit.Advance(0.5f);
        Assert.Equal("00:00:00", kit.TextAt("MainContent/timerPanel/timerBg/txt_24HoutTimer"));
        kit.Advance(3);
        Assert.True(Shown(kit, "Play_btn"));
        Assert.NotEqual("00:00:00", kit.TextAt("MainContent/timerPanel/timerBg/txt_24HoutTimer"));
    }

    [Fact]
    public void The_video_unlock_starts_one_game_and_only_for_its_own_request()
    {
        using var kit = new RewardTestKit(_ => PlayerPrefs.SetString("DailyPuzzleLastPlayedMode", "Classic"), realMenu: true);
        kit.Advance(1);
        kit.Game.Stack.SpawnUIScreen("DailyChallenge", false, true);
        kit.Advance(0.5f);
        kit.Ads.Complete(1); // a result nobody here asked for (the lives refill shares the placement)
        kit.Advance(1);
        Assert.Equal("DailyChallenge", kit.Top);
        // The tap is what makes the request, so from here on a result for placement 1 belongs to
        // this screen.
        kit.Tap("MainContent/Play2_btn", 2.5f);
        Assert.Equal(1, kit.Ads.RequestedPlacement);
        kit.Ads.Complete(1);
        // The same result arrives twice. Exactly one Gameplay in the window list shows that the
        // second was ignored.
        kit.Ads.Complete(1);
        kit.Advance(3);
        Assert.Equal(new[] { "MainMenu", "Gameplay" }, kit.Game.WindowNames);
        Assert.Equal(LevelType.DAILYCHALLANGE, UserProfile.Instance.CurrentModeType);
    }

    [Fact]
    public void The_first_puzzle_pays_the_coins_it_promises_once_is_headed_by_its_number_and_its_result_does_not_come_back()
    {
        using var kit = new RewardTestKit(realMenu: true);
        kit.Advance(1);
        kit.Game.Stack.SpawnUIScreen("DailyChallenge", false, true);
        kit.Advance(0.5f);
        // Searches the top window for the first descendant with this name, so the result depends
        // on which window is open at the call.
        string Named(string name) => Tolvane.Screens.PopupFrame.TextOf(kit.Game.Stack.PeekScreen()!.Descendants().First(d => d.name == name))!.text;
        Assert.Contains("22", Named("FirstRewardText"));
        kit.Tap("MainContent/Play_btn", 4);
        var game = Gameplay.Instance!;
        // Counts the picture slots whose original image is uncovered.
        int Open() => game.TopImagesSpriteGameObject.Count(slot => slot.Find("ParentObject/OrignalImageParent")!.activeSelf);
        Assert.Equal(1, Open());
        // a popup over the puzzle keeps its board; the board set up again from that record opens one picture, as before
        game.PauseTimer();
        game.ResumeTimer(false);
        // The retry sets the board up again from the kept record. If the opening picture were
        // added on top of it, the count below would be 2.
        game.LevelRetry(0);
        kit.Advance(4);
        Assert.Equal(1, Open());

        // Read after the retry and before the answer, so the rise of 22 is the pay for the solve
        // and matches the amount promised on the challenge screen.
        int coins = kit.Coins;
        kit.Game.TypeAnswer();
        kit.Advance(10);
        Assert.Equal("LevelCompletedPopup", kit.Top);
        Assert.Equal(coins + 22, kit.Coins);
        Assert.Equal("Puzzle 1", Named("LevelText"));

        // Continue, then close the challenge: home, not the same result again (and nothing paid twice)
        kit.TapNamed("ContinueNew_dailyChallnge", 2.5f);
        Assert.Equal("DailyChallenge", kit.Top);
        kit.TapNamed("btnClose", 2);
        Assert.DoesNotContain("LevelCompletedPopup", kit.Game.WindowNames);
        // Compared with the same starting balance as before, so a second payment on the way home
        // would show here.
        Assert.Equal(coins + 22, kit.Coins);
    }
}
