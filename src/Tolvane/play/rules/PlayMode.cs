namespace Tolvane.Play.Rules;

/// <summary>The single-player modes as the board rules see them (same numbers as the profile's play mode).</summary>
public enum PlayMode
{
    Classic = 0,
    Intermediate = 1,
    Expert = 2,
    Daily = 3,
}

/// <summary>A level's difficulty as stored in the level table.</summary>
public static class Difficulty
{
    public const int Easy = 0;
    public const int Medium = 1;
    public const int Hard = 2;
}
