/*
 * Checks the match's pure rules, mostly as tables of inputs and expected results fed to
 * MatchRules, TimerManag and GameCountdown. No game is started: each call gets its inputs as
 * arguments, so a failing row points straight at the rule. The rows sit on the edges where a rule
 * changes its answer, such as equal points, an empty league span or a missing start time. The last
 * test also reads the repository's icon folder, so it needs the source tree on disk.
 */
using Tolvane.Multiplayer;
using Tolvane.Play;

namespace Tolvane.Tests.Matches;

/// <summary>The match's small decisions: the winner, the league ring, the level-up count, the gift bar, the computer's rematch, the clock shift.</summary>
public class MatchDecisionTests
{
    /// <summary>
    /// The sums count only at equal points: in the first row 3 beats 2 although 50 is the higher
    /// sum. At 2:2 a sum of 20 against 21 wins.
    /// </summary>
    [Theory]
    // points decide; equal points go to the lower sum; equal sums: a tie with a human, a loss against the computer
    [InlineData(3, 2, 50, 10, true, 1)]
    [InlineData(2, 3, 10, 50, true, -1)]
    [InlineData(2, 2, 20, 21, true, 1)]
    [InlineData(2, 2, 21, 20, false, -1)]
    [InlineData(2, 2, 20, 20, true, 0)]
    [InlineData(2, 2, 20, 20, false, -1)]
    [InlineData(0, 0, 0, 0, true, 0)]
    [InlineData(0, 0, 0, 0, false, -1)]
    public void The_match_decision(int me, int other, int meSum, int otherSum, bool human, int result) =>
        Assert.Equal(result, MatchRules.Decide(me, other, meSum, otherSum, human));

    /// <summary>
    /// Entry n closes league n and entry n - 1 opens it, so league 2 runs from 2 to 5.
    /// </summary>
    private static readonly List<int> Bounds = new() { 0, 2, 5, 10, 17, 26, 37, 50, 64, 80, 100 };

    /// <summary>
    /// The fill is the rank's share of its league's span: rank 4 in league 2 gives (4 - 2) / (5 -
    /// 2) = 0.6667. A rank on the opening bound gives 0, and one beyond the last bound, such as
    /// 250, stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0.5f)]
    [InlineData(0, 1, 0f)]
    [InlineData(2, 2, 0f)]
    [InlineData(4, 2, 0.6667f)]
    [InlineData(80, 10, 0f)]
    [InlineData(100, 10, 1f)]
    [InlineData(250, 10, 1f)]
    public void The_league_ring(int rank, int league, float fill) =>
        Assert.Equal(fill, MatchRules.RingFill(rank, league, Bounds), 3);

    /// <summary>
    /// The rank is 3 in these rows. With the empty span 4 to 4 the expected 0.25 equals (4 - 3) /
    /// 4, not 3 / 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, 1, 1f)]        // a bound of 0: a full ring, no division by zero
    [InlineData(new[] { 0, 4, 4 }, 2, 0.25f)]  // an empty span: a share of its bound
    [InlineData(new[] { 0, 2 }, 7, 1f)]        // a league past the list reads the last
    public void The_ring_always_lies_in_0_to_1(int[] bounds, int league, float fill) =>
        Assert.Equal(fill, MatchRules.RingFill(3, league, bounds), 3);

    /// <summary>
    /// The rewards include sizes that don't divide evenly over the steps, so any remainder must
    /// still land in the sum. The length of the list is bounded even for 1000.
    /// </summary>
    [Theory]
    [InlineData(50)]
    [InlineData(7)]
    [InlineData(26)]
    [InlineData(1000)]
    public void The_level_up_count_ends_exactly_at_the_reward(int reward)
    {
        var steps = MatchRules.CountUpSteps(reward);
        Assert.Equal(reward, steps.Sum());
        Assert.True(steps.Count <= 26);
    }

    [Fact]
    public void The_gift_bar_is_full_at_the_seventh_win()
    {
        float fill = 0;
        // Each result is fed back in as the next start, as six wins in a row would do, so rounding
        // errors add up here.
        for (int win = 1; win <= 6; win++) fill = MatchRules.GiftFillAfterWin(fill, 7);
        Assert.Equal(6f / 7, fill, 3);
        // Compared without a tolerance, because adding a seventh repeatedly in floats may end just
        // beside 1. A gift that needs 0 wins is full at once.
        Assert.Equal(1f, MatchRules.GiftFillAfterWin(fill, 7));
        Assert.Equal(1f, MatchRules.GiftFillAfterWin(0, 0));
    }

    /// <summary>
    /// An offer raises the cap by one until it reaches the limit: cap 1 with limit 2 gives a
    /// rematch and stores 2, then cap 2 with limit 2 gives none and stores 0. A drawn 0 leaves the
    /// cap alone. While the mode is locked both here and remotely the cap still rises to 1, but no
    /// rematch comes.
    /// </summary>
    [Theory]
    // drawn frequency entry, offers in a row before, the drawn limit, unlocked here, unlocked remotely -> rematch, stored cap
    [InlineData(0, 1, 3, true, false, false, 1)]
    [InlineData(1, 0, 2, true, false, true, 1)]
    [InlineData(1, 1, 2, true, false, true, 2)]
    [InlineData(1, 2, 2, true, false, false, 0)]
    [InlineData(1, 2, 3, true, false, true, 3)]
    [InlineData(1, 0, 3, false, false, false, 1)]
    [InlineData(1, 0, 3, false, true, true, 1)]
    public void The_computers_rematch_and_its_cap(int drawn, int cap, int limit, bool unlocked, bool remote, bool rematch, int stored) =>
        Assert.Equal((rematch, stored), MatchRules.AIRematch(drawn, cap, limit, unlocked, remote));

    /// <summary>
    /// The shift is now minus start, held between 0 and the round: 1000 - 998 gives 2, while 1000 -
    /// 100 = 900 is cut to 30. A start of 0 counts as not set and moves nothing.
    /// </summary>
    [Theory]
    [InlineData(1000.0, 998.0, 30, 2f)]
    [InlineData(1000.0, 0.0, 30, 0f)]
    [InlineData(1000.0, 1005.0, 30, 0f)]   // a start in the future moves nothing
    [InlineData(1000.0, 100.0, 30, 30f)]   // never more than the round
    public void The_clock_moves_earlier_by_at_most_the_round(double now, double start, int round, float shift) =>
        Assert.Equal(shift, MatchRules.ClockShift(now, start, round), 3);

    [Theory]
    [InlineData("1", 1)]
    [InlineData("15", 15)]
    [InlineData("0", null)]
    [InlineData("16", null)]
    [InlineData("-3", null)]
    [InlineData("7x", null)]
    [InlineData(null, null)]
    public void Emoji_ids_outside_1_to_15_are_ignored(string? text, int? id) => Assert.Equal(id, MatchRules.EmojiId(text));

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(30, "00:30")]
    [InlineData(75, "01:15")]
    [InlineData(-4, "00:00")]
    public void Clock_text(int seconds, string text) => Assert.Equal(text, TimerManag.FormatSeconds(seconds));

    /// <summary>
    /// A fractional start is rounded up, so 1000.2 gives 1001. A missing entry, a text or NaN gives
    /// 0 instead of an exception.
    /// </summary>
    [Fact]
    public void The_start_countdown_reads_the_rooms_start_second()
    {
        var room = new Dictionary<string, Tolvane.MatchCore.WireValue> { [Tolvane.MatchCore.MatchKeys.StartTime] = Tolvane.MatchCore.WireValue.OfDouble(1000.2) };
        Assert.Equal(1001, GameCountdown.StartSecond(room));
        Assert.Equal(0, GameCountdown.StartSecond(new Dictionary<string, Tolvane.MatchCore.WireValue>()));
        room[Tolvane.MatchCore.MatchKeys.StartTime] = Tolvane.MatchCore.WireValue.OfText("soon");
        Assert.Equal(0, GameCountdown.StartSecond(room));
        room[Tolvane.MatchCore.MatchKeys.StartTime] = Tolvane.MatchCore.WireValue.OfDouble(double.NaN);
        Assert.Equal(0, GameCountdown.StartSecond(room));
    }

    [Fact]
    public void Every_emoji_and_league_picture_ships()
    {
        var icons = Path.Combine(Tolvane.Tests.Desktop.TestPaths.RepoRoot, "src", "Tolvane", "Resources", "Icons");
        var names = Enumerable.Range(1, MatchArt.Emojis).Select(MatchArt.EmojiIcon).Concat(Enumerable.Range(1, MatchArt.Leagues).Select(MatchArt.LeagueIcon));
        // The name is passed as the failure message, so a missing picture is named in the report.
        Assert.All(names, n => Assert.True(File.Exists(Path.Combine(icons, n + ".png")), n));
        // A number past the last emoji falls back to the last one instead of naming a file that
        // isn't there.
        Assert.Equal("emoji_15", MatchArt.EmojiIcon(99));
    }
}
