/*
 * Checks the ad decisions as rules: the interstitial level rule, the review pause, the attempt
 * counter, the banner choice per screen and the steps of the coin counter. The listener's
 * delegates and the counter are static, so the tests put the delegates back in a finally block and
 * reset the counter before and after use. The shared Game collection keeps xUnit from running
 * these tests beside others in that collection. Only the banner test starts a TestGame, as it
 * needs BannerAdListener.Instance.
 */
using Tolvane.Ads;

namespace Tolvane.Tests.Ads;

/// <summary>The interstitial level rule, the attempt count-up and the banner's screen lists.</summary>
[Collection("Game")]
public sealed class AdRulesTests
{
    /// <summary>
    /// The expected numbers in the level and review rows hold for these default rules, so a changed
    /// default means working the rows out again.
    /// </summary>
    private static readonly InterstitialRules Defaults = new();

    /// <summary>
    /// A result of 2 forces the ad and also raises the attempt count, as for levels 3 and 5. A
    /// result of 1 leaves the count alone, so DoDisplayAd still refuses; 0 means no ad. Places
    /// without a level pass -1.
    /// </summary>
    [Theory]
    [InlineData(Ads_Location.ClassicLevelComplete, 3, 2)]
    [InlineData(Ads_Location.ClassicLevelComplete, 5, 2)]
    [InlineData(Ads_Location.ClassicLevelComplete, 4, 0)]
    [InlineData(Ads_Location.ClassicLevelComplete, 7, 0)]
    [InlineData(Ads_Location.ClassicLevelComplete, 8, 1)]
    [InlineData(Ads_Location.LevelFail, -1, 0)]
    [InlineData(Ads_Location.MultiplayerLevelComplete, -1, 1)]
    [InlineData(Ads_Location.DailyChallangeLevelComplete, -1, 1)]
    public void The_level_rule_forces_early_levels_and_never_shows_on_a_level_fail(Ads_Location where, int level, int expected)
    {
        // With no attempts counted and two needed, DoDisplayAd can pass below only if DoShowAd
        // itself raised the count.
        AdsAttemptCounter.ResetForTests();
        AdsAttemptCounter.SetAttemptCountToShowAd(2);
        // The delegate is static; without the restore in finally, later tests would keep seeing a
        // review session of 0.
        var keep = InterstitalAdListener.ReviewLaunchedSession;
        InterstitalAdListener.ReviewLaunchedSession = () => 0;
        try { Assert.Equal(expected, InterstitalAdListener.DoShowAd(where, level, Defaults)); }
        finally { InterstitalAdListener.ReviewLaunchedSession = keep; }
        // a forced level raises the count so the attempt check passes
        Assert.Equal(expected == 2, AdsAttemptCounter.DoDisplayAd());
        AdsAttemptCounter.ResetForTests();
    }

    /// <summary>
    /// The review was launched in session 10, so 45 sessions make the 35 that are needed and 44
    /// fall one short. The level tested is lastUnlock - 1: 297 gives 296 and 300 gives 299, both
    /// inside, while 296 gives 295 and 301 gives 300, both outside.
    /// </summary>
    [Theory]
    [InlineData(45, 297, true)]   // level 296 (last unlocked - 1) is inside 296..299
    [InlineData(45, 300, true)]
    [InlineData(45, 301, false)]  // from level 300 on ads come back
    [InlineData(45, 296, false)]
    [InlineData(44, 297, false)]  // not yet 35 sessions after the review
    public void The_review_pause_covers_the_levels_just_before_the_second_review(int sessions, int lastUnlock, bool paused)
    {
        var (keepLaunched, keepSessions, keepLevel) = (InterstitalAdListener.ReviewLaunchedSession, InterstitalAdListener.SessionCount, InterstitalAdListener.LastUnlockLevel);
        InterstitalAdListener.ReviewLaunchedSession = () => 10;
        InterstitalAdListener.SessionCount = () => sessions;
        InterstitalAdListener.LastUnlockLevel = () => lastUnlock;
        try { Assert.Equal(paused, InterstitalAdListener.InReviewPause(Defaults)); }
        finally
        {
            InterstitalAdListener.ReviewLaunchedSession = keepLaunched;
            InterstitalAdListener.SessionCount = keepSessions;
            InterstitalAdListener.LastUnlockLevel = keepLevel;
        }
    }

    /// <summary>
    /// Walks one counter through its states in order, so each assertion depends on the calls before
    /// it.
    /// </summary>
    [Fact]
    public void The_attempt_check_needs_two_level_ends_and_a_new_session_arms_one_pass()
    {
        AdsAttemptCounter.ResetForTests();
        AdsAttemptCounter.SetAttemptCountToShowAd(2);
        Assert.False(AdsAttemptCounter.DoDisplayAd());
        AdsAttemptCounter.IncreaseAttemptCount();
        Assert.False(AdsAttemptCounter.DoDisplayAd());
        AdsAttemptCounter.IncreaseAttemptCount();
        Assert.True(AdsAttemptCounter.DoDisplayAd());
        // The count is back at zero, so the pass that follows session 2 comes from the session
        // update alone. Session 1 arms nothing, and the first successful DoDisplayAd uses the pass
        // up.
        AdsAttemptCounter.ResetAttemptCount();
        AdsAttemptCounter.OnSessionUpdate(1);
        Assert.False(AdsAttemptCounter.DoDisplayAd());
        AdsAttemptCounter.OnSessionUpdate(2);
        Assert.True(AdsAttemptCounter.DoDisplayAd());
        Assert.False(AdsAttemptCounter.DoDisplayAd());
        AdsAttemptCounter.ResetForTests();
    }

    /// <summary>
    /// SettingsPopup gets a banner only on a long device, and GDPRPopup gets none even there.
    /// Offline, LevelCompletedPopup falls back to the house ad while MainMenu hides; removed ads
    /// hide the banner on both.
    /// </summary>
    [Theory]
    [InlineData("SettingsPopup", false, true, false, true, BannerAdListener.Choice.Hide)]
    [InlineData("SettingsPopup", true, true, false, true, BannerAdListener.Choice.Banner)]
    [InlineData("GDPRPopup", true, true, false, true, BannerAdListener.Choice.Hide)]
    [InlineData("MainMenu", false, true, false, true, BannerAdListener.Choice.Banner)]
    [InlineData("MainMenu", false, true, true, true, BannerAdListener.Choice.Hide)]
    [InlineData("LevelCompletedPopup", false, false, false, true, BannerAdListener.Choice.HouseAd)]
    [InlineData("LevelCompletedPopup", false, true, false, true, BannerAdListener.Choice.Banner)]
    [InlineData("LevelCompletedPopup", false, true, true, true, BannerAdListener.Choice.Hide)]
    [InlineData("MainMenu", false, false, false, true, BannerAdListener.Choice.Hide)]
    public void The_banner_follows_the_screen_lists_the_long_device_and_the_offline_strip(string screen, bool longDevice, bool online, bool removed, bool held, BannerAdListener.Choice expected)
    {
        using var g = Support.TestGame.Fresh();
        Assert.Equal(expected, BannerAdListener.Instance!.Judge(screen, longDevice, online, removed, held));
    }

    /// <summary>
    /// The remainder adds steps of its own: 100 coins take 25 steps of 4, but 110 take 27 steps of
    /// 4 and a last one of 2, so 28 in all. Small totals climb by 1.
    /// </summary>
    [Theory]
    [InlineData(100, 25, 4, 4)]
    [InlineData(110, 28, 4, 2)]
    [InlineData(10, 10, 1, 1)]
    [InlineData(0, 0, 0, 0)]
    public void The_thanks_counter_climbs_in_at_most_25_steps_and_ends_on_the_total(int coins, int count, int first, int last)
    {
        var steps = Tolvane.Screens.ThanksForWatchingPopup.Steps(coins).ToList();
        Assert.Equal(count, steps.Count);
        Assert.Equal(coins, steps.Sum());
        // Zero coins give an empty list, where reading a first or last step would throw.
        if (count > 0) { Assert.Equal(first, steps[0]); Assert.Equal(last, steps[^1]); }
    }
}
