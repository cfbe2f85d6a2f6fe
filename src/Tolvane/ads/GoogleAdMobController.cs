/*
 * InitAdmob starts the network, and on success LoadAds requests a banner, schedules a rewarded
 * video and starts the expiry ticker; the two interstitial kinds are requested through their own
 * methods. A full-screen load ends in OnLoadResult, which stores the handle, starts its countdown
 * and raises the hooks that listeners such as BannerAdListener attach to. The countdowns are
 * shared: loading sets them, showing stops them and TickOnce runs them down. Network, IsOnline and
 * AdsPersonalized begin as null and must be set before InitAdmob. After a spell offline,
 * ConnectionCheck repeats the start or the loading.
 */
using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Platform.Ads;

namespace Tolvane.Ads;

/// <summary>
/// The one component that talks to the ad network: starts it after consent, holds at most one banner, interstitial,
/// rewarded video and rewarded interstitial, replaces loaded adverts that waited too long, shows them when asked and
/// reports every step through hooks typed by <see cref="AdType"/>. Every result is handled on the main loop.
/// </summary>
public sealed class GoogleAdMobController : MonoBehaviour
{
    public static GoogleAdMobController? Instance { get; private set; }

    /// <summary>The network and the device's connection; set by the game wiring (tests set their own).</summary>
    public static IAdNetwork Network { get; set; } = null!;
    public static Func<bool> IsOnline { get; set; } = null!;
    /// <summary>Whether the player chose personalised adverts.</summary>
    public static Func<bool> AdsPersonalized { get; set; } = null!;

    public string _removeAdsPrefName = "removeAds";
    public string _GdprPrefName = "GDPRPopup";
    public int InterRefreshCountDown = 60, VideoRefreshCountDown = 60, RewardedInterstitialRefreshCountDown = 60;
    /// <summary>Seconds of one expiry pass.</summary>
    public float TickSeconds = 60f;

    // unit ids come from the settings and are never written to a log
    private string bannerUnit = "", interstitialUnit = "", rewardedUnit = "", rewardedInterstitialUnit = "";
    private bool sampleUnits;

    public IBannerView? bannerView;
    public IFullScreenAd? interstitialAd, rewardedAd, rewardedInterstitialAd;
    public bool IsInitialized, AdsBlockerDetected, VideoRequested;
    public int npaValue;
    /// <summary>
    /// Ticker passes left before the held advert is replaced; 0 means that no countdown is running.
    /// </summary>
    public int InterRefreshCountDown_Local, VideoRefreshCountDown_Local, RewardedInterstitialRefreshCountDown_Local;
    public AdResponseInfo? _reponseInfo_banner, _reponseInfo_interstitial, _reponseInfo_rewarded, _reponseInfo_rewardedInterstital;
    public AdLoadError? _loadAdError_banner, _loadAdError_interstitial, _loadAdError_rewarded, _loadAdError_rewardedInterstital;
    public bool isPauseCalled, mIsPaused, isInternetFlag;
    private bool initialising, tickerRunning;

    public event Action<AdType>? OnAdRequested, OnAdLoadedEvent, OnAdFailedToLoadEvent, OnAdOpeningEvent, OnAdFailedToShowEvent, OnAdClosedEvent;
    public event Action? OnAdMobInitializeStart, OnAdMobInitializeEnd;

    protected override void Awake()
    {
        if (EngineObject.IsAlive(Instance) && Instance != this) { Destroy(this); return; }
        Instance = this;
        var s = Settings.Current;
        bannerUnit = s.Get("ads", "bannerUnitId", "");
        interstitialUnit = s.Get("ads", "interstitialUnitId", "");
        rewardedUnit = s.Get("ads", "rewardedUnitId", "");
        rewardedInterstitialUnit = s.Get("ads", "rewardedInterstitialUnitId", "");
        sampleUnits = s.GetBool("ads", "sampleUnits", true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// A live id is used only when sampleUnits is off and the id is not empty. As the setting
    /// defaults to true, missing settings lead to the network's sample unit.
    /// </summary>
    private string Unit(AdType kind, string live) => sampleUnits || live.Length == 0 ? Network.SampleUnit(kind) : live;
    public bool isInternetAvailable() => IsOnline();
    public bool IsremoveAdsDone() => PlayerPrefs.GetInt(_removeAdsPrefName, 0) != 0;

    /// <summary>Passes a step to the main loop, where handles and flags change.</summary>
    private void Main(Action step) => Network.RunOnMainThread(() => { if (EngineObject.IsAlive(this)) step(); });

    // ---- start ----

    public void InitAdmob()
    {
        if (!isInternetAvailable() || initialising || IsInitialized) return;
        // Set before the call so that a second InitAdmob during a pending start returns at the
        // guard above.
        initialising = true;
        Network.SetRequestConfiguration(false);
        SetPersonalizeStatus();
        OnAdMobInitializeStart?.Invoke();
        // The result goes through Main, which moves it to the main loop and drops it if this
        // component has been destroyed meanwhile.
        Network.Initialize(() => Main(() =>
        {
            initialising = false;
            // A connection lost during the start leaves IsInitialized false with initialising
            // already cleared, so a later InitAdmob can try again.
            if (!isInternetAvailable()) return;
            IsInitialized = true;
            OnAdMobInitializeEnd?.Invoke();
            LoadAds();
        }));
    }

    /// <summary>
    /// The value goes out as the npa extra, where 1 asks for non-personalised adverts. It is read
    /// when a request is built, so a changed choice affects only adverts requested after this has
    /// run.
    /// </summary>
    public void SetPersonalizeStatus() => npaValue = AdsPersonalized() ? 0 : 1;

    public void LoadAds()
    {
        RequestBannerAd();
        // The guards of the request are tested when the delay ends, so a connection lost within
        // the 3 seconds means that no video is requested.
        Invoke(nameof(RequestAndLoadRewardedAd), 3f);
        // one expiry ticker for the run
        if (!tickerRunning) StartCoroutine(ExpiryTicker(), nameof(ExpiryTicker));
    }

    public AdRequest CreateAdRequest() => new(new Dictionary<string, string> { ["npa"] = npaValue.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    private bool CanRequest => isInternetAvailable() && IsInitialized && !AdsBlockerDetected;

    private void NoteError(AdLoadError? error)
    {
        // Nothing in this class clears the flag, so one such error ends further requests through
        // CanRequest and stops the ticker at its next pass. Adverts already held can still be
        // shown.
        if (error != null && error.Message.Contains("JavascriptEngine")) AdsBlockerDetected = true;
    }

    // ---- banner ----

    public void RequestBannerAd()
    {
        if (!CanRequest || IsremoveAdsDone()) return;
        DestroyBannerAd();
        var width = Screen.safeArea.width > 0 ? Screen.safeArea.width : Screen.width;
        // Pixels become density-independent units at 160 dpi to one: 1080 pixels at 480 dpi give
        // 1080 / 3 = 360. The cast drops any fraction.
        var view = Network.CreateBanner(Unit(AdType.BannerAd, bannerUnit), (int)(width / (Screen.dpi / 160f)));
        view.Loaded += () => Main(() =>
        {
            // A result from a view that has since been replaced or destroyed is ignored, so it
            // cannot overwrite the state of the current one.
            if (view != bannerView) return;
            _reponseInfo_banner = view.ResponseInfo;
            OnAdLoadedEvent?.Invoke(AdType.BannerAd);
        });
        view.LoadFailed += error => Main(() =>
        {
            if (view != bannerView) return;
            _loadAdError_banner = error;
            NoteError(error);
            OnAdFailedToLoadEvent?.Invoke(AdType.BannerAd);
        });
        view.Opened += () => Main(() => OnAdOpeningEvent?.Invoke(AdType.BannerAd));
        view.Closed += () => Main(() => OnAdClosedEvent?.Invoke(AdType.BannerAd));
        // Assigned before LoadAd so that this view's own result passes the test in the handlers.
        // The request hook also runs first, which lets BannerAdListener set RefreshFlag before the
        // load is reported.
        bannerView = view;
        OnAdRequested?.Invoke(AdType.BannerAd);
        view.LoadAd(CreateAdRequest());
    }

    public void ChangeStatusOfBannerAd(bool status)
    {
        if (bannerView == null) return;
        if (status) bannerView.Show(); else bannerView.Hide();
    }

    /// <summary>
    /// True from the moment of the request, before anything has loaded, and still true after a
    /// failed load.
    /// </summary>
    public bool IsBannerAdAvailable() => bannerView != null;

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    // ---- full-screen adverts ----

    public void RequestAndLoadInterstitialAd()
    {
        // An interstitial that can still be shown is kept. One that no longer can is destroyed
        // below and replaced.
        if (!CanRequest || IsremoveAdsDone() || isInterstitalLoaded()) return;
        DestroyInterstitialAd();
        OnAdRequested?.Invoke(AdType.InterstitialAd);
        Load(AdType.InterstitialAd, interstitialUnit);
    }

    public void RequestAndLoadRewardedAd()
    {
        // VideoRequested lets one video load run at a time; OnLoadResult clears it. Removal of ads
        // is not tested for either rewarded kind, unlike the banner and the interstitial.
        if (VideoRequested || !CanRequest) return;
        OnAdRequested?.Invoke(AdType.RewardedAd);
        VideoRequested = true;
        Load(AdType.RewardedAd, rewardedUnit);
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        if (!CanRequest) return;
        OnAdRequested?.Invoke(AdType.RewardedInterstitialAd);
        Load(AdType.RewardedInterstitialAd, rewardedInterstitialUnit);
    }

    private void Load(AdType kind, string live) =>
        Network.Load(kind, Unit(kind, live), CreateAdRequest(), (ad, error) => Main(() => OnLoadResult(kind, ad, error)));

    private void OnLoadResult(AdType kind, IFullScreenAd? ad, AdLoadError? error)
    {
        // Cleared for success and failure alike, and before the hooks run, so a hook may request
        // the next video straight away.
        if (kind == AdType.RewardedAd) VideoRequested = false;
        if (ad == null)
        {
            // The error is stored before the hook so that listeners can read it. A failure without
            // an error leaves the previous one in place.
            if (error != null)
            {
                switch (kind)
                {
                    case AdType.InterstitialAd: _loadAdError_interstitial = error; break;
                    case AdType.RewardedAd: _loadAdError_rewarded = error; break;
                    default: _loadAdError_rewardedInterstital = error; break;
                }
                NoteError(error);
            }
            OnAdFailedToLoadEvent?.Invoke(kind);
            return;
        }
        // Storing an advert starts its countdown. With the defaults, 60 passes of 60 seconds, an
        // advert that is not shown is replaced after about an hour.
        switch (kind)
        {
            case AdType.InterstitialAd:
                interstitialAd = ad; _reponseInfo_interstitial = ad.ResponseInfo; InterRefreshCountDown_Local = InterRefreshCountDown; break;
            case AdType.RewardedAd:
                rewardedAd = ad; _reponseInfo_rewarded = ad.ResponseInfo; VideoRefreshCountDown_Local = VideoRefreshCountDown; break;
            default:
                rewardedInterstitialAd = ad; _reponseInfo_rewardedInterstital = ad.ResponseInfo; RewardedInterstitialRefreshCountDown_Local = RewardedInterstitialRefreshCountDown; break;
        }
        ad.Opened += () => Main(() =>
        {
            if (kind == AdType.RewardedInterstitialAd) AudioListenerVolume(0);
            OnAdOpeningEvent?.Invoke(kind);
        });
        ad.Closed += () => Main(() =>
        {
            if (kind == AdType.RewardedInterstitialAd) AudioListenerVolume(1);
            OnAdClosedEvent?.Invoke(kind);
        });
        ad.FailedToShow += _ => Main(() =>
        {
            // For this kind only the sound is brought back; the failed-to-show hook is not raised.
            if (kind == AdType.RewardedInterstitialAd) { AudioListenerVolume(1); return; }
            OnAdFailedToShowEvent?.Invoke(kind);
        });
        OnAdLoadedEvent?.Invoke(kind);
    }

    /// <summary>
    /// Only zero or above zero matters: 0 passes false to the audio manager and 1 passes true.
    /// </summary>
    private static void AudioListenerVolume(float v) => Brambleworks.Controllers.AudioManager.StopSoundWhenPlayVideo(v > 0);

    public void DestroyInterstitialAd() { interstitialAd?.Destroy(); interstitialAd = null; }
    public void DestroyRewardedAd() { rewardedAd?.Destroy(); rewardedAd = null; }
    /// <summary>
    /// The old advert has to go first, because the request returns early while one that can be
    /// shown is held.
    /// </summary>
    public void RefreshOnInterstitialExpire() { DestroyInterstitialAd(); RequestAndLoadInterstitialAd(); }
    public void RefreshVideoOnExpire() { DestroyRewardedAd(); RequestAndLoadRewardedAd(); }
    public void RefreshRewardedInterstitialOnExpire()
    {
        rewardedInterstitialAd?.Destroy();
        rewardedInterstitialAd = null;
        RequestAndLoadRewardedInterstitialAd();
    }

    public bool isInterstitalLoaded() => interstitialAd != null && interstitialAd.CanShowAd() && !IsremoveAdsDone();
    /// <summary>
    /// A loaded video counts as unavailable while offline, the same test that ShowRewardedAd
    /// applies. The interstitial check above ignores the connection but turns false once ads are
    /// removed.
    /// </summary>
    public bool isRewardedAdAvailable() => isInternetAvailable() && rewardedAd != null && rewardedAd.CanShowAd();
    public bool IsRewardedInterstitialAvailable() => isInternetAvailable() && rewardedInterstitialAd != null && rewardedInterstitialAd.CanShowAd();

    public bool ShowInterstitialAd()
    {
        if (IsremoveAdsDone() || interstitialAd == null || !interstitialAd.CanShowAd()) return false;
        // Stops the countdown so that the ticker does not destroy the advert while it is on
        // screen.
        InterRefreshCountDown_Local = 0;
        interstitialAd.Show(null);
        return true;
    }

    /// <summary>
    /// Shows a rewarded video for a placement. A video that cannot show answers at once as failed, so the screen that
    /// asked is never left waiting.
    /// </summary>
    public void ShowRewardedAd(AdPlacement placement)
    {
        var listener = RewardedAdListener.Instance;
        if (listener != null) listener.currentAd = placement;
        // The house video steps in only when the device is online and the network has no video
        // ready. Offline, the request falls through to the failed answer below.
        if (listener != null && isInternetAvailable() && (rewardedAd == null || !rewardedAd.CanShowAd()) && RewardedAdListener.HouseVideoReady())
        {
            listener.ShowHouseVideo(placement);
            return;
        }
        if (!isInternetAvailable() || rewardedAd == null || !rewardedAd.CanShowAd())
        {
            listener?.AnswerUnshown(placement);
            return;
        }
        listener?.OnRewardedAdShow();
        // Reset before the show so that an earlier reward does not count for this video; only the
        // reward callback below sets it to true.
        if (listener != null) listener.iswatchedAdSuccesfully = false;
        var shown = rewardedAd;
        VideoRefreshCountDown_Local = 0;
        shown.Show(() => Main(() => { if (RewardedAdListener.Instance is { } l) l.iswatchedAdSuccesfully = true; }));
    }

    public void OpenAdInspector() => Network.OpenAdInspector();

    // ---- expiry ----

    private IEnumerator ExpiryTicker()
    {
        tickerRunning = true;
        while (true)
        {
            // Clearing tickerRunning lets a later LoadAds start the ticker again.
            if (AdsBlockerDetected) { tickerRunning = false; yield break; }
            TickOnce();
            yield return new WaitForSeconds(TickSeconds);
        }
    }

    /// <summary>One pass of the expiry ticker: each running countdown moves on; one that reaches 0 refreshes its advert.</summary>
    public void TickOnce()
    {
        // The first test keeps a stopped countdown at 0, and the refresh happens only on the step
        // from 1 to 0: 2 becomes 1 and nothing happens, then 1 becomes 0 and the advert is
        // replaced. It stays at 0 until the next successful load.
        if (InterRefreshCountDown_Local > 0 && --InterRefreshCountDown_Local == 0) RefreshOnInterstitialExpire();
        if (VideoRefreshCountDown_Local > 0 && --VideoRefreshCountDown_Local == 0) RefreshVideoOnExpire();
        if (RewardedInterstitialRefreshCountDown_Local > 0 && --RewardedInterstitialRefreshCountDown_Local == 0) RefreshRewardedInterstitialOnExpire();
    }

    public bool TickerRunning => tickerRunning;

    // ---- pause and the connection check ----

    protected override void OnApplicationPause(bool paused) => CallFromPause(paused);
    /// <summary>
    /// Lost focus counts as a pause, hence the negation. Pause and focus often report the same
    /// change, and CallFromPause drops the repeat.
    /// </summary>
    protected override void OnApplicationFocus(bool focused) => CallFromPause(!focused);

    public void CallFromPause(bool paused)
    {
        if (isPauseCalled == paused) return;
        isPauseCalled = paused;
        // Until this preference is 1 no check is started, though the pause state above is already
        // recorded.
        if (PlayerPrefs.GetInt(_GdprPrefName, 0) != 1) return;
        mIsPaused = paused;
        StopCoroutine(nameof(ConnectionCheck));
        StartCoroutine(ConnectionCheck(), nameof(ConnectionCheck));
    }

    /// <summary>
    /// Leaving while offline sets isInternetFlag. On return the check waits 3 seconds and, if the
    /// device is online, clears the flag and loads again. If it is still offline the flag stays set
    /// for the next return, and a new pause within the wait restarts the check.
    /// </summary>
    private IEnumerator ConnectionCheck()
    {
        if (mIsPaused && !isInternetAvailable())
        {
            isInternetFlag = true;
            yield break;
        }
        yield return new WaitForSeconds(3f);
        if (!mIsPaused && isInternetAvailable() && isInternetFlag)
        {
            isInternetFlag = false;
            // If the network never started, the whole start is run, which loads the adverts itself
            // once it succeeds.
            if (IsInitialized) LoadAds(); else InitAdmob();
        }
    }
}
