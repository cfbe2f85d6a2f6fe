using System.Globalization;
using System.Text.Json.Nodes;
using Tolvane.Engine;

namespace Tolvane.Platform;

/// <summary>
/// Local analytics and crash reporting: every event, user property, crash line and custom key becomes one
/// JSON line in logs/analytics.jsonl under the persistent folder. Tests script the start-up check.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService
{
    public const string RelativePath = "logs/analytics.jsonl";
    public const long DefaultMaxBytes = 5L * 1024 * 1024;
    private bool warned;

    /// <summary>What the start-up check answers; null means it never answers.</summary>
    public DependencyStatus? DependencyAnswer { get; set; } = DependencyStatus.Available;
    public bool CollectionEnabled { get; private set; } = true;
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    /// <summary>The file written, under the current persistent folder.</summary>
    public static string FilePath => Path.Combine(Application.persistentDataPath, "logs", "analytics.jsonl");

    public void CheckAndFixDependenciesAsync(Action<DependencyStatus> answer)
    {
        if (DependencyAnswer is { } status) answer(status);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (!CollectionEnabled) return;
        var ps = new JsonObject();
        foreach (var p in parameters)
            ps[p.Name] = p.Value switch
            {
                long l => JsonValue.Create(l),
                int i => JsonValue.Create((long)i),
                double d => JsonValue.Create(d),
                float f => JsonValue.Create((double)f),
                _ => JsonValue.Create(Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? ""),
            };
        var line = Line("event");
        line["name"] = name;
        line["params"] = ps;
        Write(line);
    }

    public void SetUserProperty(string name, string value)
    {
        if (!CollectionEnabled) return;
        var line = Line("user_property");
        line["name"] = name;
        line["value"] = value;
        Write(line);
    }

    public void CrashLog(string message)
    {
        var line = Line("crash_log");
        line["message"] = message;
        Write(line);
    }

    public void CrashSetCustomKey(string key, string value)
    {
        var line = Line("crash_key");
        line["key"] = key;
        line["value"] = value;
        Write(line);
    }

    private static JsonObject Line(string kind) =>
        new() { ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture), ["kind"] = kind };

    private void Write(JsonObject line)
    {
        try
        {
            var path = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var text = line.ToJsonString() + "\n";
            // the lines wait in the file; only when it is full does it roll to one older file, dropping the oldest
            var cap = Settings.Current.GetLong("logs", "analyticsMaxBytes", DefaultMaxBytes);
            if (cap <= 0) cap = DefaultMaxBytes;
            var info = new FileInfo(path);
            if (info.Exists && info.Length + text.Length > cap) Log.RollFile(path);
            File.AppendAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) Log.Warn($"Analytics : cannot write {RelativePath}: {e.Message}");
            warned = true;
        }
    }
}
