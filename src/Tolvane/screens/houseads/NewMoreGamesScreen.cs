/*
 * Keeps one list of titles, split into two icon grids of which one is visible at a time, and a
 * single banner for the current selection. OnEnable fills the list if it is empty, restores the
 * saved layout and calls ActiveSelectedLayout; ShowLayout then hides disabled icons, positions the
 * rest and restores that layout's last title. An icon tap ends in selectBanner, which moves the
 * frame, swaps the banner and saves the choice. A tab tap clears the frame, changes selectedLayout
 * and repeats the display path after a short delay. Icon objects are named after their app, and
 * that name links grids, list and saved preferences.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Screens;

/// <summary>One promoted app of the alternative more-games window.</summary>
public sealed class NewMoreAppsDetails
{
    public string appName = "", googleUrl = "";
    public Texture2D? icon, Banner;
    public bool enabled_google = true;
    public bool kids;
}

/// <summary>
/// "NewMoreGamesScreen": the alternative more-games window, needing no download: a kids layout and an other-games
/// layout, each a grid of the built-in titles' icons arranged by their number, a banner of the selected title that
/// opens its store page, and header tabs with badges until each layout was seen. Nothing opens it by name.
/// </summary>
public sealed class NewMoreGamesScreen : MonoBehaviour
{
    /// <summary>
    /// These strings name the tabs and the layout objects and are also the saved layout value, so
    /// changing one makes an earlier saved choice unrecognised.
    /// </summary>
    public const string Kids = "Kids_Games", Others = "Other_Games";
    public List<NewMoreAppsDetails> lst_MoreappsData = new();
    public GameObject KidsLayout = null!, GamesLayout = null!;
    public GameObject selectedLayout = null!;
    /// <summary>
    /// Shared by both layouts: after a tab change it still holds the other layout's title until the
    /// new layout is shown.
    /// </summary>
    public NewMoreAppsDetails? currentSelectedData;
    public RawImage Banner = null!;
    public Text TabKids = null!, TabOthers = null!;
    public GameObject BadgeKids = null!, BadgeOthers = null!;

    /// <summary>Rows, cell, spacing and icons a row for a number of shown icons (2 to 15, two and three in one row); null keeps the last settings.</summary>
    public static (int rows, int cell, int spacing, int[] perRow)? GridSettings(int icons) => icons switch
    {
        2 => (1, 180, 55, new[] { 2 }), 3 => (1, 180, 20, new[] { 3 }),
        4 => (2, 160, 20, new[] { 2, 2 }), 5 => (2, 160, 20, new[] { 3, 2 }), 6 => (2, 160, 20, new[] { 3, 3 }),
        7 => (2, 130, 20, new[] { 4, 3 }), 8 => (2, 130, 20, new[] { 4, 4 }),
        9 => (2, 110, 10, new[] { 5, 4 }), 10 => (2, 110, 10, new[] { 5, 5 }),
        11 => (3, 110, 10, new[] { 5, 4, 2 }), 12 => (3, 110, 10, new[] { 4, 4, 4 }), 13 => (3, 110, 10, new[] { 5, 4, 4 }),
        14 => (3, 110, 10, new[] { 5, 5, 4 }), 15 => (3, 110, 10, new[] { 5, 5, 5 }),
        _ => null,
    };

    /// <summary>The centre of every icon of the grid, row by row (rows c + g + 20 apart).</summary>
    public static List<Vector2> Place(int rows, int cell, int spacing, int[] perRow)
    {
        var at = new List<Vector2>();
        if (rows <= 0) return at;
        float total = rows * cell + (rows - 1) * spacing;
        // Centre of the top row. For five icons (2 rows, cell 160, spacing 20) the total is 340,
        // so y = 170 - 80 + 10 = 100, and the second row lies 180 + 20 lower at -100.
        float y = total / 2 - cell / 2 + 10;
        for (int r = 0; r < rows && r < perRow.Length; r++)
        {
            int n = perRow[r];
            // Each row is centred by its own count, so a shorter last row sits in the middle: with
            // cell 160 and spacing 20, three icons start at -180 and two at -90.
            float x = cell / 2 - (n * cell + (n - 1) * spacing) / 2f;
            for (int j = 0; j < n; j++) { at.Add(new Vector2(x, y)); x += cell + spacing; }
            y -= cell + spacing + 20;
        }
        return at;
    }

    protected override void OnEnable()
    {
        if (lst_MoreappsData.Count == 0) FillFromBuiltIn();
        var saved = PlayerPrefs.GetString("MoreGames_LastSelected", Others);
        // An unrecognised saved value keeps the layout already selected, or the other-games one if
        // there is none yet.
        selectedLayout = saved == Kids ? KidsLayout : saved == Others ? GamesLayout : selectedLayout ?? GamesLayout;
        ActiveSelectedLayout();
    }

    private void FillFromBuiltIn()
    {
        if (SpotAdController.instance is not { } spot) return;
        foreach (var row in spot.SpotAdDataList_Local)
        {
            var icon = spot.LoadSpotAdIcon_Resource(row.IconName);
            // Only the exact type "KIDS" goes to the kids grid; a missing or different type lands
            // in the other one. The icon doubles as the banner picture.
            lst_MoreappsData.Add(new NewMoreAppsDetails { appName = row.GameName ?? "", googleUrl = row.PackageName ?? "", icon = icon, Banner = icon, kids = row.GameType == "KIDS" });
        }
        BuildGrid(KidsLayout, lst_MoreappsData.Where(a => a.kids));
        BuildGrid(GamesLayout, lst_MoreappsData.Where(a => !a.kids));
    }

    private void BuildGrid(GameObject layout, IEnumerable<NewMoreAppsDetails> apps)
    {
        var grid = layout.Find("Icon_Area")!;
        foreach (var app in apps)
        {
            var name = app.appName;
            // The object takes the app name because ShowLayout and Frame look icons up by it. The
            // local copy gives each button its own name to pass on.
            var go = new GameObject(name) { Components = { new RawImage { preserveAspect = true, texture = app.icon }, new Button { Pressed = () => OnGameIconClick(name) } } };
            var border = new GameObject("img_border") { Components = { new Image(Palette.Accent) { shape = ShapeKind.RoundedRectangle, cornerRadius = 20, raycastTarget = false } } };
            border.transform.Stretch(-6, -6, -6, -6);
            go.Children.Add(border);
            border.SetAsFirstSibling();
            // Frames start hidden; Frame switches on the one of the selected title.
            border.SetActive(false);
            grid.Children.Add(go);
        }
    }

    /// <summary>
    /// A name missing from the list counts as disabled, so ShowLayout hides an icon that has no
    /// entry.
    /// </summary>
    public bool GetMoreAppsData(string name) => lst_MoreappsData.FirstOrDefault(a => a.appName == name)?.enabled_google ?? false;

    public void ActiveSelectedLayout()
    {
        KidsLayout.SetActive(selectedLayout == KidsLayout);
        GamesLayout.SetActive(selectedLayout == GamesLayout);
        // The layout object's name is Kids or Others, as set in Build, which is what OnEnable
        // compares with.
        PlayerPrefs.SetString("MoreGames_LastSelected", selectedLayout.name);
        ShowLayout(selectedLayout);
    }

    private void ShowLayout(GameObject layout)
    {
        bool kids = layout == KidsLayout;
        var grid = layout.Find("Icon_Area")!;
        var hidden = new List<GameObject>();
        int shown = 0;
        // Walks a copy of the children and only collects the hidden ones; they are moved
        // afterwards.
        foreach (var child in grid.Children.ToList())
        {
            bool on = GetMoreAppsData(child.name);
            child.SetActive(on);
            if (on) shown++; else hidden.Add(child);
        }
        // Moving hidden icons to the end leaves the shown ones at the first indexes, so the
        // positions below, one for each shown icon, pair up with them by index.
        foreach (var h in hidden) h.SetAsLastSibling();
        // With fewer than 2 or more than 15 shown icons there are no settings, and the icons keep
        // the place and size they had.
        if (GridSettings(shown) is { } g)
        {
            var at = Place(g.rows, g.cell, g.spacing, g.perRow);
            for (int i = 0; i < at.Count && i < grid.Children.Count; i++)
                grid.Children[i].transform.Place(new Vector2(0.5f, 0.5f), new Vector2(g.cell, g.cell), at[i], new Vector2(0.5f, 0.5f));
        }
        (kids ? TabKids : TabOthers).color = Palette.TextLight;
        (kids ? TabOthers : TabKids).color = new Color(0.35f, 0.35f, 0.35f, 1);
        var key = kids ? "Kids_lastSelectedAppName" : "Parent_lastSelectedAppName";
        var fallback = grid.Children.FirstOrDefault(c => c.activeSelf)?.name ?? "";
        var name = PlayerPrefs.GetString(key, fallback);
        // If no visible icon bears the saved name, the first visible one replaces it and is saved.
        // In a grid with nothing visible the name becomes empty and the selection is left alone.
        if (grid.Children.All(c => !c.activeSelf || c.name != name)) { name = fallback; PlayerPrefs.SetString(key, name); }
        if (name.Length > 0) MarkAsSelected(name);
        // A tab gets its badge only while the other layout is on view and its own was never
        // opened. On a first visit to other games the kids tab is badged; opening kids clears that
        // for good, since the flag stored below stays 1.
        if (!kids && PlayerPrefs.GetInt("more_Games_KidsLayoutOpend", 0) == 0) BadgeKids.SetActive(true);
        if (kids && PlayerPrefs.GetInt("more_Games_GamesLayoutOpend", 0) == 0) BadgeOthers.SetActive(true);
        (kids ? BadgeKids : BadgeOthers).SetActive(false);
        PlayerPrefs.SetInt(kids ? "more_Games_KidsLayoutOpend" : "more_Games_GamesLayoutOpend", 1);
    }

    public void OnLayoutChangePressed(string layoutName)
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        UIAudioController.Instance.OnButtonTap();
        if (layoutName == selectedLayout.name) return;
        // Must come before selectedLayout changes, because Frame searches the grid of the selected
        // layout.
        MarkAsDeSelected();
        selectedLayout = layoutName == Kids ? KidsLayout : GamesLayout;
        // The 0.3 s delay is shorter than the 0.7 s input lock requested above, so the new layout
        // is due to be shown before taps are accepted again.
        Invoke(nameof(ActiveSelectedLayout), 0.3f);
    }

    public void MarkAsSelected(string appName)
    {
        if (lst_MoreappsData.FirstOrDefault(a => a.appName == appName) is not { } app) return;
        // selectBanner does nothing without a current selection, so the first title shown becomes
        // its own predecessor here.
        currentSelectedData ??= app;
        selectBanner(app);
    }

    public void OnGameIconClick(string appName)
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        UIAudioController.Instance.OnButtonTap();
        if (lst_MoreappsData.FirstOrDefault(a => a.appName == appName) is { } app) selectBanner(app);
    }

    private void selectBanner(NewMoreAppsDetails app)
    {
        if (currentSelectedData == null) return;
        // These are the same two keys ShowLayout reads, so each layout remembers its own last
        // title.
        PlayerPrefs.SetString(selectedLayout == KidsLayout ? "Kids_lastSelectedAppName" : "Parent_lastSelectedAppName", app.appName);
        // Old frame off, then new frame on: in this order, choosing the title that is already
        // selected still leaves it framed.
        Frame(currentSelectedData, false);
        Frame(app, true);
        Banner.texture = app.Banner;
        currentSelectedData = app;
    }

    /// <summary>
    /// Every lookup may come up empty, in which case nothing happens; this covers a previous title
    /// that belongs to the other layout's grid.
    /// </summary>
    private void Frame(NewMoreAppsDetails app, bool on) => selectedLayout.Find("Icon_Area")?.Find(app.appName)?.Find("img_border")?.SetActive(on);

    public void MarkAsDeSelected()
    {
        // Only the frame goes; the selection itself stays, so the banner keeps its title until
        // another is chosen.
        if (currentSelectedData != null && lst_MoreappsData.Contains(currentSelectedData)) Frame(currentSelectedData, false);
    }

    public void OnGameBannerClick()
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        UIAudioController.Instance.OnButtonTap();
        // The selection is read when the delayed call runs, not at the tap.
        Invoke(nameof(OpenClickedBannerURL), 0.3f);
    }

    public void OpenClickedBannerURL()
    {
        if (currentSelectedData == null) return;
        // this game's own code (the table's other titles never run this window)
        Platform.StoreLinks.Open(Platform.StoreLinks.MarketLink(currentSelectedData.googleUrl, MoreGamesSettings.OwnCode));
    }

    public void OnCloseButtonPressed()
    {
        if (!InputController.canInput) return;
        // The long lock outlasts the 0.3 s wait before closing, so a second tap cannot queue
        // another back step.
        InputController.Instance.DisableInputForDelay(2.5f);
        UIAudioController.Instance.OnButtonTap();
        Invoke(nameof(OnCloseClicked), 0.3f);
    }

    private void OnCloseClicked() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var root = new GameObject("NewMoreGamesScreen") { Components = { new Image(Palette.Background) } };
        var m = root.AddComponent<NewMoreGamesScreen>();
        var close = UIFactory.CloseButton(m.OnCloseButtonPressed);
        close.transform.Place(new Vector2(1, 1), new Vector2(76, 76), new Vector2(-56, -66), new Vector2(0.5f, 0.5f));
        root.Children.Add(close);
        GameObject Tab(string name, string textId, float x, out Text label, out GameObject badge)
        {
            // The tab's name is passed on as the layout name, so it has to be Kids or Others; any
            // name but Kids would select other games.
            var b = UIFactory.Button(name, textId, () => m.OnLayoutChangePressed(name), Palette.Primary, new Vector2(270, 76), 30).At(x, 150, 270, 76);
            label = b.Find("Label")!.GetComponent<Text>()!;
            badge = new GameObject("img_badge") { Components = { new Image(Palette.Negative) { shape = ShapeKind.Circle } } };
            badge.transform.Place(new Vector2(1, 1), new Vector2(26, 26), new Vector2(-6, -6), new Vector2(0.5f, 0.5f));
            badge.SetActive(false);
            b.Children.Add(badge);
            root.Children.Add(b);
            return b;
        }
        Tab(Others, "txt_ourgames", -140, out m.TabOthers, out m.BadgeOthers);
        Tab(Kids, "txtKidsGames", 140, out m.TabKids, out m.BadgeKids);
        var banner = new GameObject("gamebanner") { Components = { new RawImage { preserveAspect = true }, new Button { Pressed = m.OnGameBannerClick } } };
        banner.At(0, 390, 576, 356);
        root.Children.Add(banner);
        m.Banner = banner.GetComponent<RawImage>()!;
        GameObject Layout(string name)
        {
            var layout = new GameObject(name);
            layout.At(0, 820, 640, 383);
            // BuildGrid and ShowLayout expect this child in both layouts and use it without a null
            // check.
            var area = new GameObject("Icon_Area");
            layout.Children.Add(area);
            area.transform.Stretch();
            root.Children.Add(layout);
            return layout;
        }
        // selectedLayout is left unset here; OnEnable chooses it from these two, so both must
        // exist by then.
        m.GamesLayout = Layout(Others);
        m.KidsLayout = Layout(Kids);
        return root;
    }
}
