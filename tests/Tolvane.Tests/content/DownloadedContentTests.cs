/*
 * Checks real content, not fixtures: the asset packs next to the test binaries and the daily
 * puzzle tree in the repository. Both tests pass their level and answer tables to CheckTables,
 * then make sure that the pictures or level folders belonging to those tables are present. The
 * tables are read with the game's own CsvDataReader, so a row the game would skip fails here.
 */
using System.IO.Compression;
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Platform;
using Tolvane.Tests.Cloud;

namespace Tolvane.Tests.Content;

/// <summary>Walks our content beyond the built-in levels: packs 1 and 2 (levels 101-200) and the daily versions 1 and 2 (puzzles 11-30).</summary>
public class DownloadedContentTests
{
    /// <summary>
    /// The letters an answer may use, by language code. A code missing here throws as soon as that
    /// language has an answer. Latin can stand below this field only because it is a const; a
    /// static readonly field would still be null when this initializer runs.
    /// </summary>
    private static readonly Dictionary<string, string> Alphabets = new()
    {
        ["EN"] = Latin, ["NL"] = Latin, ["IT"] = Latin, ["ES"] = Latin + "Ñ", ["DE"] = Latin + "ÄÖÜ", ["FR"] = Latin + "ÀÂÇÉÊÈËÎÏÔÜÛÙ",
        ["DA"] = Latin + "ÆØÅ", ["PT"] = Latin + "ÁÂÃÀÇÉÊÍÓÔÕÚ", ["CS"] = "AÁBCČDĎEÉĚFGHIÍJKLMNŇOÓPRŘSŠTŤUÚŮVYÝZŽ",
        ["RU"] = "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ",
    };
    private const string Latin = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    private static void CheckTables(string levelTable, string localTable, IEnumerable<int> expected)
    {
        Log.Recent.Clear();
        var levels = CsvDataReader.ParseLevelTable(levelTable);
        var answers = CsvDataReader.ParseLocalizationTable(localTable);
        // The comparison includes order, so both tables must list exactly the expected levels in
        // sequence. The Zip below relies on that to pair each level with its own answers.
        Assert.Equal(expected, levels.Select(l => l.LvlNo));
        Assert.Equal(expected, answers.Select(l => l.LvlNo));
        Assert.DoesNotContain(Log.Recent, l => l.Contains("skipped"));
        foreach (var (level, row) in levels.Zip(answers))
        {
            Assert.InRange(level.TagetWord.Length, 3, 8);
            Assert.Equal(level.TagetWord, row.AnswerFor("EN"));
            // Hidden pictures are taken off before counting, so six must remain even where the
            // disabled list applies.
            Assert.True(level.ImgIdsAndDifficultyList.Count(p => !level.ImgDisableListLocalization.Contains(p.ImgIds)) >= 6, $"level {level.LvlNo}: 6 pictures");
            foreach (var code in CsvFileParameterLocalization.LanguageCodes)
            {
                var answer = row.AnswerFor(code);
                // A language may lack an answer; only those that exist are checked.
                if (answer.Length == 0) continue;
                Assert.True(CsvDataReader.IsUsableAnswer(answer) && answer.All(c => Alphabets[code].Contains(c)), $"level {level.LvlNo} {code}: \"{answer}\"");
            }
        }
    }

    [Fact]
    public void Packs_1_and_2_hold_levels_101_to_200_with_their_tables_and_etc1_pictures()
    {
        var names = new List<int>();
        foreach (var n in new[] { 1, 2 })
        {
            var pack = ZipAssetPack.Open(Path.Combine(AppContext.BaseDirectory, "AssetPacks", "assetbundle" + n));
            var assets = pack.GetAllAssetNames();
            // Asset paths are split on slashes: part 4, counting from 0, is the table kind or the
            // level folder, and part 5 the picture file. Single throws unless exactly one asset
            // matches.
            string Text(string kind) => System.Text.Encoding.UTF8.GetString(pack.LoadText(assets.Single(a => a.Split('/')[4].ToUpperInvariant() == kind))!);
            CheckTables(Text("CSV"), Text("LOCALIZATION"), Enumerable.Range(101, 100));
            // Each pack's tables cover all hundred levels, but its pictures cover only fifty: 101
            // to 150 for pack 1 and 151 to 200 for pack 2.
            var levels = CsvDataReader.ParseLevelTable(Text("CSV")).Where(l => l.LvlNo >= 51 + n * 50 && l.LvlNo <= 100 + n * 50).ToList();
            Assert.Equal(50, levels.Count);
            foreach (var level in levels)
                foreach (var p in level.ImgIdsAndDifficultyList)
                {
                    // The folder name joins number and lower-case word, so level 101 with the word
                    // CAT would be looked up under 101_cat.
                    var asset = assets.SingleOrDefault(a => a.Split('/')[4] == level.LvlNo + "_" + level.TagetWord.ToLowerInvariant() && a.Split('/')[5] == p.ImgIds);
                    Assert.True(asset != null, $"pack {n}: no picture {p.ImgIds} of level {level.LvlNo}");
                    // ETC1 takes 8 bytes per 4 by 4 block, so a 256 by 256 picture is 32768 bytes.
                    Assert.Equal(Etc1Decoder.DataSize(256, 256), pack.LoadRawTexture(asset!)!.Length);
                }
            names.AddRange(levels.Select(l => l.LvlNo));
        }
        Assert.Equal(Enumerable.Range(101, 100), names);
    }

    [Fact]
    public void The_content_store_tree_holds_daily_puzzles_11_to_30_in_versions_1_and_2()
    {
        var store = Path.Combine(CloudTools.RepoRoot, "tools", "store", "DailyChallange");
        foreach (var (v, first) in new[] { (1, 11), (2, 21) })
        {
            var name = $"{first}_{first + 9}";
            var folder = Path.Combine(store, "Version-" + v);
            CheckTables(File.ReadAllText(Path.Combine(folder, "CSV", $"DailyChallange_{name}.csv")),
                File.ReadAllText(Path.Combine(folder, "Localization", $"DailyChallange_{name}.csv")), Enumerable.Range(first, 10));
            using var zip = ZipFile.OpenRead(Path.Combine(folder, "Levels", name + ".zip"));
            // Entries with three path parts are files inside a level folder, and the middle part
            // is that folder. LevelNumberOf can return null, hence the int? in the comparison; a
            // folder without a number, or folders out of order, would fail it.
            var levelFolders = zip.Entries.Select(e => e.FullName.Split('/')).Where(p => p.Length == 3).Select(p => LevelDownloadHandler.LevelNumberOf(p[1])).Distinct();
            Assert.Equal(Enumerable.Range(first, 10).Select(i => (int?)i), levelFolders);
        }
    }
}
