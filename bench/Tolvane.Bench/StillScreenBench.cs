using BenchmarkDotNet.Attributes;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;

namespace Tolvane.Bench;

/// <summary>One headless frame of the real game standing still: the main menu, and a level once its pictures are in.
/// The memory column is the garbage a still screen makes each frame.
/// Goal: at most 100 µs a frame, and no garbage but the headless host's own input frame (under 256 B).</summary>
[MemoryDiagnoser]
public class StillScreenBench
{
    [Params("MainMenu", "Gameplay")]
    public string Screen { get; set; } = "MainMenu";

    private HeadlessHost host = null!;
    private string dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tolvane-bench-").FullName;
        // consent already given, so the menu opens without the privacy window
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" } }""");
        host = new HeadlessHost(new HostOptions { DataDir = dir });
        Log.ToStderr = false;
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        host.Advance(2f);
        if (Screen == "Gameplay") StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
        host.Advance(6f); // every tween and timer of the opening has ended
        if (StackManager.Instance.PeekScreenName() != Screen)
            throw new InvalidOperationException($"the {Screen} screen did not open (top: {StackManager.Instance.PeekScreenName()})");
    }

    [Benchmark]
    public int Frame()
    {
        host.Frame();
        return host.LastDrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }
}
