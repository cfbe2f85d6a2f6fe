using System.Numerics;
using Raylib_cs;
using Tolvane.Engine.Rendering;
using Color = Tolvane.Engine.Rendering.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Tolvane.Desktop;

/// <summary>Draws the engine's command list (window pixels) with Raylib into the current target.</summary>
internal sealed class CommandRenderer
{
    private readonly FontCache fonts;
    private readonly Stack<Rect> clips = new();
    // the outline of the fill being drawn, filled again for each one
    private readonly List<Vector2> outline = new(128);

    public CommandRenderer(FontCache fonts) { this.fonts = fonts; }

    public static Raylib_cs.Color ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>Textures (by id) whose every pixel is opaque: drawn over the whole target they hide all drawn before.</summary>
    internal HashSet<uint> OpaqueTextures { get; } = new();

    /// <summary>Commands of the last list drawn that were hidden under a cover and left out.</summary>
    internal int LeftOut { get; private set; }

    /// <summary>Draws the commands into a target of the given size, leaving out those an opaque cover hides (see <see cref="FirstVisible"/>).</summary>
    public void Draw(IReadOnlyList<DrawCommand> commands, int width, int height) => Draw(commands, width, height, null);

    /// <summary>The same, painting only inside <paramref name="within"/> (whole pixels) when given: every clip is cut to it.</summary>
    public void Draw(IReadOnlyList<DrawCommand> commands, int width, int height, Rect? within)
    {
        clips.Clear();
        int floor = 0;
        if (within is { } part)
        {
            clips.Push(part);
            Scissor(part);
            floor = 1;
        }
        LeftOut = FirstVisible(commands, width, height);
        for (int i = LeftOut; i < commands.Count; i++)
        {
            // outside the part drawn: not sent at all
            if (within is { } limit && Outside(commands[i], limit)) continue;
            switch (commands[i])
            {
                case ShapeCommand s: DrawShape(s); break;
                case TextureCommand t: DrawTexture(t); break;
                case RadialCommand r: DrawRadial(r); break;
                case TextCommand t: DrawText(t); break;
                case PushClipCommand p:
                    var clip = clips.Count > 0 ? clips.Peek().Intersect(p.Rect) : p.Rect;
                    clips.Push(clip);
                    Scissor(clip);
                    break;
                case PopClipCommand:
                    if (clips.Count > floor) clips.Pop();
                    if (clips.Count > 0) Scissor(clips.Peek());
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Whether a command paints nowhere inside the rectangle (a text by its line's height only: its width is not measured).</summary>
    private static bool Outside(DrawCommand c, Rect part) => c switch
    {
        TextCommand t => t.Position.Y - t.Size > part.yMax || t.Position.Y + 2 * t.Size < part.y,
        PushClipCommand or PopClipCommand => false,
        _ => FrameDamage.Bounds(c, static _ => default) is { } r && !r.Overlaps(Grown(part)),
    };

    private static Rect Grown(Rect r) => new(r.x - FrameDamage.Margin, r.y - FrameDamage.Margin, r.width + 2 * FrameDamage.Margin, r.height + 2 * FrameDamage.Margin);

    /// <summary>
    /// The last command that paints every pixel of the target opaquely, outside any clip: an unrotated opaque texture
    /// or rectangle over the whole target (a full screen's backdrop over the one below it). Nothing before it shows.
    /// </summary>
    internal int FirstVisible(IReadOnlyList<DrawCommand> commands, int width, int height)
    {
        int depth = 0, first = 0;
        for (int i = 0; i < commands.Count; i++)
        {
            switch (commands[i])
            {
                case PushClipCommand: depth++; break;
                case PopClipCommand: if (depth > 0) depth--; break;
                case TextureCommand t when depth == 0 && t.Tint.A8 == 255 && Covers(t.Dest, t.Rotation, width, height)
                                           && t.Texture.Handle is Raylib_cs.Texture2D tex && OpaqueTextures.Contains(tex.Id):
                    first = i;
                    break;
                case ShapeCommand s when depth == 0 && s.Shape == ShapeKind.Rectangle && s.Color.A8 == 255 && Covers(s.Rect, s.Rotation, width, height):
                    first = i;
                    break;
            }
        }
        return first;
    }

    private static bool Covers(Rect r, float rotation, int width, int height) =>
        rotation == 0 && r.x <= 0 && r.y <= 0 && r.xMax >= width && r.yMax >= height;

    private static void Scissor(Rect r)
    {
        int x0 = (int)MathF.Round(r.x), y0 = (int)MathF.Round(r.y);
        int x1 = (int)MathF.Round(r.xMax), y1 = (int)MathF.Round(r.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Moves the origin to the pivot and rotates about it; returns the rectangle to draw in that frame.</summary>
    private static Rectangle Place(Rect dest, float rotation, Vector2 pivot, out bool pushed)
    {
        pushed = rotation != 0;
        if (!pushed) return new Rectangle(dest.x, dest.y, dest.width, dest.height);
        Rlgl.PushMatrix();
        Rlgl.Translatef(dest.x + pivot.X * dest.width, dest.y + pivot.Y * dest.height, 0);
        Rlgl.Rotatef(rotation, 0, 0, 1);
        return new Rectangle(-pivot.X * dest.width, -pivot.Y * dest.height, dest.width, dest.height);
    }

    private void DrawShape(ShapeCommand s)
    {
        var col = ToRaylib(s.Color);
        var r = Place(s.Rect, s.Rotation, s.Pivot, out bool pushed);
        switch (s.Shape)
        {
            case ShapeKind.Rectangle:
                Raylib.DrawRectangleRec(r, col);
                break;
            case ShapeKind.RoundedRectangle:
                float shortSide = MathF.Min(r.Width, r.Height);
                float roundness = shortSide <= 0 ? 0 : Math.Clamp(2 * s.Radius / shortSide, 0, 1);
                if (roundness <= 0) Raylib.DrawRectangleRec(r, col);
                else Raylib.DrawRectangleRounded(r, roundness, 0, col);
                break;
            case ShapeKind.Circle:
                if (MathF.Abs(r.Width - r.Height) < 0.5f)
                    Raylib.DrawCircleSector(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), r.Width / 2, 0, 360, 0, col);
                else
                {
                    var area = new Rect(r.X, r.Y, r.Width, r.Height);
                    RadialFan.Outline(area, 1, true, true, outline);
                    Fan(area, outline, col, null);
                }
                break;
        }
        if (pushed) Rlgl.PopMatrix();
    }

    private static void DrawTexture(TextureCommand t)
    {
        if (t.Texture.Handle is not Raylib_cs.Texture2D tex) return;
        var d = t.Dest;
        var src = new Rectangle(t.Source.x, t.Source.y, t.Source.width, t.Source.height);
        var dest = new Rectangle(d.x + t.Pivot.X * d.width, d.y + t.Pivot.Y * d.height, d.width, d.height);
        Raylib.DrawTexturePro(tex, src, dest, new Vector2(t.Pivot.X * d.width, t.Pivot.Y * d.height), t.Rotation, ToRaylib(t.Tint));
    }

    private void DrawRadial(RadialCommand r)
    {
        RadialFan.Outline(r.Rect, r.Amount, r.Clockwise, r.Shape == ShapeKind.Circle, outline);
        if (outline.Count < 2) return;
        Raylib_cs.Texture2D? tex = r.Texture?.Handle is Raylib_cs.Texture2D t ? t : null;
        if (r.Texture != null && tex == null) return; // a texture the backend does not hold
        Fan(r.Rect, outline, ToRaylib(r.Color), tex);
    }

    /// <summary>Triangles (as quads) from the rectangle's centre to each outline edge, textured over the rectangle when given a texture.</summary>
    private static void Fan(Rect rect, List<Vector2> outline, Raylib_cs.Color col, Raylib_cs.Texture2D? tex)
    {
        var c = rect.center;
        // quads with a repeated corner: a change of mode would drop the texture just set
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i + 1 < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[i + 1];
            // counter-clockwise on screen, or the triangle is culled
            float cross = (a.X - c.X) * (b.Y - c.Y) - (a.Y - c.Y) * (b.X - c.X);
            if (cross > 0) (a, b) = (b, a);
            Vertex(c, rect); Vertex(a, rect); Vertex(b, rect); Vertex(b, rect);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rect rect)
    {
        Rlgl.TexCoord2f((p.X - rect.x) / rect.width, (p.Y - rect.y) / rect.height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(TextCommand t)
    {
        if (t.Text.Length == 0 || t.Size <= 0) return;
        var font = fonts.Get(FontFallbacks.For(t.Font, t.Text), t.Bold, t.Size);
        // whole pixels keep the scaled-down glyphs crisp
        var pos = new Vector2(MathF.Round(t.Position.X), MathF.Round(t.Position.Y));
        DrawUtf8(font, Utf8(t.Text), pos, t.Size, ToRaylib(t.Color));
    }

    private static unsafe void DrawUtf8(Raylib_cs.Font font, byte[] text, Vector2 pos, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = text) Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0, color);
    }

    private static unsafe Vector2 MeasureUtf8(Raylib_cs.Font font, byte[] text, float size)
    {
        fixed (byte* p = text) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0);
    }

    // the texts' UTF-8 forms (zero-ended), kept while the texts are drawn: a text is not converted again each frame
    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> utf8Previous = new(StringComparer.Ordinal);
    private const int Utf8Kept = 2048;

    private byte[] Utf8(string text)
    {
        if (utf8.TryGetValue(text, out var bytes)) return bytes;
        if (utf8Previous.Remove(text, out bytes)) { utf8[text] = bytes; return bytes; }
        if (utf8.Count >= Utf8Kept)
        {
            // texts not drawn lately are let go, a generation at a time
            utf8Previous.Clear();
            foreach (var (k, v) in utf8) utf8Previous[k] = v;
            utf8.Clear();
        }
        bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        utf8[text] = bytes;
        return bytes;
    }

    public Vector2 Measure(Tolvane.Engine.Rendering.Font font, string text, float size, bool bold)
    {
        if (text.Length == 0 || size <= 0) return Vector2.Zero;
        return MeasureUtf8(fonts.Get(FontFallbacks.For(font, text), bold, size), Utf8(text), size);
    }
}
