using System.Globalization;

namespace Tolvane.Screens;

/// <summary>Which completed levels show a mode banner: every listed level, and after S every multiple of I.</summary>
public static class ModeBannerSchedule
{
    public static bool Qualifies(string list, int level)
    {
        var numbers = list.Split(',')
            .Select(s => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? (int?)v : null)
            .Where(v => v.HasValue).Select(v => v!.Value).ToList();
        if (numbers.Contains(level)) return true;
        if (numbers.Count < 2) return false;
        int start = numbers[^2], interval = numbers[^1];
        return interval > 0 && level > start && level % interval == 0;
    }
}
