namespace Tolvane.Platform;

/// <summary>No cloud identity yet: empty ids, the live environment, and last-level entries kept on the device only.</summary>
public sealed class CloudIdStandIn
{
    private static void Say() => StandInLog.Once("AWS", "no cloud identity in this build; the player has no id");

    public string UniqueId() { Say(); return ""; }
    public string ShortUniqueId() { Say(); return ""; }
    public bool IsTestEnvironment() => false;
    public void EntryInLastLevelTable(string mode, int level, int coins) => Say();
    public void FacebookSyncScreen() => Say();
    /// <summary>The consent answers for the player's cloud row; they stay in the local consent record.</summary>
    public void UpdatePersonalizeData(Tolvane.Cloud.GDPR_Data data) => Say();
}
