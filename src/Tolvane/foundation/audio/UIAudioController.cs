using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>
/// The one audio player: button sounds with the press animation, one-shot effects (optionally delayed) and the
/// background music of the menu, the game screen and the level-complete screen. Survives scene loads.
/// </summary>
public sealed partial class UIAudioController : Singleton<UIAudioController>
{
    public const string MenuTrackKey = "MainMenuBGSound";

    /// <summary>The UI source: button sounds and one-shot effects.</summary>
    public AudioSource? thisAudioSource;
    /// <summary>The music source.</summary>
    public AudioSource? BGAudioSource;
    public AudioClip? LevelCompleteBG;
    public AudioClip?[] MainMenuBG = new AudioClip?[2];
    public AudioClip?[] GameplayBG = new AudioClip?[4];
    public AudioClip? ButtonTapSound;
    public AudioClip? Close_Button;

    private readonly Dictionary<GameObject, Vector3> pressedScales = new();

    protected override bool UsesBaseCreationStep => false;

    /// <summary>Makes the audio object with its two sources and the built-in clips.</summary>
    public static GameObject Build()
    {
        var music = new GameObject("BGAudioSource");
        var bg = music.AddComponent<AudioSource>();
        var go = new GameObject("UIAudioController");
        go.AddComponent<AudioSource>();
        music.SetParent(go);
        var c = go.AddComponent<UIAudioController>();
        c.BGAudioSource = bg;
        c.ButtonTapSound = GameSounds.Load(GameSounds.Tap);
        c.Close_Button = GameSounds.Load(GameSounds.Close);
        c.LevelCompleteBG = GameSounds.Load(GameSounds.LevelCompleteTune);
        c.MainMenuBG = GameSounds.MenuTracks.Select(GameSounds.Load).ToArray();
        c.GameplayBG = GameSounds.GameTracks.Select(GameSounds.Load).ToArray();
        return go;
    }

    protected override void Awake()
    {
        if (!HasInstance) Register();
        AudioManager.initAudioStatus();
        thisAudioSource = GetComponent<AudioSource>();
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        AudioManager.OnMusicStatusChangedEvent += OnMusicStatusChanged;
        AudioManager.OnSoundStatusChangedEvent += OnSoundStatusChanged;
    }

    protected override void OnDisable()
    {
        AudioManager.OnMusicStatusChangedEvent -= OnMusicStatusChanged;
        AudioManager.OnSoundStatusChangedEvent -= OnSoundStatusChanged;
    }

    /// <summary>Alternates the menu track from one app start to the next, beginning with track 0.</summary>
    protected override void Start()
    {
        int next = PlayerPrefs.HasKey(MenuTrackKey) && PlayerPrefs.GetInt(MenuTrackKey) == 0 ? 1 : 0;
        PlayerPrefs.SetInt(MenuTrackKey, next);
    }

    private static bool SoundOn => AudioManager.SoundStatus;
    private static bool MusicOn => AudioManager.MusicStatus;

    /// <summary>The downloaded replacement of a clip of the same name, else the clip itself.</summary>
    private static AudioClip? Resolve(AudioClip? clip) => clip == null ? null : AudioHooks.ReplacementClip(clip.name) ?? clip;

    private void OneShot(AudioClip? clip) => thisAudioSource?.PlayOneShot(Resolve(clip));

    // ---- buttons ----

    /// <summary>The standard button feedback: the tap sound and the press animation of the selected button.</summary>
    public void OnButtonTap()
    {
        if (SoundOn) OneShot(ButtonTapSound);
        if (SelectedButton() is { } selected) PlayButtonClickAnimation(selected);
    }

    public void OnButtonTap(Button? clickedbutton, int buttonType, bool PlayTapSound, AudioClip? buttonSwapSound = null)
    {
        if (PlayTapSound && SoundOn) OneShot(buttonSwapSound ?? ButtonTapSound);
        if (SelectedButton() is { } selected) PlayButtonClickAnimation(selected);
    }

    public void OnButtonTap(RectTransform? clickedbutton, int buttonType, bool PlayTapSound)
    {
        if (PlayTapSound && SoundOn) OneShot(ButtonTapSound);
    }

    /// <summary>The feedback of close buttons, with a crash-report line naming the window and the button.</summary>
    public void PlayButtonCloseSound()
    {
        if (SoundOn) OneShot(Close_Button);
        if (SelectedButton() is { } selected)
        {
            PlayButtonClickAnimation(selected);
            FirebaseController.LogCrashlyticsLogs(ServiceHooks.TopWindowName() + "_" + selected.name);
        }
    }

    private static GameObject? SelectedButton()
    {
        var go = World.Current.Events.currentSelectedGameObject;
        return EngineObject.IsAlive(go) && go!.GetComponent<Button>() != null ? go : null;
    }

    /// <summary>Shrinks the object by 0.1 and back, 0.1 s each way; its animator rests meanwhile.</summary>
    public void PlayButtonClickAnimation(GameObject? pressedButton)
    {
        if (!EngineObject.IsAlive(pressedButton)) return;
        var go = pressedButton!;
        foreach (var gone in pressedScales.Keys.Where(k => !EngineObject.IsAlive(k)).ToArray()) pressedScales.Remove(gone);
        // a press during a running animation starts from the resting scale, not the shrunken one
        // its button's own press feedback may still hold it shrunk: rest at the scale from before the press
        if (!pressedScales.TryGetValue(go, out var rest))
            pressedScales[go] = rest = go.GetComponent<Button>()?.restingScale ?? go.transform.localScale;
        Tween.Kill(go.transform);
        var animator = go.GetComponent<Animator>();
        if (animator != null) animator.enabled = false;
        Tween.Scale(go, new Vector3(rest.X - 0.1f, rest.Y - 0.1f, 1), 0.1f).SetEase(Ease.Linear).OnComplete(() =>
            Tween.Scale(go, rest, 0.1f).SetEase(Ease.Linear).OnComplete(() =>
            {
                pressedScales.Remove(go);
                if (EngineObject.IsAlive(animator)) animator!.enabled = true;
            }));
    }

    // ---- one-shots ----

    public void OnPlayAudioOneShot(AudioClip? clip)
    {
        if (SoundOn) OneShot(clip);
    }

    /// <summary>Plays whatever the sound switch says (the switch's own sound when it is turned back on).</summary>
    public void OnPlayAudioOneShotDirect(AudioClip? clip) => OneShot(clip);

    /// <summary>Plays after a delay in game seconds, only if sound is on both at the call and when the delay ends.</summary>
    public void OnPlayAudioOneShot(AudioClip? clip, float delay)
    {
        if (SoundOn) StartCoroutine(PlayAfterDelay(clip, delay));
    }

    public void OnPlayAudioOneShotForGameplay(AudioClip? clip, float delay)
    {
        if (SoundOn) StartCoroutine(PlayAfterDelayForGameplay(clip, delay));
    }

    private IEnumerator PlayAfterDelay(AudioClip? clip, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        if (SoundOn) OneShot(clip);
    }

    private IEnumerator PlayAfterDelayForGameplay(AudioClip? clip, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        if (SoundOn) OneShot(clip);
    }

    /// <summary>Puts the clip on the caller's own source and plays it (sound on only).</summary>
    public void PlayMusicClip(AudioSource? source, AudioClip? clip)
    {
        clip = Resolve(clip);
        if (!SoundOn || clip == null || source == null) return;
        source.clip = clip;
        source.Play();
    }

    public void PlayMusicClip_AfterDelay(AudioSource? source, AudioClip? clip, float delay)
    {
        clip = Resolve(clip);
        if (!SoundOn || clip == null || source == null) return;
        source.clip = clip;
        source.PlayDelayed(delay);
    }

    /// <summary>Sets the volume of both sources.</summary>
    public void SetSoundVolume(float value)
    {
        if (thisAudioSource != null) thisAudioSource.volume = value;
        if (BGAudioSource != null) BGAudioSource.volume = value;
    }

    // ---- switch handlers ----

    private void OnSoundStatusChanged(bool isSoundEnabled)
    {
        Log.Error("sound status===" + (isSoundEnabled ? "True" : "False"));
        if (!isSoundEnabled) thisAudioSource?.Stop();
    }

    private void OnMusicStatusChanged(bool isMusicEnabled)
    {
        Log.Error("OnMusicStatusChanged");
        if (!isMusicEnabled) DisableBGSoundForUI(false);
        else if (!AudioHooks.PlayGameScreenMusic()) EnableBGSoundForUI();
    }

    internal static new void ResetForTests() => Singleton<UIAudioController>.ResetForTests();
}
