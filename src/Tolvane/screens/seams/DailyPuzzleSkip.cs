namespace Tolvane.Screens.Seams;

/// <summary>Choosing the daily puzzle to play in a language where some puzzles have no answer.</summary>
public static class DailyPuzzleSkip
{
    /// <summary>
    /// From <paramref name="current"/> (1-based, wrapping to 1 past <paramref name="count"/>), the first puzzle that
    /// has an answer. Looks at each puzzle once at most: with no answer anywhere it gives <paramref name="current"/>
    /// back (put back into range) and <c>found</c> false.
    /// </summary>
    public static int Next(int current, int count, Func<int, bool> hasAnswer, out bool found)
    {
        found = false;
        if (count <= 0) return 1;
        int start = current < 1 || current > count ? 1 : current;
        int n = start;
        for (int step = 0; step < count; step++)
        {
            if (hasAnswer(n)) { found = true; return n; }
            n = n >= count ? 1 : n + 1;
        }
        return start;
    }
}
