using System.Numerics;

namespace Tolvane.Engine;

/// <summary>Keys the game reacts to.</summary>
public enum Key { Back, Backspace, Enter, Left, Right, Delete, Home, End, Tab }

/// <summary>What the host read from the device during one frame. Pointer positions are window pixels.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerPressed;
    public bool PointerReleased;
    public bool PointerHeld;
    public float Wheel;
    public string Typed = "";
    public HashSet<Key> KeysPressed = new();
    /// <summary>
    /// When set, the pointer position is taken from it at the frame's input, after the work other threads posted has
    /// run: a press aimed at an object lands where the object is in that frame.
    /// </summary>
    public Func<Vector2>? Aim;

    public static InputFrame Idle(Vector2 lastPosition) => new() { PointerPosition = lastPosition };
}

/// <summary>This frame's input, for code that polls (the back key, typed text).</summary>
public static class Input
{
    internal static InputFrame Frame = new();
    public static Vector2 mousePosition => Frame.PointerPosition;
    public static bool GetMouseButton() => Frame.PointerHeld;
    public static bool GetMouseButtonDown() => Frame.PointerPressed;
    public static bool GetMouseButtonUp() => Frame.PointerReleased;
    /// <summary>The device back key (Escape on desktop) went down this frame.</summary>
    public static bool backKeyDown => Frame.KeysPressed.Contains(Key.Back);
    public static bool GetKeyDown(Key k) => Frame.KeysPressed.Contains(k);
    public static string inputString => Frame.Typed;
}

public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the last event, in window pixels.</summary>
    public Vector2 delta;
    public GameObject? pointerPress;
    public GameObject? pointerCurrentRaycast;
    public bool dragging;
    public bool used;
    public float scrollDelta;
    public void Use() => used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Told on press that a drag may follow (a scroll view stops its glide).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
/// <summary>Lets a drag target refuse a drag so that it goes to an ancestor (a horizontal list in a vertical one).</summary>
public interface IDragFilter { bool WantsDrag(Vector2 delta); }
/// <summary>Told when the event system's selection moves away from its object.</summary>
public interface IDeselectHandler { void OnDeselect(); }
/// <summary>Receives typed characters and editing keys while selected.</summary>
public interface ITextInputHandler { void OnTextInput(InputFrame frame); }
