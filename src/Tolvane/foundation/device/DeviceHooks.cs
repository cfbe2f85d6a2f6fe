using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Where the device code reaches the device and objects owned by other parts; fallbacks for a part run alone; the game wiring sets them.</summary>
public static class DeviceHooks
{
    /// <summary>The device: its signals, brightness, network and safe area.</summary>
    public static IDevicePlatform Platform { get; set; } = Seams.Fallback<IDevicePlatform>(new DesktopDevicePlatform());

    /// <summary>The window canvas of the screen stack (null while none exists).</summary>
    public static Func<GameObject?> WindowCanvas = Seams.Fallback<Func<GameObject?>>(() => null);
    /// <summary>The profile's main canvas (null while none exists).</summary>
    public static Func<GameObject?> MainCanvas = Seams.Fallback<Func<GameObject?>>(() => null);
    /// <summary>Unloads loaded resources that nothing references.</summary>
    public static Action UnloadUnusedAssets = Seams.Fallback<Action>(() => { });

    internal static void ResetForTests()
    {
        Platform = Seams.Fallback<IDevicePlatform>(new DesktopDevicePlatform());
        WindowCanvas = () => null;
        MainCanvas = () => null;
        UnloadUnusedAssets = () => { };
    }
}
