/*
 * Keeps a player's social data in memory and a small XML log of coin gifts and asks on disk, and
 * talks to the Graph service through SDK calls that answer in callbacks. Friend lists and received
 * requests are fetched, parsed with Data and Str, stored in the lists and handed to listeners
 * through the static events. Pictures follow from two queues, one download at a time. The log
 * holds one FBReqData node per player, friend and kind; its time decides whether CanSendCoins and
 * CanRequestCoins are set. Log lookups go through Root, which loads the log on first use, and they
 * need meId to be set.
 */
using System.Globalization;
using System.Text.Json;
using System.Xml;
using System.Xml.Linq;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Platform.Social;

namespace Tolvane.Cloud;

public sealed class PlayingFriendsData
{
    public string Id = "", Name = "", URL = "";
    public bool HasImage;
    public Sprite? ProfilePicture;
    /// <summary>
    /// Both stay false until CheckForAppRequestData has read the log for a known player.
    /// </summary>
    public bool CanSendCoins, CanRequestCoins;
    public int ProfileRank;
    public string UniqueId = "";

    public PlayingFriendsData(string id, string name, string url) { Id = id; Name = name; URL = url; }
    public PlayingFriendsData(string id, string name, int rank) { Id = id; Name = name; ProfileRank = rank; }
}

public sealed class InvitableFriendsData
{
    public string Id = "", Name = "";
    public bool Is_Silhouette;
    public string Url = "";
    public bool HasImage;
    public Sprite? ProfilePicture;
}

public sealed class AppRequestsData
{
    public string request_id = "", sender_uid = "", data = "", senderName = "", requestType = "", dataValue = "";
}

public sealed record ImageUrlDownload(string Uid, string Url);

/// <summary>The friends layer: playing and invitable friends, received requests, coin gifts and asks (one of each kind per friend per day).</summary>
public sealed partial class FacebookManager
{
    public const string FbData_XML_Name = "FacebookData.xml";
    public const string SendCoins = "send_coins", AskCoins = "ask_coins";

    /// <summary>
    /// Holds the callback of the latest SendAppRequest; the network's answer is delivered through
    /// this field, not through the method's argument.
    /// </summary>
    public Action<bool, List<string>>? appRequestsCallback;
    public readonly List<PlayingFriendsData> lstPlayingFriendsData = new();
    public readonly List<InvitableFriendsData> lstInvitableFriendsData = new();
    public readonly List<AppRequestsData> lstAppRequestsData = new();
    /// <summary>
    /// Queue of pictures still to fetch: the first entry is the one being loaded, and it leaves the
    /// list when its answer arrives.
    /// </summary>
    public readonly List<ImageUrlDownload> lstPlayingFriendsImage = new();
    public readonly List<ImageUrlDownload> lstInvitableFriendsImage = new();
    public XDocument? xdoc_fbData;
    /// <summary>
    /// True while a request fetch or an invite dialog is waiting for its answer; GetAppRequestData
    /// starts no new fetch until it is false again.
    /// </summary>
    public bool isAppRequesCalled;

    public static event Action<string>? OnImageDownloadCompleted;
    /// <summary>
    /// Listeners get the live list itself, so later additions or a ClearUserAllData show up in what
    /// they hold.
    /// </summary>
    public static event Action<List<PlayingFriendsData>>? OnFriendsDataFetched;
    public static event Action<List<AppRequestsData>>? OnApprequestListReceived;

    /// <summary>Clock of the send log (tests replace it).</summary>
    public static Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    /// <summary>
    /// Used both to write and to read TimeStamp; changing it on one side only could make logged
    /// times unreadable or swap day and month.
    /// </summary>
    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");
    private static string FbDataPath => Path.Combine(Application.persistentDataPath, FbData_XML_Name);

    /// <summary>The log's time text: the "en-US" general date and time, with a plain space before AM or PM.</summary>
    public static string LogTime(DateTime t) => t.ToString("M/d/yyyy h:mm:ss tt", EnUs);

    /// <summary>
    /// Empties what belongs to the logged-in player but leaves the send log alone, in memory and on
    /// disk. The log can keep several players because each node carries its MeId.
    /// </summary>
    public void ClearUserAllData()
    {
        lstPlayingFriendsData.Clear();
        lstInvitableFriendsData.Clear();
        lstAppRequestsData.Clear();
        lstPlayingFriendsImage.Clear();
        lstInvitableFriendsImage.Clear();
        permissionList.Clear();
    }

    // ---- the send log ----

    private static XDocument DefaultLog()
    {
        var text = Resources.LoadText("DataFiles/FacebookData");
        try { if (text != null) return XDocument.Parse(text); }
        catch (XmlException e) { Log.Error("Facebook : the built-in DataFiles/FacebookData is damaged: " + e.Message); }
        // With no built-in text, or a damaged one, a bare root element still gives the log a place
        // to add nodes.
        return new XDocument(new XElement("FacebookData"));
    }

    public void Parse_DataFiles()
    {
        // On a first run the default log is written at once, so the file exists from then on.
        if (!File.Exists(FbDataPath)) { xdoc_fbData = DefaultLog(); CommitFacebookDataXML(); return; }
        try { xdoc_fbData = XDocument.Parse(Tolvane.Engine.Storage.AtomicFile.ReadAllTextCapped(FbDataPath, Foundation.RecordFile.MaxBytes)); }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            // The damaged file stays on disk as it is; it is replaced only when a later change
            // commits the log.
            Log.Error($"Facebook : {FbData_XML_Name} is damaged ({e.Message}); read as empty");
            xdoc_fbData = DefaultLog();
        }
        if (xdoc_fbData.Root == null) xdoc_fbData = DefaultLog();
    }

    private XElement Root
    {
        get
        {
            // Loads on demand, so callers need not run Parse_DataFiles first. DefaultLog supplies
            // a root element even when the file can't be read.
            if (xdoc_fbData?.Root == null) Parse_DataFiles();
            return xdoc_fbData!.Root!;
        }
    }

    public void CommitFacebookDataXML()
    {
        // A failed save is only logged: the change stays in memory and goes out with the next
        // successful commit. With no log loaded nothing is written.
        try { xdoc_fbData?.Save(FbDataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Facebook : {FbData_XML_Name} not saved: {e.Message}"); }
    }

    public void DeleteAppRequestData()
    {
        xdoc_fbData = DefaultLog();
        CommitFacebookDataXML();
    }

    public void Insert_FBAppRequestNode(string meID, string fbID, string data, string time)
    {
        // Adds without looking for an equal node. The caller removes the old one first, since Node
        // returns the first match and an older time would win.
        Root.Add(new XElement("FBReqData", new XAttribute("MeId", meID), new XAttribute("FbId", fbID), new XAttribute("Data", data), new XAttribute("TimeStamp", time)));
        CommitFacebookDataXML();
    }

    /// <summary>
    /// All three attributes must match exactly, case included; a node lacking one of them matches
    /// no non-null value.
    /// </summary>
    private XElement? Node(string meID, string fbID, string data) => Root.Elements("FBReqData").FirstOrDefault(e =>
        (string?)e.Attribute("MeId") == meID && (string?)e.Attribute("FbId") == fbID && (string?)e.Attribute("Data") == data);

    public void Remove_FBAppRequestNode(string meID, string fbID, string data)
    {
        var n = Node(meID, fbID, data);
        if (n == null) return;
        n.Remove();
        CommitFacebookDataXML();
    }

    public DateTime Get_RequestTimeStamp(string meID, string fbID, string data)
    {
        var n = Node(meID, fbID, data);
        // No logged send answers with the current time, which IsDayChanged recognises by its equal
        // text and treats as allowed. An unreadable time gives DateTime.MinValue, whose year 1 is
        // earlier than any present year, so that is allowed too.
        if (n == null) return LocalNow();
        return DateTime.TryParse((string?)n.Attribute("TimeStamp"), EnUs, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;
    }

    /// <summary>A new request of a kind is allowed on a later calendar day than the logged one (or when none is logged).</summary>
    public static bool IsDayChanged(DateTime current, DateTime logged)
    {
        // Any one smaller part is enough. Logged 1/31 and now 2/1: the years are equal, but month
        // 1 is below 2, so the answer is true although day 31 is not below 1. Logged 3/5 at 09:00
        // and now 3/5 at 15:00: no part is smaller and the texts below differ, so it is false.
        if (logged.Year < current.Year) return true;
        if (logged.Month < current.Month) return true;
        if (logged.Day < current.Day) return true;
        const string f = "yyyy-MM-dd HH':'mm':'ss";
        // This equality is the "nothing logged" case, where Get_RequestTimeStamp handed back the
        // current time. Whole seconds are compared because the two clock readings differ by
        // fractions.
        return current.ToString(f, CultureInfo.InvariantCulture) == logged.ToString(f, CultureInfo.InvariantCulture);
    }

    private bool Allowed(string friendId, string kind)
    {
        var now = LocalNow();
        return IsDayChanged(now, Get_RequestTimeStamp(meId, friendId, kind));
    }

    public void CheckForAppRequestData(PlayingFriendsData friend)
    {
        // Without a real player id there is no log to ask, so the friend's flags keep their
        // values.
        if (string.IsNullOrEmpty(meId) || meId == defaultId) return;
        friend.CanSendCoins = Allowed(friend.Id, SendCoins);
        friend.CanRequestCoins = Allowed(friend.Id, AskCoins);
    }

    public void UpdateRequest()
    {
        if (string.IsNullOrEmpty(meId) || meId == defaultId) return;
        foreach (var f in lstPlayingFriendsData.Where(f => f.Id != meId))
        {
            CheckForAppRequestData(f);
            // An allowed kind means its node has expired or is missing, so removing it trims the
            // log; a missing node is simply skipped. Nodes from the current day stay and keep
            // blocking.
            if (f.CanSendCoins) Remove_FBAppRequestNode(meId, f.Id, SendCoins);
            if (f.CanRequestCoins) Remove_FBAppRequestNode(meId, f.Id, AskCoins);
        }
    }

    // ---- reading Graph answers ----

    private static JsonElement? Data(GraphResult? r)
    {
        // Null stands for every unusable answer: failed, cancelled, empty, not JSON, or without a
        // "data" array. An empty array is a valid answer and is returned.
        if (r == null || r.Error != null || r.Cancelled || string.IsNullOrEmpty(r.RawResult)) return null;
        try
        {
            using var doc = JsonDocument.Parse(r.RawResult);
            // Clone detaches the element from the document, which is disposed on return; reading
            // an uncloned one afterwards would throw.
            return doc.RootElement.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Array ? d.Clone() : null;
        }
        catch (JsonException) { Log.Warn("Facebook : unreadable Graph answer ignored"); return null; }
    }

    private static string Str(JsonElement e, params string[] path)
    {
        foreach (var p in path)
        {
            // Each step replaces e with the named child, so "picture", "data", "url" walks down
            // three levels; a missing step ends with an empty text.
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(p, out e)) return "";
        }
        // Booleans come back as "true" or "false", which is what the silhouette test compares
        // with; numbers, objects, arrays and null give an empty text.
        return e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetRawText() : "";
    }

    public void GetOtherDataAfterVarification()
    {
        if (!isUserFriendsPermission) return;
        GetPlayingFriendsList();
        GetInvitableFriendsList();
        GetAppRequestData();
    }

    public void GetPlayingFriendsList()
    {
        // Two or more friends count as loaded and are announced without a new call. A list of none
        // or one is fetched again, and the id checks below keep that one friend from being added
        // twice.
        if (lstPlayingFriendsData.Count > 1) { OnFriendsDataFetched?.Invoke(lstPlayingFriendsData); return; }
        SDK.GraphGet("/me/friends", r =>
        {
            if (Data(r) is not { } data) return;
            foreach (var e in data.EnumerateArray())
            {
                var id = Str(e, "id");
                var f = new PlayingFriendsData(id, Str(e, "name"), SocialNetworkStandIn.PictureUrl(id));
                CheckForAppRequestData(f);
                if (lstPlayingFriendsData.All(x => x.Id != id)) lstPlayingFriendsData.Add(f);
                if (lstPlayingFriendsImage.All(x => x.Uid != id)) lstPlayingFriendsImage.Add(new ImageUrlDownload(id, f.URL));
            }
            // Listeners hear of the friends before any picture of this fetch is requested; each
            // picture is announced separately by OnImageDownloadCompleted.
            OnFriendsDataFetched?.Invoke(lstPlayingFriendsData);
            NextPlayingPicture();
        });
    }

    /// <summary>Friend pictures come one at a time through the network's own picture call.</summary>
    private void NextPlayingPicture()
    {
        if (lstPlayingFriendsImage.Count == 0) return;
        var entry = lstPlayingFriendsImage[0];
        SDK.GraphGet("/" + entry.Uid + "/picture?type=large", r =>
        {
            if (r.Error == null && r.Texture is { IsValid: true } tex && lstPlayingFriendsData.FirstOrDefault(x => x.Id == entry.Uid) is { } f)
            {
                f.ProfilePicture = new Sprite(tex, null, "fb_" + entry.Uid);
                f.HasImage = true;
                OnImageDownloadCompleted?.Invoke(entry.Uid);
            }
            // The entry goes whether or not a picture came, so a failed download is skipped
            // instead of being asked for endlessly. The next call then takes the new first entry,
            // until the queue is empty.
            lstPlayingFriendsImage.Remove(entry);
            NextPlayingPicture();
        });
    }

    public void GetInvitableFriendsList()
    {
        // Entries are added below without an id check, so this test is what keeps a later call
        // from doubling the list.
        if (lstInvitableFriendsData.Count > 0) return;
        SDK.GraphGet("/me/invitable_friends", r =>
        {
            if (Data(r) is not { } data) return;
            foreach (var e in data.EnumerateArray())
            {
                var f = new InvitableFriendsData
                {
                    Id = Str(e, "id"), Name = Str(e, "name"),
                    Is_Silhouette = Str(e, "picture", "data", "is_silhouette") == "true", Url = Str(e, "picture", "data", "url"),
                };
                lstInvitableFriendsData.Add(f);
                if (lstInvitableFriendsImage.All(x => x.Uid != f.Id)) lstInvitableFriendsImage.Add(new ImageUrlDownload(f.Id, f.Url));
            }
            NextInvitablePicture();
        });
    }

    private void NextInvitablePicture()
    {
        if (lstInvitableFriendsImage.Count == 0) return;
        var entry = lstInvitableFriendsImage[0];
        // Here the address from the friend's own data is requested, while playing friends are
        // asked for by id. No event is raised when the picture arrives.
        SDK.GraphGet(entry.Url, r =>
        {
            if (r.Error == null && r.Texture is { IsValid: true } tex && lstInvitableFriendsData.FirstOrDefault(x => x.Id == entry.Uid) is { } f)
            {
                f.ProfilePicture = new Sprite(tex, null, "fb_" + entry.Uid);
                f.HasImage = true;
            }
            lstInvitableFriendsImage.Remove(entry);
            NextInvitablePicture();
        });
    }

    public void GetAppRequestData()
    {
        if (IsInternetAvailable && !isAppRequesCalled && IsUserLoggedIn)
        {
            isAppRequesCalled = true;
            SDK.GraphGet("/me/apprequests", OnAppRequests);
            return;
        }
        // Logged out, offline or already waiting: listeners still get the list as it stands, and a
        // network layer not yet initialized is started for a later try.
        if (IsInternetAvailable && !isAppRequesCalled && Sdk is { IsInitialized: false }) InitFacebook();
        OnApprequestListReceived?.Invoke(lstAppRequestsData);
    }

    private void OnAppRequests(GraphResult r)
    {
        // Cleared before anything else, so a failed answer also lets the next fetch start.
        isAppRequesCalled = false;
        UpdateRequest();
        if (Data(r) is { } data)
        {
            foreach (var e in data.EnumerateArray())
            {
                var req = new AppRequestsData
                {
                    request_id = Str(e, "id"), sender_uid = Str(e, "from", "id"), senderName = Str(e, "from", "name"), data = Str(e, "data"),
                };
                req.requestType = req.dataValue = req.data;
                // Invites are deleted on the network and never reach the list.
                if (req.data.Contains("invite", StringComparison.Ordinal)) { DeleteAppRequests(req.request_id); continue; }
                var same = lstAppRequestsData.FirstOrDefault(x => x.sender_uid == req.sender_uid && x.data == req.data);
                // One request per sender and data text is kept. Another with a different id is
                // deleted on the network; the same id is just the kept request fetched again and
                // must stay.
                if (same == null) lstAppRequestsData.Add(req);
                else if (same.request_id != req.request_id) DeleteAppRequests(req.request_id);
            }
        }
        OnApprequestListReceived?.Invoke(lstAppRequestsData);
    }

    public void DeleteAppRequests(string requestId) => SDK.GraphDelete("/" + requestId, _ => { });

    public void SendAppRequest(string title, string message, string kind, string recipients, Action<bool, List<string>> callback)
    {
        appRequestsCallback = callback;
        if (!IsUserLoggedIn)
        {
            if (Sdk is { IsInitialized: false }) InitFacebook();
            // When logged out the caller gets its answer at once, false with no ids, and nothing
            // is sent.
            callback(false, new List<string>());
            return;
        }
        // Recipients are comma-separated ids: "12, 34," gives "12" and "34".
        var to = recipients.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        SDK.AppRequest(message, to, null, null, kind, title, result =>
        {
            var sent = new List<string>();
            bool ok = !string.IsNullOrEmpty(result.RequestId);
            if (ok)
            {
                foreach (var id in result.To)
                {
                    sent.Add(id);
                    // A non-zero value exempts this send from the log: the id is still reported as
                    // sent, but the friend's flags and the log stay untouched.
                    if (PlayerPrefs.GetInt("LifeSentFromMessage", 0) != 0) continue;
                    if (lstPlayingFriendsData.FirstOrDefault(f => f.Id == id) is not { } friend) continue;
                    if (kind is not (SendCoins or AskCoins)) continue;
                    // Removing before inserting keeps a single node per player, friend and kind,
                    // carrying the newest time.
                    Remove_FBAppRequestNode(meId, id, kind);
                    if (kind == SendCoins) friend.CanSendCoins = false;
                    else friend.CanRequestCoins = false;
                    Insert_FBAppRequestNode(meId, id, kind, LogTime(LocalNow()));
                }
            }
            appRequestsCallback?.Invoke(ok, sent);
            // Reset after the callback, so the callback can still read the value, and on failure
            // too, so the exemption covers one answered send only.
            PlayerPrefs.SetInt("LifeSentFromMessage", 0);
        });
    }

    public void NativeInviteFriendsDialog(string title, string message)
    {
        if (!IsInternetAvailable) return;
        if (IsUserLoggedIn)
        {
            // Shares the flag of the request fetch, so no fetch starts while the dialog is open;
            // its answer clears the flag whatever the outcome.
            isAppRequesCalled = true;
            SDK.AppRequest(message, null, "app_non_users", 0, "", title, _ => { isAppRequesCalled = false; UpdateRequest(); });
        }
        else if (Sdk is { IsInitialized: false }) InitFacebook();
    }

    public void GetFacebookImageFromId(string id) => GetFacebookImageFromIdHelper(id, _ => { });

    public static double DateTimeToUnixTimestamp(DateTime t) => (t - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local)).TotalSeconds;
}
