using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Desktop;

/// <summary>
/// Builds the draw list of a small detached widget tree (a picture, a text, a button) on a worker while the window
/// opens, so that the code the first frame's draw list needs is loaded and compiled before that frame. Nothing of it
/// enters the running world or reaches a backend.
/// </summary>
internal static class FirstFrameWarmUp
{
    public static void Run()
    {
        var root = new GameObject("WarmUp");
        root.transform.sizeDelta = new Vector2(200, 100);
        // the game's palette: its colours are made when first read
        var picture = new GameObject("Picture") { Components = { new Image(Palette.Background) } };
        picture.transform.Stretch();
        var label = new GameObject("Label") { Components = { new Text { text = "Tolvane", fontSize = 24, bold = true, color = Palette.Primary } } };
        label.transform.Stretch();
        var button = new GameObject("Button") { Components = { new Image(Palette.Track) { shape = ShapeKind.RoundedRectangle, cornerRadius = 8 }, new Button() } };
        button.transform.sizeDelta = new Vector2(80, 40);
        root.Children.Add(picture);
        root.Children.Add(label);
        root.Children.Add(button);
        // the whole world's draw walk (its canvas layers) on a world of its own, never the current one, and twice: the
        // second time the text's layout comes from its cache and the host compares the two lists, as on every frame
        var canvas = new GameObject("WarmUpCanvas") { Components = { new Canvas() } };
        canvas.Children.Add(root);
        var world = new World();
        world.roots.Add(canvas);
        LayoutRunner.Run(world);
        var first = UIRenderer.BuildDrawList(world);
        DesktopHost.Same(first, UIRenderer.BuildDrawList(world));
        World.OverridesOf(typeof(Text));
        GlInfo.IsSoftware("");
        Collections();
    }

    /// <summary>
    /// The framework's collections over this program's own value types are compiled when first used: here, the ones the
    /// host's set-up and first frame use (font atlases, opaque textures, clips, device events, decoded pictures).
    /// </summary>
    private static void Collections()
    {
        var atlases = new Dictionary<(string, int), Raylib_cs.Image>();
        for (int i = 0; i < 8; i++) atlases[("", i)] = default;
        foreach (var _ in atlases.Keys) { }
        foreach (var _ in atlases.Values) { }
        atlases.Remove(("", 0), out _);
        _ = Array.IndexOf(FontCache.AtlasSizes, 0);
        atlases.Clear();
        _ = new HashSet<(string, int)> { ("", 0) }.Contains(("", 0));
        var opaque = new HashSet<uint> { 1 };
        _ = opaque.Contains(1);
        opaque.Remove(1);
        var clips = new Stack<Rect>();
        clips.Push(default);
        _ = clips.Peek();
        clips.Pop();
        clips.Clear();
        _ = clips.Count;
        new DeviceEvents().NextFrame(Vector2.Zero);
        _ = Task.FromResult<(byte[], Raylib_cs.Image)?>(null).GetAwaiter().GetResult();
    }
}
