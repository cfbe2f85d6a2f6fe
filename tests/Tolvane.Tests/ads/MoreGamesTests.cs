using System.Numerics;
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Screens;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Ads;

/// <summary>The more-games screens: pages, dots, the carousel, swipes, tabs and the store link of the selection.</summary>
[Collection("Game")]
public sealed class MoreGamesTests
{
    private static TestGame WithCatalogue(int extraTitles)
    {
        var g = TestGame.Fresh();
        var spot = SpotAdController.instance!;
        // the cache holds one icon and banner; thirteen titles share them
        var icon = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "tools", "house_ads", "SpotAdIcons", "ha_tiletide.png");
        Directory.CreateDirectory(Path.GetDirectoryName(SpotAdController.IconPath("x"))!);
        var bytes = File.ReadAllBytes(icon);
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
        Assert.Equal(2, m.TotalParentPage);
        Assert.Equal(1220, m.ParentContent.transform.sizeDelta.X);
        Assert.NotNull(m.ParentPagging.Find("Page0"));
        Assert.NotNull(m.ParentPagging.Find("Page1"));
        Assert.Single(m.ParentContent.Find("Content1")!.Children);
        // a kids title whose icon is not cached takes no slot
        Assert.Equal(0, m.TotalChildPage == 1 ? m.ChildContent.Find("Content0")!.Children.Count : 0);

        g.Advance(6.5f);
        Assert.Equal(1, m.CurrentParentPage);
        Assert.Equal(m.EnablePage, m.ParentPagging.Find("Page1")!.GetComponent<Image>()!.color);
        g.Advance(6.5f);
        Assert.Equal(0, m.CurrentParentPage);

        var view = m.ParentContent.parent!;
        var centre = view.transform.ScreenRect.center * (view.GetComponentInParent<Canvas>()!.rootCanvas.scaleFactor);
        m.SwipeEnd(centre + new Vector2(40, 0), centre - new Vector2(40, 0));     // 80 px to the left: forward
        g.Advance(0.5f);
        Assert.Equal(1, m.CurrentParentPage);
        m.SwipeEnd(centre, centre + new Vector2(60, 0));                          // too short
        g.Advance(0.5f);
        Assert.Equal(1, m.CurrentParentPage);
        m.SwipeEnd(centre - new Vector2(50, 0), centre + new Vector2(50, 0));     // back
        g.Advance(0.5f);
        Assert.Equal(0, m.CurrentParentPage);
        m.SwipeEnd(centre - new Vector2(50, 0), centre + new Vector2(50, 0));     // nothing before the first page
        g.Advance(0.5f);
        Assert.Equal(0, m.CurrentParentPage);
        m.SwipeEnd(new Vector2(5, 5), new Vector2(400, 5));                       // ends outside the strip
        g.Advance(0.5f);
        Assert.Equal(0, m.CurrentParentPage);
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
        m.IconSelectioHelper("t2");
        Assert.Equal("Title 2", m.SelectedGameNameText.text);
        Assert.Equal("T2", PlayerPrefs.GetString("MoreGames_LastSelectedGameParent", ""));

        g.Advance(1f);
        m.OnBannerClick();
        g.Advance(0.5f);
        lock (Tolvane.Engine.Log.Recent)
            Assert.Contains(Tolvane.Engine.Log.Recent, l => l.Contains("open url") && l.EndsWith("details?id=com.b.t2&referrer=utm_source%3DSA%26utm_campaign%3DTOLVANE"));

        g.Advance(1f);
        m.OnChildButtonClick();
        g.Advance(0.5f);
        Assert.Equal(m.SelectedTabColor, m.ChildSlectionTab.GetComponent<Image>()!.color);
        Assert.True(m.ChildMainContent.activeSelf);
        Assert.False(m.ParentMainContent.activeSelf);
    }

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
        Assert.Equal(8, m.ParentContent.Find("Content0")!.Children.Count(c => c.GetComponent<RawImage>()?.texture != null));
        Assert.False(m.ChildSlectionTab.activeSelf);
        m.IconSelectioHelper("MOSSGARDEN");
        Assert.Equal("Moss Garden", m.SelectedGameNameText.text);
        Assert.Equal(1, PlayerPrefs.GetInt("MoreGamesOpen", 0));
    }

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
        if (rows > 1) Assert.Equal(g.cell + g.spacing + 20, at[0].Y - at[g.perRow[0]].Y);
        Assert.Equal(0, at.Take(g.perRow[0]).Average(p => p.X), 3);   // each row is centred
        Assert.Null(NewMoreGamesScreen.GridSettings(16));
    }

    [Fact]
    public void The_alternative_screen_hides_titles_off_the_store_and_falls_back_to_a_shown_default()
    {
        using var g = TestGame.Fresh();
        g.Advance(1f);
        PlayerPrefs.SetString("Parent_lastSelectedAppName", "Nothing like this");
        var window = ScreenRegistry.Build("NewMoreGamesScreen")!;
        var m = window.GetComponent<NewMoreGamesScreen>()!;
        window.SetActive(false);
        window.SetParent(g.Stack.UICanvas!);
        window.SetActive(true);
        g.Frames(2);
        var grid = m.GamesLayout.Find("Icon_Area")!;
        Assert.Equal(6, grid.Children.Count(c => c.activeSelf));
        Assert.Equal("Pebble Drift", PlayerPrefs.GetString("Parent_lastSelectedAppName", ""));
        Assert.True(grid.Find("Pebble Drift")!.Find("img_border")!.activeSelf);
        m.lst_MoreappsData.First(a => a.appName == "Lantern Hop").enabled_google = false;
        window.SetActive(false);
        window.SetActive(true);
        g.Frames(2);
        Assert.Equal(5, grid.Children.Count(c => c.activeSelf));
        Assert.Equal("Lantern Hop", grid.Children[^1].name);
    }
}
