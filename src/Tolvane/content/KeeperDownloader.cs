/*
 * Forwards the table reader's requests to the current LevelDownloadHandler, looked up anew on each
 * call so that no reference to a replaced keeper is held here. Without a live keeper a request is
 * logged and does nothing else.
 */
using Tolvane.Engine;

namespace Tolvane.Content;

/// <summary>The table reader's downloads, answered by the live level-content keeper of the main scene.</summary>
public sealed class KeeperDownloader : ILevelContentDownloader
{
    private static LevelDownloadHandler? Live
    {
        get
        {
            var k = LevelDownloadHandler.instance;
            if (k != null && EngineObject.IsAlive(k)) return k;
            Log.Warn("LevelDownloadHandler : no live keeper; the request is dropped");
            return null;
        }
    }

    /// <summary>
    /// Reads the instance directly instead of through Live, so asking for the slot without a keeper
    /// logs no warning; -1 then means no slot.
    /// </summary>
    public int MultiplayerSlotNo => LevelDownloadHandler.instance is { } k && EngineObject.IsAlive(k) ? k.MultiplayerSlotNo : -1;
    public void DownloadCsvFile(string slotName) => Live?.DownloadCsvFile(slotName);
    public void DownloadLocalizeCsvFile(string slotName) => Live?.DownloadLocalizeCsvFile(slotName);
    public void MultiplayerDownloadCsvFile(string slotName) => Live?.MultiplayerDownloadCsvFile(slotName);
    public void MultiplayerDownloadLocalizeCsvFile(string slotName) => Live?.MultiplayerDownloadLocalizeCsvFile(slotName);
    public void DownloadResponseForCsv(byte[] data, string fileName) => Live?.DownloadResponseForCsv(data, fileName);
    public void DownloadResponse_LocalizationCsv(byte[] data, string fileName) => Live?.DownloadResponse_LocalizationCsv(data, fileName);
}
