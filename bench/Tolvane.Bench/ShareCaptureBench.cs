using BenchmarkDotNet.Attributes;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Foundation;
using Tolvane.Play;

namespace Tolvane.Bench;

/// <summary>The share picture: laying out and drawing the board's own capture tree (headless: the draw list and a
/// blank picture), and encoding a board-sized picture as PNG.
/// Goals: CaptureTree at most 5 ms and 4 MB; EncodePng at most 40 ms and 12 MB.</summary>
[MemoryDiagnoser]
public class ShareCaptureBench
{
    private HeadlessHost host = null!;
    private string dir = null!;
    private OffScreenCapturing capture = null!;
    private byte[] pixels = null!;
    private List<string> letters = null!;
    private List<Texture2D> pictures = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tolvane-bench-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" } }""");
        host = new HeadlessHost(new HostOptions { DataDir = dir });
        Log.ToStderr = false;
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        host.Advance(2f);
        StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
        host.Advance(6f);
        var game = Gameplay.Instance ?? throw new InvalidOperationException("the game screen did not open");
        capture = OffScreenCapturing.Instance ?? OffScreenCapturing.Build(game.gameObject);
        capture.gameObject.SetActive(true);
        letters = game.KeyboardDataList.Select(k => k.Letter).ToList();
        pictures = Enumerable.Range(0, 4).Select(_ => new Texture2D(256, 256)).ToList();
        host.Frame();
        // a picture with the board's colours and detail, not a flat one that compresses to nothing
        pixels = new byte[640 * 940 * 4];
        var rng = new System.Random(7);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int x = i / 4 % 640, y = i / 4 / 640;
            pixels[i] = (byte)(200 + (x * y) % 40);
            pixels[i + 1] = (byte)(180 + rng.Next(16));
            pixels[i + 2] = (byte)((x / 20 + y / 20) % 2 == 0 ? 90 : 230);
            pixels[i + 3] = 255;
        }
    }

    [Benchmark]
    public int CaptureTree()
    {
        capture.SetCurrentLevelData(5, letters, pictures);
        return capture.RTImage().Length;
    }

    [Benchmark]
    public int EncodePng() => PngWriter.Encode(640, 940, pixels).Length;

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }
}
