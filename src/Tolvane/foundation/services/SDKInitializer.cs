using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Platform;

namespace Tolvane.Foundation;

/// <summary>
/// The one place that starts the outside services: once per run, only after consent, one after another on short
/// timers (social login, cloud, analytics, ad network). Also decides whether the language screen opens at launch.
/// </summary>
public sealed class SDKInitializer : Singleton<SDKInitializer>
{
    /// <summary>Set when the services have been started; they start at most once per run.</summary>
    public bool isSDkInitializeCalled;
    /// <summary>True while the language screen opened at launch is up.</summary>
    public bool ShowLanguageScreen;

    protected override void OnEnable() => ServiceHooks.IpAddressFetched += InitializeSDKs;
    protected override void OnDisable() => ServiceHooks.IpAddressFetched -= InitializeSDKs;

    protected override void Start() => Invoke(nameof(InitializeSDKs), 2f);

    /// <summary>Starts the services unless they were started in this run or consent is still missing.</summary>
    public void InitializeSDKs()
    {
        if (isSDkInitializeCalled || !ConsentGate.HasConsent) return;
        InitializeAllPlugins();
    }

    private void InitializeAllPlugins()
    {
        isSDkInitializeCalled = true;
        Invoke(nameof(InitFacebook), 0.3f);
        Invoke(nameof(InitAWS), 0.6f);
        Invoke(nameof(InitFirebase), 0.9f);
        Invoke(nameof(InitAdmob), 1.0f);
        Invoke(nameof(InitWSAStaticAds), 1.2f);
    }

    private void InitFacebook() => ServiceStarters.Current.InitFacebook();

    private void InitAWS()
    {
        Log.Info("Plugins Initialize : AWS Initialize Start");
        ServiceStarters.Current.InitAWS();
    }

    private void InitFirebase()
    {
        var controller = FirebaseController.Instance;
        if (!EngineObject.IsAlive(controller)) return;
        Log.Info("Plugins Initialize : Firebase Initialize Start");
        controller!.InitFirebasePlugin();
    }

    private void InitAdmob()
    {
        Log.Info("Plugins Initialize : Admob Initialize Start");
        ServiceStarters.Current.InitAdmob();
    }

    private void InitWSAStaticAds() { }

    /// <summary>Opens the language screen at launch when the device speaks another language than the game.</summary>
    public void LanguagepopupCall()
    {
        if (!LanguageLaunchOffer.ShouldShow(ServiceHooks.IsOtherLanguageDetected(), ServiceHooks.LanguagePopCall()))
        {
            ShowLanguageScreen = false;
            return;
        }
        ShowLanguageScreen = true;
        ServiceHooks.DisableInputForDelay(0.5f);
        Invoke(nameof(OnLanguageChange), 0f);
    }

    private void OnLanguageChange()
    {
        PlayerPrefs.SetInt("SelectLanguageAtLaunch", 1);
        ServiceHooks.SpawnUIScreen("SelectLanguage", false, true);
    }
}
