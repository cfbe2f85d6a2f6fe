using System.Globalization;

namespace Tolvane.Profile;

/// <summary>
/// Date-and-time texts of the profile and the daily-puzzle clock. Written in one fixed invariant form so a change
/// of region or language between runs cannot break them; texts in the device culture's general form still read.
/// </summary>
public static class DateText
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string Write(DateTime time) => time.ToString(Format, CultureInfo.InvariantCulture);

    public static string Now() => Write(DateTime.Now);

    /// <summary>Reads a stored date text: the fixed form first, then the current, invariant and "en-US" general forms.</summary>
    public static bool TryParse(string? text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        if (DateTime.TryParseExact(t, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out time)) return true;
        if (DateTime.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time) && t.Contains('T')) return true;
        if (DateTime.TryParse(t, CultureInfo.CurrentCulture, DateTimeStyles.None, out time)) return true;
        if (DateTime.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.None, out time)) return true;
        return DateTime.TryParse(t, CultureInfo.GetCultureInfo("en-US"), DateTimeStyles.None, out time);
    }
}
