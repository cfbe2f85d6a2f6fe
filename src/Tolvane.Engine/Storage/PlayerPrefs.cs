using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvane.Engine.Storage;

/// <summary>
/// The key-value preferences store (int, float, string) kept as one JSON file in the persistent folder.
/// Changes are written at the end of the frame in which they happen, atomically, because the game has no orderly shutdown.
/// A window host hands that write to one writer thread (<see cref="SaveInBackground"/>), so the window's frame never waits
/// for the disk; the files still reach the disk in the order the game made them: every other whole-file write
/// (<see cref="AtomicFile"/>) and every <see cref="Save"/> first waits for the write handed over.
/// </summary>
public static class PlayerPrefs
{
    private enum Kind { Int, Float, String }
    private static readonly Dictionary<string, (Kind kind, string value)> values = new();
    private static string? filePath;
    private static volatile bool dirty;
    public const string FileName = "prefs.json";
    /// <summary>Number of times the file was written (for tests).</summary>
    public static int WriteCount { get; private set; }

    /// <summary>Largest preferences file read; a larger one is refused unread.</summary>
    public const long MaxFileBytes = 4 * AtomicFile.MiB;
    // the main file could not be read: it must not become the ".bak" at the next write
    private static bool mainDamaged;
    private static readonly HashSet<string> reportedBadValues = new();

    /// <summary>
    /// Loads the store from a folder. A file that is not JSON, not an object, larger than a preferences file can be,
    /// or holds no usable entry is damaged: it is moved aside as ".damaged-*" (left where it is in a read-only
    /// folder) and the ".bak" copy is read instead.
    /// </summary>
    public static void Open(string folder)
    {
        WaitForWrites();
        values.Clear();
        dirty = false;
        failures = 0;
        mainDamaged = false;
        reportedBadValues.Clear();
        filePath = Path.Combine(folder, FileName);
        AtomicFile.RemoveLeftovers(filePath);
        var bak = filePath + ".bak";
        if (File.Exists(filePath))
        {
            var error = TryLoad(filePath, File.Exists(bak));
            if (error == null) return;
            Log.Error($"PlayerPrefs : {FileName} is damaged ({error}); reading {FileName}.bak");
            mainDamaged = true;
            SetAside(filePath);
        }
        if (!File.Exists(bak)) return;
        var bakError = TryLoad(bak, false);
        if (bakError == null)
        {
            Log.Info($"PlayerPrefs : {values.Count} values read from {FileName}.bak");
            // the values came from the copy: the next write brings the main file back
            dirty = true;
            return;
        }
        Log.Error($"PlayerPrefs : {FileName}.bak is damaged too ({bakError}); starting empty");
    }

    /// <summary>Reads one file into the store; the reason it cannot be used, or null.</summary>
    private static string? TryLoad(string file, bool emptyIsDamage)
    {
        values.Clear();
        try
        {
            var text = AtomicFile.ReadAllTextCapped(file, MaxFileBytes);
            var (entries, skipped) = Parse(text, values);
            if (values.Count == 0 && (entries > 0 || emptyIsDamage)) return "no usable entry";
            if (skipped > 0) Log.Warn($"PlayerPrefs : {skipped} entries of {Path.GetFileName(file)} are not values; ignored");
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            return e.Message;
        }
    }

    /// <summary>Reads a file's text into a dictionary: the number of entries, and of those that are not values.</summary>
    private static (int entries, int skipped) Parse(string text, Dictionary<string, (Kind kind, string value)> into)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
        int skipped = 0;
        foreach (var (key, node) in root)
        {
            if (node is JsonObject o && o["t"] is JsonValue tv && tv.TryGetValue<string>(out var k)
                && (k == "i" || k == "f" || k == "s") && o["v"] is JsonValue vv && vv.TryGetValue<string>(out var v))
                into[key] = (k == "i" ? Kind.Int : k == "f" ? Kind.Float : Kind.String, v);
            else skipped++;
        }
        return (root.Count, skipped);
    }

    private static void SetAside(string file)
    {
        var dest = file + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 2; File.Exists(dest); n++) dest = file + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n;
        try
        {
            File.Move(file, dest);
            Log.Info($"PlayerPrefs : the damaged file is kept as {Path.GetFileName(dest)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"PlayerPrefs : the damaged file cannot be moved aside ({e.Message}); left as it is");
        }
    }

    /// <summary>A stored value that does not fit the type asked for reads as the default, said once per key.</summary>
    private static T BadValue<T>(string key, string value, T defaultValue)
    {
        if (reportedBadValues.Add(key))
            Log.Warn($"PlayerPrefs : the value of {key} ({(value.Length > 24 ? value[..24] + "..." : value)}) does not fit; using the default");
        return defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        if (int.TryParse(e.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        // a whole number written as a float ("3.0") still reads; anything beyond 32 bits does not
        if (e.kind == Kind.Float && float.TryParse(e.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            && float.IsFinite(f) && f >= int.MinValue && f <= int.MaxValue) return (int)f;
        return BadValue(key, e.value, defaultValue);
    }

    /// <summary>A count (never below 0): a negative or unfit value reads as the default.</summary>
    public static int GetCount(string key, int defaultValue = 0)
    {
        int v = GetInt(key, defaultValue);
        return v < 0 ? BadValue(key, v.ToString(CultureInfo.InvariantCulture), defaultValue) : v;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        return float.TryParse(e.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f : BadValue(key, e.value, defaultValue);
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

    /// <summary>Writes the file now if anything changed (after the write handed to the writer thread, if one is on its way).</summary>
    public static void Save()
    {
        WaitForWrites();
        if (TakeSnapshot() is not { } snapshot) return;
        Write(snapshot);
        lock (gate) spare = snapshot.Entries;
    }

    /// <summary>
    /// Hands the changes to the writer thread and returns at once: the file is written as <see cref="Save"/> writes it,
    /// one write at a time, the newest values winning when the thread is behind.
    /// </summary>
    public static void SaveInBackground()
    {
        if (TakeSnapshot() is not { } snapshot) return;
        lock (gate)
        {
            // a snapshot the writer never took is overtaken: its array serves the next one
            if (queued != null) spare = queued.Entries;
            queued = snapshot;
            if (writer == null)
            {
                writer = new Thread(WriterLoop) { IsBackground = true, Name = "Tolvane preferences" };
                writer.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until the write handed to the writer thread is on the disk (at once when none is).</summary>
    public static void WaitForWrites()
    {
        // the writer's own write, and a write inside a preferences write, never wait for themselves
        if (insideWrite || Thread.CurrentThread == writer) return;
        lock (gate)
        {
            while (queued != null || writing) Monitor.Wait(gate);
        }
    }

    /// <summary>The values to write, or null when nothing changed or a failed write is waiting to be tried again.</summary>
    private static Snapshot? TakeSnapshot()
    {
        lock (gate)
        {
            if (!dirty || filePath == null) return null;
            // after a failed write, wait a little before trying again (and say so once, not every frame)
            if (failures > 0 && Environment.TickCount64 < retryAt) return null;
            dirty = false;
            // the array of a snapshot already written is filled again: a change of one value copies no new array
            var entries = spare is { } kept && kept.Length >= values.Count ? kept : new KeyValuePair<string, (Kind kind, string value)>[values.Count + 32];
            spare = null;
            int i = 0;
            foreach (var e in values) entries[i++] = e;
            Array.Clear(entries, i, entries.Length - i);
            return new Snapshot(filePath, entries, i, ++taken);
        }
    }

    private static void WriterLoop()
    {
        while (true)
        {
            Snapshot snapshot;
            lock (gate)
            {
                while (queued == null) Monitor.Wait(gate);
                snapshot = queued;
                queued = null;
                writing = true;
            }
            try { Write(snapshot); }
            catch (Exception e)
            {
                // the thread goes on: the values are still in memory and the next change writes them
                Log.Error($"PlayerPrefs : writing {snapshot.Path} failed ({e.GetType().Name}: {e.Message})");
                lock (gate) dirty = true;
            }
            finally
            {
                lock (gate)
                {
                    writing = false;
                    spare = snapshot.Entries;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    private static void Write(Snapshot snapshot)
    {
        lock (writeLock)
        {
            // an older snapshot never replaces a newer one on the disk
            if (snapshot.Number <= written) return;
            Array.Sort(snapshot.Entries, 0, snapshot.Count, ByKey);
            var root = new JsonObject();
            foreach (var (key, (kind, value)) in snapshot.Entries.AsSpan(0, snapshot.Count))
                root[key] = new JsonObject { ["t"] = kind == Kind.Int ? "i" : kind == Kind.Float ? "f" : "s", ["v"] = value };
            bool keepBackup;
            lock (gate) keepBackup = !mainDamaged;
            insideWrite = true;
            try
            {
                // a damaged main file (left in place by a read-only folder) never replaces the good ".bak"
                AtomicFile.WriteAllText(snapshot.Path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), keepBackup);
                // an emptied store has no copy to fall back to (an empty file beside a full ".bak" reads as damage)
                if (snapshot.Count == 0 && File.Exists(snapshot.Path + ".bak")) File.Delete(snapshot.Path + ".bak");
                written = snapshot.Number;
                lock (gate)
                {
                    mainDamaged = false;
                    if (failures > 0) Log.Info($"PlayerPrefs : {snapshot.Path} written again");
                    failures = 0;
                    WriteCount++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (gate)
                {
                    if (failures == 0) Log.Error($"PlayerPrefs : cannot write {snapshot.Path}: {e.Message}; the values are kept and written when it works again");
                    failures++;
                    retryAt = Environment.TickCount64 + Math.Min(30_000, 500L << Math.Min(failures, 6));
                    // written again at a later frame unless a newer change is already on its way
                    if (snapshot.Number == taken) dirty = true;
                }
            }
            finally { insideWrite = false; }
        }
    }

    /// <summary>The values of one moment, numbered in the order they were taken: the first <see cref="Count"/> of its
    /// entries (the array is reused once written).</summary>
    private sealed record Snapshot(string Path, KeyValuePair<string, (Kind kind, string value)>[] Entries, int Count, long Number);

    private static readonly Comparer<KeyValuePair<string, (Kind kind, string value)>> ByKey =
        Comparer<KeyValuePair<string, (Kind kind, string value)>>.Create((a, b) => string.CompareOrdinal(a.Key, b.Key));

    /// <summary>A written snapshot's array, for the next snapshot (guarded by <see cref="gate"/>).</summary>
    private static KeyValuePair<string, (Kind kind, string value)>[]? spare;

    // guards the hand-over to the writer thread and the write's bookkeeping; writeLock keeps writes one at a time
    private static readonly object gate = new(), writeLock = new();
    private static Thread? writer;
    private static Snapshot? queued;
    private static bool writing;
    private static long taken, written;
    [ThreadStatic] private static bool insideWrite;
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
