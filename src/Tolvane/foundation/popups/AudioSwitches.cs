using Brambleworks.Controllers;

namespace Tolvane.Foundation;

/// <summary>The sound and music switches of the pause and settings popups: they act at once, behind the input gate.</summary>
public static class AudioSwitches
{
    /// <summary>Flips the music switch; the switch sound plays while sound is on.</summary>
    public static void ToggleMusic(Tolvane.Engine.GameObject? switchObject)
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        PlaySwitchSound(force: false);
        AudioManager.ToggleMusicStatus();
        if (switchObject != null) UIFactory.ButtonAnim(switchObject, AudioManager.MusicStatus, 0.15f);
    }

    /// <summary>
    /// Flips the sound switch. With <paramref name="soundWhenTurningOn"/> the switch sound plays only when sound is
    /// turned on (although it was off); without, only when sound is turned off (while it is still on).
    /// </summary>
    public static void ToggleSound(Tolvane.Engine.GameObject? switchObject, bool soundWhenTurningOn)
    {
        if (!InputController.canInput) return;
        bool on = AudioManager.SoundStatus;
        if (soundWhenTurningOn && !on) PlaySwitchSound(force: true);
        InputController.Instance.DisableInputForDelay(0.7f);
        if (!soundWhenTurningOn && on) PlaySwitchSound(force: false);
        AudioManager.ToggleSoundStatus();
        if (switchObject != null) UIFactory.ButtonAnim(switchObject, AudioManager.SoundStatus, 0.15f);
    }

    public static void PlaySwitchSound(bool force)
    {
        var clip = GameSounds.Load(GameSounds.Tap);
        if (force) UIAudioController.Instance.OnPlayAudioOneShotDirect(clip);
        else UIAudioController.Instance.OnPlayAudioOneShot(clip);
    }
}
