/*
 * Offers a rewarded video and the remove-ads purchase in one popup. Button taps pass through
 * ButtonGuard to private handlers, which check the connection first and open ConnectionLostPopup
 * when there is none. The video's outcome comes back through OutsideServices events, listened to
 * only while the window is enabled; a completed video for this placement closes the window.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Platform;
using Tolvane.Profile;

namespace Tolvane.Foundation;

/// <summary>A double-coins video offer and a remove-ads button (no window of the game opens it).</summary>
public sealed class CongratulationsScreen : MonoBehaviour
{
    /// <summary>
    /// Sent with the ad request and compared in the completion event, so both must use this same
    /// value.
    /// </summary>
    public const int Placement = 5;

    protected override void OnEnable()
    {
        // These events are static and outlive the window; each handler added here must be removed
        // in OnDisable, or a closed window would still be called.
        OutsideServices.OnAdVideoCompleted += OnAdVideoCompleted;
        OutsideServices.OnAdVideoFailed += OnAdVideoFailed;
    }

    protected override void OnDisable()
    {
        OutsideServices.OnAdVideoCompleted -= OnAdVideoCompleted;
        OutsideServices.OnAdVideoFailed -= OnAdVideoFailed;
    }

    public void OnDoubleCoinButtonPressed() => ButtonGuard.Press(this, nameof(OnDoubleCoinButton));

    private void OnDoubleCoinButton()
    {
        // Connection comes first, so an offline player is told about the network rather than that
        // no video is ready.
        if (!UserProfile.Instance.isInternetAvailable()) StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
        else if (OutsideServices.IsRewardedAdAvailable()) OutsideServices.ShowRewardedAd(Placement);
        else StackManager.Instance.SpawnUIScreen("WatchMoreVideosPopup", false, true);
    }

    private void OnAdVideoCompleted(int placement)
    {
        // The event reports videos of other placements too; a completion with placement 3, say, is
        // ignored here.
        if (placement != Placement) return;
        // The 2 s lock outlasts the 0.5 s wait, so taps stay blocked until after CloseSelf has
        // run.
        InputController.Instance.DisableInputForDelay(2f);
        Invoke(nameof(CloseSelf), 0.5f);
    }

    private void OnAdVideoFailed(int placement) { }

    /// <summary>Closes this window (not whatever happens to be on top).</summary>
    private void CloseSelf()
    {
        // If another window has come on top during the wait, nothing is closed, since the back
        // action removes the top window.
        if (StackManager.Instance.PeekScreen() == gameObject) StackManager.Instance.OnBackButtonPressed(true);
    }

    public void OnBackButtonPressed() => ButtonGuard.Press(this, nameof(OnBackButton));
    private void OnBackButton() => StackManager.Instance.OnBackButtonPressed(true);

    public void OnRemoveAdsButtonPressed() => ButtonGuard.Press(this, nameof(OnRemoveAdsButton));
    private void OnRemoveAdsButton()
    {
        if (UserProfile.Instance.isInternetAvailable()) Shop.InAppDataManager.instance?.PurchaseProduct(OutsideServices.RemoveAdsProduct);
        else StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
    }

    public static GameObject Build()
    {
        CongratulationsScreen? c = null;
        var root = UIFactory.Popup("CongratulationsScreen", new Vector2(540, 480), "txtCongratulations", out var content, true, () => c!.OnBackButtonPressed());
        c = root.AddComponent<CongratulationsScreen>();
        content.Children.Add(UIFactory.Button("btnDoubleCoin", "txtDoubleCoins", c.OnDoubleCoinButtonPressed, Palette.Accent, new Vector2(380, 90), 32, Palette.Text).At(0, 220, 380, 90));
        content.Children.Add(UIFactory.Button("btnRemoveAds", "txtRemoveAds", c.OnRemoveAdsButtonPressed, Palette.Primary, new Vector2(380, 90), 32).At(0, 340, 380, 90));
        return root;
    }
}

/// <summary>A date-and-time hint with two buttons that do nothing (no window of the game opens it).</summary>
public sealed class DateTimePopup : MonoBehaviour
{
    public void OnCloseButtonPressed() { }
    public void OnAdjustTimeButtonPressed() { }
}
