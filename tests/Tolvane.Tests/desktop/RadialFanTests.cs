/*
 * Pins down the outline that RadialFan.Outline gives for a partly swept rectangle or ellipse:
 * where it starts and ends, that it stays within the box and keeps to a rectangle's edges, and
 * when it is empty. The tests call it directly, so no window is needed.
 */
using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine.Rendering;

namespace Tolvane.Tests.Desktop;

public sealed class RadialFanTests
{
    /// <summary>
    /// Twice as wide as high, with its centre at (50, 25); y grows downwards, so twelve o'clock is
    /// (50, 0).
    /// </summary>
    private static readonly Rect Box = new(0, 0, 100, 50);

    [Theory]
    // amount, clockwise, ellipse, expected last point
    [InlineData(0.25f, true, false, 100f, 25f)]
    [InlineData(0.25f, false, false, 0f, 25f)]
    [InlineData(0.5f, true, true, 50f, 50f)]
    [InlineData(0.75f, true, true, 0f, 25f)]
    [InlineData(1f, false, false, 50f, 0f)]
    public void Sweep_starts_at_twelve_and_ends_where_the_share_of_a_turn_lands(float amount, bool clockwise, bool ellipse, float endX, float endY)
    {
        // A quarter clockwise ends at three o'clock, (100, 25), and counter-clockwise at nine, (0,
        // 25); a full turn ends back at its start.
        var pts = RadialFan.Outline(Box, amount, clockwise, ellipse);
        AssertNear(new Vector2(50, 0), pts[0]);
        AssertNear(new Vector2(endX, endY), pts[^1]);
        Assert.All(pts, p => Assert.True(p.X >= -0.01f && p.X <= 100.01f && p.Y >= -0.01f && p.Y <= 50.01f, $"{p} outside"));
    }

    [Fact]
    public void Rectangle_outline_follows_the_edges_through_the_corners_swept()
    {
        var pts = RadialFan.Outline(Box, 0.5f, true, false);
        Assert.Contains(pts, p => Vector2.Distance(p, new Vector2(100, 0)) < 0.01f);
        Assert.Contains(pts, p => Vector2.Distance(p, new Vector2(100, 50)) < 0.01f);
        // Half a turn clockwise covers the right half only, so no point may lie left of the
        // centre.
        Assert.DoesNotContain(pts, p => p.X < 49.99f);
        // every point lies on the rectangle's edge
        Assert.All(pts, p => Assert.True(MathF.Abs(p.X - 100) < 0.01f || MathF.Abs(p.Y) < 0.01f || MathF.Abs(p.Y - 50) < 0.01f, $"{p} not on an edge"));
    }

    [Fact]
    public void Nothing_is_filled_for_no_amount_or_an_empty_rectangle()
    {
        Assert.Empty(RadialFan.Outline(Box, 0, true, true));
        // A negative amount counts as none.
        Assert.Empty(RadialFan.Outline(Box, -1, true, true));
        Assert.Empty(RadialFan.Outline(new Rect(0, 0, 0, 10), 1, true, false));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
}
