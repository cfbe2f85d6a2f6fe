/*
 * Drives the game in a hidden desktop window through its adverts, checking live state and saving
 * pictures at each stage. OpenMenu resets the statics, starts the game and records the host in a
 * field, which Tap reads; so OpenMenu has to come first. From there each test opens screens
 * through StackManager and steps the host, either for a fixed time with Run or until a condition
 * holds with RunUntil. One test covers the banner, interstitial and rewarded video, the other the
 * house adverts and the more-games screens.
 */
using Brambleworks.Controllers;
using Tolvane.Ads;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Platform.Ads;
using Tolvane.Screens.Seams;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>The drawn adverts through the shipped wiring in a hidden window, saved to artifacts/screens.</summary>
[Collection("Window")]
public sealed class AdsWindowTests
{
    /// <summary>
    /// Set by OpenMenu and read by Tap, so steps can name just the object to press. It is static,
    /// and the tests share it; the Window collection keeps them from running side by side.
    /// </summary>
    private static DesktopHost? current;

    [WindowFact]
    public void Banner_interstitial_and_rewarded_video_are_drawn_and_the_video_pays_at_its_end()
    {
        using var host = OpenMenu();
        var stack = StackManager.Instance;

        // after consent the wrapper starts 1 s after the services, and the banner shows at the menu's bottom
        RunUntil(host, 6, () => AdOverlay.Find() is { BannerShowing: true });
        Assert.Equal("MainMenu", stack.PeekScreenName());
        Assert.True(BannerAdListener.Instance!.isBannerShowing);
        // The strip examined is 30 pixels high, so the threshold of ten per column asks for over a
        // third of it to be clearly bluer than red: at a width of 540, more than 5,400 of 16,200
        // pixels.
        var menu = PngPixels.Capture(host, "ads-menu-banner.png");
        Assert.True(menu.Count(new Tolvane.Engine.Rendering.Rect(0, menu.Height - 40, menu.Width, 30), c => c.b > c.r + 60) > menu.Width * 10,
            "the banner strip is drawn at the bottom");

        // a hide-list window takes the banner away; closing it brings it back
        stack.SpawnUIScreen("SettingsPopup", false, true);
        RunUntil(host, 2, () => !AdOverlay.Find()!.BannerShowing);
        stack.OnBackButtonPressed(true);
        RunUntil(host, 2, () => AdOverlay.Find()!.BannerShowing);

        // an interstitial preloaded for level 3 shows on its offer, counts down and closes
        InterstitalAdListener.Instance!.CheckAndLoadInterstitalAds();
        // Loading takes some frames, so the offer is made after the controller reports the advert
        // ready; an earlier offer would have nothing loaded to show.
        RunUntil(host, 3, () => GoogleAdMobController.Instance!.isInterstitalLoaded());
        ScreenServices.Ads.OnShowInterstitalAds((int)Ads_Location.ClassicLevelComplete, 3);
        RunUntil(host, 2, () => AdOverlay.Find()!.Interstitial.activeSelf);
        // Half a second in, the countdown is still running, so the close button must be hidden.
        // The wait after it allows up to 7 seconds for the button to appear.
        Run(host, 0.5);
        PngPixels.Capture(host, "ads-interstitial-countdown.png");
        Assert.False(AdOverlay.Find()!.CloseButton.activeSelf);
        RunUntil(host, 7, () => AdOverlay.Find()!.CloseButton.activeSelf);
        PngPixels.Capture(host, "ads-interstitial-close.png");
        Tap(AdOverlay.Find()!.CloseButton);
        // Both the overlay and the listener have to agree that the advert is gone, since the flag
        // checked next belongs to the listener.
        RunUntil(host, 2, () => !AdOverlay.Find()!.Interstitial.activeSelf && !InterstitalAdListener.Instance!.AdShowing);
        Assert.False(InterstitalAdListener.Instance!.ShowAdInInterval);

        // a coin-shop video counts down, pays at its end and opens the thanks popup
        int coins = Tolvane.Profile.UserProfile.Instance.GetTotalCoin();
        var shopWindow = stack.SpawnUIScreen("CoinShopPopup", false, true)!;
        Run(host, 1.0);
        RunUntil(host, 5, () => RewardedAdListener.Instance!.IsAdAvailable());
        shopWindow.GetComponent<Tolvane.Shop.CoinShopPopup>()!.OnFreeVideoButtonPressed();
        RunUntil(host, 2, () => AdOverlay.Find()!.Rewarded.activeSelf);
        Run(host, 1.0);
        PngPixels.Capture(host, "ads-rewarded-countdown.png");
        // closing early asks first; keeping on watching carries on
        Tap(AdOverlay.Find()!.VideoClose);
        Run(host, 0.3);
        Assert.True(AdOverlay.Find()!.AskPanel.activeSelf);
        PngPixels.Capture(host, "ads-rewarded-ask.png");
        Tap(AdOverlay.Find()!.AskPanel.Find("Card/btnKeepWatching")!);
        // The same close button has two outcomes: pressed early it opens the question panel,
        // pressed after this flag turns true it ends the video and leads to the thanks popup. The
        // second tap must therefore wait for the flag.
        RunUntil(host, 7, () => RewardedAdListener.Instance!.iswatchedAdSuccesfully);
        PngPixels.Capture(host, "ads-rewarded-earned.png");
        Tap(AdOverlay.Find()!.VideoClose);
        RunUntil(host, 3, () => stack.PeekScreenName() == "ThanksForWatchingPopup");
        Run(host, 1.5);
        PngPixels.Capture(host, "ads-thanks-for-watching.png");
        Assert.True(Tolvane.Profile.UserProfile.Instance.GetTotalCoin() > coins, "the video paid its coins");
        current = null;
    }

    [WindowFact]
    public void House_ad_strip_visit_store_popup_and_more_games_screens_are_drawn()
    {
        using var host = OpenMenu();
        var stack = StackManager.Instance;
        Run(host, 1.0);

        var spot = WindowSteps.HouseAdsFromTools(host);
        Assert.True(spot.IsSpotAdAvailable, "the house-ad catalogue did not load");

        // offline, the level-complete screen shows the cached strip
        Settings.Current.Set("device", "online", "false");
        stack.SpawnUIScreen("LevelCompletedPopup", false, true);
        RunUntil(host, 4, () => stack.PeekScreen()?.Find(Tolvane.Screens.LevelcompleteAds.ResourceName) is { activeInHierarchy: true });
        Run(host, 1.5);
        PngPixels.Capture(host, "houseads-level-complete-strip.png");
        Settings.Current.Set("device", "online", "true");
        // The device is back online, and the screen gets 2.5 seconds to react before the strip is
        // looked up and tapped.
        Run(host, 2.5);
        var strip = stack.PeekScreen()!.Find(Tolvane.Screens.LevelcompleteAds.ResourceName)!;
        Tap(strip.Find("Content")!.Children[1]);
        RunUntil(host, 2, () => stack.PeekScreenName() == "RedirectHouseAdPopup");
        Run(host, 0.8);
        PngPixels.Capture(host, "houseads-visit-store.png");
        // Two steps back, one for the store popup and one for the level-complete screen beneath
        // it, so the next screens open over the menu.
        stack.OnBackButtonPressed(true);
        stack.OnBackButtonPressed(true);
        Run(host, 0.8);

        stack.SpawnUIScreen("MoreGamesMainMenu", false, true);
        Run(host, 1.2);
        PngPixels.Capture(host, "more-games.png");
        stack.OnBackButtonPressed(true);
        Run(host, 0.8);
        stack.SpawnUIScreen("MoreGamesOfflineFinal", false, true);
        Run(host, 1.2);
        PngPixels.Capture(host, "more-games-offline.png");
        stack.OnBackButtonPressed(true);
        Run(host, 0.8);
        // the settings popup's our-games panel, scrolled into view
        var settings = stack.SpawnUIScreen("SettingsPopup", false, true)!;
        Run(host, 1.0);
        // The popup is searched by component rather than by path, and the first ScrollRect found
        // is the list that both scroll positions below act on.
        var scroll = settings.Descendants().First(d => d.GetComponent<ScrollRect>() != null).GetComponent<ScrollRect>()!;
        scroll.verticalNormalizedPosition = 0.35f;
        Run(host, 0.5);
        PngPixels.Capture(host, "settings-our-games.png");

        // further down: the strip of downloaded titles and the rotating house banner, both drawn and inside the list
        scroll.verticalNormalizedPosition = 0f;
        Run(host, 0.5);
        var houseStrip = settings.Descendants().First(d => d.name == Tolvane.Screens.SpotAdsSetting.ResourceName);
        var rotating = settings.Descendants().First(d => d.name == Tolvane.Screens.HandleHouseAds.ResourceName);
        var shot = PngPixels.Capture(host, "settings-house-ads.png");
        // Measured after the scroll, in the same pixel space as the two items, so the vertical
        // edges can be compared directly. One pixel of slack at either end absorbs rounding.
        var viewRect = Pixels(scroll.viewport!.gameObject);
        foreach (var go in new[] { houseStrip, rotating })
        {
            var r = Pixels(go);
            Assert.True(r.y >= viewRect.y - 1 && r.yMax <= viewRect.yMax + 1, $"{go.name} is not inside the list's view ({r} in {viewRect})");
            // Lying inside the view does not prove that something was painted there; a blank area
            // would yield few distinct values, so more than 12 are required.
            Assert.True(Distinct(shot, r) > 12, $"{go.name} is not drawn");
        }
        // Inactive children are skipped, because a hidden tile could not take the tap.
        Tap(houseStrip.GetComponent<Tolvane.Screens.SpotAdsSetting>()!.Content.Children.First(c => c.activeSelf));
        RunUntil(host, 2, () => stack.PeekScreenName() == "RedirectionWarningScreen");
        Run(host, 0.8);
        PngPixels.Capture(host, "settings-redirection-warning.png");
        current = null;
    }

    private static void RunUntil(DesktopHost host, double seconds, Func<bool> done)
    {
        // The limit is wall-clock time, not a number of frames. The condition is tested before
        // each step, so a state already reached costs no frame, and once more after the loop, so a
        // state reached by the very last step still counts.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && !done()) host.Step();
        Assert.True(done(), "the expected state was not reached in time");
    }

    /// <summary>The consented game at its menu in a hidden window, on the shipped wiring.</summary>
    private static DesktopHost OpenMenu()
    {
        WindowFactAttribute.RequireDisplay();
        // The order matters: statics left by an earlier test are cleared before the new host
        // exists, the settings are filled in before the host receives them, and the first scene is
        // named before Start uses it.
        TestGame.ResetStatics();
        var options = new HostOptions { DataDir = ConsentedDataDir() };
        options.Settings["store:currency"] = "USD";
        var host = new DesktopHost(options, hiddenWindow: true);
        current = host;
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        return host;
    }

    /// <summary>
    /// Hides the imported Tap of the same name and supplies the host, which must have been set by
    /// OpenMenu.
    /// </summary>
    private static void Tap(GameObject go) => WindowSteps.Tap(current!, go);
}
