namespace Tolvane.MatchCore;

/// <summary>The hub's address and the names of the messages it sends to clients.</summary>
public static class HubNames
{
    public const string Path = "/match";
    public const string OnCall = "OnCall";
    public const string OnPlayerEntered = "OnPlayerEntered";
    public const string OnPlayerLeft = "OnPlayerLeft";
    public const string OnMasterChanged = "OnMasterChanged";
    public const string OnRoomProperties = "OnRoomProperties";
    public const string OnPlayerProperties = "OnPlayerProperties";
}
