/*
 * Backs IGameplayServices with plain memory, in three kinds of member. Settable properties and
 * collections such as Levels, Answers and RemoteValues are inputs that a test fills before the
 * screen asks for them. Coin and power changes go through methods that apply a signed delta,
 * record it and then raise an event, so handlers see the new state. Calls that would reach the
 * outside, such as sounds, analytics and ads, are appended to lists for later checks. Sounds and
 * Events are each shared by several methods, so they also keep the order between different kinds
 * of call.
 */
using Tolvane.Engine.Rendering;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

/// <summary>
/// An in-memory player and level set for the game screen: used by tests, and by the game until the
/// profile and content managers are wired in.
/// </summary>
public sealed class StandInGameplayServices : IGameplayServices
{
    private int coins = 100;
    public int LastUnlockLevel { get; set; } = 1;
    public int DisplayLastUnlockLevel { get; set; } = 1;
    public int repeatInMainMenu { get; set; }
    /// <summary>
    /// Moves only through SetLastUnlockedLevel. Assigning LastUnlockLevel directly leaves this
    /// value behind, which lets a test tell a saved unlock from one held only in memory.
    /// </summary>
    public int SavedLastUnlockLevel { get; private set; } = 1;
    public int SavedDisplayLevel { get; private set; } = 1;
    public PlayMode CurrentModeType { get; set; } = PlayMode.Classic;
    public bool IsTwoPlayer { get; set; }
    public int CurrentLevelDifficulty { get; set; }
    public int TotalCoins => coins;
    public event Action<int>? CoinsChanged;
    /// <summary>Every coin change, in order.</summary>
    public List<int> CoinChanges { get; } = new();
    public int DailyChallangeCompleted { get; set; } = 1;
    public List<(int min, int max, int count)> RetryCounts { get; } = new();
    public List<(int min, int max, int count)> ContinueCounts { get; } = new();
    /// <summary>
    /// A live view of RetryCounts, not a snapshot: ranges added there show up here at once.
    /// </summary>
    public IReadOnlyList<(int min, int max, int count)> HardToEasyRetryCounts => RetryCounts;
    public IReadOnlyList<(int min, int max, int count)> EasyToHardContinueCounts => ContinueCounts;
    public bool IsAndroidOS30 { get; set; }
    public Dictionary<string, string> RemoteValues { get; } = new();
    public List<PlayLevel> Levels { get; } = new();
    public List<PlayLevel> DailyLevels { get; } = new();
    public IReadOnlyList<PlayLevel> LevelDataList => Levels;
    public IReadOnlyList<PlayLevel> DailyChallangeLevelList => DailyLevels;
    /// <summary>Answers per language code and level number.</summary>
    public Dictionary<(string lang, int level), string> Answers { get; } = new();
    /// <summary>Picture ids that are "on the device".</summary>
    public HashSet<string>? AvailablePictures { get; set; }
    public List<string> ArchivesOpened { get; } = new();
    public List<string> Sounds { get; } = new();
    public List<(string id, int value, bool reset)> Achievements { get; } = new();
    public int ZipRequests { get; private set; }
    /// <summary>
    /// Keyed by level number. ReadCurrentLevelData copies matching entries into new objects without
    /// KeyBoardIndex, so changing its result leaves these alone. A saved "A" at index 1 comes back
    /// for the answer "CAT" but not for "COT", and an index outside the answer is dropped.
    /// </summary>
    public Dictionary<int, List<CurrentLevelAnswerData>> SavedLetters { get; } = new();
    public PlayLevel? CurrentRoundLevel { get; set; }
    public List<Texture2D> RoundTextures { get; } = new();
    public IReadOnlyList<Texture2D> RoundPictures => RoundTextures;
    public List<int> MultiplayerLevelNoPlayList { get; } = new();
    public string LanguageCode { get; set; } = "EN";
    public Dictionary<string, string> Texts { get; } = new() { ["txt_levelNo"] = "Level ###" };

    public int HeldLevelCoins { get; private set; }
    /// <summary>
    /// Replaces the held amount instead of adding to it; the level is ignored.
    /// </summary>
    public void HoldLevelCoins(int amount, int level) => HeldLevelCoins = amount;
    public void SetLastUnlockedLevel(int level) { LastUnlockLevel = level; SavedLastUnlockLevel = level; }
    public void SetDisplaLevelNumber(int level) { DisplayLastUnlockLevel = level; SavedDisplayLevel = level; }

    /// <summary>
    /// The amount is a signed delta and coinType is ignored. From 100 coins, -30 records -30 in
    /// CoinChanges, while the event carries the new total, 70.
    /// </summary>
    public void UpdateTotalCoin(int amount, int coinType)
    {
        coins += amount;
        CoinChanges.Add(amount);
        CoinsChanged?.Invoke(coins);
    }

    public int HintCount { get; set; } = 5;
    public int SwapCount { get; set; } = 1;
    public int DeleteCount { get; set; } = 1;
    public int SpeakCount { get; set; } = 5;
    public event Action? PowersChanged;
    /// <summary>Every power count change, as "hint:-1".</summary>
    public List<string> PowerChanges { get; } = new();
    /// <summary>
    /// Callers change their count first, so a PowersChanged handler reads the new value. A gain is
    /// written without a plus sign, as "hint:3".
    /// </summary>
    private void Power(string name, int delta) { PowerChanges.Add($"{name}:{delta}"); PowersChanged?.Invoke(); }
    public void SetTotalHint(int delta) { HintCount += delta; Power("hint", delta); }
    public void SetTotalSwapPowerCount(int delta) { SwapCount += delta; Power("swap", delta); }
    public void SetTotalDeletePowerCount(int delta) { DeleteCount += delta; Power("delete", delta); }
    public void SetTotalSpeakPower(int delta) { SpeakCount += delta; Power("speak", delta); }
    public bool IsSpeakPowerFreeForSession { get; set; }
    public int Combo_Power_Used_Cound { get; set; }
    public bool IsOnline { get; set; } = true;
    public void LogPowerUsed(string power, string mode, string level) => Events.Add($"power_used_{power}:{mode}={level}");
    /// <summary>
    /// Sets the balance without recording a change or raising CoinsChanged, so preparing a test
    /// this way leaves CoinChanges untouched.
    /// </summary>
    public void SetCoins(int total) => coins = total;

    public void SetDailyChallangeCompletedLevelNumber(int number) => DailyChallangeCompleted = number;

    /// <summary>Only letters right at their index of the current answer come back.</summary>
    public List<CurrentLevelAnswerData> ReadCurrentLevelData(int levelNo, string answer) =>
        SavedLetters.TryGetValue(levelNo, out var list)
            ? list.Where(l => l.LetterIndex >= 0 && l.LetterIndex < answer.Length && answer[l.LetterIndex].ToString() == l.Letter)
                  .Select(l => new CurrentLevelAnswerData { LetterIndex = l.LetterIndex, Letter = l.Letter, IsRemovable = l.IsRemovable }).ToList()
            : new();

    /// <summary>
    /// Keeps only filled boxes that are not removable, with the box Id becoming the letter's index
    /// in the answer. The new list replaces what the level had before, so passing no such boxes
    /// leaves an empty entry. ToList runs the query at once, so later edits to the boxes do not
    /// reach the saved letters.
    /// </summary>
    public void StoreCurrentLevelData(int levelNo, IReadOnlyList<AnswerKeyboardData> boxes) =>
        SavedLetters[levelNo] = boxes.Where(b => !b.IsEmpty && !b.IsRemovable)
            .Select(b => new CurrentLevelAnswerData { LetterIndex = b.Id, Letter = b.PutLetter, KeyBoardIndex = b.PutLetterIndex, IsRemovable = false }).ToList();

    public void UpdateAchievementsProgress(string id, int value, bool resetValue) => Achievements.Add((id, value, resetValue));
    /// <summary>
    /// The built-in value is used only when the key is absent; a stored empty string is returned as
    /// it is.
    /// </summary>
    public string Remote(string key, string builtIn) => RemoteValues.TryGetValue(key, out var v) ? v : builtIn;

    /// <summary>
    /// Looks up the current LanguageCode together with the row's number. The daily flag plays no
    /// part, so a daily and a regular level with the same LvlNo share one answer. A missing entry
    /// gives an empty string, not null.
    /// </summary>
    public string LocalizedAnswer(PlayLevel row, bool daily) =>
        Answers.TryGetValue((LanguageCode, row.LvlNo), out var a) ? a : "";

    public void LoadNextCsvData() { }
    /// <summary>
    /// Daily archives are recorded with a folder prefix, so one list tells both kinds apart.
    /// </summary>
    public void LoadLevelArchive(string name, bool daily) => ArchivesOpened.Add((daily ? "DailyChallange/" : "") + name);

    /// <summary>
    /// A null AvailablePictures makes every id load, while an empty set makes every id fail with
    /// null. Each success creates a new 256 by 256 texture named after the id, so a test can tell
    /// which picture was asked for.
    /// </summary>
    public Texture2D? LoadPicture(string pictureId, string englishAnswer, int dailyLevelNo) =>
        AvailablePictures == null || AvailablePictures.Contains(pictureId) ? new Texture2D(256, 256) { name = pictureId } : null;

    public void ZipDataDownloadRequestFromLevelComplete() => ZipRequests++;
    public string Text(string id) => Texts.TryGetValue(id, out var t) ? t : "";
    /// <summary>
    /// The delay is not recorded; the sound is listed at the moment of the call.
    /// </summary>
    public void PlaySound(string name, float delay = 0) => Sounds.Add(name);
    public void PlayGameplayMusic(int track) => Sounds.Add("music:" + track);
    public void PlayLevelCompleteMusic() => Sounds.Add("music:levelcomplete");
    /// <summary>Every analytics call, as "name:value".</summary>
    public List<string> Events { get; } = new();
    public void LogModePlayed(string mode) => Events.Add("mode:" + mode);
    public void LogTutorialStart() => Events.Add("tutorial_start");
    public void LogLevelStartCommon(int level) => Events.Add("level_start_common:" + level);
    public void LogLevelStart(int level) => Events.Add("level_start:" + level);
    public void LogLevelEnd(int level) => Events.Add("level_end:" + level);
    public void SetUserProperty(string name, string value) => Events.Add(name + "=" + value);
    public void LogWatchVideoLocation(string location) => Events.Add("video:" + location);
    public void LogShare(string state, int level) => Events.Add($"share:{state}:{level}");
    public void LogShareLocation(string location) => Events.Add("share_location:" + location);

    // ---- ads, sharing and the looping clock ----
    /// <summary>Whether a video is ready; <see cref="VideoPays"/> decides how a shown one ends (null: it never ends).</summary>
    public bool VideoReady { get; set; }
    public bool? VideoPays { get; set; } = true;
    public List<int> VideosShown { get; } = new();
    public event Action<int>? OnAdVideoCompleted;
    public event Action<int>? OnAdVideoFailed;
    public bool IsRewardedVideoAvailable() => VideoReady;
    /// <summary>
    /// Records the placement, then raises the outcome before returning, so handlers must be
    /// subscribed before the call. VideoReady is not consulted here; it only answers
    /// IsRewardedVideoAvailable. With VideoPays null neither event is raised, which leaves the
    /// caller waiting.
    /// </summary>
    public void ShowRewardedAd(int placement)
    {
        VideosShown.Add(placement);
        if (VideoPays == true) OnAdVideoCompleted?.Invoke(placement);
        else if (VideoPays == false) OnAdVideoFailed?.Invoke(placement);
    }
    public int BannerHides { get; private set; }
    public void HideBannerAndHouseAd() => BannerHides++;
    public bool ShowingInterestitialAds { get; set; }
    public Tolvane.Platform.Share.IShareSheet ShareSheet { get; set; } = new Tolvane.Platform.Share.ShareSheetStandIn();
    public string StoreLink => "https://store.example/store/apps/details?id=tolvane";
    public void PlayLoop(string name) => Sounds.Add("loop:" + name);
    public void StopLoop() => Sounds.Add("loop:stop");
}
