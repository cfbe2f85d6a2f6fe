/*
 * Answers the engine's platform calls through Raylib, except that quitting only raises a flag for
 * the host to read and links go to Links.
 */
using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Desktop;

/// <summary>The window's own facilities: size, clipboard, links, minimise and quit.</summary>
public sealed class RaylibPlatform : IPlatformBackend
{
    public bool QuitRequested { get; private set; }

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void OpenUrl(string url, Action<bool> opened) => Links.Open(url, opened);

    public string Clipboard
    {
        // Null becomes an empty string in both directions, so callers never read null.
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    public void Minimise() => Raylib.MinimizeWindow();

    public void Quit() => QuitRequested = true;
}
