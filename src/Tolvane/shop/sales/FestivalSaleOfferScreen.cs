using System.Collections;
using System.Globalization;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Shop;

/// <summary>
/// The festival sale's screen: two offers for players who never paid, four for paying players (the larger packs from
/// a highest purchase of 19 on). A failed purchase is told by the grant's failure popup alone.
/// </summary>
public sealed class SpecialSaleOfferScreen : MonoBehaviour
{
    public GameObject npOffer1 = null!, npOffer2 = null!;
    public GameObject Offer1 = null!, Offer2 = null!, Offer3 = null!, Offer4 = null!;
    public bool isUserNonPayer = true;

    /// <summary>The products on show, in panel order.</summary>
    public List<string> Shown { get; } = new();

    protected override void OnEnable()
    {
        InAppDataManager.OnPurchaseCompleted += OnPurchaseCompletedEvent;
        var controller = SingleDaySaleController.Instance;
        if (controller is { HighestInAppAmount: > 0 }) isUserNonPayer = false;
        Shown.Clear();
        npOffer1.parent!.SetActive(isUserNonPayer);
        Offer1.parent!.SetActive(!isUserNonPayer);
        var ids = OffersFor(isUserNonPayer, controller?.HighestInAppAmount ?? 0);
        var panels = isUserNonPayer ? new[] { npOffer1, npOffer2 } : new[] { Offer1, Offer2, Offer3, Offer4 };
        for (int i = 0; i < panels.Length; i++)
            if (InAppDataManager.instance?.GetSkuDataForKey(InAppDataManager.ProductPrefix + ids[i]) is { } e) setUpOffer(panels[i], e);
    }

    protected override void OnDisable() => InAppDataManager.OnPurchaseCompleted -= OnPurchaseCompletedEvent;

    /// <summary>The product suffixes of the panels: np1, np2 for players who never paid; p5 to p2 from 19 on; else p4 to p1.</summary>
    public static string[] OffersFor(bool nonPayer, double highest) => nonPayer
        ? new[] { "festivalsalenp1", "festivalsalenp2" }
        : highest >= 19 ? new[] { "festivalsalep5", "festivalsalep4", "festivalsalep3", "festivalsalep2" }
        : new[] { "festivalsalep4", "festivalsalep3", "festivalsalep2", "festivalsalep1" };

    public void setUpOffer(GameObject panel, SkuData e)
    {
        Shown.Add(e.sku);
        var buy = panel.Find("btn-buy")!;
        var button = buy.GetComponent<Button>()!;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => OnBuyButtonPressed(e.sku, buy));
        if (ShopUI.TextAt(buy, "Text") is { } price) price.text = e.price;
        ShopUI.SetWithValue(ShopUI.TextAt(panel, "txtDesc"), "txt_coinCount", e.rewardtext);
        if (ShopUI.TextAt(panel, "imgDiscount/sale_batch/txtPercent") is { } pct) pct.text = e.discount.ToString(CultureInfo.InvariantCulture) + "%";
        foreach (var r in e.purchaserewardsdata)
        {
            if (r.rewardvalue == 0) continue;
            var path = r.rewardtype switch { "coin" => "coin", "power-1" => "Top/Hint", "power-2" => "Top/Swap", "power-3" => "Top/Delete", _ => null };
            if (path == null || panel.Find("RewardContainer/" + path) is not { } slot) continue;
            slot.SetActive(true);
            if (ShopUI.TextAt(slot, "txt-rVal") is { } value) value.text = r.rewardtype == "coin" ? ShopUI.Thousands(r.rewardvalue) : "x" + r.rewardvalue.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnBackButton), lockTime: 0.7f, closeSound: true, delay: 0.3f);
    public void OnBackButton() => StackManager.Instance.OnBackButtonPressed(true);

    public void OnBuyButtonPressed(string SKUforBuy, GameObject button) =>
        ButtonGuard.Press(this, "OnBuy", () => StartCoroutine(OnPurchase(SKUforBuy)), lockTime: 1f, delay: 0);

    public IEnumerator OnPurchase(string SKUforBuy)
    {
        yield return new WaitForSeconds(0.4f);
        if (!UserProfile.Instance.isInternetAvailable()) StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
        else InAppDataManager.instance?.PurchaseProduct(SKUforBuy);
    }

    public void OnPurchaseCompletedEvent(string ProductId, bool didSucceded)
    {
        InputController.Instance.EnableInput(true);
        // a failure is told by the grant's "PurchaseFailedPopup"; a second message here would say it twice
        if (didSucceded && SingleDaySaleController.Instance is { isSingleDaySaleAvailable: true }) ShopUI.CloseIfTop(gameObject);
    }
}
