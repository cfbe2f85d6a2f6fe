/*
 * Times two separate costs of the shop: turning an already parsed catalogue into entries, and
 * opening the coin shop over the main menu. Setup parses the XML once and runs the game until the
 * menu is on top, and both benchmarks reuse that state. The popup benchmark has to close what it
 * opens, because its next call starts from the same menu.
 */
using System.Xml.Linq;
using BenchmarkDotNet.Attributes;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;
using Tolvane.Shop;

namespace Tolvane.Bench;

/// <summary>Reading the built-in catalogue, and the coin shop's first frame (built, filled and drawn) over the menu.
/// Goals: ReadCatalogue at most 100 µs and 64 KB; CoinShopFirstFrame at most 1 ms and 512 KB.</summary>
[MemoryDiagnoser]
public class ShopBench
{
    private XDocument catalogue = null!;
    private HeadlessHost host = null!;
    private string dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Parsed here so that file access and XML parsing stay out of the ReadCatalogue figure.
        catalogue = XDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "DataFiles", "InAppData.xml")));
        dir = Directory.CreateTempSubdirectory("tolvane-bench-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" } }""");
        var options = new HostOptions { DataDir = dir };
        options.Settings["store:currency"] = "USD";
        host = new HeadlessHost(options);
        Log.ToStderr = false;
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        host.Advance(8f);
        if (StackManager.Instance.PeekScreenName() != "MainMenu")
            throw new InvalidOperationException("the menu did not open");
    }

    [Benchmark]
    public int ReadCatalogue() => InAppDataManager.ReadCatalogue(catalogue).Count;

    [Benchmark]
    public int CoinShopFirstFrame()
    {
        var shop = StackManager.Instance.SpawnUIScreen("CoinShopPopup", false, true) ?? throw new InvalidOperationException("no coin shop");
        host.Frame();
        // Read before the closing frame below, which draws again without being counted in the
        // result.
        int drawn = host.LastDrawList.Count;
        // Closing and the frame after it run inside the measured method, so the figure covers two
        // frames, not just the opening one.
        Tolvane.Screens.WindowCloser.Close(shop);
        host.Frame();
        return drawn;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }
}
