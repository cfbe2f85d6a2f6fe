using Tolvane.Platform;
using Tolvane.Screens.Seams;

namespace Tolvane.Ads;

/// <summary>
/// The ad components as the menus, the shops and the game screen reach them: one place that turns their placement
/// numbers into <see cref="AdPlacement"/> and passes each video result on to both of their event channels.
/// </summary>
public sealed class AdsForScreens : IMenuAds
{
    public AdsForScreens()
    {
        RewardedAdListener.Relay = (p, done) =>
        {
            if (done) completed?.Invoke((int)p); else failed?.Invoke((int)p);
            OutsideServices.RaiseVideo((int)p, done);
        };
    }

    private event Action<int>? completed, failed;
    public event Action<int>? OnAdVideoCompleted { add => completed += value; remove => completed -= value; }
    public event Action<int>? OnAdVideoFailed { add => failed += value; remove => failed -= value; }

    public bool IsAdAvailable() => RewardedAdListener.Instance?.IsAdAvailable() ?? false;

    public void ShowRewardedAd(int placement)
    {
        if (GoogleAdMobController.Instance is { } w) w.ShowRewardedAd((AdPlacement)placement);
        else { failed?.Invoke(placement); OutsideServices.RaiseVideo(placement, false); }
    }

    public bool videoWatchedForThisLevel => RewardedAdListener.Instance?.videoWatchedForThisLevel ?? false;
    public void OnShowInterstitalAds(int location, int levelNo) => InterstitalAdListener.Instance?.OnShowInterstitalAds((Ads_Location)location, levelNo);
    public void IncreaseAttemptCount() => AdsAttemptCounter.IncreaseAttemptCount();
    public bool IsremoveAdsDone() => Shop.BannerAdListener.IsremoveAdsDone();
    public bool IsSpotAdAvailable => BannerAdListener.IsSpotAdAvailable();
    public void HideBannerAndHouseAd() => BannerAdListener.Instance?.HideBannerAndHouseAd();
    public bool BannerReady() => BannerAdListener.Instance?.BannerReady() ?? false;
}
