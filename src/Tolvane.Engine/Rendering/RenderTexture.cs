/*
 * Turns a widget subtree into draw commands and has the graphics backend make PNG bytes of them.
 * Without a backend, PngWriter encodes a zeroed buffer, which is fully transparent. PngWriter
 * emits the signature, IHDR, a single IDAT with all rows, and IEND, and Chunk frames each with its
 * length and CRC.
 */
using System.IO.Compression;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Rendering;

/// <summary>Renders a subtree of the widget tree off-screen and encodes it as PNG.</summary>
public static class RenderTexture
{
    /// <summary>PNG bytes of the subtree at its on-screen size times the scale. A headless host gives a blank picture of the same size.</summary>
    public static byte[] RenderToPng(GameObject root, float scale = 1f, Color? background = null)
    {
        var (commands, w, h) = UIRenderer.BuildSubtree(root, scale);
        // A PNG cannot have a zero side, so an empty subtree still gives one pixel.
        w = Math.Max(1, w); h = Math.Max(1, h);
        var g = EngineContext.Graphics;
        if (g != null) return g.RenderToPng(commands, w, h, background ?? Color.clear);
        return PngWriter.Encode(w, h, new byte[w * h * 4]);
    }
}

/// <summary>A small PNG encoder for RGBA8 pixels.</summary>
public static class PngWriter
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, width); WriteBE(ihdr, 4, height);
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, since that writes its last block
            // and checksum; true keeps raw open.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true))
            {
                for (int y = 0; y < height; y++)
                {
                    // Filter type 0: the row's bytes follow unchanged.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void WriteBE(byte[] b, int at, int v)
    {
        // Most significant byte first: 300 becomes 0, 0, 1, 44.
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, data.Length);
        s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        // The CRC covers the type and the data but not the length.
        uint crc = Crc(t, data);
        var c = new byte[4];
        WriteBE(c, 0, (int)crc);
        s.Write(c);
    }

    private static readonly uint[] table = MakeTable();
    private static uint[] MakeTable()
    {
        var tb = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight steps, lowest bit first, give the CRC-32 remainder of one byte value, so Crc
            // needs one lookup a byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            tb[n] = c;
        }
        return tb;
    }

    private static uint Crc(byte[] a, byte[] b)
    {
        uint c = 0xFFFFFFFFu;
        // The running value carries over from a into b, so the result equals the CRC of both
        // joined, without copying them together.
        foreach (var x in a) c = table[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = table[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
