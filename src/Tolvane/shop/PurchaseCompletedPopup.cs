/*
 * Shows the reward of a finished purchase and animates the coin total from its old value to the
 * new one. Build lays out the counter, a plain coin amount and the hidden reward cards; Opening
 * then picks the coins-only or the cards layout from the amounts the opener stored. After its
 * pauses it calls coinanim, which starts the coin flight and the count-up side by side. The grant
 * has to be in the profile before Opening runs, because the old total is the current one minus
 * coinValue.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Screens;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Shop;

/// <summary>
/// "PurchaseCompletedPopup": what a purchase granted (coins, or coins and powers); the counter counts up from the
/// total before the purchase while coins fly into it. The opener sets the values right after opening it.
/// </summary>
public sealed class PurchaseCompletedPopup : MonoBehaviour
{
    public Text txtCoinValue = null!, txtHintValue = null!, txtSwapValue = null!, txtDeleteValue = null!, txtCoinValueWithPower = null!;
    public GameObject coinContainer = null!, coinAnimObj = null!, coinAnimObj_WithPower = null!, RewardContainer = null!;
    public string popupOpenSound = "reward";
    public int coinValue, hintPowerValue, swapPowerValue, deletePowerValue;
    public Text? coinText;
    public int curValue;
    public string CoinCollectSound = "coin_collect";

    /// <summary>The small plus before a reward amount (rich text).</summary>
    private const string PlusMark = "<size=26>+</size>";

    /// <summary>
    /// One power amount above zero is enough. Opening picks the layout with it and coinanim the
    /// coin that flies, so the amounts must not change between the two.
    /// </summary>
    private bool WithPowers => hintPowerValue > 0 || swapPowerValue > 0 || deletePowerValue > 0;

    protected override void Start() => StartCoroutine(Opening(), "Opening");

    private IEnumerator Opening()
    {
        ShopUI.PlaySound(popupOpenSound);
        // CoinCounter puts "coin_text" beside coinContainer under one parent, so the text is
        // reached through that parent. If it is not found, coinText is null and CountUp runs
        // without writing.
        coinText = coinContainer.parent?.Find("coin_text")?.GetComponent<Text>();
        // The total already holds the reward: with 1500 in the profile and coinValue 500, the
        // counter starts at 1000.
        curValue = UserProfile.Instance.GetTotalCoin() - coinValue;
        if (coinText != null) coinText.text = curValue.ToString(CultureInfo.InvariantCulture);
        yield return new WaitForSeconds(0.2f);
        if (WithPowers)
        {
            foreach (var (text, amount) in new[] { (txtCoinValueWithPower, coinValue), (txtHintValue, hintPowerValue), (txtSwapValue, swapPowerValue), (txtDeleteValue, deletePowerValue) })
            {
                text.text = PlusMark + amount.ToString(CultureInfo.InvariantCulture);
                // The parent of each value text is its card, hidden since Build. With 500 coins, 2
                // hints and no swaps or deletes, the coin and hint cards appear; the other two get
                // "+0" but stay hidden.
                if (amount > 0) text.gameObject.parent?.SetActive(true);
            }
            RewardContainer.SetActive(true);
            txtCoinValue.gameObject.SetActive(false);
            coinAnimObj.SetActive(false);
        }
        else
        {
            RewardContainer.SetActive(false);
            txtCoinValue.text = " + " + coinValue.ToString(CultureInfo.InvariantCulture);
        }
        yield return new WaitForSeconds(0.3f);
        coinanim();
    }

    public void coinanim()
    {
        // A purchase of powers alone has nothing to fly or count; the counter already shows the
        // full total, since nothing was subtracted.
        if (coinValue <= 0) return;
        // The flight starts from the coin of the chosen layout, as Opening hides coinAnimObj when
        // the cards show. CountUp waits 0.5 s before its first number, which gives the coins a
        // head start.
        StartCoroutine(CoinCollectingAnimation(WithPowers ? coinAnimObj_WithPower : coinAnimObj, coinContainer), "CoinCollectingAnimation");
        StartCoroutine(IncrementCoinEffect(0), "IncrementCoinEffect");
    }

    public IEnumerator CoinCollectingAnimation(GameObject origin, GameObject target) => ShopUI.CoinFlight(gameObject, origin, target);

    public IEnumerator IncrementCoinEffect(int coin) => ShopUI.CountUp(coinText, curValue, coinValue);

    public void OnBackButtonPressed() => ButtonGuard.Press(this, nameof(OnBackButton));
    private void OnBackButton() => StackManager.Instance.OnBackButtonPressed(true);
    public void OnGreatButtonPressed() => ButtonGuard.Press(this, nameof(OnGreatButton));
    private void OnGreatButton() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        PurchaseCompletedPopup? p = null;
        var root = UIFactory.Popup("PurchaseCompletedPopup", new Vector2(560, 640), "txtPurchaseCompleted", out var content, true, () => p!.OnBackButtonPressed());
        p = root.AddComponent<PurchaseCompletedPopup>();
        var counter = ShopUI.CoinCounter(out p.coinContainer, out _);
        counter.transform.Place(new Vector2(0.5f, 1), new Vector2(220, 64), new Vector2(0, -140));
        content.Children.Add(counter);

        p.coinAnimObj = Coin("coinAnimObj", 100, new Vector2(0.5f, 1), new Vector2(0, -260));
        content.Children.Add(p.coinAnimObj);
        var coinsOnly = UIFactory.Label("txtCoinValue", null, 56, Palette.Primary, bold: true, literal: "").At(0, 400, 460, 80);
        content.Children.Add(coinsOnly);
        p.txtCoinValue = coinsOnly.GetComponent<Text>()!;

        var group = new GameObject("RewardContainer");
        // the reward cards take the big coin's place, above the Great button
        group.transform.Place(new Vector2(0.5f, 1), new Vector2(500, 260), new Vector2(0, -236));
        content.Children.Add(group);
        // The value text must stay a direct child of the card, because Opening turns a card on
        // through its text's parent. Cards of 220 by 100, centred 240 apart across and 120 apart
        // down, leave a gap of 20 both ways.
        Text Slot(string name, string? icon, float x, float y, out GameObject slot)
        {
            slot = Panel(name, Paper, new Vector2(0.5f, 0.5f), new Vector2(220, 100), new Vector2(x, y), 24);
            // the powers' own colours, as the sale cards show them
            if (icon != null) slot.Children.Add(Icon("icon", icon, new Vector2(0, 0.5f), 56, new Vector2(24, 0), Tolvane.Engine.Rendering.Color.white));
            // right of the icon, smaller for a long amount
            var value = Label("value", null, "", 36, Teal, bold: true, anchor: new Vector2(1, 0.5f), box: new Vector2(124, 80), position: new Vector2(-12, 0));
            if (value.GetComponent<Text>() is { } words) words.wrap = false;
            slot.Children.Add(value);
            slot.SetActive(false);
            group.Children.Add(slot);
            return value.GetComponent<Text>()!;
        }
        p.txtCoinValueWithPower = Slot("coinSlot", null, -120, 60, out var coinSlot);
        // Slot gave the coin card no icon; the coin that flies takes that place, with the same
        // size 56 and offset 24.
        p.coinAnimObj_WithPower = Coin("coinAnimObj_WithPower", 56, new Vector2(0, 0.5f), new Vector2(24, 0));
        coinSlot.Children.Add(p.coinAnimObj_WithPower);
        p.txtHintValue = Slot("hintSlot", "hint", 120, 60, out _);
        p.txtSwapValue = Slot("swapSlot", "swap", -120, -60, out _);
        p.txtDeleteValue = Slot("deleteSlot", "delete", 120, -60, out _);
        group.SetActive(false);
        p.RewardContainer = group;

        content.Children.Add(UIFactory.Button("btnGreat", "txtGreat", p.OnGreatButtonPressed, Palette.Positive, new Vector2(280, 90)).At(0, 570, 280, 90));
        return root;
    }
}
