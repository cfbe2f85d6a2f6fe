using Tolvane.Engine.Rendering;
using Tolvane.Foundation;

namespace Tolvane.Play;

/// <summary>The game screen's colours, taken from the game's palette, and the colours that stand for the answer boxes' pictures.</summary>
public static class BoardPalette
{
    public static Color Background => Palette.Background;
    public static Color Ink => Palette.Text;
    public static Color Panel => Palette.Panel;
    public static Color Strip => Palette.Track.WithAlpha(0.75f);
    public static Color CardBack => Palette.Track;
    public static Color KeySlot => Palette.Track;
    public static Color Key => Palette.Panel;
    public static Color AnswerCell => Palette.Primary;
    public static Color Coin => Palette.Accent;
    public static Color Accent => Palette.Primary;
    /// <summary>A letter fixed by a power.</summary>
    public static readonly Color FixedLetter = Color.Hex("#23EC0C");

    /// <summary>The colour of one of the seven answer-box pictures.</summary>
    public static Color Picture(string name) => name switch
    {
        Rules.AnswerBoxLook.RightAns => Palette.Positive,
        Rules.AnswerBoxLook.WrongAns => Palette.Negative,
        Rules.AnswerBoxLook.OrignalAns => Palette.Accent,
        Rules.AnswerBoxLook.AnswerLineSprite => Palette.Positive,
        Rules.AnswerBoxLook.WrongAnsLineSprite => Palette.Negative,
        Rules.AnswerBoxLook.AlmostDoneAnsLineSprite => Palette.Accent,
        _ => Palette.Muted,
    };
}
