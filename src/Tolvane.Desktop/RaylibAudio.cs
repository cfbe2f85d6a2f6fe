using Raylib_cs;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Desktop;

/// <summary>
/// The engine's sound backend on Raylib. One-shots are sounds with aliases so that they overlap;
/// voices (music, loops) are streams refilled every frame. Without a sound device everything is silent.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int MaxAliases = 8;
    private readonly List<Clip> clips = new();
    private readonly List<Voice> voices = new();
    private bool opened;

    private sealed class Clip
    {
        public required string Path;
        public Sound Sound;
        public readonly List<Sound> Aliases = new();
        public int NextAlias;
    }

    private sealed class Voice
    {
        public Music Music;
        public bool Loop, Paused, Ended;
    }

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        opened = true;
        if (!Raylib.IsAudioDeviceReady()) Log.Warn("RaylibAudio : no sound device; the game stays silent");
    }

    public bool IsReady => opened && Raylib.IsAudioDeviceReady();

    public object? LoadClip(string path)
    {
        if (!IsReady) return null;
        if (!File.Exists(path)) { Log.Warn($"RaylibAudio : sound file {path} is missing"); return null; }
        var sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(sound)) { Log.Warn($"RaylibAudio : cannot load sound {path}"); return null; }
        var clip = new Clip { Path = path, Sound = sound };
        clips.Add(clip);
        return clip;
    }

    public void PlayOneShot(object clip, float volume)
    {
        if (!IsReady || clip is not Clip c) return;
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
        if (!IsReady || clip is not Clip c) return null;
        var music = Raylib.LoadMusicStream(c.Path);
        if (!Raylib.IsMusicValid(music)) { Log.Warn($"RaylibAudio : cannot stream {c.Path}"); return null; }
        music.Looping = loop;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0, 1));
        Raylib.PlayMusicStream(music);
        var v = new Voice { Music = music, Loop = loop };
        voices.Add(v);
        return v;
    }

    public void SetVoiceVolume(object voice, float volume)
    {
        if (voice is Voice { Ended: false } v) Raylib.SetMusicVolume(v.Music, Math.Clamp(volume, 0, 1));
    }

    public void PauseVoice(object voice, bool paused)
    {
        if (voice is not Voice { Ended: false } v || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) Raylib.PauseMusicStream(v.Music);
        else Raylib.ResumeMusicStream(v.Music);
    }

    public void StopVoice(object voice)
    {
        if (voice is Voice v) End(v);
    }

    public bool IsVoicePlaying(object voice) =>
        voice is Voice { Ended: false, Paused: false } v && Raylib.IsMusicStreamPlaying(v.Music);

    public float ClipLength(object clip)
    {
        if (clip is not Clip c || c.Sound.Stream.SampleRate == 0) return 0;
        return c.Sound.FrameCount / (float)c.Sound.Stream.SampleRate;
    }

    public void Update()
    {
        if (voices.Count == 0) return;
        foreach (var v in voices.ToArray())
        {
            if (v.Paused) continue;
            Raylib.UpdateMusicStream(v.Music);
            if (!v.Loop && !Raylib.IsMusicStreamPlaying(v.Music)) End(v); // a voice that played to its end
        }
    }

    private void End(Voice v)
    {
        if (v.Ended) return;
        v.Ended = true;
        Raylib.StopMusicStream(v.Music);
        Raylib.UnloadMusicStream(v.Music);
        voices.Remove(v);
    }

    public void Dispose()
    {
        foreach (var v in voices.ToArray()) End(v);
        foreach (var c in clips)
        {
            foreach (var a in c.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Sound);
        }
        clips.Clear();
        if (opened) Raylib.CloseAudioDevice();
        opened = false;
    }
}
