using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Durable;

/// <summary>
/// The test assembly's own entry point: run as a child process ("dotnet Tolvane.Tests.dll kill-child STEP DIR"), it
/// plays the real game on a headless host in DIR, so a parent can kill it at any file write.
/// </summary>
public static class KillChild
{
    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != "kill-child") return 2;
        var (step, dir) = (args[1], args[2]);
        if (step.StartsWith("erase-", StringComparison.Ordinal)) return EraseKillChild.Run(step, dir);
        // a gift of coins and powers
        if (step == "prepare-gift")
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "remote-config.json"), """{ "GiftReward_Gift1": "Coin_75,SwapPower_1,HintPower_2" }""");
        }
        using var g = TestGame.Fresh(() =>
        {
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("GDPRPopup", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        }, dataDir: dir, realMenu: true,
            // no interstitial covers the level ends (level 3 would offer one)
            settings: new Dictionary<string, string> { ["ads:interstitial"] = "nofill" });
        g.Advance(1);
        switch (step)
        {
            case "prepare-level": OpenClassic(g); break;
            case "prepare-gift": OpenClassic(g); for (int i = 0; i < 4; i++) SolveAndGoOn(g); break;
            case "step": OpenClassic(g); SolveAndGoOn(g); break;
            case "restart": g.Advance(2); break;
            default: return 2;
        }
        g.Frames(2);
        return 0;
    }

    private static void OpenClassic(TestGame g)
    {
        if (g.TopWindow == "Gameplay") return;
        var classic = g.Find("MainMenu")!.Descendants().First(d => d.name == "btnClassic");
        if (!g.Host.Tap(classic)) throw new InvalidOperationException("the classic button was not the top target");
        g.Advance(4);
        if (Gameplay.Instance == null) throw new InvalidOperationException("no game screen");
    }

    /// <summary>Solves the open level and goes on (through the gift when the bar fills).</summary>
    private static void SolveAndGoOn(TestGame g)
    {
        g.TypeAnswer();
        g.Advance(5);
        if (g.TopWindow == "GiftBarRewardPopup")
        {
            g.Advance(4);
            var nothanks = g.Find("GiftBarRewardPopup")!.Descendants().First(d => d.name == "Nothanks" && d.activeInHierarchy);
            g.Host.Tap(nothanks);
            g.Advance(4);
            return;
        }
        g.Advance(5);
        var next = g.Find("LevelCompletedPopup")!.Descendants().First(d => d.name == "nextLevel_New" && d.activeInHierarchy);
        g.Host.Tap(next);
        g.Advance(4);
        Log.Info("KillChild : step done");
    }
}
