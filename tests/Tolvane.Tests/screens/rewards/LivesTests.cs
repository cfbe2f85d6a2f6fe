/*
 * Tests the refill of lives over time, by coins and by video, with LifeController holding the
 * count and the countdown that the badge and popup display. Time moves only through the kit:
 * Advance runs frames, while Away moves the clock during a pause and lets the return credit the
 * absence. Stored lives and their time stamp must be written in the kit's callback, before the
 * controller reads them. The pure LifeRules functions are also called directly.
 */
using System.Globalization;
using Tolvane.Engine.Storage;
using Tolvane.Screens;

namespace Tolvane.Tests.Screens.Rewards;

public sealed class LivesTests
{
    /// <summary>
    /// Stores a count and a refill time lying the given seconds before the kit's start time, as a
    /// culture-independent tick string.
    /// </summary>
    private static void Stamp(RewardTestKit k, int lives, double secondsAgo)
    {
        PlayerPrefs.SetInt("livesCount", lives);
        PlayerPrefs.SetString("lastLifeRefilledTime", k.Device.AddSeconds(-secondsAgo).Ticks.ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void An_absence_is_credited_once_and_the_countdown_keeps_the_part_already_waited()
    {
        // 65 minutes hold two whole 30 minute intervals, so 2 lives become 4. The 5 minutes left
        // over count towards the next life: 1800 - 300 = 1500 seconds.
        using var kit = new RewardTestKit(k => Stamp(k, 2, 65 * 60));
        var lives = LifeController.instance!;
        Assert.Equal(4, lives.livesCount);
        Assert.Equal(1500, lives.RefillTime); // 25:00
        Assert.Equal(4, PlayerPrefs.GetInt("livesCount"));

        // a second, short absence adds nothing more
        kit.Away(1);
        Assert.Equal(4, lives.livesCount);
        // One second away gives about 1499; the range leaves room for the frames that run around
        // the pause.
        Assert.InRange(lives.RefillTime, 1497, 1499);

        // the rest of the interval brings the fifth life, and the countdown stops at full
        kit.Away(1500);
        Assert.Equal(5, lives.livesCount);
        // At a full count the countdown rests at a whole interval instead of running on.
        Assert.Equal(1800, lives.RefillTime);
    }

    [Fact]
    public void Spending_from_full_starts_the_countdown_the_badge_follows_and_the_refill_popup_pays()
    {
        using var kit = new RewardTestKit();
        var lives = LifeController.instance!;
        Assert.Equal(5, lives.livesCount);
        var badge = LifePanel.Build("Badge", new(0.5f, 0.5f), default);
        Tolvane.Engine.World.Current.Add(badge);
        kit.Advance(0.2f);
        Assert.Equal("5", PopupFrame.TextOf(badge.Find("heart/txtLives")!).text);
        Assert.False(badge.Find("addBtn")!.activeSelf);

        Assert.True(lives.ReduceLife(1));
        kit.Advance(1.05f);
        Assert.Equal("4", PopupFrame.TextOf(badge.Find("heart/txtLives")!).text);
        // Just over one second has passed since the life was spent, so 30:00 has ticked down once.
        Assert.Contains("29:59", PopupFrame.TextOf(badge.Find("txtRefillTime")!).text);
        Assert.True(badge.Find("addBtn")!.activeSelf);
        // Together with the 1.05 seconds already advanced this makes exactly 1800, one full
        // interval since the life was spent.
        kit.Advance(1799 - 1.05f + 1);
        Assert.Equal(5, lives.livesCount);

        for (int i = 0; i < 5; i++) Assert.True(lives.ReduceLife(1));
        // At zero ReduceLife refuses and returns false, which other tests use to drain the lives
        // in a loop.
        Assert.False(lives.ReduceLife(1));

        // coins: 5 lives for the price, exact coins suffice
        kit.SetCoins(200);
        kit.Open("LifeRefillPopup");
        Assert.Equal("200", kit.TextAt("MainContent/Coinbutton/EnergyRefillcoinText"));
        Assert.True(kit.Game.Find("LifeRefillPopup/MainContent/NoEnergyobj")!.activeSelf);
        // The panel inside the popup hides its add button even with no lives, unlike the badge
        // above, which shows it below full.
        Assert.False(kit.Game.Find("LifeRefillPopup/MainContent/LifePanel/addBtn")!.activeSelf);
        kit.Tap("MainContent/Coinbutton");
        Assert.Equal(0, kit.Coins);
        Assert.Equal(5, lives.livesCount);
        Assert.Equal("ThanksForLife", kit.Top);
        Assert.Equal(" X 5", kit.TextAt("MainContent/txtCoinValue"));
        kit.Tap("MainContent/btnOk");

        // a video at 3 of 5: the refill value 3 adds 2 and says so; a second result is ignored
        lives.ReduceLife(1); lives.ReduceLife(1);
        kit.Open("LifeRefillPopup");
        Assert.Contains("3", kit.TextAt("MainContent/YouHave/YouHaveText"));
        kit.Tap("MainContent/vediobutton");
        kit.Ads.Complete(1);
        kit.Ads.Complete(1);
        kit.Advance(2.5f);
        Assert.Equal(5, lives.livesCount);
        Assert.Equal(" X 2", kit.TextAt("MainContent/txtCoinValue"));
        kit.Tap("MainContent/btnOk");
        Assert.NotEqual("ThanksForLife", kit.Top);
    }

    [Fact]
    public void The_refill_popup_closes_itself_when_the_lives_become_full_and_counts_down_in_minutes()
    {
        using var kit = new RewardTestKit();
        var lives = LifeController.instance!;
        lives.ReduceLife(1);
        kit.Open("LifeRefillPopup");
        Assert.Equal("LifeRefillPopup", kit.Top);
        // Four lives are offered three more. Reaching full is what closes the popup and puts the
        // countdown back to 1800.
        lives.OnLifeRefilled(3, false);
        kit.Advance(1);
        Assert.NotEqual("LifeRefillPopup", kit.Top);
        Assert.Equal(1800, lives.RefillTime);
        Assert.Equal("00:59", LifeRules.Countdown(59));
        Assert.Equal("30:00", LifeRules.Countdown(1800));
    }

    [Fact]
    public void A_clock_set_back_or_a_damaged_stamp_pays_nothing_more_than_a_full_count()
    {
        // base in the future (clock set back since): nothing earned, the countdown is a full interval
        var back = LifeRules.Recompute(2, 5, 1800, new DateTime(2026, 1, 2), new DateTime(2026, 1, 1));
        // Count and interval come back unchanged in meaning: 2 lives, a full 1800 seconds, and
        // null because no new base results.
        Assert.Equal((2, 1800, (DateTime?)null), (back.Count, back.RefillTime, back.NewBase));
        using var kit = new RewardTestKit(_ => { PlayerPrefs.SetInt("livesCount", 1); PlayerPrefs.SetString("lastLifeRefilledTime", "garbage"); });
        // One life was stored with a stamp that cannot be parsed, and the controller comes up with
        // the full count.
        Assert.Equal(5, LifeController.instance!.livesCount);
    }
}
