/*
 * Keeps rooms, kept calls, member lists and the index of joinable rooms in dictionaries guarded by
 * one lock. Update runs the caller's change on a copy, swaps that copy in, then refreshes the
 * room's index entry and member list under the same lock. TakeOpen pulls its pick out of the
 * index, and the room comes back only through a later Update that leaves it fit to offer.
 */
using System.Text.Json;
using Tolvane.MatchCore;

namespace Tolvane.MatchServer;

/// <summary>
/// Rooms in this process only: one lock over all of them, copies handed out so callers never share state; the
/// rooms a random join may take are kept apart by signature, fullest first.
/// </summary>
public sealed class MemoryRoomStore : IRoomStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, RoomState> rooms = new();
    private readonly Dictionary<string, List<KeptCall>> kept = new();
    /// <summary>
    /// Rooms by signature, ordered by player count and then name, so a set's Max is its fullest
    /// room.
    /// </summary>
    private readonly Dictionary<string, SortedSet<(int Count, string Name)>> offered = new();
    /// <summary>
    /// The signature and count each room was filed under; Withdraw needs these old values because
    /// the room itself may have changed since.
    /// </summary>
    private readonly Dictionary<string, (string Signature, int Count)> offers = new();
    /// <summary>Each room's members, worked out when its seats change rather than on every call.</summary>
    private readonly Dictionary<string, Member[]> members = new();

    /// <summary>
    /// The JSON round trip makes a deep copy, so seats and property tables are not shared either.
    /// </summary>
    private static RoomState Copy(RoomState r) => JsonSerializer.Deserialize<RoomState>(JsonSerializer.SerializeToUtf8Bytes(r))!;

    public Task<RoomState?> Get(string name)
    {
        lock (gate) return Task.FromResult(rooms.TryGetValue(name, out var r) ? Copy(r) : null);
    }

    public Task<RoomState?> GetSeats(string name) => Get(name);

    public Task<IReadOnlyList<RoomState>> All()
    {
        lock (gate) return Task.FromResult<IReadOnlyList<RoomState>>(rooms.Values.Select(Copy).ToList());
    }

    public Task<bool> TryAdd(RoomState room)
    {
        lock (gate)
        {
            if (!rooms.TryAdd(room.Name, Copy(room))) return Task.FromResult(false);
            Offer(rooms[room.Name]);
            members[room.Name] = Member.Of(room);
            return Task.FromResult(true);
        }
    }

    public Task<(RoomState? Room, T Result)> Update<T>(string name, Func<RoomState, T> change)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(name, out var live)) return Task.FromResult<(RoomState?, T)>((null, default!));
            var work = Copy(live);
            // Runs once, under the lock; if it throws, the stored room, index and member list are
            // still untouched.
            var result = change(work);
            // Must come before Offer: when a room goes from 1 to 2 players, (1, name) has to go
            // before (2, name) is added, or the stale entry would stay in the set.
            Withdraw(name);
            if (RoomRules.IsEmpty(work))
            {
                rooms.Remove(name); kept.Remove(name); members.Remove(name);
                return Task.FromResult<(RoomState?, T)>((null, result));
            }
            rooms[name] = work;
            Offer(work);
            members[name] = Member.Of(work);
            return Task.FromResult<(RoomState?, T)>((Copy(work), result));
        }
    }

    private void Offer(RoomState r)
    {
        if (!OpenRooms.Offered(r)) return;
        var signature = OpenRooms.Signature(r);
        if (!offered.TryGetValue(signature, out var set)) offered[signature] = set = new();
        set.Add((r.Players.Count, r.Name));
        offers[r.Name] = (signature, r.Players.Count);
    }

    private void Withdraw(string name)
    {
        // No entry is normal, for instance after TakeOpen has already taken the room out.
        if (!offers.Remove(name, out var offer)) return;
        var set = offered[offer.Signature];
        set.Remove((offer.Count, name));
        if (set.Count == 0) offered.Remove(offer.Signature);
    }

    /// <summary>Every room here is on this process: <paramref name="local"/> changes nothing.</summary>
    public Task<string?> TakeOpen(string lobby, LobbyFilter filter, int expectedMaxPlayers, string? local = null)
    {
        lock (gate)
        {
            (int Count, string Name)? best = null;
            // Sets are never empty here, since Withdraw drops a set with its last room. With
            // maxima of 3 and 5 players the 5 wins; on a tie the first set found stays.
            foreach (var (signature, set) in offered)
                if (OpenRooms.Fits(signature, lobby, filter, expectedMaxPlayers) && (best == null || set.Max.Count > best.Value.Count))
                    best = set.Max;
            if (best == null) return Task.FromResult<string?>(null);
            Withdraw(best.Value.Name);
            return Task.FromResult<string?>(best.Value.Name);
        }
    }

    public Task<IReadOnlyList<string>> Expiring(double now)
    {
        lock (gate)
            return Task.FromResult<IReadOnlyList<string>>(rooms.Values.Where(r => r.Players.Any(p => p.Inactive && p.InactiveUntil <= now)).Select(r => r.Name).ToList());
    }

    public Task<IReadOnlyList<Member>> Members(string room)
    {
        // The stored array goes out uncopied; Update replaces it with a new one instead of editing
        // it.
        lock (gate) return Task.FromResult<IReadOnlyList<Member>>(members.GetValueOrDefault(room) ?? Array.Empty<Member>());
    }

    public Task<IReadOnlyList<Member>?> AppendKept(string room, KeptCall call)
    {
        lock (gate)
        {
            // Null stands for a missing room as well as a full log. Appending and reading the
            // members under one lock makes the answer match the moment of the append.
            if (!rooms.ContainsKey(room)) return Task.FromResult<IReadOnlyList<Member>?>(null);
            if (!kept.TryGetValue(room, out var log)) kept[room] = log = new();
            if (log.Count >= MatchLimits.MaxKeptCalls) return Task.FromResult<IReadOnlyList<Member>?>(null);
            log.Add(call);
            return Task.FromResult<IReadOnlyList<Member>?>(members.GetValueOrDefault(room) ?? Array.Empty<Member>());
        }
    }

    public Task<List<KeptCall>> Kept(string room)
    {
        // Copied because AppendKept and RemoveKept go on changing the stored log after the lock is
        // released.
        lock (gate) return Task.FromResult(kept.TryGetValue(room, out var log) ? new List<KeptCall>(log) : new());
    }

    public Task RemoveKept(string room, int actor)
    {
        lock (gate) if (kept.TryGetValue(room, out var log)) log.RemoveAll(c => c.Sender == actor);
        return Task.CompletedTask;
    }

    /// <summary>One process holds every room here: no other can be lost.</summary>
    public Task<IReadOnlyList<LostServer>> Heartbeat(ServerProcess self, double now) => Task.FromResult<IReadOnlyList<LostServer>>(Array.Empty<LostServer>());

    public Task ForgetServer(string id) => Task.CompletedTask;
}
