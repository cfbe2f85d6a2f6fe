/*
 * Builds the object tree of a more-games window and switches it between its portrait and landscape
 * arrangements. BuildWindow adds the component first, then lets the portrait builder and one of
 * two landscape builders fill its fields, all of which the rest of the class expects to be set.
 * Icon pages are not made here: the strips start with zero width, and the landscape ones are
 * filled when that arrangement is first shown. An orientation change sets CurrentOrientation,
 * shows one box, hides the other, and then uses delayed calls to snap the strips and move the
 * selection frame.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Screens;

/// <summary>The landscape arrangement of the more-games screens, the switch between arrangements and the windows.</summary>
public abstract partial class MoreGamesBase
{
    /// <summary>
    /// Both boxes exist from BuildWindow on; switching arrangement only changes which one is
    /// active.
    /// </summary>
    public GameObject PortraightMainContent = null!, LandScapemainContent = null!;
    public GameObject ParentContent_Landscape = null!, ChildContent_Landscape = null!, ParentPagging_Landscape = null!, ChildPagging_Landscape = null!;
    public GameObject ParentMainContent_LandScape = null!, ChildMainContent_LandScape = null!;
    public GameObject ParentSelectionTab_Landscape = null!, ChildSlectionTab_Landscape = null!, MoreLevelsComming_Land = null!, BadgeLandscape = null!;
    /// <summary>
    /// Landscape has a banner and a name for each tab, while portrait has one pair that both tabs
    /// share.
    /// </summary>
    public RawImage BannerObjParent_LandScape = null!, BannerObjChild_Landscape = null!;
    public Text SelectedGameNameTextParent_LandScape = null!, SelectedGameNameTextChild_Landscape = null!;
    /// <summary>"Portrait" or "Landscape": the arrangement on show.</summary>
    public string CurrentOrientation = "Portrait";
    /// <summary>
    /// Page numbers count from 0. The totals stay 0 until GenerateDta has built the landscape
    /// pages, and code that turns or lights pages relies on 0 meaning nothing to do.
    /// </summary>
    public int CurrentParentPage_Land, ChildCurrentPage_Land, TotalParentPage_Land, TotalChildPage_Land;
    /// <summary>
    /// Set once the landscape icons exist. BuildPages adds to a strip without clearing it, so
    /// building twice would double the icons.
    /// </summary>
    private bool landscapeBuilt;

    /// <summary>Portrait and landscape-left choose their arrangement; any other orientation changes nothing.</summary>
    public void OnOrienatatinoChange(ScreenOrientation orientation)
    {
        if (orientation == ScreenOrientation.Portrait)
        {
            // A turn to landscape waits 0.1 s before it acts; turning back within that time must
            // cancel it, or landscape would replace the portrait view just chosen.
            CancelInvoke(nameof(Landscape));
            CurrentOrientation = "Portrait";
            PortraightMainContent.SetActive(true);
            LandScapemainContent.SetActive(false);
            // GameIconSelection looks at CurrentOrientation when it runs, so the frame goes to the
            // matching slot of the arrangement shown by then.
            Invoke(nameof(GameIconSelection), 0.3f);
            AdjestPaggingPortraightOriChg();
        }
        else if (orientation == ScreenOrientation.LandscapeLeft)
            Invoke(nameof(Landscape), 0.1f);
    }

    private void Landscape()
    {
        CurrentOrientation = "Landscape";
        // Scaled before it is activated, so the box does not appear first at an old size.
        FitLandscape();
        LandScapemainContent.SetActive(true);
        PortraightMainContent.SetActive(false);
        Invoke(nameof(GenerateDta), 0.1f);
        // Runs after GenerateDta's 0.1 s, since the frame can only be placed once the landscape
        // slots exist.
        Invoke(nameof(GameIconSelection), 0.3f);
    }

    /// <summary>Builds the landscape pages the first time the landscape arrangement is shown, then snaps its strips to their pages.</summary>
    private void GenerateDta()
    {
        if (!landscapeBuilt)
        {
            // The lists are read at this moment, so the landscape pages hold the titles known when
            // landscape is first shown.
            landscapeBuilt = true;
            InstantiateIcon_LandScape(ParentList, "Parent");
            InstantiateIcon_LandScape(ChildList, "Child");
        }
        AdjestPaggingLandScapeOriChg();
    }

    /// <summary>Snaps both portrait strips to their current pages and restarts the carousels.</summary>
    public void AdjestPaggingPortraightOriChg()
    {
        // A strip shows page n when its x is -n times the page width: page 2 of 610 wide pages
        // stands at -1220. The 0.01 s tween is in effect a jump.
        Tolvane.Engine.Tweening.Tween.MoveX(ChildContent, -ChildCurrentPage * PortraitPages.PageWidth, 0.01f);
        Tolvane.Engine.Tweening.Tween.MoveX(ParentContent, -CurrentParentPage * PortraitPages.PageWidth, 0.01f);
        StartCarousel("Parent");
        StartCarousel("Child");
        PageSelection("Parent");
        PageSelection("Child");
    }

    /// <summary>Snaps both landscape strips to their current pages (a page that does not exist becomes the first) and restarts the carousels.</summary>
    public void AdjestPaggingLandScapeOriChg()
    {
        // Math.Max keeps page 0 valid while no pages exist. With 3 pages the numbers 0 to 2 are
        // kept, and 3 or -1 becomes 0.
        if (CurrentParentPage_Land < 0 || CurrentParentPage_Land >= Math.Max(1, TotalParentPage_Land)) CurrentParentPage_Land = 0;
        if (ChildCurrentPage_Land < 0 || ChildCurrentPage_Land >= Math.Max(1, TotalChildPage_Land)) ChildCurrentPage_Land = 0;
        float w = LandscapePages.PageWidth;
        // Made after the page numbers are corrected, because the tuples copy them.
        foreach (var (strip, page) in new[] { (ParentContent_Landscape, CurrentParentPage_Land), (ChildContent_Landscape, ChildCurrentPage_Land) })
        {
            // Stops a page turn that may still be moving the strip, so it does not compete with
            // the snap.
            Tolvane.Engine.Tweening.Tween.Kill(strip);
            Tolvane.Engine.Tweening.Tween.MoveX(strip, -page * w, 0.01f);
        }
        StartCarousel("Parent");
        StartCarousel("Child");
        PageSelection("Child");
        PageSelection("Parent");
    }

    /// <summary>The landscape arrangement is laid out on this box, scaled to fit the window whatever the canvas's shape.</summary>
    public static readonly Vector2 LandscapeBox = new(1136, 640);

    /// <summary>Scales the landscape box to the largest size that fits the screen.</summary>
    private void FitLandscape()
    {
        var area = LandScapemainContent.parent!.transform.rect;
        // The smaller ratio wins so that neither side overflows. A 2272 by 960 area gives min(2,
        // 1.5) = 1.5, and the box covers 1704 by 960.
        float s = Math.Min(area.width / LandscapeBox.X, area.height / LandscapeBox.Y);
        // An area without size is skipped, as scale 0 would make the box vanish. Update calls this
        // in each frame while landscape is active, so an unchanged scale is not written again.
        if (s > 0 && LandScapemainContent.transform.localScale.X != s) LandScapemainContent.transform.localScale = new Vector3(s, s, 1);
    }

    // ---- windows ----

    /// <summary>How a variant lays out its landscape arrangement.</summary>
    protected enum LandscapeStyle
    {
        /// <summary>Banner and name above a full-width strip of one row.</summary>
        Stacked,
        /// <summary>A grid of several rows on the left, tabs, banner and name in a column on the right.</summary>
        SideBySide,
    }

    protected static GameObject BuildWindow<T>(string name, float stripHeight, LandscapeStyle style, float landParentHeight, float landChildHeight)
        where T : MoreGamesBase, new()
    {
        var root = new GameObject(name) { Components = { new Image(Palette.Background) } };
        // The component comes first because the builders hook its click methods to their buttons
        // and ask it for LandscapePages.
        var m = root.AddComponent<T>();
        var safe = new GameObject("MainContent");
        root.Children.Add(safe);
        safe.transform.Stretch();
        var portrait = new GameObject("PortraightMainContent");
        safe.Children.Add(portrait);
        portrait.transform.Stretch();
        var landscape = new GameObject("LandScapemainContent");
        safe.Children.Add(landscape);
        // Portrait stretches with its parent, but landscape keeps a fixed size in the centre and
        // is fitted by scaling alone.
        landscape.transform.Place(new Vector2(0.5f, 0.5f), LandscapeBox, Vector2.Zero, new Vector2(0.5f, 0.5f));
        // Starts hidden; OnOrienatatinoChange decides what to show once the screen is enabled.
        landscape.SetActive(false);
        var close = UIFactory.CloseButton(m.OnCloseButtonPressed);
        close.transform.Place(new Vector2(1, 1), new Vector2(76, 76), new Vector2(-56, -66), new Vector2(0.5f, 0.5f));
        // Added after both arrangements and beside them, so one button is drawn over whichever is
        // active.
        safe.Children.Add(close);
        m.PortraightMainContent = portrait;
        m.LandScapemainContent = landscape;
        BuildPortrait(m, portrait, stripHeight);
        // The width comes from the variant, so the viewport and the pages later put in it agree:
        // 1130 for one window, 800 for the other.
        var w = m.LandscapePages.PageWidth;
        if (style == LandscapeStyle.Stacked) BuildStacked(m, landscape, w, landParentHeight, landChildHeight);
        else BuildSideBySide(m, landscape, w, landParentHeight, landChildHeight);
        // One frame serves all strips. It waits hidden here until GameSelectionImageSet moves it
        // into a page, and it takes no raycasts, so it cannot catch a tap meant for an icon.
        m.SelectedGameImage = new GameObject("SelectedGameImage") { Components = { new Image(Palette.Accent) { shape = ShapeKind.RoundedRectangle, cornerRadius = 22, raycastTarget = false } } };
        m.SelectedGameImage.SetParent(safe);
        m.SelectedGameImage.SetActive(false);
        return root;
    }

    private static void BuildPortrait(MoreGamesBase m, GameObject box, float stripHeight)
    {
        box.Children.Add(UIFactory.Label("txtTitle", "txtMoreGames", 48, Palette.Primary, bold: true).At(0, 70, 480, 80));
        m.ParentSelectionTab = Tab(box, "btnParent", "txt_ourgames", m.OnParentButtonClick, Palette.Primary).At(-140, 160, 270, 76);
        m.ChildSlectionTab = Tab(box, "btnChild", "txtKidsGames", m.OnChildButtonClick, Palette.Muted).At(140, 160, 270, 76);
        m.BadgePortrait = Badge(m.ChildSlectionTab);
        // Banner returns the outer button object, so the picture is fetched by its child's name;
        // the name here must match the one used in Banner.
        m.BannerObj = Banner(box, m).At(0, 370, 560, 280).Find("BannerImage")!.GetComponent<RawImage>()!;
        // Left blank because IconSelectioHelper writes the selected title's name.
        var nameText = UIFactory.Label("SelectedGameName", null, 38, Palette.Text, bold: true, literal: "").At(0, 545, 540, 56);
        box.Children.Add(nameText);
        m.SelectedGameNameText = nameText.GetComponent<Text>()!;
        m.MoreLevelsComming = Note(box, "MoreLevelsComming").At(0, 230, 560, 40);
        // The out parameters write straight into the component's fields, so one call builds a
        // tab's body and registers its strip and dots.
        GameObject Body(string bodyName, out GameObject strip, out GameObject dots)
        {
            var body = new GameObject(bodyName);
            // The y given is the body's centre, so half the strip height is added. A 450 strip
            // gives centre 815 and height 510, which puts the top at 560. The extra 60 leaves room
            // for the dots below the viewport.
            body.At(0, 590 + stripHeight / 2, 620, stripHeight + 60);
            Strip(body, new Vector2(PageWidth, stripHeight), stripHeight, Vector2.Zero, out strip, out dots);
            box.Children.Add(body);
            return body;
        }
        m.ParentMainContent = Body("ParentMainContent", out m.ParentContent, out m.ParentPagging);
        m.ChildMainContent = Body("ChildMainContent", out m.ChildContent, out m.ChildPagging);
    }

    /// <summary>Title and tabs along the top; in each tab's body its banner and name above a strip of one row with its dots.</summary>
    private static void BuildStacked(MoreGamesBase m, GameObject box, float pageWidth, float parentHeight, float childHeight)
    {
        box.Children.Add(UIFactory.Label("txtTitle", "txtMoreGames", 44, Palette.Primary, bold: true).At(0, 48, 480, 70));
        // The landscape tabs call the same handlers as the portrait ones, so both arrangements
        // follow one selected section.
        m.ParentSelectionTab_Landscape = Tab(box, "btnParent", "txt_ourgames", m.OnParentButtonClick, Palette.Primary).At(-135, 122, 250, 64);
        m.ChildSlectionTab_Landscape = Tab(box, "btnChild", "txtKidsGames", m.OnChildButtonClick, Palette.Muted).At(135, 122, 250, 64);
        m.BadgeLandscape = Badge(m.ChildSlectionTab_Landscape);
        m.MoreLevelsComming_Land = Note(box, "MoreLevelsComming_Land").At(270, 320, 520, 40);
        GameObject Body(string bodyName, float stripHeight, out GameObject strip, out GameObject dots, out RawImage banner, out Text title)
        {
            // The top edge is at 165 and the centre half a height lower, at 392.5; the body ends
            // at 620, inside the 640 high box.
            var body = new GameObject(bodyName).At(0, 165 + 455 / 2f, 1136, 455);
            box.Children.Add(body);
            var top = new GameObject("TopParent");
            top.transform.Place(new Vector2(0.5f, 1), new Vector2(1136, 235), Vector2.Zero, new Vector2(0.5f, 1));
            body.Children.Add(top);
            banner = Banner(top, m).At(-250, 117, 440, 220).Find("BannerImage")!.GetComponent<RawImage>()!;
            var name = UIFactory.Label("SelectedGameName", null, 38, Palette.Text, bold: true, literal: "").At(270, 90, 520, 60);
            top.Children.Add(name);
            title = name.GetComponent<Text>()!;
            var bottom = new GameObject("BottomPart");
            // Starts 240 below the body's top, just clear of the 235 high upper part, and ends at
            // 450 of 455.
            bottom.transform.Place(new Vector2(0.5f, 1), new Vector2(1136, 210), new Vector2(0, -240), new Vector2(0.5f, 1));
            body.Children.Add(bottom);
            // The strip may be taller than the 160 high viewport. It is centred on it, and with 8
            // icons across 1130 the cells are limited by width to 141.25, so the single centred
            // row still fits inside the mask.
            Strip(bottom, new Vector2(pageWidth, 160), stripHeight, Vector2.Zero, out strip, out dots);
            return body;
        }
        m.ParentMainContent_LandScape = Body("ParentMainContent_LandScape", parentHeight, out m.ParentContent_Landscape, out m.ParentPagging_Landscape, out m.BannerObjParent_LandScape, out m.SelectedGameNameTextParent_LandScape);
        m.ChildMainContent_LandScape = Body("ChildMainContent_LandScape", childHeight, out m.ChildContent_Landscape, out m.ChildPagging_Landscape, out m.BannerObjChild_Landscape, out m.SelectedGameNameTextChild_Landscape);
    }

    /// <summary>A grid of pages on the left with its dots; tabs, then each tab's banner and name, in a column on the right.</summary>
    private static void BuildSideBySide(MoreGamesBase m, GameObject box, float pageWidth, float parentHeight, float childHeight)
    {
        // Offsets run from the box's centre line. The 800 wide grid at -160 covers -560 to 240,
        // and the 300 wide name at 405 covers 255 to 555, so the columns stay apart and within the
        // box's half width of 568.
        const float column = 405, gridX = -160, gridHeight = 480;
        box.Children.Add(UIFactory.Label("txtTitle", "txtMoreGames", 44, Palette.Primary, bold: true).At(gridX, 40, 500, 64));
        m.ParentSelectionTab_Landscape = Tab(box, "btnParent", "txt_ourgames", m.OnParentButtonClick, Palette.Primary).At(column, 150, 280, 64);
        m.ChildSlectionTab_Landscape = Tab(box, "btnChild", "txtKidsGames", m.OnChildButtonClick, Palette.Muted).At(column, 224, 280, 64);
        m.BadgeLandscape = Badge(m.ChildSlectionTab_Landscape);
        m.MoreLevelsComming_Land = Note(box, "MoreLevelsComming_Land").At(column, 560, 300, 40);
        GameObject Body(string bodyName, float stripHeight, out GameObject strip, out GameObject dots, out RawImage banner, out Text title)
        {
            // Top edge at 76 and centre at 336, so the body reaches down to 596.
            var body = new GameObject(bodyName).At(0, 76 + 520 / 2f, 1136, 520);
            box.Children.Add(body);
            var grid = new GameObject("BottomPart");
            // The height of 520 is the 480 viewport plus 40 for the dot row, which is 30 high and
            // stands 10 above the bottom.
            grid.transform.Place(new Vector2(0.5f, 1), new Vector2(pageWidth, 520), new Vector2(gridX, 0), new Vector2(0.5f, 1));
            body.Children.Add(grid);
            // Five columns over 800 make cells of 160, so three rows fill exactly the 480 high
            // viewport even though the strip itself is taller.
            Strip(grid, new Vector2(pageWidth, gridHeight), stripHeight, Vector2.Zero, out strip, out dots);
            var side = new GameObject("TopParent");
            // Covers the whole body, so the banner and name below can use the same column offset
            // as the tabs.
            side.transform.Stretch();
            body.Children.Add(side);
            banner = Banner(side, m).At(column, 284, 290, 150).Find("BannerImage")!.GetComponent<RawImage>()!;
            var name = UIFactory.Label("SelectedGameName", null, 34, Palette.Text, bold: true, literal: "").At(column, 396, 300, 56);
            side.Children.Add(name);
            title = name.GetComponent<Text>()!;
            return body;
        }
        m.ParentMainContent_LandScape = Body("ParentMainContent_LandScape", parentHeight, out m.ParentContent_Landscape, out m.ParentPagging_Landscape, out m.BannerObjParent_LandScape, out m.SelectedGameNameTextParent_LandScape);
        m.ChildMainContent_LandScape = Body("ChildMainContent_LandScape", childHeight, out m.ChildContent_Landscape, out m.ChildPagging_Landscape, out m.BannerObjChild_Landscape, out m.SelectedGameNameTextChild_Landscape);
    }

    /// <summary>A masked viewport at the top of <paramref name="body"/> holding a strip of pages, and a dot row at the body's bottom.</summary>
    private static void Strip(GameObject body, Vector2 viewportSize, float stripHeight, Vector2 at, out GameObject strip, out GameObject dots)
    {
        // The mask hides the neighbouring pages, which lie side by side in the strip and would
        // otherwise show beyond the panel.
        var viewport = new GameObject("Viewport") { Components = { new Image(Palette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24 }, new Mask { showMaskGraphic = true } } };
        viewport.transform.Place(new Vector2(0.5f, 1), viewportSize, at, new Vector2(0.5f, 1));
        body.Children.Add(viewport);
        strip = new GameObject("Strip");
        // Anchored and pivoted at the left edge so that x = 0 shows the first page and negative x
        // shows later ones. The width is 0 until BuildPages knows the page count; the height set
        // here is what BuildPages sizes the icons from.
        strip.transform.Place(new Vector2(0, 0.5f), new Vector2(0, stripHeight), Vector2.Zero, new Vector2(0, 0.5f));
        viewport.Children.Add(strip);
        dots = new GameObject("Pagging");
        dots.transform.Place(new Vector2(0.5f, 0), new Vector2(viewportSize.X, 30), new Vector2(at.X, 10), new Vector2(0.5f, 0));
        body.Children.Add(dots);
    }

    private static GameObject Tab(GameObject box, string name, string textId, Action onClick, Color color)
    {
        // The size here is a starting value; callers give the final place and size through At.
        var tab = UIFactory.Button(name, textId, onClick, color, new Vector2(270, 76), 30);
        box.Children.Add(tab);
        return tab;
    }

    private static GameObject Badge(GameObject tab)
    {
        var badge = new GameObject("Badge") { Components = { new Image(Palette.Negative) { shape = ShapeKind.Circle } } };
        badge.transform.Place(new Vector2(1, 1), new Vector2(26, 26), new Vector2(-6, -6), new Vector2(0.5f, 0.5f));
        // A child of the tab, so it moves with it. OnEnable and OnTab hide it once the kids tab
        // has been opened.
        tab.Children.Add(badge);
        return badge;
    }

    private static GameObject Banner(GameObject box, MoreGamesBase m)
    {
        // The button is on the panel, so the border around the picture also reacts to a tap.
        var banner = new GameObject("Banner") { Components = { new Image(Palette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24 }, new Button { Pressed = m.OnBannerClick } } };
        var image = new GameObject("BannerImage") { Components = { new RawImage { preserveAspect = true } } };
        banner.Children.Add(image);
        image.transform.Stretch(10, 10, 10, 10);
        box.Children.Add(banner);
        return banner;
    }

    private static GameObject Note(GameObject box, string name)
    {
        var note = UIFactory.Label(name, "txtMoreLevelsComing", 28, Palette.Secondary, bold: true);
        // Hidden until Start finds IsAllLevelComplete set.
        note.SetActive(false);
        box.Children.Add(note);
        return note;
    }
}
