/*
 * Runs the real match server inside the test process and drives it with raw SignalR clients,
 * checking both the replies to hub calls and the events pushed to the other player. Each theory
 * runs once with rooms in memory and once with rooms in Redis; Start builds the wanted variant and
 * gives null when Redis is missing, and the test then returns without asserting anything. Hub
 * methods that return a string give null for accepted and text for refused. Pushed messages arrive
 * on their own time, so a test waits with HubPeer.Until before it reads a peer's queues.
 */
using Microsoft.AspNetCore.SignalR.Client;
using Tolvane.MatchCore;

namespace Tolvane.Tests.Matches;

/// <summary>The real server in-process with two real SignalR clients; rooms in memory, and in a throw-away Redis.</summary>
public class MatchServerTests
{
    /// <summary>
    /// Blocks for the Ping reply, which is the server's clock in seconds, so adding 3600 means an
    /// hour ahead and an Offset of 10 seconds raises it by 10.
    /// </summary>
    private static double ServerNow(HubPeer p) => p.Hub.InvokeAsync<double>("Ping").Result;

    /// <summary>The server, and the Redis it keeps its rooms in when asked (null when redis-server is missing outside CI).</summary>
    private static async Task<(MatchTestServer Server, IDisposable? Redis)?> Start(bool redis)
    {
        if (!redis) return (await MatchTestServer.Start(), null);
        if (ScaledMatchServers.Missing() is { } why) { Console.WriteLine("skipped: " + why); return null; }
        // The store comes first because its Redis address goes into the server's command line.
        var store = new ScaledMatchServers(0);
        return (await MatchTestServer.Start("--redis", store.Redis), store);
    }

    [Theory, InlineData(false), InlineData(true)]
    public async Task Two_players_meet_talk_drop_and_rejoin_with_the_kept_log_replayed(bool redis)
    {
        if (await Start(redis) is not { } started) return;
        // A null store is fine here, since using skips null. Locals are disposed in reverse order,
        // so the peers go first, then the server, and Redis last, while nothing needs it any more.
        using var store = started.Redis;
        await using var server = started.Server;
        await using var a = await HubPeer.Connect(server.Url);
        await using var b = await HubPeer.Connect(server.Url);

        // the first player finds nothing four times, then creates the room
        for (int i = 0; i < 4; i++) Assert.Equal(JoinResult.NoMatch, (await a.JoinRandom("Ann")).Error);
        var created = await a.Create("Room_12345", "Ann");
        Assert.True(created.Ok);
        Assert.Equal(created.Actor, created.Room!.MasterActor);
        var listed = await b.Hub.InvokeAsync<List<RoomListing>>("JoinLobby", MatchKeys.Lobby);
        Assert.Equal("Room_12345", Assert.Single(listed).Name);

        var joined = await b.JoinRandom("Bob");
        Assert.True(joined.Ok);
        Assert.Equal("Room_12345", joined.Room!.Name);
        Assert.Equal(new[] { "Ann", "Bob" }, joined.Room.Players.Select(p => p.NickName));
        // HubPeer.Player builds the user id from the name, so "Ann" arrives as "id-Ann".
        Assert.Equal("id-Ann", joined.Room.Players[0].UserId);
        Assert.Equal(created.Actor, joined.Room.MasterActor);
        await HubPeer.Until(() => a.Events.Contains($"entered {joined.Actor} Bob"), "the master to hear the joiner");

        // a third player finds the room full
        await using (var c = await HubPeer.Connect(server.Url)) Assert.Equal(JoinResult.NoMatch, (await c.JoinRandom("Cid")).Error);

        // room and player properties reach both
        Assert.Null(await a.SetRoom(new() { [MatchKeys.CurrentRoundNo] = WireValue.OfInt(5), [MatchKeys.RoundKey(0)] = WireValue.OfBytes(new byte[] { 1, 2 }) }));
        // HubPeer lists the keys in ordinal order, where capitals sort before small letters; the
        // round key therefore precedes currentRoundNo although it was set second.
        await HubPeer.Until(() => b.Events.Contains("room MultiPlayerCsvFileParameter0,currentRoundNo"), "room properties");
        Assert.Null(await b.Hub.InvokeAsync<string?>("SetPlayerProperties", new Dictionary<string, WireValue> { [MatchKeys.UserLeauge] = WireValue.OfInt(4) }));
        await HubPeer.Until(() => a.Events.Contains($"player {joined.Actor} UserLeauge"), "player properties");

        // a kept and a not-kept call go to the other player only, stamped with the sender
        Assert.Null(await b.Call(MatchCall.PauseGame, WireValue.OfBool(true)));
        Assert.Null(await b.Call(MatchCall.ChatMessage, WireValue.OfText("3")));
        double now = ServerNow(a);
        Assert.Null(await a.Call(MatchCall.GetSpeedModeTimer, WireValue.OfDouble(now)));
        // Bob's two calls reach Ann and Ann's one reaches Bob. If calls were echoed to their
        // sender, both queues would end at three.
        await HubPeer.Until(() => a.Calls.Count == 2 && b.Calls.Count == 1, "the calls");
        Assert.Equal(new[] { (joined.Actor, "PauseGame"), (joined.Actor, "ChatMessage") }, a.Calls.Select(c => (c.Sender, c.Name)));
        Assert.Equal(now, b.Calls.Single().Arg.Number, 3);

        // the joiner drops: it stays inactive; its rejoin replays the kept calls (not the chat), in order
        string token = joined.RejoinToken!;
        // Stopping the connection without LeaveRoom leaves the seat inactive; leaving through
        // LeaveRoom, as Ann does at the end, reports "gone" instead.
        await b.Hub.StopAsync();
        await HubPeer.Until(() => a.Events.Contains($"left {joined.Actor} inactive"), "the drop");
        // Sent while Bob is away, so he can learn of it only from the replay.
        Assert.Null(await a.Call(MatchCall.RematchMessage, WireValue.OfText("txtPlayAgain")));
        await using var b2 = await HubPeer.Connect(server.Url);
        var back = await b2.Hub.InvokeAsync<JoinResult>("Rejoin", "Room_12345", token);
        Assert.True(back.Ok);
        Assert.Equal(joined.Actor, back.Actor);
        Assert.Equal(new[] { "PauseGame", "GetSpeedModeTimer", "RematchMessage" }, back.Replay!.Select(c => c.Name));
        // The replay also holds the rejoiner's own PauseGame, under the same actor number as
        // before the drop.
        Assert.Equal(new[] { joined.Actor, created.Actor, created.Actor }, back.Replay!.Select(c => c.Sender));

        // the master removes the joiner's kept calls, then leaves: the joiner becomes master
        Assert.NotNull(await b2.Hub.InvokeAsync<string?>("RemoveKeptCalls", created.Actor));
        Assert.Null(await a.Hub.InvokeAsync<string?>("RemoveKeptCalls", joined.Actor));
        Assert.True(await a.Hub.InvokeAsync<bool>("LeaveRoom"));
        await HubPeer.Until(() => b2.Events.Contains($"master {joined.Actor}"), "the hand-over");
        // Asserted without a wait, so the server has to push the "left" event before the "master"
        // event.
        Assert.Contains($"left {created.Actor} gone", b2.Events);
    }

    [Theory, InlineData(false), InlineData(true)]
    public async Task A_hostile_client_is_refused_and_cut_off_while_the_other_plays_on(bool redis)
    {
        if (await Start(redis) is not { } started) return;
        using var store = started.Redis;
        await using var server = started.Server;
        await using var good = await HubPeer.Connect(server.Url);
        await using var bad = await HubPeer.Connect(server.Url);
        var created = await good.Create("Room_55555", "Ann");
        Assert.True((await bad.JoinRandom("Eve")).Ok);
        Assert.Null(await good.SetRoom(new() { [MatchKeys.CurrentRoundNo] = WireValue.OfInt(5) }));

        // wrong types, unknown calls and keys, forged values, a huge picture
        Assert.NotNull(await bad.Call(MatchCall.ZRNInfo, WireValue.OfInt(3)));
        Assert.NotNull(await bad.Call("Teleport", WireValue.OfInt(1)));
        Assert.NotNull(await bad.SetRoom(new() { ["Admin"] = WireValue.OfBool(true) }));
        Assert.NotNull(await bad.SetRoom(new() { [MatchKeys.StartTime] = WireValue.OfDouble(ServerNow(bad) + 3600) }));
        Assert.NotNull(await bad.Hub.InvokeAsync<string?>("SetPlayerProperties", new Dictionary<string, WireValue> { [MatchKeys.PlayerDP] = WireValue.OfBytes(new byte[65 * 1024]) }));
        // a forged solve time: the round clock started 10 s ago by the server's measure, the report says 0 s
        Assert.Null(await bad.Call(MatchCall.GetSpeedModeTimer, WireValue.OfDouble(ServerNow(bad))));
        server.Time.Offset = TimeSpan.FromSeconds(10);
        Assert.NotNull(await bad.Call(MatchCall.ZRNInfo, WireValue.OfText("0;5;True;1;0")));
        Assert.Null(await bad.Call(MatchCall.ZRNInfo, WireValue.OfText("0;5;True;1;10")));

        // Only the timer and the second report were accepted. Were refused calls passed on as
        // well, three more would arrive.
        await HubPeer.Until(() => good.Calls.Count == 2, "the honest calls");
        // The clock now reads 10 seconds more than when the timer was sent, so taking 10 off gives
        // the sent value, compared in whole seconds.
        Assert.Equal(ServerNow(good) - 10, good.Calls.First().Arg.Number, 0);
        var report = ZrnInfo.TryParse(good.Calls.Last().Arg.Text, out var r) ? r : default;
        Assert.Equal(1, report.Wins);
        Assert.True(Math.Abs(report.ServerTime - ServerNow(good)) < 3);

        // a flood ends in a cut-off; the honest player keeps the room and the clock
        var closed = new TaskCompletionSource();
        // The handler is attached before the flood, or a quick cut-off could pass unseen.
        bad.Hub.Closed += _ => { closed.TrySetResult(); return Task.CompletedTask; };
        // The calls are not awaited, so they pile up at the server instead of going one by one;
        // the loop ends early once the connection is no longer open.
        try { for (int i = 0; i < 500 && bad.Hub.State == HubConnectionState.Connected; i++) _ = bad.Call(MatchCall.PauseGame, WireValue.OfBool(true)); }
        catch (Exception) { }
        await closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await HubPeer.Until(() => good.Events.Any(e => e.EndsWith("inactive")), "the cut-off player to drop");
        Assert.True(ServerNow(good) > 0);
        Assert.Null(await good.Call(MatchCall.ChatMessage, WireValue.OfText("1")));
    }

    [Theory, InlineData(false), InlineData(true)]
    public async Task An_inactive_seat_is_given_up_after_its_time_to_live_and_an_empty_room_is_dropped(bool redis)
    {
        if (await Start(redis) is not { } started) return;
        using var store = started.Redis;
        await using var server = started.Server;
        await using var a = await HubPeer.Connect(server.Url);
        await using var b = await HubPeer.Connect(server.Url);
        Assert.True((await a.Create("Room_70707", "Ann")).Ok);
        var joined = await b.JoinRandom("Bob");
        await b.Hub.StopAsync();
        await HubPeer.Until(() => a.Events.Contains($"left {joined.Actor} inactive"), "the drop");

        // HubPeer.Options keeps an inactive seat for 60000 ms, so 61 seconds is just past it. Only
        // the clock jumps; the server still needs real time to notice, hence the wait.
        server.Time.Offset = TimeSpan.FromSeconds(61);
        await HubPeer.Until(() => a.Events.Contains($"left {joined.Actor} gone"), "the seat to be given up");
        await using var b2 = await HubPeer.Connect(server.Url);
        Assert.False((await b2.Hub.InvokeAsync<JoinResult>("Rejoin", "Room_70707", joined.RejoinToken)).Ok);

        Assert.True(await a.Hub.InvokeAsync<bool>("LeaveRoom"));
        // Ann was the last one in the room, so its listing must be gone from the lobby too.
        Assert.Empty(await b2.Hub.InvokeAsync<List<RoomListing>>("JoinLobby", MatchKeys.Lobby));
    }
}
