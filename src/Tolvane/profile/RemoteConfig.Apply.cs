/*
 * Moves tuned values between the fetch service, the fields of RemoteConfig and the preferences,
 * finding fields by name through reflection. ReadMirrors restores the values stored by an earlier
 * run; after a fetch, InitializeServerVariables sends each table key through ApplyKey, which
 * converts it, sets the field, parses its list and writes the mirror. The typed getters at the end
 * skip fields and mirrors and ask the service directly.
 */
using System.Globalization;
using System.Reflection;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Platform;

namespace Tolvane.Profile;

public sealed partial class RemoteConfig
{
    /// <summary>
    /// Reflection lookups by field name, shared by all instances and filled on first use under the
    /// lock in FieldOf.
    /// </summary>
    private static readonly Dictionary<string, FieldInfo> fields = new();
    /// <summary>
    /// Fixed culture for decimal lists, so "0.5" reads the same on a device that writes decimals
    /// with a comma.
    /// </summary>
    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// Finds instance fields, not properties, so a table entry must name a real field, even for a
    /// Flag. A wrong name throws MissingFieldException, which the catch in
    /// InitializeServerVariables lets through, ending the pass.
    /// </summary>
    private static FieldInfo FieldOf(string name)
    {
        lock (fields)
        {
            if (!fields.TryGetValue(name, out var f))
                fields[name] = f = typeof(RemoteConfig).GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
                    ?? throw new MissingFieldException(nameof(RemoteConfig), name);
            return f;
        }
    }

    /// <summary>The current value of a key's field (for diagnostics and tests).</summary>
    public object? ValueOf(string key) => Table.FirstOrDefault(k => k.Key == key) is { } d ? FieldOf(d.Field).GetValue(this) : null;

    /// <summary>Reads the last fetched values back from their mirrors (first frame).</summary>
    public void ReadMirrors()
    {
        foreach (var key in Table)
        {
            // The multiplayer switch was already loaded in OnEnable; ab_time_scale keeps its
            // built-in value until a fetch is applied.
            if (key.Mirror == null || key.Key is "is_multiplayer_enabled" or "ab_time_scale") continue;
            var field = FieldOf(key.Field);
            if (PlayerPrefs.HasKey(key.Mirror))
            {
                switch (key.Kind)
                {
                    case RemoteConfigKind.Int: field.SetValue(this, PlayerPrefs.GetInt(key.Mirror, (int)field.GetValue(this)!)); break;
                    case RemoteConfigKind.Float: field.SetValue(this, PlayerPrefs.GetFloat(key.Mirror, (float)field.GetValue(this)!)); break;
                    // Text and list kinds are both stored as strings. A stored list must parse
                    // before it replaces the field's text.
                    default:
                        var text = PlayerPrefs.GetString(key.Mirror, (string)field.GetValue(this)!);
                        if (key.ListField == null || TryParseList(key, text, out _)) field.SetValue(this, text);
                        else Log.Warn($"RemoteConfig : stored value of {key.Key} is not a number list; keeping the built-in value");
                        break;
                }
            }
            // Runs without a stored mirror too, so the list agrees with its text, including the
            // two lists the constructor overrides.
            if (key.ListField != null) ParseListInto(key, (string)field.GetValue(this)!);
        }
        // These two have no remote key, so the table loop does not reach them.
        ab_ads_inter_cap_sec = PlayerPrefs.GetInt("ab_ads_inter_cap_sec", ab_ads_inter_cap_sec);
        ads_frequency_attempt = PlayerPrefs.GetInt("ads_frequency_attempt", ads_frequency_attempt);
    }

    /// <summary>
    /// Applies the active fetched values to every field and mirror, in table order. A key whose value has the
    /// wrong form is logged and treated as absent; the rest of the table is applied all the same.
    /// </summary>
    public void InitializeServerVariables()
    {
        foreach (var key in Table)
        {
            try { ApplyKey(key); }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
            {
                Log.Error($"RemoteConfig : cannot apply {key.Key}: {e.Message}");
            }
            // app_lauch_fb_freq has no remote key; its preference is written at this point, even
            // when applying multiplayer_NoOfRound failed.
            if (key.Key == "multiplayer_NoOfRound") PlayerPrefs.SetString("app_lauch_fb_freq", app_lauch_fb_freq);
        }
    }

    /// <summary>
    /// Takes the remote value first, then IfAbsent, then the value the field already has. An Int
    /// key sent as "abc" with no IfAbsent therefore keeps its current number.
    /// </summary>
    private void ApplyKey(RemoteConfigKey key)
    {
        var field = FieldOf(key.Field);
        object? value = null;
        // The key must be in the list taken by FetchAllKeys as well as in the service.
        if (remoteConfigKeys.Contains(key.Key) && Service.TryGetValue(key.Key, out var remote))
        {
            value = Convert(key, remote);
            if (value == null) Log.Warn($"RemoteConfig : value of {key.Key} has the wrong form (\"{Shorten(remote.StringValue)}\"); using its default");
        }
        // The current value may come from a mirror, not the built-in one. An IfAbsent text must
        // itself convert to the key's kind.
        if (value == null)
            value = key.IfAbsent == null ? field.GetValue(this) : Convert(key, new RemoteConfigValue(key.IfAbsent));
        // A Flag goes through the property, whose setter writes the preference; WriteMirror skips
        // flags for that reason.
        if (key.Kind == RemoteConfigKind.Flag) is_multiplayer_enabled = (bool)value!;
        else field.SetValue(this, value);
        if (key.ListField != null) ParseListInto(key, (string)value!);
        WriteMirror(key, value!);
    }

    /// <summary>The field value of a remote value, or null when it has the wrong form.</summary>
    private static object? Convert(RemoteConfigKey key, RemoteConfigValue v)
    {
        switch (key.Kind)
        {
            case RemoteConfigKind.Int: return v.TryLong(out var l) && l >= int.MinValue && l <= int.MaxValue ? (int)l : null; // out of range is a wrong form
            // The range test comes before the cast: 1e39 fits a double but would become infinity
            // as a float.
            case RemoteConfigKind.Float: return v.TryDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? (float)d : null;
            case RemoteConfigKind.Flag: return v.TryBool(out var b) ? b : null;
            case RemoteConfigKind.Text: return v.StringValue;
            // Lists travel as text once checked; ParseListInto parses them again to fill the list
            // field.
            default: return TryParseList(key, v.StringValue, out _) ? v.StringValue : null;
        }
    }

    private void WriteMirror(RemoteConfigKey key, object value)
    {
        if (key.Mirror == null || key.Kind == RemoteConfigKind.Flag) return;
        switch (value)
        {
            case int i: PlayerPrefs.SetInt(key.Mirror, i); break;
            case float f: PlayerPrefs.SetFloat(key.Mirror, f); break;
            case string s: PlayerPrefs.SetString(key.Mirror, s); break;
        }
    }

    /// <summary>
    /// Needs a key with a ListField. It assigns a new list object, so a caller that kept the
    /// earlier list does not see the change.
    /// </summary>
    private void ParseListInto(RemoteConfigKey key, string text)
    {
        if (!TryParseList(key, text, out var list))
        {
            Log.Warn($"RemoteConfig : {key.Key} is not a number list; parsing its built-in value");
            TryParseList(key, key.BuiltIn, out list);
        }
        FieldOf(key.ListField!).SetValue(this, list);
    }

    /// <summary>Splits a comma list into integers or "en-US" decimals; false when an item is not a number.</summary>
    public static bool TryParseList(RemoteConfigKey key, string? text, out object list)
    {
        // Empty or null text gives one empty item and so fails, as does a trailing comma. On
        // failure the out list holds the items before the bad one: "2,x,4" leaves just 2.
        var items = (text ?? "").Split(',');
        if (key.Kind == RemoteConfigKind.FloatList)
        {
            var floats = new List<float>();
            list = floats;
            foreach (var item in items)
            {
                if (!float.TryParse(item.Trim(), NumberStyles.Float, EnUs, out var f)) return false;
                floats.Add(f);
            }
            return true;
        }
        var ints = new List<int>();
        list = ints;
        foreach (var item in items)
        {
            // Whole numbers are required, so "2.5" fails here though a FloatList accepts it.
            if (!int.TryParse(item.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return false;
            ints.Add(i);
        }
        return true;
    }

    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "..." : s;

    /// <summary>
    /// This and the getters below return their fallback until FetchAllKeys has filled
    /// remoteConfigKeys.
    /// </summary>
    public string GetStringValue(string key, string fallback) =>
        remoteConfigKeys.Contains(key) && Service.TryGetValue(key, out var v) ? v.StringValue : fallback;

    public bool GetBoolValue(string key, bool fallback) =>
        remoteConfigKeys.Contains(key) && Service.TryGetValue(key, out var v) && v.TryBool(out var b) ? b : fallback;

    /// <summary>
    /// Returns the full long range, whereas ApplyKey refuses an Int value outside 32 bits.
    /// </summary>
    public long GetLongValue(string key, long fallback) =>
        remoteConfigKeys.Contains(key) && Service.TryGetValue(key, out var v) && v.TryLong(out var l) ? l : fallback;

    public double GetDoubleValue(string key, double fallback) =>
        remoteConfigKeys.Contains(key) && Service.TryGetValue(key, out var v) && v.TryDouble(out var d) ? d : fallback;

    public byte[]? GetByteArrayValue(string key) =>
        remoteConfigKeys.Contains(key) && Service.TryGetValue(key, out var v) ? v.ByteArrayValue : null;
}
