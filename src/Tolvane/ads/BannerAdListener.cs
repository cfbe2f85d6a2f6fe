/*
 * Two triggers, a change of the window stack and a banner that finishes loading, restart the
 * Decide coroutine with a screen name. Decide hands that name to Judge together with the state of
 * the device, the connection, the purchase and the banner, then carries out the answer through
 * ShowBannerAd, HideBanner or ShowHouseAdStrip. The banner view belongs to GoogleAdMobController,
 * which this component drives through Wrapper while keeping its own flags. The wrapper's Awake has
 * to run before OnEnable here, because that is where the ad hooks are attached.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Ads;

/// <summary>
/// After every change of the window stack decides whether the bottom banner shows, whether a house-ad strip takes its
/// place, or whether nothing shows; keeps the banner's backdrop in step, tells the game screen and the main menu,
/// applies the removal of ads and logs the banner analytics.
/// </summary>
public sealed class BannerAdListener : MonoBehaviour
{
    public static BannerAdListener? Instance { get; private set; }

    public GameObject? BannerBG;
    public GameObject? HouseAds;
    public bool isBannerDownloaded, isBannerShowing, isHouseAdShowing, RefreshFlag;
    public string localScreenName = "";
    public bool localIsSpawn = true;

    /// <summary>
    /// Names must match the window stack's names exactly, case included. An entry keeps away the
    /// house-ad strip as well as the banner, unless the long-device list lifts it.
    /// </summary>
    public List<string> screensForHideAd = new()
    {
        "PowerPurchasePopup", "GDPRPopup", "CoinShopPopup", "SpeedTimerRoundPopup", "SettingsPopup", "RemoveAdsPopup", "CustomizationHelp",
        "HelpMultiplayer", "HelpPopup", "HelpTapToSelect", "HintHelp", "customizeHelp", "WinnerScreen", "opponentFindScreen", "MoreGamesMainMenu",
        "AchievementScreen", "ClassicInfoPopup", "IntermediateInfoPopup", "ExpertInfoPopup", "MultiplayerInfoPopup", "CustomizeShopPopup",
        "RateUsPopup", "LikeTheGame", "RateUsStarPopup", "LoveOurGame", "PowerShopPopup", "RoundScreenPopup", "PersonalizeOfferAccept",
        "PersonalizeDeleteNotice", "PersonalizeOfferOff", "PersonalizeOfferOn", "ComboHelp", "PersonalizeDataDeleteRequest", "PersonalizeDataDeleteInfo",
    };

    /// <summary>
    /// An entry counts only on a long device and only for a name that is also in screensForHideAd.
    /// It lifts the hiding and no more: the screen still has to pass the other tests in Judge.
    /// </summary>
    public List<string> ScreenToShowForLongDevice = new()
    {
        "PowerPurchasePopup", "SpeedTimerRoundPopup", "SettingsPopup", "RemoveAdsPopup", "CustomizationHelp", "HelpPopup", "HelpTapToSelect",
        "HintHelp", "customizeHelp", "MoreGamesOfflineFinal", "AchievementScreen", "ClassicInfoPopup", "IntermediateInfoPopup", "ExpertInfoPopup",
        "MultiplayerInfoPopup", "PowerShopPopup", "RoundScreenPopup", "PersonalizeOfferOff", "PersonalizeOfferOn",
    };

    public List<string> screensForHouseAd = new() { "LevelCompletedPopup", "LevelFailedPopup", "RescueTimePopup" };

    /// <summary>True when the banner becomes visible, false whenever it is hidden.</summary>
    public static event Action<bool>? OnAdBannerShowing;

    /// <summary>The house-ad catalogue is ready, and the strip it makes under a window.</summary>
    public static Func<bool> IsSpotAdAvailable { get; set; } = () => false;
    /// <summary>
    /// The default makes nothing, so a house-ad choice leaves the bottom empty until a real
    /// delegate is set.
    /// </summary>
    public static Func<GameObject, GameObject?> SpawnHouseAdStrip { get; set; } = _ => null;

    private static GoogleAdMobController? Wrapper => GoogleAdMobController.Instance;
    private static bool Online => ProfileServices.IsNetworkReachable();
    public static bool LongDevice => OrientationDetector.HasInstance && OrientationDetector.Instance.isShowBannerLongDevice;

    protected override void Awake()
    {
        // A second copy removes itself. Instance stays with the first, and the test in OnDestroy
        // keeps the copy from clearing it.
        if (EngineObject.IsAlive(Instance) && Instance != this) { Destroy(this); return; }
        Instance = this;
    }

    protected override void OnEnable()
    {
        StackManager.OnScreenStatusChangedEvent += OnScreenChangedEvent;
        if (Wrapper is not { } w) return;
        w.OnAdRequested += OnAdRequested;
        w.OnAdLoadedEvent += OnAdLoaded;
        w.OnAdFailedToLoadEvent += OnAdFailedToLoaded;
        w.OnAdOpeningEvent += OnAdOpening;
    }

    protected override void OnDisable()
    {
        StackManager.OnScreenStatusChangedEvent -= OnScreenChangedEvent;
        if (Wrapper is not { } w) return;
        w.OnAdRequested -= OnAdRequested;
        w.OnAdLoadedEvent -= OnAdLoaded;
        w.OnAdFailedToLoadEvent -= OnAdFailedToLoaded;
        w.OnAdOpeningEvent -= OnAdOpening;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Tells the listeners, and the main menu while it shows, to move their layouts.</summary>
    private static void RaiseBannerShowing(bool showing)
    {
        OnAdBannerShowing?.Invoke(showing);
        if (Screens.MainMenu.Instance is { } menu && menu.gameObject.activeInHierarchy) menu.OnBannerAdsShowing(showing);
    }

    public static void ResetEventsForTests() => OnAdBannerShowing = null;

    public bool IsremoveAdsDone() => PlayerPrefs.GetInt(Shop.BannerAdListener.Key, 0) != 0;

    /// <summary>What the main menu's layout asks: a banner, or a strip, is there to make room for.</summary>
    public bool BannerReady() => (isBannerShowing || (Wrapper?.IsBannerAdAvailable() ?? false)) && (isBannerDownloaded || isHouseAdShowing);

    // ---- the decision ----

    public void OnScreenChangedEvent(bool isSpawn, string screenName)
    {
        // Until the network has started, window changes are dropped. The first loaded banner makes
        // up for this by judging whatever window is then on top.
        if (Wrapper is not { IsInitialized: true }) return;
        localScreenName = screenName;
        localIsSpawn = isSpawn;
        // The coroutine runs under its own name so that it can be stopped by it. A newer change
        // cancels a decision still in its half-second wait, which would otherwise act for an
        // outdated window.
        StopCoroutine(nameof(Decide));
        StartCoroutine(Decide(), nameof(Decide));
    }

    /// <summary>Which of the three the rules give for a screen: hide, banner, or house-ad strip.</summary>
    public enum Choice { Hide, Banner, HouseAd }

    /// <summary>
    /// The first matching test wins. LevelFailedPopup gives Banner when online with a view held,
    /// HouseAd when offline or without a view, and Hide once ads are removed. SettingsPopup gives
    /// Hide on an ordinary device; on a long one it gives Banner if online with a view held, and
    /// Hide otherwise, as it is not a house-ad screen. A held banner means that the view exists,
    /// even if it is still loading.
    /// </summary>
    public Choice Judge(string screen, bool longDevice, bool online, bool removed, bool bannerHeld)
    {
        if (screensForHideAd.Contains(screen) && !(longDevice && ScreenToShowForLongDevice.Contains(screen))) return Choice.Hide;
        if (!removed && online && bannerHeld) return Choice.Banner;
        if (!removed && screensForHouseAd.Contains(screen)) return Choice.HouseAd;
        return Choice.Hide;
    }

    private IEnumerator Decide()
    {
        HouseAds?.SetActive(false);
        // An empty name ends the pass with just the strip switched off; the banner and its
        // backdrop stay as they were.
        if (string.IsNullOrEmpty(localScreenName)) yield break;
        // After a close the reported name is passed over and the window now on top of the stack is
        // judged.
        string screen = localIsSpawn ? localScreenName : StackManager.Instance.PeekScreenName();
        localScreenName = "";
        HouseAds?.SetActive(false);
        BannerBG?.SetActive(false);
        isHouseAdShowing = false;
        var game = Play.Gameplay.Instance;
        switch (Judge(screen, LongDevice, Online, IsremoveAdsDone(), Wrapper?.IsBannerAdAvailable() ?? false))
        {
            case Choice.Hide:
                HideBanner();
                // This call is for screens outside the hide list, such as one where ads are
                // removed or no banner is held.
                if (!screensForHideAd.Contains(screen)) game?.HideAd();
                break;
            case Choice.Banner:
                // Things may change during the wait, so ShowBannerAd tests removal, connection and
                // view again, and the game screen is looked up afresh.
                yield return new WaitForSeconds(0.5f);
                ShowBannerAd();
                isHouseAdShowing = false;
                game = Play.Gameplay.Instance;
                if (game != null)
                {
                    // With the help flag set, the banner just shown is hidden again, yet the game
                    // screen still adjusts its layout.
                    if (game.isHelpAvailable) HideBanner();
                    game.AdjustAfterShowAd();
                }
                else if (Screens.MainMenu.Instance is { isCustomizeHelpAvailable: true }) HideBanner();
                break;
            case Choice.HouseAd:
                // The banner goes at once and the strip comes after the wait, so the two do not
                // overlap.
                HideBanner();
                isHouseAdShowing = true;
                yield return new WaitForSeconds(0.5f);
                RaiseBannerShowing(false);
                ShowHouseAdStrip();
                game = Play.Gameplay.Instance;
                if (game != null)
                {
                    if (game.isHelpAvailable) HouseAds?.SetActive(false);
                    game.AdjustAfterShowAd();
                }
                else if (Screens.MainMenu.Instance is { isCustomizeHelpAvailable: true }) HouseAds?.SetActive(false);
                break;
        }
    }

    private void ShowHouseAdStrip()
    {
        // A live strip is reused where it is. A destroyed one counts as missing, and a new one
        // needs both a ready catalogue and a window on the stack to hold it.
        if (EngineObject.IsAlive(HouseAds)) { HouseAds!.SetActive(true); return; }
        if (!IsSpotAdAvailable() || StackManager.Instance.PeekScreen() is not { } top) return;
        HouseAds = SpawnHouseAdStrip(top);
        HouseAds?.SetActive(true);
    }

    public void ShowBannerAd()
    {
        if (IsremoveAdsDone() || !Online || Wrapper is not { } w || !w.IsBannerAdAvailable()) return;
        HouseAds?.SetActive(false);
        Backdrop().SetActive(true);
        w.ChangeStatusOfBannerAd(true);
        isBannerShowing = true;
        RaiseBannerShowing(true);
        // When this popup sets its flag, the banner is taken back within the same call: listeners
        // hear true, then false, and the banner ends up hidden.
        if (Screens.LevelCompletedPopup.Instance is { IsOtherModeBannerToShow: true })
        {
            BannerBG?.SetActive(false);
            w.ChangeStatusOfBannerAd(false);
            isBannerShowing = false;
            RaiseBannerShowing(false);
        }
    }

    /// <summary>
    /// False is raised even if nothing was showing, so listeners must accept repeats. The view is
    /// hidden but kept, and can be shown again without a new request.
    /// </summary>
    public void HideBanner()
    {
        BannerBG?.SetActive(false);
        isBannerShowing = false;
        Wrapper?.ChangeStatusOfBannerAd(false);
        RaiseBannerShowing(false);
    }

    public void HideBannerAndHouseAd()
    {
        HouseAds?.SetActive(false);
        HideBanner();
    }

    /// <summary>Ads removed: the flag, the bonus coins when bought, and the banner gone for good.</summary>
    public void callRemoveAds(bool purchased)
    {
        // The key is stored first so that Judge and ShowBannerAd refuse the banner from here on.
        // Hiding comes before destroying because ChangeStatusOfBannerAd does nothing once the
        // handle is null.
        PlayerPrefs.SetInt(Shop.BannerAdListener.Key, 1);
        if (purchased) Shop.BannerAdListener.PayBonus();
        HideBanner();
        Wrapper?.ChangeStatusOfBannerAd(false);
        Wrapper?.DestroyBannerAd();
    }

    /// <summary>The dark strip behind the banner, made on first use under the advert layer.</summary>
    private GameObject Backdrop()
    {
        if (EngineObject.IsAlive(BannerBG)) return BannerBG!;
        var bg = new GameObject("BannerBG") { Components = { new Image(new Engine.Rendering.Color(0.1f, 0.12f, 0.14f, 1f)) { raycastTarget = false } } };
        var layer = bg.AddComponent<Canvas>();
        layer.overrideSorting = true;
        layer.sortingOrder = 55;
        if (StackManager.Instance.UICanvas is { } canvas) bg.SetParent(canvas); else World.Current.Add(bg);
        // Both anchors lie on the bottom edge and span its width, so the offsets alone set the
        // height, from 0 to BannerHeight.
        bg.transform.anchorMin = new Vector2(0, 0);
        bg.transform.anchorMax = new Vector2(1, 0);
        bg.transform.offsetMin = Vector2.Zero;
        bg.transform.offsetMax = new Vector2(0, Platform.Ads.AdOverlay.BannerHeight);
        BannerBG = bg;
        return bg;
    }

    // ---- hooks ----

    public void OnAdRequested(AdType kind)
    {
        if (kind != AdType.BannerAd) return;
        RefreshFlag = true;
        AdsLog.Event("ads_banner_request");
    }

    public void OnAdLoaded(AdType kind)
    {
        if (kind != AdType.BannerAd) return;
        isBannerDownloaded = true;
        // A network may display a banner as soon as it loads, so one that is not meant to show is
        // hidden here; the decision restarted below brings it up if the screen allows.
        if (isBannerShowing) RaiseBannerShowing(true);
        else HideBanner();
        localScreenName = StackManager.Instance.PeekScreenName();
        // Treated as a spawn so that Decide uses the name just read from the stack.
        localIsSpawn = true;
        StopCoroutine(nameof(Decide));
        StartCoroutine(Decide(), nameof(Decide));
        if (Wrapper?._reponseInfo_banner is { ResponseId.Length: > 0 } info) AdsLog.Key("banner_ad_response_id", info.ResponseId);
        // Only the first load after a request counts as loaded: a request followed by two loads
        // logs ads_banner_loaded, then ads_banner_refresh. A failure leaves the flag set, so a
        // later success still logs as loaded.
        if (RefreshFlag) { RefreshFlag = false; AdsLog.Event("ads_banner_loaded"); }
        else AdsLog.Event("ads_banner_refresh");
    }

    public void OnAdFailedToLoaded(AdType kind)
    {
        if (kind != AdType.BannerAd) return;
        BannerBG?.SetActive(false);
        isBannerDownloaded = false;
        Wrapper?.ChangeStatusOfBannerAd(false);
        // The wrapper stores the error before it raises this hook, so the one read here belongs to
        // this failure when the network supplied one.
        if (Wrapper?._loadAdError_banner is { } e)
        {
            AdsLog.Event("ads_banner_failtoload");
            AdsLog.FailInfo("adfailinfo_banner", e);
        }
    }

    public void OnAdOpening(AdType kind)
    {
        if (kind == AdType.BannerAd) AdsLog.Event("ads_banner_open");
    }
}
