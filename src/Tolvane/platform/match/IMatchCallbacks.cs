/*
 * Lets a match service hand its events to the game one by one, in the order Pump delivers them.
 */
using Tolvane.MatchCore;

namespace Tolvane.Platform;

/// <summary>What the match service reports, always on the main loop (from <see cref="IMatchService.Pump"/>).</summary>
public interface IMatchCallbacks
{
    void OnConnectedToMaster();
    void OnDisconnected(string cause);
    void OnJoinedRoom();
    void OnJoinRandomFailed(string reason);
    /// <summary>
    /// For the player who made the room, SignalRMatchService raises this just before OnJoinedRoom;
    /// joiners get only the latter.
    /// </summary>
    void OnCreatedRoom();
    void OnPlayerEnteredRoom(PlayerSnapshot player);
    void OnPlayerLeftRoom(PlayerSnapshot player);
    void OnLeftRoom();
    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed);
    void OnPlayerPropertiesUpdate(PlayerSnapshot player, IReadOnlyDictionary<string, object?> changed);
    void OnMasterClientSwitched(int actor);
    void OnCall(int sender, string name, object? argument);
}
