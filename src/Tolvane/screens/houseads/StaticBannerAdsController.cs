using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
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

    public Texture2D? Picture(BannerAdType shape) => shape switch
    {
        BannerAdType.SquareBanner => squareBannerImages,
        BannerAdType.VerticalBanner => verticalBannerImages,
        _ => horizontalBannerImages,
    };
}

/// <summary>
/// A rotating banner of the maker's other titles from a built-in list, with a play button to the title's store page
/// and a remove-ads button. Nothing in the game turns it on (<see cref="EnableStaticSpotAds"/>); its aspect check runs
/// while it exists.
/// </summary>
public sealed class StaticBannerAdsController : MonoBehaviour
{
    public static StaticBannerAdsController? Instance { get; private set; }
    public float RefreshInterval = 4f;
    public bool IsRefreshOnLoad;
    public List<BannerAdDetails> _lstBannerAdsData = new();
    public GameObject MainContent = null!, AdViewPanel = null!, BannerAdsObject = null!;
    public BannerAdDetails? currentDisplayedBannerAd, newAds;
    public BannerAdType currentAdType;
    public int currentIndex;
    public bool isCurrentlyShowAds, isFromShowAds, isStopClickOnRemoveAds;
    public float oldAspect = 1;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        _lstBannerAdsData = _lstBannerAdsData.Where(b => b.IsEnableForAd).OrderBy(b => b.setPriority).ToList();   // a stable sort
    }

    protected override void OnDisable() => DisableBannerAd();

    public void EnableStaticSpotAds()
    {
        MainContent.SetActive(true);
        if (PlayerPrefs.GetInt("removeAds", 0) == 0) ShowAds(BannerAdType.VerticalBanner, MyVerticalAlignment.CENTER, MyHorizontalAlignment.LEFT, 10, 10, Vector3.One);
    }

    public void ShowAds(BannerAdType shape, MyVerticalAlignment v, MyHorizontalAlignment h, float x, float y, Vector3 scale)
    {
        isStopClickOnRemoveAds = false;
        if (isCurrentlyShowAds) return;
        if (IsRefreshOnLoad || newAds == null) newAds = Select(shape);
        CancelInvoke(nameof(ChangeBannerAd));
        if (newAds != null)
        {
            currentAdType = shape;
            isCurrentlyShowAds = isFromShowAds = true;
            ChangeBannerAd();
            AdViewPanel.transform.localScale = scale;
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
        if (!(isFromShowAds && newAds != null)) newAds = Select(currentAdType);
        isFromShowAds = false;
        if (newAds == null) { DisableBannerAd(); return; }
        AdViewPanel.SetActive(true);
        if (BannerAdsObject.GetComponent<RawImage>() is { } img) img.texture = newAds.Picture(currentAdType);
        currentDisplayedBannerAd = newAds;
        if (RefreshInterval > 0) Invoke(nameof(ChangeBannerAd), RefreshInterval);
    }

    public void DisableBannerAd()
    {
        CancelInvoke(nameof(ChangeBannerAd));
        isCurrentlyShowAds = false;
        if (EngineObject.IsAlive(AdViewPanel)) AdViewPanel.SetActive(false);
    }

    public void TemporaryDisableAds() => MainContent.transform.localScale = Vector3.Zero;
    public void TemporaryEnableAds() => MainContent.transform.localScale = Vector3.One;

    public void OnBannerAdClicked() => ButtonGuard.Press(this, nameof(OpenClickedBannerURL), delay: 0.3f);

    public void OpenClickedBannerURL()
    {
        if (currentDisplayedBannerAd != null) Platform.StoreLinks.Open(Platform.StoreLinks.MarketLink(currentDisplayedBannerAd.AndroidUrl, null));
    }

    public void OnRemoveAdClicked()
    {
        if (!InputController.canInput || isStopClickOnRemoveAds) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        UIAudioController.Instance.OnButtonTap();
        if (StackManager.Instance.PeekScreenName() != "RemoveAdsInappBuyPopup") StackManager.Instance.SpawnUIScreen("RemoveAdsInappBuyPopup", false, true);
    }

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
        var (content, panel) = Scales(Screen.width / (float)Math.Max(1, Screen.height));
        MainContent.transform.localScale = new Vector3(content, content, 1);
        AdViewPanel.transform.localScale = new Vector3(panel, panel, panel == 1 ? 0 : 1);
    }

    /// <summary>The banner object with the built-in titles' icons as square pictures (nothing places it in a screen).</summary>
    public static GameObject Build()
    {
        var root = new GameObject("StaticBannerAds");
        var c = root.AddComponent<StaticBannerAdsController>();
        var main = new GameObject("MainContent");
        root.Children.Add(main);
        main.transform.Stretch();
        var panel = UIFactory.Panel("AdViewPanel", Palette.Panel, 20);
        panel.transform.Place(new Vector2(0, 0.5f), new Vector2(200, 225), new Vector2(10, 0), new Vector2(0, 0.5f));
        main.Children.Add(panel);
        var picture = new GameObject("BannerAdsObject") { Components = { new RawImage(), new Button { Pressed = c.OnBannerAdClicked } } };
        picture.At(0, 100, 180, 180);
        panel.Children.Add(picture);
        panel.Children.Add(UIFactory.Button("btnRemoveAds", "txtRemoveAds", c.OnRemoveAdClicked, Palette.Muted, new Vector2(180, 36), 18).At(0, 205, 180, 36));
        c.MainContent = main;
        c.AdViewPanel = panel;
        c.BannerAdsObject = picture;
        if (SpotAdController.instance is { } spot)
            foreach (var row in spot.SpotAdDataList_Local)
                c._lstBannerAdsData.Add(new BannerAdDetails { gameName = row.GameName ?? "", AndroidUrl = row.PackageName ?? "", squareBannerImages = spot.LoadSpotAdIcon_Resource(row.IconName) });
        panel.SetActive(false);
        return root;
    }
}
