using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>Screen size in pixels and the safe area (the whole window on desktop).</summary>
public static class Screen
{
    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;
    public static Rendering.Rect safeArea => new(0, 0, width, height);
    public static float dpi => 96f;

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        RectTransform.Invalidate();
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
