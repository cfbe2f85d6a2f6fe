/*
 * Drives LevelDownloadHandler through KeeperGame, whose pack service and store record what is
 * asked of them. Tests set a player level, stored levels and a zip slot list, call one keeper
 * method, and compare the recorded requests, files, preferences or popups with what the rule
 * allows. The parsing and version rules are static and are called without a game. Several tests
 * depend on the order of their steps, because the running flag, the request lists and the
 * preferences carry over from one call to the next.
 */
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using static Tolvane.Tests.Content.KeeperFixtures;

namespace Tolvane.Tests.Content;

/// <summary>The keeper's rules: slot lists, the fetch rule, zip and pack selection, clean-up and the two-player fill.</summary>
public class LevelKeeperRulesTests
{
    [Fact]
    public void Slot_lists_parse_with_spaces_skip_bad_and_repeated_lines_and_sort_by_zip()
    {
        // Six of the eight lines have something to say: 52, 51 and 50 are good and come out
        // sorted, "7" has no range, the second 51 loses to the first, "x" is no number and "2701"
        // has no upper end. The blank line is passed over.
        var list = new List<ZipFileData>();
        LevelDownloadHandler.ParseZipSlotList(" 52 , 2651_2700 \r\n51 ,  2601_2650\n\n7\n51,1_2\nx,1_2\n53,2701\n50,2551_2600", list);
        Assert.Equal(new[] { (50, 2551, 2600), (51, 2601, 2650), (52, 2651, 2700) }, list.Select(r => (r.ZipNo, r.MinValue, r.MaxValue)));
        Assert.Contains(Log.Recent, l => l.Contains("zip slot line skipped: x,1_2"));
    }

    // level, levels recorded (level:zip), slot list of zips, what is asked of the pack service and the store
    public static TheoryData<int, string, string, string> FetchRuleCases => new()
    {
        { 30, "", "", "" },
        { 50, "", "", "" },
        { 51, "", "", "assetbundle1" },
        { 100, "", "", "assetbundle1" },
        { 80, "60:1", "", "" },                                  // something recorded: the pack rule finds no row holding 80
        { 120, "120:1,101:1", "", "assetbundle2" },              // the current pack is there: the next one
        { 120, "120:1,101:1,151:2", "", "" },                    // both there: nothing
        { 2600, "", "", "ZipFileData/ZipSlotList.csv" },         // nothing recorded: 2600 takes the zip rule
        { 2600, "120:1", "", "assetbundle50" },                  // anything recorded: the pack rule
        { 2650, "120:1", "51,2601_2650", "Levels/51.zip" },
        { 2650, "2650:51", "51,2601_2650\n52,2651_2700", "Levels/52.zip" },
        { 2650, "2650:51,2651:52", "51,2601_2650\n52,2651_2700", "" },
        { 2650, "120:1", "", "ZipFileData/ZipSlotList.csv" },    // no slot list yet: fetch it and no zip
        { 9000, "120:1", "51,2601_2650", "" },                   // no row holds the level
    };

    /// <summary>
    /// Pack 50 ends at level 2600 and zip 51 starts at 2601, so 2600 and 2650 fall on different
    /// sides of the border between packs and zips. With 2650 recorded under zip 51 the rule moves
    /// one on and asks for zip 52; with 2651 recorded under 52 as well, nothing is left to ask for.
    /// </summary>
    [Theory]
    [MemberData(nameof(FetchRuleCases))]
    public void The_fetch_rule_asks_for_one_pack_or_zip(int level, string recorded, string zips, string expected)
    {
        using var k = new KeeperGame(level);
        // Each entry is level:zip, so "120:1,101:1" stores levels 120 and 101 under pack 1. An
        // empty string leaves no parts and records nothing.
        foreach (var r in recorded.Split(',', StringSplitOptions.RemoveEmptyEntries))
            k.Stored(int.Parse(r.Split(':')[0]), int.Parse(r.Split(':')[1]));
        LevelDownloadHandler.ParseZipSlotList(zips, k.Keeper.LevelZipFileDataList);
        k.Keeper.FillDownloadList_Google();
        // Requests to both services are joined into one list, so the comparison also fails if the
        // rule asks a second service besides the expected one.
        var asked = k.Packs.Requested.Concat(k.Store.Asked).ToList();
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, asked);
    }

    [Fact]
    public void Zip_and_pack_selection_refuse_what_is_out_of_reach()
    {
        // Level 2650 lies in 2601_2650, which makes 51 the current zip. The reach is therefore 52,
        // and 53 is refused although the slot list holds it.
        using var k = new KeeperGame(2650);
        LevelDownloadHandler.ParseZipSlotList("51,2601_2650\n52,2651_2700\n53,2701_2750", k.Keeper.LevelZipFileDataList);
        k.Keeper.StartDowload(0);
        k.Keeper.StartDowload(133);                   // above TotalZipInServer
        k.Keeper.StartDowload(53);                    // two ahead of the current zip
        // Zip 51 would be in reach, so it is the running flag alone that stops this request. The
        // flag has to be lowered again before the allowed request for 52.
        k.Keeper.IsDownloadRunning = true;
        k.Keeper.StartDowload(51);
        Assert.Empty(k.Store.Asked);
        k.Keeper.IsDownloadRunning = false;
        k.Keeper.StartDowload(52);                    // one ahead is allowed
        Assert.Equal(new[] { "Levels/52.zip" }, k.Store.Asked);

        // Level 120 lies in 101-150, so pack 1 is now the current one and pack 3 is out of reach.
        k.Level = 120;
        k.Keeper.StartDowload_AssetBundle(3);         // two ahead of pack 1
        // Names in flight are kept in upper case, while the pack service is asked in lower case.
        // An entry added here in another case would not stand for what the keeper stores.
        k.Keeper.ActiveBundleDownloadRequestLst.Add("ASSETBUNDLE1");
        k.Keeper.StartDowload_AssetBundle(1);         // already in flight
        k.Keeper.StartDowload_AssetBundle(51);
        Assert.Empty(k.Packs.Requested);
    }

    [Fact]
    public void The_watchdog_frees_a_pack_request_that_never_ends_but_keeps_its_name()
    {
        // The pack service is told never to finish, so only the watchdog can lower the running
        // flag. By 151 s of game time it has done so, but the name stays in the active list, and
        // that entry keeps the second fill from asking for the same pack again.
        using var k = new KeeperGame(60);
        k.Packs.NeverEnds = true;
        k.Keeper.FillDownloadList_Google();
        k.Game.Host.Frame();
        Assert.True(k.Keeper.IsDownloadRunning);
        k.Game.Host.Advance(151);
        Assert.False(k.Keeper.IsDownloadRunning);
        Assert.Contains("ASSETBUNDLE1", k.Keeper.ActiveBundleDownloadRequestLst);
        // Counted after the flag has dropped, so an unchanged number shows that the remaining
        // name, not the flag, holds the request back.
        int before = k.Packs.Requested.Count;
        k.Keeper.FillDownloadList_Google();
        Assert.Equal(before, k.Packs.Requested.Count);
    }

    [Fact]
    public void Clean_up_deletes_level_folders_far_below_the_player_and_keeps_names_that_are_not_levels()
    {
        // With the player at 500 the border is 300, which is 200 levels below: 299 goes and 300
        // stays, under both level roots. The number is read from the part before the underscore,
        // so "12_APPLE" counts as level 12, while "old_x" and "_x" give no number and are left
        // alone.
        using var k = new KeeperGame(500);
        foreach (var name in new[] { "LevelData/1", "LevelData/299", "LevelData/300", "LevelData_New/12", "LevelData_New/450", "LevelData/12_APPLE", "LevelData/old_x", "LevelData/_x" })
            Directory.CreateDirectory(k.Path(name));
        k.Keeper.DeleteLevels();
        foreach (var gone in new[] { "LevelData/1", "LevelData/299", "LevelData_New/12", "LevelData/12_APPLE" }) Assert.False(Directory.Exists(k.Path(gone)), gone);
        foreach (var kept in new[] { "LevelData/300", "LevelData_New/450", "LevelData/old_x", "LevelData/_x" }) Assert.True(Directory.Exists(k.Path(kept)), kept);
    }

    [Theory]
    [InlineData("MainMenu", true, "LevelDownloadingPopup")]
    [InlineData("MainMenu", false, "ConnectionLostPopup")]
    [InlineData("Gameplay", true, "")]
    public void After_a_cloud_pull_a_missing_level_is_said_only_over_the_main_menu(string top, bool online, string popup)
    {
        // Nothing is recorded for level 150, so the level counts as missing in all three cases.
        // The window on top and the connection then decide whether a popup opens and which one.
        using var k = new KeeperGame(150);
        k.Neighbours.TopWindow = top;
        k.Neighbours.Online = online;
        k.Keeper.CheckForDowloadAfterSync();
        Assert.Equal(popup.Length == 0 ? Array.Empty<string>() : new[] { popup }, k.Neighbours.Popups);
    }

    /// <summary>
    /// A result of 0 means no version is wanted; otherwise it is the current version plus one. The
    /// next is wanted when fewer than 15 rows remain: 100 - 85 = 15 gives 0, while 100 - 86 = 14
    /// gives 4. The first case shows the exception: with version 0 the answer is 1 although all 100
    /// rows remain.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 1)]
    [InlineData(3, 85, 100, 0)]
    [InlineData(3, 86, 100, 4)]
    [InlineData(1, 6, 20, 2)]
    [InlineData(1, 5, 20, 0)]
    public void The_next_daily_version_follows_daily_progress(int current, int completed, int dailyRows, int wanted) =>
        Assert.Equal(wanted, LevelDownloadHandler.WantedDailyVersion(current, completed, dailyRows));

    /// <summary>
    /// The third part of the key sets the flags: CSV and Localization both count as tables, only
    /// Localization is localized, and Levels is neither. A version that is not a number becomes 0
    /// and the file is still listed.
    /// </summary>
    [Theory]
    [InlineData("Update/Version-4/CSV/2601_2700.csv", 4, "2601_2700.csv", true, false)]
    [InlineData("Update/Version-5/Localization/2601_2700.csv", 5, "2601_2700.csv", true, true)]
    [InlineData("Update/Version-4/Levels/2700.zip", 4, "2700.zip", false, false)]
    [InlineData("Update/Version-x/Levels/2700.zip", 0, "2700.zip", false, false)]
    public void Update_keys_of_four_parts_become_listed_files(string key, int version, string file, bool csv, bool localized)
    {
        var f = LevelDownloadHandler.ParseVersionedKey(key, "Update")!;
        Assert.Equal((version, file, csv, localized), (f.version, f.filename, f.isCSV, f.isLocalized));
    }

    /// <summary>
    /// Each key breaks one rule: three parts, five parts, an unknown third part, the file name
    /// "..csv", and a first part other than the wanted "Update".
    /// </summary>
    [Theory]
    [InlineData("Update/Version-4/a.csv")]
    [InlineData("Update/Version-4/Levels/x/2700.zip")]
    [InlineData("Update/Version-4/Other/2700.zip")]
    [InlineData("Update/Version-4/CSV/..csv")]
    [InlineData("DailyChallange/Version-4/CSV/1.csv")]
    public void Other_update_keys_are_skipped_and_logged(string key)
    {
        // The log is shared, so it is emptied first; otherwise a message from an earlier test
        // could satisfy the check.
        Log.Recent.Clear();
        Assert.Null(LevelDownloadHandler.ParseVersionedKey(key, "Update"));
        Assert.Contains(Log.Recent, l => l.Contains(key) && l.Contains("skipped"));
    }

    [Fact]
    public void The_two_player_slot_is_settled_to_4_and_a_changed_slot_wipes_its_content()
    {
        // Starts from stored slot 30 with content of that slot on disk, in the zip list and in the
        // reader. Settling on 4 must clear all three together: the folder tree goes, the list
        // returns to "0", and the reader keeps only rows up to level 100.
        using var k = new KeeperGame(150);
        Directory.CreateDirectory(k.Path("Multiplayer/LevelData/3001"));
        PlayerPrefs.SetInt("SetMultiplayerSlotNo", 30);
        PlayerPrefs.SetString("MultiplayerDownloadZipNoList", "0,61");
        k.Reader.MultiplayerLevelDataList.Add(new CsvFileParameter { LvlNo = 3001 });
        k.Keeper.CheckMultiplayerSlotNo();
        Assert.Equal(4, k.Keeper.MultiplayerSlotNo);
        Assert.True(k.Keeper.isCheckMultiplayerSlotNoDone);
        Assert.False(Directory.Exists(k.Path("Multiplayer")));
        Assert.Equal("0", PlayerPrefs.GetString("MultiplayerDownloadZipNoList"));
        Assert.DoesNotContain(k.Reader.MultiplayerLevelDataList, r => r.LvlNo > 100);

        // settled again with 4 stored: nothing is touched; slot 4 lies inside the packs, so nothing is fetched
        Directory.CreateDirectory(k.Path("Multiplayer/LevelData/401"));
        k.Keeper.CheckMultiplayerSlotNo();
        // Twelve seconds pass so that work the keeper has put off can run before the folder is
        // checked.
        k.Game.Host.Advance(12);
        Assert.True(Directory.Exists(k.Path("Multiplayer/LevelData/401")));
        k.Keeper.MultiplayerFillDownloadList();
        Assert.DoesNotContain(k.Store.Asked, a => a.StartsWith("Levels/"));
    }

    [Fact]
    public void The_two_player_fill_fetches_only_the_slots_zips_not_stored()
    {
        using var k = new KeeperGame(150);
        // Slot n covers levels 100n + 1 to 100n + 100, so slot 30 is 3001-3100. Zip 60 ends at
        // 3000 and falls outside, zip 61 is already in the stored list, and only zip 62 is left to
        // fetch.
        k.Keeper.MultiplayerSlotNo = 30;
        LevelDownloadHandler.ParseZipSlotList("60,2951_3000\n61,3001_3050\n62,3051_3100", k.Keeper.LevelZipFileDataList);
        Directory.CreateDirectory(k.Path("Multiplayer/LevelData/3001"));
        PlayerPrefs.SetString("MultiplayerDownloadZipNoList", "0,61");
        k.Store.Objects["Levels/62.zip"] = ZipBytes(("Slot/3051_lion/p1.png", Fixtures.Png()));
        k.Keeper.MultiplayerFillDownloadList();
        Assert.Equal(new[] { "Levels/62.zip" }, k.Store.Asked);
        Assert.Equal("0,61,62", PlayerPrefs.GetString("MultiplayerDownloadZipNoList"));
        // The folder "3051_lion" from the archive is stored under its number alone, and the
        // picture is written with its bytes reversed, not as it came.
        Assert.Equal(Fixtures.Reversed(Fixtures.Png()), File.ReadAllBytes(k.Path("Multiplayer/LevelData/3051/p1.png")));
        Assert.False(Directory.Exists(k.Path("Multiplayer/ZipData")));
        Assert.Equal(3051, Assert.Single(k.Keeper.MultiplayerDownloadLevelList).LevelNo);

        // a slot whose 100 level folders are stored fetches nothing; no slot fetches nothing
        for (int n = 3001; n <= 3100; n++) Directory.CreateDirectory(k.Path("Multiplayer/LevelData/" + n));
        // The earlier request for zip 62 is cleared out, so an empty list at the end speaks for
        // the two later calls alone.
        k.Store.Asked.Clear();
        k.Keeper.MultiplayerFillDownloadList();
        k.Keeper.MultiplayerSlotNo = -1;
        k.Keeper.StartCoroutine(k.Keeper.MultiplayerCheckingForLevelDownload());
        Assert.Empty(k.Store.Asked);
    }
}
