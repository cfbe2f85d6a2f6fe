using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Desktop;

/// <summary>Outline of a radial fill: a pie from 12 o'clock swept by a share of a full turn, cut at a rectangle's edges or following its inscribed ellipse.</summary>
public static class RadialFan
{
    /// <summary>Points on the outline from the start of the sweep to its end; the pie's centre is the rectangle's centre.</summary>
    public static List<Vector2> Outline(Rect r, float amount, bool clockwise, bool ellipse, int segmentsPerTurn = 96)
    {
        var points = new List<Vector2>();
        Outline(r, amount, clockwise, ellipse, points, segmentsPerTurn);
        return points;
    }

    /// <summary>The outline's points into a list of the caller's (emptied first), for drawing each frame without garbage.</summary>
    public static void Outline(Rect r, float amount, bool clockwise, bool ellipse, List<Vector2> points, int segmentsPerTurn = 96)
    {
        points.Clear();
        amount = Math.Clamp(amount, 0, 1);
        if (amount <= 0 || r.width <= 0 || r.height <= 0) return;
        float sweep = amount * MathF.Tau;
        segmentsPerTurn = Math.Clamp(segmentsPerTurn, 1, 4096);
        int n = Math.Max(1, (int)MathF.Ceiling(segmentsPerTurn * amount));
        Span<float> angles = n + 5 <= 512 ? stackalloc float[n + 5] : new float[n + 5];
        int count = 0;
        for (int i = 0; i <= n; i++) angles[count++] = sweep * i / n;
        float hw = r.width / 2, hh = r.height / 2;
        if (!ellipse)
        {
            // the rectangle's corners are where the outline bends: add them inside the sweep
            for (int k = 0; k < 4; k++)
            {
                float a = AngleOf(k is 0 or 1 ? hw : -hw, k is 0 or 3 ? -hh : hh, clockwise);
                if (a > 0 && a < sweep) angles[count++] = a;
            }
            angles[..count].Sort();
        }
        var c = r.center;
        foreach (var a in angles[..count])
        {
            // from 12 o'clock on a y-down screen: clockwise goes right first
            var d = new Vector2(clockwise ? MathF.Sin(a) : -MathF.Sin(a), -MathF.Cos(a));
            if (ellipse) points.Add(c + new Vector2(d.X * hw, d.Y * hh));
            else
            {
                float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
                float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
                points.Add(c + d * MathF.Min(tx, ty));
            }
        }
    }

    private static float AngleOf(float dx, float dy, bool clockwise)
    {
        float a = MathF.Atan2(clockwise ? dx : -dx, -dy);
        return a < 0 ? a + MathF.Tau : a;
    }
}
