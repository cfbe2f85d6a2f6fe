namespace Tolvane.MatchCore;

/// <summary>A known room or player property: its type and the largest value it may hold.</summary>
public sealed record PropertyRule(WireKind Kind, int MaxSize);
