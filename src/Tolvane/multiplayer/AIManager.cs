/*
 * Runs the computer opponent on the numbers from RemoteConfig and PlayerPrefs, leaving the
 * decisions to AIRules. InitAIData comes first, since it sets the bias that later level draws read
 * and fills the opponent's profile. AIResetForSeedMode then draws an answer time and schedules
 * onAIPlayer, which stores that time in GameController's list and reports the round through
 * MatchScreenHooks. Separately, a pause handler measures how long the app was away.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

/// <summary>
/// The computer opponent: makes up its name, picture, league and level, decides each round's answer time and
/// fires its solve by a timed call; ends the match as lost when the player leaves the app for over 30 s.
/// </summary>
public sealed class AIManager : Singleton<AIManager>
{
    public AILevel aiLevel;
    public List<Sprite?> AIAvatarImage_M = new();
    public List<Sprite?> AIAvatarImage_F = new();
    public int AIMin_ReponseTime = 3, AIMax_ReponseTime = 5;
    public bool isFemale;
    public List<string> AIPlayerNameList = new();
    public int ignoreAILevelNo = -1;
    /// <summary>
    /// Read by AIRules.DecideLevel: 0 can raise a low level, 2 can lower a high one, and other
    /// values such as -1 change nothing.
    /// </summary>
    public int LvlDifficulty = -1;
    public int ailevelTemp;
    /// <summary>
    /// Holds the drawn answer time in whole seconds, not a clock reading; onAIPlayer records it as
    /// the opponent's solve time.
    /// </summary>
    public int wordStartTime;
    /// <summary>
    /// While the app is paused, the clock reading at the pause; after the resume, the length of the
    /// absence in seconds.
    /// </summary>
    public int timerValue;

    /// <summary>Real time since start-up in whole seconds (replaceable in tests).</summary>
    public static Func<int> RealSeconds { get; set; } = () => (int)Time.realtimeSinceStartup;

    private static RemoteConfig Rc => RemoteConfig.instance;
    private static UserProfileData Data => UserProfile.Instance.Data;

    protected override void OnEnable() => OrientationDetector.OnAppPauseResumeHandle += OnAppPause;
    protected override void OnDisable() => OrientationDetector.OnAppPauseResumeHandle -= OnAppPause;

    public void InitAIData()
    {
        timerValue = 0;
        ignoreAILevelNo = -1;
        CancelInvokeOnAIPlayer();
        var profile = UserProfile.Instance;
        AIPlayerNameList = new List<string>(isFemale ? profile.AIPlayerNameList_F : profile.AIPlayerNameList_M);
        // Names are taken in turn across matches. The stored index may equal the list's length and
        // wraps on the next read: with 3 names, a stored 3 becomes 0 and 1 is saved.
        int index = PlayerPrefs.GetInt("AIPlayerNameIndex", 0);
        if (index >= AIPlayerNameList.Count || index < 0) index = 0;
        PlayerPrefs.SetInt("AIPlayerNameIndex", index + 1);
        // Must precede InitAILevel, which passes this bias on; the level must in turn be set
        // before the profile below copies it and derives the league.
        ignoreAILevelNo = AIRules.IgnoreLevel(Data._TotalMultiplayerWon, Data._TotalMultiplayerLost, Rc.multiplayer_winLostRatioAfterplayLevels, Rc.multiplayer_ignoreAI);
        InitAILevel(0);
        var avatars = isFemale ? AIAvatarImage_F : AIAvatarImage_M;
        profile.otherPlayerProfileData = new OtherPlayerData
        {
            aiLevel = aiLevel,
            userId = Tolvane.Engine.Random.Range(0, 999999).ToString(CultureInfo.InvariantCulture),
            nikName = AIPlayerNameList.Count > 0 ? AIPlayerNameList[index] : "Guest",
            score = 0,
            UserLeauge = getAIPlayerLeauge(0),
            PlayerDP = avatars.Count > 0 ? avatars[Tolvane.Engine.Random.Range(0, avatars.Count)] : null,
            ShapeAndColor = "0_9",
        };
    }

    public void InitAILevel(int unused)
    {
        var limits = new AIRules.LevelLimits(Rc.multiplayer_EasyLevelLimit, Rc.multiplayer_AILevelUP, Rc.multiplayer_HardLevelLimit, Rc.multiplayer_AILevelDown);
        // Whatever the draw, the level stays Easy until the first-time flag is 2 and more than 3
        // matches are counted.
        ailevelTemp = AIRules.DecideLevel(Tolvane.Engine.Random.Range(0, 3), Data._WinStrike, ignoreAILevelNo, LvlDifficulty, limits,
            PlayerPrefs.GetInt("multiplayer_isPlayFirstTime", 0) == 2, PlayerPrefs.GetInt("MultiplayerPlayedCount", 0));
        aiLevel = (AILevel)ailevelTemp;
        SetAiResponseTime(aiLevel);
    }

    /// <summary>
    /// The argument is ignored; the league comes from the player's own league and the current
    /// aiLevel, with a random 0 or 1 as the coin for Medium and Hard.
    /// </summary>
    public int getAIPlayerLeauge(int userRank) =>
        AIRules.League(UserProfile.Instance.GetUserLeague(false), aiLevel, Tolvane.Engine.Random.Range(0, 2));

    public void SetAiResponseTime(AILevel level)
    {
        (AIMin_ReponseTime, AIMax_ReponseTime) = level switch
        {
            AILevel.Easy => (Rc.multiplayer_EasyAI_MinTime, Rc.multiplayer_EasyAI_MaxTime),
            AILevel.Medium => (Rc.multiplayer_MediumAI_MinTime, Rc.multiplayer_MediumAI_MaxTime),
            AILevel.Hard => (Rc.multiplayer_HardAI_MinTime, Rc.multiplayer_HardAI_MaxTime),
            _ => (Rc.multiplayer_ExtremeAI_MinTime, Rc.multiplayer_ExtremeAI_MaxTime),
        };
    }

    /// <summary>
    /// Linear between the bounds: 3 and 5 with a random 0.5 give 4; equal bounds give that value.
    /// </summary>
    private static float Draw(float min, float max) => min + (float)Tolvane.Engine.Random.Source.NextDouble() * (max - min);

    public float GetAiResponseTime()
    {
        // Draws the level again for each answer, so the time range can change between rounds while
        // the profile keeps the level and league from InitAIData.
        InitAILevel(0);
        var slow = Rc.multiplayer_AI_Slow_List.Count >= 2 ? Rc.multiplayer_AI_Slow_List : new List<float> { 20, 40 };
        float t = AIRules.AnswerTime(Draw(AIMin_ReponseTime, AIMax_ReponseTime), Draw(slow[0], slow[1]),
            MatchScreenHooks.PlayerCount(), MatchScreenHooks.OtherPlayerCount(), Rc.multiplayer_GamePlayTime);
        // Drops the fraction: an answer due after 7.8 s is recorded as 7.
        wordStartTime = (int)t;
        return t;
    }

    public void AIResetForSeedMode()
    {
        // Cancelling first keeps a pending answer from an earlier round from firing in this one.
        CancelInvokeOnAIPlayer();
        Invoke(nameof(onAIPlayer), GetAiResponseTime());
    }

    public void CancelInvokeOnAIPlayer() => CancelInvoke(nameof(onAIPlayer));

    public void onAIPlayer()
    {
        // The call is delayed, so the screen or game mode may have changed since it was scheduled.
        if (!MatchScreenHooks.GameScreenExists() || UserProfile.Instance.gameType != GameType.MultiplayerMode || !Constants.isAIPlayer) return;
        int rounds = Math.Clamp(Rc.multiplayer_NoOfRound, 1, MatchCore.MatchLimits.MaxRounds);
        // With 5 rounds, currentRoundNo 5 gives index 0 and 1 gives index 4; the list is then
        // padded with zeros up to that index.
        int index = rounds - UserProfile.Instance.currentRoundNo;
        if (index < 0 || index >= rounds) return;
        var times = GameController.Instance.otherWordCompleteTime;
        while (times.Count <= index) times.Add(0);
        times[index] = wordStartTime;
        MatchScreenHooks.MultiplayerManage(index, true);
    }

    private void OnAppPause(bool paused)
    {
        if (!UserProfile.HasInstance || UserProfile.Instance.gameType != GameType.MultiplayerMode || !Constants.isAIPlayer) return;
        if (paused) { timerValue = RealSeconds(); return; }
        timerValue = RealSeconds() - timerValue;
        // Exactly 30 s is still allowed: paused at 100, a resume at 130 plays on and one at 131
        // loses.
        if (timerValue > 30 && MatchScreenHooks.HasMatchController()) Invoke(nameof(LoseAfterPause), 0.5f);
    }

    private void LoseAfterPause() => MatchScreenHooks.OnGameComplete(false, true);
}
