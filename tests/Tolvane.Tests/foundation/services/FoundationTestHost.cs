/*
 * Runs the game's foundation on a HeadlessHost with its own temporary data folder. The constructor
 * starts the host, puts the foundation's static state back to its starting point and installs a
 * new analytics service. A test then adds objects, steps Host, and reads what was logged through
 * AnalyticsLines or Events. The state is static, so creating a second host also resets it under
 * the first.
 */
using System.Text.Json.Nodes;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform;

namespace Tolvane.Tests.Foundation;

/// <summary>A headless host in a fresh data folder with every static of the foundation reset.</summary>
public sealed class FoundationTestHost : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public JsonLinesAnalyticsService Analytics { get; } = new();

    public FoundationTestHost(int width = 540, int height = 960)
    {
        DataDir = Directory.CreateTempSubdirectory("tolvane-test-").FullName;
        // the screen stands for a device's whole screen of that size
        Host = new HeadlessHost(new HostOptions { DataDir = DataDir, Width = width, Height = height, FitFrame = false });
        AudioManager.ResetForTests();
        AudioHooks.ResetForTests();
        ServiceHooks.ResetForTests();
        DeviceHooks.ResetForTests();
        ScreenManager.ResetForTests();
        FirebaseController.ResetForTests();
        SessionManager.ResetForTests();
        OrientationDetector.ResetForTests();
        ResolutionManager.ResetForTests();
        UIAudioController.ResetForTests();
        Singleton<SDKInitializer>.ResetForTests();
        ServiceStarters.ResetForTests();
        AnalyticsServices.Current = Analytics;
    }

    /// <summary>
    /// Both answers are needed: with one alone, neither the services nor a session start.
    /// </summary>
    public static void GiveConsent()
    {
        PlayerPrefs.SetInt("GDPRShow", 1);
        PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
    }

    public GameObject Add(GameObject go) => World.Current.Add(go);

    /// <summary>The lines written to the analytics file so far.</summary>
    public List<JsonObject> AnalyticsLines()
    {
        // A missing file means nothing has been logged yet and gives an empty list; a line that is
        // not a JSON object makes the cast throw.
        var path = JsonLinesAnalyticsService.FilePath;
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => (JsonObject)JsonNode.Parse(l)!).ToList();
    }

    /// <summary>Events written so far as "name param=value ...".</summary>
    public List<string> Events() =>
        AnalyticsLines().Where(l => (string?)l["kind"] == "event")
            .Select(l => string.Join(" ", new[] { (string)l["name"]! }.Concat(((JsonObject)l["params"]!).Select(p => $"{p.Key}={p.Value}"))))
            .ToList();

    public void Dispose()
    {
        // The host ends before its folder is deleted. A file still in use then leaves the folder
        // behind instead of failing the test.
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
