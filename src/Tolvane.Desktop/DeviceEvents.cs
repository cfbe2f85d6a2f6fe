using System.Numerics;
using System.Text;
using Tolvane.Engine;

namespace Tolvane.Desktop;

public enum DeviceEventKind { Press, Release, Key, Char, Wheel }

/// <summary>One thing the mouse or keyboard did, in the order it happened.</summary>
public readonly record struct DeviceEvent(DeviceEventKind Kind, Vector2 Position, Key Key = default, int Codepoint = 0, float Wheel = 0);

/// <summary>
/// The device's events queued as they arrive, handed to the game as input frames. A frame holds at most one press and
/// the release after it, each key once, and keeps pointer, key and typed events in their order; whatever does not fit
/// waits for the next frame, so nothing is lost when several events fall between two frames.
/// </summary>
public sealed class DeviceEvents
{
    /// <summary>A press and release further apart than this (window pixels) go to separate frames, so the move between them is seen.</summary>
    public const float SameSpot = 2f;
    private readonly Queue<DeviceEvent> queue = new();
    private readonly StringBuilder typed = new();
    private readonly InputFrame frame = new();
    private bool held;
    private Vector2 pointer;

    /// <summary>Events waiting for a frame.</summary>
    public int Pending => queue.Count;

    public void Add(DeviceEventKind kind, Vector2 position) => queue.Enqueue(new DeviceEvent(kind, position));
    public void AddKey(Key key) => queue.Enqueue(new DeviceEvent(DeviceEventKind.Key, pointer, key));

    public void AddChar(int codepoint)
    {
        if (codepoint >= 0x20 && codepoint <= 0x10FFFF && (codepoint < 0xD800 || codepoint > 0xDFFF))
            queue.Enqueue(new DeviceEvent(DeviceEventKind.Char, pointer, Codepoint: codepoint));
    }

    public void AddWheel(float amount)
    {
        if (amount != 0) queue.Enqueue(new DeviceEvent(DeviceEventKind.Wheel, pointer, Wheel: amount));
    }

    /// <summary>
    /// The next frame's input: queued events that fit in one frame, at the pointer's position now when no pointer event
    /// came. The same frame object is returned each time (the engine reads it during the frame only).
    /// </summary>
    public InputFrame NextFrame(Vector2 pointerNow)
    {
        var f = frame;
        f.PointerPressed = f.PointerReleased = false;
        f.Wheel = 0;
        f.KeysPressed.Clear();
        typed.Clear();
        bool pointerEvent = false, anyKey = false, anyChar = false;
        Vector2 pressAt = default;
        while (queue.Count > 0)
        {
            var e = queue.Peek();
            switch (e.Kind)
            {
                case DeviceEventKind.Press:
                    // one press a frame, and never after a release or text in it (the engine reads the press first)
                    if (f.PointerPressed || f.PointerReleased || anyKey || anyChar) goto done;
                    f.PointerPressed = true;
                    pressAt = e.Position;
                    pointer = e.Position;
                    held = true;
                    pointerEvent = true;
                    break;
                case DeviceEventKind.Release:
                    if (f.PointerReleased || anyKey || anyChar) goto done;
                    if (f.PointerPressed && Vector2.Distance(pressAt, e.Position) > SameSpot) goto done;
                    f.PointerReleased = true;
                    pointer = e.Position;
                    held = false;
                    pointerEvent = true;
                    break;
                case DeviceEventKind.Key:
                    if (anyChar || f.KeysPressed.Contains(e.Key)) goto done;
                    f.KeysPressed.Add(e.Key);
                    anyKey = true;
                    break;
                case DeviceEventKind.Char:
                    if (anyKey) goto done;
                    AppendCodepoint(e.Codepoint);
                    anyChar = true;
                    break;
                case DeviceEventKind.Wheel:
                    f.Wheel += e.Wheel;
                    break;
            }
            queue.Dequeue();
        }
        done:
        if (!pointerEvent) pointer = pointerNow;
        f.PointerPosition = pointer;
        f.PointerHeld = held;
        f.Typed = typed.Length == 0 ? "" : TypedText();
        return f;
    }

    private string? lastTyped;

    /// <summary>The typed text as a string, reusing the last one when it is the same (a held key repeats one letter).</summary>
    private string TypedText()
    {
        if (lastTyped != null && typed.Equals(lastTyped.AsSpan())) return lastTyped;
        return lastTyped = typed.ToString();
    }

    private void AppendCodepoint(int c)
    {
        if (c < 0x10000) typed.Append((char)c);
        else
        {
            c -= 0x10000;
            typed.Append((char)(0xD800 + (c >> 10))).Append((char)(0xDC00 + (c & 0x3FF)));
        }
    }

    /// <summary>The game key for a window-library key code (the codes raylib uses too).</summary>
    public static Key? MapKey(int code) => code switch
    {
        256 => Key.Back,       // Escape
        259 => Key.Backspace,
        257 or 335 => Key.Enter, // Enter, keypad Enter
        263 => Key.Left,
        262 => Key.Right,
        261 => Key.Delete,
        268 => Key.Home,
        269 => Key.End,
        258 => Key.Tab,
        _ => null,
    };
}
