using System.Globalization;
using Tolvane.Content;
using Tolvane.Foundation;

namespace Tolvane.Multiplayer;

/// <summary>
/// The rules of a match's levels: which levels may be picked, the order of their pictures, and whether a round
/// record from the room can be played on this device. Works on copies: the shared level tables never change.
/// </summary>
public static class MatchLevelPicker
{
    public const int PicturesPerRound = 4;

    /// <summary>The picture-order patterns of the three difficulties.</summary>
    public sealed record Patterns(string Easy, string Medium, string Hard)
    {
        public string For(int difficulty) => difficulty switch { 0 => Easy, 1 => Medium, _ => Hard };
    }

    /// <summary>A copy of a level for a match, with the language's picture removals applied to the copy.</summary>
    public static CsvFileParameter CopyForMatch(CsvFileParameter l)
    {
        var copy = new CsvFileParameter
        {
            LvlNo = l.LvlNo, LvlDifficulty = l.LvlDifficulty, TagetWord = l.TagetWord, IncludeLetters = l.IncludeLetters,
            ExcludeLetters = l.ExcludeLetters, KeyBoardLettersLength = l.KeyBoardLettersLength,
            ImgIdsAndDifficultyList = l.ImgIdsAndDifficultyList.Select(p => new ImageIdsAndDiffi { ImgIds = p.ImgIds, ImgDifficulty = p.ImgDifficulty, IsPrimaryImage = p.IsPrimaryImage }).ToList(),
            PrimaryImages = new(l.PrimaryImages), ImgDisableListLocalization = new(l.ImgDisableListLocalization),
        };
        foreach (var id in copy.ImgDisableListLocalization)
        {
            int i = copy.ImgIdsAndDifficultyList.FindIndex(p => p.ImgIds == id);
            if (i >= 0) copy.ImgIdsAndDifficultyList.RemoveAt(i);
            copy.PrimaryImages.Remove(id);
        }
        return copy;
    }

    /// <summary>
    /// The levels that may be picked: not played yet, above 100 when the list holds more than 100, easy only while
    /// fewer than four matches were played, answered in every language, and with at least four pictures.
    /// </summary>
    public static List<CsvFileParameter> Candidates(IReadOnlyList<CsvFileParameter> levels, ICollection<int> played, int playedCount, Func<int, bool> answeredEverywhere)
    {
        bool onlyAbove100 = levels.Count > 100;
        return levels.Where(l => !played.Contains(l.LvlNo)
                && (!onlyAbove100 || l.LvlNo > 100)
                && (playedCount >= 4 || l.LvlDifficulty == 0)
                && answeredEverywhere(l.LvlNo)
                && CopyForMatch(l).ImgIdsAndDifficultyList.Count >= PicturesPerRound)
            .GroupBy(l => l.LvlNo).Select(g => g.First()).ToList();
    }

    private static List<int> PatternItems(string pattern) =>
        pattern.Split(',').Select(s => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : int.MinValue)
            .Where(v => v != int.MinValue).ToList();

    /// <summary>The sender's picture order: the pattern reversed, its first three items, primary pictures first (stable).</summary>
    public static List<ImageIdsAndDiffi> SenderOrder(CsvFileParameter copy, string pattern)
    {
        var items = PatternItems(pattern);
        items.Reverse();
        return Gather(copy, items.Take(3));
    }

    /// <summary>The receiver's order: the pattern as it stands, every item, primary pictures first (stable).</summary>
    public static List<ImageIdsAndDiffi> ReceiverOrder(CsvFileParameter copy, string pattern) => Gather(copy, PatternItems(pattern));

    private static List<ImageIdsAndDiffi> Gather(CsvFileParameter copy, IEnumerable<int> items)
    {
        var gathered = new List<ImageIdsAndDiffi>();
        foreach (var d in items) gathered.AddRange(copy.ImgIdsAndDifficultyList.Where(p => p.ImgDifficulty == d));
        return gathered.OrderBy(p => p.IsPrimaryImage).ToList();
    }

    /// <summary>The four picture ids the receiver shows: the sender's where it knows them, else its own at that position.</summary>
    public static List<string> ReceivedIds(SendMultiplayerLevelData record, List<ImageIdsAndDiffi> gathered)
    {
        var ids = new List<string>();
        for (int k = 0; k < PicturesPerRound; k++)
        {
            string? wanted = k < record.ImageNameList.Count ? record.ImageNameList[k] : null;
            if (wanted != null && gathered.Any(p => p.ImgIds == wanted)) ids.Add(wanted);
            else if (k < gathered.Count) ids.Add(gathered[k].ImgIds);
        }
        return ids;
    }

    /// <summary>
    /// A round record from the room as this device can play it, or null when it counts as missing: the cleared
    /// single byte 1, bytes that do not decode, a level this device lacks, or a picture id that could reach outside
    /// its level's folder.
    /// </summary>
    public static SendMultiplayerLevelData? ReadRound(byte[]? bytes, IReadOnlyList<CsvFileParameter> levels)
    {
        if (bytes == null || bytes.Length == 0 || (bytes.Length == 1 && bytes[0] == 1)) return null;
        SendMultiplayerLevelData? record;
        try { record = MySerializer.GetObjFromBytes<SendMultiplayerLevelData>(bytes); }
        catch (InvalidDataException) { return null; }
        if (record == null || record.ImageNameList == null) return null;
        if (!levels.Any(l => l.LvlNo == record.LevelNo)) return null;
        if (record.ImageNameList.Count > 16 || record.ImageNameList.Any(id => !IsSafeId(id))) return null;
        return record;
    }

    public static bool IsSafeId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 64 && !id.Contains('/') && !id.Contains('\\') && !id.Contains("..") && !id.Any(char.IsControl);
}
