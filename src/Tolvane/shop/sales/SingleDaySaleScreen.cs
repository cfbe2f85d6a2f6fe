/*
 * Presents one offer of the running sale and sells it. Enabling the screen subscribes it to
 * purchase results and sale changes, then fills its widgets from the catalogue entry of the slot
 * the sale controller picks. The buy button starts a coroutine that hands the kept product id to
 * the store; the outcome comes back through the purchase event, not from that call. Either event
 * can close the screen.
 */
using System.Collections;
using System.Globalization;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Shop;

/// <summary>
/// A sale screen with the one offer the sale controller chooses by the player's highest purchase: its price, old
/// price, discount and the catalogue's rewards. Closes after buying one of the running sale's products, and when the sale stops.
/// </summary>
public sealed class SingleDaySaleScreen : MonoBehaviour
{
    public Text txtPercentOff = null!, txtOldPrice = null!, txtDescription = null!;
    public Text? txtSetPercentOff;
    public GameObject btnBuy = null!;
    public GameObject? discountBadge;
    public Text? Coin_txt, Hint_txt, Swap_txt, Delete_txt;
    public string? audio_DiscountBadge;
    /// <summary>What the buy button keeps: the product id and whether it is consumable.</summary>
    public string buyProductId = "";
    public bool buyConsumable;

    protected override void OnEnable()
    {
        InAppDataManager.OnPurchaseCompleted += OnPurchaseCompletedEvent;
        SingleDaySaleController.OnSingleDaySaleResponse += OnSingleDaySaleResponse;
        SetSingleDaySaleData();
    }

    protected override void OnDisable()
    {
        // Both events are static, so a handler left behind would keep this screen referenced and
        // go on calling it while disabled.
        InAppDataManager.OnPurchaseCompleted -= OnPurchaseCompletedEvent;
        SingleDaySaleController.OnSingleDaySaleResponse -= OnSingleDaySaleResponse;
    }

    public void SetSingleDaySaleData()
    {
        if (discountBadge != null) discountBadge.SetActive(false);
        // Passing 0 lets the controller choose the slot: a highest purchase of 18.99 gives slot 6,
        // whose product id ends in "p4".
        var offer = SingleDaySaleController.Instance?.GetOfferToDisplay(0);
        var e = offer == null ? null : InAppDataManager.instance?.GetSkuDataForKey(offer.sku);
        // Without a controller, offer or catalogue entry the texts and product id stay as they
        // were, and the badge hidden above is not scheduled to return.
        if (e == null) return;
        if (ShopUI.TextAt(btnBuy, "Text") is { } price) price.text = e.price;
        buyProductId = e.sku;
        buyConsumable = e.isconsumable == 1;
        var old = btnBuy.Find("previous-discount");
        if (ShopUI.TextAt(old, "txt-prevoius-discount") is { } oldText) oldText.text = e.actualprice;
        // Coin_txt decides for the whole reward block: when it is null the three power texts are
        // left alone too.
        if (Coin_txt != null)
        {
            // the rewards the purchase grants, from the catalogue
            Coin_txt.text = ShopUI.Thousands(e.RewardOf("coin"));
            if (Hint_txt != null) Hint_txt.text = e.RewardOf("power-1").ToString(CultureInfo.InvariantCulture);
            if (Swap_txt != null) Swap_txt.text = e.RewardOf("power-2").ToString(CultureInfo.InvariantCulture);
            if (Delete_txt != null) Delete_txt.text = e.RewardOf("power-3").ToString(CultureInfo.InvariantCulture);
        }
        txtDescription.text = LocalizationExtention.GetTextFromID("txt_coinCount").Replace("###", e.rewardtext) + " + " + LocalizationExtention.GetTextFromID("txtAllPowers");
        old?.SetActive(false);
        // In other currencies txtOldPrice keeps the text it already had.
        if (InAppDataManager.instance?.CurruncyCode == "USD")
        {
            txtOldPrice.text = e.actualprice;
            old?.Find("txt-prevoius-discount/img-cross")?.SetActive(true);
        }
        txtPercentOff.text = e.discount.ToString(CultureInfo.InvariantCulture) + "%";
        if (txtSetPercentOff != null) txtSetPercentOff.text = e.discount.ToString(CultureInfo.InvariantCulture);
        if (!string.IsNullOrEmpty(audio_DiscountBadge)) ShopUI.PlaySound(audio_DiscountBadge);
        Invoke(nameof(StartDiscountBadgeAnimation), 0.5f);
    }

    public void StartDiscountBadgeAnimation() => discountBadge?.SetActive(true);

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnBackButton), lockTime: 1f, closeSound: true);
    public void OnBackButton() => StackManager.Instance.OnBackButtonPressed(true);

    public void OnBuyButtonPressed() => ButtonGuard.Press(this, nameof(OnBuyButtonPressed) + "Work", () => StartCoroutine(OnPurchase(buyProductId)), lockTime: 0.7f, delay: 0);

    public IEnumerator OnPurchase(string productId)
    {
        // The connection is tested after the wait, so the answer is the one that holds just before
        // the store is called.
        yield return new WaitForSeconds(0.4f);
        if (!UserProfile.Instance.isInternetAvailable()) StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
        else InAppDataManager.instance?.PurchaseProduct(productId);
    }

    public void OnPurchaseCompletedEvent(string ProductId, bool didSucceded)
    {
        // Comes before the test below so that a failed purchase, or one of another product, also
        // gives input back.
        InputController.Instance.EnableInput(true);
        var sale = SingleDaySaleController.Instance?.runnungSale ?? RunnungSale.None;
        // Sale product ids carry the sale's name in lower case, as in "festivalsalep4". If the
        // controller's handler ran first and reached the cap, the sale is already None here and
        // the stop event has asked for the close instead.
        if (didSucceded && !string.IsNullOrEmpty(ProductId) && ProductId.Contains(sale.ToString().ToLowerInvariant(), StringComparison.Ordinal))
            ShopUI.CloseIfTop(gameObject);
    }

    public void OnSingleDaySaleResponse(bool isResult)
    {
        if (!isResult) ShopUI.CloseIfTop(gameObject);
    }
}
