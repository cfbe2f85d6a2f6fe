namespace Tolvane.Foundation;

/// <summary>Anchor and pivot presets of a widget (see <see cref="UIPivotHandler.SetAchor"/>).</summary>
public enum AnchorPreset
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
    TopStretch = 9,
    CenterHorizontalStretch = 10,
    BottomStretch = 11,
    LeftStretch = 12,
    RightStretch = 13,
    CenterVerticleStretch = 14,
    FullStretch = 15,
}
