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
    [WindowFact]
    public void A_small_change_redraws_its_part_only_and_the_window_matches_a_whole_redraw_pixel_for_pixel()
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
        var dot = new Image(Color.black);
        Add("dot", new(4, 4), new(250, 460), dot);
        for (int i = 0; i < 3; i++) host.Step();

        string[] steps = ["ring", "tilt", "text", "all"];
        foreach (var step in steps)
        {
            // a frame drawn whole (the last capture) goes to the window alone: the next small change draws the kept copy whole, once
            dot.color = dot.color == Color.black ? Color.white : Color.black;
            host.Step();
            if (step is "ring" or "all") ring.fillAmount += 0.25f;
            if (step is "tilt" or "all") tilted.transform.localEulerZ += 30;
            if (step is "text" or "all") label.text += "34";
            host.Step();
            var part = host.Graphics.LastDrawnPart;
            // one change: a small part; all of them: the rectangle around them, still not the window
            Assert.True(part.width * part.height < (step == "all" ? FrameDamage.WholeShare : 0.1f) * 540 * 960, $"{step}: {part} drawn again");
            var drawnInParts = PngPixels.Capture(host, $"parts-{step}.png");
            host.RedrawWhole();
            var drawnWhole = PngPixels.Capture(host, $"whole-{step}.png");
            for (int y = 0; y < 960; y++)
                for (int x = 0; x < 540; x++)
                    Assert.True(drawnInParts[x, y] == drawnWhole[x, y], $"{step}: pixel {x},{y} {drawnInParts[x, y]} drawn in parts, {drawnWhole[x, y]} whole");
        }
    }
}
