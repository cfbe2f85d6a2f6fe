/*
 * Offers the ways on from a failed level and carries out the chosen one. Build creates the object
 * tree and fills the public fields; OnEnable then writes the captions and listens for finished
 * reward videos, while OnDisable drops that listener and decides about an interstitial ad. The
 * retry paths end in one of two methods: OnTryAgainButton restarts without extra time,
 * OnVideoAdCompleted with ExtraSeconds. The flags VideoWatched, AdsShowFromNext and videoDone
 * carry what a button handler did over to the later callbacks.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>
/// "LevelFailedPopup": a timed level that was not solved. Retry plainly, with extra seconds for a video or for
/// coins, play the level in classic, skip, buy coins, go to a two-player match, or close and go home.
/// </summary>
public sealed class LevelFailedPopup : MonoBehaviour
{
    public GameObject? multiPlayerBtn, tryAgainVideoImg, tryAgainVideoCoin, LevelFailText_P, LevelFailTital, retrySeconds, retrySeconds1, RetryWithTime;
    public string levelFailedSound = "level_failed";
    /// <summary>
    /// Price of the coin retry. Build copies it into the button caption once, so a change after
    /// Build alters the charge but not the shown number.
    /// </summary>
    public int videoCoinValue = 250;
    /// <summary>
    /// VideoWatched turns true when the video is requested, not when it ends; AdsShowFromNext tells
    /// OnDisable to leave out its interstitial once.
    /// </summary>
    public bool VideoWatched, AdsShowFromNext;
    public GameObject? previousScreen;
    public GameObject? skipBtn;
    /// <summary>
    /// Set on the first accepted video report, so that a repeated report cannot grant a second
    /// retry.
    /// </summary>
    private bool videoDone;

    private static IMenuProfile Profile => ScreenServices.Profile;
    private static ResultConfig Config => ResultServices.Config;

    /// <summary>
    /// Worked out on each read from the current mode, so the captions and the granted time follow
    /// the same rule.
    /// </summary>
    private int ExtraSeconds => RescueRules.RetrySeconds(Profile.CurrentModeType, Config);

    protected override void OnEnable()
    {
        // Either the stored unlock or the one from the configuration is enough to show the
        // two-player button.
        bool multi = PlayerPrefs.GetInt("is_multiplayer_Unlocked", 0) != 0 || Config.multiplayer_Unlocked != 0;
        multiPlayerBtn?.SetActive(multi);
        // With both buttons shown, skip sits at -110 opposite the two-player button at 110; alone
        // it moves to the centre. The height is kept.
        if (skipBtn != null) skipBtn.transform.anchoredPosition = new Vector2(multi ? -110 : 0, skipBtn.transform.anchoredPosition.Y);
        PlayerPrefs.SetInt("Continue_Retry", PlayerPrefs.GetInt("Continue_Retry", 0) + 1);
        Say.Set(LevelFailTital, Say.F("txtLevelNumberCaps", Profile.DisplayLastUnlockLevel));
        // the captions tell the seconds the retry really adds in this mode
        Say.Set(RetryWithTime, Say.F("txtRetryCaps1", ExtraSeconds));
        // Paired with the removal in OnDisable; without that, a closed popup would still react to
        // videos.
        ScreenServices.Ads.OnAdVideoCompleted += OnVideoCompleted;
        UIAudioController.Instance.DisableBGSoundForUI(false);
        ScreenServices.Hooks.PlaySound?.Invoke(levelFailedSound, 0);
        Say.Set(tryAgainVideoImg?.Find("minuteText"), Say.F("txtSecondsPlus", ExtraSeconds));
        Invoke(nameof(onSetText), 0.2f);
    }

    private void onSetText() => Say.Set(retrySeconds, Say.F("txtSecondsPlus", ExtraSeconds));

    protected override void OnDisable()
    {
        // Order matters here: the ad decision reads AdsShowFromNext before it is cleared, so the
        // flag holds back one interstitial only. The attempt count rises only if no video was
        // requested from this popup.
        ScreenServices.Ads.OnAdVideoCompleted -= OnVideoCompleted;
        if (!VideoWatched) ScreenServices.Ads.IncreaseAttemptCount();
        if (UserProfileExists && Profile.isInternetAvailable() && !AdsShowFromNext && Profile.gameType == GameType.NormalMode)
            ScreenServices.Ads.OnShowInterstitalAds(ResultPlacements.LevelFailLocation, -1);
        AdsShowFromNext = false;
        if (Profile.gameType == GameType.MultiplayerMode) ResultServices.Match?.ClearRoomDataAndDisconnect(true);
    }

    private static bool UserProfileExists => ScreenServices.Profile != null;

    // ---- retries ----

    public void OnTryAgainButtonPressed()
    {
        if (!InputController.canInput) return;
        StartCoroutine(OnTryAgainButtonPressedHelper(), "OnTryAgainButtonPressedHelper");
    }

    /// <summary>
    /// Shows the interstitial before the retry, then sets AdsShowFromNext so that OnDisable does
    /// not show another when the popup closes. The flag is set even if no ad could run, for example
    /// offline.
    /// </summary>
    private IEnumerator OnTryAgainButtonPressedHelper()
    {
        if (!ScreenServices.Ads.videoWatchedForThisLevel)
        {
            if (Profile.isInternetAvailable() && Profile.gameType == GameType.NormalMode)
            {
                yield return new WaitForSeconds(0.3f);
                ScreenServices.Ads.OnShowInterstitalAds(ResultPlacements.LevelFailLocation, -1);
            }
            AdsShowFromNext = true;
        }
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.TapSound?.Invoke();
        Invoke(nameof(OnTryAgainButton), Constants.methodInvokeDelay);
    }

    /// <summary>
    /// Restarts with 0 extra seconds and closes the popup. Without a running game only the closing
    /// remains.
    /// </summary>
    private void OnTryAgainButton()
    {
        var game = ResultServices.Game();
        game?.LevelRetry(0);
        if (game != null) game.isLevelCompleted = false;
        Say.Stack.OnBackButtonPressed(true);
    }

    public void OnClassicButtonPress()
    {
        if (!InputController.canInput) return;
        // The mode has to change before the delayed retry runs, so that the level restarts in
        // classic.
        Profile.CurrentModeType = LevelType.NORMAl;
        ButtonGuard.Press(this, nameof(OnTryAgainButton));
    }

    public void OnVideoTryAgainButtonPressed() => ButtonGuard.Press(this, nameof(OnVideoTryAgainButton));
    private void OnVideoTryAgainButton()
    {
        if (!Profile.isInternetAvailable()) Say.Offline();
        else if (ScreenServices.Ads.IsAdAvailable())
        {
            // Must be set before the ad is shown, because OnVideoCompleted ignores reports while
            // it is false.
            VideoWatched = true;
            ScreenServices.Ads.ShowRewardedAd(ResultPlacements.LevelFailedPopup);
        }
        else Say.NoVideo();
    }

    /// <summary>
    /// The event carries only a placement, so the report is checked against this popup: same
    /// placement, a video requested here, not yet rewarded, and this popup on top of the stack. A
    /// report that fails any test is dropped.
    /// </summary>
    private void OnVideoCompleted(int placement)
    {
        if (placement != ResultPlacements.LevelFailedPopup || !VideoWatched || videoDone) return;
        if (Say.Stack.PeekScreen() != gameObject) return;
        videoDone = true;
        InputController.Instance.DisableInputForDelay(2f);
        // The reward waits half a second, well inside the 2 seconds for which input is turned off.
        Invoke(nameof(OnVideoAdCompleted), 0.5f);
    }

    /// <summary>
    /// Common end of the video and the coin retry. The seconds are read now, not when the button
    /// was pressed; LevelRetry is called only when they are above 0, but the popup closes either
    /// way.
    /// </summary>
    private void OnVideoAdCompleted()
    {
        ResultServices.Match?.ResetRoundCounts();
        var game = ResultServices.Game();
        int seconds = ExtraSeconds;
        if (seconds > 0) game?.LevelRetry(seconds);
        if (game != null) game.isLevelCompleted = false;
        Say.Stack.OnBackButtonPressed(true);
        Say.VideoLocation("fail_retry");
    }

    public void OnCoinTryAgainButtonPressed()
    {
        if (!InputController.canInput) return;
        // The 0.7 seconds without input outlast the 0.2 second wait before the retry, which guards
        // against paying twice with a quick second tap.
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.TapSound?.Invoke();
        // A balance equal to the price is enough: with a price of 250, 250 coins buy the retry and
        // 249 open the shop. Nothing is charged on the shop path.
        if (Profile.GetTotalCoin() < videoCoinValue)
        {
            Say.Stack.SpawnUIScreen("CoinShopPopup", false, true);
            return;
        }
        Profile.UpdateTotalCoin(-videoCoinValue, CoinType.spentCoins);
        Invoke(nameof(OnVideoAdCompleted), 0.2f);
    }

    // ---- other buttons ----

    public void OnSkipButtonPressed() => ButtonGuard.Press(this, nameof(OnSkipButton));
    private void OnSkipButton()
    {
        var stuck = Say.Stack.SpawnUIScreen("StuckOnLevelPopup", false, true);
        // the stuck-on-level popup learns who opened it through its public field
        foreach (var c in stuck?.Components ?? Enumerable.Empty<Component>())
            c.GetType().GetField("fromSpawnThisScreen")?.SetValue(c, "LevelFail");
    }

    public void OnAddCoinButtonPressed() => ButtonGuard.Press(this, nameof(OnAddCoinButton));
    private void OnAddCoinButton() => Say.Stack.SpawnUIScreen("CoinShopPopup", false, true);

    public void OnCloseButtonPressed() => ButtonGuard.Close(this);

    public void OnMultiplayerButtonPressed()
    {
        // Press serves only as a gate here: its action is empty and the real work runs as a
        // coroutine, started when the press was accepted.
        if (ButtonGuard.Press(this, "OnMultiplayerStart", () => { }, delay: 0)) StartCoroutine(OnMultiplayerButton(), "OnMultiplayerButton");
    }

    /// <summary>
    /// Checks the connection, the unlock and the lives in that order; the first that fails opens
    /// its own message or popup and ends the coroutine with all screens left in place.
    /// </summary>
    private IEnumerator OnMultiplayerButton()
    {
        if (!Profile.isInternetAvailable()) { Say.Offline(); yield break; }
        // Locked means the demo games are used up and neither unlock flag is set. With 3 demo
        // games allowed, a count of 2 still gets through and a count of 3 opens the unlock popup.
        bool locked = PlayerPrefs.GetInt("multiplayer_demogame", 0) >= Config.multiplayer_playdemogames
                      && PlayerPrefs.GetInt("is_multiplayer_Unlocked", 0) == 0 && Config.multiplayer_Unlocked == 0;
        if (locked) { Say.Stack.SpawnUIScreen("UnlockMultiplayer", false, true); yield break; }
        // A missing lives service counts as no lives.
        if ((ResultServices.Lives()?.livesCount ?? 0) == 0) { Say.Stack.SpawnUIScreen("LifeRefillPopup", false, true); yield break; }
        yield return new WaitForSeconds(0.3f);
        ResultServices.Match?.Connect();
        yield return new WaitForSeconds(0.5f);
        if (ResultServices.Game() is { } g) g.isLevelCompleted = false;
        // Clears the stack from the top down to MainMenu, or until it is empty. Each screen is
        // popped before its status update and destruction, so the next peek finds the one below
        // it.
        while ((previousScreen = Say.Stack.PeekScreen()) != null && previousScreen.name != "MainMenu")
        {
            Say.Stack.PopScreeen();
            Say.Stack.InvokeScreenStatusUpdate(false, previousScreen.name);
            EngineObject.Destroy(previousScreen);
        }
        Say.Stack.SpawnUIScreen("MainMenu", false, true);
        ResultServices.Match?.ClearRematch();
        Say.Stack.SpawnUIScreen("opponentFindScreen", false, true);
    }

    public static GameObject Build()
    {
        // The close callback is needed before the component exists, so the lambda captures this
        // variable and reads it only when the button is pressed.
        LevelFailedPopup? self = null;
        var (root, p, main) = PopupFrame.Build<LevelFailedPopup>("LevelFailedPopup", new Vector2(580, 900), null, () => self!.OnCloseButtonPressed());
        self = p;
        var title = Label("LevelFailTital", null, "", 46, Teal, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(420, 70), position: new Vector2(0, -95));
        main.Children.Add(title);
        main.Children.Add(Label("LevelFailText_P", "txt_levelFailed", "", 40, Coral, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(460, 60), position: new Vector2(0, -165)));
        main.Children.Add(PopupFrame.CoinPill(p.OnAddCoinButtonPressed));

        var retryTime = PopupFrame.Body("RetryWithTime", null, "", new Vector2(480, 60), new Vector2(0, 200), 28);
        main.Children.Add(retryTime);
        var video = PopupFrame.PriceButton("tryAgainVideoImg", "txtGetFree", Gold, PopupFrame.Centre, new Vector2(420, 84), p.OnVideoTryAgainButtonPressed, new Vector2(0, 130), "minuteText", coin: false, textColor: Ink);
        main.Children.Add(video);
        var coins = PopupFrame.PriceButton("tryAgainVideoCoin", null, Teal, PopupFrame.Centre, new Vector2(420, 84), p.OnCoinTryAgainButtonPressed, new Vector2(0, 30), "retrySeconds1");
        // The button's own caption is renamed to hold the added seconds, which onSetText fills in
        // later; the extra label retrySeconds1 holds the price.
        var seconds = coins.Find("Text")!;
        seconds.name = "retrySeconds";
        PopupFrame.TextOf(coins.Find("retrySeconds1")!).text = p.videoCoinValue.ToString();
        main.Children.Add(coins);
        main.Children.Add(Button("btnTryAgain", "txt_tryAgain", "", Sage, PopupFrame.Centre, new Vector2(420, 80), p.OnTryAgainButtonPressed, new Vector2(0, -75), 30));
        main.Children.Add(Button("btnClassic", "txt_playClassic", "", Ink, PopupFrame.Centre, new Vector2(420, 76), p.OnClassicButtonPress, new Vector2(0, -170), 28));
        // The offsets of -110 here and 110 for the two-player button are the side-by-side layout
        // that OnEnable adjusts.
        var skip = Button("btnSkip", "txt_skipLevel", "", Paper, new Vector2(0.5f, 0), new Vector2(200, 70), p.OnSkipButtonPressed, new Vector2(-110, 60), 26, Ink);
        main.Children.Add(skip);
        p.skipBtn = skip;
        var multi = Button("multiPlayerBtn", "txt_twoPlayer", "", Coral, new Vector2(0.5f, 0), new Vector2(200, 70), p.OnMultiplayerButtonPressed, new Vector2(110, 60), 26);
        main.Children.Add(multi);
        p.LevelFailTital = title;
        p.LevelFailText_P = main.Find("LevelFailText_P");
        p.RetryWithTime = retryTime;
        p.tryAgainVideoImg = video;
        p.tryAgainVideoCoin = coins;
        p.retrySeconds = seconds;
        p.retrySeconds1 = coins.Find("retrySeconds1");
        p.multiPlayerBtn = multi;
        return root;
    }
}
