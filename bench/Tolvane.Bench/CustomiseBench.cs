/*
 * Starts the game in a headless host and times two customise-shop actions on the live object tree.
 * Setup brings up the menu, spawns the gameplay screen and collects the ThemeImagesChanger
 * components of both. The tab benchmark builds and destroys its own popup, while the theme
 * benchmark works on the collected components and keeps the current theme between calls.
 */
using BenchmarkDotNet.Attributes;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Shop;

namespace Tolvane.Bench;

/// <summary>The customise shop: building a tab's cells (a fresh popup's avatar tab), and a theme change re-skinning the menu and the game screen.
/// Goals: BuildAvatarTab at most 500 µs and 512 KB; ThemeChangeReskins at most 50 µs and 32 KB.</summary>
[MemoryDiagnoser]
public class CustomiseBench
{
    private HeadlessHost host = null!;
    private string dir = null!;
    private ThemeImagesChanger[] skinned = null!;
    private int theme;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tolvane-bench-").FullName;
        // Written before the host opens the directory, so the three keys are already 1 when the
        // game starts.
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" } }""");
        host = new HeadlessHost(new HostOptions { DataDir = dir });
        Log.ToStderr = false;
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        host.Advance(8f);
        StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
        host.Advance(4f);
        var data = UserProfile.Instance.Data;
        // Owns every theme first, so the benchmark can switch among them.
        foreach (var t in UserProfile.Instance.customiseData.ThemeDataList) CustomiseSelection.Own(data, CustomiseKind.Theme, t.Id);
        skinned = StackManager.Instance.GameWindowStack.Where(EngineObject.IsAlive)
            .SelectMany(w => w.GetComponentsInChildren<ThemeImagesChanger>(true)).ToArray();
        // Stops the run when too few elements were found, since the re-skin figure would then be
        // low for lack of work.
        if (skinned.Length < 10) throw new InvalidOperationException("the menu and the game screen carry too few skinned elements");
    }

    [Benchmark]
    public int BuildAvatarTab()
    {
        var shop = CustomizeShopPopup.Build();
        World.Current.Add(shop);
        var popup = shop.GetComponent<CustomizeShopPopup>()!;
        popup.BuildTab(3);
        int cells = popup.avatarItem.parent!.Children.Count;
        EngineObject.Destroy(shop);
        // The frame after Destroy is inside the measurement, so the popup's removal counts towards
        // the result along with its building.
        host.Frame();
        return cells;
    }

    [Benchmark]
    public int ThemeChangeReskins()
    {
        // Goes 0, 2, 3, 2, 3 and so on, so each call is a real change of theme and not a repeat of
        // the current one.
        theme = theme == 2 ? 3 : 2;
        // Gives every theme a status, true only for the new id, so the previous one is switched
        // off in the same pass.
        foreach (var t in UserProfile.Instance.customiseData.ThemeDataList) CustomiseSelection.SetStatus(CustomiseKind.Theme, t.Id, t.Id == theme);
        UserProfile.Instance.AllThemeScriptableSet();
        foreach (var c in skinned) c.OnThemeChanged();
        return skinned.Length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }
}
