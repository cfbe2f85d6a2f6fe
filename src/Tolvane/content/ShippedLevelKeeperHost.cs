using Brambleworks.Controllers;
using Tolvane.Profile;

namespace Tolvane.Content;

/// <summary>The keeper's neighbours in the shipped game: the profile, the remote values, DownloadData.xml and the menus.</summary>
public sealed class ShippedLevelKeeperHost : ILevelKeeperHost
{
    public bool IsInternetAvailable() => UserProfile.HasInstance && UserProfile.Instance.isInternetAvailable();
    public int DailyChallangeCompleted => UserProfile.HasInstance ? UserProfile.Instance._UserProfileData?._DailyChallangeCompleted ?? 0 : 0;
    public int TotalZipInServer => RemoteConfig.instance.TotalZipInServer;
    public int DownloadZipInAdvance => RemoteConfig.instance.download_zip_in_Advance;
    public int IsDeleteFlowApply => RemoteConfig.instance.IsDeleteFlowApply;
    public int DeleteFlowLevelsRemain => RemoteConfig.instance.DeleteFlow_Levels_Remain;

    public List<DownloadData> ReadDownloadXmlData() =>
        UserDataManager.Instance.ReadDownloadXmlData()
            .Select(r => new DownloadData { LevelNo = r.LevelNo, LevelName = r.LevelName, ZipName = r.ZipName, IsLevelAvailable = r.IsLevelAvailable })
            .ToList();

    public void InsertLevelDataIntoXml(List<DownloadData> rows) =>
        UserDataManager.Instance.InsertLevelDataIntoXml(rows.Select(r => new DownloadIndexRow(r.LevelNo, r.LevelName, r.ZipName, r.IsLevelAvailable)));

    public string TopWindowName() => StackManager.Instance?.PeekScreenName() ?? "";
    public void SpawnPopup(string name) => StackManager.Instance?.SpawnUIScreen(name, false, true);
    public void ShowNumberOfLevels() => Screens.MainMenu.Instance?.ShowNumberOfLevels();
    public void DisaplayLevelNo() => Screens.MainMenu.Instance?.DisaplayLevelNo();
}
