/*
 * Turns a pixel buffer into a complete JPEG file in memory. Encode writes the header segments
 * first, then walks the picture in 8x8 blocks, and for each block Block transforms, quantises and
 * entropy-codes Y, Cb and Cr in that order. The quantiser and Huffman tables used for coding are
 * the ones written to the header, so a decoder can reverse the steps. Block hands its symbols to
 * Emit, which writes through a BitWriter over the same stream as the headers, so the bits must be
 * flushed before the end marker goes out.
 */
namespace Tolvane.Engine.Rendering;

/// <summary>A baseline JPEG encoder for RGBA8 pixels (4:4:4, the standard tables scaled by quality).</summary>
public static class JpegWriter
{
    /// <summary>
    /// Entry k is the row-major index (row * 8 + column) of the k-th coefficient in scan order; k =
    /// 2 gives 8, which is row 1, column 0. The quantiser tables in the header and the AC
    /// coefficients must both follow this order.
    /// </summary>
    private static readonly byte[] Zigzag =
    {
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    };
    /// <summary>
    /// Kept in row-major order, as Block indexes it; only the header writes it through Zigzag.
    /// </summary>
    private static readonly byte[] LumaQ =
    {
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    };
    private static readonly byte[] ChromaQ =
    {
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    };
    /// <summary>
    /// In the Bits arrays, entry n counts the codes of length n + 1, and the counts must add up to
    /// the length of the matching Vals array, because Codes and the header both rely on it.
    /// </summary>
    private static readonly byte[] DcLumBits = { 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 };
    private static readonly byte[] DcLumVals = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };
    private static readonly byte[] DcChrBits = { 0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0 };
    /// <summary>
    /// Shares the luma array, so it must stay declared after DcLumVals: static initialisers run in
    /// textual order.
    /// </summary>
    private static readonly byte[] DcChrVals = DcLumVals;
    private static readonly byte[] AcLumBits = { 0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d };
    private static readonly byte[] AcLumVals =
    {
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07, 0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08,
        0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0, 0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59,
        0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6,
        0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    };
    private static readonly byte[] AcChrBits = { 0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77 };
    private static readonly byte[] AcChrVals =
    {
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71, 0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91,
        0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0, 0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58,
        0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4,
        0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    };

    /// <summary>JPEG bytes of RGBA8 pixels (alpha ignored), at <paramref name="quality"/> 1 to 100.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba, int quality = 75)
    {
        // The frame header stores each side in 16 bits, hence the 65535 limit. A buffer longer
        // than needed is accepted and its tail ignored.
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535 || rgba.Length < width * height * 4)
            throw new ArgumentException("not a picture of that size");
        quality = Math.Clamp(quality, 1, 100);
        // Percentage applied to the base tables: quality 25 gives 200, 50 gives 100, 75 gives 50,
        // and 100 gives 0, which Scale turns into divisors of 1.
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var qy = Scale(LumaQ, scale);
        var qc = Scale(ChromaQ, scale);
        var dcY = Codes(DcLumBits, DcLumVals); var acY = Codes(AcLumBits, AcLumVals);
        var dcC = Codes(DcChrBits, DcChrVals); var acC = Codes(AcChrBits, AcChrVals);

        using var ms = new MemoryStream();
        void W(params byte[] b) => ms.Write(b);
        // JPEG segment fields are big-endian, so the high byte goes first.
        void W16(int v) { ms.WriteByte((byte)(v >> 8)); ms.WriteByte((byte)v); }
        W(0xFF, 0xD8);
        W(0xFF, 0xE0); W16(16); W((byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0); W16(1); W16(1); W(0, 0);
        // A segment's length counts its own two bytes but not the marker; here it adds two tables
        // of one id byte and 64 divisors.
        W(0xFF, 0xDB); W16(2 + 65 * 2);
        ms.WriteByte(0); foreach (var i in Zigzag) ms.WriteByte(qy[i]);
        ms.WriteByte(1); foreach (var i in Zigzag) ms.WriteByte(qc[i]);
        // Height comes before width in this segment. In the component triples that follow, 0x11
        // means no subsampling and the last number picks the quantiser table: 0 for Y, 1 for both
        // chroma components.
        W(0xFF, 0xC0); W16(17); ms.WriteByte(8); W16(height); W16(width); ms.WriteByte(3);
        W(1, 0x11, 0); W(2, 0x11, 1); W(3, 0x11, 1);
        W(0xFF, 0xC4); W16(2 + 4 * 17 + DcLumVals.Length + AcLumVals.Length + DcChrVals.Length + AcChrVals.Length);
        Table(ms, 0x00, DcLumBits, DcLumVals); Table(ms, 0x10, AcLumBits, AcLumVals);
        Table(ms, 0x01, DcChrBits, DcChrVals); Table(ms, 0x11, AcChrBits, AcChrVals);
        // The second number of each pair selects the DC table in its high half and the AC table in
        // its low half, matching the ids given to Table above.
        W(0xFF, 0xDA); W16(12); ms.WriteByte(3); W(1, 0x00); W(2, 0x11); W(3, 0x11); W(0, 63, 0);

        var bits = new BitWriter(ms);
        var y = new float[64]; var cb = new float[64]; var cr = new float[64];
        // DC values are coded as differences from the previous block of the same component, so
        // each component carries its own predictor, starting at 0.
        int prevY = 0, prevCb = 0, prevCr = 0;
        for (int by = 0; by < height; by += 8)
            for (int bx = 0; bx < width; bx += 8)
            {
                for (int j = 0; j < 8; j++)
                    for (int i = 0; i < 8; i++)
                    {
                        // Blocks that overhang the right or bottom edge repeat the last column or
                        // row: at width 10, columns 10 to 15 of the second block read column 9.
                        int px = Math.Min(bx + i, width - 1), py = Math.Min(by + j, height - 1);
                        int o = (py * width + px) * 4;
                        float r = rgba[o], g = rgba[o + 1], b = rgba[o + 2];
                        // Subtracting 128 centres luma on zero as the transform expects; the
                        // chroma sums are already centred, so they need no shift.
                        y[j * 8 + i] = 0.299f * r + 0.587f * g + 0.114f * b - 128;
                        cb[j * 8 + i] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                        cr[j * 8 + i] = 0.5f * r - 0.418688f * g - 0.081312f * b;
                    }
                prevY = Block(bits, y, qy, prevY, dcY, acY);
                prevCb = Block(bits, cb, qc, prevCb, dcC, acC);
                prevCr = Block(bits, cr, qc, prevCr, dcC, acC);
            }
        // Pushes out the last partial byte; without it the final bits would be missing ahead of
        // the end marker.
        bits.Flush();
        W(0xFF, 0xD9);
        return ms.ToArray();
    }

    /// <summary>
    /// Rounds to nearest and keeps the divisor within 1 to 255, so it is never zero and fits a
    /// byte: 16 at scale 50 gives 850 / 100 = 8.
    /// </summary>
    private static byte[] Scale(byte[] table, int scale) =>
        table.Select(q => (byte)Math.Clamp((q * scale + 50) / 100, 1, 255)).ToArray();

    private static void Table(Stream s, byte id, byte[] bits, byte[] vals)
    {
        s.WriteByte(id);
        s.Write(bits);
        s.Write(vals);
    }

    /// <summary>Code and length for each symbol of a Huffman table.</summary>
    private static (int code, int len)[] Codes(byte[] bits, byte[] vals)
    {
        // Indexed by symbol; a symbol absent from vals keeps length 0, and writing it would emit
        // nothing.
        var result = new (int, int)[256];
        int code = 0, k = 0;
        for (int len = 1; len <= 16; len++)
        {
            // Codes of one length are consecutive, and the shift below moves on to the next
            // length. For DcLumBits, symbol 0 gets 00, symbols 1 to 5 get 010 to 110, and symbol 6
            // gets 1110.
            for (int n = 0; n < bits[len - 1]; n++) result[vals[k++]] = (code++, len);
            code <<= 1;
        }
        return result;
    }

    private static readonly float[] Cos = BuildCos();

    /// <summary>
    /// Precomputes the cosine for sample x and frequency u at x * 8 + u; Block uses it for both
    /// axes.
    /// </summary>
    private static float[] BuildCos()
    {
        var c = new float[64];
        for (int x = 0; x < 8; x++)
            for (int u = 0; u < 8; u++) c[x * 8 + u] = MathF.Cos((2 * x + 1) * u * MathF.PI / 16);
        return c;
    }

    /// <summary>
    /// Codes one component's block and returns its quantised DC value, which the caller must pass
    /// back as prevDc for that component's next block.
    /// </summary>
    private static int Block(BitWriter bits, float[] data, byte[] q, int prevDc, (int code, int len)[] dc, (int code, int len)[] ac)
    {
        var coef = new int[64];
        for (int v = 0; v < 8; v++)
            for (int u = 0; u < 8; u++)
            {
                float sum = 0;
                for (int yy = 0; yy < 8; yy++)
                    for (int xx = 0; xx < 8; xx++) sum += data[yy * 8 + xx] * Cos[xx * 8 + u] * Cos[yy * 8 + v];
                float cu = u == 0 ? 1 / MathF.Sqrt(2) : 1, cv = v == 0 ? 1 / MathF.Sqrt(2) : 1;
                coef[v * 8 + u] = (int)MathF.Round(0.25f * cu * cv * sum / q[v * 8 + u]);
            }
        int diff = coef[0] - prevDc;
        Emit(bits, dc, 0, diff);
        int zeros = 0;
        for (int k = 1; k < 64; k++)
        {
            int c = coef[Zigzag[k]];
            if (c == 0) { zeros++; continue; }
            // The run field has only four bits, so each 0xF0 symbol stands for 16 zeros: 20 zeros
            // become one 0xF0 and a run of 4. This waits for a non-zero coefficient, since
            // trailing zeros are covered by the end-of-block symbol.
            while (zeros > 15) { bits.Write(ac[0xF0].code, ac[0xF0].len); zeros -= 16; }
            Emit(bits, ac, zeros, c);
            zeros = 0;
        }
        // End of block, left out when the last coefficient in scan order is non-zero because the
        // block is then already full.
        if (zeros > 0) bits.Write(ac[0x00].code, ac[0x00].len);
        return coef[0];
    }

    /// <summary>
    /// Writes the Huffman code for run and bit size, then the value in that many bits. Run must be
    /// at most 15; DC calls pass 0.
    /// </summary>
    private static void Emit(BitWriter bits, (int code, int len)[] table, int run, int value)
    {
        int abs = Math.Abs(value), size = 0;
        while (abs > 0) { size++; abs >>= 1; }
        var (code, len) = table[(run << 4) | size];
        bits.Write(code, len);
        // Negative values are stored offset so that their top bit is 0: with size 2, 3 is written
        // as 11 and -3 as -3 + 4 - 1 = 0, or 00. A zero value needs no extra bits.
        if (size > 0) bits.Write(value < 0 ? value + (1 << size) - 1 : value, size);
    }

    private sealed class BitWriter(Stream s)
    {
        private int buffer, count;

        /// <summary>
        /// Sends the low length bits of value, highest first; a byte leaves as soon as eight bits
        /// have gathered.
        /// </summary>
        public void Write(int value, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                buffer = (buffer << 1) | ((value >> i) & 1);
                if (++count == 8) Put();
            }
        }

        private void Put()
        {
            s.WriteByte((byte)buffer);
            // Inside the coded data a 0xFF byte must be followed by 0, or a decoder would take it
            // for the start of a marker.
            if (buffer == 0xFF) s.WriteByte(0);
            buffer = 0;
            count = 0;
        }

        /// <summary>
        /// Pads with 1 bits up to a byte boundary; Put resets count, which ends the loop, and
        /// nothing is written when already aligned.
        /// </summary>
        public void Flush()
        {
            while (count != 0) Write(1, 1);
        }
    }
}
