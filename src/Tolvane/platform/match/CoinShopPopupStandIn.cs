/*
 * Builds a small popup with a message and an OK button in place of the coin shop, logging each
 * time it is enabled. Build makes the window, and closing goes through ButtonGuard.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Platform;

/// <summary>Stand-in for the coin shop until the shop is built: a notice that coins cannot be bought here; closes.</summary>
public sealed class CoinShopPopupStandIn : MonoBehaviour, Multiplayer.ICoinShopWindow
{
    public bool isOrientationUnLocked { get; set; } = true;

    protected override void OnEnable() => Log.Info("Shop : the coin shop is not built yet; a stand-in shows");

    public void OnCloseButtonPressed() => ButtonGuard.Close(this);

    public static GameObject Build()
    {
        var root = UIFactory.Popup("CoinShopPopup", new Vector2(540, 400), "txtGetCoins", out var content);
        // The component is added before the button is made, because the button needs this
        // instance's close handler.
        var c = root.AddComponent<CoinShopPopupStandIn>();
        content.Children.Add(UIFactory.Label("txtMessage", "txt_inapp_fail", 30).At(0, 180, 460, 110));
        content.Children.Add(UIFactory.Button("btnClose", "txt_ok", c.OnCloseButtonPressed, Palette.Positive, new Vector2(240, 90)).At(0, 320, 240, 90));
        return root;
    }
}
