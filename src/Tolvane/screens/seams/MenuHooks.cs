namespace Tolvane.Screens.Seams;

/// <summary>
/// One-off calls into neighbours that are not there yet. Each has a harmless default; the real service replaces
/// it when it lands.
/// </summary>
public sealed class MenuHooks
{
    /// <summary>Text of an id in the current language.</summary>
    public Func<string, string> Text = id =>
        Foundation.LocaleManager.Instance?.GetTextFromID(id) is { Length: > 0 } t ? t : MenuTexts.English(id);
    /// <summary>Upper-case code of the current language.</summary>
    public Func<string> LanguageCode = () => Foundation.LocaleManager.Instance?.currentLocale?.languageLocale ?? "EN";
    /// <summary>Plays a named one-shot sound after a delay.</summary>
    public Action<string, float>? PlaySound;
    /// <summary>Switches to the menu music.</summary>
    public Action? MenuMusic;
    /// <summary>Logs an analytics event with name/value pairs.</summary>
    public Action<string, string[]>? Analytics;
    /// <summary>Raised with the new total after a coin change.</summary>
    public Action<int>? CoinsChanged;
    /// <summary>Adds lives, capped at the maximum.</summary>
    public Action<int>? OnLifeRefilled;
    public Func<int> livesCount = () => 5;
    /// <summary>Advances an achievement by id.</summary>
    public Action<string, int>? UpdateAchievementsProgress;
    /// <summary>Number of achievement rewards waiting to be collected.</summary>
    public Func<int> PendingAchievementRewards = () => 0;
    /// <summary>Shows the mode-unlock toast (true: two-player).</summary>
    public Action<bool>? ShowModeUnlockNotification;
    public Func<bool> isDailyRewardAvailable = () => false;
    public Func<bool> IsFacebookLoggedIn = () => false;
    public Action? FacebookLogin;
    public Func<bool> IsDeleteRequestInProcess = () => false;
    /// <summary>True while the start-up language screen is open.</summary>
    public Func<bool> SdkShowLanguageScreen = () => false;
    public Action? LanguagepopupCall;
    public Action<string, int, int>? EntryInLastLevelTable;
    /// <summary>Hands a product to the store.</summary>
    public Action<string>? PurchaseProduct;
    public Action<string>? ShareWithImage;
    public Action? OnRateus;
    /// <summary>Starts connecting to the match service early (the result screens' multiplayer buttons).</summary>
    public Action? MultiplayerConnect;
    /// <summary>Every multiplayer entry button calls this before opening the search (clears a pending rematch).</summary>
    public Action? MultiplayerEntry;
    /// <summary>Clears the match room's rounds and disconnects (a result screen hidden in a match).</summary>
    public Action? MultiplayerLeave;
    /// <summary>A banner (or house banner) is downloaded and may show.</summary>
    public Func<bool> BannerReady = () => false;
    /// <summary>Extra height of a tall screen, in canvas units.</summary>
    public Func<float> ExtraScreenHeight = () => 0;
}
