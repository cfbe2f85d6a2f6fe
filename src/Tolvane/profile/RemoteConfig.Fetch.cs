using System.Collections;
using Tolvane.Engine;
using Tolvane.Platform;

namespace Tolvane.Profile;

public sealed partial class RemoteConfig
{
    private static IRemoteConfigService? service;

    /// <summary>The remote-configuration service (the local stand-in unless one was set).</summary>
    public static IRemoteConfigService Service
    {
        get => service ??= new LocalRemoteConfigService();
        set => service = value;
    }

    /// <summary>Raised once per applied result, after the fields were set (the services bootstrap listens).</summary>
    public static event Action? OnRemoteConfigServiceReady;

    public static TimeSpan CacheLifetime => TimeSpan.FromHours(Settings.Current.GetFloat("remoteConfig", "cacheHours", 2f));

    /// <summary>The services bootstrap calls this when the analytics and configuration service is ready.</summary>
    public void OnFirebaseInitialized() => FetchDataAsync();

    /// <summary>Starts one fetch; the result is handled later on the main loop.</summary>
    public void FetchDataAsync()
    {
        Task fetch;
        try { fetch = Service.FetchAsync(CacheLifetime); }
        catch (Exception e) { fetch = Task.FromException(e); }
        StartCoroutine(AfterTask(fetch, () => FetchComplete(fetch)));
    }

    /// <summary>Same as <see cref="FetchDataAsync"/>.</summary>
    public void FetchData() => FetchDataAsync();

    private static IEnumerator AfterTask(Task task, Action then)
    {
        while (!task.IsCompleted) yield return null;
        then();
    }

    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("RemoteConfig : Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("RemoteConfig : Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("RemoteConfig : Fetch completed successfully!");

        var info = Service.Info;
        switch (info.LastFetchStatus)
        {
            case RemoteFetchStatus.Success:
                Task<bool> activate;
                try { activate = Service.ActivateAsync(); }
                catch (Exception e) { activate = Task.FromException<bool>(e); }
                StartCoroutine(AfterTask(activate, () => AfterActivate(activate, info)));
                break;
            case RemoteFetchStatus.Failure when info.LastFetchFailureReason == RemoteFetchFailureReason.Throttled:
                Log.Info("RemoteConfig : Fetch throttled until " + DateText.Write(info.ThrottledEndTime));
                break;
            case RemoteFetchStatus.Failure when info.LastFetchFailureReason == RemoteFetchFailureReason.Error:
                Log.Info("RemoteConfig : Fetch failed for unknown reason");
                break;
            case RemoteFetchStatus.Pending:
                Log.Info("RemoteConfig : Latest Fetch call still pending.");
                break;
        }
    }

    private void AfterActivate(Task<bool> activate, RemoteFetchInfo info)
    {
        // an activation that changes nothing (or fails) still applies whatever the service holds as active
        if (!activate.IsCompletedSuccessfully || !activate.Result)
            Log.Info("RemoteConfig : the activation changed nothing; applying the values active now");
        Log.Info($"RemoteConfig : Remote data loaded and ready (last fetch time {DateText.Write(info.FetchTime)}).");
        FetchAllKeys();
        OnRemoteConfigServiceReady?.Invoke();
    }

    /// <summary>Takes the active key list, applies every key and marks the table ready.</summary>
    public void FetchAllKeys()
    {
        remoteConfigKeys = new List<string>(Service.Keys);
        InitializeServerVariables();
        isServiceReady = true;
    }
}
