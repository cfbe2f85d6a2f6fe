/*
 * Runs the login as a chain of callbacks: an open session or a finished login dialog leads to
 * GetGrantedPermissionList, then to GetMeData, whose accepted answer sets the account fields,
 * raises the outcome, fetches the picture and asks for the database sync. The account id is held
 * twice: meId survives restarts through PlayerPrefs, while LoginIdThisRun lives only in memory and
 * is set by an accepted "/me" answer. Sdk has to be set before InitFacebook or Login is called,
 * because the private accessor throws on null.
 */
using System.Text.Json;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform;
using Tolvane.Platform.Social;
using Tolvane.Profile;

namespace Tolvane.Cloud;

/// <summary>
/// The game's one gateway to the social network: starts its SDK after consent, logs the player in with
/// "public_profile", reads "/me" (name and id) and the picture, hands the account to the cloud link, logs out,
/// and re-announces the app on each return from the background. Every outcome is told through <see cref="OnLoginResponse"/>.
/// </summary>
public sealed partial class FacebookManager : MonoBehaviour
{
    private static FacebookManager? instance;
    public static FacebookManager? Instance => EngineObject.IsAlive(instance) ? instance : null;

    /// <summary>The social network's SDK (the local stand-in in the shipped game).</summary>
    public static ISocialSdk? Sdk { get; set; }

    public string meName = "";
    /// <summary>
    /// "1" stands for no account; GetMeData refuses an answer with that id, and SetMeIdFromCloud
    /// falls back to it for an empty one.
    /// </summary>
    public string meId = "1";
    /// <summary>
    /// Takes the value of meId just before a login replaces it, so it equals meId when the same
    /// account logs in again.
    /// </summary>
    public string previousFacebookId = "1";
    public readonly string defaultId = "1";
    public Sprite? mePhoto;
    public readonly Dictionary<string, string> permissionList = new();
    public bool isUserFriendsPermission;

    /// <summary>The id "/me" answered for this run's token; the account link uses only this one.</summary>
    public string? LoginIdThisRun { get; private set; }

    public static event Action<bool>? OnLoginResponse;

    private static ISocialSdk SDK => Sdk ?? throw new InvalidOperationException("FacebookManager.Sdk is not set");

    protected override void Awake()
    {
        // The first living manager wins and a duplicate removes itself. A destroyed one reads as
        // null through Instance, so a later object can take its place.
        if (Instance != null && !ReferenceEquals(instance, this)) { Destroy(this); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        OrientationDetector.OnAppPauseResumeHandle += OnAppPauseResumeHandle;
        // The id stored by an earlier login is known again before the SDK has started, but
        // LoginIdThisRun stays null until "/me" confirms it.
        meId = PlayerPrefs.GetString("FacebookId", defaultId);
        // Both flags must be 1. With nothing stored they read 1 and 0, so the result is false
        // until the profile data has been marked as inserted.
        Constants.IsFacebookAvailable = PlayerPrefs.GetInt("IsEnableFacebook", 1) == 1 && PlayerPrefs.GetInt("UserProfileDataInserted", 0) == 1;
    }

    protected override void OnDisable() => OrientationDetector.OnAppPauseResumeHandle -= OnAppPauseResumeHandle;

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also comes through here; the check keeps it from clearing
        // the real instance.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Reads Sdk itself and not the throwing accessor, so it answers false while no SDK is set.
    /// </summary>
    public bool IsUserLoggedIn => Sdk is { IsInitialized: true, IsLoggedIn: true };

    public bool IsInternetAvailable => ProfileServices.IsNetworkReachable();

    private static void Raise(bool loggedIn)
    {
        OnLoginResponse?.Invoke(loggedIn);
        OutsideServices.RaiseFacebookLogin(loggedIn);
    }

    // ---- start ----

    public void InitFacebook()
    {
        if (SDK.IsInitialized) { SDK.ActivateApp(); return; }
        SDK.Init(InitCallback);
    }

    private void InitCallback()
    {
        if (!SDK.IsInitialized) { Log.Error("Failed to initialize the Facebook SDK"); return; }
        SDK.ActivateApp();
        // The pending logout is handled before the login test below, so a session that it ends is
        // not resumed.
        if (PlayerPrefs.GetInt("IsRequiredToLogoutFB", 0) == 1) GDPRController.CheckFacebookLogoutStatus();
        // MeHandler runs half a second later and tests network and login again, since either can
        // change in between.
        if (SDK.IsLoggedIn) Invoke(nameof(MeHandler), 0.5f);
    }

    private void MeHandler()
    {
        if (IsInternetAvailable && IsUserLoggedIn) GetGrantedPermissionList();
    }

    /// <summary>
    /// Only announces the app: unlike InitCallback it neither checks the pending logout nor resumes
    /// a session.
    /// </summary>
    private void ActivateWhenReady()
    {
        if (SDK.IsInitialized) SDK.ActivateApp();
    }

    // ---- login ----

    public void Login()
    {
        if (!SDK.IsInitialized)
        {
            // This call only starts the SDK and reports false at once. ActivateWhenReady does not
            // go on to log in, so the player has to ask again.
            SDK.Init(ActivateWhenReady);
            Raise(false);
            return;
        }
        isUserFriendsPermission = false;
        if (SDK.IsLoggedIn) GetGrantedPermissionList();
        else SDK.LogInWithReadPermissions(new[] { "public_profile" }, handleFacebookLoginResult);
    }

    private void handleFacebookLoginResult(SocialLoginResult result)
    {
        // The SDK's own state decides the outcome; the result's Cancelled and Error only shape the
        // log text.
        if (SDK.IsLoggedIn) GetGrantedPermissionList();
        else
        {
            Log.Info("Facebook : login ended without a user" + (result.Cancelled ? " (cancelled)" : result.Error is { } e ? " (" + e + ")" : ""));
            Raise(false);
        }
    }

    public void GetGrantedPermissionList()
    {
        if (!IsInternetAvailable) return;
        InputController.Instance.DisableInputForDelay(2f);
        if (permissionList.Count == 0 && SDK.CurrentAccessToken is { } token)
        {
            foreach (var p in token.Permissions)
            {
                permissionList[p] = "granted";
                if (p.Contains("user_friends", StringComparison.Ordinal)) isUserFriendsPermission = true;
            }
        }
        GetMeData();
    }

    public void GetMeData()
    {
        if (!IsInternetAvailable) return;
        // The token's user is noted before the request and compared again when the answer comes.
        // If A asks, logs out and B logs in, A's late answer no longer matches the current token
        // and is dropped. A missing token at either moment also refuses the answer, as no id
        // equals null.
        var tokenUser = SDK.CurrentAccessToken?.UserId;
        SDK.GraphGet("/me", r =>
        {
            if (r == null || r.Error != null || r.Cancelled || string.IsNullOrEmpty(r.RawResult)) return;
            string id, name;
            try
            {
                using var doc = JsonDocument.Parse(r.RawResult);
                // A missing or null id becomes empty and is refused below, while an empty name is
                // accepted. A value of another JSON type, such as a number, makes GetString throw
                // InvalidOperationException, which the catch turns into an ignored answer.
                id = doc.RootElement.TryGetProperty("id", out var i) ? i.GetString() ?? "" : "";
                name = doc.RootElement.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                Log.Warn("Facebook : unreadable /me answer ignored");
                return;
            }
            // only the id the login service gave this run's token links an account
            if (id.Length == 0 || id == defaultId || id != SDK.CurrentAccessToken?.UserId || id != tokenUser)
            {
                Log.Warn("Facebook : /me answered for another session; ignored");
                return;
            }
            // The fields change before Raise, so listeners already see the new account. The old id
            // must be copied first or it would be lost.
            previousFacebookId = meId;
            meName = name;
            meId = id;
            LoginIdThisRun = id;
            Raise(IsUserLoggedIn);
            PlayerPrefs.SetString("FacebookId", meId);
            // The name reaches the profile before OnFacebookLoggedIn starts the sync at the end of
            // this callback.
            if (UserProfile.HasInstance) UserProfile.Instance.Data.setUserName(meName);
            GetMyPhoto();
            OnFacebookLoggedIn();
        });
    }

    private void OnFacebookLoggedIn()
    {
        var aws = AWSManager.Instance;
        // The sync is skipped until the cloud manager has a UniqueId.
        if (DataBaseManager.Instance is { } db && aws != null && !string.IsNullOrEmpty(aws.UniqueId)) db.FacebookSync();
    }

    /// <summary>A pulled cloud row names its account; it never replaces the id this run's login gave.</summary>
    public void SetMeIdFromCloud(string id)
    {
        // Without a login in this run the row's id is taken. Once one exists, a different id is
        // refused, an empty one included.
        if (LoginIdThisRun != null && id != LoginIdThisRun)
        {
            Log.Warn("Facebook : the cloud row names another account than this login; the login's id is kept");
            return;
        }
        meId = string.IsNullOrEmpty(id) ? defaultId : id;
    }

    // ---- picture ----

    public void GetMyPhoto() => GetFacebookImageFromIdHelper(meId, sprite =>
    {
        mePhoto = sprite;
        if (!UserProfile.HasInstance) return;
        var profile = UserProfile.Instance;
        // Only the default picture is replaced; one the player already has stays.
        if (profile.playerDisplayImage == profile.defaultPhoto) profile.playerDisplayImage = sprite;
    });

    private void GetFacebookImageFromIdHelper(string id, Action<Sprite> callback) =>
        SDK.GraphGet("/" + id + "/picture?type=large", r =>
        {
            // On an error or an unusable texture the callback is not run, so the earlier picture
            // remains.
            if (r.Error == null && r.Texture is { IsValid: true } tex) callback(new Sprite(tex, null, "fb_" + id));
        });

    // ---- logout and return ----

    public void Logout()
    {
        if (!IsUserLoggedIn) return;
        SDK.LogOut();
        isUserFriendsPermission = false;
        // Cleared so that SetMeIdFromCloud can accept another account's id after the logout.
        LoginIdThisRun = null;
        ClearUserAllData();
        Raise(false);
        OnApprequestListReceived?.Invoke(lstAppRequestsData);
    }

    private void OnAppPauseResumeHandle(bool paused)
    {
        // Sdk is tested first because the accessor below would throw on a resume before it is set.
        if (paused || Sdk == null) return;
        if (SDK.IsInitialized) SDK.ActivateApp();
        else SDK.Init(ActivateWhenReady);
    }

    internal static void ResetStaticsForTests()
    {
        // Static events outlive the objects that subscribed, so handlers from one test would
        // otherwise run in the next.
        OnLoginResponse = null;
        OnImageDownloadCompleted = null;
        OnFriendsDataFetched = null;
        OnApprequestListReceived = null;
        LocalNow = () => DateTime.Now;
        instance = null;
    }
}
