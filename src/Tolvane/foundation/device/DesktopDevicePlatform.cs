using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>The desktop window as a device: no auto-rotate, portrait by nature, orientation from the window's shape.</summary>
public sealed class DesktopDevicePlatform : IDevicePlatform
{
    public bool GetOrientationFlag() => false;
    public string GetScreenOrientation() => "portrait";
    public bool IsChromeOS() => false;
    public bool IsMemoryAvailable() => true;
    public ScreenOrientation CurrentScreenOrientation() =>
        Screen.width > Screen.height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    public DeviceOrientation CurrentDeviceOrientation() =>
        Screen.width > Screen.height ? DeviceOrientation.LandscapeLeft : DeviceOrientation.Portrait;
    public void SetScreenOrientation(ScreenOrientation orientation) { }
    public void SetAutoRotations(bool allowed) { }
    /// <summary>The whole window: a desktop window has no notch.</summary>
    public Rect SafeArea() => Screen.safeArea;
}
