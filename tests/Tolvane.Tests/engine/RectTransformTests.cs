/*
 * Checks how rectangles are computed from anchors, pivots, offsets, scale and rotation, and how a
 * canvas turns window pixels into its own units. Each test opens a host with a given window size,
 * adds a canvas, parents objects to it and reads the geometry back with no frame run in between.
 * Local coordinates grow upwards from the bottom left, while ScreenRect counts y down from the
 * top, so expected values flip y against the canvas height. AssertRect does the tolerant
 * comparison that most placement tests end in.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

public class RectTransformTests
{
    /// <summary>
    /// Compares the four components separately, since the arithmetic leaves rounding errors that
    /// exact equality would reject. The default tolerance is a hundredth of a unit, and callers
    /// whose values pass through a fractional scale factor can widen it.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
                    && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The expected factors follow from a reference of 640 x 1136. At 540 x 960 the width ratio is
    /// 540/640 = 0.84375 and the height ratio 960/1136 = 0.84507; match 0 takes the first, match 1
    /// the second, and 0.5 lands between them. The canvas size is then the window divided by the
    /// factor.
    /// </summary>
    [Theory]
    [InlineData(640, 1136, 0.5f, 1f)]
    [InlineData(1280, 2272, 0.5f, 2f)]
    [InlineData(540, 960, 0f, 0.84375f)]
    [InlineData(540, 960, 1f, 0.845070f)]
    [InlineData(540, 960, 0.5f, 0.844410f)]
    [InlineData(1080, 1920, 0f, 1.6875f)]
    [InlineData(720, 1136, 1f, 1f)]
    public void Canvas_scaler_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        using var host = EngineTestHost.Create(w, h);
        var canvas = EngineTestHost.AddCanvas(match: match).GetComponent<Canvas>()!;
        Assert.Equal(expected, canvas.scaleFactor, 4);
        Assert.Equal(w / expected, canvas.CanvasSize.X, 2);
        Assert.Equal(h / expected, canvas.CanvasSize.Y, 2);
    }

    [Fact]
    public void Landscape_reference_matches_height()
    {
        using var host = EngineTestHost.Create(960, 540);
        var go = EngineTestHost.AddCanvas(match: 1f);
        go.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(1136, 640);
        Assert.Equal(540f / 640f, go.GetComponent<Canvas>()!.scaleFactor, 4);
        Assert.Equal(640f, go.transform.rect.height, 2);
    }

    /// <summary>
    /// Expected rects are in a 640 x 1136 canvas. For "centre" the pivot sits at (330, 588) from
    /// the bottom left, so the top edge is at 638 and the flipped y is 1136 - 638 = 498. Where
    /// Place gets no pivot, the anchor serves as one: "bottom-right pivot" has its right edge at
    /// 635 and so starts at x = 585. Stretch takes its margins as left, bottom, right, top.
    /// </summary>
    public static TheoryData<string, Action<RectTransform>, Rect> Placements => new()
    {
        { "centre", t => t.Place(new(0.5f, 0.5f), new(200, 100), new(10, 20), new(0.5f, 0.5f)), new Rect(230, 498, 200, 100) },
        { "top-left", t => t.Place(new(0, 1), new(100, 50), new(20, -30)), new Rect(20, 30, 100, 50) },
        { "bottom-right pivot", t => t.Place(new(1, 0), new(50, 50), new(-5, 5)), new Rect(585, 1081, 50, 50) },
        { "stretch with margins", t => t.Stretch(10, 20, 30, 40), new Rect(10, 40, 600, 1076) },
        {
            "offsets with an odd pivot", t =>
            {
                // The pivot is set before the offsets and must not shift the edges: the result
                // equals the stretch case with the same margins.
                t.anchorMin = Vector2.Zero; t.anchorMax = Vector2.One; t.pivot = new(0.25f, 0.75f);
                t.offsetMin = new(10, 20); t.offsetMax = new(-30, -40);
            },
            new Rect(10, 40, 600, 1076)
        },
        {
            "horizontal stretch", t =>
            {
                // With anchors spread across the width, sizeDelta.x is added to the parent's
                // width: 640 - 100 = 540. Vertically the anchors coincide, so 80 is the height
                // itself; the centre is at 568 + 100 = 668, its top at 708, and y = 1136 - 708 =
                // 428.
                t.anchorMin = new(0, 0.5f); t.anchorMax = new(1, 0.5f); t.sizeDelta = new(-100, 80); t.anchoredPosition = new(0, 100);
            },
            new Rect(50, 428, 540, 80)
        },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rect(string _, Action<RectTransform> setup, Rect expected)
    {
        using var host = EngineTestHost.Create(640, 1136);
        var canvas = EngineTestHost.AddCanvas();
        var go = new GameObject("box");
        go.SetParent(canvas);
        setup(go.transform);
        AssertRect(expected, go.transform.ScreenRect);
    }

    /// <summary>
    /// Setting one offset must leave the other alone, although both are tied to the same size and
    /// position. The anchors span 0.6 of the width, 384 units, and the insets of 5 and 7 take 12
    /// off it; the height loses 6 + 8 = 14 in the same way.
    /// </summary>
    [Fact]
    public void Offsets_read_back_what_was_set()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var go = new GameObject("box");
        go.SetParent(EngineTestHost.AddCanvas());
        var t = go.transform;
        t.anchorMin = new(0.2f, 0.1f); t.anchorMax = new(0.8f, 0.3f); t.pivot = new(0, 1);
        t.offsetMin = new(5, 6);
        t.offsetMax = new(-7, -8);
        Assert.Equal(new Vector2(5, 6), t.offsetMin);
        Assert.Equal(new Vector2(-7, -8), t.offsetMax);
        Assert.Equal(640 * 0.6f - 12, t.rect.width, 3);
        Assert.Equal(1136 * 0.2f - 14, t.rect.height, 3);
    }

    [Fact]
    public void Nested_scale_and_rotation_carry_to_children_and_hit_tests()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var canvas = EngineTestHost.AddCanvas();
        var parent = new GameObject("parent");
        parent.SetParent(canvas);
        parent.transform.Place(new(0.5f, 0.5f), new(200, 200), pivotAt: new(0.5f, 0.5f));
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("child");
        child.SetParent(parent);
        child.transform.Place(new(1, 1), new(50, 50));

        // The parent's 200 units double to 400, so it covers x 120 to 520 and y 368 to 768. The
        // child hangs in its top right corner and doubles to 100, which puts its left edge at 520
        // - 100 = 420.
        AssertRect(new Rect(420, 368, 100, 100), child.transform.ScreenRect);
        Assert.Equal(new Vector2(2, 2), child.transform.lossyScale);

        // a 200 x 40 bar turned a quarter: tall and thin
        var bar = new GameObject("bar");
        bar.SetParent(canvas);
        bar.transform.Place(new(0.5f, 0.5f), new(200, 40), pivotAt: new(0.5f, 0.5f));
        bar.transform.localEulerZ = 90;
        AssertRect(new Rect(300, 468, 40, 200), bar.transform.ScreenRect);
        // This point is 90 above the centre, within the turned bar's half length of 100. The next
        // one is 90 to the right, which only an unturned bar would cover, so hit tests have to
        // apply the rotation.
        Assert.True(bar.transform.ContainsScreenPoint(new Vector2(320, 568 - 90)));
        Assert.False(bar.transform.ContainsScreenPoint(new Vector2(320 + 90, 568)));
    }

    /// <summary>
    /// ScreenRect is in canvas units, so multiplying by the scale factor gives window pixels. At
    /// 540 x 960 matched by width the factor is 0.84375, and the margin of 20 units becomes 16.875
    /// pixels.
    /// </summary>
    [Fact]
    public void Scaled_canvas_maps_canvas_units_to_window_pixels()
    {
        using var host = EngineTestHost.Create(540, 960);
        var canvas = EngineTestHost.AddCanvas(match: 0f);
        float f = canvas.GetComponent<Canvas>()!.scaleFactor;
        var full = new GameObject("full");
        full.SetParent(canvas);
        full.transform.Stretch();
        var r = full.transform.ScreenRect;
        AssertRect(new Rect(0, 0, 540, 960), new Rect(r.x * f, r.y * f, r.width * f, r.height * f), 0.05f);

        var corner = new GameObject("corner");
        corner.SetParent(canvas);
        corner.transform.Place(new(0, 1), new(100, 50), new(20, -30));
        var c = corner.transform.ScreenRect;
        AssertRect(new Rect(20 * f, 30 * f, 100 * f, 50 * f), new Rect(c.x * f, c.y * f, c.width * f, c.height * f));
    }

    [Fact]
    public void Positions_convert_between_local_and_canvas_space()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var canvas = EngineTestHost.AddCanvas();
        var panel = new GameObject("panel");
        panel.SetParent(canvas);
        panel.transform.Place(new(0, 0), new(200, 200), new(100, 100), new(0.5f, 0.5f));
        panel.transform.localScale = new Vector3(2, 2, 1);
        var coin = new GameObject("coin");
        coin.SetParent(panel);
        coin.transform.Place(new(1, 1), new(10, 10));
        // Local position is measured from the parent's pivot, here the panel's centre at (100,
        // 100), and in the parent's unscaled units. The top right corner is 100 away, which the
        // scale of 2 turns into 100 + 2 * 100 = 300 on the canvas.
        Assert.Equal(new Vector3(100, 100, 0), coin.transform.localPosition);
        Assert.Equal(new Vector3(300, 300, 0), coin.transform.position);

        // Setting the position has to undo the parent's scale: (120, 80) is (20, -20) from the
        // panel's pivot, which halves to (10, -10) locally.
        coin.transform.position = new Vector3(120, 80, 0); // fly to a point on the canvas
        Assert.Equal(new Vector2(120, 80), new Vector2(coin.transform.position.X, coin.transform.position.Y));
        Assert.Equal(new Vector2(10, -10), new Vector2(coin.transform.localPosition.X, coin.transform.localPosition.Y));
        Assert.Equal(new Vector2(120, 80), coin.transform.TransformPoint(Vector2.Zero));
        Assert.Equal(new Vector2(5, 0), coin.transform.InverseTransformPoint(new Vector2(130, 80)));
    }

    /// <summary>
    /// Geometry is read after each change without running a frame, so a stale cached value would
    /// show at once. The child must follow its parent's size, its parent's position, a new parent
    /// and the window in turn, keeping its margins of 10: 400 gives 380, 200 gives 180 and 300
    /// gives 280.
    /// </summary>
    [Fact]
    public void Cached_geometry_follows_changes_made_within_a_frame()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var canvas = EngineTestHost.AddCanvas();
        var panel = new GameObject("panel");
        panel.SetParent(canvas);
        panel.transform.Place(new(0.5f, 0.5f), new(400, 400), pivotAt: new(0.5f, 0.5f));
        var child = new GameObject("child");
        child.SetParent(panel);
        child.transform.Stretch(10, 10, 10, 10);
        Assert.Equal(380, child.transform.rect.width, 3);

        panel.transform.sizeDelta = new Vector2(200, 400);
        Assert.Equal(180, child.transform.rect.width, 3);
        panel.transform.anchoredPosition = new Vector2(100, 0);
        Assert.Equal(320 + 100 - 100 + 10, child.transform.ScreenRect.x, 3);

        var other = new GameObject("other");
        other.SetParent(canvas);
        other.transform.Place(new(0, 0), new(300, 300), pivotAt: Vector2.Zero);
        child.SetParent(other);
        Assert.Equal(280, child.transform.rect.width, 3);

        host.Resize(1280, 2272); // the canvas keeps its 640 x 1136 units
        Assert.Equal(280, child.transform.rect.width, 3);
        // The width ratio is now 2 and the height ratio 1. A blended factor below 2 leaves the
        // canvas wider than its 640 reference units.
        host.Resize(1280, 1136);
        Assert.True(canvas.transform.rect.width > 640);
    }

    /// <summary>
    /// The canvas is not a root here, yet it must take its size from the window and not from the
    /// plain parent above it.
    /// </summary>
    [Fact]
    public void A_canvas_under_a_plain_root_still_covers_the_screen()
    {
        using var host = EngineTestHost.Create(540, 960);
        var manager = World.Current.Add(new GameObject("Managers"));
        var canvas = new GameObject("Canvas") { Components = { new Canvas(), new CanvasScaler() } };
        canvas.SetParent(manager);
        var full = new GameObject("full");
        full.SetParent(canvas);
        full.transform.Stretch();
        var size = canvas.GetComponent<Canvas>()!.CanvasSize;
        AssertRect(new Rect(0, 0, size.X, size.Y), full.transform.ScreenRect, 0.05f);
    }
}
