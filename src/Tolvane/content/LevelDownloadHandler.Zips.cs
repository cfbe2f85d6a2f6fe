using System.Globalization;
using System.IO.Compression;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform;

namespace Tolvane.Content;

public sealed partial class LevelDownloadHandler
{
    /// <summary>
    /// Parses a zip slot list ("51, 2601_2650" a line, no header) into list: lines with fewer than two fields or
    /// numbers that do not parse are skipped, a zip number already present is skipped; the list is then sorted by
    /// zip number, keeping the order of equal keys.
    /// </summary>
    public static void ParseZipSlotList(string? text, List<ZipFileData> list)
    {
        foreach (var raw in (text ?? "").Split('\n'))
        {
            var line = raw.Replace(" ", "");
            if (line.Trim().Length == 0) continue;
            var fields = line.Split(',');
            if (fields.Length < 2) continue;
            var range = fields[1].Split('_');
            if (!TryInt(fields[0], out var zip) || range.Length != 2 || !TryInt(range[0], out var min) || !TryInt(range[1], out var max))
            {
                Log.Warn($"LevelDownloadHandler : zip slot line skipped: {line.Trim()}");
                continue;
            }
            if (list.Exists(r => r.ZipNo == zip)) continue;
            list.Add(new ZipFileData { ZipNo = zip, MinValue = min, MaxValue = max });
        }
        var sorted = list.OrderBy(r => r.ZipNo).ToList();   // stable
        list.Clear();
        list.AddRange(sorted);
    }

    private static bool TryInt(string s, out int v) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>The built-in slot list (packs) into <see cref="LevelZipFileDataList_Asset"/>.</summary>
    public void StoreLevelZipDataIntoList_Asset() => ParseZipSlotList(ZipSlotDatacsv_Asset, LevelZipFileDataList_Asset);

    /// <summary>The downloaded slot list (zips), when stored, into <see cref="LevelZipFileDataList"/>.</summary>
    public void StoreLevelZipDataIntoList()
    {
        var path = P("/ZipDataCsv/ZipSlotList.csv");
        if (!File.Exists(path)) return;
        ParseZipSlotList(CsvDataReader.ReadStoredTable(path), LevelZipFileDataList);
    }

    /// <summary>Fetches the downloaded slot list once per run.</summary>
    public void DownloadZipDataFile()
    {
        if (IsZipDataFileDownloaded || IsZipDownloadRunning || !Host.IsInternetAvailable()) return;
        IsZipDownloadRunning = true;
        Store.DownLoadDataFromS3("ZipFileData", "ZipSlotList.csv", (status, stream) =>
        {
            if (status == 1 && stream != null && ReadWhole(stream, "ZipSlotList.csv") is { } bytes)
            {
                DownloadResponseForZipDataCsv(bytes, "ZipSlotList.csv");
                Host.ShowNumberOfLevels();
            }
            else IsZipDownloadRunning = false;
        });
    }

    /// <summary>Stores the slot list enciphered and reads it into the list.</summary>
    public void DownloadResponseForZipDataCsv(byte[] data, string fileName)
    {
        IsZipDataFileDownloaded = true;
        Directory.CreateDirectory(P("/ZipDataCsv"));
        var path = P("/ZipDataCsv/" + fileName);
        AtomicFile.WriteAllBytes(path, data);
        WriteEnciphered(path, Tolvane.Engine.Storage.RegularFile.ReadAllText(path));
        StoreLevelZipDataIntoList();
    }

    private void FetchLevelZip(int zipNo)
    {
        BeginFetch();
        var fileName = zipNo.ToString(CultureInfo.InvariantCulture) + ".zip";
        Store.DownLoadDataFromS3("Levels", fileName, (status, stream) =>
        {
            if (status != 1 || stream == null) IsDownloadRunning = false;
            else if (ReadWhole(stream, fileName) is { } bytes) DownloadResponse(bytes, fileName);
            else IsDownloadRunning = false;
            CancelWatchdog();
        });
    }

    /// <summary>Stores a fetched level zip: its level folders go to "/LevelData/" + level number, pictures reversed.</summary>
    public void DownloadResponse(byte[] data, string fileName)
    {
        if (!LevelContentNames.IsPlainFileName(fileName)) { IsDownloadRunning = false; return; }
        var work = P("/ZipData");
        Directory.CreateDirectory(work);
        var archive = work + "/" + fileName;
        AtomicFile.WriteAllBytes(archive, data);
        ZipFileExtractFunction(archive, work + "/");
        TryDeleteFile(archive);
        Directory.CreateDirectory(P("/LevelData"));
        var tops = SortedFolders(work);
        foreach (var top in tops)
        {
            var records = new List<DownloadData>();
            foreach (var levelFolder in SortedFolders(top))
            {
                var name = Path.GetFileName(levelFolder);
                if (LevelNumberOf(name) is not { } n)
                {
                    Log.Warn($"LevelDownloadHandler : {fileName}: folder \"{name}\" is not a level; left out");
                    continue;
                }
                ReverseFilesIn(levelFolder);
                records.Add(InsertIntoDownloadAndXml(name.ToUpperInvariant(), fileName));
                var target = P("/LevelData/" + n.ToString(CultureInfo.InvariantCulture));
                if (!Directory.Exists(target)) Directory.Move(levelFolder, target);
            }
            Host.InsertLevelDataIntoXml(records);
            IsDownloadRunning = false;
            RequestForNewLevel(fileName.Split('.')[0]);
        }
        if (tops.Length == 0)
        {
            // nothing to store: the flag must not block every later fetch
            Log.Warn($"LevelDownloadHandler : {fileName} holds no level folders; nothing stored");
            IsDownloadRunning = false;
        }
        TryDeleteFolder(work);
        RaiseDownloadingDone();
    }

    /// <summary>Largest entry (a level picture) unpacked from one archive, and most entries.</summary>
    public const long MaxZipEntryBytes = DownloadBudget.MaxPictureBytes;
    public const int MaxZipEntries = 20000;

    /// <summary>
    /// Extracts an archive of level folders into filePath (which ends with "/"). Every entry's full path is checked
    /// to lie inside the target before anything is created; entries outside it, oversize ones and a corrupt archive
    /// are logged and left out. An archive that unpacks to more than its levels can need, or would leave the disk
    /// short of its margin, is refused whole (what was written of it is removed). Returns false when nothing usable
    /// was unpacked.
    /// </summary>
    public static bool ZipFileExtractFunction(string zipPath, string filePath) =>
        ZipFileExtractFunction(zipPath, filePath, DownloadBudget.LevelArchive);

    public static bool ZipFileExtractFunction(string zipPath, string filePath, long maxTotalBytes)
    {
        if (string.IsNullOrEmpty(zipPath) || string.IsNullOrEmpty(filePath)) return false;
        var target = Path.GetFullPath(filePath);
        if (!target.EndsWith(Path.DirectorySeparatorChar)) target += Path.DirectorySeparatorChar;
        var name = Path.GetFileName(zipPath);
        var written = new List<string>();
        try
        {
            using var zip = new ZipArchive(Tolvane.Engine.Storage.RegularFile.OpenRead(zipPath), ZipArchiveMode.Read);
            long claimed = 0;
            foreach (var entry in zip.Entries) claimed += Math.Max(0, entry.Length);
            if (!DownloadBudget.Allows(target, claimed, maxTotalBytes, name)) return false;
            long total = 0;
            int count = 0;
            foreach (var entry in zip.Entries)
            {
                if (entry.Name.Length == 0) continue;
                if (++count > MaxZipEntries)
                {
                    Log.Warn($"LevelDownloadHandler : {name}: more than {MaxZipEntries} entries; the rest left out");
                    break;
                }
                var full = Path.GetFullPath(Path.Combine(target, entry.FullName.Replace('\\', '/')));
                if (!full.StartsWith(target, StringComparison.Ordinal) || entry.FullName.Contains(':'))
                {
                    Log.Warn($"LevelDownloadHandler : {name}: entry \"{entry.FullName}\" lies outside the folder; refused");
                    continue;
                }
                if (entry.Length > MaxZipEntryBytes)
                {
                    Log.Warn($"LevelDownloadHandler : {name}: entry \"{entry.FullName}\" too large ({entry.Length} bytes); refused");
                    continue;
                }
                var bytes = ZipAssetPack.ReadBounded(entry, name, (int)MaxZipEntryBytes);
                if (bytes == null) continue;
                total += bytes.Length;
                // the sizes the archive claims can lie: the bytes read count
                if (total > maxTotalBytes || !DownloadBudget.Allows(target, bytes.Length, long.MaxValue, name))
                {
                    if (total > maxTotalBytes) Log.Warn($"LevelDownloadHandler : {name} unpacks to more than its content can need ({maxTotalBytes / 1024} KiB); refused");
                    RemoveWritten(written);
                    return false;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, bytes);
                written.Add(full);
            }
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"LevelDownloadHandler : {name} is not a readable zip: {e.Message}");
            RemoveWritten(written);
            return false;
        }
    }

    private static void RemoveWritten(List<string> files)
    {
        foreach (var f in files) TryDeleteFile(f);
    }

    /// <summary>Makes the record of a stored level and adds it to the download list unless its level is there.</summary>
    public DownloadData InsertIntoDownloadAndXml(string LevelName, string ZipName)
    {
        var record = MakeRecord(LevelName, ZipName);
        if (!DownloadLevelList.Exists(d => d.LevelNo == record.LevelNo)) DownloadLevelList.Add(record);
        return record;
    }

    private static DownloadData MakeRecord(string LevelName, string ZipName)
    {
        int.TryParse(LevelName.Split('_')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var no);
        int.TryParse(ZipName.Split('.')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var zip);
        return new DownloadData { LevelNo = no, LevelName = LevelName, ZipName = zip, IsLevelAvailable = true };
    }
}
