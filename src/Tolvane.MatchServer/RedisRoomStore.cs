using System.Text.Json;
using StackExchange.Redis;
using Tolvane.MatchCore;

namespace Tolvane.MatchServer;

/// <summary>
/// Rooms shared by every server process through Redis: each room one JSON value, changed by conditional
/// transactions (retried on a conflicting write), so seats are taken atomically across processes; kept calls
/// in one list per room.
/// </summary>
public sealed class RedisRoomStore : IRoomStore
{
    private const string Prefix = "tolvane:";
    private static readonly RedisKey Index = Prefix + "rooms";
    private readonly IDatabase db;
    private readonly ILogger log;

    public RedisRoomStore(IConnectionMultiplexer redis, ILogger<RedisRoomStore> log)
    {
        db = redis.GetDatabase();
        this.log = log;
    }

    private static RedisKey RoomKey(string name) => Prefix + "room:" + name;
    private static RedisKey KeptKey(string name) => Prefix + "kept:" + name;
    private static RoomState? Read(RedisValue v) => v.IsNullOrEmpty ? null : JsonSerializer.Deserialize<RoomState>((byte[])v!);
    private static RedisValue Write(RoomState r) => JsonSerializer.SerializeToUtf8Bytes(r);

    public async Task<RoomState?> Get(string name) => Read(await db.StringGetAsync(RoomKey(name)));

    public async Task<IReadOnlyList<RoomState>> All()
    {
        var names = await db.SetMembersAsync(Index);
        if (names.Length == 0) return Array.Empty<RoomState>();
        var values = await db.StringGetAsync(names.Select(n => RoomKey(n!)).ToArray());
        var rooms = new List<RoomState>();
        for (int i = 0; i < names.Length; i++)
        {
            var r = Read(values[i]);
            if (r != null) rooms.Add(r);
            else await db.SetRemoveAsync(Index, names[i]);
        }
        return rooms;
    }

    public async Task<bool> TryAdd(RoomState room)
    {
        var t = db.CreateTransaction();
        t.AddCondition(Condition.KeyNotExists(RoomKey(room.Name)));
        _ = t.StringSetAsync(RoomKey(room.Name), Write(room));
        _ = t.SetAddAsync(Index, room.Name);
        _ = t.KeyDeleteAsync(KeptKey(room.Name));
        return await t.ExecuteAsync();
    }

    public async Task<(RoomState? Room, T Result)> Update<T>(string name, Func<RoomState, T> change)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var before = await db.StringGetAsync(RoomKey(name));
            var room = Read(before);
            if (room == null) return (null, default!);
            var result = change(room);
            var t = db.CreateTransaction();
            t.AddCondition(Condition.StringEqual(RoomKey(name), before));
            bool gone = RoomRules.IsEmpty(room);
            if (gone)
            {
                _ = t.KeyDeleteAsync(RoomKey(name));
                _ = t.KeyDeleteAsync(KeptKey(name));
                _ = t.SetRemoveAsync(Index, name);
            }
            else _ = t.StringSetAsync(RoomKey(name), Write(room));
            if (await t.ExecuteAsync()) return (gone ? null : room, result);
            await Task.Delay(attempt < 5 ? 1 : 5);
        }
        log.LogWarning("Room {Room}: gave up a change after repeated conflicting writes", name);
        return (await Get(name), default!);
    }

    public async Task<bool> AppendKept(string room, KeptCall call)
    {
        if (!await db.KeyExistsAsync(RoomKey(room))) return false;
        if (await db.ListLengthAsync(KeptKey(room)) >= MatchLimits.MaxKeptCalls) return false;
        await db.ListRightPushAsync(KeptKey(room), JsonSerializer.SerializeToUtf8Bytes(call));
        return true;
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
}
