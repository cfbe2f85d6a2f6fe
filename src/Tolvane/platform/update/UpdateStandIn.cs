using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;

namespace Tolvane.Platform.Update;

/// <summary>
/// The desktop's update service, scripted by the setting [update] answer: "none" (the default: no update),
/// "available" (an update; its immediate flow is a full-window screen, "StoreUpdateScreen", that ends when closed)
/// or "error".
/// </summary>
public sealed class UpdateStandIn : IAppUpdateService
{
    public const string ScreenName = "StoreUpdateScreen";

    public IAppUpdateManager MakeClient()
    {
        StandInLog.Once("Update", "no store update service in this build; answers come from the [update] setting");
        return new Client();
    }

    private sealed class Client : IAppUpdateManager
    {
        public void GetAppUpdateInfo(Action<bool, AppUpdateErrorCode, AppUpdateInfo?> done)
        {
            var answer = Settings.Current.Get("update", "answer", "none").Trim().ToLowerInvariant();
            Tween.DelayedCall(0.2f, () =>
            {
                if (answer == "error") done(false, AppUpdateErrorCode.ErrorApiNotAvailable, null);
                else done(true, AppUpdateErrorCode.NoError,
                    new AppUpdateInfo(answer == "available" ? UpdateAvailability.UpdateAvailable : UpdateAvailability.UpdateNotAvailable));
            });
        }

        public bool IsUpdateTypeAllowed(AppUpdateInfo info, AppUpdateOptions options) => info.UpdateAvailability == UpdateAvailability.UpdateAvailable;

        public void StartUpdate(AppUpdateInfo info, AppUpdateOptions options, Action ended)
        {
            var screen = StackManager.Instance.SpawnUIScreen(ScreenName, false, true);
            if (screen?.GetComponent<StoreUpdateScreen>() is { } s) s.Ended = ended;
            else ended();
        }
    }
}
