using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Brambleworks.Controllers;

/// <summary>
/// The saved switches for sound effects, music and vibration, with their change events. Stored inverted in the
/// preferences: 0 means on.
/// </summary>
public static class AudioManager
{
    public const string SoundKey = "isSoundEnabled";
    public const string MusicKey = "isMusicEnabled";
    public const string VibrateKey = "isVibrateEnabled";

    public static bool SoundStatus = true;
    public static bool MusicStatus = true;
    public static bool VibrateStatus;
    public static bool isVibrateSupported = true;

    public static event Action<bool>? OnSoundStatusChangedEvent;
    public static event Action<bool>? OnMusicStatusChangedEvent;
    public static event Action<bool>? OnVibrateStatusChangedEvent;

    public static bool isSoundEnabled => SoundStatus;
    public static bool isMusicEnabled => MusicStatus;
    public static bool isVibrateEnabled => VibrateStatus;

    /// <summary>Loads the three switches (sound and music on, vibration off when never saved) and saves them back.</summary>
    public static void initAudioStatus()
    {
        SetSoundStatus(PlayerPrefs.GetInt(SoundKey, 0) == 0);
        SetMusicStatus(PlayerPrefs.GetInt(MusicKey, 0) == 0);
        SetVibrateStatus(PlayerPrefs.GetInt(VibrateKey, 1) == 0);
    }

    public static void SetSoundStatus(bool value)
    {
        SoundStatus = value;
        PlayerPrefs.SetInt(SoundKey, value ? 0 : 1);
        OnSoundStatusChangedEvent?.Invoke(value);
    }

    public static void SetMusicStatus(bool value)
    {
        MusicStatus = value;
        PlayerPrefs.SetInt(MusicKey, value ? 0 : 1);
        OnMusicStatusChangedEvent?.Invoke(value);
    }

    public static void SetVibrateStatus(bool value)
    {
        VibrateStatus = value;
        PlayerPrefs.SetInt(VibrateKey, value ? 0 : 1);
        OnVibrateStatusChangedEvent?.Invoke(value);
    }

    public static void ToggleSoundStatus() => SetSoundStatus(!SoundStatus);
    public static void ToggleMusicStatus() => SetMusicStatus(!MusicStatus);
    public static void ToggleVibrateStatus() => SetVibrateStatus(!VibrateStatus);

    /// <summary>
    /// Silences everything while a video plays (false) and restores the saved choices afterwards (true).
    /// The saved keys are never written, so the player's choice survives the video.
    /// </summary>
    public static void StopSoundWhenPlayVideo(bool isPlaySound)
    {
        var audio = UIAudioController.HasInstance ? UIAudioController.Instance : null;
        if (!isPlaySound)
        {
            MusicStatus = false;
            SoundStatus = false;
            audio?.SetSoundVolume(0);
        }
        else
        {
            SoundStatus = PlayerPrefs.GetInt(SoundKey, 0) == 0;
            MusicStatus = PlayerPrefs.GetInt(MusicKey, 0) == 0;
            audio?.SetSoundVolume(1);
        }
        OnMusicStatusChangedEvent?.Invoke(MusicStatus);
        OnSoundStatusChangedEvent?.Invoke(SoundStatus);
    }

    internal static void ResetForTests()
    {
        SoundStatus = true;
        MusicStatus = true;
        VibrateStatus = false;
        OnSoundStatusChangedEvent = null;
        OnMusicStatusChangedEvent = null;
        OnVibrateStatusChangedEvent = null;
    }
}
