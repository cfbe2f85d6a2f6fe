using System.Diagnostics;
using Tolvane.Tests.Desktop;

namespace Tolvane.Tests.Matches;

/// <summary>A second game process on the headless host, with its own data folder, driven by a script.</summary>
public sealed class OtherGame : IDisposable
{
    public const string Prefs = """
        { "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" },
          "isFirstTimeLaunch": { "t": "i", "v": "1" }, "MultiplayerPlayedCount": { "t": "i", "v": "5" }, "is_multiplayer_Unlocked": { "t": "i", "v": "1" },
          "HandAnimationCount": { "t": "i", "v": "9" } }
        """;

    /// <summary>Searches for a match from the main menu, then waits.</summary>
    public const string Search = """
        wait 4
        tap UICanvas/MainMenu/LowerPanel/BottomRow/btnMultiplayer
        wait 1.5
        tap UICanvas/opponentFindScreen/MainContent/btnPlay
        wait 30
        """;

    private readonly Process process;
    public string DataDir { get; }

    /// <summary>Starts the game on <paramref name="url"/> with the script; <paramref name="remote"/> is its remote configuration.</summary>
    public OtherGame(string url, string script, int seconds, string? remote = null, string? prefs = null, string? dataDir = null)
    {
        DataDir = dataDir ?? TestPaths.TempDir();
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), prefs ?? Prefs);
        if (remote != null) File.WriteAllText(Path.Combine(DataDir, "remote-config.json"), remote);
        var file = Path.Combine(DataDir, "match.script");
        File.WriteAllText(file, script);
        var dll = Path.Combine(TestPaths.RepoRoot, "src", "Tolvane.Desktop", "bin", "Release", "net10.0", "Tolvane.Desktop.dll");
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" --headless --data-dir \"{DataDir}\" --script \"{file}\" --seconds {seconds}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.Environment["TOLVANE_MULTIPLAYER__SERVERURL"] = url;
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool HasExited => process.HasExited;

    /// <summary>
    /// A data folder whose player has chosen the customise avatar <paramref name="id"/>: a first start makes the
    /// player record there, and the preferences (returned) mark the avatar chosen.
    /// </summary>
    public static (string DataDir, string Prefs) WithAvatar(int id)
    {
        var dir = TestPaths.TempDir();
        using (Support.TestGame.Fresh(dataDir: dir)) { }
        var chosen = $", \"CustomiseSetup\": {{ \"t\": \"i\", \"v\": \"1\" }}, \"statusAvatar0\": {{ \"t\": \"s\", \"v\": \"0\" }}, \"statusAvatar{id}\": {{ \"t\": \"s\", \"v\": \"1\" }} }}";
        return (dir, Prefs.TrimEnd().TrimEnd('}') + chosen);
    }

    /// <summary>The game's log so far.</summary>
    public string Log()
    {
        var log = Path.Combine(DataDir, "logs", "tolvane.log");
        if (!File.Exists(log)) return "";
        using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>The last lines of the log, for a failure message.</summary>
    public string Tail(int lines = 25) => string.Join("\n", Log().Split('\n').TakeLast(lines));

    /// <summary>Waits (real time) until the game has started and is searching.</summary>
    public async Task UntilSearching()
    {
        var sw = Stopwatch.StartNew();
        while (!Log().Contains("RemoteConfig") && sw.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(100);
        await Task.Delay(7000);
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
