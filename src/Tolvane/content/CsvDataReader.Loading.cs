using System.Collections;
using System.Text;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Content;

public sealed partial class CsvDataReader
{
    private const int SlotSize = 100;

    /// <summary>Folders of stored tables under the persistent folder.</summary>
    public const string CsvFolder = "CSV";
    public const string LocalizationFolder = "Localization";
    public const string MultiplayerCsvFolder = "Multiplayer/CSV";
    public const string MultiplayerLocalizationFolder = "Multiplayer/Localization";
    public const string DailyCsvFolder = "DailyChallange/CSV";
    public const string DailyLocalizationFolder = "DailyChallange/Localization";
    public const string MultiplayerLevelFolder = "Multiplayer/LevelData";

    /// <summary>
    /// The classic slot looked at for a level and the range kept from it: below 100 the slot 101_200 (kept range 1-100,
    /// so it only makes the next slot present); otherwise the 100-level slot holding the level (100 gives 1_100).
    /// </summary>
    public static (string slotName, int start, int last) GetCurrentLevelSlot(int level)
    {
        if (level < Constants.TotalInGameLevels) return ("101_200", 1, 100);
        int a = (level - 1) / SlotSize * SlotSize;
        return ($"{a + 1}_{a + SlotSize}", a + 1, a + SlotSize);
    }

    /// <summary>The two-player slot n (n*100+1 to n*100+100), or null when n is 0 or less.</summary>
    public static (string slotName, int start, int last)? GetMultiplayerSlot(int n)
    {
        if (n <= 0) return null;
        return ($"{n * SlotSize + 1}_{n * SlotSize + SlotSize}", n * SlotSize + 1, n * SlotSize + SlotSize);
    }

    private static ILevelContentDownloader Downloader => LevelContentServices.Downloader;

    private static string StoredPath(string folder, string fileName) =>
        Path.Combine(Profile.PersistentPath, folder, fileName);

    /// <summary>Reads the classic level slot of the player's level from the device, or asks for it.</summary>
    public IEnumerator LoadCurrentLevelCSV()
    {
        yield return new WaitForSeconds(0.3f);
        var (slot, start, last) = GetCurrentLevelSlot(Profile.LastUnlockLevel);
        var path = StoredPath(CsvFolder, slot + ".csv");
        if (!File.Exists(path)) Downloader.DownloadCsvFile(slot);
        else CsvReadingForSpecificNumber(ReadStoredTable(path), start, last, false);
        yield return null;
    }

    /// <summary>Reads the classic localisation slot, or asks for it 10 s later.</summary>
    public IEnumerator LoadCurrentLevelLocalizationCSV()
    {
        yield return new WaitForSeconds(0.3f);
        var (slot, start, last) = GetCurrentLevelSlot(Profile.LastUnlockLevel);
        var path = StoredPath(LocalizationFolder, slot + ".csv");
        if (File.Exists(path))
        {
            LocalizeCsvReadingForSpecificNumber(ReadStoredTable(path), start, last, false);
            yield return null;
            yield break;
        }
        yield return new WaitForSeconds(10f);
        Downloader.DownloadLocalizeCsvFile(slot);
        yield return null;
    }

    /// <summary>Reads the two-player level slot when its 100 level folders are stored; otherwise asks for what is missing.</summary>
    public IEnumerator MultiplayerLoadCurrentLevelCSV()
    {
        int n = Downloader.MultiplayerSlotNo;
        if (GetMultiplayerSlot(n) is not { } mp) yield break;
        var levelRoot = Path.Combine(Profile.PersistentPath, MultiplayerLevelFolder);
        var folders = Directory.Exists(levelRoot) ? Directory.GetDirectories(levelRoot) : Array.Empty<string>();
        if (folders.Length == SlotSize && Directory.Exists(Path.Combine(levelRoot, mp.start.ToString())))
        {
            yield return new WaitForSeconds(0.3f);
            var path = StoredPath(MultiplayerCsvFolder, mp.slotName + ".csv");
            if (!File.Exists(path)) Downloader.MultiplayerDownloadCsvFile(mp.slotName);
            else CsvReadingForSpecificNumber(ReadStoredTable(path), mp.start, mp.last, true);
        }
        else if (folders.Length == SlotSize)
        {
            // The stored levels belong to another slot: start this one afresh.
            Log.Error("called Elseeeeeeeeeeeeeeeeee");
            PlayerPrefs.SetString("MultiplayerDownloadZipNoList", "0");
            PlayerPrefs.SetInt("SetMultiplayerSlotNo", n);
            MultiplayerLevelDataList.RemoveAll(r => r.LvlNo > Constants.TotalInGameLevels);
            try { Directory.Delete(levelRoot, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"CsvDataReader : cannot delete {MultiplayerLevelFolder}: {e.Message}");
            }
            Downloader.MultiplayerDownloadCsvFile(mp.slotName);
        }
        else
        {
            Downloader.MultiplayerDownloadCsvFile(mp.slotName);
            Downloader.MultiplayerDownloadLocalizeCsvFile(mp.slotName);
        }
        yield return null;
    }

    /// <summary>Reads the two-player localisation slot, or asks for it 10 s later.</summary>
    public IEnumerator MultiplayerLoadCurrentLevelLocalizationCSV()
    {
        yield return new WaitForSeconds(0.3f);
        if (GetMultiplayerSlot(Downloader.MultiplayerSlotNo) is not { } mp) yield break;
        var path = StoredPath(MultiplayerLocalizationFolder, mp.slotName + ".csv");
        if (File.Exists(path))
        {
            LocalizeCsvReadingForSpecificNumber(ReadStoredTable(path), mp.start, mp.last, true);
            yield return null;
            yield break;
        }
        yield return new WaitForSeconds(10f);
        Downloader.MultiplayerDownloadLocalizeCsvFile(mp.slotName);
        yield return null;
    }

    /// <summary>At the first level of a slot, reads that slot's level table from the device or fetches it.</summary>
    public void LoadNextCsvData() => LoadNextSlot(CsvFolder, isLocalization: false);

    /// <summary>As <see cref="LoadNextCsvData"/> for the localisation table.</summary>
    public void LoadNextLocalizeCsvData() => LoadNextSlot(LocalizationFolder, isLocalization: true);

    private void LoadNextSlot(string folder, bool isLocalization)
    {
        int level = Profile.LastUnlockLevel;
        if ((level - 1) % SlotSize != 0) return;
        int a = level / SlotSize * SlotSize;
        var fileName = $"{a + 1}_{a + SlotSize}.csv";
        var path = StoredPath(folder, fileName);
        if (File.Exists(path))
        {
            var text = ReadStoredTable(path);
            if (isLocalization) LocalizeCsvReadingForSpecificNumber(text, a + 1, a + SlotSize, false);
            else CsvReadingForSpecificNumber(text, a + 1, a + SlotSize, false);
            return;
        }
        LevelContentServices.ContentStore.DownLoadDataFromS3(folder, fileName, (status, stream) =>
        {
            if (status != 1 || stream == null) return;
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            if (isLocalization) Downloader.DownloadResponse_LocalizationCsv(buffer.ToArray(), fileName);
            else Downloader.DownloadResponseForCsv(buffer.ToArray(), fileName);
        });
    }

    /// <summary>Appends the built-in answers once more to the two-player answers.</summary>
    public void LoadFirstSlotCSVForMultiplayer() => LocalizeCsvReading(LevelLocalizeCsv, false, true);

    /// <summary>Reads every stored daily table, then sorts both daily lists by level number.</summary>
    public void DailyChallangeAllCsvDataReading()
    {
        foreach (var file in StoredTables(DailyCsvFolder)) CsvReading(ReadStoredTable(file), true);
        foreach (var file in StoredTables(DailyLocalizationFolder)) LocalizeCsvReading(ReadStoredTable(file), true, false);
        SortDailyLists();
    }

    private static string[] StoredTables(string folder)
    {
        var dir = Path.Combine(Profile.PersistentPath, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var files = Directory.GetFiles(dir);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>Largest level table read; a larger one is refused unread.</summary>
    public const long MaxTableBytes = 16 * AtomicFile.MiB;

    /// <summary>The built-in classic table is missing, unreadable or holds no level (the classic mode cannot start).</summary>
    public static bool BuiltInTableDamaged { get; private set; }

    /// <summary>Says which built-in table is unreadable or empty (one error line each).</summary>
    private void CheckBuiltInTables()
    {
        BuiltInTableDamaged = false;
        foreach (var (name, text) in new[] { (LevelTableResource, levelcsv), (LocalizationTableResource, LevelLocalizeCsv),
            (DailyLevelTableResource, DailyChallange_Levelcsv), (DailyLocalizationTableResource, DailyChallange_LevelLocalizeCsv) })
        {
            // a header line alone holds no level
            bool empty = string.IsNullOrWhiteSpace(text) || text.Split('\n').Count(l => l.Trim().Length > 0) < 2;
            if (!empty)
            {
                // damaged bytes have lines but no row of the table's shape
                bool holdsRows = name == LevelTableResource ? ParseLevelTable(text).Count > 0
                    : name == LocalizationTableResource ? ParseLocalizationTable(text).Count > 0
                    : true;
                if (holdsRows) continue;
                Log.Error($"CsvDataReader : the built-in table Resources/{name}.csv holds no readable row; damaged");
            }
            else Log.Error($"CsvDataReader : the built-in table Resources/{name}.csv is unreadable or empty");
            if (name == LevelTableResource || name == LocalizationTableResource) BuiltInTableDamaged = true;
        }
    }

    /// <summary>
    /// Reads a stored table: deciphers its text; a file that does not decipher (written plain) reads as it is and
    /// is stored enciphered. Null when the file cannot be read or is larger than a table can be.
    /// </summary>
    internal static string? ReadStoredTable(string path)
    {
        try
        {
            var cipher = LevelContentServices.Cipher;
            var stored = AtomicFile.ReadAllTextCapped(path, MaxTableBytes);
            var table = cipher.Decrypt(stored);
            if (table == stored) AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(cipher.Encrypt(table)));
            return table;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"CsvDataReader : cannot read stored table {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }
}
