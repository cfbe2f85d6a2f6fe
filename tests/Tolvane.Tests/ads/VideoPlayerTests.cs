/*
 * Builds small MP4 clips in memory and uses them to check Mp4MjpegReader, which finds the frames,
 * and VideoPlayer, which plays them. Clip writes the boxes in the order ftyp, mdat, moov, and the
 * chunk offsets in moov are worked out from that order, so moving a box means changing the offsets
 * too. The damaged inputs start from the same clip, which keeps the fault in each case to one
 * known spot. Just the player test needs a test game, because playback follows its clock.
 */
using System.Buffers.Binary;
using System.Text;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Platform.Video;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Ads;

/// <summary>The MP4 reader on a tiny Motion-JPEG clip written here, and the player's play, pause, end and error.</summary>
[Collection("Game")]
public sealed class VideoPlayerTests
{
    /// <summary>A clip of JPEG frames, each lasting 1/fps s, two frames a chunk, in an MP4 file.</summary>
    public static byte[] Clip(int frames, int fps = 10, string format = "jpeg")
    {
        var jpegs = Enumerable.Range(0, frames).Select(i =>
        {
            var rgba = new byte[8 * 8 * 4];
            // Frame i is a plain red of strength i * 40 with full alpha, so frames differ: frame 2
            // has 80. The cast wraps from frame 7 on, where 280 becomes 24.
            for (int p = 0; p < 64; p++) { rgba[p * 4] = (byte)(i * 40); rgba[p * 4 + 3] = 255; }
            return JpegWriter.Encode(8, 8, rgba);
        }).ToList();
        // A box is a big-endian 32-bit length that counts its own 8 header bytes, a four-letter
        // type and then the parts joined together. Nested boxes are passed as parts, so inner
        // boxes must be finished first.
        static byte[] Box(string type, params byte[][] parts)
        {
            int len = 8 + parts.Sum(p => p.Length);
            var b = new byte[len];
            BinaryPrimitives.WriteUInt32BigEndian(b, (uint)len);
            Encoding.ASCII.GetBytes(type).CopyTo(b, 4);
            int at = 8;
            foreach (var p in parts) { p.CopyTo(b, at); at += p.Length; }
            return b;
        }
        static byte[] U32(params uint[] v) { var b = new byte[v.Length * 4]; for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(i * 4), v[i]); return b; }
        var ftyp = Box("ftyp", Encoding.ASCII.GetBytes("isom"), U32(0), Encoding.ASCII.GetBytes("isom"));
        var mdat = Box("mdat", jpegs.ToArray());
        // The first JPEG starts after the 20 bytes of ftyp and the 8 header bytes of mdat, at 28.
        uint dataStart = (uint)(ftyp.Length + 8);
        // Rounds up, so an odd last frame gets a chunk of its own: 5 frames make 3 chunks.
        int chunks = (frames + 1) / 2;
        var offsets = new uint[chunks];
        uint o = dataStart;
        for (int c = 0; c < chunks; c++) { offsets[c] = o; o += (uint)jpegs.Skip(c * 2).Take(2).Sum(j => j.Length); }
        // The sample entry is 86 bytes with its header, which Box adds. Width and height are
        // 16-bit values at 24 and 26 of the body; the rest stays zero.
        var entry = new byte[86 - 8];
        BinaryPrimitives.WriteUInt16BigEndian(entry.AsSpan(24), 8);
        BinaryPrimitives.WriteUInt16BigEndian(entry.AsSpan(26), 8);
        var stsd = Box("stsd", U32(0, 1), Box(format, entry));
        // One run in which each frame lasts 100 ticks. The time scale in mdhd is fps * 100, so at
        // 10 fps a frame takes 100 / 1000 = 0.1 s.
        var stts = Box("stts", U32(0, 1, (uint)frames, 100));
        // One entry, from chunk 1 on, with two samples a chunk. For 5 frames this promises one
        // more sample than the last chunk holds, so a reader must stop at the count in stsz.
        var stsc = Box("stsc", U32(0, 1, 1, 2, 1));
        // The first zero after the version is the common sample size; zero means that a list of
        // single sizes follows.
        var stsz = Box("stsz", U32(0, 0, (uint)frames), U32(jpegs.Select(j => (uint)j.Length).ToArray()));
        var stco = Box("stco", U32(0, (uint)chunks), U32(offsets));
        var mdhd = Box("mdhd", U32(0, 0, 0, (uint)(fps * 100), (uint)(frames * 100), 0));
        var hdlr = Box("hdlr", U32(0, 0), Encoding.ASCII.GetBytes("vide"), U32(0, 0, 0), new byte[] { 0 });
        var moov = Box("moov", Box("trak", Box("mdia", mdhd, hdlr, Box("minf", Box("stbl", stsd, stts, stsc, stsz, stco)))));
        return ftyp.Concat(mdat).Concat(moov).ToArray();
    }

    [Fact]
    public void The_reader_finds_every_frame_with_its_place_and_time()
    {
        var clip = Clip(5);
        var r = Mp4MjpegReader.Read(new MemoryStream(clip));
        Assert.Equal(5, r.Frames.Count);
        Assert.Equal(0.5, r.Length, 6);
        Assert.Equal((8, 8), (r.Width, r.Height));
        Assert.Equal(0.2, r.Frames[2].Start, 6);
        // 0.35 s lies between the start of frame 3 at 0.3 and that of frame 4 at 0.4. A time past
        // the end, as on the next line, gives the last frame.
        Assert.Equal(3, r.FrameAt(0.35));
        Assert.Equal(4, r.FrameAt(9));
        // FF D8 opens a JPEG, so finding it at each frame proves the offsets, also for the second
        // frame of a chunk, whose place comes from the size of the first.
        foreach (var f in r.Frames)
            Assert.Equal(new byte[] { 0xFF, 0xD8 }, Mp4MjpegReader.FrameBytes(new MemoryStream(clip), f)[..2]);
    }

    [Fact]
    public void The_shipped_house_video_clips_read_as_twelve_frames_over_three_seconds()
    {
        // Climbs five folders from the test's output folder, so a change in the depth of that
        // folder breaks the path.
        var path = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "tools", "house_videos", "hv_pebbledrift.mp4");
        var r = Mp4MjpegReader.Read(path);
        Assert.Equal((12, 320, 180), (r.Frames.Count, r.Width, r.Height));
        Assert.Equal(3.0, r.Length, 6);
    }

    /// <summary>
    /// The first case has a valid structure but another codec. Cutting 20 bytes hits moov, which
    /// stands last. The noise opens with the bytes 0, 7, 14, 21, a box length of 462357 in 500
    /// bytes. The last case points a chunk far beyond the end.
    /// </summary>
    [Theory]
    [InlineData("avc1")]
    [InlineData("cut")]
    [InlineData("noise")]
    [InlineData("offset")]
    public void Other_files_are_refused_with_a_clear_error(string damage)
    {
        var clip = damage == "avc1" ? Clip(3, format: "avc1") : Clip(3);
        if (damage == "cut") clip = clip[..(clip.Length - 20)];
        if (damage == "noise") clip = Enumerable.Range(0, 500).Select(i => (byte)(i * 7)).ToArray();
        if (damage == "offset")
        {
            // From the type letters, 4 bytes of type, 4 of version and 4 of count lead to the
            // first chunk offset.
            int at = IndexOf(clip, "stco") + 12;
            BinaryPrimitives.WriteUInt32BigEndian(clip.AsSpan(at), 0x7FFFFFF0);
        }
        Assert.Throws<Mp4Exception>(() => Mp4MjpegReader.Read(new MemoryStream(clip)));
    }

    private static int IndexOf(byte[] b, string s)
    {
        var t = Encoding.ASCII.GetBytes(s);
        // Gives the first match; the bound keeps the slice inside the array, and a text longer
        // than the data gives -1.
        for (int i = 0; i + t.Length <= b.Length; i++) if (b.AsSpan(i, t.Length).SequenceEqual(t)) return i;
        return -1;
    }

    [Fact]
    public void The_player_plays_pauses_resumes_ends_and_reports_an_unplayable_file()
    {
        using var g = TestGame.Fresh();
        var path = Path.Combine(g.DataDir, "clip.mp4");
        File.WriteAllBytes(path, Clip(5));
        var go = new GameObject("Video") { Components = { new RawImage() } };
        World.Current.Add(go);
        var player = go.AddComponent<VideoPlayer>();
        player.target = go.GetComponent<RawImage>();
        player.url = path;
        int ended = 0;
        var errors = new List<string>();
        // Both handlers are attached before Play, because an unreadable file is reported during
        // that call.
        player.loopPointReached += _ => ended++;
        player.errorReceived += (_, why) => errors.Add(why);
        player.Play();
        Assert.Equal(0.5, player.length, 6);
        Assert.NotNull(player.target!.texture);
        g.Advance(0.2f);
        player.Pause();
        double at = player.time;
        // Longer than the whole clip, so a clock that kept running could not go unnoticed.
        g.Advance(0.5f);
        Assert.Equal(at, player.time, 6);
        player.Resume();
        // About 0.3 s remain, so this passes the end; the count of 1 shows that the clip neither
        // repeats nor reports its end twice.
        g.Advance(0.6f);
        Assert.Equal(1, ended);
        Assert.False(player.isPlaying);
        player.Stop();
        Assert.Equal(0, player.time);

        // The same path now holds other content, so Play has to read the file again and must not
        // go on with the clip it had loaded.
        File.WriteAllText(path, "not a clip");
        player.Play();
        Assert.Single(errors);
        Assert.False(player.isPlaying);
    }
}
