/*
 * Drives the more-games screens through simulated time and checks their pages, positions, colours,
 * saved choices and store link. WithCatalogue fills the shared SpotAdController before a screen is
 * spawned, because MoreGamesMainMenu builds its pages from those lists; the offline and
 * alternative screens bring their own titles. The usual path is to spawn a screen, advance time,
 * act through one of its public methods, advance again and assert. Screen size, PlayerPrefs and
 * the controller are reached statically, so the xUnit collection keeps these tests from running in
 * parallel with others in it.
 */
using System.Numerics;
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Ads;

/// <summary>The more-games screens: pages, dots, the carousel, swipes, tabs and the store link of the selection.</summary>
[Collection("Game")]
public sealed class MoreGamesTests
{
    /// <summary>
    /// Returns a running game that the caller must dispose. It adds parent titles T0, T1 and so on,
    /// with packages com.b.t0, com.b.t1, plus one kids title whose icon is not cached: 13 gives 13
    /// parent titles and 1 kids title.
    /// </summary>
    private static TestGame WithCatalogue(int extraTitles)
    {
        var g = TestGame.Fresh();
        var spot = SpotAdController.instance!;
        // the cache holds one icon and banner; thirteen titles share them
        var icon = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "tools", "house_ads", "SpotAdIcons", "ha_tiletide.png");
        Directory.CreateDirectory(Path.GetDirectoryName(SpotAdController.IconPath("x"))!);
        var bytes = File.ReadAllBytes(icon);
        // The cached file holds the picture's bytes in reverse order, so they are turned round
        // before writing.
        Array.Reverse(bytes);
        File.WriteAllBytes(SpotAdController.IconPath("ha_tiletide.png"), bytes);
        for (int i = 0; i < extraTitles; i++)
        {
            var row = new SpotAdDetails { GameId = "T" + i, GameName = "Title " + i, IconName = "ha_tiletide.png", BannerName = "none.png", PackageName = "com.b.t" + i };
            spot.ParentGameList.Add(row);
            spot.SpotAdDataList.Add(row);
        }
        spot.ChildGameList.Add(new SpotAdDetails { GameId = "KID", GameName = "Kid", IconName = "missing.png", PackageName = "com.b.kid" });
        spot.IsSpotAdAvailable = true;
        // Ends up as utm_campaign in the store link that the banner test checks.
        spot.ReferalShuffix = "TOLVANE";
        return g;
    }

    [Fact]
    public void Thirteen_titles_make_two_pages_that_turn_by_themselves_and_follow_swipes()
    {
        using var g = WithCatalogue(13);
        var window = g.Stack.SpawnUIScreen("MoreGamesMainMenu", false, true)!;
        g.Advance(0.5f);
        var m = window.GetComponent<MoreGamesMainMenu>()!;
        // A portrait page holds 12 icons, so 13 titles split into 12 + 1, and the strip is 2 x 610
        // = 1220 wide.
        Assert.Equal(2, m.TotalParentPage);
        Assert.Equal(1220, m.ParentContent.transform.sizeDelta.X);
        Assert.NotNull(m.ParentPagging.Find("Page0"));
        Assert.NotNull(m.ParentPagging.Find("Page1"));
        Assert.Single(m.ParentContent.Find("Content1")!.Children);
        // a kids title whose icon is not cached takes no slot
        Assert.Equal(0, m.TotalChildPage == 1 ? m.ChildContent.Find("Content0")!.Children.Count : 0);

        // Long enough for the carousel to turn to page 1; the same wait again turns past the last
        // page and wraps to page 0.
        g.Advance(6.5f);
        Assert.Equal(1, m.CurrentParentPage);
        Assert.Equal(m.EnablePage, m.ParentPagging.Find("Page1")!.GetComponent<Image>()!.color);
        g.Advance(6.5f);
        Assert.Equal(0, m.CurrentParentPage);

        var view = m.ParentContent.parent!;
        // SwipeEnd takes its start and end in screen pixels, so the strip's centre in canvas units
        // is multiplied by the root canvas scale.
        var centre = view.transform.ScreenRect.center * (view.GetComponentInParent<Canvas>()!.rootCanvas.scaleFactor);
        m.SwipeEnd(centre + new Vector2(40, 0), centre - new Vector2(40, 0));     // 80 px to the left: forward
        g.Advance(0.5f);
        Assert.Equal(1, m.CurrentParentPage);
        // This swipe runs to the right, so it would return to page 0 if it counted. 60 px is
        // ignored, while the 80 px above and the 100 px below are accepted.
        m.SwipeEnd(centre, centre + new Vector2(60, 0));                          // too short
        g.Advance(0.5f);
        Assert.Equal(1, m.CurrentParentPage);
        m.SwipeEnd(centre - new Vector2(50, 0), centre + new Vector2(50, 0));     // back
        g.Advance(0.5f);
        Assert.Equal(0, m.CurrentParentPage);
        // Unlike the carousel, a swipe does not wrap around: going back from page 0 stays there.
        m.SwipeEnd(centre - new Vector2(50, 0), centre + new Vector2(50, 0));     // nothing before the first page
        g.Advance(0.5f);
        Assert.Equal(0, m.CurrentParentPage);
        m.SwipeEnd(new Vector2(5, 5), new Vector2(400, 5));                       // ends outside the strip
        g.Advance(0.5f);
        Assert.Equal(0, m.CurrentParentPage);
    }

    /// <summary>
    /// Picks out the icons by their RawImage. The frame around the selected icon is also a child of
    /// its page, so a plain child count could be one too high.
    /// </summary>
    private static List<GameObject> Slots(GameObject page) => page.Children.Where(c => c.GetComponent<RawImage>() != null).ToList();

    private static Vector2 Centre(GameObject go) => go.transform.ScreenRect.center * go.GetComponentInParent<Canvas>()!.rootCanvas.scaleFactor;

    /// <summary>
    /// Takes one screen through portrait, landscape, portrait again and hiding. The landscape pages
    /// exist beside the portrait ones and use the counters ending in _Land, so turning the screen
    /// must switch strip, counter and selection frame together.
    /// </summary>
    [Fact]
    public void Told_landscape_left_the_screen_builds_one_row_pages_that_turn_on_their_own_counters_and_goes_back_to_portrait()
    {
        using var g = WithCatalogue(13);
        Screen.fitFrame = false;   // a device screen turned as the test says, not a desktop window
        var window = g.Stack.SpawnUIScreen("MoreGamesMainMenu", false, true)!;
        var m = window.GetComponent<MoreGamesMainMenu>()!;
        // Has to be set before the landscape layout is shown; it is what makes
        // MoreLevelsComming_Land visible below.
        m.IsAllLevelComplete = true;                        // opened after the last server level
        g.Advance(0.5f);
        Assert.Equal("Portrait", m.CurrentOrientation);
        Assert.Equal(0, m.TotalParentPage_Land);           // landscape pages wait for the first landscape showing

        // a wide screen turns the game landscape-left; the detector tells the shown screen
        Screen.SetSize(1280, 720);
        // The detector is run by hand to pick up the new size, and the half second after it lets
        // the screen rearrange itself.
        OrientationDetector.Instance.CheckOrientation();
        g.Advance(0.5f);
        Assert.Equal("Landscape", m.CurrentOrientation);
        Assert.True(m.LandScapemainContent.activeSelf);
        Assert.False(m.PortraightMainContent.activeSelf);
        Assert.Equal((2, 1), (m.TotalParentPage_Land, m.TotalChildPage_Land));
        // Landscape pages are 1130 wide, so two make 2260. Each holds 8 icons in one row, which
        // splits the 13 titles into 8 + 5.
        Assert.Equal(new Vector2(2260, 450), m.ParentContent_Landscape.transform.sizeDelta);
        Assert.Equal(300, m.ChildContent_Landscape.transform.sizeDelta.Y);
        var first = Slots(m.ParentContent_Landscape.Find("Content0")!);
        Assert.Equal(8, first.Count);
        Assert.Single(first.Select(s => s.transform.anchoredPosition.Y).Distinct());   // one row
        Assert.Equal(5, Slots(m.ParentContent_Landscape.Find("Content1")!).Count);
        Assert.NotNull(m.ParentPagging_Landscape.Find("Page1"));
        Assert.Equal("Title 0", m.SelectedGameNameTextParent_LandScape.text);
        Assert.True(m.MoreLevelsComming_Land.activeInHierarchy);
        // Both arrangements share one selection frame, so it moves into the landscape page here
        // and must be back in the portrait page after the return.
        Assert.Same(m.ParentContent_Landscape.Find("Content0"), m.SelectedGameImage.parent);
        Assert.All(first, s => Assert.Equal(1f, s.transform.localScale.X));              // a wide screen keeps the icon size

        // the carousel and swipes move the landscape strip by its own page width and counter
        g.Advance(6.5f);
        // Only the landscape counter advances. The strip then sits one page width to the left, 1 x
        // 1130.
        Assert.Equal((1, 0), (m.CurrentParentPage_Land, m.CurrentParentPage));
        Assert.Equal(-1130, m.ParentContent_Landscape.transform.anchoredPosition.X, 1);
        Assert.Equal(m.EnablePage, m.ParentPagging_Landscape.Find("Page1")!.GetComponent<Image>()!.color);
        var centre = Centre(m.ParentContent_Landscape.parent!);
        m.SwipeEnd(centre - new Vector2(50, 0), centre + new Vector2(50, 0));
        g.Advance(0.5f);
        Assert.Equal(0, m.CurrentParentPage_Land);

        // a page that does not exist snaps back to the first
        m.CurrentParentPage_Land = 5;
        m.AdjestPaggingLandScapeOriChg();
        g.Advance(0.1f);
        Assert.Equal(0, m.CurrentParentPage_Land);
        Assert.Equal(0, m.ParentContent_Landscape.transform.anchoredPosition.X, 1);

        // other orientations change nothing; portrait brings the portrait arrangement and its frame back
        m.OnOrienatatinoChange(ScreenOrientation.PortraitUpsideDown);
        g.Advance(0.5f);
        Assert.Equal("Landscape", m.CurrentOrientation);
        Screen.SetSize(540, 960);
        OrientationDetector.Instance.CheckOrientation();
        g.Advance(0.5f);
        Assert.Equal("Portrait", m.CurrentOrientation);
        Assert.True(m.PortraightMainContent.activeSelf);
        Assert.False(m.LandScapemainContent.activeSelf);
        Assert.Same(m.ParentContent.Find("Content0"), m.SelectedGameImage.parent);

        // while hidden the screen does not listen; shown again it starts in portrait
        window.SetActive(false);
        m.OnOrienatatinoChange(ScreenOrientation.LandscapeLeft);   // a landscape call already on its way
        window.SetActive(true);
        // The wide size is set while the screen is shown, but the detector runs only after it is
        // hidden, so the message finds no listener. Shown again, the screen is in portrait
        // although the window is 1280 x 720.
        Screen.SetSize(1280, 720);
        window.SetActive(false);
        OrientationDetector.Instance.CheckOrientation();
        g.Advance(0.5f);
        window.SetActive(true);
        g.Advance(0.5f);
        Assert.Equal("Portrait", m.CurrentOrientation);
        Assert.Equal(2, m.TotalParentPage_Land);                     // built once
        // Two page objects in the strip show that the later landscape call added no duplicates.
        Assert.Equal(2, m.ParentContent_Landscape.Children.Count(c => c.name.StartsWith("Content")));
    }

    /// <summary>
    /// The 8 built-in titles fit on one page of 15. Icons fill each row from the left, 5 then 3,
    /// which puts slot 5 straight below slot 0.
    /// </summary>
    [Fact]
    public void The_offline_screen_in_landscape_shows_three_rows_of_five_on_800_wide_pages_and_makes_no_dot_for_one_page()
    {
        using var g = TestGame.Fresh();
        g.Advance(1f);
        var m = g.Stack.SpawnUIScreen("MoreGamesOfflineFinal", false, true)!.GetComponent<MoreGamesMainMenu1>()!;
        g.Advance(1f);
        // Sent straight to the screen without resizing the window, so the landscape layout appears
        // in a narrow window. That is why the icons end up at 0.85.
        m.OnOrienatatinoChange(ScreenOrientation.LandscapeLeft);
        g.Advance(1f);
        Assert.Equal(1, m.TotalParentPage_Land);
        Assert.Equal(new Vector2(800, 550), m.ParentContent_Landscape.transform.sizeDelta);
        Assert.Null(m.ParentPagging_Landscape.Find("Page0"));
        var slots = Slots(m.ParentContent_Landscape.Find("Content0")!);
        Assert.Equal(8, slots.Count);
        Assert.Single(slots.Take(5).Select(s => s.transform.anchoredPosition.Y).Distinct());
        Assert.Equal(slots[0].transform.anchoredPosition.X, slots[5].transform.anchoredPosition.X, 1);
        Assert.True(slots[5].transform.anchoredPosition.Y < slots[0].transform.anchoredPosition.Y);
        // Neighbours are 160 apart, a fifth of the 800 page width.
        Assert.Equal(160, slots[1].transform.anchoredPosition.X - slots[0].transform.anchoredPosition.X, 1);
        Assert.False(m.ChildSlectionTab_Landscape.activeSelf);
        Assert.Equal(m.SelectedGameNameText.text, m.SelectedGameNameTextParent_LandScape.text);
        // on this portrait window the icons are made smaller, and so is the frame around the selected one
        Assert.All(slots, s => Assert.Equal(0.85f, s.transform.localScale.X, 3));
        Assert.Equal(0.85f, m.SelectedGameImage.transform.localScale.X, 3);
    }

    /// <summary>
    /// Each row gives the window size, the icon scale before and after, and whether the screens
    /// re-page. The switch lies between the ratios 1.37 and 1.4. Re-paging follows a change of
    /// scale, so an icon that already has its target scale, large or small, leaves the page
    /// counters alone.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 0.85f, true)]     // portrait
    [InlineData(1000, 1000, 1f, 0.85f, true)]   // square
    [InlineData(1000, 730, 1f, 0.85f, true)]    // 1.37: still narrow
    [InlineData(1120, 800, 1f, 1f, false)]      // 1.4: wide enough
    [InlineData(1280, 720, 1f, 1f, false)]      // 16:9
    [InlineData(540, 960, 0.85f, 0.85f, false)] // already small: no re-paging
    public void More_games_icons_shrink_on_narrow_screens_and_ask_every_live_screen_to_re_page(int w, int h, float before, float after, bool repaged)
    {
        using var g = WithCatalogue(3);
        Screen.fitFrame = false;   // a device screen turned as the test says, not a desktop window
        var main = g.Stack.SpawnUIScreen("MoreGamesMainMenu", false, true)!.GetComponent<MoreGamesMainMenu>()!;
        g.Advance(1f);
        var offline = g.Stack.SpawnUIScreen("MoreGamesOfflineFinal", false, true)!.GetComponent<MoreGamesMainMenu1>()!;
        g.Advance(1f);
        Screen.SetSize(w, h);
        // No page has the number -3, so it works as a marker: re-paging sets it to 0, otherwise it
        // stays. Both screens carry it because a single icon of the offline screen must make the
        // main one re-page too.
        main.CurrentParentPage_Land = offline.CurrentParentPage_Land = -3;
        var icon = Slots(offline.ParentContent.Find("Content0")!)[0];
        icon.transform.localScale = new System.Numerics.Vector3(before, before, 1);
        // Switching the icon off and on starts its size check again. The check acts after a delay:
        // nothing has changed at 0.1 s, and it is done by 0.3 s.
        icon.SetActive(false);
        icon.SetActive(true);
        g.Advance(0.1f);
        Assert.Equal(before, icon.transform.localScale.X);
        g.Advance(0.2f);
        Assert.Equal(new System.Numerics.Vector3(after, after, 1), icon.transform.localScale);
        Assert.Equal(repaged ? (0, 0) : (-3, -3), (main.CurrentParentPage_Land, offline.CurrentParentPage_Land));
    }

    [Fact]
    public void The_chosen_tab_takes_the_selected_colour_and_the_banner_opens_the_selected_titles_store_page()
    {
        using var g = WithCatalogue(3);
        var window = g.Stack.SpawnUIScreen("MoreGamesMainMenu", false, true)!;
        g.Advance(1f);
        var m = window.GetComponent<MoreGamesMainMenu>()!;
        Assert.Equal(m.SelectedTabColor, m.ParentSelectionTab.GetComponent<Image>()!.color);
        Assert.Equal(m.DisableTabColor, m.ChildSlectionTab.GetComponent<Image>()!.color);
        Assert.Equal("Title 0", m.SelectedGameNameText.text);
        // The id is matched without regard to case: "t2" finds T2, and the saved choice has the
        // title's own spelling rather than the argument's.
        m.IconSelectioHelper("t2");
        Assert.Equal("Title 2", m.SelectedGameNameText.text);
        Assert.Equal("T2", PlayerPrefs.GetString("MoreGames_LastSelectedGameParent", ""));

        g.Advance(1f);
        m.OnBannerClick();
        g.Advance(0.5f);
        // The log is shared, so it is locked while it is searched. The link carries the package of
        // the selected T2, and its referrer decodes to utm_source=SA&utm_campaign=TOLVANE.
        lock (Tolvane.Engine.Log.Recent)
            Assert.Contains(Tolvane.Engine.Log.Recent, l => l.Contains("open url") && l.EndsWith("details?id=com.b.t2&referrer=utm_source%3DSA%26utm_campaign%3DTOLVANE"));

        g.Advance(1f);
        // Changing the tab updates both arrangements at once, including the landscape one that is
        // not showing, so a later turn of the screen keeps the chosen tab.
        m.OnChildButtonClick();
        g.Advance(0.5f);
        Assert.Equal(m.SelectedTabColor, m.ChildSlectionTab.GetComponent<Image>()!.color);
        Assert.True(m.ChildMainContent.activeSelf);
        Assert.False(m.ParentMainContent.activeSelf);
        Assert.Equal((true, false), (m.ChildMainContent_LandScape.activeSelf, m.ParentMainContent_LandScape.activeSelf));
        Assert.Equal(m.SelectedTabColor, m.ChildSlectionTab_Landscape.GetComponent<Image>()!.color);
        Assert.False(m.BadgePortrait.activeSelf || m.BadgeLandscape.activeSelf);
    }

    /// <summary>
    /// No catalogue is filled in here, so the icons and the id MOSSGARDEN have to come from
    /// SpotAdDataList_Local.
    /// </summary>
    [Fact]
    public void The_offline_screen_shows_the_built_in_titles_and_finds_selections_in_its_own_list()
    {
        using var g = TestGame.Fresh();
        g.Advance(1f);
        var window = g.Stack.SpawnUIScreen("MoreGamesOfflineFinal", false, true)!;
        g.Advance(1f);
        var m = window.GetComponent<MoreGamesMainMenu1>()!;
        var spot = SpotAdController.instance!;
        Assert.Equal(8, spot.SpotAdDataList_Local.Count);
        Assert.Equal(1, m.TotalParentPage);
        Assert.Null(m.ParentPagging.Find("Page0"));   // no dots for a single page
        // A child without a RawImage gives null and is left out, so the 8 are icons whose picture
        // has loaded.
        Assert.Equal(8, m.ParentContent.Find("Content0")!.Children.Count(c => c.GetComponent<RawImage>()?.texture != null));
        Assert.False(m.ChildSlectionTab.activeSelf);
        m.IconSelectioHelper("MOSSGARDEN");
        Assert.Equal("Moss Garden", m.SelectedGameNameText.text);
        Assert.Equal(1, PlayerPrefs.GetInt("MoreGamesOpen", 0));
    }

    /// <summary>
    /// The columns are the number of icons, then the expected rows, cell size and icons in the
    /// first row. Five icons make 3 + 2 at size 160, while two share a single row at 180.
    /// </summary>
    [Theory]
    [InlineData(12, 3, 110, 4)]
    [InlineData(5, 2, 160, 3)]
    [InlineData(11, 3, 110, 5)]
    [InlineData(2, 1, 180, 2)]
    public void The_alternative_grid_arranges_itself_by_the_number_of_icons(int icons, int rows, int cell, int firstRow)
    {
        var g = NewMoreGamesScreen.GridSettings(icons)!.Value;
        Assert.Equal((rows, cell, firstRow), (g.rows, g.cell, g.perRow[0]));
        var at = NewMoreGamesScreen.Place(g.rows, g.cell, g.spacing, g.perRow);
        Assert.Equal(icons, at.Count);
        // Positions come row by row from the top, so index perRow[0] is the first icon of the
        // second row, one cell plus spacing plus 20 lower. Two icons have no second row, hence the
        // condition.
        if (rows > 1) Assert.Equal(g.cell + g.spacing + 20, at[0].Y - at[g.perRow[0]].Y);
        Assert.Equal(0, at.Take(g.perRow[0]).Average(p => p.X), 3);   // each row is centred
        // There is no arrangement for 16 icons and the result is null, so callers must check
        // before they use the value.
        Assert.Null(NewMoreGamesScreen.GridSettings(16));
    }

    [Fact]
    public void The_alternative_screen_hides_titles_off_the_store_and_falls_back_to_a_shown_default()
    {
        using var g = TestGame.Fresh();
        g.Advance(1f);
        // Written before the screen is enabled, because the saved choice is read then. It matches
        // no title, so the screen selects Pebble Drift and saves that name over it.
        PlayerPrefs.SetString("Parent_lastSelectedAppName", "Nothing like this");
        var window = ScreenRegistry.Build("NewMoreGamesScreen")!;
        var m = window.GetComponent<NewMoreGamesScreen>()!;
        // Switched off before it joins the canvas and on afterwards, so that enabling happens with
        // the canvas already as its parent.
        window.SetActive(false);
        window.SetParent(g.Stack.UICanvas!);
        window.SetActive(true);
        g.Frames(2);
        var grid = m.GamesLayout.Find("Icon_Area")!;
        Assert.Equal(6, grid.Children.Count(c => c.activeSelf));
        Assert.Equal("Pebble Drift", PlayerPrefs.GetString("Parent_lastSelectedAppName", ""));
        Assert.True(grid.Find("Pebble Drift")!.Find("img_border")!.activeSelf);
        // The changed flag takes effect when the screen is enabled again, hence the off and on
        // below. The hidden title stays in the grid as an inactive last child, so a count of shown
        // titles must look at activeSelf.
        m.lst_MoreappsData.First(a => a.appName == "Lantern Hop").enabled_google = false;
        window.SetActive(false);
        window.SetActive(true);
        g.Frames(2);
        Assert.Equal(5, grid.Children.Count(c => c.activeSelf));
        Assert.Equal("Lantern Hop", grid.Children[^1].name);
    }
}
