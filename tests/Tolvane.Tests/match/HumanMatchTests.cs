/*
 * Plays whole matches between the local player and a scripted peer and checks what the player sees
 * and what goes out on the link. A test gets a running game and its ScriptedLink from AgainstPeer,
 * moves time on with Advance, Frames or Until, and injects the other side through PeerReport,
 * PeerCall or the link's callbacks. Results are read from the Control, Screen, GameController and
 * UserProfile state and from the link's record of sent calls. Much of that state is static, so the
 * shared test collection matters: xUnit runs the classes of one collection one after another. The
 * rematch tests start from AtResult, which first plays a short tied match.
 */
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.MatchCore;
using Tolvane.Multiplayer;
using Tolvane.Play;
using Tolvane.Profile;
using static Tolvane.Tests.Matches.MatchPlay;

namespace Tolvane.Tests.Matches;

/// <summary>A match against a scripted human peer: the round messages, the rush window, the connection watch and the ends.</summary>
[Collection("TestGame")]
public class HumanMatchTests
{
    /// <summary>
    /// Takes the newest round report the game sent. Last throws on an empty sequence, so call this
    /// only once a round has settled; text that does not parse fails the test here.
    /// </summary>
    private static ZrnInfo LastReport(ScriptedLink link)
    {
        Assert.True(ZrnInfo.TryParse(link.SentTexts(MatchCall.ZRNInfo).Last(), out var info));
        return info;
    }

    [Fact]
    public void The_player_solves_first_the_peer_is_told_and_its_solve_in_the_rush_window_scores_too()
    {
        using var game = AgainstPeer(out var link);
        game.TypeAnswer();
        Until(game, () => game.TopWindow == "RoundScreenPopup", "the round screen");
        var mine = LastReport(link);
        // Rounds count from 0, so the first round reports as 0, with one win so far.
        Assert.Equal((0, 1, true), (mine.Round, mine.Wins, mine.Solved));
        // This call carries either a server time or 0. Here the zero form must have gone out; the
        // test of the own clock looks for a real time instead.
        Assert.Contains(link.Sent, s => s.Name == MatchCall.GetSpeedModeTimer && (double)s.Arg == 0);
        // The report names the round the player has just solved, so both sides score it and the
        // count becomes 1 to 1.
        link.PeerReport(0, 1, solved: true);
        game.Advance(1.5f);
        Assert.Equal((1, 1), (Control.PlayerCount, Control.OtherPlayerCount));
        // Markers gives one entry per round, with a dash for a round not won, so this match has
        // two rounds.
        Assert.Equal("user,-", Markers(true));
        Assert.Equal("enemy,-", Markers(false));
        Assert.False(Screen.RushTime!.activeSelf);
    }

    [Fact]
    public void The_solve_time_is_the_whole_seconds_from_the_rounds_start_to_its_settling()
    {
        using var game = AgainstPeer(out var link);
        // the round's start taken 0.7 s into a server second
        double now = link.ServerTime;
        // Shifts the server clock so that its fraction becomes 0.7: a time of 100.25 gets 0.45
        // added and reads 100.70. No frame runs before MarkRoundStart, so the start is taken at
        // exactly that fraction.
        link.Offset += 0.7 - (now - Math.Floor(now));
        Screen.MarkRoundStart();
        double start = Screen.wordStartServerTime;
        Assert.Equal(0.7, start - Math.Floor(start), 3);
        // solved about 5 s after the start; the round settles 2 s after the solve, a little past a server second
        int letters = Screen.CurrentLevelAnswer.Length;
        while (link.ServerTime < start + 4.9 - 0.15 * (letters - 1)) game.Advance(1 / 60f);
        // The wait above stops 0.15 s earlier for each letter after the first, which leaves room
        // for the typing. With five letters it ends 4.3 s after the start, so the last letter
        // lands near 4.9 s.
        game.TypeAnswer();
        while (!link.SentTexts(MatchCall.ZRNInfo).Any()) game.Advance(1 / 60f);
        // Read in the frame where the report first shows up, so it is at most about one frame
        // later than the real settling.
        double settled = link.ServerTime;
        Assert.InRange(settled - start, 7.0, 7.69); // whole seconds at both ends would give 8
        var mine = LastReport(link);
        Assert.True(mine.Solved);
        // The fraction is dropped from the difference, not from each end. A start at 10.7 and a
        // settling at 18.1 lie 7.4 s apart, which gives 7, while 18 - 10 would give 8.
        Assert.Equal(7, mine.SolveTime);
        // The time kept locally for round 0 must equal the one sent, since both devices compare
        // these seconds when points are equal.
        Assert.Equal(7, GameController.Instance.meWordCompleteTime[0]);
    }

    [Theory]
    [InlineData(false, true)]   // the peer solved first; the player lets the rush window pass
    [InlineData(true, false)]   // the report arrives after the player's window had closed (a pause): missed at once, no banner
    public void A_peer_solve_gives_the_player_a_rush_window_or_a_miss(bool late, bool banner)
    {
        using var game = AgainstPeer(out var link);
        // The stamp on the report, not its arrival, decides whether a rush window is still open.
        // Going back 10 s puts the peer's solve before the window that could still be used.
        long sent = (long)Math.Floor(link.ServerTime) - (late ? 10 : 0);
        link.PeerReport(0, 1, solved: true, sentAt: sent);
        game.Advance(0.2f);
        Assert.Equal(banner, Screen.RushTime!.activeSelf);
        // The peer's point counts in both cases; only the player's chance to answer differs.
        Assert.Equal(1, Control.OtherPlayerCount);
        // Runs past the whole rush window and leaves 1.5 s for the round to settle. In the late
        // case the round is already missed by then.
        game.Advance(RemoteConfig.instance.multiplayer_RushTime + 1.5f);
        Assert.Equal(0, Screen.meCurrentRoundN);
        var mine = LastReport(link);
        Assert.Equal((0, false), (mine.Round, mine.Solved));
        // An unsolved round records 0 seconds.
        Assert.Equal(0, GameController.Instance.meWordCompleteTime[0]);
        Assert.Equal(0, Control.PlayerCount);
    }

    [Fact]
    public void A_report_for_a_round_not_being_played_scores_nothing_and_lights_no_marker_until_that_round()
    {
        // Four rounds make index 3 a valid round that is not yet being played.
        using var game = AgainstPeer(out var link, rounds: 4);
        link.PeerReport(3, 1, solved: true);
        game.Advance(0.5f);
        Assert.Equal(0, Control.OtherPlayerCount);
        Assert.Equal("-,-,-,-", Markers(false));
        Assert.False(Screen.RushTime!.activeSelf);
        // the peer's own report of the round being played counts as it settles
        link.PeerReport(0, 1, solved: true);
        game.Advance(0.5f);
        Assert.Equal(1, Control.OtherPlayerCount);
        // Only the marker of round 0 lights, and the count stays at 1, so the early report for
        // round 3 has left no trace in either.
        Assert.Equal("enemy,-,-,-", Markers(false));
    }

    [Fact]
    public void Reports_that_arrive_while_the_round_is_not_live_are_replayed_once_it_is()
    {
        using var game = AgainstPeer(out var link);
        // Pausing takes the round out of its live state, so reports that come in now wait in
        // ZRNInfoList and are not scored.
        GameController.Instance.SendGamePauseStatus(true);
        Assert.False(Screen.MultiplayerGameRedy);
        link.PeerReport(0, 1, solved: true, sentAt: (long)Math.Floor(link.ServerTime) - 20);
        // The same report a second time must not be queued twice, or the replay would handle one
        // solve as two.
        link.PeerReport(0, 1, solved: true, sentAt: (long)Math.Floor(link.ServerTime) - 20);
        Assert.Single(GameController.Instance.ZRNInfoList);
        // Still -1, the value before any report of the peer has been applied.
        Assert.Equal(-1, Screen.OtherCurrentRoundN);
        GameController.Instance.SendGamePauseStatus(false);
        // Leaves time for the game to go live again and work through the queue. The stamps are 20
        // s old, so the replay gives the player a miss and no rush window, hence 0 to 1 below.
        game.Advance(3.5f);
        Assert.Empty(GameController.Instance.ZRNInfoList);
        Assert.True(Screen.MultiplayerGameRedy);
        Assert.Equal((0, 1), (Control.PlayerCount, Control.OtherPlayerCount));
        Assert.Equal(0, Screen.meCurrentRoundN);
    }

    [Fact]
    public void The_own_clock_ends_with_the_peers_when_the_peer_started_earlier()
    {
        using var game = AgainstPeer(out var link, tune: rc => rc.multiplayer_GamePlayTime = 30);
        var clock = TimerManag.Instance!;
        // Switching the timer object off and on restarts its clock. The peer's start time has to
        // be set in between, because the restarted clock must already find it.
        Screen.MultiPlayerTimer!.SetActive(false);
        GameController.Instance.PhotonTimeSpeedMode = link.ServerTime - 1;
        Screen.MultiPlayerTimer!.SetActive(true);
        // Subtracting 1.05 s from the current time gives the moment of the restart. From there the
        // clock must have 30 - 2 = 28 s to run, compared to one decimal.
        game.Advance(1.05f);
        // started 1 s before this clock, read 1 s after it: 2 s shorter
        Assert.Equal(Tolvane.Engine.Time.realtimeSinceStartup - 1.05f + 28, clock.endTime, 1);
        // The game also sends its own start, as a server time above the epoch and not as the 0
        // used elsewhere.
        Assert.Contains(link.Sent, s => s.Name == MatchCall.GetSpeedModeTimer && (double)s.Arg > ScriptedLink.Epoch);
    }

    [Fact]
    public void A_silent_link_shows_the_overlay_retries_and_a_rejoin_hides_it()
    {
        using var game = AgainstPeer(out var link);
        game.Advance(2);
        link.Silent = true;
        // With no acknowledgement for longer than StaleAck, the watch must act by itself; no
        // disconnect has been reported yet at this point.
        game.Advance(GamePlayContoller.StaleAck + 1.5f);
        Assert.True(Screen.isShowLoading && Control.isOwnInternetSlow);
        Assert.False(Screen.MultiplayerGameRedy);
        // the dropped link is then reported: retries every second, no loss
        link.Callbacks!.OnDisconnected("timeout");
        // Retries come one second apart, so 3.2 s has room for three of them.
        game.Advance(3.2f);
        Assert.True(link.Rejoins >= 3);
        Assert.False(Control.calledGameComplete);
        // The link answers again before the rejoin is reported; otherwise the watch would still
        // find it stale.
        link.Silent = false;
        link.Callbacks!.OnJoinedRoom();
        game.Advance(4);
        Assert.False(Screen.isShowLoading || Screen.Loadingbar!.activeSelf);
        Assert.True(Screen.MultiplayerGameRedy);
        // A count that stays the same over three more seconds shows that the retry loop has ended
        // with the rejoin.
        int rejoins = link.Rejoins;
        game.Advance(3);
        Assert.Equal(rejoins, link.Rejoins);
    }

    [Theory]
    [InlineData("connection lost")]   // a dropped link
    [InlineData("closed")]            // the server process went away
    public void A_link_that_goes_away_without_the_player_leaving_rejoins_behind_the_overlay_and_plays_on(string cause)
    {
        using var game = AgainstPeer(out var link);
        game.Advance(1);
        link.Silent = true;
        // Neither cause is DisconnectCause.ByClient, the one that ends the match in
        // A_leave_or_a_drop_ends_the_match_once, so the game has to try to return.
        link.Callbacks!.OnDisconnected(cause);
        game.Advance(2.5f);
        Assert.True(Screen.isShowLoading && Control.isOwnInternetSlow);
        Assert.True(link.Rejoins >= 2);
        Assert.False(Control.calledGameComplete);
        link.Silent = false;
        link.Callbacks!.OnJoinedRoom();
        game.Advance(4);
        Assert.False(Screen.isShowLoading);
        Assert.True(Screen.MultiplayerGameRedy);
        // Solving a round after the rejoin shows that input, scoring and the round screen work
        // again, not just that the overlay is gone.
        game.TypeAnswer();
        Until(game, () => game.TopWindow == "RoundScreenPopup", "the round screen");
        Assert.Equal(1, Control.PlayerCount);
    }

    /// <summary>
    /// Both means that the peer leaves first and the own link drops right after, with no frame in
    /// between.
    /// </summary>
    public enum End { PeerLeaves, OwnDrop, Both }

    /// <summary>
    /// The result is 1 for a win and -1 for a loss. With Both, the leave has already decided the
    /// match, so the later drop must not turn the win into a loss.
    /// </summary>
    [Theory]
    [InlineData(End.PeerLeaves, 1)]
    [InlineData(End.OwnDrop, -1)]
    [InlineData(End.Both, 1)]
    public void A_leave_or_a_drop_ends_the_match_once(End end, int result)
    {
        using var game = AgainstPeer(out var link);
        // Kept now, because the callback needs the peer's snapshot after the room has lost it.
        var peer = link.Room!.Players[1];
        if (end is End.PeerLeaves or End.Both)
        {
            // The room shrinks before the callback, so a handler that looks at the room finds the
            // player alone.
            link.Room = link.Room with { Players = new() { link.Room.Players[0] } };
            link.Callbacks!.OnPlayerLeftRoom(peer);
        }
        if (end is End.OwnDrop or End.Both) link.Callbacks!.OnDisconnected(Tolvane.Platform.DisconnectCause.ByClient);
        if (end == End.PeerLeaves) Assert.True(Screen.youLose!.activeSelf);
        Until(game, () => game.TopWindow == "WinnerScreen", "the winner screen", 10);
        // One more second gives a wrongly repeated ending the time to show up in the totals.
        game.Advance(1);
        Assert.Equal(result, GamePlayContoller.LastResult!.IMWinner);
        var d = UserProfile.Instance.Data;
        // Exact totals prove a single ending: counting both causes would leave two results in the
        // profile, not one.
        Assert.Equal(result == 1 ? (1, 0) : (0, 1), (d._TotalMultiplayerWon, d._TotalMultiplayerLost));
    }

    [Fact]
    public void Equal_points_and_equal_seconds_against_a_human_end_as_a_tie_on_this_device()
    {
        using var game = AgainstPeer(out var link, rounds: 1);
        game.TypeAnswer();
        Until(game, () => game.TopWindow == "RoundScreenPopup", "the round screen");
        int mine = GameController.Instance.meWordCompleteTime[0];
        // The peer reports the very seconds the player needed, so points are 1 to 1 and the time
        // cannot break the tie.
        link.PeerReport(0, 1, solved: true, seconds: mine);
        Until(game, () => game.TopWindow == "WinnerScreen", "the winner screen", 30);
        Assert.Equal(0, GamePlayContoller.LastResult!.IMWinner);
        Assert.Equal(1, UserProfile.Instance.Data._TotalMultiplayerTied);
        // A tie counts as played but leaves the rank at 0.
        Assert.Equal(0, UserProfile.Instance.Data._UserRank);
        var text = game.Find("UICanvas/WinnerScreen/MainContent/uWinText")!.GetComponent<Tolvane.Engine.UI.Text>()!.text;
        Assert.Equal(GameplayScreen.TextOr("txtMatchTied", "?"), text);
    }

    [Fact]
    public void Pausing_sends_the_pause_message_unless_the_overlay_is_up()
    {
        using var game = AgainstPeer(out var link);
        game.Host.SetPaused(true); game.Frames(1);
        Assert.Contains(link.Sent, s => s.Name == MatchCall.PauseGame && (bool)s.Arg);
        // The call has to be flushed at once, since a paused app may not run another frame to send
        // it.
        Assert.True(link.Flushes > 0);
        game.Host.SetPaused(false); game.Frames(1);
        game.Advance(3);
        Screen.ShowLoading(LoadingType.PlayerInternetCountDown);
        // Counted just before the second pause, because the first pause has already sent such
        // calls; only an increase from here would be wrong.
        int sent = link.Sent.Count(s => s.Name == MatchCall.PauseGame);
        game.Host.SetPaused(true); game.Frames(1);
        Assert.Equal(sent, link.Sent.Count(s => s.Name == MatchCall.PauseGame));
    }

    [Fact]
    public void Emojis_travel_as_chat_messages_and_odd_ids_or_a_switched_off_chat_show_nothing()
    {
        using var game = AgainstPeer(out var link);
        var sounds = new List<string>();
        // Replaces the player of sounds with a recorder, so the names can be checked without
        // audio.
        MatchSounds.Play = sounds.Add;
        Screen.OnEmojiSelection(6);
        game.Advance(0.3f);
        Assert.Contains(link.Sent, s => s.Name == MatchCall.ChatMessage && (string)s.Arg == "6");
        Assert.True(Screen.Emoji_UserLeft!.activeSelf && Screen.Emoji_UserLeft.Find("6")!.activeSelf);
        // id 6 has no sound of its own
        Assert.Equal(new[] { "chat" }, sounds.Where(s => s.StartsWith("chat") || s.StartsWith("emoji")));
        // Neither 16 nor 0 is an emoji that can be shown, so the peer's bubble must stay hidden.
        link.PeerCall(MatchCall.ChatMessage, "16");
        link.PeerCall(MatchCall.ChatMessage, "0");
        game.Frames(1);
        Assert.False(Screen.Emoji_UserRight!.activeSelf);
        link.PeerCall(MatchCall.ChatMessage, "7");
        game.Frames(1);
        Assert.True(Screen.Emoji_UserRight!.Find("7")!.activeSelf);
        Assert.Contains("emoji_7", sounds);
        // The bubble closes by itself after about 3 s. It has to be gone before the next step, or
        // a hidden bubble there would prove nothing.
        game.Advance(3.1f);
        Assert.False(Screen.Emoji_UserRight!.activeSelf);
        PlayerPrefs.SetInt("isEmojiEnabled", 0);
        link.PeerCall(MatchCall.ChatMessage, "7");
        game.Frames(1);
        Assert.False(Screen.Emoji_UserRight!.activeSelf);
    }

    /// <summary>A one-round match whose clock runs out on both sides (a tie), up to the result screen with input open.</summary>
    private static Tolvane.Tests.Support.TestGame AtResult(out ScriptedLink link)
    {
        // Nobody types, so the 6 s clock ends the only round. The peer then reports it unsolved
        // too, which gives 0 to 0.
        var game = AgainstPeer(out link, rounds: 1, tune: rc => rc.multiplayer_GamePlayTime = 6);
        var l = link;
        Until(game, () => game.TopWindow == "RoundScreenPopup", "the round screen", 20);
        l.PeerReport(0, 0, solved: false);
        Until(game, () => game.TopWindow == "WinnerScreen", "the winner screen", 30);
        // Lets the result screen finish opening, so that later taps are accepted.
        game.Advance(5);
        return game;
    }

    private static string Bubble(Tolvane.Tests.Support.TestGame game, bool me)
    {
        // A hidden bubble reads as empty text, so comparing with the expected words also checks
        // that the bubble is showing.
        var t = game.Find("UICanvas/WinnerScreen/MainContent/" + (me ? "PlayerMe/PlayerResponse" : "PlayerOther/OtherPlayerResponse"))!;
        return t.activeSelf ? t.Find(me ? "txtPlayerResponse" : "txtOtherPlayerResponse")!.GetComponent<Tolvane.Engine.UI.Text>()!.text : "";
    }

    /// <summary>
    /// Falls back to the id itself when there is no text for it.
    /// </summary>
    private static string Words(string id) => GameplayScreen.TextOr(id, id);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Whichever_rematch_request_comes_second_starts_the_rematch(bool peerFirst)
    {
        using var game = AtResult(out var link);
        // One frame lets the game take in the peer's request before the player's tap comes second.
        if (peerFirst) { link.PeerCall(MatchCall.RematchMessage, "txtPlayAgain"); game.Frames(1); }
        game.Tap("UICanvas/WinnerScreen/MainContent/RematchButton");
        game.Frames(1);
        Assert.Contains(link.Sent, s => s.Name == MatchCall.RematchMessage);
        if (!peerFirst) { game.Advance(2); link.PeerCall(MatchCall.RematchMessage, "txtPlayAgain"); }
        game.Advance(1.5f);
        Assert.Equal("opponentFindScreen", game.TopWindow);
        Assert.True(GameController.Instance.doRematch);
        // A rematch goes on in the same room, so it must not have been left on the way to the
        // search screen.
        Assert.NotNull(link.Room);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unanswered_rematch_request_times_out_into_cant_play_and_leaves_the_room(bool mine)
    {
        using var game = AtResult(out var link);
        if (mine) game.Tap("UICanvas/WinnerScreen/MainContent/RematchButton");
        else link.PeerCall(MatchCall.RematchMessage, "txtPlayAgain");
        game.Advance(RemoteConfig.instance.RematchTimeIsUp_Time + 0.3f);
        // The refusal appears on the side that did not answer: in the peer's bubble if the player
        // asked, in the player's if the peer did.
        Assert.Equal(Words("txt_cantplayAgain"), Bubble(game, me: !mine));
        Assert.Null(link.Room);
        var screen = WinnerScreen.Instance!;
        // With the room gone, the rematch button gives way to the normal play button.
        Assert.False(screen.RematchButton!.activeSelf);
        Assert.True(screen.PlayButton!.activeSelf);
    }

    [Fact]
    public void A_peer_that_leaves_turns_the_rematch_into_cant_play_and_its_late_request_is_ignored()
    {
        using var game = AtResult(out var link);
        var peer = link.Room!.Players[1];
        link.Room = link.Room with { Players = new() { link.Room.Players[0] } };
        link.Callbacks!.OnPlayerLeftRoom(peer);
        game.Advance(0.7f);
        Assert.Equal(Words("txt_cantplayAgain"), Bubble(game, me: false));
        Assert.False(WinnerScreen.Instance!.RematchButton!.activeSelf);
        // The request arrives after its sender has left, so accepting it would start a rematch
        // with nobody there.
        link.PeerCall(MatchCall.RematchMessage, "txtPlayAgain");
        game.Frames(1);
        Assert.False(WinnerScreen.Instance!.gotRematchStatus);
    }
}
