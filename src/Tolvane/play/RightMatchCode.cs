namespace Tolvane.Play;

/// <summary>The codes that <see cref="Gameplay.OnRightMatch"/> broadcasts to the answer boxes.</summary>
public static class RightMatchCode
{
    public const int Solved = 1;
    public const int Normal = 2;
    public const int Wrong = 3;
    public const int OneLetterWrong = 4;
}
