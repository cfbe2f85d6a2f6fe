namespace Tolvane.Platform;

/// <summary>Stands in for the multiplayer level-slot rotation until the level downloader offers it.</summary>
public static class MultiplayerSlotStandIn
{
    public static void CheckMultiplayerSlotNo() =>
        StandInLog.Once("Levels", "the multiplayer level slot rotation is not in this build; the stored slot date waits for it");
}
