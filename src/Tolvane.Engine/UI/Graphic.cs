using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

/// <summary>Where a drawable is emitting its commands: pixel scale and the group alpha above it.</summary>
public sealed class DrawContext
{
    public List<DrawCommand> Commands { get; private set; }

    /// <summary>The last frame's list: a command equal to the one at the same place in it is handed on from there.</summary>
    private IReadOnlyList<DrawCommand>? previous;

    public DrawContext() : this(0) { }

    /// <summary>A context whose command list starts with room for a number of commands (the last frame's count).</summary>
    public DrawContext(int capacity)
    {
        Commands = new List<DrawCommand>(capacity);
        listNumber = Interlocked.Increment(ref lists);
    }

    /// <summary>A context that fills a list of its own (emptied first) and hands on the commands of the last frame's list
    /// that are unchanged at their place: a frame like the last one makes no garbage.</summary>
    public DrawContext(List<DrawCommand> into, IReadOnlyList<DrawCommand>? previous) => Reset(into, previous);

    // Lists are numbered as they are built, by every context (a subtree drawn for a capture too); a command carries the
    // number of the last list it was put in. When the host fills its older list again after the last frame's, the
    // older list's commands put in no list since the last frame's are given new values instead of new commands being
    // made (a frame where things move makes no garbage): no list that may still be drawn or compared holds them.
    private static int lists;
    private int listNumber;
    private List<DrawCommand>? lastList;
    private int lastListNumber;
    /// <summary>Commands numbered below this are in neither the last frame's list nor the one being built.</summary>
    private int freeBelow;
    private readonly Stack<ShapeCommand> freeShapes = new();
    private readonly Stack<TextureCommand> freeTextures = new();
    private readonly Stack<TextCommand> freeTexts = new();
    private readonly Stack<RadialCommand> freeRadials = new();

    /// <summary>Starts the context again on a list (emptied first) after the last frame's, at scale 1 with no offset.</summary>
    internal void Reset(List<DrawCommand> into, IReadOnlyList<DrawCommand>? previous)
    {
        ClearFree();
        freeBelow = 0;
        // only a previous list this context built last has a known number (a list built in between: nothing is reused)
        if (previous != null && ReferenceEquals(previous, lastList) && !ReferenceEquals(previous, into))
        {
            freeBelow = lastListNumber;
            foreach (var c in into)
            {
                if (c.Listed >= freeBelow) continue;
                switch (c)
                {
                    case ShapeCommand s: freeShapes.Push(s); break;
                    case TextureCommand t: freeTextures.Push(t); break;
                    case TextCommand t: freeTexts.Push(t); break;
                    case RadialCommand r: freeRadials.Push(r); break;
                }
            }
        }
        into.Clear();
        Commands = into;
        this.previous = ReferenceEquals(previous, into) ? null : previous;
        lastList = into;
        lastListNumber = listNumber = Interlocked.Increment(ref lists);
        Scale = 1f;
        Alpha = 1f;
        Offset = Vector2.Zero;
    }

    /// <summary>Ends the list: the commands left unused are let go (with the textures they name).</summary>
    internal void Finish() => ClearFree();

    private void ClearFree()
    {
        freeShapes.Clear();
        freeTextures.Clear();
        freeTexts.Clear();
        freeRadials.Clear();
    }

    /// <summary>A command free to take a new value: numbered below the last frame's list and not put in this one since.</summary>
    private T? Free<T>(Stack<T> free) where T : DrawCommand
    {
        while (free.TryPop(out var c))
            if (c.Listed < freeBelow) return c;
        return null;
    }

    private void Put(DrawCommand c)
    {
        c.Listed = listNumber;
        Commands.Add(c);
    }

    /// <summary>The last frame's command at the place the next one goes, if it is of this kind.</summary>
    private T? Previous<T>() where T : DrawCommand =>
        previous != null && Commands.Count < previous.Count ? previous[Commands.Count] as T : null;

    /// <summary>Adds a shape, handed on from the last frame's list when it is the same.</summary>
    public void AddShape(Rect rect, ShapeKind shape, Color color, float radius, float rotation, Vector2 pivot)
    {
        ShapeCommand? last = null;
        AddShape(ref last, rect, shape, color, radius, rotation, pivot);
    }

    /// <summary>Adds a texture, handed on from the last frame's list when it is the same.</summary>
    public void AddTexture(Texture2D texture, Rect source, Rect dest, Color tint, float rotation, Vector2 pivot)
    {
        TextureCommand? last = null;
        AddTexture(ref last, texture, source, dest, tint, rotation, pivot);
    }

    /// <summary>Adds a radial fill, handed on from the last frame's list when it is the same.</summary>
    public void AddRadial(Rect rect, Texture2D? texture, Color color, float amount, bool clockwise, ShapeKind shape)
    {
        var c = Previous<RadialCommand>();
        if (c == null || !c.Is(rect, texture, color, amount, clockwise, shape))
            c = Free(freeRadials)?.Set(rect, texture, color, amount, clockwise, shape) ?? new RadialCommand(rect, texture, color, amount, clockwise, shape);
        Put(c);
    }

    /// <summary>Adds the start of a clip, handed on from the last frame's list when it is the same.</summary>
    public void AddPushClip(Rect rect)
    {
        var c = Previous<PushClipCommand>();
        if (c == null || c.Rect != rect) c = new PushClipCommand(rect);
        Put(c);
    }

    /// <summary>Canvas units to pixels of the current root canvas.</summary>
    public float Scale { get; internal set; } = 1f;
    /// <summary>Product of the group alphas above the object being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;
    /// <summary>Pixel offset added to every command (used when rendering a subtree into a texture).</summary>
    public Vector2 Offset { get; internal set; }

    /// <summary>Adds a shape, reusing the graphic's command of the last frame when nothing in it changed
    /// (an unchanged command is handed on instead of a new copy: a still screen makes no garbage).</summary>
    public void AddShape(ref ShapeCommand? last, Rect rect, ShapeKind shape, Color color, float radius, float rotation, Vector2 pivot)
    {
        var c = last;
        if (c == null || !c.Is(rect, shape, color, radius, rotation, pivot)) c = Previous<ShapeCommand>();
        if (c == null || !c.Is(rect, shape, color, radius, rotation, pivot))
            c = Free(freeShapes)?.Set(rect, shape, color, radius, rotation, pivot) ?? new ShapeCommand(rect, shape, color, radius, rotation, pivot);
        last = c;
        Put(c);
    }

    /// <summary>Adds a texture, reusing the last frame's command when it is the same.</summary>
    public void AddTexture(ref TextureCommand? last, Texture2D texture, Rect source, Rect dest, Color tint, float rotation, Vector2 pivot)
    {
        var c = last;
        if (c == null || !c.Is(texture, source, dest, tint, rotation, pivot)) c = Previous<TextureCommand>();
        if (c == null || !c.Is(texture, source, dest, tint, rotation, pivot))
            c = Free(freeTextures)?.Set(texture, source, dest, tint, rotation, pivot) ?? new TextureCommand(texture, source, dest, tint, rotation, pivot);
        last = c;
        Put(c);
    }

    /// <summary>Adds a run of text, reusing the last frame's command when it is the same.</summary>
    public void AddText(ref TextCommand? last, Font font, string text, Vector2 position, float size, Color color, bool bold)
    {
        var c = last;
        if (c == null || !c.Is(font, text, position, size, color, bold)) c = Previous<TextCommand>();
        if (c == null || !c.Is(font, text, position, size, color, bold))
            c = Free(freeTexts)?.Set(font, text, position, size, color, bold) ?? new TextCommand(font, text, position, size, color, bold);
        last = c;
        Put(c);
    }

    public Rect ToPixels(Rect canvasRect) =>
        new(canvasRect.x * Scale + Offset.X, canvasRect.y * Scale + Offset.Y, canvasRect.width * Scale, canvasRect.height * Scale);
}

/// <summary>Something drawn in the widget tree, that can also be a pointer target.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;
    /// <summary>Takes pointer hits (and blocks what lies below).</summary>
    public bool raycastTarget { get; set; } = true;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>Fades the colour's alpha to a value over a duration (on real time when asked).</summary>
    public Tweening.TweenHandle CrossFadeAlpha(float to, float duration, bool ignoreTimeScale) =>
        Tweening.Tween.Alpha(this, to, duration).SetEase(Tweening.Ease.Linear).SetUpdate(ignoreTimeScale);

    /// <summary>Emits this graphic's drawing commands.</summary>
    internal protected abstract void Draw(DrawContext ctx);

    /// <summary>Pixel rectangle and rotation of this object for drawing.</summary>
    protected (Rect dest, float rotation, Vector2 pivot) Placement(DrawContext ctx)
    {
        var t = rectTransform;
        float rot = -t.worldRotation;
        if (MathF.Abs(rot) < 0.01f) return (ctx.ToPixels(t.ScreenRect), 0, Vector2.Zero);
        var r = t.rect;
        var s = t.lossyScale;
        var size = new Vector2(r.width * MathF.Abs(s.X), r.height * MathF.Abs(s.Y));
        var pv = t.pivot;
        var pivotScreen = t.ScreenPivot;
        // pivot measured from the top-left in screen space
        var pvTopLeft = new Vector2(pv.X, 1 - pv.Y);
        var topLeft = pivotScreen - size * pvTopLeft;
        return (ctx.ToPixels(new Rect(topLeft.X, topLeft.Y, size.X, size.Y)), rot, pvTopLeft);
    }

    /// <summary>The largest rectangle of the picture's aspect centred inside <paramref name="dest"/>.</summary>
    protected static Rect FitInside(Rect dest, float width, float height)
    {
        if (width <= 0 || height <= 0 || dest.width <= 0 || dest.height <= 0) return dest;
        float ar = width / height;
        float w = dest.width, h = dest.height;
        if (w / h > ar) w = h * ar; else h = w / ar;
        return new Rect(dest.x + (dest.width - w) / 2, dest.y + (dest.height - h) / 2, w, h);
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A texture sprite or a flat shape, tinted, with optional fills and sliced borders.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }
    public ShapeKind shape { get; set; } = ShapeKind.Rectangle;
    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius { get; set; } = 16f;
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 = from left/bottom, 1 = from right/top.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    public float fillAmount { get; set; } = 1f;
    public bool preserveAspect { get; set; }

    public Image() { }
    public Image(Color c) { color = c; }

    /// <summary>Resizes to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) rectTransform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }

    protected internal override void Draw(DrawContext ctx)
    {
        var tint = color.MultiplyAlpha(ctx.Alpha);
        if (tint.a <= 0.001f) return;
        var (dest, rot, pivot) = Placement(ctx);
        if (dest.width <= 0 || dest.height <= 0) return;
        if (sprite != null && preserveAspect) dest = FitInside(dest, sprite.rect.width, sprite.rect.height);
        if (type == ImageType.Filled)
        {
            float amount = Math.Clamp(fillAmount, 0, 1);
            if (amount <= 0) return;
            if (fillMethod == FillMethod.Radial360)
            {
                ctx.AddRadial(dest, sprite?.texture, tint, amount, fillClockwise, shape);
                return;
            }
            var src = sprite?.rect ?? default;
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = dest.width * amount;
                float sx = src.width * amount;
                dest = fillOrigin == 0 ? dest with { width = w } : new Rect(dest.xMax - w, dest.y, w, dest.height);
                src = fillOrigin == 0 ? src with { width = sx } : new Rect(src.xMax - sx, src.y, sx, src.height);
            }
            else
            {
                float h = dest.height * amount;
                float sh = src.height * amount;
                // origin 0 = bottom
                dest = fillOrigin == 0 ? new Rect(dest.x, dest.yMax - h, dest.width, h) : dest with { height = h };
                src = fillOrigin == 0 ? new Rect(src.x, src.yMax - sh, src.width, sh) : src with { height = sh };
            }
            if (sprite != null) ctx.AddTexture(ref lastTexture, sprite.texture, src, dest, tint, rot, pivot);
            else ctx.AddShape(ref lastShape, dest, shape, tint, cornerRadius * ctx.Scale, rot, pivot);
            return;
        }
        if (sprite == null)
        {
            ctx.AddShape(ref lastShape, dest, shape, tint, cornerRadius * ctx.Scale, rot, pivot);
            return;
        }
        if (type == ImageType.Sliced && sprite.border != Vector4.Zero && rot == 0)
        {
            DrawSliced(ctx, dest, tint);
            return;
        }
        ctx.AddTexture(ref lastTexture, sprite.texture, sprite.rect, dest, tint, rot, pivot);
    }

    // the commands drawn last frame, handed on again while unchanged
    private ShapeCommand? lastShape;
    private TextureCommand? lastTexture;

    private void DrawSliced(DrawContext ctx, Rect d, Color tint)
    {
        var s = sprite!.rect;
        var b = sprite.border; // left, top, right, bottom (texels)
        float k = ctx.Scale;
        float l = b.X * k, t = b.Y * k, r = b.Z * k, bt = b.W * k;
        Span<float> dx = stackalloc float[] { d.x, d.x + l, d.xMax - r, d.xMax };
        Span<float> dy = stackalloc float[] { d.y, d.y + t, d.yMax - bt, d.yMax };
        Span<float> sx = stackalloc float[] { s.x, s.x + b.X, s.xMax - b.Z, s.xMax };
        Span<float> sy = stackalloc float[] { s.y, s.y + b.Y, s.yMax - b.W, s.yMax };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                var dest = new Rect(dx[ix], dy[iy], dx[ix + 1] - dx[ix], dy[iy + 1] - dy[iy]);
                var src = new Rect(sx[ix], sy[iy], sx[ix + 1] - sx[ix], sy[iy + 1] - sy[iy]);
                if (dest.width > 0 && dest.height > 0 && src.width > 0 && src.height > 0)
                    ctx.AddTexture(sprite.texture, src, dest, tint, 0, Vector2.Zero);
            }
    }
}

/// <summary>A raw texture drawn whole (used for render textures and downloaded pictures).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }
    /// <summary>Draws the texture at its own aspect, centred in the rectangle, never stretched.</summary>
    public bool preserveAspect { get; set; }
    protected internal override void Draw(DrawContext ctx)
    {
        if (texture == null) return;
        var tint = color.MultiplyAlpha(ctx.Alpha);
        var (dest, rot, pivot) = Placement(ctx);
        if (preserveAspect) dest = FitInside(dest, texture.width, texture.height);
        ctx.AddTexture(ref lastTexture, texture, new Rect(0, 0, texture.width, texture.height), dest, tint, rot, pivot);
    }

    private TextureCommand? lastTexture;
}

/// <summary>Clips the subtree to this object's rectangle.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;
}
