/*
 * Brings the daily puzzles up to date one version at a time. A listing of the store is filtered to
 * the wanted version, its files are fetched into that version's folder, and zips are unpacked into
 * level folders as they arrive. ListOfDailyChallangeFiles holds what is still outstanding; when it
 * runs empty, the tables are moved to their final folders, the version folder is deleted and
 * "LastDailyChallangeVersion" is advanced.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Platform;

namespace Tolvane.Content;

public sealed partial class LevelDownloadHandler
{
    /// <summary>Lists "DailyChallange/" and fetches every file of the version the player needs next.</summary>
    public void DownloaddailyChallangeData()
    {
        ListOfDailyChallangeFiles = new List<FileVersionData>();
        int current = PlayerPrefs.GetInt("LastDailyChallangeVersion", 0);
        Store.ListDataFromS3("DailyChallange/", (status, keys) =>
        {
            if (status != 1 || keys == null) { IsUpdateRunning = false; return; }
            IsUpdateRunning = true;
            // The row count is read when the listing arrives, while the version number was read
            // before the request went out.
            int wanted = WantedDailyVersion(current, Host.DailyChallangeCompleted, CsvDataReader.Instance.DailyChallangeLevelList.Count);
            foreach (var key in keys)
                if (ParseVersionedKey(key, "DailyChallange") is { } f && wanted > 0 && f.version == wanted) ListOfDailyChallangeFiles.Add(f);
            AfterDailyChallangeResponse("");
        });
    }

    /// <summary>
    /// The daily version to fetch: 1 before any; afterwards the next one once the player's daily progress is above
    /// the daily puzzles on the device minus 15; 0 (none) otherwise.
    /// </summary>
    public static int WantedDailyVersion(int current, int dailyCompleted, int dailyRows)
    {
        if (current == 0) return 1;
        // With 60 rows and version 2 stored, 45 completed gives 0 because 45 > 45 is false, while
        // 46 gives version 3.
        return dailyCompleted > dailyRows - 15 ? current + 1 : 0;
    }

    /// <summary>Fetches every collected daily file.</summary>
    public void AfterDailyChallangeResponse(string BucketName)
    {
        // Loops over a copy because each arriving file is removed from the list, which would break
        // the loop if the store answered at once.
        foreach (var f in ListOfDailyChallangeFiles.ToList())
            DownloadDailyChallangeDataHelper(f, BucketName, "DailyChallange/Version-" + f.version + "/" + KindOf(f), "");
    }

    /// <summary>Fetches one daily file; the last one to arrive completes the version.</summary>
    public void DownloadDailyChallangeDataHelper(FileVersionData fvd, string bucketname, string FolderInBucket, string folderName)
    {
        Store.DownLoadDataFromS3(FolderInBucket, fvd.filename, (status, stream) =>
        {
            // A failed file stays in the list, so the version is not completed and its number is
            // not stored; the next listing starts a new list and collects the version again.
            if (status != 1 || stream == null || ReadWhole(stream, fvd.filename) is not { } bytes) return;
            RemoveFirst(ListOfDailyChallangeFiles, fvd.filename);
            DailyChallangeDownloadResponse(bytes, fvd.filename, FolderInBucket, fvd.isLocalized ? "Localization" : fvd.isCSV ? "LevelCSV" : "");
            if (ListOfDailyChallangeFiles.Count > 0) return;
            // "DailyChallange/Version-3/..." gives "Version-3", and the text after the dash gives
            // 3.
            var second = FolderInBucket.Split('/')[1];
            if (!int.TryParse(second[(second.IndexOf('-') + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return;
            for (int n = 1; n <= v; n++) DailChallangeDowloadingDone(n);
            TryDeleteFolder(P("/DailyChallange/Version-" + v.ToString(CultureInfo.InvariantCulture)));
            // Stored last, so a version counts as done only after its tables were moved.
            PlayerPrefs.SetInt("LastDailyChallangeVersion", v);
        });
    }

    /// <summary>Keeps one fetched daily file: tables as they came, a zip's level folders under "/DailyChallange/LevelData/".</summary>
    public void DailyChallangeDownloadResponse(byte[] data, string fileName, string FolderInBucket, string isLevelData)
    {
        if (!LevelContentNames.IsPlainFileName(fileName)) return;
        var folder = P("/" + FolderInBucket);
        Directory.CreateDirectory(folder);
        AtomicFile.WriteAllBytes(folder + "/" + fileName, data);
        // Tables stop here and wait in the version folder for DailChallengeDowloadingDone; only
        // zips are unpacked.
        if (isLevelData.Length > 0) return;
        ZipFileExtractFunction(folder + "/" + fileName, folder + "/");
        TryDeleteFile(folder + "/" + fileName);
        foreach (var top in SortedFolders(folder))
            foreach (var levelFolder in SortedFolders(top))
            {
                var name = Path.GetFileName(levelFolder);
                if (LevelNumberOf(name) is not { } n)
                {
                    Log.Warn($"LevelDownloadHandler : daily folder \"{name}\" is not a level; left out");
                    continue;
                }
                ReverseFilesIn(levelFolder);
                Directory.CreateDirectory(P("/DailyChallange/LevelData"));
                var target = P("/DailyChallange/LevelData/" + n.ToString(CultureInfo.InvariantCulture));
                // A level already on the device is kept; the new copy stays behind and goes when
                // the version folder is deleted.
                if (!Directory.Exists(target)) Directory.Move(levelFolder, target);
            }
    }

    /// <summary>Moves one version's daily tables, enciphered, into "/DailyChallange/CSV/" and "/Localization/".</summary>
    public void DailChallangeDowloadingDone(int versionNo)
    {
        var f = P("/DailyChallange/Version-" + versionNo.ToString(CultureInfo.InvariantCulture));
        MoveTables(f + "/CSV", "/DailyChallange/CSV");
        MoveTables(f + "/Localization", "/DailyChallange/Localization");
    }
}
