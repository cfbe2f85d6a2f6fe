/*
 * Keeps the player's lives and hands them back over time. The state lives in two places:
 * livesCount and RefillTime in memory, and the count with a base time in PlayerPrefs. While the
 * game runs, StartLifeTimer counts RefillTime down once a second; after a start or a resume,
 * Recompute works out from the stored base what was earned meanwhile. Changes go out through the
 * two static events, which the screens listen to. Whoever credits a life for elapsed time must
 * also move the base, or the same time would be credited again.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>
/// The lives keeper: one life per refill interval up to the maximum, counted down every second while lives are
/// missing, and recomputed from the stored base after an absence. Times are the trusted clock in universal time.
/// </summary>
public sealed class LifeController : MonoBehaviour, ILives
{
    public int livesCount { get; set; } = 5;
    public int maxLivesCount = 5;
    public int refillDurationSeconds = 1800;
    /// <summary>
    /// Seconds left until the next life, between 1 and refillDurationSeconds from one tick to the
    /// next; it is reset when the lives become full.
    /// </summary>
    public int RefillTime = 1800;
    public bool isGameStart;
    public bool PauseCalled, isApplicationPause;

    private static LifeController? _instance;
    public static LifeController? instance => EngineObject.IsAlive(_instance) ? _instance : _instance = EngineObject.FindObjectOfType<LifeController>();

    public static event Action<string>? OnLifeTimerUpdateEvent;
    public static event Action<int, bool>? OnLifeCountUpdatedEvent;

    private bool timerRunning;
    private bool badBaseLogged;

    private static DateTime Now => ResultServices.UtcNow();

    protected override void Awake()
    {
        // A second keeper on another object destroys its whole object and leaves the first in
        // charge. A second one on the same object takes over the slot instead, since destroying
        // that object would remove both.
        if (EngineObject.IsAlive(_instance) && !ReferenceEquals(_instance, this) && _instance!.gameObject != gameObject)
        {
            EngineObject.Destroy(gameObject);
            return;
        }
        _instance = this;
        ReadConfig();
    }

    protected override void OnEnable() => OrientationDetector.OnAppPauseResumeHandle += OnPauseResume;
    protected override void OnDisable() => OrientationDetector.OnAppPauseResumeHandle -= OnPauseResume;

    protected override void Start()
    {
        // Must precede the read of the stored count, because the maximum is both the default for a
        // missing count and the value it is compared with.
        ReadConfig();
        int stored = PlayerPrefs.GetInt("livesCount", maxLivesCount);
        if (stored == maxLivesCount)
        {
            livesCount = maxLivesCount;
            StoreLivesData();
            return;
        }
        Recompute();
        // Started even if Recompute has just filled the lives: the first tick then finds them
        // full, stops the countdown and announces the count.
        StartCountdown();
    }

    private void ReadConfig()
    {
        var c = ResultServices.Config;
        // Both settings are held at 1 or more. A maximum of 0 would leave no life to spend, and an
        // interval of 0 would give a life on every tick.
        maxLivesCount = Math.Max(1, c.Energy_maxLivesCount);
        refillDurationSeconds = Math.Max(1, c.Energy_refillDurationSeconds);
        RefillTime = refillDurationSeconds;
    }

    /// <summary>Credits the lives earned since the stored base, once.</summary>
    private void Recompute()
    {
        // Starts from the stored count and not from livesCount, so the count must be saved before
        // an absence; OnPauseResume does that when pausing.
        int stored = PlayerPrefs.GetInt("livesCount", maxLivesCount);
        var r = LifeRules.Recompute(stored, maxLivesCount, refillDurationSeconds, ReadBase(), Now);
        livesCount = r.Count;
        if (r.Earned)
        {
            UpdateLivesData();
            PlayerPrefs.SetInt("livesCount", livesCount);
        }
        RefillTime = r.RefillTime;
        // Full lives restart the base at the present time. Otherwise the base moves to the one
        // returned with the result, so time already turned into lives is not counted at the next
        // call.
        if (livesCount >= maxLivesCount) StoreLivesData();
        else if (r.NewBase is { } b) WriteBase(b);
    }

    private DateTime ReadBase()
    {
        var text = PlayerPrefs.GetString("lastLifeRefilledTime", "0");
        // The bounds keep the DateTime constructor from throwing on a negative or oversized
        // number. A missing entry reads as "0", which is valid and gives the earliest time without
        // a warning; unreadable text gives the same time but logs once.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) && ticks >= 0 && ticks <= DateTime.MaxValue.Ticks)
            return new DateTime(ticks, DateTimeKind.Utc);
        if (!badBaseLogged) Log.Warn($"LifeController : unreadable refill time \"{text}\"; counted as the earliest time");
        badBaseLogged = true;
        return DateTime.MinValue;
    }

    private static void WriteBase(DateTime utc) => PlayerPrefs.SetString("lastLifeRefilledTime", utc.Ticks.ToString(CultureInfo.InvariantCulture));

    private void StartCountdown()
    {
        // Start, ReduceLife and a resume can all ask for the countdown. A second repeating call
        // would take two seconds off for each one that passes.
        if (timerRunning) return;
        timerRunning = true;
        InvokeRepeating(nameof(StartLifeTimer), 1f, 1f);
    }

    private void StopCountdown()
    {
        timerRunning = false;
        CancelInvoke(nameof(StartLifeTimer));
    }

    /// <summary>One second of the refill countdown.</summary>
    public void StartLifeTimer()
    {
        if (livesCount < maxLivesCount)
        {
            // With 1800 seconds, the 1800th tick reaches 0, listeners get that last value, and
            // then the timer is reset and one life is added. StoreLivesData moves the base to now,
            // so a later Recompute does not grant that life again.
            RefillTime--;
            UpdateTimer();
            if (RefillTime > 0) return;
            RefillTime = refillDurationSeconds;
            OnLifeRefilled(1, true);
            StoreLivesData();
            return;
        }
        StopCountdown();
        UpdateLivesData();
    }

    private void UpdateTimer()
    {
        if (OnLifeTimerUpdateEvent == null || livesCount >= maxLivesCount) return;
        OnLifeTimerUpdateEvent(LifeRules.Countdown(RefillTime));
    }

    /// <summary>Spends one life; false at 0 lives.</summary>
    public bool ReduceLife(int count)
    {
        if (livesCount <= 0) return false;
        // Leaving the full state starts a new interval, so the base is stamped now; the old stamp
        // could lie far back and would give the life straight back. The full count saved here is
        // replaced by the lowered one below.
        if (livesCount >= maxLivesCount)
        {
            StoreLivesData();
            StartCountdown();
        }
        // During an infinite-energy window the count stays as it is and the method still returns
        // true. If the lives were full, the countdown just started stops itself on its next tick.
        if (CheckForInfiniteEnergyTimer() <= 0) livesCount--;
        UpdateLivesData();
        PlayerPrefs.SetInt("livesCount", livesCount);
        return true;
    }

    /// <summary>Adds lives up to the maximum.</summary>
    public void OnLifeRefilled(int count, bool isAutoRefilled)
    {
        // With a maximum of 5, 4 lives plus 3 become 5, the countdown stops and the timer is
        // reset. 2 plus 1 become 3 and the running interval goes on undisturbed, because neither
        // the timer nor the stored base is touched here.
        if (livesCount < maxLivesCount)
        {
            bool full = livesCount + count >= maxLivesCount;
            livesCount = Math.Min(maxLivesCount, livesCount + count);
            if (full)
            {
                StopCountdown();
                RefillTime = refillDurationSeconds;
            }
        }
        else RefillTime = refillDurationSeconds;
        UpdateLivesData();
        PlayerPrefs.SetInt("livesCount", livesCount);
    }

    public void RefillLifeOnInfiniteEnergy()
    {
        livesCount = maxLivesCount;
        UpdateLivesData();
        StoreLivesData();
    }

    public void UpdateLivesData() => OnLifeCountUpdatedEvent?.Invoke(livesCount, livesCount >= maxLivesCount);

    /// <summary>Seconds left of an infinite-energy window, or -1 when none runs.</summary>
    public float CheckForInfiniteEnergyTimer()
    {
        if (PlayerPrefs.GetString("InfinteEnergyTimerState", "") != "started") return -1;
        long now = GetCurrentTimeStamp();
        long pause = long.TryParse(PlayerPrefs.GetString("InfinteEnergyPauseTimer", ""), out var p) ? p : -1;
        long end = long.TryParse(PlayerPrefs.GetString("InfinteEnergyEndTimer", ""), out var e) ? e : -1;
        // The window holds while now lies between the pause stamp and the end, so a clock set back
        // before that stamp ends it. A missing or unreadable end counts as -1 and ends it too.
        // With an end of 1000 and now at 940 the result is 60. The call is not a pure read:
        // outside the window it stores the state as ended.
        if (now >= pause && end >= now) return end - now;
        PlayerPrefs.SetString("InfinteEnergyTimerState", "ended");
        return -1;
    }

    /// <summary>
    /// SpecifyKind marks the time as universal without shifting it, so the machine's time zone does
    /// not enter the result.
    /// </summary>
    public long GetCurrentTimeStamp() => new DateTimeOffset(DateTime.SpecifyKind(Now, DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>Saves the count and stamps the base with now.</summary>
    public void StoreLivesData()
    {
        PlayerPrefs.SetInt("livesCount", livesCount);
        WriteBase(Now);
    }

    private void OnPauseResume(bool paused)
    {
        if (paused)
        {
            // The stamp is set 10 seconds early, so a clock that reads up to 10 seconds less on
            // return does not end the window.
            if (CheckForInfiniteEnergyTimer() > 0) PlayerPrefs.SetString("InfinteEnergyPauseTimer", (GetCurrentTimeStamp() - 10).ToString(CultureInfo.InvariantCulture));
            PlayerPrefs.SetInt("livesCount", livesCount);
            return;
        }
        Recompute();
        UpdateLivesData();
        // The countdown may still be running from before the pause; StartCountdown then does
        // nothing.
        if (livesCount < maxLivesCount) StartCountdown();
    }
}
