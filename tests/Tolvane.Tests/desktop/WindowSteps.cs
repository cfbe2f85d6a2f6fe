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
}
