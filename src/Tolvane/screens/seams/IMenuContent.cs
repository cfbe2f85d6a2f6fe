using Tolvane.Engine.Rendering;

namespace Tolvane.Screens.Seams;

/// <summary>What the menus need of the level content: which rows and pictures are on the device, and the downloads.</summary>
public interface IMenuContent
{
    bool HasLevelRow(int level);
    bool HasLocalizationRow(int level);
    /// <summary>Highest level number of the loaded localisation table, -1 when it is empty.</summary>
    int MaxLocalizationLevel { get; }
    /// <summary>Whether the level's pictures are on the device (an available download-list entry).</summary>
    bool IsLevelDownloaded(int level);
    /// <summary>Last level of the zip with that number, or null when the zip slot list has none.</summary>
    int? ZipMaxValue(int zipNo);
    /// <summary>Last level of the zip slot list's last row, or null when the list is empty.</summary>
    int? LastZipMaxValue { get; }
    void LoadCurrentLevelCSV();
    void LoadCurrentLevelLocalizationCSV();
    void LoadNextCsvData();
    void LoadNextLocalizeCsvData();
    void FillDownloadList_Google();
    /// <summary>The level row of that number, or null.</summary>
    MenuLevelRow? GetLevelRow(int level);
    /// <summary>Opens the built-in picture archive of a level (levels 1 to 100), named level "_" lower-case answer.</summary>
    void LoadCurrentLevelAssteBundle(string name);
    /// <summary>A picture of the level by answer and picture id, or null when it is not on the device.</summary>
    Texture2D? LoadSpriteForMainMenu(string answer, string pictureId);
    /// <summary>Raised after a level zip, pack or table slot was stored.</summary>
    event Action? OnDownloadingDone;
}
