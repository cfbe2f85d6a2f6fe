using System.Runtime.InteropServices;
using Tolvane.Engine;

namespace Tolvane.Platform;

/// <summary>
/// The desktop's device facts, from the "device" settings: advertisingId (a random id kept in the settings file's
/// place, the preferences, when none is set), deviceName, bluetoothName, model and os.
/// </summary>
public sealed class DeviceInfoStandIn : IDeviceInfo
{
    private readonly Settings settings;
    private static bool said;

    public DeviceInfoStandIn(Settings settings)
    {
        this.settings = settings;
        if (!said) { Log.Info("Device : desktop stand-in for advertising id, device names, model and OS"); said = true; }
    }

    public void RequestAdvertisingId(Action<string, bool, string> reply)
    {
        var id = settings.Get("device", "advertisingId");
        if (id.Length == 0)
        {
            id = Tolvane.Engine.Storage.PlayerPrefs.GetString("DeviceAdvertisingId", "");
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString();
                Tolvane.Engine.Storage.PlayerPrefs.SetString("DeviceAdvertisingId", id);
            }
        }
        reply(id, settings.GetBool("device", "limitTracking", false), "");
    }

    public string DeviceName => settings.Get("device", "deviceName", Environment.MachineName);
    public string MakerDeviceName => settings.Get("device", "makerDeviceName", "");
    public string BluetoothName => settings.Get("device", "bluetoothName", "");
    public string Model => settings.Get("device", "model", "Desktop " + RuntimeInformation.OSArchitecture);
    public string OperatingSystem => settings.Get("device", "os", RuntimeInformation.OSDescription);
}
