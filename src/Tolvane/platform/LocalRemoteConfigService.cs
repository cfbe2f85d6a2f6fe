using System.Text.Json;
using System.Text.Json.Nodes;
using Tolvane.Engine;

namespace Tolvane.Platform;

/// <summary>
/// The remote-configuration stand-in: values come from "remote-config.json" in the persistent folder (a JSON object
/// of key to value). A fetch within the cache lifetime of the last one answers from the cache. Tests may script the
/// next fetch's outcome (failure, throttling, pending) and a failing activation.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    private readonly string filePath;
    private readonly Func<DateTime> utcNow;
    private Dictionary<string, string>? fetched;
    private Dictionary<string, string> active = new();
    private DateTime lastFetchUtc = DateTime.MinValue;

    public RemoteFetchInfo Info { get; private set; } =
        new(RemoteFetchStatus.Pending, RemoteFetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    /// <summary>Scripted outcome of the next fetch (null: read the file).</summary>
    public RemoteFetchInfo? NextFetchOutcome { get; set; }
    /// <summary>Scripted: the next activation fails.</summary>
    public bool FailNextActivation { get; set; }
    public int FetchCount { get; private set; }
    public int FileReads { get; private set; }

    public LocalRemoteConfigService(string? filePath = null, Func<DateTime>? utcNow = null)
    {
        this.filePath = filePath ?? Path.Combine(Application.persistentDataPath, BareFileName(Settings.Current.Get("remoteConfig", "file", DefaultFileName)));
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public const string DefaultFileName = "remote-config.json";
    /// <summary>Largest remote configuration file read; a larger one is refused unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The file name setting as a bare name inside the data folder; anything else is refused for the default.</summary>
    public static string BareFileName(string name)
    {
        if (name.Length > 0 && name.Length <= 255 && name == Path.GetFileName(name) && name != "." && name != ".."
            && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains('\\')) return name;
        Log.Error($"RemoteConfig : the file name setting \"{name}\" is not a bare file name; reading {DefaultFileName}");
        return DefaultFileName;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        FetchCount++;
        var now = utcNow();
        if (NextFetchOutcome is { } scripted)
        {
            NextFetchOutcome = null;
            Info = scripted;
            return Task.CompletedTask;
        }
        if (fetched != null && now - lastFetchUtc < cacheExpiration)
        {
            Info = Info with { LastFetchStatus = RemoteFetchStatus.Success };
            return Task.CompletedTask;
        }
        try
        {
            fetched = ReadFile();
            lastFetchUtc = now;
            Info = new RemoteFetchInfo(RemoteFetchStatus.Success, RemoteFetchFailureReason.Invalid, DateTime.MinValue, now);
            return Task.CompletedTask;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Info = new RemoteFetchInfo(RemoteFetchStatus.Failure, RemoteFetchFailureReason.Error, DateTime.MinValue, Info.FetchTime);
            return Task.FromException(e);
        }
    }

    private Dictionary<string, string> ReadFile()
    {
        FileReads++;
        var result = new Dictionary<string, string>();
        if (!File.Exists(filePath)) return result;
        if (JsonNode.Parse(Tolvane.Engine.Storage.AtomicFile.ReadAllTextCapped(filePath, MaxFileBytes)) is not JsonObject root) throw new JsonException("remote-config.json is not an object");
        foreach (var (key, node) in root)
            result[key] = node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node?.ToJsonString() ?? "";
        return result;
    }

    public Task<bool> ActivateAsync()
    {
        if (FailNextActivation) { FailNextActivation = false; return Task.FromResult(false); }
        if (fetched == null) return Task.FromResult(false);
        active = new Dictionary<string, string>(fetched);
        return Task.FromResult(true);
    }

    public IReadOnlyCollection<string> Keys => active.Keys;

    public bool TryGetValue(string key, out RemoteConfigValue value)
    {
        value = default;
        if (!active.TryGetValue(key, out var s)) return false;
        value = new RemoteConfigValue(s);
        return true;
    }
}
