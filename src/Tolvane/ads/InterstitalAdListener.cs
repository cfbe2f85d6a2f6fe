/*
 * Works out at each level end whether a full-screen ad may appear, then follows that ad until it
 * closes. An offer enters at OnShowInterstitalAds, passes the removeAds preference, the level rule
 * and the attempt counter in ShowAd, and goes on to the ad controller only when an ad is loaded.
 * The controller's events come back to the On handlers, which clear the showing flags, and a close
 * starts the cool-down that holds back later unforced offers. The attempt counter is static, so
 * its state is shared by all callers, while the rules are rebuilt from the remote configuration
 * for each decision.
 */
using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Ads;

/// <summary>The remote values the interstitial policy reads, with their defaults.</summary>
public sealed record InterstitialRules
{
    public int CapSeconds { get; init; } = 180;
    public int FrequencyAttempt { get; init; } = 2;
    public int FirstReviewLevel { get; init; } = 7;
    public IReadOnlyList<int> ForcedLevels { get; init; } = new[] { 3, 5 };
    public int NativeReviewEnabled { get; init; } = 1;
    public int SecondReviewSessionCount { get; init; } = 35;
    public int SecondReviewLevel { get; init; } = 300;
    public int StopBeforeReview { get; init; } = 4;

    /// <summary>
    /// Without a remote configuration the defaults above apply. A non-empty level list wins over
    /// the comma-separated text, which is parsed only when the list is null or empty.
    /// </summary>
    public static InterstitialRules From(RemoteConfig? rc) => rc == null ? new() : new()
    {
        CapSeconds = rc.ab_ads_inter_cap_sec,
        FrequencyAttempt = rc.ads_frequency_attempt,
        FirstReviewLevel = rc.first_review_lv_no,
        ForcedLevels = rc.before_first_review_ads_lvls_list is { Count: > 0 } l ? l.ToArray() : Parse(rc.before_first_review_ads_lvls),
        NativeReviewEnabled = rc.nativereview_google_enabled,
        SecondReviewSessionCount = rc.second_review_session_count,
        SecondReviewLevel = rc.second_review_lv_no,
        StopBeforeReview = rc.lv_to_stop_ads_before_review,
    };

    /// <summary>
    /// Entries that are not whole numbers are dropped rather than failing the whole text: "3, x,5"
    /// gives 3 and 5, and null or empty text gives no forced levels.
    /// </summary>
    private static int[] Parse(string text) =>
        (text ?? "").Split(',').Select(p => int.TryParse(p.Trim(), out var n) ? n : (int?)null).OfType<int>().ToArray();

    /// <summary>
    /// Built anew on every read, so a changed remote value counts from the next decision; hold one
    /// copy where several values must agree.
    /// </summary>
    public static InterstitialRules Current => From(RemoteConfig.instance);
}

/// <summary>Level ends since the last interstitial, and the pass a new session arms.</summary>
public static class AdsAttemptCounter
{
    /// <summary>
    /// A pass stays armed until DoDisplayAd spends it, whatever the attempt count is.
    /// </summary>
    private static bool _DoShowAd;
    private static int _AttemptCount;
    /// <summary>
    /// Zero means no override, and the threshold then comes from the remote frequency.
    /// </summary>
    private static int _AttemptCountToShowAd;

    public static bool DoShowAd => _DoShowAd;
    public static int AttemptCount => _AttemptCount;
    public static int AttemptCountToShowAd => _AttemptCountToShowAd != 0 ? _AttemptCountToShowAd : InterstitialRules.Current.FrequencyAttempt;

    public static void SetAttemptCountToShowAd(int count) => _AttemptCountToShowAd = count;
    public static void IncreaseAttemptCount() => _AttemptCount++;
    public static void ResetAttemptCount() => _AttemptCount = 0;
    /// <summary>
    /// Lifts the count to the threshold so that the next DoDisplayAd succeeds; the level rule uses
    /// this for forced levels.
    /// </summary>
    public static void SetAttemptCountToShow() => _AttemptCount = AttemptCountToShowAd;

    /// <summary>A new session after the first arms one pass and starts the count again.</summary>
    public static void OnSessionUpdate(int currentSessionCount)
    {
        if (currentSessionCount <= 1) return;
        _DoShowAd = true;
        _AttemptCount = 0;
    }

    /// <summary>The attempt check: true once when enough level ends were counted or a pass was armed.</summary>
    public static bool DoDisplayAd()
    {
        // The count is only compared here, not reset. With a threshold of 2 and a count of 2, each
        // call returns true until ResetAttemptCount runs when an ad is shown.
        if (_AttemptCount >= AttemptCountToShowAd) _DoShowAd = true;
        if (!_DoShowAd) return false;
        // An armed pass is spent by asking, even if the caller then finds no ad to show.
        _DoShowAd = false;
        return true;
    }

    public static void ResetForTests()
    {
        _DoShowAd = false;
        _AttemptCount = 0;
        _AttemptCountToShowAd = 0;
    }
}

/// <summary>
/// Decides whether a level-end screen's offer shows an interstitial, keeps the cool-down between interstitials,
/// preloads one for the game screen and logs the interstitial analytics.
/// </summary>
public sealed class InterstitalAdListener : MonoBehaviour
{
    public static InterstitalAdListener? Instance { get; private set; }

    public bool ShowingInterestitialAds;
    public bool AdShowing;
    /// <summary>
    /// Seconds left in the cool-down, reloaded from the remote cap by StartCoolDown.
    /// </summary>
    public int InterCountDownTimer = 180;
    /// <summary>
    /// True while no cool-down runs; forced offers do not look at it.
    /// </summary>
    public bool ShowAdInInterval = true;

    /// <summary>Session count and the session the store's review was launched in, read from the preferences.</summary>
    public static Func<int> SessionCount = () => PlayerPrefs.GetInt("currentSessionCount", 0);
    public static Func<int> ReviewLaunchedSession = () => PlayerPrefs.GetInt("NativeFlowLaunchedSession", 0);
    /// <summary>
    /// Level 1 stands in while there is no profile, which keeps InReviewPause from matching under
    /// the default rules.
    /// </summary>
    public static Func<int> LastUnlockLevel = () => UserProfile.HasInstance ? UserProfile.Instance.LastUnlockLevel : 1;

    private static GoogleAdMobController? Wrapper => GoogleAdMobController.Instance;

    protected override void Awake()
    {
        // A second copy removes only its own component and leaves the registered one in place.
        if (EngineObject.IsAlive(Instance) && Instance != this) { Destroy(this); return; }
        Instance = this;
    }

    protected override void OnEnable()
    {
        // The handlers attach to the controller that exists at this moment, so it has to be there
        // before this component is enabled.
        if (Wrapper is not { } w) return;
        w.OnAdRequested += OnAdRequested;
        w.OnAdLoadedEvent += OnAdLoaded;
        w.OnAdFailedToLoadEvent += OnAdFailedToLoaded;
        w.OnAdOpeningEvent += OnAdOpening;
        w.OnAdClosedEvent += OnAdClosed;
        w.OnAdFailedToShowEvent += OnAdFailedToShow;
    }

    protected override void OnDisable()
    {
        if (Wrapper is not { } w) return;
        w.OnAdRequested -= OnAdRequested;
        w.OnAdLoadedEvent -= OnAdLoaded;
        w.OnAdFailedToLoadEvent -= OnAdFailedToLoaded;
        w.OnAdOpeningEvent -= OnAdOpening;
        w.OnAdClosedEvent -= OnAdClosed;
        w.OnAdFailedToShowEvent -= OnAdFailedToShow;
    }

    protected override void OnDestroy()
    {
        // Only the registered copy clears the reference; otherwise a destroyed duplicate would
        // unregister the live one.
        if (Instance == this) Instance = null;
    }

    public void OnShowInterstitalAds(Ads_Location location, int level)
    {
        if (ShowAd(location, level) && Wrapper is { } w && w.isInterstitalLoaded())
        {
            // The flags and the count are set before the show call, so a close or failure event
            // raised during that call still finds them set and can clear them.
            ShowingInterestitialAds = true;
            AdsLog.Event("ads_inter_show");
            AdsLog.Crash("admob_interstitial_show");
            AdsAttemptCounter.ResetAttemptCount();
            AdShowing = true;
            w.ShowInterstitialAd();
        }
        if (AdsLog.MemoryShort()) { AdsLog.Crash("admob_interstitial_show_low_memory"); AdsLog.Event("admob_interstitial_show_low_memory"); }
    }

    /// <summary>The decision for one offer.</summary>
    public bool ShowAd(Ads_Location location, int level)
    {
        var w = Wrapper;
        // With ads removed, an ad that was already loaded is dropped as well, and neither the
        // level rule nor the counter is touched.
        if (PlayerPrefs.GetInt("removeAds", 0) != 0)
        {
            w?.DestroyInterstitialAd();
            return false;
        }
        int rule = DoShowAd(location, level, InterstitialRules.Current);
        // Leaving before the attempt check keeps an armed pass for a later offer that the level
        // rule allows.
        if (rule == 0) return false;
        bool attempt = AdsAttemptCounter.DoDisplayAd();
        // A forced level ignores the cool-down but still needs a loaded ad. For example, with
        // threshold 2, count 2 and the cool-down running, an ordinary offer logs a skip and the
        // count stays at 2, so the next offer after the cool-down can show.
        bool show = w != null && w.isInterstitalLoaded() && ((attempt && ShowAdInInterval) || rule == 2);
        if (!show && attempt) AdsLog.Event("total_ads_level_skip");
        return show;
    }

    /// <summary>The level rule: 0 no, 1 may show, 2 forced.</summary>
    public static int DoShowAd(Ads_Location location, int level, InterstitialRules rules)
    {
        // With the defaults, levels 3 and 5 are forced, the other levels up to 7 show nothing, and
        // level 8 is the first ordinary one. Level -1 marks an offer without a level number and
        // skips this branch.
        if (level != -1 && level <= rules.FirstReviewLevel)
        {
            if (!rules.ForcedLevels.Contains(level)) return 0;
            // The answer has side effects: it fills the shared counter and logs, so asking twice
            // for one offer logs twice.
            AdsAttemptCounter.SetAttemptCountToShow();
            AdsLog.Event("total_ads_level_fix");
            return 2;
        }
        AdsLog.Event("total_ads_level_attempt");
        // Offers without a level number are decided by location alone and are not held back by the
        // review pause.
        if (level == -1) return location is Ads_Location.MultiplayerLevelComplete or Ads_Location.DailyChallangeLevelComplete ? 1 : 0;
        return InReviewPause(rules) ? 0 : 1;
    }

    /// <summary>The levels just before the second review, in sessions long enough after the first.</summary>
    public static bool InReviewPause(InterstitialRules rules)
    {
        int launched = ReviewLaunchedSession();
        if (rules.NativeReviewEnabled != 1 || launched <= 0) return false;
        // With a review launched in session 10 and the default 35, the pause can begin in session
        // 45.
        if (SessionCount() < launched + rules.SecondReviewSessionCount) return false;
        // The last unlocked level minus one is compared. With the defaults 300 and 4 the pause
        // covers 296 to 299, that is, last unlocked levels 297 to 300.
        int level = LastUnlockLevel() - 1;
        return level >= rules.SecondReviewLevel - rules.StopBeforeReview && level < rules.SecondReviewLevel;
    }

    /// <summary>The game screen's preload, 1 s after a level loads.</summary>
    public void CheckAndLoadInterstitalAds()
    {
        // No request goes out before the controller is initialised, while an ad is already loaded,
        // or while one is on screen.
        if (Wrapper is { IsInitialized: true } w && !w.isInterstitalLoaded() && !AdShowing) w.RequestAndLoadInterstitialAd();
    }

    /// <summary>Whether the game screen preloads for this level: a forced level, or any past the forced ones.</summary>
    public static bool PreloadsAt(int lastUnlockLevel, InterstitialRules rules) =>
        rules.ForcedLevels.Contains(lastUnlockLevel) || (rules.ForcedLevels.Count > 0 && lastUnlockLevel > rules.ForcedLevels.Max());

    public bool IsAdAvailable(int _) => Wrapper?.isInterstitalLoaded() ?? false;

    public void OnAdRequested(AdType kind)
    {
        if (kind != AdType.InterstitialAd) return;
        AdsLog.Event("ads_inter_request");
        if (AdsLog.MemoryShort()) { AdsLog.Crash("admob_interstitial_request_low_memory"); AdsLog.Event("admob_interstitial_request_low_memory"); }
    }

    public void OnAdLoaded(AdType kind)
    {
        if (kind != AdType.InterstitialAd) return;
        AdShowing = false;
        if (Wrapper?._reponseInfo_interstitial is { } info)
        {
            AdsLog.Crash("admob_interstitial_load");
            // The two keys are written as a pair, and only when both values are non-empty.
            if (info.ResponseId.Length > 0 && info.MediationAdapterClassName.Length > 0)
            {
                AdsLog.Key("interstitial_ad_response_id", info.ResponseId);
                AdsLog.Key("interstitial_ad_adapter", info.MediationAdapterClassName);
            }
        }
        AdsLog.Event("ads_inter_loaded");
    }

    public void OnAdFailedToLoaded(AdType kind)
    {
        if (kind != AdType.InterstitialAd) return;
        if (OrientationDetector.HasInstance) OrientationDetector.Instance.UnlockOrientation(true);
        AdsLog.Event("ads_inter_fail");
        AdShowing = false;
        AdsLog.FailInfo("adfailinfo_interstitial", Wrapper?._loadAdError_interstitial);
    }

    public void OnAdOpening(AdType kind)
    {
        if (kind != AdType.InterstitialAd) return;
        AdsLog.Crash("admob_interstitial_open");
        AdsLog.Event("ads_inter_open");
    }

    public void OnAdClosed(AdType kind)
    {
        if (kind != AdType.InterstitialAd) return;
        ShowingInterestitialAds = false;
        // The orientation is released 0.2 s after the close instead of inside the close event.
        Invoke(nameof(UnlockOrientation), 0.2f);
        AdShowing = false;
        AdsLog.Event("ads_inter_close");
        AdsLog.Crash("admob_interstitial_close");
        // The cool-down is counted from the close, so the time the ad was on screen does not
        // shorten it.
        StartCoolDown();
    }

    private void UnlockOrientation()
    {
        if (OrientationDetector.HasInstance) OrientationDetector.Instance.UnlockOrientation(true);
    }

    /// <summary>
    /// A failed show starts no cool-down, yet the attempt count was already reset when the show was
    /// tried, so the counting begins again.
    /// </summary>
    public void OnAdFailedToShow(AdType kind)
    {
        if (kind != AdType.InterstitialAd) return;
        ShowingInterestitialAds = false;
        AdShowing = false;
        AdsLog.Crash("admob_inter_failtoshow");
    }

    public void StartCoolDown()
    {
        ShowAdInInterval = false;
        InterCountDownTimer = InterstitialRules.Current.CapSeconds;
        // A countdown still running is stopped first; two repeating calls would take off two
        // seconds per second.
        CancelInvoke(nameof(CountDown));
        InvokeRepeating(nameof(CountDown), 1f, 1f);
    }

    private void CountDown()
    {
        InterCountDownTimer--;
        // A cap of 180 reopens the interval on the 180th tick; a cap of zero or less reopens it on
        // the first, after one second.
        if (InterCountDownTimer > 0) return;
        ShowAdInInterval = true;
        CancelInvoke(nameof(CountDown));
    }
}
