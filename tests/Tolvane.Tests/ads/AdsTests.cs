/*
 * Runs GoogleAdMobController and the ad listeners against the drawn ad network, from the first
 * request to the reward or the failure answer. A test starts a fresh TestGame with Fast settings,
 * brings the wrapper up through Start or InitAdmob, and then moves game time with Advance. Network
 * answers arrive on a worker thread in real time, so Until is used wherever a test waits for one.
 * The listener events and the AdsLog sink are static, and the Game collection keeps its tests from
 * running side by side.
 */
using Brambleworks.Controllers;
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Platform;
using Tolvane.Platform.Ads;
using Tolvane.Screens.Seams;
using AdPlacement = Tolvane.Ads.AdPlacement;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Ads;

/// <summary>The ad wrapper, its three listeners and the drawn network, through the shipped wiring.</summary>
[Collection("Game")]
public sealed class AdsTests
{
    /// <summary>
    /// Network delays drop to zero, a rewarded video lasts 2 seconds and an interstitial 1, which
    /// is why the tests advance by just over those lengths.
    /// </summary>
    private static Dictionary<string, string> Fast(params (string k, string v)[] extra)
    {
        var s = new Dictionary<string, string>
        {
            ["ads:bannerDelay"] = "0", ["ads:interstitialDelay"] = "0", ["ads:rewardedDelay"] = "0", ["ads:initDelay"] = "0",
            ["ads:rewardSeconds"] = "2", ["ads:interstitialSeconds"] = "1",
        };
        // The indexer lets an extra pair replace a default with the same key, where Add would
        // throw.
        foreach (var (k, v) in extra) s[k] = v;
        return s;
    }

    /// <summary>Runs frames (with real pauses, the network answers on a worker) until the condition holds.</summary>
    private static void Until(TestGame g, Func<bool> done, double seconds = 3)
    {
        // The limit is real time because the worker does not follow game time. The sleep gives the
        // worker room to answer, and the frame lets the game take the answer in.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until) { Thread.Sleep(5); g.Frames(1); }
        // The condition is evaluated once more here, so it must be free of side effects; one that
        // turns true just at the limit still passes.
        Assert.True(done(), "the expected state was not reached");
    }

    /// <summary>
    /// Waits for the banner as well as the start-up, so it suits only runs where a banner can load.
    /// Tests with ads removed, blocked or offline call InitAdmob themselves, as this wait would
    /// time out.
    /// </summary>
    private static GoogleAdMobController Start(TestGame g)
    {
        var w = GoogleAdMobController.Instance!;
        w.InitAdmob();
        Until(g, () => w.IsInitialized && w.bannerView != null);
        return w;
    }

    /// <summary>
    /// Collects event names from this call on; anything logged earlier is missing from the list.
    /// </summary>
    private static List<string> Events()
    {
        var list = new List<string>();
        // The sink can be called from another thread, so adding to the list is done under a lock.
        AdsLog.Sink = (name, _) => { lock (list) list.Add(name); };
        return list;
    }

    [Fact]
    public void Ads_removed_stops_banner_and_interstitial_but_rewarded_videos_still_load_and_show()
    {
        using var g = TestGame.Fresh(settings: Fast());
        // Set before InitAdmob, because a banner requested without the flag would break the null
        // check below.
        PlayerPrefs.SetInt("removeAds", 1);
        var w = GoogleAdMobController.Instance!;
        w.InitAdmob();
        Until(g, () => w.IsInitialized);
        w.RequestAndLoadInterstitialAd();
        // Until moves only one frame per turn, so the wrapper's opening wait before the first
        // video is passed here in one go.
        g.Advance(3.2f);
        Until(g, () => w.rewardedAd != null);
        Assert.Null(w.bannerView);
        Assert.Null(w.interstitialAd);
        Assert.False(w.ShowInterstitialAd());
        Assert.True(RewardedAdListener.Instance!.IsAdAvailable());
    }

    [Fact]
    public void The_interstitial_countdown_and_its_close_button_sit_on_the_card_clear_of_the_window_top()
    {
        using var g = TestGame.Fresh(settings: Fast());
        var w = Start(g);
        w.RequestAndLoadInterstitialAd();
        Until(g, () => w.interstitialAd != null);
        Assert.True(w.ShowInterstitialAd());
        g.Advance(0.2f);
        var overlay = AdOverlay.Find()!;
        var card = overlay.Interstitial.Find("Card")!.transform.ScreenRect;
        // the game's top bar (back button, coins) takes the top 120 units
        foreach (var go in new[] { overlay.InterstitialCountdown.gameObject, overlay.CloseButton })
        {
            // Screen coordinates grow downwards, so a y above 120 lies below the top bar. The
            // rectangles are checked before the close button has become active.
            var r = go.transform.ScreenRect;
            Assert.True(r.x >= card.x && r.xMax <= card.xMax && r.y >= card.y && r.yMax <= card.yMax, $"{go.name} {r} outside the card {card}");
            Assert.True(r.y > 120, $"{go.name} {r} over the top bar");
        }
        // The button appears only after the countdown, and the tap goes through the host rather
        // than straight to a handler.
        Until(g, () => overlay.CloseButton.activeInHierarchy);
        Assert.True(g.Host.Tap(overlay.CloseButton));
    }

    /// <summary>
    /// The adblock answer to the banner request sets AdsBlockerDetected. After that neither the
    /// timed video request nor the direct interstitial and banner requests may load anything.
    /// </summary>
    [Fact]
    public void A_javascript_engine_error_switches_every_kind_off_and_ends_the_ticker()
    {
        using var g = TestGame.Fresh(settings: Fast(("ads:banner", "adblock")));
        var w = GoogleAdMobController.Instance!;
        w.InitAdmob();
        Until(g, () => w.AdsBlockerDetected);
        g.Advance(3.2f);
        g.Frames(3);
        Assert.False(w.VideoRequested);
        Assert.Null(w.rewardedAd);
        w.RequestAndLoadInterstitialAd();
        w.RequestBannerAd();
        Assert.Null(w.interstitialAd);
        // A full minute of game time passes, after which the ticker must have ended by itself.
        g.Advance(61f);
        Assert.False(w.TickerRunning);
    }

    /// <summary>
    /// Ticks are driven by hand, so the boundary is exact: after 59 the same video object is still
    /// held, and the 60th starts its replacement.
    /// </summary>
    [Fact]
    public void A_loaded_video_never_shown_is_replaced_after_sixty_ticks_and_a_shown_interstitial_is_never_refreshed()
    {
        using var g = TestGame.Fresh(settings: Fast());
        var w = Start(g);
        g.Advance(3.2f);
        Until(g, () => w.rewardedAd != null);
        var first = w.rewardedAd;
        w.RequestAndLoadInterstitialAd();
        Until(g, () => w.interstitialAd != null);
        Assert.True(w.ShowInterstitialAd());
        for (int i = 0; i < 59; i++) w.TickOnce();
        Assert.Same(first, w.rewardedAd);
        w.TickOnce();
        // The replacement loads on the worker, so the test waits for an object that is neither
        // null nor the first one.
        Until(g, () => w.rewardedAd != null && !ReferenceEquals(first, w.rewardedAd));
        // A zero countdown shows that the ticks did not count towards refreshing the interstitial
        // already shown.
        Assert.Equal(0, w.InterRefreshCountDown_Local);
    }

    /// <summary>
    /// The offline start leaves the wrapper uninitialised. Pausing while offline sets
    /// isInternetFlag, and the later resume with a connection uses it to start the ads.
    /// </summary>
    [Fact]
    public void Going_to_the_background_offline_and_coming_back_online_starts_the_ads_three_seconds_later()
    {
        using var g = TestGame.Fresh(settings: Fast(("device:online", "false")));
        PlayerPrefs.SetInt("GDPRPopup", 1);
        var w = GoogleAdMobController.Instance!;
        w.InitAdmob();
        g.Frames(3);
        Assert.False(w.IsInitialized);
        w.CallFromPause(true);
        g.Frames(2);
        Assert.True(w.isInternetFlag);
        Settings.Current.Set("device", "online", "true");
        w.CallFromPause(false);
        // The two steps bracket the 3 second wait: nothing has started at 2.5 seconds, and at 3.5
        // the start is due.
        g.Advance(2.5f);
        Assert.False(w.IsInitialized);
        g.Advance(1f);
        Until(g, () => w.IsInitialized);
        // an ordinary pause and resume while online asks for nothing
        var banner = w.bannerView;
        // This pause happens online, so even after more than 3 seconds the banner must be the same
        // object.
        w.CallFromPause(true);
        w.CallFromPause(false);
        g.Advance(3.5f);
        Assert.Same(banner, w.bannerView);
    }

    /// <summary>
    /// The npa extra is "1" when personalised ads are refused and "0" when they are accepted.
    /// SetPersonalizeStatus runs after each change of the delegate and before the request is built.
    /// </summary>
    [Fact]
    public void Requests_carry_npa_from_the_personalised_choice()
    {
        using var g = TestGame.Fresh(settings: Fast());
        var w = GoogleAdMobController.Instance!;
        var keep = GoogleAdMobController.AdsPersonalized;
        try
        {
            GoogleAdMobController.AdsPersonalized = () => false;
            w.SetPersonalizeStatus();
            Assert.Equal("1", w.CreateAdRequest().Extras["npa"]);
            GoogleAdMobController.AdsPersonalized = () => true;
            w.SetPersonalizeStatus();
            Assert.Equal("0", w.CreateAdRequest().Extras["npa"]);
        }
        finally { GoogleAdMobController.AdsPersonalized = keep; }
    }

    /// <summary>
    /// With nofill no video ever loads, so the show setting plays no part; with fill the video
    /// loads and then fails on showing. Both must end in one failed answer and no completed one.
    /// </summary>
    [Theory]
    [InlineData("nofill", "ok")]
    [InlineData("fill", "fail")]
    public void A_video_that_cannot_show_or_fails_to_show_answers_failed_so_the_asker_resumes(string fill, string show)
    {
        using var g = TestGame.Fresh(settings: Fast(("ads:rewarded", fill), ("ads:rewardedShow", show)));
        var w = Start(g);
        g.Advance(3.2f);
        // Without fill there is no video to wait for, so a few frames are enough for the refusal
        // to arrive.
        if (fill == "fill") Until(g, () => w.rewardedAd != null); else g.Frames(5);
        var failed = new List<int>();
        var done = new List<int>();
        ScreenServices.Ads.OnAdVideoFailed += failed.Add;
        ScreenServices.Ads.OnAdVideoCompleted += done.Add;
        ScreenServices.Ads.ShowRewardedAd((int)AdPlacement.CoinShopPopup);
        Until(g, () => failed.Count > 0);
        // The extra half second would let a second answer arrive, which the exact list comparison
        // would then catch.
        g.Advance(0.5f);
        Assert.Equal(new[] { (int)AdPlacement.CoinShopPopup }, failed);
        Assert.Empty(done);
    }

    /// <summary>
    /// Two videos run in a row in one game: the first is watched to its end, the second closed
    /// early. The lists keep growing across both, so the later checks also prove that the first
    /// result was not repeated.
    /// </summary>
    [Fact]
    public void A_watched_video_pays_once_to_its_placement_and_an_early_close_pays_nothing()
    {
        using var g = TestGame.Fresh(settings: Fast());
        var w = Start(g);
        g.Advance(3.2f);
        Until(g, () => w.rewardedAd != null);
        var events = Events();
        var done = new List<AdPlacement>();
        var failed = new List<AdPlacement>();
        RewardedAdListener.OnAdVideoCompleted += done.Add;
        RewardedAdListener.OnAdVideoFailed += failed.Add;

        w.ShowRewardedAd(AdPlacement.RescueTimePopup);
        Until(g, () => AdOverlay.Find() is { Rewarded.activeSelf: true });
        Assert.True(RewardedAdListener.Instance!.videoWatchedForThisLevel);
        // Just past the 2 second reward length, so the video counts as watched before it is
        // closed.
        g.Advance(2.2f);
        Assert.True(RewardedAdListener.Instance.iswatchedAdSuccesfully);
        // The close is sent twice on purpose; the done list must still hold a single entry.
        AdOverlay.Find()!.OnVideoClose();
        AdOverlay.Find()!.OnVideoClose();
        Until(g, () => done.Count > 0);
        g.Frames(3);
        Assert.Equal(new[] { AdPlacement.RescueTimePopup }, done);
        Assert.Contains("ads_video_rewarded", events);

        // the next video comes 1 s after the close; closing it early asks, then pays nothing
        g.Advance(1.2f);
        Until(g, () => w.isRewardedAdAvailable());
        w.ShowRewardedAd(AdPlacement.Other);
        Until(g, () => AdOverlay.Find() is { Rewarded.activeSelf: true });
        // Before the reward is earned, the first close only opens the question. OnCloseAnyway is
        // what ends the video and sends the failed answer.
        AdOverlay.Find()!.OnVideoClose();
        Assert.True(AdOverlay.Find()!.AskPanel.activeSelf);
        AdOverlay.Find()!.OnCloseAnyway();
        Until(g, () => failed.Count > 0);
        Assert.Equal(new[] { AdPlacement.Other }, failed);
        Assert.Single(done);
        Assert.Contains("ads_video_cancel", events);
    }

    /// <summary>
    /// The banner still fills, so Start works here. Pressing the free-video button with no video
    /// loaded must open another window instead of leaving the player without a reply.
    /// </summary>
    [Fact]
    public void Without_fill_the_coin_shop_video_button_opens_watch_more_videos()
    {
        using var g = TestGame.Fresh(settings: Fast(("ads:rewarded", "nofill")));
        Start(g);
        g.Advance(3.5f);
        g.Frames(5);
        var shop = g.Stack.SpawnUIScreen("CoinShopPopup", false, true)!;
        g.Advance(1f);
        shop.GetComponent<Tolvane.Shop.CoinShopPopup>()!.OnFreeVideoButtonPressed();
        g.Advance(0.5f);
        Assert.Equal("WatchMoreVideosPopup", g.TopWindow);
    }
}
