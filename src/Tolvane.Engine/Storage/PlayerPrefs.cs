using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvane.Engine.Storage;

/// <summary>
/// The key-value preferences store (int, float, string) kept as one JSON file in the persistent folder.
/// Changes are written at the end of the frame in which they happen, atomically, because the game has no orderly shutdown.
/// </summary>
public static class PlayerPrefs
{
    private enum Kind { Int, Float, String }
    private static readonly Dictionary<string, (Kind kind, string value)> values = new();
    private static string? filePath;
    private static bool dirty;
    public const string FileName = "prefs.json";
    /// <summary>Number of times the file was written (for tests).</summary>
    public static int WriteCount { get; private set; }

    /// <summary>Loads the store from a folder (a damaged file is set aside and the store starts empty).</summary>
    public static void Open(string folder)
    {
        values.Clear();
        dirty = false;
        failures = 0;
        filePath = Path.Combine(folder, FileName);
        AtomicFile.RemoveLeftovers(filePath);
        var text = AtomicFile.ReadTextOrBackup(filePath);
        if (text == null) return;
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o) continue;
                var k = (string?)o["t"];
                var v = (string?)o["v"] ?? "";
                values[key] = (k == "i" ? Kind.Int : k == "f" ? Kind.Float : Kind.String, v);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            Log.Error($"PlayerPrefs : {filePath} is damaged ({e.Message}); keeping a copy and starting empty");
            try { File.Copy(filePath, filePath + ".damaged", true); } catch (IOException) { }
            var bak = filePath + ".bak";
            if (File.Exists(bak) && File.ReadAllText(bak) != text) { File.Copy(bak, filePath, true); Open(folder); }
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        if (int.TryParse(e.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (float.TryParse(e.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return (int)f;
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        return float.TryParse(e.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) ? e.value : defaultValue;

    public static void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));
    public static void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    private static void Set(string key, Kind kind, string value)
    {
        if (values.TryGetValue(key, out var e) && e.kind == kind && e.value == value) return;
        values[key] = (kind, value);
        dirty = true;
    }

    public static bool HasKey(string key) => values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public static void DeleteAll()
    {
        values.Clear();
        dirty = true;
    }

    public static IEnumerable<string> Keys => values.Keys;

    /// <summary>Writes the file now if anything changed.</summary>
    public static void Save()
    {
        if (!dirty || filePath == null) return;
        // after a failed write, wait a little before trying again (and say so once, not every frame)
        if (failures > 0 && Environment.TickCount64 < retryAt) return;
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            root[key] = new JsonObject { ["t"] = kind == Kind.Int ? "i" : kind == Kind.Float ? "f" : "s", ["v"] = value };
        try
        {
            AtomicFile.WriteAllText(filePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), keepBackup: true);
            if (failures > 0) Log.Info($"PlayerPrefs : {filePath} written again");
            dirty = false;
            failures = 0;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failures == 0) Log.Error($"PlayerPrefs : cannot write {filePath}: {e.Message}; the values are kept and written when it works again");
            failures++;
            retryAt = Environment.TickCount64 + Math.Min(30_000, 500L << Math.Min(failures, 6));
        }
    }

    private static int failures;
    private static long retryAt;

    /// <summary>Forgets the in-memory values without touching the file (a test's "restart").</summary>
    internal static void Close()
    {
        Save();
        values.Clear();
        filePath = null;
    }
}
