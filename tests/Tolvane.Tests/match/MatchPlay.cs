using System.Diagnostics;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Multiplayer;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Matches;

/// <summary>Puts a headless game into a match's first live round, against the computer or a scripted service.</summary>
public static class MatchPlay
{
    /// <summary>The computer's answer far beyond any round, unless a test fires it.</summary>
    public static void SlowComputer(RemoteConfig rc)
    {
        rc.multiplayer_EasyAI_MinTime = rc.multiplayer_MediumAI_MinTime = rc.multiplayer_HardAI_MinTime = rc.multiplayer_ExtremeAI_MinTime = 900;
        rc.multiplayer_EasyAI_MaxTime = rc.multiplayer_MediumAI_MaxTime = rc.multiplayer_HardAI_MaxTime = rc.multiplayer_ExtremeAI_MaxTime = 901;
        rc.multiplayer_AI_Slow_List = new List<float> { 900, 901 };
    }

    /// <summary>A match against the computer, up to its first live round.</summary>
    public static TestGame AgainstComputer(int rounds = 2, int rank = 0, Action<RemoteConfig>? tune = null, string? dataDir = null)
    {
        var game = TestGame.Fresh(dataDir: dataDir);
        PlayerPrefs.SetInt("MultiplayerPlayedCount", 1);
        PlayerPrefs.SetInt("HandAnimationCount", 9);
        PlayerPrefs.SetInt("is_multiplayer_Unlocked", 1);
        Tolvane.Screens.LifeController.instance!.livesCount = 5;
        UserProfile.Instance.Data._UserRank = rank;
        var rc = RemoteConfig.instance;
        rc.multiplayer_NoOfRound = rounds;
        SlowComputer(rc);
        tune?.Invoke(rc);
        game.Stack.SpawnUIScreen("opponentFindScreen", false, true);
        game.Advance(1);
        game.Tap("opponentFindScreen/MainContent/btnPlay");
        UntilRoundLive(game);
        return game;
    }

    /// <summary>A match against a scripted human peer, up to its first live round.</summary>
    public static TestGame AgainstPeer(out ScriptedLink link, int rounds = 2, Action<RemoteConfig>? tune = null)
    {
        var game = TestGame.Fresh();
        PlayerPrefs.SetInt("MultiplayerPlayedCount", 9);
        PlayerPrefs.SetInt("HandAnimationCount", 9);
        PlayerPrefs.SetInt("is_multiplayer_Unlocked", 1);
        Tolvane.Screens.LifeController.instance!.livesCount = 5;
        var rc = RemoteConfig.instance;
        rc.multiplayer_NoOfRound = rounds;
        tune?.Invoke(rc);
        link = new ScriptedLink { Callbacks = NetworkManager.Instance };
        NetworkManager.Service = link;
        game.Stack.SpawnUIScreen("opponentFindScreen", false, true);
        game.Advance(1);
        Constants.isAIPlayer = false;
        GameController.Instance.isOtherPlayerConnected = true;
        opponentFindScreen.instance!.LoadGamePlay();
        UntilRoundLive(game);
        return game;
    }

    /// <summary>Until the current round takes letters: live, its clock running, the board on top and input open.</summary>
    public static void UntilRoundLive(TestGame game, float gameSeconds = 40) =>
        Until(game, () => Gameplay.Instance is { MultiplayerGameRedy: true } gp && gp.MultiPlayerTimer is { activeSelf: true }
            && game.TopWindow == "Gameplay" && Brambleworks.Controllers.InputController.canInput && gp.KeyboardDataList.Count > 0
            && gp.GameCountdownObject is not { activeSelf: true } && game.Find("UICanvas/RoundScreenPopup") == null, "a live round", gameSeconds);

    /// <summary>Advances game time in small steps until the condition holds.</summary>
    public static void Until(TestGame game, Func<bool> condition, string what, float gameSeconds = 90, bool realWait = false)
    {
        var sw = Stopwatch.StartNew();
        for (float t = 0; !condition(); t += 0.1f)
        {
            if (t > gameSeconds || sw.Elapsed > TimeSpan.FromSeconds(60)) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
            game.Advance(0.1f);
            if (realWait) Thread.Sleep(2);
        }
    }

    public static Gameplay Screen => Gameplay.Instance ?? throw new Xunit.Sdk.XunitException("no game screen");
    public static GamePlayContoller Control => GamePlayContoller.Instance ?? throw new Xunit.Sdk.XunitException("no match controller");

    /// <summary>Which state each marker of a row shows ("user", "enemy", "wrong" or "-").</summary>
    public static string Markers(bool me)
    {
        var row = me ? Screen.Multi_imgDifferenceCircle_ME! : Screen.Multi_imgDifferenceCircle_Other!;
        return string.Join(",", row.Children.Select(m =>
            m.Find("blink_user")!.activeSelf ? "user" : m.Find("blink_enemy")!.activeSelf ? "enemy" : m.Find("score_wrong")!.activeSelf ? "wrong" : "-"));
    }

    /// <summary>The computer solves the current round now.</summary>
    public static void ComputerSolves() => AIManager.Instance.onAIPlayer();

    /// <summary>Runs a routine on the game screen, as the game's own callers do.</summary>
    public static void StartCoroutineOnScreen(this TestGame game, System.Collections.IEnumerator routine) => Screen.StartCoroutine(routine);
}
