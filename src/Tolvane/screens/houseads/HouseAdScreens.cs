/*
 * Promoted titles are offered here in two places, a strip of icons and a rotating wide banner,
 * both fed from SpotAdController's lists. A tap on either goes through IconClickHelper, which
 * waits, checks the connection, spawns the redirect popup and writes the tapped title's GameId
 * into it. The popup reads that GameId a moment after it is enabled, and an empty one means the
 * selection in MoreGamesSettings is used instead. The static Build methods create the object trees
 * and must fill the component fields before Start or OnEnable work touches them.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Screens;

/// <summary>A strip of promoted-title icons along the bottom of a level-end screen; a tap asks before the store.</summary>
public sealed class LevelcompleteAds : MonoBehaviour
{
    public const string ResourceName = "HouseAds_Levelcomplete";
    public GameObject Content = null!;
    public string Popup = "RedirectHouseAdPopup";
    public float Height = Platform.Ads.AdOverlay.BannerHeight, Slot = 135;

    protected override void Start() => Fill();

    /// <summary>One icon per promoted title, as the list stands now.</summary>
    public void Fill()
    {
        // Adds to Content without clearing it, so a caller that fills again must empty Content
        // first. With no controller the strip stays blank.
        var spot = SpotAdController.instance;
        if (spot == null) return;
        var list = spot.ParentGameList;
        // Icons sit 135 apart until the strip would pass 640, then they close up. Three titles
        // give width 435 and step 135; ten give width 640, step (640 - 30) / 10 = 61 and icons at
        // most 53 wide.
        float width = Math.Min(Slot * list.Count + 30, 640);
        // The count check keeps an empty list from dividing by zero.
        float step = list.Count > 0 ? Math.Min(Slot, (width - 30) / list.Count) : Slot;
        float size = Math.Min(Height - 16, step - 8);
        for (int i = 0; i < list.Count; i++)
        {
            var row = list[i];
            var icon = new GameObject(row.GameId ?? "") { Components = { new RawImage { preserveAspect = true, texture = spot.LoadSpotAdIcon(row.IconName) } } };
            // Declared inside the loop so that each button's closure holds its own title.
            var id = row.GameId ?? "";
            icon.AddComponent(new Button { Pressed = () => OnGameIconClick(id) });
            // Offsets are centred on the strip: three icons at step 135 stand at -135, 0 and 135.
            icon.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2((i - (list.Count - 1) / 2f) * step, 0), new Vector2(0.5f, 0.5f));
            Content.Children.Add(icon);
        }
    }

    public void OnGameIconClick(string gameId)
    {
        if (!InputController.canInput) return;
        // The 0.5 s lock outlasts the 0.3 s wait in IconClickHelper, so a second tap in between is
        // turned away by the canInput check.
        InputController.Instance.DisableInputForDelay(0.5f);
        UIAudioController.Instance.OnButtonTap();
        StartCoroutine(IconClickHelper(gameId));
    }

    private IEnumerator IconClickHelper(string gameId)
    {
        yield return new WaitForSeconds(0.3f);
        if (!UserProfile.Instance.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); yield break; }
        var popup = StackManager.Instance.SpawnUIScreen(Popup, false, true);
        // Has to follow the spawn directly, because SetBanner reads GameId 0.02 s after the popup
        // is enabled.
        if (popup?.GetComponent<RedirectToStorePopup>() is { } r) r.GameId = gameId;
    }

    /// <summary>The strip under a window: full width along its bottom edge, in the room a level-end window leaves for a banner.</summary>
    public static GameObject Build(GameObject parent, string name = ResourceName, float height = Platform.Ads.AdOverlay.BannerHeight)
    {
        var go = new GameObject(name) { Components = { new Image(new Engine.Rendering.Color(0.12f, 0.26f, 0.27f, 0.92f)) } };
        var strip = go.AddComponent<LevelcompleteAds>();
        // Fill derives the icon size from Height, so it must match the height given to the
        // transform below.
        strip.Height = height;
        go.SetParent(parent);
        go.transform.anchorMin = new Vector2(0, 0);
        go.transform.anchorMax = new Vector2(1, 0);
        go.transform.pivot = new Vector2(0.5f, 0);
        go.transform.offsetMin = Vector2.Zero;
        go.transform.offsetMax = new Vector2(0, height);
        go.transform.localScale = Vector3.One;
        var content = new GameObject("Content");
        go.Children.Add(content);
        content.transform.Stretch();
        // Fill adds the icons to this object, so it is set before the strip is handed back and
        // Start can run.
        strip.Content = content;
        return go;
    }
}

/// <summary>"RedirectHouseAdPopup": shows the title's banner and asks before leaving for its store page.</summary>
public sealed class RedirectToStorePopup : MonoBehaviour
{
    public RawImage bannerImage = null!;
    public Text txtredirect = null!, txtName = null!;
    /// <summary>
    /// Empty means the popup was opened for the current selection in MoreGamesSettings; both
    /// SetBanner and OpenClickedBannerURL branch on it.
    /// </summary>
    public string GameId = "";

    protected override void OnEnable()
    {
        txtredirect.setTextWithID("txtVisitStoreDesc");
        // The short delay gives the opener time to set GameId, which happens after the spawn call
        // that enables the popup has returned.
        Invoke(nameof(SetBanner), 0.02f);
    }

    public void SetBanner()
    {
        // opened by the our-games panel: its selection
        if (string.IsNullOrEmpty(GameId) && MoreGamesSettings.Instance?.currentSelectedData is { } chosen)
        {
            bannerImage.texture = chosen.Banner;
            txtName.text = chosen.appName;
            return;
        }
        if (string.IsNullOrEmpty(GameId) || SpotAdController.instance is not { } spot) return;
        // Both sides pass through SpotAdCatalogue.Id, so ids are compared in that form. The parent
        // list comes first, so a title in both lists takes its parent row; with no match the
        // banner and name stay as they were.
        var row = spot.ParentGameList.Concat(spot.ChildGameList).FirstOrDefault(r => SpotAdCatalogue.Id(r.GameId) == SpotAdCatalogue.Id(GameId));
        if (row == null) return;
        bannerImage.texture = spot.LoadSpotAdBanner(row.BannerName);
        txtName.text = row.GameName ?? "";
    }

    public void OnYesButtonClick()
    {
        InputController.Instance.DisableInputForDelay(0.7f);
        UIAudioController.Instance.OnButtonTap();
        // The store opens after 0.3 s, within the 0.7 s input lock, so Yes and Later cannot both
        // be pressed.
        Invoke(nameof(OpenClickedBannerURL), 0.3f);
    }

    private void OpenClickedBannerURL()
    {
        if (string.IsNullOrEmpty(GameId))
        {
            // the our-games panel's road: close, then the selection's page with this game's code
            if (MoreGamesSettings.Instance?.currentSelectedData is not { } chosen) return;
            // The chosen record was taken before the popup closes, so the link still has its data
            // afterwards.
            StackManager.Instance.OnBackButtonPressed(true);
            Platform.StoreLinks.Open(Platform.StoreLinks.MarketLink(chosen.googleUrl, MoreGamesSettings.OwnCode));
            return;
        }
        // The connection is checked again here because it may have dropped while the popup was
        // open.
        if (UserProfile.Instance.isInternetAvailable()) SpotAdController.instance?.RedirectToStore(GameId);
        else StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
    }

    public void OnLaterButtonClick()
    {
        InputController.Instance.DisableInputForDelay(0.7f);
        UIAudioController.Instance.OnButtonTap();
        Invoke(nameof(Close), 0.3f);
    }

    private void Close() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build() => Build("RedirectHouseAdPopup");

    public static GameObject Build(string name)
    {
        RedirectToStorePopup? p = null;
        // The close callback is needed before the component exists. The lambda captures the
        // variable p, not its value, so it finds the component added on the next line; closing by
        // the corner button acts like Later.
        var root = UIFactory.Popup(name, new Vector2(560, 640), "txt_ourgames", out var content, true, () => p!.OnLaterButtonClick());
        p = root.AddComponent<RedirectToStorePopup>();
        var banner = new GameObject("bannerImage") { Components = { new RawImage { preserveAspect = true } } };
        banner.At(0, 250, 480, 240);
        content.Children.Add(banner);
        p.bannerImage = banner.GetComponent<RawImage>()!;
        var title = UIFactory.Label("txtName", null, 36, Palette.Primary, bold: true, literal: "").At(0, 400, 480, 50);
        content.Children.Add(title);
        p.txtName = title.GetComponent<Text>()!;
        var text = UIFactory.Label("txtredirect", "txtVisitStoreDesc", 28, Palette.Text).At(0, 460, 480, 70);
        content.Children.Add(text);
        p.txtredirect = text.GetComponent<Text>()!;
        content.Children.Add(UIFactory.Button("btnYes", "txtYes", p.OnYesButtonClick, Palette.Positive, new Vector2(220, 80)).At(-120, 570, 220, 80));
        content.Children.Add(UIFactory.Button("btnLater", "txtLater", p.OnLaterButtonClick, Palette.Muted, new Vector2(220, 80)).At(120, 570, 220, 80));
        return root;
    }
}

/// <summary>"HouseAdsLandscape": a wide banner that cycles through the promoted titles; a tap asks before the store.</summary>
public sealed class SpotAdLandscapeIcon : MonoBehaviour
{
    public const string ResourceName = "HouseAdsLandscape";
    public RawImage TextureObj = null!;

    protected override void Start()
    {
        ChangeBanner();
        // A configured value below 1 becomes 1 second, so the timer cannot repeat without a pause.
        // The direct call above shows a title at once, since the first repeat comes a full
        // interval later.
        float every = Math.Max(1, RemoteConfig.instance.spotad_housead_landscapebanner_change_speed);
        InvokeRepeating(nameof(ChangeBanner), every, every);
    }

    /// <summary>The next title's landscape banner; the place in the rotation survives restarts.</summary>
    public void ChangeBanner()
    {
        if (SpotAdController.instance is not { } spot) return;
        int n = spot.ParentGameList.Count;
        if (n == 0) return;
        // The stored number is the index to show next. With three titles it runs 0, 1, 2, and the
        // 3 saved after the last one is turned back to 0 here; the same check covers a list that
        // has become shorter.
        int i = PlayerPrefs.GetInt("LandscapeHouseAdsDispalyNo", 0);
        if (i >= n) { i = 0; PlayerPrefs.SetInt("LandscapeHouseAdsDispalyNo", 0); }
        var row = spot.ParentGameList[i];
        // Without an image the method leaves before the index moves, so the old banner stays and
        // the same title is tried at the next tick.
        if (spot.LoadSpotAdLandScapeIcon(row.IconName) is not { } tex) return;
        TextureObj.texture = tex;
        // The object's name carries the id of the title on show, and the tap handler reads it, so
        // name and texture have to change together.
        TextureObj.gameObject.name = row.GameId ?? "";
        PlayerPrefs.SetInt("LandscapeHouseAdsDispalyNo", i + 1);
    }

    public void OnGameIconClick()
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.5f);
        UIAudioController.Instance.OnButtonTap();
        // The id is read at the moment of the tap, so a rotation during the 0.3 s wait does not
        // change which title opens.
        StartCoroutine(IconClickHelper(TextureObj.gameObject.name));
    }

    private IEnumerator IconClickHelper(string gameId)
    {
        yield return new WaitForSeconds(0.3f);
        if (!UserProfile.Instance.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); yield break; }
        var popup = StackManager.Instance.SpawnUIScreen("RedirectHouseAdPopup", false, true);
        if (popup?.GetComponent<RedirectToStorePopup>() is { } r) r.GameId = gameId;
    }

    public static GameObject Build(GameObject parent)
    {
        var go = new GameObject(ResourceName);
        // The component is added before the image because the image's button needs its click
        // method.
        var banner = go.AddComponent<SpotAdLandscapeIcon>();
        go.SetParent(parent);
        go.transform.anchorMin = new Vector2(0, 0);
        go.transform.anchorMax = new Vector2(1, 0);
        go.transform.pivot = new Vector2(0.5f, 0);
        go.transform.offsetMin = Vector2.Zero;
        go.transform.offsetMax = new Vector2(0, 100);
        go.transform.localScale = Vector3.One;
        var image = new GameObject("TextureObj") { Components = { new RawImage { preserveAspect = true }, new Button { Pressed = banner.OnGameIconClick } } };
        go.Children.Add(image);
        image.transform.Stretch();
        banner.TextureObj = image.GetComponent<RawImage>()!;
        return go;
    }
}
