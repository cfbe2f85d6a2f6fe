using Tolvane.Engine;

namespace Tolvane.Platform;

/// <summary>Stands in for the level-download check after a cloud pull until the level downloader offers it.</summary>
public static class LevelCheckAfterSyncStandIn
{
    private static bool said;

    public static void CheckForDowloadAfterSync()
    {
        if (said) return;
        said = true;
        Log.Info("Levels : the download check after a cloud pull is not wired yet; levels load as the player reaches them");
    }
}
