using Tolvane.MatchCore;

namespace Tolvane.MatchServer;

/// <summary>Where rooms and their kept calls live: this process's memory, or Redis shared by several processes.</summary>
public interface IRoomStore
{
    Task<RoomState?> Get(string name);
    Task<IReadOnlyList<RoomState>> All();
    /// <summary>Adds a new room; false when the name is taken.</summary>
    Task<bool> TryAdd(RoomState room);
    /// <summary>
    /// Changes one room atomically: <paramref name="change"/> may run more than once (on a conflicting write) and
    /// must only touch the state it is given. A room left with no seat is removed with its kept calls. Answers the
    /// room as stored afterwards (null when gone or missing) and the change's result.
    /// </summary>
    Task<(RoomState? Room, T Result)> Update<T>(string name, Func<RoomState, T> change);
    /// <summary>Appends a kept call; false when the room's log is full.</summary>
    Task<bool> AppendKept(string room, KeptCall call);
    Task<List<KeptCall>> Kept(string room);
    Task RemoveKept(string room, int actor);
}
