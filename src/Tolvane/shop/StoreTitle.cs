using System.Globalization;

namespace Tolvane.Shop;

/// <summary>
/// What a store sheet calls a product of the catalogue: its title in the player's language ("Remove ads",
/// "Festival Sale", "500 coins") and, for bundles, a second line with what they hold.
/// </summary>
public static class StoreTitle
{
    /// <summary>The title, then a line of the contents when the product holds more than coins.</summary>
    public static string Of(SkuData e, Func<string, string> text)
    {
        var title = TitleOf(e, text);
        var contents = Contents(e, text);
        return contents.Length == 0 || contents == title ? title : title + "\n" + contents;
    }

    public static string TitleOf(SkuData e, Func<string, string> text)
    {
        string Or(string id, string fallback) => text(id) is { Length: > 0 } t ? t : fallback;
        switch (e.inappdescription)
        {
            case "removeads": return Or("txtRemoveAds", "Remove ads");
            case "startupoffer": return Or("txtStartupOffer", "Starter offer");
            case "sale":
                if (SaleOf(e.sku) is { } sale) return Or("txtSale" + sale, sale.ToString());
                return Or("txtShopTitle", "Coin shop");
            default: return Coins(e.RewardOf("coin") is > 0 and var n ? n : ParseOrZero(e.rewardtext), text);
        }
    }

    /// <summary>The product's rewards ("5500 coins, Hint ×3, Swap ×3"); empty for a product that only removes ads or pays coins.</summary>
    public static string Contents(SkuData e, Func<string, string> text)
    {
        if (e.inappdescription is "coins" or "") return "";
        var parts = new List<string>();
        int coins = e.RewardOf("coin");
        if (coins > 0) parts.Add(Coins(coins, text));
        foreach (var (type, id, name) in new[] { ("power-1", "txtHintPowerCount", "Hint"), ("power-2", "txtSwapPowerCount", "Swap"), ("power-3", "txtDeletePowerCount", "Delete") })
        {
            int n = e.RewardOf(type);
            if (n <= 0) continue;
            var format = text(id) is { Length: > 0 } f ? f : name + " ×###";
            parts.Add(format.Replace("###", n.ToString(CultureInfo.InvariantCulture)));
        }
        return string.Join(", ", parts);
    }

    /// <summary>The sale a sale product belongs to, read from its id ("…festivalsalenp2"), or null.</summary>
    public static RunnungSale? SaleOf(string sku)
    {
        var id = sku.StartsWith(GrantTable.Prefix, StringComparison.Ordinal) ? sku[GrantTable.Prefix.Length..] : sku;
        foreach (var sale in Enum.GetValues<RunnungSale>())
        {
            if (sale == RunnungSale.None) continue;
            var name = sale.ToString().ToLowerInvariant();
            if (id.StartsWith(name, StringComparison.Ordinal) && id.Length > name.Length && id[name.Length..] is "np1" or "np2" or "p1" or "p2" or "p3" or "p4" or "p5")
                return sale;
        }
        return null;
    }

    private static string Coins(int n, Func<string, string> text)
    {
        var format = text("txt_coinCount") is { Length: > 0 } f ? f : "### coins";
        return format.Replace("###", n.ToString(CultureInfo.InvariantCulture));
    }

    private static int ParseOrZero(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
