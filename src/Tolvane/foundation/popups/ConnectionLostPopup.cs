using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Play;
using Tolvane.Profile;

namespace Tolvane.Foundation;

/// <summary>Says that there is no connection, in one of three wordings chosen by the opener's flags.</summary>
public sealed class ConnectionLostPopup : MonoBehaviour
{
    public bool isForDownloading;
    public bool isMicPower;
    public Text? titleText, descText;

    protected override void Start()
    {
        var (title, desc) = isForDownloading ? ("txtNetforLevelsHdr", "txtNetforLevelsDesc")
            : isMicPower ? ("txtNetforLevelsHdr", "txtMikeNetDesc")
            : ("txt_connectionLost", "txt_connectionLostDesc");
        titleText?.setTextWithID(title);
        descText?.setTextWithID(desc);
        Gameplay.Instance?.PauseTimer();
    }

    protected override void OnDisable() => Gameplay.Instance?.ResumeTimer(false);

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);
    public void OnOkButtonPressed() => ButtonGuard.Press(this, nameof(OnOkButton));
    private void OnOkButton() => StackManager.Instance.OnBackButtonPressed(true);

    public void OnClassicModesButtonPressed() => Invoke(nameof(OnClassicModesButton), Constants.MethodInvokeDelay);

    /// <summary>Back to the main menu's classic mode: closes windows down to the menu, never looping for ever.</summary>
    private void OnClassicModesButton()
    {
        var stack = StackManager.Instance;
        stack.OnBackButtonPressed(true);
        UserProfile.Instance.gameType = GameType.NormalMode;
        if (Gameplay.Instance != null) Gameplay.Instance.isHomeButtonPressed = true;
        for (int guard = 0; guard < 16; guard++)
        {
            var top = stack.PeekScreen();
            if (top == null || top.name == "MainMenu") break;
            stack.OnBackButtonPressed(true);
            if (stack.PeekScreen() == top && EngineObject.IsAlive(top) && stack.doesContainsWindowTransition == false)
            {
                // a window that refuses to close: take it off the stack ourselves
                stack.DeSpawnUIScreen(0);
            }
        }
        MainMenuHooks.OnClassicModeCallingFromDownload?.Invoke();
    }

    public static GameObject Build()
    {
        ConnectionLostPopup? c = null;
        var root = UIFactory.Popup("ConnectionLostPopup", new Vector2(540, 460), null, out var content, true, () => c!.OnCloseButtonPressed());
        c = root.AddComponent<ConnectionLostPopup>();
        (c.titleText, c.descText) = UIFactory.MessageParts(content, "txtDesc", 460, c.OnOkButtonPressed);
        return root;
    }
}

/// <summary>What the system popups ask of the main menu; wired by the main menu.</summary>
public static class MainMenuHooks
{
    public static Action? OnClassicModeCallingFromDownload;
    public static Action? CheckForOtherPopups;
    public static Action? CheckForDelete;
}
