using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

/// <summary>The portrait frame fitted into any window: whole, centred, never stretched; taps and drawing follow it.</summary>
public class FrameTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the shape the layouts were made for
    [InlineData(640, 1136, 0, 0, 640, 1136)]
    [InlineData(360, 1000, 0, 100, 360, 800)]   // taller than 9:20: bands above and below
    [InlineData(432, 960, 0, 0, 432, 960)]      // 9:20 itself
    [InlineData(800, 800, 174, 0, 451, 800)]    // wider: bands at the sides
    [InlineData(1200, 600, 431, 0, 338, 600)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    public void The_frame_is_the_largest_portrait_shape_that_fits_centred(int w, int h, int x, int y, int fw, int fh)
    {
        Assert.Equal(new Rect(x, y, fw, fh), Screen.Fit(w, h));
    }

    [Fact]
    public void A_wide_window_draws_the_surround_then_the_frame_clipped_and_maps_taps_into_it()
    {
        using var host = EngineTestHost.Create(1200, 600, fitFrame: true);
        Assert.Equal((338, 600), (Screen.width, Screen.height));
        int surrounds = 0;
        Screen.Surround = (ctx, window) =>
        {
            surrounds++;
            Assert.Equal(new Rect(0, 0, 1200, 600), window);
            ctx.Commands.Add(new ShapeCommand(window, ShapeKind.Rectangle, Color.black, 0, 0, Vector2.Zero));
        };
        var canvas = EngineTestHost.AddCanvas(match: 1);
        int clicks = 0;
        var button = new GameObject("button") { Components = { new Image(Color.white), new Button() } };
        button.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        button.SetParent(canvas);
        button.transform.Place(new Vector2(0, 1), new Vector2(100, 100), Vector2.Zero, new Vector2(0, 1));
        host.Frame();

        var list = host.LastDrawList;
        Assert.Equal(1, surrounds);
        Assert.IsType<ShapeCommand>(list[0]);
        Assert.Equal(new PushClipCommand(Screen.frame), list[1]);
        Assert.IsType<PopClipCommand>(list[^1]);
        // the button's top-left corner is the frame's, not the window's
        var drawn = list.OfType<ShapeCommand>().Last();
        Assert.Equal(431, drawn.Rect.x, 1);
        Assert.Equal(0, drawn.Rect.y, 1);

        // a tap at the window's left edge misses; one inside the frame's corner presses the button
        host.TapAt(new Vector2(20, 20));
        Assert.Equal(0, clicks);
        host.TapAt(new Vector2(431 + 20, 20));
        Assert.Equal(1, clicks);
        Assert.True(host.Tap(button));
        Assert.Equal(2, clicks);
    }
}
