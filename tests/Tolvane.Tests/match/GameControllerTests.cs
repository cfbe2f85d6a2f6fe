/*
 * Checks how GameController and NetworkManager handle the messages, room data and connection
 * events of a match between two players. Start joins them to a LoopbackMatchService, which
 * delivers scripted messages and records what is sent, and points the MatchScreenHooks at a small
 * Screen object. A message goes from net.Deliver through NetworkManager to GameController, which
 * queues it, passes it to the handler or drops it. The tests read the outcome from Screen, the
 * controller's lists or the service's records.
 */
using Tolvane.Foundation;
using Tolvane.MatchCore;
using Tolvane.Multiplayer;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Matches;

/// <summary>The message hub on the headless host with a scripted peer and a scripted game screen.</summary>
[Collection("TestGame")]
public class GameControllerTests
{
    /// <summary>
    /// Stands in for the game screen. The hooks read and write these fields, so a test can set the
    /// state the controller sees and read back what it changed.
    /// </summary>
    private sealed class Screen
    {
        public bool Live, Loading;
        public int OtherCount;
        public readonly List<string> Settled = new();
        public readonly List<(int, bool)> OtherSides = new();
        public readonly List<string> Handled = new();
    }

    private static (TestGame game, LoopbackMatchService net, Screen screen) Start()
    {
        var game = TestGame.Fresh();
        var net = new LoopbackMatchService();
        NetworkManager.Service = net;
        // The link goes both ways: the manager sends through the service, and the service reports
        // back to the manager.
        net.Callbacks = NetworkManager.Instance;
        var s = new Screen();
        MatchScreenHooks.GameScreenExists = () => true;
        MatchScreenHooks.HasMatchController = () => true;
        MatchScreenHooks.RoundLive = () => s.Live;
        MatchScreenHooks.SetRoundLive = v => s.Live = v;
        MatchScreenHooks.IsShowLoading = () => s.Loading;
        // Hands out the list itself, so rounds a test adds later are seen by the controller.
        MatchScreenHooks.SettledRounds = () => s.Settled;
        MatchScreenHooks.OtherPlayerManage = (r, solved) => s.OtherSides.Add((r, solved));
        MatchScreenHooks.OtherPlayerCount = () => s.OtherCount;
        MatchScreenHooks.SetOtherPlayerCount = v => s.OtherCount = v;
        GameController.OnOtherPlayerCompletedPieceReceived += s.Handled.Add;
        UserProfile.Instance.gameType = GameType.MultiplayerMode;
        return (game, net, s);
    }

    [Fact]
    public void A_report_while_the_round_is_not_live_is_queued_once_and_counts_nothing_until_its_round_settles()
    {
        var (game, net, s) = Start();
        using var _ = game;
        RemoteConfig.instance.multiplayer_NoOfRound = 5;
        UserProfile.Instance.currentRoundNo = 4;
        for (int i = 0; i < 3; i++) net.Deliver(MatchCall.ZRNInfo, "0;1;True;4512;7");
        // The fields are the round from 0, a count, whether it was solved, the server time and the
        // solve time in seconds. Three equal deliveries leave one entry.
        Assert.Equal(new[] { "0;1;True;4512;7" }, GameController.Instance.ZRNInfoList);
        Assert.Equal(0, s.OtherCount);
        // from the local player, from a stranger, or out of range: nothing changes
        net.Deliver(MatchCall.ZRNInfo, "1;2;True;4512;7", sender: 1);
        net.Deliver(MatchCall.ZRNInfo, "1;2;True;4512;7", sender: 9);
        // Each of these three breaks one field: round 7 in a match of five, a solve time of 999 s
        // and a count of 9.
        net.Deliver(MatchCall.ZRNInfo, "7;1;True;4512;7");
        net.Deliver(MatchCall.ZRNInfo, "1;1;True;4512;999");
        net.Deliver(MatchCall.ZRNInfo, "1;9;True;4512;7");
        // The one entry is the valid report from before; none of the five bad ones joined it.
        Assert.Single(GameController.Instance.ZRNInfoList);
        Assert.Equal(0, s.OtherCount);
        // while the round is live the report goes straight to the handler; one for a later round waits for it
        s.Live = true;
        GameController.Instance.ZRNInfoList.Clear();
        net.Deliver(MatchCall.ZRNInfo, "1;2;True;4520;5");
        net.Deliver(MatchCall.ZRNInfo, "2;3;True;4540;5");
        Assert.Equal(new[] { "1;2;True;4520;5" }, s.Handled);
        Assert.Equal(new[] { "2;3;True;4540;5" }, GameController.Instance.ZRNInfoList);
        UserProfile.Instance.currentRoundNo = 3;
        // The held report goes out through the same handler as a live one, after the earlier one,
        // and leaves the queue.
        GameController.Instance.DeliverHeldReports();
        Assert.Equal(new[] { "1;2;True;4520;5", "2;3;True;4540;5" }, s.Handled);
        Assert.Empty(GameController.Instance.ZRNInfoList);
        RemoteConfig.instance.multiplayer_NoOfRound = 5;
    }

    /// <summary>
    /// Queued reports take 2 s to replay. After an overlay the wait is 2.5 s, or 3.5 s with a
    /// report queued.
    /// </summary>
    [Theory]
    // queued texts, overlay up for (s), seconds after the start (or after the overlay closes) when the round becomes live
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0f, 2f)]
    [InlineData(0, 1f, 2.5f)]
    [InlineData(1, 1f, 3.5f)]
    public void The_replay_makes_the_round_live_on_time(int queued, float overlay, float liveAfter)
    {
        var (game, net, s) = Start();
        using var _ = game;
        if (queued > 0) net.Deliver(MatchCall.ZRNInfo, "0;1;True;4512;7");
        s.Loading = overlay > 0;
        GameController.Instance.StartCoroutine(GameController.Instance.onZRNInfoManaged());
        game.Frames(1);
        // While the overlay is up the round must not go live, however long it stays. The time is
        // counted from the frame after it closes.
        if (overlay > 0) { game.Advance(overlay); Assert.False(s.Live); s.Loading = false; game.Frames(1); }
        if (liveAfter > 0)
        {
            // The moment is checked from both sides: for 2 s, the round is still off at 1.9 s and
            // live at 2.1 s.
            game.Advance(liveAfter - 0.1f);
            Assert.False(s.Live);
        }
        game.Advance(0.2f);
        Assert.True(s.Live);
    }

    [Fact]
    public void The_replay_settles_earlier_rounds_and_hands_the_last_to_the_handler()
    {
        var (game, net, s) = Start();
        using var _ = game;
        s.Settled.Add("0");
        net.Deliver(MatchCall.ZRNInfo, "0;1;True;4512;7");
        net.Deliver(MatchCall.ZRNInfo, "1;2;True;4530;9");
        net.Deliver(MatchCall.ZRNInfo, "2;2;False;4560;0");
        // One slot for each of five rounds, so that a solve time can be stored by round number.
        GameController.Instance.otherWordCompleteTime.AddRange(new[] { 0, 0, 0, 0, 0 });
        GameController.Instance.StartCoroutine(GameController.Instance.onZRNInfoManaged());
        // A little over the 2 s that a replay takes without an overlay.
        game.Advance(2.2f);
        // Round 0 is already in Settled and is passed on as false, although its report says True.
        // Round 1 is not and goes on as solved, with its 9 s stored.
        Assert.Equal(new[] { (0, false), (1, true) }, s.OtherSides);
        Assert.Equal(9, GameController.Instance.otherWordCompleteTime[1]);
        // The newest report does not go to OtherPlayerManage but reaches the handler as unchanged
        // text.
        Assert.Equal(new[] { "2;2;False;4560;0" }, s.Handled);
        Assert.Empty(GameController.Instance.ZRNInfoList);
    }

    [Fact]
    public void Other_calls_set_their_flags_and_nothing_is_sent_against_the_computer()
    {
        var (game, net, _) = Start();
        using var __ = game;
        var hub = GameController.Instance;
        // Set to true first, so that the message carrying false has something to change.
        hub.doRematchStart = true;
        net.Deliver(MatchCall.RematchStartMessage, false);
        Assert.False(hub.doRematchStart);
        net.Deliver(MatchCall.PauseGame, true);
        Assert.True(hub.isOtherPlayerGamePause);
        net.Deliver(MatchCall.GetSpeedModeTimer, 1_800_000_123.75);
        Assert.Equal(1_800_000_123.75, hub.PhotonTimeSpeedMode);
        var chats = new List<string>();
        GameController.OnChatMessageReceived += chats.Add;
        net.Deliver(MatchCall.ChatMessage, "15");
        net.Deliver(MatchCall.ChatMessage, "16");
        net.Deliver(MatchCall.ChatMessage, "../x");
        // Only a known emoji number reaches the subscribers: 15 passes, while 16 and a text that
        // is no number are dropped.
        Assert.Equal(new[] { "15" }, chats);

        // sends: the round report carries the own solve time from the round's start
        hub.SendZRNInfo("1", true, 1_800_000_000 - 12);
        // The round began 12 s before the server time of 1800000000, so the last field is 12, and
        // the same value is kept for the player's own round 1.
        Assert.Equal((MatchCall.ZRNInfo, (object)"1;0;True;1800000000;12"), net.Sent.Last());
        Assert.Equal(12, hub.meWordCompleteTime[1]);
        Constants.isAIPlayer = true;
        // The round report sent above stays in the list, so the check is that the count does not
        // grow.
        int before = net.Sent.Count;
        hub.SendChatMessage("3"); hub.AskForRematch(); hub.StartForRematch(true); hub.SendSpeedModeTimer(5); hub.SendGameCompleteInfo(1);
        Assert.Equal(before, net.Sent.Count);
    }

    [Fact]
    public void The_opponent_leaving_is_reported_only_when_gone_for_good_or_paused()
    {
        var (game, net, _) = Start();
        using var __ = game;
        var seen = new List<NetworkManager.PhotonResponses>();
        NetworkManager.OnPhotonResponse += seen.Add;
        // Players[0] is the local player and Players[1] the opponent.
        var peer = net.Room!.Players[1];
        // a drop keeps the inactive opponent listed: nothing is raised
        net.Room = net.Room with { Players = new() { net.Room.Players[0], peer with { Inactive = true } } };
        NetworkManager.Instance.OnPlayerLeftRoom(peer with { Inactive = true });
        Assert.DoesNotContain(NetworkManager.PhotonResponses.OnPhotonPlayerDisconnected, seen);
        // The same drop now counts as leaving, because the opponent had paused.
        GameController.Instance.isOtherPlayerGamePause = true;
        NetworkManager.Instance.OnPlayerLeftRoom(peer with { Inactive = true });
        Assert.Single(seen, NetworkManager.PhotonResponses.OnPhotonPlayerDisconnected);
        GameController.Instance.isOtherPlayerGamePause = false;
        net.Room = net.Room with { Players = new() { net.Room.Players[0] } };
        NetworkManager.Instance.OnPlayerLeftRoom(peer);
        // The running total is 0 after the plain drop, 1 after the drop while paused and 2 once
        // the opponent is off the list.
        Assert.Equal(2, seen.Count(r => r == NetworkManager.PhotonResponses.OnPhotonPlayerDisconnected));
        Assert.False(GameController.Instance.isOtherPlayerConnected);
    }

    [Fact]
    public void Room_data_clearing_the_start_signal_and_the_published_name()
    {
        var (game, net, _) = Start();
        using var __ = game;
        // Gives the list one entry, so that the clearing below can be seen.
        UserProfile.Instance.MultiPlayerCsvFileParameterbytesList.Add(new byte[] { 9 });
        NetworkManager.Instance.ClearRoomDataAndDisconnect(false);
        var cleared = net.RoomWrites.Last();
        Assert.Equal(5, cleared.Count);
        // The room values are not removed but overwritten, each of the five with a single byte.
        Assert.All(cleared.Values, v => Assert.Equal(new byte[] { 1 }, v));
        Assert.Empty(UserProfile.Instance.MultiPlayerCsvFileParameterbytesList);
        // The false argument clears the room and stays connected.
        Assert.Equal(0, net.Disconnects);

        // the master's start signal writes "StartTime" alone
        NetworkManager.Instance.StartCoroutine(NetworkManager.Instance.PublishStartTime());
        game.Frames(1);
        var start = net.RoomWrites.Last();
        Assert.Equal(new[] { MatchKeys.StartTime }, start.Keys);
        // The start is set 10 s ahead of the server's clock, which both players share.
        Assert.Equal(net.ServerTime + 10, (double)start[MatchKeys.StartTime]);

        // "NA" as nickname: the user name goes under both keys
        UserProfile.Instance.Data._UserNickName = "NA";
        UserProfile.Instance.Data._UserName = "Guest77";
        NetworkManager.Instance.SetUserDataInPhoton();
        Assert.Equal("Guest77", net.PlayerProps![MatchKeys.UserName]);
        Assert.Equal("Guest77", net.PlayerProps![MatchKeys.UserNickName]);

        // outside a room clearing only disconnects
        net.Room = null;
        int writes = net.RoomWrites.Count;
        NetworkManager.Instance.ClearRoomDataAndDisconnect(true);
        // With no room there is nothing to clear, so no write is added and only the disconnect
        // goes through.
        Assert.Equal(writes, net.RoomWrites.Count);
        Assert.Equal(1, net.Disconnects);
    }

    [Fact]
    public void Four_failed_joins_lead_to_exactly_one_room_creation()
    {
        var (game, _, _) = Start();
        using var __ = game;
        // Replaces the service from Start with one that is not in a room, so joining has to be
        // tried. Its callbacks must be linked again, since failed joins are reported through them.
        var net = new LoopbackMatchService(inRoom: false);
        NetworkManager.Service = net;
        net.Callbacks = NetworkManager.Instance;
        NetworkManager.Instance.JoinRoom(true);
        // A single call to JoinRoom leads to all of this: each failure brings the next try, and
        // after the fourth a room is created once.
        Assert.Equal(4, net.Joins);
        Assert.Equal(1, net.Creates);
    }
}
