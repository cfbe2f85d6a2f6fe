using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Cloud;

/// <summary>
/// Keeper of the player's privacy state: the consent record, the region decision from the store's currency,
/// the pending data erasure and the local wipe, and the support id shown in the settings.
/// </summary>
public sealed class GDPRController : MonoBehaviour
{
    private static GDPRController? instance;
    public static GDPRController? Instance => EngineObject.IsAlive(instance) ? instance : null;
    public static GDPR_Data UserGDPR_Data { get; private set; } = new();

    public readonly List<string> lstEuropeCountryCode = new();
    public bool isEuropeCountry;
    public string PrivacyPolicyVersion = "1.0.0";
    public string GameName = "tolv";

    /// <summary>True once the store reported a currency in this run or an earlier run stored the decision.</summary>
    public static bool IsRegionKnown => regionKnownThisRun || PlayerPrefs.HasKey("GDPR_user");
    private static bool regionKnownThisRun;

    private static readonly string[] europeCurrencies = { "EUR", "BGN", "CZK", "DKK", "HRK", "HUF", "PLN", "RON", "SEK", "GBP" };

    protected override void Awake()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        if (Instance != null && !ReferenceEquals(instance, this))
        {
            EngineObject.Destroy(gameObject);
            return;
        }
        instance = this;
        EngineObject.DontDestroyOnLoad(gameObject);
        IsDeleteRequestInProcess();
        GetGDPR_Data();
        lstEuropeCountryCode.Clear();
        lstEuropeCountryCode.AddRange(europeCurrencies);
    }

    /// <summary>True while the consent popup has not been accepted.</summary>
    public static bool IsGDRPShow() => PlayerPrefs.GetInt("GDPRShow", 0) == 0;

    /// <summary>
    /// Whether the player must be asked about personalised ads: a European store currency, or no currency known at all
    /// (the region check never decides alone that a player need not be asked).
    /// </summary>
    public static bool MustBeAsked => UserGDPR_Data.GDPR_user || !IsRegionKnown;

    /// <summary>Decides from the store's currency whether the consent rules apply; a null or empty code means none was reported.</summary>
    public void checkCountry(string? currencyCode)
    {
        if (string.IsNullOrEmpty(currencyCode))
        {
            // no store currency: the player counts as one who must be asked
            isEuropeCountry = true;
            UserGDPR_Data.GDPR_user = true;
        }
        else
        {
            isEuropeCountry = europeCurrencies.Contains(currencyCode, StringComparer.Ordinal);
            UserGDPR_Data.GDPR_user = isEuropeCountry;
            regionKnownThisRun = true;
        }
        PlayerPrefs.SetInt("GDPR_user", UserGDPR_Data.GDPR_user ? 1 : 0);
    }

    public static void GetGDPR_Data()
    {
        if (!PlayerPrefs.HasKey("GDPRPopupNewFlow"))
        {
            if (PlayerPrefs.HasKey("GDPRPopup"))
            {
                PlayerPrefs.DeleteKey("GDPRPopup");
                PlayerPrefs.SetInt("GDPRPopupNewFlow", 2);
            }
            else PlayerPrefs.SetInt("GDPRPopupNewFlow", 1);
        }
        var d = UserGDPR_Data;
        d.ConsentReceived = PlayerPrefs.GetInt("ConsentReceived", 0) == 1;
        d.ConsentTimeStamp = PlayerPrefs.GetString("ConsentTimeStamp", "NULL");
        d.GDPR_user = PlayerPrefs.GetInt("GDPR_user", 0) == 1;
        d.ads_personalized_status = PlayerPrefs.GetInt("ads_personalized_status", 1) == 1;
        d.ads_personalized_modified = PlayerPrefs.GetInt("ads_personalized_modified", 0) == 1;
        d.ads_personalized_timeStamp = PlayerPrefs.GetString("ads_personalized_timeStamp", "NULL");
        d.DeleteReqTime = PlayerPrefs.GetString("DataEraseEndDate", "NULL");
        d.DeleteReqStatus = PlayerPrefs.GetInt("DeleteReqStatus", 0) == 1;
        d.DeleteReqCurretTimeStamp = PlayerPrefs.GetString("DeleteReqCurrentTimeStamp", "NULL");
    }

    public static void SetGDPR_Data()
    {
        var d = UserGDPR_Data;
        PlayerPrefs.SetInt("ConsentReceived", d.ConsentReceived ? 1 : 0);
        PlayerPrefs.SetString("ConsentTimeStamp", d.ConsentTimeStamp);
        PlayerPrefs.SetInt("GDPR_user", d.GDPR_user ? 1 : 0);
        PlayerPrefs.SetInt("ads_personalized_status", d.ads_personalized_status ? 1 : 0);
        PlayerPrefs.SetInt("ads_personalized_modified", d.ads_personalized_modified ? 1 : 0);
        PlayerPrefs.SetString("ads_personalized_timeStamp", d.ads_personalized_timeStamp);
        PlayerPrefs.SetString("DeleteReqCurrentTimeStamp", d.DeleteReqCurretTimeStamp);
    }

    /// <summary>Merges newer consent and erasure fields of a cloud profile record.</summary>
    public static void CheckForServerData(IConsentFields p)
    {
        var d = UserGDPR_Data;
        if (IsStamp(p.ads_personalized_timeStamp) &&
            (!IsStamp(d.ads_personalized_timeStamp) || ToSeconds(p.ads_personalized_timeStamp) > ToSeconds(d.ads_personalized_timeStamp)))
        {
            d.ads_personalized_modified = p.ads_personalized_modified;
            d.ads_personalized_status = p.ads_personalized_status;
            d.ads_personalized_timeStamp = p.ads_personalized_timeStamp;
        }
        if (IsStamp(p.delete_request_current_timestamp))
        {
            if (IsStamp(d.DeleteReqCurretTimeStamp) && ToSeconds(p.delete_request_current_timestamp) <= ToSeconds(d.DeleteReqCurretTimeStamp))
            {
                SetGDPR_Data();
                return;
            }
            d.DeleteReqStatus = p.delete_request_status;
            d.DeleteReqTime = p.delete_request_timestamp;
            d.DeleteReqCurretTimeStamp = p.delete_request_current_timestamp;
            if (p.delete_request_timestamp != "NULL")
            {
                if (p.delete_request_status) PlayerPrefs.SetString("DataEraseEndDate", p.delete_request_timestamp);
                else PlayerPrefs.DeleteKey("DataEraseEndDate");
            }
        }
        SetGDPR_Data();
    }

    private static bool IsStamp(string? s) => !string.IsNullOrEmpty(s) && s != "NULL";
    private static long ToSeconds(string s) => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : long.MinValue;

    // ---- erasure ----

    /// <summary>True while an erasure is pending; once its end has passed the device is wiped and the answer is false.</summary>
    public static bool IsDeleteRequestInProcess()
    {
        if (!PlayerPrefs.HasKey("DataEraseEndDate")) return false;
        var stored = PlayerPrefs.GetString("DataEraseEndDate");
        if (!TryUnixSeconds(stored, out _))
        {
            // an unreadable end date never erases the player: it counts as no erasure pending
            Log.Error($"GDPR : the stored erasure end \"{stored}\" is not a time; no erasure is pending");
            PlayerPrefs.DeleteKey("DataEraseEndDate");
            return false;
        }
        var end = UnixTimeStampToDateTime(stored);
        var now = UnixTimeStampToDateTime(GetCurrentTime());
        if (end > now) return true;
        DeleteAllPrefeerenceAndXml();
        return false;
    }

    public static void SetDeleteReqTime(string endTime)
    {
        PlayerPrefs.SetString("DataEraseEndDate", endTime);
        PlayerPrefs.SetInt("DeleteReqStatus", 1);
        UserGDPR_Data.DeleteReqStatus = true;
        UserGDPR_Data.DeleteReqTime = endTime;
    }

    public static void CancelDataDeleteReq() => PlayerPrefs.DeleteKey("DataEraseEndDate");

    /// <summary>Clock used for "now" (tests replace it).</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public static string GetCurrentTime() => ToUnixText(UtcNow());
    public static string GetCurrentTimestampServer(DateTime serverTime) => ToUnixText(serverTime);

    /// <summary>The erasure end for a request made at the server time: that date at 23:59:00, plus 7 days.</summary>
    public static string GetDataErasureTimestampServer(DateTime serverTime)
    {
        var end = Application.isDebugBuild ? serverTime.AddDays(7) : serverTime.Date.AddHours(23).AddMinutes(59).AddDays(7);
        return ToUnixText(end);
    }

    public static string GetDataErasureTimestamp() => ToUnixText(UtcNow().AddMinutes(10));

    public static DateTime UnixTimeStampToDateTime(string unixSeconds)
    {
        long s = TryUnixSeconds(unixSeconds, out var v) ? v : 0;
        return new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddSeconds(s);
    }

    /// <summary>Whole Unix seconds that a date can hold (years 1970 to 9999).</summary>
    private static bool TryUnixSeconds(string? text, out long seconds) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && seconds < 253_402_300_799L;

    /// <summary>Whole seconds since 1970-01-01 00:00:00, the time zone not regarded.</summary>
    private static string ToUnixText(DateTime t) =>
        ((long)Math.Floor((t - new DateTime(1970, 1, 1)).TotalSeconds)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The files the game writes in the persistent folder, some in a sub-folder it shares with nothing else of its
    /// own ("*" stands for any text without a folder). The preferences come last: they hold the erasure date, so a
    /// wipe cut short by a kill is taken up again at the next start.
    /// </summary>
    public static readonly string[] WrittenFiles =
    {
        "UserData.xml", "AchievementData.xml", "DownloadData.xml", "CurrentLevelData*.xml", "FacebookData.xml",
        "PurchaseRowsOffline.jsonl", "PurchaseLedger.json", "TestStore.json",
        "outbox/feedback.jsonl", "outbox/support.jsonl", "cache/share.jpg", "logs/analytics.jsonl", "logs/analytics.jsonl.1", "logs/tolvane.log", "logs/tolvane.log.1",
        PlayerPrefs.FileName,
    };

    /// <summary>
    /// The folders the game alone fills (downloaded content, pictures it made or shared); the enciphered level
    /// folders are added to these.
    /// </summary>
    public static readonly string[] WrittenFolders =
    {
        "CSV", "Localization", "Multiplayer", "DailyChallange", "LevelData", "LevelData_New", "ZipData", "ZipDataCsv", "Update",
        "Shared", "ShareScreen", "NativeShareBanners", "SpotAdData", "VideoAdsWSA", "Sounds",
    };

    /// <summary>Sub-folders holding written files; each is removed once the wipe leaves it empty.</summary>
    private static IEnumerable<string> WrittenFileFolders =>
        WrittenFiles.Where(f => f.Contains('/')).Select(f => f[..f.IndexOf('/')]).Distinct();

    /// <summary>
    /// Wipes every local trace of the player: the files and folders the game writes (with their ".bak", ".damaged-*"
    /// and temporary copies) and the preferences. Nothing else in the folder is touched, and a link is removed
    /// itself, never followed.
    /// </summary>
    public static void DeleteAllPrefeerenceAndXml()
    {
        var root = Application.persistentDataPath;
        Log.Info("GDPR : erasure date passed, wiping local player data");
        int removed = 0;
        try
        {
            if (Directory.Exists(root))
            {
                var folders = WrittenFolders.Concat(new[] { "CommonLevels", "SpecialLevels", "Episodelevels" }.Select(Tolvane.Foundation.DataEncryptor.GetEncryptedString)).ToList();
                var rootFiles = WrittenFiles.Where(f => !f.Contains('/') && f != PlayerPrefs.FileName).ToList();
                foreach (var entry in Directory.EnumerateFileSystemEntries(root).ToList())
                {
                    var name = Path.GetFileName(entry);
                    if (folders.Contains(name, StringComparer.Ordinal) || rootFiles.Any(f => IsCopyOf(name, f))) removed += TryRemove(entry);
                }
                foreach (var sub in WrittenFileFolders)
                {
                    var folder = Path.Combine(root, sub);
                    // a link in the folder's place is not followed
                    if (!Directory.Exists(folder) || new DirectoryInfo(folder).LinkTarget != null) continue;
                    var names = WrittenFiles.Where(f => f.StartsWith(sub + "/", StringComparison.Ordinal)).Select(f => f[(sub.Length + 1)..]).ToList();
                    foreach (var entry in Directory.EnumerateFileSystemEntries(folder).ToList())
                        if (names.Any(f => IsCopyOf(Path.GetFileName(entry), f))) removed += TryRemove(entry);
                    if (!Directory.EnumerateFileSystemEntries(folder).Any()) removed += TryRemove(folder);
                }
                foreach (var entry in Directory.EnumerateFileSystemEntries(root).Where(e => IsCopyOf(Path.GetFileName(e), PlayerPrefs.FileName) && Path.GetFileName(e) != PlayerPrefs.FileName).ToList())
                    removed += TryRemove(entry);
                // the file holding the erasure date goes last of all
                if (File.Exists(Path.Combine(root, PlayerPrefs.FileName))) removed += TryRemove(Path.Combine(root, PlayerPrefs.FileName));
            }
        }
        catch (IOException e) { Log.Error($"GDPR : wipe of {root} incomplete: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Error($"GDPR : wipe of {root} incomplete: {e.Message}"); }
        // the log file was removed with the rest: later lines go to a new one
        Log.ReopenIfRemoved();
        Log.Info($"GDPR : {removed} files and folders of the player removed");
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetInt("IsRequiredToLogoutFB", 1);
        PlayerPrefs.Save();
        UserGDPR_Data = new GDPR_Data();
    }

    private static int TryRemove(string entry)
    {
        try { RemoveEntry(entry); return 1; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"GDPR : cannot remove {Path.GetFileName(entry)}: {e.Message}");
            return 0;
        }
    }

    /// <summary>The file itself, its ".bak" or ".bad", a ".damaged-*" copy or an interrupted write's temporary file.</summary>
    private static bool IsCopyOf(string name, string pattern)
    {
        var core = name;
        if (core.StartsWith('.') && core.EndsWith(".tmp", StringComparison.Ordinal))
        {
            // ".NAME.1234abcd.tmp" or ".NAME.bak.1234abcd.tmp"
            var inner = core[1..^4];
            int dot = inner.LastIndexOf('.');
            if (dot <= 0) return false;
            core = inner[..dot];
        }
        if (core.EndsWith(".bak", StringComparison.Ordinal) || core.EndsWith(".bad", StringComparison.Ordinal)) core = core[..^4];
        int damaged = core.IndexOf(".damaged", StringComparison.Ordinal);
        if (damaged > 0) core = core[..damaged];
        if (!pattern.Contains('*')) return core == pattern;
        var parts = pattern.Split('*');
        return core.Length >= parts[0].Length + parts[1].Length && core.StartsWith(parts[0], StringComparison.Ordinal)
            && core.EndsWith(parts[1], StringComparison.Ordinal) && !core.Contains('/');
    }

    /// <summary>Removes a file or a folder with what it holds; a link is removed as a link.</summary>
    private static void RemoveEntry(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null || !info.Attributes.HasFlag(FileAttributes.Directory))
        {
            File.Delete(path);
            return;
        }
        foreach (var child in Directory.EnumerateFileSystemEntries(path).ToList()) RemoveEntry(child);
        Directory.Delete(path, false);
    }

    /// <summary>Logs the Facebook user out once after a wipe.</summary>
    public static void CheckFacebookLogoutStatus()
    {
        if (PlayerPrefs.GetInt("IsRequiredToLogoutFB", 0) != 1) return;
        if (PrivacyHooks.IsFacebookLoggedIn?.Invoke() == true) PrivacyHooks.FacebookLogout?.Invoke();
        PlayerPrefs.SetInt("IsRequiredToLogoutFB", 0);
    }

    // ---- support id ----

    private const string Alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const string Substitution = "q7m2xk9ab4rtz0gw5ecn1jhyu8pfds3lov6i";

    /// <summary>The support id for a cloud identity id ("region:guid").</summary>
    public static string GetEncryptedUniqueId(string? uniqueId)
    {
        if (string.IsNullOrEmpty(uniqueId)) return "";
        int colon = uniqueId.IndexOf(':');
        if (colon < 0) return uniqueId;
        var prefix = uniqueId[..colon];
        var rest = uniqueId[(colon + 1)..];
        var reversed = new string(rest.Reverse().ToArray()) + "-";
        var marker = MarkerSource()[..(prefix == "us-west-2" ? 5 : 4)];
        return Substitute(reversed + marker, Alphabet, Substitution);
    }

    public static string GetDecryptedUniqueId(string? supportId)
    {
        if (string.IsNullOrEmpty(supportId)) return "";
        if (supportId.Contains(':')) return supportId;
        var plain = Substitute(supportId, Substitution, Alphabet);
        var pieces = plain.Split('-');
        var marker = pieces[^1];
        var body = string.Join("-", pieces[..^1]);
        var id = new string(body.Reverse().ToArray());
        return (marker.Length == 5 ? "us-west-2:" : "ap-southeast-2:") + id;
    }

    private static string MarkerSource()
    {
        var m = PlayerPrefs.GetString("EncryptedUIDExtra", "NA");
        if (m.Length == 5 && m.All(c => Alphabet.Contains(c))) return m;
        var chars = new char[5];
        for (int i = 0; i < 5; i++) chars[i] = Alphabet[System.Security.Cryptography.RandomNumberGenerator.GetInt32(Alphabet.Length)];
        m = new string(chars);
        PlayerPrefs.SetString("EncryptedUIDExtra", m);
        return m;
    }

    private static string Substitute(string s, string from, string to) =>
        new(s.Select(c => from.IndexOf(c) is var i and >= 0 ? to[i] : c).ToArray());

    internal static void ResetForTests()
    {
        instance = null;
        UserGDPR_Data = new GDPR_Data();
        regionKnownThisRun = false;
        UtcNow = () => DateTime.UtcNow;
    }
}
