namespace Tolvane.Play;

/// <summary>One saved placed letter of the level in progress: box index, letter, carrier letter id, removability.</summary>
public sealed class CurrentLevelAnswerData
{
    /// <summary>The <see cref="AnswerKeyboardData.Id"/> of the box.</summary>
    public int LetterIndex = -1;
    public string Letter = "";
    /// <summary>The <see cref="KeyboardData.LetterId"/> of the keyboard letter that carries it.</summary>
    public int KeyBoardIndex = -1;
    public bool IsRemovable = true;
}
