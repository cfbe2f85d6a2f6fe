using Tolvane.Screens.Seams;

namespace Tolvane.Multiplayer;

/// <summary>The two-player calls of the result screens, made through the match link.</summary>
public sealed class MatchCallsForScreens : IMatchCalls
{
    public void Connect() => NetworkManager.Connect(true);
    public void ClearRoomDataAndDisconnect(bool isDisconnect) => NetworkManager.Instance.ClearRoomDataAndDisconnect(isDisconnect);
    public void ClearRematch() => GameController.Instance.doRematch = false;
    public void ResetRoundCounts() => MatchScreenHooks.ResetRoundCounts();
}
