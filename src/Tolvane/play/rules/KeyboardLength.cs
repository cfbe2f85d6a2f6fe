namespace Tolvane.Play.Rules;

/// <summary>How many letters a level's keyboard asks for.</summary>
public static class KeyboardLength
{
    public const int Max = 16;

    /// <summary>
    /// English takes the table's length; other languages draw answer length + r (r by difficulty, wider in a match),
    /// capped at 16 and made even; an easy 4 becomes 6.
    /// </summary>
    public static int Compute(bool english, int tableLength, int answerLength, int difficulty, bool twoPlayer, Random random)
    {
        if (english) return tableLength;
        var (lo, hi) = (difficulty, twoPlayer) switch
        {
            (Difficulty.Easy, false) => (2, 3),
            (Difficulty.Medium, false) => (4, 5),
            (Difficulty.Easy, true) => (2, 5),
            (Difficulty.Medium, true) => (4, 6),
            (_, false) => (4, 11),
            (_, true) => (4, 15),
        };
        int length = Math.Min(Max, answerLength + random.Next(lo, hi + 1));
        if (length % 2 == 1) length = Math.Min(Max, length + 1);
        if (difficulty == Difficulty.Easy && length == 4) length = 6;
        return length;
    }
}
