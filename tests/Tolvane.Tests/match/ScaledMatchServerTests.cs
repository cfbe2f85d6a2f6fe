/*
 * Drives pairs of match server processes through SignalR clients and checks that a room lives in
 * their shared Redis, not in one process. Each test starts two servers, seats Ann through the
 * first and Bob through the second, then stops, replaces or kills Bob's connection and has him
 * rejoin with the token from his first join. Peers record what reaches them in Events and Calls;
 * delivery between processes takes time, so the tests poll those through HubPeer.Until before they
 * assert. Without redis-server a test returns early.
 */
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;
using Tolvane.MatchCore;
using Tolvane.MatchServer;

namespace Tolvane.Tests.Matches;

/// <summary>Two server processes sharing one Redis: players on either meet, talk and rejoin.</summary>
public class ScaledMatchServerTests
{
    [Fact]
    public async Task Players_on_two_processes_meet_talk_and_rejoin_across_them()
    {
        if (ScaledMatchServers.Missing() is { } why) { Console.WriteLine("skipped: " + why); return; }
        using var servers = new ScaledMatchServers(2);
        await using var a = await HubPeer.Connect(servers.Urls[0]);
        await using var b = await HubPeer.Connect(servers.Urls[1]);

        Assert.Equal(JoinResult.NoMatch, (await a.JoinRandom("Ann")).Error);
        Assert.True((await a.Create("Room_77777", "Ann")).Ok);
        var joined = await b.JoinRandom("Bob");
        Assert.True(joined.Ok, joined.Error);
        Assert.Equal("Room_77777", joined.Room!.Name);
        await HubPeer.Until(() => a.Events.Contains($"entered {joined.Actor} Bob"), "the join on the other process");

        // a second joiner on either process finds the room full: the seats are shared
        await using (var c = await HubPeer.Connect(servers.Urls[0])) Assert.False((await c.JoinRandom("Cid")).Ok);

        Assert.Null(await a.SetRoom(new() { [MatchKeys.CurrentRoundNo] = WireValue.OfInt(5) }));
        await HubPeer.Until(() => b.Events.Contains("room currentRoundNo"), "room properties across processes");
        Assert.Null(await b.Call(MatchCall.PauseGame, WireValue.OfBool(true)));
        Assert.Null(await a.Call(MatchCall.RematchMessage, WireValue.OfText("txtPlayAgain")));
        // One call each out of two sent: Bob's PauseGame reaches Ann and Ann's RematchMessage
        // reaches Bob, so a sender does not get its own call back.
        await HubPeer.Until(() => a.Calls.Count == 1 && b.Calls.Count == 1, "calls across processes");

        // the joiner drops on one process and rejoins on the other, with the kept calls replayed
        await b.Hub.StopAsync();
        await HubPeer.Until(() => a.Events.Contains($"left {joined.Actor} inactive"), "the drop");
        // The process at Urls[0] has not held Bob's connection before, so his token and the kept
        // calls have to come from what the processes share.
        await using var b2 = await HubPeer.Connect(servers.Urls[0]);
        var back = await b2.Hub.InvokeAsync<JoinResult>("Rejoin", "Room_77777", joined.RejoinToken);
        Assert.True(back.Ok, back.Error);
        // The replay holds both sides' calls in sending order, Bob's own PauseGame included; the
        // room property set earlier is not among them.
        Assert.Equal(new[] { "PauseGame", "RematchMessage" }, back.Replay!.Select(c => c.Name));
        Assert.Null(await a.Call(MatchCall.ChatMessage, WireValue.OfText("2")));
        await HubPeer.Until(() => b2.Calls.Any(c => c.Name == "ChatMessage"), "a call after the rejoin");
    }

    [Fact]
    public async Task A_seat_taken_back_on_another_process_gets_the_partners_calls_and_the_old_connection_none()
    {
        if (ScaledMatchServers.Missing() is { } why) { Console.WriteLine("skipped: " + why); return; }
        using var servers = new ScaledMatchServers(2, extra: "--leaseSeconds 2");
        await using var a = await HubPeer.Connect(servers.Urls[0]);
        var b1 = await HubPeer.Connect(servers.Urls[1]);
        Assert.True((await a.Create("Room_71111", "Ann")).Ok);
        var joined = await b1.JoinRandom("Bob");
        Assert.True(joined.Ok, joined.Error);
        // process 1 learns where Bob is
        Assert.Null(await a.Call(MatchCall.ChatMessage, WireValue.OfText("1")));
        await HubPeer.Until(() => b1.Calls.Count == 1, "the first call");

        // Bob comes back on a new connection to process 1 while the old one, on process 2, still stands
        await using var b2 = await HubPeer.Connect(servers.Urls[0]);
        var back = await b2.Hub.InvokeAsync<JoinResult>("Rejoin", "Room_71111", joined.RejoinToken);
        Assert.True(back.Ok, back.Error);
        Assert.Null(await a.Call(MatchCall.ChatMessage, WireValue.OfText("2")));
        Assert.Null(await a.Call(MatchCall.PauseGame, WireValue.OfBool(true)));
        Assert.Null(await a.SetRoom(new() { [MatchKeys.CurrentRoundNo] = WireValue.OfInt(1) }));
        Assert.Null(await b2.Call(MatchCall.ChatMessage, WireValue.OfText("3")));
        // Chat 1 went to b1, so b2 counts two calls, chat 2 and PauseGame, and Ann counts one,
        // chat 3.
        await HubPeer.Until(() => b2.Calls.Count == 2 && b2.Events.Contains("room currentRoundNo") && a.Calls.Count == 1, "the calls after the rejoin");
        Assert.Equal(new[] { "ChatMessage", "PauseGame" }, b2.Calls.Select(c => c.Name));
        // Absence cannot be polled for, so stray deliveries get 300 ms to show up; the single call
        // b1 may hold is chat 1 from before the rejoin.
        await Task.Delay(300);
        Assert.Single(b1.Calls);
        Assert.DoesNotContain("room currentRoundNo", b1.Events);

        // process 2 goes away with the old connection: Bob's seat, held on process 1 now, stays
        servers.KillServer(1);
        await b1.DisposeAsync();
        // 3.5 seconds outlast the 2 second lease, so a seat still tied to the killed process would
        // drop within this wait.
        await Task.Delay(3500);
        Assert.DoesNotContain(a.Events, e => e.StartsWith($"left {joined.Actor}"));
        Assert.Null(await a.Call(MatchCall.ChatMessage, WireValue.OfText("4")));
        await HubPeer.Until(() => b2.Calls.Count == 3, "a call after the other process went away");
    }

    [Fact]
    public async Task The_seats_of_a_killed_process_drop_within_their_time_to_live_and_can_be_taken_back()
    {
        if (ScaledMatchServers.Missing() is { } why) { Console.WriteLine("skipped: " + why); return; }
        using var servers = new ScaledMatchServers(2, extra: "--leaseSeconds 2");
        await using var a = await HubPeer.Connect(servers.Urls[0]);
        var b = await HubPeer.Connect(servers.Urls[1]);
        Assert.True((await a.Create("Room_72222", "Ann")).Ok);
        var joined = await b.JoinRandom("Bob");
        Assert.True(joined.Ok, joined.Error);
        // Sent before the kill, so it can reach the later replay only by way of what Redis kept.
        Assert.Null(await b.Call(MatchCall.PauseGame, WireValue.OfBool(true)));

        // killed, the process never drops its players: the others see its lease run out
        double killedAt = await a.Hub.InvokeAsync<double>("Ping");
        servers.KillServer(1);
        await b.DisposeAsync();
        await HubPeer.Until(() => a.Events.Contains($"left {joined.Actor} inactive"), "the lost process's seat to drop", 10000);
        using (var link = await ConnectionMultiplexer.ConnectAsync(servers.Redis))
        {
            // Reads the seats over a separate Redis link, so the check sees the stored state and
            // not a server's answer.
            var seat = (await new RedisRoomStore(link, NullLogger<RedisRoomStore>.Instance).GetSeats("Room_72222"))!.Player(joined.Actor)!;
            Assert.True(seat.Inactive);
            // With killedAt at 1000 the deadline must lie between 1057 and 1060.5. Sixty seconds
            // counted from a moment more than half a second after the ping would overshoot, so
            // noticing the drop late must not lengthen Bob's time to return.
            Assert.InRange(seat.InactiveUntil, killedAt + 60 - 3, killedAt + 60 + 0.5);
        }

        // Bob comes back through the other process and both play on
        await using var b2 = await HubPeer.Connect(servers.Urls[0]);
        var back = await b2.Hub.InvokeAsync<JoinResult>("Rejoin", "Room_72222", joined.RejoinToken);
        Assert.True(back.Ok, back.Error);
        Assert.Equal(new[] { "PauseGame" }, back.Replay!.Select(c => c.Name));
        await HubPeer.Until(() => a.Events.Contains($"entered {joined.Actor} Bob"), "the rejoin");
        Assert.Null(await a.Call(MatchCall.ChatMessage, WireValue.OfText("1")));
        Assert.Null(await b2.Call(MatchCall.ChatMessage, WireValue.OfText("2")));
        // Ann's two are PauseGame from before the kill and chat 2; b2 has only chat 1, as the
        // replayed PauseGame came in the rejoin's result and is not counted in Calls.
        await HubPeer.Until(() => a.Calls.Count == 2 && b2.Calls.Count == 1, "calls after the rejoin");
    }
}
