/*
 * Counts the running sale down and ends it. The sale controller sets OfferRemainingTime and then
 * calls StartTimer; each tick lowers the value, publishes it as text and checks for the end. At
 * the end the sale is stopped, the repeat cancelled and this object destroyed.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Shop;

/// <summary>The running sale's countdown: once a second, and with the time spent in the background taken off.</summary>
public sealed class SingleDaySale_TimerController : Singleton<SingleDaySale_TimerController>
{
    public float pauseTime, resumeTime;
    public double OfferRemainingTime;

    /// <summary>The remaining time as display text, once a second.</summary>
    public static event Action<string>? OfferTimerUpdateEvent;

    protected override void OnEnable() => OrientationDetector.OnAppPauseResumeHandle += OnAppPauseResumeHandle;
    protected override void OnDisable() => OrientationDetector.OnAppPauseResumeHandle -= OnAppPauseResumeHandle;

    public void StartTimer()
    {
        // Cancelling first keeps a second start from leaving two repeats, which would take off two
        // seconds per second.
        CancelInvoke(nameof(CalculateTimer));
        InvokeRepeating(nameof(CalculateTimer), 0f, 1f);
    }

    public void CalculateTimer() => UpdateTimer();

    public void UpdateTimer()
    {
        OfferRemainingTime -= 1;
        OfferTimerUpdateEvent?.Invoke(ConvertSectoDay(OfferRemainingTime));
        var controller = SingleDaySaleController.Instance;
        // Ends on whichever comes first, the count reaching zero or the local clock passing the
        // window's end; without a controller only the count decides.
        if (OfferRemainingTime > 0 && (controller == null || SingleDaySaleController.LocalNow() <= controller.OfferEndDateSale)) return;
        controller?.StopSingleDaySale();
        OfferRemainingTime = 0;
        CancelInvoke(nameof(CalculateTimer));
        EngineObject.Destroy(gameObject);
    }

    public void OnAppPauseResumeHandle(bool IsPaused)
    {
        float now = MathF.Floor(Time.realtimeSinceStartup);
        if (IsPaused) pauseTime = now;
        else
        {
            resumeTime = now;
            // Paused at 100 and resumed at 160 takes off 60; if that goes below zero, the next
            // tick ends the sale.
            OfferRemainingTime -= resumeTime - pauseTime;
        }
    }

    /// <summary>Two days or more as the "txtDays" text with the whole days; less as HH:MM:SS.</summary>
    public static string ConvertSectoDay(double seconds)
    {
        long s = (long)Math.Truncate(seconds);
        // 172799 gives "47:59:59", while 172800 gives 2 days.
        if (s > 172799)
        {
            var days = (s / 86400).ToString(CultureInfo.InvariantCulture);
            var t = LocalizationExtention.GetTextFromID("txtDays");
            return t.Length > 0 ? t.Replace("###", days) : days;
        }
        if (s < 0) s = 0;
        return $"{s / 3600:00}:{s % 3600 / 60:00}:{s % 60:00}";
    }
}
