using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tolvane.Engine;
using EngineFont = Tolvane.Engine.Rendering.Font;

namespace Tolvane.Desktop;

/// <summary>
/// Glyph atlases of the game's TTF faces, each at a few pixel sizes and holding only the characters the game can show:
/// those of its string tables, level answers and window texts. An atlas is rasterised when a text first needs it
/// (one face at one size, a few milliseconds once), except the body and display faces at their two smaller sizes,
/// which worker threads rasterise while the window opens: almost every screen draws them, so the first frame does
/// not wait for them. An atlas goes to the GPU when first drawn; the ones made at start and not drawn by the first
/// frame follow one a frame. A text is drawn from the smallest atlas at least about its size (no mipmaps).
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>Pixel sizes the atlases are rasterised at.</summary>
    public static readonly int[] AtlasSizes = { 24, 40, 64 };
    /// <summary>How many of the smallest sizes of the start faces are made before the first frame.</summary>
    private const int StartSizes = 2;
    private const int Padding = 4;

    /// <summary>The faces rasterised while the window opens (paths under Resources, without ".ttf").</summary>
    internal static readonly string[] StartFaces = { Foundation.GameArt.BodyFontPath, Foundation.GameArt.DisplayFontPath };

    private static IReadOnlyCollection<int>? codepoints;
    /// <summary>The code points every atlas holds (built once from the game's resources and code).</summary>
    internal static IReadOnlyCollection<int> CodePoints => codepoints ??= GlyphSet.Build();

    private static Task<List<(string path, Rasterised r)>>? building;
    // per face, one slot per atlas size (BaseSize 0: not made yet); null when the face cannot be loaded
    private readonly Dictionary<string, Raylib_cs.Font[]?> loaded = new(StringComparer.Ordinal);
    // atlas pictures rasterised but not on the GPU yet
    private readonly Dictionary<(string path, int index), Image> atlases = new();
    private readonly HashSet<(string path, int index)> failed = new();
    private bool uploaded;

    /// <summary>CPU side of one atlas: the glyph data and the atlas image, made off the window's thread.</summary>
    internal sealed class Rasterised
    {
        public int Size;
        public GlyphInfo* Glyphs;
        public Raylib_cs.Rectangle* Recs;
        public int Count;
        public Image Atlas;
    }

    /// <summary>Starts rasterising the start faces' atlases (call as early as possible; safe to call again).</summary>
    public static void StartBuilding()
    {
        building ??= Task.Run(() =>
        {
            var cps = CodePoints.ToArray();
            var faces = StartFaces.Select(f => Path.GetFullPath(Path.Combine(Application.resourcesPath, f + ".ttf"))).Where(File.Exists).ToArray();
            var jobs = faces.SelectMany(f => AtlasSizes.Take(StartSizes).Select(s => (face: f, size: s))).ToArray();
            var results = new Rasterised?[jobs.Length];
            Parallel.For(0, jobs.Length, i => results[i] = Rasterise(jobs[i].face, jobs[i].size, cps));
            var made = new List<(string, Rasterised)>();
            for (int i = 0; i < jobs.Length; i++)
                if (results[i] is { } r) made.Add((jobs[i].face, r));
            return made;
        });
    }

    private static Rasterised? Rasterise(string path, int size, int[] cps)
    {
        var bytes = Tolvane.Engine.Storage.RegularFile.ReadAllBytes(path);
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, cp, cps.Length, FontType.Default);
            if (glyphs == null) return null;
            Raylib_cs.Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, Padding, 0);
            // the atlas holds the pixels now; the glyphs' own copies are not needed
            for (int i = 0; i < cps.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Rasterised { Size = size, Glyphs = glyphs, Recs = recs, Count = cps.Length, Atlas = atlas };
        }
    }

    /// <summary>Takes the atlases rasterised at start (waits for the workers); call on the window's thread before the first frame.</summary>
    public void Upload()
    {
        if (uploaded) return;
        uploaded = true;
        StartBuilding();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        List<(string path, Rasterised r)> made;
        try { made = building!.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"FontCache : cannot read the fonts ({e.Message}); faces are rasterised when first drawn");
            made = new();
        }
        // glyph metrics at once (texts are measured with them); the atlas pictures go to the GPU when first drawn or by UploadNext
        foreach (var (path, r) in made) Keep(path, r);
        // the next host starts from fresh atlases of its own (the ones made here belong to this window)
        building = null;
        Log.Info($"FontCache : {made.Count} atlases of {StartFaces.Length} faces, {CodePoints.Count} glyphs, ready in {watch.ElapsedMilliseconds} ms; others when first drawn");
    }

    /// <summary>Atlases made so far: a text of a face or size drawn before its atlas was made may look different after.</summary>
    public int AtlasesMade { get; private set; }

    /// <summary>Files a rasterised atlas in its face's slots, its picture waiting for the GPU.</summary>
    private void Keep(string path, Rasterised r)
    {
        AtlasesMade++;
        if (!loaded.TryGetValue(path, out var set) || set == null) loaded[path] = set = new Raylib_cs.Font[AtlasSizes.Length];
        int index = Array.IndexOf(AtlasSizes, r.Size);
        set[index] = new Raylib_cs.Font { BaseSize = r.Size, GlyphCount = r.Count, GlyphPadding = Padding, Recs = r.Recs, Glyphs = r.Glyphs };
        atlases[(path, index)] = r.Atlas;
    }

    /// <summary>Puts one more atlas made at start on the GPU (the host calls it once a frame after the first); false when all are there.</summary>
    public bool UploadNext()
    {
        foreach (var (path, index) in atlases.Keys)
        {
            UploadAtlas(loaded[path]!, path, index);
            return true;
        }
        return false;
    }

    private void UploadAtlas(Raylib_cs.Font[] set, string path, int index)
    {
        if (!atlases.Remove((path, index), out var image)) return;
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        set[index].Texture = tex;
    }

    /// <summary>The atlas for a font (its bold face when asked) at the size drawn; the built-in font when the file cannot be loaded.</summary>
    public Raylib_cs.Font Get(EngineFont font, bool bold, float size)
    {
        if (!uploaded) Upload();
        var path = bold ? BoldPath(font) : font.path;
        if (!loaded.TryGetValue(path, out var set))
        {
            set = File.Exists(path) ? new Raylib_cs.Font[AtlasSizes.Length] : null;
            if (set == null) Log.Warn($"FontCache : font file {path} is missing; using the built-in font");
            loaded[path] = set;
        }
        if (set == null) return Raylib.GetFontDefault();
        int at = AtlasSizes.Length - 1;
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= size * 0.9f) { at = i; break; }
        if (set[at].BaseSize == 0 && !Make(path, at))
        {
            // this size cannot be made: any size of the face that was, else the built-in font
            at = Array.FindIndex(set, f => f.BaseSize != 0);
            if (at < 0) return Raylib.GetFontDefault();
        }
        if (set[at].Texture.Id == 0) UploadAtlas(set, path, at);
        return set[at];
    }

    /// <summary>Rasterises one atlas now (a text needs it); false, logged once, when the face cannot be read.</summary>
    private bool Make(string path, int index)
    {
        if (failed.Contains((path, index))) return false;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Rasterised? r = null;
        try { r = Rasterise(path, AtlasSizes[index], CodePoints.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"FontCache : cannot read font {path} ({e.Message})"); }
        if (r == null)
        {
            failed.Add((path, index));
            Log.Warn($"FontCache : cannot load font {path} at {AtlasSizes[index]} px; using another size or the built-in font");
            return false;
        }
        Keep(path, r);
        Log.Info($"FontCache : {Path.GetFileName(path)} at {r.Size} px rasterised on first use in {watch.ElapsedMilliseconds} ms");
        return true;
    }

    /// <summary>The bold face: the font's own, or "Name-Bold.ttf" beside it, or the regular face.</summary>
    // each font's bold face, looked up once: drawing a bold text asks every frame
    private readonly Dictionary<EngineFont, string> boldPaths = new(ReferenceEqualityComparer.Instance);

    private string BoldPath(EngineFont font)
    {
        if (font.bold != null) return font.bold.path;
        if (boldPaths.TryGetValue(font, out var known)) return known;
        var dir = Path.GetDirectoryName(font.path) ?? "";
        var sibling = Path.Combine(dir, Path.GetFileNameWithoutExtension(font.path) + "-Bold" + Path.GetExtension(font.path));
        return boldPaths[font] = File.Exists(sibling) ? sibling : font.path;
    }

    public void Dispose()
    {
        foreach (var image in atlases.Values) Raylib.UnloadImage(image);
        atlases.Clear();
        foreach (var set in loaded.Values)
            if (set != null)
                foreach (var f in set)
                    if (f.BaseSize != 0) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}

/// <summary>The characters the game can show: its string tables and level files, and the string literals of its code.</summary>
internal static class GlyphSet
{
    public static IReadOnlyCollection<int> Build()
    {
        var set = new HashSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        set.Add(0xA0); // no-break space
        set.Add(0x2026); // the ellipsis a cut text ends with
        var res = Application.resourcesPath;
        if (Directory.Exists(res))
            foreach (var f in Directory.EnumerateFiles(res, "*", SearchOption.AllDirectories))
            {
                var ext = Path.GetExtension(f).ToLowerInvariant();
                if (ext is ".xml" or ".csv" or ".json" or ".txt" && !f.Contains($"{Path.DirectorySeparatorChar}Fonts{Path.DirectorySeparatorChar}"))
                    Add(set, Tolvane.Engine.Storage.RegularFile.ReadAllText(f));
            }
        foreach (var asm in new[] { typeof(GameEntry).Assembly, typeof(EngineFont).Assembly })
            AddLiterals(set, asm.Location);
        return set.OrderBy(c => c).ToArray();
    }

    private static void Add(HashSet<int> set, string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 0x20 && !System.Text.Rune.IsControl(r)) set.Add(r.Value);
    }

    /// <summary>Every string literal of an assembly (window captions, icon glyphs), read from its metadata.</summary>
    private static void AddLiterals(HashSet<int> set, string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        try
        {
            using var pe = new PEReader(Tolvane.Engine.Storage.RegularFile.OpenRead(path));
            var md = pe.GetMetadataReader();
            var handle = MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil)
            {
                Add(set, md.GetUserString(handle));
                handle = md.GetNextHandle(handle);
            }
        }
        catch (BadImageFormatException e) { Log.Warn($"FontCache : cannot read the texts of {path}: {e.Message}"); }
    }
}
