/*
 * Checks drawing by reading pixels back from saved or in-memory pictures. The first test runs the
 * Showcase scene, works out from the live layout where each object lies in the window, and
 * compares colours there before and after opening its popup. The second leaves the scene out and
 * gives short lists of draw commands to the host's graphics, whose small pictures show one rule at
 * a time, then covers texture loading and text measuring. Pixels needs the Showcase scene to be
 * running, since it reads positions and scale from it.
 */
using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Showcase;

namespace Tolvane.Tests.Desktop;

/// <summary>Runs the showcase in a hidden window and checks the saved pictures pixel by pixel.</summary>
[Collection("Window")]
public sealed class ShowcaseWindowTests
{
    [WindowFact]
    public void Showcase_is_drawn_with_its_colours_in_place_and_the_popup_scales_in_over_a_dim_layer()
    {
        WindowFactAttribute.RequireDisplay();
        using var host = new DesktopHost(new HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true);
        GameEntry.FirstScene = "Showcase";
        GameEntry.Start();
        for (int i = 0; i < 5; i++) host.Step();

        var shot = PngPixels.Capture(host, "showcase.png");
        // No size was given in the options, so this also fixes the default window size.
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(shot.Near(4, 4, ShowcaseScene.Paper), "background " + shot.Describe(4, 4));

        var panel = Pixels("Showcase/TitlePanel");
        // Twelve pixels in at half height is clear of the rounded corners and should show bare
        // panel.
        Assert.True(shot.Near(panel.x + 12, panel.center.Y, ShowcaseScene.Panel), "title panel " + shot.Describe(panel.x + 12, panel.center.Y));
        // rounded: the panel's very corner shows the background
        Assert.True(shot.Near(panel.x + 2, panel.y + 2, ShowcaseScene.Paper), "panel corner " + shot.Describe(panel.x + 2, panel.y + 2));
        // Glyph edges are blended and their places depend on the font, so the text is checked by
        // counting bright pixels in its rectangle rather than by sampling a point.
        int titleInk = shot.Count(Pixels("Showcase/TitlePanel/txtTitle"), p => p.r > 230 && p.g > 230 && p.b > 230);
        Assert.True(titleInk > 300, $"title text has {titleInk} white pixels");
        int subtitleInk = shot.Count(Pixels("Showcase/TitlePanel/txtSubtitle"), p => p.r > 170 && p.b > 190);
        Assert.True(subtitleInk > 300, $"subtitle text has {subtitleInk} light pixels");

        // Card objects are numbered from 1 and the names from 0, so Names[0] belongs to Card1. The
        // expected colour is computed for the picture's middle, the same point that is sampled.
        for (int i = 0; i < ShowcasePictures.Names.Length; i++)
        {
            var picture = Pixels($"Showcase/Cards/Card{i + 1}/Picture");
            var expected = ShowcasePictures.ColourAt(ShowcasePictures.Names[i], 0.5f, 0.5f);
            Assert.True(shot.Near(picture.center.X, picture.center.Y, expected, 14), $"card {i + 1} picture {shot.Describe(picture.center.X, picture.center.Y)}");
            var face = Pixels($"Showcase/Cards/Card{i + 1}/Face");
            Assert.True(shot.Near(face.x + 4, face.center.Y, ShowcaseScene.Card), $"card {i + 1} face {shot.Describe(face.x + 4, face.center.Y)}");
        }

        var tile = Pixels("Showcase/Letters/btnLetterT");
        Assert.True(shot.Near(tile.x + 6, tile.center.Y, ShowcaseScene.Tile), "letter tile " + shot.Describe(tile.x + 6, tile.center.Y));

        // the list is masked: rows below the viewport leave the gap above the button untouched
        var viewport = Pixels("Showcase/List/Viewport");
        // Y grows downwards, so yMax is the lower edge, and three pixels past it a row that
        // escaped the mask would show.
        Assert.True(shot.Near(viewport.center.X, viewport.yMax + 3, ShowcaseScene.Paper), "below the list " + shot.Describe(viewport.center.X, viewport.yMax + 3));
        var row = Pixels("Showcase/List/Viewport/Content/Row01");
        Assert.True(shot.Near(row.xMax - 12, row.center.Y, ShowcaseScene.Card), "row " + shot.Describe(row.xMax - 12, row.center.Y));
        // the first ring is filled a twelfth, clockwise from 12 o'clock
        var ring = Pixels("Showcase/List/Viewport/Content/Row01/Ring");
        var c = ring.center;
        float r = ring.width / 2;
        // A twelfth of a turn is 30 degrees. This point lies about 15 degrees past 12 o'clock and
        // 0.78 of the radius out, so it is on the filled part of the band; its mirror image 15
        // degrees before 12 must still have the unfilled colour.
        Assert.True(shot.Near(c.X + r * 0.2f, c.Y - r * 0.75f, ShowcaseScene.Chosen, 24), "ring fill " + shot.Describe(c.X + r * 0.2f, c.Y - r * 0.75f));
        Assert.True(shot.Near(c.X - r * 0.2f, c.Y - r * 0.75f, ShowcaseScene.Shadow, 24), "ring before 12 " + shot.Describe(c.X - r * 0.2f, c.Y - r * 0.75f));

        var button = Pixels("Showcase/btnPopup");
        Assert.True(shot.Near(button.x + 40, button.center.Y, ShowcaseScene.Chosen), "popup button " + shot.Describe(button.x + 40, button.center.Y));

        Tap(host, button.center);
        // To cover that time, 45 steps have to average about 8 ms each.
        for (int i = 0; i < 45; i++) host.Step(); // the scale-in takes 0.35 s of the real clock
        Assert.Equal(1f, World.Current.Find("Showcase/Popup/Panel")!.transform.localScale.X, 3);

        var popup = PngPixels.Capture(host, "showcase-popup.png");
        // A black layer of opacity DimAlpha over the paper colour gives the same result as this
        // Lerp; the tolerance of 8 leaves room for rounding.
        var dimmed = Color.Lerp(ShowcaseScene.Paper, Color.black, ShowcaseController.DimAlpha);
        Assert.True(popup.Near(4, 4, dimmed, 8), "dimmed background " + popup.Describe(4, 4));
        var panelRect = Pixels("Showcase/Popup/Panel");
        Assert.True(popup.Near(panelRect.x + 12, panelRect.center.Y, ShowcaseScene.Card), "popup panel " + popup.Describe(panelRect.x + 12, panelRect.center.Y));
        var close = Pixels("Showcase/Popup/Panel/btnClose");
        Assert.True(popup.Near(close.x + 40, close.center.Y, ShowcaseScene.Close), "close button " + popup.Describe(close.x + 40, close.center.Y));

        Tap(host, close.center);
        // Closing takes time as well, so the popup is checked for being inactive after more frames
        // have run.
        for (int i = 0; i < 30; i++) host.Step();
        Assert.False(World.Current.Find("Showcase/Popup")!.activeSelf);
    }

    [WindowFact]
    public void Backend_renders_upright_clips_nested_masks_and_loads_only_real_pictures()
    {
        WindowFactAttribute.RequireDisplay();
        using var host = new DesktopHost(new HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true);
        var g = host.Graphics;
        var blue = new Color(0, 0, 1);
        // Covers just the upper half of a 20x20 picture, so a result flipped top to bottom swaps
        // the two colours sampled below.
        var red = new ShapeCommand(new Rect(0, 0, 20, 10), ShapeKind.Rectangle, Color.red, 0, 0, Vector2.Zero);
        var flat = PngPixels.Decode(g.RenderToPng(new DrawCommand[] { red }, 20, 20, blue));
        Assert.True(flat.Near(10, 2, Color.red), "top " + flat.Describe(10, 2));   // not upside down
        Assert.True(flat.Near(10, 17, blue), "bottom " + flat.Describe(10, 17));

        var green = new ShapeCommand(new Rect(0, 0, 20, 20), ShapeKind.Rectangle, Color.green, 0, 0, Vector2.Zero);
        // Nested clips must intersect: 10x20 and 20x10 leave the upper left 10x10 of a green that
        // covers the picture. If the inner clip replaced the outer one, (15,5) would be green. The
        // red square lies outside both clips and appears only if both pops took effect.
        var clipped = PngPixels.Decode(g.RenderToPng(new DrawCommand[]
        {
            new PushClipCommand(new Rect(0, 0, 10, 20)), new PushClipCommand(new Rect(0, 0, 20, 10)), green, new PopClipCommand(),
            new PopClipCommand(), new ShapeCommand(new Rect(15, 15, 5, 5), ShapeKind.Rectangle, Color.red, 0, 0, Vector2.Zero),
        }, 20, 20, blue));
        Assert.True(clipped.Near(5, 5, Color.green), "inside both clips " + clipped.Describe(5, 5));
        Assert.True(clipped.Near(15, 5, blue), "outside the outer clip " + clipped.Describe(15, 5));
        Assert.True(clipped.Near(5, 15, blue), "outside the inner clip " + clipped.Describe(5, 15));
        Assert.True(clipped.Near(17, 17, Color.red), "after the clips end " + clipped.Describe(17, 17));

        // a bar turned a quarter about its centre, a texel picked by its source rectangle, a textured quarter pie
        var bar = new ShapeCommand(new Rect(0, 8, 20, 4), ShapeKind.Rectangle, Color.red, 0, 90, new Vector2(0.5f, 0.5f));
        var turned = PngPixels.Decode(g.RenderToPng(new DrawCommand[] { bar }, 20, 20, blue));
        Assert.True(turned.Near(10, 2, Color.red) && turned.Near(2, 10, blue), "turned bar " + turned.Describe(10, 2) + " " + turned.Describe(2, 10));
        // Each array holds two RGBA pixels, so red2 and green2 together make one row of four, and
        // the row is given twice. The source rectangle starts at column 2 and takes in green
        // alone.
        byte[] red2 = { 255, 0, 0, 255, 255, 0, 0, 255 }, green2 = { 0, 255, 0, 255, 0, 255, 0, 255 };
        var redGreen = Texture2D.FromRgba(4, 2, red2.Concat(green2).Concat(red2).Concat(green2).ToArray()); // left half red, right half green
        var texel = PngPixels.Decode(g.RenderToPng(new DrawCommand[] { new TextureCommand(redGreen, new Rect(2, 0, 2, 2), new Rect(0, 0, 20, 20), Color.white, 0, Vector2.Zero) }, 20, 20, blue));
        Assert.True(texel.Near(10, 10, Color.green), "source rectangle " + texel.Describe(10, 10));
        var solid = Texture2D.FromRgba(2, 2, Enumerable.Repeat(new byte[] { 255, 0, 0, 255 }, 4).SelectMany(b => b).ToArray());
        // A quarter clockwise from 12 o'clock is the upper right. Filling the other way would
        // colour (4,4), and filling half would colour (15,15).
        var pie = PngPixels.Decode(g.RenderToPng(new DrawCommand[] { new RadialCommand(new Rect(0, 0, 20, 20), solid, Color.white, 0.25f, true) }, 20, 20, blue));
        Assert.True(pie.Near(15, 4, Color.red), "first quarter " + pie.Describe(15, 4));
        Assert.True(pie.Near(4, 4, blue) && pie.Near(15, 15, blue), "rest " + pie.Describe(4, 4) + " " + pie.Describe(15, 15));

        // Neither array holds a picture that can be decoded, and both loaders must answer null
        // rather than throw.
        Assert.Null(Texture2D.FromBytes(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }));
        Assert.Null(g.CreateTexture(new byte[64], out _, out _));
        // Four bytes for each of 2 x 3 pixels; unequal sides would reveal a swapped width and
        // height.
        var tex = Texture2D.FromBytes(PngWriter.Encode(2, 3, new byte[2 * 3 * 4]));
        Assert.NotNull(tex);
        Assert.Equal((2, 3), (tex!.width, tex.height));
        Assert.NotNull(tex.Handle);

        var font = Resources.LoadFont("Fonts/DejaVuSans")!;
        // If missing letters were replaced by question marks, the two widths would be equal.
        Assert.NotEqual(g.MeasureText(font, "???", 32, false).X, g.MeasureText(font, "ЖЖЖ", 32, false).X); // Cyrillic glyphs are in the atlas
        Assert.True(g.MeasureText(font, "Tolvane", 32, true).X > g.MeasureText(font, "Tolvane", 32, false).X); // bold face is used
        // Twice the size should give about twice the width; 5 percent either way allows for
        // rounding of glyph widths.
        Assert.InRange(g.MeasureText(font, "Tolvane", 64, false).X / g.MeasureText(font, "Tolvane", 32, false).X, 1.9f, 2.1f);
        // a face made on first use, a broken face file and a missing one: the last two measure in the built-in font
        var lobster = Resources.LoadFont("Fonts/Lobster-Regular")!;
        Assert.NotEqual(g.MeasureText(font, "Tolvane", 40, false).X, g.MeasureText(lobster, "Tolvane", 40, false).X);
        var broken = Path.Combine(TestPaths.TempDir(), "Broken.ttf");
        File.WriteAllBytes(broken, new byte[512]);
        // Measuring twice also covers the repeated request, after the first attempt to load the
        // face has failed.
        foreach (var bad in new[] { new Font("Broken", broken), new Font("Gone", broken + ".gone") })
            for (int i = 0; i < 2; i++) Assert.True(g.MeasureText(bad, "Tolvane", 40, false).X > 0, bad.name);
    }

    /// <summary>
    /// Press and release go in separate frames at the same point, which makes one tap.
    /// </summary>
    private static void Tap(DesktopHost host, Vector2 at)
    {
        host.Step(new InputFrame { PointerPosition = at, PointerPressed = true, PointerHeld = true });
        host.Step(new InputFrame { PointerPosition = at, PointerReleased = true });
    }

    /// <summary>Window-pixel rectangle of an object.</summary>
    private static Rect Pixels(string path)
    {
        var go = World.Current.Find(path) ?? throw new InvalidOperationException($"no {path}");
        var r = go.transform.ScreenRect;
        // The scale comes from the Showcase canvas, so the path must lie under it. Layout units
        // are scaled first and the frame's offset, already in window pixels, is added after: x 100
        // at scale 0.5 with a frame at 20 gives 70.
        float s = World.Current.Find("Showcase")!.GetComponent<Canvas>()!.scaleFactor;
        return new Rect(r.x * s + Tolvane.Engine.UI.Screen.frame.x, r.y * s + Tolvane.Engine.UI.Screen.frame.y, r.width * s, r.height * s);
    }
}
