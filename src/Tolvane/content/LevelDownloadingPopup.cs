/*
 * Builds a popup in code and handles its close button. Register hands Build to ScreenRegistry
 * under ScreenName. A press on the button blocks input and plays the sound, and 0.3 seconds later
 * CloseButtonHelper goes back through StackManager.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Content;

/// <summary>Shown while the level to play is not yet on the device; the screen that opened it closes it when the download is done.</summary>
public sealed class LevelDownloadingPopup : MonoBehaviour
{
    public const string ScreenName = "LevelDownloadingPopup";

    public void OnCloseButtonPressed()
    {
        if (!InputController.canInput) return;
        // The block of 0.7 s outlasts the 0.3 s wait for CloseButtonHelper, so a second press
        // cannot queue a second step back.
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.CloseSound?.Invoke();
        Invoke(nameof(CloseButtonHelper), 0.3f);
    }

    private void CloseButtonHelper()
    {
        StackManager.Instance.OnBackButtonPressed(true);
        InputController.Instance.DisableInputForDelay(0.5f);
    }

    public static void Register() => ScreenRegistry.Register(ScreenName, Build);

    public static GameObject Build()
    {
        // The close handler captures the variable, not its value, so it can be passed on before
        // AddComponent has made the component.
        LevelDownloadingPopup? c = null;
        var root = UIFactory.Popup(ScreenName, new Vector2(540, 420), "txtDownloadingTitle", out var content, true, () => c!.OnCloseButtonPressed());
        c = root.AddComponent<LevelDownloadingPopup>();
        content.Children.Add(UIFactory.Label("txtDesc", "txtDownloadingDesc", 30).At(0, 190, 460, 140));
        var spinner = UIFactory.Panel("Spinner", Palette.Accent, 10);
        spinner.AddComponent(new rotaion_Z_axis { inRotate = 4f });
        content.Children.Add(spinner.At(0, 330, 56, 56));
        return root;
    }
}
