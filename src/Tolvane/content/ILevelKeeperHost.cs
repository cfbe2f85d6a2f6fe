namespace Tolvane.Content;

/// <summary>What the level-content keeper needs of its neighbours: the player, the tuned values, the download index and the menus.</summary>
public interface ILevelKeeperHost
{
    bool IsInternetAvailable();
    int DailyChallangeCompleted { get; }
    int TotalZipInServer { get; }
    int DownloadZipInAdvance { get; }
    int IsDeleteFlowApply { get; }
    int DeleteFlowLevelsRemain { get; }
    /// <summary>The rows of DownloadData.xml, each available when its level folder exists.</summary>
    List<DownloadData> ReadDownloadXmlData();
    /// <summary>Adds a row per level not yet in DownloadData.xml and saves it.</summary>
    void InsertLevelDataIntoXml(List<DownloadData> rows);
    string TopWindowName();
    void SpawnPopup(string name);
    /// <summary>The main menu's level-count badge and level display, when a menu is live.</summary>
    void ShowNumberOfLevels();
    void DisaplayLevelNo();
}
