using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// A horizontal slider. With <see cref="wholeNumbers"/> its value moves in whole steps. A press or drag sets the
/// value from the pointer's place along the slider; <see cref="onValueChanged"/> reports each change and
/// <see cref="onRelease"/> the finger lifting.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IDragFilter
{
    public UIEvent<float> onValueChanged { get; } = new();
    public UIEvent onRelease { get; } = new();
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1;
    public bool wholeNumbers { get; set; }
    public bool interactable { get; set; } = true;
    /// <summary>An image whose fill follows the value (optional).</summary>
    public Image? fillImage { get; set; }
    private float current;

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        if (v == current) return;
        current = v;
        if (fillImage != null) fillImage.fillAmount = maxValue > minValue ? (v - minValue) / (maxValue - minValue) : 0;
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>The value at a pointer position in window pixels.</summary>
    public float ValueAt(Vector2 pixel)
    {
        var rect = rectTransform.ScreenRect;
        float scale = RootScale();
        float x = pixel.X / scale;
        float t = rect.width > 0 ? Math.Clamp((x - rect.x) / rect.width, 0, 1) : 0;
        return minValue + t * (maxValue - minValue);
    }

    private float RootScale()
    {
        var go = gameObject;
        Canvas? found = null;
        for (var g = go; g != null; g = g.parent)
            if (g.GetComponent<Canvas>() is { } c) found = c;
        return found != null && found.scaleFactor > 0 ? found.scaleFactor : 1f;
    }

    public bool WantsDrag(Vector2 delta) => interactable;

    public void OnPointerDown(PointerEventData e)
    {
        if (interactable) value = ValueAt(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (interactable) value = ValueAt(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (interactable) onRelease.Invoke();
    }
}
