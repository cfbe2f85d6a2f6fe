/*
 * Checks how PictureOrder sorts a level's pictures, chooses a difficulty pattern, removes pictures
 * by id, and writes and reads its picture records. The ordering and removal tests share the static
 * Level list, whose order decides ties, so moving an entry changes the expected strings. The
 * record tests feed the text one method writes into the method that reads it, which ties the two
 * formats together.
 */
using Tolvane.Play.Rules;

namespace Tolvane.Tests.Play.Rules;

public class PictureOrderTests
{
    private sealed record Pic(string Id, int Difficulty, int Primary = 2);

    private static readonly Pic[] Level =
    {
        new("e1.png", 0), new("h1.png", 2), new("m1.png", 1), new("h2.png", 2, 1), new("e2.png", 0, 1), new("m2.png", 1),
    };

    private static string Ids(IEnumerable<Pic> p) => string.Join(" ", p.Select(x => x.Id));

    /// <summary>
    /// The pattern names a difficulty for each of three passes, and a pass takes its pictures in
    /// list order. Pictures with primary 1 then move ahead without disturbing the order otherwise.
    /// For "2,1,0" the passes give h1 h2 m1 m2 e1 e2, and moving h2 and e2 forward gives the
    /// expected text. An unusable pattern gives the same result as "0,1,2".
    /// </summary>
    [Theory]
    [InlineData("0,1,2", "e2.png h2.png e1.png m1.png m2.png h1.png")]
    [InlineData("2,1,0", "h2.png e2.png h1.png m1.png m2.png e1.png")]
    [InlineData("2,2,1", "h2.png h2.png h1.png h1.png m1.png m2.png")] // hard twice, easy left out
    [InlineData("2,1", "e2.png h2.png e1.png m1.png m2.png h1.png")]   // not three entries: the fallback
    [InlineData("x,1,2", "e2.png h2.png e1.png m1.png m2.png h1.png")]
    public void Three_passes_then_primary_first(string pattern, string expected)
    {
        Assert.Equal(expected, Ids(PictureOrder.Order(Level, pattern, p => p.Difficulty, p => p.Primary)));
    }

    [Theory]
    [InlineData(PlayMode.Classic, 0, false, "Continue", "E")]
    [InlineData(PlayMode.Classic, 1, false, "Continue", "M")]
    [InlineData(PlayMode.Classic, 2, true, "Continue", "H")]
    [InlineData(PlayMode.Expert, 0, false, "Continue", "T")]
    [InlineData(PlayMode.Intermediate, 2, true, "Continue", "TE")]
    [InlineData(PlayMode.Daily, 2, false, "Continue", "D1")]
    [InlineData(PlayMode.Daily, 0, false, "Classic", "D2")]
    public void Pattern_per_mode(PlayMode mode, int difficulty, bool timedEasy, string daily, string expected)
    {
        var p = new DifficultyPatterns { Easy = "E", Medium = "M", Hard = "H", Timed = "T", TimedEasy = "TE", FirstDaily = "D1", SecondDaily = "D2" };
        Assert.Equal(expected, PictureOrder.ChoosePattern(mode, difficulty, timedEasy, daily, p));
    }

    [Fact]
    public void Language_removals_leave_the_shared_list_whole()
    {
        var shared = Level.ToList();
        // The id zz.png matches nothing and is passed over, so six pictures lose just one.
        var removed = PictureOrder.WithoutIds(shared, new[] { "h1.png", "zz.png" }, p => p.Id);
        Assert.Equal(5, removed.Count);
        Assert.Equal(6, shared.Count);
        Assert.DoesNotContain(removed, p => p.Id == "h1.png");
    }

    [Fact]
    public void Picture_records_round_trip_and_other_levels_are_ignored()
    {
        var seen = PictureOrder.SeenRecord(12, new[] { "a.png", "b.png", "c.png" }, new HashSet<string> { "b.png" });
        Assert.Equal("12,a.png_c.png_", seen);
        Assert.Equal(new[] { "a.png", "c.png" }, PictureOrder.SeenIds(seen, 12));
        Assert.Empty(PictureOrder.SeenIds(seen, 13));
        Assert.Empty(PictureOrder.SeenIds("", 12));

        var shown = PictureOrder.ShownRecord(12, new[] { "a.png", "b.png", "c.png", "d.png" });
        Assert.Equal("12_a.png,b.png,c.png,d.png", shown);
        Assert.Equal(new[] { "a.png", "b.png", "c.png", "d.png" }, PictureOrder.ShownIds(shown, 12));
        // Level 1 is a leading part of the text "12", so this fails if the level is compared by
        // prefix instead of as a whole.
        Assert.Null(PictureOrder.ShownIds(shown, 1));
        // A shown record counts only with four names. Three read back as null, and a set with null
        // names is written as an empty string.
        Assert.Null(PictureOrder.ShownIds("12_a.png,b.png,c.png", 12));
        Assert.Equal("", PictureOrder.ShownRecord(12, new[] { "a.png", null, null, null }));
    }
}
