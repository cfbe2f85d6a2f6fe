namespace Tolvane.Multiplayer;

/// <summary>The match's small decisions, kept apart from the screens so they can be checked on their own.</summary>
public static class MatchRules
{
    /// <summary>
    /// The match result for the player: 1 won, -1 lost, 0 tied. More round points win; equal points go to the lower
    /// summed seconds. Equal sums: a tie against a human (both devices agree), a loss against the computer.
    /// </summary>
    public static int Decide(int me, int other, int meSum, int otherSum, bool human)
    {
        if (me != other) return me > other ? 1 : -1;
        if (meSum != otherSum) return meSum < otherSum ? 1 : -1;
        return human ? 0 : -1;
    }

    /// <summary>The league ring's fill for a rank within a league, always in 0 to 1.</summary>
    public static float RingFill(int rank, int league, IReadOnlyList<int> bounds)
    {
        if (bounds.Count < 2) return 1f;
        int l = Math.Clamp(league, 1, bounds.Count - 1);
        int upper = bounds[l], lower = bounds[l - 1];
        // a bound of 0 shows a full ring; an empty span a share of its bound
        if (upper < 1) return 1f;
        if (upper == lower) return Math.Clamp(1f / upper, 0f, 1f);
        int d = rank < lower ? rank : rank - lower;
        if (d < 1) return 0f;
        return Math.Clamp(d / (float)(upper - lower), 0f, 1f);
    }

    /// <summary>The numbers the level-up coin count adds, in order; they sum to exactly the reward.</summary>
    public static List<int> CountUpSteps(int reward)
    {
        var steps = new List<int>();
        if (reward <= 0) return steps;
        int step = reward / Math.Min(reward, 25);
        for (int added = 0; added < reward; added += step) steps.Add(Math.Min(step, reward - added));
        return steps;
    }

    /// <summary>The gift bar after a win: one share of <paramref name="winsPerBar"/>; above 0.91 counts as full.</summary>
    public static float GiftFillAfterWin(float current, int winsPerBar)
    {
        float next = Math.Clamp(current, 0f, 1f) + 1f / Math.Max(1, winsPerBar);
        return next > 0.91f ? 1f : next;
    }

    /// <summary>
    /// Whether the computer rematches: a drawn entry of the frequency list must be 1, then the offers in a row (the
    /// new cap) must not pass a number drawn from the cap range. Returns the decision and the cap to store.
    /// </summary>
    public static (bool rematch, int cap) AIRematch(int drawnFrequency, int capBefore, int drawnLimit, bool modeUnlocked, bool remoteUnlocked)
    {
        if (drawnFrequency != 1) return (false, capBefore);
        int cap = capBefore + 1;
        if (cap > drawnLimit) return (false, 0);
        if (!modeUnlocked && !remoteUnlocked) return (false, cap);
        return (true, cap);
    }

    /// <summary>
    /// How much earlier the own round clock ends when the opponent's started first: never negative and never more
    /// than the round (a clock in the future or a very old start moves nothing odd).
    /// </summary>
    public static float ClockShift(double serverNow, double opponentStart, int roundSeconds)
    {
        if (opponentStart <= 0 || serverNow <= opponentStart) return 0f;
        return (float)Math.Min(serverNow - opponentStart, Math.Max(0, roundSeconds));
    }

    /// <summary>An emoji id from the chat, or null when the text is no id of 1 to 15.</summary>
    public static int? EmojiId(string? text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id) && id is >= 1 and <= 15 ? id : null;

    /// <summary>"mm:ss" of whole seconds (never below 0).</summary>
    public static string FormatSeconds(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
    }
}
