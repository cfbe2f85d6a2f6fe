namespace Tolvane.Foundation;

/// <summary>One session, built when it begins and never changed afterwards.</summary>
/// <param name="currentSessionCount">Number of this session since installation, from 1.</param>
/// <param name="sessionCountOfDay">Number of this session within its calendar day, from 1.</param>
/// <param name="lastSessionLength">Length of the previous session; zero when it is not known.</param>
/// <param name="isFreshLaunchSession">True for the session of an app start, false for one begun on a return.</param>
/// <param name="sessionBackgroundDuration">Time spent in the background before this session; zero for a fresh start.</param>
public sealed record SessionInfo(
    int currentSessionCount,
    int sessionCountOfDay,
    TimeSpan lastSessionLength,
    bool isFreshLaunchSession,
    TimeSpan sessionBackgroundDuration);
