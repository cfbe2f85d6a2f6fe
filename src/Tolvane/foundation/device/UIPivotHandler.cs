/*
 * Keeps a widget's anchors and pivot in step with the screen orientation while the component is
 * enabled. Both the detector's event and the direct call in OnEnable end in OnOrientationChanged,
 * which picks a preset and hands it to SetAchor to look up and write to the widget's rect. The
 * static setters need no instance and work on whichever rect they are given.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Gives a widget one anchor preset in portrait and another in landscape-left.</summary>
public sealed class UIPivotHandler : MonoBehaviour
{
    public AnchorPreset portraitPivot = AnchorPreset.MiddleCenter;
    public AnchorPreset landscapePivot = AnchorPreset.MiddleCenter;

    /// <summary>
    /// Indexed by the numeric value of AnchorPreset, so the row order must match that enum. Row 4
    /// puts both anchors and the pivot at (0.5, 0.5); row 15 stretches from (0, 0) to (1, 1).
    /// </summary>
    private static readonly (Vector2 min, Vector2 max, Vector2 pivot)[] presets =
    {
        (new(0, 1), new(0, 1), new(0, 1)),
        (new(0.5f, 1), new(0.5f, 1), new(0.5f, 1)),
        (new(1, 1), new(1, 1), new(1, 1)),
        (new(0, 0.5f), new(0, 0.5f), new(0, 0.5f)),
        (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
        (new(1, 0.5f), new(1, 0.5f), new(1, 0.5f)),
        (new(0, 0), new(0, 0), new(0, 0)),
        (new(0.5f, 0), new(0.5f, 0), new(0.5f, 0)),
        (new(1, 0), new(1, 0), new(1, 0)),
        (new(0, 1), new(1, 1), new(0.5f, 1)),
        (new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f)),
        (new(0, 0), new(1, 0), new(0.5f, 0)),
        (new(0, 0), new(0, 1), new(0, 0.5f)),
        (new(1, 0), new(1, 1), new(1, 0.5f)),
        (new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f)),
        (new(0, 0), new(1, 1), new(0.5f, 0.5f)),
    };

    protected override void OnEnable()
    {
        OrientationDetector.OnOrientationChanged += OnOrientationChanged;
        // The event reports only later changes, so the orientation already in force is applied
        // here.
        OnOrientationChanged(OrientationDetector.Instance.currentOrientation);
    }

    protected override void OnDisable() => OrientationDetector.OnOrientationChanged -= OnOrientationChanged;

    /// <summary>
    /// Any other orientation, such as LandscapeRight, leaves the last applied anchors in place.
    /// </summary>
    public void OnOrientationChanged(ScreenOrientation screenOrientation)
    {
        if (screenOrientation == ScreenOrientation.Portrait) SetAchor(transform, portraitPivot);
        else if (screenOrientation == ScreenOrientation.LandscapeLeft) SetAchor(transform, landscapePivot);
    }

    public static void SetAchor(RectTransform rect, AnchorPreset anchor)
    {
        var (min, max, pivot) = presets[(int)anchor];
        setStretchAnchorValue(rect, pivot, min, max);
    }

    public static void SetAnchorValue(RectTransform rect, Vector2 vector) => setStretchAnchorValue(rect, vector, vector, vector);

    public static void setStretchAnchorValue(RectTransform rect, Vector2 Pivot, Vector2 AnchorMin, Vector2 AnchorMax)
    {
        rect.anchorMin = AnchorMin;
        rect.anchorMax = AnchorMax;
        rect.pivot = Pivot;
    }
}
