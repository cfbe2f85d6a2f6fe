/*
 * Keeps a text widget in step with the countdown: enabling subscribes Show and paints the current
 * time, and disabling unsubscribes.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Content;

/// <summary>Shows the creator's countdown on its text widget.</summary>
public sealed class LevelFail_TxtTimer : MonoBehaviour
{
    public Text? txtTimer;

    protected override void OnEnable()
    {
        LevelFailTimerController.LevelCompleteTimerUpdateEvent += Show;
        txtTimer ??= GetComponent<Text>();
        // Painted here because the event brings a text only when it is next raised.
        Show(LevelCompleteTimerController.ClockText(LevelFailTimerController.Instance.LevelCompletionTime));
    }

    protected override void OnDisable() => LevelFailTimerController.LevelCompleteTimerUpdateEvent -= Show;

    private void Show(string text)
    {
        if (txtTimer != null) txtTimer.text = text;
    }
}
