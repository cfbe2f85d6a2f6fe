using Tolvane.Engine;
using Tolvane.Foundation;
using Tolvane.Platform;

namespace Tolvane.Profile;

/// <summary>
/// What the profile needs of other parts of the game, set by the game wiring. Each starts as a
/// fallback so the profile runs alone in tests.
/// </summary>
public static class ProfileServices
{
    /// <summary>Partial updates of the player's cloud row.</summary>
    public static ICloudProfile Cloud { get; set; } = Seams.Fallback<ICloudProfile>(new OfflineCloudProfile());
    /// <summary>The current language's two-letter upper-case code ("EN", "ES").</summary>
    public static Func<string> CurrentLanguageCode { get; set; } = Seams.Fallback<Func<string>>(() => "EN");
    /// <summary>Opens a window by its resource name through the screen stack.</summary>
    public static Action<string> OpenScreen { get; set; } = Seams.Fallback<Action<string>>(name => Log.Info("UserProfile : open " + name));
    /// <summary>Sets an analytics user property.</summary>
    public static Action<string, string> SetUserProperty { get; set; } = Seams.Fallback<Action<string, string>>((_, _) => { });
    /// <summary>Reports a coin spend to analytics (location, amount).</summary>
    public static Action<string, int>? LogVirtualCurrencySpent { get; set; }
    /// <summary>The running session's number.</summary>
    public static Func<int> CurrentSessionCount { get; set; } = Seams.Fallback<Func<int>>(() => 1);
    /// <summary>Whether the screen is extra tall, and its aspect ratio.</summary>
    public static Func<bool> IsExtraTallScreen { get; set; } = Seams.Fallback<Func<bool>>(() => false);
    public static Func<float> ScreenAspectRatio { get; set; } = Seams.Fallback<Func<float>>(() => Tolvane.Engine.UI.Screen.height / (float)Math.Max(1, Tolvane.Engine.UI.Screen.width));
    /// <summary>The level answer lists of the level-content reader.</summary>
    public static ILevelAnswerTables? AnswerTables { get; set; }
    /// <summary>Loads the skin of a theme id ("ThemeScriptable/Theme_" + id).</summary>
    public static Func<int, Tolvane.Shop.CustomiseThemeChanger?> LoadThemeAsset { get; set; } = Seams.Fallback<Func<int, Tolvane.Shop.CustomiseThemeChanger?>>(_ => null);
    /// <summary>Shows the cloud layer's Facebook sync screen.</summary>
    public static Action? FacebookLoginPopUp { get; set; }
    /// <summary>Network reachability (carrier or local network).</summary>
    public static Func<bool> IsNetworkReachable { get; set; } = Seams.Fallback<Func<bool>>(() => Settings.Current.GetBool("device", "online", true));
    /// <summary>The device's screen brightness (0-100).</summary>
    public static Func<int> DeviceBrightness { get; set; } = Seams.Fallback<Func<int>>(() => Settings.Current.GetInt("device", "brightness", 80));
}
