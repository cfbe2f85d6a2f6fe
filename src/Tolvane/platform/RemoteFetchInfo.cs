namespace Tolvane.Platform;

/// <summary>The outcome of the last fetch as the remote-configuration service reports it.</summary>
public sealed record RemoteFetchInfo(RemoteFetchStatus LastFetchStatus, RemoteFetchFailureReason LastFetchFailureReason,
    DateTime ThrottledEndTime, DateTime FetchTime);
