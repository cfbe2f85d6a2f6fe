using System.Globalization;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>Which picture of a level the main menu shows.</summary>
public static class MenuPictureChoice
{
    /// <summary>
    /// The first primary picture; else, going through the difficulty pattern of the row's difficulty in order, the
    /// first picture whose difficulty equals the entry; else the empty id.
    /// </summary>
    public static string Choose(MenuLevelRow row, string easyPattern, string mediumPattern, string hardPattern)
    {
        if (row.PrimaryImages.Count > 0) return row.PrimaryImages[0];
        var pattern = row.LvlDifficulty switch { 0 => easyPattern, 1 => mediumPattern, _ => hardPattern };
        foreach (var entry in pattern.Split(','))
        {
            if (!int.TryParse(entry.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var d)) continue;
            foreach (var p in row.Pictures)
                if (p.ImgDifficulty == d) return p.ImgIds;
        }
        return "";
    }
}
