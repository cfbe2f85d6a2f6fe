/*
 * Holds the in-memory and the Redis room store to the same behaviour: seats, properties, lobby
 * offers, expiry and the members of a room. Stores.Start lists the memory store first and a Redis
 * store second when Redis can be had; tests loop over the list, or print why and return when they
 * need Redis and it is missing. Rooms are made with TryAdd and changed through Update, whose
 * callback mostly applies a RoomRules step. Stores.Redis opens a further store on its own
 * connection, which plays the part of a second server process.
 */
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;
using Tolvane.MatchCore;
using Tolvane.MatchServer;

namespace Tolvane.Tests.Matches;

/// <summary>Both room stores through the same cases; the Redis one against a throw-away redis-server.</summary>
public class RoomStoreTests
{
    /// <summary>
    /// NewRoom's default properties meet this filter; a room made with C0 = 7 does not, which the
    /// lobby tests use to tell rooms apart.
    /// </summary>
    private static readonly LobbyFilter Filter = LobbyFilter.Parse(MatchKeys.JoinFilter)!;

    private sealed class Stores : IAsyncDisposable
    {
        private ScaledMatchServers? redis;
        /// <summary>
        /// Every connection opened for a Redis store is kept here so that DisposeAsync can close
        /// it.
        /// </summary>
        private readonly List<ConnectionMultiplexer> links = new();
        /// <summary>
        /// The memory store is at index 0, so a Redis store, if there is one, is All[1]; the tests
        /// that need Redis count on this order.
        /// </summary>
        public List<IRoomStore> All { get; } = new() { new MemoryRoomStore() };

        /// <summary>
        /// Missing() gives null when Redis can be run and otherwise the reason it can't. Without
        /// Redis the list holds the memory store alone, and the looping tests still run on that.
        /// </summary>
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
            // Works only after Start has found Redis, since the server field is null otherwise.
            // The new store is not added to All; the caller keeps it, while the connection is
            // closed with the rest.
            var link = await ConnectionMultiplexer.ConnectAsync(redis!.Redis);
            links.Add(link);
            return new RedisRoomStore(link, NullLogger<RedisRoomStore>.Instance);
        }

        public string RedisAddress => redis!.Redis;

        public async ValueTask DisposeAsync()
        {
            // Connections close before the server they talk to is stopped.
            foreach (var l in links) await l.DisposeAsync();
            redis?.Dispose();
        }
    }

    /// <summary>
    /// Both lobby properties are named in LobbyProperties as well as given values, so a join can
    /// filter on them. The time to live of 60000 ms is the 60 s that the sweep test adds to its
    /// drop times.
    /// </summary>
    private static RoomState NewRoom(string name, int c0 = 0) => RoomRules.Create(new RoomOptions
    {
        Name = name, PlayerTtlMs = 60000, LobbyProperties = new() { MatchKeys.C0, MatchKeys.C1 },
        Properties = new() { [MatchKeys.C0] = WireValue.OfInt(c0), [MatchKeys.C1] = WireValue.OfByte(2) },
    });

    /// <summary>
    /// The id is made from the name, so one name stands for one player. The properties include both
    /// text and bytes, so each kind has to survive storage.
    /// </summary>
    private static JoiningPlayer Joiner(string name) => new("id-" + name, name, new() { [MatchKeys.UserName] = WireValue.OfText(name), [MatchKeys.PlayerDP] = WireValue.OfBytes(new byte[] { 137, 80, 78, 71 }) });

    /// <summary>
    /// Gives null when no seat was handed out, as when the room is full or gone. The Result read
    /// here is part of the pair that Update returns, after the await, not a blocking read of a
    /// task.
    /// </summary>
    private static async Task<PlayerState?> Seat(IRoomStore store, string room, string who) => (await store.Update(room, r => RoomRules.Seat(r, Joiner(who)))).Result;

    [Fact]
    public async Task A_room_keeps_its_seats_and_properties_field_by_field()
    {
        await using var stores = await Stores.Start();
        foreach (var store in stores.All)
        {
            Assert.True(await store.TryAdd(NewRoom("Room_10001")));
            // A name already taken is refused, and the seats that follow go into the first room.
            Assert.False(await store.TryAdd(NewRoom("Room_10001")));
            Assert.Equal(1, (await Seat(store, "Room_10001", "Ann"))!.Actor);
            Assert.Equal(2, (await Seat(store, "Room_10001", "Bob"))!.Actor);
            // Update wants a result from its callback; the 0 only fills that place and is not
            // looked at.
            await store.Update("Room_10001", r => { RoomRules.ApplyRoomProperties(r, new Dictionary<string, WireValue> { [MatchKeys.RoundKey(0)] = WireValue.OfBytes(new byte[] { 1, 2, 3 }), [MatchKeys.CurrentRoundNo] = WireValue.OfInt(5) }); return 0; });
            // One update touches both seats, so a store that writes back only one changed seat
            // would fail below.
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
            // Ann held actor 1 and was master; with her gone the role passes to actor 2.
            Assert.Equal(2, (await store.GetSeats("Room_10001"))!.MasterActor);
            // The first part of the pair is the room after the change, null here because the last
            // seat was given up.
            var (gone, _) = await store.Update("Room_10001", r => RoomRules.Leave(r, 2));
            Assert.Null(gone);
            Assert.Null(await store.Get("Room_10001"));
            Assert.True(await store.TryAdd(NewRoom("Room_10001")));
            // Cid joins with no properties and gets actor 1 again, so anything left over from
            // Ann's seat would show up in the next check.
            await store.Update("Room_10001", r => RoomRules.Seat(r, new JoiningPlayer("c", "Cid")));
            Assert.Empty((await store.Get("Room_10001"))!.Player(1)!.Properties);
        }
    }

    [Fact]
    public async Task A_join_takes_the_fullest_open_room_that_meets_its_filter_and_a_room_with_a_seat_is_offered_again()
    {
        await using var stores = await Stores.Start();
        foreach (var store in stores.All)
        {
            Assert.Null(await store.TakeOpen(MatchKeys.Lobby, Filter, 2));
            // an empty room is not offered before its creator sits; a closed, a hidden, a full and an other-mode room never
            foreach (var (name, c0) in new[] { ("Room_20001", 0), ("Room_20002", 0), ("Room_20003", 0), ("Room_20004", 0), ("Room_20005", 7) })
                Assert.True(await store.TryAdd(NewRoom(name, c0)));
            // All five rooms exist but nobody sits in them, so there is still nothing to offer.
            Assert.Null(await store.TakeOpen(MatchKeys.Lobby, Filter, 2));
            foreach (var name in new[] { "Room_20001", "Room_20002", "Room_20003", "Room_20004", "Room_20005" }) await Seat(store, name, "A" + name);
            await store.Update("Room_20001", r => r.IsOpen = false);
            await store.Update("Room_20002", r => r.IsVisible = false);
            // The second player fills Room_20003. With 20001 closed, 20002 hidden and 20005 on C0
            // = 7, only 20004 is left for Filter.
            await Seat(store, "Room_20003", "B");
            Assert.Equal("Room_20004", await store.TakeOpen(MatchKeys.Lobby, Filter, 2));
            // taken out while the joiner sits; offered again when the seat was not taken
            Assert.Null(await store.TakeOpen(MatchKeys.Lobby, Filter, 2));
            // The callback changes nothing, but an Update on a room with a free seat puts it back
            // on offer. A joiner who takes a room and then fails to sit relies on this.
            await store.Update("Room_20004", r => 0);
            Assert.Equal("Room_20004", await store.TakeOpen(MatchKeys.Lobby, Filter, 2));
            Assert.Null(await store.TakeOpen(MatchKeys.Lobby, Filter, 3));
            // With 0 as the last argument the two-seat room is still found, so 0 does not rule it
            // out.
            Assert.Equal("Room_20005", await store.TakeOpen(MatchKeys.Lobby, LobbyFilter.Parse("C0=7")!, 0));
            Assert.Null(await store.TakeOpen("OtherLobby", LobbyFilter.Parse("")!, 0));

            // a player who leaves a full room opens its seat; a lobby property that changes moves the room
            await store.Update("Room_20003", r => RoomRules.Leave(r, 2));
            Assert.Equal("Room_20003", await store.TakeOpen(MatchKeys.Lobby, Filter, 2));
            // The room was taken just above; this update offers it again, now under C0 = 7, so the
            // old filter must miss it and the new one find it.
            await store.Update("Room_20003", r => { RoomRules.ApplyRoomProperties(r, new Dictionary<string, WireValue> { [MatchKeys.C0] = WireValue.OfInt(7) }); return 0; });
            Assert.Null(await store.TakeOpen(MatchKeys.Lobby, Filter, 2));
            Assert.Equal("Room_20003", await store.TakeOpen(MatchKeys.Lobby, LobbyFilter.Parse("C0=7")!, 2));
            // a room dropped while offered is never handed out
            await store.Update("Room_20003", r => 0);
            // The update before put the room on offer, and now its last player leaves. Room_20005
            // was taken earlier and not given back, so the null that follows speaks for this room.
            await store.Update("Room_20003", r => RoomRules.Leave(r, 1));
            Assert.Null(await store.TakeOpen(MatchKeys.Lobby, LobbyFilter.Parse("C0=7")!, 2));
        }
    }

    [Fact]
    public async Task Joiners_racing_on_two_processes_fill_every_seat_once()
    {
        if (ScaledMatchServers.Missing() is { } why) { Console.WriteLine("skipped: " + why); return; }
        await using var stores = await Stores.Start();
        // Both stores reach the same Redis over separate connections, so nothing held in one
        // object can settle the race.
        var two = new IRoomStore[] { stores.All[1], await stores.Redis() };
        // Each room has its creator and one free seat: 30 seats for 50 joiners, so 20 must come
        // away with nothing.
        const int rooms = 30, joiners = 50;
        for (int i = 0; i < rooms; i++)
        {
            Assert.True(await two[0].TryAdd(NewRoom("Room_" + (30000 + i))));
            await Seat(two[1], "Room_" + (30000 + i), "C" + i);
        }
        var seated = await Task.WhenAll(Enumerable.Range(0, joiners).Select(i => Task.Run(async () =>
        {
            var store = two[i % 2];
            // Taking a room and sitting in it are two steps. A joiner who gets a room but no seat
            // tries the next one, and stops when none is offered.
            while (await store.TakeOpen(MatchKeys.Lobby, Filter, 2) is { } room)
                if (await Seat(store, room, "J" + i) != null) return room;
            return null;
        })));
        Assert.Equal(rooms, seated.Count(r => r != null));
        // The count above shows that 30 joiners got a seat; this shows they are in 30 different
        // rooms, so no free seat was given twice.
        Assert.Equal(rooms, seated.Where(r => r != null).Distinct().Count());
        for (int i = 0; i < rooms; i++)
        {
            var room = (await two[i % 2].Get("Room_" + (30000 + i)))!;
            // Actors are exactly 1 and 2, so no third player slipped in and failed tries used up
            // no number.
            Assert.Equal(new[] { 1, 2 }, room.Players.Select(p => p.Actor));
        }
        Assert.Null(await two[0].TakeOpen(MatchKeys.Lobby, Filter, 2));
    }

    [Fact]
    public async Task Both_players_writing_at_once_on_two_processes_lose_nothing()
    {
        if (ScaledMatchServers.Missing() is { } why) { Console.WriteLine("skipped: " + why); return; }
        await using var stores = await Stores.Start();
        var two = new IRoomStore[] { stores.All[1], await stores.Redis() };
        Assert.True(await two[0].TryAdd(NewRoom("Room_40000")));
        await Seat(two[0], "Room_40000", "Ann");
        await Seat(two[1], "Room_40000", "Bob");
        // each player's own seat (its clock start and solved rounds) and properties, and the master's room properties
        await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(() => two[i % 2].Update("Room_40000", r =>
        {
            var p = r.Player(1 + i % 2)!;
            p.SolvedRounds.Add(i);
            p.Properties[MatchKeys.UserRank] = WireValue.OfInt(i);
            // Even i from 0 to 38 divided by 4 gives 0 to 9, so ten round keys are written, each
            // twice; i = 4 and i = 6 both go to round 1.
            if (i % 2 == 0) r.Properties[MatchKeys.RoundKey(i / 4)] = WireValue.OfBytes(new[] { (byte)i });
            return 0;
        }))));
        var room = (await two[1].Get("Room_40000"))!;
        // Ann must have 0, 2, up to 38 and Bob 1, 3, up to 39. They are sorted first because the
        // updates may land in any order.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => 2 * i), room.Player(1)!.SolvedRounds.Order());
        Assert.Equal(Enumerable.Range(0, 20).Select(i => 2 * i + 1), room.Player(2)!.SolvedRounds.Order());
        Assert.Equal(10, room.Properties.Keys.Count(k => k.StartsWith(MatchKeys.RoundPrefix)));
        // The name was set at seating and not written since, so it shows that the rank updates did
        // not replace the whole property set.
        Assert.Equal("Ann", room.Player(1)!.Properties[MatchKeys.UserName].Text);
    }

    [Fact]
    public async Task Only_rooms_with_a_seat_past_its_time_to_live_are_swept()
    {
        await using var stores = await Stores.Start();
        foreach (var store in stores.All)
        {
            foreach (var name in new[] { "Room_50001", "Room_50002" })
            {
                Assert.True(await store.TryAdd(NewRoom(name)));
                await Seat(store, name, "Ann");
                await Seat(store, name, "Bob");
            }
            // Times are plain seconds handed in by the test. With the 60 s time to live this seat
            // runs out at 1060 and the one below at 1090.
            await store.Update("Room_50001", r => RoomRules.Drop(r, 2, 1000));
            await store.Update("Room_50002", r => RoomRules.Drop(r, 2, 1030));
            // One second early gives nothing, while 1060 itself already counts as run out.
            Assert.Empty(await store.Expiring(1059));
            Assert.Equal(new[] { "Room_50001" }, await store.Expiring(1060));
            Assert.Equal(new[] { "Room_50001", "Room_50002" }, (await store.Expiring(1090)).Order());
            // a seat taken back is no longer swept; one given up leaves the room swept no more
            var token = (await store.GetSeats("Room_50002"))!.Player(2)!.RejoinToken;
            // Bob comes back at 1040, before his 1090, with the token his seat was given.
            await store.Update("Room_50002", r => RoomRules.Rejoin(r, token, 1040));
            // Sweeping at 1060 removes only Bob's lapsed seat; Ann is still connected, so the room
            // lives on with actor 1.
            await store.Update("Room_50001", r => RoomRules.Expire(r, 1060));
            // 2000 is far past both limits, so an expiry entry left behind in either room would
            // show here.
            Assert.Empty(await store.Expiring(2000));
            Assert.Equal(new[] { 1 }, (await store.GetSeats("Room_50001"))!.Players.Select(p => p.Actor));
        }
    }

    [Fact]
    public async Task A_corrupt_room_record_in_Redis_reads_as_gone_and_spares_the_others()
    {
        if (ScaledMatchServers.Missing() is { } why) { Console.WriteLine("skipped: " + why); return; }
        await using var stores = await Stores.Start();
        var store = stores.All[1];
        foreach (var name in new[] { "Room_60001", "Room_60002" })
        {
            Assert.True(await store.TryAdd(NewRoom(name)));
            await Seat(store, name, "Ann");
        }
        // Writes over one field of the stored room on a separate connection, since the store
        // itself would only write readable records. The key and field follow the store's layout,
        // so a change to that layout must be made here too.
        using (var link = await ConnectionMultiplexer.ConnectAsync(stores.RedisAddress))
            await link.GetDatabase().HashSetAsync("tolvane:room:Room_60001", "s:1", "{not json");
        Assert.Null(await store.Get("Room_60001"));
        Assert.Null(await store.GetSeats("Room_60001"));
        // Update must find no room either, so Bob gets no seat in a record that can't be read.
        Assert.Null((await store.Update("Room_60001", r => RoomRules.Seat(r, Joiner("Bob")))).Result);
        // The listing passes over the broken room instead of throwing, so the good one is still
        // returned.
        Assert.Equal("Room_60002", Assert.Single(await store.All()).Name);
        Assert.NotNull(await Seat(store, "Room_60002", "Bob"));
    }

    /// <summary>Opens a room whose creator's connection is on server process <paramref name="server"/>.</summary>
    private static async Task OpenOn(IRoomStore store, string name, string server)
    {
        Assert.True(await store.TryAdd(NewRoom(name)));
        await store.Update(name, r =>
        {
            // Seat, connection and process are set in one Update. The seat is what puts the room
            // on offer, so the offer already knows which process it belongs to.
            var p = RoomRules.Seat(r, Joiner("C" + name))!;
            (p.ConnectionId, p.Server) = ("c-" + name, server);
            return p;
        });
    }

    [Fact]
    public async Task A_join_prefers_a_room_waiting_on_its_own_process_and_else_takes_any_at_once()
    {
        if (ScaledMatchServers.Missing() is { } why) { Console.WriteLine("skipped: " + why); return; }
        await using var stores = await Stores.Start();
        var two = new IRoomStore[] { stores.All[1], await stores.Redis() };
        await OpenOn(two[0], "Room_80001", "p1");
        await OpenOn(two[1], "Room_80002", "p2");
        await OpenOn(two[0], "Room_80003", "p2");
        // Opened through one store and taken through the other: the process name passed in decides
        // the preference, not the connection used.
        Assert.Equal("Room_80001", await two[1].TakeOpen(MatchKeys.Lobby, Filter, 2, "p1"));
        // Either p2 room may come first, so the names are sorted before comparing.
        Assert.Equal(new[] { "Room_80002", "Room_80003" }, new[] { await two[0].TakeOpen(MatchKeys.Lobby, Filter, 2, "p2"), await two[1].TakeOpen(MatchKeys.Lobby, Filter, 2, "p2") }.Order());
        Assert.Null(await two[0].TakeOpen(MatchKeys.Lobby, Filter, 2, "p2"));

        // nothing waits on p1: its join takes p2's room; that room is not handed out again from p2's offers
        await OpenOn(two[0], "Room_80004", "p2");
        Assert.Equal("Room_80004", await two[0].TakeOpen(MatchKeys.Lobby, Filter, 2, "p1"));
        // The room had been on offer both to p2 and to everyone; taking it one way must clear it
        // from the other.
        Assert.Null(await two[1].TakeOpen(MatchKeys.Lobby, Filter, 2, "p2"));
        // a seat not taken offers the room again, on its process too; a room dropped is gone from both offers
        await two[1].Update("Room_80004", r => 0);
        Assert.Equal("Room_80004", await two[1].TakeOpen(MatchKeys.Lobby, Filter, 2, "p2"));
        await two[1].Update("Room_80004", r => 0);
        // The creator leaves while the room is on offer, which drops it; both the p2 join and the
        // join with no process must then come back empty.
        await two[1].Update("Room_80004", r => RoomRules.Leave(r, 1));
        Assert.Null(await two[0].TakeOpen(MatchKeys.Lobby, Filter, 2, "p2"));
        Assert.Null(await two[0].TakeOpen(MatchKeys.Lobby, Filter, 2));
    }

    [Fact]
    public async Task The_members_a_process_knows_follow_seats_changed_on_another_and_a_kept_call_sees_them_as_they_stand()
    {
        await using var stores = await Stores.Start();
        // The memory store lives in one process, so it is paired with itself; the Redis pair has
        // two stores that learn of each other's changes only through Redis.
        var pairs = new List<(IRoomStore Here, IRoomStore There)> { (stores.All[0], stores.All[0]) };
        if (stores.All.Count > 1) pairs.Add((stores.All[1], await stores.Redis()));
        foreach (var (here, there) in pairs)
        {
            await OpenOn(here, "Room_81001", "p1");
            await there.Update("Room_81001", r => { var p = RoomRules.Seat(r, Joiner("Bob"))!; (p.ConnectionId, p.Server) = ("b1", "p2"); return 0; });
            Assert.Equal(new[] { new Member(1, "c-Room_81001"), new Member(2, "b1") }, await here.Members("Room_81001"));

            // Bob takes his seat back on a new connection through the other process
            var token = (await there.GetSeats("Room_81001"))!.Player(2)!.RejoinToken;
            await there.Update("Room_81001", r => { var p = RoomRules.Rejoin(r, token, 0)!; p.ConnectionId = "b2"; return 0; });
            // AppendKept gives back the members to send the call to. It is checked at once, with
            // no waiting, so it must already hold Bob's new connection even if the notice has not
            // arrived.
            var kept = await here.AppendKept("Room_81001", new KeptCall(1, MatchCall.PauseGame, WireValue.OfBool(true)));
            Assert.Equal(new[] { new Member(1, "c-Room_81001"), new Member(2, "b2") }, kept);
            // Members follows changes made elsewhere by notice, so it may lag for a moment and is
            // polled. The condition is not async, which is why it blocks on Result.
            await HubPeer.Until(() => here.Members("Room_81001").Result.Contains(new Member(2, "b2")), "the notice of the new connection");

            // a dropped seat gets nothing; a room gone has no members
            await there.Update("Room_81001", r => RoomRules.Drop(r, 2, 0));
            await HubPeer.Until(() => here.Members("Room_81001").Result.Count == 1, "the notice of the drop");
            await there.Update("Room_81001", r => RoomRules.Leave(r, 1));
            await there.Update("Room_81001", r => RoomRules.Leave(r, 2));
            // The two calls mark a missing room differently: Members gives an empty list and
            // AppendKept gives null.
            Assert.Empty(await here.Members("Room_81001"));
            Assert.Null(await here.AppendKept("Room_81001", new KeptCall(1, MatchCall.PauseGame, WireValue.OfBool(true))));
        }
    }
}
