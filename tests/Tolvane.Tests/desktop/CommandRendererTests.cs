/*
 * Checks CommandRenderer.FirstVisible, which takes a list of draw commands and a target size and
 * returns the index from which drawing has to start. Cover makes candidate covers and Below stands
 * for whatever lies under or over them. The theory varies one property of the cover at a time,
 * while the fact deals with clips, several covers and the target's size.
 */
using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine.Rendering;

namespace Tolvane.Tests.Desktop;

/// <summary>The renderer leaves out what a later opaque cover of the whole target hides, and nothing else.</summary>
public sealed class CommandRendererTests
{
    private const int W = 540, H = 960;
    /// <summary>
    /// The two textures differ in their id alone; Renderer registers id 7 as opaque, so the same
    /// cover hides things with one and not with the other.
    /// </summary>
    private static readonly Texture2D Opaque = new(8, 256, new Raylib_cs.Texture2D { Id = 7 });
    private static readonly Texture2D SeeThrough = new(8, 256, new Raylib_cs.Texture2D { Id = 8 });
    private static readonly Rect Full = new(0, 0, W, H);

    private static CommandRenderer Renderer()
    {
        var r = new CommandRenderer(new FontCache());
        r.OpaqueTextures.Add(7);
        return r;
    }

    private static DrawCommand Cover(Texture2D tex, Rect? dest = null, float alpha = 1, float rotation = 0) =>
        new TextureCommand(tex, new Rect(0, 0, 8, 256), dest ?? Full, new Color(1, 1, 1, alpha), rotation, Vector2.Zero);

    private static readonly DrawCommand Below = new ShapeCommand(new Rect(10, 10, 50, 50), ShapeKind.Circle, Color.red, 0, 0, Vector2.Zero);

    /// <summary>
    /// The number is the expected start index in the list Below, cover, Below: 1 skips the command
    /// under the cover, 0 keeps everything.
    /// </summary>
    public static TheoryData<string, DrawCommand, int> Covers => new()
    {
        { "opaque texture over the whole target", Cover(Opaque), 1 },
        { "larger than the target", Cover(Opaque, new Rect(-4, -4, W + 8, H + 8)), 1 },
        { "opaque rectangle", new ShapeCommand(Full, ShapeKind.Rectangle, Color.white, 0, 0, Vector2.Zero), 1 },
        { "texture with transparent pixels", Cover(SeeThrough), 0 },
        { "faded tint", Cover(Opaque, alpha: 0.99f), 0 },
        { "rotated", Cover(Opaque, rotation: 90), 0 },
        { "one pixel short", Cover(Opaque, new Rect(0, 0, W - 1, H)), 0 },
        { "rounded rectangle (open corners)", new ShapeCommand(Full, ShapeKind.RoundedRectangle, Color.white, 12, 0, Vector2.Zero), 0 },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Commands_under_an_opaque_cover_of_the_whole_target_are_left_out(string what, DrawCommand cover, int first)
    {
        var list = new List<DrawCommand> { Below, cover, Below };
        Assert.True(first == Renderer().FirstVisible(list, W, H), what);
    }

    [Fact]
    public void A_cover_inside_a_clip_hides_nothing_and_the_last_cover_counts()
    {
        var r = Renderer();
        // The cover's rectangle spans the target, but the clip lets just 10 by 10 pixels of it
        // through, so the first command stays visible and the answer is 0.
        var clipped = new List<DrawCommand> { Below, new PushClipCommand(new Rect(0, 0, 10, 10)), Cover(Opaque), new PopClipCommand(), Below };
        Assert.Equal(0, r.FirstVisible(clipped, W, H));
        // Covers sit at indices 0 and 2; the later one hides the earlier, so drawing starts at 2.
        var two = new List<DrawCommand> { Cover(Opaque), Below, Cover(Opaque), Below };
        Assert.Equal(2, r.FirstVisible(two, W, H));
        // a cover of a small target is no cover of a large one
        Assert.Equal(0, r.FirstVisible(new List<DrawCommand> { Below, Cover(Opaque, new Rect(0, 0, 100, 100)) }, W, H));
        Assert.Equal(1, r.FirstVisible(new List<DrawCommand> { Below, Cover(Opaque, new Rect(0, 0, 100, 100)) }, 100, 100));
    }
}
