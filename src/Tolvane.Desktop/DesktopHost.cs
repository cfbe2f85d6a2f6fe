using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;

namespace Tolvane.Desktop;

/// <summary>
/// Runs the game in a resizable Raylib window: queues the mouse and keyboard into input frames, draws each frame's
/// command list when it differs from the last one drawn, paces frames by sleeping (60 a second, 10 while the window
/// has no focus, none while it is minimised) and sends minimise/restore as pause/resume.
/// Everything runs on the thread that created it.
/// </summary>
public sealed class DesktopHost : GameHost
{
    public const double FocusedFrameTime = 1.0 / 60, UnfocusedFrameTime = 1.0 / 10;
    /// <summary>Without the window library's refresh signal, a still screen is drawn again this often (a covered window may lose it).</summary>
    private const double SafetyRedraw = 1.0;

    public RaylibGraphics Graphics { get; }
    public RaylibAudio Audio { get; }
    public RaylibPlatform Platform { get; }
    /// <summary>Window colour behind the canvas.</summary>
    public Tolvane.Engine.Rendering.Color Background { get; set; } = new(0.12f, 0.13f, 0.15f);
    /// <summary>Frames drawn so far (a frame equal to the last one drawn is not drawn again).</summary>
    public int FramesDrawn { get; private set; }
    /// <summary>Frames run so far, drawn or not.</summary>
    public int FramesRun { get; private set; }
    /// <summary>When the last frame began, after its wait (a <see cref="Stopwatch"/> timestamp).</summary>
    public long FrameStartedAt { get; private set; }
    /// <summary>Whether the window has multisampling (see the setting "window:msaa").</summary>
    public bool Multisampled { get; }
    /// <summary>The GL renderer's name ("" when it could not be read).</summary>
    public string Renderer { get; }
    /// <summary>The window was closed or the game asked to quit.</summary>
    public bool QuitRequested => Platform.QuitRequested || Raylib.WindowShouldClose();
    /// <summary>The device's queued mouse and keyboard events.</summary>
    public DeviceEvents Events { get; } = new();

    private readonly bool hidden;
    private bool minimised, pauseSent;
    private bool focused = true;
    private string? pendingShot;
    private bool? shotResult;
    private bool disposed;
    private bool redraw = true;
    private bool keptStale = true, keptMade;
    private Tolvane.Engine.Rendering.Color drawnBackground;
    private int drawnPixelsChanged, drawnAtlases;
    private bool fontsPending = true;
    private readonly bool redrawAlways;
    private List<DrawCommand>? lastDrawn;
    private int drawnWidth, drawnHeight;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double nextFrameAt, lastDrawAt;

    /// <summary>
    /// Opens the window (hidden when asked, for tests). Throws when there is no display, which would crash the window
    /// library. While the window library opens the window, a thread of its own starts the glyphs' rasterising and the
    /// first screen's pictures' decoding, runs <paramref name="checkFirst"/> (why the game cannot start, or null: then
    /// the window closes and <see cref="StartRefusedException"/> is thrown), sets the host up (log, preferences,
    /// settings, world) and runs <paramref name="whileWindowOpens"/>, game set-up that needs no window nor backend
    /// (registrations). All of it is done when the host is.
    /// </summary>
    public DesktopHost(HostOptions options, bool hiddenWindow = false, Action? whileWindowOpens = null, Func<string?>? checkFirst = null)
        : base(DisplayClock(), options, setUpNow: false)
    {
        hidden = hiddenWindow;
        SavesInBackground = true;
        var beside = Beside(() =>
        {
            Prepare();
            if (checkFirst?.Invoke() is { } refused) throw new StartRefusedException(refused);
            SetUp();
            whileWindowOpens?.Invoke();
        });
        try { OpenFirstWindow(options); }
        catch (InvalidOperationException)
        {
            // the window's failure is the one to report; the set-up beside it only has to be finished
            beside.Join();
            base.Dispose();
            throw;
        }
        beside.Join();
        if (besideFailure != null)
        {
            Raylib.CloseWindow();
            base.Dispose();
            besideFailure.Throw();
        }
        var msaa = Settings.Current.Get("window", "msaa", "auto").Trim().ToLowerInvariant();
        if (msaa is not ("auto" or "on" or "off"))
        {
            Log.Warn($"DesktopHost : window:msaa \"{msaa}\" is not auto, on or off; using auto");
            msaa = "auto";
        }
        Renderer = GlInfo.Renderer();
        bool wanted = msaa == "on" || (msaa == "auto" && !GlInfo.IsSoftware(Renderer));
        Multisampled = firstWindowMultisampled;
        if (wanted && !Multisampled)
        {
            // multisampling is chosen when the window is made: a hardware renderer draws smooth edges cheaply
            Raylib.CloseWindow();
            try
            {
                Open(options, ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | (hiddenWindow ? ConfigFlags.HiddenWindow : 0));
                Multisampled = true;
            }
            catch (InvalidOperationException)
            {
                Log.Warn("DesktopHost : no window with multisampling could be opened; opening one without");
                Open(options, ConfigFlags.ResizableWindow | (hiddenWindow ? ConfigFlags.HiddenWindow : 0));
            }
        }
        else if (!hiddenWindow) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // "always" draws every frame, changed or not (to measure the cost of a drawn frame)
        redrawAlways = Settings.Current.Get("window", "redraw", "changed").Equals("always", StringComparison.OrdinalIgnoreCase);
        Log.Info($"DesktopHost : renderer \"{Renderer}\", multisampling {(Multisampled ? "on" : "off")}");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not quit
        Raylib.SetWindowMinSize(270, 480);
        // the host paces and blocks itself: raylib neither waits for frames nor stops inside its event poll
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
        Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!GlfwHooks.Install(Events)) Log.Warn("DesktopHost : device events are read once a frame");
        Graphics = new RaylibGraphics();
        Graphics.PreloadFonts();
        Audio = new RaylibAudio(Settings.Current.GetBool("audio", "enabled", true));
        Platform = new RaylibPlatform();
        EngineContext.Graphics = Graphics;
        EngineContext.Audio = Audio;
        EngineContext.Platform = Platform;
        nextFrameAt = clock.Elapsed.TotalSeconds;
    }

    /// <summary>The host's clock, once the display is known to be there.</summary>
    private static IClock DisplayClock()
    {
        if (!Display.Available()) throw new InvalidOperationException(Display.Missing);
        return new SystemClock();
    }

    private System.Runtime.ExceptionServices.ExceptionDispatchInfo? besideFailure;

    /// <summary>
    /// Runs work on a thread of its own, so that the window's thread goes on at once to the window (the thread pool's
    /// own start is part of the work); its failure is kept for the window's thread.
    /// </summary>
    private Thread Beside(Action work)
    {
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { besideFailure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = "Tolvane start" };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Before the host itself is set up: starts worker threads that rasterise the glyphs and decode the first screen's
    /// pictures, so that the first frame does not wait for them.
    /// </summary>
    private static void Prepare()
    {
        FontCache.StartBuilding();
        PictureDecodes.Start();
    }

    /// <summary>A hidden window, without multisampling unless asked for (the renderer decides about that, and it is known only once a window is open).</summary>
    private void OpenFirstWindow(HostOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib is loaded now: its event functions are found while the window opens
        GlfwHooks.StartResolving();
        // asked for by the host's options or the environment: multisampling from the start
        var msaa = options.Settings.GetValueOrDefault("window:msaa") ?? Environment.GetEnvironmentVariable("TOLVANE_WINDOW__MSAA");
        firstWindowMultisampled = string.Equals(msaa?.Trim(), "on", StringComparison.OrdinalIgnoreCase);
        Open(options, ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (firstWindowMultisampled ? ConfigFlags.Msaa4xHint : 0));
    }

    private bool firstWindowMultisampled;

    private const int OpenAttempts = 3;

    private static void Open(HostOptions options, ConfigFlags flags)
    {
        // the display can refuse a connection for a moment (a busy X server): a short wait, then again
        for (int attempt = 1; ; attempt++)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, "Tolvane");
            if (Raylib.IsWindowReady()) return;
            if (attempt == OpenAttempts) throw new InvalidOperationException("the window could not be opened");
            Log.Warn($"DesktopHost : the window could not be opened (attempt {attempt} of {OpenAttempts}); trying again");
            Thread.Sleep(300 * attempt);
        }
    }

    /// <summary>
    /// Runs one frame at its time: waits for it (sleeping), reads the device's events (or uses the given input instead),
    /// follows the window's state, runs the game logic and draws. While the window is minimised it blocks on window
    /// events instead and returns without running a frame.
    /// </summary>
    public void Step(InputFrame? injected = null)
    {
        if (minimised && pauseSent)
        {
            if (!GlfwHooks.WaitEvents(0.25)) Thread.Sleep(250);
            Raylib.PollInputEvents();
            TrackWindow();
            if (minimised) return;
        }
        else
        {
            WaitForFrame();
            Raylib.PollInputEvents();
        }
        FrameStartedAt = Stopwatch.GetTimestamp();
        if (!GlfwHooks.Installed) ReadPolledEvents();
        var input = Events.NextFrame(Raylib.GetMousePosition());
        if (injected != null) input = injected;
        TrackWindow();
        if (GlfwHooks.RefreshRequested) { GlfwHooks.RefreshRequested = false; redraw = true; }
        bool drawnBefore = FramesDrawn > 0;
        RunFrame(input);
        FramesRun++;
        // the font atlases the first frame did not draw go to the GPU one a frame, from the frame after it
        if (drawnBefore && fontsPending) fontsPending = Graphics.UploadNextFont();
        // the kept copy's first use costs the software renderer tens of milliseconds (its copy is compiled): on the
        // frame after the first, under the splash, instead of at the first small change
        if (drawnBefore && !keptMade && DrawsParts && lastDrawn != null)
        {
            keptMade = true;
            Graphics.DrawKept(lastDrawn, null, Background);
            keptStale = false;
        }
        if (minimised) pauseSent = true;
    }

    private void WaitForFrame()
    {
        double period = focused || hidden ? FocusedFrameTime : UnfocusedFrameTime;
        double now = clock.Elapsed.TotalSeconds;
        if (nextFrameAt - now > period) nextFrameAt = now + period; // the frame time just got shorter
        double wait = nextFrameAt - now;
        if (wait >= 0.001) Thread.Sleep(TimeSpan.FromMilliseconds(Math.Floor(wait * 1000)));
        // a frame late by more than one period starts the count again instead of rushing to catch up
        nextFrameAt = Math.Max(nextFrameAt, clock.Elapsed.TotalSeconds - period) + period;
    }

    /// <summary>Without the event hooks: the presses, releases and keys raylib saw in its last poll.</summary>
    private void ReadPolledEvents()
    {
        var pos = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Events.Add(DeviceEventKind.Press, pos);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Events.Add(DeviceEventKind.Release, pos);
        Events.AddWheel(Raylib.GetMouseWheelMove());
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (DeviceEvents.MapKey(k) is { } key) Events.AddKey(key);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) Events.AddChar(c);
    }

    /// <summary>Saves the next frame as PNG (it is drawn even when unchanged); the result is known after that frame (see <see cref="LastShotSaved"/>).</summary>
    public void CaptureNextFrame(string path)
    {
        pendingShot = Path.GetFullPath(path);
        shotResult = null;
    }

    /// <summary>Whether the last requested capture was written (null while it is pending).</summary>
    public bool? LastShotSaved => shotResult;

    private void TrackWindow()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != Tolvane.Engine.UI.Screen.windowWidth || h != Tolvane.Engine.UI.Screen.windowHeight) Resize(w, h);
        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            pauseSent = false;
            redraw = true;
            Log.Info(minimised ? "DesktopHost : window minimised, game paused" : "DesktopHost : window restored, game resumed");
            SetPaused(minimised);
        }
        // sound off while paused, or while the game has both sound and music switched off
        Audio.Suspended = minimised || !(Brambleworks.Controllers.AudioManager.SoundStatus || Brambleworks.Controllers.AudioManager.MusicStatus);
        // a hidden window never has focus; only a shown one reports focus changes
        if (hidden) return;
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            redraw = true;
            SetFocus(focused);
        }
    }

    protected override void Draw(List<DrawCommand> commands)
    {
        double now = clock.Elapsed.TotalSeconds;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // drawn whole: after a window event, at a new size, around a new surround, when pixels changed under equal
        // commands (a texture loaded in place, a new font atlas), and for a capture (it reads the whole current frame)
        bool whole = redraw || w != drawnWidth || h != drawnHeight || (!GlfwHooks.Installed && now - lastDrawAt >= SafetyRedraw)
                     || Background != drawnBackground || Tolvane.Engine.Rendering.Texture2D.PixelsChanged != drawnPixelsChanged
                     || Graphics.FontAtlasesMade != drawnAtlases || (pendingShot != null && CapturesWhole);
        bool due = whole || redrawAlways || pendingShot != null || !Same(lastDrawn, commands);
        // an undrawn frame's list equals the one drawn: kept in its place, as the host fills the older list again
        var before = lastDrawn;
        lastDrawn = commands;
        if (!due) return;
        redraw = false;
        (drawnWidth, drawnHeight, lastDrawAt) = (w, h, now);
        (drawnBackground, drawnPixelsChanged, drawnAtlases) = (Background, Tolvane.Engine.Rendering.Texture2D.PixelsChanged, Graphics.FontAtlasesMade);
        Raylib.BeginDrawing();
        // only what changed since the last frame drawn is drawn again (a window event or a new size: all of it)
        var part = DrawsParts && !whole ? FrameDamage.Between(before, commands, w, h, measureCommand ??= Graphics.MeasureCommand) : null;
        if (part != null)
        {
            // the kept copy missed the frames drawn whole: drawn whole into it once, then in parts
            Graphics.DrawKept(commands, keptStale ? null : part, Background);
            keptStale = false;
        }
        else
        {
            // a frame drawn whole goes to the window itself: the kept copy would cost one more copy of the window
            Raylib.ClearBackground(CommandRenderer.ToRaylib(Background));
            Graphics.Draw(commands);
            keptStale = true;
        }
        if (pendingShot != null)
        {
            shotResult = Graphics.CaptureScreen(pendingShot);
            pendingShot = null;
        }
        // the frame ends here: raylib's own end of frame would poll events a second time
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        FramesDrawn++;
    }

    /// <summary>The renderer's text measure, made into a delegate once instead of on every frame drawn in parts.</summary>
    private Func<TextCommand, System.Numerics.Vector2>? measureCommand;

    /// <summary>
    /// Frames are drawn into a kept copy of the window, only where they changed, and copied to it: on a software renderer
    /// (no multisampling, which a kept copy would not have) and unless every frame is to be drawn whole ("window:redraw").
    /// </summary>
    internal bool DrawsParts => !Multisampled && !redrawAlways;

    /// <summary>A capture's frame is drawn whole (off: as any frame, to compare a frame drawn in parts with one drawn whole).</summary>
    internal bool CapturesWhole { get; set; } = true;

    /// <summary>The next frame is drawn whole, as after a window event.</summary>
    internal void RedrawWhole() => redraw = true;

    /// <summary>Whether two frames' draw lists are equal command by command.</summary>
    internal static bool Same(List<DrawCommand>? a, List<DrawCommand> b)
    {
        if (a == null || a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (EngineContext.Graphics == Graphics) EngineContext.Graphics = null;
        if (EngineContext.Audio == Audio) EngineContext.Audio = null;
        if (EngineContext.Platform == Platform) EngineContext.Platform = null;
        Audio.Dispose();
        Graphics.Dispose();
        GlfwHooks.Uninstall();
        Raylib.CloseWindow();
        base.Dispose();
    }
}

/// <summary>The GL renderer's name, read from the window's context.</summary>
internal static class GlInfo
{
    private const uint GL_RENDERER = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern nint glGetString(uint name);

    public static string Renderer()
    {
        try { return Marshal.PtrToStringAnsi(glGetString(GL_RENDERER)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>Mesa's software rasterisers (where multisampling costs the processor four times the pixels).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
}

/// <summary>A check before the host's set-up found why the game cannot start (an unusable data folder); the message says why.</summary>
public sealed class StartRefusedException(string reason) : Exception(reason);
