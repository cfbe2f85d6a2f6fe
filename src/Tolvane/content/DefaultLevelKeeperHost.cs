/*
 * Holds the level keeper's settings and level index in plain properties, so state set on the
 * instance is what its methods report: popups are only recorded by name, and the two display
 * methods do nothing.
 */
namespace Tolvane.Content;

/// <summary>Used until the game is wired: offline, the tuned values' defaults, an index kept in memory, no menus.</summary>
public sealed class DefaultLevelKeeperHost : ILevelKeeperHost
{
    public bool Online { get; set; }
    public List<DownloadData> Index { get; } = new();
    public bool IsInternetAvailable() => Online;
    public int DailyChallangeCompleted { get; set; }
    public int TotalZipInServer { get; set; } = 132;
    public int DownloadZipInAdvance { get; set; } = 1;
    public int IsDeleteFlowApply { get; set; } = 1;
    public int DeleteFlowLevelsRemain { get; set; } = 200;
    public string TopWindow { get; set; } = "";
    public List<string> Popups { get; } = new();

    /// <summary>
    /// Each row is built anew, so a caller that edits the returned list or its rows leaves Index
    /// unchanged.
    /// </summary>
    public List<DownloadData> ReadDownloadXmlData() => Index.Select(d => new DownloadData { LevelNo = d.LevelNo, LevelName = d.LevelName, ZipName = d.ZipName, IsLevelAvailable = d.IsLevelAvailable }).ToList();

    public void InsertLevelDataIntoXml(List<DownloadData> rows)
    {
        // The check runs again after each add, so the first row of a LevelNo wins even within one
        // batch; the row object itself is stored, not a copy.
        foreach (var r in rows)
            if (!Index.Exists(d => d.LevelNo == r.LevelNo)) Index.Add(r);
    }

    public string TopWindowName() => TopWindow;
    public void SpawnPopup(string name) => Popups.Add(name);
    public void ShowNumberOfLevels() { }
    public void DisaplayLevelNo() { }
}
