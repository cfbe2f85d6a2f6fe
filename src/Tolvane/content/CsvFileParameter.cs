using Tolvane.Engine.Rendering;

namespace Tolvane.Content;

/// <summary>One level of a level table. Records are shared: readers find a level as the first record of its number.</summary>
public sealed class CsvFileParameter
{
    public int LvlNo = 1;
    /// <summary>0 easy, 1 medium, 2 hard.</summary>
    public int LvlDifficulty = 0;
    /// <summary>The English answer in upper case.</summary>
    public string TagetWord = "";
    public List<ImageIdsAndDiffi> ImgIdsAndDifficultyList = new();
    /// <summary>Extra letters put on the English keyboard.</summary>
    public string IncludeLetters = "";
    /// <summary>Letters the English keyboard filler avoids.</summary>
    public string ExcludeLetters = "";
    public int KeyBoardLettersLength = 10;
    public List<string> PrimaryImages = new();
    /// <summary>Pictures of a two-player round, filled at run time; never read from a table.</summary>
    public List<Texture2D?> MultiPlayerImagesList = new();
    /// <summary>Picture ids dropped from the level when the language is not English.</summary>
    public List<string> ImgDisableListLocalization = new();
}
