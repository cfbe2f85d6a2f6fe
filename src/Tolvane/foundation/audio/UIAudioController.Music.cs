using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;

namespace Tolvane.Foundation;

public sealed partial class UIAudioController
{
    /// <summary>Which music the game asked for last; switching music back on plays this one.</summary>
    private enum MusicContext { MainMenu, GamePlay, LevelComplete }

    private MusicContext context = MusicContext.MainMenu;
    private int gameplayTrack;
    private TweenHandle? volumeTween;
    private bool dipping;
    /// <summary>The track to start when the running dip ends; read then, so the latest request wins.</summary>
    private Func<(AudioClip? clip, bool loop)>? pendingTrack;

    /// <summary>Switches the music to entry <paramref name="value"/> of the game-screen tracks, looping.</summary>
    public void EnableBGSoundForGamePlay(int value)
    {
        ClearUISource();
        context = MusicContext.GamePlay;
        gameplayTrack = value;
        SwitchMusic(() => (Entry(GameplayBG, value), true));
    }

    /// <summary>Switches the music to this start's menu track, looping.</summary>
    public void EnableBGSoundForMainMenu()
    {
        ClearUISource();
        context = MusicContext.MainMenu;
        SwitchMusic(() => (MenuClip(), true));
    }

    /// <summary>Switches the music to the level-complete tune, played once.</summary>
    public void EnableBGSoundForLevelComplete()
    {
        context = MusicContext.LevelComplete;
        SwitchMusic(() => (LevelCompleteBG, false));
    }

    /// <summary>Stops the music: at once, or with a 1 s fade to silence.</summary>
    public void DisableBGSoundForUI(bool dOFade)
    {
        var bg = BGAudioSource;
        if (bg == null || !bg.isPlaying) return;
        CancelSwitch();
        if (!dOFade)
        {
            bg.Stop();
            return;
        }
        volumeTween = Tween.Volume(bg, 0, 1f).SetEase(Ease.Linear).SetUpdate(true).OnComplete(bg.Stop);
    }

    /// <summary>Music switched back on outside the game screen: the current context's track rises to full over 1.5 s.</summary>
    public void EnableBGSoundForUI()
    {
        var bg = BGAudioSource;
        if (!AudioManager.MusicStatus || bg == null) return;
        CancelSwitch();
        var (clip, loop) = ContextTrack();
        volumeTween = Tween.Volume(bg, 1, 1.5f).SetEase(Ease.Linear).SetUpdate(true);
        bg.clip = Resolve(clip);
        bg.loop = loop;
        bg.Play();
    }

    /// <summary>Starts a given clip on a silent music source, rising from 0.3 over 2.5 s.</summary>
    public void EnableBGSoundForUI(AudioClip? clip, bool playShot, bool fromplayer)
    {
        var bg = BGAudioSource;
        if (!AudioManager.MusicStatus || bg == null || bg.isPlaying) return;
        CancelSwitch();
        bg.volume = 0.3f;
        volumeTween = Tween.Volume(bg, 1, 2.5f).SetEase(Ease.Linear).SetUpdate(true);
        clip = Resolve(clip);
        bg.clip = clip;
        if (!playShot) bg.Play();
        else if (fromplayer || AudioManager.SoundStatus) bg.PlayOneShot(clip);
    }

    /// <summary>
    /// Sinks a playing track to 0.3 over 1 s, then starts the new one at 0.3 rising to 1 over 1 s. A request during
    /// the sink only replaces the track that follows it, so the last request is the one that plays.
    /// </summary>
    private void SwitchMusic(Func<(AudioClip? clip, bool loop)> track)
    {
        var bg = BGAudioSource;
        if (!AudioManager.MusicStatus || bg == null) return;
        pendingTrack = track;
        if (dipping) return;
        volumeTween?.Kill();
        if (bg.isPlaying)
        {
            dipping = true;
            volumeTween = Tween.Volume(bg, 0.3f, 1f).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() =>
            {
                dipping = false;
                StartPendingTrack();
            });
        }
        else
        {
            bg.volume = 0.3f;
            StartPendingTrack();
        }
    }

    private void StartPendingTrack()
    {
        var bg = BGAudioSource;
        var track = pendingTrack;
        pendingTrack = null;
        if (track == null || bg == null || !AudioManager.MusicStatus) return;
        var (clip, loop) = track();
        volumeTween = Tween.Volume(bg, 1, 1f).SetEase(Ease.Linear).SetUpdate(true);
        bg.clip = Resolve(clip);
        bg.loop = loop;
        bg.Play();
    }

    private void CancelSwitch()
    {
        pendingTrack = null;
        dipping = false;
        volumeTween?.Kill();
        volumeTween = null;
    }

    private (AudioClip? clip, bool loop) ContextTrack() => context switch
    {
        MusicContext.GamePlay => (Entry(GameplayBG, gameplayTrack), true),
        MusicContext.LevelComplete => (LevelCompleteBG, false),
        _ => (MenuClip(), true),
    };

    private AudioClip? MenuClip() => Entry(MainMenuBG, PlayerPrefs.GetInt(MenuTrackKey, 0));

    private static AudioClip? Entry(AudioClip?[] clips, int index) => index >= 0 && index < clips.Length ? clips[index] : null;

    /// <summary>Silences a clip another part left looping on the UI source.</summary>
    private void ClearUISource()
    {
        if (thisAudioSource == null) return;
        if (thisAudioSource.clip != null) thisAudioSource.Stop();
        thisAudioSource.clip = null;
        thisAudioSource.loop = false;
    }
}
