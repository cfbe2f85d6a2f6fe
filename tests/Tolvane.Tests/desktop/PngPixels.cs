/*
 * Decodes PNG files into plain RGBA bytes and lets tests read, compare and count pixels. Capture
 * asks the host for a shot, steps it one frame and passes the saved file through Read to Decode,
 * which gathers the compressed chunks, inflates them and undoes the row filters. The pixels do not
 * change after construction, so one capture can be kept and compared with a later one.
 */
using System.IO.Compression;
using Tolvane.Engine.Rendering;

namespace Tolvane.Tests.Desktop;

/// <summary>A small PNG reader (8-bit RGB or RGBA, not interlaced) so that tests check pictures independently of the renderer.</summary>
public sealed class PngPixels
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgba;

    private PngPixels(int w, int h, byte[] rgba) { Width = w; Height = h; this.rgba = rgba; }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            // Rows lie top to bottom, four bytes a pixel: with Width 10, pixel (3, 2) starts at
            // byte 92. Keep x below Width, since a larger one lands in the next row rather than
            // failing.
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>True when the pixel is within a tolerance of the colour on every channel.</summary>
    public bool Near(float x, float y, Color c, int tolerance = 10)
    {
        var p = this[(int)x, (int)y];
        return Math.Abs(p.r - c.R8) <= tolerance && Math.Abs(p.g - c.G8) <= tolerance && Math.Abs(p.b - c.B8) <= tolerance;
    }

    public string Describe(float x, float y)
    {
        var p = this[(int)x, (int)y];
        return $"({(int)x},{(int)y}) = #{p.r:X2}{p.g:X2}{p.b:X2}";
    }

    /// <summary>Pixels in a rectangle whose colour matches a test.</summary>
    public int Count(Rect r, Func<(byte r, byte g, byte b, byte a), bool> match)
    {
        int n = 0;
        // Edges are cut to whole pixels, the far one left out, and clipped to the picture: x from
        // 2.7 to 5.2 covers columns 2, 3 and 4.
        for (int y = Math.Max(0, (int)r.y); y < Math.Min(Height, (int)r.yMax); y++)
            for (int x = Math.Max(0, (int)r.x); x < Math.Min(Width, (int)r.xMax); x++)
                if (match(this[x, y])) n++;
        return n;
    }

    public static PngPixels Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Saves the host's next frame as artifacts/screens/NAME and reads it back.</summary>
    public static PngPixels Capture(Tolvane.Desktop.DesktopHost host, string name)
    {
        var path = TestPaths.Screen(name);
        // An older shot of the same name must go first, or it could pass for this frame.
        File.Delete(path);
        host.CaptureNextFrame(path);
        // The step draws the frame that is saved, so a capture also moves the game on by one
        // frame.
        host.Step();
        Assert.True(host.LastShotSaved, $"could not save {path}");
        return Read(path);
    }

    public static PngPixels Decode(byte[] png)
    {
        // The chunks start after the eight-byte signature.
        int pos = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= png.Length)
        {
            // PNG numbers are big-endian: bytes 0, 0, 1, 2 give 258.
            int len = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            int data = pos + 8;
            if (type == "IHDR")
            {
                width = (png[data] << 24) | (png[data + 1] << 16) | (png[data + 2] << 8) | png[data + 3];
                height = (png[data + 4] << 24) | (png[data + 5] << 16) | (png[data + 6] << 8) | png[data + 7];
                if (png[data + 8] != 8 || png[data + 12] != 0) throw new NotSupportedException("only 8-bit, non-interlaced PNG");
                colourType = png[data + 9];
            }
            else if (type == "IDAT") idat.Write(png, data, len);
            else if (type == "IEND") break;
            // Skips the data and its four-byte checksum: a 13-byte IHDR at 8 puts the next chunk
            // at 33.
            pos = data + len + 4;
        }
        int bpp = colourType switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"PNG colour type {colourType}") };
        using var z = new ZLibStream(new MemoryStream(idat.ToArray()), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * bpp;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // An inflated row is one filter byte and then stride bytes, hence the stride + 1.
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // a is the decoded byte one pixel to the left, b the one above, c the one above
                // left; outside the picture they count as 0. So bytes must be decoded left to
                // right and rows top to bottom.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast wraps the sum at 256, as PNG filters need: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + f switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new NotSupportedException($"PNG filter {f}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngPixels(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 15 the
        // estimate is 15, the distances are 5, 5, 0, and c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
