using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Content;

/// <summary>The level creator's 60-second countdown; at 0 the live game screen fails the level.</summary>
public sealed class LevelFailTimerController : Singleton<LevelFailTimerController>
{
    public double LevelCompletionTime;
    public float pauseTime;
    public float resumeTime;
    public static event Action<string>? LevelCompleteTimerUpdateEvent;
    /// <summary>The live game screen's fail call (the wiring sets it).</summary>
    public static Action? LevelFailFromTimer;

    protected override void OnEnable() => OrientationDetector.OnAppPauseResumeHandle += OnAppPauseResumeHandle;
    protected override void OnDisable() => OrientationDetector.OnAppPauseResumeHandle -= OnAppPauseResumeHandle;

    public void StartTimer()
    {
        StopTimer();
        CalculateTimer();
        if (LevelCompletionTime > 0) InvokeRepeating(nameof(CalculateTimer), 1f, 1f);
    }

    public void StopTimer() => CancelInvoke(nameof(CalculateTimer));

    public void CalculateTimer()
    {
        LevelCompletionTime -= 1;
        UpdateTimer();
        if (LevelCompletionTime <= 0)
        {
            LevelFailFromTimer?.Invoke();
            LevelCompletionTime = 0;
            StopTimer();
        }
    }

    public void UpdateTimer() => LevelCompleteTimerUpdateEvent?.Invoke(LevelCompleteTimerController.ClockText(LevelCompletionTime));

    /// <summary>The time spent in the background counts against the level; the tick goes on.</summary>
    public void OnAppPauseResumeHandle(bool IsPaused)
    {
        if (IsPaused) pauseTime = (int)Time.realtimeSinceStartup;
        else
        {
            resumeTime = (int)Time.realtimeSinceStartup;
            LevelCompletionTime -= resumeTime - pauseTime;
        }
    }
}
