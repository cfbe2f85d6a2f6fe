using Microsoft.AspNetCore.SignalR.Client;
using Tolvane.MatchCore;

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
        await HubPeer.Until(() => a.Calls.Count == 1 && b.Calls.Count == 1, "calls across processes");

        // the joiner drops on one process and rejoins on the other, with the kept calls replayed
        await b.Hub.StopAsync();
        await HubPeer.Until(() => a.Events.Contains($"left {joined.Actor} inactive"), "the drop");
        await using var b2 = await HubPeer.Connect(servers.Urls[0]);
        var back = await b2.Hub.InvokeAsync<JoinResult>("Rejoin", "Room_77777", joined.RejoinToken);
        Assert.True(back.Ok, back.Error);
        Assert.Equal(new[] { "PauseGame", "RematchMessage" }, back.Replay!.Select(c => c.Name));
        Assert.Null(await a.Call(MatchCall.ChatMessage, WireValue.OfText("2")));
        await HubPeer.Until(() => b2.Calls.Any(c => c.Name == "ChatMessage"), "a call after the rejoin");
    }
}
