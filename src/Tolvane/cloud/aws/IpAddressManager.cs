using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform;

namespace Tolvane.Cloud;

/// <summary>
/// Settles the cloud environment (always Live), recognises the maker's test devices by a tag in their names, and
/// keeps <see cref="newServerTime"/>: the UTC time it became active, moved forward by every stay in the background.
/// While the game is away the game clock stops when "ab_time_scale" is 1.
/// </summary>
public sealed class IpAddressManager : Singleton<IpAddressManager>
{
    public GameUser gameUserType = GameUser.NotDefined;
    public bool isTestDevice;
    public DateTime newServerTime;
    public float pauseStartTime, pauseEndTime;
    public bool isPauseCalled;

    public static event Action? OnIpAddressFetched;

    /// <summary>The device facts; the desktop stand-in unless the wiring sets another.</summary>
    public static IDeviceInfo Device { get; set; } = new DeviceInfoStandIn(Settings.Current);

    /// <summary>The clock read when the manager becomes active (tests pin it).</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Real seconds since start (tests drive it).</summary>
    public static Func<float> RealSeconds { get; set; } = () => Time.realtimeSinceStartup;

    private bool activated;

    protected override void OnEnable()
    {
        if (activated) return;
        activated = true;
        gameUserType = GameUser.Live;
        StartCoroutine(CheckForLocalUser(null));
        newServerTime = UtcNow();
        var tag = CloudSettings.Current.TestDeviceTag;
        isTestDevice = IsTestDeviceName(tag, Device.DeviceName, Device.MakerDeviceName, Device.BluetoothName);
    }

    /// <summary>True when a non-empty name holds the tag, compared in upper case.</summary>
    public static bool IsTestDeviceName(string tag, params string?[] names)
    {
        if (string.IsNullOrEmpty(tag)) return false;
        var t = tag.ToUpperInvariant();
        return names.Any(n => !string.IsNullOrEmpty(n) && n.ToUpperInvariant().Contains(t, StringComparison.Ordinal));
    }

    /// <summary>Settles the environment at once (Live), tells the listeners, then waits one frame.</summary>
    public IEnumerator CheckForLocalUser(Action<GameUser>? callback)
    {
        gameUserType = GameUser.Live;
        OnIpAddressFetched?.Invoke();
        ServiceHooks.RaiseIpAddressFetched();
        callback?.Invoke(GameUser.Live);
        yield return null;
    }

    public DateTime GetCurrentServerTime() => newServerTime;

    protected override void OnApplicationPause(bool paused) => PauseSignal(paused);
    protected override void OnApplicationFocus(bool focused) => PauseSignal(!focused);

    /// <summary>One pause step per pause and one resume step per return, whichever signals arrive.</summary>
    public void PauseSignal(bool away)
    {
        if (away && !isPauseCalled) { isPauseCalled = true; CallFromPause(true); }
        else if (!away && isPauseCalled) { isPauseCalled = false; CallFromPause(false); }
    }

    public void CallFromPause(bool IsPaused)
    {
        bool stopClock = PlayerPrefs.GetInt("ab_time_scale", 1) == 1;
        if (IsPaused)
        {
            if (stopClock) Time.timeScale = 0;
            pauseStartTime = MathF.Floor(RealSeconds());
            if (FirebaseController.Instance != null) FirebaseController.LogCrashlyticsLogs("game_background");
        }
        else
        {
            pauseEndTime = MathF.Floor(RealSeconds());
            newServerTime = newServerTime.AddSeconds(pauseEndTime - pauseStartTime);
            if (FirebaseController.Instance != null) FirebaseController.LogCrashlyticsLogs("game_foreground");
            if (stopClock) Time.timeScale = 1;
        }
    }

    internal static void ResetStaticsForTests()
    {
        OnIpAddressFetched = null;
        UtcNow = () => DateTime.UtcNow;
        RealSeconds = () => Time.realtimeSinceStartup;
        ResetForTests();
    }
}
