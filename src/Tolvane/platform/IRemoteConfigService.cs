namespace Tolvane.Platform;

/// <summary>
/// The remote-configuration service: fetch with a cache lifetime, activate the fetched values, and read the
/// active values. Tasks complete off the caller's step; callers continue on the main loop.
/// </summary>
public interface IRemoteConfigService
{
    Task FetchAsync(TimeSpan cacheExpiration);
    RemoteFetchInfo Info { get; }
    /// <summary>Makes the last fetched values the active ones; true when it did.</summary>
    Task<bool> ActivateAsync();
    IReadOnlyCollection<string> Keys { get; }
    bool TryGetValue(string key, out RemoteConfigValue value);
}
