/*
 * Tests the house-ad catalogue from download to store link: SpotAdController's parsing, cache and
 * placement rules, StoreLinks, and the screens that show the titles. Start builds a game whose
 * fetches are answered by a FolderBucket, which replies at once from tools/house_ads or from a
 * catalogue given as text. Tests that need the catalogue call LoadSpotAd and then Settle, which
 * moves game time on until the walk over the pictures is done. The fetch delegate, the remote
 * values and the banner's slot are static, so the tests share the Game collection and do not
 * overlap.
 */
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Platform;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Ads;

/// <summary>The house-ad catalogue, its cache and the store links, with the house-ad bucket served from a folder.</summary>
[Collection("Game")]
public sealed class HouseAdTests
{
    /// <summary>
    /// Five steps up from the test output folder lead to the repository root, so the tests read the
    /// house-ad content of the source tree itself.
    /// </summary>
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "tools", "house_ads");

    /// <summary>A bucket answering from tools/house_ads (or from a replaced catalogue), counting every read.</summary>
    private sealed class FolderBucket
    {
        /// <summary>
        /// A read is noted before it is answered, so requests for missing files count too. An empty
        /// list therefore means that nothing was asked for.
        /// </summary>
        public readonly List<string> Reads = new();
        public string? Catalogue;
        /// <summary>
        /// The reply runs inside this call, with status 1 and the bytes for a file that exists, or
        /// 0 and null for one that does not.
        /// </summary>
        public void Fetch(string bucket, string folder, string key, SpotAdController.FetchReply reply)
        {
            Reads.Add(folder + "/" + key);
            // Only the catalogue is replaced; pictures named in the given text still come from the
            // folder, so they must exist there to load.
            if (folder == "SpotAdCsv" && Catalogue != null) { reply(1, System.Text.Encoding.UTF8.GetBytes(Catalogue)); return; }
            var path = Path.Combine(Content, folder, key);
            reply(File.Exists(path) ? 1 : 0, File.Exists(path) ? File.ReadAllBytes(path) : null);
        }
    }

    /// <summary>
    /// Passing the same dir to a second Start stands for a restart with the old cache. The caller
    /// owns the returned game and must dispose it.
    /// </summary>
    private static (TestGame g, FolderBucket bucket) Start(string? catalogue = null, string? dir = null)
    {
        var bucket = new FolderBucket { Catalogue = catalogue };
        var g = TestGame.Fresh(() =>
        {
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("GDPRPopup", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
            PlayerPrefs.SetInt("MoreGamesOpen", 1);
            PlayerPrefs.SetInt("SpotAd_Download_Start_SessionCount", 0);
        }, dataDir: dir);
        PlayerPrefs.SetInt("GDPRPopup", 1);   // consent given (the consent record writes it after its own start)
        // The fetch is replaced before a test calls LoadSpotAd, so the catalogue and its pictures
        // come from this test's own bucket.
        SpotAdController.Fetch = bucket.Fetch;
        SpotAdController.Bucket = () => "test-bucket";
        SpotAdController.instance!.WalkDelay = 0.01f;
        return (g, bucket);
    }

    /// <summary>
    /// Moves 4 seconds of game time in 20 steps of 0.2, because the walk goes on over many frames
    /// and one large step would not give it those turns.
    /// </summary>
    private static void Settle(TestGame g) { for (int i = 0; i < 20; i++) g.Advance(0.2f); }

    /// <summary>
    /// Two games run one after the other on one data folder. The first fills the cache; the second
    /// finds equal dates and must become available without a single read, not even of the
    /// catalogue.
    /// </summary>
    [Fact]
    public void The_catalogue_downloads_every_picture_then_a_restart_with_the_same_date_reads_the_cache_and_fetches_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-houseads-").FullName;
        var (g, bucket) = Start(dir: dir);
        // The first game is disposed at the end of this block, before the second opens the same
        // folder.
        using (g)
        {
            SpotAdController.instance!.LoadSpotAd();
            Settle(g);
            var spot = SpotAdController.instance!;
            Assert.True(spot.IsSpotAdAvailable);
            // The comparison includes the order, which the strips and the landscape banner later
            // use for showing the titles.
            Assert.Equal(new[] { "PEBBLEDRIFT", "LANTERNHOP", "MOSSGARDEN", "HARBOURLIGHTS", "TILETIDE", "COMETCOUNT" }, spot.ParentGameList.Select(r => r.GameId));
            Assert.Equal(new[] { "BUBBLEBAKERY", "SPROUTPALS" }, spot.ChildGameList.Select(r => r.GameId));
            // The game's own row supplies the referral code, but it is kept out of the titles on
            // offer.
            Assert.Equal("TOLVANE", spot.ReferalShuffix);
            Assert.DoesNotContain(spot.ParentGameList, r => r.GameId == "TOLVANE");
            Assert.NotNull(spot.LoadSpotAdIcon("ha_pebbledrift.png"));
            Assert.Contains("SpotAdCsv/SpotAd_GameDetails.csv", bucket.Reads);
            // cached pictures are kept with their bytes reversed
            var raw = File.ReadAllBytes(SpotAdController.IconPath("ha_pebbledrift.png"));
            // A PNG begins with the byte 0x89, so in the reversed file that byte comes last.
            Assert.Equal(0x89, raw[^1]);
        }
        // The new bucket starts with an empty list, so reads made by the first game cannot hide
        // one made here.
        var (g2, bucket2) = Start(dir: dir);
        using (g2)
        {
            SpotAdController.instance!.LoadSpotAd();
            Settle(g2);
            Assert.True(SpotAdController.instance!.IsSpotAdAvailable);
            Assert.Empty(bucket2.Reads);
        }
    }

    /// <summary>
    /// Only the first data row survives. EVIL and EVIL2 name pictures by a path instead of a plain
    /// file name, APPLEONLY is for another store, "tiletide " repeats an id once trimmed and
    /// compared without case, and the short and blank lines hold no full row.
    /// </summary>
    [Fact]
    public void A_hostile_catalogue_keeps_only_plain_google_rows_and_never_writes_outside_the_cache()
    {
        const string csv =
            "h\n" +
            "TILETIDE,Tile Tide,ha_tiletide.png,hb_tiletide.png,,,com.brambleworks.tiletide,,,GOOGLE,FAMILY,SA,,,,,,,2026-12-01 10:00:00\n" +
            "EVIL,Evil,../../evil.png,hb_evil.png,,,com.evil,,,GOOGLE,FAMILY,SA,,,,,,,2026-12-01\n" +
            "EVIL2,Evil,ha_x.png,/etc/passwd,,,com.evil2,,,GOOGLE,FAMILY,SA,,,,,,,2026-12-01\n" +
            "APPLEONLY,A,ha_cometcount.png,hb_cometcount.png,,,com.b.a,,,APPLE,FAMILY,SA,,,,,,,2026-12-01\n" +
            "tiletide ,Dup,ha_mossgarden.png,hb_mossgarden.png,,,com.b.dup,,,GOOGLE,FAMILY,SA,,,,,,,2026-12-01\n" +
            "short,line\n" +
            "\r\n" +
            "TOLVANE,Tolvane,a.png,b.png,,,com.brambleworks.tolvane,TILETIDE; evil ;EVIL2;APPLEONLY;NOSUCH,,GOOGLE,FAMILY,tolvane,,,,,,,x\n";
        var (g, _) = Start(csv);
        using (g)
        {
            var spot = SpotAdController.instance!;
            spot.LoadSpotAd();
            Settle(g);
            // The game's own row stays in SpotAdDataList, so it is filtered out before comparing.
            Assert.Equal(new[] { "TILETIDE" }, spot.SpotAdDataList.Where(r => r.GameId != "TOLVANE").Select(r => r.GameId));
            // The own row lists five ids in its priority order, but only TILETIDE names a row that
            // was kept, so the other four are dropped.
            Assert.Equal("TILETIDE", spot.PriorityDataParent);
            Assert.Equal("TOLVANE", spot.ReferalShuffix);
            // The picture name climbs two folders, so both the data folder and the cache root are
            // checked for a stray file.
            Assert.False(File.Exists(Path.Combine(Application.persistentDataPath, "evil.png")));
            Assert.False(File.Exists(Path.Combine(SpotAdController.Root, "evil.png")));
            // an empty kids order is no item: the all-ages list is complete with its one title
            Assert.True(spot.IsSpotAdAvailable);
            Assert.Single(spot.ParentGameList);
        }
    }

    /// <summary>
    /// One file is small but holds no picture, the other is one byte over the size limit. Both
    /// exist on disk, so this shows that presence means a usable picture and not merely a file.
    /// </summary>
    [Fact]
    public void An_oversized_or_undecodable_cached_picture_counts_as_missing()
    {
        var (g, _) = Start();
        using (g)
        {
            // Nothing has been downloaded in this test, so the icon folder has to be made first.
            Directory.CreateDirectory(Path.GetDirectoryName(SpotAdController.IconPath("a.png"))!);
            File.WriteAllBytes(SpotAdController.IconPath("a.png"), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 });
            File.WriteAllBytes(SpotAdController.IconPath("b.png"), new byte[SpotAdController.MaxImageBytes + 1]);
            Assert.False(SpotAdController.ImagePresent(SpotAdController.IconPath("a.png")));
            Assert.False(SpotAdController.ImagePresent(SpotAdController.IconPath("b.png")));
            Assert.Null(SpotAdController.instance!.LoadSpotAdIcon("a.png"));
            // A name with a path in it gives null as well, rather than being followed out of the
            // icon folder.
            Assert.Null(SpotAdController.instance!.LoadSpotAdIcon("../a.png"));
        }
    }

    /// <summary>
    /// Blanks around a date are ignored, as the first row shows. A missing date on either side
    /// counts as not fresh, so the picture is fetched again.
    /// </summary>
    [Theory]
    [InlineData("2026-12-01 10:00:00", " 2026-12-01 10:00:00 ", true)]
    [InlineData("2026-12-01 10:00:00", "2026-12-02 10:00:00", false)]
    [InlineData(null, "2026-12-01 10:00:00", false)]
    [InlineData("2026-12-01", null, false)]
    public void A_picture_is_fresh_only_when_both_dates_are_set_and_equal(string? stored, string? row, bool fresh) =>
        Assert.Equal(fresh, SpotAdController.Fresh(stored, row));

    /// <summary>
    /// A text of one digit applies to any screen, while "10" has two and gives 0. In a list,
    /// entries are split at commas and semicolons, the screen name is matched without regard to
    /// case, and a screen that is not listed gives 0.
    /// </summary>
    [Theory]
    [InlineData("0", "LevelCompletedPopup", 0)]
    [InlineData("2", "LevelCompletedPopup", 2)]
    [InlineData("10", "LevelCompletedPopup", 0)]
    [InlineData("LevelCompletedPopup_1,LevelFailedPopup_0;x", "LevelFailedPopup", 0)]
    [InlineData("LevelCompletedPopup_1,LevelFailedPopup_0;x", "levelcompletedpopup", 1)]
    [InlineData("LevelCompletedPopup_1,LevelFailedPopup_0;x", "RescueTimePopup", 0)]
    public void The_placement_type_reads_one_digit_or_a_per_screen_list(string text, string screen, int type) =>
        Assert.Equal(type, SpotAdController.PopupType(text, screen));

    /// <summary>
    /// The referrer is escaped so that it stays one parameter: %3D stands for = and %26 for &amp;,
    /// and it decodes to utm_source=SA&amp;utm_campaign=TOLVANE.
    /// </summary>
    [Fact]
    public void The_store_link_is_built_exactly_and_only_plain_ids_and_codes_reach_the_web_page()
    {
        Assert.Equal("market://details?id=com.brambleworks.tiletide&referrer=utm_source%3DSA%26utm_campaign%3DTOLVANE",
            StoreLinks.MarketLink("com.brambleworks.tiletide", "TOLVANE"));
        const string web = "https://store.example/details?id=";
        // WebPage moves the id and referrer of a market link onto the web address; with a null
        // code the link carries no referrer at all.
        Assert.Equal(web + "com.b.t&referrer=utm_source%3DSA%26utm_campaign%3DC_1", StoreLinks.WebPage(StoreLinks.MarketLink("com.b.t", "C_1"), web));
        Assert.Equal(web + "com.b.t", StoreLinks.WebPage(StoreLinks.MarketLink("com.b.t", null), web));
        // The rejected links are, in order, another scheme, a blank in the id, a slash in the id,
        // an unexpected parameter, a code that contains &, and an empty id. Each gives null
        // instead of a shortened link.
        foreach (var bad in new[] { "https://evil.example", "market://details?id=a b", "market://details?id=a/../b",
                     "market://details?id=a&x=1", StoreLinks.MarketLink("a", "C&x=1"), "market://details?id=" })
            Assert.Null(StoreLinks.WebPage(bad, web));
    }

    /// <summary>
    /// The catalogue is loaded while online, and only then is the device taken offline, so the
    /// strip can be filled from nothing but the cache.
    /// </summary>
    [Fact]
    public void Offline_the_level_complete_screen_shows_the_cached_strip_and_a_tap_asks_before_the_store()
    {
        var (g, _) = Start();
        using (g)
        {
            var spot = SpotAdController.instance!;
            spot.LoadSpotAd();
            Settle(g);
            Assert.True(spot.IsSpotAdAvailable);
            Settings.Current.Set("device", "online", "false");
            GoogleAdMobController.Instance!.IsInitialized = true;   // the wrapper started earlier in the run
            g.Stack.SpawnUIScreen("LevelCompletedPopup", false, true);
            g.Advance(1.5f);
            var strip = g.Find("LevelCompletedPopup")!.Find(Tolvane.Screens.LevelcompleteAds.ResourceName);
            Assert.NotNull(strip);
            Assert.True(strip!.activeInHierarchy);
            Assert.True(BannerAdListener.Instance!.isHouseAdShowing);
            // One child for each of the six all-ages titles in the catalogue.
            Assert.Equal(6, strip.Find("Content")!.Children.Count);

            // Back online before the tap, since a tap without a connection leads to a different
            // popup than the store question.
            Settings.Current.Set("device", "online", "true");
            g.Advance(3f);   // the level-complete screen's own input lock
            strip.GetComponent<Tolvane.Screens.LevelcompleteAds>()!.OnGameIconClick("TILETIDE");
            g.Advance(0.6f);
            Assert.Equal("RedirectHouseAdPopup", g.TopWindow);
            // The popup must have taken over the tapped title: its id, its banner from the cache
            // and its display name from the catalogue.
            var popup = g.Find("RedirectHouseAdPopup")!.GetComponent<Tolvane.Screens.RedirectToStorePopup>()!;
            Assert.Equal("TILETIDE", popup.GameId);
            Assert.NotNull(popup.bannerImage.texture);
            Assert.Equal("Tile Tide", popup.txtName.text);
        }
    }

    /// <summary>
    /// This panel identifies a title by its display name, not by the catalogue id, and works
    /// without LoadSpotAd having been called.
    /// </summary>
    [Fact]
    public void A_settings_icon_asks_then_opens_the_titles_page_with_this_games_code()
    {
        var (g, _) = Start();
        using (g)
        {
            g.Advance(1f);
            g.Stack.SpawnUIScreen("SettingsPopup", false, true);
            g.Advance(1.5f);
            var panel = g.Find("SettingsPopup")!.Descendants().First(d => d.name == "MoreGamesSettings").GetComponent<Tolvane.Screens.MoreGamesSettings>()!;
            Assert.Equal(5, panel.lst_MoreappsData.Count);
            panel.OnGameIconClick("Lantern Hop");
            g.Advance(0.5f);
            Assert.Equal("RedirectHouseAdPopup", g.TopWindow);
            Assert.Equal("Lantern Hop", g.Find("RedirectHouseAdPopup")!.GetComponent<Tolvane.Screens.RedirectToStorePopup>()!.txtName.text);
            g.Advance(1f);
            g.Find("RedirectHouseAdPopup")!.GetComponent<Tolvane.Screens.RedirectToStorePopup>()!.OnYesButtonClick();
            g.Advance(0.6f);
            // After a yes the question closes and the settings are on top again, unlike the
            // RedirectionWarningScreen, which stays open.
            Assert.Equal("SettingsPopup", g.TopWindow);
            // Opening a page only leaves a line in the log here, so the link is checked there. The
            // line must end with it, which rules out anything added after the code.
            lock (Log.Recent)
                Assert.Contains(Log.Recent, l => l.Contains("open url") && l.EndsWith("details?id=com.brambleworks.lanternhop&referrer=utm_source%3DSA%26utm_campaign%3DTOLVANE"));
        }
    }

    /// <summary>
    /// Follows the strip through three states in one game: no catalogue yet, a tap while offline,
    /// and a tap while online.
    /// </summary>
    [Fact]
    public void The_settings_strip_shows_the_promoted_titles_and_a_tap_asks_in_the_redirection_warning_before_the_store()
    {
        var (g, _) = Start();
        using (g)
        {
            // before the catalogue is there the strip has nothing to show and stays out of the list
            g.Stack.SpawnUIScreen("SettingsPopup", false, true);
            g.Advance(1f);
            Assert.False(g.Find("SettingsPopup")!.Descendants().First(d => d.name == Tolvane.Screens.SpotAdsSetting.ResourceName).activeSelf);
            // The popup is closed and opened again because the first opening found no catalogue;
            // the strip is looked up afresh below.
            g.Stack.OnBackButtonPressed(true);
            g.Advance(1f);

            var spot = SpotAdController.instance!;
            spot.LoadSpotAd();
            Settle(g);
            Assert.True(spot.IsSpotAdAvailable);
            g.Stack.SpawnUIScreen("SettingsPopup", false, true);
            g.Advance(1.5f);
            var row = g.Find("SettingsPopup")!.Descendants().First(d => d.name == Tolvane.Screens.SpotAdsSetting.ResourceName);
            Assert.True(row.activeInHierarchy);
            var strip = row.GetComponent<Tolvane.Screens.SpotAdsSetting>()!;
            var icons = strip.Content.Children.Where(c => c.activeSelf).ToList();
            // Each icon object is named after its GameId, and the names must match the catalogue
            // in order.
            Assert.Equal(spot.ParentGameList.Select(r => r.GameId), icons.Select(c => c.name));
            Assert.All(icons, c => Assert.NotNull(c.GetComponent<Tolvane.Engine.UI.RawImage>()!.texture));
            Assert.False(strip.ScrollRect.horizontal);   // six titles fit the row
            var view = strip.ScrollRect.viewport!.ScreenRect;
            // An icon's rectangle equals its overlap with the viewport only if it lies wholly
            // inside, so no icon is cut off at the edge.
            Assert.All(icons, c => Assert.Equal(c.transform.ScreenRect, view.Intersect(c.transform.ScreenRect)));

            // Without a connection the tap must lead to the connection message. The popup is then
            // dismissed and the device put back online before the next tap.
            Settings.Current.Set("device", "online", "false");
            strip.OnGameIconClick(icons.First(c => c.name == "TILETIDE"));
            g.Advance(0.6f);
            Assert.Equal("ConnectionLostPopup", g.TopWindow);
            g.Stack.OnBackButtonPressed(true);
            Settings.Current.Set("device", "online", "true");
            g.Advance(1f);

            strip.OnGameIconClick(icons.First(c => c.name == "TILETIDE"));
            strip.OnGameIconClick(icons.First(c => c.name == "TILETIDE"));   // within the lock: one popup
            g.Advance(0.6f);
            Assert.Equal("RedirectionWarningScreen", g.TopWindow);
            Assert.Single(g.WindowNames, n => n == "RedirectionWarningScreen");
            var popup = g.Find("RedirectionWarningScreen")!.GetComponent<Tolvane.Screens.RedirectToStorePopup>()!;
            Assert.Equal("TILETIDE", popup.GameId);
            Assert.NotNull(popup.bannerImage.texture);
            popup.OnYesButtonClick();
            g.Advance(0.6f);
            Assert.Equal("RedirectionWarningScreen", g.TopWindow);   // the popup stays behind the store
            lock (Log.Recent)
                Assert.Contains(Log.Recent, l => l.Contains("open url") && l.EndsWith("details?id=com.brambleworks.tiletide&referrer=utm_source%3DSA%26utm_campaign%3DTOLVANE"));
        }
    }

    /// <summary>
    /// The slot in selectedAd moves on each time the banner is activated, and it is shared by all
    /// banners, so the settings part at the end continues where the direct part stopped. The first
    /// pass needs the slot to stand at 1.
    /// </summary>
    [Fact]
    public void The_rotating_house_banner_shows_the_next_of_eight_titles_each_time_and_links_with_this_games_code()
    {
        var (g, _) = Start();
        using (g)
        {
            var banner = Tolvane.Screens.HandleHouseAds.Build();
            // Switched off before it joins the world, so the first activation in the loop is the
            // first one that counts.
            banner.SetActive(false);
            World.Current.Add(banner);
            var h = banner.GetComponent<Tolvane.Screens.HandleHouseAds>()!;
            var shown = new List<string?>();
            // Nine rounds show the eight titles and then the first again, which proves the
            // wrap-around.
            for (int i = 0; i < 9; i++)
            {
                banner.SetActive(true);
                shown.Add(h.url);
                Assert.NotNull(h.bannerImage.texture);
                // the picture carries no words: the title's name is written over it
                Assert.Equal(Tolvane.Screens.HandleHouseAds.Names[i % 8], h.bannerTitle!.text);
                // Only the change from inactive to active moves the slot, so the banner has to go
                // off after each round.
                banner.SetActive(false);
            }
            Assert.Equal(Tolvane.Screens.HandleHouseAds.Rotation.Select(r => r.storeId).Append("com.brambleworks.pebbledrift"), shown);
            // a slot outside 1 to 8 only moves on: the banner keeps the title it had
            Tolvane.Screens.HandleHouseAds.selectedAd = 9;
            banner.SetActive(true);
            Assert.Equal("com.brambleworks.pebbledrift", h.url);
            banner.SetActive(false);
            // With the url cleared, a slot of 0 must leave it null and only move on to 1. That is
            // also why the settings below begin with the first title.
            h.url = null;
            Tolvane.Screens.HandleHouseAds.selectedAd = 0;
            banner.SetActive(true);
            Assert.Null(h.url);
            Assert.Equal(1, Tolvane.Screens.HandleHouseAds.selectedAd);
            // The code depends on the application id; an id that is not known gets DefaultCode.
            Assert.Equal("TOLVANE", Tolvane.Screens.HandleHouseAds.CodeFor(Application.identifier));
            Assert.Equal(Tolvane.Screens.HandleHouseAds.DefaultCode, Tolvane.Screens.HandleHouseAds.CodeFor("com.other.app"));
            banner.SetActive(false);

            // in the settings popup: each opening shows the next title, and a tap opens its page without asking
            g.Stack.SpawnUIScreen("SettingsPopup", false, true);
            g.Advance(1f);
            var inSettings = g.Find("SettingsPopup")!.Descendants().First(d => d.name == Tolvane.Screens.HandleHouseAds.ResourceName).GetComponent<Tolvane.Screens.HandleHouseAds>()!;
            Assert.Equal("com.brambleworks.pebbledrift", inSettings.url);
            g.Stack.OnBackButtonPressed(true);
            g.Advance(1f);
            // A second opening counts as another activation, so the title after the first is due.
            g.Stack.SpawnUIScreen("SettingsPopup", false, true);
            g.Advance(1f);
            inSettings = g.Find("SettingsPopup")!.Descendants().First(d => d.name == Tolvane.Screens.HandleHouseAds.ResourceName).GetComponent<Tolvane.Screens.HandleHouseAds>()!;
            Assert.Equal("com.brambleworks.lanternhop", inSettings.url);
            // No question is asked here: the link is opened straight away and the settings stay on
            // top.
            inSettings.HouseAdClicked();
            g.Advance(0.3f);
            Assert.Equal("SettingsPopup", g.TopWindow);
            lock (Log.Recent)
                Assert.Contains(Log.Recent, l => l.Contains("open url") && l.EndsWith("details?id=com.brambleworks.lanternhop&referrer=utm_source%3DSA%26utm_campaign%3DTOLVANE"));
        }
    }

    /// <summary>
    /// The colours depend on the window that is on top, so that window is opened first and the
    /// panel is built afterwards.
    /// </summary>
    [Theory]
    [InlineData("LevelFailedPopup", true)]
    [InlineData("RescueTimePopup", true)]
    [InlineData("SettingsPopup", false)]
    public void The_our_games_title_and_its_underline_turn_white_together_over_the_failed_and_rescue_screens(string top, bool white)
    {
        var (g, _) = Start();
        using (g)
        {
            g.Stack.SpawnUIScreen(top, false, true);
            g.Advance(0.5f);
            var panel = Tolvane.Screens.MoreGamesSettings.Build();
            // Kept inactive while being added, so the colours are chosen on the activation that
            // follows, with the tested window already in place.
            panel.SetActive(false);
            World.Current.Add(panel);
            panel.SetActive(true);
            var title = panel.Find("txt_ourgames")!.GetComponent<Tolvane.Engine.UI.Text>()!;
            var line = panel.Find("txt_ourgames/img_name_underline")!.GetComponent<Tolvane.Engine.UI.Image>()!;
            var m = panel.GetComponent<Tolvane.Screens.MoreGamesSettings>()!;
            Assert.Equal(white ? Tolvane.Foundation.Palette.TextLight : m.blue, title.color);
            Assert.Equal(white ? m.white_line : m.blue_line, line.color);
            // The check above compares the line with the panel's own two colours; this one ties
            // them to the palette, so white_line must be TextLight and blue_line must not be.
            Assert.Equal(white, line.color == Tolvane.Foundation.Palette.TextLight);
        }
    }

    /// <summary>
    /// The placement type is set to "1", one digit that applies to any screen, so the parent object
    /// needs no entry of its own in a list.
    /// </summary>
    [Fact]
    public void The_landscape_placement_reuses_its_banner_and_cycles_through_the_titles()
    {
        var (g, _) = Start();
        using (g)
        {
            var spot = SpotAdController.instance!;
            spot.LoadSpotAd();
            Settle(g);
            Assert.True(spot.IsSpotAdAvailable);
            // the landscape walk runs after the full step
            for (int i = 0; i < 10; i++) g.Advance(0.2f);
            Assert.True(spot.IsSpotAdLandscapeIconAvailable);
            Tolvane.Profile.RemoteConfig.instance.spotad_housead_type_popup = "1";
            var parent = new GameObject("LevelCompletedPopup");
            World.Current.Add(parent);
            var first = spot.SpawnLevelCompleteBannerAds(parent)!;
            Assert.Equal(Tolvane.Screens.SpotAdLandscapeIcon.ResourceName, first.name);
            // A second spawn under the same parent must return the existing banner instead of
            // stacking another over it.
            Assert.Same(first, spot.SpawnLevelCompleteBannerAds(parent));
            g.Frames(2);
            var banner = first.GetComponent<Tolvane.Screens.SpotAdLandscapeIcon>()!;
            Assert.Equal("PEBBLEDRIFT", banner.TextureObj.gameObject.name);
            banner.ChangeBanner();
            Assert.Equal("LANTERNHOP", banner.TextureObj.gameObject.name);
            // With six titles, the change above reached the second, these four reach the sixth,
            // and the one after them wraps round to the first.
            for (int i = 0; i < 4; i++) banner.ChangeBanner();
            banner.ChangeBanner();
            Assert.Equal("PEBBLEDRIFT", banner.TextureObj.gameObject.name);
        }
    }
}
