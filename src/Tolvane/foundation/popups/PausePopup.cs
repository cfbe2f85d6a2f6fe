/*
 * Pauses a running level for as long as the popup is enabled: OnEnable sets the pause flag and
 * stops the timers, OnDisable undoes both. Build lays out the full panel, and OnEnable shrinks it
 * in multiplayer, where the customise shop is not offered. The switches act at once through
 * AudioSwitches; the other buttons go through ButtonGuard to handlers that work on the window
 * stack.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Play;
using Tolvane.Profile;

namespace Tolvane.Foundation;

/// <summary>Pause of a running level: sound and music switches, resume, home and the customise shop.</summary>
public sealed class PausePopup : MonoBehaviour
{
    public GameObject? tSound, tMusic, SpotShop;

    private static bool IsMultiplayer => UserProfile.Instance.gameType == GameType.MultiplayerMode;

    protected override void OnEnable()
    {
        Constants.isGamePause = true;
        if (IsMultiplayer)
        {
            SpotShop?.SetActive(false);
            var c = gameObject.Find("MainContent");
            // Hiding the 80-high customise button frees space, so the panel goes from the 560 x
            // 620 set in Build to 540 x 448.
            if (c != null) c.transform.sizeDelta = new Vector2(540, 448);
            if (gameObject.Find("MainContent/imgBgWhite_sliced") is { } bg) bg.transform.sizeDelta = new Vector2(540, 400);
            // placed from the smaller panel's centre: under the sound and music rows, where the customise button was
            foreach (var (path, x) in new[] { ("MainContent/btnGreen4", 127f), ("MainContent/btnGhost", -123f) })
                if (gameObject.Find(path) is { } button)
                {
                    // The anchors go to the centre first, because anchoredPosition is measured
                    // from them. In the 448-high panel, y = -152 lies 224 - 152 = 72 above the
                    // lower edge.
                    button.transform.anchorMin = button.transform.anchorMax = new Vector2(0.5f, 0.5f);
                    button.transform.anchoredPosition = new Vector2(x, -152);
                }
        }
        // A duration of 0 shows the stored state at once; a tap uses 0.15 s instead.
        if (tSound != null) UIFactory.ButtonAnim(tSound, AudioManager.SoundStatus, 0);
        if (tMusic != null) UIFactory.ButtonAnim(tMusic, AudioManager.MusicStatus, 0);
        Gameplay.Instance?.PauseTimer();
    }

    protected override void OnDisable()
    {
        Constants.isGamePause = false;
        // Passes the force flag, so resuming does not depend on the game screen already being the
        // top window.
        Gameplay.Instance?.ResumeTimer(true);
    }

    /// <summary>Turning sound off plays the switch sound; turning it on plays none (sound was off when it was due).</summary>
    public void OnSoundBtnPressed() => AudioSwitches.ToggleSound(tSound, soundWhenTurningOn: false);
    public void OnMusicBtnPressed() => AudioSwitches.ToggleMusic(tMusic);

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);
    public void OnPlayButtonPressed() => ButtonGuard.Press(this, nameof(OnPlayButton), closeSound: true);
    private void OnPlayButton() => StackManager.Instance.OnBackButtonPressed(true);
    public void OnEpisodeButtonPressed() => ButtonGuard.Press(this, nameof(OnEpisodeButton), closeSound: true);
    public void OnSpotShopButtonPressed() => ButtonGuard.Press(this, nameof(OnSpotShopButton), closeSound: true);

    private void OnEpisodeButton()
    {
        // Read once before any window closes, so the last step still follows the mode the level
        // was played in.
        bool multiplayer = IsMultiplayer;
        // A match room is left only when the opponent is not an AI player.
        if (multiplayer && !Constants.isAIPlayer) Platform.OutsideServices.LeaveMatchRoom();
        // Set before the windows close, so code that runs during the closing already sees that the
        // player chose home.
        if (Gameplay.Instance != null) Gameplay.Instance.isHomeButtonPressed = true;
        // The first call closes this popup, the second the window beneath it. Only multiplayer
        // then opens the main menu explicitly.
        StackManager.Instance.OnBackButtonPressed(true);
        StackManager.Instance.OnBackButtonPressed(true);
        if (multiplayer) StackManager.Instance.SpawnUIScreen("MainMenu", false, true);
    }

    private void OnSpotShopButton()
    {
        var shop = StackManager.Instance.SpawnUIScreen("CustomizeShopPopup", false, 0, true, false);
        // The tab choice is skipped if no window was spawned or it carries no ICustomizeShop
        // component.
        shop?.GetComponent<ICustomizeShop>()?.setTab(9);
    }

    public static GameObject Build()
    {
        PausePopup? c = null;
        var root = UIFactory.Popup("PausePopup", new Vector2(560, 620), "txtPause", out var content, true, () => c!.OnCloseButtonPressed());
        c = root.AddComponent<PausePopup>();
        content.Children.Add(UIFactory.SwitchRow("rowSound", "txtSound", c.OnSoundBtnPressed, out var snd).At(0, 170, 460, 90));
        content.Children.Add(UIFactory.SwitchRow("rowMusic", "txtMusic", c.OnMusicBtnPressed, out var mus).At(0, 270, 460, 90));
        c.tSound = snd;
        c.tMusic = mus;
        content.Children.Add(c.SpotShop = UIFactory.Button("btnSpotShop", "txtCustomize", c.OnSpotShopButtonPressed, Palette.Accent, new Vector2(420, 80), 30, Palette.Text).At(0, 380, 420, 80));
        // OnEnable finds this button and the resume button by the names btnGhost and btnGreen4 to
        // move them in multiplayer; rename them in both places.
        content.Children.Add(UIFactory.Button("btnGhost", "txtHome", c.OnEpisodeButtonPressed, Palette.Track, new Vector2(220, 96), 32, Palette.Primary).At(-125, 520, 220, 96));
        content.Children.Add(UIFactory.Button("btnGreen4", "txtResume", c.OnPlayButtonPressed, Palette.Positive, new Vector2(220, 96), 32).At(125, 520, 220, 96));
        return root;
    }
}

/// <summary>The customise shop's tab choice, as the pause popup opens it.</summary>
public interface ICustomizeShop
{
    void setTab(int origin);
}
