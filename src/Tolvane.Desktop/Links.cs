using System.Diagnostics;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>Opens web links in the desktop's browser.</summary>
public static class Links
{
    /// <summary>True for the links the game may hand to the desktop (web pages and mail).</summary>
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeMailto);

    public static void Open(string url)
    {
        if (!IsOpenable(url)) { Log.Warn($"Links : not opening \"{url}\" (only http, https and mailto links)"); return; }
        try
        {
            // the link is one argument of the opener, never part of a shell command line
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"Links : cannot open {url}: {e.Message}");
        }
    }
}
