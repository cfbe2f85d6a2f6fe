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

    /// <summary>Files a rasterised atlas in its face's slots, its picture waiting for the GPU.</summary>
    private void Keep(string path, Rasterised r)
    {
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

    /// <summary>Atlases on the GPU and their pixel bytes (two a texel: grey and alpha).</summary>
    public (int count, long bytes) Loaded()
    {
        int n = 0;
        long bytes = 0;
        foreach (var set in loaded.Values)
            if (set != null)
                foreach (var f in set)
                    if (f.BaseSize != 0 && f.Texture.Id != 0) { n++; bytes += 2L * f.Texture.Width * f.Texture.Height; }
        return (n, bytes);
    }

    /// <summary>
    /// Gives back the atlases of faces that neither start nor the frame on screen draws (a closed window's font
    /// previews): their glyphs and GPU pictures. A face drawn again is rasterised again. The start faces stay at every
    /// size: almost every window draws them, and a window that opens would wait for their atlases.
    /// </summary>
    public int ReleaseExcept(IReadOnlyList<Tolvane.Engine.Rendering.DrawCommand> frame)
    {
        var inUse = new HashSet<string>(StringComparer.Ordinal);
        foreach (var face in StartFaces) inUse.Add(Path.GetFullPath(Path.Combine(Application.resourcesPath, face + ".ttf")));
        foreach (var c in frame)
            if (c is Tolvane.Engine.Rendering.TextCommand t) inUse.Add(t.Bold ? BoldPath(t.Font) : t.Font.path);
        int released = 0;
        foreach (var (path, set) in loaded)
        {
            if (set == null || inUse.Contains(Path.GetFullPath(path))) continue;
            for (int i = 0; i < set.Length; i++)
            {
                if (set[i].BaseSize == 0) continue;
                if (atlases.Remove((path, i), out var image)) Raylib.UnloadImage(image);
                Raylib.UnloadFont(set[i]);
                set[i] = default;
                released++;
            }
        }
        return released;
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

    /// <summary>
    /// Every string literal of an assembly (window captions, icon glyphs): the user-string heap ("#US") of its metadata,
    /// found through the PE headers by hand, so that no metadata library is loaded for it.
    /// </summary>
    internal static void AddLiterals(HashSet<int> set, string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        byte[] image;
        try { image = Tolvane.Engine.Storage.RegularFile.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"FontCache : cannot read the texts of {path}: {e.Message}"); return; }
        if (UserStrings(image) is not { } heap) { Log.Warn($"FontCache : cannot read the texts of {path}: not an assembly image"); return; }
        var span = image.AsSpan(heap.start, heap.length);
        // each entry: a compressed length, then UTF-16 code units and one flag byte
        int at = 1;
        while (at < span.Length)
        {
            int b = span[at], len, head;
            if ((b & 0x80) == 0) { len = b; head = 1; }
            else if ((b & 0xC0) == 0x80 && at + 1 < span.Length) { len = ((b & 0x3F) << 8) | span[at + 1]; head = 2; }
            else if ((b & 0xE0) == 0xC0 && at + 3 < span.Length) { len = ((b & 0x1F) << 24) | (span[at + 1] << 16) | (span[at + 2] << 8) | span[at + 3]; head = 4; }
            else break;
            at += head;
            if (len == 0) continue;
            if (len > span.Length - at) break;
            Add(set, new string(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(span.Slice(at, len - 1 - ((len - 1) & 1)))));
            at += len;
        }
    }

    /// <summary>File offset and length of the "#US" stream of a .NET assembly image; null when the image is not one.</summary>
    internal static (int start, int length)? UserStrings(byte[] pe)
    {
        int U16(int o) => o >= 0 && o + 2 <= pe.Length ? BitConverter.ToUInt16(pe, o) : -1;
        int I32(int o) => o >= 0 && o + 4 <= pe.Length ? BitConverter.ToInt32(pe, o) : -1;
        if (U16(0) != 0x5A4D) return null;
        int nt = I32(0x3C);
        if (I32(nt) != 0x4550) return null;
        int sections = U16(nt + 6), optionalSize = U16(nt + 20), optional = nt + 24;
        int magic = U16(optional);
        int directories = optional + (magic == 0x20B ? 112 : magic == 0x10B ? 96 : -1_000_000);
        if (directories < 0 || sections <= 0) return null;
        int cliRva = I32(directories + 14 * 8);
        int table = optional + optionalSize;
        int Offset(int rva)
        {
            for (int i = 0; i < sections; i++)
            {
                int h = table + i * 40, size = I32(h + 8), va = I32(h + 12), raw = I32(h + 20);
                if (size < 0 || va < 0 || raw < 0) return -1;
                if (rva >= va && rva < va + Math.Max(size, I32(h + 16))) return raw + (rva - va);
            }
            return -1;
        }
        int cli = Offset(cliRva);
        if (cliRva <= 0 || cli < 0) return null;
        int root = Offset(I32(cli + 8));
        if (root < 0 || I32(root) != 0x424A5342) return null;
        int versionLength = I32(root + 12);
        if (versionLength < 0 || versionLength > 255) return null;
        int streams = root + 16 + versionLength + 2;
        int count = U16(streams);
        int h2 = streams + 2;
        for (int i = 0; i < count && h2 + 8 < pe.Length; i++)
        {
            int offset = I32(h2), size = I32(h2 + 4);
            int name = h2 + 8, end = Array.IndexOf(pe, (byte)0, name);
            if (end < 0) return null;
            bool us = end - name == 3 && pe[name] == (byte)'#' && pe[name + 1] == (byte)'U' && pe[name + 2] == (byte)'S';
            if (us)
                return offset >= 0 && size >= 0 && (long)root + offset + size <= pe.Length ? (root + offset, size) : null;
            h2 = name + ((end - name + 1 + 3) & ~3);
        }
        return null;
    }
}
