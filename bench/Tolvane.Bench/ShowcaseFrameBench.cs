/*
 * Measures one host frame over the showcase scene after its list has been padded with extra rows.
 * Setup does the padding once, and the benchmark then repeats frames over that unchanging tree.
 */
using BenchmarkDotNet.Attributes;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Showcase;

namespace Tolvane.Bench;

/// <summary>One headless frame (input, update, tweens, layout, draw list) of the showcase grown to about 2,000 objects.
/// Goal: at most 450 µs and 1 KB a frame.</summary>
[MemoryDiagnoser]
public class ShowcaseFrameBench
{
    public const int TargetObjects = 2000;
    private HeadlessHost host = null!;
    private string dir = null!;

    public int ObjectCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tolvane-bench-").FullName;
        host = new HeadlessHost(new HostOptions { DataDir = dir });
        Log.ToStderr = false;
        GameEntry.FirstScene = "Showcase";
        GameEntry.Start();
        var content = World.Current.Find("Showcase/List/Viewport/Content")
                      ?? throw new InvalidOperationException("the showcase scene did not open (no Showcase/List/Viewport/Content)");
        // Numbering carries on from the scene's own rows, so the first one added is ListRows + 1.
        // The total is checked between whole rows and can pass the target: at 1,998 objects, a row
        // of five would end at 2,003.
        int i = ShowcaseScene.ListRows;
        while (Count() < TargetObjects) content.Children.Add(ShowcaseScene.Row(++i));
        ObjectCount = Count();
        // Takes the first frames with the new rows outside the measurement.
        host.Frames(2);
    }

    private static int Count() => World.Current.Roots.Sum(r => r.Descendants(includeSelf: true).Count());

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
