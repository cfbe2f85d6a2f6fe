using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

/// <summary>A list of listeners, called in the order added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;
    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }
}

public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }
}

/// <summary>A clickable control with press feedback (a slight shrink) and a dimmed look when not interactable.</summary>
public class Button : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public UIEvent onClick { get; } = new();
    public bool interactable { get; set; } = true;
    /// <summary>Scale while held down; 1 turns the feedback off.</summary>
    public float pressedScale { get; set; } = 0.94f;
    public Graphic? targetGraphic { get; set; }
    private bool held;
    private Vector3 restScale = Vector3.One;
    private Tweening.TweenHandle? spring;

    /// <summary>
    /// The scale the button rests at: while it is held or springing back, the scale from before the press, so that
    /// other feedback started on a tap (a click pulse) returns to it and never to the shrunk scale.
    /// </summary>
    public Vector3 restingScale => held || spring is { IsActive: true } ? restScale : transform.localScale;

    /// <summary>Convenience for builders: <c>new Button { Pressed = OnPlayButtonPressed }</c>.</summary>
    public Action Pressed { set => onClick.AddListener(value); }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        // a second press while springing back keeps the first rest scale
        restScale = restingScale;
        spring?.Kill();
        spring = null;
        held = true;
        if (pressedScale != 1f) transform.localScale = restScale * pressedScale;
    }

    public void OnPointerUp(PointerEventData e) => Release(spring: true);

    protected internal override void OnDisable() => Release(spring: false);

    /// <summary>Lets go of the press: springs back to the rest scale after a tap, snaps back when disabled.</summary>
    private void Release(bool spring)
    {
        if (!held && this.spring is not { IsActive: true }) return;
        held = false;
        this.spring?.Kill();
        this.spring = null;
        if (!spring || pressedScale == 1f || !gameObject.activeInHierarchy)
        {
            transform.localScale = restScale;
            return;
        }
        this.spring = Tweening.Tween.Scale(gameObject, restScale, 0.16f).SetEase(Tweening.Ease.OutBack).SetUpdate(true);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    /// <summary>The tint the target graphic is drawn with (dimmed when not interactable).</summary>
    public Color StateTint => interactable ? Color.white : new Color(0.75f, 0.75f, 0.75f, 0.6f);
}

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) is shown while on.</summary>
public sealed class Toggle : Behaviour, IPointerClickHandler
{
    private bool on;
    public UIEvent<bool> onValueChanged { get; } = new();
    public bool interactable { get; set; } = true;
    public GameObject? graphic { get; set; }
    public ToggleGroup? group { get; set; }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (on == value) { graphic?.SetActive(on); return; }
        on = value;
        graphic?.SetActive(on);
        if (on && group != null) group.NotifyOn(this);
        if (notify) onValueChanged.Invoke(on);
    }

    protected internal override void Awake() => graphic?.SetActive(on);

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable) return;
        if (on && group != null && !group.allowSwitchOff) return;
        isOn = !on;
    }
}

public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff { get; set; }
    private readonly List<Toggle> toggles = new();
    public void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); t.group = this; }
    internal void NotifyOn(Toggle t)
    {
        foreach (var o in toggles) if (o != t && o.isOn) o.isOn = false;
    }
}

/// <summary>A scrolling view: drag or wheel moves <see cref="content"/> inside the viewport (masked), with inertia.</summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDragFilter
{
    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    public bool inertia { get; set; } = true;
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 40f;
    public UIEvent<Vector2> onValueChanged { get; } = new();
    public Vector2 velocity { get; set; }
    public bool Dragging { get; private set; }

    private RectTransform View => viewport ?? transform;

    public virtual bool WantsDrag(Vector2 delta) =>
        (horizontal && MathF.Abs(delta.X) >= MathF.Abs(delta.Y)) || (vertical && MathF.Abs(delta.Y) >= MathF.Abs(delta.X));

    private float PixelScale => GetComponentInParent<Canvas>() is { } c ? RootScale(c) : 1f;

    private static float RootScale(Canvas c)
    {
        var go = c.gameObject;
        while (go.parent != null && go.parent.GetComponentInParent<Canvas>() is { } pc) go = pc.gameObject;
        return go.GetComponent<Canvas>()?.scaleFactor ?? 1f;
    }

    /// <summary>A finger on the list stops its glide.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e) { Dragging = true; velocity = Vector2.Zero; }

    public virtual void OnDrag(PointerEventData e)
    {
        if (content == null) return;
        var d = e.delta / PixelScale;
        var move = new Vector2(horizontal ? d.X : 0, vertical ? -d.Y : 0);
        MoveBy(move);
        if (Time.unscaledDeltaTime > 0) velocity = move / Time.unscaledDeltaTime;
    }

    public virtual void OnEndDrag(PointerEventData e) { Dragging = false; if (!inertia) velocity = Vector2.Zero; }

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        var move = vertical ? new Vector2(0, -e.scrollDelta * scrollSensitivity) : new Vector2(e.scrollDelta * scrollSensitivity, 0);
        MoveBy(move);
    }

    private void MoveBy(Vector2 move)
    {
        content!.anchoredPosition += move;
        Clamp();
        onValueChanged.Invoke(normalizedPosition);
    }

    protected internal override void LateUpdate()
    {
        if (content == null || Dragging || velocity == Vector2.Zero) return;
        float dt = Time.unscaledDeltaTime;
        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.Length() < 1f) { velocity = Vector2.Zero; return; }
        var before = content.anchoredPosition;
        MoveBy(velocity * dt);
        if (content.anchoredPosition == before) velocity = Vector2.Zero;
    }

    /// <summary>How far the content can move beyond the viewport along each axis (never negative).</summary>
    private Vector2 Overflow()
    {
        var v = View.rect;
        var c = content!.rect;
        return new Vector2(MathF.Max(0, c.width - v.width), MathF.Max(0, c.height - v.height));
    }

    /// <summary>Keeps the content covering the viewport (top-left aligned when smaller).</summary>
    public void Clamp()
    {
        if (content == null) return;
        var over = Overflow();
        var p = content.anchoredPosition;
        var (minX, maxX, minY, maxY) = Limits(over);
        content.anchoredPosition = new Vector2(Math.Clamp(p.X, minX, maxX), Math.Clamp(p.Y, minY, maxY));
    }

    private (float minX, float maxX, float minY, float maxY) Limits(Vector2 over)
    {
        // with content anchored at the top-left of the viewport: x in [-over, 0], y in [0, over]
        var basePos = BasePosition();
        return (basePos.X - over.X, basePos.X, basePos.Y, basePos.Y + over.Y);
    }

    /// <summary>Anchored position at which the content's top-left meets the viewport's top-left.</summary>
    private Vector2 BasePosition()
    {
        var c = content!;
        var v = View.rect;
        var cr = c.rect;
        // content top-left in viewport local space for anchored position zero
        var pr = View.rect;
        var aMin = new Vector2(pr.x + pr.width * c.anchorMin.X, pr.y + pr.height * c.anchorMin.Y);
        var aMax = new Vector2(pr.x + pr.width * c.anchorMax.X, pr.y + pr.height * c.anchorMax.Y);
        var pivotPos = aMin + (aMax - aMin) * c.pivot;
        var topLeftAtZero = new Vector2(pivotPos.X + cr.x, pivotPos.Y + cr.yMax);
        return new Vector2(v.x - topLeftAtZero.X, v.yMax - topLeftAtZero.Y);
    }

    /// <summary>0..1 per axis: x 0 = left, y 1 = top (as usual for scroll views).</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var over = Overflow();
            var (minX, _, minY, _) = Limits(over);
            var p = content.anchoredPosition;
            float nx = over.X > 0 ? (minX + over.X - p.X) / over.X : 0;
            float ny = over.Y > 0 ? 1 - (p.Y - minY) / over.Y : 1;
            return new Vector2(nx, ny);
        }
        set
        {
            if (content == null) return;
            var over = Overflow();
            var (minX, _, minY, _) = Limits(over);
            content.anchoredPosition = new Vector2(minX + over.X * (1 - value.X), minY + over.Y * (1 - value.Y));
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }

    public void StopMovement() => velocity = Vector2.Zero;
}

public enum ContentType { Standard, IntegerNumber, Alphanumeric, Name, EmailAddress }

/// <summary>A one-line text entry with a caret, a length limit and an end-edit event.</summary>
public sealed class InputField : Behaviour, ITextInputHandler, IPointerClickHandler, IDeselectHandler
{
    private string value = "";
    public Text? textComponent { get; set; }
    public Text? placeholder { get; set; }
    public int characterLimit { get; set; }
    public ContentType contentType { get; set; } = ContentType.Standard;
    public bool interactable { get; set; } = true;
    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();
    /// <summary>Checks each typed character (text so far, its index, the character): the character to add, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? onValidateInput { get; set; }
    public bool isFocused => EngineObject.IsAlive(World.Current.Events.currentSelectedGameObject) && World.Current.Events.currentSelectedGameObject == gameObject;

    public string text
    {
        get => value;
        set
        {
            var v = Filter(value ?? "");
            if (v == this.value) { Refresh(); return; }
            this.value = v;
            Refresh();
            onValueChanged.Invoke(v);
        }
    }

    public void SetTextWithoutNotify(string v) { value = Filter(v ?? ""); Refresh(); }

    private string Filter(string s)
    {
        var chars = s.Where(Allowed).ToArray();
        var r = new string(chars);
        if (characterLimit > 0 && r.Length > characterLimit) r = r[..characterLimit];
        return r;
    }

    private bool Allowed(char c) => contentType switch
    {
        ContentType.IntegerNumber => char.IsDigit(c) || c == '-',
        ContentType.Alphanumeric => char.IsLetterOrDigit(c),
        ContentType.Name => char.IsLetter(c) || c == ' ' || c == '\'' || c == '-',
        _ => !char.IsControl(c),
    };

    public void OnPointerClick(PointerEventData e)
    {
        if (interactable) World.Current.Events.SetSelected(gameObject);
    }

    public void ActivateInputField() => World.Current.Events.SetSelected(gameObject);

    public void DeactivateInputField()
    {
        if (isFocused) World.Current.Events.SetSelected(null); // ends the edit through OnDeselect
        else onEndEdit.Invoke(value);
    }

    /// <summary>Focus moved elsewhere (a tap outside, another field): the edit ends.</summary>
    public void OnDeselect()
    {
        Refresh();
        onEndEdit.Invoke(value);
    }

    public void OnTextInput(InputFrame f)
    {
        if (!interactable) return;
        var v = value;
        if (f.KeysPressed.Contains(Key.Backspace) && v.Length > 0) v = v[..^1];
        foreach (var typed in f.Typed)
        {
            var c = onValidateInput?.Invoke(v, v.Length, typed) ?? typed;
            if (c != '\0') v += c;
        }
        if (v != value) text = v;
        if (f.KeysPressed.Contains(Key.Enter)) DeactivateInputField();
    }

    protected internal override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (placeholder != null) placeholder.gameObject.SetActive(value.Length == 0 && !isFocused);
        if (textComponent != null)
        {
            bool caret = isFocused && ((int)(Time.unscaledTime * 2) % 2 == 0);
            textComponent.text = value + (caret ? "|" : "");
        }
    }
}
