/*
 * Checks how CsvDataReader names level slots and fills its classic, two-player and daily lists.
 * ContentTestGame supplies a data folder, a profile and a downloader that records its calls; files
 * are written before StartReader, since the reader looks for them once it runs. The later tests
 * change the profile, the two-player slot or the content store, then call one loading method and
 * compare the requests it made.
 */
using Tolvane.Content;

namespace Tolvane.Tests.Content;

public class LevelTableLoadingTests
{
    /// <summary>
    /// Names eleven columns, and the rows in the tests carry trailing commas to match that number.
    /// </summary>
    private const string Header = "LvlNo,Answer,Images,Difficulty,Notes,Inc,Exc,Kb,Primary,Spare,Disable\n";

    /// <summary>
    /// The name and the range are separate results. Levels 1 and 57 give the range 1-100 but the
    /// name of the next hundred, while at 100 the name is "1_100". From 101 on, name and range
    /// agree.
    /// </summary>
    [Theory]
    [InlineData(1, "101_200", 1, 100)]
    [InlineData(57, "101_200", 1, 100)]
    [InlineData(100, "1_100", 1, 100)]
    [InlineData(101, "101_200", 101, 200)]
    [InlineData(200, "101_200", 101, 200)]
    [InlineData(201, "201_300", 201, 300)]
    public void Classic_slots_are_named_by_their_first_and_last_level(int level, string slot, int start, int last)
    {
        Assert.Equal((slot, start, last), CsvDataReader.GetCurrentLevelSlot(level));
    }

    [Fact]
    public void Multiplayer_slot_n_covers_its_hundred_levels()
    {
        // The first level is 100n + 1, so slot 4 begins at 401. Slot 0 would be the built-in
        // hundred and gives null.
        Assert.Equal(("401_500", 401, 500), CsvDataReader.GetMultiplayerSlot(4));
        Assert.Null(CsvDataReader.GetMultiplayerSlot(0));
    }

    [Fact]
    public void First_frame_reads_the_built_in_tables_and_shares_records_with_multiplayer()
    {
        using var game = new ContentTestGame(level: 1);
        var reader = game.StartReader();
        Assert.Equal(100, reader.LevelDataList.Count);
        Assert.Equal(100, reader.LevelDataListLocalization.Count);
        // Both lists hold the same record objects, so a change made through one list shows in the
        // other.
        Assert.Same(reader.LevelDataList[0], reader.MultiplayerLevelDataList[0]);
        Assert.Equal(100, reader.MultiplayerLevelDataListLocalization.Count);
        Assert.Equal(Enumerable.Range(1, 10), reader.DailyChallangeLevelList.Select(r => r.LvlNo));
        Assert.Equal(10, reader.DailyChallangeLocalizationList.Count);
    }

    [Fact]
    public void Above_level_100_the_slot_is_read_from_the_device_or_asked_for()
    {
        using var game = new ContentTestGame(level: 150);
        // Only the level table is stored, not its localisation. Row 99 lies outside 101-200 and is
        // dropped on reading, which is why a single record remains.
        game.WriteFile("CSV/101_200.csv", System.Text.Encoding.UTF8.GetBytes(
            Header + "150,pear,1.jpg_0,EASY,,,,,,,\n99,out,1.jpg_0,EASY,,,,,,,\n"));
        var reader = game.StartReader();
        Assert.Empty(reader.LevelDataList);                      // classic list waits for the slot
        Assert.Equal(100, reader.MultiplayerLevelDataList.Count); // two-player list holds the built-in levels
        // The slot is read a little after the first frame, so the list is checked once while empty
        // and again after half a second.
        game.Host.Advance(0.5f);
        Assert.Equal(150, Assert.Single(reader.LevelDataList).LvlNo);
        Assert.DoesNotContain("csv 101_200", game.Downloader.Calls);
        game.Host.Advance(10.5f);
        Assert.Contains("loc 101_200", game.Downloader.Calls);    // localisation slot missing: asked for after 10 s
    }

    [Fact]
    public void Stored_daily_tables_are_merged_and_sorted_after_the_built_in_ones()
    {
        using var game = new ContentTestGame();
        // The stored rows are out of order on purpose, and level 3 repeats a built-in one. Both
        // records for 3 are kept, with the stored one second and its answer in upper case; 12
        // comes last because the built-in levels end at 10.
        game.WriteFile("DailyChallange/CSV/d.csv", System.Text.Encoding.UTF8.GetBytes(
            Header + "12,late,1.jpg_0,EASY,,,,,,,\n3,again,1.jpg_0,EASY,,,,,,,\n"));
        var reader = game.StartReader();
        var numbers = reader.DailyChallangeLevelList.Select(r => r.LvlNo).ToList();
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        var threes = reader.DailyChallangeLevelList.Where(r => r.LvlNo == 3).Select(r => r.TagetWord).ToList();
        Assert.Equal(2, threes.Count);
        Assert.Equal("AGAIN", threes[1]);                          // the built-in puzzle stays first
        Assert.Equal(12, numbers[^1]);
    }

    [Fact]
    public void Multiplayer_folders_of_another_slot_are_cleared_and_the_slot_asked_for()
    {
        using var game = new ContentTestGame();
        game.Downloader.MultiplayerSlotNo = 4;
        // Creates a full hundred folders, 901-1000, so the number of folders looks complete. Only
        // their level numbers show that they do not belong to slot 4, which is 401-500.
        for (int i = 1; i <= 100; i++) Directory.CreateDirectory(Path.Combine(game.DataDir, "Multiplayer/LevelData", (900 + i).ToString()));
        var reader = game.StartReader();
        // Level 950 stands for a row left over from the other slot. Rows up to 100 are the
        // built-in ones and survive the clearing.
        reader.MultiplayerLevelDataList.Add(new CsvFileParameter { LvlNo = 950 });
        reader.StartCoroutine(reader.MultiplayerLoadCurrentLevelCSV());
        Assert.DoesNotContain(reader.MultiplayerLevelDataList, r => r.LvlNo > 100);
        Assert.False(Directory.Exists(Path.Combine(game.DataDir, "Multiplayer/LevelData")));
        Assert.Equal(4, Tolvane.Engine.Storage.PlayerPrefs.GetInt("SetMultiplayerSlotNo", 0));
        Assert.Equal("0", Tolvane.Engine.Storage.PlayerPrefs.GetString("MultiplayerDownloadZipNoList", ""));
        Assert.Equal(new[] { "mp csv 401_500" }, game.Downloader.Calls);
    }

    [Fact]
    public void Next_slot_at_its_first_level_is_fetched_when_not_stored()
    {
        using var game = new ContentTestGame(level: 150);
        var reader = game.StartReader();
        var store = new ScriptedStore(1, Header + "201,x,1.jpg_0,EASY,,,,,,,\n");
        // The store is reached through a static member, so it must be replaced before
        // LoadNextCsvData runs.
        Tolvane.Content.LevelContentServices.ContentStore = store;
        reader.LoadNextCsvData();
        Assert.Empty(store.Asked);                                 // 150 is not a slot's first level
        // 201 is the first level of slot 201_300, so the same call that did nothing at 150 now
        // asks for that table and hands it to the downloader to be stored.
        game.Profile.LastUnlockLevel = 201;
        reader.LoadNextCsvData();
        Assert.Equal(new[] { "CSV/201_300.csv" }, store.Asked);
        Assert.Contains("stored csv 201_300.csv", game.Downloader.Calls);
    }

    /// <summary>
    /// Answers each download inside the call with the same status and text, so a test can check the
    /// outcome without advancing time. Listing reports status 0 and no keys.
    /// </summary>
    private sealed class ScriptedStore : IContentStore
    {
        private readonly int status;
        private readonly string text;
        public readonly List<string> Asked = new();
        public ScriptedStore(int status, string text) { this.status = status; this.text = text; }
        public void DownLoadDataFromS3(string folder, string fileName, Action<int, Stream?> onResult)
        {
            Asked.Add(folder + "/" + fileName);
            onResult(status, new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text)));
        }
        public void ListDataFromS3(string prefix, Action<int, IReadOnlyList<string>?> onResult) => onResult(0, null);
    }
}
