namespace Tolvane.Platform;

/// <summary>The Facebook sync wait screen belongs to the Facebook account link, which is not in this build.</summary>
public sealed class CloudIdStandIn
{
    public void FacebookSyncScreen() => StandInLog.Once("AWS", "no Facebook account link in this build; no sync wait screen");
}
