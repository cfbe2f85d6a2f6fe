using Tolvane.Content;

namespace Tolvane.Platform;

/// <summary>
/// No content server yet: level tables and zips beyond the built-in ones are never downloaded, and a content-store
/// request answers -1 (no network) at once. Its cipher leaves text as it is (a fallback for parts run alone).
/// </summary>
public sealed class OfflineLevelContent : ILevelContentDownloader, IContentStore, ITableCipher
{
    private static void Say() => StandInLog.Once("Content", "no content server in this build; only the built-in levels play");

    public int MultiplayerSlotNo => 0;
    public void DownloadCsvFile(string slotName) => Say();
    public void DownloadLocalizeCsvFile(string slotName) => Say();
    public void MultiplayerDownloadCsvFile(string slotName) => Say();
    public void MultiplayerDownloadLocalizeCsvFile(string slotName) => Say();
    public void DownloadResponseForCsv(byte[] data, string fileName) { }
    public void DownloadResponse_LocalizationCsv(byte[] data, string fileName) { }

    public void DownLoadDataFromS3(string folder, string fileName, Action<int, Stream?> onResult)
    {
        Say();
        onResult(-1, null);
    }

    public void ListDataFromS3(string prefix, Action<int, IReadOnlyList<string>?> onResult)
    {
        Say();
        onResult(-1, null);
    }

    public string Encrypt(string plain) => plain;
    public string Decrypt(string cipherText) => cipherText;
}
