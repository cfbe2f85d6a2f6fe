using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Fits a canvas (and the window canvas) to the orientation and the screen's shape.</summary>
public sealed class OrientationChangedTrigger : MonoBehaviour
{
    public static OrientationChangedTrigger? instance { get; private set; }
    /// <summary>Long side over short side of the screen.</summary>
    public float screenAspectRatio;

    protected override void Awake()
    {
        if (!EngineObject.IsAlive(instance)) instance = this;
    }

    private (int w, int h) fittedFor;

    protected override void OnEnable()
    {
        OrientationDetector.OnOrientationChanged += HandleOnOrientationChanged;
        FitToScreen();
    }

    /// <summary>Frames taller than 640 x 1136 match the canvas width, the others its height, so the layout always fits.</summary>
    private void FitToScreen()
    {
        fittedFor = (Screen.width, Screen.height);
        screenAspectRatio = OrientationDetector.LongOverShort(Screen.width, Screen.height);
        var scaler = GetComponent<CanvasScaler>();
        // a landscape frame (a screen with its own landscape arrangement) always matches the height
        if (scaler != null) scaler.matchWidthOrHeight = Screen.height > Screen.width && screenAspectRatio > 1136f / 640f ? 0 : 1;
    }

    /// <summary>A desktop window can be resized at any time: fit again when its size changes.</summary>
    protected override void Update()
    {
        if (fittedFor != (Screen.width, Screen.height)) FitToScreen();
    }

    protected override void OnDisable() => OrientationDetector.OnOrientationChanged -= HandleOnOrientationChanged;

    protected override void Start() => HandleOnOrientationChanged(OrientationDetector.Instance.currentOrientation);

    public void HandleOnOrientationChanged(ScreenOrientation screenOrientation)
    {
        var detector = OrientationDetector.Instance;
        var mode = detector.gameOrientation;
        var own = GetComponent<CanvasScaler>();
        var window = DeviceHooks.WindowCanvas()?.GetComponent<CanvasScaler>();
        if (screenOrientation != ScreenOrientation.LandscapeLeft)
        {
            if (mode == OrientationDetector.GameOrientation.Landscape) return;
            if (window != null) window.referenceResolution = new Vector2(640, 1136);
            // the frame's shape now, not the one seen at start: a desktop window is resized at will
            FitToScreen();
            return;
        }
        switch (mode)
        {
            case OrientationDetector.GameOrientation.Landscape:
                if (window != null) window.referenceResolution = new Vector2(1136, 640);
                if (own != null) own.matchWidthOrHeight = 1;
                break;
            case OrientationDetector.GameOrientation.AutoRotation:
                if (own != null) own.matchWidthOrHeight = detector.isExtraTallResolutionDetected ? 0.77f : 0.7f;
                break;
        }
    }

    public void OrientationDetection(ScreenOrientation screenOrientation) { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
