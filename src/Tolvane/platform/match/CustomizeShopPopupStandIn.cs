/*
 * Builds a small popup with a message and an OK button in place of the customise shop. A caller
 * names a tab through setTab, which only stores it: the window looks the same for any value.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Foundation;
using Tolvane.Screens;

namespace Tolvane.Platform;

/// <summary>Stand-in for the customise shop until it is built: its tab is remembered, nothing can be picked; closes.</summary>
public sealed class CustomizeShopPopupStandIn : MonoBehaviour, ICustomizeShopTab
{
    public int tab;

    protected override void OnEnable() => Log.Info("Shop : the customise shop is not built yet; a stand-in shows");

    public void setTab(int origin) => tab = origin;

    public void OnCloseButtonPressed() => ButtonGuard.Close(this);

    public static GameObject Build()
    {
        var root = UIFactory.Popup("CustomizeShopPopup", new Vector2(540, 400), "txtCustomize", out var content);
        // Added before the button, whose handler is a method of this very instance.
        var c = root.AddComponent<CustomizeShopPopupStandIn>();
        content.Children.Add(UIFactory.Label("txtMessage", "txtTryAgainLater", 30).At(0, 180, 460, 110));
        content.Children.Add(UIFactory.Button("btnClose", "txt_ok", c.OnCloseButtonPressed, Palette.Positive, new Vector2(240, 90)).At(0, 320, 240, 90));
        return root;
    }
}
