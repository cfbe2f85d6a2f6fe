namespace Tolvane.Engine.Rendering;

/// <summary>
/// Fonts that stand in for a text's own font when the text holds letters of a script that font lacks (names in
/// hiragana, for one). A text is drawn whole in the first fallback whose ranges hold one of its letters.
/// </summary>
public static class FontFallbacks
{
    private sealed record Entry(Font Font, (int first, int last)[] Ranges);

    private const int FirstOwnScript = 0x2E80;
    private static readonly List<Entry> entries = new();

    /// <summary>Adds a fallback for the code-point ranges it serves.</summary>
    public static void Add(Font font, params (int first, int last)[] ranges)
    {
        // one entry a face: the same file found again under another resource root replaces the old one
        entries.RemoveAll(e => Path.GetFileName(e.Font.path) == Path.GetFileName(font.path));
        entries.Add(new Entry(font, ranges));
    }

    public static void Remove(Font font) => entries.RemoveAll(e => e.Font.path == font.path);

    /// <summary>The font to draw a text with: a fallback when the text has a letter that only a fallback serves.</summary>
    public static Font For(Font font, string text)
    {
        if (entries.Count == 0) return font;
        foreach (var rune in text.EnumerateRunes())
        {
            // the main fonts hold everything below the CJK blocks; a fallback's Latin only serves mixed texts
            if (rune.Value < FirstOwnScript) continue;
            // loops, not a query: a text in a fallback's script asks this every frame it is drawn
            foreach (var e in entries)
                foreach (var (first, last) in e.Ranges)
                    if (rune.Value >= first && rune.Value <= last) return e.Font;
        }
        return font;
    }
}
