using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Desktop;

/// <summary>The facilities of a run without a window (--headless): quit ends the run, links are logged only.</summary>
public sealed class HeadlessPlatform : IPlatformBackend
{
    public bool QuitRequested { get; private set; }
    public Vector2 ScreenSize => new(Tolvane.Engine.UI.Screen.width, Tolvane.Engine.UI.Screen.height);
    public void OpenUrl(string url, Action<bool> opened)
    {
        Log.Info($"HeadlessPlatform : no program for links in a run without a window; not opening {url}");
        opened(false);
    }
    public string Clipboard { get; set; } = "";
    public void Minimise() { }
    public void Quit() => QuitRequested = true;
}
