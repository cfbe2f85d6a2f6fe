/*
 * Fills ScreenRegistry with pairs of a window name and the method that builds that window.
 * Register hands over the Build methods without calling them, so registering creates no window by
 * itself.
 */
using Tolvane.Engine;

namespace Tolvane.Screens;

/// <summary>Registers the achievement, rating, review, update, feedback and share windows.</summary>
public static class EngagementScreens
{
    public static void Register()
    {
        ScreenRegistry.Register("AchievementScreen", AchievementScreen.Build);
        ScreenRegistry.Register("AchievementCollectVideo", AchievementCollectVideo.Build);
        ScreenRegistry.Register("LikeTheGame", LikeTheGame.Build);
        ScreenRegistry.Register("LoveOurGame", LoveOurGame.Build);
        ScreenRegistry.Register("RateUsPopup", RateUsPopup.Build);
        ScreenRegistry.Register("RateUsStarPopup", RateUsStarPopup.Build);
        ScreenRegistry.Register("ReviewRewardPopup", ReviewRewardPopup.Build);
        ScreenRegistry.Register("FeedBackPopup", FeedBackPopup.Build);
        ScreenRegistry.Register("SupportPopup", SupportPopup.Build);
        ScreenRegistry.Register("UpdateAvailablePopup", UpdateAvailablePopup.Build);
        ScreenRegistry.Register(Platform.Update.UpdateStandIn.ScreenName, Platform.Update.StoreUpdateScreen.Build);
        ScreenRegistry.Register(Platform.Review.ReviewStandIn.DialogName, Platform.Review.StoreReviewDialog.Build);
    }
}
