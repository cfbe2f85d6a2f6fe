/*
 * Sets up the board for a level, keeps the picture records that let a level be resumed, and clears
 * the board again. LoadCurrentLevelData is the main coroutine: it resets flags, finds the level
 * row, fixes picture order and answer, then fills slots and keyboard between timed waits; a match
 * round branches off to LoadRoundData. The steps share state, so their order matters: the answer
 * comes before saved letters, and NumberOfImageToOpen before the slots are filled.
 * TempCurrentImgDataList is the pool of pictures not yet used, and what has left it becomes the
 * seen record. IsLevelLoaded stays false through the solo set-up, which keeps half-built boards
 * out of the shown record.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

public sealed partial class Gameplay
{
    /// <summary>The level number the picture records and the level-in-progress store use (daily puzzles by their own number).</summary>
    private int RecordLevelNo => Mode == PlayMode.Daily ? CurrentLevelData.LvlNo : Services.LastUnlockLevel;
    /// <summary>Key of the level-in-progress store: daily puzzles apart from classic levels of the same number.</summary>
    private int StoreLevelNo => Mode == PlayMode.Daily ? -CurrentLevelData.LvlNo : Services.LastUnlockLevel;

    // the mode the board on show was set up in (a mode switch before the next set-up must not save this board under it)
    private PlayMode loadedMode;

    /// <summary>
    /// Each mode has its own key, so switching modes does not overwrite another mode's board. The
    /// strings name data already stored on players' devices: correcting a spelling here would
    /// orphan the saved records.
    /// </summary>
    private string ShownRecordKey => Mode switch
    {
        PlayMode.Intermediate => "ImgIdsDataForIntermediateMode",
        PlayMode.Expert => "ImgIdsDataForExpertMode",
        PlayMode.Daily => "ImgIdsDataForDailChallange",
        _ => "ImgIdsDataForNormalLevel",
    };

    /// <summary>
    /// Kept apart from the shown record because it lists every picture used up so far, not just the
    /// four in the slots. The same rule holds for the spelling of these keys.
    /// </summary>
    private string SeenRecordKey => Mode switch
    {
        PlayMode.Intermediate => "AlreadyLoadedImagesIntermediate",
        PlayMode.Expert => "AlreadyLoadedImagesExpert",
        PlayMode.Daily => "AlreadyLoadedDailychallange",
        _ => "AlreadyLoadedImagesNormal",
    };

    /// <summary>
    /// Invariant culture keeps the archive name and the coin labels the same whatever the device's
    /// regional settings are.
    /// </summary>
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The set-up routine: takes the level row for the mode, localises the answer, orders the pictures, restores
    /// fixed letters, builds the answer row and the keyboard, shows the pictures and starts the level.
    /// A missing level row stops it with a log line and an empty board that never counts as solved.
    /// </summary>
    public IEnumerator LoadCurrentLevelData()
    {
        var s = Services;
        // Set before the first yield, so the board and the mode it belongs to change together.
        loadedMode = Mode;
        IsComboPowerFree = false;
        if (Ads.RewardedAdListener.Instance is { } videos) videos.videoWatchedForThisLevel = false;
        LoadLevelNo.gameObject.SetActive(Mode != PlayMode.Daily || TwoPlayer);
        IsAnswerMatchWithMisc = false;
        IsLevelLoaded = false;
        IsGiftCollectedExpertMode = false;
        giftBarShow = false;
        SetGameplaySound();
        IsCallFromRescue = false;
        OtherRushTimeFlag = false;
        RoundAnimationCallFlag = 0;
        IsLevelFail = false;
        StartCreatorTimers();
        AlphabetList = Alphabets.For(Language, RussianAlphabet);
        SetUpPowerButtons();
        SetPowerCoinValue();

        // A match round needs the resets above but none of the saved progress, coins or timers
        // below, so it leaves here once LoadRoundData has run to its end.
        if (TwoPlayer)
        {
            yield return LoadRoundData();
            yield break;
        }

        CoinInCurrentLevel = 0;
        isLevelCompleted = false;
        LoadedImageGlobalCount = 0;
        CurrentLevelImgDataList = new();
        TempCurrentImgDataList = new();
        // Empty data replaces the last level before the row is looked up, so that an early stop
        // below leaves nothing of the previous level behind.
        CurrentLevelData = new PlayLevel();
        LoadLevelNo.text = LevelLabel();
        FindFontColor();

        var row = FindLevelRow();
        if (row == null) yield break;

        bool english = Language == "EN";
        // Play works on the result of CopyForPlay, while the table row is still used below for the
        // localised answer. The language removals apply to languages other than English.
        CurrentLevelData = row.CopyForPlay(applyLanguageRemovals: !english);
        // Has to run after CurrentLevelData is set, since it reads the level's difficulty, and
        // before the ordering, which takes the DifficultyPatten it stores.
        ChooseDifficultyPattern();
        CurrentLevelImgDataList = PictureOrder.Order(CurrentLevelData.ImgIdsAndDifficultyList, DifficultyPatten,
            p => p.ImgDifficulty, p => p.IsPrimaryImage, DefaultPattern());

        // Form C joins a letter and its combining accent into one char where a joined form exists:
        // E plus a combining acute is two chars before and one after. Saved letters, answer length
        // and keyboard length all count chars, so an unjoined accent would shift every later
        // index.
        CurrentLevelAnswerInEnglish = CurrentLevelData.TagetWord.Normalize(NormalizationForm.FormC).ToUpper(CultureInfo.InvariantCulture);
        CurrentLevelAnswer = english
            ? CurrentLevelAnswerInEnglish
            : s.LocalizedAnswer(row, Mode == PlayMode.Daily).Trim().Normalize(NormalizationForm.FormC).ToUpper(CultureInfo.InvariantCulture);
        // An empty answer would give a board with no boxes to fill. IsLevelLoaded is still false
        // at this point, so no shown-pictures record is written for it.
        if (CurrentLevelAnswer.Length == 0)
        {
            Log.Warn($"Gameplay : level {row.LvlNo} has no answer in {Language}; the set-up stops");
            yield break;
        }
        CurrentLevelKeyBoardLength = KeyboardLength.Compute(english, CurrentLevelData.KeyBoardLettersLength, CurrentLevelAnswer.Length,
            CurrentLevelData.LvlDifficulty, false, Random);

        // Needs CurrentLevelAnswer in place, because RightLettersOnly checks each saved letter
        // against it. For the answer TREE, saved letters 0:T, 1:X, 1:R and 9:E come back as 0:T
        // and 1:R. Wrong letters are dropped before duplicates are merged, so 1:X cannot push out
        // 1:R.
        PreviousProgressForCurrentLevel = RightLettersOnly(s.ReadCurrentLevelData(StoreLevelNo, CurrentLevelAnswer));
        // Comes before AssignCoinValue, which reads the reward flag set here, and before the slots
        // are filled, which uses the number of pictures to show.
        NumberOfImageToOpen(CurrentLevelData.LvlDifficulty);
        AssignCoinValue(CurrentLevelData.LvlDifficulty);
        GenerateKeyBoardLetters(CurrentLevelData);
        AnswerListDataFill(CurrentLevelAnswer);
        // A separate list, so taking pictures out of the pool leaves the play list whole.
        // AlreadyLoadeImageList later compares the two to tell which pictures were used.
        TempCurrentImgDataList = CurrentLevelImgDataList.ToList();
        PictureContainer.GetComponent<Animator>()?.SetTrigger("Exit");
        // Pictures seen in an earlier visit to this level leave the pool first, so they are not
        // counted as unused after a resume. Ids that the level no longer has are passed over.
        foreach (var id in PictureOrder.SeenIds(PlayerPrefs.GetString(SeenRecordKey, ""), RecordLevelNo))
        {
            int i = TempCurrentImgDataList.FindIndex(p => p.ImgIds == id);
            if (i >= 0) TempCurrentImgDataList.RemoveAt(i);
        }
        SetPowerCoinValue();

        // Built from the English answer in every language, so one archive name serves them all:
        // level 12 with the answer APPLE gives 12_apple.
        string archive = Num(CurrentLevelData.LvlNo) + "_" + CurrentLevelAnswerInEnglish.ToLower(CultureInfo.InvariantCulture);
        if (Mode != PlayMode.Daily && s.LastUnlockLevel <= Constants.TotalInGameLevels)
        {
            IsAssetBundleLoaded = false;
            s.LoadLevelArchive(archive, false);
            yield return new WaitUntil(() => IsAssetBundleLoaded = true);
        }
        // Applies to daily puzzles numbered 10 or lower; later ones go on without this request.
        if (Mode == PlayMode.Daily && CurrentLevelData.LvlNo < 11)
        {
            IsAssetBundleLoaded = false;
            s.LoadLevelArchive(archive, true);
            yield return new WaitUntil(() => IsAssetBundleLoaded = true);
        }
        // The wait is as long as the banner's life in ShowHardLevelIntro, 1.2 seconds, so the
        // pictures are set as the banner goes away. Change the two together.
        if (Mode == PlayMode.Classic && CurrentLevelData.LvlDifficulty == Difficulty.Hard)
        {
            ShowHardLevelIntro();
            s.PlaySound("HardLevelLogo");
            BlackBgEnable(0.9f, 0.35f, 3, false, false);
            yield return new WaitForSeconds(1.2f);
        }

        // Runs after the archive requests and after NumberOfImageToOpen, whose count decides which
        // slots start open.
        SpriteSetForCurrentLevel(CurrentLevelImgDataList, CurrentLevelData.PrimaryImages, CurrentLevelData.LvlNo);
        AnswerLayoutSetup();
        yield return new WaitForSeconds(0.1f);

        KeyBoardPanelSetup(CurrentLevelKeyBoardLength);
        PictureContainer.GetComponent<Animator>()?.SetTrigger("Intro1");
        // Covers the intro animation: taps are locked for the same 1.8 seconds that the routine
        // waits further down before it marks the level as loaded.
        InputController.Instance.DisableInputForDelay(1.8f);
        // With isCretor set no picture timer starts and no mode event is logged. Otherwise the
        // timers begin after 2 seconds, just past the 1.8 second intro.
        if (!Constants.isCretor)
        {
            TimerCanStart = true;
            switch (Mode)
            {
                case PlayMode.Classic:
                case PlayMode.Daily:
                    Invoke(nameof(StartImageOpenTimerForClassicModeHardLevel), 2f);
                    if (Mode == PlayMode.Classic) Services.LogModePlayed("classic");
                    break;
                case PlayMode.Expert:
                    // A copy, so that taking slots out of the active list does not change the slot
                    // list itself.
                    ActiveImagesList = TopImagesSpriteGameObject.ToList();
                    Invoke(nameof(StartImageClosedTimerForExpert), 2f);
                    Services.LogModePlayed("expert");
                    break;
                case PlayMode.Intermediate:
                    Invoke(nameof(StartImageClosedTimerForIntermediate), 2f);
                    Services.LogModePlayed("intermidiate");
                    break;
            }
        }
        yield return null;

        isBannerAdShowForHelp = true;
        ScheduleTutorials();
        yield return new WaitForSeconds(1.8f);

        // The slots were given their own drawing layer in ResetCurrentLevelData for the intro;
        // with the intro over they go back to the normal drawing order.
        foreach (var slot in TopImagesSpriteGameObject) DropOwnLayer(slot.Find("ParentObject"));
        // Leaves out levels that already carry a reward and classic levels below or beside Hard.
        // What remains is hard classic levels, daily puzzles and the timed modes.
        if (!IsRewardAvailableInCurrentLevel && !(Mode == PlayMode.Classic && CurrentLevelData.LvlDifficulty != Difficulty.Hard))
            ShowRewardHelp();

        PlayerPrefs.SetInt("isFirstTimeLaunch", 1);
        LogLevelStart();
        // Checked after the intro, so the finished board is seen before the level ends.
        // IsLevelLoaded stays false on this path, and the interstitial preload is not scheduled.
        if (AnswerCheck.IsRestoredComplete(AnswerKeyboardList))
        {
            // a board restored complete ends as a solved one does
            isLevelCompleted = true;
            IsLevelLoaded = false;
            PauseTimer();
            StartCoroutine("OnLevelComplete");
            yield break;
        }
        IsLevelLoaded = true;
        Invoke(nameof(LoadInterStitial), 1f);
    }

    /// <summary>The tutorial-start and level-start events of a board that is ready (each only the first time).</summary>
    private void LogLevelStart()
    {
        Services.LogTutorialStart();
        // The events below carry LastUnlockLevel, which is the classic progress and says nothing
        // about a daily puzzle.
        if (Mode == PlayMode.Daily) return;
        Services.LogLevelStartCommon(Services.LastUnlockLevel);
        if (!TwoPlayer) Services.LogLevelStart(Services.LastUnlockLevel);
    }

    /// <summary>The level row of the mode, or null (logged) when the table has none.</summary>
    private PlayLevel? FindLevelRow()
    {
        var s = Services;
        if (Mode == PlayMode.Daily)
        {
            // Progress starts at 1 for a player without a stored value. DailyIndex turns it into a
            // table index, and a negative result means there is no puzzle to play.
            int progress = PlayerPrefs.GetInt("DailyChallangeLastUnlock", 1);
            int d = LevelFlow.DailyIndex(progress, s.DailyChallangeLevelList.Count);
            if (d < 0) { Log.Warn($"Gameplay : no daily puzzle {progress} in a table of {s.DailyChallangeLevelList.Count}; the set-up stops"); return null; }
            return s.DailyChallangeLevelList[d];
        }
        // The level is looked up by its number and not by its position, so the table position need
        // not match the level number.
        int i = LevelFlow.FindLevelIndex(s.LevelDataList.Select(r => r.LvlNo).ToList(), s.LastUnlockLevel);
        if (i < 0) { Log.Warn($"Gameplay : no level row for level {s.LastUnlockLevel}; the set-up stops"); return null; }
        return s.LevelDataList[i];
    }

    /// <summary>Saved letters come back only where they are right for the current answer.</summary>
    private List<CurrentLevelAnswerData> RightLettersOnly(List<CurrentLevelAnswerData> saved) =>
        saved.Where(l => l.LetterIndex >= 0 && l.LetterIndex < CurrentLevelAnswer.Length && CurrentLevelAnswer[l.LetterIndex].ToString() == l.Letter)
             .GroupBy(l => l.LetterIndex).Select(g => g.First()).ToList();

    /// <summary>
    /// Handed to PictureOrder.Order next to the chosen pattern. Classic splits on Easy against all
    /// other difficulties, daily on whether the last played mode is stored as Continue, and the
    /// timed modes share one pattern.
    /// </summary>
    private string DefaultPattern() => Mode switch
    {
        PlayMode.Classic => CurrentLevelData.LvlDifficulty == Difficulty.Easy ? "0,1,2" : "2,1,0",
        PlayMode.Daily => PlayerPrefs.GetString("DailyPuzzleLastPlayedMode", "Continue") == "Continue" ? "0,1,2" : "2,1,0",
        _ => "2,0,1",
    };

    /// <summary>
    /// Collects the remotely set patterns, each with a built-in default, and lets
    /// PictureOrder.ChoosePattern pick one by mode and difficulty. The result goes into
    /// DifficultyPatten for the ordering step.
    /// </summary>
    private void ChooseDifficultyPattern()
    {
        var patterns = new DifficultyPatterns
        {
            Easy = RemoteText("LevelDifficulty_Pattern_EasyMode", "0,1,2"),
            Medium = RemoteText("LevelDifficulty_Pattern_Medium", "2,1,0"),
            Hard = RemoteText("LevelDifficulty_Pattern_Hard", "2,1,0"),
            Timed = RemoteText("LevelDifficulty_Pattern_Intermediate_ExpertMode", "2,0,1"),
            TimedEasy = RemoteText("leveldifficulty_pattern_intermediate_expertmode_easy", "0,1,2"),
            FirstDaily = RemoteText("LevelDifficulty_Pattern_First_DailyChallange", "0,1,2"),
            SecondDaily = RemoteText("LevelDifficulty_Pattern_Second_DailyChallange", "2,1,0"),
        };
        bool timedEasy = false;
        if (Mode is PlayMode.Intermediate or PlayMode.Expert)
        {
            int retry = PlayerPrefs.GetInt("RetryCount", 0);
            int cont = PlayerPrefs.GetInt("Continue_levelcomplete_count", 0);
            // In the timed modes the stored retry and continue counts, measured against their
            // limits, decide whether the easy pattern is used. A reset clears just the retry
            // count, and it happens before the log line, which therefore shows the value after the
            // reset.
            var (easy, reset) = LevelFlow.TimedPattern(retry, GetRetryCount(), cont, GetContinueCount());
            if (reset) PlayerPrefs.SetInt("RetryCount", 0);
            timedEasy = easy;
            Log.Info($"Gameplay : {(easy ? "Easy" : "Hard")}_ R :{PlayerPrefs.GetInt("RetryCount", 0)}_ C :{cont}");
        }
        // Other modes leave the last classic difficulty in place; SetGameplaySound reads this
        // value when it picks the music.
        if (Mode == PlayMode.Classic) Services.CurrentLevelDifficulty = CurrentLevelData.LvlDifficulty;
        DifficultyPatten = PictureOrder.ChoosePattern(Mode, CurrentLevelData.LvlDifficulty, timedEasy,
            PlayerPrefs.GetString("DailyPuzzleLastPlayedMode", "Continue"), patterns);
    }

    /// <summary>Picks the game-screen music.</summary>
    public void SetGameplaySound() =>
        Services.PlayGameplayMusic(LevelFlow.MusicTrack(TwoPlayer, Services.CurrentLevelDifficulty == Difficulty.Hard, Services.LastUnlockLevel));

    /// <summary>Preloads an interstitial on the forced early levels and on every level past them.</summary>
    public void LoadInterStitial()
    {
        // The listener may not exist, in which case nothing is loaded.
        if (Ads.InterstitalAdListener.PreloadsAt(Services.LastUnlockLevel, Ads.InterstitialRules.Current))
            Ads.InterstitalAdListener.Instance?.CheckAndLoadInterstitalAds();
    }

    // ---- pictures ----

    /// <summary>Decides whether the level pays per picture and how many pictures open at the start.</summary>
    public void NumberOfImageToOpen(int difficulty)
    {
        // The gift bar may still be filling from the level before. Its tween and both coroutines
        // are stopped first, so they cannot write to the bar after the new values are read.
        GiftBar.SetActive(false);
        giftFill?.Kill();
        giftFill = null;
        StopCoroutine("GiftRewardSelection");
        StopCoroutine("GiftBarFillProcess");
        PreBarFillValue = ParseFill(PlayerPrefs.GetString("BarFillNew", "0.0"));
        var d = LevelFlow.NumberOfImageToOpen(new ImageOpenInput
        {
            Mode = Mode,
            TwoPlayer = TwoPlayer,
            Difficulty = difficulty,
            LastUnlockLevel = Services.LastUnlockLevel,
            LevelNoAndMode = PlayerPrefs.GetString("LevelNoAndMode", ""),
            LevelFailNo = PlayerPrefs.GetInt("LevelFailNo", 0),
            ExtraTimeRetry = IsCallLevelFailWithExtraTime,
            DailyFailNo = PlayerPrefs.GetInt("DailyChallangeLevelFailNo", 0),
            DailyLastUnlock = PlayerPrefs.GetInt("DailyChallangeLastUnlock", 1),
            OpenOnHardLevel = RemoteInt("No_Of_Image_open_HardLevel", 1),
            GiftBarFill = ParseFill(PlayerPrefs.GetString("BarFillNew", "0.0")),
            GiftBarStartLevel = RemoteInt("GamePlay_GiftBar_StartLevel", 1),
            CurrentReward = IsRewardAvailableInCurrentLevel,
        });
        // The old flag went in as CurrentReward and the decision replaces it, so a second call
        // works from the result of the first.
        IsRewardAvailableInCurrentLevel = d.RewardAvailable;
        Constants.NumberOfImageToShow = d.NumberOfImageToShow;
        // Null means the stored value stays as it is; writing it regardless would lose the level
        // and mode noted earlier.
        if (d.NewLevelNoAndMode != null) PlayerPrefs.SetString("LevelNoAndMode", d.NewLevelNoAndMode);
        if (d.StartGiftSelection && !Constants.isCretor) StartGiftBar();
    }

    /// <summary>
    /// Stored text that is not a number counts as an empty bar, so a damaged preference does not
    /// stop the set-up. Exceptions other than FormatException still pass through.
    /// </summary>
    private static float ParseFill(string text)
    {
        try { return Constants.FloatParseHandle(text); }
        catch (FormatException) { return 0f; }
    }

    /// <summary>Coin labels on the closed pictures (hard classic and daily) and the hidden gift (timed modes).</summary>
    public void AssignCoinValue(int levelDifficulty)
    {
        Rescue_Timer.SetActive(false);
        // Intermediate has its own count of solved levels; every other mode reads the expert one,
        // and GiftFlag receives the mode to judge by.
        int solved = PlayerPrefs.GetInt(Mode == PlayMode.Intermediate ? "isIntemediateLevel" : "isExpertLevel", 0);
        IsGiftRewardAvailableExpertMode = LevelFlow.GiftFlag(Mode, solved,
            RemoteInt("LevelComplete_GiftReward_ExpertAndIntermediate_RepeatCount", 7), IsRewardAvailableInCurrentLevel, IsGiftRewardAvailableExpertMode);
        var labels = LevelFlow.CoinLabels(Mode, levelDifficulty, PlayerPrefs.GetString("DailyPuzzleLastPlayedMode", "Continue"),
            RemoteText("ClassicMode_ImageReveal_Coin_Value", "5,5,5"), RemoteText("DailyChallange_First_Reward", "5,7,10"),
            RemoteText("DailyChallange_Second_Reward", "7,12,15"));
        // Slot 0 never shows a price, so the labels are shifted by one: labels 5, 7 and 10 go to
        // slots 1, 2 and 3. Without labels all four texts are blanked, which clears the prices of
        // the level before. When labels exist they must number at least three.
        for (int k = 0; k < 4; k++)
        {
            var timer = TopImagesSpriteGameObject[k].Find("ParentObject/TimerImage");
            var label = timer?.Find("Text")?.GetComponent<Text>();
            if (label != null) label.text = labels != null && k > 0 ? Num(labels[k - 1]) : "";
            if (labels != null && timer?.Find("Child")?.GetComponent<Image>() is { } ring) ring.fillAmount = 1;
        }
        // The upper bound is exclusive, so g runs from 1 to 4 and g - 1 is a valid slot. The draw
        // comes before the classic exit, so every mode uses up one random number here.
        int g = Random.Next(1, 5);
        if (Mode == PlayMode.Classic) return;
        if (IsGiftRewardAvailableExpertMode) TopImagesSpriteGameObject[g - 1].Find("ParentObject/GiftParent")?.SetActive(true);
    }

    /// <summary>Fills the four slots: the saved slots of this level when they all load, else the standard order.</summary>
    public void SpriteSetForCurrentLevel(List<PlayPicture> CurrentLevelImgData, List<string> PrimaryImagesList, int LevelNo)
    {
        ModeWiseUiSetup();
        // Both ways of filling below assume four slots' worth of pictures, so a shorter list
        // leaves the slots untouched.
        if (CurrentLevelImgData.Count < 4)
        {
            Log.Warn($"Gameplay : level {LevelNo} has {CurrentLevelImgData.Count} pictures; none shown");
            return;
        }
        var saved = Constants.isCretor ? null : PictureOrder.ShownIds(PlayerPrefs.GetString(ShownRecordKey, ""), LevelNo);
        if (saved != null)
        {
            // All four are loaded before any is placed. One missing picture then rejects the whole
            // record, and the standard order starts on untouched slots instead of a half-filled
            // board.
            var textures = saved.Select(LoadPicture).ToList();
            if (textures.All(t => t != null))
            {
                // pictures that open in turn (a hard classic level, a daily puzzle) start closed again, with their coins
                bool opensInTurn = (Mode == PlayMode.Classic && CurrentLevelData.LvlDifficulty == Difficulty.Hard) || Mode == PlayMode.Daily;
                for (int a = 0; a < 4; a++)
                {
                    // With opensInTurn and one picture to show, slot 0 opens and slots 1 to 3 stay
                    // closed. In other levels all four open, whatever the count is.
                    PutPicture(a, saved[a], textures[a]!, !opensInTurn || a < Constants.NumberOfImageToShow);
                    // A picture on the board must not be in the swap pool too, or it could be
                    // offered a second time.
                    int i = TempCurrentImgDataList.FindIndex(p => p.ImgIds == saved[a]);
                    if (i >= 0) TempCurrentImgDataList.RemoveAt(i);
                }
                LoadedImageGlobalCount = 4;
                return;
            }
            Log.Info($"Gameplay : a saved picture of level {LevelNo} is missing; the standard order is used");
        }
        LoadSpriteWithoutPreference(CurrentLevelImgData, PrimaryImagesList, LevelNo);
    }

    /// <summary>The standard order: primary pictures first, then the play order; the first ones open.</summary>
    public void LoadSpriteWithoutPreference(List<PlayPicture> CurrentLevelImgData, List<string> PrimaryImagesList, int LevelNo)
    {
        // Copied because ids are added below, and the level's own list of primary pictures must
        // not grow.
        var candidates = PrimaryImagesList.ToList();
        foreach (var p in CurrentLevelImgData)
        {
            if (candidates.Count >= 4) break;
            if (!candidates.Contains(p.ImgIds)) candidates.Add(p.ImgIds);
        }
        int shown = 0, slot = 0;
        foreach (var id in candidates)
        {
            // Reached when a level has more than four primary pictures. The extra ones are not
            // shown, but they still leave the pool.
            if (slot > 3) { RemoveFromPool(id); continue; }
            var tex = LoadPicture(id);
            if (tex != null)
            {
                bool open = shown < Constants.NumberOfImageToShow;
                if (open) shown++;
                PutPicture(slot, id, tex, open);
                LoadedImageGlobalCount++;
                slot++;
            }
            // Runs even when the picture failed to load, so a missing picture is not offered as a
            // swap later.
            RemoveFromPool(id);
        }
        // Fills slots that candidates failed to fill. With candidates A, B, C, D and C missing,
        // the first pass puts A, B and D in slots 0 to 2; this pass skips those as already placed
        // and puts E in slot 3. When four candidates loaded, it ends at once and the rest of the
        // pool is kept.
        foreach (var p in CurrentLevelImgData)
        {
            if (slot >= 4) break;
            var tex = LoadPicture(p.ImgIds);
            if (tex != null)
            {
                // a picture already placed as a candidate is not placed twice; every other one fills the next slot
                bool candidate = candidates.Contains(p.ImgIds);
                if (!candidate)
                {
                    LoadedImageGlobalCount++;
                    bool open = shown < Constants.NumberOfImageToShow;
                    PutPicture(slot, p.ImgIds, tex, open);
                    if (open) shown++;
                    slot++;
                }
            }
            RemoveFromPool(p.ImgIds);
        }
    }

    /// <summary>
    /// Takes out the first entry with this id; an id that is not in the pool changes nothing, so
    /// callers need not check first.
    /// </summary>
    private void RemoveFromPool(string id)
    {
        int i = TempCurrentImgDataList.FindIndex(p => p.ImgIds == id);
        if (i >= 0) TempCurrentImgDataList.RemoveAt(i);
    }

    private Engine.Rendering.Texture2D? LoadPicture(string id)
    {
        // The English answer is passed in every language, matching the archive name. Outside daily
        // mode the puzzle number is -1.
        var tex = Services.LoadPicture(id, CurrentLevelAnswerInEnglish, Mode == PlayMode.Daily ? CurrentLevelData.LvlNo : -1);
        if (tex != null) tex.name = id; // the shown-pictures record stores the ids
        return tex;
    }

    /// <summary>
    /// The texture is set on closed slots as well, so opening one later takes no loading, and
    /// ImageLoadedForCurrentMode records closed pictures too. It pairs the texture with
    /// SlotPictureIds, so the two must change together.
    /// </summary>
    private void PutPicture(int slot, string id, Engine.Rendering.Texture2D tex, bool open)
    {
        var s = TopImagesSpriteGameObject[slot];
        var face = s.Find("ParentObject/OrignalImageParent")!;
        face.Find("OrignalImage")!.GetComponent<RawImage>()!.texture = tex;
        face.SetActive(open);
        SlotPictureIds[slot] = id;
    }

    /// <summary>Timed modes use their own rings: the slots' timer images hide.</summary>
    public void ModeWiseUiSetup()
    {
        if (Mode is not (PlayMode.Intermediate or PlayMode.Expert)) return;
        foreach (var s in TopImagesSpriteGameObject) s.Find("ParentObject/TimerImage")?.SetActive(false);
    }

    /// <summary>A match round's four pictures.</summary>
    public void SpriteSetForMultiplayer(IReadOnlyList<Engine.Rendering.Texture2D> MultiplayerImagesList)
    {
        // Anything but four pictures leaves the slots as they are, so a round never shows a partly
        // replaced set.
        if (MultiplayerImagesList.Count != 4) return;
        for (int i = 0; i < 4; i++) PutPicture(i, MultiplayerImagesList[i].name, MultiplayerImagesList[i], true);
    }

    /// <summary>Writes the shown-pictures record of the mode (while the level is loaded and not ended).</summary>
    public void ImageLoadedForCurrentMode()
    {
        // Before loading ends the slots may be incomplete, and after the level is completed the
        // record would bring back a finished board.
        if (!IsLevelLoaded || isLevelCompleted || TwoPlayer) return;
        // A slot without a texture gives null and not a stale id; the position in the list is the
        // slot number.
        var ids = TopImagesSpriteGameObject.Select((s, i) =>
            s.Find("ParentObject/OrignalImageParent/OrignalImage")?.GetComponent<RawImage>()?.texture != null ? SlotPictureIds[i] : null);
        PlayerPrefs.SetString(ShownRecordKey, PictureOrder.ShownRecord(RecordLevelNo, ids));
    }

    /// <summary>Writes the seen-pictures record of the mode: the played pictures no longer in the swap pool.</summary>
    public void AlreadyLoadeImageList()
    {
        // With A to F in play and E and F left in the pool, the record gets A to D. This works
        // because each step that uses a picture also takes it out of the pool.
        var pool = TempCurrentImgDataList.Select(p => p.ImgIds).ToHashSet();
        PlayerPrefs.SetString(SeenRecordKey, PictureOrder.SeenRecord(RecordLevelNo, CurrentLevelImgDataList.Select(p => p.ImgIds), pool));
    }

    /// <summary>Clears the board before another level or a retry.</summary>
    public void ResetCurrentLevelData()
    {
        OtherRushTimeFlag = false;
        foreach (var s in TopImagesSpriteGameObject) s.Find("ParentObject/OrignalImageParent")?.SetActive(false);
        KeyboardDataList = new();
        AnswerKeyboardList = new();
        // Children named Dummy and Line belong to the panels' layout and stay. The list is copied
        // first because destroying children can change the collection being walked.
        foreach (var panel in new[] { MiddlePanel, BottomPanel })
            foreach (var c in panel.Children.ToList())
                if (c.name != "Dummy" && c.name != "Line") EngineObject.Destroy(c);
        foreach (var c in FlightLayer.Children.ToList()) EngineObject.Destroy(c);
        for (int i = 0; i < 4; i++)
        {
            var s = TopImagesSpriteGameObject[i];
            var parent = s.Find("ParentObject")!;
            // Gives each slot its own layer at order 2 for the next intro. The set-up removes it
            // with DropOwnLayer once the intro has played.
            var layer = parent.GetOrAddComponent<Canvas>();
            layer.overrideSorting = true;
            layer.sortingOrder = 2;
            parent.transform.localScale = new System.Numerics.Vector3(0, 0, 1);
            var expert = s.Find("ParentObject/ExpertMode");
            if (expert != null) EngineObject.Destroy(expert);
            s.Find("ParentObject/GiftParent")?.SetActive(false);
            // Cleared along with the texture below, so an id never outlives its picture.
            SlotPictureIds[i] = "";
            var raw = s.Find("ParentObject/OrignalImageParent/OrignalImage")?.GetComponent<RawImage>();
            if (raw != null) raw.texture = null;
        }
        CurrentImageReveal = null;
        DropOwnLayer(MiddlePanel);
    }

    /// <summary>Removes an object's own drawing layer and tap catcher.</summary>
    private static void DropOwnLayer(GameObject? go)
    {
        // Callers pass the result of Find directly, so a missing object is accepted and ignored.
        if (go == null) return;
        if (go.GetComponent<Canvas>() is { } c) EngineObject.DestroyImmediate(c);
        if (go.GetComponent<GraphicRaycaster>() is { } r) EngineObject.DestroyImmediate(r);
    }

    private void ShowHardLevelIntro()
    {
        var banner = GameplayScreen.HardLevelBanner();
        banner.SetParent(gameObject);
        banner.transform.localScale = new System.Numerics.Vector3(0.3f, 0.3f, 1);
        Engine.Tweening.Tween.Scale(banner, 1f, 0.35f).SetEase(Engine.Tweening.Ease.OutBack);
        EngineObject.Destroy(banner, 1.2f);
    }

    private void ShowRewardHelp()
    {
        var parent = gameObject.parent ?? gameObject;
        // One help at a time: a second call while the first is still up, within its 3 seconds,
        // does nothing.
        if (parent.Find("Reward_Help") != null) return;
        var help = GameplayScreen.RewardHelp();
        help.SetParent(parent);
        help.transform.Stretch();
        EngineObject.Destroy(help, 3f);
    }

    /// <summary>A match round: the round's level, answer and keyboard, its four pictures, then the round starts.</summary>
    private IEnumerator LoadRoundData()
    {
        var s = Services;
        MatchLayout.Fit(this);
        var row = s.CurrentRoundLevel;
        if (row == null) { Log.Warn("Gameplay : no level for this round; the set-up stops"); yield break; }
        // Rounds take the row without language removals, even when the language is not English.
        CurrentLevelData = row.CopyForPlay(applyLanguageRemovals: false);
        bool english = Language == "EN";
        CurrentLevelAnswerInEnglish = row.TagetWord.ToUpper(CultureInfo.InvariantCulture);
        CurrentLevelAnswer = english ? CurrentLevelAnswerInEnglish : s.LocalizedAnswer(row, false).Trim().ToUpper(CultureInfo.InvariantCulture);
        if (CurrentLevelAnswer.Length == 0) { Log.Warn($"Gameplay : round level {row.LvlNo} has no answer in {Language}"); yield break; }
        CurrentLevelKeyBoardLength = KeyboardLength.Compute(english, row.KeyBoardLettersLength, CurrentLevelAnswer.Length, row.LvlDifficulty, true, Random);
        // A round always starts with an empty answer row; saved letters belong to solo levels.
        PreviousProgressForCurrentLevel = new();
        NumberOfImageToOpen(row.LvlDifficulty);
        GenerateKeyBoardLetters(CurrentLevelData);
        AnswerListDataFill(CurrentLevelAnswer);
        // With the default limit of 40 the list grows to 41 entries; the next round finds 41 over
        // the limit, clears it and starts again at 1.
        if (s.MultiplayerLevelNoPlayList.Count > RemoteInt("MultiplayerLevelNoPlayafterRepeat", 40)) s.MultiplayerLevelNoPlayList.Clear();
        s.MultiplayerLevelNoPlayList.Add(row.LvlNo);
        SpriteSetForMultiplayer(s.RoundPictures);
        AnswerLayoutSetup();
        yield return new WaitForSeconds(0.1f);
        KeyBoardPanelSetup(CurrentLevelKeyBoardLength);
        PictureContainer.GetComponent<Animator>()?.SetTrigger("Intro1");
        yield return null;
        // Locked without a time limit, unlike a solo level, because the wait for
        // MultiplayerGameRedy has no known length. Input returns once OnMatchRoundLive has run.
        InputController.Instance.DisableInput(true);
        yield return new WaitForSeconds(1.8f);
        foreach (var slot in TopImagesSpriteGameObject) DropOwnLayer(slot.Find("ParentObject"));
        yield return new WaitUntil(() => MultiplayerGameRedy);
        OnMatchRoundLive();
        InputController.Instance.EnableInput(true);
        Invoke(nameof(LoadInterStitial), 1f);
    }
}
