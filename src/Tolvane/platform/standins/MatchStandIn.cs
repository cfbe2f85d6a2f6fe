using Tolvane.Engine.Rendering;

namespace Tolvane.Platform;

/// <summary>No two-player service yet: no room to join or leave, and no round to play.</summary>
public sealed class MatchStandIn
{
    private static void Say() => StandInLog.Once("Multiplayer", "two-player matches are not in this build");

    public void Connect() => Say();
    public void LeaveRoom() => Say();
    public Tolvane.Play.PlayLevel? CurrentRoundLevel() => null;
    public IReadOnlyList<Texture2D> RoundPictures() => Array.Empty<Texture2D>();
}
