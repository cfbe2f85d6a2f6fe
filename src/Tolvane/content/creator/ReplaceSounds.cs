/*
 * Builds the window in code and leaves the replacing itself to AudioReplaceManager. Build creates
 * the root and its component, then fills the component's two widget fields; OnEnable hands those
 * widgets to the manager, and the start button reaches the manager through StartReplace.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Content;

/// <summary>The sound replacement tool's window "ReplaceSound": a report text, a start button and a close button.</summary>
public sealed class ReplaceSounds : MonoBehaviour
{
    public const string ScreenName = "ReplaceSound";
    public Text? replaceText;
    public Button? replaceButton;

    protected override void OnEnable()
    {
        // Passes on what the fields hold at this moment, so they must be set before the window is
        // enabled.
        AudioReplaceManager.Instance.replaced_Text = replaceText;
        AudioReplaceManager.Instance.replaceAudioButton = replaceButton;
    }

    /// <summary>The start button: needs free input, then locks it 0.7 s.</summary>
    public void StartReplace()
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        AudioReplaceManager.Instance.StartReplacingAudio();
    }

    public void OnClose() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        // Declared before the popup because the close lambda captures the variable, not its value:
        // it sees the component assigned after Popup returns, and a close before that does
        // nothing.
        ReplaceSounds? w = null;
        var root = UIFactory.Popup(ScreenName, new Vector2(580, 760), "txtReplaceSoundTitle", out var content, withClose: true, onClose: () => w?.OnClose());
        w = root.AddComponent<ReplaceSounds>();
        var report = UIFactory.Label("txtReport", null, 24, Palette.Text, literal: "").At(0, 300, 500, 420);
        w.replaceText = report.GetComponent<Text>();
        if (w.replaceText != null) w.replaceText.alignment = TextAnchor.UpperLeft;
        content.Children.Add(report);
        var start = UIFactory.Button("btnReplace", "txtReplaceSoundStart", w.StartReplace, Palette.Positive, new Vector2(320, 90)).At(0, 620, 320, 90);
        w.replaceButton = start.GetComponent<Button>();
        content.Children.Add(start);
        return root;
    }
}
