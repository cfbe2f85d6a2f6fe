namespace Tolvane.Platform.Update;

public enum UpdateAvailability { Unknown, UpdateNotAvailable, UpdateAvailable }

public enum AppUpdateErrorCode { NoError, ErrorApiNotAvailable, ErrorInternalError, ErrorUnknown }

/// <summary>What the store says about a newer version.</summary>
public sealed record AppUpdateInfo(UpdateAvailability UpdateAvailability);

/// <summary>The options of an immediate update; <see cref="AllowAssetPackDeletion"/> lets the store remove asset packs meanwhile.</summary>
public sealed record AppUpdateOptions(bool AllowAssetPackDeletion)
{
    public static AppUpdateOptions ImmediateAppUpdateOptions(bool allowAssetPackDeletion = false) => new(allowAssetPackDeletion);
}

/// <summary>The store's in-app update service: ask for the update information, test an update type, start an update.</summary>
public interface IAppUpdateService
{
    IAppUpdateManager MakeClient();
}

public interface IAppUpdateManager
{
    /// <summary>Asks for the update information; the answer (success, error, information) comes later.</summary>
    void GetAppUpdateInfo(Action<bool, AppUpdateErrorCode, AppUpdateInfo?> done);
    bool IsUpdateTypeAllowed(AppUpdateInfo info, AppUpdateOptions options);
    /// <summary>Starts the update; <paramref name="ended"/> is called when the store's flow ends.</summary>
    void StartUpdate(AppUpdateInfo info, AppUpdateOptions options, Action ended);
}
