/*
 * Plays a two-round match between a headless game inside the test and a second game process while
 * their server is frozen, or killed and started again. Each test starts the servers and the other
 * game, waits until that one is searching, then has this player search, breaks the server during
 * the match and finishes through PlayToTheEnd. The game inside the test moves only while a loop
 * calls Advance, so waiting goes through RealTimeUntil or RealTimeFor. Its state sits in static
 * instances, which is why the class joins the TestGame collection and does not run beside that
 * collection's other tests.
 */
using System.Diagnostics;
using Tolvane.Engine.Storage;
using Tolvane.Multiplayer;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Matches.TwoGamesPlayTests;

namespace Tolvane.Tests.Matches;

/// <summary>
/// Two real games in a match through real server processes that stall (SIGSTOP, then SIGCONT) or go away and come
/// back on the same address: the match goes on for both and ends with one result on each side.
/// </summary>
[Collection("TestGame")]
public class TwoGamesSurviveTests
{
    /// <summary>
    /// Goes to the other process as remote configuration; Player sets the same count directly on
    /// this side, and the two must agree.
    /// </summary>
    private const string TwoRounds = """{ "multiplayer_NoOfRound": "2" }""";

    /// <summary>The other game searches and never solves.</summary>
    private static readonly string Script = OtherGame.Search + "\nwait 200\n";

    private static TestGame Player(string url)
    {
        var game = TestGame.Fresh(settings: new() { ["multiplayer:serverUrl"] = url });
        PlayerPrefs.SetInt("MultiplayerPlayedCount", 9);
        PlayerPrefs.SetInt("HandAnimationCount", 9);
        PlayerPrefs.SetInt("is_multiplayer_Unlocked", 1);
        Tolvane.Screens.LifeController.instance!.livesCount = 5;
        RemoteConfig.instance.multiplayer_NoOfRound = 2;
        return game;
    }

    private static void Search(TestGame game)
    {
        game.Stack.SpawnUIScreen("opponentFindScreen", false, true);
        game.Advance(1);
        game.Tap("opponentFindScreen/MainContent/btnPlay");
    }

    /// <summary>
    /// True while this player can answer the given round, counted from 0. Once the first round is
    /// settled meCurrentRoundN is 0, so round 0 no longer counts as live (0 &lt; 0 fails) while
    /// round 1 can (0 &lt; 1). A missing countdown object passes just like a hidden one.
    /// </summary>
    private static bool RoundLive(TestGame game, int round) =>
        Gameplay.Instance is { MultiplayerGameRedy: true, isShowLoading: false } gp && gp.MultiPlayerTimer is { activeSelf: true }
        && game.TopWindow == "Gameplay" && Brambleworks.Controllers.InputController.canInput && gp.GameCountdownObject is not { activeSelf: true }
        && game.Find("UICanvas/RoundScreenPopup") == null && gp.meCurrentRoundN < round;

    /// <summary>Runs the game at about real time for that many seconds.</summary>
    private static void RealTimeFor(TestGame game, double seconds)
    {
        var sw = Stopwatch.StartNew();
        // Each pass sleeps 15 ms and advances a sixtieth of a second, about 16.7 ms, which keeps
        // game time close to the servers' real clock.
        while (sw.Elapsed.TotalSeconds < seconds) { Thread.Sleep(15); game.Advance(1 / 60f); }
    }

    /// <summary>This player solves what is left of the match; it ends as a win here and a loss on the other side.</summary>
    private static void PlayToTheEnd(TestGame game, OtherGame other, int firstRound)
    {
        for (int round = firstRound; round < 2; round++)
        {
            // The winner screen also ends the wait, because the match may be decided before the
            // last round opens; there is then nothing left to answer.
            RealTimeUntil(game, () => RoundLive(game, round) || game.TopWindow == "WinnerScreen", $"round {round + 1}", 90);
            if (game.TopWindow == "WinnerScreen") break;
            game.TypeAnswer();
        }
        RealTimeUntil(game, () => game.TopWindow == "WinnerScreen", "the winner screen", 60);
        Assert.Equal(1, GamePlayContoller.LastResult!.IMWinner);
        // The log is read only after the other game has written its result; the checks below would
        // otherwise judge an unfinished match.
        RealTimeUntil(game, () => other.Log().Contains("Multiplayer : match result"), "the other game's result", 60);
        var log = other.Log();
        Assert.True(log.Contains("Multiplayer : match result -1 stored"), "the other game's log:\n" + other.Tail(40));
        Assert.DoesNotContain("back to the main menu without a result", log);
        Assert.DoesNotContain("the match is lost", log);
    }

    [Fact]
    public async Task A_ten_second_server_stall_costs_neither_player_the_match()
    {
        // With one server and no Redis the room lives in that process's memory, which a freeze
        // leaves intact, so this test needs no redis-server.
        using var servers = new ScaledMatchServers(1, redis: false);
        using var other = new OtherGame(servers.Urls[0], Script, 200, TwoRounds);
        using var game = Player(servers.Urls[0]);
        await other.UntilSearching();
        Search(game);
        RealTimeUntil(game, () => RoundLive(game, 0), "round 1", 90);
        Assert.False(Tolvane.Foundation.Constants.isAIPlayer, "a human match; the other game's log:\n" + other.Tail());

        // A stopped process keeps its sockets open but answers nothing, so the games have to
        // notice the silence rather than a closed connection.
        servers.Signal(0, "STOP");
        RealTimeFor(game, 10);
        Assert.True(Gameplay.Instance!.isShowLoading, "the waiting overlay during the stall");
        servers.Signal(0, "CONT");
        RealTimeUntil(game, () => RoundLive(game, 0), "the round live again after the stall", 40);
        Assert.False(GamePlayContoller.Instance!.calledGameComplete);
        RealTimeUntil(game, () => other.Log().Contains("Multiplayer : back in the match room"), "the other game's rejoin", 30);
        // At least one kept call must have been replayed; a rejoin that reports 0 fails the match.
        Assert.Matches(@"rejoined the room; [1-9]\d* kept calls replayed", other.Log());
        PlayToTheEnd(game, other, 0);
    }

    [Fact]
    public async Task A_player_whose_server_process_is_replaced_rejoins_the_room_kept_in_Redis()
    {
        if (ScaledMatchServers.Missing() is { } why) { Console.WriteLine("skipped: " + why); return; }
        using var servers = new ScaledMatchServers(2);
        // the other game on process 1, this player on process 2
        using var other = new OtherGame(servers.Urls[0], Script, 200, TwoRounds);
        using var game = Player(servers.Urls[1]);
        await other.UntilSearching();
        Search(game);
        RealTimeUntil(game, () => RoundLive(game, 0), "round 1", 90);
        Assert.False(Tolvane.Foundation.Constants.isAIPlayer, "a human match; the other game's log:\n" + other.Tail());
        game.TypeAnswer();
        // Round 1 has to be settled before the kill, since PlayToTheEnd is later told to start at
        // index 1 and does not answer index 0 again.
        RealTimeUntil(game, () => GameController.Instance.meWordCompleteTime.Count > 0 && Gameplay.Instance!.meCurrentRoundN == 0, "round 1 settled", 20);

        // process 2 goes away; a new one starts on its address
        servers.KillServer(1);
        RealTimeUntil(game, () => Gameplay.Instance!.isShowLoading, "the waiting overlay while the server is away (" + NetworkManager.LastDisconnectCause + ")", 15);
        // The new process takes the same address, so the game's configured URL still holds, and
        // the call returns only once the port accepts connections.
        servers.StartServer(1);
        RealTimeUntil(game, () => NetworkManager.Service.InRoom && !Gameplay.Instance!.isShowLoading, "the rejoin on the new process", 40);
        Assert.False(GamePlayContoller.Instance!.calledGameComplete);
        PlayToTheEnd(game, other, 1);
    }
}
