/*
 * Builds and fills two small popups about videos watched for coins: one shows the amount paid, the
 * other says whether a video can be had. Each static Build makes the object tree, adds the popup
 * component to its root, stores the Text it will write to, and returns the root. Show or
 * SetVideoAvailable then fills that text, so they need a component wired by Build. Closing runs
 * through ButtonGuard to StackManager's back action.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;

namespace Tolvane.Shop;

/// <summary>"ThanksForWatchingPopup": shows the coins a video paid (already credited by the opener).</summary>
public sealed class ThanksForWatchingPopup : MonoBehaviour, IThanksForWatching
{
    public int coinValue;
    public Text coinText = null!;
    public bool fromLevelComplete, fromGiftPopup;

    public void Show(int coinValue, bool fromLevelComplete = false, bool fromGiftPopup = false)
    {
        this.coinValue = coinValue;
        this.fromLevelComplete = fromLevelComplete;
        this.fromGiftPopup = fromGiftPopup;
        // Only displays the amount; nothing is added to the player's coins here.
        coinText.text = " + " + ShopUI.Thousands(coinValue);
    }

    public void OnOkButtonPressed() => ButtonGuard.Press(this, nameof(OnOkButton));
    private void OnOkButton() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        // Declared before the popup exists because the callback handed to UIFactory.Popup needs
        // it; the lambda reads p when pressed, by which time AddComponent has filled it.
        ThanksForWatchingPopup? p = null;
        var root = UIFactory.Popup("ThanksForWatchingPopup", new Vector2(520, 460), "txtThanksForWatching", out var content, true, () => p!.OnOkButtonPressed());
        p = root.AddComponent<ThanksForWatchingPopup>();
        content.Children.Add(Screens.ScreenStyle.Coin("coin", 90, new Vector2(0.5f, 1), new Vector2(0, -180)));
        var amount = UIFactory.Label("coinText", null, 52, Palette.Primary, bold: true, literal: "").At(0, 280, 420, 80);
        content.Children.Add(amount);
        p.coinText = amount.GetComponent<Text>()!;
        content.Children.Add(UIFactory.Button("btnOk", "txt_ok", p.OnOkButtonPressed, Palette.Positive, new Vector2(260, 90)).At(0, 390, 260, 90));
        return root;
    }
}

/// <summary>"WatchMoreVideosPopup": no video can show now.</summary>
public sealed class WatchMoreVideosPopup : MonoBehaviour, IVideoAvailability
{
    public bool isVideoAvailable = true;
    public Text message = null!;

    public void SetVideoAvailable(bool isVideoAvailable)
    {
        this.isVideoAvailable = isVideoAvailable;
        // Changes only the message line; the title stays as Build set it.
        message.setTextWithID(isVideoAvailable ? "txtWatchMoreVideos" : "txtNoVideoNow");
    }

    public void OnOkButtonPressed() => ButtonGuard.Press(this, nameof(OnOkButton));
    private void OnOkButton() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        WatchMoreVideosPopup? p = null;
        var root = UIFactory.Popup("WatchMoreVideosPopup", new Vector2(520, 420), null, out var content, true, () => p!.OnOkButtonPressed());
        p = root.AddComponent<WatchMoreVideosPopup>();
        (var title, p.message) = UIFactory.MessageParts(content, "txtMessage", 420, p.OnOkButtonPressed);
        title.setTextWithID("txtNoVideoTitle");
        // Starting text, shown until SetVideoAvailable picks one of the two messages.
        p.message.setTextWithID("txtNoVideoNow");
        return root;
    }
}
