using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tolvane.Engine;
using EngineFont = Tolvane.Engine.Rendering.Font;

namespace Tolvane.Desktop;

/// <summary>
/// Glyph atlases of the game's TTF faces (every face under Resources/Fonts), each at a few pixel sizes and holding
/// only the characters the game can show: those of its string tables, level answers and window texts. The glyphs are
/// rasterised on worker threads while the window opens, so no atlas is built on a later frame; an atlas goes to the
/// GPU when first drawn, and the rest one a frame after the first frame. A text is drawn from the smallest atlas at
/// least about its size (no mipmaps).
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>Pixel sizes the atlases are rasterised at.</summary>
    public static readonly int[] AtlasSizes = { 24, 40, 64 };
    private const int Padding = 4;

    private static IReadOnlyCollection<int>? codepoints;
    /// <summary>The code points every atlas holds (built once from the game's resources and code).</summary>
    internal static IReadOnlyCollection<int> CodePoints => codepoints ??= GlyphSet.Build();

    private static Task<Dictionary<string, Rasterised[]>>? building;
    private readonly Dictionary<string, Raylib_cs.Font[]?> loaded = new(StringComparer.Ordinal);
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

    /// <summary>Starts rasterising every face under the fonts folder (call as early as possible; safe to call again).</summary>
    public static void StartBuilding()
    {
        building ??= Task.Run(() =>
        {
            var cps = CodePoints.ToArray();
            var dir = Path.Combine(Application.resourcesPath, "Fonts");
            var faces = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.ttf") : Array.Empty<string>();
            var jobs = faces.SelectMany(f => AtlasSizes.Select(s => (face: f, size: s))).ToArray();
            var results = new Rasterised?[jobs.Length];
            Parallel.For(0, jobs.Length, i => results[i] = Rasterise(jobs[i].face, jobs[i].size, cps));
            var byFace = new Dictionary<string, Rasterised[]>(StringComparer.Ordinal);
            for (int i = 0; i < jobs.Length; i += AtlasSizes.Length)
            {
                var set = results.Skip(i).Take(AtlasSizes.Length).ToArray();
                if (set.All(r => r != null)) byFace[Path.GetFullPath(jobs[i].face)] = set!;
            }
            return byFace;
        });
    }

    private static Rasterised? Rasterise(string path, int size, int[] cps)
    {
        var bytes = File.ReadAllBytes(path);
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

    /// <summary>Takes the atlases rasterised (waits for the workers); call on the window's thread before the first frame.</summary>
    public void Upload()
    {
        if (uploaded) return;
        uploaded = true;
        StartBuilding();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Dictionary<string, Rasterised[]> faces;
        try { faces = building!.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"FontCache : cannot read the fonts ({e.Message}); using the built-in font");
            return;
        }
        foreach (var (path, set) in faces)
        {
            // glyph metrics at once (texts are measured with them); the atlas pictures go to the GPU when first drawn or by UploadNext
            var fonts = new Raylib_cs.Font[set.Length];
            for (int i = 0; i < set.Length; i++)
            {
                fonts[i] = new Raylib_cs.Font { BaseSize = set[i].Size, GlyphCount = set[i].Count, GlyphPadding = Padding, Recs = set[i].Recs, Glyphs = set[i].Glyphs };
                atlases[(path, i)] = set[i].Atlas;
            }
            loaded[path] = fonts;
        }
        // the next host starts from fresh atlases of its own (the ones made here belong to this window)
        building = null;
        Log.Info($"FontCache : {faces.Count} faces, {CodePoints.Count} glyphs at {string.Join("/", AtlasSizes)} px ready in {watch.ElapsedMilliseconds} ms");
    }

    // atlas pictures rasterised but not on the GPU yet
    private readonly Dictionary<(string path, int index), Image> atlases = new();

    /// <summary>Puts one more rasterised atlas on the GPU (the host calls it once a frame after the first); false when all are there.</summary>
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

    private static Raylib_cs.Font ToFont(Rasterised r)
    {
        var tex = Raylib.LoadTextureFromImage(r.Atlas);
        Raylib.UnloadImage(r.Atlas);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return new Raylib_cs.Font { BaseSize = r.Size, GlyphCount = r.Count, GlyphPadding = Padding, Texture = tex, Recs = r.Recs, Glyphs = r.Glyphs };
    }

    /// <summary>The atlas for a font (its bold face when asked) at the size drawn; the built-in font when the file cannot be loaded.</summary>
    public Raylib_cs.Font Get(EngineFont font, bool bold, float size)
    {
        if (!uploaded) Upload();
        var path = bold ? BoldPath(font) : font.path;
        if (!loaded.TryGetValue(path, out var set))
        {
            // a face outside the fonts folder: built now, once
            set = Load(path);
            loaded[path] = set;
        }
        if (set == null) return Raylib.GetFontDefault();
        int at = set.Length - 1;
        for (int i = 0; i < set.Length; i++)
            if (set[i].BaseSize >= size * 0.9f) { at = i; break; }
        if (set[at].Texture.Id == 0) UploadAtlas(set, path, at);
        return set[at];
    }

    /// <summary>The bold face: the font's own, or "Name-Bold.ttf" beside it, or the regular face.</summary>
    private static string BoldPath(EngineFont font)
    {
        if (font.bold != null) return font.bold.path;
        var dir = Path.GetDirectoryName(font.path) ?? "";
        var sibling = Path.Combine(dir, Path.GetFileNameWithoutExtension(font.path) + "-Bold" + Path.GetExtension(font.path));
        return File.Exists(sibling) ? sibling : font.path;
    }

    private static Raylib_cs.Font[]? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warn($"FontCache : font file {path} is missing; using the built-in font");
            return null;
        }
        Log.Info($"FontCache : {path} is not under the fonts folder; building its atlases now");
        var cps = CodePoints.ToArray();
        var fonts = new List<Raylib_cs.Font>();
        foreach (var size in AtlasSizes)
            if (Rasterise(path, size, cps) is { } r) fonts.Add(ToFont(r));
        if (fonts.Count == 0) Log.Warn($"FontCache : cannot load font {path}; using the built-in font");
        return fonts.Count == 0 ? null : fonts.ToArray();
    }

    public void Dispose()
    {
        foreach (var image in atlases.Values) Raylib.UnloadImage(image);
        atlases.Clear();
        foreach (var set in loaded.Values)
            if (set != null)
                foreach (var f in set) Raylib.UnloadFont(f);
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
                    Add(set, File.ReadAllText(f));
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
            using var pe = new PEReader(File.OpenRead(path));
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
