/*
 * Runs up to two payments through one method, OnVideoAdCompleted. Opening starts OnStartAnim,
 * which schedules the first call; that call pays the held reward, and the paid flag sends a later
 * call to the video branch, which credits rewardValue under its own id. The later call comes from
 * the ad-completed event once the player has asked for the video. OnDisable makes the first
 * payment if it has not been tried yet. Build creates the widgets and wires the fields but sets
 * neither HeldReward nor rewardValue, which the opener supplies.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>
/// The achievement reward popup ("AchievementCollectVideo"): pays the held coins of the collected star with a
/// count-down and a coin flight, then offers the same amount once more for a rewarded video. Closed early, it pays
/// as it closes; a game closed before pays at the next start.
/// </summary>
public sealed class AchievementCollectVideo : MonoBehaviour
{
    /// <summary>The rewarded-video placement of this popup.</summary>
    public const int Placement = 19;

    public Text CoinVal = null!, CoinSign = null!;
    public GameObject WatchVideoBtn = null!, originForAnim = null!, GreatVideoBtn = null!, glowPar = null!, coinContainerImage = null!;
    public Text TitleText = null!;
    public int rewardValue = 5;
    public string CoinCollectSound = "coin_collect";
    public int d_coinRemain, coinRemain;
    public bool isGotReward;
    /// <summary>The held reward this popup pays (set by the achievement screen).</summary>
    public string? HeldReward;
    /// <summary>
    /// These flags only go from false to true: paid once the first payment has been tried,
    /// videoAsked once this popup has requested an ad, videoPaid once the doubled amount has been
    /// credited.
    /// </summary>
    private bool paid, videoAsked, videoPaid;
    private TweenHandle? pulse;

    private static IMenuProfile Profile => ScreenServices.Profile;

    protected override void OnEnable()
    {
        // The short delay lets the opener set rewardValue after the popup is enabled and still
        // have the right amount shown.
        Invoke(nameof(SetUITest), 0.1f);
        TitleText.text = ScreenServices.Hooks.Text("txtDoubleYourCoins");
        ScreenServices.Ads.OnAdVideoCompleted += AdMobAds_OnAdVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed += AdMobAds_OnAdVideoFailed;
        // The total is found by name as a sibling of the coin target, so "coin_text" must match
        // the label made in Build; if it is missing, the step is skipped.
        if (coinContainerImage.parent?.Find("coin_text")?.GetComponent<Text>() is { } total) total.text = Profile.GetTotalCoin().ToString(CultureInfo.InvariantCulture);
        StartCoroutine(OnStartAnim(), "OnStartAnim");
    }

    protected override void OnDisable()
    {
        ScreenServices.Ads.OnAdVideoCompleted -= AdMobAds_OnAdVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed -= AdMobAds_OnAdVideoFailed;
        // Covers a close before the scheduled payment. It comes before the call to the achievement
        // screen, so that screen is told only after the payment has been tried.
        PayFirst();
        if (AchievementScreen.Instance is { } screen) screen.OnReawrdVideoScreenBack(false);
    }

    public void SetUITest() => CoinVal.text = rewardValue.ToString(CultureInfo.InvariantCulture);

    private IEnumerator OnStartAnim()
    {
        yield return new WaitForSeconds(0.5f);
        // The payment runs on its own timer beside the count-down rather than after it, so the
        // length of the animation does not decide when the coins are paid.
        Invoke(nameof(OnVideoAdCompleted), Constants.methodInvokeDelay);
        yield return DecrementCoinEffect();
        glowPar.SetActive(true);
        yield return new WaitForSeconds(0.2f);
        CoinVal.text = rewardValue.ToString(CultureInfo.InvariantCulture);
        CoinSign.text = "+";
        yield return new WaitForSeconds(0.2f);
        if (CoinVal.gameObject.parent is { } frame) pulse = Tween.Scale(frame, new Vector3(1.2f, 1.2f, 1), 0.5f).SetLoops(-1, pingPong: true);
        Tween.Scale(TitleText.gameObject, 1f, 0.7f).SetEase(Ease.OutBack);
        // Build leaves this button at scale zero, so the video offer becomes visible only here,
        // after the count-down.
        Tween.Scale(WatchVideoBtn, 1f, 0.7f).SetEase(Ease.OutBack);
    }

    private IEnumerator DecrementCoinEffect()
    {
        yield return new WaitForSeconds(0.5f);
        d_coinRemain = rewardValue;
        // The steps share one second whatever the amount: 5 coins show 4, 3, 2, 1, 0 at 0.2 s
        // apart. With a reward of zero the loop is skipped and the division is never reached.
        for (int i = 0; i < rewardValue; i++)
        {
            // Counts down from the text on screen, with commas removed; text that is not a number
            // falls back to rewardValue.
            int shown = int.TryParse(CoinVal.text.Replace(",", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : rewardValue;
            CoinVal.text = Math.Max(0, shown - 1).ToString(CultureInfo.InvariantCulture);
            d_coinRemain--;
            yield return new WaitForSeconds(1f / rewardValue);
        }
    }

    /// <summary>The held coins, paid once (whichever comes first: the count-down or the close).</summary>
    private bool PayFirst()
    {
        if (paid) return false;
        // Set before paying, so a missing held reward or a payment that returns false also uses up
        // the first attempt, and the next OnVideoAdCompleted goes to the video branch.
        paid = true;
        if (HeldReward != null) return Rewards.PayHeld(HeldReward);
        return false;
    }

    /// <summary>One payment of <see cref="rewardValue"/>: the first from the held reward, the second for the video.</summary>
    public void OnVideoAdCompleted()
    {
        bool shown;
        if (!paid) shown = PayFirst();
        else if (videoPaid) return;
        else
        {
            videoPaid = true;
            // Built from the held reward's id, so the second payment has an id of its own that
            // stays the same for the same reward: "a7" gives "achievement-video-a7". Without a
            // held reward, a new GUID makes the id unique.
            var id = "achievement-video-" + (HeldReward ?? Guid.NewGuid().ToString("N"));
            shown = Rewards.Credit(id, new HeldReward { Coins = rewardValue });
        }
        InputController.Instance.DisableInputForDelay(2.5f);
        // The flight plays only when the payment reports success, so the counter does not climb
        // for coins that were not added.
        if (shown) StartCoroutine(coinAddAnim(rewardValue), "coinAddAnim");
    }

    private IEnumerator coinAddAnim(int amount)
    {
        ScreenServices.Hooks.PlaySound?.Invoke(CoinCollectSound, 0);
        StartCoroutine(CoinFlight(gameObject, originForAnim, coinContainerImage), "CoinCollectingAnimation");
        coinRemain = amount;
        StartCoroutine(IncrementCoinEffect(amount), "IncrementCoinEffect");
        // Outlasts the counter, which needs about 1.75 s (0.75 s of waiting and one second of
        // counting), before input is turned back on.
        yield return new WaitForSeconds(2f);
        InputController.Instance.EnableInput(true);
        isGotReward = true;
    }

    private IEnumerator IncrementCoinEffect(int coin)
    {
        if (coinContainerImage.parent?.Find("coin_text")?.GetComponent<Text>() is not { } text || coin <= 0) yield break;
        // The coins are already in the total at this point, so the starting figure is worked back
        // from it: a total of 125 after a payment of 5 starts at 120 and counts 121 to 125.
        int start = Profile.GetTotalCoin() - coin;
        text.text = start.ToString(CultureInfo.InvariantCulture);
        yield return new WaitForSeconds(0.75f);
        for (int i = 1; i <= coin; i++)
        {
            text.text = (start + i).ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(1f / coin);
        }
    }

    // ---- buttons ----

    public void OnDoubleVideoButtonPressed() => ButtonGuard.Press(this, nameof(OnVideoButton));
    private void OnVideoButton()
    {
        if (!Profile.isInternetAvailable()) StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
        else if (ScreenServices.Ads.IsAdAvailable())
        {
            // Set before the ad is shown, because the completion handler ignores events until this
            // popup has asked for a video.
            videoAsked = true;
            InputController.Instance.DisableInput(true);
            ScreenServices.Ads.ShowRewardedAd(Placement);
        }
        else StackManager.Instance.SpawnUIScreen("WatchMoreVideosPopup", false, true)?.GetComponent<IVideoAvailability>()?.SetVideoAvailable(false);
    }

    public void OnBackBtnPressed() => ButtonGuard.Press(this, nameof(onOkBtn));
    private void onOkBtn() => StackManager.Instance.OnBackButtonPressed(true);

    private void AdMobAds_OnAdVideoCompleted(int placement)
    {
        // The event carries a placement, so completions for other placements are dropped, as are
        // repeats after the doubled amount has been paid.
        if (placement != Placement || !videoAsked || videoPaid) return;
        pulse?.Pause();
        TitleText.text = ScreenServices.Hooks.Text("txt_congratulation");
        WatchVideoBtn.SetActive(false);
        GreatVideoBtn.SetActive(true);
        InputController.Instance.DisableInputForDelay(2f);
        // By now paid is normally set, so this call takes the video branch and credits the second
        // amount.
        Invoke(nameof(OnVideoAdCompleted), 0.2f);
    }

    /// <summary>
    /// Lifts the input block set when the ad was requested. Nothing is paid and the video button
    /// stays in place.
    /// </summary>
    private void AdMobAds_OnAdVideoFailed(int placement) => InputController.Instance.EnableInput(true);

    /// <summary>The packed screen "AchievementCollectVideo".</summary>
    public static GameObject Build()
    {
        var centre = new Vector2(0.5f, 0.5f);
        var root = new GameObject("AchievementCollectVideo");
        // The component is added first because the buttons below bind to its methods.
        var p = root.AddComponent<AchievementCollectVideo>();
        var bg = new GameObject("BlackBg") { Components = { new Image(Shade), new FadeGameObjectAnim() } };
        bg.transform.Stretch();
        root.Children.Add(bg);
        var main = Panel("MainContent", Card, centre, new Vector2(560, 640), Vector2.Zero, 40);
        main.AddComponent<ScaleGameObjectAnim>();
        root.Children.Add(main);

        var title = Label("TitleText", null, "", 46, Teal, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(500, 70), position: new Vector2(0, -70));
        main.Children.Add(title);
        var counter = Panel("coinCounter", Paper, new Vector2(1, 1), new Vector2(190, 64), new Vector2(-110, 44), 32);
        var target = Coin("coinContainer", 46, new Vector2(0, 0.5f), new Vector2(36, 0));
        counter.Children.Add(target);
        counter.Children.Add(Label("coin_text", null, "0", 30, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(94, 50), position: new Vector2(88, 0)));
        main.Children.Add(counter);

        var glow = new GameObject("glowPar") { Components = { new Image(new Color(0.95f, 0.7f, 0.2f, 0.25f)) { shape = ShapeKind.Circle } } };
        glow.transform.Place(centre, new Vector2(300, 300), new Vector2(0, 40));
        glow.SetActive(false);
        main.Children.Add(glow);
        var frame = Panel("coinFrame", Paper, centre, new Vector2(280, 120), new Vector2(0, 40), 40);
        var origin = Coin("originForAnim", 64, new Vector2(0, 0.5f), new Vector2(28, 0));
        frame.Children.Add(origin);
        var sign = Label("CoinSign", null, "", 50, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(40, 80), position: new Vector2(98, 0));
        var val = Label("CoinVal", null, "0", 56, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(120, 80), position: new Vector2(140, 0));
        frame.Children.Add(sign);
        frame.Children.Add(val);
        main.Children.Add(frame);

        var video = Button("WatchVideoBtn", "txt_ach_watch_video", "", Gold, new Vector2(0.5f, 0), new Vector2(380, 84), p.OnDoubleVideoButtonPressed, new Vector2(0, 170), 30, Ink);
        video.transform.localScale = new Vector3(0, 0, 1);
        // Sits at the same position as the video button and stays inactive until a completed video
        // swaps the two.
        var great = Button("GreatVideoBtn", "txt_ach_great", "", Sage, new Vector2(0.5f, 0), new Vector2(380, 84), p.OnBackBtnPressed, new Vector2(0, 170), 30);
        great.SetActive(false);
        var ok = Button("btn-ok", null, "OK", Teal, new Vector2(0.5f, 0), new Vector2(240, 72), p.OnBackBtnPressed, new Vector2(0, 70), 30);
        foreach (var b in new[] { video, great, ok }) main.Children.Add(b);
        main.Children.Add(RoundButton("btnclose", "close", Coral, new Vector2(1, 1), 64, p.OnBackBtnPressed, new Vector2(-10, -10)));

        // OnEnable and the coroutines use these references without null checks, so they must be
        // assigned before the component is enabled.
        p.CoinVal = val.GetComponent<Text>()!;
        p.CoinSign = sign.GetComponent<Text>()!;
        p.TitleText = title.GetComponent<Text>()!;
        p.WatchVideoBtn = video;
        p.GreatVideoBtn = great;
        p.originForAnim = origin;
        p.glowPar = glow;
        p.coinContainerImage = target;
        return root;
    }
}
