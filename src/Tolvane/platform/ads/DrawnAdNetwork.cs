/*
 * Answers ad requests from the settings instead of a server: a load waits out its delay on a
 * worker and then fills, fails or comes back empty. Load yields a single-use DrawnFullScreenAd and
 * CreateBanner a DrawnBanner that can load again; both keep the network to read its settings and
 * reach the main loop. Work that touches AdOverlay is posted through RunOnMainThread, while load
 * results and show failures come through OffMain. A banner has to load before Show draws it,
 * whereas a full-screen advert exists only once its load has filled.
 */
using Tolvane.Ads;
using Tolvane.Engine;

namespace Tolvane.Platform.Ads;

/// <summary>
/// The ad network of this build: adverts of our own, drawn by <see cref="AdOverlay"/> above the window stack. Each
/// kind answers as the settings say (section "ads", keys "banner", "interstitial", "rewarded", "rewardedInterstitial"):
/// "fill" (the default), "nofill", "error", "adblock" (an error whose message names the JavaScript engine); the key
/// with "Delay" adds a load delay in milliseconds and the key with "Show" set to "fail" makes showing fail.
/// Results arrive on a worker thread, as a real network's do.
/// </summary>
public sealed class DrawnAdNetwork : IAdNetwork
{
    public const string Domain = "com.tolvane.ads";
    private readonly Settings settings;
    private bool said;

    public DrawnAdNetwork(Settings settings) => this.settings = settings;

    /// <summary>
    /// The flag keeps a second Initialize on the same network from logging the notice again.
    /// </summary>
    private void Say()
    {
        if (said) return;
        said = true;
        StandInLog.Once("Ads", "no ad network in this build; adverts of our own are drawn over the window");
    }

    /// <summary>
    /// These names are the stems of the settings keys and also end the sample unit ids, so changing
    /// one changes both. A kind without its own arm reads the key "open".
    /// </summary>
    internal static string Key(AdType kind) => kind switch
    {
        AdType.BannerAd => "banner",
        AdType.InterstitialAd => "interstitial",
        AdType.RewardedAd => "rewarded",
        AdType.RewardedInterstitialAd => "rewardedInterstitial",
        _ => "open",
    };

    /// <summary>
    /// Trimmed and lower-cased, so " NoFill " in the settings counts as "nofill".
    /// </summary>
    internal string Outcome(AdType kind) => settings.Get("ads", Key(kind), "fill").Trim().ToLowerInvariant();
    /// <summary>
    /// A negative delay counts as 0; a missing one is 300 ms.
    /// </summary>
    internal int Delay(AdType kind) => Math.Max(0, settings.GetInt("ads", Key(kind) + "Delay", 300));
    internal bool ShowFails(AdType kind) => settings.Get("ads", Key(kind) + "Show", "ok").Trim().ToLowerInvariant() == "fail";
    /// <summary>
    /// At least one second, so a setting of 0 or less still gives a countdown of 1.
    /// </summary>
    internal float RewardSeconds => Math.Max(1, settings.GetInt("ads", "rewardSeconds", 5));
    internal float InterstitialSeconds => Math.Max(1, settings.GetInt("ads", "interstitialSeconds", 5));

    /// <summary>The error a kind's setting asks for, or null for "fill" and "nofill".</summary>
    internal AdLoadError? ErrorFor(AdType kind) => Outcome(kind) switch
    {
        "error" => new AdLoadError(Domain, 0, "Internal error."),
        "adblock" => new AdLoadError(Domain, 0, "JavascriptEngine: the web engine that runs adverts is blocked on this device."),
        _ => null,
    };

    public void SetRequestConfiguration(bool childDirected) { }

    public void Initialize(Action onComplete)
    {
        Say();
        OffMain(settings.GetInt("ads", "initDelay", 100), onComplete);
    }

    public IBannerView CreateBanner(string unitId, int widthDp) => new DrawnBanner(this, widthDp);

    public void Load(AdType kind, string unitId, AdRequest request, Action<IFullScreenAd?, AdLoadError?> result)
    {
        // The outcome is read when the load is asked for, not when the delay ends, so a setting
        // changed meanwhile affects the next load. "nofill", or a word the settings do not define,
        // gives neither advert nor error.
        var error = ErrorFor(kind);
        bool fill = Outcome(kind) == "fill";
        OffMain(Delay(kind), () => result(fill ? new DrawnFullScreenAd(this, kind) : null, error));
    }

    public void RunOnMainThread(Action action) => World.Current.Post(action);
    public void OpenAdInspector() => Log.Info("Ads : the ad inspector has nothing to inspect in this build");
    public string SampleUnit(AdType kind) => "sample-" + Key(kind);

    /// <summary>
    /// Task.Run is used even for a delay of 0, so the action does not run inside the caller's own
    /// call.
    /// </summary>
    internal static void OffMain(int delayMs, Action action) => Task.Run(async () =>
    {
        if (delayMs > 0) await Task.Delay(delayMs);
        action();
    });

    private sealed class DrawnBanner : IBannerView
    {
        private readonly DrawnAdNetwork network;
        private readonly int widthDp;
        private bool loaded, destroyed;
        public DrawnBanner(DrawnAdNetwork network, int widthDp) { this.network = network; this.widthDp = widthDp; }
        public AdResponseInfo? ResponseInfo { get; private set; }
        public event Action? Loaded;
        public event Action<AdLoadError>? LoadFailed;
        public event Action? Opened;
        public event Action? Closed;

        public void LoadAd(AdRequest request)
        {
            var error = network.ErrorFor(AdType.BannerAd);
            bool fill = network.Outcome(AdType.BannerAd) == "fill";
            OffMain(network.Delay(AdType.BannerAd), () =>
            {
                // Checked after the delay, so a banner destroyed while loading raises neither
                // event.
                if (destroyed) return;
                if (fill)
                {
                    loaded = true;
                    ResponseInfo = new AdResponseInfo(Guid.NewGuid().ToString("N"), "DrawnAdapter");
                    Loaded?.Invoke();
                }
                else LoadFailed?.Invoke(error ?? new AdLoadError(Domain, 3, "No fill."));
            });
        }

        /// <summary>
        /// The flags are tested when the posted action runs, not when Show is called: a Destroy
        /// made in between keeps the banner off the screen, and a Show before the load has finished
        /// draws nothing.
        /// </summary>
        public void Show() => network.RunOnMainThread(() => { if (!destroyed && loaded) AdOverlay.Get().ShowBanner(Tapped); });
        public void Hide() => network.RunOnMainThread(() => AdOverlay.Find()?.HideBanner());
        public void Destroy()
        {
            // Set before the hide is posted, so a load or Show still waiting sees it. Find, unlike
            // Get in Show, may return null, and then there is nothing to hide.
            destroyed = true;
            network.RunOnMainThread(() => AdOverlay.Find()?.HideBanner());
        }

        private void Tapped()
        {
            // A tap leads nowhere outside the game, so the opening and the closing are reported
            // back to back.
            Opened?.Invoke();
            Closed?.Invoke();
        }
    }

    private sealed class DrawnFullScreenAd : IFullScreenAd
    {
        private readonly DrawnAdNetwork network;
        private bool used, destroyed;
        public DrawnFullScreenAd(DrawnAdNetwork network, AdType kind)
        {
            this.network = network;
            Kind = kind;
            ResponseInfo = new AdResponseInfo(Guid.NewGuid().ToString("N"), "DrawnAdapter");
        }
        public AdType Kind { get; }
        public AdResponseInfo? ResponseInfo { get; }
        public event Action? Opened;
        public event Action? Closed;
        public event Action<string>? FailedToShow;

        public bool CanShowAd() => !used && !destroyed;

        public void Show(Action? onEarned)
        {
            if (!CanShowAd()) { OffMain(0, () => FailedToShow?.Invoke("The advert was already shown.")); return; }
            // Spent before the outcome is known: an advert whose show fails cannot be shown again
            // either, and a second call gets FailedToShow.
            used = true;
            if (network.ShowFails(Kind)) { OffMain(50, () => FailedToShow?.Invoke("The advert could not be shown.")); return; }
            bool rewarded = Kind is AdType.RewardedAd or AdType.RewardedInterstitialAd;
            network.RunOnMainThread(() =>
            {
                var overlay = AdOverlay.Get();
                Opened?.Invoke();
                // the reward is earned when the countdown ends; the close comes later, when the player closes
                if (rewarded) overlay.ShowRewarded(network.RewardSeconds, () => onEarned?.Invoke(), () => Closed?.Invoke());
                else overlay.ShowInterstitial(network.InterstitialSeconds, () => Closed?.Invoke());
            });
        }

        public void Destroy() => destroyed = true;
    }
}
