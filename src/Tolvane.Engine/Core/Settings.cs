/*
 * Flattens the layers into one table of strings keyed "section:key", where a later write replaces
 * an earlier one. Load fills a new instance from the two files, the environment and finally the
 * caller's extra pairs, so the order of those steps is the order of precedence. The typed getters
 * parse the stored text on each read and return the caller's fallback when it does not parse.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tolvane.Engine;

/// <summary>
/// Layered settings: Resources/DefaultSettings.json, then settings.json in the persistent folder,
/// then environment variables TOLVANE_SECTION__KEY. Values are read by section and key.
/// </summary>
public sealed class Settings
{
    /// <summary>
    /// Keys ignore case, so TOLVANE_LOGS__MAXBYTES replaces logs:maxBytes from a file.
    /// </summary>
    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);
    public static Settings Current { get; set; } = new();
    /// <summary>Largest settings file read; a larger one is refused unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public static Settings Load(string? defaultsFile, string? overrideFile, IDictionary<string, string>? extra = null)
    {
        var s = new Settings();
        s.Merge(defaultsFile);
        s.Merge(overrideFile);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            var k = (string)e.Key;
            if (!k.StartsWith("TOLVANE_", StringComparison.Ordinal) || !k.Contains("__")) continue;
            // Splits at the first double underscore only: TOLVANE_A__B__C becomes section A, key
            // B__C.
            var parts = k["TOLVANE_".Length..].Split("__", 2);
            s.values[parts[0] + ":" + parts[1]] = (string?)e.Value ?? "";
        }
        // These keys must already have the "section:key" form; they are stored as given.
        if (extra != null) foreach (var (k, v) in extra) s.values[k] = v;
        return s;
    }

    private void Merge(string? file)
    {
        if (file == null || !File.Exists(file)) return;
        try
        {
            if (JsonNode.Parse(Storage.AtomicFile.ReadAllTextCapped(file, MaxFileBytes)) is not JsonObject root)
            {
                Log.Error($"Settings : {file} is not a JSON object; ignoring it");
                return;
            }
            foreach (var (section, node) in root)
            {
                // Values outside a section object are skipped.
                if (node is not JsonObject sec) continue;
                // Strings lose their quotes, nested arrays and objects stay as JSON text, and null
                // becomes "", which still replaces an earlier layer's value.
                foreach (var (key, v) in sec)
                    values[section + ":" + key] = v is JsonValue jv ? jv.ToString() : v?.ToJsonString() ?? "";
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"Settings : {file} is not valid JSON ({e.Message}); ignoring it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings : {file} cannot be read ({e.Message}); ignoring it");
        }
    }

    public void Set(string section, string key, string value) => values[section + ":" + key] = value;

    /// <summary>
    /// The fallback covers a missing key only; a stored empty string is returned as it is.
    /// </summary>
    public string Get(string section, string key, string fallback = "") =>
        values.TryGetValue(section + ":" + key, out var v) ? v : fallback;

    /// <summary>
    /// Missing, empty, fractional or out-of-range text gives the fallback.
    /// </summary>
    public int GetInt(string section, string key, int fallback) =>
        int.TryParse(Get(section, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public long GetLong(string section, string key, long fallback) =>
        long.TryParse(Get(section, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : fallback;

    /// <summary>
    /// Invariant culture keeps "0.5" readable under a locale with decimal commas.
    /// </summary>
    public float GetFloat(string section, string key, float fallback) =>
        float.TryParse(Get(section, key), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public bool GetBool(string section, string key, bool fallback)
    {
        var v = Get(section, key);
        // Non-empty text other than "1" or "true" is false, even when the fallback is true.
        return v.Length == 0 ? fallback : v is "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase);
    }
}
