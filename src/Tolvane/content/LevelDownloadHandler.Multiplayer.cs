/*
 * Keeps the two-player level slot stocked, apart from the classic levels, under "/Multiplayer".
 * CheckMultiplayerSlotNo settles the slot and starts loading its tables; the menu routine and the
 * table requests do nothing while the slot number is 0 or less. Pictures come either as zips,
 * chosen by MultiplayerFillDownloadList, or as store packs through
 * DownloadPlayAssetBundleForMultiplayer. Both ways record levels in MultiplayerDownloadLevelList
 * and append their number to the "MultiplayerDownloadZipNoList" preference, which later decides
 * what is still missing. Tables from either source are enciphered by MultiplayerStoreTable, which
 * reloads the reader when the current slot's table arrives.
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
    /// <summary>The two-player slot always in use (levels 401-500).</summary>
    public const int FixedMultiplayerSlot = 4;

    /// <summary>
    /// Slot n covers levels n * 100 + 1 to n * 100 + 100, so slot 4 gives "401_500".
    /// </summary>
    private static string MultiplayerSlotName(int n) => (n * 100 + 1) + "_" + (n * 100 + 100);

    /// <summary>Settles the two-player slot; a changed slot wipes the stored two-player content.</summary>
    public void CheckMultiplayerSlotNo()
    {
        // With nothing stored yet, the field's present value stands in as the previous slot, so
        // the wipe then depends on whether that value differs from the fixed slot.
        int previous = PlayerPrefs.GetInt("SetMultiplayerSlotNo", MultiplayerSlotNo);
        MultiplayerSlotNo = FixedMultiplayerSlot;
        if (MultiplayerSlotNo != previous)
        {
            // The list of stored zips, the reader's rows and the folder are cleared together; if
            // the list survived the folder, the deleted zips would be taken as stored and skipped.
            PlayerPrefs.SetString("MultiplayerDownloadZipNoList", "0");
            PlayerPrefs.SetInt("SetMultiplayerSlotNo", MultiplayerSlotNo);
            var reader = CsvDataReader.Instance;
            reader.MultiplayerLevelDataList.RemoveAll(r => r.LvlNo > Constants.TotalInGameLevels);
            reader.MultiplayerLevelDataListLocalization.RemoveAll(r => r.LvlNo > Constants.TotalInGameLevels);
            TryDeleteFolder(P("/Multiplayer"));
        }
        isCheckMultiplayerSlotNoDone = true;
        // Started only after the wipe, so the reader does not load tables that are about to be
        // deleted.
        StartCoroutine(CsvDataReader.Instance.MultiplayerLoadCurrentLevelCSV());
        StartCoroutine(CsvDataReader.Instance.MultiplayerLoadCurrentLevelLocalizationCSV());
    }

    /// <summary>The main menu's two-player button: fills the slot, then waits 5 s.</summary>
    public IEnumerator MultiplayerCheckingForLevelDownload()
    {
        if (MultiplayerSlotNo > 0) MultiplayerFillDownloadList();
        yield return new WaitForSeconds(5f);
    }

    /// <summary>Requests the slot's zips that are not stored yet.</summary>
    public void MultiplayerFillDownloadList()
    {
        MultiplayerDownloadLevelList = new List<DownloadData>();
        var levelData = P("/Multiplayer/LevelData");
        if (Directory.Exists(levelData))
        {
            int count = Directory.GetDirectories(levelData).Length;
            // A slot has 100 levels, one folder each, so 100 folders mean that nothing is missing.
            if (count == 100) return;
            // No level folders means the noted zips are no longer on the device; resetting the
            // list to "0" lets them be requested again.
            if (count == 0) PlayerPrefs.SetString("MultiplayerDownloadZipNoList", "0");
        }
        else PlayerPrefs.SetString("MultiplayerDownloadZipNoList", "0");
        int min = MultiplayerSlotNo * 100 + 1, max = MultiplayerSlotNo * 100 + 100;
        // Nothing is fetched when the whole slot lies within the bundled levels, or while the zip
        // index is empty.
        if (max <= Constants.TotalLevelsInAssetBundle || LevelZipFileDataList.Count == 0) return;
        // Only zips lying wholly inside the slot count: for slot 4, a zip of levels 396 to 405 is
        // passed over.
        var rows = LevelZipFileDataList.Where(r => r.MinValue >= min && r.MaxValue <= max).ToList();
        var stored = StoredMultiplayerZips();
        foreach (var row in rows)
            if (!stored.Contains(row.ZipNo) && row.ZipNo <= Host.TotalZipInServer) MultiplayerStartDowload(row.ZipNo);
    }

    /// <summary>
    /// "0,41,42" gives 0, 41 and 42. Unreadable parts become 0, which hides no zip because
    /// MultiplayerStartDowload refuses numbers of 0 or less.
    /// </summary>
    private static List<int> StoredMultiplayerZips() =>
        PlayerPrefs.GetString("MultiplayerDownloadZipNoList", "0").Split(',')
            .Select(s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0).ToList();

    /// <summary>Fetches one zip of the slot.</summary>
    public void MultiplayerStartDowload(int ZipNo)
    {
        if (ZipNo <= 0 || ZipNo > Host.TotalZipInServer) return;
        if (HasAvailable(MultiplayerDownloadLevelList, ZipNo, L)) return;
        BeginFetch();
        var fileName = ZipNo.ToString(CultureInfo.InvariantCulture) + ".zip";
        Store.DownLoadDataFromS3("Levels", fileName, (status, stream) =>
        {
            // A failed fetch leaves the stored list unchanged, so a later fill requests the zip
            // again; the running flag and the watchdog are cleared either way.
            if (status == 1 && stream != null && ReadWhole(stream, fileName) is { } bytes) MultiplayerDownloadResponse(bytes, fileName);
            IsDownloadRunning = false;
            CancelWatchdog();
        });
    }

    /// <summary>Stores a slot zip under "/Multiplayer/LevelData/" and notes it as stored.</summary>
    public void MultiplayerDownloadResponse(byte[] data, string fileName)
    {
        if (!LevelContentNames.IsPlainFileName(fileName)) return;
        var work = P("/Multiplayer/ZipData");
        Directory.CreateDirectory(work);
        var archive = work + "/" + fileName;
        AtomicFile.WriteAllBytes(archive, data);
        ZipFileExtractFunction(archive, work + "/");
        TryDeleteFile(archive);
        Directory.CreateDirectory(P("/Multiplayer/LevelData"));
        // Level folders are expected two deep, inside a top folder of the archive. Each is
        // reversed in the work folder before it is moved to its level number.
        foreach (var top in SortedFolders(work))
            foreach (var levelFolder in SortedFolders(top))
            {
                var name = Path.GetFileName(levelFolder);
                if (LevelNumberOf(name) is not { } n)
                {
                    Log.Warn($"LevelDownloadHandler : {fileName}: folder \"{name}\" is not a level; left out");
                    continue;
                }
                ReverseFilesIn(levelFolder);
                MultiplayerInsertIntoDownloadAndXml(name.ToUpperInvariant(), fileName);
                var target = P("/Multiplayer/LevelData/" + n.ToString(CultureInfo.InvariantCulture));
                // An existing level folder wins; the unpacked duplicate is removed with the work
                // folder below.
                if (!Directory.Exists(target)) Directory.Move(levelFolder, target);
            }
        TryDeleteFolder(work);
        // Appended after the levels are in place: "41.zip" turns "0" into "0,41".
        PlayerPrefs.SetString("MultiplayerDownloadZipNoList", PlayerPrefs.GetString("MultiplayerDownloadZipNoList", "0") + "," + fileName.Split('.')[0]);
    }

    /// <summary>Records a slot level in <see cref="MultiplayerDownloadLevelList"/> only.</summary>
    public DownloadData MultiplayerInsertIntoDownloadAndXml(string LevelName, string ZipName)
    {
        var record = MakeRecord(LevelName, ZipName);
        // One entry per level number is kept; for a repeated level the new record is returned but
        // not added.
        if (!MultiplayerDownloadLevelList.Exists(d => d.LevelNo == record.LevelNo)) MultiplayerDownloadLevelList.Add(record);
        return record;
    }

    public void MultiplayerDownloadCsvRequest()
    {
        if (MultiplayerSlotNo <= 0) return;
        MultiplayerDownloadCsvFile(MultiplayerSlotName(MultiplayerSlotNo));
    }

    public void MultiplayerDownloadLocalizeCsvRequest()
    {
        if (MultiplayerSlotNo <= 0) return;
        MultiplayerDownloadLocalizeCsvFile(MultiplayerSlotName(MultiplayerSlotNo));
    }

    public void MultiplayerDownloadCsvFile(string FinalSlotName) =>
        MultiplayerEnsureTable(FinalSlotName, "CSV", MultiplayerDownloadResponseForCsv);

    public void MultiplayerDownloadLocalizeCsvFile(string FinalSlotName) =>
        MultiplayerEnsureTable(FinalSlotName, "Localization", MultiplayerDownloadResponse_LocalizationCsv);

    /// <summary>
    /// Fetches a table only when no file of that name is stored, so a stored table is not refreshed
    /// here. When slot number * 100 is below the bundled level count, it fills the zip list instead
    /// and requests no table.
    /// </summary>
    private void MultiplayerEnsureTable(string slot, string folder, Action<byte[], string> stored)
    {
        if (!LevelContentNames.IsPlainFileName(slot) || File.Exists(P("/Multiplayer/" + folder + "/" + slot + ".csv"))) return;
        if (MultiplayerSlotNo * 100 < Constants.TotalLevelsInAssetBundle)
        {
            MultiplayerFillDownloadList();
            return;
        }
        var fileName = slot + ".csv";
        Store.DownLoadDataFromS3(folder, fileName, (status, stream) =>
        {
            if (status == 1 && stream != null && ReadWhole(stream, fileName) is { } bytes) stored(bytes, fileName);
        });
    }

    public void MultiplayerDownloadResponseForCsv(byte[] data, string fileName) =>
        MultiplayerStoreTable(data, fileName, "/Multiplayer/CSV", () => StartCoroutine(CsvDataReader.Instance.MultiplayerLoadCurrentLevelCSV()));

    public void MultiplayerDownloadResponse_LocalizationCsv(byte[] data, string fileName) =>
        MultiplayerStoreTable(data, fileName, "/Multiplayer/Localization", () => StartCoroutine(CsvDataReader.Instance.MultiplayerLoadCurrentLevelLocalizationCSV()));

    private void MultiplayerStoreTable(byte[] data, string fileName, string folder, Action reload)
    {
        if (!LevelContentNames.IsPlainFileName(fileName)) return;
        Directory.CreateDirectory(P(folder));
        var path = P(folder + "/" + fileName);
        AtomicFile.WriteAllBytes(path, data);
        // The bytes are written first because the text to encipher is read back from that same
        // file, which the enciphered form then replaces.
        WriteEnciphered(path, Tolvane.Engine.Storage.RegularFile.ReadAllText(path));
        // Only the current slot's table, "401_500.csv" for slot 4, triggers a reload; other
        // tables, such as further ones in a pack, are just stored.
        if (MultiplayerSlotNo > 0 && fileName == MultiplayerSlotName(MultiplayerSlotNo) + ".csv") reload();
    }

    /// <summary>The pack form of the slot's fetch.</summary>
    public void MultiplayerStartDowloadPlayAsset(int AssetNo)
    {
        if (AssetNo <= 0 || AssetNo > Constants.TotalBundleInAsset) return;
        if (HasAvailable(MultiplayerDownloadLevelList, AssetNo, L)) return;
        StartCoroutine(DownloadPlayAssetBundleForMultiplayer(AssetNo));
    }

    public IEnumerator DownloadPlayAssetBundleForMultiplayer(int AssetNo)
    {
        var name = PackPrefix + AssetNo.ToString(CultureInfo.InvariantCulture);
        // The upper-case pack name marks a request in progress, so a second call for the same pack
        // ends here.
        if (ActiveBundleDownloadRequestLst.Contains(name.ToUpperInvariant())) yield break;
        if (Host.IsInternetAvailable())
        {
            Invoke(Watchdog, WatchdogSeconds);
            IsDownloadRunning = true;
            // Offline, neither the mark nor the watchdog is set, yet the pack is still asked for
            // below.
            ActiveBundleDownloadRequestLst.Add(name.ToUpperInvariant());
        }
        else IsDownloadRunning = false;
        var request = LevelContentServices.AssetPacks.RetrieveAssetPack(name);
        yield return StartCoroutine(GoogleAssetBundleManager.Instance.LoadAssetBundleCoroutine(request, name, (r, _) =>
        {
            // Removed on success and failure alike; otherwise the pack could not be requested
            // again.
            ActiveBundleDownloadRequestLst.Remove(name.ToUpperInvariant());
            if (!r.IsDone || r.Error != AssetDeliveryErrorCode.NoError || r.AssetBundle == null) IsDownloadRunning = false;
            else
            {
                IsDownloadRunning = false;
                DownloadResponseOfPlayAsset_Muliplayer(r.AssetBundle, name);
            }
            CancelWatchdog();
        }));
    }

    /// <summary>Unpacks a pack into the two-player folders; the pack is unloaded afterwards.</summary>
    public void DownloadResponseOfPlayAsset_Muliplayer(IAssetPack downloadedPlayAsset, string fileName)
    {
        // The prefix sends pictures to "/Multiplayer/LevelData_New/", and the two callbacks send
        // tables through MultiplayerStoreTable.
        var levels = UnpackPack(downloadedPlayAsset, fileName, "/Multiplayer", MultiplayerDownloadResponseForCsv, MultiplayerDownloadResponse_LocalizationCsv);
        // "assetbundle7" gives "7", which is noted in the same list as the zip numbers.
        var packNo = fileName.Replace(PackPrefix, "");
        foreach (var n in levels) MultiplayerInsertIntoDownloadAndXml(n.ToString(CultureInfo.InvariantCulture), packNo);
        PlayerPrefs.SetString("MultiplayerDownloadZipNoList", PlayerPrefs.GetString("MultiplayerDownloadZipNoList", "0") + "," + packNo);
        // unlike the classic pack the two-player pack stayed loaded; it is freed like every other pack
        downloadedPlayAsset.Unload(true);
    }
}
