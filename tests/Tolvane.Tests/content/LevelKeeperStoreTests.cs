/*
 * Feeds made-up packs and zip archives to the keeper and checks what reaches the disk, the level
 * index, the log and the count of finished events. Packs go straight into
 * DownloadResponseOfPlayAsset. Zips go into DownloadResponse, arrive through the recording store
 * after StartDowload, or are unpacked directly by ZipFileExtractFunction. Good and bad entries are
 * mixed in one archive to show that a refused entry does not stop the others.
 */
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Platform;
using static Tolvane.Tests.Content.KeeperFixtures;

namespace Tolvane.Tests.Content;

/// <summary>What the keeper writes for a pack or a zip, and how it refuses hostile ones.</summary>
public class LevelKeeperStoreTests
{
    /// <summary>
    /// Holds four folder parts. A level folder or table kind and a file name bring a pack path to
    /// the six parts the keeper asks for.
    /// </summary>
    private const string Prefix = "assets/tolvane/packs/content/";
    /// <summary>
    /// Ascending bytes read differently from back to front, so a picture stored without being
    /// reversed would be noticed.
    /// </summary>
    private static readonly byte[] Raw = Enumerable.Range(0, 64).Select(i => (byte)i).ToArray();

    [Fact]
    public void A_pack_gives_its_tables_folders_records_the_next_request_and_events()
    {
        using var k = new KeeperGame(120);
        Log.Recent.Clear();
        var pack = Pack(
            (Prefix + "CSV/101_200.csv", Text("LvlNo,Answer\n101,APPLE\n")),
            (Prefix + "Localization/101_200.csv", Text("LvlNo,English\n101,APPLE\n")),
            (Prefix + "101_apple/p1.png", Raw),
            (Prefix + "101_apple/p2.png", Raw),
            (Prefix + "102_grape/p1.png", Raw),
            (Prefix + "csv/extra.csv", Text("x")),                   // the kind in any letter case
            (Prefix + "../101_apple/p3.png", Raw),                    // a folder part ".."
            (Prefix + "103_lemon/..", Raw),
            ("short/101_apple/p1.png", Raw),                          // fewer than six parts
            (Prefix + "_x/p1.png", Raw));                             // no level number
        k.Keeper.DownloadResponseOfPlayAsset(pack, "assetbundle1");

        // Three of the assets are tables: the two named 101_200.csv and extra.csv, whose folder is
        // written in lower case.
        Assert.Equal(3, k.DoneEvents);                               // one per table at once
        k.Game.Host.Advance(1.1f);
        Assert.Equal(4, k.DoneEvents);                               // and one more a second later
        Assert.Equal("LvlNo,Answer\n101,APPLE\n", LevelContentServices.Cipher.Decrypt(File.ReadAllText(k.Path("CSV/101_200.csv"))));
        Assert.True(File.Exists(k.Path("Localization/101_200.csv")));
        Assert.True(File.Exists(k.Path("CSV/extra.csv")));
        Assert.Equal(Fixtures.Reversed(Raw), File.ReadAllBytes(k.Path("LevelData_New/101/p2.png")));
        Assert.Equal(new[] { "101", "102" }, Directory.GetDirectories(k.Path("LevelData_New")).Select(Path.GetFileName).Order());
        Assert.Equal(new[] { 101, 102 }, k.Neighbours.Index.Select(r => r.LevelNo));
        Assert.All(k.Neighbours.Index, r => Assert.Equal((1, true), (r.ZipName, r.IsLevelAvailable)));
        // The player is at 120, inside pack 1, and that pack is now stored, so the keeper goes on
        // to ask for pack 2 by itself.
        Assert.Equal(new[] { "assetbundle2" }, k.Packs.Requested);
        Assert.True(pack.IsUnloaded);
        // The three are the path through "..", the file named ".." and the path that is too short.
        // "_x" has a sound path but no number, so it gets the other message.
        Assert.Equal(3, Log.Recent.Count(l => l.Contains("is not a pack asset")));
        Assert.Single(Log.Recent, l => l.Contains("names no level"));
    }

    [Fact]
    public void A_hostile_zip_writes_nothing_outside_its_folder_and_keeps_the_sound_levels()
    {
        using var k = new KeeperGame(2650);
        // The response is handed over without a request, so the running flag is raised by hand to
        // let the test see it lowered at the end.
        k.Keeper.IsDownloadRunning = true;
        Log.Recent.Clear();
        var zip = ZipBytes(
            ("../x", Text("escape")),
            ("../../d/", Array.Empty<byte>()),
            ("../../d/y", Text("escape")),
            ("top/2701_apple/1.png", Fixtures.Png()),
            ("top/.._x/1.png", Fixtures.Png()),
            ("top/_x/1.png", Fixtures.Png()));
        k.Keeper.DownloadResponse(zip, "55.zip");
        // "../x" would land in the data folder and "../../d" beside it, so both places are
        // checked.
        Assert.False(File.Exists(k.Path("x")));
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(k.Game.DataDir)!, "d")));
        Assert.Equal(2, Log.Recent.Count(l => l.Contains("lies outside the folder")));
        // ".._x" and "_x" have no number before the underscore and create no level folder; only
        // 2701 does.
        Assert.Equal(new[] { "2701" }, Directory.GetDirectories(k.Path("LevelData")).Select(Path.GetFileName));
        Assert.Equal(2701, Assert.Single(k.Neighbours.Index).LevelNo);
        Assert.False(Directory.Exists(k.Path("ZipData")));
        Assert.False(k.Keeper.IsDownloadRunning);
    }

    [Theory]
    [InlineData("root-files")]
    [InlineData("corrupt")]
    public void A_zip_without_level_folders_clears_the_running_flag_and_says_so(string kind)
    {
        using var k = new KeeperGame(2650);
        LevelDownloadHandler.ParseZipSlotList("51,2601_2650\n52,2651_2700", k.Keeper.LevelZipFileDataList);
        k.Store.Objects["Levels/51.zip"] = kind == "corrupt" ? Text("not a zip at all") : ZipBytes(("1.png", Fixtures.Png()));
        Log.Recent.Clear();
        // The store answers inside the call, so the flag, the log and the event can be checked at
        // once with no game time passing.
        k.Keeper.StartDowload(51);
        Assert.False(k.Keeper.IsDownloadRunning);
        Assert.Contains(Log.Recent, l => l.Contains("holds no level folders"));
        Assert.Equal(1, k.DoneEvents);
        k.Keeper.StartDowload(51);                                  // a later fetch runs
        Assert.Equal(2, k.Store.Asked.Count(a => a == "Levels/51.zip"));
    }

    [Fact]
    public void Entries_larger_than_allowed_are_refused()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-zip-").FullName;
        try
        {
            var path = Path.Combine(dir, "big.zip");
            // The big entry is one byte over the limit, the smallest size that must be refused.
            // Extraction still returns true and goes on to write the small entry that follows.
            File.WriteAllBytes(path, ZipBytes(("top/1_a/big.png", new byte[LevelDownloadHandler.MaxZipEntryBytes + 1]), ("top/1_a/ok.png", Raw)));
            Assert.True(LevelDownloadHandler.ZipFileExtractFunction(path, dir + "/"));
            Assert.False(File.Exists(Path.Combine(dir, "top/1_a/big.png")));
            Assert.True(File.Exists(Path.Combine(dir, "top/1_a/ok.png")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
