/*
 * Shows a league reward that is already in the player's total and offers a rewarded video that
 * pays the configured amount once more. Build makes the object tree and wires the fields. OnEnable
 * reads the reward and the league and subscribes to the ad events; Start needs that reward to work
 * out the total before it. StarAnimation grows the league picture and hands over to coinanim,
 * which runs the coin flight and the counter side by side. The video path leaves through the ad
 * service and comes back in OnAdVideoCompletedHandle, which schedules the payment.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Screens.Seams;

namespace Tolvane.Multiplayer;

/// <summary>Celebrates a new league: its picture and name, the reward counted into the coin display, a video that doubles it once.</summary>
public sealed class levelUpScreen : MonoBehaviour
{
    /// <summary>
    /// Sent with the ad request and compared again in the completion handler, so a video finished
    /// for another placement pays nothing here.
    /// </summary>
    public const int PlacementOther = 1;
    /// <summary>
    /// Needs at least ten entries, because OnEnable clamps the league to 1..10 and subtracts one
    /// for the index.
    /// </summary>
    public string[] LeagNameList = setPlayerLeague.LeagueNames;
    public Text? LeagNOText, LeagNameText, CoinText, coinText1;
    public Image? LeagImg;
    public GameObject? particle_level_up, videoButton, GreatVideoBtn, coinAnimObj, coinContainer;
    public string CoinCollectSound = "coin";
    /// <summary>
    /// coinValue is the reward being shown; curValue is the running figure in the coin display,
    /// which starts at the total less the reward and climbs back.
    /// </summary>
    public int UserLeagueNo, coinValue, curValue;
    /// <summary>The doubling video paid on this screen (it pays once per screen).</summary>
    public bool videoPaid;

    private static RemoteConfig Rc => RemoteConfig.instance;

    protected override void OnEnable()
    {
        coinValue = Math.Max(0, Rc.multiplayer_LevelUP_CoinValue);
        UserLeagueNo = UserProfile.Instance.GetUserLeague(false);
        if (CoinText != null) CoinText.text = coinValue.ToString(CultureInfo.InvariantCulture);
        if (LeagNOText != null) LeagNOText.text = UserLeagueNo.ToString(CultureInfo.InvariantCulture);
        // The clamp keeps the index inside the list: league 0 reads entry 0 and league 12 reads
        // entry 9. The number label above shows the league unclamped.
        if (LeagNameText != null) LeagNameText.text = Play.GameplayScreen.TextOr(LeagNameList[Math.Clamp(UserLeagueNo, 1, 10) - 1], "");
        if (LeagImg != null)
        {
            LeagImg.sprite = GameArt.Icon(MatchArt.LeagueIcon(UserLeagueNo));
            // Starts the picture at zero width and height so that StarAnimation can grow it from
            // nothing.
            LeagImg.gameObject.transform.localScale = new Vector3(0, 0, 1);
        }
        if (ScreenServices.Ads != null)
        {
            ScreenServices.Ads.OnAdVideoCompleted += OnAdVideoCompletedHandle;
            ScreenServices.Ads.OnAdVideoFailed += OnAdVideoFailedHandle;
        }
        StartCoroutine(StarAnimation());
    }

    protected override void OnDisable()
    {
        // Mirrors the subscriptions in OnEnable; without it a closed screen would still react to
        // videos and a reopened one would be subscribed twice.
        if (ScreenServices.Ads == null) return;
        ScreenServices.Ads.OnAdVideoCompleted -= OnAdVideoCompletedHandle;
        ScreenServices.Ads.OnAdVideoFailed -= OnAdVideoFailedHandle;
    }

    protected override void Start()
    {
        // the reward is already in the total
        curValue = UserProfile.Instance.GetTotalCoin() - coinValue;
        if (coinText1 != null) coinText1.text = curValue.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator StarAnimation()
    {
        yield return new WaitForSeconds(1f);
        // The half-second growth is still running when the glow appears 0.3 s later; the coins
        // follow another 0.3 s on, about 1.6 s after the screen is enabled.
        if (LeagImg != null) Tween.Scale(LeagImg.gameObject, 1.5f, 0.5f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(0.3f);
        particle_level_up?.SetActive(true);
        Invoke(nameof(coinanim), 0.3f);
    }

    public void coinanim()
    {
        StartCoroutine(CoinFlight());
        StartCoroutine(CountUp());
    }

    private IEnumerator CoinFlight()
    {
        // The coins become siblings of coinAnimObj, so without a parent there is nowhere to put
        // them. Only the flight is skipped then; CountUp runs on its own.
        if (coinAnimObj == null || coinContainer == null || coinAnimObj.parent == null) yield break;
        MatchSounds.Play(CoinCollectSound);
        // Nine coins leave 0.04 s apart and fly for 0.35 s each, so the first lands at about 0.35
        // s and the last at about 0.67 s. CountUp starts at 0.5 s, while coins are still landing.
        for (int i = 0; i < 9; i++)
        {
            var coin = GameArt.IconImage("coin", Engine.Rendering.Color.white, 0, "FlyingCoin");
            coin.transform.Place(coinAnimObj.transform.anchorMin, coinContainer.transform.rect.size, coinAnimObj.transform.anchoredPosition, new Vector2(0.5f, 0.5f));
            coinAnimObj.parent.Children.Add(coin);
            // coin is declared inside the loop, so each callback destroys its own coin and not the
            // last one made.
            Tween.Move(coin, coinContainer.transform.anchoredPosition, 0.35f).OnComplete(() => EngineObject.Destroy(coin));
            yield return new WaitForSeconds(0.04f);
        }
    }

    /// <summary>The coin display counts up to exactly the reward.</summary>
    private IEnumerator CountUp()
    {
        yield return new WaitForSeconds(0.5f);
        // Shortens the pause as the reward grows: 50 coins give 0.01 s per step. The zero case
        // avoids an infinite wait from dividing by zero.
        float wait = coinValue > 0 ? 0.5f / coinValue : 0;
        foreach (int step in MatchRules.CountUpSteps(coinValue))
        {
            curValue += step;
            if (coinText1 != null) coinText1.text = curValue.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(wait);
        }
    }

    public void OnFreeVideoButtonPressed() => ButtonGuard.Press(this, nameof(OnFreeVideoButton), 0.7f);

    public void OnFreeVideoButton()
    {
        var ads = ScreenServices.Ads;
        // The checks run in order: no connection opens its popup, a ready ad is shown, and
        // otherwise a popup is told that no video is available. Nothing is paid here; payment
        // waits for the completion event.
        if (!UserProfile.Instance.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        if (ads != null && ads.IsAdAvailable()) { ads.ShowRewardedAd(PlacementOther); return; }
        StackManager.Instance.SpawnUIScreen("WatchMoreVideosPopup", false, true)?.GetComponent<IVideoAvailability>()?.SetVideoAvailable(false);
    }

    private void OnAdVideoCompletedHandle(int placement)
    {
        if (placement != PlacementOther || videoPaid) return;
        // Set before the delayed payment is scheduled, so a second completion event within that
        // half second is turned away by the check above.
        videoPaid = true;
        videoButton?.SetActive(false);
        GreatVideoBtn?.SetActive(true);
        // The 2 s input block outlasts the 0.5 s before the payment and its popup.
        InputController.Instance.DisableInputForDelay(2f);
        Invoke(nameof(OnVideoAdCompleted), 0.5f);
    }

    private void OnAdVideoFailedHandle(int placement) { }

    public void OnVideoAdCompleted()
    {
        // Reads the amount from the configuration again, with the same floor of zero as OnEnable,
        // and passes one value to both the total and the popup so that they agree.
        int coins = Math.Max(0, Rc.multiplayer_LevelUP_CoinValue);
        UserProfile.Instance.UpdateTotalCoin(coins, Tolvane.Profile.CoinType.freeCoins);
        StackManager.Instance.SpawnUIScreen("ThanksForWatchingPopup", false, true)?.GetComponent<IThanksForWatching>()?.Show(coins);
    }

    public void onCloseButtonClick()
    {
        // Presses are dropped while input is off. The 0.7 s block set next is longer than the 0.3
        // s before closing, so a double tap does not go back twice.
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.CloseSound?.Invoke();
        Invoke(nameof(CloseButtonHelper), 0.3f);
    }

    public void CloseButtonHelper() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var root = UIFactory.Popup("levelUpScreen", new Vector2(560, 760), "txt_leagueUp", out var content);
        // Added before the buttons because their handlers are methods of this component; its
        // object fields are filled in once the tree is complete.
        var c = root.AddComponent<levelUpScreen>();
        content.Children.Add(UIFactory.CloseButton(c.onCloseButtonClick));
        var coinPill = UIFactory.Panel("CoinPill", Palette.Background, 30).At(0, 130, 220, 64);
        var coinIcon = GameArt.IconImage("coin", Engine.Rendering.Color.white, 0, "coinContainer").At(-80, 32, 48, 48);
        coinIcon.transform.anchorMin = coinIcon.transform.anchorMax = new Vector2(0.5f, 1);
        var coinText = UIFactory.Label("coin_text", null, 32, Palette.Text, bold: true, literal: "0").At(30, 32, 130, 50);
        coinPill.Children.Add(coinIcon); coinPill.Children.Add(coinText);
        content.Children.Add(coinPill);
        var glow = UIFactory.Panel("particle_level_up", Palette.Soft, 0).At(0, 320, 260, 260);
        glow.GetComponent<Image>()!.shape = Engine.Rendering.ShapeKind.Circle;
        glow.SetActive(false);
        content.Children.Add(glow);
        var pic = new GameObject("LeagImg") { Components = { new Image(Engine.Rendering.Color.white) { preserveAspect = true, raycastTarget = false } } }.At(0, 320, 150, 150);
        content.Children.Add(pic);
        var number = UIFactory.Label("LeagNOText", null, 34, Palette.Primary, bold: true).At(0, 480, 200, 50);
        var name = UIFactory.Label("LeagNameText", null, 44, Palette.Text, bold: true).At(0, 530, 460, 60);
        content.Children.Add(number); content.Children.Add(name);
        var reward = UIFactory.Panel("Reward", Palette.Background, 26).At(0, 600, 220, 60);
        var flyFrom = GameArt.IconImage("coin", Engine.Rendering.Color.white, 0, "coinAnimObj").At(-60, 30, 44, 44);
        flyFrom.transform.anchorMin = flyFrom.transform.anchorMax = new Vector2(0.5f, 1);
        var rewardText = UIFactory.Label("CoinText", null, 32, Palette.Text, bold: true).At(30, 30, 120, 50);
        reward.Children.Add(flyFrom); reward.Children.Add(rewardText);
        content.Children.Add(reward);
        var video = UIFactory.Button("videoButton", "txtDoubleCoins", c.OnFreeVideoButtonPressed, Palette.Accent, new Vector2(320, 84), 30).At(0, 690, 320, 84);
        video.Children.Add(GameArt.IconImage("video", Palette.TextLight, 0, "Icon").At(-130, 42, 48, 48));
        content.Children.Add(video);
        // Takes the same place as the video button and starts hidden; the completion handler swaps
        // the two. It closes the screen through the same handler as the close button.
        var great = UIFactory.Button("GreatVideoBtn", "txtGreat", c.onCloseButtonClick, Palette.Positive, new Vector2(320, 84), 30).At(0, 690, 320, 84);
        great.SetActive(false);
        content.Children.Add(great);
        c.coinText1 = coinText.GetComponent<Text>();
        // The flight runs between the two panels, not between the icons that carry the names
        // coinContainer and coinAnimObj. Both panels are children of content, so their anchored
        // positions can be used together.
        c.coinContainer = coinPill;
        c.coinAnimObj = reward;
        c.particle_level_up = glow;
        c.LeagImg = pic.GetComponent<Image>();
        c.LeagNOText = number.GetComponent<Text>();
        c.LeagNameText = name.GetComponent<Text>();
        c.CoinText = rewardText.GetComponent<Text>();
        c.videoButton = video;
        c.GreatVideoBtn = great;
        return root;
    }
}
