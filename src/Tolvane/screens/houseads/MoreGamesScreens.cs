/*
 * Runs the more-games screens: it fills icon strips from a variant's lists, keeps the selected tab
 * and title in PlayerPrefs, and turns pages by timer or swipe. OnEnable picks an arrangement and
 * subscribes to input; Start then restores the tab, builds the portrait pages and places the
 * selection frame. Section ("Parent" or "Child") and arrangement together choose the strip, dots
 * and counters through small lookup methods. A carousel is one wait followed by Turn, whose
 * completed tween updates the page and starts the next wait. Two sealed variants supply the lists,
 * icons, page geometry and store route.
 */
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
    /// <summary>
    /// Null while no press is under way, so a release whose press was not seen here raises nothing.
    /// </summary>
    private Vector2? start;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown()) { start = Input.mousePosition; SwipeStart?.Invoke(start.Value); }
        // Cleared before the event is raised, so one press yields at most one swipe.
        if (Input.GetMouseButtonUp() && start is { } s) { start = null; SwipeEnd?.Invoke(s, Input.mousePosition); }
    }
}

/// <summary>Icons a page, slots a row, rows a page and page width of one arrangement of the icon strips.</summary>
public readonly record struct PageGeometry(int IconsPerPage, int Columns, int Rows, float PageWidth);

/// <summary>
/// The more-games screen: two tabs of promoted titles ("Parent" all ages, "Child" kids), each a strip of icon pages
/// with page dots that turns by itself and follows swipes, a banner and the name of the selected title; a tap on the
/// banner opens the title's store page. It lays itself out in portrait when shown; a landscape arrangement with its
/// own strips, dots, banners and counters is built and shown when the orientation turns landscape-left.
/// </summary>
public abstract partial class MoreGamesBase : MonoBehaviour
{
    public const float PageWidth = 610;
    public GameObject ParentContent = null!, ChildContent = null!, ParentPagging = null!, ChildPagging = null!, ParentMainContent = null!, ChildMainContent = null!;
    public GameObject ParentSelectionTab = null!, ChildSlectionTab = null!, MoreLevelsComming = null!, BadgePortrait = null!, SelectedGameImage = null!;
    public RawImage BannerObj = null!;
    public Text SelectedGameNameText = null!;
    public Color SelectedTabColor = Palette.Primary, DisableTabColor = Palette.Muted;
    public Color EnablePage = Palette.Primary, DisablePage = Palette.Track;
    public string SelectedSectionName = "";
    /// <summary>
    /// Counted from 0 and changed when a turn has finished, not when it begins. Totals are written
    /// by BuildPages.
    /// </summary>
    public int CurrentParentPage, ChildCurrentPage, TotalParentPage, TotalChildPage;
    /// <summary>
    /// Has to be set before Start, which reads it to show the two notes.
    /// </summary>
    public bool IsAllLevelComplete;
    public float SwipAnimationSpeed = 6f;
    private Vector2 startPos;
    private SwipeDetector? swipes;
    /// <summary>
    /// The slot the frame marks at present. IconSizeHandler may shrink a slot 0.2 s after it is
    /// shown, and Update uses this to let the frame follow.
    /// </summary>
    private GameObject? framedSlot;

    protected abstract PageGeometry PortraitPages { get; }
    protected abstract PageGeometry LandscapePages { get; }
    /// <summary>
    /// Evaluated anew on each use, so a later read may see more titles than the pages were built
    /// from.
    /// </summary>
    protected abstract List<SpotAdDetails> ParentList { get; }
    protected abstract List<SpotAdDetails> ChildList { get; }
    /// <summary>
    /// Null means the title has no icon yet; BuildPages then gives it no slot.
    /// </summary>
    protected abstract Texture2D? ParentIcon(SpotAdDetails row);
    /// <summary>
    /// When false, a section with a single page gets no dot row.
    /// </summary>
    protected virtual bool OneDotPages => true;
    protected static SpotAdController? Spot => SpotAdController.instance;

    protected override void OnEnable()
    {
        // The detector is kept and reused when the screen is shown again; only the handlers are
        // added and removed, in step with OnDisable.
        swipes ??= gameObject.GetComponent<SwipeDetector>() ?? gameObject.AddComponent<SwipeDetector>();
        swipes.SwipeStart += SwipeStart;
        swipes.SwipeEnd += SwipeEnd;
        OrientationDetector.OnOrientationChanged += OnOrienatatinoChange;
        // a landscape desktop window shows this screen's landscape arrangement in a landscape frame; on a device the
        // orientation events choose
        Screen.landscapeAllowed = true;
        // Remembered so that Update can tell when a resized window crosses between wide and tall.
        shownWide = Screen.fitFrame && WideFrame;
        OnOrienatatinoChange(shownWide ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
        if (PlayerPrefs.GetInt("isChildTabOpen", 0) == 1)
        {
            BadgePortrait.SetActive(false);
            BadgeLandscape.SetActive(false);
        }
    }

    private bool shownWide;
    private static bool WideFrame => Screen.width > Screen.height;

    protected override void OnDisable()
    {
        Screen.landscapeAllowed = false;
        // The orientation event is static and outlives the screen, so a handler left on it would
        // go on being called for a hidden or destroyed screen.
        OrientationDetector.OnOrientationChanged -= OnOrienatatinoChange;
        if (swipes == null) return;
        swipes.SwipeStart -= SwipeStart;
        swipes.SwipeEnd -= SwipeEnd;
    }

    protected override void Start()
    {
        var text = RemoteConfig.instance.spotad_swipeanimation_speed;
        // Parsed with a fixed culture so that "4.5" reads the same whatever the device's language.
        // Text that is not a number, zero and negative values all fall back to 6 seconds.
        SwipAnimationSpeed = float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.GetCultureInfo("en-US"), out var f) && f > 0 ? f : 6f;
        // No saved tab means "Parent"; a saved value other than "Parent" is taken as "Child".
        SelectedSectionName = PlayerPrefs.GetString("MoreGames_LastSelectedTab", "Parent") == "Parent" ? "Parent" : "Child";
        // Comes after the speed is read, because it starts the carousel that waits for that time.
        // It also saves a first selection for the shown tab if there was none, which the page
        // building then marks.
        TabSelection();
        InstantiateIcon(ParentList, "Parent");
        InstantiateIcon(ChildList, "Child");
        if (IsAllLevelComplete)
        {
            MoreLevelsComming.SetActive(true);
            MoreLevelsComming_Land.SetActive(true);
        }
        // Building each tab's pages may move the single frame to that tab's saved title, and the
        // child strip is built last, so the frame is brought back to the tab on show.
        GameIconSelection();
    }

    protected override void Update()
    {
        // a resized window may turn the frame
        if (Screen.fitFrame && WideFrame != shownWide)
        {
            shownWide = WideFrame;
            OnOrienatatinoChange(shownWide ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
        }
        // Checked in each frame because the parent's size can change without an orientation event.
        if (LandScapemainContent.activeSelf) FitLandscape();
        // the frame keeps the size of the icon it marks when the icon is scaled
        if (framedSlot != null && SelectedGameImage.parent == framedSlot.parent && SelectedGameImage.transform.localScale != framedSlot.transform.localScale)
            SelectedGameImage.transform.localScale = framedSlot.transform.localScale;
    }

    // ---- arrangements ----

    private bool Land => CurrentOrientation == "Landscape";
    private PageGeometry Pages(bool land) => land ? LandscapePages : PortraitPages;

    /// <summary>
    /// Any section other than "Parent" is treated as the child one in this group of lookups, so
    /// callers normalise the name first.
    /// </summary>
    private GameObject Strip(string section, bool land) => section == "Parent"
        ? (land ? ParentContent_Landscape : ParentContent)
        : (land ? ChildContent_Landscape : ChildContent);

    private GameObject Dots(string section, bool land) => section == "Parent"
        ? (land ? ParentPagging_Landscape : ParentPagging)
        : (land ? ChildPagging_Landscape : ChildPagging);

    private int Total(string section, bool land) => section == "Parent"
        ? (land ? TotalParentPage_Land : TotalParentPage)
        : (land ? TotalChildPage_Land : TotalChildPage);

    private int Current(string section, bool land) => section == "Parent"
        ? (land ? CurrentParentPage_Land : CurrentParentPage)
        : (land ? ChildCurrentPage_Land : ChildCurrentPage);

    private void SetCurrent(string section, bool land, int page)
    {
        if (section == "Parent") { if (land) CurrentParentPage_Land = page; else CurrentParentPage = page; }
        else if (land) ChildCurrentPage_Land = page;
        else ChildCurrentPage = page;
    }

    private void SetTotal(string section, bool land, int pages)
    {
        if (section == "Parent") { if (land) TotalParentPage_Land = pages; else TotalParentPage = pages; }
        else if (land) TotalChildPage_Land = pages;
        else TotalChildPage = pages;
    }

    // ---- pages ----

    public void InstantiateIcon(List<SpotAdDetails> list, string section) => BuildPages(list, section, land: false);
    public void InstantiateIcon_LandScape(List<SpotAdDetails> list, string section) => BuildPages(list, section, land: true);

    /// <summary>
    /// Appends pages and dots and removes nothing, so it is meant to run once for a section in an
    /// arrangement: portrait from Start, landscape from GenerateDta.
    /// </summary>
    private void BuildPages(List<SpotAdDetails> list, string section, bool land)
    {
        var geo = Pages(land);
        var strip = Strip(section, land);
        float height = strip.transform.sizeDelta.Y;
        // Rounds up: 25 titles at 12 a page give (25 + 11) / 12 = 3 pages, 24 give 2 and an empty
        // list gives 0.
        int pages = (list.Count + geo.IconsPerPage - 1) / geo.IconsPerPage;
        strip.transform.sizeDelta = new Vector2(pages * geo.PageWidth, height);
        // Must precede GeneratePage and PageSelection, which both read the total to know how many
        // dots there are.
        SetTotal(section, land, pages);
        GeneratePage(section, land ? "LandScape" : "Portraight");
        PageSelection(section);
        var mark = Saved(section);
        // With no saved choice the first title is framed, matching the default in TabSelection.
        if (mark.Length == 0 && list.Count > 0) mark = list[0].GameId ?? "";
        // Cells are square, limited by the tighter direction. A 610 by 450 page of 4 by 3 gives
        // min(152.5, 150) = 150.
        float cell = Math.Min(geo.PageWidth / geo.Columns, height / geo.Rows);
        // A 550 high strip with three rows of 160 leaves 70, so the first row starts 35 down.
        float top = (height - cell * geo.Rows) / 2;   // the rows sit in the middle of the page
        int i = 0;
        for (int p = 0; p < pages; p++)
        {
            var page = new GameObject("Content" + p);
            page.transform.Place(new Vector2(0, 0.5f), new Vector2(geo.PageWidth, height), new Vector2(p * geo.PageWidth, 0), new Vector2(0, 0.5f));
            strip.Children.Add(page);
            // i runs on through the whole list while k counts the slots of this page.
            for (int k = 0; k < geo.IconsPerPage && i < list.Count; k++)
            {
                var row = list[i++];
                var tex = section == "Parent" ? ParentIcon(row) : Spot?.LoadSpotAdIcon(row.IconName);
                // The step back cancels the loop's k++, so the next title takes this same slot and
                // no gap is left.
                if (tex == null) { k--; continue; }   // a title without its icon takes no slot
                var id = row.GameId ?? "";
                // The slot is named after its title; OnIconButonClick and GameIconSelection both
                // find the title through that name.
                var slot = new GameObject(id) { Components = { new RawImage { preserveAspect = true, texture = tex } } };
                var sec = section;
                slot.AddComponent(new Button { Pressed = () => OnIconButonClick(slot, sec) });
                slot.AddComponent<IconSizeHandler>();
                // Slots fill row by row. With 4 columns k = 6 is row 1, column 2; on the 610 by
                // 450 page its centre is at x = 152.5 * 2.5 = 381.25 and y = -150 * 1.5 = -225
                // from the top left corner.
                int r = k / geo.Columns, c = k % geo.Columns;
                slot.transform.Place(new Vector2(0, 1), new Vector2(cell - 22, cell - 22), new Vector2(geo.PageWidth / geo.Columns * (c + 0.5f), -top - cell * (r + 0.5f)), new Vector2(0.5f, 0.5f));
                page.Children.Add(slot);
                if (SpotAdCatalogue.Id(id) == SpotAdCatalogue.Id(mark)) GameSelectionImageSet(slot);
            }
        }
    }

    /// <summary>Makes one dot a page ("Page" + number) in the section's dot row of the arrangement ("Portraight" or "LandScape").</summary>
    public void GeneratePage(string section, string arrangement)
    {
        bool land = arrangement == "LandScape";
        var dots = Dots(section, land);
        int total = Total(section, land);
        // Leaves the row empty; PageSelection looks dots up by name and passes over those it does
        // not find.
        if (!OneDotPages && total < 2) return;
        for (int c = 0; c < total; c++)
        {
            var dot = new GameObject("Page" + c) { Components = { new Image(DisablePage) { shape = ShapeKind.Circle } } };
            // Dots are 34 apart around the middle: three of them stand at -34, 0 and 34.
            dot.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(20, 20), new Vector2((c - (total - 1) / 2f) * 34, 0), new Vector2(0.5f, 0.5f));
            dots.Children.Add(dot);
        }
    }

    /// <summary>Lights the dot of the current page in both arrangements of the section.</summary>
    public void PageSelection(string section)
    {
        // An arrangement not yet built has a total of 0, so its loop does nothing.
        foreach (var land in new[] { false, true })
        {
            var dots = Dots(section, land);
            int current = Current(section, land), total = Total(section, land);
            for (int i = 0; i < total; i++)
                if (dots.Find("Page" + i)?.GetComponent<Image>() is { } img) img.color = i == current ? EnablePage : DisablePage;
        }
    }

    public void GameSelectionImageSet(GameObject slot)
    {
        // the frame is a sibling drawn just behind the slot, a little larger
        if (slot.parent is not { } page) return;
        // Moved into the slot's page first, so that the slot's anchor and position mean the same
        // for the frame and it scrolls along with the page.
        SelectedGameImage.SetParent(page);
        var t = slot.transform;
        // The extra 14 lets the frame show 7 beyond the slot on each side, before scaling.
        SelectedGameImage.transform.Place(t.anchorMin, t.sizeDelta + new Vector2(14, 14), t.anchoredPosition, new Vector2(0.5f, 0.5f));
        SelectedGameImage.transform.localScale = t.localScale;
        SelectedGameImage.SetSiblingIndex(slot.GetSiblingIndex());
        SelectedGameImage.SetActive(true);
        framedSlot = slot;
    }

    /// <summary>
    /// Each tab remembers its own title; the result is empty until one has been saved.
    /// </summary>
    private static string Saved(string section) => PlayerPrefs.GetString(section == "Parent" ? "MoreGames_LastSelectedGameParent" : "MoreGames_LastSelectedGameChild", "");

    // ---- tabs and selection ----

    public void OnParentButtonClick() => OnTab("Parent");
    public void OnChildButtonClick() => OnTab("Child");

    private void OnTab(string section)
    {
        if (!InputController.canInput) return;
        SelectedSectionName = section;
        PlayerPrefs.SetString("MoreGames_LastSelectedTab", section);
        // The lock of 0.7 s covers both delayed calls below, so the tab cannot be switched again
        // before the frame is in place.
        InputController.Instance.DisableInputForDelay(0.7f);
        UIAudioController.Instance.OnButtonTap();
        if (section == "Child")
        {
            BadgePortrait.SetActive(false);
            BadgeLandscape.SetActive(false);
            // Remembered so that OnEnable hides the badges on later visits.
            PlayerPrefs.SetInt("isChildTabOpen", 1);
        }
        Invoke(nameof(TabSelection), 0.1f);
        // Comes after TabSelection, which may first have to save a default title for the frame to
        // find.
        Invoke(nameof(GameIconSelection), 0.3f);
    }

    /// <summary>Shows the chosen tab in both arrangements: its label in <see cref="SelectedTabColor"/>, its body, its carousel and its selection.</summary>
    public void TabSelection()
    {
        // Both waits are ended, and only the shown tab's carousel is started again at the end.
        // Stopping by name works because StartCarousel registers them under these names.
        StopCoroutine(nameof(SwipAnimationParent));
        StopCoroutine(nameof(SwipAnimationChild));
        bool parent = SelectedSectionName != "Child";
        Tint(ParentSelectionTab, parent ? SelectedTabColor : DisableTabColor);
        Tint(ChildSlectionTab, parent ? DisableTabColor : SelectedTabColor);
        Tint(ParentSelectionTab_Landscape, parent ? SelectedTabColor : DisableTabColor);
        Tint(ChildSlectionTab_Landscape, parent ? DisableTabColor : SelectedTabColor);
        ParentMainContent.SetActive(parent);
        ChildMainContent.SetActive(!parent);
        ParentMainContent_LandScape.SetActive(parent);
        ChildMainContent_LandScape.SetActive(!parent);
        var list = parent ? ParentList : ChildList;
        var id = Saved(parent ? "Parent" : "Child");
        // On the first visit to a tab its first title is chosen, and IconSelectioHelper saves it.
        // An empty list leaves the banner and name unchanged.
        if (id.Length == 0 && list.Count > 0) id = list[0].GameId ?? "";
        if (id.Length > 0) IconSelectioHelper(id);
        if (parent) StartCarousel("Parent"); else StartCarousel("Child");
    }

    private static void Tint(GameObject tab, Color c)
    {
        if (tab.GetComponent<Image>() is { } img) img.color = c;
    }

    /// <summary>Puts the frame on the shown tab's saved title in the shown arrangement.</summary>
    public void GameIconSelection()
    {
        var section = SelectedSectionName == "Child" ? "Child" : "Parent";
        var id = Saved(section);
        // Requiring a RawImage picks out the icon slots, as pages and the frame have none. If the
        // saved title has no slot, the frame stays where it was.
        var slot = Strip(section, Land).Descendants().FirstOrDefault(d => d.GetComponent<RawImage>() != null && SpotAdCatalogue.Id(d.name) == SpotAdCatalogue.Id(id));
        if (slot != null) GameSelectionImageSet(slot);
    }

    public void OnIconButonClick(GameObject slot, string section)
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.3f);
        UIAudioController.Instance.OnButtonTap();
        // The frame follows the tapped object itself, while the banner, name and saved choice
        // follow from its name.
        GameSelectionImageSet(slot);
        IconSelectioHelper(slot.name);
    }

    /// <summary>Shows a title's banner and name in both arrangements; the title is looked for in the list its tab shows.</summary>
    public void IconSelectioHelper(string gameId)
    {
        // Depends on SelectedSectionName, so a tab change must set that before calling here.
        bool parent = SelectedSectionName != "Child";
        var list = parent ? ParentList : ChildList;
        var row = list.FirstOrDefault(r => SpotAdCatalogue.Id(r.GameId) == SpotAdCatalogue.Id(gameId));
        // An unknown id changes nothing, the saved choice included.
        if (row == null) return;
        // BannerClickHelper opens whatever is saved here, which keeps the store page in line with
        // the banner shown.
        PlayerPrefs.SetString(parent ? "MoreGames_LastSelectedGameParent" : "MoreGames_LastSelectedGameChild", row.GameId ?? "");
        // Falls back from the banner to the title's icon, taken from the same source as its slot.
        var banner = Spot?.LoadSpotAdBanner(row.BannerName) ?? (parent ? ParentIcon(row) : Spot?.LoadSpotAdIcon(row.IconName));
        BannerObj.texture = banner;
        SelectedGameNameText.text = row.GameName ?? "";
        (parent ? BannerObjParent_LandScape : BannerObjChild_Landscape).texture = banner;
        (parent ? SelectedGameNameTextParent_LandScape : SelectedGameNameTextChild_Landscape).text = row.GameName ?? "";
    }

    // ---- carousel and swipes ----

    private IEnumerator SwipAnimationParent()
    {
        // Waits and turns once; the repetition comes from Turn, which starts this again when its
        // tween completes. If Turn finds no pages the carousel ends until something else starts
        // it.
        yield return new WaitForSeconds(SwipAnimationSpeed);
        Turn("Parent", +1, Land ? 0.3f : 0.4f, wrap: true);
    }

    private IEnumerator SwipAnimationChild()
    {
        // Kept as a separate method from the parent's so that each can be stopped by its own name.
        yield return new WaitForSeconds(SwipAnimationSpeed);
        Turn("Child", +1, Land ? 0.3f : 0.4f, wrap: true);
    }

    private void StartCarousel(string section)
    {
        // Page turns and delayed snaps can end after the screen was hidden, and no new wait is
        // begun then.
        if (!isActiveAndEnabled) return;
        var name = section == "Parent" ? nameof(SwipAnimationParent) : nameof(SwipAnimationChild);
        // Ends a wait already running, so a section has one timer at most and the full time starts
        // over.
        StopCoroutine(name);
        StartCoroutine(section == "Parent" ? SwipAnimationParent() : SwipAnimationChild(), name);
    }

    /// <summary>Moves the section's strip of the shown arrangement by a page; the carousel wraps from the last page to the first.</summary>
    private void Turn(string section, int by, float seconds, bool wrap)
    {
        // Fixed for the whole turn, so if the orientation changes meanwhile the finished tween
        // still updates the strip it moved.
        bool land = Land;
        int current = Current(section, land), total = Total(section, land);
        if (total == 0) return;
        // Starting from -1 makes the next page 0. With 3 pages, page 2 and a step of +1 reach 3,
        // so the strip runs back to the first page; a single page simply returns to itself.
        if (wrap && current + by >= total) current = -1;
        int next = current + by;
        // A swipe past either end stops here, before the coroutine is touched, so the carousel's
        // wait goes on undisturbed.
        if (next < 0 || next >= total) return;
        StopCoroutine(section == "Parent" ? nameof(SwipAnimationParent) : nameof(SwipAnimationChild));
        Tolvane.Engine.Tweening.Tween.MoveX(Strip(section, land), -next * Pages(land).PageWidth, seconds).OnComplete(() =>
        {
            // The number changes only now, so a turn asked for while the strip is moving still
            // counts from the old page.
            SetCurrent(section, land, next);
            PageSelection(section);
            // The screen may have been destroyed while the strip was moving.
            if (EngineObject.IsAlive(this)) StartCarousel(section);
        });
    }

    public void SwipeStart(Vector2 at) => startPos = at;

    public void SwipeEnd(Vector2 start, Vector2 end)
    {
        startPos = start;
        var strip = Strip(SelectedSectionName == "Child" ? "Child" : "Parent", Land);
        var view = strip.parent!;
        // Swipes are reported in window pixels and the viewport's rectangle in canvas units, so it
        // is multiplied by the canvas scale: at scale 2 an edge at 100 lies at pixel 200. Without
        // a canvas the scale is 1.
        float scale = view.GetComponentInParent<Canvas>()?.rootCanvas.scaleFactor ?? 1f;
        var r = view.transform.ScreenRect;
        var rect = new Rect(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
        // Only the release has to lie within the icon viewport; the press may have begun outside
        // it.
        if (!rect.Contains(end)) return;
        float dx = end.X - startPos.X;
        // Moving more than 75 pixels to the right brings the previous page, and as much to the
        // left the next. Shorter moves, 75 included, count as taps and turn nothing.
        if (dx > 75) LeftSwipe();
        else if (dx < -75) RightSwip();
    }

    /// <summary>
    /// Swipes do not wrap, unlike the carousel.
    /// </summary>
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
        // The saved title is read after the wait and belongs to the tab shown at that time.
        OpenStore(Saved(SelectedSectionName == "Child" ? "Child" : "Parent"));
    }

    protected virtual void OpenStore(string gameId) => Spot?.RedirectToStore(gameId);

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnClose), closeSound: true);
    private void OnClose() => StackManager.Instance.OnBackButtonPressed(true);
}

/// <summary>"MoreGamesMainMenu": the downloaded catalogue's two lists, 12 icons a page in portrait, one row of 8 in landscape.</summary>
public sealed class MoreGamesMainMenu : MoreGamesBase
{
    /// <summary>
    /// The live screen, through which IconSizeHandler asks for the landscape strips to be snapped
    /// again.
    /// </summary>
    public static MoreGamesMainMenu? instance { get; private set; }
    protected override PageGeometry PortraitPages => new(12, 4, 3, PageWidth);
    protected override PageGeometry LandscapePages => new(8, 8, 1, 1130);
    protected override List<SpotAdDetails> ParentList => Spot?.ParentGameList ?? new();
    protected override List<SpotAdDetails> ChildList => Spot?.ChildGameList ?? new();
    protected override Texture2D? ParentIcon(SpotAdDetails row) => Spot?.LoadSpotAdIcon(row.IconName);

    protected override void Awake()
    {
        // A second copy removes itself while the first is alive; an instance already destroyed is
        // simply replaced.
        if (EngineObject.IsAlive(instance) && instance != this) { Destroy(gameObject); return; }
        instance = this;
    }

    protected override void OnDestroy()
    {
        // The check matters for such a second copy: its destruction must not clear the reference
        // to the screen that stays.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// In landscape both strip heights, 450 and 300, exceed the 141.25 that 8 columns allow, so the
    /// icons come out equally large in both tabs.
    /// </summary>
    public static GameObject Build() => BuildWindow<MoreGamesMainMenu>("MoreGamesMainMenu", 450, LandscapeStyle.Stacked, 450, 300);
}

/// <summary>"MoreGamesOfflineFinal": the built-in titles with built-in icons, and the kids tab once its icons are downloaded; 16 icons a page in portrait, three rows of 5 in landscape.</summary>
public sealed class MoreGamesMainMenu1 : MoreGamesBase
{
    public static MoreGamesMainMenu1? instance { get; private set; }
    protected override PageGeometry PortraitPages => new(16, 4, 4, PageWidth);
    protected override PageGeometry LandscapePages => new(15, 5, 3, 800);
    protected override bool OneDotPages => false;
    protected override List<SpotAdDetails> ParentList => Spot?.SpotAdDataList_Local ?? new();
    /// <summary>
    /// Empty until the kids icons are downloaded, and OnEnable hides the kids tabs for as long as
    /// it is.
    /// </summary>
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
        // Decided at each showing, so the tab can appear on a later visit once the icons have
        // arrived.
        ChildSlectionTab.SetActive(ChildList.Count > 0);
        ChildSlectionTab_Landscape.SetActive(ChildList.Count > 0);
        PlayerPrefs.SetInt("MoreGamesOpen", 1);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OpenStore(string gameId)
    {
        if (Spot is not { } spot) return;
        // Built-in titles take the offline route and the others, such as those of the kids tab,
        // the usual one. The test is on the id, not on the tab it was chosen from.
        if (spot.SpotAdDataList_Local.Any(r => SpotAdCatalogue.Id(r.GameId) == SpotAdCatalogue.Id(gameId))) spot.RedirectToStore_Offlie(gameId);
        else spot.RedirectToStore(gameId);
    }

    public static GameObject Build() => BuildWindow<MoreGamesMainMenu1>("MoreGamesOfflineFinal", 520, LandscapeStyle.SideBySide, 550, 550);
}
