namespace Tolvane.Content;

/// <summary>
/// Where level content reaches the profile, the downloader, the content store and the table cipher.
/// Each starts as an offline stand-in; the owning subsystems attach the real ones at start.
/// </summary>
public static class LevelContentServices
{
    public static ILevelContentProfile Profile { get; set; } = new DefaultLevelContentProfile();
    public static ILevelContentDownloader Downloader { get; set; } = new OfflineLevelContent();
    public static IContentStore ContentStore { get; set; } = new OfflineLevelContent();
    public static ITableCipher Cipher { get; set; } = new OfflineLevelContent();

    /// <summary>Back to the offline stand-ins (a fresh start in tests).</summary>
    public static void Reset()
    {
        Profile = new DefaultLevelContentProfile();
        var offline = new OfflineLevelContent();
        Downloader = offline;
        ContentStore = offline;
        Cipher = offline;
    }
}
