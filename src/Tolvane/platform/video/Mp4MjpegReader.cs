/*
 * Turns the index tables of an MP4 into a flat list of frames with byte offset, size and time,
 * without decoding a picture. Read walks the top-level boxes, loads the movie header into memory
 * and hands the first video track to Track, which joins the size, chunk, sample-to-chunk and time
 * tables. Callers then find a frame by time with FrameAt and fetch its bytes with FrameBytes from
 * a stream of the same file. Offsets inside the header are positions in the loaded array, while
 * frame offsets are positions in the file.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tolvane.Platform.Video;

/// <summary>An MP4 file the reader cannot play (not MP4, not Motion-JPEG, or damaged).</summary>
public sealed class Mp4Exception : Exception
{
    public Mp4Exception(string message) : base(message) { }
}

/// <summary>One picture of a clip: where its JPEG bytes lie in the file and when it shows.</summary>
public readonly record struct Mp4Frame(long Offset, int Size, double Start, double Duration);

/// <summary>
/// Reads the frame table of an MP4 file whose video track is Motion-JPEG (sample formats "jpeg", "mjpa", "mjpb"):
/// every frame's place, size and time. Anything else is refused with <see cref="Mp4Exception"/>.
/// </summary>
public sealed class Mp4MjpegReader
{
    /// <summary>
    /// Also caps the chunk and sample-to-chunk counts, so a damaged count is refused before arrays
    /// are sized from it.
    /// </summary>
    public const int MaxFrames = 100_000;
    public const int MaxFrameBytes = 8 * 1024 * 1024;
    private static readonly string[] Formats = { "jpeg", "mjpa", "mjpb" };

    /// <summary>
    /// In playing order with Start never decreasing, which FrameAt's search relies on.
    /// </summary>
    public IReadOnlyList<Mp4Frame> Frames { get; }
    public double Length { get; }
    public int Width { get; }
    public int Height { get; }

    private Mp4MjpegReader(List<Mp4Frame> frames, double length, int w, int h)
    {
        Frames = frames;
        Length = length;
        Width = w;
        Height = h;
    }

    /// <summary>
    /// Needs a seekable stream, since it uses Length and Position. The whole file is walked because
    /// the movie header may come before or after the picture data.
    /// </summary>
    public static Mp4MjpegReader Read(Stream file)
    {
        long fileLength = file.Length;
        byte[]? moov = null;
        long pos = 0;
        while (pos + 8 <= fileLength)
        {
            var (size, type, header) = BoxHeader(file, pos, fileLength);
            if (type == "moov")
            {
                // Checked before the allocation; it also keeps positions in the header well within
                // an int.
                if (size - header > 64 * 1024 * 1024) throw new Mp4Exception("movie header too large");
                moov = new byte[size - header];
                file.Position = pos + header;
                file.ReadExactly(moov);
            }
            pos += size;
        }
        if (moov == null) throw new Mp4Exception("no movie header (moov)");
        foreach (var trak in Children(moov, 0, moov.Length).Where(b => b.type == "trak"))
        {
            var mdia = Child(moov, trak, "mdia");
            if (mdia == null) continue;
            var hdlr = Child(moov, mdia.Value, "hdlr");
            // The handler type follows 4 bytes of version and flags and 4 further bytes. Sound and
            // other tracks are passed over, but the first "vide" track decides: if its format is
            // refused, no later track is tried.
            if (hdlr == null || Ascii(moov, hdlr.Value.start + 8, 4) != "vide") continue;
            return Track(moov, mdia.Value, fileLength);
        }
        throw new Mp4Exception("no video track");
    }

    public static Mp4MjpegReader Read(string path)
    {
        using var f = Tolvane.Engine.Storage.RegularFile.OpenRead(path);
        return Read(f);
    }

    private static Mp4MjpegReader Track(byte[] m, (string type, int start, int end) mdia, long fileLength)
    {
        var mdhd = Child(m, mdia, "mdhd") ?? throw new Mp4Exception("no media header");
        int v = m[mdhd.start];
        // Version 1 stores two 8-byte dates before the time scale (4 + 8 + 8 = 20), version 0 two
        // 4-byte ones (4 + 4 + 4 = 12).
        uint timescale = v == 1 ? U32(m, mdhd.start + 20) : U32(m, mdhd.start + 12);
        if (timescale == 0) throw new Mp4Exception("media time scale is 0");
        var stbl = Child(m, Child(m, mdia, "minf") ?? throw new Mp4Exception("no media information"), "stbl") ?? throw new Mp4Exception("no sample table");
        var stsd = Child(m, stbl, "stsd") ?? throw new Mp4Exception("no sample description");
        // Skips version, flags and entry count (8 bytes), then needs the first entry's size and
        // format (8 more). Only that first entry is read.
        Need(m, stsd.start + 8 + 8, stsd.end);
        var format = Ascii(m, stsd.start + 8 + 4, 4);
        if (!Formats.Contains(format)) throw new Mp4Exception($"video format \"{Printable(format)}\" is not Motion-JPEG");
        int entry = stsd.start + 8;
        Need(m, entry + 36, stsd.end);
        int width = BinaryPrimitives.ReadUInt16BigEndian(m.AsSpan(entry + 32)), height = BinaryPrimitives.ReadUInt16BigEndian(m.AsSpan(entry + 34));

        var stsz = Child(m, stbl, "stsz") ?? throw new Mp4Exception("no sample sizes");
        Need(m, stsz.start + 12, stsz.end);
        // A non-zero value is the size of every frame, and then no per-frame table is read.
        uint fixedSize = U32(m, stsz.start + 4);
        uint count = U32(m, stsz.start + 8);
        if (count == 0 || count > MaxFrames) throw new Mp4Exception($"frame count {count} out of range");
        var sizes = new int[count];
        for (int i = 0; i < count; i++)
        {
            uint s = fixedSize != 0 ? fixedSize : U32Checked(m, stsz.start + 12 + i * 4, stsz.end);
            if (s == 0 || s > MaxFrameBytes) throw new Mp4Exception($"frame {i} size {s} out of range");
            sizes[i] = (int)s;
        }

        var chunkOffsets = new List<long>();
        // Chunk offsets come as 32-bit (stco) or 64-bit (co64) values, counted from the start of
        // the file; stco wins if both exist.
        if (Child(m, stbl, "stco") is { } stco)
        {
            uint n = U32Checked(m, stco.start + 4, stco.end);
            if (n > MaxFrames) throw new Mp4Exception("too many chunks");
            for (int i = 0; i < n; i++) chunkOffsets.Add(U32Checked(m, stco.start + 8 + i * 4, stco.end));
        }
        else if (Child(m, stbl, "co64") is { } co64)
        {
            uint n = U32Checked(m, co64.start + 4, co64.end);
            if (n > MaxFrames) throw new Mp4Exception("too many chunks");
            for (int i = 0; i < n; i++)
            {
                Need(m, co64.start + 8 + i * 8 + 8, co64.end);
                // A value too large for long turns negative here and is refused when a frame is
                // placed at it.
                chunkOffsets.Add((long)BinaryPrimitives.ReadUInt64BigEndian(m.AsSpan(co64.start + 8 + i * 8)));
            }
        }
        else throw new Mp4Exception("no chunk offsets");

        var stsc = Child(m, stbl, "stsc") ?? throw new Mp4Exception("no sample-to-chunk table");
        uint runs = U32Checked(m, stsc.start + 4, stsc.end);
        if (runs == 0 || runs > MaxFrames) throw new Mp4Exception("sample-to-chunk table out of range");
        var firstChunk = new uint[runs];
        var perChunk = new uint[runs];
        for (int i = 0; i < runs; i++)
        {
            // Each entry takes 12 bytes: first chunk, frames per chunk and a description index
            // that is not read. Chunks are numbered from 1, so a first chunk of 0 is refused.
            firstChunk[i] = U32Checked(m, stsc.start + 8 + i * 12, stsc.end);
            perChunk[i] = U32Checked(m, stsc.start + 12 + i * 12, stsc.end);
            if (perChunk[i] == 0 || perChunk[i] > MaxFrames || firstChunk[i] == 0) throw new Mp4Exception("sample-to-chunk entry out of range");
        }

        var stts = Child(m, stbl, "stts") ?? throw new Mp4Exception("no sample times");
        uint timeRuns = U32Checked(m, stts.start + 4, stts.end);
        var durations = new List<uint>();
        for (int i = 0; i < timeRuns && durations.Count < count; i++)
        {
            uint n = U32Checked(m, stts.start + 8 + i * 8, stts.end), d = U32Checked(m, stts.start + 12 + i * 8, stts.end);
            // Expands runs of equal durations and stops at the frame count, so an oversized run
            // cannot grow the list. A run of 3 with duration 20 at time scale 600 gives three
            // frames of 20/600, about 0.033 seconds.
            for (uint k = 0; k < n && durations.Count < count; k++) durations.Add(d);
        }
        if (durations.Count < count) throw new Mp4Exception("sample times cover fewer frames than the clip has");

        var frames = new List<Mp4Frame>((int)count);
        int sample = 0;
        double t = 0;
        for (int c = 0; c < chunkOffsets.Count && sample < count; c++)
        {
            // An entry holds until the next one's first chunk, and c counts from 0 while the table
            // counts from 1. With first chunks 1 and 3 holding 5 and 2 frames, chunks 1 and 2 take
            // 5 frames each and chunk 3 takes 2.
            int run = Array.FindLastIndex(firstChunk, f => f <= c + 1);
            if (run < 0) throw new Mp4Exception("sample-to-chunk table does not start at chunk 1");
            long offset = chunkOffsets[c];
            for (int k = 0; k < perChunk[run] && sample < count; k++)
            {
                // Frames in a chunk lie back to back, so the offset moves on by each size and is
                // checked against the file's end for each frame.
                if (offset < 0 || offset + sizes[sample] > fileLength) throw new Mp4Exception($"frame {sample} lies outside the file");
                double d = durations[sample] / (double)timescale;
                frames.Add(new Mp4Frame(offset, sizes[sample], t, d));
                // Start is the sum of the durations before it, and the final sum becomes Length.
                t += d;
                offset += sizes[sample];
                sample++;
            }
        }
        if (sample < count) throw new Mp4Exception("chunks hold fewer frames than the clip has");
        return new Mp4MjpegReader(frames, t, width, height);
    }

    /// <summary>The JPEG bytes of one frame.</summary>
    public static byte[] FrameBytes(Stream file, Mp4Frame frame)
    {
        var bytes = new byte[frame.Size];
        // Moves the stream's position, so callers sharing the stream must not count on it staying
        // put.
        file.Position = frame.Offset;
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The frame showing at a time (the last one at and after the end).</summary>
    public int FrameAt(double time)
    {
        // Binary search for the last frame whose Start is not after the time; a negative time
        // gives frame 0. With starts 0, 0.5 and 1.0, time 0.7 tries frame 1 (kept), then frame 2
        // (too late), and returns 1.
        int lo = 0, hi = Frames.Count - 1;
        while (lo < hi)
        {
            // Rounds up so that lo = mid always makes progress; rounding down would loop forever
            // at lo = 0, hi = 1.
            int mid = (lo + hi + 1) / 2;
            if (Frames[mid].Start <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private static (long size, string type, int header) BoxHeader(Stream f, long pos, long fileLength)
    {
        Span<byte> h = stackalloc byte[16];
        f.Position = pos;
        f.ReadExactly(h[..8]);
        long size = BinaryPrimitives.ReadUInt32BigEndian(h);
        var type = Encoding.ASCII.GetString(h.Slice(4, 4));
        int header = 8;
        // A size of 1 means the real size follows as 64 bits, making the header 16 bytes; 0 means
        // the box runs to the end of the file.
        if (size == 1)
        {
            if (pos + 16 > fileLength) throw new Mp4Exception("box cut short");
            f.ReadExactly(h.Slice(8, 8));
            size = (long)BinaryPrimitives.ReadUInt64BigEndian(h[8..]);
            header = 16;
        }
        else if (size == 0) size = fileLength - pos;
        // Refusing sizes below the header length also guarantees that the walk in Read moves
        // forward.
        if (size < header || pos + size > fileLength) throw new Mp4Exception($"box \"{Printable(type)}\" of size {size} does not fit the file");
        return (size, type, header);
    }

    /// <summary>The boxes directly inside [start, end) of the movie header; the payload of each starts after its header.</summary>
    private static IEnumerable<(string type, int start, int end)> Children(byte[] m, int start, int end)
    {
        int pos = start;
        while (pos + 8 <= end)
        {
            // Only plain 32-bit sizes are taken inside the movie header; the special values 0 and
            // 1 fall under the minimum of 8 and are refused. Fewer than 8 bytes left over at the
            // end are ignored.
            long size = U32(m, pos);
            var type = Ascii(m, pos + 4, 4);
            if (size < 8 || pos + size > end) throw new Mp4Exception($"box \"{Printable(type)}\" does not fit its parent");
            yield return (type, pos + 8, (int)(pos + size));
            pos += (int)size;
        }
    }

    // container boxes hold child boxes; full boxes (stsd) hold a version and flags first
    private static (string type, int start, int end)? Child(byte[] m, (string type, int start, int end) parent, string type)
    {
        // Returns the first match and stops there, so boxes after it are not checked.
        foreach (var c in Children(m, parent.start, parent.end)) if (c.type == type) return c;
        return null;
    }

    /// <summary>
    /// The upTo position is exclusive: a read of 4 bytes at p passes p + 4, which may equal the
    /// table's end.
    /// </summary>
    private static void Need(byte[] m, int upTo, int end)
    {
        if (upTo > end || upTo > m.Length) throw new Mp4Exception("table cut short");
    }

    private static uint U32(byte[] m, int at)
    {
        // Guards only the array's bounds; U32Checked also keeps a read inside its own table.
        if (at < 0 || at + 4 > m.Length) throw new Mp4Exception("table cut short");
        return BinaryPrimitives.ReadUInt32BigEndian(m.AsSpan(at));
    }

    private static uint U32Checked(byte[] m, int at, int end)
    {
        Need(m, at + 4, end);
        return U32(m, at);
    }

    /// <summary>
    /// Text cut short gives an empty string, which matches no type or format, so callers treat it
    /// as not found.
    /// </summary>
    private static string Ascii(byte[] m, int at, int n) => at + n <= m.Length ? Encoding.ASCII.GetString(m, at, n) : "";
    /// <summary>
    /// Names from the file go into error messages, so characters outside printable ASCII become
    /// "?".
    /// </summary>
    private static string Printable(string s) => new(s.Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());
}
