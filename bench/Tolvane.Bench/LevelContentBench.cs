/*
 * Times unpacking, table storage and the fetch rule on one LevelDownloadHandler in a temporary
 * data directory. Setup adds the profile, the index and the reader, sets the static
 * LevelContentServices, and only then adds the keeper. It next fills the index with 2,600 rows and
 * creates level folders around the player's level. The pack and the slot table are held in memory,
 * so reading the shipped pack from disk is not measured.
 */
using BenchmarkDotNet.Attributes;
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;
using Tolvane.Platform;
using Tolvane.Profile;

namespace Tolvane.Bench;

/// <summary>
/// The level-content keeper's heavy steps: unpacking the shipped 50-level pack 1; storing (enciphered) and parsing
/// the slot table 101_200; one run of the fetch rule over a download index of 2,600 rows (the poll's every 5 s).
/// Goals: UnpackFiftyLevelPack at most 100 ms and 10 MB; StoreAndParseSlotTable at most 15 ms and 512 KB; FetchRuleOverIndexOf2600 at most 250 µs and 256 KB.
/// </summary>
[MemoryDiagnoser]
public class LevelContentBench
{
    private HeadlessHost host = null!;
    private string dir = null!;
    private LevelDownloadHandler keeper = null!;
    private CsvDataReader reader = null!;
    private byte[] packBytes = null!;
    private byte[] table = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tolvane-bench-").FullName;
        host = new HeadlessHost(new HostOptions { DataDir = dir });
        Log.ToStderr = false;
        var profile = new GameObject("UserProfile");
        World.Current.Add(profile);
        profile.AddComponent<UserProfile>();
        var managers = new GameObject("Managers");
        World.Current.Add(managers);
        var index = managers.AddComponent<UserDataManager>();
        reader = managers.AddComponent<CsvDataReader>();
        // Set before the keeper is added, so the services are in place from its first use. Level
        // 1200 is the last one of pack 22 (1151 to 1200) by the index formula below.
        LevelContentServices.Profile = new DefaultLevelContentProfile(dir) { LastUnlockLevel = 1200 };
        LevelContentServices.KeeperHost = new ShippedLevelKeeperHost();
        LevelContentServices.AssetPacks = new FolderAssetPackService(Settings.Current);
        keeper = managers.AddComponent<LevelDownloadHandler>();
        packBytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "AssetPacks", "assetbundle1"));
        table = System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(ZipAssetPack.Read(new MemoryStream(packBytes), "p")
            .LoadText("assets/tolvane/packs/content/CSV/101_200.csv")!));
        // 2,600 stored levels, the player's own pack and the next one present
        index.ParseDownloadDataXml();
        // Packs hold 50 levels: 101 to 150 give pack 1 and 2551 to 2600 give pack 50. The 100 rows
        // from 2601 on have names ending in "_WORD" and continue as packs 51 and 52.
        index.InsertLevelDataIntoXml(Enumerable.Range(101, 2500).Select(n => new DownloadIndexRow(n, n.ToString(), (n - 101) / 50 + 1, true))
            .Concat(Enumerable.Range(2601, 100).Select(n => new DownloadIndexRow(n, n + "_WORD", 51 + (n - 2601) / 50, true))));
        // Empty folders for levels 1101 to 1300, which are packs 21 to 24, so the player's pack 22
        // and pack 23 are both covered.
        foreach (var n in Enumerable.Range(1101, 200)) Directory.CreateDirectory(Path.Combine(dir, "LevelData_New", n.ToString()));
        keeper.StoreLevelZipDataIntoList_Asset();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }

    [Benchmark]
    public int UnpackFiftyLevelPack()
    {
        var pack = ZipAssetPack.Read(new MemoryStream(packBytes), "assetbundle1");
        keeper.DownloadResponseOfPlayAsset(pack, "assetbundle1");
        // Drops any delayed calls left on the keeper, so that none carries over into a later
        // operation.
        keeper.CancelInvoke();
        return keeper.DownloadLevelList.Count;
    }

    [Benchmark]
    public int StoreAndParseSlotTable()
    {
        keeper.DownloadResponseForCsv(table, "101_200.csv");
        // Emptied before parsing, so the returned count covers this one parse and not those of
        // earlier operations.
        reader.LevelDataList.Clear();
        // Reads back the file that the call above has just stored, so that call must have finished
        // writing when it returns. Decryption and the file read are part of the measured time.
        reader.CsvReadingForSpecificNumber(LevelContentServices.Cipher.Decrypt(File.ReadAllText(Path.Combine(dir, "CSV", "101_200.csv"))), 101, 200, false);
        return reader.LevelDataList.Count;
    }

    [Benchmark]
    public int FetchRuleOverIndexOf2600()
    {
        // Works on the index and folders from Setup and downloads nothing itself here; the length
        // of the resulting list is returned.
        keeper.FillDownloadList_Google();
        return keeper.DownloadLevelList.Count;
    }
}
