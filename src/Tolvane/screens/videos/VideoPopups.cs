/*
 * Holds two popups around rewarded videos. The first animates coins that are already in the
 * profile: its Shown coroutine sets the texts, then starts Flight and CountUp side by side, and
 * its button either closes it or moves on to the next level. The second offers another video or
 * says that none can be shown, switching between two sets of objects by one flag. Both pause the
 * gameplay timer while open and resume it in OnDisable, and both are assembled by a static Build
 * that fills their fields.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Screens.Seams;
using AdPlacement = Tolvane.Ads.AdPlacement;
using LevelType = Tolvane.Screens.Seams.LevelType;

namespace Tolvane.Screens;

/// <summary>
/// "ThanksForWatchingPopup": the coins a video paid (already credited by the opener) fly to a counter that climbs to
/// the new total; from the level-complete screen or the gift popup its button goes on to the next level.
/// </summary>
public sealed class ThanksForWatchingPopup : MonoBehaviour, IThanksForWatching
{
    public int coinValue;
    public bool WatchVideoFromLevelcomplete, WatchVideoFromGiftPopup;
    public Text txtCoinValue = null!, txtCoinCredite = null!, coinText = null!, okText = null!;
    public GameObject coinAnimObj = null!, coinContainer = null!;
    public int curValue;
    /// <summary>
    /// True from OnEnable to OnDisable. It tells Show whether the popup is already on screen and
    /// the sequence has to be started again with the new values.
    /// </summary>
    private bool shown;

    public void Show(int coinValue, bool fromLevelComplete = false, bool fromGiftPopup = false)
    {
        // A negative amount is taken as 0, which makes Steps yield nothing and leaves the counter
        // on the total.
        this.coinValue = Math.Max(0, coinValue);
        WatchVideoFromLevelcomplete = fromLevelComplete;
        WatchVideoFromGiftPopup = fromGiftPopup;
        if (shown) StartCoroutine(Shown(), nameof(Shown));
    }

    protected override void OnEnable()
    {
        shown = true;
        StartCoroutine(Shown(), nameof(Shown));
    }

    private IEnumerator Shown()
    {
        // A count still running from an earlier start would go on adding to curValue, so it is
        // stopped before the start value is set.
        StopCoroutine(nameof(CountUp));
        // The opener must credit the coins before this runs, since the start value is found by
        // going back from the total: with 500 in the profile and 100 paid, the counter starts at
        // 400.
        curValue = ScreenServices.Profile.GetTotalCoin() - coinValue;
        coinText.text = curValue.ToString();
        yield return new WaitForSeconds(0.2f);
        okText.setTextWithID(WatchVideoFromLevelcomplete || WatchVideoFromGiftPopup ? "txt_continue" : "txt_ok");
        txtCoinValue.text = " + " + coinValue;
        txtCoinCredite.text = ScreenServices.Hooks.Text("txt_coinsCredited").Replace("###", coinValue.ToString());
        Play.Gameplay.Instance?.PauseTimer();
        yield return new WaitForSeconds(0.3f);
        StartCoroutine(Flight(), nameof(Flight));
        StartCoroutine(CountUp(), nameof(CountUp));
    }

    private IEnumerator Flight()
    {
        ScreenServices.Hooks.PlaySound?.Invoke("coin_collect", 0f);
        // Nine coins leave about 0.04 s apart and each flies for 0.35 s, so the first lands at
        // about 0.35 s and the last at about 0.67 s. CountUp starts its climb at about 0.5 s,
        // while coins are still landing.
        for (int i = 0; i < 9; i++)
        {
            var coin = GameArt.IconImage("coin", Engine.Rendering.Color.white, 0f, "FlyingCoin");
            // The coins join the parent of coinAnimObj, which also holds the landing object, so
            // the anchored positions of start and target are in the same space.
            coin.SetParent(coinAnimObj.parent!);
            coin.transform.Place(coinAnimObj.transform.anchorMin, coinContainer.transform.sizeDelta, coinAnimObj.transform.anchoredPosition, new Vector2(0.5f, 0.5f));
            var target = coinContainer.transform.anchoredPosition;
            // The variable is declared inside the loop, so each callback destroys its own coin and
            // not the last one made.
            Tween.Move(coin, target, 0.35f).OnComplete(() => Destroy(coin));
            yield return new WaitForSeconds(0.04f);
        }
    }

    /// <summary>The counter climbs to the total in at most 25 steps.</summary>
    public static IEnumerable<int> Steps(int coinValue)
    {
        if (coinValue <= 0) yield break;
        // Integer division rounds the step down, and the last step is cut to what is left, so the
        // steps sum exactly to coinValue. For example, 100 gives 25 steps of 4, while 110 gives 27
        // steps of 4 and one of 2. Below 50 the step is 1.
        int step = coinValue / Math.Min(coinValue, 25);
        for (int added = 0; added < coinValue; added += step) yield return Math.Min(step, coinValue - added);
    }

    private IEnumerator CountUp()
    {
        yield return new WaitForSeconds(0.5f);
        foreach (var step in Steps(coinValue))
        {
            curValue += step;
            coinText.text = curValue.ToString();
            // The pause shrinks as the amount grows: 10 coins wait 0.05 s a step, 100 coins 0.005
            // s. With 0 coins the loop body is not entered, so there is no division by zero.
            yield return new WaitForSeconds(0.5f / coinValue);
        }
        // Ends on the profile's own total, so the text is right even if the total changed while
        // the count ran.
        coinText.text = ScreenServices.Profile.GetTotalCoin().ToString();
    }

    protected override void OnDisable()
    {
        shown = false;
        // Closing this popup presses back once more for a level-complete opener and twice for the
        // gift popup. If both flags are set, level-complete wins and one press is made.
        Play.Gameplay.Instance?.ResumeTimer(false);
        // the screens that opened this one close with it
        int more = WatchVideoFromLevelcomplete ? 1 : WatchVideoFromGiftPopup ? 2 : 0;
        for (int i = 0; i < more; i++) StackManager.Instance.OnBackButtonPressed(true);
    }

    public void OnOkButtonPressed()
    {
        if (!InputController.canInput) return;
        UIAudioController.Instance.OnButtonTap();
        if (WatchVideoFromLevelcomplete || WatchVideoFromGiftPopup)
        {
            // The daily challenge branch waits 0.5 s and then picks its own way on. The other
            // branch calls OnNextLevelButtonPressed directly, and that method tests canInput
            // again, so blocking input before this point would make it return without doing
            // anything.
            if (ScreenServices.Profile.CurrentModeType == LevelType.DAILYCHALLANGE) Invoke(nameof(DailyChallange), 0.5f);
            else OnNextLevelButtonPressed();
            return;
        }
        InputController.Instance.DisableInputForDelay(0.7f);
        Invoke(nameof(OnOkButton), 0.2f);
    }

    private void OnOkButton() => StackManager.Instance.OnBackButtonPressed(true);

    private void DailyChallange()
    {
        // Without a stored value the mode counts as "Continue". Only "Classic" goes back to the
        // daily challenge screen; other values leave the daily mode and carry on with normal
        // levels.
        if (PlayerPrefs.GetString("DailyPuzzleLastPlayedMode", "Continue") == "Classic")
        {
            UIAudioController.Instance.DisableBGSoundForUI(false);
            StackManager.Instance.SpawnUIScreen("DailyChallenge", false, true);
            return;
        }
        if (ScreenServices.Game() is { } g) g.isLevelCompleted = false;
        // The mode is switched before the next level is asked for, so that the request is made in
        // normal mode.
        ScreenServices.Profile.CurrentModeType = LevelType.NORMAl;
        UIAudioController.Instance.OnButtonTap();
        OnNextLevelButtonPressed();
    }

    public void OnNextLevelButtonPressed()
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.2f);
        var lc = LevelCompletedPopup.Instance;
        // When the level-complete screen reports that a download popup is needed, it takes over
        // and no next level is started from here.
        if (lc != null && lc.IsDownloadingPopupRequired())
        {
            lc.MissingDataHandOff();
            return;
        }
        InputController.Instance.DisableInputForDelay(2f);
        // Drops a back press still pending from an earlier call, so that only one is left waiting
        // and no extra screen is closed.
        CancelInvoke(nameof(OnNextLevelButton));
        ScreenServices.Game()?.NextLevelFromLevelComplete();
        Invoke(nameof(OnNextLevelButton), 0.2f);
    }

    private void OnNextLevelButton()
    {
        if (ScreenServices.Game() is { } g) g.isLevelCompleted = false;
        // One back press is enough here, because OnDisable adds those for the screens underneath.
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public static GameObject Build()
    {
        // The popup frame needs its close action before the component exists, so the lambda
        // captures this variable and reads it only when pressed, by which time it is set.
        ThanksForWatchingPopup? p = null;
        var root = UIFactory.Popup("ThanksForWatchingPopup", new Vector2(520, 560), "txtThanksForWatching", out var content, true, () => p!.OnOkButtonPressed());
        p = root.AddComponent<ThanksForWatchingPopup>();
        // the coin counter at the top of the panel
        var counter = UIFactory.Panel("CoinCounter", Palette.Background, 28).At(0, 130, 260, 64);
        var counterIcon = GameArt.IconImage("coin", Engine.Rendering.Color.white, 0f, "coinContainer");
        counterIcon.transform.Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(34, 0), new Vector2(0.5f, 0.5f));
        counter.Children.Add(counterIcon);
        var count = UIFactory.Label("coin_text", null, 34, Palette.Text, bold: true, literal: "").At(30, 32, 180, 56);
        counter.Children.Add(count);
        content.Children.Add(counter);
        var coin = GameArt.IconImage("coin", Engine.Rendering.Color.white, 0f, "coinAnimObj");
        coin.At(0, 250, 110, 110);
        content.Children.Add(coin);
        var amount = UIFactory.Label("txtCoinValue", null, 52, Palette.Primary, bold: true, literal: "").At(0, 345, 420, 70);
        content.Children.Add(amount);
        var credited = UIFactory.Label("txtCoinCredite", null, 28, Palette.Text, literal: "").At(0, 410, 440, 60);
        content.Children.Add(credited);
        var ok = UIFactory.Button("OkButton", "txt_ok", p.OnOkButtonPressed, Palette.Positive, new Vector2(280, 90)).At(0, 490, 280, 90);
        content.Children.Add(ok);
        p.coinText = count.GetComponent<Text>()!;
        p.txtCoinValue = amount.GetComponent<Text>()!;
        p.txtCoinCredite = credited.GetComponent<Text>()!;
        p.okText = ok.Find("Label")!.GetComponent<Text>()!;
        // The label is renamed only after okText has been looked up under its old name; swapping
        // the two lines would make that lookup fail.
        ok.Find("Label")!.name = "ok_text";
        p.coinAnimObj = coin;
        // the flight lands on the counter: its place in the panel
        var landing = new GameObject("coinTarget");
        // The icon inside the counter is placed relative to the counter, so it can't serve as the
        // target. This object has no image and marks the same spot in panel coordinates. The
        // coinContainer field points here, not at the icon of that name.
        landing.At(-95, 130, 52, 52);
        content.Children.Add(landing);
        p.coinContainer = landing;
        return root;
    }
}

/// <summary>"WatchMoreVideosPopup": no video can show now, or an offer of another video.</summary>
public sealed class WatchMoreVideosPopup : MonoBehaviour, IVideoAvailability
{
    /// <summary>
    /// Starts as true, so a popup spawned without a call to SetVideoAvailable shows the offer.
    /// </summary>
    public bool isVideoAvailable = true;
    public GameObject videoAvailableObj = null!, watchMoreVideoTextObj = null!, videoNotAvailableObj = null!, noVideoAvailableTextObj = null!;
    /// <summary>Offers another video; shown only while one is said to be available.</summary>
    public GameObject moreButton = null!;

    public void SetVideoAvailable(bool isVideoAvailable)
    {
        this.isVideoAvailable = isVideoAvailable;
        // The popup may already be enabled when the opener calls this, so the objects are switched
        // again at once.
        Apply();
    }

    private void Apply()
    {
        videoAvailableObj.SetActive(isVideoAvailable);
        watchMoreVideoTextObj.SetActive(isVideoAvailable);
        videoNotAvailableObj.SetActive(!isVideoAvailable);
        noVideoAvailableTextObj.SetActive(!isVideoAvailable);
        moreButton.SetActive(isVideoAvailable);
    }

    protected override void OnEnable()
    {
        RewardedAdListener.OnAdVideoCompleted += OnVideoCompleted;
        Play.Gameplay.Instance?.PauseTimer();
        Apply();
    }

    protected override void OnDisable()
    {
        // The event is static and would keep calling a closed popup if the handler stayed on it.
        RewardedAdListener.OnAdVideoCompleted -= OnVideoCompleted;
        Play.Gameplay.Instance?.ResumeTimer(false);
    }

    public void OnMoreButtonPressed()
    {
        // The connection is tested first, then whether an ad is ready. With a connection but no
        // ad, the popup is spawned again and told to show its no-video side.
        if (!UserProfile.Instance.isInternetAvailable()) StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
        else if (ScreenServices.Ads.IsAdAvailable()) GoogleAdMobController.Instance?.ShowRewardedAd(AdPlacement.WatchMoreVideosPopup);
        else StackManager.Instance.SpawnUIScreen("WatchMoreVideosPopup", false, true)?.GetComponent<IVideoAvailability>()?.SetVideoAvailable(false);
    }

    private void OnVideoCompleted(AdPlacement placement)
    {
        // The event reports videos from other placements too, so those not started from this popup
        // are ignored.
        if (placement != AdPlacement.WatchMoreVideosPopup) return;
        InputController.Instance.DisableInputForDelay(2f);
        Invoke(nameof(OnVideoAdCompleted), 0.5f);
    }

    private void OnVideoAdCompleted() => StackManager.Instance.SpawnUIScreen("WatchMoreVideosPopup", false, true);

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(onCloseBtn), closeSound: true);
    public void OnOkButtonPressed() => ButtonGuard.Press(this, nameof(onOKBtn), closeSound: true);
    private void onCloseBtn() => StackManager.Instance.OnBackButtonPressed(true);
    private void onOKBtn() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        WatchMoreVideosPopup? p = null;
        var root = UIFactory.Popup("WatchMoreVideosPopup", new Vector2(520, 460), "txtNoVideoTitle", out var content, true, () => p!.OnCloseButtonPressed());
        p = root.AddComponent<WatchMoreVideosPopup>();
        var video = GameArt.IconImage("video", Palette.Primary, 0f, "videoAvailableObj");
        video.At(0, 170, 110, 110);
        content.Children.Add(video);
        var none = GameArt.IconImage("offline", Palette.Muted, 0f, "videoNotAvailableObj");
        // Both icons share one place, as do the two labels below. Build hides neither; Apply
        // leaves one of each pair on when the popup is enabled.
        none.At(0, 170, 110, 110);
        content.Children.Add(none);
        content.Children.Add(UIFactory.Label("watchMoreVideoTextObj", "txtWatchMoreVideos", 30, Palette.Text).At(0, 280, 440, 80));
        content.Children.Add(UIFactory.Label("noVideoAvailableTextObj", "txtNoVideoNow", 30, Palette.Text).At(0, 280, 440, 80));
        var more = UIFactory.Button("btnMore", "txtWatchAnother", p.OnMoreButtonPressed, Palette.Primary, new Vector2(220, 84), 28).At(-120, 390, 220, 84);
        var ok = UIFactory.Button("btnOk", "txt_ok", p.OnOkButtonPressed, Palette.Positive, new Vector2(220, 84)).At(120, 390, 220, 84);
        content.Children.Add(more);
        content.Children.Add(ok);
        p.videoAvailableObj = video;
        p.videoNotAvailableObj = none;
        // These two are found by name, so the names must match those given to the labels above.
        p.watchMoreVideoTextObj = content.Find("watchMoreVideoTextObj")!;
        p.noVideoAvailableTextObj = content.Find("noVideoAvailableTextObj")!;
        p.moreButton = more;
        return root;
    }
}
