namespace Tolvane.Platform;

/// <summary>The device facts the cloud rows carry: advertising id, device names, model and operating system.</summary>
public interface IDeviceInfo
{
    /// <summary>Asks for the advertising id; the reply carries the id, the tracking flag and an error text (empty: none).</summary>
    void RequestAdvertisingId(Action<string, bool, string> reply);
    string DeviceName { get; }
    /// <summary>The maker's device-name and Bluetooth-name answers ("" when the device gives none).</summary>
    string MakerDeviceName { get; }
    string BluetoothName { get; }
    string Model { get; }
    string OperatingSystem { get; }
}
