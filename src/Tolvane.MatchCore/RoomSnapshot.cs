/*
 * Builds what a client sees of a room from its RoomState, copying the property dictionary and
 * passing PublishUserId to each player's snapshot.
 */
namespace Tolvane.MatchCore;

/// <summary>A room as its members see it.</summary>
public sealed record RoomSnapshot(string Name, bool IsOpen, int MaxPlayers, int MasterActor, Dictionary<string, WireValue> Properties, List<PlayerSnapshot> Players)
{
    public static RoomSnapshot Of(RoomState r) =>
        new(r.Name, r.IsOpen, r.MaxPlayers, r.MasterActor, new(r.Properties), r.Players.Select(p => PlayerSnapshot.Of(p, r.PublishUserId)).ToList());
}
