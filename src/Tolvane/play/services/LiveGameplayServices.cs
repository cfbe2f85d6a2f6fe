/*
 * Answers the game screen's requests by passing them to the running game's singletons (profile,
 * level tables, picture bundles, locale, ads, analytics) and converting their types to the
 * screen's own. Little is kept here: the coin handler map, a static cache of converted level rows
 * and two audio sources made on first use. Level rows reach the screen through ToPlayLevel, so the
 * level lists hand out the same PlayLevel for the same row. A power change writes the profile data
 * first and then notifies listeners, so they read the new count.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using System.Runtime.CompilerServices;
using Tolvane.Content;
using Tolvane.Play.Rules;
using Tolvane.Profile;

namespace Tolvane.Play;

/// <summary>The game screen's services in the running game: the player profile, remote configuration, the level
/// tables and pictures, the string tables and the built-in sounds.</summary>
public sealed class LiveGameplayServices : IGameplayServices
{
    private static UserProfile Profile => UserProfile.Instance;

    /// <summary>
    /// Pairs each subscriber's handler with the wrapper that was really registered on the profile
    /// event. Unsubscribing needs that same wrapper, because a newly made lambda would not match
    /// it.
    /// </summary>
    private readonly Dictionary<Action<int>, Action<GameDataType, int>> coinListeners = new();

    public int LastUnlockLevel { get => Profile.LastUnlockLevel; set => Profile.LastUnlockLevel = value; }
    public int DisplayLastUnlockLevel { get => Profile.DisplayLastUnlockLevel; set => Profile.DisplayLastUnlockLevel = value; }
    public int repeatInMainMenu { get => Profile.repeatInMainMenu; set => Profile.repeatInMainMenu = value; }

    public void HoldLevelCoins(int amount, int level) => PendingLevelCoins.Hold(amount, level);

    public void SetLastUnlockedLevel(int level)
    {
        Profile.LastUnlockLevel = level;
        Profile.SetLastUnlockedLevel(level);
    }

    public void SetDisplaLevelNumber(int level)
    {
        Profile.DisplayLastUnlockLevel = level;
        Profile.SetDisplaLevelNumber(level);
    }

    /// <summary>
    /// The cast goes through int, so the two enums must agree by number, not by name. Renumbering a
    /// member of either one would select a different mode without a compile error.
    /// </summary>
    public PlayMode CurrentModeType => (PlayMode)(int)Profile.CurrentModeType;
    public bool IsTwoPlayer => Profile.gameType == GameType.MultiplayerMode;
    public int CurrentLevelDifficulty { get => (int)Profile.CurrentLevelDifficulty; set => Profile.CurrentLevelDifficulty = (LevelDifficulty)value; }
    public int TotalCoins => Profile.GetTotalCoin();
    public void UpdateTotalCoin(int amount, int coinType) => Profile.UpdateTotalCoin(amount, (CoinType)coinType);
    /// <summary>
    /// The profile event reports every kind of data, so the wrapper lets only Coin through:
    /// (HintPower, 3) is dropped, while (Coin, 120) calls the handler with 120. The event is static
    /// and keeps a handler reachable until it is removed, so a screen must unsubscribe when it
    /// closes.
    /// </summary>
    public event Action<int>? CoinsChanged
    {
        add
        {
            if (value == null) return;
            Action<GameDataType, int> w = (type, total) => { if (type == GameDataType.Coin) value(total); };
            coinListeners[value] = w;
            UserProfile.OnGameDataUpdatedEvent += w;
        }
        remove
        {
            // Delegates compare by target and method, so passing the same method again finds its
            // entry. A handler that was not added is ignored.
            if (value != null && coinListeners.Remove(value, out var w)) UserProfile.OnGameDataUpdatedEvent -= w;
        }
    }
    public int DailyChallangeCompleted => Profile.Data._DailyChallangeCompleted;
    /// <summary>
    /// Call this before the result screen stores the new mode, because NoteSolved works out the
    /// owed mode from the one still in the preferences. With "Continue" stored it notes "Classic";
    /// if "Classic" were already stored, it would note "Complete" and skip a puzzle.
    /// </summary>
    public void SetDailyChallangeCompletedLevelNumber(int number)
    {
        // the mode the result screen will store goes with the progress, in the solve's one write
        DailyProgress.NoteSolved(Profile.Data);
        Profile.SetDailyChallangeCompletedLevelNumber(number);
    }

    public IReadOnlyList<(int min, int max, int count)> HardToEasyRetryCounts =>
        Profile.HardToEasy_Retry_Count_List.Select(r => (r.min, r.max, r.retrycount)).ToList();
    public IReadOnlyList<(int min, int max, int count)> EasyToHardContinueCounts =>
        Profile.EasyToHard_Continue_Count_List.Select(r => (r.min, r.max, r.retrycount)).ToList();

    // the level-in-progress store keeps the profile's current level
    public List<CurrentLevelAnswerData> ReadCurrentLevelData(int levelNo, string answer) =>
        UserDataManager.Instance.ReadCurrentLevelData(answer)
            .Select(l => new CurrentLevelAnswerData { LetterIndex = l.LetterIndex, Letter = l.Letter, KeyBoardIndex = l.KeyBoardIndex, IsRemovable = l.IsRemovable })
            .ToList();

    /// <summary>
    /// The level number does not reach the store, so call this only while that level is the
    /// profile's current one.
    /// </summary>
    public void StoreCurrentLevelData(int levelNo, IReadOnlyList<AnswerKeyboardData> boxes) =>
        UserDataManager.Instance.StoreCurrentLevelData(boxes.Select(b => new SavedLetter(b.Id, b.PutLetter, b.PutLetterIndex, b.IsRemovable)));

    public void UpdateAchievementsProgress(string id, int value, bool resetValue) => PlayContent.UpdateAchievementsProgress(id, value, resetValue);
    public bool IsAndroidOS30 => Profile.isAndroidOS30;

    public int HintCount => Profile.Data.GetTotalHint();
    public int SwapCount => Profile.Data.GetTotalSwapPowerCount();
    public int DeleteCount => Profile.Data.GetTotalDeletePowerCount();
    public int SpeakCount => Profile.Data.GetTotalSpeakPower();
    /// <summary>
    /// The count is read back after the write, so listeners receive the resulting total instead of
    /// the delta. The three setters below work the same way.
    /// </summary>
    public void SetTotalHint(int delta) { Profile.Data.SetTotalHint(delta); PowerChanged(GameDataType.HintPower, HintCount); }
    public void SetTotalSwapPowerCount(int delta) { Profile.Data.SetTotalSwapPowerCount(delta); PowerChanged(GameDataType.ShufflePower, SwapCount); }
    public void SetTotalDeletePowerCount(int delta) { Profile.Data.SetTotalDeletePowerCount(delta); PowerChanged(GameDataType.DeletePower, DeleteCount); }
    public void SetTotalSpeakPower(int delta) { Profile.Data.SetTotalSpeakPower(delta); PowerChanged(GameDataType.SpeakPower, SpeakCount); }
    public event Action? PowersChanged;
    /// <summary>
    /// Raises the profile-wide event with the kind and count, then the plain event for listeners
    /// that read the counts themselves. Coin handlers filter the first one out by its type.
    /// </summary>
    private void PowerChanged(GameDataType type, int count)
    {
        UserProfile.RaiseGameDataUpdated(type, count);
        PowersChanged?.Invoke();
    }
    public bool IsSpeakPowerFreeForSession { get => Profile.IsSpeakPowerFreeForSession; set => Profile.IsSpeakPowerFreeForSession = value; }
    public int Combo_Power_Used_Cound { get => Profile.Combo_Power_Used_Cound; set => Profile.Combo_Power_Used_Cound = value; }
    public bool IsOnline => Profile.isInternetAvailable();
    /// <summary>
    /// A level text that is not a whole number is logged as 0: "12" gives 12, "bonus" gives 0.
    /// </summary>
    public void LogPowerUsed(string power, string mode, string level) => Events?.LogPowerUsedEvent(power, mode, int.TryParse(level, out var n) ? n : 0);

    /// <summary>
    /// A key without a value gives the built-in text. Invariant formatting keeps a number such as
    /// 0.5 as "0.5" on devices that write a decimal comma, so callers can parse it the same way
    /// everywhere.
    /// </summary>
    public string Remote(string key, string builtIn) =>
        RemoteConfig.instance.ValueOf(key) is { } v ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? builtIn : builtIn;

    /// <summary>
    /// Keyed by row identity and held weakly, so a converted level lasts only as long as its source
    /// row and replaced tables can be freed. A row edited after its first conversion keeps its old
    /// view.
    /// </summary>
    private static readonly ConditionalWeakTable<CsvFileParameter, PlayLevel> rows = new();

    /// <summary>The game screen's view of a level row (made once per row).</summary>
    public static PlayLevel ToPlayLevel(CsvFileParameter r) => rows.GetValue(r, x => new PlayLevel
    {
        LvlNo = x.LvlNo,
        LvlDifficulty = x.LvlDifficulty,
        TagetWord = x.TagetWord,
        ImgIdsAndDifficultyList = x.ImgIdsAndDifficultyList.Select(p => new PlayPicture(p.ImgIds, p.ImgDifficulty, p.IsPrimaryImage)).ToList(),
        IncludeLetters = x.IncludeLetters ?? "",
        ExcludeLetters = x.ExcludeLetters ?? "",
        KeyBoardLettersLength = x.KeyBoardLettersLength,
        PrimaryImages = x.PrimaryImages.ToList(),
        ImgDisableListLocalization = x.ImgDisableListLocalization.ToList(),
    });

    private static CsvDataReader Reader => CsvDataReader.Instance;
    /// <summary>
    /// Each read builds a new list around the cached levels. Keep the result in a local when
    /// looping, and use CopyForPlay before changing a level, since its fields are shared.
    /// </summary>
    public IReadOnlyList<PlayLevel> LevelDataList => Reader.LevelDataList.Select(ToPlayLevel).ToList();
    public IReadOnlyList<PlayLevel> DailyChallangeLevelList => Reader.DailyChallangeLevelList.Select(ToPlayLevel).ToList();

    /// <summary>
    /// Joins the two tables by level number, not by position; the first match wins. A missing row
    /// or answer gives an empty string, not null.
    /// </summary>
    public string LocalizedAnswer(PlayLevel row, bool daily)
    {
        var list = daily ? Reader.DailyChallangeLocalizationList : Reader.LevelDataListLocalization;
        return list.FirstOrDefault(l => l.LvlNo == row.LvlNo)?.AnswerFor(LanguageCode) ?? "";
    }

    /// <summary>
    /// Both tables advance together because LocalizedAnswer looks up a level row's number in the
    /// localisation table.
    /// </summary>
    public void LoadNextCsvData()
    {
        Reader.LoadNextCsvData();
        Reader.LoadNextLocalizeCsvData();
    }

    public void LoadLevelArchive(string name, bool daily)
    {
        if (daily) AssetbundleManager.Instance.LoadAssetbundleForDailyChallange(name);
        else AssetbundleManager.Instance.LoadCurrentLevelAssteBundle(name);
    }

    /// <summary>
    /// The sign of the number picks the source: 0 and above loads from the daily bundle, and any
    /// negative value loads from the current level's bundle.
    /// </summary>
    public Texture2D? LoadPicture(string pictureId, string englishAnswer, int dailyLevelNo) => dailyLevelNo >= 0
        ? AssetbundleManager.Instance.LoadSpriteForDailyChallange(pictureId, englishAnswer, dailyLevelNo)
        : AssetbundleManager.Instance.LoadSpriteForCurrentLevel(pictureId, englishAnswer, -1);
    public void ZipDataDownloadRequestFromLevelComplete() => PlayContent.ZipDataDownloadRequestFromLevelComplete();
    public PlayLevel? CurrentRoundLevel => PlayContent.CurrentRoundLevel();
    public IReadOnlyList<Texture2D> RoundPictures => PlayContent.RoundPictures();
    public List<int> MultiplayerLevelNoPlayList => Profile.MultiplayerLevelNoPlayList;

    /// <summary>
    /// A missing locale manager, a missing locale and an empty code all fall back to "EN".
    /// </summary>
    public string LanguageCode => LocaleManager.Instance?.currentLocale?.languageLocale is { Length: > 0 } code ? code : "EN";
    public string Text(string id) => LocaleManager.Instance?.GetTextFromID(id) ?? "";

    // ---- sound (the built-in effects; "0" in the saved switch means on) ----

    private static readonly Dictionary<string, string> effectFiles = new()
    {
        ["LetterSelectSound"] = "Sounds/tap",
        ["LetterDropSound"] = "Sounds/letter_place",
        ["WrongWordSound"] = "Sounds/wrong",
        ["CorrectMatchSound"] = "Sounds/right",
        ["HardLevelLogo"] = "Sounds/notification",
        ["HintBoxSound"] = "Sounds/power",
        ["SwapPowerMoveSound"] = "Sounds/power",
        ["SwapPowerImageChangeSound"] = "Sounds/gift",
        ["UnusedWordBoxSound"] = "Sounds/almost",
        ["ImageCloseSound"] = "Sounds/image_close",
        ["Clock_Timer_Sound"] = "Sounds/clock_tick",
        ["TimerSound"] = "Sounds/clock_tick",
    };

    private AudioSource? effects;

    /// <summary>
    /// Takes the field by reference so a newly made source is stored for the next call. The check
    /// is for a live object, not just non-null, so a destroyed source is replaced. The new object
    /// is marked to survive scene loads, which lets one source serve the whole session.
    /// </summary>
    private AudioSource Source(ref AudioSource? field, string name)
    {
        if (EngineObject.IsAlive(field)) return field!;
        var go = new GameObject(name);
        World.Current.Add(go);
        EngineObject.DontDestroyOnLoad(go);
        field = go.AddComponent<AudioSource>();
        return field;
    }

    public void PlaySound(string name, float delay = 0)
    {
        // The saved switch is read when the sound is requested, not when a delay ends. Names
        // missing from the table are ignored silently.
        if (PlayerPrefs.GetInt("isSoundEnabled", 0) != 0 || !effectFiles.TryGetValue(name, out var file)) return;
        var clip = Resources.LoadAudio(file);
        if (clip == null) return;
        var src = Source(ref effects, "[GameplaySounds]");
        if (delay <= 0) src.PlayOneShot(clip);
        else Tolvane.Engine.Tweening.Tween.DelayedCall(delay, () => src.PlayOneShot(clip), src);
    }

    // music goes through the one audio player, which owns the one music source
    public void PlayGameplayMusic(int track)
    {
        // Without an audio player the request is dropped, not queued, so the track must be asked
        // for again later.
        if (UIAudioController.HasInstance) UIAudioController.Instance.EnableBGSoundForGamePlay(track);
    }

    public void PlayLevelCompleteMusic()
    {
        if (UIAudioController.HasInstance) UIAudioController.Instance.EnableBGSoundForLevelComplete();
    }

    /// <summary>
    /// Read anew at each call. While it is null, the log methods that go through it do nothing, and
    /// those events are not kept for later.
    /// </summary>
    private static Analytics? Events => FirebaseController.analytics;
    public void LogModePlayed(string mode) => Events?.LogModePlayedEvent(mode);
    public void LogTutorialStart() => Events?.TutorialStart();
    public void LogLevelStartCommon(int level) => Events?.LevelStart_Common(level);
    public void LogLevelStart(int level) => Events?.LogEventLevelStart(level);
    public void LogLevelEnd(int level) => Events?.LogEventLevelEnd(level);
    public void SetUserProperty(string name, string value) => Analytics.SetUserPropertyByName(name, value);
    public void LogWatchVideoLocation(string location) => Events?.LogWatchVideoOtherLocationEvent(location);
    public void LogShare(string state, int level) => Events?.LogShareEvent(state, level);
    public void LogShareLocation(string location) => Events?.LogShareLocation(location);

    // ---- ads, sharing and the looping clock ----
    private static Screens.Seams.IMenuAds Ads => Screens.Seams.ScreenServices.Ads;
    public bool IsRewardedVideoAvailable() => Ads.IsAdAvailable();
    public void ShowRewardedAd(int placement) => Ads.ShowRewardedAd(placement);
    /// <summary>
    /// Handlers are held by the ads service, not here, so each one must be removed while that same
    /// service is still in place.
    /// </summary>
    public event Action<int>? OnAdVideoCompleted { add => Ads.OnAdVideoCompleted += value; remove => Ads.OnAdVideoCompleted -= value; }
    public event Action<int>? OnAdVideoFailed { add => Ads.OnAdVideoFailed += value; remove => Ads.OnAdVideoFailed -= value; }
    public void HideBannerAndHouseAd() => Ads.HideBannerAndHouseAd();
    /// <summary>Set by the interstitial listener while an interstitial shows.</summary>
    public bool ShowingInterestitialAds
    {
        get => Tolvane.Ads.InterstitalAdListener.Instance?.ShowingInterestitialAds == true;
        // With no listener the value is discarded, and the getter keeps returning false.
        set { if (Tolvane.Ads.InterstitalAdListener.Instance is { } l) l.ShowingInterestitialAds = value; }
    }
    public Platform.Share.IShareSheet ShareSheet => Screens.NativeShareController.Sheet;
    public string StoreLink => Screens.NativeShareController.StoreLink;

    /// <summary>
    /// Kept apart from the one-shot source so that StopLoop can stop and clear it without touching
    /// the effects.
    /// </summary>
    private AudioSource? loop;

    /// <summary>
    /// One source means one loop at a time: a new name replaces the playing clip. An early return
    /// leaves a loop that is already running as it is.
    /// </summary>
    public void PlayLoop(string name)
    {
        if (PlayerPrefs.GetInt("isSoundEnabled", 0) != 0 || !effectFiles.TryGetValue(name, out var file)) return;
        var clip = Resources.LoadAudio(file);
        if (clip == null) return;
        var src = Source(ref loop, "[GameplayLoop]");
        src.clip = clip;
        src.loop = true;
        src.Play();
    }

    public void StopLoop()
    {
        // Does nothing when no loop was ever started or its source was destroyed. Otherwise the
        // source is kept, and the next PlayLoop reuses it.
        if (!EngineObject.IsAlive(loop)) return;
        loop!.Stop();
        loop.loop = false;
        loop.clip = null;
    }
}
