/*
 * Runs the gift popup from opening to closing. OnEnable starts GiftRewardAnim, which picks the
 * gift list by game mode, held gift or level, has GiftSelection pay it and empty the bar, and then
 * reveals the slots and counts the coins up. Payment comes before the reveal, so the counter is
 * first set back by the coin gift. The close, shop, share and video buttons go through ButtonGuard
 * to private handlers; the video button waits for an ad event before paying the coins again.
 * Leaving by the next-level button sets IsNOThanksClick, which OnDisable reads to close the
 * level-complete screen as well.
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

namespace Tolvane.Screens;

/// <summary>
/// The gift popup ("GiftBarRewardPopup"): pays its whole gift list 0.5 s after opening, empties the gift bar,
/// then shows the gifts and counts the coins up. Coins may be doubled once by a video.
/// </summary>
public sealed partial class GiftRewardPopup : MonoBehaviour
{
    public GameObject GiftrewardPopup, middleGiftContainer, header;
    public GameObject freeCoin_btn, share_btn, btnpurchase, btnclose, vediobutton;
    public string giftGreenSound = "gift_green", giftBlueSound = "", giftRedSound = "", GiftBoxRewardSound = "gift_open", RewardSound = "reward";
    /// <summary>
    /// RewardGift picks by position: 0 coin, 1 hint, 2 swap, 3 life. Reordering the array gives
    /// gifts the wrong icon.
    /// </summary>
    public string[] gift_sprites = { "coin", "hint", "swap", "life" };
    public float PreBarFillValue;
    /// <summary>
    /// coinAmount is what a watched video pays again; it is set by RewardGift's default case,
    /// whatever the gift is called.
    /// </summary>
    public int coinAmount, swappowercount, hintpowercount, energypowercount;
    public int rewardNum;
    /// <summary>
    /// Null until a coin gift has been handled; OnVideoAdCompleted takes null to mean there is
    /// nothing to double.
    /// </summary>
    public string? coin_value;
    public string swappower_value = "", hintpower_value = "", energypower_value = "";
    public GameObject PowerTransform, BoxParent, Nothanks;
    public string[] ReawrdValue = Array.Empty<string>();
    public bool isMultiplayer;
    public GameObject coinAnimObj, coinContainer;
    public string CoinCollectSound = "coin_collect";
    /// <summary>
    /// Set only by a gift named exactly Coin; it is the amount first taken off the counter and then
    /// counted back up.
    /// </summary>
    public int coinValue;
    public Text coinText;
    public int curValue;
    public string giftName = "Coin";
    public int giftValue = 10;
    public bool IsNOThanksClick;

    /// <summary>The gifts were paid.</summary>
    public bool Paid { get; private set; }
    /// <summary>
    /// videoAsked lets the popup ignore completions it did not ask for, and videoDoubled limits the
    /// extra payment to one.
    /// </summary>
    private bool videoAsked, videoDoubled;
    // false while showing a gift that was paid before
    private bool paying = true;
    /// <summary>
    /// Taken in OnEnable, so OnDisable closes the screen that was there when the popup opened.
    /// </summary>
    private GameObject? levelCompleteBelow;
    // the full bar's gift, held in the record since the bar filled
    private string? heldGiftId;

    private static IMenuProfile Profile => ScreenServices.Profile;
    private static MenuConfig Config => ScreenServices.Config;
    private static MenuHooks Hooks => ScreenServices.Hooks;
    private static StackManager Stack => StackManager.Instance;

    protected override void OnEnable()
    {
        ScreenServices.Ads.OnAdVideoCompleted += AdMobAds_OnAdVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed += AdMobAds_OnAdVideoFailed;
        // Outlasts the reveal, whose waits add up to 4.4 s (0.5 + 3.5 + 0.3 + 0.1), so the buttons
        // are not pressed halfway.
        InputController.Instance.DisableInputForDelay(5f);
        // A first value only: GiftRewardAnim replaces it with the chosen list before anything is
        // paid.
        ReawrdValue = Config.GiftReward_Gift1.Split(',');
        levelCompleteBelow = LevelCompletedPopup.Instance?.gameObject;
        curValue = Profile.GetTotalCoin();
        coinText.text = curValue.ToString();
        StartCoroutine(GiftRewardAnim(), "GiftRewardAnim");
    }

    protected override void OnDisable()
    {
        ScreenServices.Ads.OnAdVideoCompleted -= AdMobAds_OnAdVideoCompleted;
        ScreenServices.Ads.OnAdVideoFailed -= AdMobAds_OnAdVideoFailed;
        // no thanks: the level-complete screen below goes too (its level flag is already cleared)
        if (IsNOThanksClick) WindowCloser.Close(levelCompleteBelow);
    }

    private IEnumerator GiftRewardAnim()
    {
        yield return new WaitForSeconds(0.5f);
        string list;
        if (Profile.gameType == GameType.MultiplayerMode)
        {
            isMultiplayer = true;
            rewardNum = 0;
            list = Config.multiplayer_GiftReward;
        }
        else
        {
            // Read before GiftSelection, which empties the bar.
            PreBarFillValue = PlayerPrefs.GetFloat("BarFill_value", 0);
            // a full bar's gift was held with its contents when the bar filled: that gift is the one shown and paid
            var id = LevelCompletedPopup.Instance == null ? "" : PlayerPrefs.GetString(LevelCompletedPopup.GiftBarGiftIdKey, "");
            // Falls back to the gift for the last unlocked level when there is no level-complete
            // screen, no stored id, or no held gift under that id.
            if (id.Length > 0 && Profile.HeldGift(id) is { } held)
            {
                heldGiftId = id;
                (list, rewardNum) = held;
            }
            else (list, rewardNum) = GiftReward.ForLevel(Profile.LastUnlockLevel, Config);
            Hooks.PlaySound?.Invoke(giftGreenSound, 0);
        }
        ReawrdValue = list.Split(',');
        GiftSelection(rewardNum);
        yield return new WaitForSeconds(3.5f);

        // The profile already holds the gift here, so the coins are taken off for show. With 100
        // coins and a gift of 25 the profile has 125, the counter drops to 100 and then climbs to
        // 125.
        curValue = Profile.GetTotalCoin() - coinValue;
        coinText.text = curValue.ToString();
        Invoke(nameof(coinanim), 0.3f);
        Nothanks.SetActive(true);
        Hooks.PlaySound?.Invoke(GiftBoxRewardSound, 0);
        var gifts = GiftList.Parse(string.Join(",", ReawrdValue));
        // the slots are taken before any of them moves: moving one changes the children's count
        var taken = PowerTransform.Children.Take(Math.Min(gifts.Count, middleGiftContainer.childCount)).ToList();
        for (int i = 0; i < taken.Count; i++) middleGiftContainer.GetChild(i).SetActive(true);
        yield return new WaitForSeconds(0.3f);
        for (int i = 0; i < taken.Count; i++)
        {
            var slot = taken[i];
            slot.SetParent(middleGiftContainer.GetChild(i));
            slot.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 110));
            Tween.Move(slot, new Vector2(-40, 0), 0.2f);
        }
        yield return new WaitForSeconds(0.1f);
        Tween.Scale(share_btn, new Vector3(1, 1, 0), 0.2f);
        if (header.Find("txt_Welldone") is { } welldone)
        {
            welldone.transform.anchoredPosition = new Vector2(0, 500);
            welldone.transform.localScale = Vector3.One;
            Tween.Move(welldone, new Vector2(0, -60), 0.2f);
        }
        if (header.Find("txt_Reward") is { } reward) Tween.Scale(reward, new Vector3(1, 1, 0), 0.2f);
        btnpurchase.SetActive(true);
    }

    /// <summary>Dresses the box for its look and pays every gift of the list.</summary>
    public void GiftSelection(int RewardNum)
    {
        for (int i = 0; i < RewardNum; i++) Hooks.PlaySound?.Invoke(RewardSound, 1.5f);
        if (BoxParent.Find("box-cap")?.GetComponent<Image>() is { } cap) cap.color = RewardNum == 1 ? ScreenStyle.Coral : ScreenStyle.Sage;
        var gifts = GiftList.Parse(string.Join(",", ReawrdValue));
        // every gift of the list and the gift's id reach the player record in one write; a gift paid before
        // (the game closed before its bar was emptied) is shown and emptied, not paid again
        if (heldGiftId != null)
        {
            // shown here, paid whole with its id in one write
            paying = false;
            // With paying off, RewardGift fills the slots, icons and amounts but leaves the
            // profile alone. PayHeldGift does the paying afterwards; doing both would pay the gift
            // twice.
            for (int i = 0; i < gifts.Count; i++)
            {
                (giftName, giftValue) = gifts[i];
                RewardGift(giftName, giftValue, i);
                if (i < PowerTransform.childCount) PowerTransform.GetChild(i).SetActive(true);
                GiftrewardPopup.SetActive(true);
            }
            paying = true;
            if (!Profile.PayHeldGift(heldGiftId)) Log.Info($"GiftRewardPopup : the gift {heldGiftId} was paid before; shown only");
            if (gifts.Count > 0) EmptyGiftBar();
            Paid = true;
            return;
        }
        // Only a gift from the level-complete bar has an id; an empty one is turned into null
        // before BeginPayment.
        var id = isMultiplayer || LevelCompletedPopup.Instance == null ? null : PlayerPrefs.GetString(LevelCompletedPopup.GiftBarGiftIdKey, "");
        using (var payment = Profile.BeginPayment(string.IsNullOrEmpty(id) ? null : id))
        {
            // No payment object means this id was paid before, so the loop only shows the gifts.
            paying = payment != null;
            for (int i = 0; i < gifts.Count; i++)
            {
                (giftName, giftValue) = gifts[i];
                RewardGift(giftName, giftValue, i);
                if (i < PowerTransform.childCount) PowerTransform.GetChild(i).SetActive(true);
                GiftrewardPopup.SetActive(true);
            }
            paying = true;
        }
        // Waits until the payment is disposed: emptying the bar first could lose the gift if the
        // game stopped in between. An empty list leaves the bar as it was.
        if (gifts.Count > 0) EmptyGiftBar();
        Paid = true;
    }

    /// <summary>
    /// The level-complete screen clears its own bar when it exists. Without it the saved fill is
    /// deleted directly, except in multiplayer, whose gift does not come from the bar.
    /// </summary>
    private void EmptyGiftBar()
    {
        if (LevelCompletedPopup.Instance is { } lc) lc.OnClearBarFillValue();
        else if (!isMultiplayer) PlayerPrefs.DeleteKey("BarFill_value");
    }

    /// <summary>Pays one gift into slot <paramref name="childvalue"/>.</summary>
    public void RewardGift(string name, int count, int childvalue)
    {
        // No slot means no label or icon to fill, yet the switch below still records and pays the
        // gift.
        var slot = childvalue < PowerTransform.childCount ? PowerTransform.GetChild(childvalue) : null;
        if (slot?.Find("hint_value")?.GetComponent<Text>() is { } label) label.text = count.ToString();
        var icon = slot?.Find("icon");
        switch (name)
        {
            case "SwapPower":
                ScreenStyle.ShowIcon(icon, gift_sprites[2]);
                swappowercount = count;
                if (paying) Profile.SetTotalSwapPowerCount(count);
                break;
            case "HintPower":
                ScreenStyle.ShowIcon(icon, gift_sprites[1]);
                hintpowercount = count;
                if (paying) Profile.SetTotalHint(count);
                break;
            case "Energy":
                ScreenStyle.ShowIcon(icon, gift_sprites[3]);
                energypowercount = count;
                if (paying) Hooks.OnLifeRefilled?.Invoke(count);
                break;
            // Any unknown name is paid as coins, but the counter follows only the one named Coin.
            default:
                ScreenStyle.ShowIcon(icon, gift_sprites[0]);
                coinAmount = count;
                coin_value = count.ToString();
                if (name == "Coin") coinValue = count;
                if (paying) Profile.UpdateTotalCoin(count, CoinType.freeCoins);
                break;
        }
    }

    private void coinanim()
    {
        StartCoroutine(CoinCollectingAnimation(), "CoinCollectingAnimation");
        StartCoroutine(IncrementCoinEffect(), "IncrementCoinEffect");
    }

    /// <summary>
    /// Has no yield of its own, so the sound plays as soon as the method is called, and the
    /// coroutine that runs is the one CoinFlight returns.
    /// </summary>
    private IEnumerator CoinCollectingAnimation()
    {
        Hooks.PlaySound?.Invoke(CoinCollectSound, 0);
        return ScreenStyle.CoinFlight(gameObject, coinAnimObj, coinContainer);
    }

    private IEnumerator IncrementCoinEffect()
    {
        yield return new WaitForSeconds(0.5f);
        if (coinValue <= 0) yield break;
        foreach (var shown in GiftList.CountUp(curValue, coinValue))
        {
            coinText.text = shown.ToString();
            // The pause shrinks as the gift grows: 10 coins wait 0.05 s per shown value, 50 coins
            // 0.01 s. The check above keeps zero out of this division.
            yield return new WaitForSeconds(0.5f / coinValue);
        }
        curValue += coinValue;
    }

    // ---- buttons ----

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => WindowCloser.Close(gameObject);

    public void OnAddCoinButtonPressed() => ButtonGuard.Press(this, nameof(OnAddCoinButton));
    private void OnAddCoinButton() => Stack.SpawnUIScreen("CoinShopPopup", false, true);

    public void OnShareButtonPressed() => ButtonGuard.Press(this, nameof(OnShareButton));
    private void OnShareButton()
    {
        var text = Hooks.Text(isMultiplayer ? "txtShare_MultiplayerWin" : "txtShare_RewardShare");
        if (!string.IsNullOrEmpty(text)) Hooks.ShareWithImage?.Invoke(text);
    }

    public void OnVideoDoubleButtonPressed() => ButtonGuard.Press(this, nameof(OnVideoDoubleButton));
    private void OnVideoDoubleButton()
    {
        if (!Profile.isInternetAvailable()) Stack.SpawnUIScreen("ConnectionLostPopup", false, true);
        else if (ScreenServices.Ads.IsAdAvailable())
        {
            // Set before the ad is shown, so a completion reported during the call is still
            // accepted.
            videoAsked = true;
            ScreenServices.Ads.ShowRewardedAd(AdPlacement.GiftRewardPopup);
        }
        else Stack.SpawnUIScreen("WatchMoreVideosPopup", false, true)?.GetComponent<IVideoAvailability>()?.SetVideoAvailable(false);
    }

    private void AdMobAds_OnAdVideoCompleted(int placement)
    {
        if (placement != AdPlacement.GiftRewardPopup || !videoAsked || videoDoubled) return;
        // Set now rather than in the delayed call, so a second event within the 0.5 s cannot queue
        // another payment.
        videoDoubled = true;
        InputController.Instance.DisableInputForDelay(2f);
        Invoke(nameof(OnVideoAdCompleted), 0.5f);
    }

    private void AdMobAds_OnAdVideoFailed(int placement) { }

    private void OnVideoAdCompleted()
    {
        // Pays coinAmount a second time, so a gift of 10 gives 20 in all. With no coin gift
        // nothing is paid, but the button goes all the same.
        if (coin_value != null)
        {
            Profile.UpdateTotalCoin(coinAmount, CoinType.freeCoins);
            Stack.SpawnUIScreen("ThanksForWatchingPopup", false, true)?.GetComponent<IThanksForWatching>()?.Show(coinAmount, fromGiftPopup: true);
        }
        freeCoin_btn.SetActive(false);
        share_btn.transform.anchoredPosition = new Vector2(share_btn.transform.anchoredPosition.X, freeCoin_btn.transform.anchoredPosition.Y);
    }

    /// <summary>Straight on to the next level; this popup and the level-complete screen below close.</summary>
    public void NoThanks()
    {
        if (!InputController.canInput) return;
        if (!isMultiplayer)
        {
            OnNextLevelButtonPressed();
            return;
        }
        // Has to be set before the popup closes, because OnDisable reads it then.
        IsNOThanksClick = true;
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.CloseSound?.Invoke();
        Invoke(nameof(MultiClose), 0.3f);
    }

    private void MultiClose() => OnNextLevelButton();

    public void OnNextLevelButtonPressed()
    {
        InputController.Instance.DisableInputForDelay(0.2f);
        var lc = LevelCompletedPopup.Instance;
        // MissingDataHandOff takes over here: this method neither closes the popup nor starts a
        // level, so IsNOThanksClick is left unset.
        if (lc != null && lc.IsDownloadingPopupRequired())
        {
            lc.MissingDataHandOff();
            return;
        }
        IsNOThanksClick = true;
        InputController.Instance.DisableInputForDelay(2f);
        ButtonGuard.CloseSound?.Invoke();
        // Drops a close still pending from an earlier press, so only one is queued.
        CancelInvoke(nameof(OnNextLevelButton));
        if (!isMultiplayer) ScreenServices.Game()?.NextLevelFromLevelComplete();
        Invoke(nameof(OnNextLevelButton), Constants.methodInvokeDelay);
    }

    private void OnNextLevelButton()
    {
        // Cleared before the close, since OnDisable may take the level-complete screen down with
        // it.
        if (ScreenServices.Game() is { } g) g.isLevelCompleted = false;
        WindowCloser.Close(gameObject);
    }
}
