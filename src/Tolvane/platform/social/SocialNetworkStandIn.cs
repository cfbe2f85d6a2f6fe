/*
 * Answers the game's social calls from local files: accounts are read from JSON, and the current
 * session is a token held in memory and copied to session.json. Init must come first, since it
 * loads the accounts and then the session, and no token is shown until it has succeeded. A login
 * ends in StartSession, which makes and saves a new token; Graph calls look up that token's
 * account and build their answer from the loaded lists. Answers come through Later or from the
 * dialogs.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;

namespace Tolvane.Platform.Social;

/// <summary>How the stand-in answers a login: the dialog window, or a scripted answer.</summary>
public enum SocialLoginScript { Dialog, Success, Cancel, Fail, NeverAnswers }

/// <summary>
/// The social network on this machine: accounts (id, name, picture, friends, invitable friends, received requests)
/// come from a JSON file named by the setting "social:accountsFile" (default: the shipped Resources/Social/accounts.json).
/// The login shows a window listing the accounts; the logged-in session is kept in "SocialNetwork/session.json" of the
/// data folder, which the local wipe leaves alone, as the network's own app would keep it. Settings: "social:initFails",
/// "social:login" (dialog, success, cancel, fail, never), "social:loginAccount", "social:loginDelay" (seconds).
/// </summary>
public sealed class SocialNetworkStandIn : ISocialSdk
{
    /// <summary>
    /// PictureUrl puts it in front and Get cuts it off again, so the urls handed out can be used as
    /// Graph paths.
    /// </summary>
    public const string GraphHost = "https://graph.social.example";
    public const string SessionFolder = "SocialNetwork";
    /// <summary>The accounts file and the session are small; anything larger is damaged.</summary>
    public const long MaxAccountsBytes = 2 * AtomicFile.MiB;
    public const long MaxSessionBytes = 64 * 1024;
    public const long MaxPictureBytes = 4 * AtomicFile.MiB;

    /// <summary>
    /// One entry of the accounts file. Friends holds ids of other accounts, resolved on each query,
    /// while Invitable holds full entries for people who need no account here.
    /// </summary>
    public sealed class Account
    {
        public string Id = "", Name = "", Picture = "";
        public List<string> Friends = new();
        public List<Invitable> Invitable = new();
        public List<Request> Requests = new();
    }
    public sealed record Invitable(string Id, string Name, string Picture);
    public sealed record Request(string Id, string From, string Data);

    private readonly Func<Settings> settings;
    /// <summary>
    /// Null until first needed or until Init, which reads the file again; a damaged file gives an
    /// empty list, not null, so it is not retried on each access.
    /// </summary>
    private List<Account>? accounts;
    private string accountsFolder = "";
    private SocialAccessToken? token;
    /// <summary>
    /// Belongs to the current session: StartSession empties it, LoadSession fills it from the file.
    /// Ids are compared exactly, letter case included.
    /// </summary>
    private readonly HashSet<string> deletedRequests = new(StringComparer.Ordinal);
    private int activations;

    public bool InitFails { get; set; }
    public SocialLoginScript Script { get; set; }
    public string ScriptAccount { get; set; } = "";
    public float LoginDelay { get; set; }
    public string AccountsFile { get; set; }
    /// <summary>App-request dialog answers: null sends to the given recipients; otherwise a cancelled dialog.</summary>
    public bool CancelAppRequests { get; set; }

    public SocialNetworkStandIn(Func<Settings>? settings = null)
    {
        this.settings = settings ?? (() => Settings.Current);
        // The settings are read once, here; a later change to them does not reach this object, but
        // the properties can still be set.
        var s = this.settings();
        InitFails = s.GetBool("social", "initFails", false);
        Script = s.Get("social", "login", "dialog").Trim().ToLowerInvariant() switch
        {
            "success" => SocialLoginScript.Success,
            "cancel" => SocialLoginScript.Cancel,
            "fail" => SocialLoginScript.Fail,
            "never" => SocialLoginScript.NeverAnswers,
            _ => SocialLoginScript.Dialog,
        };
        ScriptAccount = s.Get("social", "loginAccount", "");
        AppRequestsSendAtOnce = s.GetBool("social", "requestsAtOnce", false);
        LoginDelay = s.GetFloat("social", "loginDelay", 0f);
        var file = s.Get("social", "accountsFile", "");
        AccountsFile = file.Length > 0 ? file : Path.Combine(Application.resourcesPath, "Social", "accounts.json");
    }

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => IsInitialized && token != null;
    /// <summary>
    /// Checking this for null therefore covers both not started and logged out.
    /// </summary>
    public SocialAccessToken? CurrentAccessToken => IsInitialized ? token : null;
    public int Activations => activations;
    public IReadOnlyList<Account> Accounts => accounts ??= LoadAccounts();

    public void Init(Action onInitComplete)
    {
        StandInLog.Once("Social", "the social network is the local stand-in; accounts from " + AccountsFile);
        // A scripted failure does not set IsInitialized, yet the callback below still comes; the
        // caller has to read the property to tell the two apart.
        if (InitFails) Log.Warn("Social : start failed (scripted)");
        else
        {
            IsInitialized = true;
            // Before the session, because LoadSession rejects a user who is not in the list.
            accounts = LoadAccounts();
            token = LoadSession();
        }
        Later(0f, onInitComplete);
    }

    public void ActivateApp()
    {
        activations++;
        Log.Info("Social : app activated (" + activations + ")");
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done)
    {
        if (!IsInitialized) { Later(0f, () => done(new SocialLoginResult("not initialised", false))); return; }
        // Copied because the answer may come much later, when the caller could have changed its
        // list; whatever was asked for is granted.
        var granted = permissions.ToList();
        switch (Script)
        {
            // done is not called at all, so the caller sees a login that hangs.
            case SocialLoginScript.NeverAnswers: Log.Info("Social : the login dialog never answers (scripted)"); return;
            case SocialLoginScript.Cancel: Later(LoginDelay, () => done(new SocialLoginResult(null, true))); return;
            case SocialLoginScript.Fail: Later(LoginDelay, () => done(new SocialLoginResult("login failed (scripted)", false))); return;
            case SocialLoginScript.Success:
                Later(LoginDelay, () =>
                {
                    // The named account if it exists, otherwise the first in the file; only an
                    // empty list gives an error.
                    var a = Accounts.FirstOrDefault(x => x.Id == ScriptAccount) ?? Accounts.FirstOrDefault();
                    if (a == null) { done(new SocialLoginResult("no account", false)); return; }
                    StartSession(a, granted);
                    done(new SocialLoginResult(null, false));
                });
                return;
        }
        // Reached only for Dialog, as the cases above return. LoginDelay is not used here: the
        // answer comes when the player presses a row or Cancel.
        SocialLoginDialog.Open(Accounts, (a, picture) => PictureOf(a.Picture), chosen =>
        {
            if (chosen == null) { done(new SocialLoginResult(null, true)); return; }
            StartSession(chosen, granted);
            done(new SocialLoginResult(null, false));
        });
    }

    public void LogOut()
    {
        // Cleared before the file is touched, so the player is logged out in memory even when the
        // delete fails and is only logged.
        token = null;
        try { File.Delete(SessionPath); }
        catch (IOException e) { Log.Warn("Social : session file not removed: " + e.Message); }
        catch (UnauthorizedAccessException e) { Log.Warn("Social : session file not removed: " + e.Message); }
    }

    /// <summary>
    /// The path is worked out when the answer is due, so it sees the session of that moment, not of
    /// the call.
    /// </summary>
    public void GraphGet(string path, Action<GraphResult> done) => Later(0f, () => done(Get(path)));

    public void GraphDelete(string path, Action<GraphResult> done) => Later(0f, () =>
    {
        var r = new GraphResult();
        if (CurrentAccessToken == null) { r.Error = "no access token"; done(r); return; }
        var id = path.Trim('/');
        var me = Me();
        // Only a request of the logged-in account that is not yet deleted counts, so deleting the
        // same id twice gives success, then an error.
        if (me != null && me.Requests.Any(q => q.Id == id && !deletedRequests.Contains(q.Id)))
        {
            deletedRequests.Add(id);
            SaveSession();
            r.RawResult = "{\"success\":true}";
        }
        else r.Error = "unknown request " + id;
        done(r);
    });

    /// <summary>
    /// The network's request window: the named recipients (or, with none named, the invitable friends), Send and Cancel.
    /// With <see cref="AppRequestsSendAtOnce"/> the window is skipped and the request goes out as asked.
    /// </summary>
    public void AppRequest(string message, IReadOnlyList<string>? to, string? filter, int? maxRecipients, string data, string title, Action<AppRequestResult> done)
    {
        if (CurrentAccessToken == null) { Later(0f, () => done(new AppRequestResult(null, Array.Empty<string>(), false, "no access token"))); return; }
        var me = Me();
        // Pairs of id and shown name. An id without an account is its own name, so "x9" is shown
        // as "x9"; an empty list is treated like null and takes the invitable friends.
        var recipients = to is { Count: > 0 }
            ? to.Select(id => (id, Accounts.FirstOrDefault(a => a.Id == id)?.Name ?? id)).ToList()
            : (me?.Invitable ?? new()).Select(i => (i.Id, i.Name)).ToList();
        void Answer(bool send)
        {
            // Send with nobody to send to is reported as a cancelled dialog, not as an error.
            if (!send || recipients.Count == 0) { done(new AppRequestResult(null, Array.Empty<string>(), true, null)); return; }
            Log.Info($"Social : app request \"{data}\" to {string.Join(",", recipients.Select(r => r.Item1))}");
            // The id is "req" and ten hex digits. The request is not put into another account's
            // list; it goes to the log and to the caller.
            done(new AppRequestResult("req" + Guid.NewGuid().ToString("N")[..10], recipients.Select(r => r.Item1).ToList(), false, null));
        }
        if (CancelAppRequests) { Later(0f, () => Answer(false)); return; }
        if (AppRequestsSendAtOnce) { Later(0f, () => Answer(true)); return; }
        SocialRequestDialog.Open(title, message, recipients.Select(r => r.Item2).ToList(), Answer);
    }

    /// <summary>Scripted: requests go out without their window.</summary>
    public bool AppRequestsSendAtOnce { get; set; }

    /// <summary>The ids of the received requests the player deleted (kept with the session).</summary>
    public IReadOnlyCollection<string> DeletedRequests => deletedRequests;

    // ---- Graph ----

    private Account? Me() => token == null ? null : Accounts.FirstOrDefault(a => a.Id == token.UserId);

    private GraphResult Get(string path)
    {
        var r = new GraphResult();
        var me = CurrentAccessToken != null ? Me() : null;
        if (me == null) { r.Error = "no access token"; return r; }
        // A url from PictureUrl for account a7 ends up as the parts "a7" and "picture", with
        // "type=large" in query. The query has no part in the lookup; it appears only in the error
        // for an unknown path.
        if (path.StartsWith(GraphHost, StringComparison.OrdinalIgnoreCase)) path = path[GraphHost.Length..];
        var query = "";
        int q = path.IndexOf('?');
        if (q >= 0) { query = path[(q + 1)..]; path = path[..q]; }
        var parts = path.Trim('/').Split('/');
        if (parts.Length == 1 && parts[0] == "me")
        {
            r.RawResult = new JsonObject { ["id"] = me.Id, ["name"] = me.Name }.ToJsonString();
        }
        else if (parts.Length == 2 && parts[0] == "me" && parts[1] == "friends")
        {
            var list = new JsonArray();
            // OfType drops the nulls, so a friend id without an account is left out of the answer.
            foreach (var f in me.Friends.Select(id => Accounts.FirstOrDefault(a => a.Id == id)).OfType<Account>())
                list.Add(new JsonObject { ["id"] = f.Id, ["name"] = f.Name, ["picture"] = Pic(PictureUrl(f.Id), false) });
            r.RawResult = new JsonObject { ["data"] = list }.ToJsonString();
        }
        else if (parts.Length == 2 && parts[0] == "me" && parts[1] == "invitable_friends")
        {
            var list = new JsonArray();
            // Invitable friends without a picture path are marked as silhouettes, so the caller
            // can tell there is no picture to fetch; the friends above are never marked.
            foreach (var f in me.Invitable)
                list.Add(new JsonObject { ["id"] = f.Id, ["name"] = f.Name, ["picture"] = Pic(PictureUrl(f.Id), f.Picture.Length == 0) });
            r.RawResult = new JsonObject { ["data"] = list }.ToJsonString();
        }
        else if (parts.Length == 2 && parts[0] == "me" && parts[1] == "apprequests")
        {
            var list = new JsonArray();
            foreach (var req in me.Requests.Where(x => !deletedRequests.Contains(x.Id)))
            {
                // An unknown sender keeps its id and gets an empty name, so the request is still
                // listed.
                var from = Accounts.FirstOrDefault(a => a.Id == req.From);
                list.Add(new JsonObject
                {
                    ["id"] = req.Id, ["data"] = req.Data,
                    ["from"] = new JsonObject { ["id"] = req.From, ["name"] = from?.Name ?? "" },
                });
            }
            r.RawResult = new JsonObject { ["data"] = list }.ToJsonString();
        }
        else if (parts.Length == 2 && parts[1] == "picture")
        {
            // The invitable lists are searched only when no account has this id: an account with
            // an empty picture gives "", which is not null, and so ends the search with an error.
            var pic = Accounts.FirstOrDefault(a => a.Id == parts[0])?.Picture
                ?? Accounts.SelectMany(a => a.Invitable).FirstOrDefault(i => i.Id == parts[0])?.Picture;
            r.Texture = pic is { Length: > 0 } ? PictureOf(pic) : null;
            if (r.Texture == null) r.Error = "no picture for " + parts[0];
        }
        else r.Error = "unknown path /" + string.Join('/', parts) + (query.Length > 0 ? "?" + query : "");
        return r;
    }

    public static string PictureUrl(string id) => GraphHost + "/" + id + "/picture?type=large";

    private static JsonObject Pic(string url, bool silhouette) =>
        new() { ["data"] = new JsonObject { ["is_silhouette"] = silhouette, ["url"] = url } };

    private Texture2D? PictureOf(string relative)
    {
        // The path must stay relative to the accounts folder. The test is on plain text, so
        // "a/../b.png" is refused and so is "my..face.png"; an empty path is normal and not
        // logged.
        if (relative.Length == 0 || relative.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
        {
            if (relative.Length > 0) Log.Warn("Social : picture path \"" + relative + "\" refused");
            return null;
        }
        var path = Path.Combine(accountsFolder, relative);
        try { return File.Exists(path) ? Texture2D.FromBytes(AtomicFile.ReadAllBytesCapped(path, MaxPictureBytes), Path.GetFileNameWithoutExtension(path)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn("Social : picture " + relative + " unreadable: " + e.Message); return null; }
    }

    // ---- accounts file and session ----

    private List<Account> LoadAccounts()
    {
        accountsFolder = Path.GetDirectoryName(Path.GetFullPath(AccountsFile)) ?? "";
        try
        {
            if (!File.Exists(AccountsFile)) { Log.Warn("Social : accounts file " + AccountsFile + " missing; no accounts"); return new(); }
            using var doc = JsonDocument.Parse(AtomicFile.ReadAllTextCapped(AccountsFile, MaxAccountsBytes));
            var list = new List<Account>();
            // A missing "accounts" throws KeyNotFoundException and a value of the wrong kind
            // InvalidOperationException; the catch below turns both into an empty list, so
            // accounts already read are dropped too.
            foreach (var a in doc.RootElement.GetProperty("accounts").EnumerateArray())
            {
                var acc = new Account { Id = Str(a, "id"), Name = Str(a, "name"), Picture = Str(a, "picture") };
                // An empty id could not be kept: LoadSession takes an empty user as no session.
                // The loop goes on with the next account.
                if (acc.Id.Length == 0 || acc.Id == "1") { Log.Warn("Social : an account without a usable id is skipped"); continue; }
                if (a.TryGetProperty("friends", out var fr)) acc.Friends = fr.EnumerateArray().Select(x => x.GetString() ?? "").Where(x => x.Length > 0).ToList();
                if (a.TryGetProperty("invitable", out var inv))
                    acc.Invitable = inv.EnumerateArray().Select(x => new Invitable(Str(x, "id"), Str(x, "name"), Str(x, "picture"))).ToList();
                if (a.TryGetProperty("requests", out var rq))
                    acc.Requests = rq.EnumerateArray().Select(x => new Request(Str(x, "id"), Str(x, "from"), Str(x, "data"))).ToList();
                list.Add(acc);
            }
            return list;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or KeyNotFoundException or UnauthorizedAccessException)
        {
            Log.Error("Social : accounts file " + AccountsFile + " is damaged (" + e.Message + "); read as empty");
            return new();
        }
    }

    /// <summary>
    /// A missing, non-text or null value reads as "", so a numeric id such as 42 counts as no id.
    /// </summary>
    private static string Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static string SessionPath => Path.Combine(Application.persistentDataPath, SessionFolder, "session.json");

    private void StartSession(Account a, List<string> permissions)
    {
        token = new SocialAccessToken(Guid.NewGuid().ToString("N"), a.Id, permissions);
        // Before the save, so the file does not carry over deletions from an earlier session;
        // requests deleted then are listed again.
        deletedRequests.Clear();
        SaveSession();
        Log.Info("Social : logged in as account " + a.Id);
    }

    private void SaveSession()
    {
        if (token == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SessionPath)!);
            var o = new JsonObject
            {
                ["user"] = token.UserId,
                ["token"] = token.TokenString,
                ["permissions"] = new JsonArray(token.Permissions.Select(p => (JsonNode)p).ToArray()),
                ["deleted"] = new JsonArray(deletedRequests.Select(p => (JsonNode)p).ToArray()),
            };
            File.WriteAllText(SessionPath, o.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Social : session not kept: " + e.Message);
        }
    }

    private SocialAccessToken? LoadSession()
    {
        try
        {
            if (!File.Exists(SessionPath)) return null;
            using var doc = JsonDocument.Parse(AtomicFile.ReadAllTextCapped(SessionPath, MaxSessionBytes));
            var user = Str(doc.RootElement, "user");
            var t = Str(doc.RootElement, "token");
            // A session needs both a user and a token, and the user must still be in the accounts
            // file; otherwise the player starts logged out.
            if (user.Length == 0 || t.Length == 0 || Accounts.All(a => a.Id != user)) return null;
            var perms = doc.RootElement.TryGetProperty("permissions", out var p) ? p.EnumerateArray().Select(x => x.GetString() ?? "").ToList() : new();
            deletedRequests.Clear();
            if (doc.RootElement.TryGetProperty("deleted", out var d)) foreach (var x in d.EnumerateArray()) deletedRequests.Add(x.GetString() ?? "");
            return new SocialAccessToken(t, user, perms);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Error("Social : session file damaged (" + e.Message + "); logged out");
            return null;
        }
    }

    /// <summary>Answers on the main loop after a delay (the network's own callbacks never run inside the caller).</summary>
    private static void Later(float seconds, Action action) => SocialRunner.After(seconds, action);

    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.5 gives "0.5" also where a comma is
    /// usual.
    /// </summary>
    internal static string Seconds(float s) => s.ToString(CultureInfo.InvariantCulture);
}
