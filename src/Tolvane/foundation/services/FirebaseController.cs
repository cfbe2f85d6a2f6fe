using System.Collections;
using Tolvane.Engine;
using Tolvane.Platform;

namespace Tolvane.Foundation;

/// <summary>
/// Bootstrap of the analytics, crash-reporting and remote-configuration service: checks that it can run, tells
/// listeners when it is ready, and forwards crash-report lines and keys. Nothing is sent before the player has consented.
/// </summary>
public sealed class FirebaseController : MonoBehaviour
{
    public static FirebaseController? Instance { get; private set; }
    /// <summary>The remote-configuration component on the controller's object.</summary>
    public static Component? remoteConfig { get; private set; }
    /// <summary>The analytics wrapper on the controller's object; every part logs its events through it.</summary>
    public static Analytics? analytics { get; private set; }

    /// <summary>Raised once the start-up check answered that the service is available.</summary>
    public static event Action? OnFirebaseInitializedEvent;
    /// <summary>Raised when fetched remote values are active.</summary>
    public static event Action? OnFirebaseRemoteConfigServiceReady;

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    /// <summary>Set once the start-up check answered "available"; later start requests are ignored.</summary>
    public bool firebaseInitializedLocal;

    /// <summary>Gate of every analytics and crash-report call: open only once the player has consented.</summary>
    public bool firebaseInitialized => IsGateOpen;

    /// <summary>The same gate for callers that have no controller at hand.</summary>
    public static bool IsGateOpen => ConsentGate.HasConsent;

    private static IAnalyticsService Service => AnalyticsServices.Current;

    /// <summary>Makes the service object with the controller and the analytics wrapper on it.</summary>
    public static GameObject Build()
    {
        var go = new GameObject("FirebaseController");
        go.AddComponent<FirebaseController>();
        go.AddComponent<Analytics>();
        return go;
    }

    protected override void Awake()
    {
        if (!EngineObject.IsAlive(Instance)) Instance = this;
        remoteConfig = ServiceHooks.RemoteConfigOf(gameObject);
        analytics = GetComponent<Analytics>();
    }

    /// <summary>Starts the service's start-up check unless the service is already up.</summary>
    public void InitFirebasePlugin()
    {
        if (firebaseInitializedLocal) return;
        StartCoroutine(CheckDependencies());
    }

    private IEnumerator CheckDependencies()
    {
        Log.Info("Plugins Initialize : Firebase dependency check start");
        DependencyStatus? answer = null;
        Service.CheckAndFixDependenciesAsync(s => answer = s);
        yield return new WaitUntil(() => answer != null);
        dependencyStatus = answer!.Value;
        if (dependencyStatus == DependencyStatus.Available)
        {
            firebaseInitializedLocal = true;
            OnFirebaseInitializedEvent?.Invoke();
            var (adsPersonalized, gdprUser) = ServiceHooks.ConsentRecord();
            var wrapper = analytics ?? GetComponent<Analytics>();
            wrapper?.SetUserProperty(UserProperty.Ads_UserType, adsPersonalized ? "Personalize" : "NonPersonalize");
            wrapper?.SetUserProperty(UserProperty.GDPR_UserType, gdprUser ? "GDPRUser" : "NonGDPRUser");
        }
        else
        {
            Log.Error($"Firebase : could not resolve all dependencies: {dependencyStatus}");
        }
        yield return null;
    }

    /// <summary>Adds a line to the crash report's log (nothing before consent or for an empty line).</summary>
    public static void LogCrashlyticsLogs(string? logMessage)
    {
        if (!IsGateOpen || string.IsNullOrEmpty(logMessage)) return;
        Service.CrashLog(logMessage);
    }

    /// <summary>Sets a custom key of the crash report (nothing before consent or for an empty key or value).</summary>
    public static void LogCrashlyticsCustomKeys(string? key, string? value)
    {
        if (!IsGateOpen || string.IsNullOrEmpty(key) || string.IsNullOrEmpty(value)) return;
        Service.CrashSetCustomKey(key, value);
    }

    public static void SetRemoteConfigServiceReady() => OnFirebaseRemoteConfigServiceReady?.Invoke();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    internal static void ResetForTests()
    {
        Instance = null;
        remoteConfig = null;
        analytics = null;
        OnFirebaseInitializedEvent = null;
        OnFirebaseRemoteConfigServiceReady = null;
    }
}
