using System.Collections;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Foundation;

/// <summary>
/// Counts the app's sessions: one at start (once consent was given) and one whenever the app returns after
/// 2 minutes or more in the background. Each session advances the stored counts, counts played days and tells
/// listeners through <see cref="OnSessionChangedEvent"/>.
/// </summary>
/// <remarks>
/// Times spent inside one run (away time, session length) are measured on the monotonic clock, so a moved
/// device clock cannot make them negative or huge; stored moments only fill in across runs.
/// </remarks>
public sealed class SessionManager : Singleton<SessionManager>
{
    private const string CountKey = "currentSessionCount";
    private const string OpenedKey = "SessionLastOpenedTime";
    private const string ClosedKey = "SessionLastClosedTime";
    private const string PauseKey = "SessionPauseTime";
    /// <summary>Measured length of the latest session up to its last close, in seconds.</summary>
    private const string LengthKey = "SessionLastLength";
    /// <summary>The latest calendar day counted as played (days since 0001-01-01).</summary>
    private const string PlayedDayKey = "SessionLastPlayedDay";

    public TimeSpan backgroundSessionTerminationTime = TimeSpan.FromMinutes(2);
    public TimeSpan AdsExpirySession = TimeSpan.FromHours(1);
    public SessionInfo? currentSessionInfo;

    public static event Action<SessionInfo>? OnSessionChangedEvent;
    public static event Action? OnAdsExpireEvent;

    /// <summary>The device's local date and time (replaceable in tests).</summary>
    internal static Func<DateTime> Clock = () => DateTime.Now;
    /// <summary>Seconds on a clock that never jumps (replaceable in tests).</summary>
    internal static Func<double> Monotonic = () => Time.realtimeSinceStartup;

    private double sessionStartMono = double.NaN;
    private double pauseMono = double.NaN;
    private int sessionDay = -1;
    private float nextDayCheck;

    protected override void Start()
    {
        if (!ConsentGate.HasConsent) return;
        PlayerPrefs.DeleteKey(PauseKey);
        OnSessionChangedDetected(true, 0);
    }

    protected override void OnEnable() => OrientationDetector.OnAppPauseResumeHandle += OnAppPauseResumeHandle;

    protected override void OnDisable()
    {
        OrientationDetector.OnAppPauseResumeHandle -= OnAppPauseResumeHandle;
        StoreClose();
    }

    /// <summary>Starts the first session right after consent was given (once; a running session is kept).</summary>
    public void Init()
    {
        if (currentSessionInfo != null || !ConsentGate.HasConsent) return;
        PlayerPrefs.DeleteKey(PauseKey);
        OnSessionChangedDetected(true, 0);
    }

    public SessionInfo? GetSessionInfo() => currentSessionInfo;

    public TimeSpan GetCurrentSessionLength()
    {
        if (!double.IsNaN(sessionStartMono)) return TimeSpan.FromSeconds(Math.Max(0, Monotonic() - sessionStartMono));
        if (ReadMoment(OpenedKey) is not { } opened) return TimeSpan.Zero;
        var d = GetCurrentTime() - opened;
        return d < TimeSpan.Zero ? TimeSpan.Zero : d;
    }

    public DateTime GetCurrentTime() => Clock();

    public void ReloadAds() => OnAdsExpireEvent?.Invoke();

    public void OnAppPauseResumeHandle(bool IsPaused)
    {
        if (IsPaused)
        {
            pauseMono = Monotonic();
            WriteMoment(PauseKey, GetCurrentTime());
            StoreClose();
        }
        else
        {
            // Real time: the game clock may still stand while the app comes back.
            StopCoroutine(nameof(CheckAfterResume));
            StartCoroutine(CheckAfterResume(), nameof(CheckAfterResume));
        }
    }

    private IEnumerator CheckAfterResume()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        CheckForNewSessionOnResume();
    }

    public void CheckForNewSessionOnResume()
    {
        if (!ConsentGate.HasConsent || !PlayerPrefs.HasKey(PauseKey)) return;
        var away = AwayTime();
        pauseMono = double.NaN;
        if (away >= backgroundSessionTerminationTime) OnSessionChangedDetected(false, away.TotalSeconds);
        if (away >= AdsExpirySession) ReloadAds();
        PlayerPrefs.DeleteKey(PauseKey);
        CheckDayChange();
    }

    private TimeSpan AwayTime()
    {
        if (!double.IsNaN(pauseMono)) return TimeSpan.FromSeconds(Math.Max(0, Monotonic() - pauseMono));
        if (ReadMoment(PauseKey) is not { } paused) return TimeSpan.Zero;
        var d = GetCurrentTime() - paused;
        return d < TimeSpan.Zero ? TimeSpan.Zero : d;
    }

    /// <summary>Starts a session: counts it, resets per-session state, counts a played day and tells listeners.</summary>
    public void OnSessionChangedDetected(bool isFreshSession, double backgroundDuration)
    {
        Log.Error("..........Session Manager..........");
        var now = GetCurrentTime();
        int count = PlayerPrefs.GetInt(CountKey, 0) + 1;
        ServiceHooks.AdsSessionUpdate(count);
        ServiceHooks.ResetComboPowerUsed();

        var lastLength = TimeSpan.Zero;
        if (PlayerPrefs.HasKey(LengthKey) && double.TryParse(PlayerPrefs.GetString(LengthKey), NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) && secs > 0)
            lastLength = TimeSpan.FromSeconds(secs);
        PlayerPrefs.DeleteKey(LengthKey); // a crash before the next close then reads as unknown, not as this length

        WriteMoment(OpenedKey, now);
        PlayerPrefs.SetInt(CountKey, count);
        sessionStartMono = Monotonic();

        int ofDay = CountSessionOfDay(now);
        currentSessionInfo = new SessionInfo(count, ofDay, lastLength, isFreshSession, TimeSpan.FromSeconds(Math.Max(0, backgroundDuration)));
        OnSessionChangedEvent?.Invoke(currentSessionInfo);

        if (!isFreshSession) ServiceHooks.FetchRemoteConfig?.Invoke();
    }

    /// <summary>Today's key: "SD" + year + day of year.</summary>
    public static string DayKey(DateTime day) =>
        "SD" + day.Year.ToString(CultureInfo.InvariantCulture) + day.DayOfYear.ToString(CultureInfo.InvariantCulture);

    private int CountSessionOfDay(DateTime now)
    {
        var key = DayKey(now);
        DeleteOtherDayKeys(key);
        int d = PlayerPrefs.GetInt(key, 0);
        PlayerPrefs.SetInt(key, d + 1);
        sessionDay = DayNumber(now);
        if (d == 0) CountPlayedDay(now);
        return d + 1;
    }

    /// <summary>Counts the day once, and never a day before one already counted (a clock set back).</summary>
    private static void CountPlayedDay(DateTime now)
    {
        int day = DayNumber(now);
        if (day <= PlayerPrefs.GetInt(PlayedDayKey, 0)) return;
        PlayerPrefs.SetInt(PlayedDayKey, day);
        ServiceHooks.UpdateTotalPlayedDays(false);
    }

    private static void DeleteOtherDayKeys(string keep)
    {
        foreach (var k in PlayerPrefs.Keys.ToArray())
            if (k != keep && k.Length > 2 && k.StartsWith("SD", StringComparison.Ordinal) && k.Skip(2).All(char.IsAsciiDigit))
                PlayerPrefs.DeleteKey(k);
    }

    private static int DayNumber(DateTime t) => (int)(t.Date.Ticks / TimeSpan.TicksPerDay);

    protected override void Update()
    {
        if (currentSessionInfo == null || Time.unscaledTime < nextDayCheck) return;
        nextDayCheck = Time.unscaledTime + 1f;
        CheckDayChange();
    }

    /// <summary>A session running past midnight makes the new day a played day with this session as its first.</summary>
    private void CheckDayChange()
    {
        if (currentSessionInfo == null) return;
        var now = GetCurrentTime();
        if (DayNumber(now) == sessionDay) return;
        sessionDay = DayNumber(now);
        var key = DayKey(now);
        DeleteOtherDayKeys(key);
        if (PlayerPrefs.GetInt(key, 0) > 0) return;
        PlayerPrefs.SetInt(key, 1);
        CountPlayedDay(now);
    }

    private void StoreClose()
    {
        if (currentSessionInfo == null) return;
        WriteMoment(ClosedKey, GetCurrentTime());
        PlayerPrefs.SetString(LengthKey, GetCurrentSessionLength().TotalSeconds.ToString("R", CultureInfo.InvariantCulture));
    }

    private static void WriteMoment(string key, DateTime t) =>
        PlayerPrefs.SetString(key, t.ToBinary().ToString(CultureInfo.InvariantCulture));

    /// <summary>A stored moment, or null when missing or unreadable.</summary>
    private static DateTime? ReadMoment(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return null;
        if (long.TryParse(PlayerPrefs.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var bin))
        {
            try { return DateTime.FromBinary(bin); }
            catch (ArgumentException) { }
        }
        Log.Warn($"SessionManager : stored time {key} is unreadable; ignoring it");
        return null;
    }

    internal static new void ResetForTests()
    {
        OnSessionChangedEvent = null;
        OnAdsExpireEvent = null;
        Clock = () => DateTime.Now;
        Monotonic = () => Time.realtimeSinceStartup;
        Singleton<SessionManager>.ResetForTests();
    }
}
