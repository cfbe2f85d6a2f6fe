/*
 * Mirrors the countdown into a text: the timer controller's event delivers ready-made strings
 * while this component is enabled.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Shop;

/// <summary>A text showing the running sale's remaining time.</summary>
public sealed class SingleDaySaleTimer : MonoBehaviour
{
    public Text? txtTimer;

    protected override void OnEnable()
    {
        txtTimer ??= GetComponent<Text>();
        SingleDaySale_TimerController.OfferTimerUpdateEvent += OnTimer;
        // Written at once, because the next tick can be up to a second away.
        if (txtTimer != null) txtTimer.text = ConvertSectoDay(SingleDaySale_TimerController.Instance.OfferRemainingTime);
    }

    protected override void OnDisable() => SingleDaySale_TimerController.OfferTimerUpdateEvent -= OnTimer;

    private void OnTimer(string text)
    {
        if (txtTimer != null) txtTimer.text = text;
    }

    public static string ConvertSectoDay(double seconds) => SingleDaySale_TimerController.ConvertSectoDay(seconds);
}
