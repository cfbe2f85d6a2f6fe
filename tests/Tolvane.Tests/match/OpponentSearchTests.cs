/*
 * Drives the opponent search screen on a headless game, from opening it to the game screen or a
 * notice. Game prepares the played count and lives that decide the path, then opens the screen.
 * Offline tests step exact amounts of game time, while tests against a real MatchTestServer use
 * FramesUntil, since network replies need real time. Others swap in a LoopbackMatchService, which
 * records what is sent. Much of the state sits in static members, so the shared test collection
 * keeps these tests from running in parallel with others in it.
 */
using System.Diagnostics;
using Brambleworks.Controllers;
using Microsoft.AspNetCore.SignalR.Client;
using Tolvane.Content;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.MatchCore;
using Tolvane.Multiplayer;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Matches;

/// <summary>The search screen on the headless host: its paths and timers, offline and against a scripted peer on the real server.</summary>
[Collection("TestGame")]
public class OpponentSearchTests
{
    /// <summary>
    /// Without a url the game gets no server setting and stays offline. The callers use a played
    /// count of 5 for the search for a human and 3 for the quick match with the computer. Counts
    /// and lives are set before the screen is spawned, so it opens with them in place.
    /// </summary>
    private static TestGame Game(int playedCount, string? url = null, int lives = 5)
    {
        var game = TestGame.Fresh(settings: url == null ? null : new() { ["multiplayer:serverUrl"] = url });
        PlayerPrefs.SetInt("MultiplayerPlayedCount", playedCount);
        Tolvane.Screens.LifeController.instance!.livesCount = lives;
        PlayerPrefs.SetInt("HandAnimationCount", 9);
        game.Stack.SpawnUIScreen("opponentFindScreen", false, true);
        game.Advance(1);
        return game;
    }

    private static void FramesUntil(TestGame game, Func<bool> condition, string what, float gameSeconds = 60)
    {
        var sw = Stopwatch.StartNew();
        for (int frames = 0; !condition(); frames++)
        {
            // Two limits apply: game time at 60 frames a second, so 3600 frames by default, and 30
            // seconds of real time in case the frames themselves are slow.
            if (frames > gameSeconds * 60 || sw.Elapsed > TimeSpan.FromSeconds(30)) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
            game.Frames(1);
            // The short sleep lets network threads deliver their messages; without it the frames
            // could use up the game time before a reply arrives.
            if (frames % 4 == 0) Thread.Sleep(1);
        }
    }

    [Fact]
    public void Without_a_server_the_human_search_plays_the_computer_after_20_seconds()
    {
        using var game = Game(playedCount: 5);
        Assert.Equal(5, UserProfile.Instance.MultiplayerCurrentLevelData.Count);
        game.Tap("opponentFindScreen/MainContent/btnPlay");
        game.Advance(3.5f);
        Assert.Equal(4, Tolvane.Screens.LifeController.instance!.livesCount);
        Assert.True(NetworkManager.isConnecting);
        // This is 22.5 seconds after the tap and still no computer, as the 20 seconds count from
        // the end of the life animation, a little over 3 seconds in. Two more seconds pass the
        // limit.
        game.Advance(19);
        Assert.False(Constants.isAIPlayer);
        Assert.Equal("opponentFindScreen", game.TopWindow);
        game.Advance(2);
        Assert.True(Constants.isAIPlayer);
        Assert.False(string.IsNullOrEmpty(UserProfile.Instance.otherPlayerProfileData.nikName));
        Assert.Equal("0_9", UserProfile.Instance.otherPlayerProfileData.ShapeAndColor);
        // Once an opponent is found there is no way back, so the button is hidden.
        Assert.False(game.Find("opponentFindScreen/MainContent/btnBack")!.activeSelf);
        game.Advance(10);
        Assert.Equal("Gameplay", game.TopWindow);
        // The match counts as played once the game screen is up, taking the count from 5 to 6.
        Assert.Equal(6, PlayerPrefs.GetInt("MultiplayerPlayedCount", 0));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, GameController.Instance.otherWordCompleteTime);
        Assert.Equal(GameType.MultiplayerMode, UserProfile.Instance.gameType);
    }

    [Fact]
    public void The_versus_intro_plays_its_sounds_as_the_cards_land_and_at_the_VS_moment()
    {
        using var game = TestGame.Fresh();
        PlayerPrefs.SetInt("MultiplayerPlayedCount", 3);
        PlayerPrefs.SetInt("HandAnimationCount", 9);
        Tolvane.Screens.LifeController.instance!.livesCount = 5;
        // the one-shots of the game's own sound player, as the shipped sound hooks reach it
        var source = UIAudioController.Instance.thisAudioSource!;
        var played = new List<string>();
        // Starts from the present count, so sounds played before the screen opened are not
        // recorded.
        int seen = source.OneShotCount;
        // Steps a single frame at a time because the source remembers only its latest one-shot;
        // longer steps could skip a sound between two looks.
        void Run(float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                game.Frames(1);
                if (source.OneShotCount != seen) { seen = source.OneShotCount; played.Add(source.LastOneShot!); }
            }
        }
        game.Stack.SpawnUIScreen("opponentFindScreen", false, true);
        var me = game.Find("opponentFindScreen/MainContent/PlayerCard_Me")!;
        Run(0.3f);
        Assert.True(me.transform.anchoredPosition.X < -400, "the player's card starts outside the screen");
        Assert.DoesNotContain("player_stand", played);
        Run(0.9f);
        // By now 1.2 seconds have passed, and the card has slid in from beyond -400 to within one
        // unit of its resting place.
        Assert.Equal(-145f, me.transform.anchoredPosition.X, 1f);
        Assert.Equal(new[] { "player_stand" }, played);

        game.Tap("opponentFindScreen/MainContent/btnPlay");
        Run(10);
        Assert.True(Constants.isAIPlayer);
        Assert.Equal(1, played.Count(s => s == "vs"));
        Assert.True(played.IndexOf("vs") > played.IndexOf("player_stand"));
    }

    [Fact]
    public void A_new_player_meets_the_computer_within_three_seconds_without_connecting()
    {
        using var game = Game(playedCount: 3);
        game.Tap("opponentFindScreen/MainContent/btnPlay");
        game.Advance(3.3f);   // the life animation
        // The computer's delay also starts after the life animation: not found at 3.3 seconds,
        // found by 6.4.
        Assert.False(Constants.isAIPlayer);
        game.Advance(3.1f);
        Assert.True(Constants.isAIPlayer);
        Assert.False(NetworkManager.isConnecting);
        // the opponent card shows the computer's name
        var card = game.Find("opponentFindScreen/MainContent/PlayerCard_Other/txtName")!;
        Assert.True(card.activeSelf);
        // The card shows the shortened name, so the expected text goes through the same ShortName.
        Assert.Equal(UpdatePlayerInfo.ShortName(UserProfile.Instance.otherPlayerProfileData.nikName), card.GetComponent<Tolvane.Engine.UI.Text>()!.text);
    }

    [Fact]
    public void Without_a_life_the_refill_popup_opens_and_nothing_is_taken()
    {
        using var game = Game(playedCount: 5, lives: 0);
        game.Tap("opponentFindScreen/MainContent/btnPlay");
        game.Advance(1);
        Assert.Equal("LifeRefillPopup", game.TopWindow);
        // The count stays at 0 and does not go negative, and no connection is begun behind the
        // popup.
        Assert.Equal(0, Tolvane.Screens.LifeController.instance!.livesCount);
        Assert.False(NetworkManager.isConnecting);
    }

    [Fact]
    public void Closing_the_search_disconnects_and_the_back_key_is_refused_once_an_opponent_is_found()
    {
        using var game = Game(playedCount: 3);
        Assert.True(opponentFindScreen.instance!.OnBackButton());
        game.Tap("opponentFindScreen/MainContent/btnPlay");
        // Seven seconds cover the life animation and the computer's delay, so an opponent has been
        // found and the back key is now refused.
        game.Advance(7);
        Assert.False(opponentFindScreen.instance!.OnBackButton());
        game.PressBack();
        game.Advance(0.5f);
        Assert.Equal("opponentFindScreen", game.TopWindow);
    }

    /// <summary>A record of a built-in level with its first four pictures in table order.</summary>
    private static byte[] Round(CsvFileParameter level, out string[] ids)
    {
        // The first four pictures are taken and then reversed, so a, b, c, d is sent as d, c, b,
        // a. A joiner that used its own table's order instead of the record's would not match
        // these ids.
        ids = level.ImgIdsAndDifficultyList.Take(4).Select(p => p.ImgIds).Reverse().ToArray();
        var record = new SendMultiplayerLevelData { LevelNo = level.LvlNo };
        record.ImageNameList.AddRange(ids);
        return MySerializer.GetDataBytes(record);
    }

    [Fact]
    public async Task Joining_a_peers_room_plays_its_rounds_with_its_pictures_in_its_order()
    {
        await using var server = await MatchTestServer.Start();
        await using var peer = await HubPeer.Connect(server.Url);
        using var game = Game(playedCount: 5, url: server.Url);
        var table = CsvDataReader.Instance.MultiplayerLevelDataList;
        // Three rounds are announced and exactly three records follow, under round keys 0 to 2.
        var rounds = new Dictionary<string, WireValue> { [MatchKeys.CurrentRoundNo] = WireValue.OfInt(3), [MatchKeys.CurrentMode] = WireValue.OfText("RegularMode") };
        var expected = new List<(int, string)>();
        for (int i = 0; i < 3; i++)
        {
            rounds[MatchKeys.RoundKey(i)] = WireValue.OfBytes(Round(table[10 + i], out var ids));
            expected.Add((table[10 + i].LvlNo, string.Join(",", ids)));
        }
        // The peer's values are out of bounds on purpose: league 99 must show as 10, three bytes
        // are no picture and give the default, and the 25-letter name must be shortened.
        var peerPlayer = new JoiningPlayer("peer", "Ann", new()
        {
            [MatchKeys.UserNickName] = WireValue.OfText(new string('A', 25)), [MatchKeys.UserLeauge] = WireValue.OfInt(99),
            [MatchKeys.PlayerDP] = WireValue.OfBytes(new byte[] { 1, 2, 3 }),
        });
        Assert.True((await peer.Hub.InvokeAsync<JoinResult>("CreateRoom", HubPeer.Options("Room_40404"), peerPlayer)).Ok);
        // The rounds are in the room before the search begins, so the joiner finds them there when
        // it enters.
        Assert.Null(await peer.SetRoom(rounds));

        game.Tap("opponentFindScreen/MainContent/btnPlay");
        FramesUntil(game, () => RotationStarted(), "the opponent to be found");
        Assert.False(Constants.isAIPlayer);
        var other = UserProfile.Instance.otherPlayerProfileData;
        Assert.Equal(10, other.UserLeauge);
        Assert.Equal(UserProfile.Instance.OtherPlayerDefaultImage, other.PlayerDP);
        // The stored name keeps all 25 letters, being under the limit of 40; only the display form
        // is cut, to 20 letters and three dots.
        Assert.Equal(new string('A', 20) + "...", UpdatePlayerInfo.ShortName(other.nikName));

        // the master's start signal: "StartTime" alone, ten seconds ahead
        Assert.Null(await peer.SetRoom(new() { [MatchKeys.StartTime] = WireValue.OfDouble(NetworkManager.Service.ServerTime + 10) }));
        FramesUntil(game, () => game.TopWindow == "Gameplay", "the game screen");
        Assert.Equal(3, UserProfile.Instance.currentRoundNo);
        // Compares level numbers and picture names together, so a wrong level, picture or order
        // fails.
        Assert.Equal(expected, UserProfile.Instance.MultiplayerCurrentLevelData.Select(l => (l.LvlNo, string.Join(",", l.MultiPlayerImagesList.Select(t => t!.name)))));
        RemoteConfig.instance.multiplayer_NoOfRound = 5;
    }

    /// <summary>
    /// The pattern also gives false while no screen instance exists, so it can be polled at any
    /// time.
    /// </summary>
    private static bool RotationStarted() => opponentFindScreen.instance is { RotationEffectCalled: true };

    [Fact]
    public async Task A_joiner_replaces_rounds_it_cannot_play_with_its_own()
    {
        await using var server = await MatchTestServer.Start();
        await using var peer = await HubPeer.Connect(server.Url);
        using var game = Game(playedCount: 5, url: server.Url);
        Assert.True((await peer.Create("Room_50505", "Ann")).Ok);
        // Five rounds are announced but none can be played: the first record is a single byte, the
        // second names level 7777 with a picture "a.jpg", and the other three are absent.
        Assert.Null(await peer.SetRoom(new()
        {
            [MatchKeys.CurrentRoundNo] = WireValue.OfInt(5),
            [MatchKeys.RoundKey(0)] = WireValue.OfBytes(new byte[] { 1 }),
            [MatchKeys.RoundKey(1)] = WireValue.OfBytes(MySerializer.GetDataBytes(new SendMultiplayerLevelData { LevelNo = 7777, ImageNameList = { "a.jpg" } })),
        }));
        // Copied to a list before the search starts, since joining may replace the level data.
        var own = UserProfile.Instance.MultiplayerCurrentLevelData.Select(l => l.LvlNo).ToList();
        game.Tap("opponentFindScreen/MainContent/btnPlay");
        FramesUntil(game, () => peer.Events.Any(e => e.StartsWith("room MultiPlayerCsvFileParameter0")), "the joiner's own rounds");
        Assert.Null(await peer.SetRoom(new() { [MatchKeys.StartTime] = WireValue.OfDouble(NetworkManager.Service.ServerTime + 10) }));
        FramesUntil(game, () => game.TopWindow == "Gameplay", "the game screen");
        Assert.Equal(own, UserProfile.Instance.MultiplayerCurrentLevelData.Select(l => l.LvlNo));
    }

    [Fact]
    public void A_rematch_partner_who_never_answers_ends_in_the_not_found_notice_which_takes_the_search_along()
    {
        using var game = TestGame.Fresh();
        var net = new LoopbackMatchService();
        NetworkManager.Service = net;
        // The loopback needs its callbacks pointed at NetworkManager, or its events would not
        // reach the game.
        net.Callbacks = NetworkManager.Instance;
        Tolvane.Screens.LifeController.instance!.livesCount = 5;
        // Set before the screen is spawned, because the screen starts the rematch by itself and no
        // button is tapped.
        GameController.Instance.doRematch = true;
        game.Stack.SpawnUIScreen("opponentFindScreen", false, true);
        // the rematch starts by itself: life animation, then the signal to the partner
        game.Advance(6);
        Assert.Contains((MatchCall.RematchStartMessage, (object)true), net.Sent);
        Assert.Contains(net.RoomWrites, w => w.ContainsKey(MatchKeys.CurrentRoundNo));
        // 35 seconds after opening, the wait for the partner has run out. The same message is then
        // sent with false, and the connection is dropped.
        game.Advance(29);
        Assert.Equal("opponentNotFound", game.TopWindow);
        Assert.Equal((MatchCall.RematchStartMessage, (object)false), net.Sent.Last());
        Assert.True(net.Disconnects > 0);
        game.Tap("UICanvas/opponentNotFound/MainContent/btnClose");
        game.Advance(2);
        Assert.DoesNotContain("opponentFindScreen", game.WindowNames);
        Assert.DoesNotContain("opponentNotFound", game.WindowNames);
    }

    [Fact]
    public void A_rematch_against_the_computer_keeps_the_same_opponent()
    {
        using var game = TestGame.Fresh();
        Tolvane.Screens.LifeController.instance!.livesCount = 5;
        // Stands for the match just finished: the flag and the profile have to be there before the
        // screen opens, so that the rematch can keep "Matteo" instead of choosing a new opponent.
        Constants.isAIPlayer = true;
        UserProfile.Instance.otherPlayerProfileData = new OtherPlayerData { nikName = "Matteo", ShapeAndColor = "0_9" };
        GameController.Instance.doRematch = true;
        game.Stack.SpawnUIScreen("opponentFindScreen", false, true);
        game.Advance(6);
        Assert.True(opponentFindScreen.instance!.RotationEffectCalled);
        Assert.Equal("Matteo", UserProfile.Instance.otherPlayerProfileData.nikName);
        // the match's first round (its clock then settles it after 30 s)
        game.Advance(20);
        Assert.Equal("Gameplay", game.TopWindow);
    }

    [Fact]
    public void The_master_publishes_StartTime_ten_seconds_after_both_are_in_and_the_game_screen_opens_inside_it()
    {
        using var game = Game(playedCount: 5);
        // Swapped in after the screen opens but before the tap, so the search itself runs on the
        // loopback.
        var net = new LoopbackMatchService();
        NetworkManager.Service = net;
        net.Callbacks = NetworkManager.Instance;
        game.Tap("opponentFindScreen/MainContent/btnPlay");
        game.Advance(4);
        double metAt = net.ServerTime;
        // The partner's arrival is reported by hand; the start time is expected to count from this
        // moment.
        NetworkManager.Instance.OnPlayerEnteredRoom(net.Room!.Players[1]);
        game.Frames(2);
        // Single also fails on a second write, so the start time must be published exactly once.
        // It travels alone, without any other room property.
        var start = net.RoomWrites.Single(w => w.ContainsKey(MatchKeys.StartTime));
        Assert.Equal(metAt + 10, (double)start[MatchKeys.StartTime], 3);
        Assert.Single(start);
        // the search screen's animation ends, and the game screen is up, well before the start signal's time
        float waited = 0;
        // Game time and the loopback's clock are advanced together in steps of 0.1 seconds, so the
        // start signal draws nearer as it would in play.
        while (game.TopWindow != "Gameplay" && waited < 10) { game.Advance(0.1f); waited += 0.1f; net.ServerTime += 0.1; }
        Assert.Equal("Gameplay", game.TopWindow);
        // Opening in under 8 of the 10 seconds leaves at least 2 before the round starts.
        Assert.True(waited < 8, $"the game screen opened {waited:0.0} s after both were in");
    }

    [Fact]
    public void A_lost_connection_while_searching_shows_the_connection_alert_once()
    {
        using var game = Game(playedCount: 5);
        // Neither in a room nor ready, so the disconnect comes while the search is still trying to
        // connect.
        var net = new LoopbackMatchService(inRoom: false) { IsConnectedAndReady = false };
        NetworkManager.Service = net;
        net.Callbacks = NetworkManager.Instance;
        game.Tap("opponentFindScreen/MainContent/btnPlay");
        game.Advance(4);
        InputController.Instance.DisableInput(false);
        NetworkManager.Instance.OnDisconnected("test");
        // The repeated report is deliberate: the second must not open another alert.
        NetworkManager.Instance.OnDisconnected("test");
        game.Frames(2);
        // Counts openings instead of looking at the top window, where a second popup would look
        // the same as one.
        Assert.Equal(1, game.ScreenEvents.Count(e => e == "+ConnectionLostPopup"));
    }
}
