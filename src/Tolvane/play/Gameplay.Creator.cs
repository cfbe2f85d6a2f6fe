using Tolvane.Content;
using Tolvane.Foundation;

namespace Tolvane.Play;

/// <summary>The level creator's timers on the game screen (creator build only).</summary>
public sealed partial class Gameplay
{
    /// <summary>From the creator's countdown at 0: stops it.</summary>
    public void LevelFailFromTimer() => LevelFailTimerController.Instance.StopTimer();

    /// <summary>At every level set-up: a fresh 60-second countdown and a count-up from 0.</summary>
    private static void StartCreatorTimers()
    {
        if (!Constants.isCretor) return;
        var fail = LevelFailTimerController.Instance;
        fail.StopTimer();
        fail.LevelCompletionTime = 60;
        fail.StartTimer();
        var complete = LevelCompleteTimerController.Instance;
        complete.LevelCompletionTime = 0;
        complete.StartTimer();
    }

    private static void StopCreatorCompleteTimer()
    {
        if (Constants.isCretor) LevelCompleteTimerController.Instance.StopTimer();
    }
}
