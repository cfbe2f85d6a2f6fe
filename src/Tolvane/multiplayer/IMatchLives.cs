namespace Tolvane.Multiplayer;

/// <summary>The lives a match takes: how many are left, and taking one (false when none is left).</summary>
public interface IMatchLives
{
    int livesCount { get; }
    bool ReduceLife(int count);
}
