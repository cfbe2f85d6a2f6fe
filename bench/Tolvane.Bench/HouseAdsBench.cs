/*
 * Times the house-ad code on local data: catalogue parsing, icon loading and video decoding.
 * HouseAdsBench generates its catalogue text and icon files in a temporary directory, and its
 * benchmarks share one SpotAdController. HouseVideoClipBench needs no host and reads a clip from
 * the source tree, which it finds by walking up from the program's directory.
 */
using BenchmarkDotNet.Attributes;
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;

namespace Tolvane.Bench;

/// <summary>The house-ad catalogue: a 200-row downloaded catalogue parsed and filtered, and 60 cached icons read for the more-games pages.
/// Goals: Parse200RowCatalogue at most 300 µs and 512 KB; Read60Icons at most 1 ms and 128 KB.</summary>
[MemoryDiagnoser]
public class HouseAdsBench
{
    private HeadlessHost host = null!;
    private string dir = null!;
    private SpotAdController spot = null!;
    private string catalogue = "";
    private readonly List<string> icons = new();

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tolvane-bench-").FullName;
        host = new HeadlessHost(new HostOptions { DataDir = dir });
        Log.ToStderr = false;
        var go = new GameObject("SpotAdController");
        World.Current.Add(go);
        spot = go.AddComponent<SpotAdController>();
        var rows = new List<string> { "header" };
        var order = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            // Every fifth row, from 0 to 195, is KIDS, which gives 40 KIDS rows and 160 FAMILY
            // rows for the filter to tell apart.
            rows.Add($"GAME{i},Game {i},ha_{i}.png,hb_{i}.png,,,com.brambleworks.game{i},,,GOOGLE,{(i % 5 == 0 ? "KIDS" : "FAMILY")},SA,,,,,,,2026-12-01 10:00:00");
            order.Add("GAME" + i);
        }
        // The running app's own row comes last. It carries the app's identifier and, in the next
        // column, the 200 ids joined by semicolons in row order.
        rows.Add($"TOLVANE,Tolvane,a.png,b.png,,,{Application.identifier},{string.Join(";", order)},,GOOGLE,FAMILY,TOLVANE,,,,,,,x");
        catalogue = string.Join("\n", rows);
        // a small real picture as each of 60 cached icons
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEklEQVR4nGP4z8DwHwyBNBgDAM6nB/kN4XTiAAAAAElFTkSuQmCC");
        // The files hold the picture's bytes last to first, so they are not readable as a PNG
        // until turned round again.
        Array.Reverse(png);
        // The name "x" serves only to get the icon folder, which must exist before the files are
        // written.
        Directory.CreateDirectory(Path.GetDirectoryName(SpotAdController.IconPath("x"))!);
        for (int i = 0; i < 60; i++)
        {
            File.WriteAllBytes(SpotAdController.IconPath($"ha_{i}.png"), png);
            icons.Add($"ha_{i}.png");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int Parse200RowCatalogue()
    {
        spot.ParseDownloaded(catalogue);
        return spot.SpotAdDataList.Count;
    }

    [Benchmark]
    public int Read60Icons()
    {
        int n = 0;
        // An icon that fails to load lowers the returned count and does not stop the run; 60 means
        // that all were read.
        foreach (var name in icons) if (spot.LoadSpotAdIcon(name) != null) n++;
        return n;
    }
}

/// <summary>A house-video clip: its frame table read and every frame's JPEG decoded.
/// Goal: DecodeClip at most 30 µs and 64 KB.</summary>
[MemoryDiagnoser]
public class HouseVideoClipBench
{
    private string path = "";

    [GlobalSetup]
    public void Setup()
    {
        // Climbs one directory at a time until Tolvane.slnx is found. With no such file it ends at
        // the root, and the benchmark then fails on opening the clip.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Tolvane.slnx")) && Path.GetDirectoryName(dir) is { } up) dir = up;
        path = Path.Combine(dir, "tools", "house_videos", "hv_pebbledrift.mp4");
    }

    [Benchmark]
    public int DecodeClip()
    {
        using var file = File.OpenRead(path);
        var reader = Tolvane.Platform.Video.Mp4MjpegReader.Read(file);
        int n = 0;
        // Frame bytes come from the same open file, so it must stay open until the loop ends. Each
        // texture is released at once so that decoded frames don't pile up, and a frame that gives
        // no texture is not counted.
        foreach (var frame in reader.Frames)
            if (Tolvane.Engine.Rendering.Texture2D.FromBytes(Tolvane.Platform.Video.Mp4MjpegReader.FrameBytes(file, frame)) is { } t) { t.Release(); n++; }
        return n;
    }
}
