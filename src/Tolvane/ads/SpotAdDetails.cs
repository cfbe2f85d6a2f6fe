namespace Tolvane.Ads;

/// <summary>One row of the house-ad catalogue.</summary>
public sealed class SpotAdDetails
{
    public string? GameId, GameName, IconName, BannerName, IOSAppId, WindowAppId, PackageName;
    public string? GameDispalyPriorityParent, GameDispalyPriorityChild, Plateform, GameType, ReferalShuffix, UpdateDateAndTime;
}

/// <summary>The catalogue date of one title's cached picture.</summary>
public sealed class SpotAdUpdateTime
{
    public string GameId = "";
    public string? UpdateDateAndTime;
}

/// <summary>Reading the catalogue texts and the date lists.</summary>
public static class SpotAdCatalogue
{
    /// <summary>Game ids compare one way everywhere: trimmed and upper-cased.</summary>
    public static string Id(string? id) => (id ?? "").Trim().ToUpperInvariant();

    /// <summary>The ids of a display order; empty pieces are no items.</summary>
    public static List<string> Order(string? text) =>
        (text ?? "").Split(';').Select(Id).Where(s => s.Length > 0).ToList();

    /// <summary>A downloaded picture or cached file name: letters, digits, '.', '_' and '-' only, never "." or "..".</summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 120 && name != "." && name != ".." &&
        name.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '.' or '_' or '-');

    private static IEnumerable<string[]> Lines(string text)
    {
        bool header = true;
        foreach (var line in (text ?? "").Split('\n'))
        {
            if (header) { header = false; continue; }
            if (line.Trim().Length == 0) continue;
            var f = line.Split(',');
            if (f.Length < 11) continue;
            yield return f;
        }
    }

    private static string? Dated(string[] f, int column) => f.Length > column && f[column].Trim().Length > 0 ? f[column] : null;

    /// <summary>The downloaded form, with display-order columns.</summary>
    public static List<SpotAdDetails> ParseDownloaded(string text) => Lines(text).Select(f => new SpotAdDetails
    {
        GameId = f[0].Trim(), GameName = f[1], IconName = f[2], BannerName = f[3], IOSAppId = f[4].Trim(), WindowAppId = f[5].Trim(),
        PackageName = f[6].Trim(), GameDispalyPriorityParent = f[7], GameDispalyPriorityChild = f[8], Plateform = f[9].ToUpperInvariant(),
        GameType = f[10].ToUpperInvariant(), ReferalShuffix = f.Length >= 12 ? f[11].ToUpperInvariant() : null, UpdateDateAndTime = Dated(f, 18),
    }).ToList();

    /// <summary>The built-in form, without display orders.</summary>
    public static List<SpotAdDetails> ParseBuiltIn(string text) => Lines(text).Select(f => new SpotAdDetails
    {
        GameId = f[0].Trim(), GameName = f[1], IconName = f[2], BannerName = f[3], IOSAppId = f[4].Trim(), WindowAppId = f[5].Trim(),
        PackageName = f[6].Trim(), Plateform = f[7].ToUpperInvariant(), GameType = f[8].ToUpperInvariant(), ReferalShuffix = f[9].ToUpperInvariant(),
        UpdateDateAndTime = Dated(f, 16),
    }).ToList();

    public static string WriteDates(IEnumerable<SpotAdUpdateTime> list) =>
        string.Concat(list.Select(e => e.GameId + ";" + (e.UpdateDateAndTime ?? "") + ","));

    public static List<SpotAdUpdateTime> ReadDates(string text)
    {
        var list = new List<SpotAdUpdateTime>();
        foreach (var piece in (text ?? "").Split(','))
        {
            var parts = piece.Split(';');
            if (parts.Length >= 2) list.Add(new SpotAdUpdateTime { GameId = parts[0], UpdateDateAndTime = parts[1] });
        }
        return list;
    }
}
