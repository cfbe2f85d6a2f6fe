using System.Globalization;
using Tolvane.Engine.Storage;
using Tolvane.Engine;
using Tolvane.Profile;

namespace Tolvane.Shop;

/// <summary>
/// The choice of each customise kind: a preference "statusTheme" (or Font, Avatar, Tile) + id holding "1" or "0".
/// The chosen item is the first in catalogue order that is owned and holds "1"; owned ids the catalogue lacks are
/// never chosen, and with none chosen the item at position 0 stands in, so the game always has a theme and a tile.
/// </summary>
public static class CustomiseSelection
{
    public static string Key(CustomiseKind kind, int id) => "status" + kind + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The status text of an item; a key never written reads "0".</summary>
    public static string Status(CustomiseKind kind, int id) => PlayerPrefs.GetString(Key(kind, id), "0");

    public static void SetStatus(CustomiseKind kind, int id, bool on) => PlayerPrefs.SetString(Key(kind, id), on ? "1" : "0");

    /// <summary>Position of the first owned item holding "1", or -1 when there is none.</summary>
    public static int SelectedIndex(IReadOnlyList<ICustomiseItem> items, ICollection<string> owned, Func<int, string> status)
    {
        for (int i = 0; i < items.Count; i++)
            if (owned.Contains(Id(items[i])) && status(items[i].Id) == "1") return i;
        return -1;
    }

    /// <summary>Position of the chosen item, or 0 when none is chosen (and the list is not empty); -1 for an empty list.</summary>
    public static int SelectedOrFirst(IReadOnlyList<ICustomiseItem> items, ICollection<string> owned, Func<int, string> status) =>
        items.Count == 0 ? -1 : Math.Max(0, SelectedIndex(items, owned, status));

    /// <summary>The chosen item's position for the profile's catalogue and record.</summary>
    public static int Selected(CustomiseKind kind)
    {
        var profile = UserProfile.Instance;
        return SelectedOrFirst(profile.customiseData.Items(kind), Owned(profile.Data, kind), id => Status(kind, id));
    }

    public static ThemeDetails? Theme => Pick(UserProfile.Instance.customiseData.ThemeDataList, CustomiseKind.Theme);
    public static FontDetails? Font => Pick(UserProfile.Instance.customiseData.FontDataList, CustomiseKind.Font);
    public static TileDetails? Tile => Pick(UserProfile.Instance.customiseData.TileDataList, CustomiseKind.Tile);
    public static AvatarDetails? Avatar => Pick(UserProfile.Instance.customiseData.AvatarDataList, CustomiseKind.Avatar);

    private static T? Pick<T>(List<T> list, CustomiseKind kind) where T : class, ICustomiseItem
    {
        int i = Selected(kind);
        return i >= 0 && i < list.Count ? list[i] : null;
    }

    /// <summary>The record's owned list of a kind.</summary>
    public static List<string> Owned(UserProfileData data, CustomiseKind kind) => kind switch
    {
        CustomiseKind.Theme => data._EnableTheme,
        CustomiseKind.Font => data._EnableFont,
        CustomiseKind.Avatar => data._EnableAvatar,
        _ => data._EnableTile,
    };

    /// <summary>Adds an item to the record's owned list of its kind (no change when owned).</summary>
    public static void Own(UserProfileData data, CustomiseKind kind, int id)
    {
        switch (kind)
        {
            case CustomiseKind.Theme: data.AddToEnabledThemes(id); break;
            case CustomiseKind.Font: data.AddToEnabledFonts(id); break;
            case CustomiseKind.Avatar: data.AddToEnabledAvatars(id); break;
            default: data.AddToEnabledTiles(id); break;
        }
    }

    public static bool IsOwned(UserProfileData data, CustomiseKind kind, int id) => Owned(data, kind).Contains(id.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A theme brings its tile and its font (the Russian one in Russian): the first tile and font holding "1" give
    /// way to them, and both are owned free. Returns the tile and font that gave way and the font chosen.
    /// </summary>
    public static (TileDetails? oldTile, FontDetails? oldFont, int fontId) CarryTileAndFont(ThemeDetails theme, bool russian)
    {
        var profile = UserProfile.Instance;
        var c = profile.customiseData;
        int fontId = russian ? theme.russiaFontId : theme.fontId;
        var oldTile = c.TileDataList.FirstOrDefault(t => Status(CustomiseKind.Tile, t.Id) == "1");
        var oldFont = c.FontDataList.FirstOrDefault(f => Status(CustomiseKind.Font, f.Id) == "1");
        if (oldTile != null) SetStatus(CustomiseKind.Tile, oldTile.Id, false);
        SetStatus(CustomiseKind.Tile, theme.tileId, true);
        if (oldFont != null) SetStatus(CustomiseKind.Font, oldFont.Id, false);
        SetStatus(CustomiseKind.Font, fontId, true);
        Own(profile.Data, CustomiseKind.Tile, theme.tileId);
        Own(profile.Data, CustomiseKind.Font, fontId);
        return (oldTile, oldFont, fontId);
    }

    /// <summary>The preference naming the last unlock whose choice reached the preferences.</summary>
    public const string AppliedUnlockKey = "CustomiseUnlockApplied";

    private static string UnlockName(CustomiseKind kind, int id) => kind + ":" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Notes an unlock in the record (written with its payment) and as applied in the preferences (written with
    /// the choice's status keys).
    /// </summary>
    public static void NoteUnlock(CustomiseKind kind, int id)
    {
        var name = UnlockName(kind, id);
        UserProfile.Instance.Data._LastCustomiseUnlock = name;
        PlayerPrefs.SetString(AppliedUnlockKey, name);
    }

    /// <summary>
    /// At start: an unlock paid and owned whose choice the game closed before saving is chosen now (a theme with its
    /// tile and font), as the shop would have chosen it.
    /// </summary>
    public static void RecoverUnlock(bool russian)
    {
        if (!UserProfile.HasInstance) return;
        var profile = UserProfile.Instance;
        var last = profile.Data._LastCustomiseUnlock ?? "";
        if (last.Length == 0 || PlayerPrefs.GetString(AppliedUnlockKey, "") == last) return;
        var parts = last.Split(':');
        if (parts.Length != 2 || !Enum.TryParse<CustomiseKind>(parts[0], out var kind)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return;
        var items = profile.customiseData.Items(kind);
        var item = items.FirstOrDefault(i => i.Id == id);
        if (item == null || !IsOwned(profile.Data, kind, id)) return;
        Log.Info($"Customise : {last} was unlocked just before the game closed; it is chosen now");
        foreach (var other in items)
            if (other.Id != id && Status(kind, other.Id) == "1") SetStatus(kind, other.Id, false);
        SetStatus(kind, id, true);
        if (item is ThemeDetails theme) CarryTileAndFont(theme, russian);
        PlayerPrefs.SetString(AppliedUnlockKey, last);
        PlayerPrefs.Save();
    }

    private static string Id(ICustomiseItem item) => item.Id.ToString(CultureInfo.InvariantCulture);
}
