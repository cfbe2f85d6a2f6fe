/*
 * Plays sounds through the backend in EngineContext.Audio and keeps enough state to answer
 * isPlaying when there is none. AudioClip loads its backend handle on first use, and AudioSource
 * passes that handle on to start its one tracked voice or an untracked one-shot. Play and
 * PlayDelayed both go through Stop first, so a source has either a pending delay or a started
 * clip, not both. Delays and the silent clock run on unscaled time.
 */
namespace Tolvane.Engine.Audio;

/// <summary>A sound by name; the backend holds its samples (none on a headless host).</summary>
public sealed class AudioClip
{
    public string name { get; }
    public string path { get; }
    internal object? Handle;
    private float knownLength;

    public AudioClip(string name, string path, float length = 0)
    {
        this.name = name;
        this.path = path;
        knownLength = length;
    }

    /// <summary>
    /// The backend's length wins once the clip is loaded; before that, the length given to the
    /// constructor is used.
    /// </summary>
    public float length => Handle != null && EngineContext.Audio != null ? EngineContext.Audio.ClipLength(Handle) : knownLength;

    internal object? Resolve()
    {
        var a = EngineContext.Audio;
        if (a == null || !a.IsReady) return null;
        // Caches the handle after the first successful load; a null result is not kept, so the
        // next call tries again.
        return Handle ??= a.LoadClip(path);
    }
}

/// <summary>Plays clips: one voice at a time (loopable), plus overlapping one-shots. Silent without a sound device.</summary>
public sealed class AudioSource : Behaviour
{
    private float vol = 1f;
    private object? voice;
    /// <summary>
    /// Seconds left before a delayed start; negative means none is pending.
    /// </summary>
    private float delayLeft = -1;
    private bool pausedFlag;
    private float playStartedAt;
    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; }
    /// <summary>Number of one-shots played (for tests on a silent host).</summary>
    public int OneShotCount { get; private set; }
    public string? LastOneShot { get; private set; }

    public float volume
    {
        get => vol;
        set
        {
            vol = Math.Clamp(value, 0, 1);
            if (voice != null) EngineContext.Audio?.SetVoiceVolume(voice, mute ? 0 : vol);
        }
    }

    /// <summary>True while the clip plays (on a silent host: until its length has passed, or forever when looping).</summary>
    public bool isPlaying
    {
        get
        {
            // Order matters: a pause hides everything else, a pending delay counts as playing, and
            // a real voice is asked before the clock. On the clock, a 2 second clip started at 10
            // plays until 12, while one of length 0 or less plays until stopped.
            if (pausedFlag) return false;
            if (delayLeft >= 0) return true;
            if (voice != null && EngineContext.Audio != null) return EngineContext.Audio.IsVoicePlaying(voice);
            if (clip == null || playStartedAt < 0) return false;
            return loop || clip.length <= 0 || Time.unscaledTime - playStartedAt < clip.length;
        }
    }

    /// <summary>
    /// Zero is a valid start time, so "not started" has to be negative.
    /// </summary>
    public AudioSource() { playStartedAt = -1; }

    protected internal override void Awake() { if (playOnAwake) Play(); }

    public void Play()
    {
        Stop();
        if (clip == null) return;
        // Set after Stop, which clears it, and before Resolve, so the clock runs even when no
        // voice can be made.
        playStartedAt = Time.unscaledTime;
        var h = clip.Resolve();
        if (h != null) voice = EngineContext.Audio!.PlayVoice(h, mute ? 0 : vol, loop);
    }

    public void PlayDelayed(float delay)
    {
        Stop();
        delayLeft = delay;
    }

    public void Stop()
    {
        delayLeft = -1;
        pausedFlag = false;
        playStartedAt = -1;
        if (voice != null) EngineContext.Audio?.StopVoice(voice);
        voice = null;
    }

    public void Pause()
    {
        pausedFlag = true;
        if (voice != null) EngineContext.Audio?.PauseVoice(voice, true);
    }

    public void UnPause()
    {
        pausedFlag = false;
        if (voice != null) EngineContext.Audio?.PauseVoice(voice, false);
    }

    public void PlayOneShot(AudioClip? c, float volumeScale = 1f)
    {
        if (c == null) return;
        // Counted before the mute and handle checks, so silent one-shots are recorded too.
        OneShotCount++;
        LastOneShot = c.name;
        if (mute) return;
        var h = c.Resolve();
        if (h != null) EngineContext.Audio!.PlayOneShot(h, vol * volumeScale);
    }

    protected internal override void Update()
    {
        if (delayLeft >= 0)
        {
            delayLeft -= Time.unscaledDeltaTime;
            if (delayLeft < 0) Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}
