using Tolvane.MatchCore;

namespace Tolvane.MatchServer;

/// <summary>An active seat of a room and the connection that holds it: where the room's messages to that player go.</summary>
public readonly record struct Member(int Actor, string Connection)
{
    public static Member[] Of(RoomState? room) => room == null ? Array.Empty<Member>() :
        room.Players.Where(p => !p.Inactive && p.ConnectionId.Length > 0).Select(p => new Member(p.Actor, p.ConnectionId)).ToArray();
}

/// <summary>This server process: its id marks the seats it holds, for a join that prefers a partner on the same process
/// and for giving those seats up when the process goes away.</summary>
public sealed record ServerProcess(string Id, double LeaseSeconds)
{
    public static ServerProcess New(double leaseSeconds) => new(Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)).ToLowerInvariant(), leaseSeconds);
}
