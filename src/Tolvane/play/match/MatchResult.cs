namespace Tolvane.Play;

/// <summary>What the result screen shows of a finished match: both round counts, the result and the opponent kind.</summary>
public sealed record MatchResult(int PlayerCount, int OtherPlayerCount, int IMWinner, bool AgainstComputer);
