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
        int at = SizeIndex(size);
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
    /// Gives back the atlases that neither start nor the frame on screen draws (a closed window's font previews, the
    /// large size of a title): their glyphs and GPU pictures. An atlas needed again is rasterised again, a few
    /// milliseconds. The start faces keep their start sizes: almost every window draws them.
    /// </summary>
    public int ReleaseExcept(IReadOnlyList<Tolvane.Engine.Rendering.DrawCommand> frame)
    {
        var inUse = new HashSet<(string, int)>();
        foreach (var face in StartFaces)
            for (int i = 0; i < StartSizes; i++) inUse.Add((Path.GetFullPath(Path.Combine(Application.resourcesPath, face + ".ttf")), i));
        foreach (var c in frame)
            if (c is Tolvane.Engine.Rendering.TextCommand t)
            {
                var font = Tolvane.Engine.Rendering.FontFallbacks.For(t.Font, t.Text);
                inUse.Add((Path.GetFullPath(t.Bold ? BoldPath(font) : font.path), SizeIndex(t.Size)));
            }
        int released = 0;
        foreach (var (path, set) in loaded)
        {
            if (set == null) continue;
            var full = Path.GetFullPath(path);
            for (int i = 0; i < set.Length; i++)
            {
                if (set[i].BaseSize == 0 || inUse.Contains((full, i))) continue;
                if (atlases.Remove((path, i), out var image)) Raylib.UnloadImage(image);
                Raylib.UnloadFont(set[i]);
                set[i] = default;
                released++;
            }
        }
        return released;
    }

    /// <summary>The atlas a text of this size is drawn from: the smallest at least about its size.</summary>
    private static int SizeIndex(float size)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= size * 0.9f) return i;
        return AtlasSizes.Length - 1;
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
    /// found through the PE headers by hand and read alone, so that neither a metadata library nor the whole image is loaded.
    /// </summary>
    internal static void AddLiterals(HashSet<int> set, string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        byte[]? heap;
        try
        {
            using var file = File.OpenHandle(path);
            var image = new ImageReader(file);
            heap = UserStrings(image) is { } at ? image.Read(at.start, at.length) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"FontCache : cannot read the texts of {path}: {e.Message}"); return; }
        if (heap == null) { Log.Warn($"FontCache : cannot read the texts of {path}: not an assembly image"); return; }
        var span = heap.AsSpan();
        // each entry: a compressed length, then UTF-16 code units and one flag byte
        int i = 1;
        while (i < span.Length)
        {
            int b = span[i], len, head;
            if ((b & 0x80) == 0) { len = b; head = 1; }
            else if ((b & 0xC0) == 0x80 && i + 1 < span.Length) { len = ((b & 0x3F) << 8) | span[i + 1]; head = 2; }
            else if ((b & 0xE0) == 0xC0 && i + 3 < span.Length) { len = ((b & 0x1F) << 24) | (span[i + 1] << 16) | (span[i + 2] << 8) | span[i + 3]; head = 4; }
            else break;
            i += head;
            if (len == 0) continue;
            if (len > span.Length - i) break;
            foreach (var c in System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(span.Slice(i, (len - 1) & ~1)))
                if (c >= 0x20 && !char.IsControl(c) && !char.IsSurrogate(c)) set.Add(c);
            AddSurrogatePairs(set, System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(span.Slice(i, (len - 1) & ~1)));
            i += len;
        }
    }

    private static void AddSurrogatePairs(HashSet<int> set, ReadOnlySpan<char> chars)
    {
        for (int k = 0; k + 1 < chars.Length; k++)
            if (char.IsSurrogatePair(chars[k], chars[k + 1])) { set.Add(char.ConvertToUtf32(chars[k], chars[k + 1])); k++; }
    }

    /// <summary>Bytes of a file read a block at a time where asked (the headers), or a stretch at once (the heap).</summary>
    private sealed class ImageReader(Microsoft.Win32.SafeHandles.SafeFileHandle file)
    {
        private const int Block = 4096;
        public readonly long Length = RandomAccess.GetLength(file);
        private readonly Dictionary<long, byte[]> blocks = new();

        private int At(long o)
        {
            if (o < 0 || o >= Length) return -1;
            if (!blocks.TryGetValue(o / Block, out var block))
            {
                block = new byte[Block];
                RandomAccess.Read(file, block, o / Block * Block);
                blocks[o / Block] = block;
            }
            return block[o % Block];
        }

        public int U16(long o) => At(o) is var a and >= 0 && At(o + 1) is var b and >= 0 ? a | (b << 8) : -1;
        public long I32(long o) => U16(o) is var a and >= 0 && U16(o + 2) is var b and >= 0 ? (uint)(a | (b << 16)) : -1;

        public byte[]? Read(long at, int count)
        {
            var bytes = new byte[count];
            return RandomAccess.Read(file, bytes, at) == count ? bytes : null;
        }
    }

    /// <summary>File offset and length of the "#US" stream of a .NET assembly image; null when the image is not one.</summary>
    private static (long start, int length)? UserStrings(ImageReader pe)
    {
        if (pe.U16(0) != 0x5A4D) return null;
        long nt = pe.I32(0x3C);
        if (nt < 0 || pe.I32(nt) != 0x4550) return null;
        int sections = pe.U16(nt + 6), optionalSize = pe.U16(nt + 20);
        long optional = nt + 24;
        int magic = pe.U16(optional);
        if (sections <= 0 || optionalSize < 0 || magic is not (0x20B or 0x10B)) return null;
        long cliRva = pe.I32(optional + (magic == 0x20B ? 112 : 96) + 14 * 8);
        long table = optional + optionalSize;
        long Offset(long rva)
        {
            for (int i = 0; i < sections; i++)
            {
                long h = table + i * 40, size = Math.Max(pe.I32(h + 8), pe.I32(h + 16)), va = pe.I32(h + 12), raw = pe.I32(h + 20);
                if (size < 0 || va < 0 || raw < 0) return -1;
                if (rva >= va && rva < va + size) return raw + (rva - va);
            }
            return -1;
        }
        long cli = cliRva > 0 ? Offset(cliRva) : -1;
        if (cli < 0) return null;
        long root = Offset(pe.I32(cli + 8));
        if (root < 0 || pe.I32(root) != 0x424A5342) return null;
        long versionLength = pe.I32(root + 12);
        if (versionLength is < 0 or > 255) return null;
        long header = root + 16 + versionLength + 2;
        int count = pe.U16(header);
        header += 2;
        for (int i = 0; i < count; i++)
        {
            long offset = pe.I32(header), size = pe.I32(header + 4), name = header + 8;
            if (offset < 0 || size < 0) return null;
            int length = 0;
            while (length < 32 && pe.U16(name + length) is var c and >= 0 && (c & 0xFF) != 0) length++;
            bool us = length == 3 && pe.U16(name) == ('#' | 'U' << 8) && (pe.U16(name + 2) & 0xFF) == 'S';
            if (us) return root + offset + size <= pe.Length && size <= int.MaxValue ? (root + offset, (int)size) : null;
            header = name + ((length + 1 + 3) & ~3);
        }
        return null;
    }
}
