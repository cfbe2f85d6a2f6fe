using System.Globalization;

namespace Tolvane.Play.Rules;

public enum MoveKind { None, Placed, TakenBack }

/// <summary>The data side of one letter move: which letter, which box, and whether the board is now right.</summary>
public readonly record struct MoveResult(MoveKind Kind, KeyboardData? Letter, AnswerKeyboardData? Box, bool BoardNowRight)
{
    public static readonly MoveResult Nothing = new(MoveKind.None, null, null, false);
}

/// <summary>
/// The bookkeeping of a letter tap. A letter is either on the keyboard (visible, no box points to it) or in exactly one
/// box (hidden, that box's <see cref="AnswerKeyboardData.PutLetterIndex"/> is its id). The data changes at the tap;
/// the flight on the screen follows.
/// </summary>
public static class LetterMove
{
    /// <summary>No letter for the tap.</summary>
    public const int NoLetter = -2;

    private static int ParseId(string? name) =>
        int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : NoLetter;

    /// <summary>
    /// The letter id of a tapped object: a keyboard face "Box" (or a hint move) reads its cell's name; a placed
    /// "Answer" reads its box (only a removable one) and that box's letter; anything else (an empty keyboard cell)
    /// reads its own name.
    /// </summary>
    public static int ResolveLetterId(string tappedName, string? parentName, IReadOnlyList<AnswerKeyboardData> boxes, bool isFromHint = false)
    {
        if (tappedName == "Box" || isFromHint) return ParseId(parentName);
        if (tappedName == "Answer")
        {
            int boxId = ParseId(parentName);
            var box = boxes.FirstOrDefault(b => b.Id == boxId && b.IsRemovable);
            return box?.PutLetterIndex ?? NoLetter;
        }
        return ParseId(tappedName);
    }

    /// <summary>
    /// Moves the letter: a keyboard letter (or a hint's) goes to the first empty box; a placed letter goes back from the
    /// removable box holding it. <paramref name="boxHoldsAnswer"/> tells whether a box's cell still shows its letter
    /// (a letter still flying in cannot be taken back yet).
    /// </summary>
    public static MoveResult Apply(int letterId, IReadOnlyList<KeyboardData> keys, IReadOnlyList<AnswerKeyboardData> boxes,
        bool isFromHint = false, Func<AnswerKeyboardData, bool>? boxHoldsAnswer = null)
    {
        var letter = keys.FirstOrDefault(k => k.LetterId == letterId);
        if (letter == null) return MoveResult.Nothing;

        if (letter.IsVisible || isFromHint)
        {
            var box = boxes.FirstOrDefault(b => b.PutLetterIndex == -1);
            if (box == null) return MoveResult.Nothing;
            box.PutLetterIndex = letter.LetterId;
            box.PutLetter = letter.Letter;
            letter.IsVisible = false;
            return new MoveResult(MoveKind.Placed, letter, box, AnswerCheck.NoBoxDiffers(boxes));
        }

        var holder = boxes.FirstOrDefault(b => b.PutLetterIndex == letterId && b.IsRemovable);
        if (holder == null || (boxHoldsAnswer != null && !boxHoldsAnswer(holder))) return MoveResult.Nothing;
        holder.PutLetterIndex = -1;
        holder.PutLetter = "";
        letter.IsVisible = true;
        return new MoveResult(MoveKind.TakenBack, letter, holder, false);
    }
}
