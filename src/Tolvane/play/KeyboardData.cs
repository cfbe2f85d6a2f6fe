using Tolvane.Engine;

namespace Tolvane.Play;

/// <summary>One letter of the level's keyboard; <see cref="LetterId"/> also names its keyboard cell.</summary>
public sealed class KeyboardData
{
    public int LetterId;
    public string Letter = "";
    /// <summary>False while the letter sits in an answer box.</summary>
    public bool IsVisible = true;
    /// <summary>The keyboard cell on the screen.</summary>
    public GameObject? BoxClone;

    public KeyboardData() { }
    public KeyboardData(int letterId, string letter, bool isVisible = true)
    {
        LetterId = letterId;
        Letter = letter;
        IsVisible = isVisible;
    }

    public override string ToString() => $"{LetterId}:{Letter}{(IsVisible ? "" : "*")}";
}
