using Tolvane.Engine.Rendering;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

/// <summary>
/// What the game screen uses of the profile, the level content, localisation and sound. The live game wires
/// these to the profile, content and audio managers; tests give their own levels and players.
/// </summary>
public interface IGameplayServices
{
    // ---- the player ----
    /// <summary>The profile's working copy of the current classic level.</summary>
    int LastUnlockLevel { get; set; }
    int DisplayLastUnlockLevel { get; set; }
    /// <summary>Stores the unlocked level in the saved record.</summary>
    void SetLastUnlockedLevel(int level);
    /// <summary>Keeps a solved level's coins until the result screen pays them.</summary>
    void HoldLevelCoins(int amount, int level);
    void SetDisplaLevelNumber(int level);
    PlayMode CurrentModeType { get; }
    bool IsTwoPlayer { get; }
    /// <summary>The difficulty stored by the last classic set-up (or match builder).</summary>
    int CurrentLevelDifficulty { get; set; }
    int TotalCoins { get; }
    /// <summary>The one way coins change (a signed amount, freeCoins for rewards).</summary>
    void UpdateTotalCoin(int amount, int coinType);
    /// <summary>Raised with the new total after each coin change.</summary>
    event Action<int>? CoinsChanged;
    int DailyChallangeCompleted { get; }
    void SetDailyChallangeCompletedLevelNumber(int number);
    IReadOnlyList<(int min, int max, int count)> HardToEasyRetryCounts { get; }
    IReadOnlyList<(int min, int max, int count)> EasyToHardContinueCounts { get; }
    /// <summary>The fixed letters saved for a level in progress.</summary>
    List<CurrentLevelAnswerData> ReadCurrentLevelData(int levelNo, string answer);
    /// <summary>Saves the boxes holding fixed letters for the level in progress.</summary>
    void StoreCurrentLevelData(int levelNo, IReadOnlyList<AnswerKeyboardData> boxes);
    void UpdateAchievementsProgress(string id, int value, bool resetValue);
    bool IsAndroidOS30 { get; }
    /// <summary>Set to 2 by the game screen: the menu then offers its customise help.</summary>
    int repeatInMainMenu { get; set; }

    // ---- powers (owned counts change only through their setters, by a signed amount) ----
    int HintCount { get; }
    int SwapCount { get; }
    int DeleteCount { get; }
    int SpeakCount { get; }
    void SetTotalHint(int delta);
    void SetTotalSwapPowerCount(int delta);
    void SetTotalDeletePowerCount(int delta);
    void SetTotalSpeakPower(int delta);
    /// <summary>Raised after an owned power count changed.</summary>
    event Action? PowersChanged;
    /// <summary>A watched video made the speak power free until the game ends.</summary>
    bool IsSpeakPowerFreeForSession { get; set; }
    /// <summary>Combos used in this run.</summary>
    int Combo_Power_Used_Cound { get; set; }
    bool IsOnline { get; }
    /// <summary>The power-used event ("power_used_hint" with the mode and "level-N").</summary>
    void LogPowerUsed(string power, string mode, string level);

    // ---- remote configuration ----
    /// <summary>The remote value of a key as text, or the built-in value.</summary>
    string Remote(string key, string builtIn);

    // ---- level content ----
    IReadOnlyList<PlayLevel> LevelDataList { get; }
    IReadOnlyList<PlayLevel> DailyChallangeLevelList { get; }
    /// <summary>The level's answer in the current language ("" when it has none).</summary>
    string LocalizedAnswer(PlayLevel row, bool daily);
    /// <summary>Asks for the next slot's level rows when a slot boundary is reached.</summary>
    void LoadNextCsvData();
    /// <summary>Opens a built-in picture archive ("12_lamp"); daily archives live in their own folder.</summary>
    void LoadLevelArchive(string name, bool daily);
    /// <summary>A level picture, or null when it is not on the device.</summary>
    Texture2D? LoadPicture(string pictureId, string englishAnswer, int dailyLevelNo);
    void ZipDataDownloadRequestFromLevelComplete();

    // ---- a match round ----
    PlayLevel? CurrentRoundLevel { get; }
    IReadOnlyList<Texture2D> RoundPictures { get; }
    List<int> MultiplayerLevelNoPlayList { get; }

    // ---- language and sound ----
    /// <summary>The two-letter upper-case language code ("EN").</summary>
    string LanguageCode { get; }
    string Text(string id);
    void PlaySound(string name, float delay = 0);
    void PlayGameplayMusic(int track);
    void PlayLevelCompleteMusic();

    // ---- analytics (each is dropped until the player has consented) ----
    /// <summary>The mode-played event ("classic", "intermidiate", "expert").</summary>
    void LogModePlayed(string mode);
    /// <summary>The tutorial-begin event, once per player.</summary>
    void LogTutorialStart();
    /// <summary>The standard level-start event, only for a new highest level.</summary>
    void LogLevelStartCommon(int level);
    /// <summary>The game's own level-start and level-end events, only for a new highest level.</summary>
    void LogLevelStart(int level);
    void LogLevelEnd(int level);
    void SetUserProperty(string name, string value);
    /// <summary>Where a rewarded video was watched ("gameplay_timer").</summary>
    void LogWatchVideoLocation(string location);
    /// <summary>The share event ("clicked", "done") with the level, and where it went ("native").</summary>
    void LogShare(string state, int level);
    void LogShareLocation(string location);

    // ---- ads, sharing and the looping clock ----
    /// <summary>Whether a rewarded video can show now.</summary>
    bool IsRewardedVideoAvailable();
    /// <summary>Shows a rewarded video; the result comes back through the two events with the placement.</summary>
    void ShowRewardedAd(int placement);
    event Action<int>? OnAdVideoCompleted;
    event Action<int>? OnAdVideoFailed;
    /// <summary>Hides the banner and the house-ad strip.</summary>
    void HideBannerAndHouseAd();
    /// <summary>An interstitial is on screen (its own background trip opens no pause popup).</summary>
    bool ShowingInterestitialAds { get; set; }
    /// <summary>The share sheet (the level picture and the stuck popup share through it).</summary>
    Platform.Share.IShareSheet ShareSheet { get; }
    /// <summary>The app's store page ("https://host/store/apps/details?id=...").</summary>
    string StoreLink { get; }
    /// <summary>Loops an effect on the UI source (the last picture's clock) until <see cref="StopLoop"/>.</summary>
    void PlayLoop(string name);
    void StopLoop();
}
