using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine;

/// <summary>Routes pointer presses, clicks and drags to the top-most hit target, and typed text to the selected field.</summary>
public sealed class EventSystem
{
    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    public GameObject? currentSelectedGameObject { get; private set; }
    /// <summary>While false, the pointer is ignored (a test may switch input off).</summary>
    public bool Enabled { get; set; } = true;

    private PointerEventData? press;
    private GameObject? pressTarget, clickTarget, downTarget, dragTarget;
    private Vector2 lastPos;

    /// <summary>Selects an object (the last pressed control, or a text field); the one losing selection is told.</summary>
    public void SetSelected(GameObject? go)
    {
        var previous = currentSelectedGameObject;
        if (ReferenceEquals(previous, go)) return;
        currentSelectedGameObject = go;
        if (previous != null && EngineObject.IsAlive(previous))
            foreach (var h in previous.GetComponents<IDeselectHandler>()) h.OnDeselect();
    }

    internal void Process(World world, InputFrame input)
    {
        Input.Frame = input;
        if (!Enabled) return;
        var pos = input.PointerPosition;

        if (input.Wheel != 0)
        {
            var hit = UIRenderer.RaycastTop(world, pos);
            var h = FindHandler<IScrollHandler>(hit);
            h?.OnScroll(new PointerEventData { position = pos, scrollDelta = input.Wheel });
        }

        if (input.PointerPressed) Press(world, pos);

        if (press != null && (input.PointerHeld || input.PointerReleased) && pos != lastPos)
        {
            press.delta = pos - lastPos;
            press.position = pos;
            if (!press.dragging && Vector2.Distance(pos, press.pressPosition) >= DragThreshold)
            {
                dragTarget = FindDragTarget(pressTarget, pos - press.pressPosition);
                press.dragging = true;
                if (dragTarget != null)
                    foreach (var h in dragTarget.GetComponents<IBeginDragHandler>()) h.OnBeginDrag(press);
            }
            if (press.dragging && dragTarget != null)
                foreach (var h in dragTarget.GetComponents<IDragHandler>()) h.OnDrag(press);
            lastPos = pos;
        }

        if (press != null && input.PointerReleased) Release(world, pos);

        if ((input.Typed.Length > 0 || input.KeysPressed.Count > 0) && currentSelectedGameObject != null
            && EngineObject.IsAlive(currentSelectedGameObject) && currentSelectedGameObject.activeInHierarchy)
        {
            foreach (var h in currentSelectedGameObject.GetComponents<ITextInputHandler>()) h.OnTextInput(input);
        }
    }

    /// <summary>
    /// A tap at the centre of <paramref name="target"/> made the way the pointer makes one (press, release and click
    /// through the top-most target there), so every rule of a tap holds. Only when no pointer press is under way and
    /// a tap there reaches the target (nothing lies over it); true when it was made.
    /// </summary>
    public bool Tap(World world, GameObject target)
    {
        if (!Enabled || press != null || !EngineObject.IsAlive(target) || !target.activeInHierarchy) return false;
        float scale = target.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        var pos = target.transform.ScreenRect.center * scale;
        bool reaches = false;
        for (var p = UIRenderer.RaycastTop(world, pos); p != null && !reaches; p = p.parent) reaches = p == target;
        if (!reaches) return false;
        Press(world, pos);
        Release(world, pos);
        return true;
    }

    private void Press(World world, Vector2 pos)
    {
        var hit = UIRenderer.RaycastTop(world, pos);
        press = new PointerEventData { position = pos, pressPosition = pos, pointerCurrentRaycast = hit };
        pressTarget = hit;
        downTarget = FindObjectWith<IPointerDownHandler>(hit);
        clickTarget = FindObjectWith<IPointerClickHandler>(hit);
        dragTarget = null;
        lastPos = pos;
        press.pointerPress = clickTarget;
        if (downTarget != null && UIRenderer.IsInteractable(world, downTarget))
            foreach (var h in downTarget.GetComponents<IPointerDownHandler>()) h.OnPointerDown(press);
        var potential = FindObjectWith<IInitializePotentialDragHandler>(hit);
        if (potential != null)
            foreach (var h in potential.GetComponents<IInitializePotentialDragHandler>()) h.OnInitializePotentialDrag(press);
        var selectable = FindObjectWith<ITextInputHandler>(hit);
        SetSelected(selectable ?? clickTarget);
    }

    private void Release(World world, Vector2 pos)
    {
        var p = press!;
        p.position = pos;
        if (downTarget != null)
            foreach (var h in downTarget.GetComponents<IPointerUpHandler>()) h.OnPointerUp(p);
        if (p.dragging)
        {
            if (dragTarget != null)
                foreach (var h in dragTarget.GetComponents<IEndDragHandler>()) h.OnEndDrag(p);
        }
        else if (clickTarget != null && EngineObject.IsAlive(clickTarget) && clickTarget.activeInHierarchy)
        {
            // the click lands only if the release is still over the pressed object
            var hit = UIRenderer.RaycastTop(world, pos);
            if (FindObjectWith<IPointerClickHandler>(hit) == clickTarget && UIRenderer.IsInteractable(world, clickTarget))
                foreach (var h in clickTarget.GetComponents<IPointerClickHandler>()) h.OnPointerClick(p);
        }
        press = null;
        pressTarget = clickTarget = downTarget = dragTarget = null;
    }

    private static GameObject? FindObjectWith<T>(GameObject? go) where T : class
    {
        for (var p = go; p != null; p = p.parent)
            foreach (var c in p.AllComponents)
                if (c is T && c is Behaviour { enabled: true }) return p;
        return null;
    }

    private static T? FindHandler<T>(GameObject? go) where T : class
    {
        var o = FindObjectWith<T>(go);
        return o?.GetComponent<T>();
    }

    private static GameObject? FindDragTarget(GameObject? go, Vector2 delta)
    {
        for (var p = go; p != null; p = p.parent)
        {
            bool has = false;
            foreach (var c in p.AllComponents)
                if (c is IDragHandler && c is Behaviour { enabled: true }) { has = true; break; }
            if (!has) continue;
            var filter = p.GetComponent<IDragFilter>();
            if (filter == null || filter.WantsDrag(delta)) return p;
        }
        return null;
    }
}
