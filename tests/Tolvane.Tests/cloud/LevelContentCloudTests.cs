using Amazon.S3;
using Amazon.S3.Model;
using Tolvane.Cloud;
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Tests.Content;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Content.KeeperFixtures;

namespace Tolvane.Tests.Cloud;

/// <summary>The shipped keeper against moto's object store: level zips, tables, versioned updates and the daily versions.</summary>
[Collection("CloudStatics")]
public sealed class LevelContentCloudTests : IClassFixture<MotoWithoutChecks>, IDisposable
{
    private readonly LocalCloud cloud;
    private readonly TestGame game;

    public LevelContentCloudTests(MotoWithoutChecks moto)
    {
        cloud = moto.Cloud;
        game = TestGame.Fresh(() =>
        {
            PlayerPrefs.SetInt(ConsentGate.ConsentPopupKey, 1);
            PlayerPrefs.SetInt(ConsentGate.PersonalizeOfferKey, 1);
        }, settings: cloud.Settings);
        game.Advance(3.5f);
        Assert.True(AWSManager.Instance!.isAWSAvailable);
    }

    public void Dispose() => game.Dispose();

    private static LevelDownloadHandler Keeper => LevelDownloadHandler.Live!;
    private string P(string relative) => Path.Combine(game.DataDir, relative);
    private bool Wait(Func<bool> done, double seconds = 20) => Pump.Until(() => game.Frames(1), done, seconds);

    private void Put(string key, byte[] data)
    {
        using var s3 = new AmazonS3Client(new Amazon.Runtime.BasicAWSCredentials("test", "test"),
            new AmazonS3Config { ServiceURL = cloud.Endpoint, ForcePathStyle = true, AuthenticationRegion = "us-west-2" });
        foreach (var bucket in new[] { cloud.Settings["cloud:contentbucket"], cloud.Settings["cloud:contentbuckettest"] })
            s3.PutObjectAsync(new PutObjectRequest { BucketName = bucket, Key = key, InputStream = new MemoryStream(data) }).GetAwaiter().GetResult();
    }

    private static string Table(int first, int count) =>
        "LvlNo,Answer,Images,Difficulty,Notes,IncludeLetters,ExcludeLetters,KeyboardLength,PrimaryImages,Spare,DisableForLocalization\n"
        + string.Concat(Enumerable.Range(first, count).Select(n => $"{n},WORD,p1.png_0;p2.png_0;p3.png_1;p4.png_1,EASY,,,,,p1.png,,\n"));

    [Fact]
    public void Zip_55_becomes_level_folders_and_records_and_the_next_table_is_fetched_and_read()
    {
        UserProfile.Instance.LastUnlockLevel = 2701;
        Put("Levels/55.zip", ZipBytes(("Chapter/2701_apple/p1.png", Fixtures.Png()), ("Chapter/2702_pear/p1.png", Fixtures.Png(shade: 90))));
        LevelDownloadHandler.ParseZipSlotList("55,2701_2750", Keeper.LevelZipFileDataList);
        Keeper.IsDownloadRunning = false;
        Keeper.StartDowload(55);
        Assert.True(Wait(() => Directory.Exists(P("LevelData/2702"))), "zip 55 was not stored");
        Assert.Equal(Fixtures.Reversed(Fixtures.Png()), File.ReadAllBytes(P("LevelData/2701/p1.png")));
        var rows = UserDataManager.Instance.ReadDownloadXmlData();
        Assert.Equal(new[] { ("2701_APPLE", 55), ("2702_PEAR", 55) }, rows.Where(r => r.LevelNo > 2700).Select(r => (r.LevelName, r.ZipName)));
        Assert.False(Directory.Exists(P("ZipData")));

        // the level table of the current slot is fetched from "CSV" and read at once; the next slot follows
        Put("CSV/2701_2800.csv", Text(Table(2701, 3)));
        Put("CSV/2801_2900.csv", Text(Table(2801, 1)));
        Keeper.DownloadCsvFile("2701_2800");
        Assert.True(Wait(() => File.Exists(P("CSV/2701_2800.csv"))));
        Assert.True(Wait(() => CsvDataReader.Instance.LevelDataList.Exists(r => r.LvlNo == 2701), 5), "the current table was not read again");
        Keeper.DownloadCsvFile("2701_2800");
        Assert.True(Wait(() => File.Exists(P("CSV/2801_2900.csv"))));
    }

    [Fact]
    public void Updates_newer_than_version_3_replace_stored_pictures_and_tables_and_hostile_parts_are_left_out()
    {
        UserProfile.Instance.LastUnlockLevel = 2650;
        PlayerPrefs.SetInt("LastXmlVersion", 3);
        var oldPicture = Fixtures.Png(shade: 10);
        var newPicture = Fixtures.Png(shade: 250);
        Directory.CreateDirectory(P("LevelData/2700"));
        File.WriteAllBytes(P("LevelData/2700/p1.png"), Fixtures.Reversed(oldPicture));
        Directory.CreateDirectory(P("CSV"));
        File.WriteAllText(P("CSV/2601_2700.csv"), LevelContentServices.Cipher.Encrypt("old"));
        Keeper.DownloadLevelList.Add(new DownloadData { LevelNo = 2700, LevelName = "2700_APPLE", ZipName = 52, IsLevelAvailable = true });

        Put("Update/Version-3/CSV/2601_2700.csv", Text("version 3"));
        Put("Update/Version-4/Levels/2700.zip", ZipBytes(("2700_apple/p1.png", newPicture), (".._x/p1.png", newPicture), ("_x/p1.png", newPicture)));
        Put("Update/Version-5/CSV/2601_2700.csv", Text("version 5"));
        Put("Update/Version-5/CSV/2501_2600.csv", Text("below the player"));
        Put("Update/Version-5/a.csv", Text("three parts"));
        Log.Recent.Clear();
        Keeper.CheckForUpdatesInLevel();
        Assert.True(Wait(() => PlayerPrefs.GetInt("LastXmlVersion", 0) == 5, 30), "the update was not applied");

        Assert.Equal(Fixtures.Reversed(newPicture), File.ReadAllBytes(P("LevelData/2700/p1.png")));
        Assert.Equal("version 5", LevelContentServices.Cipher.Decrypt(File.ReadAllText(P("CSV/2601_2700.csv"))));
        Assert.False(File.Exists(P("CSV/2501_2600.csv")));
        Assert.False(Directory.Exists(P("Update")));
        Assert.Equal(new[] { "2700" }, Directory.GetDirectories(P("LevelData")).Select(Path.GetFileName));
        Assert.Contains(Log.Recent, l => l.Contains("\"Update/Version-5/a.csv\"") && l.Contains("skipped"));
        Assert.Contains(Log.Recent, l => l.Contains("update folder \".._x\""));
    }

    [Fact]
    public void Daily_version_1_arrives_first_and_version_2_only_when_daily_progress_nears_the_end()
    {
        // the local cloud published tools/store at start: daily versions 1 and 2
        UserProfile.Instance._UserProfileData!._DailyChallangeCompleted = 5;
        Assert.True(Wait(() => PlayerPrefs.GetInt("LastDailyChallangeVersion", 0) == 1, 30), "daily version 1 did not arrive at start");
        Assert.Equal(Enumerable.Range(11, 10).Select(n => n.ToString()), Directory.GetDirectories(P("DailyChallange/LevelData")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.False(Directory.Exists(P("DailyChallange/Version-1")));
        var table = LevelContentServices.Cipher.Decrypt(File.ReadAllText(P("DailyChallange/CSV/DailyChallange_11_20.csv")));
        Assert.StartsWith("LvlNo,", table);
        Assert.True(File.Exists(P("DailyChallange/Localization/DailyChallange_11_20.csv")));

        // with 20 daily puzzles on the device, progress 5 is not above 20 - 15: nothing more; 6 is
        var reader = CsvDataReader.Instance;
        reader.DailyChallangeLevelList.Clear();
        reader.CsvReading(reader.DailyChallange_Levelcsv, true);
        reader.DailyChallangeAllCsvDataReading();
        Assert.Equal(20, reader.DailyChallangeLevelList.Count);
        Keeper.DownloaddailyChallangeData();
        game.Advance(2);
        Assert.Equal(1, PlayerPrefs.GetInt("LastDailyChallangeVersion", 0));
        UserProfile.Instance._UserProfileData!._DailyChallangeCompleted = 6;
        Keeper.DownloaddailyChallangeData();
        Assert.True(Wait(() => PlayerPrefs.GetInt("LastDailyChallangeVersion", 0) == 2, 30));
        Assert.True(Directory.Exists(P("DailyChallange/LevelData/30")));
    }
}
