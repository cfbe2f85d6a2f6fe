using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Screens;

public enum BannerAdType { SquareBanner = 0, VerticalBanner = 1, HorizontalBanner = 2 }
public enum MyVerticalAlignment { TOP = 0, CENTER = 1, BOTTOM = 2 }
public enum MyHorizontalAlignment { LEFT = 0, CENTER = 1, RIGHT = 2 }

/// <summary>One title of the built-in rotating banner.</summary>
public sealed class BannerAdDetails
{
    public string gameName = "", AndroidUrl = "", windowsUrl = "", IosUrl = "";
    public int setPriority = 1;
    public bool IsEnableForAd = true;
    public Texture2D? squareBannerImages, verticalBannerImages, horizontalBannerImages;
    public BannerAdButtonDetails buttonProperties = new();

    public Texture2D? Picture(BannerAdType shape) => shape switch
    {
        BannerAdType.SquareBanner => squareBannerImages,
        BannerAdType.VerticalBanner => verticalBannerImages,
        _ => horizontalBannerImages,
    };
}

/// <summary>
/// A rotating banner of the maker's other titles from a built-in list, with a play button to the title's store page
/// and a remove-ads button. A new title cross-fades in over the old one while the play button shrinks away and grows
/// back in the new title's style. Nothing in the game turns it on (<see cref="EnableStaticSpotAds"/>); its aspect
/// check and orientation handling run while it exists.
/// </summary>
public sealed partial class StaticBannerAdsController : MonoBehaviour
{
    public static StaticBannerAdsController? Instance { get; private set; }

    /// <summary>Raised when a banner is shown: alignments, shape, position and scale for the panel.</summary>
    public static event Action<MyVerticalAlignment, MyHorizontalAlignment, BannerAdType, Vector2, Vector3>? OnBannerPositionChange;
    /// <summary>Raised when the play button is to take a title's style for a shape.</summary>
    public static event Action<BannerAdDetails, BannerAdType>? OnButtonPositionChange;

    public float RefreshInterval = 4f;
    public bool IsRefreshOnLoad;
    public List<BannerAdDetails> _lstBannerAdsData = new();
    public GameObject MainContent = null!, AdViewPanel = null!, BannerAdsObject = null!, BannerAdsObjectDummy = null!, btnPlay = null!;
    public BannerAdDetails? currentDisplayedBannerAd, newAds;
    public BannerAdType currentAdType;
    public Texture2D? currentAdSprite;
    public int currentIndex;
    public bool isCurrentlyShowAds, isFromShowAds, isStopClickOnRemoveAds;
    public float oldAspect = 1;

    /// <summary>Gap under the picture that holds the remove-ads button.</summary>
    public const float RemoveAdsStrip = 25;
    public const float ButtonShrinkTime = 0.3f, FadeTime = 0.6f, ButtonGrowTime = 0.4f, ButtonGrowDelay = 0.3f;

    private RawImage? Picture => BannerAdsObject.GetComponent<RawImage>();
    private RawImage? Dummy => BannerAdsObjectDummy.GetComponent<RawImage>();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        _lstBannerAdsData = _lstBannerAdsData.Where(b => b.IsEnableForAd).OrderBy(b => b.setPriority).ToList();   // a stable sort
        LocaleManager.OnLocaleChangedEvent += OnLocaleChanged;
        OrientationDetector.OnOrientationChanged += OnOrientationChanged;
    }

    protected override void OnDisable()
    {
        DisableBannerAd();
        LocaleManager.OnLocaleChangedEvent -= OnLocaleChanged;
        OrientationDetector.OnOrientationChanged -= OnOrientationChanged;
    }

    public void EnableStaticSpotAds()
    {
        MainContent.SetActive(true);
        if (PlayerPrefs.GetInt("removeAds", 0) == 0) ShowAds(BannerAdType.VerticalBanner, MyVerticalAlignment.CENTER, MyHorizontalAlignment.LEFT, 10, 10, Vector3.One);
    }

    public void ShowAds(BannerAdType shape, MyVerticalAlignment v, MyHorizontalAlignment h, float x, float y, Vector3 scale)
    {
        isStopClickOnRemoveAds = false;
        if (isCurrentlyShowAds) return;
        OnLocaleChanged(LocaleManager.Instance?.currentLocale);
        if (IsRefreshOnLoad || newAds == null) newAds = Select(shape);
        CancelInvoke(nameof(ChangeBannerAd));
        if (newAds != null)
        {
            currentAdType = shape;
            isCurrentlyShowAds = isFromShowAds = true;
            ChangeBannerAd();
            OnBannerPositionChange?.Invoke(v, h, shape, new Vector2(x, y), scale);
        }
        else DisableBannerAd();
        ForcefullyCheckRatio();
    }

    /// <summary>From the rotation place on, the first title with a picture of the shape, or the last tried.</summary>
    public BannerAdDetails? Select(BannerAdType shape)
    {
        BannerAdDetails? tried = null;
        for (int n = 0; n < _lstBannerAdsData.Count; n++)
        {
            tried = _lstBannerAdsData[currentIndex];
            currentIndex = (currentIndex + 1) % _lstBannerAdsData.Count;
            if (tried.Picture(shape) != null) return tried;
        }
        return tried;
    }

    public void ChangeBannerAd()
    {
        bool first = isFromShowAds && newAds != null;
        if (!first) newAds = Select(currentAdType);
        isFromShowAds = false;
        if (newAds == null) { DisableBannerAd(); return; }
        var title = newAds;
        AdViewPanel.SetActive(true);
        currentAdSprite = title.Picture(currentAdType);
        if (Dummy is { } dummy) dummy.alpha = 0;
        if (first)
        {
            PutOnBanner(currentAdSprite);
            RaiseButtonPositionChange(title, currentAdType);
        }
        else CrossFade(title, currentAdSprite);
        FitPanel();
        currentDisplayedBannerAd = title;
        if (RefreshInterval > 0) Invoke(nameof(ChangeBannerAd), RefreshInterval);
    }

    /// <summary>The new picture fades in over the old one; the play button shrinks away meanwhile and grows back after.</summary>
    private void CrossFade(BannerAdDetails title, Texture2D? picture)
    {
        var shape = currentAdType;
        if (Dummy is not { } dummy) { PutOnBanner(picture); RaiseButtonPositionChange(title, shape); return; }
        dummy.texture = picture;
        NativeSize(dummy);
        Tween.Kill(btnPlay);
        Tween.Scale(btnPlay, 0f, ButtonShrinkTime).SetEase(Ease.Linear).OnComplete(() => RaiseButtonPositionChange(title, shape));
        Tween.Kill(dummy);
        Tween.Alpha(dummy, 1, FadeTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            PutOnBanner(picture);
            dummy.alpha = 0;
            FitPanel();
            Tween.Scale(btnPlay, 1f, ButtonGrowTime).SetEase(Ease.OutBack).SetDelay(ButtonGrowDelay);
        });
    }

    private void PutOnBanner(Texture2D? picture)
    {
        if (Picture is not { } img) return;
        img.texture = picture;
        NativeSize(img);
    }

    private static void NativeSize(RawImage img)
    {
        if (img.texture is { } t) img.rectTransform.sizeDelta = new Vector2(t.width, t.height);
    }

    /// <summary>The panel takes the picture's width and its height with the remove-ads strip under it.</summary>
    private void FitPanel()
    {
        var size = BannerAdsObject.transform.sizeDelta;
        AdViewPanel.transform.sizeDelta = new Vector2(size.X, size.Y + RemoveAdsStrip);
    }

    private static void RaiseButtonPositionChange(BannerAdDetails title, BannerAdType shape)
    {
        if (OnButtonPositionChange == null) { Log.Error("OnButtonPositionChange is Null"); return; }
        OnButtonPositionChange(title, shape);
    }

    public void DisableBannerAd()
    {
        CancelInvoke(nameof(ChangeBannerAd));
        isCurrentlyShowAds = false;
        // a cross-fade cut short would leave the play button shrunk for the next show
        if (EngineObject.IsAlive(btnPlay)) { Tween.Kill(btnPlay); btnPlay.transform.localScale = Vector3.One; }
        if (EngineObject.IsAlive(BannerAdsObjectDummy) && Dummy is { } dummy) { Tween.Kill(dummy); dummy.alpha = 0; }
        if (EngineObject.IsAlive(AdViewPanel)) AdViewPanel.SetActive(false);
    }

    public void TemporaryDisableAds() => MainContent.transform.localScale = Vector3.Zero;
    public void TemporaryEnableAds() => MainContent.transform.localScale = Vector3.One;

    /// <summary>The title on screen now opens 0.3 s later, even when the banner has moved on meanwhile.</summary>
    public void OnBannerAdClicked()
    {
        var shown = currentDisplayedBannerAd;
        ButtonGuard.Press(this, nameof(OpenClickedBannerURL), () => OpenStorePage(shown), delay: 0.3f);
    }

    public void OpenClickedBannerURL() => OpenStorePage(currentDisplayedBannerAd);

    private static void OpenStorePage(BannerAdDetails? title)
    {
        if (title != null) Platform.StoreLinks.Open(Platform.StoreLinks.MarketLink(title.AndroidUrl, null));
    }

    public void OnRemoveAdClicked()
    {
        if (!InputController.canInput || isStopClickOnRemoveAds) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        UIAudioController.Instance.OnButtonTap();
        if (StackManager.Instance.PeekScreenName() != "RemoveAdsInappBuyPopup") StackManager.Instance.SpawnUIScreen("RemoveAdsInappBuyPopup", false, true);
    }

    public void OnOrientationChanged(ScreenOrientation orientation) =>
        MainContent.SetActive(orientation != ScreenOrientation.LandscapeLeft);

    protected override void Update()
    {
        float aspect = Screen.width / (float)Math.Max(1, Screen.height);
        if (aspect != oldAspect) { oldAspect = aspect; ForcefullyCheckRatio(); }
    }

    /// <summary>The content's and the panel's scale for a screen aspect (width / height).</summary>
    public static (float content, float panel) Scales(float aspect) =>
        (aspect <= 1.45f || aspect >= 2.3f ? 0 : 1, aspect < 1.6f ? aspect * 0.6f / 1.3f : 1);

    public void ForcefullyCheckRatio()
    {
        float aspect = Screen.width / (float)Math.Max(1, Screen.height);
        var (content, panel) = Scales(aspect);
        MainContent.transform.localScale = new Vector3(content, content, 1);
        AdViewPanel.transform.localScale = aspect < 1.6f ? new Vector3(panel, panel, panel) : new Vector3(1, 1, 0);
    }

    internal static void ResetEventsForTests()
    {
        OnBannerPositionChange = null;
        OnButtonPositionChange = null;
    }
}
