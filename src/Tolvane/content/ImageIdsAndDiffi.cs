namespace Tolvane.Content;

/// <summary>One picture of a level: its file name in the level's archive or folder and its difficulty.</summary>
public sealed class ImageIdsAndDiffi
{
    public string ImgIds = "";
    public int ImgDifficulty;
    /// <summary>1 for one of the level's primary pictures, else 2.</summary>
    public int IsPrimaryImage = 2;

    public ImageIdsAndDiffi() { }

    public ImageIdsAndDiffi(string imgIds, int imgDifficulty, int isPrimaryImage = 2)
    {
        ImgIds = imgIds;
        ImgDifficulty = imgDifficulty;
        IsPrimaryImage = isPrimaryImage;
    }
}
