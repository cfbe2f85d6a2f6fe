using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Screen and safe-area measures for layout code; integers are truncated toward zero.</summary>
public static class ScreenManager
{
    /// <summary>Set once a safe area away from the left or bottom edge has been seen.</summary>
    public static bool isDeviceWithNotch;
    /// <summary>The last safe area whose y was above 0.</summary>
    public static Rect SavedsafeArea_PortraitupsideDown;
    public static Rect SavedsafeArea_Portrait;
    public static bool GotPortraitSafeArea;

    public static int GetScreenHeight(bool safeHeight) => safeHeight ? (int)GetSafeArea().height : Screen.height;
    public static int GetScreenWidth(bool safeWidth) => safeWidth ? (int)GetSafeArea().width : Screen.width;
    public static Rect GetSafeArea() => DeviceHooks.Platform.SafeArea();
    public static int GetSafeAreaLeft() => (int)GetSafeArea().x;
    public static int GetSafeAreaRight() => (int)(Screen.width - GetSafeArea().width - GetSafeAreaLeft());
    public static int GetSafeAreaTop() => (int)GetSafeArea().y;
    public static int GetSafeAreaBottom() => (int)(Screen.height - GetSafeArea().height - GetSafeAreaTop());

    /// <summary>The safe area as a camera viewport in units of the screen (0 to 1).</summary>
    public static Rect GetSafeAreaCameraRect() =>
        CameraRect(Screen.width, Screen.height, GetSafeArea(), DeviceHooks.Platform.CurrentScreenOrientation());

    /// <summary>
    /// The viewport for a safe area S on a W × H screen. The safe width already leaves out the left inset,
    /// so the width is S.width ÷ W in every orientation.
    /// </summary>
    public static Rect CameraRect(float w, float h, Rect s, ScreenOrientation screenOrientation)
    {
        if (s.x > 0 || s.y > 0) isDeviceWithNotch = true;
        if (s.y > 0) SavedsafeArea_PortraitupsideDown = s;
        bool upsideDown = isDeviceWithNotch && screenOrientation == ScreenOrientation.PortraitUpsideDown;
        if (upsideDown) s = SavedsafeArea_PortraitupsideDown;
        return new Rect(s.x / w, upsideDown ? s.y / h : 0, s.width / w, s.height / h);
    }

    public static float GetChangedAspect()
    {
        var s = GetSafeArea();
        float w = Screen.width, h = Screen.height;
        return w < h ? h / w / (s.height / s.width) : w / h / (s.width / s.height);
    }

    internal static void ResetForTests()
    {
        isDeviceWithNotch = false;
        SavedsafeArea_PortraitupsideDown = default;
        SavedsafeArea_Portrait = default;
        GotPortraitSafeArea = false;
    }
}
