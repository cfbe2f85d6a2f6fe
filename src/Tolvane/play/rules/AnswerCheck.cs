using System.Globalization;

namespace Tolvane.Play.Rules;

/// <summary>What a check of the board finds.</summary>
public enum AnswerVerdict
{
    /// <summary>Not every box holds a letter, or the level has already ended: nothing happens.</summary>
    NotFull,
    /// <summary>Full but the placed text is shorter than the boxes (an empty letter): nothing happens.</summary>
    Incomplete,
    /// <summary>Two or more boxes wrong (code 3).</summary>
    Wrong,
    /// <summary>Exactly one box wrong (code 4).</summary>
    OneLetterWrong,
    Right,
}

/// <summary>The answer check and the timings of its feedback.</summary>
public static class AnswerCheck
{
    /// <summary>Input lock per letter tap.</summary>
    public const float TapLock = 0.1f;
    /// <summary>Input lock when the last right letter is placed, before it lands.</summary>
    public const float LastLetterLock = 2f;
    /// <summary>Input lock after a wrong full board.</summary>
    public const float WrongLock = 0.8f;
    /// <summary>Delay of the wrong or one-letter-wrong feedback.</summary>
    public const float FeedbackDelay = 0.3f;
    /// <summary>Delay of the return to normal colours.</summary>
    public const float ReturnDelay = 1.5f;
    /// <summary>Delay of the hint tutorial offer after a wrong / one-letter-wrong board.</summary>
    public const float HintOfferAfterWrong = 1f, HintOfferAfterAlmost = 0.5f;
    /// <summary>The power shake is re-timed this long after a wrong board.</summary>
    public const float ShakeAfterWrong = 1.7f;

    private static string Upper(string s) => s.ToUpper(CultureInfo.InvariantCulture);

    /// <summary>
    /// Compares the joined placed letters with the joined answer, ignoring case. <paramref name="boardFull"/> is the
    /// screen's test that every answer cell holds a placed letter.
    /// </summary>
    public static AnswerVerdict Check(IReadOnlyList<AnswerKeyboardData> boxes, bool boardFull, bool levelEnded)
    {
        if (!boardFull || levelEnded || boxes.Count == 0) return AnswerVerdict.NotFull;
        var answer = string.Concat(boxes.Select(b => b.AnswerLetter));
        var placed = string.Concat(boxes.Where(b => !string.IsNullOrEmpty(b.PutLetter)).Select(b => b.PutLetter));
        int right = boxes.Count(b => Upper(b.PutLetter) == Upper(b.AnswerLetter));
        if (Upper(placed) == Upper(answer)) return AnswerVerdict.Right;
        if (placed.Length != boxes.Count) return AnswerVerdict.Incomplete;
        return right + 1 == boxes.Count ? AnswerVerdict.OneLetterWrong : AnswerVerdict.Wrong;
    }

    /// <summary>True when no box holds a letter other than its answer letter (an empty board counts as right).</summary>
    public static bool NoBoxDiffers(IReadOnlyList<AnswerKeyboardData> boxes) =>
        boxes.All(b => Upper(b.PutLetter) == Upper(b.AnswerLetter));

    /// <summary>A board restored complete: it has boxes and every one holds its answer letter.</summary>
    public static bool IsRestoredComplete(IReadOnlyList<AnswerKeyboardData> boxes) => boxes.Count > 0 && NoBoxDiffers(boxes);
}
