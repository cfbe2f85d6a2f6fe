using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Desktop;

/// <summary>
/// The part of the window that changes between two frames' draw lists (window pixels): the bounds, before and after, of
/// every command that differs at the same place in the lists. Null when the whole window is to be drawn again (lists of
/// different lengths, a changed clip, or most of the window changed).
/// </summary>
internal static class FrameDamage
{
    /// <summary>Beyond this share of the window, drawing it all costs about the same as drawing the part.</summary>
    public const float WholeShare = 0.6f;
    /// <summary>Pixels added around the changed part: smoothed edges and filtered pictures reach past their rectangles.</summary>
    public const int Margin = 3;

    /// <summary>The changed part in whole pixels inside the window (an empty rectangle when nothing changed), or null for the whole window.</summary>
    public static Rect? Between(List<DrawCommand>? before, List<DrawCommand> after, int width, int height, Func<TextCommand, Vector2> measure)
    {
        if (before == null || before.Count != after.Count) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        for (int i = 0; i < after.Count; i++)
        {
            var (a, b) = (before[i], after[i]);
            if (ReferenceEquals(a, b) || a.Equals(b)) continue;
            if (Bounds(a, measure) is not { } ra || Bounds(b, measure) is not { } rb) return null;
            foreach (var r in (ReadOnlySpan<Rect>)[ra, rb])
            {
                if (r.width <= 0 || r.height <= 0) continue;
                x0 = MathF.Min(x0, r.x); y0 = MathF.Min(y0, r.y);
                x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax);
                any = true;
            }
        }
        if (!any) return new Rect(0, 0, 0, 0);
        int left = Math.Max(0, (int)MathF.Floor(x0) - Margin), top = Math.Max(0, (int)MathF.Floor(y0) - Margin);
        int right = Math.Min(width, (int)MathF.Ceiling(x1) + Margin), bottom = Math.Min(height, (int)MathF.Ceiling(y1) + Margin);
        if (right <= left || bottom <= top) return new Rect(0, 0, 0, 0);
        var part = new Rect(left, top, right - left, bottom - top);
        return part.width * part.height > WholeShare * width * height ? null : part;
    }

    /// <summary>Where a command can paint; null for a clip, whose change reaches everything inside it.</summary>
    internal static Rect? Bounds(DrawCommand c, Func<TextCommand, Vector2> measure) => c switch
    {
        ShapeCommand s => Turned(s.Rect, s.Rotation, s.Pivot),
        TextureCommand t => Turned(t.Dest, t.Rotation, t.Pivot),
        RadialCommand r => r.Rect,
        // glyphs reach a little above, below and beside the measured line (accents, tails, a rounded position)
        TextCommand t when t.Text.Length == 0 || t.Size <= 0 => new Rect(0, 0, 0, 0),
        TextCommand t => TextBounds(t, measure(t)),
        _ => null,
    };

    private static Rect TextBounds(TextCommand t, Vector2 measured) =>
        new(t.Position.X - t.Size * 0.5f, t.Position.Y - t.Size * 0.5f, measured.X + t.Size, MathF.Max(measured.Y, t.Size) + t.Size);

    /// <summary>The upright bounds of a rectangle turned by degrees about its pivot (0..1 of the rectangle).</summary>
    internal static Rect Turned(Rect r, float degrees, Vector2 pivot)
    {
        if (degrees == 0) return r;
        var p = new Vector2(r.x + pivot.X * r.width, r.y + pivot.Y * r.height);
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180, p);
        Span<Vector2> corners = [new(r.x, r.y), new(r.xMax, r.y), new(r.x, r.yMax), new(r.xMax, r.yMax)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var q = Vector2.Transform(c, turn);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y);
            x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
