/*
 * Collects the characters a font can draw by reading its raw bytes, so that a test can compare
 * them with the characters it needs. CodePoints finds the cmap table through the table directory,
 * then hands the Unicode and Windows subtables to the reader for their format, and both readers
 * add to one shared set. Integers are big-endian, and a read past the end of the array throws.
 */
using System.Buffers.Binary;

namespace Tolvane.Tests.Foundation.Localization;

/// <summary>Reads the code points a TrueType font maps to glyphs (cmap formats 4 and 12).</summary>
internal static class TrueTypeCmap
{
    public static HashSet<int> CodePoints(byte[] font)
    {
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) == "cmap") cmap = (int)U32(font, rec + 8);
        }
        if (cmap < 0) throw new InvalidDataException("no cmap table");
        var result = new HashSet<int>();
        int count = U16(font, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int platform = U16(font, cmap + 4 + i * 8), encoding = U16(font, cmap + 6 + i * 8);
            if (platform != 3 && platform != 0) continue;
            int sub = cmap + (int)U32(font, cmap + 8 + i * 8);
            int format = U16(font, sub);
            if (format == 4) ReadFormat4(font, sub, result);
            else if (format == 12) ReadFormat12(font, sub, result);
        }
        return result;
    }

    private static void ReadFormat4(byte[] f, int sub, HashSet<int> result)
    {
        // The header stores twice the segment count. Four parallel arrays follow, with a 2-byte
        // pad after the end codes: with 2 segments they start at sub + 14, 20, 24 and 28.
        int segs = U16(f, sub + 6) / 2;
        int ends = sub + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            int delta = (short)U16(f, deltas + s * 2), rangeOffset = U16(f, offsets + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // A nonzero range offset counts from its own slot in the offsets array, hence the
                // base address. The mask wraps the sum to 16 bits, and glyph 0 means the character
                // is missing.
                int glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : U16(f, offsets + s * 2 + rangeOffset + (c - start) * 2) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0) result.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] f, int sub, HashSet<int> result)
    {
        long groups = U32(f, sub + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = sub + 16 + (int)g * 12;
            long start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            for (long c = start; c <= end; c++)
                if (glyph + (c - start) != 0) result.Add((int)c);
        }
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
