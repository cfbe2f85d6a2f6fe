/*
 * Checks the rules for judging an answer, finding the letter behind a tap, moving letters between
 * keyboard and boxes, and choosing the look of a box. The tests call the rule classes directly on
 * small lists, with no screen or clock. Board builds boxes that are already filled, while Fresh
 * gives a keyboard and empty boxes. LetterMove.Apply changes both lists in place, so the order of
 * moves within a test matters.
 */
using Tolvane.Play;
using Tolvane.Play.Rules;

namespace Tolvane.Tests.Play.Rules;

public class AnswerRulesTests
{
    /// <summary>
    /// An underscore leaves its box empty, and letters beyond the last box are dropped. The indexes
    /// from 100 up give each placed letter its own id, clear of the -1 that an empty box carries.
    /// </summary>
    private static List<AnswerKeyboardData> Board(string answer, string placed)
    {
        var boxes = KeyboardGenerator.AnswerListDataFill(answer, Array.Empty<CurrentLevelAnswerData>());
        for (int i = 0; i < placed.Length && i < boxes.Count; i++)
            if (placed[i] != '_') { boxes[i].PutLetter = placed[i].ToString(); boxes[i].PutLetterIndex = 100 + i; }
        return boxes;
    }

    /// <summary>
    /// The verdict comes from comparing box by box: LAMB differs from LAMP in one box, PMAL in all
    /// four. The full flag is taken from the caller, so LAM_ is NotFull when it is false and
    /// Incomplete when it is true.
    /// </summary>
    [Theory]
    [InlineData("LAMP", "LAMP", true, false, AnswerVerdict.Right)]
    [InlineData("LAMP", "lamp", true, false, AnswerVerdict.Right)]
    [InlineData("LAMP", "LAMB", true, false, AnswerVerdict.OneLetterWrong)]
    [InlineData("LAMP", "PMAL", true, false, AnswerVerdict.Wrong)]
    [InlineData("LAMP", "LAMB", true, true, AnswerVerdict.NotFull)]   // the level has ended
    [InlineData("LAMP", "LAM_", false, false, AnswerVerdict.NotFull)]
    [InlineData("LAMP", "LAM_", true, false, AnswerVerdict.Incomplete)]
    public void Answer_check(string answer, string placed, bool full, bool ended, AnswerVerdict expected)
    {
        Assert.Equal(expected, AnswerCheck.Check(Board(answer, placed), full, ended));
    }

    [Fact]
    public void An_empty_board_is_never_a_restored_complete_one()
    {
        // A plain "all boxes match" test would be true for an empty list, so the empty board needs
        // its own answer.
        Assert.False(AnswerCheck.IsRestoredComplete(new List<AnswerKeyboardData>()));
        Assert.True(AnswerCheck.IsRestoredComplete(Board("AB", "AB")));
        Assert.False(AnswerCheck.IsRestoredComplete(Board("AB", "A_")));
    }

    /// <summary>
    /// Letter ids are positions counted from 1: in "BAX", B is 1, A is 2 and X is 3.
    /// </summary>
    private static (List<KeyboardData> keys, List<AnswerKeyboardData> boxes) Fresh(string answer, string keyboard)
    {
        var keys = keyboard.Select((c, i) => new KeyboardData(i + 1, c.ToString())).ToList();
        return (keys, KeyboardGenerator.AnswerListDataFill(answer, Array.Empty<CurrentLevelAnswerData>()));
    }

    /// <summary>
    /// The id is read from the parent's name for "Box", and from the object's own name under
    /// "BottomPanel". "Answer" takes one step more: the parent names the box, and the box gives its
    /// PutLetterIndex, so box 0 yields 5. Text that isn't a number gives NoLetter and doesn't
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("Box", "3", false, 3)]
    [InlineData("Box", "x", false, LetterMove.NoLetter)]
    [InlineData("7", "BottomPanel", false, 7)]    // an empty keyboard cell
    [InlineData("Answer", "0", false, 5)]         // a placed letter in removable box 0
    [InlineData("Answer", "1", false, LetterMove.NoLetter)] // box 1 is fixed
    [InlineData("Whatever", "4", true, 4)]        // a hint move reads the parent
    public void Letter_id_of_a_tap(string name, string parent, bool hint, int expected)
    {
        var boxes = new List<AnswerKeyboardData>
        {
            new() { Id = 0, PutLetterIndex = 5, PutLetter = "A" },
            new() { Id = 1, PutLetterIndex = 6, PutLetter = "B", IsRemovable = false },
        };
        Assert.Equal(expected, LetterMove.ResolveLetterId(name, parent, boxes, hint));
    }

    [Fact]
    public void Letters_go_to_the_first_empty_box_and_back()
    {
        var (keys, boxes) = Fresh("AB", "BAX");
        // X goes into box 0 although A belongs there, since a move looks for an empty box and not
        // for the right one.
        var first = LetterMove.Apply(3, keys, boxes);
        Assert.Equal(MoveKind.Placed, first.Kind);
        Assert.Equal(0, first.Box!.Id);
        Assert.False(keys[2].IsVisible);
        Assert.Equal((3, "X"), (boxes[0].PutLetterIndex, boxes[0].PutLetter));
        Assert.False(first.BoardNowRight);

        // The same call works both ways: an id that already sits in a box is taken back.
        var back = LetterMove.Apply(3, keys, boxes);
        Assert.Equal(MoveKind.TakenBack, back.Kind);
        Assert.True(keys[2].IsVisible);
        Assert.True(boxes[0].IsEmpty);

        // A (id 2) fills box 0 and B (id 1) fills box 1, which spells AB, so the second move
        // reports a right board.
        LetterMove.Apply(2, keys, boxes);
        var last = LetterMove.Apply(1, keys, boxes);
        Assert.True(last.BoardNowRight);
        Assert.Equal(MoveKind.None, LetterMove.Apply(3, keys, boxes).Kind); // every box is full
        Assert.Equal(MoveKind.None, LetterMove.Apply(99, keys, boxes).Kind);
    }

    [Fact]
    public void A_fixed_letter_never_goes_back_and_a_flying_one_waits()
    {
        var (keys, boxes) = Fresh("AB", "AB");
        LetterMove.Apply(1, keys, boxes);
        // Fixed only after the letter was placed, so the next call would be an ordinary take-back
        // if the flag weren't respected.
        boxes[0].IsRemovable = false;
        Assert.Equal(MoveKind.None, LetterMove.Apply(1, keys, boxes).Kind);
        Assert.Equal(1, boxes[0].PutLetterIndex);

        LetterMove.Apply(2, keys, boxes);
        // The callback says that no box holds its letter yet, as when the letter is still on its
        // way, so the move is refused and the box keeps id 2.
        Assert.Equal(MoveKind.None, LetterMove.Apply(2, keys, boxes, boxHoldsAnswer: _ => false).Kind);
        Assert.Equal(2, boxes[1].PutLetterIndex);
    }

    [Theory]
    [InlineData(1, true, false, false, AnswerBoxLook.RightAns, AnswerBoxLook.AnswerLineSprite)]
    [InlineData(2, true, false, false, AnswerBoxLook.OrignalAns, AnswerBoxLook.AnswerLineOrignalSprite)]
    [InlineData(2, false, false, true, AnswerBoxLook.OrignalAns, AnswerBoxLook.AnswerLineOrignalSprite)] // fixed: green
    [InlineData(2, false, true, false, AnswerBoxLook.OrignalAns, AnswerBoxLook.AnswerLineOrignalSprite)] // solved: white
    [InlineData(3, false, false, false, AnswerBoxLook.WrongAns, AnswerBoxLook.WrongAnsLineSprite)]
    [InlineData(4, false, false, false, AnswerBoxLook.OrignalAns, AnswerBoxLook.AlmostDoneAnsLineSprite)]
    public void Box_colours_per_code(int code, bool removable, bool ended, bool green, string face, string row)
    {
        var look = AnswerBoxLook.For(code, removable, ended)!.Value;
        Assert.Equal((green, face, row), (look.LetterGreen, look.FacePicture, look.RowLine));
        Assert.Equal(code == 2, look.CellImageOn);
        Assert.Equal(code == 3, look.Shake);
        // A code with no look gives null, so a caller has to be ready for that.
        Assert.Null(AnswerBoxLook.For(5, true, false));
    }
}
