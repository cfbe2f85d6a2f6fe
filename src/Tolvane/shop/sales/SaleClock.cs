using System.Globalization;
using Tolvane.Engine;

namespace Tolvane.Shop;

/// <summary>
/// The local time the dated sales read. The device clock, unless the setting "sales:now" names a moment
/// ("2023-11-20T18:00:00"), from which the clock then runs on with the game's real time.
/// </summary>
public static class SaleClock
{
    public static Func<DateTime> FromSettings(Settings settings)
    {
        var text = settings.Get("sales", "now", "");
        if (string.IsNullOrWhiteSpace(text)) return () => DateTime.Now;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var start))
        {
            Log.Warn($"SaleClock : sales:now \"{text}\" is not a date and time; the device clock is used");
            return () => DateTime.Now;
        }
        float began = Time.realtimeSinceStartup;
        Log.Info($"SaleClock : the sales read a clock set to {start:yyyy-MM-dd HH:mm:ss}");
        return () => start + TimeSpan.FromSeconds(Time.realtimeSinceStartup - began);
    }
}
