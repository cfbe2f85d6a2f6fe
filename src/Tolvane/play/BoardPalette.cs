using Tolvane.Engine.Rendering;

namespace Tolvane.Play;

/// <summary>The game screen's flat colours, and the colours that stand for the answer boxes' pictures.</summary>
public static class BoardPalette
{
    public static readonly Color Background = Color.Hex("#EEF1F5");
    public static readonly Color Ink = Color.Hex("#2B3A55");
    public static readonly Color Panel = Color.Hex("#FFFFFF");
    public static readonly Color Strip = Color.Hex("#DDE3EA");
    public static readonly Color CardBack = Color.Hex("#C3CEDB");
    public static readonly Color KeySlot = Color.Hex("#D5DCE4");
    public static readonly Color Key = Color.Hex("#FFFFFF");
    public static readonly Color AnswerCell = Color.Hex("#4A6585");
    public static readonly Color Coin = Color.Hex("#F2B233");
    public static readonly Color Accent = Color.Hex("#3F5A7A");
    /// <summary>A letter fixed by a power.</summary>
    public static readonly Color FixedLetter = Color.Hex("#23EC0C");

    /// <summary>The colour of one of the seven answer-box pictures.</summary>
    public static Color Picture(string name) => name switch
    {
        Rules.AnswerBoxLook.RightAns => Color.Hex("#3DB56B"),
        Rules.AnswerBoxLook.WrongAns => Color.Hex("#E05A5A"),
        Rules.AnswerBoxLook.OrignalAns => Color.Hex("#E79B2E"),
        Rules.AnswerBoxLook.AnswerLineSprite => Color.Hex("#3DB56B"),
        Rules.AnswerBoxLook.WrongAnsLineSprite => Color.Hex("#E05A5A"),
        Rules.AnswerBoxLook.AlmostDoneAnsLineSprite => Color.Hex("#E79B2E"),
        _ => Color.Hex("#AAB6C4"),
    };
}
