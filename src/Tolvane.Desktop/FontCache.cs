using Raylib_cs;
using Tolvane.Engine;
using EngineFont = Tolvane.Engine.Rendering.Font;

namespace Tolvane.Desktop;

/// <summary>
/// Glyph atlases of the game's TTF fonts, one per file, rasterised once at a large size and scaled down when drawn.
/// Covers Latin (with Extended-A/B), Cyrillic, general punctuation and the euro sign.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Pixel size the atlases are rasterised at.</summary>
    public const int AtlasSize = 64;
    private static readonly int[] codepoints = BuildCodepoints();
    /// <summary>The code points every atlas holds.</summary>
    internal static IReadOnlyCollection<int> CodePoints => codepoints;
    private readonly Dictionary<string, Raylib_cs.Font?> loaded = new();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x24F);
        Range(0x400, 0x4FF);
        Range(0x2000, 0x206F);
        list.Add(0x20AC);
        // symbols the windows draw as small icons (arrows, stars, ticks, crosses, cogs, house, pencil, sun)
        Range(0x2190, 0x21FF);
        Range(0x2600, 0x26FF);
        Range(0x2700, 0x27BF);
        list.AddRange(new[] { 0x2212, 0x2298, 0x22EF, 0x2302, 0x25CE, 0x25CF, 0x25B6 });
        return list.ToArray();
    }

    /// <summary>The atlas for a font (its bold face when asked); the built-in font when the file cannot be loaded.</summary>
    public Raylib_cs.Font Get(EngineFont font, bool bold)
    {
        var path = bold ? BoldPath(font) : font.path;
        if (!loaded.TryGetValue(path, out var f))
        {
            f = Load(path);
            loaded[path] = f;
        }
        return f ?? Raylib.GetFontDefault();
    }

    /// <summary>The bold face: the font's own, or "Name-Bold.ttf" beside it, or the regular face.</summary>
    private static string BoldPath(EngineFont font)
    {
        if (font.bold != null) return font.bold.path;
        var dir = Path.GetDirectoryName(font.path) ?? "";
        var sibling = Path.Combine(dir, Path.GetFileNameWithoutExtension(font.path) + "-Bold" + Path.GetExtension(font.path));
        return File.Exists(sibling) ? sibling : font.path;
    }

    private static Raylib_cs.Font? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warn($"FontCache : font file {path} is missing; using the built-in font");
            return null;
        }
        // a few combining marks are taller than the size; the library's note about it is noise
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var points = Tolvane.Engine.Rendering.FontFallbacks.CodePointsOf(path)?.ToArray() ?? codepoints;
        var f = Raylib.LoadFontEx(path, AtlasSize, points, points.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsFontValid(f) || f.Texture.Id == 0)
        {
            Log.Warn($"FontCache : cannot load font {path}; using the built-in font");
            return null;
        }
        // mipmaps keep small text smooth when the large atlas is scaled down
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    public void Dispose()
    {
        foreach (var f in loaded.Values)
            if (f is { } font) Raylib.UnloadFont(font);
        loaded.Clear();
    }
}
