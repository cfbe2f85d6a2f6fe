namespace Tolvane.Screens.Seams;

/// <summary>
/// One-off calls into neighbours. The game wiring sets every one (a named stand-in where the neighbour is not
/// built); the starting values are fallbacks for screens run alone.
/// </summary>
public sealed class MenuHooks
{
    private static T F<T>(T value) where T : class => Foundation.Seams.Fallback(value);

    /// <summary>Text of an id in the current language.</summary>
    public Func<string, string> Text = F<Func<string, string>>(MenuTexts.English);
    /// <summary>Upper-case code of the current language.</summary>
    public Func<string> LanguageCode = F<Func<string>>(() => "EN");
    /// <summary>Plays a named one-shot sound after a delay.</summary>
    public Action<string, float>? PlaySound;
    /// <summary>Switches to the menu music.</summary>
    public Action? MenuMusic;
    /// <summary>Logs an analytics event with name/value pairs.</summary>
    public Action<string, string[]>? Analytics;
    /// <summary>The standard level-up and level-end events; each is sent only for a new highest level.</summary>
    public Action<int>? LevelUpEvent;
    public Action<int>? LevelEnd_Common;
    /// <summary>The tutorial-complete event, once per player.</summary>
    public Action? TutorialEnd;
    /// <summary>Raised with the new total after a coin change.</summary>
    public Action<int>? CoinsChanged;
    /// <summary>Adds lives, capped at the maximum.</summary>
    public Action<int>? OnLifeRefilled;
    public Func<int> livesCount = F<Func<int>>(() => 5);
    /// <summary>Advances an achievement by id.</summary>
    public Action<string, int>? UpdateAchievementsProgress;
    /// <summary>Number of achievement rewards waiting to be collected.</summary>
    public Func<int> PendingAchievementRewards = F<Func<int>>(() => 0);
    /// <summary>Shows the mode-unlock toast (true: two-player).</summary>
    public Action<bool>? ShowModeUnlockNotification;
    public Func<bool> isDailyRewardAvailable = F<Func<bool>>(() => false);
    public Func<bool> IsFacebookLoggedIn = F<Func<bool>>(() => false);
    public Action? FacebookLogin;
    public Func<bool> IsDeleteRequestInProcess = F<Func<bool>>(() => false);
    /// <summary>True while the start-up language screen is open.</summary>
    public Func<bool> SdkShowLanguageScreen = F<Func<bool>>(() => false);
    public Action? LanguagepopupCall;
    /// <summary>Counts a completed level near the end of the published levels (level, total levels, paying player).</summary>
    public Action<int, int, bool>? EntryInLastLevelTable;
    /// <summary>Hands a product to the store.</summary>
    public Action<string>? ShareWithImage;
    public Action? OnRateus;
    /// <summary>Starts connecting to the match service early (the result screens' multiplayer buttons).</summary>
    public Action? MultiplayerConnect;
    /// <summary>Every multiplayer entry button calls this before opening the search (clears a pending rematch).</summary>
    public Action? MultiplayerEntry;
    /// <summary>Clears the match room's rounds and disconnects (a result screen hidden in a match).</summary>
    public Action? MultiplayerLeave;
    /// <summary>A banner (or house banner) is downloaded and may show.</summary>
    public Func<bool> BannerReady = F<Func<bool>>(() => false);
    /// <summary>Extra height of a tall screen, in canvas units.</summary>
    public Func<float> ExtraScreenHeight = F<Func<float>>(() => 0);
}
