/*
 * Feeds short CSV texts to CsvDataReader and checks the rows that come out. ParseLevelTable and
 * ParseLocalizationTable are called directly as text-to-rows functions, while the reading methods
 * are judged by the lists they leave on a reader instance. Those lists outlive a call, so the
 * later tests turn on whether a second read replaces, merges or appends. A bad row costs only
 * itself: it is left out, and the rows after it still come through.
 */
using Tolvane.Content;
using Tolvane.Engine;

namespace Tolvane.Tests.Content;

public class CsvParsingTests
{
    /// <summary>
    /// Names the eleven columns for the human reader. The parser drops the first line whatever it
    /// holds, so a row's meaning comes from its field positions alone.
    /// </summary>
    private const string Header = "LvlNo,Answer,Images,Difficulty,Notes,Inc,Exc,Kb,Primary,Spare,Disable\n";

    private static CsvDataReader NewReader() => new();

    /// <summary>
    /// Counting from 0, field 3 is the difficulty, 7 the keyboard length and 8 the primary
    /// pictures. An empty difficulty reads as 0 and an empty keyboard length as 10. The Medium row
    /// of level 5 names 1.jpg as primary yet expects none, while the MEDIUM row of level 157 keeps
    /// it.
    /// </summary>
    [Theory]
    // row, expected level number (null: skipped), difficulty, keyboard length, primary count
    [InlineData("5,apple,1.jpg_0;2.jpg_1,Easy,,,,,1.jpg,,", 5, 0, 10, 1)]
    [InlineData("5,apple,1.jpg_0,Medium,,,,12,1.jpg,,", 5, 1, 12, 0)]
    [InlineData("5,apple,1.jpg_0,hard,,,,,1.jpg,,", 5, 2, 10, 1)]
    [InlineData("5,apple,1.jpg_0,Medium hard,,,,,,,", 5, 1, 10, 0)]
    [InlineData("157,apple,1.jpg_0,MEDIUM,,,,,1.jpg,,", 157, 1, 10, 1)]
    [InlineData("5,apple,1.jpg_0,,,,,,1.jpg,,", 5, 0, 10, 1)]
    [InlineData("5,apple,1.jpg_0,EASY", null, 0, 0, 0)]                // fewer than 7 fields
    [InlineData("5,apple,1.jpg_0,EASY,,,", 5, 0, 10, 0)]               // 7 fields: a level
    [InlineData("5,apple,1.jpg_0,MEDIUM,,,,12", 5, 1, 12, 0)]          // a medium row of 8 fields is a level
    [InlineData("5,apple,1.jpg_0,HARD,,,,", 5, 2, 10, 0)]              // 8 fields, no primary pictures
    [InlineData("five,apple,1.jpg_0,EASY,,,,,,,", null, 0, 0, 0)]      // level number not a number
    [InlineData("5,apple,1.jpg_x,EASY,,,,,,,", null, 0, 0, 0)]         // picture difficulty not a number
    [InlineData("5,apple,1.jpg_0,EASY,,,,ten,,,", null, 0, 0, 0)]      // keyboard length not a number
    [InlineData("5,apple,1.jpg_0,EASY,,,,,,,\r", 5, 0, 10, 0)]         // CR before LF
    public void Level_rows_follow_the_table_rules(string row, int? lvlNo, int difficulty, int keyboard, int primaries)
    {
        var rows = CsvDataReader.ParseLevelTable(Header + row + "\n");
        // For a skipped row the other expected values are mere fillers, so the test ends before
        // reading them.
        if (lvlNo == null) { Assert.Empty(rows); return; }
        var r = Assert.Single(rows);
        Assert.Equal(lvlNo, r.LvlNo);
        Assert.Equal("APPLE", r.TagetWord);
        Assert.Equal(difficulty, r.LvlDifficulty);
        Assert.Equal(keyboard, r.KeyBoardLettersLength);
        Assert.Equal(primaries, r.PrimaryImages.Count);
        // The flag is a number, not a bool: 1 for a picture listed in PrimaryImages, 2 for the
        // rest. In the first row 1.jpg gets 1 and 2.jpg gets 2.
        Assert.All(r.ImgIdsAndDifficultyList, p => Assert.Equal(r.PrimaryImages.Contains(p.ImgIds) ? 1 : 2, p.IsPrimaryImage));
    }

    [Fact]
    public void Picture_items_and_hidden_pictures_are_cut_as_the_table_says()
    {
        // Of the five picture items, 2.jpg has no difficulty and the two empty ones have no name,
        // so all three drop out. 3.jpg_2_x keeps its first two parts, giving 3.jpg with difficulty
        // 2. The row ends in CRLF, so the last hidden picture also shows that no CR sticks to it.
        var text = Header + "3,sun,1.jpg_0;2.jpg;3.jpg_2_x;;,EASY,,AB,CD,,3.jpg,,2.jpg;3.jpg\r\n" +
                   "4,moon,1.jpg_0,EASY,,,,,,\n";   // ten fields: nothing hidden
        var rows = CsvDataReader.ParseLevelTable(text);
        Assert.Equal(2, rows.Count);
        var sun = rows[0];
        Assert.Equal(new[] { ("1.jpg", 0, 2), ("3.jpg", 2, 1) },
            sun.ImgIdsAndDifficultyList.Select(p => (p.ImgIds, p.ImgDifficulty, p.IsPrimaryImage)));
        Assert.Equal(("AB", "CD"), (sun.IncludeLetters, sun.ExcludeLetters));
        Assert.Equal(new[] { "2.jpg", "3.jpg" }, sun.ImgDisableListLocalization);
        Assert.Empty(rows[1].ImgDisableListLocalization);
    }

    [Fact]
    public void The_first_line_is_always_dropped_and_blank_lines_skipped()
    {
        // The first line here is a valid level 1, which proves that it is dropped by position and
        // not because it looks like a header.
        var rows = CsvDataReader.ParseLevelTable("1,cat,1.jpg_0,EASY,,,,,,,\n\n2,dog,1.jpg_0,EASY,,,,,,,\n");
        Assert.Equal(2, Assert.Single(rows).LvlNo);
        Assert.Empty(CsvDataReader.ParseLevelTable(""));
        Assert.Empty(CsvDataReader.ParseLevelTable(Header));
    }

    [Fact]
    public void A_malformed_row_is_logged_once_and_the_rest_still_reads()
    {
        // Log.Recent is static and may still hold lines from earlier tests, so it is emptied
        // before the single match is counted.
        Log.Recent.Clear();
        var rows = CsvDataReader.ParseLevelTable(Header + "one,cat,1.jpg_0,EASY,,,\n2,dog,1.jpg_0,EASY,,,,,,,\n");
        Assert.Equal(2, Assert.Single(rows).LvlNo);
        Assert.Single(Log.Recent, l => l.Contains("line 2 skipped"));
    }

    /// <summary>
    /// An unusable translation is blanked, but its row stays. The length limit lies between 14
    /// characters, which pass, and 15, which do not.
    /// </summary>
    [Theory]
    [InlineData("GATO", "GATO")]
    [InlineData("DOS GATOS", "")]          // space
    [InlineData("ABCDEFGHIJKLMNO", "")]    // 15 characters
    [InlineData("ABCDEFGHIJKLMN", "ABCDEFGHIJKLMN")]
    [InlineData("GA\"TO", "")]             // double quote
    [InlineData("", "")]
    public void Translated_answers_obey_the_answer_rule(string spanish, string expected)
    {
        var text = "h\n7,TWO CATS," + spanish + ",KATZE,CHAT,KAT,KAT,GATTO,GATO,KOČKA,КОШКА\r\n";
        var r = Assert.Single(CsvDataReader.ParseLocalizationTable(text));
        Assert.Equal(7, r.LvlNo);
        Assert.Equal("TWO CATS", r.English_Ans);   // English is taken as it stands
        Assert.Equal(expected, r.Spanish_Ans);
        Assert.Equal("КОШКА", r.Russian_Ans);      // no CR left on the last field
    }

    [Fact]
    public void Localisation_rows_need_eleven_fields()
    {
        // The first text has ten fields, one short; the second has all eleven but a level number
        // that does not parse.
        Assert.Empty(CsvDataReader.ParseLocalizationTable("h\n7,CAT,GATO,KATZE,CHAT,KAT,KAT,GATTO,GATO,KOČKA\n"));
        Assert.Empty(CsvDataReader.ParseLocalizationTable("h\nx,CAT,GATO,KATZE,CHAT,KAT,KAT,GATTO,GATO,KOČKA,КОШКА\n"));
    }

    [Fact]
    public void Range_reads_replace_levels_in_place_and_keep_first_answers()
    {
        var reader = NewReader();
        reader.CsvReading(Header + "1,a,1.jpg_0,EASY,,,,,,,\n150,old,1.jpg_0,EASY,,,,,,,\n", false);
        var slot = Header + "150,new,1.jpg_0,EASY,,,,,,,\n151,b,1.jpg_0,EASY,,,,,,,\n250,c,1.jpg_0,EASY,,,,,,,\n";
        // The same slot is read twice to show that a repeat adds nothing. Level 150 is replaced
        // where it stands, 151 is appended, 250 lies outside 101 to 200 and is ignored, and level
        // 1 is left alone.
        reader.CsvReadingForSpecificNumber(slot, 101, 200, false);
        reader.CsvReadingForSpecificNumber(slot, 101, 200, false);
        Assert.Equal(new[] { (1, "A"), (150, "NEW"), (151, "B") }, reader.LevelDataList.Select(r => (r.LvlNo, r.TagetWord)));

        reader.LocalizeCsvReadingForSpecificNumber("h\n150,FIRST,,,,,,,,,\n", 101, 200, false);
        // Answers merge the other way round from levels: the row already held for 150 wins over
        // the new one, and 300 is out of range.
        reader.LocalizeCsvReadingForSpecificNumber("h\n150,SECOND,,,,,,,,,\n300,X,,,,,,,,,\n", 101, 200, false);
        Assert.Equal("FIRST", Assert.Single(reader.LevelDataListLocalization).English_Ans);
    }

    [Fact]
    public void Daily_tables_append_and_the_classic_and_multiplayer_tables_replace()
    {
        var reader = NewReader();
        reader.CsvReading(Header + "1,a,1.jpg_0,EASY,,,,,,,\n", false);
        reader.CsvReading(Header + "2,b,1.jpg_0,EASY,,,,,,,\n", false);
        // The last argument picks the daily list. Both rows carry level number 3 and both stay,
        // since daily reads append without matching numbers.
        reader.CsvReading(Header + "3,c,1.jpg_0,EASY,,,,,,,\n", true);
        reader.CsvReading(Header + "3,d,1.jpg_0,EASY,,,,,,,\n", true);
        reader.MultiplayerCsvReading(Header + "4,e,1.jpg_0,EASY,,,,,,,\n");
        reader.MultiplayerCsvReading(Header + "5,f,1.jpg_0,EASY,,,,,,,\n");
        Assert.Equal(2, Assert.Single(reader.LevelDataList).LvlNo);
        Assert.Equal(new[] { "C", "D" }, reader.DailyChallangeLevelList.Select(r => r.TagetWord));
        Assert.Equal(5, Assert.Single(reader.MultiplayerLevelDataList).LvlNo);
    }
}
