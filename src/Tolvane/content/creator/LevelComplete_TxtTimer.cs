/*
 * Listens to the count-up's static event while enabled and writes each text it receives to the
 * Text component, which is looked up on the same object if none was set.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Content;

/// <summary>Shows the creator's count-up on its text widget.</summary>
public sealed class LevelComplete_TxtTimer : MonoBehaviour
{
    public Text? txtTimer;

    protected override void OnEnable()
    {
        LevelCompleteTimerController.LevelCompleteTimerUpdateEvent += Show;
        txtTimer ??= GetComponent<Text>();
        // Shows the current count at once, since the event comes only with the next tick.
        Show(LevelCompleteTimerController.ClockText(LevelCompleteTimerController.Instance.LevelCompletionTime));
    }

    protected override void OnDisable() => LevelCompleteTimerController.LevelCompleteTimerUpdateEvent -= Show;

    private void Show(string text)
    {
        if (txtTimer != null) txtTimer.text = text;
    }
}
