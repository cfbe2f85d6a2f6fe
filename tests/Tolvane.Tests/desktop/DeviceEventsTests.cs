/*
 * Checks how DeviceEvents spreads queued presses, keys, text and wheel turns over successive input
 * frames. Frames fills a fresh queue, draws a fixed number of frames and writes each one as a
 * short text, which the theory compares with the expected list. The last test checks that the
 * frame object and an equal typed text are reused.
 */
using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Tests.Desktop;

/// <summary>Queued device events become input frames: nothing lost, order kept, at most what one frame can say.</summary>
public sealed class DeviceEventsTests
{
    /// <summary>
    /// Far enough apart that a press at one and a release at the other count as a move; their X
    /// values, 10 and 200, are what the frame texts show.
    /// </summary>
    private static readonly Vector2 A = new(10, 10), B = new(200, 300);

    /// <summary>Each frame as a short text: P press, R release, H held, keys, typed text, wheel.</summary>
    private static List<string> Frames(Action<DeviceEvents> fill, int frames = 4)
    {
        var q = new DeviceEvents();
        fill(q);
        var list = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            var f = q.NextFrame(new Vector2(1, 1));
            list.Add($"{(f.PointerPressed ? "P" : "")}{(f.PointerReleased ? "R" : "")}{(f.PointerHeld ? "H" : "")}@{f.PointerPosition.X}"
                     + $"{string.Concat(f.KeysPressed.Select(k => " " + k))}{(f.Typed.Length > 0 ? " '" + f.Typed + "'" : "")}{(f.Wheel != 0 ? " w" + f.Wheel : "")}");
        }
        return list;
    }

    /// <summary>
    /// Each case holds a reason, the events to queue and the four frames expected. Trailing quiet
    /// frames matter as well: they show that nothing is repeated once the queue is empty.
    /// </summary>
    public static TheoryData<string, Action<DeviceEvents>, string[]> Cases => new()
    {
        { "a click between two frames is one press-and-release frame",
            q => { q.Add(DeviceEventKind.Press, A); q.Add(DeviceEventKind.Release, A); },
            new[] { "PR@10", "@1", "@1", "@1" } },
        { "a double click takes two frames",
            q => { q.Add(DeviceEventKind.Press, A); q.Add(DeviceEventKind.Release, A); q.Add(DeviceEventKind.Press, A); q.Add(DeviceEventKind.Release, A); },
            new[] { "PR@10", "PR@10", "@1", "@1" } },
        { "a release far from its press waits a frame, so the move is seen",
            q => { q.Add(DeviceEventKind.Press, A); q.Add(DeviceEventKind.Release, B); },
            new[] { "PH@10", "R@200", "@1", "@1" } },
        { "a held button stays held until its release",
            q => { q.Add(DeviceEventKind.Press, A); },
            new[] { "PH@10", "H@1", "H@1", "H@1" } },
        { "the same key twice goes to two frames; different keys share one",
            q => { q.AddKey(Key.Back); q.AddKey(Key.Back); q.AddKey(Key.Enter); q.AddKey(Key.Back); },
            new[] { "@1 Back", "@1 Back Enter", "@1 Back", "@1" } },
        { "typed text and keys keep their order",
            q => { q.AddChar('a'); q.AddChar('b'); q.AddKey(Key.Backspace); q.AddChar('c'); },
            new[] { "@1 'ab'", "@1 Backspace", "@1 'c'", "@1" } },
        { "a click after typing waits for the next frame; control characters are dropped",
            q => { q.AddChar('x'); q.AddChar(7); q.Add(DeviceEventKind.Press, A); q.Add(DeviceEventKind.Release, A); q.AddChar(0x1F600); },
            new[] { "@1 'x'", "PR@10 '\U0001F600'", "@1", "@1" } },
        { "wheel turns add up",
            q => { q.AddWheel(1); q.AddWheel(2); q.AddWheel(0); },
            new[] { "@1 w3", "@1", "@1", "@1" } },
    };

    /// <summary>
    /// Frames runs a second time for the failure message; that is harmless because each run has its
    /// own queue and the fill actions change nothing else.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Events_become_frames(string because, Action<DeviceEvents> fill, string[] expected) =>
        Assert.True(expected.SequenceEqual(Frames(fill)), because + ": " + string.Join(" | ", Frames(fill)));

    [Fact]
    public void The_input_frame_and_an_unchanged_typed_text_are_reused()
    {
        var q = new DeviceEvents();
        q.AddChar('e');
        var first = q.NextFrame(A);
        // The string is saved before the second call, because both variables then refer to the
        // same frame and first.Typed would show the new state. The same letter is typed again so
        // that the text is equal and can be reused.
        var text = first.Typed;
        q.AddChar('e');
        var second = q.NextFrame(A);
        Assert.Same(first, second);
        Assert.Same(text, second.Typed);
    }
}
