using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Platform.Review;

/// <summary>
/// The desktop review service: the first dialog at its level, the second after enough sessions, each launch
/// logged and counted as done (so a review gift can never be collected twice for the same flow).
/// </summary>
public sealed class ReviewStandIn : IInAppReview
{
    public int FirstReviewLevel { get; set; } = 7;
    public int SecondReviewLevel { get; set; } = 300;
    public int SecondReviewSessions { get; set; } = 35;
    public bool Enabled { get; set; } = true;
    /// <summary>The review gift popup exists (its screen is built with the review flow).</summary>
    public bool RewardPopupAvailable { get; set; }
    public int Launches { get; private set; }
    public bool isRequestSuccess => Enabled;

    private static int Sessions => PlayerPrefs.GetInt("currentSessionCount", 0);

    public bool IsFirstReviewAvailable(int level) =>
        Enabled && PlayerPrefs.GetInt("FirstReviewFlag", 0) == 0 && level == FirstReviewLevel;

    public bool IsSecondRateUsFlow(int level) =>
        Enabled && PlayerPrefs.GetInt("FirstReviewFlag", 0) == 1 && PlayerPrefs.GetInt("SecondReviewFlag", 0) == 0
        && level >= SecondReviewLevel
        && Sessions - PlayerPrefs.GetInt("NativeFlowLaunchedSession", 0) >= SecondReviewSessions;

    public bool IsReviewRewardPopupAvailable(int level) =>
        RewardPopupAvailable && (IsFirstReviewAvailable(level) || IsSecondRateUsFlow(level));

    public void LaunchReviewFlow()
    {
        Launches++;
        Log.Info("Review : review dialog shown");
        if (PlayerPrefs.GetInt("FirstReviewFlag", 0) == 0) PlayerPrefs.SetInt("FirstReviewFlag", 1);
        else PlayerPrefs.SetInt("SecondReviewFlag", 1);
        PlayerPrefs.SetInt("NativeFlowLaunchedSession", Sessions);
    }
}
