/*
 * Exercises the daily reward at two levels: the pure rules in DailyRewardRules get plain values,
 * while the popup runs inside a RewardTestKit game. A popup test opens the window, taps a card,
 * advances time until the payout is done, and then compares coin or hint totals with those read
 * beforehand. The popup, DailyRewardManager and the stored day in PlayerPrefs share state, so
 * totals must be read before the tap. FixedDraw replaces the engine's random source where a test
 * needs a known reward.
 */
using Tolvane.Engine.Storage;
using Tolvane.Profile;
using Tolvane.Screens;

namespace Tolvane.Tests.Screens.Rewards;

public sealed class DailyRewardTests
{
    /// <summary>
    /// Rows come in pairs holding the first and last draw of a band, so a boundary moved by one
    /// fails. Draw 20 still pays 100 coins, for example, and 21 pays 75.
    /// </summary>
    [Theory]
    [InlineData(1, "Coin", 100)]
    [InlineData(20, "Coin", 100)]
    [InlineData(21, "Coin", 75)]
    [InlineData(45, "Coin", 75)]
    [InlineData(46, "Coin", 50)]
    [InlineData(75, "Coin", 50)]
    [InlineData(76, "HintPower", 1)]
    [InlineData(90, "HintPower", 1)]
    [InlineData(91, "HintPower", 2)]
    [InlineData(100, "HintPower", 2)]
    public void Draws_map_to_the_reward_table(int draw, string type, int value) =>
        Assert.Equal((type, value), DailyRewardRules.Reward(draw));

    /// <summary>
    /// The day is a day of the year: 10 March 2026 is 31 + 28 + 10 = 69, so 68 is the day before
    /// and 70 the day after.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, "2026-03-10", true)]    // never collected
    [InlineData(true, 69, 2026, "2026-03-10", false)] // same day
    [InlineData(true, 68, 2026, "2026-03-10", true)]  // next day
    [InlineData(true, 365, 2026, "2027-01-01", true)] // 31 December, then 1 January
    [InlineData(true, 70, 2026, "2026-03-10", false)] // collected on a later day: the clock went back
    [InlineData(true, 10, 2027, "2026-03-10", false)] // collected in a later year: the clock went back
    public void Due_dates(bool collected, int day, int year, string today, bool due) =>
        Assert.Equal(due, DailyRewardRules.IsDue(collected, day, year, DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void On_a_second_session_the_queue_opens_the_reward_one_card_pays_and_the_double_pays_once()
    {
        // The session count is stored before the game starts, because the menu's queue opens the
        // popup without any call from the test.
        using var kit = new RewardTestKit(_ => PlayerPrefs.SetInt("currentSessionCount", 1), realMenu: true);
        kit.Advance(4.5f);
        Assert.Equal("DailyRewardPopup", kit.Top);
        var popup = kit.Game.Stack.PeekScreen()!.GetComponent<DailyRewardPopup>()!;
        int coins = kit.Coins, hints = UserProfile.Instance.Data.GetTotalHint();
        kit.Tap("MainContent/cardContainer/card0", 0.3f);
        Assert.True(DailyRewardManager.Instance.isDailyRewardAvailable == false);
        // the other cards are covered and a second pick is refused in code too
        popup.onCardSelected(kit.Game.Find("DailyRewardPopup/MainContent/cardContainer/card1")!);
        kit.Advance(2.5f);
        // The draw is not fixed here, so the reward may be coins or hints and both outcomes need
        // their own check.
        var (type, value) = popup.rewardData;
        if (type == "Coin")
        {
            Assert.Equal(coins + value, kit.Coins);
            kit.Tap("MainContent/doubleRewardBtn");
            Assert.Equal(6, kit.Ads.RequestedPlacement);
            kit.Ads.Complete(6);
            // The repeated result must add nothing: a 100 coin reward ends at 200 more than at the
            // start, not 300.
            kit.Ads.Complete(6);
            kit.Advance(1);
            Assert.Equal(coins + 2 * value, kit.Coins);
            Assert.Contains((2 * value).ToString(), kit.TextAt("MainContent/cardAnimObj/rewadTxt"));
        }
        else Assert.Equal(hints + value, UserProfile.Instance.Data.GetTotalHint());
        Assert.Equal(kit.Now.ToLocalTime().DayOfYear, PlayerPrefs.GetInt("LastDailyRewardCollectedDay"));

        // the same day again after a return: nothing due
        kit.Away(60);
        Assert.False(DailyRewardManager.Instance.isDailyRewardAvailable);
        // A full day of 86400 seconds moves the date on by one, which makes the reward due again.
        kit.Away(86400);
        Assert.True(DailyRewardManager.Instance.isDailyRewardAvailable);
    }

    [Fact]
    public void A_hint_reward_offers_no_double()
    {
        using var kit = new RewardTestKit();
        // 80 lies in the band 76 to 90, which pays one hint. The source is set before the popup
        // opens, so the reward cannot be drawn earlier from another one.
        Tolvane.Engine.Random.Source = new FixedDraw(80);
        kit.Open("DailyRewardPopup");
        kit.Tap("MainContent/cardContainer/card2", 2.5f);
        Assert.Equal(("HintPower", 1), kit.Game.Stack.PeekScreen()!.GetComponent<DailyRewardPopup>()!.rewardData);
        Assert.False(kit.Game.Find("DailyRewardPopup/MainContent/doubleRewardBtn")!.activeSelf);
        Assert.True(kit.Game.Find("DailyRewardPopup/MainContent/okBtn")!.activeSelf);
        // the turned card shows the hint's picture, not a word
        var card = kit.Game.Find("DailyRewardPopup/MainContent")!.Descendants().First(d => d.name == "RewardImg");
        Assert.Null(card.GetComponent<Tolvane.Engine.UI.Text>());
        // The pattern yields null for a missing or disabled image, so a correct sprite that is not
        // displayed fails too.
        Assert.Equal("hint", card.GetComponent<Tolvane.Engine.UI.Image>() is { enabled: true } img ? img.sprite?.name : null);
    }

    [Fact]
    public void A_days_reward_is_paid_once_even_when_the_day_was_not_marked_collected()
    {
        using var kit = new RewardTestKit();
        Tolvane.Engine.Random.Source = new FixedDraw(10); // 100 coins
        kit.Open("DailyRewardPopup");
        int coins = kit.Coins;
        kit.Tap("MainContent/cardContainer/card0", 2.5f);
        Assert.Equal(coins + 100, kit.Coins);
        // the game closed before the day was stored: the popup comes again, its pick pays nothing more
        PlayerPrefs.DeleteKey("LastDailyRewardCollectedDay");
        kit.Game.Stack.OnBackButtonPressed(true);
        kit.Advance(1);
        kit.Open("DailyRewardPopup");
        kit.Tap("MainContent/cardContainer/card1", 2.5f);
        Assert.Equal(coins + 100, kit.Coins);
        // The unpaid second pick still stores the day again, otherwise the popup would stay due.
        Assert.Equal(kit.Now.ToLocalTime().DayOfYear, PlayerPrefs.GetInt("LastDailyRewardCollectedDay"));
    }

    /// <summary>Always draws the same number.</summary>
    private sealed class FixedDraw(int value) : System.Random
    {
        /// <summary>
        /// The bounds are ignored, so the value passed in must itself be a valid draw from 1 to
        /// 100.
        /// </summary>
        public override int Next(int minValue, int maxValue) => value;
    }
}
