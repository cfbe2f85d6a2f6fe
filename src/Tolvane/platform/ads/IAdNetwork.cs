using Tolvane.Ads;

namespace Tolvane.Platform.Ads;

/// <summary>An ad request: its extras (the "npa" flag).</summary>
public sealed record AdRequest(IReadOnlyDictionary<string, string> Extras);

/// <summary>What the network says about a served advert.</summary>
public sealed record AdResponseInfo(string ResponseId, string MediationAdapterClassName);

/// <summary>A failed load as the network reports it.</summary>
public sealed record AdLoadError(string Domain, int Code, string Message);

/// <summary>A loaded interstitial, rewarded video or rewarded interstitial. Its callbacks may come off the main loop.</summary>
public interface IFullScreenAd
{
    AdType Kind { get; }
    AdResponseInfo? ResponseInfo { get; }
    bool CanShowAd();
    /// <summary>Shows the advert; <paramref name="onEarned"/> runs when a rewarded advert has paid out.</summary>
    void Show(Action? onEarned);
    void Destroy();
    event Action? Opened;
    event Action? Closed;
    event Action<string>? FailedToShow;
}

/// <summary>A banner view anchored at the bottom of the window. Its callbacks may come off the main loop.</summary>
public interface IBannerView
{
    AdResponseInfo? ResponseInfo { get; }
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
    event Action? Loaded;
    event Action<AdLoadError>? LoadFailed;
    event Action? Opened;
    event Action? Closed;
}

/// <summary>The mobile ad network as the ad wrapper uses it.</summary>
public interface IAdNetwork
{
    void SetRequestConfiguration(bool childDirected);
    /// <summary>Starts the network; <paramref name="onComplete"/> may run off the main loop.</summary>
    void Initialize(Action onComplete);
    IBannerView CreateBanner(string unitId, int widthDp);
    /// <summary>Loads a full-screen advert; the result (advert, or error, or neither) may arrive off the main loop.</summary>
    void Load(AdType kind, string unitId, AdRequest request, Action<IFullScreenAd?, AdLoadError?> result);
    /// <summary>Runs an action on the engine's main loop.</summary>
    void RunOnMainThread(Action action);
    void OpenAdInspector();
    /// <summary>The network's published sample unit of a kind (development builds).</summary>
    string SampleUnit(AdType kind);
}
