/*
 * Pins down how the computer opponent is matched to the player: its level, its answer time, its
 * league and its name. AIRulesTests calls the rules in AIRules directly with plain numbers and
 * needs no host. AIManagerTests runs the AIManager component on a TestGame, where the rules meet
 * the profile, the pause signal and a replaceable clock. Those tests change static state, so they
 * share the "TestGame" collection, which xUnit does not run in parallel with itself.
 */
using Tolvane.Multiplayer;

namespace Tolvane.Tests.Matches;

public class AIRulesTests
{
    private static readonly AIRules.LevelLimits Defaults = new(3, 1, 0, 1);

    /// <summary>
    /// The text pairs a win percentage with a bias: from 50 % the bias is 0, from 70 % it is 1, and
    /// below the lowest entry it is -1. 7 of 10 is 70 % and gives 1, while 49 of 100 stays under 50
    /// %. 5 of 9 is over 50 % but has too few decided matches.
    /// </summary>
    [Theory]
    [InlineData(5, 5, -1 + 1)]   // 50 % after ten decided matches: bias 0
    [InlineData(7, 3, 1)]
    [InlineData(49, 51, -1)]
    [InlineData(5, 4, -1)]       // fewer than ten decided matches
    [InlineData(0, 0, -1)]
    public void Win_percentage_gives_the_level_bias(int won, int lost, int bias) =>
        Assert.Equal(bias, AIRules.IgnoreLevel(won, lost, 10, "50_0,70_1"));

    /// <summary>
    /// The last two rows share a streak of 5 and a bias of 1, yet give 0: experience is decided
    /// ahead of streak and bias.
    /// </summary>
    [Theory]
    // start, streak, bias, difficulty, completed a match, matches played -> level
    [InlineData(2, 3, -1, 0, true, 9, 3)]    // three wins on an easy level: 3, not above
    [InlineData(1, 3, -1, 2, true, 9, 2)]    // on a hard level it drops to 2
    [InlineData(1, 2, -1, 1, true, 9, 2)]
    [InlineData(2, -2, -1, 1, true, 9, 0)]
    [InlineData(0, 0, 0, 1, true, 9, 1)]
    [InlineData(2, 0, -1, -1, true, 9, 2)]   // before any round: the random start stays
    [InlineData(2, 5, 1, 0, false, 9, 0)]    // no completed match: level 0
    [InlineData(2, 5, 1, 0, true, 3, 0)]     // three or fewer matches played: level 0
    public void Level_follows_streak_bias_difficulty_and_experience(int start, int streak, int bias, int difficulty, bool completed, int played, int level) =>
        Assert.Equal(level, AIRules.DecideLevel(start, streak, bias, difficulty, Defaults, completed, played));

    /// <summary>
    /// At 4 to 1 for the player the draw is cut by 7 s, 21.3 to 14.3, but not below 5: 10.5 would
    /// become 3.5. At 1 to 3, a slow value of 28 is added to the 12 and gives 40, while 22 is taken
    /// as it is. At 2 to 2 the draw stands.
    /// </summary>
    [Theory]
    [InlineData(21.3f, 0f, 4, 1, 14.3f)]
    [InlineData(10.5f, 0f, 4, 1, 5f)]
    [InlineData(12f, 28f, 1, 3, 40f)]
    [InlineData(12f, 22f, 1, 3, 22f)]
    [InlineData(12f, 28f, 2, 2, 12f)]
    public void Answer_time_follows_the_round_score(float draw, float slow, int player, int other, float expected) =>
        Assert.Equal(expected, AIRules.AnswerTime(draw, slow, player, other, 30), 3);

    /// <summary>
    /// With coin 1, Hard goes one league up, 5 to 6, and Medium one down, 5 to 4. The rows at 10
    /// and 1 hold the ends of the range.
    /// </summary>
    [Theory]
    [InlineData(10, AILevel.Extream, 0, 10)]
    [InlineData(1, AILevel.Easy, 0, 1)]
    [InlineData(5, AILevel.Hard, 1, 6)]
    [InlineData(5, AILevel.Medium, 1, 4)]
    public void League_is_near_the_players_and_within_1_to_10(int own, AILevel level, int coin, int league) =>
        Assert.Equal(league, AIRules.League(own, level, coin));
}

/// <summary>The computer opponent's component on the headless host.</summary>
[Collection("TestGame")]
public class AIManagerTests
{
    [Theory]
    [InlineData(31, true)]
    [InlineData(30, false)]
    public void Leaving_the_app_for_over_30_seconds_loses_the_match(int away, bool lost)
    {
        using var game = Tolvane.Tests.Support.TestGame.Fresh();
        var ends = new List<(bool won, bool failed)>();
        MatchScreenHooks.HasMatchController = () => true;
        MatchScreenHooks.OnGameComplete = (won, failed) => ends.Add((won, failed));
        Tolvane.Profile.UserProfile.Instance.gameType = Tolvane.Profile.GameType.MultiplayerMode;
        Tolvane.Foundation.Constants.isAIPlayer = true;
        // Read for its effect: the manager must exist and have had a frame before the pause is
        // signalled.
        _ = AIManager.Instance;
        game.Frames(1);
        int now = 100;
        // The lambda reads the local variable, so adding to it later is the same as time passing.
        // The clock is static, so the finally block puts the real one back.
        AIManager.RealSeconds = () => now;
        try
        {
            game.Host.SetPaused(true);
            game.Frames(1);
            now += away;
            game.Host.SetPaused(false);
            game.Advance(1);
            // A loss is reported once, as not won and failed. The second that ran after the return
            // leaves room for a wrong repeat to show.
            Assert.Equal(lost ? new[] { (false, true) } : Array.Empty<(bool, bool)>(), ends);
        }
        finally { AIManager.RealSeconds = () => (int)Tolvane.Engine.Time.realtimeSinceStartup; }
    }

    [Fact]
    public void Names_are_used_in_turn_and_the_index_wraps()
    {
        using var game = Tolvane.Tests.Support.TestGame.Fresh();
        var profile = Tolvane.Profile.UserProfile.Instance;
        profile.AIPlayerNameList_M = new() { "Ada", "Ben", "Cal" };
        var ai = AIManager.Instance;
        // Each call overwrites the opponent's profile, so the name is read straight after it. Four
        // calls on three names reach the wrap.
        var names = Enumerable.Range(0, 4).Select(_ => { ai.InitAIData(); return profile.otherPlayerProfileData.nikName; }).ToList();
        Assert.Equal(new[] { "Ada", "Ben", "Cal", "Ada" }, names);
        Assert.Equal("0_9", profile.otherPlayerProfileData.ShapeAndColor);
        Assert.Equal(AILevel.Easy, profile.otherPlayerProfileData.aiLevel);   // a new player meets level 0
        // The time is drawn at random, so the test can hold only its range.
        Assert.InRange(ai.GetAiResponseTime(), 20f, 25f);
    }
}
