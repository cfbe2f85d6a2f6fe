using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

/// <summary>The sound backend on the test machine's null sound device (./test.sh points ALSA at one), or silent without any.</summary>
[Collection("Window")]
public sealed class RaylibAudioTests
{
    [Fact]
    public void One_shots_overlap_and_voices_loop_until_stopped_or_nothing_happens_without_a_device()
    {
        var wav = Path.Combine(TestPaths.TempDir(), "tone.wav");
        File.WriteAllBytes(wav, Tone(seconds: 0.5f));
        using var audio = new RaylibAudio();
        var clip = audio.LoadClip(wav);
        Assert.False(audio.DeviceOpen); // opened by the first sound, not before
        if (!audio.IsReady)
        {
            Assert.Null(clip); // silent: nothing loaded, nothing to crash on
            return;
        }
        Assert.NotNull(clip);
        Assert.Equal(0.5f, audio.ClipLength(clip!), 2); // read from the file, no device needed
        for (int i = 0; i < 12; i++) audio.PlayOneShot(clip!, 0.5f); // more than the aliases: the oldest restart
        if (!audio.IsReady) return; // the device did not open: silent from here on
        Assert.True(audio.DeviceOpen);

        var voice = audio.PlayVoice(clip!, 1f, loop: true)!;
        audio.Update();
        Assert.True(audio.IsVoicePlaying(voice));
        audio.PauseVoice(voice, true);
        Assert.False(audio.IsVoicePlaying(voice));
        audio.PauseVoice(voice, false);

        // suspended (the game paused): the device closes, the voice keeps its place and goes on when it opens again
        Thread.Sleep(150);
        audio.Update();
        audio.Suspended = true;
        Assert.False(audio.DeviceOpen);
        Assert.True(audio.IsVoicePlaying(voice)); // still wanted: it sounds again on resume
        audio.Suspended = false;
        audio.Update();
        Assert.True(audio.DeviceOpen);
        audio.StopVoice(voice);
        Assert.False(audio.IsVoicePlaying(voice));
        audio.SetVoiceVolume(voice, 0.3f); // a stopped voice ignores later calls

        Assert.Null(audio.LoadClip(Path.Combine(Path.GetDirectoryName(wav)!, "missing.wav")));
        var junk = Path.ChangeExtension(wav, ".ogg");
        File.WriteAllBytes(junk, new byte[100]);
        Assert.Null(audio.LoadClip(junk));

        using var off = new RaylibAudio(enabled: false); // the setting audio:enabled = false
        Assert.Null(off.LoadClip(wav));
        Assert.False(off.DeviceOpen);
    }

    /// <summary>A 16-bit mono WAV of a 440 Hz tone.</summary>
    private static byte[] Tone(float seconds, int rate = 22050)
    {
        int samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(MathF.Sin(i * 440f * MathF.Tau / rate) * 8000));
        w.Flush();
        return ms.ToArray();
    }
}
