/*
 * Drives UIAudioController and AudioManager through a simulated frame loop and checks clip,
 * volume, looping and saved switches at chosen moments of game time. Start wires two audio sources
 * and made-up clips to a controller and runs one frame; only the check of the shipped sounds
 * builds its object another way. A test then calls the controller or the manager, moves time on
 * with Advance and reads the music source or the one-shot count. The switches are static and the
 * choices live in PlayerPrefs, so each test holds its FoundationTestHost in a using and disposes
 * of it at the end.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Tests.Foundation;

namespace Tolvane.Tests.Foundation.Audio;

public class AudioTests
{
    /// <summary>
    /// The third argument is the length in seconds. Tune lasts 2 s so that it can run out inside a
    /// test, even in the middle of a track switch.
    /// </summary>
    private static readonly AudioClip Menu0 = new("menu_0", "m0"), Menu1 = new("menu_1", "m1"), Tune = new("tune", "t", 2f), Tap = new("tap", "tap", 0.06f);
    private static readonly AudioClip[] Game = { new("game_0", "g0"), new("game_1", "g1"), new("game_2", "g2"), new("game_3", "g3") };

    /// <summary>The audio object with stand-in clips, created and through its first frame.</summary>
    private static (FoundationTestHost t, UIAudioController audio, AudioSource music) Start()
    {
        var t = new FoundationTestHost();
        var go = new GameObject("UIAudioController");
        // Tests read this object's own source as thisAudioSource, which Start does not assign; the
        // music source is a separate child and is handed over explicitly.
        go.AddComponent<AudioSource>();
        var bg = new GameObject("BG").AddComponent<AudioSource>();
        bg.gameObject.SetParent(go);
        var audio = go.AddComponent<UIAudioController>();
        audio.BGAudioSource = bg;
        audio.MainMenuBG = new AudioClip?[] { Menu0, Menu1 };
        audio.GameplayBG = Game;
        audio.LevelCompleteBG = Tune;
        audio.ButtonTapSound = Tap;
        // Sources and clips are assigned before the object enters the world, so they are in place
        // when the controller starts up during Add or the first frame.
        t.Add(go);
        t.Host.Frame();
        return (t, audio, bg);
    }

    [Fact]
    public void First_start_saves_the_switches_inverted_and_menu_tracks_alternate_per_start()
    {
        var (t, _, _) = Start();
        using var __ = t;
        Assert.True(AudioManager.SoundStatus);
        Assert.True(AudioManager.MusicStatus);
        Assert.False(AudioManager.VibrateStatus);
        // A saved 0 means on and 1 means off: sound and music are on and stored as 0, vibration is
        // off and stored as 1.
        Assert.Equal((0, 0, 1), (PlayerPrefs.GetInt("isSoundEnabled"), PlayerPrefs.GetInt("isMusicEnabled"), PlayerPrefs.GetInt("isVibrateEnabled")));

        var starts = new List<int> { PlayerPrefs.GetInt("MainMenuBGSound") };
        AudioManager.SetSoundStatus(false);
        for (int i = 0; i < 2; i++)
        {
            // Reloading the preferences and resetting both classes' statics imitates a new launch,
            // so whatever carries over must have been saved.
            t.Host.ReloadPreferences();
            AudioManager.ResetForTests();
            UIAudioController.ResetForTests();
            t.Add(new GameObject("Again")).AddComponent<UIAudioController>();
            t.Host.Frame();
            starts.Add(PlayerPrefs.GetInt("MainMenuBGSound"));
        }
        // With two menu tracks the stored index goes 0, 1, 0 over three starts.
        Assert.Equal(new[] { 0, 1, 0 }, starts);
        Assert.False(AudioManager.SoundStatus);
        Assert.Equal(1, PlayerPrefs.GetInt("isSoundEnabled"));
    }

    [Fact]
    public void A_track_switch_sinks_the_old_track_then_raises_the_new_one()
    {
        var (t, audio, music) = Start();
        using var __ = t;
        audio.EnableBGSoundForMainMenu();
        Assert.Same(Menu0, music.clip);
        // A track that starts from silence begins at 0.3 at once and rises to 1 afterwards.
        Assert.Equal(0.3f, music.volume, 2);
        t.Host.Advance(1.5f);
        Assert.Equal(1f, music.volume, 2);

        audio.EnableBGSoundForGamePlay(2);
        t.Host.Advance(0.5f);
        Assert.Same(Menu0, music.clip);
        // Halfway through the 1 s sink from 1 towards 0.3 the volume is about 0.65, and the old
        // clip is still the one playing.
        Assert.InRange(music.volume, 0.6f, 0.7f);
        // Brings the total to 1.02 s, just past the sink, so the new clip is in place and its
        // volume has barely left 0.3.
        t.Host.Advance(0.52f);
        Assert.Same(Game[2], music.clip);
        Assert.True(music.loop);
        Assert.InRange(music.volume, 0.3f, 0.35f);
        t.Host.Advance(1f);
        Assert.Equal(1f, music.volume, 2);
    }

    [Fact]
    public void Two_switches_within_a_second_end_on_the_later_track_and_music_off_mid_switch_stays_off()
    {
        var (t, audio, music) = Start();
        using var __ = t;
        audio.EnableBGSoundForLevelComplete(); // a 2 s tune, played once
        t.Host.Advance(1.5f);
        audio.EnableBGSoundForMainMenu();      // sinks the tune for 1 s
        t.Host.Advance(0.7f);                  // the tune has ended meanwhile
        // Arrives 0.7 s into the 1 s sink, while the menu track is still pending. The later
        // request must replace it, and must also start playback again because the tune ran out at
        // 2 s.
        audio.EnableBGSoundForGamePlay(3);
        t.Host.Advance(2f);
        Assert.Same(Game[3], music.clip);
        Assert.True(music.loop);
        Assert.True(music.isPlaying);

        audio.EnableBGSoundForMainMenu();
        t.Host.Advance(0.5f);
        AudioManager.SetMusicStatus(false);
        // Two seconds outlast both the sink and the rise, so a pending switch that ignored the
        // music switch would be heard by now.
        t.Host.Advance(2f);
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void Music_back_on_plays_the_current_context_track_looping_as_that_context_wants()
    {
        var (t, audio, music) = Start();
        using var __ = t;
        audio.EnableBGSoundForLevelComplete();
        t.Host.Advance(2f);
        audio.EnableBGSoundForMainMenu();
        t.Host.Advance(2.5f);

        AudioManager.SetMusicStatus(false);
        Assert.False(music.isPlaying); // at once, no fade
        // The tune plays once and the menu track loops, so a true loop flag shows that it comes
        // from the current context and not from an earlier one.
        AudioManager.SetMusicStatus(true);
        Assert.Same(Menu0, music.clip);
        Assert.True(music.loop);
        Assert.True(music.isPlaying);
        // switching on during a level is proven on the shipped game (MusicRoadTests)
    }

    [Fact]
    public void A_fade_out_leaves_volume_zero_and_the_next_start_begins_at_0_3()
    {
        var (t, audio, music) = Start();
        using var __ = t;
        audio.EnableBGSoundForMainMenu();
        t.Host.Advance(1.5f);
        audio.DisableBGSoundForUI(true);
        // Slightly longer than the 1 s fade, so the source has stopped and its volume is exactly
        // 0.
        t.Host.Advance(1.1f);
        Assert.False(music.isPlaying);
        Assert.Equal(0f, music.volume);
        audio.EnableBGSoundForGamePlay(0);
        // Nothing is playing, so there is no sink to wait for; the start must lift the volume from
        // the 0 left by the fade.
        Assert.Equal(0.3f, music.volume, 2);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void Delayed_one_shots_wait_in_game_time_and_are_dropped_when_sound_goes_off()
    {
        var (t, audio, _) = Start();
        using var __ = t;
        var ui = audio.thisAudioSource!;
        audio.OnPlayAudioOneShot(Tap, 0.5f);
        audio.OnPlayAudioOneShotForGameplay(Tap, 0.5f);
        Time.timeScale = 0;
        // One second would be enough for both 0.5 s delays, but with timeScale at 0 no game time
        // passes and nothing plays.
        t.Host.Advance(1f);
        Assert.Equal(0, ui.OneShotCount);
        Time.timeScale = 1;
        t.Host.Advance(0.6f);
        Assert.Equal(2, ui.OneShotCount);

        audio.OnPlayAudioOneShot(Tap, 0.5f);
        AudioManager.SetSoundStatus(false);
        audio.OnButtonTap();
        t.Host.Advance(1f);
        audio.OnPlayAudioOneShotDirect(Tap);
        // Two shots from before plus the direct one. The delayed shot and the button tap are
        // silent with sound off, while OnPlayAudioOneShotDirect plays regardless of the switch.
        Assert.Equal(3, ui.OneShotCount);
    }

    [Fact]
    public void A_video_silences_both_sources_and_restores_the_saved_choices_music_first()
    {
        var (t, audio, music) = Start();
        using var __ = t;
        AudioManager.SetMusicStatus(false);
        var order = new List<string>();
        // Subscribed after music was switched off, so the list holds only the events raised by the
        // video calls.
        AudioManager.OnMusicStatusChangedEvent += v => order.Add("music " + v);
        AudioManager.OnSoundStatusChangedEvent += v => order.Add("sound " + v);

        AudioManager.StopSoundWhenPlayVideo(false);
        Assert.False(AudioManager.SoundStatus);
        Assert.Equal(0f, audio.thisAudioSource!.volume);
        AudioManager.StopSoundWhenPlayVideo(true);

        // The first pair comes from silencing, the second from restoring. Music is announced in
        // both, although it was off all along.
        Assert.Equal(new[] { "music False", "sound False", "music False", "sound True" }, order);
        Assert.True(AudioManager.SoundStatus);
        Assert.False(AudioManager.MusicStatus);
        Assert.Equal(1f, music.volume);
        // Silencing must not overwrite the saved choices: sound is still stored as 0 (on) and
        // music as 1 (off).
        Assert.Equal((0, 1), (PlayerPrefs.GetInt("isSoundEnabled"), PlayerPrefs.GetInt("isMusicEnabled")));
    }

    [Fact]
    public void Downloaded_replacements_play_in_place_of_built_in_clips()
    {
        var (t, audio, music) = Start();
        using var __ = t;
        var tap2 = new AudioClip("tap", "downloaded/tap.wav");
        var menu2 = new AudioClip("menu_0", "downloaded/menu_0.wav");
        // Replacements are looked up by clip name; null means there is none for that name.
        AudioHooks.ReplacementClip = name => name == "tap" ? tap2 : name == "menu_0" ? menu2 : null;
        audio.EnableBGSoundForMainMenu();
        Assert.Same(menu2, music.clip);
        var own = t.Add(new GameObject("clock")).AddComponent<AudioSource>();
        // The replacement also applies when the caller supplies a source of its own.
        audio.PlayMusicClip(own, Tap);
        Assert.Same(tap2, own.clip);
    }

    [Fact]
    public void The_press_animation_returns_a_button_to_its_own_scale_even_when_pressed_again_midway()
    {
        var (t, audio, _) = Start();
        using var __ = t;
        var button = t.Add(new GameObject("btn"));
        button.AddComponent<Button>();
        // OnButtonTap takes no argument, so the selected object tells it which button to animate.
        World.Current.Events.SetSelected(button);
        audio.OnButtonTap();
        t.Host.Advance(0.07f);
        Assert.True(button.transform.localScale.X < 1);
        // Pressed while the button is still shrunk. If the animation took the present scale as its
        // target, the button would end up smaller than 1.
        audio.OnButtonTap();
        t.Host.Advance(0.5f);
        Assert.Equal(1f, button.transform.localScale.X, 3);
        Assert.Equal(2, audio.thisAudioSource!.OneShotCount);
    }

    [Fact]
    public void The_built_audio_object_carries_every_built_in_sound()
    {
        // Start is not used, because Build itself has to supply the clips being checked.
        using var t = new FoundationTestHost();
        var audio = t.Add(UIAudioController.Build()).GetComponent<UIAudioController>()!;
        var clips = new[] { audio.ButtonTapSound, audio.Close_Button, audio.LevelCompleteBG }.Concat(audio.MainMenuBG).Concat(audio.GameplayBG);
        Assert.All(clips, Assert.NotNull);
        Assert.Equal(4, audio.GameplayBG.Length);
        var effects = new[] { GameSounds.LetterPlace, GameSounds.Wrong, GameSounds.Almost, GameSounds.Right, GameSounds.Coin,
            GameSounds.LevelComplete, GameSounds.Power, GameSounds.Gift, GameSounds.Notification };
        // Load must find a clip for each name, and each effect must be short but not empty.
        Assert.All(effects, name => Assert.InRange(GameSounds.Load(name)!.length, 0.05f, 1.5f));
    }
}
