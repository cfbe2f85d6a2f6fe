/*
 * Decodes a PNG in two stages: a walk over the chunks, then a pass over the rows. Decode wraps
 * DecodeOrThrow and turns the exceptions that damaged data raises into null. The walk takes size
 * and channel count from IHDR and joins the IDAT pieces, which are inflated together as one zlib
 * stream. Each row is then unfiltered with the help of the row above it and widened to four bytes
 * a pixel.
 */
using System.IO.Compression;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Decodes 8-bit RGB and RGBA PNG pictures (not interlaced) into RGBA8 pixels, with a cap on the pixel count.
/// Anything else, or damaged data, gives null.
/// </summary>
public static class PngReader
{
    public static (int width, int height, byte[] rgba)? Decode(byte[] png, int maxSide = Texture2D.MaxSide)
    {
        try { return DecodeOrThrow(png, maxSide); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private static (int, int, byte[])? DecodeOrThrow(byte[] png, int maxSide)
    {
        // 33 bytes are the 8-byte signature plus a whole IHDR chunk (12 bytes of framing and 13 of
        // data).
        if (png.Length < 33 || png[0] != 0x89 || png[1] != 0x50 || png[2] != 0x4E || png[3] != 0x47) return null;
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= png.Length)
        {
            int len = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            // The 12 covers the length, type and CRC fields around the data; a length with its top
            // bit set reads as negative.
            if (len < 0 || pos + 12 + len > png.Length) return null;
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            int data = pos + 8;
            if (type == "IHDR")
            {
                width = (png[data] << 24) | (png[data + 1] << 16) | (png[data + 2] << 8) | png[data + 3];
                height = (png[data + 4] << 24) | (png[data + 5] << 16) | (png[data + 6] << 8) | png[data + 7];
                int depth = png[data + 8], colour = png[data + 9], interlace = png[data + 12];
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6)) return null;
                if (width <= 0 || height <= 0 || width > maxSide || height > maxSide) return null;
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(png, data, len);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // Channels stays 0 until an IHDR has been accepted, so it also tells whether a header was
        // seen.
        if (channels == 0) return null;
        int stride = width * channels;
        // Each row carries a filter byte in front: 2 x 2 RGB has stride 6 and needs (6 + 1) * 2 =
        // 14 bytes.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // One Read may return fewer bytes than asked for, so it repeats until every row is
            // there; a stream that ends early gives null.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n <= 0) return null;
                read += n;
            }
        }
        var rgba = new byte[width * height * 4];
        // Starts as zeros because the first row's filters must see zeros above it; afterwards the
        // two buffers swap after each row.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int at = y * (stride + 1);
            byte filter = raw[at];
            for (int x = 0; x < stride; x++)
            {
                // The neighbours are the same channel one pixel to the left, above, and
                // above-left; those beyond the left edge count as 0.
                int a = x >= channels ? line[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                int v = raw[at + 1 + x];
                // The cast wraps modulo 256, as the filters require: 250 + 10 gives 4.
                line[x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) >> 1),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown PNG filter"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return (width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b: 10, 20, 15 gives p =
        // 15 and returns c.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
