/*
 * Checks which counter entries LastLevelController writes when a level is completed. An in-memory
 * store takes the place of the table: a test sets the row it returns, completes a level and
 * compares the recorded writes. Each entry has the form level_count, and three are kept: the minus
 * level (100 below the last), the last level and the plus level (one above it). Two preference
 * keys remember what this player has already been counted for.
 */
using Tolvane.Cloud;
using Tolvane.Engine.Storage;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Cloud;

/// <summary>The last-level counters with a store of our own: which entries each completion writes.</summary>
[Collection("CloudStatics")]
public sealed class LastLevelTests : IDisposable
{
    /// <summary>
    /// Replies before the call returns, so tests can check the writes straight after completing a
    /// level.
    /// </summary>
    private sealed class FakeStore : ILastLevelStore
    {
        public Dictionary<string, string>? Row;
        public bool Fail;
        public int Queries;
        public List<string> Writes = new();

        public void Query(string gameName, Action<List<Dictionary<string, string>>?> reply)
        {
            Queries++;
            // Null means that the query failed, an empty list that there is no row. Otherwise a
            // copy goes out, so changes to it do not reach Row.
            reply(Fail ? null : Row == null ? new() : new() { new(Row) { ["GameName"] = gameName } });
        }

        public void Update(string gameName, IReadOnlyList<(string Name, string Value)> entries, Action<bool> reply)
        {
            // Joins the entries of one update into one string, so an update with an unexpected
            // second entry fails the comparison.
            Writes.Add(string.Join(" ", entries.Select(e => e.Name + "=" + e.Value)));
            reply(true);
        }

        public void Insert(string gameName, string minus, string last, string plus, Action<bool> reply)
        {
            Writes.Add($"new {gameName} {minus} {last} {plus}");
            reply(true);
        }
    }

    private readonly TestGame game = TestGame.Fresh();
    private readonly LastLevelController controller;
    private readonly FakeStore store = new();

    public LastLevelTests()
    {
        controller = LastLevelController.Instance!;
        controller.Store = store;
        LastLevelController.IsTestDevice = () => false;
        LastLevelController.Platform = () => "Google";
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// An argument left null leaves its entry out, as in an incomplete row.
    /// </summary>
    private static Dictionary<string, string> R(string? minus = null, string? last = null, string? plus = null)
    {
        var r = new Dictionary<string, string>();
        if (minus != null) r["LastLevelMinus"] = minus;
        if (last != null) r["LastLevel"] = last;
        if (plus != null) r["LastLevelPlus"] = plus;
        return r;
    }

    [Fact]
    public void Levels_far_from_the_end_are_not_counted_and_test_devices_never()
    {
        // With 300 levels published, counting begins at 300 - 100 = 200, so 199 is not even looked
        // up. The game name is still settled by this call.
        controller.EntryInLastLevelTable(199, 300, false);
        Assert.Equal(0, store.Queries);
        Assert.Equal("Tessellon_Google_NP", controller._GameName);
        controller.EntryInLastLevelTable(200, 300, true);
        Assert.Equal(1, store.Queries);
        Assert.Equal("Tessellon_Google_NP", controller._GameName);   // the suffix is chosen once per run
        LastLevelController.IsTestDevice = () => true;
        controller.EntryInLastLevelTable(300, 300, false);
        Assert.Equal(1, store.Queries);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(300)]
    public void Without_a_row_a_new_one_counts_the_minus_level(int completed)
    {
        controller.EntryInLastLevelTable(completed, 300, true);
        // Built from 300 published levels: minus 200, last 300, plus 301. Only the minus level
        // starts at 1, even when level 300 was the one completed.
        Assert.Equal("new Tessellon_Google_P 200_1 300_0 301_0", store.Writes.Single());
        Assert.Equal(200, PlayerPrefs.GetInt(LastLevelController.MinusDoneKey, 0));
        Assert.False(PlayerPrefs.HasKey(LastLevelController.LastDoneKey));
    }

    /// <summary>
    /// An entry for the current last level goes up by one, 300_7 to 300_8. An entry for an older
    /// one, 275_4, starts again as 300_1.
    /// </summary>
    [Theory]
    [InlineData("300_7", "LastLevel=300_8")]
    [InlineData("275_4", "LastLevel=300_1")]
    public void Completing_the_last_level_counts_it(string last, string write)
    {
        store.Row = R("200_5", last, "301_0");
        controller.EntryInLastLevelTable(300, 300, false);
        Assert.Equal(write, store.Writes.Single());
        // Stores the level after the last one, which is the one to count as plus level later.
        Assert.Equal(301, PlayerPrefs.GetInt(LastLevelController.LastDoneKey, 0));
    }

    [Fact]
    public void The_plus_level_is_counted_after_new_levels_came_out()
    {
        PlayerPrefs.SetInt(LastLevelController.LastDoneKey, 301);
        // 325 - 100 = 225 is already marked as counted, so the plus level is the only write to
        // expect.
        PlayerPrefs.SetInt(LastLevelController.MinusDoneKey, 225);
        store.Row = R("225_3", "300_8", "301_0");
        controller.EntryInLastLevelTable(301, 325, false);
        Assert.Equal(new[] { "LastLevelPlus=301_1" }, store.Writes);
        // The key is dropped once the plus level has been counted.
        Assert.False(PlayerPrefs.HasKey(LastLevelController.LastDoneKey));
    }

    [Theory]
    [InlineData("200_5", "LastLevelMinus=225_1")]
    [InlineData("225_3", "LastLevelMinus=225_4")]
    public void The_minus_level_moves_with_the_published_levels(string minus, string write)
    {
        // Both ends of the range are tried: 225 is the minus level itself, 324 the level just
        // before the last.
        foreach (var level in new[] { 225, 324 })
        {
            // Set again on each pass, because the first one stores 225 and the second would then
            // count nothing.
            PlayerPrefs.SetInt(LastLevelController.MinusDoneKey, 200);
            store.Writes.Clear();
            store.Row = R(minus, "300_8", "301_0");
            controller.EntryInLastLevelTable(level, 325, false);
            Assert.Equal(write, store.Writes.Single());
            Assert.Equal(225, PlayerPrefs.GetInt(LastLevelController.MinusDoneKey, 0));
        }
    }

    [Fact]
    public void A_failed_query_or_a_broken_entry_writes_nothing()
    {
        store.Fail = true;
        controller.EntryInLastLevelTable(300, 300, false);
        store.Fail = false;
        // This text does not have the level_count form, and the other two entries are missing.
        store.Row = R(last: "three hundred");
        controller.EntryInLastLevelTable(300, 300, false);
        Assert.Empty(store.Writes);
    }
}
