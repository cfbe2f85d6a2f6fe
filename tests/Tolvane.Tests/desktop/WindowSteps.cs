using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Desktop;

/// <summary>Steps shared by the window tests.</summary>
public static class WindowSteps
{
    /// <summary>Answers the house-ad bucket from tools/house_ads and loads the catalogue (up to 6 s); the controller, available or not.</summary>
    public static Tolvane.Ads.SpotAdController HouseAdsFromTools(DesktopHost host)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "tools", "house_ads");
        Tolvane.Ads.SpotAdController.Fetch = (bucket, folder, key, reply) =>
        {
            var path = Path.Combine(content, folder, key);
            reply(File.Exists(path) ? 1 : 0, File.Exists(path) ? File.ReadAllBytes(path) : null);
        };
        Tolvane.Ads.SpotAdController.Bucket = () => "house-ads";
        Tolvane.Engine.Storage.PlayerPrefs.SetInt("GDPRPopup", 1);
        Tolvane.Engine.Storage.PlayerPrefs.SetInt("MoreGamesOpen", 1);
        Tolvane.Engine.Storage.PlayerPrefs.SetInt("SpotAd_Download_Start_SessionCount", 0);
        var spot = Tolvane.Ads.SpotAdController.instance!;
        spot.WalkDelay = 0.01f;
        spot.LoadSpotAd();
        var until = DateTime.UtcNow.AddSeconds(6);
        while (DateTime.UtcNow < until && !spot.IsSpotAdAvailable) host.Step();
        return spot;
    }

    /// <summary>Runs the window's frames for a while of real time.</summary>
    public static void Run(DesktopHost host, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until) host.Step();
    }

    /// <summary>Runs the window's frames until the condition holds, failing after a while of real time with what the game showed.</summary>
    public static void Until(DesktopHost host, Func<bool> done, double seconds, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until) host.Step();
        Assert.True(done(), $"timed out waiting until {what}: top window {Brambleworks.Controllers.StackManager.Instance?.PeekScreenName()}, level {Tolvane.Play.Gameplay.Instance?.CurrentLevelData?.LvlNo}, log: {string.Join(" | ", Log.Recent.TakeLast(8))}");
    }

    /// <summary>A fresh data folder whose player has already answered the consent screens.</summary>
    public static string ConsentedDataDir()
    {
        var dir = TestPaths.TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), Consented);
        return dir;
    }

    /// <summary>Where an object is drawn, in window pixels.</summary>
    public static Rect Pixels(string path) => Pixels(World.Current.Find(path) ?? throw new InvalidOperationException($"no {path}"));

    /// <summary>Where an object is drawn, in window pixels (its canvas's scale applied).</summary>
    public static Rect Pixels(GameObject go)
    {
        var r = go.transform.ScreenRect;
        var root = go;
        while (root.parent != null) root = root.parent;
        float s = root.GetComponent<Canvas>()?.scaleFactor ?? 1f;
        return new Rect(r.x * s + Screen.frame.x, r.y * s + Screen.frame.y, r.width * s, r.height * s);
    }

    /// <summary>A real pointer press and release at the object's centre, on two frames.</summary>
    public static void Tap(DesktopHost host, GameObject go)
    {
        var at = Pixels(go).center;
        host.Step(new InputFrame { PointerPosition = at, PointerPressed = true, PointerHeld = true });
        host.Step(new InputFrame { PointerPosition = at, PointerReleased = true });
    }

    /// <summary>Coarse colours inside a rectangle: a drawn picture has many.</summary>
    public static int Distinct(PngPixels p, Rect r)
    {
        var seen = new HashSet<int>();
        for (int y = (int)r.y; y < (int)r.yMax; y += 3)
            for (int x = (int)r.x; x < (int)r.xMax; x += 3)
            {
                var c = p[Math.Clamp(x, 0, p.Width - 1), Math.Clamp(y, 0, p.Height - 1)];
                seen.Add((c.r >> 4) << 8 | (c.g >> 4) << 4 | (c.b >> 4));
            }
        return seen.Count;
    }

    private const string Consented =
        """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" } }""";

    /// <summary>The X window of this test process's game window, found by xdotool.</summary>
    public static string? WindowId()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool", $"search --onlyvisible --pid {Environment.ProcessId} --name Tolvane") { RedirectStandardOutput = true };
        using var p = System.Diagnostics.Process.Start(psi)!;
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        return lines.LastOrDefault();
    }

    /// <summary>Finds the game's X window and gives it the keyboard's focus; fails the test when it is not found.</summary>
    public static string FocusGameWindow()
    {
        var window = WindowId();
        Assert.True(window != null, "the game's window is not found by xdotool");
        Tool("xdotool", $"windowfocus --sync {window}");
        return window!;
    }

    /// <summary>Runs a tool (xdotool, xmodmap) and says whether it succeeded; false when it is not installed.</summary>
    public static bool Tool(string file, string args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.WaitForExit(10000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
