using System.Globalization;
using Tolvane.Engine;

namespace Tolvane.Shop;

/// <summary>
/// A power's price list from remote configuration: "Video_1" (the free-video item) then entries "price_count".
/// An entry that is not two whole numbers of at least 1 is hidden (logged); entries past the items are ignored;
/// a list without one valid entry falls back to the built-in list.
/// </summary>
public static class PowerPriceList
{
    public const string HintDefault = "Video_1,250_1,1150_5,3350_15,5000_25";
    public const string SwapDefault = "Video_1,200_1,900_5,2600_15,4000_25";
    public const string DeleteDefault = "Video_1,350_1,1650_5,3000_10,5500_20";
    public const string SpeakDefault = "Video_1,100_4,500_25,1000_50,2000_150";

    public readonly record struct Entry(string Text, int Price, int Count, bool Valid);

    public static bool TryPack(string entry, out int price, out int count)
    {
        price = count = 0;
        var parts = entry.Trim().Split('_');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out price) && price >= 1
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= 1;
    }

    public static List<Entry> Parse(string list, string fallback, int items, string key)
    {
        var result = Read(list, items, key);
        if (result.Skip(1).Any(e => e.Valid)) return result;
        Log.Warn($"PowerShop : {key} has no valid pack; the built-in list is used");
        return Read(fallback, items, key);
    }

    private static List<Entry> Read(string list, int items, string key)
    {
        var raw = (list ?? "").Split(',');
        if (raw.Length > items) Log.Warn($"PowerShop : {key} has {raw.Length} entries for {items} items; the extra ones are ignored");
        var result = new List<Entry>();
        for (int i = 0; i < Math.Min(raw.Length, items); i++)
        {
            var text = raw[i].Trim();
            if (i == 0) { result.Add(new Entry(text, 0, 1, false)); continue; }
            bool ok = TryPack(text, out var price, out var count);
            if (!ok) Log.Warn($"PowerShop : {key} entry \"{text}\" is not a price and a count of at least 1; its item is hidden");
            result.Add(new Entry(text, price, count, ok));
        }
        return result;
    }
}
