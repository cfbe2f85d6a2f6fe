using System.Globalization;

namespace Tolvane.Multiplayer;

/// <summary>The computer opponent's rules as plain functions: level bias, level, league and answer time.</summary>
public static class AIRules
{
    /// <summary>The level bias from the win percentage: -1 none, else the bias of the last "percent_bias" entry reached.</summary>
    public static int IgnoreLevel(int won, int lost, int decidedNeeded, string ignoreAI)
    {
        if (won + lost < decidedNeeded || won + lost == 0) return -1;
        int percent = won * 100 / (won + lost);
        int bias = -1;
        foreach (var entry in ignoreAI.Split(','))
        {
            var parts = entry.Split('_');
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var p)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) continue;
            if (percent >= p) bias = l;
        }
        return bias;
    }

    /// <summary>Limits of the level by the round's difficulty.</summary>
    public sealed record LevelLimits(int EasyLevelLimit, int LevelUp, int HardLevelLimit, int LevelDown);

    /// <summary>The level (0 to 3) from a random start (0 to 2), the win streak, the bias and the round's difficulty.</summary>
    public static int DecideLevel(int randomStart, int winStrike, int bias, int difficulty, LevelLimits limits, bool completedAMatch, int playedCount)
    {
        int level = randomStart;
        if (winStrike >= 3) level = 3;
        else if (winStrike == 2 || bias == 1) level = 2;
        else if (winStrike <= -2 && bias == -1) level = 0;
        else if (bias == 0 && randomStart == 0) level = 1;
        if (difficulty == 2 && level > limits.HardLevelLimit) level = Math.Max(0, level - limits.LevelDown);
        else if (difficulty == 0 && level < limits.EasyLevelLimit) level = Math.Min(3, level + limits.LevelUp);
        if (!completedAMatch) level = 0;
        if (playedCount <= 3) level = 0;
        return level;
    }

    /// <summary>The opponent's league from the player's: Extream +1, Hard +0/1, Medium -0/1, Easy -1; within 1 to 10.</summary>
    public static int League(int ownLeague, AILevel level, int coin) => Math.Clamp(ownLeague + level switch
    {
        AILevel.Extream => 1,
        AILevel.Hard => coin,
        AILevel.Medium => -coin,
        _ => -1,
    }, 1, 10);

    /// <summary>
    /// The answer time: the level's draw, 7 s quicker (not below 5) when the player leads by more than two rounds;
    /// the slow draw when the opponent leads by more than one, or 40 s (a miss) when that would end too late.
    /// </summary>
    public static float AnswerTime(float levelDraw, float slowDraw, int playerCount, int otherCount, int roundSeconds)
    {
        if (playerCount > otherCount + 2) return Math.Max(5f, levelDraw - 7f);
        if (otherCount > playerCount + 1) return slowDraw > roundSeconds - 3 ? 40f : slowDraw;
        return levelDraw;
    }
}
