/*
 * Reads the level tables, picture archives and zip slot list from the build output and checks that
 * they fit together. Tables go through the parsers of CsvDataReader, and the raw localisation rows
 * are also split by hand so that each language column can be checked. For every level the matching
 * archive is opened and its pictures go through PngDecodedSize. The first two tests run once for
 * the classic set and once for the daily set.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tolvane.Content;
using Tolvane.Engine;

namespace Tolvane.Tests.Content;

/// <summary>Walks the shipped tables and picture archives.</summary>
public class ShippedContentTests
{
    private const string Latin = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    /// <summary>
    /// Lists the capital letters allowed in answers for each language code. A new language code
    /// needs an entry here, or the lookup in the answer test throws.
    /// </summary>
    private static readonly Dictionary<string, string> Alphabets = new()
    {
        ["EN"] = Latin, ["NL"] = Latin, ["IT"] = Latin,
        ["ES"] = Latin + "Ñ",
        ["DE"] = Latin + "ÄÖÜ",
        ["FR"] = Latin + "ÀÂÇÉÊÈËÎÏÔÜÛÙ",
        ["DA"] = Latin + "ÆØÅ",
        ["PT"] = Latin + "ÁÂÃÀÇÉÊÍÓÔÕÚ",
        ["CS"] = "AÁBCČDĎEÉĚFGHIÍJKLMNŇOÓPRŘSŠTŤUÚŮVYÝZŽ",
        ["RU"] = "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ",
    };

    private static string Table(string resource) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", resource + ".csv"));

    /// <summary>
    /// Each row gives the level table, its localisation table, the archive folder and the number of
    /// levels. An empty folder means the archives lie directly in StreamingAssets.
    /// </summary>
    public static TheoryData<string, string, string, int> Sets => new()
    {
        { CsvDataReader.LevelTableResource, CsvDataReader.LocalizationTableResource, "", 100 },
        { CsvDataReader.DailyLevelTableResource, CsvDataReader.DailyLocalizationTableResource, "DailyChallange", 10 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_level_has_an_archive_of_decodable_pictures(string levelTable, string localTable, string folder, int count)
    {
        // Emptied before parsing, so any "skipped" message found afterwards comes from these two
        // tables.
        Log.Recent.Clear();
        var levels = CsvDataReader.ParseLevelTable(Table(levelTable));
        Assert.Equal(Enumerable.Range(1, count), levels.Select(l => l.LvlNo));
        Assert.Equal(Enumerable.Range(1, count), CsvDataReader.ParseLocalizationTable(Table(localTable)).Select(l => l.LvlNo));
        Assert.DoesNotContain(Log.Recent, l => l.Contains("skipped"));
        var root = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", folder);
        foreach (var level in levels)
        {
            var path = Path.Combine(root, AssetbundleManager.BundleName(level.LvlNo, level.TagetWord));
            Assert.True(File.Exists(path), $"no archive for level {level.LvlNo}");
            using var zip = ZipFile.OpenRead(path);
            // Keyed by file name without folder or extension, because the table may name another
            // extension than the archive. Two entries with the same bare name would make
            // ToDictionary throw.
            var pictures = zip.Entries.ToDictionary(e => Path.GetFileNameWithoutExtension(e.FullName), e => e);
            // Leaves out pictures that are disabled for some language, so the count is of pictures
            // that can be shown in all of them.
            var usable = level.ImgIdsAndDifficultyList.Where(p => !level.ImgDisableListLocalization.Contains(p.ImgIds)).ToList();
            Assert.True(usable.Count >= 6, $"level {level.LvlNo}: {usable.Count} pictures in every language, 6 needed (4 and 2 spares)");
            Assert.All(level.ImgIdsAndDifficultyList, p =>
            {
                Assert.InRange(p.ImgDifficulty, 0, 2);
                // Keeps what stands before the first dot, so "1.jpg" is looked up as "1". An id
                // without a dot would throw here.
                var cut = p.ImgIds[..p.ImgIds.IndexOf('.')];
                Assert.True(pictures.TryGetValue(cut, out var entry), $"level {level.LvlNo}: no picture {p.ImgIds}");
                using var s = entry!.Open();
                using var m = new MemoryStream();
                s.CopyTo(m);
                Assert.Equal((256, 256), PngDecodedSize(m.ToArray()));
            });
        }
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Answers_obey_the_table_rules_in_every_language(string levelTable, string localTable, string folder, int count)
    {
        _ = folder; _ = count;
        var levels = CsvDataReader.ParseLevelTable(Table(levelTable));
        // Skips the header and splits by comma without the parser, so an empty cell stays visible
        // as an empty string.
        var raw = Table(localTable).Split('\n').Skip(1).Where(l => l.Length > 0).Select(l => l.Split(',')).ToList();
        // Pairs rows and levels by position and stops at the shorter list; the answer comparison
        // below catches a row that has slipped out of step.
        foreach (var (row, level) in raw.Zip(levels))
        {
            // One level number and ten answers.
            Assert.Equal(11, row.Length);
            Assert.Equal(level.TagetWord, row[1]);
            Assert.InRange(row[1].Length, 3, 8);
            for (int col = 1; col <= 10; col++)
            {
                // Column 0 is the level number, so column 1 belongs to language code 0.
                var code = CsvFileParameterLocalization.LanguageCodes[col - 1];
                var answer = row[col];
                if (answer.Length == 0) continue;   // no good single word in that language
                Assert.True(CsvDataReader.IsUsableAnswer(answer), $"level {row[0]} {code}: \"{answer}\"");
                Assert.True(answer.All(c => Alphabets[code].Contains(c)), $"level {row[0]} {code}: \"{answer}\" has a letter the keyboard lacks");
            }
        }
    }

    [Fact]
    public void Difficulty_rises_gently_and_two_player_matches_have_easy_levels()
    {
        var levels = CsvDataReader.ParseLevelTable(Table(CsvDataReader.LevelTableResource));
        var answers = CsvDataReader.ParseLocalizationTable(Table(CsvDataReader.LocalizationTableResource));
        Assert.All(levels.Take(10), l => Assert.Equal(0, l.LvlDifficulty));
        var difficulties = levels.Select(l => l.LvlDifficulty).ToList();
        // Comparing the list with its sorted copy allows equal neighbours but fails on any level
        // easier than the one before it.
        Assert.Equal(difficulties.OrderBy(d => d), difficulties);
        // Counts a level only if it has difficulty 0 and an answer in each language, so that
        // either player's language can use it.
        int fullyTranslatedEasy = levels.Count(l => l.LvlDifficulty == 0 &&
            CsvFileParameterLocalization.LanguageCodes.All(c => answers.First(a => a.LvlNo == l.LvlNo).AnswerFor(c).Length > 0));
        Assert.True(fullyTranslatedEasy >= 20, $"{fullyTranslatedEasy} easy levels with all ten answers");
    }

    [Fact]
    public void Zip_slot_list_covers_packs_1_to_50()
    {
        var rows = Table("DataFiles/ZipSlotList").Split('\n').Where(l => l.Length > 0).Select(l => l.Split(',')).ToList();
        // Fifty levels per slot: slot n starts at 101 + 50(n - 1), so slot 50 starts at 101 + 2450
        // = 2551 and ends at 2600.
        Assert.Equal(Enumerable.Range(1, 50).Select(n => n.ToString()), rows.Select(r => r[0]));
        Assert.Equal("101_150", rows[0][1]);
        Assert.Equal("2551_2600", rows[^1][1]);
    }

    /// <summary>Checks a PNG fully: signature, IHDR, and that the IDAT stream inflates to exactly the rows it claims.</summary>
    private static (int, int) PngDecodedSize(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }));
        int pos = 8, w = 0, h = 0, channels = 0;
        // A PNG may split its compressed data over several IDAT chunks that form one zlib stream,
        // so the bodies are joined before inflating.
        var idat = new MemoryStream();
        while (pos < png.Length)
        {
            // A chunk is a four-byte big-endian length, a four-byte type, the body and a four-byte
            // checksum. The length counts only the body, so the step to the next chunk is 12 more.
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Only eight bits per channel are accepted, so a channel is one byte and the size
                // sum at the end holds.
                Assert.Equal(8, body[8]);
                channels = body[9] switch { 6 => 4, 2 => 3, 4 => 2, 0 => 1, _ => throw new InvalidDataException("colour type") };
            }
            else if (type == "IDAT") idat.Write(body);
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        // Each row has one filter byte before its pixels. A 256 by 256 picture with four channels
        // must inflate to 256 * (1 + 1024) = 262400 bytes, so a cut-off stream fails.
        Assert.Equal(h * (1 + w * channels), raw.Length);
        return (w, h);
    }
}
