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
    /// <summary>The other player searches, never solves, and from its result screen on keeps asking for a rematch.</summary>
    private static readonly string Script = OtherGame.Search + "\n" + string.Concat(Enumerable.Repeat("wait 2\ntap UICanvas/WinnerScreen/MainContent/RematchButton\n", 60));

    /// <summary>Runs the headless game at about real time (the server's clock is real) until the condition holds.</summary>
    public static void RealTimeUntil(TestGame game, Func<bool> condition, string what, int seconds)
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
        // each player has chosen an avatar: the other game the second, this one the third
        var (dir, prefs) = OtherGame.WithAvatar(2);
        using var other = new OtherGame(server.Url, Script, 160, remote: """{ "multiplayer_NoOfRound": "2" }""", prefs: prefs, dataDir: dir);
        var avatar = Path.Combine(TestPaths.RepoRoot, "src", "Tolvane", "Resources", "Customise");
        {
            using var game = TestGame.Fresh(settings: new() { ["multiplayer:serverUrl"] = server.Url });
            UserProfile.Instance.playerAvatarImage = Tolvane.Engine.Resources.LoadSprite("Customise/avatar3");
            PlayerPrefs.SetInt("MultiplayerPlayedCount", 9);
            PlayerPrefs.SetInt("HandAnimationCount", 9);
            PlayerPrefs.SetInt("is_multiplayer_Unlocked", 1);
            Tolvane.Screens.LifeController.instance!.livesCount = 5;
            RemoteConfig.instance.multiplayer_NoOfRound = 2;
            // the other game is searching first
            await other.UntilSearching();
            game.Stack.SpawnUIScreen("opponentFindScreen", false, true);
            game.Advance(1);
            game.Tap("opponentFindScreen/MainContent/btnPlay");
            for (int round = 0; round < 2; round++)
            {
                RealTimeUntil(game, () => Gameplay.Instance is { MultiplayerGameRedy: true } gp && gp.MultiPlayerTimer is { activeSelf: true }
                    && game.TopWindow == "Gameplay" && Brambleworks.Controllers.InputController.canInput && gp.GameCountdownObject is not { activeSelf: true }
                    && game.Find("UICanvas/RoundScreenPopup") == null && gp.meCurrentRoundN < round, $"round {round + 1}", 90);
                Assert.False(Tolvane.Foundation.Constants.isAIPlayer, "a human match; the other game's log:\n" + other.Tail());
                if (round == 0)
                {
                    // the other's avatar reached this player's card, and this player's reached the other's
                    Assert.Equal(File.ReadAllBytes(Path.Combine(avatar, "avatar2.png")), UserProfile.Instance.otherPlayerProfileData.PlayerDP?.texture.Encoded);
                    Assert.Contains($"the opponent's picture: 192 x 192 PNG ({new FileInfo(Path.Combine(avatar, "avatar3.png")).Length} bytes)", other.Log());
                }
                game.TypeAnswer();
            }
            RealTimeUntil(game, () => game.TopWindow == "WinnerScreen", "the winner screen", 60);
            Assert.Equal(1, GamePlayContoller.LastResult!.IMWinner);
            Assert.Equal(2, GamePlayContoller.LastResult!.PlayerCount);
            Assert.Equal(1, UserProfile.Instance.Data._UserRank);
            Assert.Equal(1, UserProfile.Instance.Data._TotalMultiplayerWon);
            // this game stays in the room until the other has ended its match by itself
            RealTimeUntil(game, () => other.Log().Contains("Multiplayer : match result"), "the other game's result", 60);
            // the other asks for a rematch; this player accepts and both meet again
            RealTimeUntil(game, () => WinnerScreen.Instance is { gotRematchStatus: true }, "the other's rematch request", 40);
            RealTimeUntil(game, () => Brambleworks.Controllers.InputController.canInput, "input", 10);
            game.Tap("UICanvas/WinnerScreen/MainContent/RematchButton");
            RealTimeUntil(game, () => game.TopWindow == "opponentFindScreen", "the rematch search", 10);
            Assert.True(GameController.Instance.doRematch);
            RealTimeUntil(game, () => Gameplay.Instance != null, "the rematch's game screen", 60);
            Assert.False(Tolvane.Foundation.Constants.isAIPlayer);
        }
        var log = other.Log();
        Assert.Contains("Multiplayer : match result -1 stored (rank 0)", log);
        Assert.DoesNotContain("match result 1 stored", log);
    }
}
