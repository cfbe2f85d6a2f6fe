/*
 * Runs the popup shown when time runs out and the popup that claims a gift. RescueTimePopup reads
 * its offer for the current mode on enabling, and its coin, video and close paths meet in Exit,
 * which either returns to the game or opens the level-complete screen. GiftRescuePopup plays an
 * opening sequence first, and then a video or Continue leads to that same screen through
 * RescueTimePopup.OpenLevelComplete. Both listen to the shared ad events under one placement, so
 * private flags decide whether a result belongs to them. On the way out a popup removes itself
 * before the next screen opens.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>
/// "RescueTimePopup": time ran out. The timed modes play on for coins or a video, or fail the level; classic claims
/// the level's gift, and every way out leads to the level-complete screen.
/// </summary>
public sealed class RescueTimePopup : MonoBehaviour, IBackButtonAnswer
{
    public GameObject? GiftRescue, TimeRescue, getFreeVideoBtn, rescueSecondsText, getclaimText, playclaimText, rescueAttemptcoinText;
    public Image? barImage;
    public float PreBarFillValue;
    /// <summary>
    /// A starting value only: OnEnable overwrites it, like coinValue, with the offer for the
    /// current mode.
    /// </summary>
    public int secondsValue = 30;
    /// <summary>
    /// True from an accepted video or coin press until that attempt is refused or fails. While it
    /// is set the back key does nothing, so a rescue cannot also be closed as a failure.
    /// </summary>
    public bool isButtonClicked;
    public int coinValue = 250;
    /// <summary>
    /// videoAsked marks that this popup requested the ad; videoDone lets its completion count once.
    /// </summary>
    private bool videoAsked, videoDone;

    private static IMenuProfile Profile => ScreenServices.Profile;
    /// <summary>
    /// Read from the profile on each use, not stored, so it follows the mode at the moment of the
    /// call.
    /// </summary>
    private bool Classic => Profile.CurrentModeType == LevelType.NORMAl;

    protected override void OnEnable()
    {
        var offer = RescueRules.For(Profile.CurrentModeType, ResultServices.Config);
        secondsValue = offer.Seconds;
        PreBarFillValue = PlayerPrefs.GetFloat("BarFill_value", 0);
        if (barImage != null) barImage.fillAmount = RescueRules.ShownFill(PreBarFillValue);
        // The two sections fill the same area of the card, so exactly one is switched on,
        // according to the offer.
        GiftRescue?.SetActive(offer.Gift);
        TimeRescue?.SetActive(!offer.Gift);
        Say.Set(getclaimText, Say.T(offer.VideoCaption));
        Say.Set(playclaimText, Say.T(offer.CoinCaption));
        rescueSecondsText?.SetActive(!offer.Gift);
        if (!offer.Gift) Say.Set(rescueSecondsText, Say.F("txtRescueTimeHint", secondsValue));
        coinValue = offer.Coins;
        Say.Set(rescueAttemptcoinText, coinValue.ToString());
        // Listens only while enabled; OnDisable must remove the same handlers, or the ad service
        // would keep calling a closed popup.
        ScreenServices.Ads.OnAdVideoCompleted += OnVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed += OnVideoFailed;
        Invoke(nameof(OnEnableAfterDelay), 0.1f);
    }

    protected override void OnDisable()
    {
        ScreenServices.Ads.OnAdVideoCompleted -= OnVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed -= OnVideoFailed;
    }

    /// <summary>
    /// Writes the seconds hint a second time, 0.1 seconds after opening, from the secondsValue
    /// current at that moment.
    /// </summary>
    private void OnEnableAfterDelay()
    {
        if (rescueSecondsText != null) Say.Set(rescueSecondsText, Say.F("txtRescueTimeHint", secondsValue));
    }

    /// <summary>The back key: with a rescue under way it is ignored (the action ends the popup); otherwise it closes.</summary>
    public bool OnBackButton()
    {
        // The result is false on both paths, because the closing is done right here by
        // OnCloseButton and not left to the caller.
        if (isButtonClicked) return false;
        OnCloseButton();
        return false;
    }

    /// <summary>
    /// The flag is set only if ButtonGuard accepts the press. The handler has to run after this
    /// assignment, because it clears the flag again when no video can be shown.
    /// </summary>
    public void OnGetItFreeButtonPressed() { if (ButtonGuard.Press(this, nameof(OnGetItFreeButton))) isButtonClicked = true; }
    private void OnGetItFreeButton()
    {
        // Being offline is tested before ad availability so that the player gets the matching
        // message; both refusals free the back key and allow another try.
        if (!Profile.isInternetAvailable()) { isButtonClicked = false; Say.Offline(); }
        else if (ScreenServices.Ads.IsAdAvailable())
        {
            InputController.Instance.DisableInputForDelay(2f);
            // Set before the ad is requested, so a result that arrives during the call is already
            // recognised.
            videoAsked = true;
            ScreenServices.Ads.ShowRewardedAd(ResultPlacements.RescueTimePopup);
        }
        else { isButtonClicked = false; Say.NoVideo(); }
    }

    private void OnVideoCompleted(int placement)
    {
        // GiftRescuePopup uses the same placement, so the number alone does not show who asked;
        // videoAsked does. videoDone drops a repeated completion, which would otherwise grant the
        // rescue twice.
        if (placement != ResultPlacements.RescueTimePopup || !videoAsked || videoDone) return;
        videoDone = true;
        InputController.Instance.DisableInputForDelay(2f);
        // The reward waits half a second, inside the two seconds for which input is locked.
        Invoke(nameof(OnVideoAdCompleted), 0.5f);
    }

    private void OnVideoFailed(int placement)
    {
        // Clearing videoAsked means a completion arriving after the failure is ignored until the
        // player asks for a video again.
        if (placement != ResultPlacements.RescueTimePopup || !videoAsked) return;
        videoAsked = false;
        isButtonClicked = false;
    }

    private void OnVideoAdCompleted()
    {
        // Kept before Exit runs, since Classic reads the live mode and Exit hands control to
        // another screen or the game.
        bool classic = Classic;
        Say.Remove(gameObject);
        Exit(rescued: true);
        Say.VideoLocation(classic ? "rescue_gift" : "rescue_gameplay");
    }

    public void OnPlayOnButtonPressed() { if (ButtonGuard.Press(this, nameof(OnPlayOnButton))) isButtonClicked = true; }
    private void OnPlayOnButton()
    {
        // A balance equal to the price is enough: with a price of 250, 250 coins pay and leave 0,
        // while 249 open the shop. This popup stays underneath, so the player can buy coins and
        // press again.
        if (Profile.GetTotalCoin() < coinValue)
        {
            isButtonClicked = false;
            Say.Stack.SpawnUIScreen("CoinShopPopup", false, true);
            return;
        }
        ScreenServices.Hooks.Analytics?.Invoke("spent_coin", new[] { "location", "rescue_time", "value", coinValue.ToString() });
        Profile.UpdateTotalCoin(-coinValue, CoinType.spentCoins);
        Say.Remove(gameObject);
        Exit(rescued: true);
    }

    public void OnAddCoinButtonPressed() => ButtonGuard.Press(this, nameof(OnAddCoinButton));
    private void OnAddCoinButton() => Say.Stack.SpawnUIScreen("CoinShopPopup", false, true);

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton()
    {
        // A call that finds the popup already destroyed stops here, so Exit does not report the
        // level as failed a second time.
        if (!EngineObject.IsAlive(gameObject)) return;
        Say.Remove(gameObject);
        Exit(rescued: false);
    }

    /// <summary>
    /// In classic mode the outcome makes no difference, so the rescued flag matters only in the
    /// timed modes, where it chooses between resuming and failing. With no running game those modes
    /// do nothing.
    /// </summary>
    private void Exit(bool rescued)
    {
        if (Classic) { OpenLevelComplete(); return; }
        var game = ResultServices.Game();
        if (rescued) game?.CallFromRescue();
        else game?.OnLevelFail();
    }

    internal static void OpenLevelComplete()
    {
        Say.Stack.SpawnUIScreen("LevelCompletedPopup", false, true);
        UIAudioController.Instance.EnableBGSoundForLevelComplete();
    }

    public static GameObject Build()
    {
        // The close lambda is passed to the call that creates p, so it cannot use p yet. It
        // captures self instead, which is filled on the next line and read only when the button is
        // pressed.
        RescueTimePopup? self = null;
        var (root, p, main) = PopupFrame.Build<RescueTimePopup>("RescueTimePopup", new Vector2(560, 720), null, () => self!.OnCloseButtonPressed());
        self = p;
        var gift = new GameObject("GiftRescue");
        gift.transform.Stretch();
        gift.Children.Add(Label("Title", "txt_giftRescueTitle", "", 44, Teal, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(420, 70), position: new Vector2(0, -60)));
        var bar = Panel("barBg", Paper, PopupFrame.Centre, new Vector2(420, 40), new Vector2(0, 120), 20);
        // Starts empty; OnEnable sets the real fill from the stored preference.
        var fill = new GameObject("barImage") { Components = { new Image(Gold) { type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0 } } };
        fill.transform.Stretch(4, 4, 4, 4);
        bar.Children.Add(fill);
        gift.Children.Add(bar);
        gift.Children.Add(Coin("gift", 120, PopupFrame.Centre, new Vector2(0, 10)));
        var time = new GameObject("TimeRescue");
        time.transform.Stretch();
        time.Children.Add(Label("Title", "txt_timesUp", "", 48, Coral, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(420, 70), position: new Vector2(0, -60)));
        var clock = new GameObject("clock") { Components = { new Image(Sand) { shape = Engine.Rendering.ShapeKind.Circle } } };
        clock.transform.Place(PopupFrame.Centre, new Vector2(150, 150), new Vector2(0, 150));
        clock.Children.Add(GameArt.IconImage("timer", Ink, 0.18f, "glyph"));
        time.Children.Add(clock);
        // Both sections are added stretched over the same card, and OnEnable picks the one to
        // show.
        main.Children.Add(gift);
        main.Children.Add(time);
        var seconds = PopupFrame.Body("rescueSecondsText", null, "", new Vector2(460, 60), new Vector2(0, 30));
        main.Children.Add(seconds);
        var video = Button("getFreeVideoBtn", null, "", Gold, new Vector2(0.5f, 0), new Vector2(400, 84), p.OnGetItFreeButtonPressed, new Vector2(0, 250), 30, Ink);
        var coins = PopupFrame.PriceButton("Btn_CoinRescue", null, Teal, new Vector2(0.5f, 0), new Vector2(400, 84), p.OnPlayOnButtonPressed, new Vector2(0, 150), "rescueAttemptcoinText");
        // Looked up by child name. The price name must match the one handed to PriceButton above,
        // or OnEnable would have no text to write the cost into.
        var play = coins.Find("Text")!;
        var price = coins.Find("rescueAttemptcoinText")!;
        main.Children.Add(video);
        main.Children.Add(coins);
        main.Children.Add(PopupFrame.CoinPill(p.OnAddCoinButtonPressed, new Vector2(0.5f, 0), new Vector2(0, 50)));
        p.GiftRescue = gift;
        p.TimeRescue = time;
        p.barImage = fill.GetComponent<Image>();
        p.rescueSecondsText = seconds;
        p.getFreeVideoBtn = video;
        p.getclaimText = video.Find("Text");
        p.playclaimText = play;
        p.rescueAttemptcoinText = price;
        return root;
    }
}

/// <summary>"GiftRescuePopup": an animated gift claim, by video or by going on; both lead to the level-complete screen.</summary>
public sealed class GiftRescuePopup : MonoBehaviour, IBackButtonAnswer
{
    public GameObject? MainContent, Correct, BlackBg, gift_transform;
    /// <summary>
    /// Opening reveals these in array order and skips entries that are null or inactive.
    /// </summary>
    public GameObject[] butttons = Array.Empty<GameObject>();
    public string CorrectMatchSound = "right";
    public bool isButtonClicked;
    /// <summary>
    /// subscribed records that Opening reached its end, because the popup can be closed while the
    /// sequence is still playing.
    /// </summary>
    private bool videoAsked, videoDone, subscribed;

    protected override void Start() => StartCoroutine(Opening(), "Opening");

    private IEnumerator Opening()
    {
        if (BlackBg?.GetComponent<Graphic>() is { } shade) Tween.Alpha(shade, 0.9f, 0.3f);
        // OnDisable makes the same choice of pool, so the effect goes back to where it was taken
        // from.
        var pool = ParticleSpawner.ParticlePool ?? ParticleSpawner.SharedPool;
        // kept until the popup goes (no timed hand-back)
        Correct = pool.Spawn("CorrectMatch", gameObject);
        if (Correct != null)
        {
            // With its own timer off, the effect stays until OnDisable hands it back to the pool.
            if (Correct.GetComponent<DestroyObject>() is { } d) d.enabled = false;
            Correct.transform.anchoredPosition = new Vector2(0, 200);
            // A pooled object may carry the state of its last use, so position and scale are set
            // anew before it grows from 0 to 1.
            Correct.transform.localScale = new Vector3(0, 0, 1);
            Tween.Scale(Correct, 1f, 0.3f).SetDelay(0.1f).SetEase(Ease.OutBack);
        }
        ScreenServices.Hooks.PlaySound?.Invoke(CorrectMatchSound, 0);
        if (pool.Spawn("confeti", gameObject) is { } confetti)
        {
            confetti.transform.anchoredPosition = new Vector2(-396, 200);
            Tween.DelayedCall(2.5f, () => pool.Despawn(confetti), confetti);
        }
        yield return new WaitForSeconds(0.5f);
        // Build leaves this button inactive; it must be switched on before the loop, which passes
        // over inactive buttons.
        MainContent?.Find("btnOrange")?.SetActive(true);
        foreach (var b in butttons)
        {
            if (b == null || !b.activeSelf) continue;
            Tween.Scale(b, 1f, 0.3f).SetEase(Ease.OutBack);
            // With both buttons shown, the waits add up to 0.5 + 0.5 + 0.2 = 1.2 seconds before
            // the ad events are subscribed.
            yield return new WaitForSeconds(b.name == "btnOrange" ? 0.5f : 0.2f);
        }
        ScreenServices.Ads.OnAdVideoCompleted += OnVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed += OnVideoFailed;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (subscribed)
        {
            ScreenServices.Ads.OnAdVideoCompleted -= OnVideoCompleted;
            ScreenServices.Ads.OnAdVideoFailed -= OnVideoFailed;
            subscribed = false;
        }
        // Returned here whatever closed the popup, then set to null so that a second disable does
        // not return it twice.
        if (Correct != null) (ParticleSpawner.ParticlePool ?? ParticleSpawner.SharedPool).Despawn(Correct);
        Correct = null;
    }

    public bool OnBackButton()
    {
        if (isButtonClicked) return false;
        // The back key counts as Continue, so leaving this way still reaches the level-complete
        // screen.
        OnContinueButton();
        return false;
    }

    public void OnGetItFreeButtonPressed() => ButtonGuard.Press(this, nameof(OnGetItFreeButton));
    private void OnGetItFreeButton()
    {
        if (!ScreenServices.Profile.isInternetAvailable()) Say.Offline();
        else if (ScreenServices.Ads.IsAdAvailable())
        {
            InputController.Instance.DisableInputForDelay(2f);
            videoAsked = true;
            ScreenServices.Ads.ShowRewardedAd(ResultPlacements.RescueTimePopup);
        }
        else Say.NoVideo();
    }

    private void OnVideoCompleted(int placement)
    {
        // Accepts a single completion, and only for a video requested from this popup, since
        // RescueTimePopup shares the placement.
        if (placement != ResultPlacements.RescueTimePopup || !videoAsked || videoDone) return;
        videoDone = true;
        InputController.Instance.DisableInputForDelay(1f);
        Invoke(nameof(OnVideoAdCompleted), 0.5f);
    }

    private void OnVideoFailed(int placement) { if (placement == ResultPlacements.RescueTimePopup) videoAsked = false; }

    private void OnVideoAdCompleted()
    {
        if (ScreenServices.Profile.CurrentModeType != LevelType.NORMAl) return;
        // Makes a Continue press that is still on its way return early, so the level-complete
        // screen opens once.
        isButtonClicked = true;
        Say.Remove(gameObject);
        RescueTimePopup.OpenLevelComplete();
        Say.VideoLocation("rescue_gift");
    }

    public void OnContinueButtonPressed() => ButtonGuard.Press(this, nameof(OnContinueButton));
    private void OnContinueButton()
    {
        // Whichever exit comes first sets the flag; later ones stop here.
        if (isButtonClicked) return;
        isButtonClicked = true;
        Say.Remove(gameObject);
        RescueTimePopup.OpenLevelComplete();
    }

    public static GameObject Build()
    {
        var (root, p, main) = PopupFrame.Build<GiftRescuePopup>("GiftRescuePopup", new Vector2(560, 640), null, null);
        main.Children.Add(Coin("gift_transform", 140, PopupFrame.Centre, new Vector2(0, 20)));
        var claim = Button("btnOrange", "txtClaimFreecaps", "", Gold, new Vector2(0.5f, 0), new Vector2(400, 84), p.OnGetItFreeButtonPressed, new Vector2(0, 170), 30, Ink);
        var next = Button("btnContinue", "txt_continue", "", Teal, new Vector2(0.5f, 0), new Vector2(300, 74), p.OnContinueButtonPressed, new Vector2(0, 70), 28);
        // Both buttons start at zero size and Opening scales them up to 1.
        claim.transform.localScale = new Vector3(0, 0, 1);
        next.transform.localScale = new Vector3(0, 0, 1);
        claim.SetActive(false);
        main.Children.Add(claim);
        main.Children.Add(next);
        p.MainContent = main;
        p.BlackBg = root.Find("BlackBg");
        p.gift_transform = main.Find("gift_transform");
        // The order is the order of appearance: claim first, followed by the longer pause tied to
        // its name, then Continue.
        p.butttons = new[] { claim, next };
        return root;
    }
}
