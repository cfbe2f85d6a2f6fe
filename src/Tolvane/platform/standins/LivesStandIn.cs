namespace Tolvane.Platform;

/// <summary>No lives store yet: the player always holds the full five, so a refill changes nothing.</summary>
public sealed class LivesStandIn
{
    public const int Full = 5;

    public int Count() => Full;
    public void Refill(int lives) => StandInLog.Once("Lives", "lives are not in this build; the count stays full");
}
