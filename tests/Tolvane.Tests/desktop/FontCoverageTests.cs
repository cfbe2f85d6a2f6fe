using System.Text.RegularExpressions;
using Tolvane.Desktop;
using Tolvane.Tests.Foundation.Localization;

namespace Tolvane.Tests.Desktop;

/// <summary>Every character the game can show (texts, level answers, the glyphs of its windows) is in the font and in the atlas the window loads.</summary>
public class FontCoverageTests
{
    private static string Src => Path.Combine(TestPaths.RepoRoot, "src", "Tolvane");

    private static IEnumerable<string> Shown()
    {
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Src, "Resources", "Locales"), "*.xml")) yield return File.ReadAllText(f);
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Src, "Resources", "DataFiles"), "*.csv")) yield return File.ReadAllText(f);
        // string literals of the game code: window captions and icon glyphs
        foreach (var f in Directory.EnumerateFiles(Src, "*.cs", SearchOption.AllDirectories))
        {
            if (f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in Regex.Matches(File.ReadAllText(f), "\"([^\"\\\\\\n]*)\"")) yield return m.Groups[1].Value;
        }
    }

    [Fact]
    public void Every_shown_character_is_in_the_font_and_the_loaded_atlas()
    {
        var font = TrueTypeCmap.CodePoints(File.ReadAllBytes(Path.Combine(Src, "Resources", "Fonts", "DejaVuSans.ttf")));
        var atlas = new HashSet<int>(FontCache.CodePoints);
        var used = Shown().SelectMany(s => s.EnumerateRunes()).Select(r => r.Value).Where(c => c >= 0x20).ToHashSet();
        Assert.Contains('Ж', used.Select(c => (char)c)); // the Russian answers are read
        var missing = used.Where(c => !font.Contains(c) || !atlas.Contains(c)).Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}").ToList();
        Assert.True(missing.Count == 0, "cannot be drawn: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_display_face_holds_every_letter_of_the_texts_and_answers_and_every_literal()
    {
        // bold texts draw in the display face: titles, buttons, answer boxes and keys
        var face = TrueTypeCmap.CodePoints(File.ReadAllBytes(Path.Combine(Src, "Resources", "Fonts", "Nunito-ExtraBold.ttf")));
        var used = Shown().SelectMany(s => s.EnumerateRunes()).Select(r => r.Value).Where(c => c >= 0x20).ToHashSet();
        Assert.Contains((int)'Ř', used);
        var missing = used.Where(c => !face.Contains(c)).Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}").ToList();
        Assert.True(missing.Count == 0, "not in the display face: " + string.Join(", ", missing));
    }
}
