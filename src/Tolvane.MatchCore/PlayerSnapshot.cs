namespace Tolvane.MatchCore;

/// <summary>A player as the other players see it (no rejoin token, no server bookkeeping).</summary>
public sealed record PlayerSnapshot(int Actor, string UserId, string NickName, bool Inactive, Dictionary<string, WireValue> Properties)
{
    public static PlayerSnapshot Of(PlayerState p, bool publishUserId) =>
        new(p.Actor, publishUserId ? p.UserId : "", p.NickName, p.Inactive, new(p.Properties));
}
