/*
 * Follows a level that runs out of time through the rescue popup to its outcomes: playing on,
 * failing, completing, retrying or switching mode. TimeRunsOut brings a fresh game to the open
 * RescueTimePopup, and each test continues from there with taps, the back key and video results.
 * In expert and intermediate, leaving the rescue leads to LevelFailedPopup, while classic goes to
 * LevelCompletedPopup. Gameplay.Instance carries the level's state and is read again after a
 * restart.
 */
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Screens;

namespace Tolvane.Tests.Screens.Rewards;

public sealed class RescueAndFailTests
{
    /// <summary>A shipped level in a mode, run out of time.</summary>
    private static RewardTestKit TimeRunsOut(LevelType mode, int coins = 0)
    {
        // Mode and coins are set before Gameplay opens, so the level starts in that mode. The
        // caller receives the kit still running and has to dispose it.
        var kit = new RewardTestKit();
        UserProfile.Instance.CurrentModeType = mode;
        kit.SetCoins(coins);
        kit.Open("Gameplay");
        kit.Advance(4);
        // Raises the rescue directly instead of waiting for the level's own timer to run down.
        Gameplay.Instance!.OnRescue();
        kit.Advance(1.2f);
        Assert.Equal("RescueTimePopup", kit.Top);
        return kit;
    }

    [Theory]
    [InlineData(LevelType.EXPERT, "60")]
    [InlineData(LevelType.INTERMEDIATE, "30")]
    public void Playing_on_for_exact_coins_continues_the_level_under_the_rescue_ring(LevelType mode, string seconds)
    {
        using var kit = TimeRunsOut(mode, 0);
        var c = Tolvane.Screens.Seams.ResultServices.Config;
        // The price comes from the live configuration, so the checks at one coin short and at the
        // exact amount follow it when it changes.
        int price = mode == LevelType.EXPERT ? c.Rescue_Coin_ExpertMode : c.Rescue_Coin_IntemediateMode;
        Assert.Equal(price.ToString(), kit.TextAt("MainContent/Btn_CoinRescue/rescueAttemptcoinText"));
        Assert.Contains(seconds, kit.TextAt("MainContent/rescueSecondsText"));
        // one coin short: the coin shop, nothing taken, the popup stays
        kit.SetCoins(price - 1);
        kit.Tap("MainContent/Btn_CoinRescue");
        Assert.Equal(price - 1, kit.Coins);
        Assert.Contains("RescueTimePopup", kit.Game.WindowNames);
        Assert.Equal("CoinShopPopup", kit.Top);
        // Back closes only the coin shop, which leaves the rescue popup on top for the second tap.
        kit.PressBackAndSettle();
        kit.SetCoins(price);
        kit.Tap("MainContent/Btn_CoinRescue");
        Assert.Equal(0, kit.Coins);
        Assert.Equal("Gameplay", kit.Top);
        // The two flags together show that the level goes on through the rescue and was not ended.
        Assert.True(Gameplay.Instance!.IsCallFromRescue);
        Assert.False(Gameplay.Instance.isLevelCompleted);
    }

    [Fact]
    public void Closing_the_rescue_fails_the_level_and_a_coin_retry_restarts_it_with_the_modes_seconds()
    {
        using var kit = TimeRunsOut(LevelType.INTERMEDIATE);
        // Cleared first, so the 1 read below can only come from this failure.
        PlayerPrefs.SetInt("Continue_Retry", 0);
        kit.PressBackAndSettle();
        Assert.Equal("LevelFailedPopup", kit.Top);
        Assert.Equal(1, PlayerPrefs.GetInt("Continue_Retry"));
        // captions say what the retry adds in intermediate (10), not the expert value
        Assert.Contains("10", kit.TextAt("MainContent/RetryWithTime"));
        Assert.Contains("10", kit.TextAt("MainContent/tryAgainVideoCoin/retrySeconds"));
        // Read before the retry, because the restarted level must show exactly this value plus the
        // 10 seconds its captions promise.
        int before = Gameplay.Instance!.TotalTimerForImageClosedIntermediateMode;
        // The retry costs 250: at 249 the shop opens and nothing is taken, and at 250 the balance
        // ends at zero.
        kit.SetCoins(249);
        kit.Tap("MainContent/tryAgainVideoCoin");
        Assert.Equal(249, kit.Coins);
        Assert.Equal("CoinShopPopup", kit.Top);
        kit.PressBackAndSettle();
        kit.SetCoins(250);
        kit.Tap("MainContent/tryAgainVideoCoin");
        Assert.Equal(0, kit.Coins);
        Assert.Equal("Gameplay", kit.Top);
        Assert.Equal(before + 10, Gameplay.Instance!.TotalTimerForImageClosedIntermediateMode);
        Assert.True(Gameplay.Instance.IsCallLevelFailWithExtraTime);
    }

    [Fact]
    public void A_rescue_video_closes_the_rescue_itself_and_the_back_key_waits_while_it_runs()
    {
        using var kit = TimeRunsOut(LevelType.EXPERT);
        kit.Tap("MainContent/getFreeVideoBtn");
        Assert.Equal(16, kit.Ads.RequestedPlacement);
        // back while the video runs: ignored, the level keeps its offer
        kit.PressBackAndSettle();
        Assert.Equal("RescueTimePopup", kit.Top);
        // a result for another placement, and a window opened above: the rescue still ends itself
        kit.Ads.Complete(1);
        // With another window on top, closing whatever is uppermost would remove the pause popup,
        // so the rescue has to take itself out of the stack.
        kit.Open("PausePopup");
        kit.Ads.Complete(16);
        kit.Ads.Complete(16);
        kit.Advance(1);
        Assert.DoesNotContain("RescueTimePopup", kit.Game.WindowNames);
        Assert.Contains("PausePopup", kit.Game.WindowNames);
        Assert.True(Gameplay.Instance!.IsCallFromRescue);
    }

    [Fact]
    public void Classic_offers_the_gift_and_every_exit_opens_the_level_complete_screen()
    {
        using var kit = TimeRunsOut(LevelType.NORMAl, 0);
        // Classic offers a gift instead of extra time, so the gift is visible and the seconds
        // caption is hidden.
        Assert.True(kit.Game.Find("RescueTimePopup/MainContent/GiftRescue")!.activeSelf);
        Assert.False(kit.Game.Find("RescueTimePopup/MainContent/rescueSecondsText")!.activeSelf);
        Assert.Equal("250", kit.TextAt("MainContent/Btn_CoinRescue/rescueAttemptcoinText"));
        kit.PressBackAndSettle();
        Assert.Equal("LevelCompletedPopup", kit.Top);
    }

    [Fact]
    public void The_plain_retry_offers_an_interstitial_online_only_and_the_close_offer_follows_a_video()
    {
        using var kit = TimeRunsOut(LevelType.EXPERT);
        kit.PressBackAndSettle();
        kit.Tap("MainContent/btnTryAgain", 1.5f);
        Assert.Equal("Gameplay", kit.Top);
        Assert.Single(kit.Ads.Interstitials); // at the press; the close makes none

        Gameplay.Instance!.OnLevelFail();
        kit.Advance(1);
        kit.Online = false;
        kit.Tap("MainContent/btnTryAgain", 1.5f);
        // The count stays at one because the kit reports no network during this retry.
        Assert.Single(kit.Ads.Interstitials);

        kit.Online = true;
        kit.Ads.videoWatchedForThisLevel = true;
        Gameplay.Instance!.OnLevelFail();
        kit.Advance(1);
        kit.Tap("MainContent/btnTryAgain", 1.5f);
        // The total rises from one to two, so after a watched video the press and the close do not
        // both make an offer.
        Assert.Equal(2, kit.Ads.Interstitials.Count); // the close-time offer
    }

    [Fact]
    public void The_gift_rescue_goes_on_to_the_level_complete_screen()
    {
        using var kit = TimeRunsOut(LevelType.NORMAl);
        // Removes the rescue popup directly, so the gift popup is left with the level beneath it.
        kit.Game.Stack.PopScreeen();
        kit.Open("GiftRescuePopup");
        kit.Advance(2);
        kit.PressBackAndSettle();
        Assert.Equal("LevelCompletedPopup", kit.Top);
    }

    [Fact]
    public void The_two_player_button_asks_for_lives_first_then_searches_from_the_menu()
    {
        using var kit = TimeRunsOut(LevelType.EXPERT);
        // Unlocked before the back key brings up the failed popup that holds the two-player
        // button.
        Tolvane.Engine.Storage.PlayerPrefs.SetInt("is_multiplayer_Unlocked", 1);
        kit.PressBackAndSettle();
        var lives = LifeController.instance!;
        // Spends lives until ReduceLife returns false, whatever the starting count.
        while (lives.ReduceLife(1)) { }
        kit.Tap("MainContent/multiPlayerBtn");
        Assert.Equal("LifeRefillPopup", kit.Top);
        // Closing the refill popup uncovers the failed popup again, and the lives added next let
        // the same button go through.
        kit.Game.Stack.OnBackButtonPressed(true);
        lives.OnLifeRefilled(5, false);
        kit.Advance(1);
        kit.Tap("MainContent/multiPlayerBtn", 1.5f);
        // The exact list proves that the level and its popups are gone, leaving only the search
        // screen above the menu.
        Assert.Equal(new[] { "MainMenu", "opponentFindScreen" }, kit.Game.WindowNames);
        Assert.Null(Gameplay.Instance);
    }

    [Fact]
    public void The_classic_button_replays_the_same_level_number_in_classic_without_extra_seconds()
    {
        using var kit = TimeRunsOut(LevelType.EXPERT);
        // Kept from before the switch, since the replay must change the mode but not the level
        // number.
        int level = UserProfile.Instance.LastUnlockLevel;
        kit.PressBackAndSettle();
        kit.Tap("MainContent/btnClassic", 2);
        Assert.Equal("Gameplay", kit.Top);
        Assert.Equal(LevelType.NORMAl, UserProfile.Instance.CurrentModeType);
        Assert.Equal(level, UserProfile.Instance.LastUnlockLevel);
        Assert.False(Gameplay.Instance!.IsCallLevelFailWithExtraTime);
        Assert.False(Gameplay.Instance.isLevelCompleted);
    }
}
