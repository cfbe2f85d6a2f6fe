/*
 * Checks that logs stay within their size limits without losing the newest lines. Two tests write
 * far more than a small cap allows, then read the current file and its ".1" predecessor from disk.
 * The third covers the recent lines held in memory and the marks used to read from a given point.
 * Log settings are static, so the tests that change them put them back in a finally block.
 */
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;
using Tolvane.Platform;

namespace Tolvane.Tests.Engine;

public class LogRollTests
{
    [Fact]
    public void The_game_log_rolls_to_one_older_file_at_its_cap_and_an_oversized_old_log_rolls_at_start()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-log-").FullName;
        try
        {
            var logs = Path.Combine(dir, "logs");
            Directory.CreateDirectory(logs);
            // 50,001 bytes against a cap of 4,000, so the host has to roll this file as it starts.
            File.WriteAllText(Path.Combine(logs, "tolvane.log"), new string('x', 50_000) + "\n");
            var options = new HostOptions { DataDir = dir };
            options.Settings["logs:maxBytes"] = "4000";
            using (var host = new HeadlessHost(options))
            {
                // Has to be checked before the 300 lines below: they roll the log again and
                // replace this older file, which is why it is small by the end.
                Assert.True(new FileInfo(Path.Combine(logs, "tolvane.log.1")).Length >= 50_000);
                for (int i = 0; i < 300; i++) Log.Info($"line {i} of the roll test");
                Log.Info("the last line");
            }
            var current = File.ReadAllText(Path.Combine(logs, "tolvane.log"));
            var older = File.ReadAllText(Path.Combine(logs, "tolvane.log.1"));
            // Allows 200 over the cap, room for a line that crosses it.
            Assert.True(current.Length < 4000 + 200, $"tolvane.log holds {current.Length} bytes");
            Assert.True(older.Length < 4000 + 200, $"tolvane.log.1 holds {older.Length} bytes");
            Assert.Contains("the last line", current);
            Assert.Contains("of the roll test", older);
            Assert.Equal(new[] { "tolvane.log", "tolvane.log.1" }, Directory.GetFiles(logs).Select(Path.GetFileName).Order());
        }
        finally
        {
            // The cap is static and would otherwise carry over into later tests.
            Log.SetMaxFileBytes(Log.DefaultMaxFileBytes);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Analytics_lines_wait_in_the_file_until_its_cap_and_then_only_the_oldest_go()
    {
        var t = new Tolvane.Tests.Foundation.FoundationTestHost();
        using var _ = t;
        Settings.Current.Set("logs", "analyticsMaxBytes", "3000");
        var service = new JsonLinesAnalyticsService();
        for (int i = 0; i < 200; i++) service.LogEvent("roll_test", [new AnalyticsParameter("n", i)]);

        var path = JsonLinesAnalyticsService.FilePath;
        var current = File.ReadAllLines(path);
        var older = File.ReadAllLines(path + ".1");
        Assert.True(new FileInfo(path).Length <= 3000);
        Assert.True(new FileInfo(path + ".1").Length <= 3000);
        // the newest line is kept, and the two files hold one unbroken run of the latest lines
        Assert.Contains("\"n\":199", current[^1]);
        // The older file goes first, so the numbers come out in the order they were written.
        var numbers = older.Concat(current).Select(l => int.Parse(System.Text.RegularExpressions.Regex.Match(l, "\"n\":(\\d+)").Groups[1].Value)).ToList();
        // If the first number kept were 150, this expects 150, 151 and so on without a gap. The
        // check on the last line above fixes the end at 199.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void The_lines_after_a_mark_are_read_whole_when_the_recent_lines_are_trimmed_or_cleared_in_between()
    {
        bool stderr = Log.ToStderr;
        Log.ToStderr = false;
        try
        {
            for (int i = 0; i < 480; i++) Log.Info("filler " + i);
            long mark = Log.Mark;
            for (int i = 0; i < 50; i++) Log.Info("after " + i);
            // The slice drops everything up to and including the first "] ", leaving the bare
            // message.
            Assert.Equal(Enumerable.Range(0, 50).Select(i => "after " + i), Log.Since(mark).Select(l => l[(l.IndexOf("] ") + 2)..]));

            Log.Recent.Clear();
            Log.Info("after the clear");
            // The clear removed the 50 earlier lines, yet the old mark still finds the new one, so
            // a mark is not a plain index into the recent list.
            Assert.Single(Log.Since(mark));
        }
        finally { Log.ToStderr = stderr; }
    }
}
