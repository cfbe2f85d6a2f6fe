/*
 * Plays level 7 from the main menu to the result screen and checks the review steps around it. The
 * gift popup comes before the puzzle, the review dialog after the solve and the result popup last,
 * and the solve is also counted in the achievements. The test depends on ResultScreenRoadTests for
 * a game that has consent and for finding the menu button.
 */
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Platform.Review;
using Tolvane.Profile;
using Tolvane.Tests.Road;
using Tolvane.Tests.Support;
using Xunit;

namespace Tolvane.Tests.Screens.Review;

/// <summary>The review gift and dialog, and the solve's achievement reports, played through the shipped game.</summary>
public sealed class ReviewRoadTests
{
    [Fact]
    public void Level_7_brings_the_gift_before_and_the_review_dialog_after_and_counts_the_solve()
    {
        using var g = ResultScreenRoadTests.Consented(7);
        int coins = UserProfile.Instance.GetTotalCoin();
        Assert.True(g.Host.Tap(ResultScreenRoadTests.In(g, "MainMenu", "btnClassic")));
        g.Advance(2);
        Assert.Equal("ReviewRewardPopup", g.TopWindow);
        // The 50 coins are already there when the popup opens, before its claim button is tapped.
        Assert.Equal(coins + 50, UserProfile.Instance.GetTotalCoin());
        g.Advance(2);
        Assert.True(g.Tap("UICanvas/ReviewRewardPopup/MainContent/claimButtonObj"));
        g.Advance(4);
        Assert.True(g.Tap("UICanvas/ReviewRewardPopup/MainContent/greatButtonObj"));
        g.Advance(6);
        Assert.Equal("Gameplay", g.TopWindow);
        // The score is read just before the answer is typed, so the +1 below comes from this
        // solve.
        var first = UserDataManager.Instance.achDetails.First(a => a.id == "1").target[0].currentScore;
        g.TypeAnswer();
        g.Advance(12);
        Assert.Equal(ReviewStandIn.DialogName, g.TopWindow);
        Assert.Equal(first + 1, UserDataManager.Instance.achDetails.First(a => a.id == "1").target[0].currentScore);
        Assert.Equal(1, UserDataManager.Instance.achDetails.First(a => a.id == "11").target[0].subCurrentScore);
        // Closing the dialog without submitting still marks the first review as done and lets the
        // result popup through.
        g.PressBack();
        g.Advance(1);
        Assert.Equal(1, PlayerPrefs.GetInt("FirstReviewFlag"));
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
    }
}
