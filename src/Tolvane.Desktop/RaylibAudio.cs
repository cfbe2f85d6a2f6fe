using Raylib_cs;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Desktop;

/// <summary>
/// The engine's sound backend on Raylib. One-shots are sounds with aliases so that they overlap;
/// voices (music, loops) are streams refilled every frame. The sound device opens when the first sound is to play
/// and closes while <see cref="Suspended"/> (the game paused, or sound and music both off): a device keeps a
/// thread busy even when nothing plays. Voices keep their place and go on from it when the device opens again.
/// Without a sound device everything is silent.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int MaxAliases = 8;
    private readonly List<Clip> clips = new();
    private readonly List<Voice> voices = new();
    private readonly bool enabled;
    private bool open, failed, suspended;

    private sealed class Clip
    {
        public required string Path;
        public Sound Sound;
        public bool Loaded;
        public readonly List<Sound> Aliases = new();
        public int NextAlias;
        /// <summary>Length in seconds, known once the sound was loaded.</summary>
        public float Length;
    }

    private sealed class Voice
    {
        public required Clip Clip;
        public Music Music;
        public bool Streaming;
        public bool Loop, Paused, Ended;
        public float Volume;
        /// <summary>Where the voice was when the device closed (seconds).</summary>
        public float Position;
    }

    /// <param name="enabled">False: never open a device (the setting "audio:enabled").</param>
    public RaylibAudio(bool enabled = true)
    {
        this.enabled = enabled;
        if (!enabled) Log.Info("RaylibAudio : sound is switched off by the setting audio:enabled");
    }

    /// <summary>Whether sound can play: enabled, and the device opened (or has not been tried yet).</summary>
    public bool IsReady => enabled && !failed;

    /// <summary>Whether the sound device is open now.</summary>
    public bool DeviceOpen => open;

    /// <summary>While true the device is closed; playing voices keep their place and go on when it turns false.</summary>
    public bool Suspended
    {
        get => suspended;
        set
        {
            if (suspended == value) return;
            suspended = value;
            if (value) Close();
            // reopened lazily: by the next sound, or by the next update when a voice is playing
        }
    }

    private bool EnsureOpen()
    {
        if (open) return true;
        if (!enabled || failed || suspended) return false;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            failed = true;
            Log.Warn("RaylibAudio : no sound device; the game stays silent");
            return false;
        }
        open = true;
        // voices that were playing when the device closed go on from where they were
        foreach (var v in voices)
            if (!v.Ended) StartStream(v, v.Position);
        return true;
    }

    private void Close()
    {
        if (!open) return;
        foreach (var v in voices)
        {
            if (!v.Streaming) continue;
            v.Position = Raylib.GetMusicTimePlayed(v.Music);
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            v.Streaming = false;
        }
        foreach (var c in clips) Unload(c);
        Raylib.CloseAudioDevice();
        open = false;
    }

    private static void Unload(Clip c)
    {
        if (!c.Loaded) return;
        foreach (var a in c.Aliases) Raylib.UnloadSoundAlias(a);
        c.Aliases.Clear();
        c.NextAlias = 0;
        Raylib.UnloadSound(c.Sound);
        c.Loaded = false;
    }

    private static bool LoadSamples(Clip c)
    {
        if (c.Loaded) return true;
        var sound = Raylib.LoadSound(c.Path);
        if (!Raylib.IsSoundValid(sound)) { Log.Warn($"RaylibAudio : cannot load sound {c.Path}"); return false; }
        c.Sound = sound;
        c.Loaded = true;
        if (sound.Stream.SampleRate != 0) c.Length = sound.FrameCount / (float)sound.Stream.SampleRate;
        return true;
    }

    public object? LoadClip(string path)
    {
        if (!IsReady) return null;
        if (!File.Exists(path)) { Log.Warn($"RaylibAudio : sound file {path} is missing"); return null; }
        if (!KnownFormat(path)) { Log.Warn($"RaylibAudio : {path} is not a WAV, OGG, FLAC or MP3 file"); return null; }
        var clip = new Clip { Path = path };
        clips.Add(clip);
        return clip;
    }

    /// <summary>Whether the file starts as a sound format the device can decode (it is decoded only when played).</summary>
    private static bool KnownFormat(string path)
    {
        var head = new byte[12];
        try
        {
            using var f = Tolvane.Engine.Storage.RegularFile.OpenRead(path);
            if (f.Read(head, 0, head.Length) < head.Length) return false;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        bool Tag(int at, string t) => System.Text.Encoding.ASCII.GetString(head, at, t.Length) == t;
        return (Tag(0, "RIFF") && Tag(8, "WAVE")) || Tag(0, "OggS") || Tag(0, "fLaC") || Tag(0, "ID3") || (head[0] == 0xFF && (head[1] & 0xE0) == 0xE0);
    }

    public void PlayOneShot(object clip, float volume)
    {
        if (clip is not Clip c || !EnsureOpen() || !LoadSamples(c)) return;
        var s = FreeSound(c);
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(s);
    }

    /// <summary>A copy of the clip that is not playing (a new alias while under the limit, else the oldest restarts).</summary>
    private static Sound FreeSound(Clip c)
    {
        if (!Raylib.IsSoundPlaying(c.Sound)) return c.Sound;
        foreach (var a in c.Aliases)
            if (!Raylib.IsSoundPlaying(a)) return a;
        if (c.Aliases.Count < MaxAliases)
        {
            var alias = Raylib.LoadSoundAlias(c.Sound);
            c.Aliases.Add(alias);
            return alias;
        }
        var oldest = c.Aliases[c.NextAlias];
        c.NextAlias = (c.NextAlias + 1) % c.Aliases.Count;
        Raylib.StopSound(oldest);
        return oldest;
    }

    public object? PlayVoice(object clip, float volume, bool loop)
    {
        if (clip is not Clip c || !IsReady) return null;
        var v = new Voice { Clip = c, Loop = loop, Volume = Math.Clamp(volume, 0, 1) };
        // while suspended the voice waits, and starts when the device opens again
        if (EnsureOpen() && !StartStream(v, 0)) return null;
        voices.Add(v);
        return v;
    }

    private static bool StartStream(Voice v, float from)
    {
        var music = Raylib.LoadMusicStream(v.Clip.Path);
        if (!Raylib.IsMusicValid(music)) { Log.Warn($"RaylibAudio : cannot stream {v.Clip.Path}"); return false; }
        music.Looping = v.Loop;
        v.Music = music;
        v.Streaming = true;
        Raylib.SetMusicVolume(music, v.Volume);
        Raylib.PlayMusicStream(music);
        if (from > 0) Raylib.SeekMusicStream(music, from);
        if (v.Paused) Raylib.PauseMusicStream(music);
        return true;
    }

    public void SetVoiceVolume(object voice, float volume)
    {
        if (voice is not Voice { Ended: false } v) return;
        v.Volume = Math.Clamp(volume, 0, 1);
        if (v.Streaming) Raylib.SetMusicVolume(v.Music, v.Volume);
    }

    public void PauseVoice(object voice, bool paused)
    {
        if (voice is not Voice { Ended: false } v || v.Paused == paused) return;
        v.Paused = paused;
        if (!v.Streaming) return;
        if (paused) Raylib.PauseMusicStream(v.Music);
        else Raylib.ResumeMusicStream(v.Music);
    }

    public void StopVoice(object voice)
    {
        if (voice is Voice v) End(v);
    }

    /// <summary>A voice counts as playing while it waits for the device too: the player would hear it.</summary>
    public bool IsVoicePlaying(object voice) =>
        voice is Voice { Ended: false, Paused: false } v && (!v.Streaming || Raylib.IsMusicStreamPlaying(v.Music));

    public float ClipLength(object clip)
    {
        if (clip is not Clip c) return 0;
        if (c.Length > 0) return c.Length;
        if (open) LoadSamples(c);
        else
        {
            // no device needed to read the length from the file
            var wave = Raylib.LoadWave(c.Path);
            if (wave.SampleRate != 0) c.Length = wave.SampleCount / (float)wave.SampleRate;
            Raylib.UnloadWave(wave);
        }
        return c.Length;
    }

    public void Update()
    {
        if (voices.Count == 0) return;
        if (!open)
        {
            // a voice playing (not paused) reopens the device once it is no longer suspended
            bool wanted = false;
            foreach (var v in voices) wanted |= !v.Paused && !v.Ended;
            if (!wanted || !EnsureOpen()) return;
        }
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Paused || !v.Streaming) continue;
            Raylib.UpdateMusicStream(v.Music);
            if (!v.Loop && !Raylib.IsMusicStreamPlaying(v.Music)) End(v); // a voice that played to its end
        }
        CheckClock();
    }

    // ---- a device without a clock ----
    // An output with no clock (a null sink) takes samples as fast as they come, and its thread never rests.
    // Music then plays many times faster than real time; nobody hears such a device, so it is closed.
    private const double ClockProbeSeconds = 1.0;
    private bool clockChecked;
    private Voice? probe;
    private double probeStart, probePlayed;
    private float probeLast;
    private readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();

    private void CheckClock()
    {
        if (clockChecked || !open) return;
        if (probe is { Ended: false, Paused: false, Streaming: true } p)
        {
            float pos = Raylib.GetMusicTimePlayed(p.Music);
            double d = pos - probeLast;
            if (d < 0) d += Raylib.GetMusicTimeLength(p.Music); // a loop started again
            probePlayed += d;
            probeLast = pos;
            double elapsed = wall.Elapsed.TotalSeconds - probeStart;
            if (elapsed < ClockProbeSeconds) return;
            clockChecked = true;
            if (probePlayed > 2 * elapsed + 0.25)
            {
                Log.Warn($"RaylibAudio : the sound device played {probePlayed:F1} s of music in {elapsed:F1} s: it has no clock (a null output); closing it, the game stays silent");
                Close();
                failed = true;
            }
            return;
        }
        probe = null;
        foreach (var v in voices)
            if (v is { Ended: false, Paused: false, Streaming: true })
            {
                probe = v;
                probeStart = wall.Elapsed.TotalSeconds;
                probeLast = Raylib.GetMusicTimePlayed(v.Music);
                probePlayed = 0;
                break;
            }
    }

    private void End(Voice v)
    {
        if (v.Ended) return;
        v.Ended = true;
        if (v.Streaming)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            v.Streaming = false;
        }
        voices.Remove(v);
    }

    public void Dispose()
    {
        for (int i = voices.Count - 1; i >= 0; i--) End(voices[i]);
        foreach (var c in clips) Unload(c);
        clips.Clear();
        if (open) Raylib.CloseAudioDevice();
        open = false;
    }
}
