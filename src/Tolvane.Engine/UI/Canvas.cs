using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// The window and the frame the game is laid out in. The frame is the largest rectangle of a portrait shape the
/// layouts were made for (between 9:20 and 9:16, width to height) that fits the window, centred; a window of another
/// shape shows the frame whole, never cropped or stretched, with <see cref="Surround"/> drawn around it.
/// <see cref="width"/> and <see cref="height"/> are the frame's size: canvases, layouts and hit tests work in it.
/// Input arrives in window pixels and is moved into the frame by the host's frame step.
/// </summary>
public static class Screen
{
    /// <summary>Narrowest and widest portrait frame (width over height).</summary>
    public const float TallestPortrait = 9f / 20f, WidestPortrait = 640f / 1136f;
    /// <summary>Frame shapes of a landscape arrangement (width over height), when one is on show.</summary>
    public const float NarrowestLandscape = 4f / 3f, WidestLandscape = 20f / 9f;

    private static bool landscape;

    /// <summary>
    /// Whether the frame is fitted into the window (the default); off, the frame is the whole window whatever its shape
    /// (a host that stands for a device screen of a given size).
    /// </summary>
    public static bool fitFrame { get; set; } = true;

    public static int width { get; private set; } = 540;
    public static int height { get; private set; } = 960;
    public static int windowWidth { get; private set; } = 540;
    public static int windowHeight { get; private set; } = 960;
    /// <summary>The frame in window pixels.</summary>
    public static Rendering.Rect frame { get; private set; } = new(0, 0, 540, 960);
    public static Rendering.Rect safeArea => new(0, 0, width, height);
    public static float dpi => 96f;

    /// <summary>True when the frame is smaller than the window (the surround shows).</summary>
    public static bool framed => width != windowWidth || height != windowHeight;

    /// <summary>
    /// Draws the window's area around the frame: called first in a framed window's draw list with the whole window
    /// (pixels); the frame is drawn over it. The game draws its theme's backdrop here.
    /// </summary>
    public static Action<DrawContext, Rendering.Rect>? Surround { get; set; }

    /// <summary>
    /// While set, a landscape window gets a landscape frame (a screen with its own landscape arrangement is on show);
    /// otherwise every window gets a portrait frame.
    /// </summary>
    public static bool landscapeAllowed
    {
        get => landscape;
        set
        {
            if (landscape == value) return;
            landscape = value;
            SetSize(windowWidth, windowHeight);
        }
    }

    /// <summary>Sets the window's size in pixels and fits the frame into it.</summary>
    public static void SetSize(int w, int h)
    {
        windowWidth = Math.Max(1, w);
        windowHeight = Math.Max(1, h);
        frame = fitFrame ? Fit(windowWidth, windowHeight, landscape && windowWidth > windowHeight) : new Rendering.Rect(0, 0, windowWidth, windowHeight);
        width = (int)frame.width;
        height = (int)frame.height;
        RectTransform.Invalidate();
    }

    /// <summary>The frame for a window: its shape clamped into the portrait (or landscape) range, centred, whole pixels.</summary>
    public static Rendering.Rect Fit(int w, int h, bool landscapeFrame = false)
    {
        float narrowest = landscapeFrame ? NarrowestLandscape : TallestPortrait;
        float widest = landscapeFrame ? WidestLandscape : WidestPortrait;
        float aspect = w / (float)h;
        int fw = w, fh = h;
        // a pixel's rounding is no reason for a frame
        if (aspect > widest) fw = Math.Min(w, (int)MathF.Round(h * widest));
        else if (aspect < narrowest) fh = Math.Min(h, (int)MathF.Round(w / narrowest));
        if (w - fw <= 1) fw = w;
        if (h - fh <= 1) fh = h;
        return new Rendering.Rect((w - fw) / 2, (h - fh) / 2, fw, fh);
    }

    /// <summary>A window pixel as a frame pixel.</summary>
    public static Vector2 WindowToFrame(Vector2 windowPixel) => new(windowPixel.X - frame.x, windowPixel.Y - frame.y);

    /// <summary>A frame pixel as a window pixel.</summary>
    public static Vector2 FrameToWindow(Vector2 framePixel) => new(framePixel.X + frame.x, framePixel.Y + frame.y);

    /// <summary>A new host's screen: a portrait frame, nothing drawn around it yet.</summary>
    internal static void Reset(bool fit = true)
    {
        fitFrame = fit;
        landscape = false;
        Surround = null;
    }
}

/// <summary>
/// A drawing surface. At a root it covers the screen; nested with <see cref="overrideSorting"/> it lifts its
/// subtree into its own draw layer ordered by <see cref="sortingOrder"/> (e.g. above a dimming layer).
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder { get; set; }
    public bool overrideSorting { get; set; }

    /// <summary>Size of the root canvas in canvas units (screen pixels divided by the scale factor).</summary>
    public Vector2 CanvasSize
    {
        get
        {
            float f = scaleFactor;
            return new Vector2(Screen.width / f, Screen.height / f);
        }
    }

    /// <summary>Canvas units to pixels (a nested canvas uses its root canvas's scaler).</summary>
    public float scaleFactor => rootCanvas.gameObject.GetComponent<CanvasScaler>()?.ScaleFactor ?? 1f;

    public bool isRootCanvas => gameObject.parent == null || gameObject.parent.GetComponentInParent<Canvas>() == null;

    /// <summary>The top-most canvas this one lies in (itself at a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var top = this;
            for (var p = gameObject.parent; p != null; p = p.parent)
                if (p.GetComponent<Canvas>() is { } c) top = c;
            return top;
        }
    }
}

/// <summary>Scales a root canvas from a reference resolution, matching width (0) or height (1) or between.</summary>
public sealed class CanvasScaler : Behaviour
{
    private Vector2 reference = new(640, 1136);
    private float match = 0.5f;
    public Vector2 referenceResolution { get => reference; set { if (reference != value) { reference = value; RectTransform.Invalidate(); } } }
    public float matchWidthOrHeight { get => match; set { if (match != value) { match = value; RectTransform.Invalidate(); } } }

    public float ScaleFactor
    {
        get
        {
            float lw = MathF.Log2(Screen.width / referenceResolution.X);
            float lh = MathF.Log2(Screen.height / referenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * matchWidthOrHeight);
        }
    }
}

/// <summary>Group opacity and input for a subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>When true, groups above this one do not change it.</summary>
    public bool ignoreParentGroups { get; set; }
}

/// <summary>
/// A window's pointer-input receiver. While disabled, nothing under it takes pointer input
/// (touches pass through to what lies below).
/// </summary>
public sealed class GraphicRaycaster : Behaviour { }
