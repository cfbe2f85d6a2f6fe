using System.Diagnostics;
using System.Globalization;
using Tolvane.Engine.Storage;

namespace Tolvane.Profile;

/// <summary>
/// A clock that setting the device clock cannot move backwards: it runs on a monotonic timer from an anchor, and the
/// anchor is never earlier than the latest time it has already answered (kept in the preferences across runs).
/// The cloud layer may move it forward to a server time.
/// </summary>
public sealed class TrustedClock
{
    public const string WatermarkKey = "TrustedClockLastUtc";
    private readonly Func<DateTime> deviceUtcNow;
    private readonly Func<double> monotonicSeconds;
    private DateTime anchorUtc;
    private double anchorSeconds;
    private DateTime lastAnswer;

    private static TrustedClock? current;
    /// <summary>The game's clock, made on first use from the preferences' watermark.</summary>
    public static TrustedClock Current { get => current ??= new TrustedClock(); set => current = value; }

    /// <summary>Starts afresh from the device clock and the stored watermark (a new run).</summary>
    public static void Restart() => current = null;

    public TrustedClock() : this(() => DateTime.UtcNow, StopwatchSeconds) { }

    public TrustedClock(Func<DateTime> deviceUtcNow, Func<double> monotonicSeconds)
    {
        this.deviceUtcNow = deviceUtcNow;
        this.monotonicSeconds = monotonicSeconds;
        Reanchor(deviceUtcNow());
    }

    private static readonly Stopwatch stopwatch = Stopwatch.StartNew();
    private static double StopwatchSeconds() => stopwatch.Elapsed.TotalSeconds;

    private void Reanchor(DateTime utc)
    {
        var saved = ReadWatermark();
        anchorUtc = saved > utc ? saved : utc;
        anchorSeconds = monotonicSeconds();
    }

    private static DateTime ReadWatermark()
    {
        var text = PlayerPrefs.GetString(WatermarkKey, "");
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) && ticks > 0 && ticks < DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc)
            : DateTime.MinValue;
    }

    /// <summary>The trusted time in universal time; never earlier than an earlier answer.</summary>
    public DateTime UtcNow
    {
        get
        {
            var now = anchorUtc.AddSeconds(Math.Max(0, monotonicSeconds() - anchorSeconds));
            if (now < lastAnswer) now = lastAnswer;
            lastAnswer = now;
            PlayerPrefs.SetString(WatermarkKey, now.Ticks.ToString(CultureInfo.InvariantCulture));
            return now;
        }
    }

    /// <summary>Moves the clock to a server's time when that is later (a server never moves it back).</summary>
    public void SetServerTime(DateTime serverUtc)
    {
        if (serverUtc.ToUniversalTime() > UtcNow) { anchorUtc = serverUtc.ToUniversalTime(); anchorSeconds = monotonicSeconds(); }
    }

    /// <summary>The device's own clock, for comparison.</summary>
    public DateTime DeviceUtcNow => deviceUtcNow();
}
