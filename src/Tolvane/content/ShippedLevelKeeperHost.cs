/*
 * Answers the level keeper's questions by passing them on to the profile, RemoteConfig,
 * UserDataManager and the menus. The download index is what it holds itself: ReadDownloadXmlData
 * keeps the parsed rows together with a stamp of three write times. InsertLevelDataIntoXml drops
 * that stamp, so the next read parses again.
 */
using Brambleworks.Controllers;
using Tolvane.Profile;

namespace Tolvane.Content;

/// <summary>The keeper's neighbours in the shipped game: the profile, the remote values, DownloadData.xml and the menus.</summary>
public sealed class ShippedLevelKeeperHost : ILevelKeeperHost
{
    /// <summary>
    /// Without a profile the answer is offline.
    /// </summary>
    public bool IsInternetAvailable() => UserProfile.HasInstance && UserProfile.Instance.isInternetAvailable();
    public int DailyChallangeCompleted => UserProfile.HasInstance ? UserProfile.Instance._UserProfileData?._DailyChallangeCompleted ?? 0 : 0;
    public int TotalZipInServer => RemoteConfig.instance.TotalZipInServer;
    public int DownloadZipInAdvance => RemoteConfig.instance.download_zip_in_Advance;
    public int IsDeleteFlowApply => RemoteConfig.instance.IsDeleteFlowApply;
    public int DeleteFlowLevelsRemain => RemoteConfig.instance.DeleteFlow_Levels_Remain;

    // the poll reads the index every 5 s: it is read again only when the file or a level folder list changed
    private (DateTime xml, DateTime levels, DateTime packs)? cachedStamp;
    private List<DownloadIndexRow> cachedRows = new();

    public List<DownloadData> ReadDownloadXmlData()
    {
        var stamp = (Stamp("DownloadData.xml"), Stamp("LevelData"), Stamp("LevelData_New"));
        // Tuples compare by value, so one changed time is enough to reload; on the first call
        // cachedStamp is null and equals no stamp.
        if (cachedStamp != stamp)
        {
            cachedRows = UserDataManager.Instance.ReadDownloadXmlData();
            cachedStamp = stamp;
        }
        // Each call builds new DownloadData objects, so a caller that edits its list or rows
        // leaves the cache untouched.
        return cachedRows.Select(r => new DownloadData { LevelNo = r.LevelNo, LevelName = r.LevelName, ZipName = r.ZipName, IsLevelAvailable = r.IsLevelAvailable }).ToList();
    }

    private static DateTime Stamp(string name)
    {
        var path = Path.Combine(UserProfile.PersistentPath, name);
        // A missing path counts as MinValue, so creating or removing the file or folder changes
        // the stamp too.
        return File.Exists(path) ? File.GetLastWriteTimeUtc(path) : Directory.Exists(path) ? Directory.GetLastWriteTimeUtc(path) : DateTime.MinValue;
    }

    public void InsertLevelDataIntoXml(List<DownloadData> rows)
    {
        UserDataManager.Instance.InsertLevelDataIntoXml(rows.Select(r => new DownloadIndexRow(r.LevelNo, r.LevelName, r.ZipName, r.IsLevelAvailable)));
        // Forces a reload even if the rewritten file ends up with the same write time.
        cachedStamp = null;
    }

    public string TopWindowName() => StackManager.Instance?.PeekScreenName() ?? "";
    public void SpawnPopup(string name) => StackManager.Instance?.SpawnUIScreen(name, false, true);
    public void ShowNumberOfLevels() => Screens.MainMenu.Instance?.ShowNumberOfLevels();
    public void DisaplayLevelNo() => Screens.MainMenu.Instance?.DisaplayLevelNo();
}
