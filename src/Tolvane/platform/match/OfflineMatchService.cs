using Tolvane.Engine;
using Tolvane.MatchCore;

namespace Tolvane.Platform;

/// <summary>
/// No match server is set: a connect never completes, so the opponent search falls back to the computer opponent
/// after its wait time. Every other request does nothing.
/// </summary>
public sealed class OfflineMatchService : IMatchService
{
    private bool told;
    public IMatchCallbacks? Callbacks { get; set; }
    public bool IsConnectedAndReady => false;
    public bool IsDisconnecting => false;
    public bool InRoom => false;
    public RoomSnapshot? Room => null;
    public int LocalActor => 0;
    public bool IsMasterClient => false;
    public double ServerTime => 0;
    public int LastAckTime => 0;
    public string NickName { get; set; } = "";

    public void Connect()
    {
        if (told) return;
        told = true;
        Log.Info("Multiplayer : no match server set (multiplayer.serverUrl); searches play the computer opponent");
    }

    public void Disconnect() { }
    public void ReconnectAndRejoin() { }
    public void JoinRandom(string lobby, string filter, int expectedMaxPlayers) { }
    public void CreateRoom(RoomOptions options) { }
    public void LeaveRoom() { }
    public void SetRoomOpen(bool open) { }
    public void SetRoomProperties(IReadOnlyDictionary<string, object> properties) { }
    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties) { }
    public void SendCall(string name, object argument) { }
    public void RemoveKeptCalls(int actor) { }
    public void Flush() { }
    public void Pump() { }
}
