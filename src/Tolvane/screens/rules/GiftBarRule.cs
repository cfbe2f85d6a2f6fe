using System.Globalization;

namespace Tolvane.Screens;

/// <summary>The level-complete gift bar: one step per completed level, a gift when it is full.</summary>
public static class GiftBarRule
{
    /// <summary>The outcome of one level's step.</summary>
    public readonly record struct Step(bool Grows, float Fill, bool Full);

    /// <summary>
    /// One level's step from the stored fill. A bar of <paramref name="levelsPerBar"/> levels grows by one share and
    /// is full once the fill, rounded to two decimals, reaches 1. A bar already full (its gift never paid) does not
    /// grow and is full again, so the gift is offered until it is paid; the fill never goes above 1.
    /// </summary>
    public static Step Next(float storedFill, int levelsPerBar, int completedLevel, int startLevel)
    {
        float pre = float.IsFinite(storedFill) ? Math.Clamp(storedFill, 0f, 1f) : 0f;
        if (completedLevel < startLevel) return new Step(false, pre, false);
        if (pre >= 1f) return new Step(false, 1f, true);
        int n = Math.Max(1, levelsPerBar);
        float star = pre + 1f / n;
        int v = (int)(Math.Round(star, 2, MidpointRounding.ToEven) * 100);
        bool full = v >= 100;
        return new Step(true, full ? 1f : star, full);
    }

    /// <summary>The stored fill text ("BarFillNew") as a number; 0 for text that is not one.</summary>
    public static float ParseFill(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.GetCultureInfo("en-US"), out var v) && float.IsFinite(v) ? v : 0f;

    public static string FormatFill(float fill) => fill.ToString(CultureInfo.GetCultureInfo("en-US"));

    /// <summary>The first number of the bar-length list ("GiftBar_Value"), or the fallback when it is not a positive number.</summary>
    public static int LevelsPerBar(string? list, int fallback)
    {
        var first = (list ?? "").Split(',')[0].Trim();
        return int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : Math.Max(1, fallback);
    }
}
