namespace Tolvane.Screens.Seams;

/// <summary>What the menus need of the ad layer. Video results come back only through the two events.</summary>
public interface IMenuAds
{
    bool IsAdAvailable();
    void ShowRewardedAd(int placement);
    event Action<int>? OnAdVideoCompleted;
    event Action<int>? OnAdVideoFailed;
    bool videoWatchedForThisLevel { get; }
    void OnShowInterstitalAds(int location, int levelNo);
    void IncreaseAttemptCount();
    bool IsremoveAdsDone();
    bool IsSpotAdAvailable { get; }
    void HideBannerAndHouseAd();
}
