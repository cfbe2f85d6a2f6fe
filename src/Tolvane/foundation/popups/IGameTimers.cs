namespace Tolvane.Foundation;

/// <summary>The game screen's timers, paused while a popup covers a running level.</summary>
public interface IGameTimers
{
    void PauseTimer();
    /// <summary>Resumes; without <paramref name="force"/> only when the game screen is the top window.</summary>
    void ResumeTimer(bool force);
}
