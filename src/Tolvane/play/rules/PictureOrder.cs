using System.Globalization;

namespace Tolvane.Play.Rules;

/// <summary>The remote difficulty patterns (comma lists of picture difficulties) with their built-in values.</summary>
public sealed class DifficultyPatterns
{
    public string Easy = "0,1,2";
    public string Medium = "2,1,0";
    public string Hard = "2,1,0";
    public string Timed = "2,0,1";
    public string TimedEasy = "0,1,2";
    public string FirstDaily = "0,1,2";
    public string SecondDaily = "2,1,0";
}

/// <summary>Which pictures a level plays, in which order.</summary>
public static class PictureOrder
{
    /// <summary>
    /// The pattern for a level: classic by its difficulty; intermediate and expert the timed pattern or its easy twin;
    /// the daily challenge by which of the day's two puzzles is played ("Continue" is the first).
    /// </summary>
    public static string ChoosePattern(PlayMode mode, int levelDifficulty, bool timedEasy, string dailyPlayedMode, DifficultyPatterns p) => mode switch
    {
        PlayMode.Classic => levelDifficulty switch { Difficulty.Easy => p.Easy, Difficulty.Medium => p.Medium, _ => p.Hard },
        PlayMode.Intermediate or PlayMode.Expert => timedEasy ? p.TimedEasy : p.Timed,
        _ => dailyPlayedMode == "Continue" ? p.FirstDaily : p.SecondDaily,
    };

    /// <summary>The first three whole numbers of a pattern; the fallback's when the text does not hold three.</summary>
    public static int[] Entries(string pattern, string fallback = "0,1,2") =>
        TryEntries(pattern) ?? TryEntries(fallback) ?? new[] { 0, 1, 2 };

    private static int[]? TryEntries(string? text)
    {
        var values = new List<int>();
        foreach (var part in (text ?? "").Split(','))
        {
            if (values.Count == 3) break;
            if (!int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return null;
            values.Add(v);
        }
        return values.Count == 3 ? values.ToArray() : null;
    }

    /// <summary>
    /// Three passes over the pattern's entries, each taking every picture of that difficulty in table order
    /// (a difficulty named twice comes twice, one not named is left out), then primary pictures first, stable.
    /// </summary>
    public static List<T> Order<T>(IReadOnlyList<T> pictures, string pattern, Func<T, int> difficulty, Func<T, int> isPrimary, string fallback = "0,1,2")
    {
        var ordered = new List<T>();
        foreach (var d in Entries(pattern, fallback))
            ordered.AddRange(pictures.Where(p => difficulty(p) == d));
        return ordered.OrderBy(isPrimary).ToList(); // OrderBy is stable
    }

    /// <summary>
    /// A new list without the ids a language disables (the first match of each); the input list and its
    /// records are left as they are, so the shared level tables stay whole.
    /// </summary>
    public static List<T> WithoutIds<T>(IEnumerable<T> items, IEnumerable<string> disabledIds, Func<T, string> id)
    {
        var copy = items.ToList();
        foreach (var off in disabledIds)
        {
            int i = copy.FindIndex(x => id(x) == off);
            if (i >= 0) copy.RemoveAt(i);
        }
        return copy;
    }

    /// <summary>The ids a seen-pictures record lists for a level ("12,a.png_b.png_"); none for another level.</summary>
    public static List<string> SeenIds(string record, int levelNo)
    {
        if (string.IsNullOrEmpty(record)) return new();
        int comma = record.IndexOf(',');
        if (comma < 0 || record[..comma] != levelNo.ToString(CultureInfo.InvariantCulture)) return new();
        return record[(comma + 1)..].Split('_', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    /// <summary>The seen-pictures record: the level, ",", and every played id no longer in the pool, each with "_".</summary>
    public static string SeenRecord(int levelNo, IEnumerable<string> playOrderIds, ICollection<string> poolIds) =>
        levelNo.ToString(CultureInfo.InvariantCulture) + "," + string.Concat(playOrderIds.Where(id => !poolIds.Contains(id)).Select(id => id + "_"));

    /// <summary>The four ids of a shown-pictures record for a level ("12_a.png,b.png,c.png,d.png"), or null.</summary>
    public static string[]? ShownIds(string record, int levelNo)
    {
        if (string.IsNullOrEmpty(record)) return null;
        int us = record.IndexOf('_');
        if (us < 0 || record[..us] != levelNo.ToString(CultureInfo.InvariantCulture)) return null;
        var ids = record[(us + 1)..].Split(',');
        return ids.Length == 4 ? ids : null;
    }

    /// <summary>The shown-pictures record: the level, "_", the slot ids joined by ","; "" when that holds no ",".</summary>
    public static string ShownRecord(int levelNo, IEnumerable<string?> slotIds)
    {
        var text = levelNo.ToString(CultureInfo.InvariantCulture) + "_" + string.Join(",", slotIds.Where(s => !string.IsNullOrEmpty(s)));
        return text.Contains(',') ? text : "";
    }
}
