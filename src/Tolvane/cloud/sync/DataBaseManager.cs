using Amazon.DynamoDBv2.Model;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Brambleworks.Controllers;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Cloud;

/// <summary>
/// Keeps the player's cloud row in step with the profile on the device: a full synchronisation whenever the
/// identity becomes known and at every later session; owns the cloud-sync overlay and the "FacebookSync" notice,
/// and writes the purchase, feedback and support rows.
/// </summary>
public sealed partial class DataBaseManager : MonoBehaviour
{
    public const string TABLE_Constants = "Tolv_Constants";
    public const string TABLE_UserProfile = "Tolv_UserProfile";
    public const string TABLE_Purchasedetails = "Tolv_Purchasedetails";
    public const string TABLE_SupportData = "SupportData";
    public const string TABLE_FeedbackData = "bw_feedbackdata";

    private static DataBaseManager? instance;
    public static DataBaseManager? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public GameObject? CommonSync;
    public GameObject? FacebookSyncGameObjet;
    public bool removedFBSyncLoading;
    public bool isNativeShareBannerConstantFetched;

    public static event Action? OnDataInsertTedInAws;

    private static AWSManager? Aws => AWSManager.Instance;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(instance, this)) { Destroy(this); return; }
        instance = this;
    }

    protected override void OnEnable()
    {
        AWSManager.OnAWSUniqueIdFatched += OnUniqueIdFetched;
        SessionManager.OnSessionChangedEvent += OnSessionChanged;
    }

    protected override void OnDisable()
    {
        AWSManager.OnAWSUniqueIdFatched -= OnUniqueIdFetched;
        SessionManager.OnSessionChangedEvent -= OnSessionChanged;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start() => BuildCommonSync();

    private void OnUniqueIdFetched(bool _) => GetUserDataFromAWS();

    private void OnSessionChanged(SessionInfo info)
    {
        if (!info.isFreshLaunchSession && Aws != null && !string.IsNullOrEmpty(Aws.UniqueId)) GetUserDataFromAWS();
    }

    // ---- full synchronisation ----

    /// <summary>Queries the player's row and scans the constants, both at once.</summary>
    public void GetUserDataFromAWS()
    {
        var aws = Aws;
        if (aws == null) return;
        aws.QueryDataFromAWS(TABLE_UserProfile,
            new List<QueryConditions> { new("UniqueId", aws.UniqueId, DataType.String, conditionExpression.Equals) },
            null, null, true, -1, null, OnProfileRows);
        aws.ScanDataFromAWS(TABLE_Constants, null, null, (rows, _) =>
        {
            if (rows == null) removeFBSyncLoading();
            else if (rows.Count > 0) FillTolvConstantsData(rows);
        });
    }

    private void OnProfileRows(List<Dictionary<string, AttributeValue>>? rows, bool completed)
    {
        if (rows == null) { removeFBSyncLoading(); return; }
        if (rows.Count == 0) InsertNewUserDataInAWS();
        else
        {
            PlayerPrefs.SetInt("UserProfileDataInserted", 1);
            SyncGameData(rows[0], SyncDirection.NotDefined);
            MarkRowExists();
        }
        ShowSyncNotice();
    }

    private static void MarkRowExists()
    {
        Constants.IsFacebookAvailable = PlayerPrefs.GetInt("IsEnableFacebook", 1) == 1 && PlayerPrefs.GetInt("UserProfileDataInserted", 0) == 1;
        OnDataInsertTedInAws?.Invoke();
    }

    /// <summary>The row's attribute list; with <paramref name="insertRequest"/> it begins with <c>UniqueId</c>.</summary>
    public List<AttributeField> GetUserDataAttributesForLaunch(bool insertRequest) => ProfileSync.Attributes(CurrentRowSource(), insertRequest);

    public static ProfileRowSource CurrentRowSource()
    {
        var profile = UserProfile.Instance;
        return new ProfileRowSource(profile.Data, GDPRController.UserGDPR_Data, Aws?.UniqueId ?? "", CloudSeams.MeId(),
            GDPRController.Instance?.PrivacyPolicyVersion ?? "1.0.0", profile.GetTotalAdsSeen(), profile.GetTotalInApps(),
            profile.GetTotalPlayedDays(), profile.PlatForm);
    }

    public void InsertNewUserDataInAWS()
    {
        Aws?.InsertDataInAWS(TABLE_UserProfile, GetUserDataAttributesForLaunch(true), ok =>
        {
            if (!ok) return;
            PlayerPrefs.SetInt("UserProfileDataInserted", 1);
            MarkRowExists();
            removeFBSyncLoading();
            DestroySync();
        });
    }

    /// <summary>Decides the direction (unless given) and synchronises; a grant in the row is paid once either way.</summary>
    public void SyncGameData(Dictionary<string, AttributeValue>? attributeList, SyncDirection sd)
    {
        // only what the game could have made is taken from the row
        if (attributeList != null) attributeList = CloudRowTrust.Trusted(attributeList, RowLimits(), ProfileServices.Cloud.ServerTimeUtc);
        if (sd == SyncDirection.NotDefined)
        {
            var profile = UserProfile.Instance;
            sd = attributeList == null
                ? SyncDirection.LocalToAWS
                : ProfileSync.Decide(attributeList, profile.Data._LastUnlockLevel, profile.GetTotalCoin());
            Log.Info("AWS : sync " + sd);
        }
        SyncGameUserProfileData(attributeList, sd, false);
        DestroySync();
    }

    public void SyncGameUserProfileData(Dictionary<string, AttributeValue>? attributeList, SyncDirection sd, bool IsLevelSCompared)
    {
        int grant = attributeList == null ? 0 : ProfileSync.Grant(attributeList);
        if (sd == SyncDirection.LocalToAWS || attributeList == null)
        {
            // the grant first, so the push already carries its coins
            if (attributeList != null) UserProfile.Instance.Data.UpdateFromCoinsToAddData(grant);
            UpdateUserProfileData();
        }
        else
        {
            Pull(attributeList);
            var data = UserProfile.Instance.Data;
            data.UpdateFromCoinsToAddData(grant);
            data.UserProfileDataClassToXml(false);
            CloudSeams.CheckForDowloadAfterSync();
        }
        removeFBSyncLoading();
        DestroySync();
    }

    /// <summary>The bounds of a believable row: the settings' caps and the levels the content can have.</summary>
    public static CloudRowLimits RowLimits() =>
        CloudRowLimits.From(Tolvane.Engine.Settings.Current, Math.Max(Constants.TotalLevelsInAssetBundle, RemoteConfig.instance.TotalZipInServer * 25 + 100));

    /// <summary>The full push: every row attribute as one SET on the player's row.</summary>
    public void UpdateUserProfileData()
    {
        var aws = Aws;
        if (aws == null) return;
        aws.UpdateDataInAWS(TABLE_UserProfile, new List<AttributeField> { new("UniqueId", aws.UniqueId, DataType.String) },
            GetUserDataAttributesForLaunch(false), UpdateExpressionType.SET, null);
    }

    internal static void ResetStaticsForTests()
    {
        OnDataInsertTedInAws = null;
        instance = null;
    }
}
