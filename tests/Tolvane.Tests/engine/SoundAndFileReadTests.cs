/*
 * Builds small WAVE files in memory to check the length read from their headers, and checks the
 * whole-file reads and writes of the storage classes. Chunk, Fmt and Wav nest to make a file: Fmt
 * fills a format body, Chunk wraps a body with its id and size, and Wav puts chunks behind the
 * RIFF header. Growing stands in for a file whose reported length does not match its content.
 */
using System.Buffers.Binary;
using System.Text;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Tests.Engine;

/// <summary>A sound's length from its header, and files read whole into one array.</summary>
public class SoundAndFileReadTests
{
    /// <summary>
    /// Lays out a four-letter id, a little-endian size and the body. An odd body gets one padding
    /// byte that the size leaves out: 301 bytes make a chunk of 310 whose size field still says
    /// 301, so a reader must skip the padding itself to find the next chunk.
    /// </summary>
    private static byte[] Chunk(string id, byte[] body)
    {
        var c = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id, c);
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(4), (uint)body.Length);
        body.CopyTo(c, 8);
        return c;
    }

    /// <summary>
    /// Writes PCM, one channel, a sample rate of half the byte rate, and the byte rate. Block
    /// alignment and bits per sample stay zero, so the length can only come from data bytes divided
    /// by byte rate.
    /// </summary>
    private static byte[] Fmt(int byteRate, int extra = 0)
    {
        var f = new byte[16 + extra];
        BinaryPrimitives.WriteInt16LittleEndian(f, 1);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(2), 1);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), byteRate / 2);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(8), byteRate);
        return f;
    }

    /// <summary>
    /// The RIFF size is left at zero, so the reader cannot rely on it to find the end of the file.
    /// </summary>
    private static byte[] Wav(params byte[][] chunks) =>
        Encoding.ASCII.GetBytes("RIFF").Concat(new byte[4]).Concat(Encoding.ASCII.GetBytes("WAVE")).Concat(chunks.SelectMany(c => c)).ToArray();

    /// <summary>
    /// Seconds are data bytes over byte rate, such as 4000 / 8000 = 0.5. In "cut short" the data
    /// chunk claims 8000 bytes but only 2000 follow the headers, and what is really there counts:
    /// 2000 / 8000 = 0.25. A file without a usable format gives 0 and does not throw.
    /// </summary>
    public static TheoryData<string, byte[], float> Wavs => new()
    {
        { "plain header", Wav(Chunk("fmt ", Fmt(8000)), Chunk("data", new byte[4000])), 0.5f },
        // a metadata chunk (odd-sized, padded) before the samples and one after them are not sound
        { "metadata around the samples", Wav(Chunk("fmt ", Fmt(8000)), Chunk("LIST", new byte[301]), Chunk("data", new byte[8000]), Chunk("id3 ", new byte[900])), 1f },
        { "longer format chunk", Wav(Chunk("fmt ", Fmt(4000, extra: 2)), Chunk("data", new byte[1000])), 0.25f },
        { "cut short", Wav(Chunk("fmt ", Fmt(8000)), Chunk("data", new byte[8000]))[..(12 + 24 + 8 + 2000)], 0.25f },
        { "no format", Wav(Chunk("data", new byte[8000])), 0f },
        { "not a wave", Encoding.ASCII.GetBytes("OggS and more bytes than a header"), 0f },
        { "empty", Array.Empty<byte>(), 0f },
    };

    [Theory]
    [MemberData(nameof(Wavs))]
    public void A_sounds_length_is_read_from_its_chunks(string what, byte[] file, float seconds)
    {
        Assert.True(Math.Abs(seconds - Resources.WavLength(new MemoryStream(file))) < 1e-6, what);
    }

    [Fact]
    public void A_sound_is_looked_up_once_and_keeps_its_length()
    {
        var top = Directory.CreateTempSubdirectory("tolvane-snd-").FullName;
        Directory.CreateDirectory(Path.Combine(top, "Sounds"));
        var path = Path.Combine(top, "Sounds", "coin.wav");
        File.WriteAllBytes(path, Wav(Chunk("fmt ", Fmt(8000)), Chunk("LIST", new byte[64]), Chunk("data", new byte[12000])));
        var saved = Application.resourcesPath;
        try
        {
            Application.resourcesPath = top;
            Resources.ClearCache();
            var clip = Resources.LoadAudio("Sounds/coin");
            Assert.NotNull(clip);
            Assert.Equal(1.5f, clip!.length, 5);
            // With the file gone, the same clip can only come from the cache. The cache is static,
            // so it is cleared before the test and again after it.
            File.Delete(path);
            Assert.Same(clip, Resources.LoadAudio("Sounds/coin"));
            Assert.Equal(1.5f, clip.length, 5);
        }
        finally
        {
            Application.resourcesPath = saved;
            Resources.ClearCache();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(81920)]
    [InlineData(250_001)]
    public void A_file_is_read_whole_into_an_array_of_its_size(int size)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("tolvane-read-").FullName, "f.bin");
        var bytes = new byte[size];
        new System.Random(size).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        Assert.Equal(bytes, AtomicFile.ReadAllBytesCapped(path, 1 << 20));
        Assert.Equal(bytes, RegularFile.ReadAllBytes(path));
        // A cap one byte below the size must refuse the file. For the empty file that cap is -1,
        // which has to throw as well.
        Assert.Throws<FileTooLargeException>(() => AtomicFile.ReadAllBytesCapped(path, size - 1));
    }

    /// <summary>
    /// The long text is 60,000 characters, so a write that failed to shorten the file would leave a
    /// tail behind. UTF-8 encoding turns the lone surrogate into the replacement character, and the
    /// writer must produce the same bytes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("Ünïcødé, Кириллица, ひらがな, \ud83d\ude00 and a lone \ud800")]
    public void A_text_is_written_as_its_utf8_bytes_and_again_shorter(string text)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("tolvane-write-").FullName, "f.txt");
        var longer = string.Concat(Enumerable.Repeat("longer text ", 5000));
        AtomicFile.WriteAllText(path, longer);
        AtomicFile.WriteAllText(path, text);
        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(path));
    }

    /// <summary>A stream whose length says less than it holds (a file that grew while read), or nothing at all.</summary>
    private sealed class Growing(byte[] bytes, long claimed, bool seekable) : MemoryStream(bytes)
    {
        public override bool CanSeek => seekable;
        public override long Length => seekable ? claimed : throw new NotSupportedException();
    }

    /// <summary>
    /// The claimed length is only a hint: 4000 for 1000 bytes must not pad the result, and 600 must
    /// not cut it. In the fourth row the claim of 1000 is under the cap of 2000 but the content is
    /// 3000, so the cap has to hold for the bytes actually read. Unseekable streams throw when
    /// asked for a length, and their claim goes unused.
    /// </summary>
    [Theory]
    [InlineData(true, 1000, 4000, 5000)]
    [InlineData(true, 1000, 600, 5000)]
    [InlineData(false, 1000, 0, 5000)]
    [InlineData(true, 3000, 1000, 2000)]
    [InlineData(false, 3000, 0, 2000)]
    public void A_file_that_changes_size_while_read_is_read_as_it_is_and_still_capped(bool seekable, int size, long claimed, long cap)
    {
        var bytes = Enumerable.Range(0, size).Select(i => (byte)i).ToArray();
        if (size > cap)
            Assert.Throws<FileTooLargeException>(() => RegularFile.ReadToEnd(new Growing(bytes, claimed, seekable), "f.bin", cap));
        else
            Assert.Equal(bytes, RegularFile.ReadToEnd(new Growing(bytes, claimed, seekable), "f.bin", cap));
    }
}
