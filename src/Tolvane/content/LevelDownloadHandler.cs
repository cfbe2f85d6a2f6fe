using System.Collections;
using System.Globalization;
using System.Text;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform;

namespace Tolvane.Content;

/// <summary>
/// Keeps the level content beyond the built-in levels on the device: packs for levels 101-2600, zips after that,
/// level and localisation tables, content updates, daily-challenge versions and the two-player slot. Starts a
/// short start-up sequence, then polls the fetch rule every 5 s.
/// </summary>
public sealed partial class LevelDownloadHandler : MonoBehaviour, ILevelContentDownloader
{
    public static LevelDownloadHandler? instance;

    /// <summary>The live keeper, or null when the main scene has none.</summary>
    public static LevelDownloadHandler? Live => instance != null && EngineObject.IsAlive(instance) ? instance : null;

    public List<DownloadData> DownloadLevelList = new();
    public List<DownloadData> MultiplayerDownloadLevelList = new();
    /// <summary>The built-in zip slot list (packs), as text.</summary>
    public string? ZipSlotDatacsv_Asset;
    public List<ZipFileData> LevelZipFileDataList = new();
    public List<ZipFileData> LevelZipFileDataList_Asset = new();
    public bool IsDownloadRunning;
    public bool IsUpdateRunning;
    public bool IsZipDataFileDownloaded;
    public bool IsZipDownloadRunning;
    /// <summary>New content has been stored.</summary>
    public static event Action? OnDownloadingDone;
    /// <summary>Drops the listeners a test's earlier world left subscribed.</summary>
    internal static void ResetEventsForTests() => OnDownloadingDone = null;
    public int MultiplayerSlotNo { get; set; } = -1;
    public bool isCheckMultiplayerSlotNoDone;
    public List<string> ActiveBundleDownloadRequestLst = new();
    public List<FileVersionData> ListOfDailyChallangeFiles = new();
    public List<FileVersionData> lstFileVersions = new();
    public bool doneUpdate;

    public const string ZipSlotListResource = "DataFiles/ZipSlotList";
    private const string Watchdog = nameof(SetDownloadVariableFalseIfTakeLongTime);
    private const float WatchdogSeconds = 150f;

    private static ILevelContentProfile Profile => LevelContentServices.Profile;
    private static ILevelKeeperHost Host => LevelContentServices.KeeperHost;
    private static IContentStore Store => LevelContentServices.ContentStore;
    private static int L => Profile.LastUnlockLevel;
    private static string Root => Profile.PersistentPath;

    /// <summary>A path under the persistent folder ("/CSV/101_200.csv").</summary>
    private static string P(string relative) => Root + relative;

    protected override void Awake()
    {
        if (instance != null && EngineObject.IsAlive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        ZipSlotDatacsv_Asset ??= Resources.LoadText(ZipSlotListResource);
    }

    protected override void OnEnable() => MultiplayerSlotNo = PlayerPrefs.GetInt("SetMultiplayerSlotNo", MultiplayerSlotNo);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => StartCoroutine(StartUpSequence());

    private IEnumerator StartUpSequence()
    {
        StoreLevelZipDataIntoList_Asset();
        yield return new WaitForSeconds(1f);
        if (Host.IsDeleteFlowApply == 1) DeleteLevels();
        LevelZipFileDataList = new List<ZipFileData>();
        StoreLevelZipDataIntoList();
        yield return new WaitForSeconds(0.5f);
        FillDownloadList_Google();
        if (L > Constants.TotalLevelsInAssetBundle) StartCoroutine(nameof(CheckingForLevelUpdate));
        yield return new WaitForSeconds(10f);
        DownloadCsvRequest();
        DownloadLocalizeCsvRequest();
        if (L > Constants.TotalLevelsInAssetBundle) DownloadZipDataFile();
        if (Host.DailyChallangeCompleted > 4) DownloaddailyChallangeData();
        StartCoroutine(nameof(CheckingForLevelDownload));
        MultiplayerDownloadCsvRequest();
        MultiplayerDownloadLocalizeCsvRequest();
    }

    /// <summary>The download poll: the fetch rule every 5 s while no fetch runs.</summary>
    public IEnumerator CheckingForLevelDownload()
    {
        if (!IsDownloadRunning) FillDownloadList_Google();
        yield return new WaitForSeconds(5f);
        StartCoroutine(nameof(CheckingForLevelDownload));
    }

    /// <summary>The update poll: lists the content updates every 5 s until a listing succeeds.</summary>
    public IEnumerator CheckingForLevelUpdate()
    {
        if (!IsUpdateRunning) CheckForUpdatesInLevel();
        yield return new WaitForSeconds(5f);
        StartCoroutine(nameof(CheckingForLevelUpdate));
    }

    /// <summary>The watchdog: a fetch that has not answered in 150 s no longer blocks the next one.</summary>
    public void SetDownloadVariableFalseIfTakeLongTime()
    {
        Log.Warn("LevelDownloadHandler : a download took longer than 150 s; the next poll may start it again");
        IsDownloadRunning = false;
    }

    /// <summary>Starts a fetch: with a connection the watchdog is set and the flag raised, else the flag is cleared.</summary>
    private void BeginFetch()
    {
        if (Host.IsInternetAvailable())
        {
            Invoke(Watchdog, WatchdogSeconds);
            IsDownloadRunning = true;
        }
        else IsDownloadRunning = false;
    }

    private void CancelWatchdog() => CancelInvoke(Watchdog);

    private static void RaiseDownloadingDone() => OnDownloadingDone?.Invoke();

    /// <summary>Rebuilds the download list from DownloadData.xml, sorted by level number.</summary>
    private void RebuildDownloadList()
    {
        DownloadLevelList = new List<DownloadData>();
        DownloadLevelList.AddRange(Host.ReadDownloadXmlData());
        DownloadLevelList = DownloadLevelList.OrderBy(d => d.LevelNo).ToList();
    }

    /// <summary>The fetch rule: from the player's level, the one pack or zip to fetch next.</summary>
    public void FillDownloadList_Google()
    {
        RebuildDownloadList();
        int level = L;
        if (DownloadLevelList.Count > 0)
        {
            if (level > Constants.TotalLevelsInAssetBundle) ZipRule(level);
            else PackRule(level);
            return;
        }
        if (level <= Constants.TotalInGameLevels)
        {
            if (level > 50) StartDowload_AssetBundle(1);
        }
        else if (level >= Constants.TotalLevelsInAssetBundle) ZipRule(level);
        else PackRule(level);
    }

    /// <summary>The zip-only form of the fetch rule.</summary>
    public void FillDownloadList()
    {
        RebuildDownloadList();
        int level = L;
        if (DownloadLevelList.Count == 0 && level <= Constants.TotalInGameLevels)
        {
            if (level > 50) StartDowload(1);
            return;
        }
        ZipRule(level);
    }

    private void ZipRule(int level)
    {
        if (LevelZipFileDataList.Count == 0)
        {
            if (!IsZipDataFileDownloaded) DownloadZipDataFile();
            return;
        }
        StartDowload(RowHolding(LevelZipFileDataList, level)?.ZipNo ?? 0);
    }

    private void PackRule(int level)
    {
        if (RowHolding(LevelZipFileDataList_Asset, level) is { } row) StartDowload_AssetBundle(row.ZipNo);
    }

    private static ZipFileData? RowHolding(List<ZipFileData> list, int level) =>
        list.FirstOrDefault(r => r.MinValue <= level && level <= r.MaxValue);

    private bool HasAvailable(List<DownloadData> list, int zip, int level) =>
        list.Exists(d => d.ZipName == zip && d.LevelNo == level && d.IsLevelAvailable);

    /// <summary>Zip selection: fetches zip ZipNo when it is the current zip or within the advance of it.</summary>
    public void StartDowload(int ZipNo)
    {
        int level = L;
        int total = Host.TotalZipInServer;
        while (true)
        {
            Log.Error("Zip No===" + ZipNo);
            if (ZipNo <= 0 || ZipNo > total) return;
            if (HasAvailable(DownloadLevelList, ZipNo, level)) { ZipNo++; continue; }
            int current;
            if (level <= Constants.TotalInGameLevels) current = 1;
            else if (LevelZipFileDataList.Count == 0)
            {
                current = 0;
                if (!IsZipDataFileDownloaded) DownloadZipDataFile();
            }
            else
            {
                current = RowHolding(LevelZipFileDataList, level)?.ZipNo ?? 0;
                if (HasAvailable(DownloadLevelList, current, level))
                {
                    current++;
                    if (DownloadLevelList.Exists(d => d.ZipName == current && d.IsLevelAvailable)) current = 0;
                }
            }
            if (ZipNo > current + Host.DownloadZipInAdvance || IsDownloadRunning || ZipNo < current || current <= 0 || ZipNo > total) return;
            Log.Error("<b>Downloading Zip New ===" + ZipNo + ".zip" + "</b>");
            FetchLevelZip(ZipNo);
            return;
        }
    }

    /// <summary>Pack selection: requests pack AssetNo when it is the current pack or the next one and is not stored.</summary>
    public void StartDowload_AssetBundle(int AssetNo)
    {
        int level = L;
        while (true)
        {
            if (AssetNo <= 0 || AssetNo > Constants.TotalBundleInAsset) return;
            if (HasAvailable(DownloadLevelList, AssetNo, level)) { AssetNo++; continue; }
            int current;
            if (level <= Constants.TotalInGameLevels) current = 1;
            else if (level > Constants.TotalLevelsInAssetBundle)
            {
                if (LevelZipFileDataList.Count == 0)
                {
                    current = 0;
                    if (!IsZipDataFileDownloaded) DownloadZipDataFile();
                }
                else current = RowHolding(LevelZipFileDataList, level)?.ZipNo ?? 0;
            }
            else current = RowHolding(LevelZipFileDataList_Asset, level)?.ZipNo ?? 0;
            if (current <= 0 || AssetNo < current || AssetNo > current + 1) return;
            int first = LevelZipFileDataList_Asset.FirstOrDefault(r => r.ZipNo == AssetNo)?.MinValue ?? 0;
            if (!HasAvailable(DownloadLevelList, AssetNo, first))
            {
                StartCoroutine(DownloadPlayAssetBundle(AssetNo));
                return;
            }
            AssetNo++;
        }
    }

    /// <summary>After zip or pack n was stored: the next pack, or the fetch rule after the last pack.</summary>
    public void RequestForNewLevel(string LevelName)
    {
        if (!int.TryParse(LevelName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return;
        if (n + 1 <= Constants.TotalBundleInAsset) StartDowload_AssetBundle(n + 1);
        else FillDownloadList_Google();
    }

    /// <summary>The slot list is fetched when a level is solved, unless it was fetched in this run.</summary>
    public void ZipDataDownloadRequestFromLevelComplete()
    {
        if (!IsZipDataFileDownloaded) DownloadZipDataFile();
    }

    /// <summary>After a cloud pull: reloads missing tables and says when the player's level is not on the device.</summary>
    public void CheckForDowloadAfterSync()
    {
        var reader = CsvDataReader.Instance;
        int level = L;
        bool missingTable = false;
        if (!reader.LevelDataList.Exists(r => r.LvlNo == level))
        {
            StartCoroutine(reader.LoadCurrentLevelCSV());
            missingTable = true;
        }
        if (!reader.LevelDataListLocalization.Exists(r => r.LvlNo == level))
        {
            StartCoroutine(reader.LoadCurrentLevelLocalizationCSV());
            missingTable = true;
        }
        bool missingLevel = level > Constants.TotalInGameLevels && !DownloadLevelList.Exists(d => d.LevelNo == level && d.IsLevelAvailable);
        if ((missingTable || missingLevel) && Host.TopWindowName() == "MainMenu")
            Host.SpawnPopup(Host.IsInternetAvailable() ? "LevelDownloadingPopup" : "ConnectionLostPopup");
    }

    /// <summary>Deletes stored level folders far below the player's level; names that are not level numbers stay.</summary>
    public void DeleteLevels()
    {
        int below = L - Host.DeleteFlowLevelsRemain;
        foreach (var folder in new[] { "/LevelData", "/LevelData_New" })
        {
            var dir = P(folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var sub in Directory.GetDirectories(dir))
            {
                if (LevelNumberOf(Path.GetFileName(sub)) is not { } n || n >= below) continue;
                TryDeleteFolder(sub);
            }
        }
    }

    /// <summary>Has no effect on this platform.</summary>
    public void CheckLevelUpdateWSA() { }

    // ---- helpers shared by the partial files ----

    /// <summary>
    /// The level number of a downloaded folder name: the whole name or its part before the first "_", which must be
    /// digits only; null otherwise (".._x", "_x", "12a").
    /// </summary>
    public static int? LevelNumberOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int cut = name.IndexOf('_');
        var head = cut < 0 ? name : name[..cut];
        if (head.Length == 0 || head.Length > 9 || !head.All(c => c is >= '0' and <= '9')) return null;
        return int.Parse(head, CultureInfo.InvariantCulture);
    }

    /// <summary>Largest object read from the content store.</summary>
    public const long MaxObjectBytes = 256L * 1024 * 1024;

    /// <summary>Reads a stream to its end (not only the length it claims); null when it is larger than an object can be.</summary>
    internal static byte[]? ReadWhole(Stream stream, string what)
    {
        try
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + n > MaxObjectBytes)
                {
                    Log.Warn($"LevelDownloadHandler : {what} is larger than {MaxObjectBytes} bytes; dropped");
                    return null;
                }
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (IOException e)
        {
            Log.Warn($"LevelDownloadHandler : {what} could not be read: {e.Message}");
            return null;
        }
        finally { stream.Dispose(); }
    }

    /// <summary>Overwrites every file directly in a folder with its bytes reversed.</summary>
    internal static void ReverseFilesIn(string folder)
    {
        foreach (var file in Directory.GetFiles(folder))
        {
            var bytes = Tolvane.Engine.Storage.RegularFile.ReadAllBytes(file);
            Array.Reverse(bytes);
            AtomicFile.WriteAllBytes(file, bytes);
        }
    }

    internal static void TryDeleteFolder(string path)
    {
        try { if (Directory.Exists(path)) Directory.Delete(path, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"LevelDownloadHandler : cannot delete {Path.GetFileName(path)}: {e.Message}");
        }
    }

    internal static void TryDeleteFile(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"LevelDownloadHandler : cannot delete {Path.GetFileName(path)}: {e.Message}");
        }
    }

    /// <summary>Writes a table file enciphered (the UTF-8 bytes of the cipher's text).</summary>
    internal static void WriteEnciphered(string path, string text) =>
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(LevelContentServices.Cipher.Encrypt(text)));

    /// <summary>Subfolders in a fixed order.</summary>
    internal static string[] SortedFolders(string dir)
    {
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var d = Directory.GetDirectories(dir);
        Array.Sort(d, StringComparer.Ordinal);
        return d;
    }

    internal static string[] SortedFiles(string dir)
    {
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var f = Directory.GetFiles(dir);
        Array.Sort(f, StringComparer.Ordinal);
        return f;
    }
}
