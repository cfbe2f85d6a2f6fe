using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Platform.Review;
using Tolvane.Profile;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>
/// The rules of the two in-app reviews in a player's life (a first at a fixed level, a second many levels and
/// sessions later) and the talk with the store's review service: request a token, launch the dialog with it.
/// </summary>
public sealed class NativeReview_Manager : IInAppReview
{
    public const string CollectedGiftKey = "collectedgift";
    private static PlayReviewInfo? _playReviewInfo;
    private readonly IReviewStoreService service;
    private IReviewClient? _reviewManager;

    public bool isRequestSuccess { get; private set; }

    public NativeReview_Manager(IReviewStoreService service) => this.service = service;

    private static RemoteConfig Remote => RemoteConfig.instance;
    private static bool Enabled => Remote.nativereview_google_enabled == 1;
    private static int Session => ProfileServices.CurrentSessionCount();

    public void InitializeReviewDemo() => _reviewManager ??= service.MakeClient();

    public bool IsFirstReviewAvailable(int LevelNo) =>
        Enabled && PlayerPrefs.GetInt("FirstReviewFlag", 0) == 0 && LevelNo == Remote.first_review_lv_no;

    public bool IsSecondRateUsFlow(int LevelNo)
    {
        int launched = PlayerPrefs.GetInt("NativeFlowLaunchedSession", 0);
        return Enabled && launched > 0 && Session >= launched + Remote.second_review_session_count
            && LevelNo >= Remote.second_review_lv_no && PlayerPrefs.GetInt("SecondReviewFlag", 0) == 0;
    }

    public bool IsReviewRewardPopupAvailable(int LevelNo)
    {
        if (!ScreenServices.Profile.isInternetAvailable()) return false;
        bool first = IsFirstReviewAvailable(LevelNo);
        if (!first && !IsSecondRateUsFlow(LevelNo)) return false;
        RequestReviewFlow();
        // each gift is given once in a player's life, even while a failed launch keeps its review due
        return !Rewards.WasPaid(GiftId(first));
    }

    /// <summary>The payment id of the first or the second review gift.</summary>
    public static string GiftId(bool first) => first ? "review-gift-1" : "review-gift-2";

    /// <summary>Whether the review gift of this level was granted: "collectedgift" holds whole entries ("7,").</summary>
    public static bool GiftCollectedFor(int level) =>
        PlayerPrefs.GetString(CollectedGiftKey, "").Split(',').Contains(level.ToString(CultureInfo.InvariantCulture));

    public void RequestReviewFlow()
    {
        if (PlayerPrefs.GetInt("SecondReviewFlag", 0) != 0) return;
        if (!ScreenServices.Profile.isInternetAvailable() || !Enabled)
        {
            isRequestSuccess = false;
            return;
        }
        InitializeReviewDemo();
        Log.Info("Initializing in-app review request flow");
        _reviewManager!.RequestReviewFlow((info, error) =>
        {
            if (error != ReviewErrorCode.NoError || info == null)
            {
                Log.Warn("In-app review request flow eRROR : " + error);
                isRequestSuccess = false;
                return;
            }
            isRequestSuccess = true;
            _playReviewInfo = info;
        });
    }

    public void LaunchReviewFlow()
    {
        if (!Enabled) return;
        InitializeReviewDemo();
        Tween.DelayedCall(0.1f, () =>
        {
            var info = _playReviewInfo;
            _playReviewInfo = null;
            isRequestSuccess = false;
            if (info == null) return;
            _reviewManager!.LaunchReviewFlow(info, error =>
            {
                if (error != ReviewErrorCode.NoError)
                {
                    Log.Warn("In-app review launch eRROR : " + error);
                    return;
                }
                PlayerPrefs.SetInt("NativeFlowLaunchedSession", Session);
                if (PlayerPrefs.GetInt("FirstReviewFlag", 0) == 1) PlayerPrefs.SetInt("SecondReviewFlag", 1);
                if (PlayerPrefs.GetInt("FirstReviewFlag", 0) == 0) PlayerPrefs.SetInt("FirstReviewFlag", 1);
                PlayerPrefs.Save();
            });
        });
    }

    /// <summary>Forgets a held token (a new game in tests).</summary>
    internal static void ResetForTests() => _playReviewInfo = null;
}
