/*
 * Runs the whole program for two seconds with frame logging on, then checks its two outputs: the
 * summary on stdout and the tab-separated log. Both are read only after Program.Run returns.
 */
using System.Globalization;
using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

/// <summary>A window run times each frame: the summary names the slowest frames, the log has a line a frame.</summary>
[Collection("Window")]
public sealed class FrameLogWindowTests
{
    [WindowFact]
    public void A_window_run_writes_a_line_a_frame_and_prints_the_frame_times_and_garbage()
    {
        WindowFactAttribute.RequireDisplay();
        var dir = TestPaths.TempDir();
        var log = Path.Combine(dir, "frames.tsv");
        var stdout = new StringWriter();
        int code = Program.Run(new[] { "--scene", "Showcase", "--data-dir", dir, "--seconds", "2", "--measure-startup", "--frame-log", log },
                               stdout, new StringWriter(), Environment.GetEnvironmentVariable);
        Assert.Equal(0, code);
        var text = stdout.ToString();
        Assert.Contains("frame times from", text);
        Assert.Matches(@"p99 \d+\.\d ms", text);
        Assert.Contains("garbage a drawn frame", text);
        Assert.Contains("slow frame at", text);

        var lines = File.ReadAllLines(log);
        var header = lines[0].Split('\t');
        Assert.Equal("at_s", header[0]);
        // The count includes the header, and 60 lines in two seconds asks for only about 30 frames
        // a second.
        Assert.True(lines.Length > 60, $"{lines.Length} lines in 2 s");
        // Starts below zero so that a first checked time of 0 still counts as later.
        double lastAt = -1;
        // Skips the header and the first frame's line, so that frame's interval is not checked.
        foreach (var line in lines.Skip(2))
        {
            var f = line.Split('\t');
            Assert.Equal(header.Length, f.Length);
            // Parsed with the invariant culture, so the decimal point reads the same under any
            // system locale.
            double at = double.Parse(f[0], CultureInfo.InvariantCulture), interval = double.Parse(f[1], CultureInfo.InvariantCulture);
            Assert.True(at > lastAt && interval > 0, line);
            lastAt = at;
        }
    }
}
