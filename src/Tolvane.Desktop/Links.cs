using System.Diagnostics;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>Opens web links in the desktop's browser, and tells whether a program took them.</summary>
public static class Links
{
    /// <summary>How long the opener may run before it counts as having handed the link on (a browser it started may keep it waiting).</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    /// <summary>The program that opens links (xdg-open; replaceable in tests).</summary>
    public static string Opener { get; set; } = "xdg-open";

    /// <summary>True for the links the game may hand to the desktop (web pages and mail).</summary>
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeMailto);

    /// <summary>Starts the opener with the link; <paramref name="opened"/> hears (on a worker thread) whether it took it.</summary>
    public static void Open(string url, Action<bool> opened)
    {
        if (!IsOpenable(url))
        {
            Log.Warn($"Links : not opening \"{url}\" (only http, https and mailto links)");
            opened(false);
            return;
        }
        Process? process;
        try
        {
            // the link is one argument of the opener, never part of a shell command line
            var psi = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            process = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"Links : cannot open {url}: {e.Message}");
            opened(false);
            return;
        }
        if (process == null)
        {
            Log.Warn($"Links : cannot open {url}: {Opener} did not start");
            opened(false);
            return;
        }
        // read and drop what it prints, so a chatty browser never fills the pipes
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Task.Run(() =>
        {
            using (process)
            {
                bool ended = process.WaitForExit(Patience);
                bool ok = !ended || process.ExitCode == 0;
                if (!ok) Log.Warn($"Links : {Opener} could not open {url} (exit code {process.ExitCode})");
                opened(ok);
            }
        });
    }
}
