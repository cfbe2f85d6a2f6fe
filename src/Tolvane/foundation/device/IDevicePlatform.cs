using Tolvane.Engine.Rendering;

namespace Tolvane.Foundation;

/// <summary>
/// The device facts that orientation, rotation and memory code ask the system for. The desktop has a window
/// that does not rotate: its screen follows the window's shape and rotation requests change nothing.
/// </summary>
public interface IDevicePlatform
{
    /// <summary>The system's auto-rotate setting.</summary>
    bool GetOrientationFlag();
    /// <summary>The device's natural orientation: "portrait", anything else reads as landscape.</summary>
    string GetScreenOrientation();
    bool IsChromeOS();
    /// <summary>Whether the system has memory to spare for heavy work.</summary>
    bool IsMemoryAvailable();
    /// <summary>The screen's present orientation.</summary>
    ScreenOrientation CurrentScreenOrientation();
    /// <summary>How the device is held.</summary>
    DeviceOrientation CurrentDeviceOrientation();
    /// <summary>Pins the screen to one orientation, or allows automatic rotation with <see cref="ScreenOrientation.AutoRotation"/>.</summary>
    void SetScreenOrientation(ScreenOrientation orientation);
    /// <summary>Allows or forbids the four automatic rotations.</summary>
    void SetAutoRotations(bool allowed);
    /// <summary>The part of the screen clear of notches and rounded corners, in pixels.</summary>
    Rect SafeArea();
}
