namespace Tolvane.Play;

/// <summary>One picture of a level as the game screen plays it.</summary>
public sealed record PlayPicture(string ImgIds, int ImgDifficulty, int IsPrimaryImage = 2);

/// <summary>One level row as the game screen reads it (level number, answer, pictures, keyboard hints).</summary>
public sealed class PlayLevel
{
    public int LvlNo;
    public int LvlDifficulty;
    /// <summary>The English answer, upper case.</summary>
    public string TagetWord = "";
    public List<PlayPicture> ImgIdsAndDifficultyList = new();
    public string IncludeLetters = "";
    public string ExcludeLetters = "";
    public int KeyBoardLettersLength = 10;
    public List<string> PrimaryImages = new();
    public List<string> ImgDisableListLocalization = new();

    /// <summary>
    /// The copy a level is played from: new lists, so a language's picture removals never change the shared tables.
    /// </summary>
    public PlayLevel CopyForPlay(bool applyLanguageRemovals) => new()
    {
        LvlNo = LvlNo,
        LvlDifficulty = LvlDifficulty,
        TagetWord = TagetWord,
        IncludeLetters = IncludeLetters,
        ExcludeLetters = ExcludeLetters,
        KeyBoardLettersLength = KeyBoardLettersLength,
        ImgDisableListLocalization = ImgDisableListLocalization.ToList(),
        ImgIdsAndDifficultyList = applyLanguageRemovals
            ? Rules.PictureOrder.WithoutIds(ImgIdsAndDifficultyList, ImgDisableListLocalization, p => p.ImgIds)
            : ImgIdsAndDifficultyList.ToList(),
        PrimaryImages = applyLanguageRemovals
            ? Rules.PictureOrder.WithoutIds(PrimaryImages, ImgDisableListLocalization, p => p)
            : PrimaryImages.ToList(),
    };
}
