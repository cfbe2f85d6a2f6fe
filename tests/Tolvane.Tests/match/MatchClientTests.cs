/*
 * Tests the game's real connection code, from connecting through matchmaking to calls and a
 * rejoin. With no server address the game gets the offline service; with the address of a
 * MatchTestServer it gets the SignalR one, and a HubPeer takes the other seat. Answers come in on
 * other threads and reach the game while frames run, so the tests loop over frames until a
 * condition holds instead of advancing a set time. Settings such as the game type, the AI flag and
 * the search screen check are static and must be in place before the step that reads them.
 */
using System.Diagnostics;
using Tolvane.Foundation;
using Tolvane.MatchCore;
using Tolvane.Multiplayer;
using Tolvane.Platform;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Matches;

/// <summary>The game's match link through the shipped wiring: offline, and against the real server with a scripted peer.</summary>
[Collection("TestGame")]
public class MatchClientTests
{
    /// <summary>
    /// A null address leaves the settings out altogether, which selects the offline service.
    /// </summary>
    private static TestGame Game(string? url) =>
        TestGame.Fresh(settings: url == null ? null : new() { ["multiplayer:serverUrl"] = url });

    /// <summary>Runs frames in real time (the service answers from other threads) until the condition holds.</summary>
    private static void FramesUntil(TestGame game, Func<bool> condition, string what, int ms = 8000)
    {
        // Measures real time, since game time says nothing about how long the server needs.
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > ms) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
            // Each frame hands over what has arrived, and the short sleep gives the service's
            // threads time to deliver more.
            game.Frames(1);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Without_a_server_a_connect_never_completes()
    {
        using var game = Game(null);
        Assert.IsType<OfflineMatchService>(NetworkManager.Service);
        NetworkManager.Connect(true);
        // Even 20 s of game time must bring neither success nor a giving up: the game just stays
        // in its connecting state.
        game.Advance(20);
        Assert.True(NetworkManager.isConnecting);
        Assert.False(NetworkManager.Service.IsConnectedAndReady);
    }

    [Fact]
    public async Task Alone_the_game_fails_four_joins_then_creates_and_publishes_its_room()
    {
        // Disposal runs in reverse order, so the game shuts down before the server it is connected
        // to.
        await using var server = await MatchTestServer.Start();
        using var game = Game(server.Url);
        var responses = new List<NetworkManager.PhotonResponses>();
        NetworkManager.OnPhotonResponse += responses.Add;
        // Set before matchmaking, because the game publishes this number as a property of the room
        // it creates.
        UserProfile.Instance.currentRoundNo = 5;
        NetworkManager.Connect(true);
        FramesUntil(game, () => NetworkManager.Service.IsConnectedAndReady, "the connection");
        Assert.False(NetworkManager.isConnecting);
        // Seconds on the Unix scale, so a value this large cannot be a clock that counts from the
        // start of the program.
        Assert.True(NetworkManager.Service.ServerTime > 1.7e9);

        NetworkManager.SearchScreenExists = () => true;   // no search screen in these tests
        NetworkManager.Instance.StartMatchMaking();
        FramesUntil(game, () => responses.Contains(NetworkManager.PhotonResponses.OnJoinedRoom), "the room");
        Assert.Equal(4, responses.Count(r => r == NetworkManager.PhotonResponses.OnJoinRoomFailed));
        // The retry counter must be back at 0 after success, so the next search gets its full
        // number of tries.
        Assert.Equal(0, NetworkManager.Instance.currentRetryCount);
        Assert.True(NetworkManager.Service.IsMasterClient);
        Assert.Matches(@"^Room_\d{5,6}$", NetworkManager.Service.Room!.Name);
        // The properties come separately from the join, so they need a wait of their own.
        FramesUntil(game, () => NetworkManager.roomCustomProperties.ContainsKey(MatchKeys.CurrentRoundNo), "the room properties");
        Assert.Equal(5, NetworkManager.roomCustomProperties[MatchKeys.CurrentRoundNo]);
        Assert.Equal("RegularMode", NetworkManager.roomCustomProperties[MatchKeys.CurrentMode]);
    }

    [Fact]
    public async Task The_game_joins_a_peers_room_and_exchanges_checked_calls()
    {
        await using var server = await MatchTestServer.Start();
        await using var peer = await HubPeer.Connect(server.Url);
        // The peer opens its room before the game searches, so the game's matchmaking finds a seat
        // and has no need to create one.
        Assert.True((await peer.Create("Room_31337", "Ann")).Ok);
        // A null answer means the server accepted the request; the calls further down are checked
        // in the same way.
        Assert.Null(await peer.SetRoom(new() { [MatchKeys.CurrentRoundNo] = WireValue.OfInt(5) }));

        using var game = Game(server.Url);
        var responses = new List<NetworkManager.PhotonResponses>();
        NetworkManager.OnPhotonResponse += responses.Add;
        NetworkManager.Connect(true);
        FramesUntil(game, () => NetworkManager.Service.IsConnectedAndReady, "the connection");
        NetworkManager.SearchScreenExists = () => true;   // no search screen in these tests
        NetworkManager.Instance.StartMatchMaking();
        FramesUntil(game, () => responses.Contains(NetworkManager.PhotonResponses.OnJoinedRoom), "the join");
        Assert.Equal("Ann", GameController.Instance.OtherPlayerName);
        Assert.True(GameController.Instance.isOtherPlayerConnected);
        // The game is actor 2, as the peer created the room. Waiting here makes sure the peer
        // knows the game before calls are exchanged.
        await HubPeer.Until(() => peer.Events.Any(e => e.StartsWith("entered 2 ")), "the peer to hear the game");

        // the peer's round report reaches the queue stamped by the server; an odd chat id never reaches the screens
        var chats = new List<string>();
        GameController.OnChatMessageReceived += chats.Add;
        Assert.Null(await peer.Call(MatchCall.ZRNInfo, WireValue.OfText("0;3;False;0;0")));
        Assert.Null(await peer.Call(MatchCall.ChatMessage, WireValue.OfText("7")));
        Assert.Null(await peer.Call(MatchCall.GetSpeedModeTimer, WireValue.OfDouble(NetworkManager.Service.ServerTime + 1e-3)));
        // The timer call is sent last, so once it has arrived the round report sent before it is
        // expected in the queue.
        FramesUntil(game, () => chats.Count == 1 && GameController.Instance.PhotonTimeSpeedMode > 0, "the peer's calls");
        var queued = Assert.Single(GameController.Instance.ZRNInfoList);
        // The peer claimed 3 in the second field for an unsolved first round, and it arrives as 0:
        // the number is checked on the way and not passed on as sent.
        Assert.StartsWith("0;0;False;", queued);
        Assert.Equal(new[] { "7" }, chats);
        // a 64-bit clock: today's seconds keep their fraction
        Assert.NotEqual(Math.Floor(GameController.Instance.PhotonTimeSpeedMode), GameController.Instance.PhotonTimeSpeedMode);

        // the game's own calls go out only in a two-player game against a human
        UserProfile.Instance.gameType = GameType.MultiplayerMode;
        // Against an AI player the chat 4 must stay on this device; only 5, sent with the flag
        // off, may reach the peer.
        Constants.isAIPlayer = true;
        GameController.Instance.SendChatMessage("4");
        Constants.isAIPlayer = false;
        GameController.Instance.SendChatMessage("5");
        GameController.Instance.SendGamePauseStatus(true);
        // A timer call also goes out although the test never asks for one, so the wait counts the
        // other two. It comes before the pause call, so all three have arrived when the wait ends.
        await HubPeer.Until(() => peer.Calls.Count(c => c.Name != MatchCall.GetSpeedModeTimer) == 2, "the game's calls");
        Assert.Equal(new[] { "ChatMessage", "GetSpeedModeTimer", "PauseGame" }, peer.Calls.Select(c => c.Name));
        // The first call being 5 confirms that 4 was never sent.
        Assert.Equal("5", peer.Calls.First().Arg.Text);
    }
}

/// <summary>
/// Covers a link lost in the middle of a match: the server holds the seat, keeps the calls made in
/// the meantime and replays them after the rejoin.
/// </summary>
[Collection("TestGame")]
public class MatchClientRejoinTests
{
    [Fact]
    public async Task A_dropped_game_rejoins_its_seat_and_hears_the_kept_calls_once()
    {
        await using var server = await MatchTestServer.Start();
        await using var peer = await HubPeer.Connect(server.Url);
        Assert.True((await peer.Create("Room_60606", "Ann")).Ok);
        Assert.Null(await peer.SetRoom(new() { [MatchKeys.CurrentRoundNo] = WireValue.OfInt(5) }));
        using var game = TestGame.Fresh(settings: new() { ["multiplayer:serverUrl"] = server.Url });
        // The concrete type is needed because DropForTests belongs to it.
        var service = Assert.IsType<SignalRMatchService>(NetworkManager.Service);
        var responses = new List<NetworkManager.PhotonResponses>();
        NetworkManager.OnPhotonResponse += responses.Add;
        NetworkManager.Connect(true);
        Pump(game, () => service.IsConnectedAndReady, "the connection");
        NetworkManager.SearchScreenExists = () => true;   // no search screen in these tests
        NetworkManager.Instance.StartMatchMaking();
        Pump(game, () => service.InRoom, "the join");
        // Seat and clock are noted before the drop, so that the rejoin can be compared with them.
        int actor = service.LocalActor;
        double before = service.ServerTime;

        UserProfile.Instance.gameType = GameType.MultiplayerMode;
        GameController.Instance.SendGamePauseStatus(true);
        // The pause report must be on the server before the link drops; otherwise there would be
        // no own call to replay and the sender check at the end would test nothing.
        await HubPeer.Until(() => peer.Calls.Any(c => c.Name == MatchCall.PauseGame), "the game's pause report");
        service.DropForTests();
        Pump(game, () => responses.Contains(NetworkManager.PhotonResponses.OnDisconnectedFromPhoton), "the drop");
        // The peer may report only after the seat has gone inactive. Sent earlier, the report
        // could arrive over the old link and would not need keeping.
        await HubPeer.Until(() => peer.Events.Contains($"left {actor} inactive"), "the server to keep the seat");
        Assert.Null(await peer.Call(MatchCall.ZRNInfo, WireValue.OfText("0;0;False;0;0")));

        service.ReconnectAndRejoin();
        Pump(game, () => service.InRoom, "the rejoin");
        Assert.Equal(actor, service.LocalActor);
        // Waits for exactly one entry: a report replayed twice must not fill the queue twice.
        Pump(game, () => GameController.Instance.ZRNInfoList.Count == 1, "the replayed report");
        Assert.StartsWith("0;0;False;", GameController.Instance.ZRNInfoList.Single());
        // its own replayed pause report is dropped by sender; the clock never went back
        Assert.False(GameController.Instance.isOtherPlayerGamePause);
        Assert.True(service.ServerTime >= before);
    }

    /// <summary>
    /// Runs frames in real time like FramesUntil in the class above, but allows 10 s for the drop
    /// and the rejoin.
    /// </summary>
    private static void Pump(TestGame game, Func<bool> condition, string what)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > 10000) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
            game.Frames(1);
            Thread.Sleep(5);
        }
    }
}
