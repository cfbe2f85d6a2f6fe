namespace Tolvane.Shop;

/// <summary>What a paid product grants: coins and a count of each power (hint, swap, delete).</summary>
public readonly record struct Grant(int Coins, int Hints, int Swaps, int Deletes)
{
    public bool HasPowers => Hints > 0 || Swaps > 0 || Deletes > 0;
}

/// <summary>The fixed grants of the coin packs, the startup offers and the festival packs.</summary>
public static class GrantTable
{
    public const string Prefix = "com.brambleworks.tolvane.quiz.game.";
    public const string RemoveAds = Prefix + "removeads";

    private static readonly Dictionary<string, (int coins, int powers)> rows = new(StringComparer.Ordinal)
    {
        [Prefix + "coin1"] = (500, 0), [Prefix + "coin2"] = (1000, 0), [Prefix + "coin3"] = (2700, 0),
        [Prefix + "coin4"] = (5500, 0), [Prefix + "coin5"] = (11500, 0), [Prefix + "coin6"] = (30000, 0),
        [Prefix + "startupoffer1"] = (5500, 3), [Prefix + "startupoffer2"] = (30000, 5),
        [Prefix + "festivalsalenp1"] = (5200, 3), [Prefix + "festivalsalenp2"] = (28000, 7),
        [Prefix + "festivalsalep1"] = (8500, 5), [Prefix + "festivalsalep2"] = (10000, 7),
        [Prefix + "festivalsalep3"] = (21500, 15), [Prefix + "festivalsalep4"] = (33500, 25),
        [Prefix + "festivalsalep5"] = (72000, 35),
    };

    /// <summary>
    /// The grant of a product: its table row; else what its catalogue entry lists (the sale packs outside the
    /// table); null when neither knows the product.
    /// </summary>
    public static Grant? Of(string productId, SkuData? entry)
    {
        if (rows.TryGetValue(productId, out var row)) return new Grant(row.coins, row.powers, row.powers, row.powers);
        if (entry == null) return null;
        return new Grant(entry.RewardOf("coin"), entry.RewardOf("power-1"), entry.RewardOf("power-2"), entry.RewardOf("power-3"));
    }

    public static bool InTable(string productId) => rows.ContainsKey(productId);
}
