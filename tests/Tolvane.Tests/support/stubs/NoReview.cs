using Tolvane.Platform.Review;

namespace Tolvane.Tests.Support;

/// <summary>A review service that never asks for a review.</summary>
public sealed class NoReview : IInAppReview
{
    public bool IsReviewRewardPopupAvailable(int level) => false;
    public bool IsFirstReviewAvailable(int level) => false;
    public bool IsSecondRateUsFlow(int level) => false;
    public bool isRequestSuccess => false;
    public void LaunchReviewFlow() { }
}
