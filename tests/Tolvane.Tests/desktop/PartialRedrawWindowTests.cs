using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Desktop;

/// <summary>A frame that changes a little is drawn again only where it changed, and looks exactly as if drawn whole.</summary>
[Collection("Window")]
public sealed class PartialRedrawWindowTests
{
    private static byte[] Png(byte r, byte g, byte b)
    {
        var rgba = new byte[8 * 8 * 4];
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        return PngWriter.Encode(8, 8, rgba);
    }

    [WindowFact]
    public void Each_change_drawn_in_parts_matches_a_whole_redraw_pixel_for_pixel()
    {
        WindowFactAttribute.RequireDisplay();
        using var host = new DesktopHost(new HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true);
        Assert.True(host.DrawsParts, "a software renderer draws parts");
        var root = new GameObject("Root") { Components = { new Canvas(), new Image(Color.gray) } };
        root.transform.sizeDelta = new Vector2(540, 960);
        World.Current.Add(root);
        GameObject Add(string name, Vector2 size, Vector2 at, Component part)
        {
            var go = new GameObject(name) { Components = { part } };
            go.SetParent(root);
            go.transform.Place(new(0.5f, 0.5f), size, at);
            return go;
        }
        var ring = new Image(Color.green) { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = 0.2f, shape = ShapeKind.Circle };
        Add("ring", new(120, 120), new(0, 300), ring);
        // translucent layers over the changing part: blended once, as a whole frame blends them
        Add("glass", new(300, 60), new(0, 300), new Image(new Color(1, 1, 1, 0.5f)));
        var tilted = Add("tilted", new(80, 80), new(-150, 0), new Image(Color.red));
        var label = new Text("12", 40) { font = new Font("Body", Path.Combine(Application.resourcesPath, Tolvane.Foundation.GameArt.BodyFontPath + ".ttf")) };
        Add("label", new(200, 60), new(0, -300), label);
        var pictureTexture = Texture2D.FromBytes(Png(0, 0, 255))!;
        var picture = new Image { sprite = new Sprite(pictureTexture) };
        Add("picture", new(100, 100), new(150, 0), picture);
        var dot = new Image(Color.black);
        Add("dot", new(4, 4), new(250, 460), dot);
        for (int i = 0; i < 3; i++) host.Step();

        // a default capture reads the whole current frame, drawn whole
        PngPixels.Capture(host, "parts-default.png");
        Assert.Equal(540 * 960, host.Graphics.LastDrawnPart.width * host.Graphics.LastDrawnPart.height);

        string[] steps = ["ring", "tilt", "text", "all", "picture loaded in place", "next video frame", "surround", "resize"];
        foreach (var step in steps)
        {
            // a frame drawn whole (the last capture) goes to the window alone: the next small change draws the kept copy whole, once
            dot.color = dot.color == Color.black ? Color.white : Color.black;
            host.Step();
            if (step is "ring" or "all" or "picture loaded in place") ring.fillAmount += 0.2f;
            if (step is "tilt" or "all") tilted.transform.localEulerZ += 30;
            if (step is "text" or "all") label.text += "34";
            // the same texture object with other pixels: its command stays equal
            if (step == "picture loaded in place") Assert.True(pictureTexture.LoadImage(Png(255, 255, 0)));
            if (step == "next video frame") picture.sprite = new Sprite(Texture2D.FromBytes(Png(0, 255, 255))!);
            if (step == "surround") host.Background = new Color(0.5f, 0.1f, 0.1f);
            if (step == "resize") Raylib_cs.Raylib.SetWindowSize(600, 1000);
            host.Step();
            var part = host.Graphics.LastDrawnPart;
            int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
            // one small change: a small part; all of them: the rectangle around them; pixels under equal commands or a new surround or size: the whole window
            float share = step switch { "all" => FrameDamage.WholeShare, "ring" or "tilt" or "text" or "next video frame" => 0.1f, _ => 1.01f };
            Assert.True(part.width * part.height < share * w * h, $"{step}: {part} drawn again");
            if (share > 1) Assert.Equal(w * h, part.width * part.height);
            host.CapturesWhole = false;
            var drawnInParts = PngPixels.Capture(host, $"parts-{step.Replace(' ', '-')}.png");
            host.CapturesWhole = true;
            var drawnWhole = PngPixels.Capture(host, $"whole-{step.Replace(' ', '-')}.png");
            Assert.Equal((drawnWhole.Width, drawnWhole.Height), (drawnInParts.Width, drawnInParts.Height));
            for (int y = 0; y < drawnWhole.Height; y++)
                for (int x = 0; x < drawnWhole.Width; x++)
                    Assert.True(drawnInParts[x, y] == drawnWhole[x, y], $"{step}: pixel {x},{y} {drawnInParts[x, y]} drawn in parts, {drawnWhole[x, y]} whole");
        }
    }
}
