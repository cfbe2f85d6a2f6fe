using Tolvane.Engine;
using Tolvane.Screens.Seams;

namespace Tolvane.Platform;

/// <summary>
/// The two-player calls of the result screens while this build has no real-time service: nothing connects, so
/// there is no room, rematch or round count to clear. Each call is logged the first time.
/// </summary>
public sealed class OfflineMatchCalls : IMatchCalls
{
    private readonly HashSet<string> logged = new();

    private void Note(string call)
    {
        if (logged.Add(call)) Log.Info($"Multiplayer : {call} does nothing offline (no real-time service in this build)");
    }

    public void Connect() => Note("Connect");
    public void ClearRoomDataAndDisconnect(bool isDisconnect) => Note("ClearRoomDataAndDisconnect");
    public void ClearRematch() => Note("doRematch = false");
    public void ResetRoundCounts() => Note("round count reset");
}
