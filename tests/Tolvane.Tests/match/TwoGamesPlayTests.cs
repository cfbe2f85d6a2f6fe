using System.Diagnostics;
using Tolvane.Engine.Storage;
using Tolvane.Multiplayer;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Desktop;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Matches.MatchPlay;

namespace Tolvane.Tests.Matches;

/// <summary>
/// The game on the headless host and a second game process play a two-round match through the real server: the
/// test's player solves, the other waits; one profile ends with a win and rank 1, the other with a loss.
/// </summary>
[Collection("TestGame")]
public class TwoGamesPlayTests
{
    private const string Prefs = """
        { "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" },
          "isFirstTimeLaunch": { "t": "i", "v": "1" }, "MultiplayerPlayedCount": { "t": "i", "v": "5" }, "is_multiplayer_Unlocked": { "t": "i", "v": "1" },
          "HandAnimationCount": { "t": "i", "v": "9" } }
        """;

    /// <summary>The other player searches, never solves, and from its result screen on keeps asking for a rematch.</summary>
    private static readonly string Script = """
        wait 4
        tap UICanvas/MainMenu/LowerPanel/BottomRow/btnMultiplayer
        wait 1.5
        tap UICanvas/opponentFindScreen/MainContent/btnPlay
        wait 30
        """ + "\n" + string.Concat(Enumerable.Repeat("wait 2\ntap UICanvas/WinnerScreen/MainContent/RematchButton\n", 60));

    private static Process StartOther(string url, string dataDir)
    {
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), Prefs);
        File.WriteAllText(Path.Combine(dataDir, "remote-config.json"), """{ "multiplayer_NoOfRound": "2" }""");
        var script = Path.Combine(dataDir, "match.script");
        File.WriteAllText(script, Script);
        var dll = Path.Combine(TestPaths.RepoRoot, "src", "Tolvane.Desktop", "bin", "Release", "net10.0", "Tolvane.Desktop.dll");
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" --headless --data-dir \"{dataDir}\" --script \"{script}\" --seconds 160")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.Environment["TOLVANE_MULTIPLAYER__SERVERURL"] = url;
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static string Log(string dataDir)
    {
        var log = Path.Combine(dataDir, "logs", "tolvane.log");
        if (!File.Exists(log)) return "";
        using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>Runs the headless game at about real time (the server's clock is real) until the condition holds.</summary>
    private static void RealTimeUntil(TestGame game, Func<bool> condition, string what, int seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(seconds)) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
            Thread.Sleep(15);
            game.Advance(1 / 60f);
        }
    }

    [Fact]
    public async Task Two_games_play_a_two_round_match_to_a_win_on_one_side_and_a_loss_on_the_other()
    {
        await using var server = await MatchTestServer.Start();
        var other = TestPaths.TempDir();
        using var process = StartOther(server.Url, other);
        try
        {
            using var game = TestGame.Fresh(settings: new() { ["multiplayer:serverUrl"] = server.Url });
            PlayerPrefs.SetInt("MultiplayerPlayedCount", 9);
            PlayerPrefs.SetInt("HandAnimationCount", 9);
            PlayerPrefs.SetInt("is_multiplayer_Unlocked", 1);
            Tolvane.Screens.LifeController.instance!.livesCount = 5;
            RemoteConfig.instance.multiplayer_NoOfRound = 2;
            // the other game is searching first
            var sw = Stopwatch.StartNew();
            while (!Log(other).Contains("RemoteConfig") && sw.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(100);
            await Task.Delay(7000);
            game.Stack.SpawnUIScreen("opponentFindScreen", false, true);
            game.Advance(1);
            game.Tap("opponentFindScreen/MainContent/btnPlay");
            for (int round = 0; round < 2; round++)
            {
                RealTimeUntil(game, () => Gameplay.Instance is { MultiplayerGameRedy: true } gp && gp.MultiPlayerTimer is { activeSelf: true }
                    && game.TopWindow == "Gameplay" && Brambleworks.Controllers.InputController.canInput && gp.GameCountdownObject is not { activeSelf: true }
                    && game.Find("UICanvas/RoundScreenPopup") == null && gp.meCurrentRoundN < round, $"round {round + 1}", 90);
                Assert.False(Tolvane.Foundation.Constants.isAIPlayer, "a human match; the other game's log:\n" + string.Join("\n", Log(other).Split('\n').TakeLast(25)));
                game.TypeAnswer();
            }
            RealTimeUntil(game, () => game.TopWindow == "WinnerScreen", "the winner screen", 60);
            Assert.Equal(1, GamePlayContoller.LastResult!.IMWinner);
            Assert.Equal(2, GamePlayContoller.LastResult!.PlayerCount);
            Assert.Equal(1, UserProfile.Instance.Data._UserRank);
            Assert.Equal(1, UserProfile.Instance.Data._TotalMultiplayerWon);
            // this game stays in the room until the other has ended its match by itself
            RealTimeUntil(game, () => Log(other).Contains("Multiplayer : match result"), "the other game's result", 60);
            // the other asks for a rematch; this player accepts and both meet again
            RealTimeUntil(game, () => WinnerScreen.Instance is { gotRematchStatus: true }, "the other's rematch request", 40);
            RealTimeUntil(game, () => Brambleworks.Controllers.InputController.canInput, "input", 10);
            game.Tap("UICanvas/WinnerScreen/MainContent/RematchButton");
            RealTimeUntil(game, () => game.TopWindow == "opponentFindScreen", "the rematch search", 10);
            Assert.True(GameController.Instance.doRematch);
            RealTimeUntil(game, () => Gameplay.Instance != null, "the rematch's game screen", 60);
            Assert.False(Tolvane.Foundation.Constants.isAIPlayer);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        var log = Log(other);
        Assert.Contains("Multiplayer : match result -1 stored (rank 0)", log);
        Assert.DoesNotContain("match result 1 stored", log);
    }
}
