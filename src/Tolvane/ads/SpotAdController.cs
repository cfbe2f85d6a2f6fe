/*
 * Keeps a local copy of the promoted titles and tells the screens when there is something to show.
 * StartUp reads the saved picture dates and the built-in catalogue, then LoadSpotAd compares two
 * stored dates to choose between the cached catalogue and a download. Both ways meet in
 * CSVReading, which parses the rows and walks the icons and banners one title at a time. Each
 * picture that is present or arrives is marked, and the marking calls
 * CheckAllIconAndBannerDownloaded, which fills the lists, sets the flags and raises SpotAdStart.
 * Fetch and Bucket have to be set before anything is downloaded. Pictures lie on disk with their
 * bytes reversed, so they must be read through ReadImage.
 */
using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Ads;

/// <summary>
/// The house-ad catalogue: downloads the catalogue and the promoted titles' pictures into a cache kept fresh by the
/// catalogue date, and sorts the titles into the all-ages and kids lists; the built-in catalogue fills a third list
/// for use before anything was downloaded.
/// </summary>
public sealed class SpotAdController : MonoBehaviour
{
    public static SpotAdController? instance { get; private set; }

    /// <summary>The answer of one read: status -1 offline, 0 failed, 1 ok; the bytes; the store's error text when it failed.</summary>
    public delegate void FetchReply(int status, byte[]? bytes, string? error = null);
    /// <summary>Reads one object of the house-ad bucket: (bucket, folder, key, reply).</summary>
    public static Action<string, string, string, FetchReply> Fetch { get; set; } = null!;
    /// <summary>The bucket to read (test or live, by the device's environment).</summary>
    public static Func<string> Bucket { get; set; } = null!;

    public const string CatalogueResource = "HouseAds/SpotAdDetails_local";
    /// <summary>Cached pictures larger than this count as missing.</summary>
    public const int MaxImageBytes = 2 * 1024 * 1024;
    /// <summary>
    /// Seconds to wait before each picture request, so that a long catalogue does not start all its
    /// requests at once.
    /// </summary>
    public float WalkDelay = 2f;

    /// <summary>
    /// SpotAdDataList is replaced at every parse and SpotAdDataList_Local holds the built-in rows.
    /// ParentGameList and ChildGameList follow the display orders and are filled once per instance,
    /// guarded by IsListFill and IschildFill.
    /// </summary>
    public List<SpotAdDetails> SpotAdDataList = new(), SpotAdDataList_Local = new(), ParentGameList = new(), ChildGameList = new();
    /// <summary>
    /// The two orders hold title ids joined by semicolons, and ParseDownloaded strips them down to
    /// ids that have a kept row.
    /// </summary>
    public string PriorityDataParent = "", PriorityDataChild = "", ReferalShuffix = "";
    /// <summary>
    /// File names whose picture was found fresh or stored since start-up; the completeness check
    /// compares these lists with the catalogue, not with the disk.
    /// </summary>
    public List<string> DownloadedIconList = new(), DownloadedIconList_Child = new(), DownloadedBannerList = new(), DownloadLandscapeIconList = new();
    /// <summary>
    /// One entry per title id with the catalogue date its stored picture belongs to; a title
    /// without an entry counts as stale.
    /// </summary>
    public List<SpotAdUpdateTime> SpotAdUpdateDateAndTime_Icon = new(), SpotAdUpdateDateAndTime_Banner = new();
    /// <summary>
    /// IsSpotAdShow can be true while IsSpotAdAvailable is still false: the first only needs the
    /// kids icons or the start-up fallback, the second needs all icons and banners of both orders.
    /// </summary>
    public bool IsSpotAdAvailable, IsSpotAdShow, IsKidsIconDownloaded, IsSpotAdLandscapeIconAvailable, RequiredToDownloadLandscapeIcon, RemoveAds, IsListFill, IschildFill;
    public string WindowsAppId = "";

    /// <summary>
    /// Raised again after each further picture once a step is complete, so handlers have to bear
    /// repeated calls.
    /// </summary>
    public static event Action? SpotAdStart;

    private static string AppId => Application.identifier;
    /// <summary>This game's own Windows Store id; an unset one matches no row.</summary>
    private bool IsOwnWindowsId(string? id) => WindowsAppId.Length > 0 && id == WindowsAppId;
    public static string Root => Path.Combine(Application.persistentDataPath, "SpotAdData");
    private static string CsvPath => Path.Combine(Root, "CSV", "SpotAd_GameDetails.csv");
    private static string IconDates => Path.Combine(Root, "SpotAdDateAndTime_Icon.csv");
    private static string BannerDates => Path.Combine(Root, "SpotAdDateAndTime_Banner.csv");

    protected override void Awake()
    {
        if (EngineObject.IsAlive(instance) && instance != this) { Destroy(this); return; }
        instance = this;
        WindowsAppId = Settings.Current.Get("houseAds", "windowsAppId", "");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetEventsForTests() => SpotAdStart = null;

    /// <summary>Promoted titles may now be shown: the listeners and the main menu read the flags again.</summary>
    private static void RaiseSpotAdStart()
    {
        SpotAdStart?.Invoke();
        Screens.SpotAdMainScreen.FollowMenu();
    }

    protected override void Start() => StartCoroutine(StartUp(), nameof(StartUp));

    protected override void OnApplicationPause(bool paused)
    {
        // A paused app may be ended by the system without another callback, so the dates are
        // written now.
        if (paused) { SaveIconData(); SaveBannerData(); }
    }

    /// <summary>
    /// With the default of 3, downloads open up from the third session on.
    /// </summary>
    private static bool SessionCondition =>
        ProfileServices.CurrentSessionCount() >= PlayerPrefs.GetInt("SpotAd_Download_Start_SessionCount", 3);

    private IEnumerator StartUp()
    {
        yield return new WaitForSeconds(0.3f);
        // Runs once per installation: dropping the cached date makes it differ from the server
        // date, which forces a fresh catalogue download.
        if (PlayerPrefs.GetInt("SpotAdDataReset", 0) == 0)
        {
            PlayerPrefs.DeleteKey("SpotAdDataUpdateDate");
            PlayerPrefs.SetInt("SpotAdDataReset", 1);
        }
        DownloadedIconList.Clear(); DownloadedIconList_Child.Clear(); DownloadedBannerList.Clear();
        SpotAdUpdateDateAndTime_Icon = ReadDateFile(IconDates);
        SpotAdUpdateDateAndTime_Banner = ReadDateFile(BannerDates);
        yield return null;
        // A missing resource is read as empty text and simply adds no built-in titles.
        ReadBuiltIn(Resources.LoadText(CatalogueResource) ?? "");
        if (PlayerPrefs.GetInt("GDPRPopup", 0) == 1 && (PlayerPrefs.GetInt("MoreGamesOpen", 0) == 1 || SessionCondition)) LoadSpotAd();
        // Until the kids icons have been completed once, the button is shown without waiting for a
        // download; the round icons then come from the built-in resources.
        if (PlayerPrefs.GetInt("KidsIconDownloade", 0) == 0 && PlayerPrefs.GetString("MoreGames_LastSelectedTab", "Parent") == "Parent")
            Invoke(nameof(ShowButtonCall), 0.3f);
    }

    private void ShowButtonCall()
    {
        IsSpotAdShow = true;
        RaiseSpotAdStart();
    }

    private static List<SpotAdUpdateTime> ReadDateFile(string path)
    {
        // A missing or unreadable list becomes an empty one. All its pictures then count as stale
        // and are fetched again, which costs traffic but loses nothing else.
        try { return File.Exists(path) ? SpotAdCatalogue.ReadDates(DataEncryptor.Decrypt(Tolvane.Engine.Storage.RegularFile.ReadAllText(path))) : new(); }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            Log.Warn($"SpotAdController : date list {Path.GetFileName(path)} unreadable ({e.GetType().Name}); starting it anew");
            return new();
        }
    }

    /// <summary>The built-in catalogue: the titles the more-games screen shows before any download.</summary>
    public void ReadBuiltIn(string text)
    {
        foreach (var row in SpotAdCatalogue.ParseBuiltIn(text))
        {
            // Taken before the filters, so the last row of the text sets it even if that row is
            // skipped below.
            ReferalShuffix = row.ReferalShuffix ?? "";
            // The first row of an id wins, and reading the same text a second time adds nothing.
            if (SpotAdDataList_Local.Any(r => SpotAdCatalogue.Id(r.GameId) == SpotAdCatalogue.Id(row.GameId))) continue;
            if (string.IsNullOrWhiteSpace(row.Plateform) || !row.Plateform.Contains("GOOGLE")) continue;
            // The game does not promote itself, whether it is recognised by package name or by
            // Windows id.
            if (row.PackageName == AppId || IsOwnWindowsId(row.WindowAppId)) continue;
            SpotAdDataList_Local.Add(row);
        }
    }

    // ---- loading ----

    public void LoadSpotAd()
    {
        // The GDPRPopup preference must be 1 before any download. After that, either an opened
        // more-games screen or enough sessions will do.
        if (PlayerPrefs.GetInt("GDPRPopup", 0) != 1) return;
        if (PlayerPrefs.GetInt("MoreGamesOpen", 0) != 1 && !SessionCondition) return;
        // The full-catalogue flag drops until the walks have marked the pictures, and
        // CheckAllIconAndBannerDownloaded raises it again.
        IsSpotAdAvailable = false;
        Invoke(nameof(LoadSpotAdData), 0.5f);
        RemoveAds = PlayerPrefs.GetInt("removeAds", 0) != 0;
    }

    private void LoadSpotAdData()
    {
        // The two fallback dates differ on purpose of the comparison: with neither preference
        // stored they are unequal, so the first run downloads.
        var server = PlayerPrefs.GetString("SpotAdDataUpdate", "2020-07-04 06:51:46").Trim();
        var cached = PlayerPrefs.GetString("SpotAdDataUpdateDate", "2020-07-04 06:54:46").Trim();
        if (server == cached) ReadSpotAdDataCSV(); else DownloadSpotAdDataCSV();
    }

    private void ReadSpotAdDataCSV()
    {
        // The dates can match although the file is gone, and the catalogue is then downloaded
        // after all.
        if (!File.Exists(CsvPath)) { DownloadSpotAdDataCSV(); return; }
        string text;
        try { text = DataEncryptor.Decrypt(Tolvane.Engine.Storage.RegularFile.ReadAllText(CsvPath)); }
        catch (Exception e) when (e is IOException or FormatException or System.Security.Cryptography.CryptographicException)
        {
            Log.Warn($"SpotAdController : cached catalogue unreadable ({e.GetType().Name}); downloading it again");
            // The bad file is removed first, so a download that fails leaves no unreadable
            // catalogue behind for the next start.
            TryDelete(CsvPath);
            DownloadSpotAdDataCSV();
            return;
        }
        StartCoroutine(CSVReading(text));
    }

    /// <summary>
    /// Stores the catalogue encrypted and then reads it back, so cached and new catalogues take the
    /// same path. The cached date is not written here but only once pictures are complete; an
    /// interrupted walk therefore leads to another catalogue download at the next load.
    /// </summary>
    private void DownloadSpotAdDataCSV() => Get("SpotAdCsv", "SpotAd_GameDetails.csv", bytes =>
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CsvPath)!);
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        AtomicWrite(CsvPath, System.Text.Encoding.UTF8.GetBytes(DataEncryptor.Encrypt(text)));
        ReadSpotAdDataCSV();
    });

    private void Get(string folder, string key, Action<byte[]> done, bool quiet = false)
    {
        Fetch(Bucket(), folder, key, (status, bytes, error) =>
        {
            // The reply can come after this component was destroyed, and the callbacks would then
            // work on a dead object.
            if (!EngineObject.IsAlive(this)) return;
            if (status == 1 && bytes is { Length: > 0 }) { done(bytes); return; }
            // Being offline is an expected state and is not logged; quiet callers also accept a
            // missing object without an error.
            if (status == -1 || quiet) return;
            if (string.IsNullOrWhiteSpace(error)) error = status == 1 ? "empty answer" : "failed";
            Log.Error("Errro in download./..==Purpose====" + error + "====" + key);
        });
    }

    /// <summary>The downloaded catalogue: the kept rows, this game's own row's display orders and code, then the walks.</summary>
    public IEnumerator CSVReading(string text)
    {
        ParseDownloaded(text);
        // Runs once per installation and gives titles without a date entry the row's current date.
        // Pictures already on disk then count as fresh, while missing ones are still fetched
        // because the walks also check the file.
        if (PlayerPrefs.GetInt("DateAndTimePatch", 0) == 0)
        {
            DateAndTimePatch();
            PlayerPrefs.SetInt("DateAndTimePatch", 1);
        }
        // The kids icons come first, since they alone complete the kids step and let something be
        // shown early. The other walks wait for the session count, and each starts only after the
        // one before has ended.
        if (PlayerPrefs.GetInt("MoreGamesOpen", 0) == 1 || SessionCondition) yield return DownloadSpotAdsIcons(PriorityDataChild);
        if (SessionCondition)
        {
            yield return DownloadSpotAdsIcons(PriorityDataParent);
            yield return DownloadSpotAdsBanner(PriorityDataParent);
            yield return DownloadSpotAdsBanner(PriorityDataChild);
        }
    }

    public void ParseDownloaded(string text)
    {
        SpotAdDataList = new();
        var seen = new HashSet<string>();
        foreach (var row in SpotAdCatalogue.ParseDownloaded(text))
        {
            // This game's own row is read before the filters, so its orders and code apply even
            // when the row itself is refused below.
            if (!string.IsNullOrWhiteSpace(row.PackageName) && row.PackageName == AppId)
            {
                PriorityDataParent = row.GameDispalyPriorityParent ?? "";
                PriorityDataChild = row.GameDispalyPriorityChild ?? "";
                ReferalShuffix = row.ReferalShuffix ?? "";
            }
            // a row whose picture names could leave the cache folder never enters the lists
            if (!SpotAdCatalogue.IsSafeName(row.IconName) || !SpotAdCatalogue.IsSafeName(row.BannerName))
            {
                if (row.PackageName != AppId) Log.Warn($"SpotAdController : row {row.GameId} refused, its picture names are not plain file names");
                continue;
            }
            if (string.IsNullOrWhiteSpace(row.Plateform) || !row.Plateform.Contains("GOOGLE")) continue;
            // Ids are recorded only after the other filters, so a refused row does not block a
            // later valid row with the same id.
            if (!seen.Add(SpotAdCatalogue.Id(row.GameId))) continue;
            SpotAdDataList.Add(row);
        }
        // the first kept row of each id decides whether the id stays in an order
        var byId = new Dictionary<string, SpotAdDetails>();
        foreach (var r in SpotAdDataList) byId.TryAdd(SpotAdCatalogue.Id(r.GameId), r);
        // If the order names 12, 7 and 30 and no row was kept for 30, the result is "12;7".
        // Without this, MarkLandscape would count titles that can have no picture.
        PriorityDataParent = string.Join(";", SpotAdCatalogue.Order(PriorityDataParent).Where(id =>
            byId.TryGetValue(id, out var r) && r.PackageName != AppId && !IsOwnWindowsId(r.WindowAppId)));
        PriorityDataChild = string.Join(";", SpotAdCatalogue.Order(PriorityDataChild).Where(id =>
            byId.TryGetValue(id, out var r) && r.PackageName != AppId));
    }

    /// <summary>
    /// Both sides go through SpotAdCatalogue.Id, so ids are compared in the same form; null means
    /// the catalogue has no such title.
    /// </summary>
    private SpotAdDetails? Row(string id) => SpotAdDataList.FirstOrDefault(r => SpotAdCatalogue.Id(r.GameId) == SpotAdCatalogue.Id(id));

    private void DateAndTimePatch()
    {
        foreach (var row in SpotAdDataList)
        {
            if (!SpotAdUpdateDateAndTime_Icon.Any(e => SpotAdCatalogue.Id(e.GameId) == SpotAdCatalogue.Id(row.GameId)))
                SpotAdUpdateDateAndTime_Icon.Add(new SpotAdUpdateTime { GameId = row.GameId ?? "", UpdateDateAndTime = row.UpdateDateAndTime });
            if (!SpotAdUpdateDateAndTime_Banner.Any(e => SpotAdCatalogue.Id(e.GameId) == SpotAdCatalogue.Id(row.GameId)))
                SpotAdUpdateDateAndTime_Banner.Add(new SpotAdUpdateTime { GameId = row.GameId ?? "", UpdateDateAndTime = row.UpdateDateAndTime });
        }
        SaveIconData();
        SaveBannerData();
    }

    /// <summary>
    /// Null for a title without an entry, which Fresh treats as stale.
    /// </summary>
    private static string? StoredDate(List<SpotAdUpdateTime> list, string id) =>
        list.FirstOrDefault(e => SpotAdCatalogue.Id(e.GameId) == SpotAdCatalogue.Id(id))?.UpdateDateAndTime;

    /// <summary>A picture is fresh when its stored date and the row's date are both set and equal.</summary>
    public static bool Fresh(string? stored, string? row) =>
        !string.IsNullOrWhiteSpace(stored) && !string.IsNullOrWhiteSpace(row) && stored.Trim() == row.Trim();

    private IEnumerator DownloadSpotAdsIcons(string order)
    {
        foreach (var id in SpotAdCatalogue.Order(order))
        {
            if (Row(id) is not { } row) continue;
            bool stale = !Fresh(StoredDate(SpotAdUpdateDateAndTime_Icon, id), row.UpdateDateAndTime);
            // Only titles that need a request wait; cached fresh icons are marked without delay.
            // The request itself is not awaited, so the delay spaces the starts, not the replies.
            if (!(ImagePresent(IconPath(row.IconName!)) && !stale)) yield return new WaitForSeconds(WalkDelay);
            DownloadIcon(row.IconName!, stale);
        }
    }

    /// <summary>
    /// Works like the icon walk, but with the banner dates and files, so an icon and a banner of
    /// one title can be fresh independently.
    /// </summary>
    private IEnumerator DownloadSpotAdsBanner(string order)
    {
        foreach (var id in SpotAdCatalogue.Order(order))
        {
            if (Row(id) is not { } row) continue;
            bool stale = !Fresh(StoredDate(SpotAdUpdateDateAndTime_Banner, id), row.UpdateDateAndTime);
            if (!(ImagePresent(BannerPath(row.BannerName!)) && !stale)) yield return new WaitForSeconds(WalkDelay);
            DownloadBanner(row.BannerName!, stale);
        }
    }

    public static string IconPath(string name) => Path.Combine(Root, "Icon", name);
    public static string BannerPath(string name) => Path.Combine(Root, "Banner", name);
    /// <summary>
    /// Landscape pictures are stored as .jpg under the icon's name. The replacement changes nothing
    /// on a name already converted, so "a.png" and "a.jpg" lead to the same file.
    /// </summary>
    public static string LandscapePath(string name) => Path.Combine(Root, "LandscapeIcon", name.Replace(".png", ".jpg"));

    private void MarkIcon(string name)
    {
        if (!DownloadedIconList.Contains(name)) DownloadedIconList.Add(name);
        // The kids step looks at this separate list, so an icon in the kids order counts only when
        // a row of type KIDS uses it.
        if (SpotAdDataList.Any(r => r.IconName == name && r.GameType == "KIDS") && !DownloadedIconList_Child.Contains(name)) DownloadedIconList_Child.Add(name);
        CheckAllIconAndBannerDownloaded();
    }

    private void MarkBanner(string name)
    {
        if (!DownloadedBannerList.Contains(name)) DownloadedBannerList.Add(name);
        CheckAllIconAndBannerDownloaded();
    }

    public void DownloadIcon(string name, bool stale)
    {
        // The name becomes part of a file path, so it is checked again here for callers that do
        // not come from a parsed catalogue.
        if (!SpotAdCatalogue.IsSafeName(name)) return;
        if (ImagePresent(IconPath(name)) && !stale) { MarkIcon(name); return; }
        Get("SpotAdIcons", name, bytes =>
        {
            // A refused picture is neither dated nor marked, so it stays stale and the full step
            // keeps waiting for it.
            if (!StoreImage(IconPath(name), bytes)) return;
            // The date is noted only after the file is stored; the other order could leave an old
            // picture looking fresh.
            NoteDate(SpotAdUpdateDateAndTime_Icon, SpotAdDataList.FirstOrDefault(r => r.IconName == name), SaveIconData);
            MarkIcon(name);
        });
    }

    public void DownloadBanner(string name, bool stale)
    {
        if (!SpotAdCatalogue.IsSafeName(name)) return;
        // A fresh cached banner is marked at once, which can complete the catalogue without any
        // network traffic.
        if (ImagePresent(BannerPath(name)) && !stale) { MarkBanner(name); return; }
        Get("SpotAdBannerGoogle", name, bytes =>
        {
            if (!StoreImage(BannerPath(name), bytes)) return;
            NoteDate(SpotAdUpdateDateAndTime_Banner, SpotAdDataList.FirstOrDefault(r => r.BannerName == name), SaveBannerData);
            MarkBanner(name);
        });
    }

    /// <summary>
    /// Updates or adds the title's entry and saves the list at once, so a finished download is
    /// remembered even if the app ends during the walk. Without a row there is no id to date, and
    /// nothing happens.
    /// </summary>
    private static void NoteDate(List<SpotAdUpdateTime> list, SpotAdDetails? row, Action save)
    {
        if (row == null) return;
        var entry = list.FirstOrDefault(e => SpotAdCatalogue.Id(e.GameId) == SpotAdCatalogue.Id(row.GameId));
        if (entry == null) list.Add(entry = new SpotAdUpdateTime { GameId = row.GameId ?? "" });
        entry.UpdateDateAndTime = row.UpdateDateAndTime;
        save();
    }

    /// <summary>Stores a downloaded picture with its bytes reversed; an oversized or undecodable one is not kept.</summary>
    private static bool StoreImage(string path, byte[] bytes)
    {
        // Size and dimensions are checked on the received bytes before anything touches the disk,
        // with the same upper limits that ReadImage applies later.
        if (bytes.Length > MaxImageBytes || ImageHeader.ReadSize(bytes) is not { } size || size.w > Texture2D.MaxSide || size.h > Texture2D.MaxSide)
        {
            Log.Warn($"SpotAdController : picture {Path.GetFileName(path)} refused (too large or not a picture)");
            return false;
        }
        // The array belongs to the caller, so a copy is reversed. ReadImage reverses the bytes
        // back; the two have to change together.
        var copy = (byte[])bytes.Clone();
        Array.Reverse(copy);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicWrite(path, copy);
        return true;
    }

    /// <summary>A cached picture that is there, not oversized, and reads as a picture.</summary>
    public static bool ImagePresent(string path) => ReadImage(path) != null;

    private static byte[]? ReadImage(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            // The full path must lie inside the cache folder. The added separator matters: a
            // sibling folder whose name merely begins like the cache folder's would otherwise
            // pass.
            if (!full.StartsWith(Path.GetFullPath(Root) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            var info = new FileInfo(full);
            // The length is checked before reading, so an oversized file is never loaded into
            // memory.
            if (!info.Exists || info.Length > MaxImageBytes || info.Length < 8) return null;
            var bytes = Tolvane.Engine.Storage.RegularFile.ReadAllBytes(full);
            Array.Reverse(bytes);
            // The bytes are returned in their normal order, ready for decoding; null covers
            // missing, oversized and undecodable files alike.
            return ImageHeader.ReadSize(bytes) is { } s && s.w <= Texture2D.MaxSide && s.h <= Texture2D.MaxSide ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Writes beside the target and then renames, so a write that breaks off leaves the previous
    /// file intact. The folder must already exist.
    /// </summary>
    private static void AtomicWrite(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, true);
    }

    private static void TryDelete(string path)
    {
        // A failed delete does no harm to the flow, because the download that follows replaces the
        // file.
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>After every picture: the kids list once its icons are there, every list once every picture is.</summary>
    public void CheckAllIconAndBannerDownloaded()
    {
        var parent = SpotAdCatalogue.Order(PriorityDataParent);
        var child = SpotAdCatalogue.Order(PriorityDataChild);
        var childIcons = child.Select(Row).Where(r => r != null).Select(r => r!.IconName!).Distinct().ToList();
        // The count check is needed because All is true for an empty list, which would otherwise
        // complete the kids step with no titles.
        if (child.Count > 0 && childIcons.All(DownloadedIconList_Child.Contains))
        {
            if (!IschildFill) { IschildFill = true; FillChild(child); }
            IsSpotAdShow = true;
            IsKidsIconDownloaded = true;
            RaiseSpotAdStart();
            // StartUp reads this to leave out the early button call in later sessions.
            PlayerPrefs.SetInt("KidsIconDownloade", 1);
            // Records that the cache now matches the server date, so the next load reads the
            // stored catalogue instead of downloading it.
            PlayerPrefs.SetString("SpotAdDataUpdateDate", PlayerPrefs.GetString("SpotAdDataUpdate", "2020-07-04 06:51:46"));
        }
        var rows = parent.Concat(child).Select(Row).Where(r => r != null).ToList();
        var icons = rows.Select(r => r!.IconName!).Distinct();
        var banners = rows.Select(r => r!.BannerName!).Distinct();
        // The full step needs the icons and banners of both orders, not just the parent one, and
        // does not happen for an empty parent order.
        if (parent.Count == 0 || !icons.All(DownloadedIconList.Contains) || !banners.All(DownloadedBannerList.Contains)) return;
        PlayerPrefs.SetString("SpotAdDataUpdateDate", PlayerPrefs.GetString("SpotAdDataUpdate", "2020-07-04 06:51:46"));
        if (!IsListFill)
        {
            IsListFill = true;
            foreach (var id in parent)
                if (SpotAdDataList.FirstOrDefault(r => SpotAdCatalogue.Id(r.GameId) == id && r.PackageName != AppId) is { } row) ParentGameList.Add(row);
            // The kids step has often filled this list already; titles present by then are not
            // added twice.
            FillChild(child);
            // The landscape pictures share one date for the whole set. When it differs from the
            // server date, each is fetched again even if a file is there.
            RequiredToDownloadLandscapeIcon = PlayerPrefs.GetString("SpotAdLandscapeLastUpdateDate", "2020-07-04 06:54:46") != PlayerPrefs.GetString("SpotAdDataUpdate", "2020-07-04 06:51:46");
            // the landscape walk comes after the full step, when every portrait picture is there
            StartCoroutine(DownloadSpotAdsLandscapeIcons(PriorityDataParent));
        }
        // Set outside the one-time block, because LoadSpotAd clears the flag on each load while
        // the lists stay filled.
        IsSpotAdAvailable = true;
        IsSpotAdShow = true;
        RaiseSpotAdStart();
    }

    /// <summary>
    /// Adds the kids titles in display order, leaving out this game and ids already listed, which
    /// makes repeated calls harmless.
    /// </summary>
    private void FillChild(List<string> child)
    {
        foreach (var id in child)
            if (SpotAdDataList.FirstOrDefault(r => SpotAdCatalogue.Id(r.GameId) == id && r.PackageName != AppId) is { } row &&
                !ChildGameList.Any(c => SpotAdCatalogue.Id(c.GameId) == id))
                ChildGameList.Add(row);
    }

    public IEnumerator DownloadSpotAdsLandscapeIcons(string order)
    {
        foreach (var id in SpotAdCatalogue.Order(order))
        {
            // Unlike the other walks, this one waits before each title, cached or not.
            yield return new WaitForSeconds(WalkDelay);
            if (Row(id) is not { } row || !SpotAdCatalogue.IsSafeName(row.IconName)) continue;
            var name = row.IconName!.Replace(".png", ".jpg");
            // Fetched quietly, so a title without a landscape picture logs no error.
            if (ImagePresent(LandscapePath(name)) && !RequiredToDownloadLandscapeIcon) MarkLandscape(name);
            else Get("LandscapeBanner", name, bytes => { if (StoreImage(LandscapePath(name), bytes)) MarkLandscape(name); }, quiet: true);
        }
    }

    private void MarkLandscape(string name)
    {
        if (!DownloadLandscapeIconList.Contains(name)) DownloadLandscapeIconList.Add(name);
        // The landscape flag needs one picture per title of the parent order: with three titles,
        // the third name marked switches it on. One missing picture keeps the flag off and the
        // set's date unwritten, so the next run tries again.
        if (DownloadLandscapeIconList.Count != SpotAdCatalogue.Order(PriorityDataParent).Count) return;
        IsSpotAdLandscapeIconAvailable = true;
        PlayerPrefs.SetString("SpotAdLandscapeLastUpdateDate", PlayerPrefs.GetString("SpotAdDataUpdate", "2020-07-04 06:51:46"));
    }

    public void SaveIconData() => SaveDates(IconDates, SpotAdUpdateDateAndTime_Icon);
    public void SaveBannerData() => SaveDates(BannerDates, SpotAdUpdateDateAndTime_Banner);

    /// <summary>
    /// A failed save is only logged. The list in memory stays valid, and the next picture or pause
    /// writes it again.
    /// </summary>
    private static void SaveDates(string path, List<SpotAdUpdateTime> list)
    {
        try
        {
            Directory.CreateDirectory(Root);
            AtomicWrite(path, System.Text.Encoding.UTF8.GetBytes(DataEncryptor.Encrypt(SpotAdCatalogue.WriteDates(list))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"SpotAdController : cannot save {Path.GetFileName(path)}: {e.Message}"); }
    }

    // ---- pictures ----

    private static Texture2D? Decode(byte[]? bytes, string name) => bytes == null ? null : Texture2D.FromBytes(bytes, name);

    public Texture2D? LoadSpotAdIcon(string? IconName) => SpotAdCatalogue.IsSafeName(IconName) ? Decode(ReadImage(IconPath(IconName!)), IconName!) : null;
    public Texture2D? LoadSpotAdBanner(string? BannerName) => SpotAdCatalogue.IsSafeName(BannerName) ? Decode(ReadImage(BannerPath(BannerName!)), BannerName!) : null;
    public Texture2D? LoadSpotAdLandScapeIcon(string? IconName) => SpotAdCatalogue.IsSafeName(IconName) ? Decode(ReadImage(LandscapePath(IconName!)), IconName!) : null;
    /// <summary>
    /// Until the full step is reached the downloaded icon may be absent, so the icon shipped with
    /// the game is used.
    /// </summary>
    public Texture2D? LoadSpotAdRoundIcon(string? IconName) => IsSpotAdAvailable ? LoadSpotAdIcon(IconName) : LoadSpotAdIcon_Resource(IconName);

    public Texture2D? LoadSpotAdIcon_Resource(string? IconName)
    {
        if (string.IsNullOrEmpty(IconName)) return null;
        // Resource names carry no extension and the name is cut at its first dot: "chess.png" is
        // loaded as "Icons/chess".
        int dot = IconName.IndexOf('.');
        return Resources.LoadTexture("Icons/" + (dot >= 0 ? IconName[..dot] : IconName));
    }

    // ---- placements ----

    /// <summary>The level-complete placement's type from the remote text (0 the icon strip).</summary>
    public static int PopupType(string? text, string parentName)
    {
        text ??= "";
        if (text.Length == 0) return 0;
        // Text without a semicolon counts only as a single digit: "2" gives 2, but "12" gives 0.
        if (!text.Contains(';')) return text.Length == 1 && int.TryParse(text, out var one) ? one : 0;
        var head = text[..text.IndexOf(';')];
        // Null means no entry named this parent, which is different from an entry that gives type
        // 0.
        int? found = null;
        foreach (var raw in head.Split(','))
        {
            var entry = raw.Trim();
            if (entry.Length == 0 || !entry.Contains('_')) continue;
            var parts = entry.Split('_');
            // Window names are compared without regard to case, and a later match replaces an
            // earlier one. "Win_1,Fail_2;rest" gives 2 for a parent called "fail".
            if (parts[0].Trim().ToUpperInvariant() == parentName.Trim().ToUpperInvariant() && parts[1].Length > 0)
                found = int.TryParse(parts[1], out var t) ? t : 0;
        }
        // Without a match, the whole part before the semicolon is tried as a number: "3;rest"
        // gives 3, while "Win_1;rest" gives 0 for another window.
        return found ?? (int.TryParse(head, out var whole) ? whole : 0);
    }

    /// <summary>The house-ad strip under a level-end window, made once and reused; nothing while the catalogue is not ready.</summary>
    public GameObject? SpawnLevelCompleteBannerAds(GameObject parent)
    {
        if (RemoveAds) return null;
        int type = PopupType(RemoteConfig.instance.spotad_housead_type_popup, parent.name);
        // The icon strip also stands in for a wanted landscape banner whose pictures are not
        // complete, provided the full step was reached.
        if (type == 0 || !IsSpotAdLandscapeIconAvailable)
        {
            if (!IsSpotAdAvailable) return null;
            return parent.Find(Screens.LevelcompleteAds.ResourceName) ?? Screens.LevelcompleteAds.Build(parent);
        }
        // the landscape placement reuses the landscape banner it made
        return parent.Find(Screens.SpotAdLandscapeIcon.ResourceName) ?? Screens.SpotAdLandscapeIcon.Build(parent);
    }

    /// <summary>The game screen's house ad: the landscape banner or a smaller icon strip.</summary>
    public void SpawnGameplayBannerAds(GameObject parent)
    {
        if (RemoveAds) return;
        // A landscape type without its pictures falls through to the strip, and nothing is built
        // if the catalogue is not complete either.
        if (RemoteConfig.instance.spotad_housead_type_gameplay != 0 && IsSpotAdLandscapeIconAvailable) Screens.SpotAdLandscapeIcon.Build(parent);
        else if (IsSpotAdAvailable)
        {
            var strip = Screens.LevelcompleteAds.Build(parent, "HouseAds", 100);
            var c = strip.GetComponent<Screens.LevelcompleteAds>()!;
            c.Slot = 105;
        }
    }

    // ---- store links ----

    public void RedirectToStore(string? GameId) => Open(SpotAdDataList, GameId);
    /// <summary>
    /// Searches the built-in rows, so links work before any download.
    /// </summary>
    public void RedirectToStore_Offlie(string? GameId) => Open(SpotAdDataList_Local, GameId);

    /// <summary>
    /// An empty or unknown id opens nothing. The link carries the referral text of whichever
    /// catalogue set it last, built-in or downloaded, not one taken from the chosen row.
    /// </summary>
    private void Open(List<SpotAdDetails> list, string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        if (list.FirstOrDefault(r => SpotAdCatalogue.Id(r.GameId) == SpotAdCatalogue.Id(id)) is not { } row) return;
        Platform.StoreLinks.Open(Platform.StoreLinks.MarketLink(row.PackageName ?? "", ReferalShuffix));
    }
}
