/*
 * Measures what one host frame costs while a multiplayer match is held still under its round
 * screen. Setup plays the game through the opponent search into a match, opens the round screen
 * and both chat bubbles, then sets the time scale to zero, so the benchmark method only has to
 * repeat frames over the state left behind. The host and its temporary folder live from Setup
 * until Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;
using Tolvane.Multiplayer;
using Tolvane.Play;

namespace Tolvane.Bench;

/// <summary>One headless frame of a match's game screen with the round screen, the clock ring, the markers and both bubbles up.
/// Goal: at most 150 µs and 1 KB a frame.</summary>
[MemoryDiagnoser]
public class MatchScreenBench
{
    private HeadlessHost host = null!;
    private string dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tolvane-bench-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" }, "HandAnimationCount": { "t": "i", "v": "9" }, "MultiplayerPlayedCount": { "t": "i", "v": "1" }, "is_multiplayer_Unlocked": { "t": "i", "v": "1" } }""");
        host = new HeadlessHost(new HostOptions { DataDir = dir });
        Log.ToStderr = false;
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        host.Advance(3f);
        var rc = Profile.RemoteConfig.instance;
        // All four levels get the same narrow range, 900 to 901, before the opponent search
        // begins, so whichever level the match uses works with the same times.
        rc.multiplayer_EasyAI_MinTime = rc.multiplayer_MediumAI_MinTime = rc.multiplayer_HardAI_MinTime = rc.multiplayer_ExtremeAI_MinTime = 900;
        rc.multiplayer_EasyAI_MaxTime = rc.multiplayer_MediumAI_MaxTime = rc.multiplayer_HardAI_MaxTime = rc.multiplayer_ExtremeAI_MaxTime = 901;
        StackManager.Instance.SpawnUIScreen("opponentFindScreen", false, true);
        host.Advance(1f);
        opponentFindScreen.instance!.OnPlayButton();
        // Gives up after 60 * 40 = 2400 frames, so a match that never gets ready cannot hang the
        // setup; it stops earlier once the ready flag is set and the timer object is active.
        for (int i = 0; i < 60 * 40 && !(Gameplay.Instance is { MultiplayerGameRedy: true } g && g.MultiPlayerTimer is { activeSelf: true }); i++) host.Frame();
        var gp = Gameplay.Instance ?? throw new InvalidOperationException("the match did not start");
        host.Advance(2f);
        gp.StartCoroutine(gp.MultiplayerManage(true, 0, true, 0, false, false));
        host.Advance(1.5f);
        // Stops the run here rather than let it report figures for some other screen.
        if (StackManager.Instance.PeekScreenName() != "RoundScreenPopup") throw new InvalidOperationException("no round screen");
        gp.MultiPlayerTimer!.SetActive(true);
        gp.StartCoroutine(GameplayChat.Show(gp.Emoji_UserLeft, 8));
        gp.StartCoroutine(GameplayChat.Show(gp.Emoji_UserRight, 1));
        host.Advance(0.5f);
        // the screen holds still from here on
        Time.timeScale = 0;
    }

    [Benchmark]
    public int MatchFrameWithRoundScreen()
    {
        host.Frame();
        return host.LastDrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The time scale is static and outlives the host, so the zero left by Setup is undone
        // here.
        Time.timeScale = 1;
        host.Dispose();
        Directory.Delete(dir, true);
    }
}
