namespace Tolvane.Screens.Seams;

/// <summary>The remotely tuned values of the rescue, fail, lives, daily and chest screens, with their built-in defaults.</summary>
public sealed class ResultConfig
{
    public int Rescue_Time_ExpertMode = 60;
    public int Rescue_Time_IntermediateMode = 30;
    public int Rescue_Coin_ExpertMode = 250;
    public int Rescue_Coin_IntemediateMode = 100;
    public int LevelFail_ExtraTime_WatchVideo_ExpertMode = 15;
    public int LevelFail_ExtraTime_WatchVideo_IntermediateMode = 10;
    public int multiplayer_Unlocked = 0;
    public int multiplayer_playdemogames = 0;
    public int Energy_maxLivesCount = 5;
    public int Energy_refillDurationSeconds = 1800;
    public int energy_refill_coin = 200;
    public int energy_refill_Value = 3;
    public string DailyChallange_First_Reward = "5,7,10";
    public string DailyChallange_Second_Reward = "7,12,15";
    public string LevelDifficulty_Pattern_First_DailyChallange = "0,1,2";
    public string LevelDifficulty_Pattern_Second_DailyChallange = "2,1,0";
    public string GiftReward_Gift1 = "Coin_75";
    public string GiftReward_Gift2 = "Coin_100,SwapPower_1,HintPower_1";
    public string GiftReward_Gift3 = "Coin_100,SwapPower_1,HintPower_1";
}

/// <summary>What the live game screen offers the rescue, fail and daily screens.</summary>
public interface IResultGameScreen
{
    bool isLevelCompleted { get; set; }
    void LevelRetry(int TotalSeconds);
    void CallFromRescue();
    void OnLevelFail();
}

/// <summary>The lives keeper as other screens (the two-player search and winner screens) reach it.</summary>
public interface ILives
{
    int livesCount { get; }
    bool ReduceLife(int count);
    void OnLifeRefilled(int count, bool isAutoRefilled);
}

/// <summary>One daily puzzle as the challenge screen previews it.</summary>
public sealed record DailyPuzzleRow(int LvlNo, string Answer, IReadOnlyList<string> PrimaryImages, IReadOnlyList<(string Id, int Difficulty)> Pictures);

/// <summary>The daily puzzles and the player's daily progress.</summary>
public interface IDailyPuzzles
{
    IReadOnlyList<DailyPuzzleRow> Rows { get; }
    int LocalizationCount { get; }
    int DailyChallangeCompleted { get; }
    void CheckForLevelNumberDailyChallange(int LevelNo);
    /// <summary>The first index from <paramref name="start"/> whose puzzle has an answer in the current language.</summary>
    int CheckForDailyRewardLevelSkip(int start, int LevelNo);
    /// <summary>A preview picture of its own, which the caller releases.</summary>
    Engine.Rendering.Texture2D? LoadPreview(int index, string pictureId);
    /// <summary>The start of the current period, when one runs and its stamp reads.</summary>
    DateTime? PeriodStart { get; }
    /// <summary>"Now" of the period clock.</summary>
    DateTime Now { get; }
}

/// <summary>The two-player calls the result screens make.</summary>
public interface IMatchCalls
{
    void Connect();
    void ClearRoomDataAndDisconnect(bool isDisconnect);
    void ClearRematch();
    void ResetRoundCounts();
}

/// <summary>Where the result and reward screens reach their neighbours; the game fills each in its wiring.</summary>
public static class ResultServices
{
    private static ResultConfig config = new();
    public static Func<ResultConfig>? ConfigSource { get; set; }
    public static ResultConfig Config { get => ConfigSource?.Invoke() ?? config; set { config = value; ConfigSource = null; } }
    /// <summary>The trusted clock, in universal time.</summary>
    public static Func<DateTime> UtcNow { get; set; } = Foundation.Seams.Fallback<Func<DateTime>>(() => DateTime.UtcNow);
    public static Func<IResultGameScreen?> Game { get; set; } = Foundation.Seams.Fallback<Func<IResultGameScreen?>>(() => null);
    public static IDailyPuzzles? Daily { get; set; }
    public static IMatchCalls? Match { get; set; }

    /// <summary>The lives keeper; set by the game's wiring to the live keeper.</summary>
    public static Func<ILives?> Lives { get; set; } = Foundation.Seams.Fallback<Func<ILives?>>(() => null);

    public static void Reset()
    {
        config = new ResultConfig();
        ConfigSource = null;
        UtcNow = () => DateTime.UtcNow;
        Game = () => null;
        Daily = null;
        Match = null;
        Lives = () => null;
    }
}
