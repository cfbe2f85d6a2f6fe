/*
 * Checks which part of a 540x960 window must be redrawn when one list of draw commands follows
 * another. Each case hands FrameDamage.Between a before and an after list: an empty rectangle
 * means nothing changed, null means the whole window is drawn.
 */
using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine.Rendering;

namespace Tolvane.Tests.Desktop;

public sealed class FrameDamageTests
{
    private static readonly Font Body = new("Body", "body.ttf");
    private static Vector2 Measure(TextCommand t) => new(t.Text.Length * t.Size * 0.5f, t.Size);
    private static ShapeCommand Box(float x, float y, float w = 20, float h = 20, float turn = 0) =>
        new(new Rect(x, y, w, h), ShapeKind.Rectangle, Color.red, 0, turn, new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Present in both lists of every case; being unchanged, it must not widen the result to the
    /// whole window.
    /// </summary>
    private static readonly DrawCommand Backdrop = Box(0, 0, 540, 960);

    /// <summary>
    /// Expected rectangles are the union of old and new bounds plus 3 pixels, rounded outward. The
    /// moved box spans x 100 to 150, giving 97 and a width of 56. Changed text gets another half of
    /// its size, 13 in all.
    /// </summary>
    public static TheoryData<string, DrawCommand[], DrawCommand[], Rect?> Cases => new()
    {
        { "nothing changed", [Backdrop, Box(10, 10)], [Backdrop, Box(10, 10)], new Rect(0, 0, 0, 0) },
        // the old place and the new one, with the margin
        { "a moved box", [Backdrop, Box(100, 100)], [Backdrop, Box(130, 100)], new Rect(97, 97, 56, 26) },
        { "a box turned on its centre", [Backdrop, Box(100, 100)], [Backdrop, Box(100, 100, turn: 45)], new Rect(92, 92, 36, 36) },
        { "a changed text reaches past its line", [Backdrop, new TextCommand(Body, "12", new(100, 100), 20, Color.black, false)],
          [Backdrop, new TextCommand(Body, "1234", new(100, 100), 20, Color.black, false)], new Rect(87, 87, 66, 46) },
        { "cut to the window", [Backdrop, Box(-10, 950)], [Backdrop, Box(-5, 950)], new Rect(0, 947, 18, 13) },
        { "a command more", [Backdrop], [Backdrop, Box(10, 10)], null },
        { "a changed clip", [Backdrop, new PushClipCommand(new Rect(0, 0, 50, 50)), new PopClipCommand()],
          [Backdrop, new PushClipCommand(new Rect(0, 0, 60, 50)), new PopClipCommand()], null },
        { "most of the window", [Backdrop, Box(0, 0, 500, 900)], [Backdrop, Box(1, 0, 500, 900)], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_changed_part_covers_every_changed_command_before_and_after(string what, DrawCommand[] before, DrawCommand[] after, Rect? expected)
    {
        var part = FrameDamage.Between(before.ToList(), after.ToList(), 540, 960, Measure);
        Assert.True(expected == part, $"{what}: {part}");
    }

    [Fact]
    public void The_first_frame_is_drawn_whole() =>
        Assert.Null(FrameDamage.Between(null, [Backdrop], 540, 960, Measure));
}
