namespace Tolvane.MatchCore;

/// <summary>The answer to a join, create or rejoin: the room, the caller's seat and the kept calls to replay, or why not.</summary>
public sealed record JoinResult(bool Ok, string? Error, RoomSnapshot? Room, int Actor, string? RejoinToken, List<KeptCall>? Replay = null)
{
    public const string NoMatch = "NoMatch", BadFilter = "BadFilter", Refused = "Refused", Full = "Full", NotFound = "NotFound", NameTaken = "NameTaken";
    public static JoinResult Fail(string error) => new(false, error, null, 0, null);
}
