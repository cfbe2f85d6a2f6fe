/*
 * Sells the two-player mode for a coin price that is read from RemoteConfig. Build assembles the
 * popup in code and hands the new component its two labels and its button handlers. Enabling it
 * fills in the price at once and the level hint shortly after. A successful purchase sets the
 * PlayerPrefs flag is_multiplayer_Unlocked, which WinnerScreen.ModeLocked reads, and then goes
 * back one screen.
 */
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

/// <summary>Lets a player below the unlock level buy the two-player mode with coins.</summary>
public sealed class UnlockMultiplayer : MonoBehaviour
{
    public Text? txtPrice, txtReachLevel;
    private static RemoteConfig Rc => RemoteConfig.instance;

    protected override void OnEnable()
    {
        if (txtPrice != null) txtPrice.text = Rc.multiplayer_UnlockCoinValue.ToString(CultureInfo.InvariantCulture);
        Invoke(nameof(ShowReachLevel), 0.1f);
    }

    public void ShowReachLevel()
    {
        if (txtReachLevel == null) return;
        var level = Rc.multiplayer_UnlockAfterLevels.ToString(CultureInfo.InvariantCulture);
        // Without a LocaleManager, or when it returns null, the label falls back to the bare level
        // number.
        txtReachLevel.text = LocaleManager.Instance?.GetFormattedTextFromID("txtreaxhlevel", new TextFormation("###", level)) ?? level;
    }

    public void OnCoinButtonPressed() => ButtonGuard.Press(this, nameof(OnCoinButton), 2f, delay: 0.5f);

    public void OnCoinButton()
    {
        var profile = UserProfile.Instance;
        int price = Rc.multiplayer_UnlockCoinValue;
        // Holding exactly the price is enough: with 500 coins and a price of 500 the purchase goes
        // through. With fewer coins nothing is changed and the coin shop opens instead, leaving
        // this popup's own state as it was.
        if (profile.GetTotalCoin() >= price)
        {
            PlayerPrefs.SetInt("is_multiplayer_Unlocked", 1);
            profile.UpdateTotalCoin(-price, CoinType.spentCoins);
            profile.OnSpentCoinUpdate("multiplayer_unlock", price);
            StackManager.Instance.OnBackButtonPressed(true);
            return;
        }
        var shop = StackManager.Instance.SpawnUIScreen("CoinShopPopup", false, true);
        if (shop?.GetComponent<ICoinShopWindow>() is { } coinShop) coinShop.isOrientationUnLocked = false;
    }

    public void OnCloseButtonPressed() => ButtonGuard.Close(this, 0.7f);

    public static GameObject Build()
    {
        var root = UIFactory.Popup("UnlockMultiplayer", new Vector2(540, 520), "txtUnlockMultiplayerTitle", out var content, withClose: true, onClose: () => { });
        var c = root.AddComponent<UnlockMultiplayer>();
        // The close button is optional: if content has no btnClose, nothing is wired.
        if (content.Find("btnClose")?.GetComponent<Button>() is { } close) close.Pressed = c.OnCloseButtonPressed;
        var reach = UIFactory.Label("txtReachLevel", null, 32).At(0, 190, 460, 100);
        content.Children.Add(reach);
        c.txtReachLevel = reach.GetComponent<Text>();
        var buy = UIFactory.Button("btnCoin", null, c.OnCoinButtonPressed, Palette.Accent, new Vector2(300, 100), 40, Palette.Text, literal: "");
        buy.Children.Add(GameArt.IconImage("coin", Engine.Rendering.Color.white, 0, "imgCoin").At(-75, 50, 52, 52));
        content.Children.Add(buy.At(0, 380, 300, 100));
        c.txtPrice = buy.Find("Label")!.GetComponent<Text>();
        return root;
    }
}
