using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;
using Tolvane.MatchCore;
using Tolvane.MatchServer;

namespace Tolvane.Tests.Matches;

/// <summary>Both room stores through the same cases; the Redis one against a throw-away redis-server.</summary>
public class RoomStoreTests
{
    private static readonly LobbyFilter Filter = LobbyFilter.Parse(MatchKeys.JoinFilter)!;

    private sealed class Stores : IAsyncDisposable
    {
        private ScaledMatchServers? redis;
        private readonly List<ConnectionMultiplexer> links = new();
        public List<IRoomStore> All { get; } = new() { new MemoryRoomStore() };

        public static async Task<Stores> Start(bool withRedis = true)
        {
            var s = new Stores();
            if (withRedis && ScaledMatchServers.Missing() == null)
            {
                s.redis = new ScaledMatchServers(0);
                s.All.Add(await s.Redis());
            }
            return s;
        }

        /// <summary>Another Redis store on the same Redis, as a second server process has.</summary>
        public async Task<RedisRoomStore> Redis()
        {
            var link = await ConnectionMultiplexer.ConnectAsync(redis!.Redis);
            links.Add(link);
            return new RedisRoomStore(link, NullLogger<RedisRoomStore>.Instance);
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var l in links) await l.DisposeAsync();
            redis?.Dispose();
        }
    }

    private static RoomState NewRoom(string name, int c0 = 0) => RoomRules.Create(new RoomOptions
    {
        Name = name, PlayerTtlMs = 60000, LobbyProperties = new() { MatchKeys.C0, MatchKeys.C1 },
        Properties = new() { [MatchKeys.C0] = WireValue.OfInt(c0), [MatchKeys.C1] = WireValue.OfByte(2) },
    });

    private static JoiningPlayer Joiner(string name) => new("id-" + name, name, new() { [MatchKeys.UserName] = WireValue.OfText(name), [MatchKeys.PlayerDP] = WireValue.OfBytes(new byte[] { 137, 80, 78, 71 }) });

    private static async Task<PlayerState?> Seat(IRoomStore store, string room, string who) => (await store.Update(room, r => RoomRules.Seat(r, Joiner(who)))).Result;

    [Fact]
    public async Task A_room_keeps_its_seats_and_properties_field_by_field()
    {
        await using var stores = await Stores.Start();
        foreach (var store in stores.All)
        {
            Assert.True(await store.TryAdd(NewRoom("Room_10001")));
            Assert.False(await store.TryAdd(NewRoom("Room_10001")));
            Assert.Equal(1, (await Seat(store, "Room_10001", "Ann"))!.Actor);
            Assert.Equal(2, (await Seat(store, "Room_10001", "Bob"))!.Actor);
            await store.Update("Room_10001", r => { RoomRules.ApplyRoomProperties(r, new Dictionary<string, WireValue> { [MatchKeys.RoundKey(0)] = WireValue.OfBytes(new byte[] { 1, 2, 3 }), [MatchKeys.CurrentRoundNo] = WireValue.OfInt(5) }); return 0; });
            await store.Update("Room_10001", r => { r.Player(2)!.Properties[MatchKeys.UserLeauge] = WireValue.OfInt(4); r.Player(1)!.ClockStart = 12.5; return 0; });

            var room = (await store.Get("Room_10001"))!;
            Assert.Equal(new[] { "Ann", "Bob" }, room.Players.Select(p => p.NickName));
            Assert.Equal(new byte[] { 1, 2, 3 }, room.Properties[MatchKeys.RoundKey(0)].Bytes);
            Assert.Equal(5, room.Properties[MatchKeys.CurrentRoundNo].Int);
            Assert.Equal(0, room.Properties[MatchKeys.C0].Int);
            Assert.Equal(new byte[] { 137, 80, 78, 71 }, room.Player(1)!.Properties[MatchKeys.PlayerDP].Bytes);
            Assert.Equal(4, room.Player(2)!.Properties[MatchKeys.UserLeauge].Int);
            Assert.Equal("Bob", room.Player(2)!.Properties[MatchKeys.UserName].Text);
            Assert.Equal(12.5, room.Player(1)!.ClockStart);
            Assert.Equal(1, room.MasterActor);

            // the seat view has the seats and the small properties, not the round data
            var seats = (await store.GetSeats("Room_10001"))!;
            Assert.Equal(5, seats.Properties[MatchKeys.CurrentRoundNo].Int);
            Assert.Equal(new[] { 1, 2 }, seats.Players.Select(p => p.Actor));

            // leaving hands the master over; the last to leave drops the room, and a new room of the name starts clean
            await store.Update("Room_10001", r => RoomRules.Leave(r, 1));
            Assert.Equal(2, (await store.GetSeats("Room_10001"))!.MasterActor);
            var (gone, _) = await store.Update("Room_10001", r => RoomRules.Leave(r, 2));
            Assert.Null(gone);
            Assert.Null(await store.Get("Room_10001"));
            Assert.True(await store.TryAdd(NewRoom("Room_10001")));
            await store.Update("Room_10001", r => RoomRules.Seat(r, new JoiningPlayer("c", "Cid")));
            Assert.Empty((await store.Get("Room_10001"))!.Player(1)!.Properties);
        }
    }
}
