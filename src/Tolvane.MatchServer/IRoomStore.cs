using Tolvane.MatchCore;

namespace Tolvane.MatchServer;

/// <summary>
/// Where rooms and their kept calls live: this process's memory, or Redis shared by several processes.
/// A room's seat view is its options, master and seats with their bookkeeping and the small room properties
/// (the lobby's, "currentRoundNo", "currentMode", "StartTime"), without the round data and player properties.
/// </summary>
/// <summary>A server process whose lease ran out: it was last seen at <paramref name="LastSeen"/> (server seconds).</summary>
public sealed record LostServer(string Id, double LastSeen, IReadOnlyList<string> Rooms);

public interface IRoomStore
{
    /// <summary>The whole room, every property included.</summary>
    Task<RoomState?> Get(string name);
    /// <summary>The room's seat view (see above).</summary>
    Task<RoomState?> GetSeats(string name);
    /// <summary>Every room's seat view (at least), for the lobby's list.</summary>
    Task<IReadOnlyList<RoomState>> All();
    /// <summary>Adds a new room; false when the name is taken.</summary>
    Task<bool> TryAdd(RoomState room);
    /// <summary>
    /// Changes one room atomically: <paramref name="change"/> gets at least the seat view, may run more than once
    /// (on a conflicting write) and must only touch the state it is given; every property it puts in the room or in
    /// a seat is written. A room left with no seat is removed with its kept calls. Answers the room as stored
    /// afterwards (at least the seat view; null when gone or missing) and the change's result.
    /// </summary>
    Task<(RoomState? Room, T Result)> Update<T>(string name, Func<RoomState, T> change);
    /// <summary>
    /// Takes out of the offer the open room a random join should try (the fullest first) among those of the lobby
    /// that meet the filter, first among the rooms whose players are on server process <paramref name="local"/>, then
    /// among all; null when there is none. A seat taken in it through <see cref="Update"/> offers it again while it
    /// keeps a free seat.
    /// </summary>
    Task<string?> TakeOpen(string lobby, LobbyFilter filter, int expectedMaxPlayers, string? local = null);
    /// <summary>The room's active seats and their connections, as this process last knew them (kept fresh when seats change).</summary>
    Task<IReadOnlyList<Member>> Members(string room);
    /// <summary>Rooms with an inactive seat whose time-to-live ends at or before <paramref name="now"/>.</summary>
    Task<IReadOnlyList<string>> Expiring(double now);
    /// <summary>Appends a kept call; answers the room's members as they stand at the append, or null when the room is gone or its log is full.</summary>
    Task<IReadOnlyList<Member>?> AppendKept(string room, KeptCall call);
    Task<List<KeptCall>> Kept(string room);
    Task RemoveKept(string room, int actor);
    /// <summary>
    /// Renews this process's lease and answers the server processes whose lease ran out, each with when it was last
    /// seen and the rooms where it held seats; none when rooms live in this process only.
    /// </summary>
    Task<IReadOnlyList<LostServer>> Heartbeat(ServerProcess self, double now);
    /// <summary>Forgets a lost server process once its seats were dropped.</summary>
    Task ForgetServer(string id);
}
