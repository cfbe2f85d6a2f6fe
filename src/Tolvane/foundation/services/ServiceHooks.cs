using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>
/// Where the services, sessions and analytics reach code owned by other parts of the game (profile, remote
/// configuration, localisation, screen stack, input gate, ads). Each starts as a fallback (a part run alone); the game wiring sets them all.
/// </summary>
public static class ServiceHooks
{
    /// <summary>The consent record: whether ads may be personalised, and whether the player is under the consent law.</summary>
    public static Func<(bool adsPersonalized, bool gdprUser)> ConsentRecord = Seams.Fallback<Func<(bool, bool)>>(() => (false, false));

    /// <summary>The localisation manager found a device language other than the current one.</summary>
    public static Func<bool> IsOtherLanguageDetected = Seams.Fallback<Func<bool>>(() => false);
    /// <summary>The localisation manager asks for the language screen again.</summary>
    public static Func<bool> LanguagePopCall = Seams.Fallback<Func<bool>>(() => false);
    /// <summary>English name of the current language ("" when unknown).</summary>
    public static Func<string> CurrentLanguageName = Seams.Fallback<Func<string>>(() => "");

    /// <summary>Locks input for real seconds.</summary>
    public static Action<float> DisableInputForDelay = Seams.Fallback<Action<float>>(_ => { });
    /// <summary>Opens a window by name on top of the stack (name, hide the one below, play its animation).</summary>
    public static Action<string, bool, bool> SpawnUIScreen = Seams.Fallback<Action<string, bool, bool>>((name, _, _) => Log.Warn($"ServiceHooks : no screen stack to open {name}"));
    /// <summary>Name of the window on top of the stack ("" when none).</summary>
    public static Func<string> TopWindowName = Seams.Fallback<Func<string>>(() => "");

    /// <summary>The ad attempt counter's session update (with the new session count).</summary>
    public static Action<int> AdsSessionUpdate = Seams.Fallback<Action<int>>(_ => { });
    /// <summary>Clears the profile's per-session combo counter; does nothing while no profile exists.</summary>
    public static Action ResetComboPowerUsed = Seams.Fallback<Action>(() => { });
    /// <summary>Counts a played day in the profile (the argument as the profile takes it).</summary>
    public static Action<bool> UpdateTotalPlayedDays = Seams.Fallback<Action<bool>>(_ => { });
    /// <summary>Starts a fetch of remote values; null while no remote-configuration table exists.</summary>
    public static Action? FetchRemoteConfig;
    /// <summary>The remote-configuration component on the service object, if any.</summary>
    public static Func<GameObject, Component?> RemoteConfigOf = Seams.Fallback<Func<GameObject, Component?>>(_ => null);

    /// <summary>Raised by the game when the screen stack opens (true) or closes (false) a window.</summary>
    public static event Action<bool, string>? ScreenStatusChanged;
    public static void RaiseScreenStatusChanged(bool opened, string name) => ScreenStatusChanged?.Invoke(opened, name);

    /// <summary>Raised by the game when the network-address lookup is done.</summary>
    public static event Action? IpAddressFetched;
    public static void RaiseIpAddressFetched() => IpAddressFetched?.Invoke();

    internal static void ResetForTests()
    {
        ConsentRecord = () => (false, false);
        IsOtherLanguageDetected = () => false;
        LanguagePopCall = () => false;
        CurrentLanguageName = () => "";
        DisableInputForDelay = _ => { };
        SpawnUIScreen = (name, _, _) => Log.Warn($"ServiceHooks : no screen stack to open {name}");
        TopWindowName = () => "";
        AdsSessionUpdate = _ => { };
        ResetComboPowerUsed = () => { };
        UpdateTotalPlayedDays = _ => { };
        FetchRemoteConfig = null;
        RemoteConfigOf = _ => null;
        ScreenStatusChanged = null;
        IpAddressFetched = null;
    }
}
