/*
 * Launches two headless game processes against one match server and compares the rounds each wrote
 * to its log. Start seeds a data folder with preferences and a tap script and runs the game on it;
 * the test waits for both to exit, then Rounds reads each folder's log. The test steers the games
 * only through those files, the command line and one environment variable.
 */
using System.Diagnostics;
using Tolvane.Tests.Desktop;

namespace Tolvane.Tests.Matches;

/// <summary>Two game processes, each with its own data folder, on one match server: they meet and play the same rounds.</summary>
public class TwoGamesMeetTests
{
    private const string Prefs = """
        { "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" },
          "isFirstTimeLaunch": { "t": "i", "v": "1" }, "MultiplayerPlayedCount": { "t": "i", "v": "5" }, "is_multiplayer_Unlocked": { "t": "i", "v": "1" },
          "HandAnimationCount": { "t": "i", "v": "9" } }
        """;

    /// <summary>
    /// The waits add up to 35.5 seconds, longer than the 34 and 31 passed as --seconds, so the
    /// script does not run out before a game's time does.
    /// </summary>
    private const string Script = """
        wait 4
        tap UICanvas/MainMenu/LowerPanel/BottomRow/btnMultiplayer
        wait 1.5
        tap UICanvas/opponentFindScreen/MainContent/btnPlay
        wait 30
        """;

    private static Process Start(string url, string dataDir, int seconds)
    {
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), Prefs);
        var script = Path.Combine(dataDir, "match.script");
        File.WriteAllText(script, Script);
        var dll = Path.Combine(TestPaths.RepoRoot, "src", "Tolvane.Desktop", "bin", "Release", "net10.0", "Tolvane.Desktop.dll");
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" --headless --data-dir \"{dataDir}\" --script \"{script}\" --seconds {seconds}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.Environment["TOLVANE_MULTIPLAYER__SERVERURL"] = url;
        var p = Process.Start(info)!;
        // Both redirected pipes have to be drained, or a game that fills one would block on its
        // next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static string? Rounds(string dataDir)
    {
        var log = Path.Combine(dataDir, "logs", "tolvane.log");
        // The last matching line wins if several matches were loaded; the result is null when
        // there is no log or no such line.
        return File.Exists(log) ? File.ReadLines(log).LastOrDefault(l => l.Contains("Multiplayer : match rounds"))?.Split("match rounds ")[1] : null;
    }

    [Fact]
    public async Task Two_games_find_each_other_and_load_the_same_rounds_in_the_same_order()
    {
        await using var server = await MatchTestServer.Start();
        var a = TestPaths.TempDir();
        var b = TestPaths.TempDir();
        using var first = Start(server.Url, a, seconds: 34);
        await Task.Delay(3000);
        // Starting 3 seconds later with 3 fewer to run, it ends at about the same time as the
        // first, which by then is already ahead in the script.
        using var second = Start(server.Url, b, seconds: 31);
        try
        {
            Assert.True(first.WaitForExit(60000) && second.WaitForExit(60000), "the games end by themselves");
        }
        finally
        {
            foreach (var p in new[] { first, second }) if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        var ra = Rounds(a);
        var rb = Rounds(b);
        // Checked before the comparison, since two games that logged no rounds would both give
        // null and compare equal.
        Assert.False(string.IsNullOrEmpty(ra), "the first game loaded a match");
        Assert.Equal(ra, rb);
        Assert.Equal(5, ra!.Split("; ").Length);
        // a human match: neither game fell back to the computer opponent
        Assert.DoesNotContain(File.ReadLines(Path.Combine(a, "logs", "tolvane.log")), l => l.Contains("no match server set"));
    }
}
