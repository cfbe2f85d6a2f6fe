/*
 * Checks the decisions around a level: which pictures open and whether a reward is due at the
 * start, when a gift comes, which row is next, and which labels and music go with it. LevelFlow
 * gets its whole state as arguments and hands back a value, so the caller has to store results
 * such as a new key or counter. The tests feed in plain numbers and compare the full result.
 */
using Tolvane.Play.Rules;

namespace Tolvane.Tests.Play.Rules;

public class LevelFlowTests
{
    /// <summary>
    /// The stored key joins level and mode word, and Expert and Intermediate share the word
    /// "Other". A key of another level pays and is replaced. The same level in the other mode word
    /// doesn't pay, and neither does a replay after a fail unless extra time was taken. A null key
    /// means there is nothing new to store.
    /// </summary>
    [Theory]
    // mode, difficulty, stored key, fail no, extra time, expected reward, shown, new key
    [InlineData(PlayMode.Classic, 0, "", 0, false, true, 4, "12_Classic")]
    [InlineData(PlayMode.Classic, 2, "11_Classic", 0, false, true, 1, "12_Classic")]
    [InlineData(PlayMode.Classic, 2, "12_Classic", 0, false, true, 1, null)]
    [InlineData(PlayMode.Classic, 2, "12_Classic", 12, false, false, 4, null)] // replayed after a fail
    [InlineData(PlayMode.Classic, 2, "12_Other", 0, false, false, 4, null)]    // the other mode word
    [InlineData(PlayMode.Expert, 0, "12_Classic", 0, false, false, 4, "12_Other")]
    [InlineData(PlayMode.Expert, 0, "12_Other", 12, false, false, 4, null)]
    [InlineData(PlayMode.Intermediate, 0, "12_Other", 12, true, true, 4, null)] // a retry with extra time pays again
    public void Reward_and_pictures_open_at_the_start(PlayMode mode, int difficulty, string stored, int failNo, bool extra, bool reward, int shown, string? key)
    {
        var d = LevelFlow.NumberOfImageToOpen(new ImageOpenInput
        {
            Mode = mode, Difficulty = difficulty, LastUnlockLevel = 12, LevelNoAndMode = stored, LevelFailNo = failNo, ExtraTimeRetry = extra,
        });
        Assert.Equal((reward, shown, key), (d.RewardAvailable, d.NumberOfImageToShow, d.NewLevelNoAndMode));
    }

    /// <summary>
    /// The reward is lost when the failed number equals the current daily number. One picture opens
    /// either way, and no key is stored.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(3, 3, false)]  // this daily puzzle failed before
    public void Daily_opens_one_picture(int dailyFail, int dailyLast, bool reward)
    {
        var d = LevelFlow.NumberOfImageToOpen(new ImageOpenInput { Mode = PlayMode.Daily, LastUnlockLevel = 5, DailyFailNo = dailyFail, DailyLastUnlock = dailyLast });
        Assert.Equal((reward, 1, (string?)null), (d.RewardAvailable, d.NumberOfImageToShow, d.NewLevelNoAndMode));
    }

    [Fact]
    public void Gift_bar_choice_starts_on_easy_classic_levels_below_a_full_bar()
    {
        var x = new ImageOpenInput { Mode = PlayMode.Classic, Difficulty = 1, LastUnlockLevel = 4, GiftBarFill = 0.5f };
        Assert.True(LevelFlow.NumberOfImageToOpen(x).StartGiftSelection);
        // The input object is used again with just the bar changed, so the full bar alone explains
        // the different result.
        x.GiftBarFill = 1f;
        Assert.False(LevelFlow.NumberOfImageToOpen(x).StartGiftSelection);
    }

    [Fact]
    public void Gift_is_due_every_seventh_level()
    {
        // Counting starts at 0, so the seventh level is n = 6, then 13 and 20. Each timed mode
        // also has one early gift, at 0 for Intermediate and at 1 for Expert.
        int[] Due(PlayMode m) => Enumerable.Range(0, 21).Where(n => LevelFlow.GiftFlag(m, n, 7, true, false)).ToArray();
        Assert.Equal(new[] { 0, 6, 13, 20 }, Due(PlayMode.Intermediate));
        Assert.Equal(new[] { 1, 6, 13, 20 }, Due(PlayMode.Expert));
        Assert.Empty(Due(PlayMode.Classic));
        Assert.True(LevelFlow.GiftFlag(PlayMode.Expert, 6, 7, false, true));   // no reward: the flag keeps its value
        Assert.False(LevelFlow.GiftFlag(PlayMode.Expert, 6, 7, false, false));
    }

    [Fact]
    public void Rows_are_found_by_level_number_and_a_skip_needs_the_next_one()
    {
        // Rows are looked up by level number, not by position: 150 is at index 49 in a table that
        // starts with 101. Level 200 can't be skipped because the table has no 201.
        var slot = Enumerable.Range(101, 100).ToList(); // the 101-200 table holds 100 rows
        Assert.Equal(49, LevelFlow.FindLevelIndex(slot, 150));
        Assert.Equal(-1, LevelFlow.FindLevelIndex(slot, 201));
        Assert.True(LevelFlow.CanSkip(slot, 150));       // not "150 is not below 100 rows"
        Assert.False(LevelFlow.CanSkip(slot, 200));
    }

    /// <summary>
    /// Progress counts from 1 and the index from 0, so 10 of 10 rows gives 9. Anything outside the
    /// table, an empty one included, gives -1.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 0)]
    [InlineData(10, 10, 9)]
    [InlineData(11, 10, -1)]
    [InlineData(0, 10, -1)]
    [InlineData(1, 0, -1)]
    public void Daily_index_stays_inside_the_table(int progress, int rows, int expected)
    {
        Assert.Equal(expected, LevelFlow.DailyIndex(progress, rows));
    }

    [Theory]
    [InlineData(3, 3, 10, 4, true)]
    [InlineData(11, 11, 10, 12, false)] // progress past the table: the counter goes on, the profile stays
    public void Daily_completion(int completed, int current, int rows, int next, bool store)
    {
        Assert.Equal((next, store), LevelFlow.DailyCompletion(completed, current, rows));
    }

    [Fact]
    public void Retry_tables_and_the_timed_pattern_switch()
    {
        // Each entry is first level, last level, count. A count of 0, or a level past every range,
        // takes the count of the last entry; an empty table gives 0.
        var table = new List<(int, int, int)> { (1, 50, 3), (51, 100, 0), (101, 9999, 5) };
        Assert.Equal(3, LevelFlow.TableCount(table, 20));
        Assert.Equal(5, LevelFlow.TableCount(table, 60));   // count 0: the last entry's
        Assert.Equal(5, LevelFlow.TableCount(table, 20000));
        Assert.Equal(0, LevelFlow.TableCount(new List<(int, int, int)>(), 20));

        // The arguments are fails and their limit, then solved levels and their limit. Reaching
        // the solved limit wins even though the fails are still at theirs.
        Assert.Equal((false, false), LevelFlow.TimedPattern(2, 3, 0, 4));
        Assert.Equal((true, false), LevelFlow.TimedPattern(3, 3, 0, 4));   // three fails: easy order
        Assert.Equal((false, true), LevelFlow.TimedPattern(3, 3, 4, 4));   // four solved in a row: back to hard
        // A first argument of 1 sets the running count back to 0, while 0 raises it from 5 to 6.
        Assert.Equal(0, LevelFlow.ContinueAfterComplete(1, 5));
        Assert.Equal(6, LevelFlow.ContinueAfterComplete(0, 5));
    }

    [Fact]
    public void Coin_labels_per_mode()
    {
        // Classic shows labels at difficulty 2 but not at 1. Daily takes the second list for
        // "Continue" and the third for "Classic".
        Assert.Equal(new[] { 5, 5, 5 }, LevelFlow.CoinLabels(PlayMode.Classic, 2, "Continue", "5,5,5", "5,7,10", "7,12,15"));
        Assert.Null(LevelFlow.CoinLabels(PlayMode.Classic, 1, "Continue", "5,5,5", "5,7,10", "7,12,15"));
        Assert.Equal(new[] { 5, 7, 10 }, LevelFlow.CoinLabels(PlayMode.Daily, 0, "Continue", "5,5,5", "5,7,10", "7,12,15"));
        Assert.Equal(new[] { 7, 12, 15 }, LevelFlow.CoinLabels(PlayMode.Daily, 0, "Classic", "5,5,5", "", "7,12,15"));
        // One number can't label three pictures, so the built-in 5, 5, 5 is used.
        Assert.Equal(new[] { 5, 5, 5 }, LevelFlow.CoinLabels(PlayMode.Classic, 2, "Continue", "9", "", ""));
        Assert.Null(LevelFlow.CoinLabels(PlayMode.Expert, 2, "Continue", "5,5,5", "", ""));
    }

    /// <summary>
    /// Two-player comes out as track 3 and a hard level as 2, both at level 7, which otherwise
    /// gives 0. The last two rows differ in level alone.
    /// </summary>
    [Theory]
    [InlineData(true, false, 7, 3)]
    [InlineData(false, true, 7, 2)]
    [InlineData(false, false, 8, 1)]
    [InlineData(false, false, 7, 0)]
    public void Music_track(bool twoPlayer, bool hard, int level, int track)
    {
        Assert.Equal(track, LevelFlow.MusicTrack(twoPlayer, hard, level));
    }
}
