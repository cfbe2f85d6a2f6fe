using System.Numerics;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Hosting;

/// <summary>Options a host starts with.</summary>
public sealed class HostOptions
{
    public string? DataDir { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Fit the game's portrait frame into the window (off: the frame is the window, a device screen of that size).</summary>
    public bool FitFrame { get; set; } = true;
    /// <summary>Extra settings ("section:key" → value) that override the files.</summary>
    public Dictionary<string, string> Settings { get; } = new();
}

/// <summary>
/// Runs the frame loop for a game: owns the world, the clock, the preferences and the log.
/// The desktop host adds a window; the headless host runs the same loop on a manual clock.
/// </summary>
public class GameHost : IDisposable
{
    public World World { get; private set; } = null!;
    public IClock Clock { get; }
    public string DataDir { get; }
    private readonly HostOptions options;
    private bool setUp;
    private double lastFrameAt;
    private bool paused;
    /// <summary>The last frame's draw list. Its list is filled again two frames later (the host keeps two and
    /// alternates, each frame handing on the unchanged commands of the one before): copy it to keep it longer.</summary>
    public List<DrawCommand> LastDrawList { get; private set; }
    private readonly List<DrawCommand> drawListA = new(), drawListB = new();
    /// <summary>The frame's preferences go to their writer thread instead of the disk (a window host: its frame never waits
    /// for the disk). Off, the frame writes them itself.</summary>
    protected bool SavesInBackground { get; init; }
    /// <summary>Where the last frame's time went (stopwatch ticks of each step), for the frame-timing log.</summary>
    public FramePhases LastPhases { get; private set; }

    public GameHost(IClock clock, HostOptions options) : this(clock, options, setUpNow: true) { }

    /// <summary>
    /// A host that sets the game's state up later (<paramref name="setUpNow"/> false) calls <see cref="SetUp"/> once,
    /// on any one thread, and waits for it before its first frame: the desktop host does it while its window opens.
    /// </summary>
    protected GameHost(IClock clock, HostOptions options, bool setUpNow)
    {
        Clock = clock;
        this.options = options;
        LastDrawList = drawListA;
        DataDir = Path.GetFullPath(options.DataDir ?? Application.DefaultDataPath());
        if (setUpNow) SetUp();
    }

    /// <summary>Opens the data folder's log and preferences, loads the settings and makes a new world.</summary>
    protected void SetUp()
    {
        setUp = true;
        Directory.CreateDirectory(DataDir);
        Application.persistentDataPath = DataDir;
        Log.OpenFile(DataDir);
        Screen.Reset(options.FitFrame);
        Screen.SetSize(options.Width, options.Height);
        Time.Reset(Clock);
        World = new World();
        World.Reset(World);
        ScreenRegistry.Clear();
        SceneManager.Clear();
        Resources.ClearCache();
        PlayerPrefs.Open(DataDir);
        Engine.Settings.Current = Engine.Settings.Load(
            Path.Combine(Application.resourcesPath, "DefaultSettings.json"),
            Path.Combine(DataDir, "settings.json"), options.Settings);
        Log.SetMaxFileBytes(Engine.Settings.Current.GetLong("logs", "maxBytes", Log.DefaultMaxFileBytes));
        lastFrameAt = Clock.Now;
    }

    /// <summary>Runs one frame with the time passed since the last one.</summary>
    public void RunFrame(InputFrame input)
    {
        double now = Clock.Now;
        float dt = (float)Math.Clamp(now - lastFrameAt, 0, 0.25);
        lastFrameAt = now;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
        World.Tick(dt, InFrame(input));
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp(), b1 = GC.GetAllocatedBytesForCurrentThread();
        LayoutRunner.Run(World);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp(), b2 = GC.GetAllocatedBytesForCurrentThread();
        LastDrawList = UIRenderer.BuildDrawList(World, ReferenceEquals(LastDrawList, drawListA) ? drawListB : drawListA, LastDrawList);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp(), b3 = GC.GetAllocatedBytesForCurrentThread();
        Draw(LastDrawList);
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp(), b4 = GC.GetAllocatedBytesForCurrentThread();
        World.EndFrame();
        TextureStore.ReleaseCollected();
        Resources.UnloadIfAsked(LastDrawList);
        EngineContext.Audio?.Update();
        if (SavesInBackground) PlayerPrefs.SaveInBackground();
        else PlayerPrefs.Save();
        LastPhases = new FramePhases(t1 - t0, t2 - t1, t3 - t2, t4 - t3, System.Diagnostics.Stopwatch.GetTimestamp() - t4,
                                     b1 - b0, b2 - b1, b3 - b2, b4 - b3, GC.GetAllocatedBytesForCurrentThread() - b4);
    }

    private readonly InputFrame framed = new();

    /// <summary>The input with its pointer moved from window pixels into the frame (the same input when the frame is the window).</summary>
    private InputFrame InFrame(InputFrame input)
    {
        if (!Screen.framed) return input;
        framed.PointerPosition = Screen.WindowToFrame(input.PointerPosition);
        framed.PointerPressed = input.PointerPressed;
        framed.PointerReleased = input.PointerReleased;
        framed.PointerHeld = input.PointerHeld;
        framed.Wheel = input.Wheel;
        framed.Typed = input.Typed;
        framed.KeysPressed = input.KeysPressed;
        // a pointer aimed inside the frame's work is aimed in window pixels too
        framed.Aim = input.Aim is { } aim ? InFrameAim(aim) : null;
        return framed;
    }

    // apart from InFrame: a lambda there would make its captured variable's closure on every frame, aimed or not
    private static Func<Vector2> InFrameAim(Func<Vector2> aim) => () => Screen.WindowToFrame(aim());

    /// <summary>Draws a frame's commands (nothing on a headless host).</summary>
    protected virtual void Draw(List<DrawCommand> commands) { }

    /// <summary>The game went to the background (true) or came back (false); sent once per change.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        Application.isPaused = value;
        World.SendPause(value);
    }

    public void SetFocus(bool focused)
    {
        if (Application.isFocused == focused) return;
        Application.isFocused = focused;
        World.SendFocus(focused);
    }

    public void Resize(int w, int h) => Screen.SetSize(w, h);

    public virtual void Dispose()
    {
        // a host whose set-up never ran has nothing of its own to keep
        if (!setUp) return;
        PlayerPrefs.Save();
        Log.Close();
    }
}

/// <summary>Stopwatch ticks of a frame's steps (game logic, layout, building the draw list, drawing, and the end:
/// destroys, sound, preferences) and the bytes each allocated.</summary>
public readonly record struct FramePhases(long Tick, long Layout, long Build, long Draw, long End,
                                          long TickBytes, long LayoutBytes, long BuildBytes, long DrawBytes, long EndBytes);

/// <summary>The frame loop with a manual clock, no window and size-only textures: for tests and --headless.</summary>
public sealed class HeadlessHost : GameHost
{
    public ManualClock ManualClock { get; }
    public float FrameTime { get; set; } = 1f / 60f;
    private Vector2 pointer;

    public HeadlessHost(HostOptions? options = null) : this(new ManualClock(), options ?? new HostOptions()) { }

    private HeadlessHost(ManualClock clock, HostOptions options) : base(clock, options)
    {
        ManualClock = clock;
        EngineContext.Graphics = null;
        EngineContext.Audio = null;
        EngineContext.Platform = null;
    }

    /// <summary>Runs one frame after advancing the clock by one frame time.</summary>
    public void Frame(InputFrame? input = null)
    {
        ManualClock.Advance(FrameTime);
        RunFrame(input ?? InputFrame.Idle(pointer));
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until the given real seconds have passed.</summary>
    public void Advance(float seconds)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds / FrameTime));
        Frames(n);
    }

    /// <summary>Presses and releases the pointer at a window pixel on two frames.</summary>
    public void TapAt(Vector2 pixel)
    {
        pointer = pixel;
        Frame(new InputFrame { PointerPosition = pixel, PointerPressed = true, PointerHeld = true });
        Frame(new InputFrame { PointerPosition = pixel, PointerReleased = true });
    }

    /// <summary>Taps the centre of an object. Returns false when it cannot be found or is not the top target there.</summary>
    public bool Tap(GameObject go)
    {
        // aimed, pressed and released in one frame, after the work other threads posted to it: an advert's answer
        // that moves the layout can come between two frames of a tap, never inside one (a frame to settle first)
        bool reachable = false;
        Vector2 Aim()
        {
            var center = go.transform.ScreenRect.center * ScaleOf(go);
            var top = UIRenderer.RaycastTop(World, center);
            reachable = top != null && (top == go || IsAncestor(go, top));
            return pointer = Screen.FrameToWindow(center);
        }
        Frame(InputFrame.Idle(pointer));
        Frame(new InputFrame { Aim = Aim, PointerPressed = true, PointerReleased = true });
        return reachable;
    }

    /// <summary>Finds an object by path from a root and taps it.</summary>
    public bool Tap(string path)
    {
        var go = World.Find(path);
        if (go == null || !go.activeInHierarchy) return false;
        return Tap(go);
    }

    /// <summary>Drags from one pixel point to another over several frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        pointer = from;
        Frame(new InputFrame { PointerPosition = from, PointerPressed = true, PointerHeld = true });
        for (int i = 1; i <= steps; i++)
        {
            pointer = Vector2.Lerp(from, to, i / (float)steps);
            Frame(new InputFrame { PointerPosition = pointer, PointerHeld = true });
        }
        Frame(new InputFrame { PointerPosition = to, PointerReleased = true });
    }

    public void PressBack() => Frame(new InputFrame { PointerPosition = pointer, KeysPressed = { Key.Back } });

    public void Type(string text)
    {
        foreach (var ch in text)
            Frame(new InputFrame { PointerPosition = pointer, Typed = ch.ToString() });
    }

    public void PressKey(Key k) => Frame(new InputFrame { PointerPosition = pointer, KeysPressed = { k } });

    private static bool IsAncestor(GameObject ancestor, GameObject go)
    {
        for (var p = go.parent; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    private static float ScaleOf(GameObject go)
    {
        var root = go;
        while (root.parent != null) root = root.parent;
        var canvas = root.GetComponent<Canvas>() ?? go.GetComponentInParent<Canvas>();
        return canvas?.scaleFactor ?? 1f;
    }

    /// <summary>Reopens the preferences from disk as a fresh start would.</summary>
    public void ReloadPreferences()
    {
        PlayerPrefs.Close();
        PlayerPrefs.Open(DataDir);
    }
}
