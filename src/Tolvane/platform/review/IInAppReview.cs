namespace Tolvane.Platform.Review;

/// <summary>The store's in-app review, as the menus ask it.</summary>
public interface IInAppReview
{
    /// <summary>A review gift is due before playing this level.</summary>
    bool IsReviewRewardPopupAvailable(int level);
    /// <summary>The first review dialog is due when this level is completed.</summary>
    bool IsFirstReviewAvailable(int level);
    /// <summary>The second review dialog is due when this level is completed.</summary>
    bool IsSecondRateUsFlow(int level);
    /// <summary>The review request came back and a dialog may be launched.</summary>
    bool isRequestSuccess { get; }
    void LaunchReviewFlow();
}
