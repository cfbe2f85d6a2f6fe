using System.Globalization;

namespace Tolvane.Screens;

/// <summary>The extra reward of a rewarded level: options like "Coin-50_Energy-1", one drawn at random.</summary>
public static class LevelCompleteReward
{
    public static readonly string[] Names = { "Coin", "Delete", "Swap", "Hint", "Energy" };

    /// <summary>The parts of one option as (name, count); parts without a count or with an unknown name are left out.</summary>
    public static List<(string Name, int Count)> ParseOption(string option)
    {
        var parts = new List<(string, int)>();
        foreach (var part in option.Split('_'))
        {
            var nv = part.Split('-');
            if (nv.Length < 2 || !Names.Contains(nv[0].Trim())) continue;
            if (!int.TryParse(nv[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)) continue;
            parts.Add((nv[0].Trim(), count));
        }
        return parts;
    }

    /// <summary>Draws one option of the list uniformly with the given random index source (0..n-1).</summary>
    public static List<(string Name, int Count)> Draw(string list, Func<int, int> randomIndex)
    {
        var options = list.Split(',');
        return ParseOption(options[randomIndex(options.Length)]);
    }
}
