/*
 * Checks for an app update at start-up and launches the immediate update flow when enough sessions
 * have passed since the last recorded one. Start leads to StartInAppUpdateFlow, which queries the
 * manager; the reply arrives in a callback that decides whether to call StartImmediateUpdate. The
 * session number kept in PlayerPrefs links one run to the next.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform.Update;
using Tolvane.Profile;

namespace Tolvane.Screens;

/// <summary>
/// Asks the store once per app start whether an update exists and, when one does, starts the store's immediate
/// update, at most once every few app sessions.
/// </summary>
public sealed class InAppUpdateController : Singleton<InAppUpdateController>
{
    /// <summary>
    /// Holds the session of the last recorded update start; 0 means none is recorded.
    /// </summary>
    public const string SessionKey = "EAP_InAppUpdate_Session";
    public static IAppUpdateService Service { get; set; } = new UpdateStandIn();
    public IAppUpdateManager? appUpdateManager;

    protected override void Start()
    {
        base.Start();
        // Nothing is requested from the store until this preference has been set to 1.
        if (PlayerPrefs.GetInt("GDPRPopup", 0) != 1) return;
        appUpdateManager = Service.MakeClient();
        StartInAppUpdateFlow();
    }

    public void StartInAppUpdateFlow()
    {
        Log.Info("PlayPlugin <><> InApp Update : InAppUpdateController : StartInAppUpdateFlow");
        appUpdateManager ??= Service.MakeClient();
        CheckForUpdate();
    }

    private static int Session => ProfileServices.CurrentSessionCount();

    private void CheckForUpdate()
    {
        appUpdateManager?.GetAppUpdateInfo((ok, error, info) =>
        {
            // A failed query leaves the stored session untouched.
            if (!ok || info == null)
            {
                Log.Warn("PlayPlugin <><> InApp Update : " + error);
                return;
            }
            if (info.UpdateAvailability != UpdateAvailability.UpdateAvailable)
            {
                // Resetting to 0 lets the next update that appears start without waiting out the
                // interval.
                PlayerPrefs.SetInt(SessionKey, 0);
                return;
            }
            int last = PlayerPrefs.GetInt(SessionKey, 0);
            // With an interval of 5 and a stored session of 10, sessions 11 to 14 are skipped and
            // 15 starts the update.
            if (last == 0 || Session >= last + RemoteConfig.instance.eap_inappudpate_sessioncount) StartImmediateUpdate(info);
        });
    }

    /// <summary>
    /// Needs appUpdateManager to be set already, which StartInAppUpdateFlow ensures.
    /// </summary>
    public void StartImmediateUpdate(AppUpdateInfo appUpdateInfoResult)
    {
        var options = AppUpdateOptions.ImmediateAppUpdateOptions(false);
        if (appUpdateManager!.IsUpdateTypeAllowed(appUpdateInfoResult, options)) options = AppUpdateOptions.ImmediateAppUpdateOptions(true);
        appUpdateManager.StartUpdate(appUpdateInfoResult, options, () =>
        {
            // Recorded in the callback given to StartUpdate, so the interval counts from the
            // session in which that callback runs.
            PlayerPrefs.SetInt(SessionKey, Session);
            PlayerPrefs.Save();
        });
    }
}
