/*
 * Decides once per calendar day whether a reward is due, and runs the card popup that pays it. The
 * manager compares the saved day and year with the current date and raises a flag, at start and on
 * each return to the app. In the popup a picked card draws a reward, pays it under an id made from
 * the date, and then tells the manager that the day is collected. A coin reward can be paid a
 * second time, under a second id, when the rewarded video completes. Build creates the objects and
 * fills the fields that the handlers use.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>Keeps the once-a-day rule of the daily reward: checked at start and on every return to the app.</summary>
public sealed class DailyRewardManager : Singleton<DailyRewardManager>
{
    public bool isDailyRewardAvailable;
    public bool useUnBiasedTime = true;

    protected override void OnEnable()
    {
        CheckForDailyReward();
        OrientationDetector.OnAppPauseResumeHandle += OnPauseResume;
    }

    protected override void OnDisable() => OrientationDetector.OnAppPauseResumeHandle -= OnPauseResume;

    /// <summary>
    /// Only the return to the app matters: the date may have changed while the app was in the
    /// background.
    /// </summary>
    private void OnPauseResume(bool paused) { if (!paused) CheckForDailyReward(); }

    /// <summary>The trusted clock's local date (or the device's, with the trusted clock off).</summary>
    public DateTime GetCurrentDate() => useUnBiasedTime ? DateTime.SpecifyKind(ResultServices.UtcNow(), DateTimeKind.Utc).ToLocalTime() : DateTime.Now;

    /// <summary>
    /// Only ever raises the flag; DailyRewardCollected lowers it. HasKey is passed separately
    /// because the fallback of 1 for a missing day is also a real day of the year, so the number
    /// alone could not show that nothing was saved.
    /// </summary>
    public void CheckForDailyReward()
    {
        bool collected = PlayerPrefs.HasKey("LastDailyRewardCollectedDay");
        if (DailyRewardRules.IsDue(collected, PlayerPrefs.GetInt("LastDailyRewardCollectedDay", 1), PlayerPrefs.GetInt("LastDailyRewardCollectedYear", 1), GetCurrentDate()))
            isDailyRewardAvailable = true;
    }

    public void DailyRewardCollected()
    {
        isDailyRewardAvailable = false;
        var today = GetCurrentDate();
        // The day number repeats every year, so it identifies a date only together with the year.
        // Both keys must be written together and from the same date value.
        PlayerPrefs.SetInt("LastDailyRewardCollectedDay", today.DayOfYear);
        PlayerPrefs.SetInt("LastDailyRewardCollectedYear", today.Year);
    }

    public bool DailyRewardAvailable() => isDailyRewardAvailable;
}

/// <summary>"DailyRewardPopup": one face-down card to pick per day; coins can be doubled once by a video.</summary>
public sealed class DailyRewardPopup : MonoBehaviour
{
    /// <summary>
    /// Build fills these after the component exists, which is why they are nullable and the
    /// handlers skip missing ones.
    /// </summary>
    public GameObject? cardAnimObj, cardAnimBlackBg, doubleRewardBtn, coinImg, okBtn, nothanksBtn, nothanks_text, cardContainer, AnimTarget, RewardImg, rewadTxt;
    /// <summary>Icons the turned card shows above the amount (Resources/Icons); coins show the card's own coin instead.</summary>
    public string[] reward_sprites = { "", "hint", "swap", "delete" };
    public string cardFlipSound = "card_flip", CoinCollectSound = "coin_collect";
    /// <summary>
    /// Set when a card is picked and kept, so the video pays the same type and amount again instead
    /// of drawing anew.
    /// </summary>
    public (string Type, int Value) rewardData;
    /// <summary>A card was picked in this popup; a second pick is refused.</summary>
    public bool Picked { get; private set; }
    /// <summary>
    /// videoAsked is set when this popup requests a video and cleared when that video fails.
    /// doubled only goes from false to true, which limits the doubling to one per popup.
    /// </summary>
    private bool videoAsked, doubled;
    /// <summary>
    /// Empty until a card is picked. The doubling appends "-double" to it, so the two payments of
    /// one day have different ids.
    /// </summary>
    private string paymentId = "";

    private static IMenuProfile Profile => ScreenServices.Profile;

    protected override void OnEnable()
    {
        ScreenServices.Ads.OnAdVideoCompleted += OnVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed += OnVideoFailed;
        ScreenServices.Hooks.CoinsChanged += OnCoins;
    }

    // the menu runs its popup queue again when this popup closes; nothing more to do here
    protected override void OnDisable()
    {
        ScreenServices.Ads.OnAdVideoCompleted -= OnVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed -= OnVideoFailed;
        ScreenServices.Hooks.CoinsChanged -= OnCoins;
    }

    /// <summary>
    /// The label is found through the flight target's parent, so AnimTarget and "coin_text" must
    /// stay children of the same counter.
    /// </summary>
    private void OnCoins(int total) => Say.Set(AnimTarget?.parent?.Find("coin_text"), total.ToString());

    public void onCardSelected(GameObject rt)
    {
        if (!InputController.canInput || Picked) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.TapSound?.Invoke();
        onCard(rt);
    }

    private void onCard(GameObject rt)
    {
        if (Picked) return;
        // Set before any reward work, so a second call stops at the check above.
        Picked = true;
        ScreenServices.Hooks.UpdateAchievementsProgress?.Invoke("6", 1);
        // The type strings returned here must match those tested in giveRewardData; an unknown
        // type pays nothing there.
        rewardData = DailyRewardRules.Reward(Engine.Random.Range(1, 101));
        InputController.Instance.DisableInputForDelay(2f);
        bool coins = rewardData.Type == "Coin";
        if (coins)
        {
            if (doubleRewardBtn != null)
            {
                // Starts at zero width and height so the tween can grow it into view.
                doubleRewardBtn.transform.localScale = new Vector3(0, 0, 1);
                doubleRewardBtn.SetActive(true);
                Tween.Scale(doubleRewardBtn, 1f, 0.25f);
            }
            nothanks_text?.SetActive(true);
            nothanksBtn?.SetActive(true);
        }
        else
        {
            // Power-ups cannot be doubled, so the player gets only the OK button. It sits at the
            // same position as the double button, so the two must not be visible together.
            doubleRewardBtn?.SetActive(false);
            nothanksBtn?.SetActive(false);
            nothanks_text?.SetActive(false);
            okBtn?.SetActive(true);
        }
        cardAnimBlackBg?.SetActive(true);
        if (cardAnimObj != null)
        {
            // Puts the turned card over the tapped one, then lets it glide to the middle. The
            // tapped card is hidden only after its position has been read.
            cardAnimObj.transform.anchoredPosition = cardAnimObj.parent!.transform.OffsetTo(rt.transform);
            Tween.Move(cardAnimObj, new Vector2(0, 30), 0.4f).SetEase(Ease.OutBack);
        }
        rt.SetActive(false);
        ScreenServices.Hooks.PlaySound?.Invoke(cardFlipSound, 0);
        cardAnimObj?.SetActive(true);
        // the reward and its day's id reach the player record in one write: a day's reward is paid once, also
        // when the game closed before the day was marked collected
        var today = DailyRewardManager.Instance.GetCurrentDate();
        // Day 45 gives an id ending in "-45", and its doubling one ending in "-45-double".
        paymentId = $"dailyreward-{today.Year}-{today.DayOfYear}";
        // A null payment means nothing may be paid: the card still turns and shows its reward, but
        // the balances stay untouched. The grant has to run inside this using block to belong to
        // the payment.
        using (var payment = Profile.BeginPayment(paymentId))
            giveRewardData(rewardData, false, pay: payment != null);
        DailyRewardManager.Instance.DailyRewardCollected();
    }

    /// <summary>
    /// Serves both the card pick and the doubling. The pay argument guards only the calls that
    /// change the profile; icon, text and coin animation run either way.
    /// </summary>
    public void giveRewardData((string Type, int Value) reward, bool makeDouble, bool pay = true)
    {
        if (reward.Type == "Coin")
        {
            // Pays the single amount even when doubling, because the first half was paid at the
            // pick. With 50 coins, the pick pays 50 and shows 50, then the video pays another 50
            // and shows 100.
            if (pay) Profile.UpdateTotalCoin(reward.Value, CoinType.freeCoins);
            ShowIcon(RewardImg, reward_sprites[0]);
            cardAnimObj?.Find("coinIcon")?.SetActive(true);
            Say.Set(rewadTxt, Say.F("txt_coinCount", makeDouble ? reward.Value * 2 : reward.Value));
            // The pick waits 3.5 s before the coins fly, leaving time to choose the video; after
            // the video the wait is 0.3 s.
            StartCoroutine(setCoinAnimTarget(makeDouble ? 0.3f : 3.5f), "setCoinAnimTarget");
            return;
        }
        cardAnimObj?.Find("coinIcon")?.SetActive(false);
        switch (reward.Type)
        {
            case "HintPower": if (pay) Profile.SetTotalHint(reward.Value); ShowIcon(RewardImg, reward_sprites[1]); break;
            case "ShufflePower": if (pay) Profile.SetTotalSwapPowerCount(reward.Value); ShowIcon(RewardImg, reward_sprites[2]); break;
            case "DeletePower": if (pay) Profile.SetTotalDeletePowerCount(reward.Value); ShowIcon(RewardImg, reward_sprites[3]); break;
            default: return;
        }
        Say.Set(rewadTxt, reward.Value.ToString());
    }

    /// <summary>
    /// Waits, grows the coin named "btnPurchase" from the zero scale Build gave it, waits out that
    /// 0.2 s tween, then flies coins to the counter. After a pick the flight therefore begins about
    /// 3.7 s later, after a doubling about 0.5 s.
    /// </summary>
    private IEnumerator setCoinAnimTarget(float delay)
    {
        yield return new WaitForSeconds(delay);
        var button = cardAnimObj?.Find("btnPurchase");
        if (button != null) Tween.Scale(button, 1f, 0.2f);
        yield return new WaitForSeconds(0.2f);
        if (coinImg == null || AnimTarget == null) yield break;
        coinImg.SetActive(true);
        ScreenServices.Hooks.PlaySound?.Invoke(CoinCollectSound, 0);
        yield return ScreenStyle.CoinFlight(gameObject, coinImg, AnimTarget);
    }

    public void onDoubleRewardBtnPressed() => ButtonGuard.Press(this, nameof(onDoubleRewardBtn));
    /// <summary>
    /// Reached through its name, which the method above hands to ButtonGuard, so it has no direct
    /// caller here.
    /// </summary>
    private void onDoubleRewardBtn()
    {
        if (doubled || !Picked || rewardData.Type != "Coin") return;
        if (!Profile.isInternetAvailable()) Say.Offline();
        else if (ScreenServices.Ads.IsAdAvailable())
        {
            // Set before the ad is shown, so a completion raised during that call is already
            // accepted.
            videoAsked = true;
            ScreenServices.Ads.ShowRewardedAd(ResultPlacements.DailyRewardsPopup);
        }
        else Say.NoVideo();
    }

    /// <summary>
    /// The ad events are shared, so other placements are ignored, as is a completion this popup did
    /// not ask for.
    /// </summary>
    private void OnVideoCompleted(int placement)
    {
        if (placement != ResultPlacements.DailyRewardsPopup || !videoAsked || doubled) return;
        doubled = true;
        // Swaps the choice for the OK button, which takes the double button's place.
        doubleRewardBtn?.SetActive(false);
        nothanksBtn?.SetActive(false);
        nothanks_text?.SetActive(false);
        okBtn?.SetActive(true);
        using (var payment = Profile.BeginPayment(paymentId + "-double"))
            giveRewardData(rewardData, true, pay: payment != null);
        Say.VideoLocation("dailyreward_double");
    }

    /// <summary>
    /// The double button stays visible, so after a failure the player can ask for another video.
    /// </summary>
    private void OnVideoFailed(int placement) { if (placement == ResultPlacements.DailyRewardsPopup) videoAsked = false; }

    public void onOkBtnPressed() => ButtonGuard.Press(this, nameof(onOkBtn));
    private void onOkBtn() => Say.Stack.OnBackButtonPressed(true);

    public void onCloseBtnPressed() => ButtonGuard.Close(this);

    public static GameObject Build()
    {
        // The close callback is needed before the component exists, so the lambda captures this
        // variable and reads it only when pressed; it must be assigned right after the build.
        DailyRewardPopup? self = null;
        var (root, p, main) = PopupFrame.Build<DailyRewardPopup>("DailyRewardPopup", new Vector2(600, 760), "txt_dailyRewardTitle", () => self!.onCloseBtnPressed());
        self = p;
        main.Children.Add(PopupFrame.Body("Hint", "txt_dailyRewardDesc", "", new Vector2(480, 70), new Vector2(0, 250), 28));
        var counter = Panel("coinCounter", Paper, new Vector2(0, 1), new Vector2(170, 60), new Vector2(110, 40), 30);
        var target = Coin("AnimTarget", 40, new Vector2(0, 0.5f), new Vector2(32, 0));
        counter.Children.Add(target);
        counter.Children.Add(Label("coin_text", null, ScreenServices.Profile.GetTotalCoin().ToString(), 26, Ink, bold: true, anchor: PopupFrame.Centre, box: new Vector2(100, 44), position: new Vector2(18, 0)));
        main.Children.Add(counter);
        var cards = new GameObject("cardContainer");
        cards.transform.Place(PopupFrame.Centre, new Vector2(540, 240), new Vector2(0, 40));
        for (int i = 0; i < 3; i++)
        {
            // Cards are 150 wide with centres at -170, 0 and 170, which leaves gaps of 20.
            var card = Panel("card" + i, Teal, PopupFrame.Centre, new Vector2(150, 210), new Vector2((i - 1) * 170, 0), 22);
            card.Children.Add(Panel("face", Sage, PopupFrame.Centre, new Vector2(120, 180), Vector2.Zero, 18));
            card.Children.Add(Label("mark", null, "?", 70, Color.white, bold: true));
            var c = card;
            card.AddComponent(new Engine.UI.Button { Pressed = () => p.onCardSelected(c) });
            cards.Children.Add(card);
        }
        main.Children.Add(cards);
        // Added after the cards and before the turned card, so it covers the former and lies
        // beneath the latter.
        var shade = PaletteTint.Follow(new GameObject("cardAnimBlackBg") { Components = { new Image(Paper.WithAlpha(0.92f)) { raycastTarget = true } } });
        shade.transform.Stretch(16, 16, 16, 150);
        shade.SetActive(false);
        main.Children.Add(shade);
        var turned = Panel("cardAnimObj", Gold, PopupFrame.Centre, new Vector2(200, 260), new Vector2(0, 30), 26);
        turned.Children.Add(Icon("RewardImg", "hint", PopupFrame.Centre, 70, new Vector2(0, 60)));
        var coinIcon = Coin("coinIcon", 70, PopupFrame.Centre, new Vector2(0, 60));
        coinIcon.SetActive(false);
        turned.Children.Add(coinIcon);
        turned.Children.Add(Label("rewadTxt", null, "", 40, Ink, bold: true, anchor: PopupFrame.Centre, box: new Vector2(180, 60), position: new Vector2(0, -10)));
        var purchase = Coin("btnPurchase", 56, PopupFrame.Centre, new Vector2(0, -85));
        purchase.transform.localScale = new Vector3(0, 0, 1);
        turned.Children.Add(purchase);
        turned.SetActive(false);
        main.Children.Add(turned);
        var coin = Coin("coinImg", 40, PopupFrame.Centre, new Vector2(0, -25));
        coin.SetActive(false);
        main.Children.Add(coin);
        var dbl = Button("doubleRewardBtn", "txtDoubleCoins", "", Gold, new Vector2(0.5f, 0), new Vector2(360, 84), p.onDoubleRewardBtnPressed, new Vector2(0, 150), 30, Ink);
        dbl.SetActive(false);
        var ok = Button("okBtn", "txt_ok", "", Teal, new Vector2(0.5f, 0), new Vector2(260, 80), p.onOkBtnPressed, new Vector2(0, 150));
        ok.SetActive(false);
        // This button is transparent and has no text; its caption is the separate label below at
        // the same position, so both are shown and hidden together.
        var no = Button("nothanksBtn", null, "", new Color(0, 0, 0, 0), new Vector2(0.5f, 0), new Vector2(260, 60), p.onOkBtnPressed, new Vector2(0, 70), 26, Ink);
        no.SetActive(false);
        var noText = Label("nothanks_text", "txtNoThanks", "", 26, Ink, anchor: new Vector2(0.5f, 0), box: new Vector2(260, 60), position: new Vector2(0, 70));
        noText.SetActive(false);
        foreach (var b in new[] { dbl, ok, no, noText }) main.Children.Add(b);
        p.cardContainer = cards;
        p.cardAnimBlackBg = shade;
        p.cardAnimObj = turned;
        // Looked up by name, as "coinIcon" and "btnPurchase" are later, so renaming these children
        // breaks the reward display.
        p.RewardImg = turned.Find("RewardImg");
        p.rewadTxt = turned.Find("rewadTxt");
        p.coinImg = coin;
        p.AnimTarget = target;
        p.doubleRewardBtn = dbl;
        p.okBtn = ok;
        p.nothanksBtn = no;
        p.nothanks_text = noText;
        return root;
    }
}
