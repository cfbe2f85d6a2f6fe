/*
 * Shows a hint popup with a title, an icon and a description. Build assembles it, and the close
 * button goes through ButtonGuard to the window stack. OnDisable then tells the main menu that it
 * may look for another popup.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>A hint to raise the screen brightness; when it closes the main menu may open the next start-of-session popup.</summary>
public sealed class BrightnessPopup : MonoBehaviour
{
    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), lockTime: 1f, closeSound: true);
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);

    /// <summary>
    /// Runs on every disable, however the popup was closed; the hook is null until the main menu
    /// wires it.
    /// </summary>
    protected override void OnDisable() => MainMenuHooks.CheckForOtherPopups?.Invoke();

    public static GameObject Build()
    {
        // The close callback is needed before the component exists, so the lambda captures c and
        // reads it only on a tap, when it is set.
        BrightnessPopup? c = null;
        var root = UIFactory.Popup("BrightnessPopup", new Vector2(540, 440), "txtBrightnessTitle", out var content, true, () => c!.OnCloseButtonPressed());
        c = root.AddComponent<BrightnessPopup>();
        content.Children.Add(GameArt.IconImage("brightness", Palette.Accent, 0, "txtSun").At(0, 170, 120, 120));
        content.Children.Add(UIFactory.Label("txtDesc", "txtBrightnessDesc", 30).At(0, 320, 460, 140));
        return root;
    }
}
