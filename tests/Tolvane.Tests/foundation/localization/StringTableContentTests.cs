using System.Text.RegularExpressions;
using System.Xml.Linq;
using Tolvane.Foundation;

namespace Tolvane.Tests.Foundation.Localization;

/// <summary>The shipped language list, string tables and font, checked against the text source and the game code.</summary>
public class StringTableContentTests
{
    private static readonly string[] Codes = { "EN", "ES", "DE", "FR", "NL", "DA", "IT", "PT", "CS", "RU" };
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
    private static readonly string Repo = FindRepo();

    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tolvane.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    private static Dictionary<string, Dictionary<string, string>> Tables() => Codes.ToDictionary(c => c, c =>
    {
        var doc = XDocument.Load(Path.Combine(Shipped, "Locales", $"strings-{c}.xml"));
        var table = new Dictionary<string, string>();
        StringTable.Fill(doc, table);
        return table;
    });

    /// <summary>Blocks of tools/strings.txt: id -> code -> text (with "\n" still escaped).</summary>
    private static Dictionary<string, Dictionary<string, string>> Source()
    {
        var result = new Dictionary<string, Dictionary<string, string>>();
        Dictionary<string, string>? block = null;
        foreach (var line in File.ReadLines(Path.Combine(Repo, "tools", "strings.txt")))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith('[')) { result[line[1..^1]] = block = new(); continue; }
            var colon = line.IndexOf(':');
            block![line[..colon]] = line[(colon + 1)..].TrimStart(' ');
        }
        return result;
    }

    [Fact]
    public void Every_table_matches_the_text_source_with_no_empty_entry_and_the_same_placeholders()
    {
        var tables = Tables();
        var source = Source();
        foreach (var code in Codes)
        {
            Assert.Equal(source.Keys.Order(), tables[code].Keys.Order());
            foreach (var (id, texts) in source)
            {
                var text = tables[code][id];
                Assert.False(string.IsNullOrWhiteSpace(text), $"{code} {id} is empty");
                Assert.Equal(texts[code].Replace("\\n", "\n"), text);
                Assert.True(CountPlaceholders(text) == CountPlaceholders(tables["EN"][id]), $"{code} {id}: placeholders differ from English");
            }
        }
    }

    private static int CountPlaceholders(string s) => Regex.Matches(s, "###").Count;

    [Fact]
    public void Every_text_id_the_screens_use_is_in_every_table()
    {
        var required = File.ReadLines(Path.Combine(Repo, "tests", "Tolvane.Tests", "foundation", "localization", "RequiredTextIds.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'));
        var missing = MissingFrom(Tables(), required);
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Text-id literals in the game code: the first string argument of setTextWithID, setFormattedTextWithID,
    /// GetTextFromID and GetFormattedTextFromID (called as a helper or on a text), the id argument of
    /// setTextWithkey (the first string argument), a literal assigned to txtID, and the id argument of the widget builders. A literal followed by "+" (an id built at run time) is not counted.
    /// </summary>
    private static readonly Regex[] IdUses =
    {
        new(@"\b(?:setTextWithID|setFormattedTextWithID|GetTextFromID|GetFormattedTextFromID)\(\s*(?:[^,()""]+,\s*)?""(?<id>[^""]+)""\s*[,)]"),
        new(@"\bsetTextWithkey\(\s*(?:[^,()""]+,\s*)?""(?<id>[^""]+)""\s*,"),
        new(@"\btxtID\s*=\s*""(?<id>[^""]+)""\s*[,;}]"),
        // widget builders: the text id is the second argument, after the object's name
        new(@"\b(?:Label|Button|SwitchRow|ButtonRow|ToggleRow)\(\s*""[^""]+""\s*,\s*""(?<id>[^""]+)""\s*,"),
        // a popup's title id follows its name and size
        new(@"\bPopup\(\s*""[^""]+""\s*,\s*new Vector2\([^)]*\)\s*,\s*""(?<id>[^""]+)"""),
        // a body text under a popup's title
        new(@"\bBody\(\s*\w+\s*,\s*""(?<id>[^""]+)"""),
    };

    public static IEnumerable<string> IdsUsedIn(string code) =>
        IdUses.SelectMany(r => r.Matches(code)).Select(m => m.Groups["id"].Value);

    [Fact]
    public void Every_text_id_literal_in_the_game_code_is_in_every_table()
    {
        var used = Directory.EnumerateFiles(Path.Combine(Repo, "src", "Tolvane"), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}showcase{Path.DirectorySeparatorChar}")) // the widget showcase shows literal texts
            .SelectMany(p => IdsUsedIn(File.ReadAllText(p)))
            .Distinct().ToList();
        Assert.Contains("txtSelectLanguage", used);
        var missing = MissingFrom(Tables(), used);
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_id_scan_finds_the_call_forms_and_skips_built_ids()
    {
        const string code = """
            title.setTextWithID("txtA");
            LocalizationExtention.setFormattedTextWithID(label, "txtB", new TextFormation("###", "1"));
            var t = LocaleManager.Instance?.GetTextFromID("txtC") ?? "";
            label.setTextWithkey("txtD", "5", "###");
            new LocaleText_uGUI { txtID = "txtE" };
            share = GetTextFromID("txtShare_GeneralShare" + n);
            root.Find("txtTitle")!.GetComponent<Text>()!.setText("9");
            """;
        Assert.Equal(new[] { "txtA", "txtB", "txtC", "txtD", "txtE" }, IdsUsedIn(code).Order());
    }

    /// <summary>
    /// Player-visible literals in screen builders: the text of a widget builder called without a text id, a text
    /// widget made with a literal, and a literal assigned to a text. Only words count (three letters in a row):
    /// numbers, glyphs and two-letter marks are not texts to translate.
    /// </summary>
    private static readonly Regex[] LiteralUses =
    {
        new(@"\b(?:Label|Button)\(\s*""[^""]+""\s*,\s*null\s*,\s*""(?<text>[^""]*)"""),
        new(@"\bnew Text\(\s*""(?<text>[^""]*)"""),
        new(@"\.text\s*=\s*""(?<text>[^""]*)"""),
    };

    public static IEnumerable<string> LiteralTextsIn(string code) =>
        LiteralUses.SelectMany(r => r.Matches(code)).Select(m => m.Groups["text"].Value)
            .Where(t => Regex.IsMatch(t, @"\p{L}{3}") && t != GameName);

    /// <summary>The game's name is the same in every language.</summary>
    private const string GameName = "Tolvane";

    [Fact]
    public void No_screen_builder_shows_a_literal_word()
    {
        var found = Directory.EnumerateFiles(Path.Combine(Repo, "src", "Tolvane"), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}showcase{Path.DirectorySeparatorChar}"))
            .Where(p => !Path.GetFileName(p).StartsWith("Placeholder", StringComparison.Ordinal)) // the bare stand-in menu of engine tests
            .SelectMany(p => LiteralTextsIn(File.ReadAllText(p)).Select(t => $"{Path.GetFileName(p)}: \"{t}\""))
            .ToList();
        Assert.True(found.Count == 0, "literal texts (give them a text id): " + string.Join(", ", found));
    }

    [Fact]
    public void The_literal_scan_finds_words_and_skips_numbers_and_glyphs()
    {
        const string code = """
            var classic = Button("btnClassic", null, "CLASSIC", Teal, anchor, size, pressed);
            bubble.Children.Add(Label("Text", null, "Daily!", 26, Ink));
            var hard = new Text("Hard level", 54) { bold = true };
            tag.text = "0+";
            label.text = "Copied";
            var ok = Button("btnOk", "txt_ok", "", Teal, anchor, size, pressed);
            var ad = RoundButton("btnRemoveAds", "AD", Sand, anchor, 84, pressed);
            var x = Label("Text", null, "✕", 30, Ink);
            var name = new Text("Tolvane", 96);
            """;
        Assert.Equal(new[] { "CLASSIC", "Copied", "Daily!", "Hard level" }, LiteralTextsIn(code).Order());
    }

    private static List<string> MissingFrom(Dictionary<string, Dictionary<string, string>> tables, IEnumerable<string> ids) =>
        ids.SelectMany(id => Codes.Where(c => !tables[c].TryGetValue(id, out var t) || t.Length == 0).Select(c => $"{id} ({c})")).ToList();

    [Fact]
    public void The_language_list_offers_the_ten_languages_each_with_its_table()
    {
        var list = LocaleData.Load();
        Assert.Equal(Codes.Order(), list.LocaleManagerData.Select(l => l.languageLocale).Order());
        Assert.All(list.LocaleManagerData, l =>
        {
            Assert.True(l.isAvailable);
            Assert.Equal(l.languageLocale, LocaleManager.SystemLanguageCode(l.languageName));
            Assert.True(File.Exists(Path.Combine(Shipped, "Locales", $"strings-{l.languageLocale}.xml")));
        });
        Assert.Equal("English", list.LocaleManagerData[0].languageName);
    }

    [Fact]
    public void The_bundled_font_draws_every_character_of_the_tables_within_the_loaded_ranges()
    {
        var covered = TrueTypeCmap.CodePoints(File.ReadAllBytes(Path.Combine(Shipped, "Fonts", "DejaVuSans.ttf")));
        Assert.Contains(0x416, covered);        // the reader sees Cyrillic and no CJK in this font
        Assert.DoesNotContain(0x65E5, covered);
        var used = Tables().Values.SelectMany(t => t.Values).SelectMany(s => s.EnumerateRunes()).Select(r => r.Value)
            .Where(c => c >= 0x20).Distinct().ToList();
        var notInFont = used.Where(c => !covered.Contains(c)).Select(c => $"U+{c:X4}").ToList();
        var notLoaded = used.Where(c => !(c <= 0x7E || (c >= 0xA0 && c <= 0x24F) || (c >= 0x400 && c <= 0x4FF) || (c >= 0x2000 && c <= 0x206F) || c == 0x20AC))
            .Select(c => $"U+{c:X4}").ToList();
        Assert.True(notInFont.Count == 0, "not in the font: " + string.Join(" ", notInFont));
        Assert.True(notLoaded.Count == 0, "outside the loaded ranges: " + string.Join(" ", notLoaded));
    }
}
