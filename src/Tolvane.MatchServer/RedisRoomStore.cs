using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using StackExchange.Redis;
using Tolvane.MatchCore;

namespace Tolvane.MatchServer;

/// <summary>
/// Rooms shared by every server process through Redis. A room is a hash: "h" its options and master, "a" its
/// seats' actors, "s:N" each seat's bookkeeping, "p:KEY" each room property; each seat's player properties are a
/// hash of their own. A change reads only the seat view (one script), and writes only the fields it changed, in one
/// script that first checks the fields it read are unchanged (else it runs again), so seats are taken atomically
/// across processes and two players writing their own properties or seats never rewrite each other's. Rooms a
/// random join may take wait in a sorted set per signature (see <see cref="OpenRooms"/>), rooms with inactive seats
/// in a sorted set by the end of their time-to-live; kept calls are one list per room.
/// Each room offered also waits in a sorted set per server process of its players, so a join prefers a partner on
/// its own process; each process keeps the rooms where it holds seats in a set and renews a lease, so the seats
/// of a process that went away can be dropped. A write that changes who holds a room's seats publishes the room's
/// name, and every process forgets what it cached of the room's members.
/// </summary>
public sealed class RedisRoomStore : IRoomStore
{
    private const string Prefix = "tolvane:";
    private static readonly RedisKey Index = Prefix + "rooms";
    private static readonly RedisKey Pools = Prefix + "pools";
    private static readonly RedisKey InactiveIndex = Prefix + "inactive";
    private static readonly RedisKey Leases = Prefix + "servers";
    private static readonly RedisChannel SeatsChannel = RedisChannel.Literal(Prefix + "seats");
    /// <summary>How long a process's offers stay after it last offered a room (the global offer stays regardless).</summary>
    private const int LocalOfferSeconds = 600;
    private const string HeaderField = "h", ActorsField = "a", SeatPrefix = "s:", PropertyPrefix = "p:";
    /// <summary>The room properties a seat view carries (the lobby's and the few the rules read).</summary>
    private static readonly string[] SmallKeys = { MatchKeys.C0, MatchKeys.C1, MatchKeys.CurrentRoundNo, MatchKeys.CurrentMode, MatchKeys.StartTime };
    private static readonly RedisValue[] SmallFields = SmallKeys.Select(k => (RedisValue)(PropertyPrefix + k)).ToArray();

    private const string LoadScript = """
        local h = redis.call('HGET', KEYS[1], 'h')
        if not h then return false end
        local a = redis.call('HGET', KEYS[1], 'a') or ''
        local out = {h, a}
        for actor in string.gmatch(a, '[^,]+') do out[#out + 1] = redis.call('HGET', KEYS[1], 's:' .. actor) or '' end
        for i = 1, #ARGV do out[#out + 1] = redis.call('HGET', KEYS[1], ARGV[i]) or '' end
        return out
        """;

    // ARGV: the number of checks, then (field, '=' .. value or '!' for absent) per check, then the writes as
    // (command, key index, argument count, arguments...). ZREMPOOL takes a room out of an offer and forgets the
    // offer's signature (KEYS[2]) when it is left empty; PUBLISH takes its channel as an argument.
    private const string SaveScript = """
        local n = tonumber(ARGV[1])
        local i = 2
        for c = 1, n do
          local cur = redis.call('HGET', KEYS[1], ARGV[i])
          local want = ARGV[i + 1]
          if want == '!' then
            if cur then return 0 end
          elseif (not cur) or ('=' .. cur) ~= want then
            return 0
          end
          i = i + 2
        end
        while i <= #ARGV do
          local cmd, key, argc = ARGV[i], KEYS[tonumber(ARGV[i + 1])], tonumber(ARGV[i + 2])
          local args = {}
          for a = 1, argc do args[a] = ARGV[i + 2 + a] end
          if cmd == 'ZREMPOOL' then
            redis.call('ZREM', key, args[1])
            if redis.call('ZCARD', key) == 0 then redis.call('SREM', KEYS[2], args[2]) end
          elseif cmd == 'PUBLISH' then
            redis.call('PUBLISH', args[1], args[2])
          else
            redis.call(cmd, key, unpack(args))
          end
          i = i + 3 + argc
        end
        return 1
        """;

    // KEYS: the signature set, then the offers that fit, then as many offers of one process; ARGV: the offers'
    // signatures. Pops the fullest room of the process's offers that is still offered (a room taken through the
    // global offer stays in a process's until it is met there), else the fullest offered room.
    private const string TakeScript = """
        local n = #ARGV
        for tries = 1, 16 do
          local best, score = 0, -1
          for i = n + 2, #KEYS do
            local top = redis.call('ZREVRANGE', KEYS[i], 0, 0, 'WITHSCORES')
            if top[1] and tonumber(top[2]) > score then best, score = i, tonumber(top[2]) end
          end
          if best == 0 then break end
          local name = redis.call('ZPOPMAX', KEYS[best])[1]
          local pool = best - n
          if redis.call('ZREM', KEYS[pool], name) == 1 then
            if redis.call('ZCARD', KEYS[pool]) == 0 then redis.call('SREM', KEYS[1], ARGV[pool - 1]) end
            return name
          end
        end
        local best, score = 0, -1
        for i = 2, n + 1 do
          local top = redis.call('ZREVRANGE', KEYS[i], 0, 0, 'WITHSCORES')
          if top[1] and tonumber(top[2]) > score then best, score = i, tonumber(top[2]) end
        end
        if best == 0 then return false end
        local name = redis.call('ZPOPMAX', KEYS[best])[1]
        if redis.call('ZCARD', KEYS[best]) == 0 then redis.call('SREM', KEYS[1], ARGV[best - 1]) end
        return name
        """;

    // Answers the room's seat records as they stand at the append, or nothing when refused.
    private const string AppendScript = """
        if redis.call('EXISTS', KEYS[1]) == 0 then return false end
        if redis.call('LLEN', KEYS[2]) >= tonumber(ARGV[2]) then return false end
        redis.call('RPUSH', KEYS[2], ARGV[1])
        local out = {}
        for actor in string.gmatch(redis.call('HGET', KEYS[1], 'a') or '', '[^,]+') do out[#out + 1] = redis.call('HGET', KEYS[1], 's:' .. actor) or '' end
        return out
        """;

    private readonly IDatabase db;
    private readonly ILogger log;

    /// <summary>What this process knows of a room's members, and since when.</summary>
    private sealed class Cached
    {
        public Member[]? Members;
        public long At;
    }

    private readonly ConcurrentDictionary<string, Cached> members = new();
    /// <summary>How long cached members are used without a word from Redis (a missed notice heals by then).</summary>
    private static readonly TimeSpan MembersMaxAge = TimeSpan.FromSeconds(30);

    public RedisRoomStore(IConnectionMultiplexer redis, ILogger<RedisRoomStore> log)
    {
        db = redis.GetDatabase();
        this.log = log;
        redis.GetSubscriber().Subscribe(SeatsChannel).OnMessage(m => { members.TryRemove((string)m.Message!, out _); });
        // notices sent while the link was down are lost: forget everything
        redis.ConnectionRestored += (_, _) => members.Clear();
        redis.ConnectionFailed += (_, _) => members.Clear();
    }

    private static RedisKey RoomKey(string name) => Prefix + "room:" + name;
    private static RedisKey PlayerKey(string name, int actor) => Prefix + "player:" + name + ":" + actor.ToString(CultureInfo.InvariantCulture);
    private static RedisKey KeptKey(string name) => Prefix + "kept:" + name;
    private static RedisKey PoolKey(string signature) => Prefix + "open:" + signature;
    private static RedisKey LocalPoolKey(string server, string signature) => Prefix + "open@" + server + ":" + signature;
    private static RedisKey HeldKey(string server) => Prefix + "held@" + server;

    /// <summary>The room without its seats and properties (the version is not kept: fields are written on their own).</summary>
    private static string Header(RoomState r)
    {
        var (players, properties, version) = (r.Players, r.Properties, r.Version);
        r.Players = new(); r.Properties = new(); r.Version = 0;
        try { return JsonSerializer.Serialize(r); }
        finally { r.Players = players; r.Properties = properties; r.Version = version; }
    }

    private static string Seat(PlayerState p)
    {
        var properties = p.Properties;
        p.Properties = new();
        try { return JsonSerializer.Serialize(p); }
        finally { p.Properties = properties; }
    }

    private static string Value(WireValue v) => JsonSerializer.Serialize(v);

    /// <summary>A seat view as read, with the raw fields a write is checked against.</summary>
    private sealed class Loaded
    {
        public required RoomState Room;
        public required string Header, Actors;
        public readonly Dictionary<int, string> Seats = new();
        public readonly Dictionary<string, string> Small = new();
        public string? Offer;
        /// <summary>As read: the processes whose offers hold the room, the members, and each seat's process.</summary>
        public string[] Locals = Array.Empty<string>();
        public Member[] Members = Array.Empty<Member>();
        public readonly Dictionary<int, string> Servers = new();
    }

    /// <summary>The processes of a room's active seats, whose offers hold the room while it is offered.</summary>
    private static string[] Locals(RoomState r) =>
        r.Players.Where(p => !p.Inactive && p.Server.Length > 0).Select(p => p.Server).Distinct().Order(StringComparer.Ordinal).ToArray();

    private async Task<Loaded?> Load(string name)
    {
        var result = await db.ScriptEvaluateAsync(LoadScript, new[] { RoomKey(name) }, SmallFields);
        if (result.IsNull) return null;
        var fields = (RedisValue[])result!;
        try
        {
            var room = JsonSerializer.Deserialize<RoomState>((string)fields[0]!)!;
            var loaded = new Loaded { Room = room, Header = fields[0]!, Actors = fields[1]! };
            room.Players = new();
            room.Properties = new();
            var actors = ParseActors(loaded.Actors);
            for (int i = 0; i < actors.Count; i++)
            {
                string raw = fields[2 + i]!;
                loaded.Seats[actors[i]] = raw;
                if (raw.Length == 0) { log.LogWarning("Room {Room}: seat {Actor} has no record; left out", name, actors[i]); continue; }
                var seat = JsonSerializer.Deserialize<PlayerState>(raw)!;
                seat.Actor = actors[i];
                seat.Properties = new();
                room.Players.Add(seat);
            }
            for (int i = 0; i < SmallKeys.Length; i++)
            {
                string raw = fields[2 + actors.Count + i]!;
                loaded.Small[SmallKeys[i]] = raw;
                if (raw.Length > 0) room.Properties[SmallKeys[i]] = JsonSerializer.Deserialize<WireValue>(raw)!;
            }
            loaded.Offer = OpenRooms.Offered(room) ? OpenRooms.Signature(room) : null;
            if (loaded.Offer != null) loaded.Locals = Locals(room);
            loaded.Members = Member.Of(room);
            foreach (var p in room.Players) loaded.Servers[p.Actor] = p.Server;
            return loaded;
        }
        catch (JsonException e)
        {
            log.LogWarning("Room {Room}: unreadable record ({Message}); treated as gone", name, e.Message);
            return null;
        }
    }

    private static List<int> ParseActors(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();

    /// <summary>The checks and writes of one save, run as one script.</summary>
    private sealed class Save
    {
        private readonly List<RedisKey> keys;
        private readonly List<RedisValue> checks = new(), writes = new();
        private int checkCount;

        public Save(string name) => keys = new() { RoomKey(name), Pools };

        /// <summary>The field must still hold <paramref name="raw"/>, or be absent when null.</summary>
        public void Check(string field, string? raw)
        {
            checks.Add(field);
            checks.Add(raw == null ? "!" : "=" + raw);
            checkCount++;
        }

        public void Write(string command, RedisKey key, params RedisValue[] args)
        {
            int index = keys.IndexOf(key);
            if (index < 0) { keys.Add(key); index = keys.Count - 1; }
            writes.Add(command);
            writes.Add(index + 1);
            writes.Add(args.Length);
            writes.AddRange(args);
        }

        public async Task<bool> Run(IDatabase db)
        {
            var args = new List<RedisValue>(1 + checks.Count + writes.Count) { checkCount };
            args.AddRange(checks);
            args.AddRange(writes);
            return (int)await db.ScriptEvaluateAsync(SaveScript, keys.ToArray(), args.ToArray()) == 1;
        }
    }

    /// <summary>Writes what changed from <paramref name="before"/> (null: a new room) to <paramref name="after"/>; false on a conflicting write.</summary>
    private Task<bool> Store(string name, Loaded? before, RoomState after)
    {
        var save = new Save(name);
        var room = RoomKey(name);
        if (before == null) save.Check(HeaderField, null);
        else
        {
            save.Check(HeaderField, before.Header);
            save.Check(ActorsField, before.Actors);
            // a seat or property read as empty was not there
            foreach (var (actor, raw) in before.Seats) save.Check(SeatPrefix + actor.ToString(CultureInfo.InvariantCulture), raw.Length > 0 ? raw : null);
            foreach (var (key, raw) in before.Small) save.Check(PropertyPrefix + key, raw.Length > 0 ? raw : null);
        }
        if (before != null && RoomRules.IsEmpty(after))
        {
            save.Write("DEL", room);
            save.Write("DEL", KeptKey(name));
            foreach (var actor in before.Seats.Keys) save.Write("DEL", PlayerKey(name, actor));
            save.Write("SREM", Index, name);
            save.Write("ZREM", InactiveIndex, name);
            if (before.Offer != null)
            {
                save.Write("ZREMPOOL", PoolKey(before.Offer), name, before.Offer);
                foreach (var local in before.Locals) save.Write("ZREM", LocalPoolKey(local, before.Offer), name);
            }
            foreach (var server in before.Servers.Values.Where(s => s.Length > 0).Distinct()) save.Write("SREM", HeldKey(server), name);
            if (before.Members.Length > 0) save.Write("PUBLISH", room, SeatsChannel.ToString(), name);
            return save.Run(db);
        }
        var fields = new List<RedisValue>();
        void Field(string field, string value) { fields.Add(field); fields.Add(value); }
        var header = Header(after);
        if (header != before?.Header) Field(HeaderField, header);
        var actors = string.Join(",", after.Players.Select(p => p.Actor.ToString(CultureInfo.InvariantCulture)));
        if (actors != before?.Actors) Field(ActorsField, actors);
        foreach (var p in after.Players)
        {
            var seat = Seat(p);
            string? raw = null;
            bool known = before != null && before.Seats.TryGetValue(p.Actor, out raw);
            if (seat != raw) Field(SeatPrefix + p.Actor.ToString(CultureInfo.InvariantCulture), seat);
            // a new seat starts with no properties of an earlier room's seat of that number
            if (!known) save.Write("DEL", PlayerKey(name, p.Actor));
            if (p.Properties.Count > 0)
                save.Write("HSET", PlayerKey(name, p.Actor), p.Properties.SelectMany(kv => new RedisValue[] { kv.Key, Value(kv.Value) }).ToArray());
        }
        foreach (var (key, value) in after.Properties)
        {
            var json = Value(value);
            if (before != null && before.Small.TryGetValue(key, out var raw) && raw == json) continue;
            Field(PropertyPrefix + key, json);
        }
        if (before != null)
            foreach (var actor in before.Seats.Keys.Where(a => after.Player(a) == null))
            {
                save.Write("HDEL", room, SeatPrefix + actor.ToString(CultureInfo.InvariantCulture));
                save.Write("DEL", PlayerKey(name, actor));
            }
        if (fields.Count > 0) save.Write("HSET", room, fields.ToArray());
        if (before == null)
        {
            save.Write("SADD", Index, name);
            save.Write("DEL", KeptKey(name));
        }
        string? offer = OpenRooms.Offered(after) ? OpenRooms.Signature(after) : null;
        var locals = offer != null ? Locals(after) : Array.Empty<string>();
        if (before?.Offer != null)
        {
            if (before.Offer != offer) save.Write("ZREMPOOL", PoolKey(before.Offer), name, before.Offer);
            foreach (var local in before.Locals.Where(l => before.Offer != offer || !locals.Contains(l)))
                save.Write("ZREM", LocalPoolKey(local, before.Offer), name);
        }
        if (offer != null)
        {
            save.Write("ZADD", PoolKey(offer), after.Players.Count, name);
            save.Write("SADD", Pools, offer);
            foreach (var local in locals)
            {
                save.Write("ZADD", LocalPoolKey(local, offer), after.Players.Count, name);
                save.Write("EXPIRE", LocalPoolKey(local, offer), LocalOfferSeconds);
            }
        }
        // each process's set of rooms where it holds seats
        var heldBefore = before?.Servers.Values.Where(v => v.Length > 0).ToHashSet() ?? new();
        var heldAfter = after.Players.Select(p => p.Server).Where(v => v.Length > 0).ToHashSet();
        foreach (var server in heldBefore.Except(heldAfter)) save.Write("SREM", HeldKey(server), name);
        foreach (var server in heldAfter.Except(heldBefore)) save.Write("SADD", HeldKey(server), name);
        if (!Member.Of(after).SequenceEqual(before?.Members ?? Array.Empty<Member>()))
            save.Write("PUBLISH", room, SeatsChannel.ToString(), name);
        var inactive = after.Players.Where(p => p.Inactive).Select(p => p.InactiveUntil).DefaultIfEmpty(double.NaN).Min();
        if (double.IsNaN(inactive)) save.Write("ZREM", InactiveIndex, name);
        else save.Write("ZADD", InactiveIndex, inactive.ToString("R", CultureInfo.InvariantCulture), name);
        return save.Run(db);
    }

    public async Task<RoomState?> Get(string name)
    {
        var all = await db.HashGetAllAsync(RoomKey(name));
        var fields = all.ToDictionary(e => (string)e.Name!, e => (string)e.Value!);
        if (!fields.TryGetValue(HeaderField, out var header)) return null;
        try
        {
            var room = JsonSerializer.Deserialize<RoomState>(header)!;
            room.Players = new();
            room.Properties = new();
            var actors = ParseActors(fields.GetValueOrDefault(ActorsField, ""));
            var properties = actors.Select(a => db.HashGetAllAsync(PlayerKey(name, a))).ToList();
            for (int i = 0; i < actors.Count; i++)
            {
                var entries = await properties[i];
                if (!fields.TryGetValue(SeatPrefix + actors[i].ToString(CultureInfo.InvariantCulture), out var raw)) continue;
                var seat = JsonSerializer.Deserialize<PlayerState>(raw)!;
                seat.Actor = actors[i];
                seat.Properties = entries.ToDictionary(e => (string)e.Name!, e => JsonSerializer.Deserialize<WireValue>((string)e.Value!)!);
                room.Players.Add(seat);
            }
            foreach (var (field, value) in fields)
                if (field.StartsWith(PropertyPrefix, StringComparison.Ordinal))
                    room.Properties[field[PropertyPrefix.Length..]] = JsonSerializer.Deserialize<WireValue>(value)!;
            return room;
        }
        catch (JsonException e)
        {
            log.LogWarning("Room {Room}: unreadable record ({Message}); treated as gone", name, e.Message);
            return null;
        }
    }

    public async Task<RoomState?> GetSeats(string name) => (await Load(name))?.Room;

    public async Task<IReadOnlyList<RoomState>> All()
    {
        var names = await db.SetMembersAsync(Index);
        var rooms = await Task.WhenAll(names.Select(n => GetSeats(n!)));
        var found = new List<RoomState>();
        for (int i = 0; i < names.Length; i++)
        {
            if (rooms[i] != null) found.Add(rooms[i]!);
            else await db.SetRemoveAsync(Index, names[i]);
        }
        return found;
    }

    public Task<bool> TryAdd(RoomState room) => Store(room.Name, null, room);

    public async Task<(RoomState? Room, T Result)> Update<T>(string name, Func<RoomState, T> change)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var before = await Load(name);
            if (before == null)
            {
                await db.SortedSetRemoveAsync(InactiveIndex, name);
                return (null, default!);
            }
            var room = before.Room;
            var result = change(room);
            if (await Store(name, before, room))
            {
                if (!Member.Of(room).SequenceEqual(before.Members)) members.TryRemove(name, out _);
                return (RoomRules.IsEmpty(room) ? null : room, result);
            }
            await Task.Delay(attempt < 5 ? 1 : Random.Shared.Next(1, 6));
        }
        log.LogWarning("Room {Room}: gave up a change after repeated conflicting writes", name);
        return (await GetSeats(name), default!);
    }

    public async Task<string?> TakeOpen(string lobby, LobbyFilter filter, int expectedMaxPlayers, string? local = null)
    {
        var signatures = (await db.SetMembersAsync(Pools)).Select(s => (string)s!).Where(s => OpenRooms.Fits(s, lobby, filter, expectedMaxPlayers)).ToList();
        if (signatures.Count == 0) return null;
        var keys = new List<RedisKey> { Pools };
        keys.AddRange(signatures.Select(PoolKey));
        if (!string.IsNullOrEmpty(local)) keys.AddRange(signatures.Select(s => LocalPoolKey(local, s)));
        var taken = await db.ScriptEvaluateAsync(TakeScript, keys.ToArray(), signatures.Select(s => (RedisValue)s).ToArray());
        return taken.IsNull ? null : (string?)taken;
    }

    public async Task<IReadOnlyList<string>> Expiring(double now) =>
        (await db.SortedSetRangeByScoreAsync(InactiveIndex, double.NegativeInfinity, now, take: 1000)).Select(v => (string)v!).ToList();

    public async Task<IReadOnlyList<Member>> Members(string room)
    {
        var cached = members.GetOrAdd(room, _ => new Cached());
        lock (cached)
            if (cached.Members != null && Stopwatch.GetElapsedTime(cached.At) < MembersMaxAge) return cached.Members;
        // a notice that comes while this loads removes the entry: what this loaded is then not used again
        var loaded = await Load(room);
        if (loaded == null) return Array.Empty<Member>();
        lock (cached) { cached.Members = loaded.Members; cached.At = Stopwatch.GetTimestamp(); }
        return loaded.Members;
    }

    public async Task<IReadOnlyList<Member>?> AppendKept(string room, KeptCall call)
    {
        var result = await db.ScriptEvaluateAsync(AppendScript, new[] { RoomKey(room), KeptKey(room) },
            new RedisValue[] { JsonSerializer.SerializeToUtf8Bytes(call), MatchLimits.MaxKeptCalls });
        if (result.IsNull) return null;
        var seats = new List<PlayerState>();
        try
        {
            foreach (var raw in (RedisValue[])result!)
                if (raw.HasValue && ((string)raw!).Length > 0) seats.Add(JsonSerializer.Deserialize<PlayerState>((string)raw!)!);
        }
        catch (JsonException e)
        {
            log.LogWarning("Room {Room}: unreadable seat record ({Message}); the call goes to the members known", room, e.Message);
            return await Members(room);
        }
        return Member.Of(new RoomState { Players = seats });
    }

    public async Task<List<KeptCall>> Kept(string room)
    {
        var items = await db.ListRangeAsync(KeptKey(room));
        return items.Select(v => JsonSerializer.Deserialize<KeptCall>((byte[])v!)!).ToList();
    }

    public async Task RemoveKept(string room, int actor)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var key = KeptKey(room);
            var items = await db.ListRangeAsync(key);
            var keep = items.Where(v => JsonSerializer.Deserialize<KeptCall>((byte[])v!)!.Sender != actor).ToArray();
            if (keep.Length == items.Length) return;
            var t = db.CreateTransaction();
            t.AddCondition(Condition.ListLengthEqual(key, items.Length));
            _ = t.KeyDeleteAsync(key);
            if (keep.Length > 0) _ = t.ListRightPushAsync(key, keep);
            if (await t.ExecuteAsync()) return;
        }
    }

    public async Task<IReadOnlyList<LostServer>> Heartbeat(ServerProcess self, double now)
    {
        await db.SortedSetAddAsync(Leases, self.Id, now);
        foreach (var (room, cached) in members)
            lock (cached)
                if (cached.Members != null && Stopwatch.GetElapsedTime(cached.At) >= MembersMaxAge) members.TryRemove(room, out _);
        var lost = await db.SortedSetRangeByScoreWithScoresAsync(Leases, double.NegativeInfinity, now - self.LeaseSeconds, take: 100);
        var found = new List<LostServer>();
        foreach (var entry in lost)
        {
            string id = entry.Element!;
            if (id == self.Id) continue;
            var rooms = await db.SetMembersAsync(HeldKey(id));
            found.Add(new LostServer(id, entry.Score, rooms.Select(r => (string)r!).ToList()));
        }
        return found;
    }

    public async Task ForgetServer(string id)
    {
        await db.KeyDeleteAsync(HeldKey(id));
        await db.SortedSetRemoveAsync(Leases, id);
    }
}
