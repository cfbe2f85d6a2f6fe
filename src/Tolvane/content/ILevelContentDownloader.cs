namespace Tolvane.Content;

/// <summary>
/// The downloads the level table reader asks for. Each call returns at once; a table arrives later.
/// Slot names are given without ".csv" ("101_200").
/// </summary>
public interface ILevelContentDownloader
{
    /// <summary>Number of the two-player slot (0 or less: none).</summary>
    int MultiplayerSlotNo { get; }
    void DownloadCsvFile(string slotName);
    void DownloadLocalizeCsvFile(string slotName);
    void MultiplayerDownloadCsvFile(string slotName);
    void MultiplayerDownloadLocalizeCsvFile(string slotName);
    /// <summary>Stores a fetched level table (file name with ".csv") enciphered in "/CSV/".</summary>
    void DownloadResponseForCsv(byte[] data, string fileName);
    /// <summary>Stores a fetched localisation table enciphered in "/Localization/".</summary>
    void DownloadResponse_LocalizationCsv(byte[] data, string fileName);
}
