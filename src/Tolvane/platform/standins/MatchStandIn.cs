using Tolvane.Engine.Rendering;

namespace Tolvane.Platform;

/// <summary>No two-player service yet: no room to join or leave, and no round to play.</summary>
public sealed class MatchStandIn : Tolvane.Screens.Seams.IMatchCalls
{
    private static void Say() => StandInLog.Once("Multiplayer", "two-player matches are not in this build");

    public void Connect() => Say();
    public void LeaveRoom() => Say();
    public void ClearRoomDataAndDisconnect(bool isDisconnect) => Say();
    public void ClearRematch() => Say();
    public void ResetRoundCounts() => Say();
    public Tolvane.Play.PlayLevel? CurrentRoundLevel() => null;
    public IReadOnlyList<Texture2D> RoundPictures() => Array.Empty<Texture2D>();
}
