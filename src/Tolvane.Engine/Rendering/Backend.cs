using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        float c(int i) => Convert.ToInt32(s.Substring(i, 2), 16) / 255f;
        return new Color(c(0), c(2), c(4), s.Length >= 8 ? c(6) : 1f);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };
    public Color MultiplyAlpha(float f) => this with { a = a * f };
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color Lerp(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    public byte R8 => (byte)Math.Clamp(MathF.Round(r * 255), 0, 255);
    public byte G8 => (byte)Math.Clamp(MathF.Round(g * 255), 0, 255);
    public byte B8 => (byte)Math.Clamp(MathF.Round(b * 255), 0, 255);
    public byte A8 => (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);
}

/// <summary>An axis-aligned rectangle; y grows downwards (screen convention).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
    public bool Overlaps(Rect o) => o.x < xMax && o.xMax > x && o.y < yMax && o.yMax > y;
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

public enum ShapeKind { Rectangle, RoundedRectangle, Circle }

/// <summary>One drawing step, in canvas units. The host maps canvas units to window pixels.
/// A command's value does not change while a draw list that holds it may still be drawn or compared: the draw
/// context gives a new value only to a command that neither the last frame's list nor the one being built holds.</summary>
public abstract record DrawCommand
{
    /// <summary>The number of the draw list the command was last put in by a draw context (not part of its value).</summary>
    internal int Listed;

    public virtual bool Equals(DrawCommand? other) => other is not null && EqualityContract == other.EqualityContract;
    public override int GetHashCode() => EqualityContract.GetHashCode();
}

/// <summary>A flat shape. <see cref="Radius"/> is in canvas units for rounded rectangles.</summary>
public sealed record ShapeCommand(Rect Rect, ShapeKind Shape, Color Color, float Radius, float Rotation, Vector2 Pivot) : DrawCommand
{
    public Rect Rect { get; private set; } = Rect;
    public ShapeKind Shape { get; private set; } = Shape;
    public Color Color { get; private set; } = Color;
    public float Radius { get; private set; } = Radius;
    public float Rotation { get; private set; } = Rotation;
    public Vector2 Pivot { get; private set; } = Pivot;

    internal bool Is(Rect rect, ShapeKind shape, Color color, float radius, float rotation, Vector2 pivot) =>
        Rect == rect && Shape == shape && Color == color && Radius == radius && Rotation == rotation && Pivot == pivot;

    internal ShapeCommand Set(Rect rect, ShapeKind shape, Color color, float radius, float rotation, Vector2 pivot)
    {
        (Rect, Shape, Color, Radius, Rotation, Pivot) = (rect, shape, color, radius, rotation, pivot);
        return this;
    }
}

/// <summary>A texture drawn from a source rectangle (texels) into a destination rectangle, rotated by degrees about the pivot (0..1 of the destination).</summary>
public sealed record TextureCommand(Texture2D Texture, Rect Source, Rect Dest, Color Tint, float Rotation, Vector2 Pivot) : DrawCommand
{
    public Texture2D Texture { get; private set; } = Texture;
    public Rect Source { get; private set; } = Source;
    public Rect Dest { get; private set; } = Dest;
    public Color Tint { get; private set; } = Tint;
    public float Rotation { get; private set; } = Rotation;
    public Vector2 Pivot { get; private set; } = Pivot;

    internal bool Is(Texture2D texture, Rect source, Rect dest, Color tint, float rotation, Vector2 pivot) =>
        ReferenceEquals(Texture, texture) && Source == source && Dest == dest && Tint == tint && Rotation == rotation && Pivot == pivot;

    internal TextureCommand Set(Texture2D texture, Rect source, Rect dest, Color tint, float rotation, Vector2 pivot)
    {
        (Texture, Source, Dest, Tint, Rotation, Pivot) = (texture, source, dest, tint, rotation, pivot);
        return this;
    }
}

/// <summary>A radial fill of a shape or texture: a pie from 12 o'clock, clockwise, of <see cref="Amount"/> (0..1).
/// <see cref="Shape"/> tells a flat fill's outline (a circle's pie is an ellipse, a rectangle's is cut at its edges).</summary>
public sealed record RadialCommand(Rect Rect, Texture2D? Texture, Color Color, float Amount, bool Clockwise, ShapeKind Shape = ShapeKind.Rectangle) : DrawCommand
{
    public Rect Rect { get; private set; } = Rect;
    public Texture2D? Texture { get; private set; } = Texture;
    public Color Color { get; private set; } = Color;
    public float Amount { get; private set; } = Amount;
    public bool Clockwise { get; private set; } = Clockwise;
    public ShapeKind Shape { get; private set; } = Shape;

    internal bool Is(Rect rect, Texture2D? texture, Color color, float amount, bool clockwise, ShapeKind shape) =>
        Rect == rect && ReferenceEquals(Texture, texture) && Color == color && Amount == amount && Clockwise == clockwise && Shape == shape;

    internal RadialCommand Set(Rect rect, Texture2D? texture, Color color, float amount, bool clockwise, ShapeKind shape)
    {
        (Rect, Texture, Color, Amount, Clockwise, Shape) = (rect, texture, color, amount, clockwise, shape);
        return this;
    }
}

/// <summary>A run of text on one line, top-left at <see cref="Position"/>.</summary>
public sealed record TextCommand(Font Font, string Text, Vector2 Position, float Size, Color Color, bool Bold) : DrawCommand
{
    public Font Font { get; private set; } = Font;
    public string Text { get; private set; } = Text;
    public Vector2 Position { get; private set; } = Position;
    public float Size { get; private set; } = Size;
    public Color Color { get; private set; } = Color;
    public bool Bold { get; private set; } = Bold;

    internal bool Is(Font font, string text, Vector2 position, float size, Color color, bool bold) =>
        ReferenceEquals(Font, font) && string.Equals(Text, text, StringComparison.Ordinal) && Position == position && Size == size && Color == color && Bold == bold;

    internal TextCommand Set(Font font, string text, Vector2 position, float size, Color color, bool bold)
    {
        (Font, Text, Position, Size, Color, Bold) = (font, text, position, size, color, bold);
        return this;
    }
}

/// <summary>Restricts drawing to the rectangle (intersected with the current clip) until the matching pop.</summary>
public sealed record PushClipCommand(Rect Rect) : DrawCommand;
public sealed record PopClipCommand : DrawCommand;

/// <summary>What the engine needs from a drawing backend.</summary>
public interface IGraphicsBackend
{
    /// <summary>Decodes PNG or JPEG bytes; returns null for bytes it cannot decode.</summary>
    object? CreateTexture(byte[] encoded, out int width, out int height);
    /// <summary>Makes a texture from raw RGBA8 pixels.</summary>
    object CreateTextureRgba(int width, int height, byte[] rgba);
    void ReleaseTexture(object handle);
    /// <summary>Width and height of one line of text at a size, in canvas units.</summary>
    Vector2 MeasureText(Font font, string text, float size, bool bold);
    /// <summary>Draws a list of commands into an off-screen target of the given size and returns it as PNG bytes.</summary>
    byte[] RenderToPng(IReadOnlyList<DrawCommand> commands, int width, int height, Color background);
    /// <summary>Gives back the backend's own caches (glyph atlases and the like) that the frame on screen does not use.</summary>
    void ReleaseUnused(IReadOnlyList<DrawCommand> frame) { }
}

/// <summary>What the engine needs from a sound backend.</summary>
public interface IAudioBackend
{
    bool IsReady { get; }
    object? LoadClip(string path);
    /// <summary>Plays a one-shot that may overlap others.</summary>
    void PlayOneShot(object clip, float volume);
    /// <summary>Starts a voice; returns a handle for volume and stop.</summary>
    object? PlayVoice(object clip, float volume, bool loop);
    void SetVoiceVolume(object voice, float volume);
    void PauseVoice(object voice, bool paused);
    void StopVoice(object voice);
    bool IsVoicePlaying(object voice);
    /// <summary>Length of a clip in seconds (0 when unknown).</summary>
    float ClipLength(object clip);
    /// <summary>Called once a frame so streams refill.</summary>
    void Update();
}

/// <summary>The host's own facilities: window, device, clipboard, urls.</summary>
public interface IPlatformBackend
{
    /// <summary>Window size in pixels.</summary>
    Vector2 ScreenSize { get; }
    /// <summary>Hands a link to the desktop's program for links; <paramref name="opened"/> hears, from any thread, whether one took it.</summary>
    void OpenUrl(string url, Action<bool> opened);
    string Clipboard { get; set; }
    /// <summary>Sends the game to the background (minimises the window).</summary>
    void Minimise();
    /// <summary>Asks the host to end the process after this frame.</summary>
    void Quit();
}
