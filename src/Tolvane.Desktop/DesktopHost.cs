using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;

namespace Tolvane.Desktop;

/// <summary>
/// Runs the game in a resizable Raylib window: reads the mouse and keyboard into input frames, draws each
/// frame's command list and sends minimise/restore as pause/resume. Everything runs on the thread that created it.
/// </summary>
public sealed class DesktopHost : GameHost
{
    public RaylibGraphics Graphics { get; }
    public RaylibAudio Audio { get; }
    public RaylibPlatform Platform { get; }
    /// <summary>Window colour behind the canvas.</summary>
    public Tolvane.Engine.Rendering.Color Background { get; set; } = new(0.12f, 0.13f, 0.15f);
    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }
    /// <summary>The window was closed or the game asked to quit.</summary>
    public bool QuitRequested => Platform.QuitRequested || Raylib.WindowShouldClose();

    private readonly bool hidden;
    private bool minimised;
    private bool focused = true;
    private string? pendingShot;
    private bool? shotResult;
    private bool disposed;

    /// <summary>Opens the window (hidden when asked, for tests). Throws when there is no display, which would crash the window library.</summary>
    public DesktopHost(HostOptions options, bool hiddenWindow = false) : base(RequireDisplay(), options)
    {
        hidden = hiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (hiddenWindow) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Tolvane");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not quit
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(60);
        Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Graphics = new RaylibGraphics();
        Audio = new RaylibAudio();
        Platform = new RaylibPlatform();
        EngineContext.Graphics = Graphics;
        EngineContext.Audio = Audio;
        EngineContext.Platform = Platform;
    }

    private static IClock RequireDisplay()
    {
        if (!Display.Available()) throw new InvalidOperationException(Display.Missing);
        return new SystemClock();
    }

    /// <summary>Runs one frame: device input (or the given input instead), window state, game logic, drawing.</summary>
    public void Step(InputFrame? injected = null)
    {
        var input = ReadInput();
        if (injected != null) input = injected;
        TrackWindow();
        RunFrame(input);
    }

    /// <summary>Saves the next drawn frame as PNG; the result is known after that frame (see <see cref="LastShotSaved"/>).</summary>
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
        if (w != Tolvane.Engine.UI.Screen.width || h != Tolvane.Engine.UI.Screen.height) Resize(w, h);
        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            Log.Info(minimised ? "DesktopHost : window minimised, game paused" : "DesktopHost : window restored, game resumed");
            SetPaused(minimised);
        }
        // a hidden window never has focus; only a shown one reports focus changes
        if (hidden) return;
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            SetFocus(focused);
        }
    }

    private static InputFrame ReadInput()
    {
        var f = new InputFrame
        {
            PointerPosition = Raylib.GetMousePosition(),
            PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
            PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left),
            Wheel = Raylib.GetMouseWheelMove(),
        };
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        f.Typed = typed.ToString();
        foreach (var (key, k) in keys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) f.KeysPressed.Add(k);
        return f;
    }

    private static readonly (KeyboardKey, Key)[] keys =
    {
        (KeyboardKey.Escape, Key.Back), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Tab, Key.Tab),
    };

    protected override void Draw(List<DrawCommand> commands)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(CommandRenderer.ToRaylib(Background));
        Graphics.Draw(commands);
        if (pendingShot != null)
        {
            shotResult = Graphics.CaptureScreen(pendingShot);
            pendingShot = null;
        }
        Raylib.EndDrawing();
        FramesDrawn++;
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
        Raylib.CloseWindow();
        base.Dispose();
    }
}
