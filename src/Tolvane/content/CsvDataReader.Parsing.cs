using System.Globalization;
using Tolvane.Engine;

namespace Tolvane.Content;

public sealed partial class CsvDataReader
{
    /// <summary>Primary picture ids are read for every level above this number, and for non-medium levels.</summary>
    private const int PrimaryImagesLevelLimit = 100;
    private const int MaxAnswerLength = 14;

    /// <summary>Parses a level table into <see cref="LevelDataList"/> (replaced), or appends to the daily list.</summary>
    public void CsvReading(string? CsvDataInputString, bool IsdailyChallange)
    {
        if (!IsdailyChallange) LevelDataList = new List<CsvFileParameter>();
        var target = IsdailyChallange ? DailyChallangeLevelList : LevelDataList;
        target.AddRange(ParseLevelTable(CsvDataInputString));
    }

    /// <summary>Replaces <see cref="MultiplayerLevelDataList"/> with the rows of a level table.</summary>
    public void MultiplayerCsvReading(string? CsvDataInputString)
    {
        MultiplayerLevelDataList = new List<CsvFileParameter>();
        MultiplayerLevelDataList.AddRange(ParseLevelTable(CsvDataInputString));
    }

    /// <summary>Parses a localisation table: appended to the daily or two-player answers, else replacing the classic answers.</summary>
    public void LocalizeCsvReading(string? CsvDataInputString, bool isDailyChallange, bool isMultiplayer)
    {
        List<CsvFileParameterLocalization> target;
        if (isDailyChallange) target = DailyChallangeLocalizationList;
        else if (isMultiplayer) target = MultiplayerLevelDataListLocalization;
        else target = LevelDataListLocalization = new List<CsvFileParameterLocalization>();
        target.AddRange(ParseLocalizationTable(CsvDataInputString));
    }

    /// <summary>Reads the rows of levels StartLevelNo..LastLevelNo; a row replaces the first record of its number in place.</summary>
    public void CsvReadingForSpecificNumber(string? CsvDataInputString, int StartLevelNo, int LastLevelNo, bool isMultiplayer)
    {
        var target = isMultiplayer ? MultiplayerLevelDataList : LevelDataList;
        foreach (var row in ParseLevelTable(CsvDataInputString))
        {
            if (row.LvlNo < StartLevelNo || row.LvlNo > LastLevelNo) continue;
            int at = target.FindIndex(r => r.LvlNo == row.LvlNo);
            if (at >= 0) target[at] = row;
            else target.Add(row);
        }
    }

    /// <summary>Reads the answers of levels StartLevelNo..LastLevelNo; a level already listed keeps its first row.</summary>
    public void LocalizeCsvReadingForSpecificNumber(string? CsvDataInputString, int StartLevelNo, int LastLevelNo, bool isMultiplayer)
    {
        var target = isMultiplayer ? MultiplayerLevelDataListLocalization : LevelDataListLocalization;
        foreach (var row in ParseLocalizationTable(CsvDataInputString))
        {
            if (row.LvlNo < StartLevelNo || row.LvlNo > LastLevelNo) continue;
            if (!target.Exists(r => r.LvlNo == row.LvlNo)) target.Add(row);
        }
    }

    /// <summary>Sets the row's primary picture ids from a cell of ids joined by ";" (an empty cell gives none).</summary>
    public static void GetListOfPrimaryImageIdsFromString(ref CsvFileParameter row, string? PrimaryImagesString)
    {
        row.PrimaryImages = string.IsNullOrEmpty(PrimaryImagesString)
            ? new List<string>()
            : PrimaryImagesString.Split(';').ToList();
    }

    /// <summary>
    /// Sets the row's pictures from items "id_difficulty" joined by ";". Items without "_" are skipped.
    /// Throws <see cref="FormatException"/> when a difficulty is not a decimal integer.
    /// </summary>
    public static void GetListOfImageIdsFromString(ref CsvFileParameter row, string? ImgIdsAndDifficulty)
    {
        var list = new List<ImageIdsAndDiffi>();
        foreach (var item in (ImgIdsAndDifficulty ?? "").Split(';'))
        {
            var pieces = item.Split('_');
            if (pieces.Length < 2) continue;
            var id = pieces[0];
            list.Add(new ImageIdsAndDiffi(id, ParseInt(pieces[1], "picture difficulty"), row.PrimaryImages.Contains(id) ? 1 : 2));
        }
        row.ImgIdsAndDifficultyList = list;
    }

    /// <summary>The level records of a table's text; malformed rows are skipped with one log line each.</summary>
    internal static List<CsvFileParameter> ParseLevelTable(string? text)
    {
        var rows = new List<CsvFileParameter>();
        foreach (var (line, lineNo) in TableLines(text))
        {
            var f = line.Split(',');
            if (f.Length < 7) continue;
            try { rows.Add(BuildLevelRecord(f)); }
            catch (FormatException e) { Log.Warn($"CsvDataReader : level table line {lineNo} skipped: {e.Message}"); }
        }
        return rows;
    }

    /// <summary>The answer records of a localisation table's text.</summary>
    internal static List<CsvFileParameterLocalization> ParseLocalizationTable(string? text)
    {
        var rows = new List<CsvFileParameterLocalization>();
        foreach (var (line, lineNo) in TableLines(text))
        {
            var f = line.Split(',');
            if (f.Length < 11) continue;
            try
            {
                var row = new CsvFileParameterLocalization { LvlNo = ParseInt(f[0], "level number") };
                row.English_Ans = f[1];
                for (int col = 2; col <= 10; col++)
                    if (IsUsableAnswer(f[col])) row.SetAnswer(col, f[col]);
                rows.Add(row);
            }
            catch (FormatException e) { Log.Warn($"CsvDataReader : localisation table line {lineNo} skipped: {e.Message}"); }
        }
        return rows;
    }

    /// <summary>A translated answer is usable when not empty, at most 14 UTF-16 units, without a space or a double quote.</summary>
    public static bool IsUsableAnswer(string? answer) =>
        !string.IsNullOrEmpty(answer) && answer.Length <= MaxAnswerLength && !answer.Contains('"') && !answer.Contains(' ');

    /// <summary>A row of 7 or 8 fields is a level: its missing keyboard length and primary pictures read as empty cells.</summary>
    private static CsvFileParameter BuildLevelRecord(string[] fields)
    {
        var f = fields.Length >= 9 ? fields : fields.Concat(Enumerable.Repeat("", 9 - fields.Length)).ToArray();
        var row = new CsvFileParameter
        {
            LvlNo = ParseInt(f[0], "level number"),
            TagetWord = f[1].ToUpperInvariant(),
        };
        var difficulty = f[3].ToUpperInvariant();
        if (difficulty.Contains("MEDIUM")) row.LvlDifficulty = 1;
        else if (difficulty.Contains("HARD")) row.LvlDifficulty = 2;
        if (row.LvlNo > PrimaryImagesLevelLimit || row.LvlDifficulty != 1) GetListOfPrimaryImageIdsFromString(ref row, f[8]);
        GetListOfImageIdsFromString(ref row, f[2]);
        row.IncludeLetters = f[5];
        row.ExcludeLetters = f[6];
        if (f[7].Length > 0) row.KeyBoardLettersLength = ParseInt(f[7], "keyboard length");
        if (fields.Length >= 11 && f[10].Length > 0) row.ImgDisableListLocalization.AddRange(f[10].Split(';'));
        return row;
    }

    /// <summary>Lines after the header, with their 1-based numbers; empty lines left out, a CR before the LF dropped.</summary>
    private static IEnumerable<(string line, int lineNo)> TableLines(string? text)
    {
        if (string.IsNullOrEmpty(text)) yield break;
        var lines = text.Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            if (line.Length == 0) continue;
            yield return (line, i + 1);
        }
    }

    private static int ParseInt(string s, string what)
    {
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        throw new FormatException($"{what} \"{Shorten(s)}\" is not a whole number");
    }

    private static string Shorten(string s) => s.Length <= 20 ? s : s[..20] + "...";

    /// <summary>Replaces both daily lists by copies stably sorted by level number.</summary>
    private void SortDailyLists()
    {
        DailyChallangeLevelList = DailyChallangeLevelList.OrderBy(r => r.LvlNo).ToList();
        DailyChallangeLocalizationList = DailyChallangeLocalizationList.OrderBy(r => r.LvlNo).ToList();
    }
}
