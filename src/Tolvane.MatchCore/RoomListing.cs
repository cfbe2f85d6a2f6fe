namespace Tolvane.MatchCore;

/// <summary>A visible room as the lobby lists it.</summary>
public sealed record RoomListing(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, Dictionary<string, WireValue> LobbyProperties);
