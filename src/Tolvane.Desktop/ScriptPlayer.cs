using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Desktop;

/// <summary>
/// Plays a script against the running game, one frame at a time: it hands the host the input of its
/// commands (a tap is a press frame then a release frame, typed text one character a frame) and asks for shots.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptCommand> commands;
    private int next;
    private double waitUntil;
    private Vector2? pendingRelease;
    private readonly Queue<string> typing = new();
    private Vector2 pointer;

    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands) { this.commands = commands; }

    /// <summary>All commands have run.</summary>
    public bool Done => next >= commands.Count && pendingRelease == null && typing.Count == 0 && lastNow >= waitUntil;
    private double lastNow;
    /// <summary>Commands that could not be carried out (logged as they happen).</summary>
    public int Failures { get; private set; }

    /// <summary>The script's input for the next frame (null: use the device's), and a shot to save once the frame is drawn.</summary>
    public InputFrame? Next(double now, out string? shot)
    {
        shot = null;
        lastNow = now;
        if (pendingRelease is { } at)
        {
            pendingRelease = null;
            return new InputFrame { PointerPosition = at, PointerReleased = true };
        }
        if (typing.Count > 0) return new InputFrame { PointerPosition = pointer, Typed = typing.Dequeue() };
        while (next < commands.Count)
        {
            if (now < waitUntil) return null;
            var c = commands[next++];
            switch (c.Verb)
            {
                case ScriptVerb.Wait:
                    waitUntil = now + c.Seconds;
                    continue;
                case ScriptVerb.Tap:
                    var target = Locate(c.Argument);
                    if (target is not { } p)
                    {
                        Failures++;
                        Log.Error($"Script : line {c.Line}: no active object at \"{c.Argument}\"");
                        continue;
                    }
                    pointer = p;
                    pendingRelease = p;
                    return new InputFrame { PointerPosition = p, PointerPressed = true, PointerHeld = true };
                case ScriptVerb.Back:
                    return new InputFrame { PointerPosition = pointer, KeysPressed = { Key.Back } };
                case ScriptVerb.Type:
                    var e = System.Globalization.StringInfo.GetTextElementEnumerator(c.Argument);
                    while (e.MoveNext()) typing.Enqueue(e.GetTextElement());
                    return new InputFrame { PointerPosition = pointer, Typed = typing.Dequeue() };
                case ScriptVerb.Shot:
                    shot = Path.GetFullPath(c.Argument);
                    return null;
            }
        }
        return null;
    }

    /// <summary>Window pixel at the centre of an active object found by path.</summary>
    public static Vector2? Locate(string path)
    {
        var go = World.Current.Find(path);
        if (go == null || !go.activeInHierarchy) return null;
        return Screen.FrameToWindow(go.transform.ScreenRect.center * RootScale(go));
    }

    private static float RootScale(GameObject go)
    {
        float scale = 1f;
        for (var p = go; p != null; p = p.parent)
            if (p.GetComponent<Canvas>() is { isRootCanvas: true } c) scale = c.scaleFactor;
        return scale;
    }
}
