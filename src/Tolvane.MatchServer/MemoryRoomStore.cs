using System.Text.Json;
using Tolvane.MatchCore;

namespace Tolvane.MatchServer;

/// <summary>Rooms in this process only: one lock over all of them, copies handed out so callers never share state.</summary>
public sealed class MemoryRoomStore : IRoomStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, RoomState> rooms = new();
    private readonly Dictionary<string, List<KeptCall>> kept = new();

    private static RoomState Copy(RoomState r) => JsonSerializer.Deserialize<RoomState>(JsonSerializer.SerializeToUtf8Bytes(r))!;

    public Task<RoomState?> Get(string name)
    {
        lock (gate) return Task.FromResult(rooms.TryGetValue(name, out var r) ? Copy(r) : null);
    }

    public Task<IReadOnlyList<RoomState>> All()
    {
        lock (gate) return Task.FromResult<IReadOnlyList<RoomState>>(rooms.Values.Select(Copy).ToList());
    }

    public Task<bool> TryAdd(RoomState room)
    {
        lock (gate) return Task.FromResult(rooms.TryAdd(room.Name, Copy(room)));
    }

    public Task<(RoomState? Room, T Result)> Update<T>(string name, Func<RoomState, T> change)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(name, out var live)) return Task.FromResult<(RoomState?, T)>((null, default!));
            var work = Copy(live);
            var result = change(work);
            if (RoomRules.IsEmpty(work)) { rooms.Remove(name); kept.Remove(name); return Task.FromResult<(RoomState?, T)>((null, result)); }
            rooms[name] = work;
            return Task.FromResult<(RoomState?, T)>((Copy(work), result));
        }
    }

    public Task<bool> AppendKept(string room, KeptCall call)
    {
        lock (gate)
        {
            if (!rooms.ContainsKey(room)) return Task.FromResult(false);
            if (!kept.TryGetValue(room, out var log)) kept[room] = log = new();
            if (log.Count >= MatchLimits.MaxKeptCalls) return Task.FromResult(false);
            log.Add(call);
            return Task.FromResult(true);
        }
    }

    public Task<List<KeptCall>> Kept(string room)
    {
        lock (gate) return Task.FromResult(kept.TryGetValue(room, out var log) ? new List<KeptCall>(log) : new());
    }

    public Task RemoveKept(string room, int actor)
    {
        lock (gate) if (kept.TryGetValue(room, out var log)) log.RemoveAll(c => c.Sender == actor);
        return Task.CompletedTask;
    }
}
