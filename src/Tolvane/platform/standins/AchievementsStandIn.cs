namespace Tolvane.Platform;

/// <summary>No achievement screens yet: progress is dropped (logged once) and no reward is ever waiting.</summary>
public sealed class AchievementsStandIn
{
    public void Progress(string id, int value, bool reset) =>
        StandInLog.Once("Achievements", "achievements are not in this build; progress is not kept");

    public int PendingRewards() => 0;
}
