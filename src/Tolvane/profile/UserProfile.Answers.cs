/*
 * Looks up puzzle answers in the current language, moves the unlocked levels past puzzles without
 * one, and runs the clock of the daily puzzle. The lookups and skips read the lists of
 * ProfileServices.AnswerTables and leave the language rules to LevelAnswerRules. The daily period
 * lives in PlayerPrefs: Daily_Puzzle_timer writes the start time to "Dailypuzzle_Timer" and later
 * clears it, and Remaining_1HourDailyChalange_popup reads the same start time. The
 * "Remaining1hour_Dp" flag links the two, set to 1 by the notice and back to 0 when the period
 * ends.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Profile;

public sealed partial class UserProfile
{
    /// <summary>
    /// Stands in while no answer tables are set, so callers need no null test on the list. Its
    /// Count of 0 leaves no valid index, hence the throws.
    /// </summary>
    private sealed class EmptyAnswers : IAnswerList
    {
        public int Count => 0;
        public int LevelNo(int index) => throw new ArgumentOutOfRangeException(nameof(index));
        public string? Answer(int index, string column) => throw new ArgumentOutOfRangeException(nameof(index));
    }

    private static readonly IAnswerList NoAnswers = new EmptyAnswers();
    /// <summary>
    /// Asked for again at each use, so tables set after start-up are picked up without a reload.
    /// </summary>
    private static IAnswerList ClassicAnswers => ProfileServices.AnswerTables?.Classic ?? NoAnswers;
    private static IAnswerList MultiplayerAnswers => ProfileServices.AnswerTables?.Multiplayer ?? NoAnswers;
    private static IAnswerList DailyAnswers => ProfileServices.AnswerTables?.DailyChallenge ?? NoAnswers;
    private static string Language => ProfileServices.CurrentLanguageCode();

    public string? LocalizationAnswer(int Index) => LevelAnswerRules.Answer(ClassicAnswers, Index, Language);

    /// <summary>
    /// Differs from the classic lookup in its list and in asking for Russian answers to be trimmed.
    /// </summary>
    public string? DailyChallangeLocalizationAnswer(int Index) => LevelAnswerRules.Answer(DailyAnswers, Index, Language, trimRussian: true);

    /// <summary>With isCheckAll, the English answer only when all nine translations exist; else the current language's.</summary>
    public string? MultiplayerLocalizationAnswer(int Index, bool isCheckAll)
    {
        var list = MultiplayerAnswers;
        if (!isCheckAll) return LevelAnswerRules.Answer(list, Index, Language);
        // The first missing or empty translation ends the check with null, before the English
        // column is read.
        foreach (var column in LevelAnswerRules.TranslatedColumns)
            if (string.IsNullOrEmpty(list.Answer(Index, column))) return null;
        return list.Answer(Index, "English_Ans");
    }

    public string GetLanugageFullName(string language) => LevelAnswerRules.GetLanugageFullName(language);

    /// <summary>Moves the working unlocked level past classic levels without an answer in the language, up to LevelNo.</summary>
    public void CheckForLevelNumber(int LevelNo) =>
        LastUnlockLevel = LevelAnswerRules.SkipClassic(ClassicAnswers, Language, LastUnlockLevel, LevelNo);

    /// <summary>Moves "DailyChallangeLastUnlock" past daily levels without an answer; stops after one full pass.</summary>
    public void CheckForLevelNumberDailyChallange(int LevelNo)
    {
        int current = PlayerPrefs.GetInt("DailyChallangeLastUnlock", 1);
        var code = Language;
        if (!LevelAnswerRules.IsTranslated(code))
        {
            // Without translated columns nothing is skipped and only the end of the list matters:
            // with LevelNo 100, a saved 101 goes back to 1 and a saved 100 stays. The profile
            // record is not touched here.
            if (current > LevelNo) PlayerPrefs.SetInt("DailyChallangeLastUnlock", 1);
            return;
        }
        var next = LevelAnswerRules.SkipDaily(DailyAnswers, code, current, LevelNo);
        // Null means a full pass found no answer, so the saved level stays rather than moving to a
        // puzzle that cannot be played.
        if (next == null)
        {
            Log.Warn($"UserProfile : no daily puzzle has an answer in {code}; daily level left at {current}");
            return;
        }
        // An unchanged level needs no write to the preferences or the record.
        if (next.Value == current) return;
        PlayerPrefs.SetInt("DailyChallangeLastUnlock", next.Value);
        // The level is kept both in the preference and in the profile record, so both are changed
        // together.
        SetDailyChallangeCompletedLevelNumber(next.Value);
    }

    public int CheckForDailyRewardLevelSkip(int CurrentLevelNo, int LevelNo) =>
        LevelAnswerRules.SkipDailyPosition(DailyAnswers, Language, CurrentLevelNo, LevelNo);

    /// <summary>Vertical offset for help bubbles on extra-tall screens.</summary>
    public float CalculateHelpPosition() =>
        ProfileServices.IsExtraTallScreen() ? (ProfileServices.ScreenAspectRatio() * 1136f / 1.775f - 1136f) / 2f : 0f;

    /// <summary>"Now" of the daily puzzle: device local time, or the trusted clock in universal time.</summary>
    public static DateTime DailyPuzzleNow() => Constants.IsDailyRewardLocalTime ? DateTime.Now : TrustedClock.Current.UtcNow;

    /// <summary>Starts the 24-hour daily-puzzle period, or ends it once more than 86400 s have passed.</summary>
    public void Daily_Puzzle_timer()
    {
        var now = DailyPuzzleNow();
        if (PlayerPrefs.HasKey("Dailypuzzle_Timer"))
        {
            if (!DateText.TryParse(PlayerPrefs.GetString("Dailypuzzle_Timer"), out var start))
            {
                Log.Warn("UserProfile : daily puzzle start time is unreadable; starting a new period");
                // The key must go before the method calls itself: the second call then finds no
                // period and starts one, so it goes only one level deep.
                PlayerPrefs.DeleteKey("Dailypuzzle_Timer");
                Daily_Puzzle_timer();
                return;
            }
            double elapsed = (now - start).TotalSeconds;
            DpEnableTime = elapsed;
            // Exactly 86400 s still counts as running. Ending a period does not start the next
            // one; with the key gone, the next call does that.
            if (elapsed > 86400)
            {
                PlayerPrefs.DeleteKey("DailyPuzzleLastPlayedMode");
                PlayerPrefs.DeleteKey("Dailypuzzle_Timer");
                PlayerPrefs.DeleteKey("NewDailyPuzlePopUp");
                PlayerPrefs.DeleteKey("CoinUsed");
                // Zero lets the last-hour notice appear again in the next period.
                PlayerPrefs.SetInt("Remaining1hour_Dp", 0);
            }
            return;
        }
        PlayerPrefs.SetInt("NewDailyPuzlePopUp", 0);
        PlayerPrefs.SetInt("CoinUsed", 0);
        PlayerPrefs.SetString("Dailypuzzle_Timer", DateText.Write(now));
        if (!PlayerPrefs.HasKey("Remaining1hour_Dp")) PlayerPrefs.SetInt("Remaining1hour_Dp", 0);
    }

    /// <summary>Shows the last-hour notice once per period, from 23 hours on.</summary>
    public void Remaining_1HourDailyChalange_popup()
    {
        // Nothing to show when the notice was already given or no period is running.
        if (PlayerPrefs.GetInt("Remaining1hour_Dp", 0) != 0 || !PlayerPrefs.HasKey("Dailypuzzle_Timer")) return;
        if (!DateText.TryParse(PlayerPrefs.GetString("Dailypuzzle_Timer"), out var start)) return;
        double elapsed = (DailyPuzzleNow() - start).TotalSeconds;
        // 82800 s is 23 × 3600, which leaves 3600 s of the 86400 s period.
        if (elapsed < 82800) return;
        Log.Error(elapsed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "<b>MY CURRENT TIMe.............intime</b>");
        ProfileServices.OpenScreen("DailyChallengeEnable");
        // Later calls stop at the first test until Daily_Puzzle_timer puts the flag back to 0.
        PlayerPrefs.SetInt("Remaining1hour_Dp", 1);
    }
}
