/*
 * Counts seconds and sends them as clock text through LevelCompleteTimerUpdateEvent. StartTimer
 * counts one step at once and then repeats CalculateTimer every second; StopTimer leaves the count
 * as it is, so the next start carries on from there.
 */
using Tolvane.Foundation;

namespace Tolvane.Content;

/// <summary>The level creator's count-up: how long a level takes, ticking every second.</summary>
public sealed class LevelCompleteTimerController : Singleton<LevelCompleteTimerController>
{
    public double LevelCompletionTime;
    public static event Action<string>? LevelCompleteTimerUpdateEvent;

    protected override void OnEnable() => OrientationDetector.OnAppPauseResumeHandle += OnAppPauseResumeHandle;
    protected override void OnDisable() => OrientationDetector.OnAppPauseResumeHandle -= OnAppPauseResumeHandle;

    public void StartTimer()
    {
        // Cancels a running repeat first, so that a second start does not tick twice a second.
        StopTimer();
        CalculateTimer();
        if (LevelCompletionTime > 0) InvokeRepeating(nameof(CalculateTimer), 1f, 1f);
    }

    public void StopTimer() => CancelInvoke(nameof(CalculateTimer));

    public void CalculateTimer()
    {
        LevelCompletionTime += 1;
        UpdateTimer();
        // Reached only if the count was -1 or lower before this step.
        if (LevelCompletionTime <= 0)
        {
            LevelCompletionTime = 0;
            StopTimer();
        }
    }

    public void UpdateTimer() => LevelCompleteTimerUpdateEvent?.Invoke(ClockText(LevelCompletionTime));

    /// <summary>A pause stops the tick; every return starts it again.</summary>
    public void OnAppPauseResumeHandle(bool IsPaused)
    {
        if (IsPaused) StopTimer();
        else StartTimer();
    }

    /// <summary>Whole seconds as hh:mm:ss (75 gives 00:01:15).</summary>
    public static string ClockText(double value)
    {
        // The cast drops fractions. 3675 gives 1 hour with 75 seconds left, which is 1 minute and
        // 15 seconds: 01:01:15.
        long s = (long)value;
        return $"{s / 3600:00}:{s % 3600 / 60:00}:{s % 3600 % 60:00}";
    }
}
