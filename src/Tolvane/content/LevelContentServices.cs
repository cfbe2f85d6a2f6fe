using Tolvane.Foundation;
using Tolvane.Platform;

namespace Tolvane.Content;

/// <summary>
/// Where level content reaches the profile, the downloader, the content store, the table cipher, the keeper's
/// neighbours and the store's pack delivery. Each starts as a fallback (a part run alone); the game wiring sets them all.
/// </summary>
public static class LevelContentServices
{
    public static ILevelContentProfile Profile { get; set; } = Seams.Fallback<ILevelContentProfile>(new DefaultLevelContentProfile());
    public static ILevelContentDownloader Downloader { get; set; } = Seams.Fallback<ILevelContentDownloader>(new OfflineLevelContent());
    public static IContentStore ContentStore { get; set; } = Seams.Fallback<IContentStore>(new OfflineLevelContent());
    public static ITableCipher Cipher { get; set; } = Seams.Fallback<ITableCipher>(new OfflineLevelContent());
    public static ILevelKeeperHost KeeperHost { get; set; } = Seams.Fallback<ILevelKeeperHost>(new DefaultLevelKeeperHost());
    public static IAssetPackService AssetPacks { get; set; } = Seams.Fallback<IAssetPackService>(new FolderAssetPackService(Tolvane.Engine.Settings.Current));

    /// <summary>Back to the fallbacks (a fresh start in tests).</summary>
    public static void Reset()
    {
        Profile = Seams.Fallback<ILevelContentProfile>(new DefaultLevelContentProfile());
        var offline = Seams.Fallback(new OfflineLevelContent());
        Downloader = offline;
        ContentStore = offline;
        Cipher = offline;
        KeeperHost = Seams.Fallback<ILevelKeeperHost>(new DefaultLevelKeeperHost());
        AssetPacks = Seams.Fallback<IAssetPackService>(new FolderAssetPackService(Tolvane.Engine.Settings.Current));
    }
}
