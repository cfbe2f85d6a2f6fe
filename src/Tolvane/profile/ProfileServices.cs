using Tolvane.Engine;
using Tolvane.Platform;

namespace Tolvane.Profile;

/// <summary>
/// What the profile needs of other parts of the game, wired at start by their owners. Each has a harmless default
/// so the profile works alone (tests, or before the other managers exist).
/// </summary>
public static class ProfileServices
{
    /// <summary>The customise catalogue (the shop's items, in catalogue order).</summary>
    public static Func<CustomiseCatalogue> Catalogue { get; set; } = () => new CustomiseCatalogue();
    /// <summary>Partial updates of the player's cloud row.</summary>
    public static ICloudProfile Cloud { get; set; } = new OfflineCloudProfile();
    /// <summary>The current language's two-letter upper-case code ("EN", "ES").</summary>
    public static Func<string> CurrentLanguageCode { get; set; } = () => "EN";
    /// <summary>Opens a window by its resource name through the screen stack.</summary>
    public static Action<string> OpenScreen { get; set; } = name => Log.Info("UserProfile : open " + name);
    /// <summary>Sets an analytics user property.</summary>
    public static Action<string, string> SetUserProperty { get; set; } = (_, _) => { };
    /// <summary>Reports a coin spend to analytics (location, amount).</summary>
    public static Action<string, int>? LogVirtualCurrencySpent { get; set; }
    /// <summary>The running session's number.</summary>
    public static Func<int> CurrentSessionCount { get; set; } = () => 1;
    /// <summary>Whether the screen is extra tall, and its aspect ratio.</summary>
    public static Func<bool> IsExtraTallScreen { get; set; } = () => false;
    public static Func<float> ScreenAspectRatio { get; set; } = () => Tolvane.Engine.UI.Screen.height / (float)Math.Max(1, Tolvane.Engine.UI.Screen.width);
    /// <summary>The level answer lists of the level-content reader.</summary>
    public static ILevelAnswerTables? AnswerTables { get; set; }
    /// <summary>Loads the theme asset of a theme id ("ThemeScriptable/Theme_" + id).</summary>
    public static Func<int, object?> LoadThemeAsset { get; set; } = _ => null;
    /// <summary>Shows the cloud layer's Facebook sync screen.</summary>
    public static Action? FacebookLoginPopUp { get; set; }
    /// <summary>Network reachability (carrier or local network).</summary>
    public static Func<bool> IsNetworkReachable { get; set; } = () => Settings.Current.GetBool("device", "online", true);
    /// <summary>The device's screen brightness (0-100).</summary>
    public static Func<int> DeviceBrightness { get; set; } = () => Settings.Current.GetInt("device", "brightness", 80);
}
