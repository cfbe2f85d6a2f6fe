/*
 * Guards the shipped customise data: the catalogue, the theme skins, the string tables and the
 * fonts. One test loads the catalogue in a game and follows its references from themes to tiles,
 * fonts and skins, and another feeds damaged text to the parsers. The font test gathers the
 * letters each language uses through LettersOf and looks them up in the character map of each font
 * file. Tables and fonts are read from the repository's source folder through Res, not from the
 * build output.
 */
using System.Text;
using System.Xml.Linq;
using Tolvane.Engine;
using Tolvane.Shop;
using Tolvane.Tests.Desktop;
using Tolvane.Tests.Foundation.Localization;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Shop.Customise;

/// <summary>The shipped customise catalogue and skins hold what the shop, the skinning and the profile rely on.</summary>
public class CustomiseContentTests
{
    private static string Res => Path.Combine(TestPaths.RepoRoot, "src", "Tolvane", "Resources");

    [Fact]
    public void Catalogue_and_skins_keep_their_invariants()
    {
        using var game = TestGame.Fresh();
        var c = CustomiseData_Scriptable.Load();
        Assert.True(c.ThemeDataList.Count >= 6 && c.FontDataList.Count >= 4 && c.AvatarDataList.Count >= 10 && c.TileDataList.Count >= 6);
        foreach (var kind in Enum.GetValues<CustomiseKind>())
        {
            var items = c.Items(kind);
            // An Id must equal its position, because themes store ids that are used as list
            // indexes, as with tileId, fontId and russiaFontId below.
            for (int i = 0; i < items.Count; i++) Assert.Equal(i, items[i].Id);
            // Each kind needs at least one item that is on by default.
            Assert.Contains(items, x => x.productType == ProductType.DefaultOn);
            Assert.All(items.Where(x => x.productType == ProductType.Coin), x => Assert.True(x.Coins > 0, $"{kind} {x.Id} is sold for nothing"));
        }
        // a mix of ways to get things
        Assert.Equal(4, c.ThemeDataList.Select(t => t.productType).Concat(c.AvatarDataList.Select(a => a.productType)).Distinct().Count());
        foreach (var t in c.ThemeDataList)
        {
            Assert.NotNull(t.ThemeImage);
            Assert.InRange(t.tileId, 0, c.TileDataList.Count - 1);
            Assert.InRange(t.fontId, 0, c.FontDataList.Count - 1);
            Assert.True(c.FontDataList[t.russiaFontId].IsRussiaFont, $"theme {t.Id} brings a font without Cyrillic in Russian");
            // The skin is found by the theme's id and must repeat both id and title, so a copied
            // skin with stale values is caught.
            var skin = CustomiseThemeChanger.Load(t.Id)!.ThemeImageData;
            Assert.Equal((t.Id, t.themeTitle), (skin.Id, skin.ThemeTitle));
            Assert.Equal(4, skin.ThemeItemSprite.Count);
            // the game's own look leaves every slot empty; every other theme draws each slot
            Assert.All(skin.ThemeItemSprite, s => Assert.Equal(t.Id != 0, s != null));
        }
        Assert.All(c.FontDataList, f => Assert.NotNull(f.fontFile));
        // avatar 0 is the player's own picture; the others have theirs
        Assert.Null(c.AvatarDataList[0].AvatarImage);
        Assert.All(c.AvatarDataList.Skip(1), a => Assert.NotNull(a.AvatarImage));
        Assert.NotNull(Resources.LoadSprite(S_AvatarItem.OwnPictureStandIn));
        Assert.All(c.TileDataList, t => Assert.NotNull(t.TileImage));
        // every theme name is in all ten tables
        foreach (var table in Directory.EnumerateFiles(Path.Combine(Res, "Locales"), "strings-*.xml"))
        {
            var text = File.ReadAllText(table);
            // The title is searched with its quotes, so a theme called "Sea" would not pass on the
            // strength of "Seaside".
            Assert.All(c.ThemeDataList, t => Assert.Contains("\"" + t.themeTitle + "\"", text));
        }
    }

    [Fact]
    public void Damaged_catalogue_and_skin_texts_are_refused_with_a_clear_error()
    {
        Assert.ThrowsAny<Exception>(() => CustomiseData_Scriptable.Parse("{\"ThemeDataList\":[{\"Id\":0,\"productType\":\"Gift\"}]}"));
        // An empty object is not an error: it parses to a catalogue that reports IsEmpty, so
        // callers cannot rely on an exception for that case.
        Assert.True(CustomiseData_Scriptable.Parse("{}").IsEmpty);
        Assert.ThrowsAny<Exception>(() => CustomiseThemeChanger.Parse("{\"Id\":1}"));
    }

    /// <summary>Letters of a language: those of its string table and of its level answers.</summary>
    private static HashSet<int> LettersOf(string lang)
    {
        var set = new HashSet<int>();
        // Runes are used instead of chars, so a letter made of two UTF-16 units counts once and
        // can be compared with a font's code points.
        void Add(string s) { foreach (var r in s.EnumerateRunes()) if (Rune.IsLetter(r)) set.Add(r.Value); }
        // Only elements without children are read, since a parent's Value would repeat the text
        // inside it.
        Add(string.Concat(XDocument.Load(Path.Combine(Res, "Locales", $"strings-{lang}.xml")).Descendants().Where(e => !e.HasElements).Select(e => e.Value)));
        foreach (var csv in new[] { "LevelLocalizeCsv.csv", "DailyChallange_LevelLocalizeCsv.csv" })
        {
            var lines = File.ReadAllLines(Path.Combine(Res, "DataFiles", csv));
            int col = Array.IndexOf(lines[0].Split(','), Columns[lang]);
            // A file without a column for this language adds nothing, and rows too short to reach
            // the column are passed over below.
            if (col < 0) continue;
            foreach (var line in lines.Skip(1)) if (line.Split(',') is { } cells && cells.Length > col) Add(cells[col]);
        }
        return set;
    }

    /// <summary>
    /// Keys are the suffixes of the string table files, values the column headings in the level
    /// files.
    /// </summary>
    private static readonly Dictionary<string, string> Columns = new()
    {
        ["EN"] = "English", ["ES"] = "Spanish", ["DE"] = "German", ["FR"] = "French", ["NL"] = "Dutch",
        ["DA"] = "Danish", ["IT"] = "Italian", ["PT"] = "Portuguese", ["CS"] = "Czech", ["RU"] = "Russian",
    };

    /// <summary>
    /// A language added here also needs an entry in Columns, or LettersOf throws on the lookup.
    /// </summary>
    private static readonly string[] Languages = { "EN", "ES", "DE", "FR", "NL", "DA", "IT", "PT", "CS", "RU" };

    [Fact]
    public void Each_font_covers_the_letters_of_the_languages_it_serves_and_is_marked_Russian_only_with_Cyrillic()
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Res, "DataFiles", "CustomiseData.json")));
        var letters = Languages.ToDictionary(l => l, LettersOf);
        // These two letters prove that the tables were really read; an empty set would let any
        // font pass the coverage check.
        Assert.Contains('Ж', letters["RU"].Select(c => (char)c));
        Assert.Contains('Ř', letters["CS"].Select(c => (char)c));
        foreach (var f in json.RootElement.GetProperty("FontDataList").EnumerateArray())
        {
            var path = f.GetProperty("fontFile").GetString()!;
            var cmap = TrueTypeCmap.CodePoints(File.ReadAllBytes(Path.Combine(Res, path + ".ttf")));
            bool russian = f.GetProperty("IsRussiaFont").GetBoolean();
            Assert.Equal(cmap.Contains('Ж'), russian);
            // The licence name is the font's file name up to its first hyphen:
            // "Fonts/Name-Regular" needs "Fonts/Name-OFL.txt".
            Assert.True(File.Exists(Path.Combine(Res, "Fonts", path.Split('/')[1].Split('-')[0] + "-OFL.txt")), $"{path} ships without its licence");
            // A font marked Russian must cover all ten languages, any other font the nine without
            // Russian.
            foreach (var lang in Languages.Where(l => russian || l != "RU"))
            {
                var missing = letters[lang].Where(c => !cmap.Contains(c)).Select(c => char.ConvertFromUtf32(c)).ToList();
                Assert.True(missing.Count == 0, $"{path} lacks letters of {lang}: {string.Join(" ", missing)}");
            }
        }
    }
}
