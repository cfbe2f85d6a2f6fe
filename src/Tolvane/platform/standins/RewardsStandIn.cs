namespace Tolvane.Platform;

/// <summary>No daily reward, theme assets or mode-unlock toast yet: nothing is available, nothing shows.</summary>
public sealed class RewardsStandIn
{
    public bool IsDailyRewardAvailable() => false;

    public object? LoadThemeAsset(int themeId)
    {
        StandInLog.Once("Themes", "theme assets are not in this build; the built-in look stays");
        return null;
    }

    public void ShowModeUnlockNotification(bool twoPlayer) =>
        StandInLog.Once("Mode unlock", "the mode-unlock toast is not in this build");
}
