using System.Globalization;

namespace Tolvane.Screens;

/// <summary>A gift list like "Coin_100,SwapPower_1,HintPower_1": entries of a name and a count.</summary>
public static class GiftList
{
    public static List<(string Name, int Count)> Parse(string list)
    {
        var gifts = new List<(string, int)>();
        foreach (var entry in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var nv = entry.Split('_');
            if (nv.Length < 2 || !int.TryParse(nv[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)) continue;
            gifts.Add((nv[0].Trim(), count));
        }
        return gifts;
    }

    /// <summary>The count-up of a coin total: steps of coins / min(coins, 25), the last step landing on the total.</summary>
    public static List<int> CountUp(int start, int coins)
    {
        var shown = new List<int>();
        if (coins <= 0) return shown;
        int steps = coins < 25 ? coins : 25;
        int step = coins / steps;
        int counted = 0, value = start;
        while (counted < coins)
        {
            counted += step;
            value += step;
            shown.Add(counted >= coins ? start + coins : value);
        }
        return shown;
    }
}
