using Tolvane.Engine.Audio;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine;

/// <summary>Built-in resources by path without extension ("Locales/strings-EN", "Sounds/tap").</summary>
public static class Resources
{
    private static readonly Dictionary<string, object?> cache = new();
    private static readonly string[] textExt = { ".xml", ".txt", ".csv", ".json", "" };
    private static readonly string[] imageExt = { ".png", ".jpg", ".jpeg" };
    private static readonly string[] soundExt = { ".ogg", ".wav", ".mp3" };
    private static readonly string[] fontExt = { ".ttf", ".otf" };

    /// <summary>Largest built-in resource read (the largest shipped is a font under 1 MiB); a larger one is refused unread.</summary>
    public const long MaxFileBytes = 16 * Storage.AtomicFile.MiB;

    /// <summary>
    /// Full path of a resource file, or null when none of the extensions exists. Something other than a regular
    /// file in a resource's place (a FIFO, a device behind a link) is refused with an error line.
    /// </summary>
    public static string? FindFile(string path, IEnumerable<string> extensions)
    {
        var baseDir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.resourcesPath)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(baseDir, path));
        if (!full.StartsWith(baseDir, StringComparison.Ordinal)) return null; // no escaping the folder, not even into a sibling
        foreach (var ext in extensions)
        {
            var f = full + ext;
            if (!File.Exists(f)) continue;
            if (Storage.RegularFile.Exists(f)) return f;
            Log.Error($"Resources : {path}{ext} is not a regular file; not read");
            return null;
        }
        return null;
    }

    public static bool Exists(string path) =>
        FindFile(path, textExt.Concat(imageExt).Concat(soundExt).Concat(fontExt)) != null;

    public static string? LoadText(string path)
    {
        var f = FindFile(path, textExt);
        return f == null ? null : ReadCapped(f, path) is { } b ? DecodeText(b) : null;
    }

    public static byte[]? LoadBytes(string path, params string[] extensions)
    {
        var f = FindFile(path, extensions.Length > 0 ? extensions : textExt.Concat(imageExt).ToArray());
        return f == null ? null : ReadCapped(f, path);
    }

    /// <summary>The file's bytes, or null with an error line when it is larger than a resource can be or unreadable.</summary>
    private static byte[]? ReadCapped(string file, string path)
    {
        try { return Storage.AtomicFile.ReadAllBytesCapped(file, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources : {path} unreadable: {e.Message}");
            return null;
        }
    }

    private static string DecodeText(byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>
    /// Pictures of at most this many texels (the icons) stay cached for good: windows share them and a reopened window
    /// would decode them all again. Larger ones are cached only while something still references them.
    /// </summary>
    public const int KeptTexels = 128 * 128;

    public static Texture2D? LoadTexture(string path)
    {
        var key = "tex:" + path;
        if (Cached(key, out var o)) return o as Texture2D;
        var f = FindFile(path, imageExt);
        var tex = f == null ? null : ReadCapped(f, path) is { } bytes ? Texture2D.FromBytes(bytes, Path.GetFileNameWithoutExtension(f)) : null;
        cache[key] = Keep(tex, tex);
        return tex;
    }

    public static Sprite? LoadSprite(string path)
    {
        var key = "spr:" + path;
        if (Cached(key, out var o)) return o as Sprite;
        var tex = LoadTexture(path);
        var s = tex == null ? null : new Sprite(tex, null, Path.GetFileName(path));
        cache[key] = Keep(s, tex);
        return s;
    }

    /// <summary>A cached entry: a small picture (or a missing one) itself, a large one through a weak reference.</summary>
    private static object? Keep(object? value, Texture2D? tex) =>
        value != null && tex != null && (long)tex.width * tex.height > KeptTexels ? new WeakReference(value) : value;

    /// <summary>The cached value of a key; false when there is none, or its picture was given back.</summary>
    private static bool Cached(string key, out object? value)
    {
        value = null;
        if (!cache.TryGetValue(key, out var o)) return false;
        if (o is not WeakReference w) { value = o; return true; }
        value = w.Target;
        return value != null;
    }

    // ---- giving back ----

    /// <summary>How long after a request the unused pictures are looked for: past a closing window's animation and the
    /// draw lists that still hold its pictures.</summary>
    public const float UnloadDelay = 1f;
    private static float unloadAt = -1;

    /// <summary>
    /// Asks for the pictures nothing references any more (a closed window's) to be given back. Requests within
    /// <see cref="UnloadDelay"/> are served together by one <see cref="UnloadIfAsked"/>.
    /// </summary>
    public static void UnloadUnusedAssets() => unloadAt = Time.realtimeSinceStartup + UnloadDelay;

    /// <summary>
    /// The host calls it after every frame: when an unload is due, a background collection starts (the frame does not
    /// wait for it) and finds the textures no longer referenced, whose GPU pictures <see cref="TextureStore.ReleaseCollected"/>
    /// gives back over the next frames; the backend drops at once what the frame on screen does not draw.
    /// </summary>
    public static void UnloadIfAsked(IReadOnlyList<DrawCommand> frame)
    {
        if (unloadAt < 0 || Time.realtimeSinceStartup < unloadAt) return;
        unloadAt = -1;
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        foreach (var key in cache.Where(e => e.Value is WeakReference { IsAlive: false }).Select(e => e.Key).ToList()) cache.Remove(key);
        EngineContext.Graphics?.ReleaseUnused(frame);
    }

    /// <summary>A sound by path: found, and its length read, once (sounds are played on taps: no key is made each time).</summary>
    public static AudioClip? LoadAudio(string path)
    {
        if (sounds.TryGetValue(path, out var known)) return known;
        var f = FindFile(path, soundExt);
        var clip = f == null ? null : new AudioClip(Path.GetFileNameWithoutExtension(f), f, WavLength(f));
        sounds[path] = clip;
        return clip;
    }

    private static readonly Dictionary<string, AudioClip?> sounds = new(StringComparer.Ordinal);

    public static Font? LoadFont(string path)
    {
        var key = "font:" + path;
        if (cache.TryGetValue(key, out var o)) return o as Font;
        var f = FindFile(path, fontExt);
        var font = f == null ? null : new Font(Path.GetFileNameWithoutExtension(f), f);
        cache[key] = font;
        return font;
    }

    /// <summary>Names of the resource files directly in a folder (without extension).</summary>
    public static string[] List(string folder)
    {
        var dir = Path.Combine(Application.resourcesPath, folder);
        return Directory.Exists(dir) ? Directory.GetFiles(dir).Select(Path.GetFileNameWithoutExtension).OfType<string>().Distinct().OrderBy(s => s).ToArray() : Array.Empty<string>();
    }

    internal static void ClearCache()
    {
        cache.Clear();
        sounds.Clear();
        unloadAt = -1;
    }

    /// <summary>A WAV file's length in seconds from its header (the file's chunks, not its samples, are read); 0 when unknown.</summary>
    internal static float WavLength(string f)
    {
        if (!f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return 0;
        try
        {
            using var fs = Storage.RegularFile.OpenRead(f, Storage.RegularFile.Unbuffered);
            return WavLength(fs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>Seconds of a RIFF/WAVE stream: the data chunk's size over the format's byte rate. A data chunk whose size
    /// runs past the end (a file cut short, or one written while streaming) counts the bytes that are there.</summary>
    internal static float WavLength(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        if (s.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12) return 0;
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return 0;
        int byteRate = 0;
        Span<byte> chunk = stackalloc byte[16];
        while (true)
        {
            if (s.ReadAtLeast(chunk[..8], 8, throwOnEndOfStream: false) < 8) return 0;
            uint size = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..8]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || s.ReadAtLeast(chunk, 16, throwOnEndOfStream: false) < 16) return 0;
                byteRate = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(chunk[8..12]);
                size -= 16;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                long there = s.Length - s.Position;
                return byteRate > 0 ? Math.Min(size, there) / (float)byteRate : 0;
            }
            // chunks are padded to an even size
            long skip = size + (size & 1);
            if (s.Position + skip > s.Length) return 0;
            s.Seek(skip, SeekOrigin.Current);
        }
    }
}

/// <summary>Packed screens by resource name: each name maps to a builder that makes a fresh object tree.</summary>
public static class ScreenRegistry
{
    private static readonly Dictionary<string, Func<GameObject>> builders = new();

    public static void Register(string name, Func<GameObject> builder) => builders[name] = builder;
    public static bool Has(string name) => builders.ContainsKey(name);
    public static IEnumerable<string> Names => builders.Keys;

    /// <summary>Builds a fresh copy of the named screen (not yet in the world); null when there is none.</summary>
    public static GameObject? Build(string name)
    {
        if (!builders.TryGetValue(name, out var b)) return null;
        var go = b();
        go.name = name;
        return go;
    }

    /// <summary>Builds the named screen under a parent (or as a root); null, with an error logged, when there is none.</summary>
    public static GameObject? Instantiate(string name, GameObject? parent = null)
    {
        if (!builders.TryGetValue(name, out var b)) { Log.Error($"ScreenRegistry : no screen named {name}"); return null; }
        var go = EngineObject.Instantiate(b, parent);
        go.name = name;
        return go;
    }

    internal static void Clear() => builders.Clear();
}

/// <summary>Scenes by name; loading one destroys the objects not marked to survive and builds the next.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> scenes = new();
    public static string ActiveScene => World.Current.ActiveSceneName;

    public static void Register(string name, Action build) => scenes[name] = build;

    public static void LoadScene(string name)
    {
        if (!scenes.TryGetValue(name, out var build)) { Log.Error($"SceneManager : no scene named {name}"); return; }
        World.Current.SwitchScene(name, build);
    }

    /// <summary>Loads over a few frames, reporting progress up to 0.9; the switch happens once allowSceneActivation holds.</summary>
    public static AsyncOperation LoadSceneAsync(string name, int frames = 12)
    {
        var op = new SceneLoad(name, frames);
        if (!scenes.ContainsKey(name))
        {
            Log.Error($"SceneManager : no scene named {name}");
            return op; // never done: a missing scene is not a finished load
        }
        SceneLoader.Instance.Begin(op);
        return op;
    }

    internal sealed class SceneLoad : AsyncOperation
    {
        public readonly string Name;
        public readonly int Frames;
        public int Step;
        public SceneLoad(string name, int frames) { Name = name; Frames = Math.Max(1, frames); }
    }

    /// <summary>A hidden object that survives scene changes and steps pending loads.</summary>
    internal sealed class SceneLoader : Behaviour
    {
        private static SceneLoader? instance;
        private readonly List<SceneLoad> loads = new();

        public static SceneLoader Instance
        {
            get
            {
                if (!EngineObject.IsAlive(instance))
                {
                    var go = new GameObject("[SceneLoader]");
                    World.Current.Add(go);
                    instance = go.AddComponent<SceneLoader>();
                    EngineObject.DontDestroyOnLoad(go);
                }
                return instance!;
            }
        }

        public void Begin(SceneLoad op) => loads.Add(op);

        protected internal override void Update()
        {
            foreach (var op in loads.ToArray())
            {
                if (op.Step < op.Frames) { op.Step++; op.progress = 0.9f * op.Step / op.Frames; continue; }
                if (!op.allowSceneActivation) continue;
                loads.Remove(op);
                LoadScene(op.Name);
                op.Complete();
            }
        }

        internal static void ResetInstance() => instance = null;
    }

    internal static void Clear() { scenes.Clear(); SceneLoader.ResetInstance(); }
}
