/*
 * Shows a popup that leads to the app's settings page and holds the game timer while it is open.
 * Build creates the popup, and enabling and disabling it pause and resume the timer, so any way of
 * closing it lets the game go on. Both buttons leave through StackManager's back step.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Platform.Speech;

namespace Tolvane.Play;

/// <summary>Asks the player to allow the microphone in the app's settings (after a refusal for good).</summary>
public sealed class PermissionPopup : MonoBehaviour
{
    public Text? txtbtn;

    protected override void OnEnable()
    {
        Gameplay.Instance?.PauseTimer();
        if (txtbtn != null) txtbtn.text = GameplayScreen.TextOr("txtAllowBtn", "Allow");
    }

    protected override void OnDisable() => Gameplay.Instance?.ResumeTimer(false);

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);

    /// <summary>Opens the app's settings page (a failure is logged) and closes.</summary>
    public void OnAllowButton()
    {
        if (!InputController.canInput) return;
        ButtonGuard.TapSound?.Invoke();
        try
        {
            if (!SpeakPowerHandler.Permission.OpenSettingsPage()) Log.Warn("PermissionPopup : the settings page did not open");
        }
        catch (Exception e) { Log.Warn("PermissionPopup : opening the settings page failed: " + e.Message); }
        // Reached whether or not the page opened, since failures are only logged; the player is
        // not left stuck in the popup.
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public static GameObject Build()
    {
        // Declared ahead of the popup because the close handler refers to the component before it
        // exists; the handler reads it only when pressed.
        PermissionPopup? p = null;
        var root = UIFactory.Popup("PermissionPopup", new Vector2(540, 440), null, out var content, true, () => p!.OnCloseButtonPressed());
        p = root.AddComponent<PermissionPopup>();
        var (title, message) = UIFactory.MessageParts(content, "txtDesc", 440, () => p.OnAllowButton());
        title.text = GameplayScreen.TextOr("txtMicPermissionHdr", "Microphone");
        message.text = GameplayScreen.TextOr("txtMicPermissionDesc", "Allow the microphone in the app's settings to use the speak power.");
        // Stays null if the button or its text is not found, which OnEnable allows for.
        p.txtbtn = content.Find("btnOk")?.GetComponentInChildren<Text>();
        return root;
    }
}
