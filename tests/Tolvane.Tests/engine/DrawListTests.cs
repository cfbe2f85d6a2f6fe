using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

/// <summary>What the draw list holds for a masked list: rows that cannot show are left out, the rest stay.</summary>
public class DrawListTests
{
    [Fact]
    public void Rows_far_outside_a_mask_are_left_out_and_rows_at_its_edge_or_turned_are_kept()
    {
        using var host = EngineTestHost.Create();
        var canvas = EngineTestHost.AddCanvas();
        var viewport = new GameObject("viewport") { Components = { new Image(Color.gray), new Mask() } };
        viewport.SetParent(canvas);
        viewport.transform.Place(new(0.5f, 0.5f), new(200, 200));
        Color Row(int i) => new(i / 10f, 0, 0);
        void Add(int i, float y, float rotation = 0)
        {
            var row = new GameObject($"row{i}") { Components = { new Image(Row(i)) } };
            row.SetParent(viewport);
            row.transform.Place(new(0.5f, 0.5f), new(180, 40), new(0, y));
            row.transform.localEulerZ = rotation;
        }
        Add(1, 0);          // inside
        Add(2, 115);        // straddles the top edge
        Add(3, 150);        // just outside: within its own size of the edge, kept
        Add(4, 2000);       // far below: left out
        Add(5, -2000, 30);  // far, but turned: kept (its corners are not worked out)
        host.Frame();

        var colours = host.LastDrawList.OfType<ShapeCommand>().Select(c => c.Color).ToList();
        foreach (var (i, kept) in new[] { (1, true), (2, true), (3, true), (4, false), (5, true) })
            Assert.True(colours.Contains(Row(i)) == kept, $"row {i} {(kept ? "missing" : "drawn")}");
        Assert.Equal(1, host.LastDrawList.OfType<PushClipCommand>().Count());
    }

    [Theory]
    [InlineData(600, 300, false, 300, 300)]   // stretched to the box
    [InlineData(600, 300, true, 300, 150)]    // a wide picture fills the width
    [InlineData(192, 192, true, 150, 150)]    // a square one in a wide box fills the height
    [InlineData(1024, 160, true, 300, 46.875f)]
    public void A_raw_image_keeps_its_pictures_aspect_when_asked(int texW, int texH, bool keep, float w, float h)
    {
        using var host = EngineTestHost.Create(640, 1136);
        var canvas = EngineTestHost.AddCanvas();
        var image = new GameObject("picture") { Components = { new RawImage { texture = new Texture2D(texW, texH), preserveAspect = keep } } };
        image.SetParent(canvas);
        image.transform.Place(new(0.5f, 0.5f), keep && texW == texH ? new(300, 150) : new(300, 300));
        host.Frame();
        var box = image.transform.ScreenRect;
        var dest = host.LastDrawList.OfType<TextureCommand>().Single().Dest;
        Assert.Equal((w, h), (MathF.Round(dest.width, 3), MathF.Round(dest.height, 3)));
        // centred in its box
        Assert.Equal(box.center.X, dest.center.X, 3);
        Assert.Equal(box.center.Y, dest.center.Y, 3);
    }
}
