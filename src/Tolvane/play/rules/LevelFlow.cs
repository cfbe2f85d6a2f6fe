using System.Globalization;

namespace Tolvane.Play.Rules;

/// <summary>Inputs of the decision how a level's pictures open and whether it still pays per picture.</summary>
public sealed class ImageOpenInput
{
    public PlayMode Mode;
    public bool TwoPlayer;
    public int Difficulty;
    public int LastUnlockLevel;
    /// <summary>The stored "LevelNoAndMode" text ("12_Classic").</summary>
    public string LevelNoAndMode = "";
    public int LevelFailNo;
    public bool ExtraTimeRetry;
    public int DailyFailNo;
    public int DailyLastUnlock = 1;
    public int OpenOnHardLevel = 1;
    public float GiftBarFill;
    public float GiftBarFull = 1f;
    public int GiftBarStartLevel = 1;
    /// <summary>The screen's current value (a match keeps it).</summary>
    public bool CurrentReward;
}

/// <summary>What <see cref="LevelFlow.NumberOfImageToOpen"/> decides.</summary>
public readonly record struct ImageOpenDecision(bool RewardAvailable, int NumberOfImageToShow, string? NewLevelNoAndMode, bool StartGiftSelection);

/// <summary>The level-to-level decisions of the game screen: which row, next, skip, retry tables, rewards and counters.</summary>
public static class LevelFlow
{
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Position of the first row with the level number, or -1.</summary>
    public static int FindLevelIndex(IReadOnlyList<int> levelNumbers, int levelNo)
    {
        for (int i = 0; i < levelNumbers.Count; i++) if (levelNumbers[i] == levelNo) return i;
        return -1;
    }

    /// <summary>The daily puzzle's row (the 1-based progress minus 1), or -1 when it lies outside the table.</summary>
    public static int DailyIndex(int dailyLastUnlock, int rowCount)
    {
        int i = dailyLastUnlock - 1;
        return i >= 0 && i < rowCount ? i : -1;
    }

    /// <summary>A skip after a failed level goes on only when the table has a row for the next level number.</summary>
    public static bool CanSkip(IReadOnlyList<int> levelNumbers, int levelNo) => FindLevelIndex(levelNumbers, levelNo + 1) >= 0;

    /// <summary>
    /// A retry-table count for a level: the first range holding it when its count is not 0, else the last entry's, else 0.
    /// </summary>
    public static int TableCount(IReadOnlyList<(int min, int max, int count)> table, int levelNo)
    {
        foreach (var e in table)
            if (e.min <= levelNo && levelNo <= e.max)
            {
                if (e.count != 0) return e.count;
                break;
            }
        return table.Count > 0 ? table[^1].count : 0;
    }

    /// <summary>
    /// Intermediate and expert: the easy picture order once enough fails piled up; back to the hard order (and the
    /// fail counter reset) once enough levels were solved in a row.
    /// </summary>
    public static (bool easy, bool resetRetryCount) TimedPattern(int retryCount, int retryThreshold, int continueCount, int continueThreshold)
    {
        bool easy = retryCount >= retryThreshold;
        if (continueCount >= continueThreshold) return (false, true);
        return (easy, false);
    }

    /// <summary>The solved-in-a-row counter after an intermediate or expert level: reset after a retry, else one more.</summary>
    public static int ContinueAfterComplete(int continueRetry, int continueCount) => continueRetry != 0 ? 0 : continueCount + 1;

    /// <summary>
    /// The daily progress after a solved daily puzzle: one past the profile's completed count while that lies in the
    /// table (and stored in the profile), else one past the current puzzle (profile left alone).
    /// </summary>
    public static (int dailyLastUnlock, bool storeInProfile) DailyCompletion(int profileCompleted, int dailyLastUnlock, int rowCount) =>
        profileCompleted <= rowCount ? (profileCompleted + 1, true) : (dailyLastUnlock + 1, false);

    /// <summary>The game-screen music: 3 in a match, 2 on a hard level, else 1 on even and 0 on odd levels.</summary>
    public static int MusicTrack(bool twoPlayer, bool hard, int lastUnlockLevel) =>
        twoPlayer ? 3 : hard ? 2 : lastUnlockLevel % 2 == 0 ? 1 : 0;

    /// <summary>
    /// Whether the level still pays per picture and how many pictures open at the start. A level counts as new until
    /// "LevelNoAndMode" names it; once "LevelFailNo" names it, a replay pays nothing (until a retry with extra time).
    /// </summary>
    public static ImageOpenDecision NumberOfImageToOpen(ImageOpenInput x)
    {
        if (x.TwoPlayer) return new(x.CurrentReward, 4, null, false);

        bool timed = x.Mode is PlayMode.Intermediate or PlayMode.Expert;
        string level = Num(x.LastUnlockLevel);
        string stored = x.LevelNoAndMode ?? "";
        int us = stored.IndexOf('_');
        string storedLevel = us < 0 ? stored : stored[..us];
        string storedWord = us < 0 ? "" : stored[(us + 1)..];
        bool reward;
        string? newKey = null;
        if (stored.Length == 0 || storedLevel != level)
        {
            reward = true;
            if (x.Mode == PlayMode.Classic) newKey = level + "_Classic";
            else if (timed) newKey = level + "_Other";
        }
        else if ((x.Mode == PlayMode.Classic && storedWord == "Classic") || (timed && storedWord == "Other"))
        {
            reward = x.LevelFailNo != x.LastUnlockLevel;
        }
        else
        {
            if (timed) newKey = level + "_Other";
            reward = false;
        }

        int show = 4;
        bool gift = false;
        if (x.Mode == PlayMode.Classic)
        {
            if (x.Difficulty == Difficulty.Hard) show = reward ? Math.Clamp(x.OpenOnHardLevel, 0, 4) : 4;
            else gift = x.GiftBarFill < x.GiftBarFull && x.LastUnlockLevel >= x.GiftBarStartLevel;
        }
        if (x.ExtraTimeRetry) reward = true;
        if (x.Mode == PlayMode.Daily)
        {
            reward = x.DailyFailNo != x.DailyLastUnlock;
            show = 1;
        }
        return new(reward, show, newKey, gift);
    }

    /// <summary>
    /// Whether the hidden gift sits on a picture this level (intermediate and expert): due every
    /// <paramref name="repeat"/> levels (and on the mode's first); a due gift in a level without reward keeps the flag.
    /// </summary>
    public static bool GiftFlag(PlayMode mode, int solvedInMode, int repeat, bool rewardAvailable, bool currentFlag)
    {
        if (mode is not (PlayMode.Intermediate or PlayMode.Expert)) return false;
        int r = repeat > 0 ? repeat : 7;
        bool due = (solvedInMode + 1) % r == 0 || solvedInMode == (mode == PlayMode.Intermediate ? 0 : 1);
        if (!due) return false;
        return rewardAvailable || currentFlag;
    }

    /// <summary>
    /// The coin labels of pictures 2 to 4 on a hard classic level or a daily puzzle (null elsewhere): the classic list,
    /// or the first or second daily list by which of the day's puzzles is played.
    /// </summary>
    public static int[]? CoinLabels(PlayMode mode, int difficulty, string dailyPlayedMode, string classicList, string firstDailyList, string secondDailyList)
    {
        if (mode == PlayMode.Classic && difficulty == Difficulty.Hard) return CoinList.Parse(classicList, "5,5,5", 3)[..3];
        if (mode == PlayMode.Daily)
            return dailyPlayedMode == "Continue" ? CoinList.Parse(firstDailyList, "5,7,10", 3)[..3] : CoinList.Parse(secondDailyList, "7,12,15", 3)[..3];
        return null;
    }
}
