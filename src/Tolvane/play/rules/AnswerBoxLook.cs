namespace Tolvane.Play.Rules;

/// <summary>
/// How a placed letter's face and the answer row look for one <see cref="Gameplay.OnRightMatch"/> code:
/// the answer cell's own image, whether the face shows and which picture it takes, the letter colour,
/// the row's line picture, and the wrong board's sideways shake.
/// </summary>
public readonly record struct AnswerBoxLook(bool CellImageOn, bool FaceOn, string FacePicture, bool LetterGreen, string RowLine, bool Shake)
{
    public const string RightAns = "RightAns", OrignalAns = "OrignalAns", WrongAns = "WrongAns";
    public const string AnswerLineSprite = "AnswerLineSprite", AnswerLineOrignalSprite = "AnswerLineOrignalSprite",
        WrongAnsLineSprite = "WrongAnsLineSprite", AlmostDoneAnsLineSprite = "AlmostDoneAnsLineSprite";

    /// <summary>The look for a code; null for codes other than 1 to 4 (ignored).</summary>
    public static AnswerBoxLook? For(int code, bool boxRemovable, bool levelEnded) => code switch
    {
        RightMatchCode.Solved => new(false, true, RightAns, false, AnswerLineSprite, false),
        RightMatchCode.Normal => new(true, false, OrignalAns, !(boxRemovable || levelEnded), AnswerLineOrignalSprite, false),
        RightMatchCode.Wrong => new(false, true, WrongAns, false, WrongAnsLineSprite, true),
        RightMatchCode.OneLetterWrong => new(false, true, OrignalAns, false, AlmostDoneAnsLineSprite, false),
        _ => null,
    };
}
