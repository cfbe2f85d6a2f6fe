/*
 * Carries settings that RoomRules.CheckOptions must pass before RoomRules.Create copies them into
 * a RoomState, since neither the setters nor Create check anything.
 */
namespace Tolvane.MatchCore;

/// <summary>What a creating player asks of a new room.</summary>
public sealed class RoomOptions
{
    public string Name { get; set; } = "";
    public string Lobby { get; set; } = MatchKeys.Lobby;
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public int MaxPlayers { get; set; } = MatchLimits.MaxPlayers;
    public bool PublishUserId { get; set; } = true;
    public int PlayerTtlMs { get; set; } = 60000;
    /// <summary>
    /// CheckOptions refuses a value other than 0.
    /// </summary>
    public int EmptyRoomTtlMs { get; set; }
    public List<string> LobbyProperties { get; set; } = new();
    public Dictionary<string, WireValue> Properties { get; set; } = new();
}
