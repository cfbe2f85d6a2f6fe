/*
 * Fetches level and localisation tables by slot and applies versioned content updates. A table
 * request goes through EnsureTable to the content store; StoreTable then enciphers what arrives
 * and reloads the table in use. An update is a chain: a listing fills lstFileVersions, its entries
 * are fetched or dropped, and the step that empties the list starts DoneDownloadingUpdate, which
 * applies the version folders in ascending order and records the highest version. The list is thus
 * both the work queue and the sign of completion.
 */
using System.Collections;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform;

namespace Tolvane.Content;

public sealed partial class LevelDownloadHandler
{
    private static readonly string[] UpdateKinds = { "Levels", "CSV", "Localization" };

    /// <summary>The current slot name: 101_200 below level 100, else the 100-level slot holding the level.</summary>
    public static string CurrentSlotName(int level)
    {
        if (level < 100) return "101_200";
        // Subtracting 1 first keeps a slot's upper bound inside it: level 200 gives 199 / 100 *
        // 100 + 1 = 101, so "101_200", while level 201 gives "201_300". Level 100 gives "1_100".
        int a = (level - 1) / 100 * 100 + 1;
        return a + "_" + (a + 99);
    }

    /// <summary>
    /// Level 150 gives "201_300" and level 100 gives "101_200". Below level 100 the result equals
    /// CurrentSlotName, a case EnsureTable tests for before it looks ahead.
    /// </summary>
    public static string NextSlotName(int level)
    {
        if (level < 100) return "101_200";
        int a = (level - 1) / 100 * 100 + 1;
        return (a + 100) + "_" + (a + 199);
    }

    /// <summary>The table file whose arrival reloads the current level table.</summary>
    public static string CurrentSlotFileName(int level) => (level < 100 ? "1_100" : CurrentSlotName(level)) + ".csv";

    public void DownloadCsvRequest() => DownloadCsvFile(CurrentSlotName(L));
    public void DownloadLocalizeCsvRequest() => DownloadLocalizeCsvFile(CurrentSlotName(L));

    public void DownloadCsvFile(string FinalSlotName) => EnsureTable(FinalSlotName, "CSV", DownloadCsvFile, DownloadResponseForCsv);
    public void DownloadLocalizeCsvFile(string FinalSlotName) => EnsureTable(FinalSlotName, "Localization", DownloadLocalizeCsvFile, DownloadResponse_LocalizationCsv);

    /// <summary>
    /// Requests at most one table per call: the given slot when its file is missing, else the slot
    /// after the player's current one. The again argument is the public method that led here, so
    /// the look-ahead repeats the same checks; stored receives the bytes of a successful fetch.
    /// </summary>
    private void EnsureTable(string slot, string folder, Action<string> again, Action<byte[], string> stored)
    {
        if (!LevelContentNames.IsPlainFileName(slot)) return;
        if (File.Exists(P("/" + folder + "/" + slot + ".csv")))
        {
            var next = NextSlotName(L);
            // The look-ahead goes one step deep, because again runs only for a missing file and so
            // gets past the File.Exists branch.
            if (next != slot && !File.Exists(P("/" + folder + "/" + next + ".csv"))) again(next);
            return;
        }
        var last = slot.Split('_');
        // The slot's upper bound decides the source: "101_200" is tested with 200. Within the pack
        // range the store is not asked for a table; the fetch rule runs instead and may request a
        // pack. A name without a numeric second part goes on to the store.
        if (slot.Length > 0 && last.Length > 1 && int.TryParse(last[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var end)
            && end <= Constants.TotalLevelsInAssetBundle)
        {
            FillDownloadList_Google();
            return;
        }
        var fileName = slot + ".csv";
        Store.DownLoadDataFromS3(folder, fileName, (status, stream) =>
        {
            // A failed status, a missing stream or an unreadable or oversize object stores nothing
            // and raises no event.
            if (status == 1 && stream != null && ReadWhole(stream, fileName) is { } bytes) stored(bytes, fileName);
        });
    }

    /// <summary>Stores a level table enciphered in "/CSV/"; the current slot's table is read again.</summary>
    public void DownloadResponseForCsv(byte[] data, string fileName) =>
        StoreTable(data, fileName, "/CSV", () => StartCoroutine(CsvDataReader.Instance.LoadCurrentLevelCSV()));

    /// <summary>Stores a localisation table enciphered in "/Localization/".</summary>
    public void DownloadResponse_LocalizationCsv(byte[] data, string fileName) =>
        StoreTable(data, fileName, "/Localization", () => StartCoroutine(CsvDataReader.Instance.LoadCurrentLevelLocalizationCSV()));

    private void StoreTable(byte[] data, string fileName, string folder, Action reload)
    {
        if (!LevelContentNames.IsPlainFileName(fileName))
        {
            Log.Warn($"LevelDownloadHandler : table name \"{fileName}\" refused");
            return;
        }
        Directory.CreateDirectory(P(folder));
        var path = P(folder + "/" + fileName);
        // The bytes go to disk first because the text to encipher is read back from this file; the
        // next write replaces them at the same path.
        AtomicFile.WriteAllBytes(path, data);
        WriteEnciphered(path, Tolvane.Engine.Storage.RegularFile.ReadAllText(path));
        // The reload comes after the enciphered write so that it meets the final file. At level 50
        // the name compared is "1_100.csv", so an arriving "101_200.csv" is stored without a
        // reload.
        if (fileName == CurrentSlotFileName(L)) reload();
        RaiseDownloadingDone();
    }

    /// <summary>Lists "Update/" and collects the files of versions newer than the last applied one.</summary>
    public void CheckForUpdatesInLevel()
    {
        lstFileVersions = new List<FileVersionData>();
        int current = PlayerPrefs.GetInt("LastXmlVersion", 0);
        Store.ListDataFromS3("Update/", (status, keys) =>
        {
            // The lowered flag lets CheckingForLevelUpdate list again at its next poll; the raised
            // one stops further listings.
            if (status != 1 || keys == null) { IsUpdateRunning = false; return; }
            IsUpdateRunning = true;
            foreach (var key in keys)
                if (ParseVersionedKey(key, "Update") is { } f && f.version > current) lstFileVersions.Add(f);
            AfterUpdateResponse("");
        });
    }

    /// <summary>
    /// A content key "root/Version-n/kind/file" as a listed file; keys without ".csv" or ".zip" give null silently,
    /// keys of any other shape (more or fewer parts, an unknown kind, a file that is not a plain name) are logged.
    /// </summary>
    public static FileVersionData? ParseVersionedKey(string key, string root)
    {
        if (!key.Contains(".csv") && !key.Contains(".zip")) return null;
        bool isCsv = key.Contains(".csv");
        bool isLocalized = isCsv && key.Contains("Localization");
        var parts = key.Split('/');
        if (parts.Length != 4 || parts[0] != root || !UpdateKinds.Contains(parts[2]) || !LevelContentNames.IsPlainFileName(parts[3]))
        {
            Log.Warn($"LevelDownloadHandler : content key \"{key}\" is not {root}/Version-n/kind/file; skipped");
            return null;
        }
        // "Update/Version-3/CSV/101_200.csv" gives version 3 and file "101_200.csv". A version
        // that does not parse becomes 0, which is not above the default of LastXmlVersion and so
        // is not collected.
        int.TryParse(parts[1].Replace("Version-", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var version);
        return new FileVersionData(version, parts[3], isCsv, isLocalized);
    }

    /// <summary>
    /// The localised flag is tested first because a localisation table has isCSV set as well.
    /// </summary>
    private static string KindOf(FileVersionData f) => f.isLocalized ? "Localization" : f.isCSV ? "CSV" : "Levels";

    /// <summary>Fetches (or drops) every listed update file.</summary>
    public void AfterUpdateResponse(string BucketName)
    {
        // Max throws on an empty list, so a listing with nothing new ends here.
        if (lstFileVersions.Count == 0) return;
        int maxversion = lstFileVersions.Max(f => f.version);
        // The loop walks a copy because DownloadUpdateVersion removes dropped entries from
        // lstFileVersions during it.
        foreach (var f in lstFileVersions.ToList())
        {
            var kind = KindOf(f);
            DownloadUpdateVersion(f, BucketName, "Update/Version-" + f.version + "/" + kind, kind, maxversion);
        }
    }

    /// <summary>Fetches one update file when its level or table is on the device; drops it otherwise.</summary>
    public void DownloadUpdateVersion(FileVersionData fvd, string bucketname, string FolderInBucket, string folderName, int maxversion)
    {
        int level = L;
        bool needed;
        if (fvd.isCSV)
        {
            var cut = fvd.filename.Replace(".csv", "").Split('_');
            int n = cut.Length > 1 && int.TryParse(cut[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            // For "101_200.csv" n is 200, so the table is wanted up to level 200, and only as a
            // replacement for a stored one.
            needed = n >= level && File.Exists(P("/" + folderName + "/" + fvd.filename));
        }
        else
        {
            int n = int.TryParse(fvd.filename.Replace(".zip", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            int m = DownloadLevelList.Count == 0 ? 0 : DownloadLevelList.Max(d => d.LevelNo);
            // With the player at level 120 and 200 as the highest listed level, "150.zip" is
            // fetched; "110.zip" and "210.zip" are dropped. A name that is not a number counts as
            // 0.
            needed = n >= level && m >= n;
        }
        if (!needed)
        {
            RemoveFirst(lstFileVersions, fvd.filename);
            // Dropped files count as done: if the last entry goes here, completion still runs and
            // records maxversion, so these files are not collected again.
            if (lstFileVersions.Count == 0) StartCoroutine(DoneDownloadingUpdate(maxversion));
            return;
        }
        Store.DownLoadDataFromS3(FolderInBucket, fvd.filename, (status, stream) =>
        {
            // A failed fetch keeps its entry, so the list does not empty and LastXmlVersion stays
            // as it was.
            if (status != 1 || stream == null || ReadWhole(stream, fvd.filename) is not { } bytes) return;
            RemoveFirst(lstFileVersions, fvd.filename);
            UpdateDownloadResponse(bytes, fvd.filename, FolderInBucket);
            if (lstFileVersions.Count == 0) StartCoroutine(DoneDownloadingUpdate(maxversion));
        });
    }

    /// <summary>
    /// Matches by file name alone. When two versions list the same file, the entry removed may be
    /// the other version's, but the count, which decides completion, still falls by one.
    /// </summary>
    private static void RemoveFirst(List<FileVersionData> list, string filename)
    {
        int i = list.FindIndex(f => f.filename == filename);
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>Keeps a fetched update file as it came under "/" + its store folder.</summary>
    public void UpdateDownloadResponse(byte[] data, string fileName, string FolderInBucket)
    {
        Directory.CreateDirectory(P("/" + FolderInBucket));
        AtomicFile.WriteAllBytes(P("/" + FolderInBucket + "/" + fileName), data);
    }

    /// <summary>Applies every fetched version up to maxversion, once per run.</summary>
    public IEnumerator DoneDownloadingUpdate(int maxversion)
    {
        if (doneUpdate) yield break;
        doneUpdate = true;
        yield return new WaitForSeconds(0.5f);
        // Ascending order lets a newer version overwrite what an older one put in place; numbers
        // without a folder are skipped.
        for (int v = 1; v <= maxversion; v++) ManageFolderExtractAndCSVMove(v);
        AfterDoneUpdate();
        // Saved after the versions are applied, so a run that stops earlier collects them again.
        PlayerPrefs.SetInt("LastXmlVersion", maxversion);
    }

    /// <summary>Applies one fetched version folder: new pictures replace stored levels, tables replace tables.</summary>
    public void ManageFolderExtractAndCSVMove(int versionNo)
    {
        var f = P("/Update/Version-" + versionNo.ToString(CultureInfo.InvariantCulture));
        if (!Directory.Exists(f)) return;
        var levels = f + "/Levels";
        if (Directory.Exists(levels))
        {
            foreach (var zip in SortedFiles(levels).Where(z => Path.GetFileName(z).Contains(".zip")))
            {
                ZipFileExtractFunction(zip, levels + "/");
                TryDeleteFile(zip);
            }
            foreach (var folder in SortedFolders(levels))
            {
                var name = Path.GetFileName(folder);
                if (!name.Contains('_')) continue;
                if (LevelNumberOf(name) is not { } n)
                {
                    Log.Warn($"LevelDownloadHandler : update folder \"{name}\" is not a level; left out");
                    continue;
                }
                var number = n.ToString(CultureInfo.InvariantCulture);
                // Level folders may be stored under their number or their recorded name, so both
                // paths are tried, number first. A level found under neither is not moved and goes
                // when AfterDoneUpdate deletes "/Update".
                var recorded = DownloadLevelList.FirstOrDefault(d => d.LevelNo == n)?.LevelName.ToUpperInvariant() ?? name;
                var byNumber = P("/LevelData/" + number);
                var byName = P("/LevelData/" + recorded);
                if (Directory.Exists(byNumber))
                {
                    // Directory.Move fails on an existing target, so the old folder goes first.
                    // The pictures are reversed before the move to match the form DownloadResponse
                    // stores.
                    TryDeleteFolder(byNumber);
                    ReverseFilesIn(folder);
                    Directory.Move(folder, byNumber);
                }
                else if (LevelContentNames.IsPlainFileName(recorded) && Directory.Exists(byName))
                {
                    TryDeleteFolder(byName);
                    ReverseFilesIn(folder);
                    Directory.Move(folder, P("/LevelData/" + name.ToUpperInvariant()));
                }
            }
        }
        MoveTables(f + "/CSV", "/CSV");
        MoveTables(f + "/Localization", "/Localization");
    }

    private static void MoveTables(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var file in SortedFiles(from))
        {
            var target = P(to + "/" + Path.GetFileName(file));
            TryDeleteFile(target);
            Directory.CreateDirectory(P(to));
            // Update tables lie in the version folder as fetched and are enciphered only here; the
            // source is deleted after it has been read.
            WriteEnciphered(target, Tolvane.Engine.Storage.RegularFile.ReadAllText(file));
            TryDeleteFile(file);
        }
    }

    /// <summary>After an update: the update folder goes, the menu and the current tables are refreshed.</summary>
    public void AfterDoneUpdate()
    {
        TryDeleteFolder(P("/Update"));
        Host.DisaplayLevelNo();
        if (L <= Constants.TotalInGameLevels) return;
        var reader = CsvDataReader.Instance;
        reader.LevelDataList.Clear();
        StartCoroutine(reader.LoadCurrentLevelCSV());
        reader.LevelDataListLocalization.Clear();
        reader.LoadFirstSlotCSVForMultiplayer();
        StartCoroutine(reader.LoadCurrentLevelLocalizationCSV());
    }

    /// <summary>Applies version folders left under "/Update" by an earlier run.</summary>
    public void ProcessPreviousUpdateIfAny()
    {
        var dirs = SortedFolders(P("/Update"));
        if (dirs.Length == 0) return;
        foreach (var d in dirs)
        {
            // Folder names that do not yield a positive version are not applied, yet they are
            // deleted with the rest of "/Update" by AfterDoneUpdate.
            if (int.TryParse(Path.GetFileName(d).Replace("Version-", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0)
                ManageFolderExtractAndCSVMove(v);
        }
        Invoke(nameof(AfterDoneUpdate), 0.1f);
    }
}
