using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

/// <summary>Steps shared by the window tests.</summary>
public static class WindowSteps
{
    /// <summary>Runs the window's frames for a while of real time.</summary>
    public static void Run(DesktopHost host, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until) host.Step();
    }

    /// <summary>A fresh data folder whose player has already answered the consent screens.</summary>
    public static string ConsentedDataDir()
    {
        var dir = TestPaths.TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), Consented);
        return dir;
    }

    private const string Consented =
        """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" } }""";
}
