/*
 * Tells the player that a purchase failed and, when a rewarded video is ready, lets them earn
 * coins instead. Start turns on one of two buttons; the video button asks the ads service for a
 * video, and the service answers through events subscribed while the window is enabled. A
 * completed video is paid half a second later, then this window gives way to the thanks window.
 * The flags videoAsked and paid link those steps, so one window pays at most once.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Screens.Seams;

namespace Tolvane.Shop;

/// <summary>"PurchaseFailedPopup": the purchase failed; free coins for a video when one can show, else only OK.</summary>
public sealed class PurchaseFailedPopup : MonoBehaviour
{
    public const int PurchaseFailPlacement = 23;
    public Text text_inapp = null!, btn_coin = null!;
    public GameObject videoBtn = null!, okBtn = null!;
    private bool videoAsked, paid;

    private static IMenuAds Ads => ScreenServices.Ads;

    protected override void OnEnable()
    {
        Ads.OnAdVideoCompleted += OnAdVideoCompleted;
        Ads.OnAdVideoFailed += OnAdVideoFailed;
    }

    protected override void OnDisable()
    {
        Ads.OnAdVideoCompleted -= OnAdVideoCompleted;
        Ads.OnAdVideoFailed -= OnAdVideoFailed;
    }

    protected override void Start()
    {
        if (!Ads.IsAdAvailable())
        {
            okBtn.SetActive(true);
            return;
        }
        int coins = RemoteConfig.instance.shopscreen_video_coin_value;
        videoBtn.SetActive(true);
        btn_coin.text = "+" + coins;
        ShopUI.SetWithValue(text_inapp, "txtInappVideo", coins.ToString());
    }

    public void OnOkButtonPressed() => ButtonGuard.Press(this, nameof(OnOkButton));
    private void OnOkButton() => StackManager.Instance.OnBackButtonPressed(true);

    public void OnFreeVideoButtonPressed() => ButtonGuard.Press(this, nameof(OnFreeVideoButton));
    /// <summary>
    /// Availability is asked again here, since an ad that was ready at Start may be gone by the
    /// time of the press.
    /// </summary>
    private void OnFreeVideoButton()
    {
        if (!UserProfile.Instance.isInternetAvailable()) StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
        else if (Ads.IsAdAvailable())
        {
            // Set before the request, so a completion raised during the ShowRewardedAd call is
            // still accepted.
            videoAsked = true;
            Ads.ShowRewardedAd(PurchaseFailPlacement);
        }
        else StackManager.Instance.SpawnUIScreen("WatchMoreVideosPopup", false, true)?.GetComponent<IVideoAvailability>()?.SetVideoAvailable(false);
    }

    private void OnAdVideoCompleted(int placement)
    {
        // The event carries a placement, so completions for other placements, or ones this window
        // did not ask for, are dropped. Setting paid here and not in the delayed method also stops
        // a second completion during the 0.5 s wait.
        if (placement != PurchaseFailPlacement || !videoAsked || paid) return;
        paid = true;
        InputController.Instance.DisableInputForDelay(2f);
        Invoke(nameof(OnVideoAdCompleted), 0.5f);
    }

    /// <summary>
    /// A failed video leaves paid false, so a later completion can still pay.
    /// </summary>
    private void OnAdVideoFailed(int placement) { }

    private void OnVideoAdCompleted()
    {
        int coins = RemoteConfig.instance.shopscreen_video_coin_value;
        UserProfile.Instance.UpdateTotalCoin(coins, Tolvane.Profile.CoinType.freeCoins);
        // Closing has to come before the thanks window opens: CloseIfTop acts only on the top
        // window, and afterwards this one would lie underneath.
        ShopUI.CloseIfTop(gameObject);
        StackManager.Instance.SpawnUIScreen("ThanksForWatchingPopup", false, true)?.GetComponent<IThanksForWatching>()?.Show(coins);
    }

    public static GameObject Build()
    {
        PurchaseFailedPopup? p = null;
        var root = UIFactory.Popup("PurchaseFailedPopup", new Vector2(540, 500), "txt_inapp_fail", out var content, true, () => p!.OnOkButtonPressed());
        p = root.AddComponent<PurchaseFailedPopup>();
        var msg = UIFactory.Label("text_inapp", "txtPurchaseFailed", 30).At(0, 210, 460, 150);
        content.Children.Add(msg);
        p.text_inapp = msg.GetComponent<Text>()!;
        p.okBtn = UIFactory.Button("okBtn", "txt_ok", p.OnOkButtonPressed, Palette.Positive, new Vector2(260, 90)).At(0, 410, 260, 90);
        // Both buttons share one spot and start hidden; Start shows exactly one.
        p.okBtn.SetActive(false);
        content.Children.Add(p.okBtn);
        p.videoBtn = UIFactory.Button("videoBtn", null, p.OnFreeVideoButtonPressed, Palette.Primary, new Vector2(300, 90), literal: "").At(0, 410, 300, 90);
        p.videoBtn.Children.Add(Screens.ScreenStyle.Icon("play", "play", new Vector2(0, 0.5f), 50, new Vector2(40, 0)));
        var amount = UIFactory.Label("btn_coin", null, 34, Palette.TextLight, bold: true, literal: "+0");
        amount.transform.Stretch(100, 6, 16, 6);
        p.videoBtn.Children.Add(amount);
        p.btn_coin = amount.GetComponent<Text>()!;
        p.videoBtn.SetActive(false);
        content.Children.Add(p.videoBtn);
        return root;
    }
}
