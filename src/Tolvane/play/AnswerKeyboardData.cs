using Tolvane.Engine;

namespace Tolvane.Play;

/// <summary>One answer box; <see cref="Id"/> is its position in the answer and names its cell.</summary>
public sealed class AnswerKeyboardData
{
    public int Id;
    /// <summary>The <see cref="KeyboardData.LetterId"/> of the letter placed here, -1 when empty.</summary>
    public int PutLetterIndex = -1;
    public string AnswerLetter = "";
    /// <summary>The letter placed here, "" when empty.</summary>
    public string PutLetter = "";
    /// <summary>The answer cell on the screen.</summary>
    public GameObject? BoxClone;
    /// <summary>False for a letter fixed by a power; a tap cannot take it back.</summary>
    public bool IsRemovable = true;

    public bool IsEmpty => PutLetterIndex == -1;

    public override string ToString() => $"[{Id}:{AnswerLetter}={PutLetter}]";
}
