using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Sound helpers: each plays a clip (or its downloaded replacement) and honours the sound and music switches.</summary>
public static partial class ExtentionMenthods
{
    /// <summary>The downloaded replacement of a clip, when there is one.</summary>
    private static AudioClip? Replace(AudioClip? clip) => clip == null ? null : AudioHooks.ReplacementClip(clip.name) ?? clip;

    public static AudioSource? audioSource(this GameObject? thisObject) =>
        EngineObject.IsAlive(thisObject) ? thisObject!.GetComponent<AudioSource>() : null;

    /// <summary>Plays a one-shot on the transform's source while sound is on; <paramref name="isLoad"/> is not used.</summary>
    public static void audio_playOneShot(this RectTransform? t, AudioClip? audio, bool isLoad)
    {
        if (!EngineObject.IsAlive(t) || !AudioManager.SoundStatus) return;
        audio_playOneShot(t!.gameObject.GetComponent<AudioSource>(), audio, false);
    }

    /// <summary>Makes the clip (or the source's own) the source's clip and plays it.</summary>
    public static void audio_play(this RectTransform? t, AudioClip? audio)
    {
        if (!EngineObject.IsAlive(t)) return;
        audio_play(t!.gameObject.GetComponent<AudioSource>(), audio);
    }

    public static void audio_playOneShot(this GameObject? t, AudioClip? audio)
    {
        if (!EngineObject.IsAlive(t) || !AudioManager.SoundStatus) return;
        audio_playOneShot(t!.GetComponent<AudioSource>(), audio, false);
    }

    /// <summary>Sets and plays the clip while music is on.</summary>
    public static void audio_play(this GameObject? t, AudioClip? audio)
    {
        if (!EngineObject.IsAlive(t) || !AudioManager.MusicStatus) return;
        audio_play(t!.GetComponent<AudioSource>(), audio);
    }

    /// <summary>Plays once over whatever plays, while sound is on or when the player asked for it directly.</summary>
    public static void audio_playOneShot(this AudioSource? srcAudio, AudioClip? audio, bool fromPlayer)
    {
        if (srcAudio == null || (!AudioManager.SoundStatus && !fromPlayer)) return;
        var clip = Replace(audio ?? srcAudio.clip);
        if (clip != null) srcAudio.PlayOneShot(clip);
    }

    public static void audio_play(this AudioSource? srcAudio, AudioClip? audio)
    {
        if (srcAudio == null) return;
        var clip = Replace(audio ?? srcAudio.clip);
        if (clip == null) return;
        srcAudio.clip = clip;
        srcAudio.Play();
    }

    public static void audio_playDelayed(this AudioSource? srcAudio, float delay, AudioClip? audio)
    {
        if (srcAudio == null) return;
        var clip = Replace(audio ?? srcAudio.clip);
        if (clip == null) return;
        srcAudio.clip = clip;
        srcAudio.PlayDelayed(delay);
    }
}
