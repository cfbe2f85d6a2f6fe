/*
 * Fits popup parts to the screen orientation with three independent components, for scale,
 * anchored position and size. Each listens to OrientationDetector while enabled and also applies
 * the current orientation on enabling, because changes raised while it was disabled did not reach
 * it. Only Portrait and LandscapeLeft select a value; any other orientation keeps the one last
 * set.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Switches a popup part's scale between portrait and landscape values; can stretch it to match.</summary>
public sealed class UIPopup : MonoBehaviour
{
    public bool doUpdateScale;
    public Vector3 LandscapeScale = Vector3.One;
    public Vector3 PortraitScale = Vector3.One;
    public bool doEnableStretch;

    protected override void OnEnable()
    {
        OrientationDetector.OnOrientationChanged += OnOrientation;
        OnOrientation(OrientationDetector.Instance.currentOrientation);
    }

    /// <summary>
    /// Balances OnEnable; the static event would otherwise keep calling a disabled part, and call
    /// it twice per change once re-enabled.
    /// </summary>
    protected override void OnDisable() => OrientationDetector.OnOrientationChanged -= OnOrientation;

    private void OnOrientation(ScreenOrientation o)
    {
        if (doUpdateScale && o == ScreenOrientation.Portrait) transform.localScale = PortraitScale;
        else if (doUpdateScale && o == ScreenOrientation.LandscapeLeft) transform.localScale = LandscapeScale;
        if (!doEnableStretch) return;
        // Read after the switch above, so the stretch follows the scale just chosen; with
        // doUpdateScale off it uses whatever scale the transform already has.
        var s = transform.localScale;
        // A scale other than One sets opposite edges to equal and opposite offsets; exactly One
        // zeroes them, which removes an earlier stretch.
        if (s != Vector3.One)
        {
            var offset = new Vector2(s.Y * Screen.height, s.X * Screen.width);
            transform.offsetMax = offset;
            transform.offsetMin = -offset;
        }
        else transform.offsetMin = transform.offsetMax = Vector2.Zero;
    }
}

/// <summary>Switches a popup part's anchored position between portrait and landscape values.</summary>
public sealed class UIPopup_Position : MonoBehaviour
{
    public bool doUpdatePosition;
    public Vector2 LandscapePosition;
    public Vector2 PortraitPostion;
    public RectTransform? meRectTransform;

    /// <summary>
    /// Must be set before OnOrientation runs, which does nothing while this is null.
    /// </summary>
    protected override void Awake() => meRectTransform = transform;

    protected override void OnEnable()
    {
        OrientationDetector.OnOrientationChanged += OnOrientation;
        OnOrientation(OrientationDetector.Instance.currentOrientation);
    }

    /// <summary>
    /// Applies the position a second time, replacing anything written to it between enabling and
    /// start.
    /// </summary>
    protected override void Start() => OnOrientation(OrientationDetector.Instance.currentOrientation);
    protected override void OnDisable() => OrientationDetector.OnOrientationChanged -= OnOrientation;

    private void OnOrientation(ScreenOrientation o)
    {
        if (!doUpdatePosition || meRectTransform == null) return;
        if (o == ScreenOrientation.Portrait) meRectTransform.anchoredPosition = PortraitPostion;
        else if (o == ScreenOrientation.LandscapeLeft) meRectTransform.anchoredPosition = LandscapePosition;
    }
}

/// <summary>Switches a popup part's size between portrait and landscape values.</summary>
public sealed class UIPopup_Size : MonoBehaviour
{
    public Vector2 LandscapeSize;
    public Vector2 PortraitSize;
    public RectTransform? meRectTransform;

    protected override void Awake() => meRectTransform = transform;

    protected override void OnEnable()
    {
        OrientationDetector.OnOrientationChanged += OnOrientation;
        var o = OrientationDetector.Instance.currentOrientation;
        Log.Info("Current Orientation :: " + o);
        OnOrientation(o);
    }

    protected override void OnDisable() => OrientationDetector.OnOrientationChanged -= OnOrientation;

    /// <summary>
    /// Has no on/off flag like its siblings, so a size left at its default of zero is applied as
    /// zero.
    /// </summary>
    private void OnOrientation(ScreenOrientation o)
    {
        if (meRectTransform == null) return;
        if (o == ScreenOrientation.Portrait) meRectTransform.sizeDelta = PortraitSize;
        else if (o == ScreenOrientation.LandscapeLeft) meRectTransform.sizeDelta = LandscapeSize;
    }
}
