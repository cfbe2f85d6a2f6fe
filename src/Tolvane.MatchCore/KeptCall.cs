namespace Tolvane.MatchCore;

/// <summary>A kept call in a room's log, replayed in order to a player who joins or rejoins.</summary>
public sealed record KeptCall(int Sender, string Name, WireValue Argument);
