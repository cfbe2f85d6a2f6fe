using System.Diagnostics;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;

namespace Tolvane.Desktop;

/// <summary>
/// Times every frame of a window run: the time from its start to the next frame's, where the frame's own time went (logic,
/// layout, draw list, drawing, end), the garbage it made on the window thread, the collections and JIT compiling in
/// it. Prints a summary (the interval percentiles, the garbage of drawn and undrawn frames, the slowest frames and what
/// ran in them) and writes one line a frame to a file when asked (--frame-log).
/// </summary>
internal sealed class FrameLog
{
    /// <summary>One frame: seconds on the run's clock at its start, milliseconds to the next frame's start, the
    /// steps' milliseconds, bytes allocated on the window thread, drawn or not, collections of each generation so far,
    /// JIT milliseconds on the window thread, and the top screen for a slow frame.</summary>
    internal readonly record struct Frame(double At, double Interval, double Logic, double Layout, double Build, double Draw,
                                          double End, long Bytes, long LogicBytes, long LayoutBytes, long BuildBytes, long DrawBytes, long EndBytes, bool Drawn, int Gen0, int Gen1, int Gen2, double Jit, string? Screen);

    /// <summary>A frame this much longer than its period is looked at (its screen named).</summary>
    private const double SlowMs = 20;

    private readonly List<Frame> frames = new(60 * 120);
    private long startedAt, lastStart, bytesBefore;
    private TimeSpan jitBefore;
    private bool started;

    public IReadOnlyList<Frame> Frames => frames;

    /// <summary>Seconds on the run's clock when the first screen took a tap (null until then).</summary>
    public double? TappableAt { get; set; }

    public void BeforeFrame()
    {
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
    }

    public void AfterFrame(DesktopHost host, bool ran, bool drawn)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        double jit = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
        if (!ran) return; // a minimised window's wait for events
        long start = host.FrameStartedAt;
        if (!started) { startedAt = start; started = true; }
        // a frame's time runs from its start to the next one's: its own work and the wait after it
        if (frames.Count > 0) frames[^1] = frames[^1] with { Interval = Ms(start - lastStart) };
        lastStart = start;
        var p = host.LastPhases;
        double work = Ms(p.Tick + p.Layout + p.Build + p.Draw + p.End);
        string? screen = work > SlowMs ? ScreenName() : null;
        if (frames.Count > 0 && frames[^1].Interval > SlowMs && frames[^1].Screen == null) frames[^1] = frames[^1] with { Screen = ScreenName() };
        frames.Add(new Frame(Ms(start - startedAt) / 1000, 0, Ms(p.Tick), Ms(p.Layout), Ms(p.Build), Ms(p.Draw), Ms(p.End),
                             bytes, p.TickBytes, p.LayoutBytes, p.BuildBytes, p.DrawBytes, p.EndBytes,
                             drawn, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), jit, screen));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string ScreenName()
    {
        var scene = World.Current.ActiveSceneName;
        var stack = EngineObject.FindObjectOfType<Brambleworks.Controllers.StackManager>();
        var top = stack?.PeekScreenName();
        return string.IsNullOrEmpty(top) ? scene : $"{scene}/{top}";
    }

    /// <summary>The summary of the frames from <paramref name="from"/> seconds on (after the first tappable screen when not given).</summary>
    public void PrintSummary(TextWriter stdout, double? from = null)
    {
        double start = from ?? TappableAt ?? 0;
        // the last frame has no time of its own yet
        var span = frames.Take(frames.Count - 1).Where(f => f.At >= start).ToList();
        if (span.Count < 2) return;
        var intervals = span.Select(f => f.Interval).OrderBy(x => x).ToList();
        var drawn = span.Where(f => f.Drawn).ToList();
        var still = span.Where(f => !f.Drawn).ToList();
        var late = span.Where(f => f.At >= start + 1).ToList();
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame times from {start:F1} s: {span.Count} frames, interval p50 {Percentile(intervals, 0.5):F1} ms, p99 {Percentile(intervals, 0.99):F1} ms, " +
            $"max {intervals[^1]:F1} ms (after the first second {(late.Count > 0 ? late.Max(f => f.Interval) : 0):F1} ms); " +
            $"garbage a drawn frame {Mean(drawn, f => f.Bytes):F0} bytes (logic {Mean(drawn, f => f.LogicBytes):F0}, layout {Mean(drawn, f => f.LayoutBytes):F0}, " +
            $"draw list {Mean(drawn, f => f.BuildBytes):F0}, drawing {Mean(drawn, f => f.DrawBytes):F0}, end {Mean(drawn, f => f.EndBytes):F0}), a frame not drawn {Mean(still, f => f.Bytes):F0} bytes " +
            $"(logic {Mean(still, f => f.LogicBytes):F0}, layout {Mean(still, f => f.LayoutBytes):F0}, draw list {Mean(still, f => f.BuildBytes):F0}, end {Mean(still, f => f.EndBytes):F0})"));
        foreach (var f in span.OrderByDescending(f => f.Interval).Take(5))
        {
            int i = frames.IndexOf(f);
            var before = i > 0 ? frames[i - 1] : f;
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  slow frame at {f.At:F2} s: {f.Interval:F1} ms to the next; its own {f.Logic:F1} logic, {f.Layout:F1} layout, {f.Build:F1} draw list, " +
                $"{f.Draw:F1} drawing, {f.End:F1} end; " +
                $"jit {f.Jit:F1} ms; gc {f.Gen0 - before.Gen0}/{f.Gen1 - before.Gen1}/{f.Gen2 - before.Gen2}; {(f.Drawn ? "drawn" : "not drawn")}; {f.Screen ?? "?"}"));
        }
    }

    private static double Mean(List<Frame> list, Func<Frame, long> of) => list.Count == 0 ? 0 : list.Average(f => (double)of(f));

    private static double Percentile(List<double> sorted, double q)
    {
        if (sorted.Count == 0) return 0;
        int i = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    /// <summary>One line a frame: at_s interval_ms logic layout build draw end bytes (whole frame, then each step) drawn gen0 gen1 gen2 jit_ms screen.</summary>
    public void Write(string path)
    {
        try
        {
            using var w = new StreamWriter(path);
            w.WriteLine("at_s\tinterval_ms\tlogic_ms\tlayout_ms\tbuild_ms\tdraw_ms\tend_ms\tbytes\tlogic_bytes\tlayout_bytes\tbuild_bytes\tdraw_bytes\tend_bytes\tdrawn\tgen0\tgen1\tgen2\tjit_ms\tscreen");
            // the last frame has no time of its own yet
            foreach (var f in frames.Take(frames.Count - 1))
                w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{f.At:F4}\t{f.Interval:F2}\t{f.Logic:F2}\t{f.Layout:F2}\t{f.Build:F2}\t{f.Draw:F2}\t{f.End:F2}\t{f.Bytes}\t{f.LogicBytes}\t{f.LayoutBytes}\t{f.BuildBytes}\t{f.DrawBytes}\t{f.EndBytes}\t{(f.Drawn ? 1 : 0)}\t{f.Gen0}\t{f.Gen1}\t{f.Gen2}\t{f.Jit:F2}\t{f.Screen}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"FrameLog : the frame log {path} could not be written ({e.Message})");
        }
    }
}
