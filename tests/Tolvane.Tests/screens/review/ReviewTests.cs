/*
 * Checks the review gift and the store review around level 7 and around level 300. Start builds a
 * game with an optional launch error and a fixed session number, and Data gives the profile whose
 * coins and powers the gift raises. The tests follow the game's order: ask whether the gift is
 * available, show the popup, check that the review request succeeded, then launch the review. What
 * has been given or finished is kept in PlayerPrefs, which is how a gift is not repeated and a
 * failed launch can be tried again.
 */
using Brambleworks.Controllers;
using Tolvane.Engine.Storage;
using Tolvane.Platform.Review;
using Tolvane.Profile;
using Tolvane.Screens;
using Tolvane.Screens.Seams;
using Tolvane.Tests.Support;
using Xunit;

namespace Tolvane.Tests.Screens.Review;

/// <summary>The review gift and the store review through the shipped review rules and the desktop review service.</summary>
public sealed class ReviewTests
{
    /// <summary>
    /// Without an error no settings are passed at all. With one, the review service gets it as
    /// review:launch_error.
    /// </summary>
    private static TestGame Start(string? launchError = null, int session = 1)
    {
        var settings = launchError == null ? null : new Dictionary<string, string> { ["review:launch_error"] = launchError };
        var g = TestGame.Fresh(settings: settings);
        g.Advance(1);
        ProfileServices.CurrentSessionCount = () => session;
        return g;
    }

    private static UserProfileData Data => UserProfile.Instance.Data;

    /// <summary>
    /// Entries end with a comma and are compared whole. "17," contains the digits of 7 and of 1,
    /// yet it counts for level 17 alone.
    /// </summary>
    [Theory]
    [InlineData("", 7, false)]
    [InlineData("7,", 7, true)]
    [InlineData("17,", 7, false)]
    [InlineData("17,", 1, false)]
    [InlineData("17,", 17, true)]
    public void The_collected_gift_is_matched_by_whole_entry(string stored, int level, bool collected)
    {
        using var g = Start();
        PlayerPrefs.SetString("collectedgift", stored);
        Assert.Equal(collected, NativeReview_Manager.GiftCollectedFor(level));
    }

    [Fact]
    public void The_gift_comes_before_level_7_and_the_dialog_after_it()
    {
        using var g = Start();
        var review = ScreenServices.Review;
        Assert.IsType<NativeReview_Manager>(review);
        Assert.False(review.IsReviewRewardPopupAvailable(6));
        UserProfile.Instance.DisplayLastUnlockLevel = 7;
        // The totals are read before the popup opens, because opening it is what grants the gift.
        int coins = Data._TotalCoins, hints = Data._TotalHintPowerCount;
        Assert.True(review.IsReviewRewardPopupAvailable(7));
        StackManager.Instance.SpawnUIScreen("ReviewRewardPopup", false, true);
        g.Advance(1);
        Assert.Equal(coins + 50, Data._TotalCoins);
        Assert.Equal(hints + 1, Data._TotalHintPowerCount);
        Assert.Equal("7,", PlayerPrefs.GetString("collectedgift"));
        Assert.True(g.Tap("UICanvas/ReviewRewardPopup/MainContent/claimButtonObj"));
        g.Advance(4);
        Assert.True(g.Tap("UICanvas/ReviewRewardPopup/MainContent/greatButtonObj"));
        g.Advance(1);
        Assert.NotEqual("ReviewRewardPopup", g.TopWindow);
        // The request must have succeeded before LaunchReviewFlow is called in the next step.
        Assert.True(review.isRequestSuccess);

        review.LaunchReviewFlow();
        g.Advance(0.5f);
        Assert.Equal(ReviewStandIn.DialogName, g.TopWindow);
        // The flag is still 0 while the dialog is open. It turns 1 after the dialog has closed, so
        // a launch alone does not count as a finished review.
        Assert.Equal(0, PlayerPrefs.GetInt("FirstReviewFlag"));
        Assert.True(g.Tap("UICanvas/StoreReviewDialog/MainContent/btn-submit"));
        g.Advance(1);
        Assert.NotEqual(ReviewStandIn.DialogName, g.TopWindow);
        g.Advance(1);
        Assert.Equal(1, PlayerPrefs.GetInt("FirstReviewFlag"));
        Assert.Equal(0, PlayerPrefs.GetInt("SecondReviewFlag"));
        Assert.Equal(1, PlayerPrefs.GetInt("NativeFlowLaunchedSession"));
        Assert.False(review.IsFirstReviewAvailable(7));
    }

    [Fact]
    public void A_failing_second_launch_is_retried_but_its_gift_is_given_once()
    {
        using var g = Start(launchError: "Internal", session: 40);
        // These values describe a player whose first review is done, with a launch session of 2
        // against the current session 40.
        PlayerPrefs.SetInt("FirstReviewFlag", 1);
        PlayerPrefs.SetInt("NativeFlowLaunchedSession", 2);
        UserProfile.Instance.DisplayLastUnlockLevel = 300;
        var review = ScreenServices.Review;
        int coins = Data._TotalCoins, deletes = Data._TotalDeletePowerCount;
        // The first pass asks about the gift at level 300 and the review at 301, the second about
        // 301 and 302. The gift is offered in the first pass, while the review is open in both
        // because the failed launch leaves SecondReviewFlag at 0.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            bool gift = review.IsReviewRewardPopupAvailable(300 + attempt);
            Assert.Equal(attempt == 0, gift);
            if (gift)
            {
                StackManager.Instance.SpawnUIScreen("ReviewRewardPopup", false, true);
                g.Advance(1);
                // The popup is left without a tap on its claim button, and the gift counts all the
                // same.
                g.PressBack();
            }
            g.Advance(1);
            Assert.True(review.IsSecondRateUsFlow(301 + attempt));
            Assert.True(review.isRequestSuccess);
            review.LaunchReviewFlow();
            g.Advance(1);
            Assert.Equal(0, PlayerPrefs.GetInt("SecondReviewFlag"));
        }
        // Compared after both passes, so a gift granted twice would show as 200 coins.
        Assert.Equal(coins + 100, Data._TotalCoins);
        Assert.Equal(deletes + 1, Data._TotalDeletePowerCount);
    }

    /// <summary>
    /// The results are coins, hints, deletes, swaps and the picture number. In the last case hint_1
    /// could be read, but coin_x cannot, so the whole text gives null and nothing is granted in
    /// part.
    /// </summary>
    [Theory]
    [InlineData("coin_50,swap_2", 50, 0, 0, 2, 2)]
    [InlineData("coin_10,hint_1,delete_3", 10, 1, 3, 0, 1)]
    [InlineData("coin_x,hint_1", null, 0, 0, 0, 0)]
    public void The_reward_text_is_read_whole_before_anything_is_granted(string text, int? coins, int hints, int deletes, int swaps, int picture)
    {
        var r = ReviewRewardPopup.ParseReward(text);
        if (coins == null) { Assert.Null(r); return; }
        Assert.Equal((coins.Value, hints, deletes, swaps, picture), r);
    }

    [Fact]
    public void Review_off_by_remote_value_asks_nothing()
    {
        using var g = Start();
        // With 0 here level 7 gets neither the gift nor the first review.
        RemoteConfig.instance.nativereview_google_enabled = 0;
        Assert.False(ScreenServices.Review.IsReviewRewardPopupAvailable(7));
        Assert.False(ScreenServices.Review.IsFirstReviewAvailable(7));
    }
}
