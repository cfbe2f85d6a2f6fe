/*
 * Records what the game asks of its ads and leaves the outcome to the test. VideoReady is false
 * until set, and ShowRewardedAd only stores the placement: the caller has to raise Complete or
 * Fail itself to finish the video.
 */
namespace Tolvane.Screens.Seams;

/// <summary>No ad network yet: no video is ever ready, interstitials are counted and never shown.</summary>
public sealed class NoAds : IMenuAds
{
    public bool VideoReady { get; set; }
    /// <summary>
    /// Null until a video is requested, then the latest placement; Complete and Fail do not clear
    /// it.
    /// </summary>
    public int? RequestedPlacement { get; private set; }
    public List<(int location, int level)> Interstitials { get; } = new();
    public int Attempts { get; private set; }
    public bool videoWatchedForThisLevel { get; set; }

    public bool IsAdAvailable() => VideoReady;
    public void ShowRewardedAd(int placement) => RequestedPlacement = placement;
    public event Action<int>? OnAdVideoCompleted;
    public event Action<int>? OnAdVideoFailed;
    public void Complete(int placement) => OnAdVideoCompleted?.Invoke(placement);
    public void Fail(int placement) => OnAdVideoFailed?.Invoke(placement);
    public void OnShowInterstitalAds(int location, int levelNo) => Interstitials.Add((location, levelNo));
    public void IncreaseAttemptCount() => Attempts++;
    public bool IsremoveAdsDone() => false;
    public bool IsSpotAdAvailable { get; set; }
    public void HideBannerAndHouseAd() { }
}
