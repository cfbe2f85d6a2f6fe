using Tolvane.Screens.Seams;

namespace Tolvane.Platform;

/// <summary>
/// No ad network on this device: no video, banner or spot ad is ever ready, an interstitial chance is counted and
/// shows nothing, and a video asked for anyway fails at once. The attempt counter follows the sessions as the real
/// counter does.
/// </summary>
public sealed class AdsStandIn : IMenuAds
{
    private static void Say() => StandInLog.Once("Ads", "no ad network in this build; no ad ever shows");

    /// <summary>Set at a new session after the first; the real network shows an interstitial only then.</summary>
    public bool DoShowAd { get; private set; }
    public int AttemptCount { get; private set; }
    public bool videoWatchedForThisLevel => false;
    public bool IsSpotAdAvailable => false;

    /// <summary>No video ever completes here.</summary>
    public event Action<int>? OnAdVideoCompleted { add { } remove { } }
    public event Action<int>? OnAdVideoFailed;

    public bool IsAdAvailable() { Say(); return false; }

    public void ShowRewardedAd(int placement)
    {
        Say();
        OnAdVideoFailed?.Invoke(placement);
        OutsideServices.RaiseVideo(placement, false);
    }

    public void OnShowInterstitalAds(int location, int levelNo) => Say();
    public void IncreaseAttemptCount() => AttemptCount++;
    public bool IsremoveAdsDone() => Shop.BannerAdListener.IsremoveAdsDone();
    public void HideBannerAndHouseAd() { }
    public bool BannerReady() => false;
    public void SetPersonalizeStatus(bool personalized) => Say();
    public void LoadSpotAd() => Say();

    /// <summary>A new session: from the second on, the counter starts again and an ad may show.</summary>
    public void OnSessionUpdate(int currentSessionCount)
    {
        if (currentSessionCount <= 1) return;
        DoShowAd = true;
        AttemptCount = 0;
    }
}
