/*
 * Builds a one-message popup and fills its text afterwards. Build makes the window, adds this
 * component to its root and hands it the label. SetMsg, called on that component, then picks the
 * sentence, and the button leaves through the StackManager.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Shop;

/// <summary>"PurchaseSuccessfulPopup": tells what a customise unlock brought.</summary>
public sealed class PurchaseSuccessfulPopup : MonoBehaviour
{
    public Text descriptionText = null!;

    /// <summary>1 theme, 2 font, 4 tile, anything else avatar.</summary>
    public void SetMsg(int kind)
    {
        string T(string id) => LocalizationExtention.GetTextFromID(id);
        // The ids are looked up at the moment of the call. Kind 1 joins two texts with a space; an
        // unknown kind such as 7 falls through to the avatar text without an error.
        descriptionText.text = kind switch
        {
            1 => T("txtPurchaseTheme") + " " + T("txtPurchaseThemeFirstTime"),
            2 => T("txtPurchaseFont"),
            4 => T("txtPurchaseTile"),
            _ => T("txtPurchaseAvatar"),
        };
    }

    public void OnGreatButtonPressed() => ButtonGuard.Press(this, nameof(OnGreatButton));
    private void OnGreatButton() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var root = UIFactory.Popup("PurchaseSuccessfulPopup", new Vector2(540, 460), "txtPurchaseCompleted", out var content);
        var p = root.AddComponent<PurchaseSuccessfulPopup>();
        var text = UIFactory.Label("descriptionText", null, 32).At(0, 200, 460, 160);
        content.Children.Add(text);
        // The label starts empty and SetMsg writes through this field, so it has to be set before
        // the popup is handed out.
        p.descriptionText = text.GetComponent<Text>()!;
        content.Children.Add(UIFactory.Button("btnGreat", "txtGreat", p.OnGreatButtonPressed, Palette.Positive, new Vector2(260, 90)).At(0, 380, 260, 90));
        return root;
    }
}
