using System.Globalization;

namespace Tolvane.Play.Rules;

/// <summary>Comma lists of whole numbers from remote configuration, read safely.</summary>
public static class CoinList
{
    /// <summary>
    /// The list's numbers; when the text is not a list of at least <paramref name="minCount"/> whole numbers the
    /// built-in list is used instead, so a short remote value never indexes past the end.
    /// </summary>
    public static int[] Parse(string? text, string builtIn, int minCount)
    {
        return TryParse(text, minCount) ?? TryParse(builtIn, minCount) ?? throw new ArgumentException("built-in list too short", nameof(builtIn));
    }

    private static int[]? TryParse(string? text, int minCount)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var values = new List<int>();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return null;
            values.Add(v);
        }
        return values.Count >= minCount ? values.ToArray() : null;
    }
}
