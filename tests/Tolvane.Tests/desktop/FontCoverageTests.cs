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
            if (Path.GetFileName(f) == BannerLabelsFile) continue;   // checked on its own below
            foreach (Match m in Regex.Matches(File.ReadAllText(f), "\"([^\"\\\\\\n]*)\"")) yield return m.Groups[1].Value;
        }
    }

    /// <summary>The built-in house banner's texts in 26 languages, more scripts than the game's ten.</summary>
    private const string BannerLabelsFile = "StaticBannerAdsController.Labels.cs";

    [Fact]
    public void The_house_banner_labels_draw_in_their_fonts_except_Han_and_Hangul()
    {
        using var game = Tolvane.Tests.Support.TestGame.Fresh();
        var banner = Tolvane.Screens.StaticBannerAdsController.Build();
        var playFont = banner.GetComponent<Tolvane.Screens.StaticBannerAdsController>()!._lstBannerAdsData[0].buttonProperties.fontType!;
        HashSet<int> Face(string file) => TrueTypeCmap.CodePoints(File.ReadAllBytes(Path.Combine(Src, "Resources", "Fonts", file)));
        var play = Face(Path.GetFileName(playFont.path));
        var body = Face("DejaVuSans.ttf");   // the remove-ads text is in the body face
        var kana = Face("NotoSansKana-Regular.ttf");
        var atlas = new HashSet<int>(FontCache.CodePoints);
        var missing = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (code, (playText, removeText)) in Tolvane.Screens.StaticBannerAdsController.Labels)
            foreach (var (text, face) in new[] { (playText, play), (removeText, body) })
            {
                // a text with kana draws whole in the kana face
                bool inKana = text.EnumerateRunes().Any(r => r.Value >= 0x2E80 && GameWiring.KanaRanges.Any(k => r.Value >= k.first && r.Value <= k.last));
                var lost = text.EnumerateRunes().Where(r => !(inKana ? kana : face).Contains(r.Value) || !atlas.Contains(r.Value)).Select(r => r.ToString());
                foreach (var l in lost) missing[code] = (missing.GetValueOrDefault(code) ?? "") + l;
            }
        // no face of the game has Chinese characters or Hangul: those labels draw without them
        Assert.Equal(new[] { "JA", "KO", "ZHsi", "ZHtr" }, missing.Keys);
        Assert.All(missing.Values.SelectMany(v => v.EnumerateRunes()), r => Assert.True(r.Value is >= 0x4E00 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF, $"U+{r.Value:X4}"));
    }

    [Fact]
    public void Every_shown_character_is_in_the_font_and_the_loaded_atlas()
    {
        var font = TrueTypeCmap.CodePoints(File.ReadAllBytes(Path.Combine(Src, "Resources", "Fonts", "DejaVuSans.ttf")));
        var atlas = new HashSet<int>(FontCache.CodePoints);
        var used = Shown().SelectMany(s => s.EnumerateRunes()).Select(r => r.Value).Where(c => c >= 0x20).ToHashSet();
        Assert.Contains('Ж', used.Select(c => (char)c)); // the Russian answers are read
        // kana (the opponent names) draw with the kana fallback font
        var kana = TrueTypeCmap.CodePoints(File.ReadAllBytes(Path.Combine(Src, "Resources", "Fonts", "NotoSansKana-Regular.ttf")));
        bool InKanaFont(int c) => kana.Contains(c) && GameWiring.KanaRanges.Any(r => c >= r.first && c <= r.last) && c >= 0x2E80;
        Assert.Contains(used, c => c is >= 0x3040 and <= 0x309F);
        var missing = used.Where(c => (!font.Contains(c) || !atlas.Contains(c)) && !InKanaFont(c)).Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}").ToList();
        Assert.True(missing.Count == 0, "cannot be drawn: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_display_face_holds_every_letter_of_the_texts_and_answers_and_every_literal()
    {
        // bold texts draw in the display face: titles, buttons, answer boxes and keys
        var face = TrueTypeCmap.CodePoints(File.ReadAllBytes(Path.Combine(Src, "Resources", "Fonts", "Nunito-ExtraBold.ttf")));
        var used = Shown().SelectMany(s => s.EnumerateRunes()).Select(r => r.Value).Where(c => c >= 0x20).ToHashSet();
        Assert.Contains((int)'Ř', used);
        // kana names draw whole in the kana fallback font
        bool Kana(int c) => c >= 0x2E80 && GameWiring.KanaRanges.Any(r => c >= r.first && c <= r.last);
        var missing = used.Where(c => !face.Contains(c) && !Kana(c)).Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}").ToList();
        Assert.True(missing.Count == 0, "not in the display face: " + string.Join(", ", missing));
    }
}

/// <summary>A text with kana draws whole in the kana font the shipped wiring registers; other texts keep their font.</summary>
public class FontFallbackTests
{
    [Fact]
    public void Kana_texts_take_the_fallback_and_others_keep_their_font()
    {
        using var game = Tolvane.Tests.Support.TestGame.Fresh();
        var main = Tolvane.Engine.Resources.LoadFont("Fonts/DejaVuSans")!;
        var kana = Tolvane.Engine.Resources.LoadFont("Fonts/NotoSansKana-Regular")!;
        // compared by file: a font loaded again by a later world is the same face
        string For(string text) => Tolvane.Engine.Rendering.FontFallbacks.For(main, text).path;
        Assert.Equal(kana.path, For("はると"));
        Assert.Equal(kana.path, For("vs さくら!"));
        Assert.Equal(main.path, For("Liam"));
        Assert.Equal(main.path, For("Алексей"));
        // asked every frame a name is drawn: no garbage
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Tolvane.Engine.Rendering.FontFallbacks.For(main, i % 2 == 0 ? "はると" : "Liam");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>Kana really reach the window: a hiragana name draws ink where the main font would draw nothing.</summary>
[Collection("Window")]
public sealed class KanaWindowTests
{
    [WindowFact]
    public void A_hiragana_name_is_drawn_in_the_window()
    {
        WindowFactAttribute.RequireDisplay();
        using var host = new DesktopHost(new Tolvane.Engine.Hosting.HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true);
        GameEntry.FirstScene = "Showcase";
        GameEntry.Start();
        host.Step();
        var title = Tolvane.Engine.World.Current.Find("Showcase/TitlePanel/txtTitle")!;
        title.GetComponent<Tolvane.Engine.UI.Text>()!.text = "はると さくら";
        for (int i = 0; i < 3; i++) host.Step();

        var shot = PngPixels.Capture(host, "kana-name.png");
        var r = title.transform.ScreenRect;
        float s = Tolvane.Engine.World.Current.Find("Showcase")!.GetComponent<Tolvane.Engine.UI.Canvas>()!.scaleFactor;
        int ink = shot.Count(new Tolvane.Engine.Rendering.Rect(r.x * s, r.y * s, r.width * s, r.height * s), p => p.r > 230 && p.g > 230 && p.b > 230);
        Assert.True(ink > 300, $"the name has {ink} white pixels");
    }
}
