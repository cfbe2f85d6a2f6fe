namespace Tolvane.MatchCore;

/// <summary>One room as the server keeps it, in memory or as JSON in Redis.</summary>
public sealed class RoomState
{
    public string Name { get; set; } = "";
    public string Lobby { get; set; } = MatchKeys.Lobby;
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public int MaxPlayers { get; set; } = MatchLimits.MaxPlayers;
    public bool PublishUserId { get; set; } = true;
    public int PlayerTtlMs { get; set; }
    public List<string> LobbyProperties { get; set; } = new();
    public Dictionary<string, WireValue> Properties { get; set; } = new();
    public List<PlayerState> Players { get; set; } = new();
    public int MasterActor { get; set; }
    public int NextActor { get; set; } = 1;
    /// <summary>Bumped on every change (not kept in Redis, whose writes are checked field by field).</summary>
    public long Version { get; set; }

    public PlayerState? Player(int actor) => Players.FirstOrDefault(p => p.Actor == actor);
    public int ActiveCount => Players.Count(p => !p.Inactive);

    /// <summary>The lobby properties this room shows to a filter.</summary>
    public Dictionary<string, WireValue> LobbyView() =>
        LobbyProperties.Where(Properties.ContainsKey).ToDictionary(k => k, k => Properties[k]);
}
