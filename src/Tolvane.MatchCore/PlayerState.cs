namespace Tolvane.MatchCore;

/// <summary>A seat in a room, as the server keeps it (also the record stored in Redis).</summary>
public sealed class PlayerState
{
    public int Actor { get; set; }
    public string UserId { get; set; } = "";
    public string NickName { get; set; } = "";
    /// <summary>Proves a rejoin; held in memory by the client, never shown to the other player.</summary>
    public string RejoinToken { get; set; } = "";
    /// <summary>The server connection that holds the seat now; a late drop of an older connection changes nothing.</summary>
    public string ConnectionId { get; set; } = "";
    /// <summary>The server process that holds <see cref="ConnectionId"/> (empty when not known).</summary>
    public string Server { get; set; } = "";
    public bool Inactive { get; set; }
    /// <summary>Server seconds at which an inactive seat is given up.</summary>
    public double InactiveUntil { get; set; }
    public Dictionary<string, WireValue> Properties { get; set; } = new();
    /// <summary>Server seconds of the last nonzero round-clock start this player sent; 0 when none.</summary>
    public double ClockStart { get; set; }
    /// <summary>Round indexes this player reported solved since the last "StartTime".</summary>
    public List<int> SolvedRounds { get; set; } = new();
    /// <summary>The round this player is on: the index of its next round report since the last "StartTime".</summary>
    public int CurrentRound { get; set; }
}
