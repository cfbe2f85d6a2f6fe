namespace Tolvane.Content;

/// <summary>Stand-in for the downloader, the content store and the cipher while none is attached: nothing is available.</summary>
public sealed class OfflineLevelContent : ILevelContentDownloader, IContentStore, ITableCipher
{
    public int MultiplayerSlotNo => 0;
    public void DownloadCsvFile(string slotName) { }
    public void DownloadLocalizeCsvFile(string slotName) { }
    public void MultiplayerDownloadCsvFile(string slotName) { }
    public void MultiplayerDownloadLocalizeCsvFile(string slotName) { }
    public void DownloadResponseForCsv(byte[] data, string fileName) { }
    public void DownloadResponse_LocalizationCsv(byte[] data, string fileName) { }
    /// <summary>Answers -1 (no network) at once.</summary>
    public void DownLoadDataFromS3(string folder, string fileName, Action<int, Stream?> onResult) => onResult(-1, null);
    public string Encrypt(string plain) => plain;
    public string Decrypt(string cipherText) => cipherText;
}
