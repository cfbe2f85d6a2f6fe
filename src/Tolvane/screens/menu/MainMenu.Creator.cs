using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Screens;

/// <summary>The level creator's panel (shown only in the creator build): fetch levels, replace sounds, the fetch status.</summary>
public sealed partial class MainMenu
{
    /// <summary>Fetches the creator's level table and pictures from the test server.</summary>
    public void OnDownloadData() => ButtonGuard.Press(this, nameof(OnDownloadDataPressed));
    private void OnDownloadDataPressed() => Content.DownloadLevelsFromServer.instance?.DownloadServerData();

    /// <summary>Opens the sound replacement window.</summary>
    public void ReplaceSoundPopupCalling() => ButtonGuard.Press(this, nameof(OnReplaceSound));
    private void OnReplaceSound() => Stack.SpawnUIScreen(Content.ReplaceSounds.ScreenName, false, true);

    /// <summary>Shows a status text under the creator's buttons, or hides it (null).</summary>
    public void SetDownloadingText(string? text)
    {
        if (DownloadingText == null) return;
        DownloadingText.SetActive(text != null);
        if (text != null && DownloadingText.GetComponent<Text>() is { } t) t.text = text;
    }

    private static void BuildCreatorPanel(MainMenu m, GameObject creator)
    {
        // under the top bar, above the logo
        creator.transform.Place(new Vector2(0.5f, 1), new Vector2(600, 70), new Vector2(0, -128), new Vector2(0.5f, 1));
        creator.Children.Add(UIFactory.Button("btnDownloadLevels", "txtCreatorDownload", m.OnDownloadData, Palette.Primary, new Vector2(270, 60), 24).At(-145, 30, 270, 60));
        creator.Children.Add(UIFactory.Button("btnReplaceSound", "txtReplaceSoundTitle", m.ReplaceSoundPopupCalling, Palette.Positive, new Vector2(270, 60), 24).At(145, 30, 270, 60));
        var status = UIFactory.Label("DownloadingText", null, 22, Palette.Text, literal: "").At(0, 82, 580, 30);
        status.SetActive(false);
        creator.Children.Add(status);
        m.DownloadingText = status;
        creator.SetActive(Constants.isCretor);
    }
}
