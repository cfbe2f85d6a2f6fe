/*
 * Holds the two windows around removing ads: the offer with its price, and the confirmation that
 * plays the bonus coins. The offer reads its price and bonus each time it is enabled, sends the
 * purchase to InAppDataManager, and closes itself when that manager's event reports success for
 * the removal product. The confirmation works out the total before the bonus, then flies the coins
 * and counts up. Neither window grants anything, so the bonus must already be in the profile when
 * RemoveAdsPopup starts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Shop;

/// <summary>"RemoveAdsInappBuyPopup": offers the removal of ads with its price and bonus coins.</summary>
public sealed class RemoveAdsInappBuyPopup : MonoBehaviour
{
    public Text removeAdsButton = null!, txtMsg = null!;

    protected override void OnEnable()
    {
        // This static event outlives the window, so OnDisable has to take the handler off;
        // otherwise the event would keep the closed window reachable and go on calling it.
        InAppDataManager.OnPurchaseCompleted += OnPurchaseCompleted;
        var entry = InAppDataManager.instance?.GetSkuDataForKey(InAppDataManager.RemoveAdsId);
        // The fixed price shows when there is no manager, no catalogue entry or a null price.
        removeAdsButton.text = entry?.price ?? "$ 2.99";
        var note = LocalizationExtention.GetTextFromID("txt_RemoteAdsNote_Windows");
        // A bonus of 2700 turns "###" into "2,700".
        txtMsg.text = note.Replace("###", ShopUI.Thousands(RemoteConfig.instance.remove_ads_CoinValue));
    }

    protected override void OnDisable() => InAppDataManager.OnPurchaseCompleted -= OnPurchaseCompleted;

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);

    public void OnBuyButtonPressed() => ButtonGuard.Press(this, nameof(OnPurchase));
    private void OnPurchase()
    {
        // This only starts the purchase; the offer stays open until the event reports success.
        // Without a manager the press does nothing.
        if (UserProfile.Instance.isInternetAvailable()) InAppDataManager.instance?.PurchaseProduct(InAppDataManager.RemoveAdsId);
        else StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
    }

    /// <summary>Runs before the grant: a successful removal closes this offer (only it, only while on top).</summary>
    private void OnPurchaseCompleted(string productId, bool success)
    {
        // The event names the product, so another purchase, or a failed one, leaves the offer
        // open.
        if (success && productId == InAppDataManager.RemoveAdsId) ShopUI.CloseIfTop(gameObject);
    }

    public static GameObject Build()
    {
        // The close handler captures p before it has a value and reads it only when pressed, by
        // which time AddComponent has set it.
        RemoveAdsInappBuyPopup? p = null;
        var root = UIFactory.Popup("RemoveAdsInappBuyPopup", new Vector2(540, 520), "txtRemoveAds", out var content, true, () => p!.OnCloseButtonPressed());
        p = root.AddComponent<RemoveAdsInappBuyPopup>();
        content.Children.Add(Icon("noAds", "noads", new Vector2(0.5f, 1), 90, new Vector2(0, -130), Coral));
        var msg = UIFactory.Label("txtMsg", null, 30, literal: "").At(0, 290, 460, 120);
        content.Children.Add(msg);
        p.txtMsg = msg.GetComponent<Text>()!;
        var buy = UIFactory.Button("removeAdsButton", null, p.OnBuyButtonPressed, Palette.Positive, new Vector2(280, 90), literal: "").At(0, 440, 280, 90);
        content.Children.Add(buy);
        // The price goes into the button's child named "Label", which OnEnable rewrites; the
        // lookup depends on that name.
        p.removeAdsButton = buy.Find("Label")!.GetComponent<Text>()!;
        return root;
    }
}

/// <summary>"RemoveAdsPopup": confirms the removal; the bonus coins fly into the counter and count up.</summary>
public sealed class RemoveAdsPopup : MonoBehaviour
{
    public string popupOpenSound = "reward";
    public GameObject coinContainer = null!, coinAnimObj = null!, SuccessFullyRemovedAdsText = null!;
    public Text coinText = null!;
    public int coinValue, curValue;
    public string CoinCollectSound = "coin_collect";

    protected override void Start()
    {
        coinValue = RemoteConfig.instance.remove_ads_CoinValue;
        // The bonus is already in the total: 3500 coins with a bonus of 1000 start the counter at
        // 2500.
        curValue = UserProfile.Instance.GetTotalCoin() - coinValue;
        coinText.text = curValue.ToString(CultureInfo.InvariantCulture);
        ShopUI.PlaySound(popupOpenSound);
        // The flight starts after 0.5 s and CountUp waits another 0.5 s, so the numbers begin to
        // move about one second after Start.
        Invoke(nameof(coinanim), 0.5f);
        SetRemoveAdsSuccessText();
    }

    public void SetRemoveAdsSuccessText() =>
        ShopUI.SetWithValue(SuccessFullyRemovedAdsText.GetComponent<Text>(), "txtRemoveAdsSuccess", ShopUI.Thousands(RemoteConfig.instance.remove_ads_CoinValue));

    public void coinanim()
    {
        StartCoroutine(CoinCollectingAnimation(coinAnimObj, coinContainer), "CoinCollectingAnimation");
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
        RemoveAdsPopup? p = null;
        var root = UIFactory.Popup("RemoveAdsPopup", new Vector2(560, 600), "txtPurchaseCompleted", out var content, true, () => p!.OnBackButtonPressed());
        p = root.AddComponent<RemoveAdsPopup>();
        var counter = ShopUI.CoinCounter(out p.coinContainer, out p.coinText);
        counter.transform.Place(new Vector2(0.5f, 1), new Vector2(220, 64), new Vector2(0, -140));
        content.Children.Add(counter);
        p.coinAnimObj = Coin("coinAnimObj", 90, new Vector2(0.5f, 1), new Vector2(0, -230));
        content.Children.Add(p.coinAnimObj);
        p.SuccessFullyRemovedAdsText = UIFactory.Label("SuccessFullyRemovedAdsText", null, 32, Palette.Primary, bold: true, literal: "").At(0, 410, 480, 110);
        content.Children.Add(p.SuccessFullyRemovedAdsText);
        content.Children.Add(UIFactory.Button("btnGreat", "txtGreat", p.OnGreatButtonPressed, Palette.Positive, new Vector2(280, 90)).At(0, 530, 280, 90));
        return root;
    }
}
