namespace Tolvane.Screens.Seams;

/// <summary>Rewarded-video placements and interstitial locations used by these screens.</summary>
public static class AdPlacement
{
    public const int Other = 1;
    public const int GiftRewardPopup = 20;
    public const int LevelCompletedPopup = 21;
    public const int GamePlay = 22;

    public const int ClassicLevelComplete = 0;
    public const int DailyChallangeLevelComplete = 3;
}
