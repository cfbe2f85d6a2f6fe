namespace Tolvane.MatchCore;

/// <summary>Who asks for a seat: the service-side id and nickname, and the player properties published at once.</summary>
public sealed record JoiningPlayer(string UserId, string NickName, Dictionary<string, WireValue>? Properties = null);
