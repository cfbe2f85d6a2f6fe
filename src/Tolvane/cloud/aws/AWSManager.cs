using System.Collections;
using Amazon;
using Amazon.DynamoDBv2;
using Amazon.S3;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Profile;

namespace Tolvane.Cloud;

/// <summary>
/// The one gateway to the cloud: starts the cloud layer after consent, holds the player's anonymous identity
/// (<see cref="UniqueId"/>, kept in "UserUniqueId") and the table and object-store clients of the environment.
/// Every reply reaches its caller on the main loop.
/// </summary>
public sealed partial class AWSManager : MonoBehaviour
{
    public enum RequestStatus { Success = 1, Exception = 2, Processing = 3 }

    private static AWSManager? instance;
    public static AWSManager? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public string IdentityPoolIdTest = "";
    public string RegionEndpointTest = "ap-southeast-2";
    public string IdentityPoolIdLive = "";
    public string RegionEndpointLive = "us-west-2";
    public const string RegionSpotAd = "us-west-2";

    private CognitoCredentials? credentials;
    private AmazonDynamoDBClient? client;
    private AmazonS3Client? s3Client, s3ClientSpoAd;

    public bool isAWSAvailable;
    public int isLocalTestDevice = -1;

    public static event Action<bool>? OnAWSInitDone;
    public static event Action<bool>? OnAWSUniqueIdFatched;

    private CloudSettings settings = new();
    private static bool saidOffline;

    public string UniqueId
    {
        get => PlayerPrefs.GetString("UserUniqueId", "");
        set => PlayerPrefs.SetString("UserUniqueId", value ?? "");
    }

    protected override void Awake()
    {
        // a second copy removes itself (its object carries the other managers too)
        if (Instance != null && !ReferenceEquals(instance, this)) { Destroy(this); return; }
        instance = this;
        settings = CloudSettings.Current;
        IdentityPoolIdLive = settings.LiveIdentityPool;
        IdentityPoolIdTest = settings.TestIdentityPool;
        RegionEndpointLive = settings.Region;
        RegionEndpointTest = settings.TestRegion;
        if (settings.IsOffline && !saidOffline)
        {
            saidOffline = true;
            Log.Info("AWS : no cloud endpoint set; the game plays offline and keeps the profile on this device");
        }
    }

    protected override void OnEnable()
    {
        IpAddressManager.OnIpAddressFetched += OnIpAddressFetched;
        credentials = null;
    }

    protected override void OnDisable() => IpAddressManager.OnIpAddressFetched -= OnIpAddressFetched;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        client?.Dispose();
        s3Client?.Dispose();
        s3ClientSpoAd?.Dispose();
    }

    /// <summary>The environment is settled: credentials and clients are made afresh (requests under way keep the old ones).</summary>
    private void OnIpAddressFetched()
    {
        credentials = null;
        client = null;
        s3Client = null;
    }

    private static GameUser Environment => IpAddressManager.HasInstance ? IpAddressManager.Instance.gameUserType : GameUser.NotDefined;

    /// <summary>Whether requests can go out: a cloud endpoint is set and the device is online.</summary>
    private bool Online => !settings.IsOffline && ProfileServices.IsNetworkReachable();

    private string Pool => Environment == GameUser.Local ? IdentityPoolIdTest : IdentityPoolIdLive;
    private string Region => Environment == GameUser.Local ? RegionEndpointTest : RegionEndpointLive;

    /// <summary>The Cognito credentials of the environment, made on first use.</summary>
    public CognitoCredentials Credentials
    {
        get
        {
            if (credentials == null)
            {
                if (Environment == GameUser.Local) Log.Info("Local...");
                credentials = new CognitoCredentials(Pool, Region, CognitoIdentityClient.For(Region, settings));
            }
            return credentials;
        }
    }

    public AmazonDynamoDBClient Client => client ??= new AmazonDynamoDBClient(Credentials, new AmazonDynamoDBConfig
    {
        ServiceURL = ServiceUrl(AwsHosts.Dynamo(Region)),
        AuthenticationRegion = Region,
        MaxErrorRetry = 1,
    });

    public AmazonS3Client S3Client => s3Client ??= MakeS3(Region);
    public AmazonS3Client S3ClientSpoAd => s3ClientSpoAd ??= MakeS3(RegionSpotAd);

    private AmazonS3Client MakeS3(string region) => new(Credentials, new AmazonS3Config
    {
        ServiceURL = ServiceUrl(new Uri("https://s3." + region + ".amazonaws.com/")),
        ForcePathStyle = !settings.IsOffline,
        AuthenticationRegion = region,
        MaxErrorRetry = 1,
    });

    private string ServiceUrl(Uri named) => settings.IsOffline ? named.AbsoluteUri : settings.Endpoint;

    // ---- start ----

    /// <summary>Starts the cloud layer once per run.</summary>
    public void callInitOfAwsData()
    {
        if (isAWSAvailable) return;
        isAWSAvailable = true;
        isTestDevice();
        OnAWSInitDone?.Invoke(true);
        if (string.IsNullOrEmpty(UniqueId)) StartCoroutine(AWSCognitoFatchRecursion(0));
        else OnAWSUniqueIdFatched?.Invoke(true);
    }

    // ---- identity ----

    /// <summary>One identity attempt; the answer comes on the main loop.</summary>
    public void FetchUserCognitoId(Action<RequestStatus> callback)
    {
        if (Environment == GameUser.NotDefined)
        {
            StartCoroutine(IpAddressManager.Instance.CheckForLocalUser(t => { if (t != GameUser.NotDefined) FetchUserCognitoId(callback); }));
            return;
        }
        if (!Online) { callback(RequestStatus.Exception); return; }
        if (!string.IsNullOrEmpty(UniqueId)) { callback(RequestStatus.Success); return; }
        var creds = Credentials;
        if (creds.GetCachedIdentityId() is { Length: > 0 } cached)
        {
            UniqueId = cached;
            callback(RequestStatus.Success);
            return;
        }
        var world = World.Current;
        creds.GetIdentityIdAsync().ContinueWith(t => world.Post(() =>
        {
            if (t.IsFaulted || t.IsCanceled)
            {
                Log.Warn("AWS : identity request failed (" + (t.Exception?.GetBaseException().Message ?? "cancelled") + ")");
                callback(RequestStatus.Exception);
            }
            else callback(string.IsNullOrEmpty(UniqueId) ? RequestStatus.Processing : RequestStatus.Success);
        }), TaskScheduler.Default);
    }

    /// <summary>The identity routine: at most three attempts, the third 1 s after the second answered.</summary>
    public IEnumerator AWSCognitoFatchRecursion(int occurance)
    {
        if (!isAWSAvailable) yield break;
        if (occurance == 2) yield return new WaitForSecondsRealtime(1f);
        RequestStatus? answer = null;
        (AttemptForTests ?? FetchUserCognitoId)(s => answer = s);
        yield return new WaitUntil(() => answer != null);
        if (answer == RequestStatus.Processing && occurance <= 1) StartCoroutine(AWSCognitoFatchRecursion(occurance + 1));
        else if (answer == RequestStatus.Success) OnAWSUniqueIdFatched?.Invoke(true);
    }

    /// <summary>Stands for the identity attempt in the routine's tests.</summary>
    internal Action<Action<RequestStatus>>? AttemptForTests;

    /// <summary>Forgets the identity the credentials cache on this device.</summary>
    public void RemoveCognitoId()
    {
        if (Environment == GameUser.NotDefined || !Online) return;
        Credentials.Clear();
    }

    public string GetShortUniqueId() => ShortId(UniqueId);

    /// <summary>The last two groups of the UUID after the region ("" for ids of 14 characters or fewer, or without them).</summary>
    public static string ShortId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length <= 14) return "";
        var parts = id.Split(':');
        if (parts.Length < 2) return "";
        var groups = parts[1].Split('-');
        return groups.Length < 2 ? "" : groups[^2] + "-" + groups[^1];
    }

    /// <summary>An identity attempt through the signed REST client.</summary>
    public void FetchUserCognitoIdForWindows(Action<RequestStatus> callback)
    {
        if (!Online) { callback(RequestStatus.Exception); return; }
        if (!string.IsNullOrEmpty(UniqueId)) { callback(RequestStatus.Success); return; }
        AwsRest.Instance.GetCognito((ok, id) =>
        {
            if (ok && id.Length > 0) { UniqueId = id; callback(RequestStatus.Success); }
            else callback(RequestStatus.Exception);
        });
    }

    // ---- test devices ----

    public bool isTestDevice()
    {
        if (isLocalTestDevice != -1) return isLocalTestDevice == 1;
        int stored = PlayerPrefs.GetInt("isLocalTestDevice", -1);
        if (stored != -1) { isLocalTestDevice = stored; return stored == 1; }
        if (Environment == GameUser.Live)
            IpAddressManager.Device.RequestAdvertisingId((id, _, error) => { if (error != null) getLocalTestDeviceStatus(id); });
        else
        {
            if (Environment == GameUser.Local) { isLocalTestDevice = 1; PlayerPrefs.SetInt("isLocalTestDevice", 1); }
            IpAddressManager.Device.RequestAdvertisingId((id, _, error) =>
            {
                if (error == null || !UserProfile.HasInstance) return;
                var data = UserProfile.Instance.Data;
                if (id != data._AdvertisingId) data.setAdvertisingIdInDatabase(id);
            });
        }
        return isLocalTestDevice == -1 ? Environment == GameUser.Local : isLocalTestDevice == 1;
    }

    public void getLocalTestDeviceStatus(string AdvertisingId)
    {
        // offline the query would not be sent: returning here keeps the cloud SDK unloaded
        if (string.IsNullOrEmpty(AdvertisingId) || !isAWSAvailable || !Online) return;
        QueryDataFromAWS("DevicesInfo", new List<QueryConditions> { new("AdvertiseId", AdvertisingId, DataType.String, conditionExpression.Equals) },
            "", null, true, -1, null, (rows, _) =>
            {
                if (rows == null) return;
                isLocalTestDevice = rows.Count > 0 ? 1 : 0;
                PlayerPrefs.SetInt("isLocalTestDevice", isLocalTestDevice);
            });
    }

    internal static void ResetStaticsForTests()
    {
        OnAWSInitDone = null;
        OnAWSUniqueIdFatched = null;
        instance = null;
        saidOffline = false;
    }
}
