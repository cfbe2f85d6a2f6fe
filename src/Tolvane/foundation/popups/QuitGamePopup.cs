/*
 * Asks for confirmation before the game is left. Build creates the two buttons, whose taps go
 * through ButtonGuard to private handlers. No only closes the popup; yes also calls QuitGame on
 * the window stack.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Asks whether to leave the game; yes sends it to the background (it is not ended).</summary>
public sealed class QuitGamePopup : MonoBehaviour
{
    public void OnYesButtonPressed() => ButtonGuard.Press(this, nameof(OnYesButton));
    private void OnYesButton()
    {
        // The game stays alive in the background, so the popup must be closed as well; otherwise
        // the player would return to the question still on top.
        StackManager.Instance.QuitGame(0);
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public void OnNoButtonPressed() => ButtonGuard.Press(this, nameof(OnNoButton));
    private void OnNoButton() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var root = UIFactory.Popup("QuitGamePopup", new Vector2(540, 420), "txtQuitTitle", out var content);
        var c = root.AddComponent<QuitGamePopup>();
        content.Children.Add(UIFactory.Label("txtMessage", "txtQuitDesc", 30).At(0, 180, 460, 120));
        content.Children.Add(UIFactory.Button("btnNo", "txtNo", c.OnNoButtonPressed, Palette.Positive, new Vector2(210, 90)).At(-120, 340, 210, 90));
        content.Children.Add(UIFactory.Button("btnYes", "txtYes", c.OnYesButtonPressed, Palette.Track, new Vector2(210, 90), 34, Palette.Primary).At(120, 340, 210, 90));
        return root;
    }
}
