using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Where the device code reaches the device and objects owned by other parts; safe defaults until the game wires them.</summary>
public static class DeviceHooks
{
    private static IDevicePlatform? platform;

    public static IDevicePlatform Platform
    {
        get => platform ??= new DesktopDevicePlatform();
        set => platform = value;
    }

    /// <summary>The window canvas of the screen stack (null while none exists).</summary>
    public static Func<GameObject?> WindowCanvas = () => null;
    /// <summary>The profile's main canvas (null while none exists).</summary>
    public static Func<GameObject?> MainCanvas = () => null;
    /// <summary>Unloads loaded resources that nothing references.</summary>
    public static Action UnloadUnusedAssets = Resources.UnloadUnusedAssets;

    internal static void ResetForTests()
    {
        platform = null;
        WindowCanvas = () => null;
        MainCanvas = () => null;
        UnloadUnusedAssets = Resources.UnloadUnusedAssets;
    }
}
