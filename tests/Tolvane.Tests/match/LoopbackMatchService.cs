/*
 * Keeps a match room in memory, so game code can run against IMatchService without a network. What
 * the game sends ends up in lists and counters for a test to read, and Deliver pushes a call the
 * other way through Callbacks. Nothing happens by itself: Pump and Flush are empty, time stands
 * still, and Callbacks must be set first or a delivered call is dropped.
 */
using Tolvane.MatchCore;
using Tolvane.Platform;

namespace Tolvane.Tests.Matches;

/// <summary>A scripted match service: a room with the local player (actor 1) and a peer (actor 2); it records what the game sends.</summary>
public sealed class LoopbackMatchService : IMatchService
{
    public IMatchCallbacks? Callbacks { get; set; }
    public bool IsConnectedAndReady { get; set; } = true;
    public bool IsDisconnecting => false;
    public bool InRoom => Room != null;
    public RoomSnapshot? Room { get; set; }
    public int LocalActor => 1;
    public bool IsMasterClient { get; set; } = true;
    /// <summary>
    /// Stays the same until a test changes it.
    /// </summary>
    public double ServerTime { get; set; } = 1_800_000_000.25;
    public int LastAckTime => 0;
    public string NickName { get; set; } = "";
    public List<(string Name, object Arg)> Sent { get; } = new();
    public List<IReadOnlyDictionary<string, object>> RoomWrites { get; } = new();
    public IReadOnlyDictionary<string, object>? PlayerProps { get; private set; }
    public int Disconnects, Creates, Joins;

    /// <summary>
    /// Without a room, Room stays null and InRoom is false, the state before matchmaking.
    /// </summary>
    public LoopbackMatchService(bool inRoom = true)
    {
        if (inRoom) Room = new RoomSnapshot("Room_11111", false, 2, 1, new(), new()
        {
            new PlayerSnapshot(1, "me", "Me", false, new()),
            new PlayerSnapshot(2, "peer", "Peer", false, new()),
        });
    }

    public void Connect() => IsConnectedAndReady = true;
    public void Disconnect() { Disconnects++; Room = null; }
    public void ReconnectAndRejoin() { }
    /// <summary>
    /// Fails before returning, so the game's reaction runs inside its own JoinRandom call.
    /// </summary>
    public void JoinRandom(string lobby, string filter, int expectedMaxPlayers) { Joins++; Callbacks?.OnJoinRandomFailed(JoinResult.NoMatch); }
    /// <summary>
    /// Only counted: no room appears and no callback follows.
    /// </summary>
    public void CreateRoom(RoomOptions options) => Creates++;
    public void LeaveRoom() => Room = null;
    public void SetRoomOpen(bool open) { }
    public void SetRoomProperties(IReadOnlyDictionary<string, object> properties) => RoomWrites.Add(properties);
    /// <summary>
    /// Keeps the latest set alone, while RoomWrites keeps each write in order.
    /// </summary>
    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties) => PlayerProps = properties;
    public void SendCall(string name, object argument) => Sent.Add((name, argument));
    public void RemoveKeptCalls(int actor) { }
    public void Flush() { }
    public void Pump() { }

    /// <summary>A call from the peer (or another sender), as the service delivers it.</summary>
    public void Deliver(string name, object arg, int sender = 2) => Callbacks?.OnCall(sender, name, arg);
}
