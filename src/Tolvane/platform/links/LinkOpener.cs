using Tolvane.Engine;

namespace Tolvane.Platform;

/// <summary>
/// Every link of the game goes through here: a store link becomes the title's web page, the desktop's program for
/// links is asked to open it, and when nothing can (no such program, a kind of link the desktop does not open) a
/// notice says so on screen with the address, so a tap on a link is never silent.
/// </summary>
public static class LinkOpener
{
    public const string NoProgramText = "txtLinkNoProgram";

    public static void Open(string url)
    {
        var target = url;
        if (url.StartsWith(StoreLinks.Prefix, StringComparison.Ordinal))
            target = StoreLinks.WebPage(url, StoreLinks.WebDetails) ?? url;
        Application.OpenUrlOnHost(target, opened =>
        {
            if (opened) return;
            Log.Warn($"LinkOpener : nothing on this computer opened {target}; the address is shown on screen");
            PlatformNotice.Show(NoProgramText, target);
        });
    }
}
