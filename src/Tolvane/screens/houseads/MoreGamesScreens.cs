using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Screens;

/// <summary>Reports each press and release of the pointer as the start and end of a swipe (window pixels).</summary>
public sealed class SwipeDetector : MonoBehaviour
{
    public event Action<Vector2>? SwipeStart;
    public event Action<Vector2, Vector2>? SwipeEnd;
    private Vector2? start;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown()) { start = Input.mousePosition; SwipeStart?.Invoke(start.Value); }
        if (Input.GetMouseButtonUp() && start is { } s) { start = null; SwipeEnd?.Invoke(s, Input.mousePosition); }
    }
}

/// <summary>
/// The more-games screen: two tabs of promoted titles ("Parent" all ages, "Child" kids), each a strip of icon pages
/// with page dots that turns by itself and follows swipes, a banner and the name of the selected title; a tap on the
/// banner opens the title's store page.
/// </summary>
public abstract class MoreGamesBase : MonoBehaviour
{
    public const float PageWidth = 610;
    public GameObject ParentContent = null!, ChildContent = null!, ParentPagging = null!, ChildPagging = null!, ParentMainContent = null!, ChildMainContent = null!;
    public GameObject ParentSelectionTab = null!, ChildSlectionTab = null!, MoreLevelsComming = null!, BadgePortrait = null!, SelectedGameImage = null!;
    public RawImage BannerObj = null!;
    public Text SelectedGameNameText = null!;
    public Color SelectedTabColor = Palette.Primary, DisableTabColor = Palette.Muted;
    public Color EnablePage = Palette.Primary, DisablePage = Palette.Track;
    public string SelectedSectionName = "";
    public int CurrentParentPage, ChildCurrentPage, TotalParentPage, TotalChildPage;
    public bool IsAllLevelComplete;
    public float SwipAnimationSpeed = 6f;
    private Vector2 startPos;
    private SwipeDetector? swipes;

    protected abstract int IconsPerPage { get; }
    protected abstract int Rows { get; }
    protected abstract List<SpotAdDetails> ParentList { get; }
    protected abstract List<SpotAdDetails> ChildList { get; }
    protected abstract Texture2D? ParentIcon(SpotAdDetails row);
    protected virtual bool OneDotPages => true;
    protected static SpotAdController? Spot => SpotAdController.instance;
    private const int Columns = 4;

    protected override void OnEnable()
    {
        swipes ??= gameObject.GetComponent<SwipeDetector>() ?? gameObject.AddComponent<SwipeDetector>();
        swipes.SwipeStart += SwipeStart;
        swipes.SwipeEnd += SwipeEnd;
        if (PlayerPrefs.GetInt("isChildTabOpen", 0) == 1) BadgePortrait.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (swipes == null) return;
        swipes.SwipeStart -= SwipeStart;
        swipes.SwipeEnd -= SwipeEnd;
    }

    protected override void Start()
    {
        var text = RemoteConfig.instance.spotad_swipeanimation_speed;
        SwipAnimationSpeed = float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.GetCultureInfo("en-US"), out var f) && f > 0 ? f : 6f;
        SelectedSectionName = PlayerPrefs.GetString("MoreGames_LastSelectedTab", "Parent") == "Parent" ? "Parent" : "Child";
        TabSelection();
        InstantiateIcon(ParentList, "Parent");
        InstantiateIcon(ChildList, "Child");
        if (IsAllLevelComplete) MoreLevelsComming.SetActive(true);
        GameIconSelection();
    }

    // ---- pages ----

    public void InstantiateIcon(List<SpotAdDetails> list, string section)
    {
        var strip = section == "Parent" ? ParentContent : ChildContent;
        int pages = (list.Count + IconsPerPage - 1) / IconsPerPage;
        strip.transform.sizeDelta = new Vector2(pages * PageWidth, strip.transform.sizeDelta.Y);
        if (section == "Parent") TotalParentPage = pages; else TotalChildPage = pages;
        GeneratePage(section);
        PageSelection(section);
        var mark = Saved(section);
        if (mark.Length == 0 && list.Count > 0) mark = list[0].GameId ?? "";
        int i = 0;
        for (int p = 0; p < pages; p++)
        {
            var page = new GameObject("Content" + p);
            page.transform.Place(new Vector2(0, 0.5f), new Vector2(PageWidth, strip.transform.sizeDelta.Y), new Vector2(p * PageWidth, 0), new Vector2(0, 0.5f));
            strip.Children.Add(page);
            float cell = Math.Min(PageWidth / Columns, strip.transform.sizeDelta.Y / Rows);
            for (int k = 0; k < IconsPerPage && i < list.Count; k++)
            {
                var row = list[i++];
                var tex = section == "Parent" ? ParentIcon(row) : Spot?.LoadSpotAdIcon(row.IconName);
                if (tex == null) { k--; continue; }   // a title without its icon takes no slot
                var id = row.GameId ?? "";
                var slot = new GameObject(id) { Components = { new RawImage { texture = tex } } };
                var sec = section;
                slot.AddComponent(new Button { Pressed = () => OnIconButonClick(slot, sec) });
                int r = k / Columns, c = k % Columns;
                slot.transform.Place(new Vector2(0, 1), new Vector2(cell - 22, cell - 22), new Vector2(PageWidth / Columns * (c + 0.5f), -cell * (r + 0.5f)), new Vector2(0.5f, 0.5f));
                page.Children.Add(slot);
                if (SpotAdCatalogue.Id(id) == SpotAdCatalogue.Id(mark)) GameSelectionImageSet(slot);
            }
        }
    }

    public void GeneratePage(string section)
    {
        var dots = section == "Parent" ? ParentPagging : ChildPagging;
        int total = section == "Parent" ? TotalParentPage : TotalChildPage;
        if (!OneDotPages && total < 2) return;
        for (int c = 0; c < total; c++)
        {
            var dot = new GameObject("Page" + c) { Components = { new Image(DisablePage) { shape = ShapeKind.Circle } } };
            dot.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(20, 20), new Vector2((c - (total - 1) / 2f) * 34, 0), new Vector2(0.5f, 0.5f));
            dots.Children.Add(dot);
        }
    }

    public void PageSelection(string section)
    {
        var dots = section == "Parent" ? ParentPagging : ChildPagging;
        int current = section == "Parent" ? CurrentParentPage : ChildCurrentPage;
        int total = section == "Parent" ? TotalParentPage : TotalChildPage;
        for (int i = 0; i < total; i++)
            if (dots.Find("Page" + i)?.GetComponent<Image>() is { } img) img.color = i == current ? EnablePage : DisablePage;
    }

    public void GameSelectionImageSet(GameObject slot)
    {
        // the frame is a sibling drawn just behind the slot, a little larger
        if (slot.parent is not { } page) return;
        SelectedGameImage.SetParent(page);
        var t = slot.transform;
        SelectedGameImage.transform.Place(t.anchorMin, t.sizeDelta + new Vector2(14, 14), t.anchoredPosition, new Vector2(0.5f, 0.5f));
        SelectedGameImage.SetSiblingIndex(slot.GetSiblingIndex());
        SelectedGameImage.SetActive(true);
    }

    private static string Saved(string section) => PlayerPrefs.GetString(section == "Parent" ? "MoreGames_LastSelectedGameParent" : "MoreGames_LastSelectedGameChild", "");

    // ---- tabs and selection ----

    public void OnParentButtonClick() => OnTab("Parent");
    public void OnChildButtonClick() => OnTab("Child");

    private void OnTab(string section)
    {
        if (!InputController.canInput) return;
        SelectedSectionName = section;
        PlayerPrefs.SetString("MoreGames_LastSelectedTab", section);
        InputController.Instance.DisableInputForDelay(0.7f);
        UIAudioController.Instance.OnButtonTap();
        if (section == "Child")
        {
            BadgePortrait.SetActive(false);
            PlayerPrefs.SetInt("isChildTabOpen", 1);
        }
        Invoke(nameof(TabSelection), 0.1f);
        Invoke(nameof(GameIconSelection), 0.3f);
    }

    /// <summary>Shows the chosen tab: its label in <see cref="SelectedTabColor"/>, its body, its carousel and its selection.</summary>
    public void TabSelection()
    {
        StopCoroutine(nameof(SwipAnimationParent));
        StopCoroutine(nameof(SwipAnimationChild));
        bool parent = SelectedSectionName != "Child";
        Tint(ParentSelectionTab, parent ? SelectedTabColor : DisableTabColor);
        Tint(ChildSlectionTab, parent ? DisableTabColor : SelectedTabColor);
        ParentMainContent.SetActive(parent);
        ChildMainContent.SetActive(!parent);
        var list = parent ? ParentList : ChildList;
        var id = Saved(parent ? "Parent" : "Child");
        if (id.Length == 0 && list.Count > 0) id = list[0].GameId ?? "";
        if (id.Length > 0) IconSelectioHelper(id);
        if (parent) StartCoroutine(SwipAnimationParent(), nameof(SwipAnimationParent));
        else StartCoroutine(SwipAnimationChild(), nameof(SwipAnimationChild));
    }

    private static void Tint(GameObject tab, Color c)
    {
        if (tab.GetComponent<Image>() is { } img) img.color = c;
    }

    public void GameIconSelection()
    {
        var strip = SelectedSectionName == "Child" ? ChildContent : ParentContent;
        var id = Saved(SelectedSectionName == "Child" ? "Child" : "Parent");
        var slot = strip.Descendants().FirstOrDefault(d => d.GetComponent<RawImage>() != null && SpotAdCatalogue.Id(d.name) == SpotAdCatalogue.Id(id));
        if (slot != null) GameSelectionImageSet(slot);
    }

    public void OnIconButonClick(GameObject slot, string section)
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.3f);
        UIAudioController.Instance.OnButtonTap();
        GameSelectionImageSet(slot);
        IconSelectioHelper(slot.name);
    }

    /// <summary>Shows a title's banner and name; the title is looked for in the list its tab shows.</summary>
    public void IconSelectioHelper(string gameId)
    {
        bool parent = SelectedSectionName != "Child";
        var list = parent ? ParentList : ChildList;
        var row = list.FirstOrDefault(r => SpotAdCatalogue.Id(r.GameId) == SpotAdCatalogue.Id(gameId));
        if (row == null) return;
        PlayerPrefs.SetString(parent ? "MoreGames_LastSelectedGameParent" : "MoreGames_LastSelectedGameChild", row.GameId ?? "");
        BannerObj.texture = Spot?.LoadSpotAdBanner(row.BannerName) ?? (parent ? ParentIcon(row) : Spot?.LoadSpotAdIcon(row.IconName));
        SelectedGameNameText.text = row.GameName ?? "";
    }

    // ---- carousel and swipes ----

    private IEnumerator SwipAnimationParent()
    {
        yield return new WaitForSeconds(SwipAnimationSpeed);
        Turn("Parent", +1, 0.4f, wrap: true);
    }

    private IEnumerator SwipAnimationChild()
    {
        yield return new WaitForSeconds(SwipAnimationSpeed);
        Turn("Child", +1, 0.4f, wrap: true);
    }

    private void Turn(string section, int by, float seconds, bool wrap)
    {
        bool parent = section == "Parent";
        int current = parent ? CurrentParentPage : ChildCurrentPage;
        int total = parent ? TotalParentPage : TotalChildPage;
        if (total == 0) return;
        if (wrap && current + by >= total) current = -1;
        int next = current + by;
        if (next < 0 || next >= total) return;
        StopCoroutine(parent ? nameof(SwipAnimationParent) : nameof(SwipAnimationChild));
        var strip = parent ? ParentContent : ChildContent;
        Tolvane.Engine.Tweening.Tween.MoveX(strip, -next * PageWidth, seconds).OnComplete(() =>
        {
            if (parent) CurrentParentPage = next; else ChildCurrentPage = next;
            PageSelection(section);
            if (!EngineObject.IsAlive(this) || !gameObject.activeInHierarchy) return;
            if (parent) StartCoroutine(SwipAnimationParent(), nameof(SwipAnimationParent));
            else StartCoroutine(SwipAnimationChild(), nameof(SwipAnimationChild));
        });
    }

    public void SwipeStart(Vector2 at) => startPos = at;

    public void SwipeEnd(Vector2 start, Vector2 end)
    {
        startPos = start;
        var strip = SelectedSectionName == "Child" ? ChildContent : ParentContent;
        var view = strip.parent!;
        float scale = view.GetComponentInParent<Canvas>()?.rootCanvas.scaleFactor ?? 1f;
        var r = view.transform.ScreenRect;
        var rect = new Rect(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
        if (!rect.Contains(end)) return;
        float dx = end.X - startPos.X;
        if (dx > 75) LeftSwipe();
        else if (dx < -75) RightSwip();
    }

    public void LeftSwipe() => Turn(SelectedSectionName == "Child" ? "Child" : "Parent", -1, 0.3f, wrap: false);
    public void RightSwip() => Turn(SelectedSectionName == "Child" ? "Child" : "Parent", +1, 0.3f, wrap: false);

    // ---- store ----

    public void OnBannerClick()
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        UIAudioController.Instance.OnButtonTap();
        StartCoroutine(BannerClickHelper());
    }

    private IEnumerator BannerClickHelper()
    {
        yield return new WaitForSeconds(0.3f);
        if (!UserProfile.Instance.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); yield break; }
        OpenStore(Saved(SelectedSectionName == "Child" ? "Child" : "Parent"));
    }

    protected virtual void OpenStore(string gameId) => Spot?.RedirectToStore(gameId);

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnClose), closeSound: true);
    private void OnClose() => StackManager.Instance.OnBackButtonPressed(true);

    // ---- window ----

    protected static GameObject BuildWindow<T>(string name, float stripHeight) where T : MoreGamesBase, new()
    {
        var root = new GameObject(name) { Components = { new Image(Palette.Background) } };
        var m = root.AddComponent<T>();
        var safe = new GameObject("MainContent");
        root.Children.Add(safe);
        safe.transform.Stretch();
        safe.Children.Add(UIFactory.Label("txtTitle", "txtMoreGames", 48, Palette.Primary, bold: true).At(0, 70, 480, 80));
        var close = UIFactory.CloseButton(m.OnCloseButtonPressed);
        close.transform.Place(new Vector2(1, 1), new Vector2(76, 76), new Vector2(-56, -66), new Vector2(0.5f, 0.5f));
        safe.Children.Add(close);
        var tabP = UIFactory.Button("btnParent", "txt_ourgames", m.OnParentButtonClick, Palette.Primary, new Vector2(270, 76), 30).At(-140, 160, 270, 76);
        var tabC = UIFactory.Button("btnChild", "txtKidsGames", m.OnChildButtonClick, Palette.Muted, new Vector2(270, 76), 30).At(140, 160, 270, 76);
        var badge = new GameObject("Badge") { Components = { new Image(Palette.Negative) { shape = ShapeKind.Circle } } };
        badge.transform.Place(new Vector2(1, 1), new Vector2(26, 26), new Vector2(-6, -6), new Vector2(0.5f, 0.5f));
        tabC.Children.Add(badge);
        safe.Children.Add(tabP);
        safe.Children.Add(tabC);
        var banner = new GameObject("Banner") { Components = { new Image(Palette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24 }, new Button { Pressed = m.OnBannerClick } } };
        banner.At(0, 370, 560, 280);
        var bannerImage = new GameObject("BannerImage") { Components = { new RawImage() } };
        banner.Children.Add(bannerImage);
        bannerImage.transform.Stretch(10, 10, 10, 10);
        safe.Children.Add(banner);
        var nameText = UIFactory.Label("SelectedGameName", null, 38, Palette.Text, bold: true, literal: "").At(0, 545, 540, 56);
        safe.Children.Add(nameText);
        var more = UIFactory.Label("MoreLevelsComming", "txtMoreLevelsComing", 28, Palette.Secondary, bold: true).At(0, 230, 560, 40);
        more.SetActive(false);
        safe.Children.Add(more);
        GameObject Body(string bodyName, out GameObject strip, out GameObject dots)
        {
            var body = new GameObject(bodyName);
            body.At(0, 590 + stripHeight / 2, 620, stripHeight + 60);
            var viewport = new GameObject("Viewport") { Components = { new Image(Palette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24 }, new Mask { showMaskGraphic = true } } };
            viewport.transform.Place(new Vector2(0.5f, 1), new Vector2(PageWidth, stripHeight), Vector2.Zero, new Vector2(0.5f, 1));
            body.Children.Add(viewport);
            strip = new GameObject("Strip");
            strip.transform.Place(new Vector2(0, 0.5f), new Vector2(0, stripHeight), Vector2.Zero, new Vector2(0, 0.5f));
            viewport.Children.Add(strip);
            dots = new GameObject("Pagging");
            dots.transform.Place(new Vector2(0.5f, 0), new Vector2(PageWidth, 30), new Vector2(0, 10), new Vector2(0.5f, 0));
            body.Children.Add(dots);
            safe.Children.Add(body);
            return body;
        }
        m.ParentMainContent = Body("ParentMainContent", out m.ParentContent, out m.ParentPagging);
        m.ChildMainContent = Body("ChildMainContent", out m.ChildContent, out m.ChildPagging);
        m.ParentSelectionTab = tabP;
        m.ChildSlectionTab = tabC;
        m.BadgePortrait = badge;
        m.BannerObj = bannerImage.GetComponent<RawImage>()!;
        m.SelectedGameNameText = nameText.GetComponent<Text>()!;
        m.MoreLevelsComming = more;
        m.SelectedGameImage = new GameObject("SelectedGameImage") { Components = { new Image(Palette.Accent) { shape = ShapeKind.RoundedRectangle, cornerRadius = 22, raycastTarget = false } } };
        m.SelectedGameImage.SetParent(safe);
        m.SelectedGameImage.SetActive(false);
        return root;
    }
}

/// <summary>"MoreGamesMainMenu": the downloaded catalogue's two lists, 12 icons a page.</summary>
public sealed class MoreGamesMainMenu : MoreGamesBase
{
    public static MoreGamesMainMenu? instance { get; private set; }
    protected override int IconsPerPage => 12;
    protected override int Rows => 3;
    protected override List<SpotAdDetails> ParentList => Spot?.ParentGameList ?? new();
    protected override List<SpotAdDetails> ChildList => Spot?.ChildGameList ?? new();
    protected override Texture2D? ParentIcon(SpotAdDetails row) => Spot?.LoadSpotAdIcon(row.IconName);

    protected override void Awake()
    {
        if (EngineObject.IsAlive(instance) && instance != this) { Destroy(gameObject); return; }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static GameObject Build() => BuildWindow<MoreGamesMainMenu>("MoreGamesMainMenu", 450);
}

/// <summary>"MoreGamesOfflineFinal": the built-in titles with built-in icons, and the kids tab once its icons are downloaded; 16 icons a page.</summary>
public sealed class MoreGamesMainMenu1 : MoreGamesBase
{
    public static MoreGamesMainMenu1? instance { get; private set; }
    protected override int IconsPerPage => 16;
    protected override int Rows => 4;
    protected override bool OneDotPages => false;
    protected override List<SpotAdDetails> ParentList => Spot?.SpotAdDataList_Local ?? new();
    protected override List<SpotAdDetails> ChildList => Spot is { IsKidsIconDownloaded: true } s && s.ChildGameList.Count > 0 ? s.ChildGameList : new();
    protected override Texture2D? ParentIcon(SpotAdDetails row) => Spot?.LoadSpotAdIcon_Resource(row.IconName);

    protected override void Awake()
    {
        if (EngineObject.IsAlive(instance) && instance != this) { Destroy(gameObject); return; }
        instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ChildSlectionTab.SetActive(ChildList.Count > 0);
        PlayerPrefs.SetInt("MoreGamesOpen", 1);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OpenStore(string gameId)
    {
        if (Spot is not { } spot) return;
        if (spot.SpotAdDataList_Local.Any(r => SpotAdCatalogue.Id(r.GameId) == SpotAdCatalogue.Id(gameId))) spot.RedirectToStore_Offlie(gameId);
        else spot.RedirectToStore(gameId);
    }

    public static GameObject Build() => BuildWindow<MoreGamesMainMenu1>("MoreGamesOfflineFinal", 520);
}
