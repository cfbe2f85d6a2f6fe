using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Platform;

namespace Tolvane.Foundation;

/// <summary>
/// The one wrapper every part reports analytics through (reached as <see cref="FirebaseController.analytics"/>).
/// Also reports the window the player looks at, 0.4 s after the top window changes. Events made before the
/// player has consented are dropped.
/// </summary>
public sealed partial class Analytics : MonoBehaviour
{
    public string localScreenName = "";
    /// <summary>The last screen name passed on for reporting.</summary>
    public string PreScreenName = "";
    public bool localIsSpawn = true;
    public string userId = "";
    private string lastSentScreen = "";
    private Coroutine? pendingScreenReport;

    private static IAnalyticsService Service => AnalyticsServices.Current;
    private static bool Gate => FirebaseController.IsGateOpen;

    protected override void OnEnable()
    {
        FirebaseController.OnFirebaseInitializedEvent += OnFirebaseInitialized;
        ServiceHooks.ScreenStatusChanged += OnScreenStatusChanged;
        SetScreenName("MainMenu", "");
    }

    protected override void OnDisable()
    {
        FirebaseController.OnFirebaseInitializedEvent -= OnFirebaseInitialized;
        ServiceHooks.ScreenStatusChanged -= OnScreenStatusChanged;
    }

    private void OnFirebaseInitialized()
    {
        Service.SetAnalyticsCollectionEnabled(true);
        Service.SetSessionTimeoutDuration(TimeSpan.FromHours(4));
    }

    private void OnScreenStatusChanged(bool opened, string screenName)
    {
        localScreenName = screenName ?? "";
        localIsSpawn = opened;
        if (localScreenName.Length == 0) return;
        var screen = opened ? localScreenName : ServiceHooks.TopWindowName() ?? "";
        if (EngineObject.IsAlive(FirebaseController.Instance) && Gate) SetScreenName(screen, "");
        localScreenName = "";
    }

    /// <summary>Reports the screen after 0.4 s, unless another screen is reported first; repeats are ignored.</summary>
    public void SetScreenName(string screenName, string LastScreenName)
    {
        if (!Gate || string.IsNullOrEmpty(screenName) || screenName == PreScreenName) return;
        PreScreenName = screenName;
        if (pendingScreenReport != null) StopCoroutine(pendingScreenReport);
        pendingScreenReport = isActiveAndEnabled ? StartCoroutine(ReportScreen(screenName)) : null;
    }

    private IEnumerator ReportScreen(string screenName)
    {
        yield return new WaitForSeconds(0.4f);
        pendingScreenReport = null;
        if (screenName == lastSentScreen) yield break;
        lastSentScreen = screenName;
        Send(AnalyticsStandard.EventScreenView, new AnalyticsParameter(AnalyticsStandard.ParameterScreenName, screenName));
    }

    private static void Send(string eventName, params AnalyticsParameter[] parameters)
    {
        if (!Gate) return;
        Service.LogEvent(eventName, parameters);
    }

    /// <summary>True (and stores the number) when it is above the one stored under the key.</summary>
    private static bool IsNewHigh(string key, int number)
    {
        if (number <= PlayerPrefs.GetInt(key, 0)) return false;
        PlayerPrefs.SetInt(key, number);
        return true;
    }

    /// <summary>True the first time only (stores 1 under the key).</summary>
    private static bool IsFirstTime(string key)
    {
        if (PlayerPrefs.GetInt(key, 0) == 1) return false;
        PlayerPrefs.SetInt(key, 1);
        return true;
    }

    private static string LevelText(int levelNo) => "level-" + levelNo;
}
