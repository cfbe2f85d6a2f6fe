using System.Diagnostics;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Storage;

namespace Tolvane.Desktop;

/// <summary>The desktop program: the game in a window, or headless, with the options of <see cref="DesktopOptions"/>.</summary>
public static class Program
{
    public static int Main(string[] args) =>
        Run(args, new LazyWriter(() => Console.Out), new LazyWriter(() => Console.Error), Environment.GetEnvironmentVariable);

    /// <summary>
    /// A console stream made when first written to: making the console's streams takes milliseconds that the window's
    /// opening need not wait for.
    /// </summary>
    private sealed class LazyWriter(Func<TextWriter> open) : TextWriter
    {
        private TextWriter? target;
        private TextWriter Target => target ??= open();
        public override System.Text.Encoding Encoding => Target.Encoding;
        public override void Write(char value) => Target.Write(value);
        public override void Write(string? value) => Target.Write(value);
        public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);
        public override void WriteLine(string? value) => Target.WriteLine(value);
        public override void Flush() => target?.Flush();
    }

    /// <summary>Runs the program; returns the exit code (0 fine, 1 a failure while running, 2 a bad command line, 3 no display, 4 an unusable data folder).</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<string, string?> env)
    {
        DesktopOptions options;
        List<ScriptCommand>? script = null;
        try
        {
            options = DesktopOptions.Parse(args);
            if (options.Help) { stdout.WriteLine(DesktopOptions.Usage); return 0; }
            if (options.ScriptFile != null) script = Script.Load(options.ScriptFile);
        }
        catch (Exception e) when (e is OptionsException or ScriptException)
        {
            stderr.WriteLine($"Tolvane: {e.Message}");
            stderr.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        var dataDir = options.DataDir ?? Application.DefaultDataPath();
        var hostOptions = new HostOptions { DataDir = options.DataDir };
        if (!options.Headless && Display.Available(env)) return RunWindow(options, hostOptions, dataDir, script, stdout, stderr);
        if (DataFolderProblem(dataDir, stderr) is { } problem)
        {
            stderr.WriteLine($"Tolvane: {problem}");
            return 4;
        }
        if (options.Headless) return RunHeadless(options, hostOptions, script, stdout);
        stderr.WriteLine($"Tolvane: {Display.Missing}");
        return 3;
    }

    private static int RunWindow(DesktopOptions options, HostOptions hostOptions, string dataDir, List<ScriptCommand>? script,
                                 TextWriter stdout, TextWriter stderr)
    {
        if (options.Scene != null) GameEntry.FirstScene = options.Scene;
        DesktopHost host;
        try
        {
            // the data folder's check, the game's registrations and the first frame's code run beside the window's opening
            host = new DesktopHost(hostOptions, checkFirst: () => DataFolderProblem(dataDir, stderr), whileWindowOpens: () =>
            {
                GameEntry.Prepare();
                FirstFrameWarmUp.Run();
            });
        }
        catch (StartRefusedException e)
        {
            stderr.WriteLine($"Tolvane: {e.Message}");
            return 4;
        }
        using var _ = host;
        SceneManager.LoadScene(GameEntry.FirstScene);
        var player = script == null ? null : new ScriptPlayer(script);
        var clock = Stopwatch.StartNew();
        int failures = 0;
        var startup = options.MeasureStartup ? new StartupProbe(stdout) : null;
        var frameLog = options.MeasureStartup || options.FrameLog != null ? new FrameLog() : null;
        while (true)
        {
            double now = clock.Elapsed.TotalSeconds;
            bool last = options.Seconds is { } s && now >= s;
            frameLog?.BeforeFrame();
            int ranBefore = host.FramesRun, drawnBefore = host.FramesDrawn;
            if (last && options.Screenshot != null) host.CaptureNextFrame(options.Screenshot);
            string? shot = null;
            InputFrame? input = null;
            if (!last && player != null) input = player.Next(now, out shot);
            if (shot != null) host.CaptureNextFrame(shot);
            host.Step(input);
            frameLog?.AfterFrame(host, host.FramesRun > ranBefore, host.FramesDrawn > drawnBefore);
            startup?.AfterFrame(host.FramesDrawn > 0);
            if (frameLog != null && frameLog.TappableAt == null && startup?.Tappable == true) frameLog.TappableAt = clock.Elapsed.TotalSeconds;
            if ((shot != null || (last && options.Screenshot != null)) && host.LastShotSaved != true) failures++;
            if (last && options.DumpFrame != null && !FrameDump.Write(host, options.DumpFrame)) failures++;
            if (last || host.QuitRequested) break;
        }
        startup?.PrintRun(host.FramesRun, host.FramesDrawn, clock.Elapsed.TotalSeconds);
        if (startup != null)
            stdout.WriteLine(MemoryReport.Line(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"textures {Tolvane.Engine.Rendering.TextureStore.Count} ({Tolvane.Engine.Rendering.TextureStore.Bytes / (1024.0 * 1024):F1} MiB), " +
                $"glyph atlases {host.Graphics.FontAtlases.count} ({host.Graphics.FontAtlases.bytes / (1024.0 * 1024):F1} MiB)")));
        if (startup != null) frameLog?.PrintSummary(stdout);
        if (options.FrameLog != null) frameLog?.Write(options.FrameLog);
        failures += player?.Failures ?? 0;
        return failures == 0 ? 0 : 1;
    }

    private static int RunHeadless(DesktopOptions options, HostOptions hostOptions, List<ScriptCommand>? script, TextWriter stdout)
    {
        using var host = new HeadlessHost(hostOptions);
        var platform = new HeadlessPlatform();
        EngineContext.Platform = platform;
        var player = StartGame(options, script);
        var clock = Stopwatch.StartNew();
        long frame = 0;
        var startup = options.MeasureStartup ? new StartupProbe(stdout) : null;
        while (true)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (options.Seconds is { } s && now >= s) break;
            // without --seconds a script run ends with the script
            if (options.Seconds == null && player is { Done: true }) break;
            string? shot = null;
            InputFrame? input = null;
            if (player != null) input = player.Next(now, out shot);
            if (shot != null) Log.Warn($"Script : shot {shot} needs a window; nothing saved in a headless run");
            host.Frame(input);
            frame++;
            startup?.AfterFrame(true);
            if (platform.QuitRequested) break;
            // real-time-ish: frames at the host's frame time
            var ahead = frame * host.FrameTime - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        EngineContext.Platform = null;
        return (player?.Failures ?? 0) == 0 ? 0 : 1;
    }

    /// <summary>
    /// Why nothing can be kept in the data folder (not a folder, not creatable), or null. A folder that exists but
    /// takes no writes (read-only, a full disk) is said on stderr and played from memory.
    /// </summary>
    internal static string? DataFolderProblem(string dir, TextWriter stderr)
    {
        if (string.IsNullOrWhiteSpace(dir)) return "the data folder is empty; nothing can be saved (use --data-dir FOLDER)";
        if (File.Exists(dir)) return $"the data folder {dir} is a file, not a folder; nothing can be saved";
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"the data folder {dir} cannot be created ({e.Message}); nothing can be saved";
        }
        var probe = Path.Combine(dir, ".write-check-" + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write)) { fs.WriteByte(1); fs.Flush(); }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(probe)) File.Delete(probe); } catch (Exception) { }
            stderr.WriteLine($"Tolvane: the data folder {dir} takes no writes ({e.Message}); playing on, but progress is kept in memory only");
        }
        return null;
    }

    /// <summary>Starts the game on the host just made (in the scene asked for) and returns the script's player, if any.</summary>
    private static ScriptPlayer? StartGame(DesktopOptions options, List<ScriptCommand>? script)
    {
        if (options.Scene != null) GameEntry.FirstScene = options.Scene;
        GameEntry.Start();
        return script == null ? null : new ScriptPlayer(script);
    }

    /// <summary>--measure-startup: the time from process start to the first frame and to the first screen that takes a tap;
    /// at the end, the frames run and drawn and the garbage made.</summary>
    private sealed class StartupProbe(TextWriter stdout)
    {
        private DateTime? started;
        private bool firstFrame, tappable;
        public bool Tappable => tappable;
        private readonly int gen0 = GC.CollectionCount(0);
        private readonly long allocated = GC.GetTotalAllocatedBytes();

        // the clock is read first: reading the process's start time takes a few milliseconds the first time, not counted
        private double Ms
        {
            get
            {
                var now = DateTime.Now;
                started ??= Process.GetCurrentProcess().StartTime;
                return (now - started.Value).TotalMilliseconds;
            }
        }

        public void AfterFrame(bool drawn)
        {
            if (!firstFrame && drawn)
            {
                firstFrame = true;
                stdout.WriteLine($"startup: {Ms:F0} ms (process start to first frame)");
            }
            if (firstFrame && !tappable && TakesTap(out var screen))
            {
                tappable = true;
                stdout.WriteLine($"startup: {Ms:F0} ms to the first screen that takes a tap ({screen}; gen0 {GC.CollectionCount(0) - gen0} so far)");
            }
        }

        /// <summary>The splash is gone and the top window takes input (the input gate is open after its opening).</summary>
        private static bool TakesTap(out string screen)
        {
            screen = World.Current.ActiveSceneName;
            if (World.Current.Find("LoadingCanvas") != null) return false;
            var stack = EngineObject.FindObjectOfType<Brambleworks.Controllers.StackManager>();
            if (stack == null) return true; // a scene without windows (the showcase) takes taps at once
            screen = stack.PeekScreenName();
            return screen.Length > 0 && Brambleworks.Controllers.InputController.canInput;
        }

        public void PrintRun(int run, int drawn, double seconds)
        {
            long bytes = GC.GetTotalAllocatedBytes() - allocated;
            stdout.WriteLine($"frames: {run} run, {drawn} drawn in {seconds:F1} s; gen0 collections {GC.CollectionCount(0) - gen0}; " +
                             $"allocated {bytes / Math.Max(1, run)} bytes a frame");
        }
    }
}
