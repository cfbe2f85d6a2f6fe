/*
 * Turns ETC1 blocks into pixels in two steps: Decode checks the size, walks the blocks and copies
 * each into its place in the picture, while DecodeBlock works out the 16 colours of one block. A
 * block has two halves, each with a base colour and a row of the modifier table, and every pixel
 * adds one signed modifier to its half's base. One scratch buffer serves all blocks, so it must be
 * copied out before the next block is decoded.
 */
namespace Tolvane.Content;

/// <summary>Decodes raw ETC1 texture data (8-byte blocks of 4 x 4 pixels, rows of blocks top to bottom) to RGBA8.</summary>
public static class Etc1Decoder
{
    private static readonly int[,] Modifiers =
    {
        { 2, 8 }, { 5, 17 }, { 9, 29 }, { 13, 42 }, { 18, 60 }, { 24, 80 }, { 33, 106 }, { 47, 183 },
    };

    /// <summary>Bytes of ETC1 data for a picture of this size.</summary>
    public static int DataSize(int width, int height) => ((width + 3) / 4) * ((height + 3) / 4) * 8;

    /// <summary>RGBA8 pixels (alpha 255), or null when the data is shorter than the picture needs.</summary>
    public static byte[]? Decode(byte[] data, int width, int height)
    {
        // Sides are checked before DataSize is compared, so the size arithmetic and the allocation
        // below only see positive, bounded values.
        if (width <= 0 || height <= 0 || width > Tolvane.Engine.Rendering.Texture2D.MaxSide || height > Tolvane.Engine.Rendering.Texture2D.MaxSide || data.Length < DataSize(width, height)) return null;
        var rgba = new byte[width * height * 4];
        int blocksX = (width + 3) / 4, blocksY = (height + 3) / 4;
        Span<byte> block = stackalloc byte[4 * 4 * 3];
        for (int by = 0; by < blocksY; by++)
        for (int bx = 0; bx < blocksX; bx++)
        {
            DecodeBlock(data.AsSpan((by * blocksX + bx) * 8, 8), block);
            for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                int px = bx * 4 + x, py = by * 4 + y;
                // Blocks at the right and bottom edges may reach past the picture: a width of 5
                // takes two blocks, and columns 5 to 7 of the second are dropped here.
                if (px >= width || py >= height) continue;
                int o = (py * width + px) * 4, s = (y * 4 + x) * 3;
                rgba[o] = block[s];
                rgba[o + 1] = block[s + 1];
                rgba[o + 2] = block[s + 2];
                rgba[o + 3] = 255;
            }
        }
        return rgba;
    }

    /// <summary>Decodes one block into 16 RGB pixels in row order (x fastest).</summary>
    public static void DecodeBlock(ReadOnlySpan<byte> b, Span<byte> rgb)
    {
        bool diff = (b[3] & 2) != 0;
        bool flip = (b[3] & 1) != 0;
        int table1 = (b[3] >> 5) & 7, table2 = (b[3] >> 2) & 7;
        Span<int> c1 = stackalloc int[3], c2 = stackalloc int[3];
        for (int ch = 0; ch < 3; ch++)
        {
            if (diff)
            {
                int basis = b[ch] >> 3;
                int delta = b[ch] & 7;
                // The low three bits are a signed offset from -4 to 3, so 7 becomes -1 and 4
                // becomes -4.
                if (delta >= 4) delta -= 8;
                int second = basis + delta;
                c1[ch] = Expand5(basis);
                // The mask keeps the sum within five bits, so the expanded value still fits a
                // byte.
                c2[ch] = Expand5(second & 31);
            }
            else
            {
                c1[ch] = Expand4(b[ch] >> 4);
                c2[ch] = Expand4(b[ch] & 15);
            }
        }
        uint msb = (uint)(b[4] << 8 | b[5]);
        uint lsb = (uint)(b[6] << 8 | b[7]);
        for (int x = 0; x < 4; x++)
        for (int y = 0; y < 4; y++)
        {
            int bit = x * 4 + y; // pixel indices run down the columns
            int index = (int)(((msb >> bit) & 1) << 1 | ((lsb >> bit) & 1));
            // With flip set the halves lie one above the other, otherwise side by side.
            bool second = flip ? y >= 2 : x >= 2;
            var basis = second ? c2 : c1;
            int table = second ? table2 : table1;
            // The low index bit picks the smaller or larger magnitude and the high bit makes it
            // negative: in table row 0, indices 0 to 3 give 2, 8, -2 and -8.
            int mod = Modifiers[table, index & 1];
            if ((index & 2) != 0) mod = -mod;
            int o = (y * 4 + x) * 3;
            for (int ch = 0; ch < 3; ch++) rgb[o + ch] = (byte)Math.Clamp(basis[ch] + mod, 0, 255);
        }
    }

    /// <summary>
    /// Repeating the high bits in the low ones stretches the range to the full byte: 15 becomes 255
    /// here, and 31 becomes 255 in Expand5.
    /// </summary>
    private static int Expand4(int v) => v << 4 | v;
    private static int Expand5(int v) => v << 3 | v >> 2;
}
