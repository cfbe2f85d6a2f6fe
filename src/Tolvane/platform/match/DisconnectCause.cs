namespace Tolvane.Platform;

/// <summary>The causes a match service reports with a disconnection that the game tells apart from a lost link.</summary>
public static class DisconnectCause
{
    /// <summary>The game itself asked to disconnect: the player left.</summary>
    public const string ByClient = "disconnect by client";
    /// <summary>The server no longer holds the player's seat (its time-to-live passed, or the room is gone).</summary>
    public const string RejoinRefused = "rejoin refused";

    /// <summary>True when the cause means the player is out of the match, not that the link went away.</summary>
    public static bool LeftTheMatch(string? cause) => cause is ByClient or RejoinRefused;
}
