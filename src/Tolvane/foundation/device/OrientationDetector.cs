/*
 * Tracks the screen's orientation under one of three game modes and turns the app's focus and
 * pause signals into a single pause/resume event. Awake reads the device through
 * DeviceHooks.Platform, and Start then judges the screen's shape. After that a host has to call
 * CheckOrientation repeatedly, since nothing here polls. AutoRotation mode compares the window's
 * shape, or the device's natural orientation, with currentOrientation; Portrait mode compares
 * screen and device with the last reported pair; Landscape mode raises no orientation event. Both
 * events are static, so listeners must unsubscribe themselves.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>
/// Tells the game how the screen is oriented and whether it may rotate, and when the app goes to the background
/// and comes back: <see cref="OnAppPauseResumeHandle"/> fires once per pause and once per return, whichever of the
/// focus and pause signals arrives first. A loss of focus without minimising (another window over the game)
/// counts as a pause.
/// </summary>
public sealed class OrientationDetector : Singleton<OrientationDetector>
{
    public enum GameOrientation
    {
        Portrait = 1,
        Landscape = 2,
        AutoRotation = 3,
    }

    private GameOrientation _gameOrientation = GameOrientation.Portrait;
    public GameOrientation gameOrientation { get => _gameOrientation; set => _gameOrientation = value; }

    public ScreenOrientation currentOrientation = ScreenOrientation.Portrait;
    public ScreenOrientation? orientation;
    public DeviceOrientation orientationDevice = DeviceOrientation.Portrait;
    public DeviceOrientation currentOrientationDevice = DeviceOrientation.Portrait;
    public bool IsAutoRotationActivated = true;
    public string DeviceDefaultOrientation = "portrait";
    public bool isChromeOS;
    /// <summary>
    /// While set, CheckOrientation still updates orientation but holds currentOrientation and stays
    /// silent, so a turn made under the lock is reported by the first check after the unlock.
    /// </summary>
    public bool isOrientationLocked;
    /// <summary>
    /// Makes the lock survive UnlockOrientation(false); only UnlockOrientation(true) clears it.
    /// </summary>
    public bool isHardLocked;
    public bool isExtraTallResolutionDetected;
    public bool isShowBannerLongDevice;
    public bool isPauseCalled;
    /// <summary>Period for a host that runs <see cref="CheckOrientation"/> regularly.</summary>
    public float frequency = 0.2f;

    public static event Action<ScreenOrientation>? OnOrientationChanged;
    public static event Action<bool>? OnAppPauseResumeHandle;

    private static IDevicePlatform Device => DeviceHooks.Platform;
    /// <summary>
    /// The screen part starts as null, which equals no real orientation, so the first check in
    /// Portrait mode raises the event.
    /// </summary>
    private (ScreenOrientation? screen, DeviceOrientation device) lastReported = (null, DeviceOrientation.Portrait);

    protected override bool UsesBaseCreationStep => false;

    protected override void Awake()
    {
        if (!HasInstance) Register();
        switch (_gameOrientation)
        {
            case GameOrientation.Portrait:
                currentOrientation = Device.CurrentScreenOrientation();
                break;
            case GameOrientation.AutoRotation:
                isChromeOS = isChromeBook();
                if (isChromeOS) return;
                IsAutoRotationActivated = Device.GetOrientationFlag();
                DeviceDefaultOrientation = Device.GetScreenOrientation();
                ApplyAutoRotationRule();
                break;
        }
    }

    protected override void Start()
    {
        float ratio = LongOverShort(Screen.width, Screen.height);
        // Worked example: 1080 x 1920 gives 1.78 and sets neither flag, 1080 x 2160 gives 2.0 and
        // sets the first, 1080 x 2340 gives 2.17 and sets both.
        if (ratio > 1.8f)
        {
            isExtraTallResolutionDetected = true;
            // Relies on Awake having set currentOrientation from the window's shape.
            if (_gameOrientation == GameOrientation.AutoRotation && currentOrientation == ScreenOrientation.LandscapeLeft)
            {
                var scaler = DeviceHooks.MainCanvas()?.GetComponent<CanvasScaler>();
                if (scaler != null) scaler.matchWidthOrHeight = 0.77f;
            }
        }
        if (ratio >= 2.1f) isShowBannerLongDevice = true;
    }

    /// <summary>Long side over short side of a screen.</summary>
    public static float LongOverShort(int width, int height) =>
        Math.Max(width, height) / (float)Math.Max(1, Math.Min(width, height));

    /// <summary>
    /// Sets currentOrientation without raising OnOrientationChanged, so the next CheckOrientation
    /// finds no difference for a turn taken over here. With auto-rotate on, the window's shape
    /// decides and a soft lock is released, while a hard lock stays. With it off, the screen is
    /// pinned to the device's natural orientation.
    /// </summary>
    private void ApplyAutoRotationRule()
    {
        if (IsAutoRotationActivated)
        {
            orientation = currentOrientation = Screen.width > Screen.height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
            UnlockOrientation(false);
        }
        else
        {
            var pinned = NaturalOrientation();
            Device.SetScreenOrientation(pinned);
            orientation = currentOrientation = pinned;
        }
    }

    private ScreenOrientation NaturalOrientation() =>
        DeviceDefaultOrientation == "portrait" ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    // ---- pause and resume ----

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ReportPause();
        else ReportResume();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            ReportPause();
            return;
        }
        // Listeners hear of the return before the rotation rule runs again, so they still see the
        // orientation from before the pause.
        ReportResume();
        if (_gameOrientation == GameOrientation.AutoRotation)
        {
            if (!isChromeOS)
            {
                // The player may have switched the system's auto-rotate setting while away, so it
                // is read again on each return of focus.
                IsAutoRotationActivated = Device.GetOrientationFlag();
                DeviceDefaultOrientation = Device.GetScreenOrientation();
            }
            ApplyAutoRotationRule();
        }
    }

    private void ReportPause()
    {
        // Losing focus and being paused can both arrive for one departure; the flag lets only the
        // first through, and ReportResume mirrors this for the return.
        if (isPauseCalled) return;
        isPauseCalled = true;
        OnAppPauseResumeHandle?.Invoke(true);
    }

    private void ReportResume()
    {
        if (!isPauseCalled) return;
        isPauseCalled = false;
        OnAppPauseResumeHandle?.Invoke(false);
    }

    // ---- rotation lock (AutoRotation mode only) ----

    public void LockOrientation(bool doHardLock)
    {
        if (_gameOrientation != GameOrientation.AutoRotation || isChromeOS) return;
        if (doHardLock) isHardLocked = true;
        Device.SetAutoRotations(false);
        // Pins the screen to the way it stands at this moment, after the automatic rotations are
        // forbidden.
        Device.SetScreenOrientation(Device.CurrentScreenOrientation());
        isOrientationLocked = true;
    }

    public void UnlockOrientation(bool doForceUnlock)
    {
        if (_gameOrientation != GameOrientation.AutoRotation || isChromeOS) return;
        if (doForceUnlock) isHardLocked = false;
        // With auto-rotate off in the system, or a hard lock still held, the screen stays pinned
        // and isOrientationLocked is left as it was.
        if (!IsAutoRotationActivated || isHardLocked) return;
        Device.SetAutoRotations(true);
        Device.SetScreenOrientation(ScreenOrientation.AutoRotation);
        isOrientationLocked = false;
    }

    /// <summary>Works out the effective orientation and raises <see cref="OnOrientationChanged"/> when it changed.</summary>
    public void CheckOrientation()
    {
        switch (_gameOrientation)
        {
            case GameOrientation.AutoRotation:
            {
                if (isChromeOS) { orientation = ScreenOrientation.Portrait; return; }
                var target = IsAutoRotationActivated
                    ? (Screen.width > Screen.height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait)
                    : NaturalOrientation();
                orientation = target;
                if (target == currentOrientation || isOrientationLocked) return;
                currentOrientation = target;
                OnOrientationChanged?.Invoke(target);
                break;
            }
            case GameOrientation.Portrait:
            {
                var screen = Device.CurrentScreenOrientation();
                orientation = screen;
                currentOrientationDevice = Device.CurrentDeviceOrientation();
                // A device lying flat or giving no reading keeps its last held orientation, so
                // putting it on a table does not count as a turn.
                if (currentOrientationDevice is not (DeviceOrientation.Unknown or DeviceOrientation.FaceUp or DeviceOrientation.FaceDown))
                    orientationDevice = currentOrientationDevice;
                // A turn of the device alone also counts as a change: going from LandscapeLeft to
                // LandscapeRight while the screen stays Portrait raises the event again with
                // Portrait. Listeners must therefore accept the same value twice in a row.
                if (lastReported == (screen, orientationDevice)) return;
                lastReported = (screen, orientationDevice);
                OnOrientationChanged?.Invoke(screen);
                break;
            }
        }
    }

    public bool isChromeBook() => Device.IsChromeOS();

    internal static new void ResetForTests()
    {
        // Static events outlive the instance, so listeners left by one test would otherwise be
        // called in the next.
        OnOrientationChanged = null;
        OnAppPauseResumeHandle = null;
        Singleton<OrientationDetector>.ResetForTests();
    }
}
