using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Profile;

namespace Tolvane.Ads;

/// <summary>
/// Routes the result of a rewarded video back to the screens: raises <see cref="OnAdVideoCompleted"/> or
/// <see cref="OnAdVideoFailed"/> with the placement that asked, exactly once per video shown, and requests the next.
/// </summary>
public sealed class RewardedAdListener : MonoBehaviour
{
    public static RewardedAdListener? Instance { get; private set; }

    public AdPlacement currentAd = AdPlacement.Other;
    public bool iswatchedAdSuccesfully;
    public bool videoWatchedForThisLevel;
    /// <summary>The top window when the video was asked for: the screen that asked.</summary>
    public GameObject? currentAsker;
    /// <summary>A shown video whose result is still to be told.</summary>
    private bool awaitingResult;

    public static event Action<AdPlacement>? OnAdVideoCompleted;
    public static event Action<AdPlacement>? OnAdVideoFailed;
    /// <summary>Passes every result on to the screens' own channels (set once by the game wiring).</summary>
    public static Action<AdPlacement, bool>? Relay { get; set; }

    private static void Raise(AdPlacement placement, bool completed)
    {
        if (completed) OnAdVideoCompleted?.Invoke(placement);
        else OnAdVideoFailed?.Invoke(placement);
        Relay?.Invoke(placement, completed);
    }

    private static GoogleAdMobController? Wrapper => GoogleAdMobController.Instance;

    protected override void Awake()
    {
        if (EngineObject.IsAlive(Instance) && Instance != this) { Destroy(this); return; }
        Instance = this;
    }

    protected override void OnEnable()
    {
        StaticVideoAdsController.OnAdVideoCompleted += OnHouseVideoCompleted;
        StaticVideoAdsController.OnAdVideoFailed += OnHouseVideoFailed;
        if (Wrapper is not { } w) return;
        w.OnAdRequested += OnAdRequested;
        w.OnAdLoadedEvent += OnAdLoaded;
        w.OnAdFailedToLoadEvent += OnAdFailedToLoaded;
        w.OnAdClosedEvent += OnAdClosed;
        w.OnAdFailedToShowEvent += OnAdFailedToShow;
    }

    protected override void OnDisable()
    {
        StaticVideoAdsController.OnAdVideoCompleted -= OnHouseVideoCompleted;
        StaticVideoAdsController.OnAdVideoFailed -= OnHouseVideoFailed;
        if (Wrapper is not { } w) return;
        w.OnAdRequested -= OnAdRequested;
        w.OnAdLoadedEvent -= OnAdLoaded;
        w.OnAdFailedToLoadEvent -= OnAdFailedToLoaded;
        w.OnAdClosedEvent -= OnAdClosed;
        w.OnAdFailedToShowEvent -= OnAdFailedToShow;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static void ResetEventsForTests()
    {
        OnAdVideoCompleted = null;
        OnAdVideoFailed = null;
    }

    /// <summary>Online, and the wrapper started with a video that can show, or a house video can show.</summary>
    public bool IsAdAvailable() => UserProfileOnline() && (Wrapper is { IsInitialized: true } w && w.isRewardedAdAvailable() || HouseVideoReady());

    /// <summary>With the setting ads:houseVideos, the maker's own videos serve the rewarded videos.</summary>
    public static bool HouseVideoReady() => StaticVideoAdsController.Enabled && StaticVideoAdsController.Instance is { } h && h.isVideoAviableToShow();

    /// <summary>A house video asked for: it plays, and its result reaches the asker once.</summary>
    public void ShowHouseVideo(AdPlacement placement)
    {
        currentAd = placement;
        OnRewardedAdShow();
        StaticVideoAdsController.Instance!.showRewardVideoForWSA();
    }

    private void OnHouseVideoCompleted(AdPlacement placement)
    {
        if (!awaitingResult) return;
        awaitingResult = false;
        Raise(placement, true);
        if (UserProfile.HasInstance) { UserProfile.Instance.UpdateTotalAdsSeen(false); UserProfile.Instance.UpdateTotalAdsSeenFirebase(false, (int)placement); }
        AdsLog.Event("ads_video_rewarded");
    }

    private void OnHouseVideoFailed(AdPlacement placement)
    {
        if (!awaitingResult) return;
        awaitingResult = false;
        Raise(placement, false);
        AdsLog.Event("ads_video_cancel");
    }

    private static bool UserProfileOnline() => ProfileServices.IsNetworkReachable();

    public void OnRewardedAdShow()
    {
        videoWatchedForThisLevel = true;
        awaitingResult = true;
        currentAsker = StackManager.Instance.PeekScreen();
        AdsLog.Event("ads_video_show");
        if (AdsLog.MemoryShort()) { AdsLog.Crash("admob_video_show_low_memory"); AdsLog.Event("admob_video_show_low_memory"); }
    }

    /// <summary>A video asked for that could not show: the asker hears a failure at once.</summary>
    public void AnswerUnshown(AdPlacement placement)
    {
        Log.Info($"Ads : no rewarded video could show for placement {placement}");
        Raise(placement, false);
    }

    public void OnAdRequested(AdType kind)
    {
        if (kind != AdType.RewardedAd) return;
        AdsLog.Event("ads_video_request");
        if (AdsLog.MemoryShort()) { AdsLog.Crash("admob_video_request_low_memory"); AdsLog.Event("admob_video_request_low_memory"); }
    }

    public void OnAdLoaded(AdType kind)
    {
        if (kind != AdType.RewardedAd) return;
        if (Wrapper?._reponseInfo_rewarded is { } info && info.ResponseId.Length > 0 && info.MediationAdapterClassName.Length > 0)
        {
            AdsLog.Key("video_ad_response_id", info.ResponseId);
            AdsLog.Key("video_ad_adapter", info.MediationAdapterClassName);
        }
        AdsLog.Event("ads_video_loaded");
    }

    public void OnAdFailedToLoaded(AdType kind)
    {
        if (kind != AdType.RewardedAd) return;
        var e = Wrapper?._loadAdError_rewarded;
        if (e != null && e.Message.Length > 0 && e.Domain.Length > 0)
        {
            AdsLog.Event("ads_video_failtoload");
            AdsLog.FailInfo("adfailinfo_video", e);
        }
    }

    public void OnAdClosed(AdType kind)
    {
        if (kind == AdType.RewardedAd && awaitingResult)
        {
            awaitingResult = false;
            if (iswatchedAdSuccesfully)
            {
                Raise(currentAd, true);
                if (UserProfile.HasInstance)
                {
                    UserProfile.Instance.UpdateTotalAdsSeen(false);
                    UserProfile.Instance.UpdateTotalAdsSeenFirebase(false, (int)currentAd);
                }
                AdsLog.Event("ads_video_rewarded");
            }
            else
            {
                Raise(currentAd, false);
                AdsLog.Event("ads_video_cancel");
            }
            Invoke(nameof(RequestNext), 1f);
        }
        iswatchedAdSuccesfully = false;
    }

    private void RequestNext() => Wrapper?.RequestAndLoadRewardedAd();

    /// <summary>A video that failed to show: the asker hears a failure, so it resumes.</summary>
    public void OnAdFailedToShow(AdType kind)
    {
        if (kind != AdType.RewardedAd) return;
        AdsLog.Event("ads_init_failtoshow");
        if (!awaitingResult) return;
        awaitingResult = false;
        Raise(currentAd, false);
    }
}
