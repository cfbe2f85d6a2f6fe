using Tolvane.MatchCore;

namespace Tolvane.Platform;

/// <summary>
/// The real-time match service as the game uses it: connection, lobby and rooms, properties, relayed calls and the
/// server clock. Requests return at once; results arrive as callbacks on the main loop.
/// </summary>
public interface IMatchService
{
    IMatchCallbacks? Callbacks { get; set; }
    bool IsConnectedAndReady { get; }
    bool IsDisconnecting { get; }
    bool InRoom { get; }
    /// <summary>The room as last reported (players with their properties, the room's properties); null outside a room.</summary>
    RoomSnapshot? Room { get; }
    int LocalActor { get; }
    bool IsMasterClient { get; }
    /// <summary>Server seconds (UTC since 1970); 0 while unknown; never goes back.</summary>
    double ServerTime { get; }
    /// <summary>Milliseconds (since the service started) of the last answer from the server.</summary>
    int LastAckTime { get; }
    string NickName { get; set; }

    void Connect();
    void Disconnect();
    /// <summary>Connects again and takes back the last room's seat.</summary>
    void ReconnectAndRejoin();
    void JoinRandom(string lobby, string filter, int expectedMaxPlayers);
    void CreateRoom(RoomOptions options);
    void LeaveRoom();
    void SetRoomOpen(bool open);
    void SetRoomProperties(IReadOnlyDictionary<string, object> properties);
    void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties);
    /// <summary>Sends one of the seven calls to the other player; the call's own rule says whether the room keeps it.</summary>
    void SendCall(string name, object argument);
    void RemoveKeptCalls(int actor);
    /// <summary>Sends what is queued now (before the app is suspended).</summary>
    void Flush();
    /// <summary>Delivers the callbacks that arrived since the last frame; called once a frame on the main loop.</summary>
    void Pump();
}
