/*
 * Runs the Python encoder on a generated picture and reads its output with Etc1Decoder, the game's
 * decoder. Picture builds four quarters that strain the encoder in different ways, and Psnr scores
 * each quarter against the source. The test first demands that both decoders agree byte for byte,
 * then inspects the block headers, and last sets quality floors. The encoded and decoded data
 * travel between the two languages as files in a temporary folder.
 */
using Tolvane.Content;
using Tolvane.Tests.Cloud;

namespace Tolvane.Tests.Content;

/// <summary>tools/etc1.py (the pack pictures' encoder) against the game's decoder, on a picture of the kinds the cards hold.</summary>
public class Etc1EncoderTests
{
    /// <summary>
    /// A multiple of 4, giving 256 whole blocks. The Python text repeats 64, and the quarter tests
    /// use 32, so all of these must change together.
    /// </summary>
    private const int Side = 64;

    // Quarters: a lavender card gradient, dark fine lines on white, a saturated gradient, hard-edged patches.
    private static byte[] Picture()
    {
        var rgb = new byte[Side * Side * 3];
        for (int y = 0; y < Side; y++)
        for (int x = 0; x < Side; x++)
        {
            (int r, int g, int b) c;
            if (x < 32 && y < 32)
            {
                // Distance from the point (12, 10), capped at 1 from 30 pixels onwards. The colour
                // runs from (241, 238, 255) at that point to (217, 210, 250).
                double t = Math.Min(1, Math.Sqrt((x - 12) * (x - 12) + (y - 10) * (y - 10)) / 30);
                c = ((int)Math.Round(241 - 24 * t), (int)Math.Round(238 - 28 * t), (int)Math.Round(255 - 5 * t));
            }
            else if (y < 32) c = (x + y) % 7 == 0 ? (60, 64, 40) : (255, 255, 255);
            else if (x < 32) c = (250, 40 + x * 6, 30 + (y - 32) * 2);
            else
            {
                // A fixed formula gives each patch, 5 wide and 3 high, a value from 0 to 250. The
                // patches do not line up with the 4 by 4 blocks, so hard edges fall inside blocks,
                // and each run gets the same picture.
                int h = ((x / 5) * 7919 + (y / 3) * 104729) % 251;
                c = (h, (h * 3) % 256, (h * 7) % 256);
            }
            int o = (y * Side + x) * 3;
            (rgb[o], rgb[o + 1], rgb[o + 2]) = ((byte)c.r, (byte)c.g, (byte)c.b);
        }
        return rgb;
    }

    /// <summary>
    /// Signal-to-noise ratio in decibels over the pixels that where selects; higher is closer. The
    /// source has 3 bytes per pixel and the decoded data 4, whose alpha is ignored. A mean squared
    /// error of 1 gives about 48.1, and no error gives infinity, which avoids a division by zero.
    /// </summary>
    private static double Psnr(byte[] source, byte[] rgba, Func<int, int, bool> where)
    {
        double se = 0;
        int n = 0;
        for (int y = 0; y < Side; y++)
        for (int x = 0; x < Side; x++)
        {
            if (!where(x, y)) continue;
            for (int c = 0; c < 3; c++)
            {
                double d = source[(y * Side + x) * 3 + c] - rgba[(y * Side + x) * 4 + c];
                se += d * d;
                n++;
            }
        }
        return se == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255 * n / se);
    }

    [Fact]
    public void Encoded_pictures_use_every_layout_and_decode_in_the_game_as_the_encoder_decodes_them()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-etc1-").FullName;
        try
        {
            var source = Picture();
            string src = Path.Combine(dir, "src.rgb"), etc = Path.Combine(dir, "out.etc1"), back = Path.Combine(dir, "back.rgb");
            File.WriteAllBytes(src, source);
            CloudTools.RunPython("-c",
                "import sys; sys.path.insert(0, sys.argv[1]); import etc1\n" +
                "rgb = open(sys.argv[2], 'rb').read(); data = etc1.encode(rgb, 64, 64)\n" +
                "open(sys.argv[3], 'wb').write(data); open(sys.argv[4], 'wb').write(etc1.decode(data, 64, 64))",
                Path.Combine(CloudTools.RepoRoot, "tools"), src, etc, back);
            var data = File.ReadAllBytes(etc);
            var rgba = Etc1Decoder.Decode(data, Side, Side)!;
            var theirs = File.ReadAllBytes(back);
            Assert.Equal(theirs, Enumerable.Range(0, Side * Side).SelectMany(i => new[] { rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2] }).ToArray());

            // The low two bits of a block's fourth byte are the differential bit (2) and the flip
            // bit (1), so the values 0 to 3 are the four layouts, and each must occur.
            var layouts = Enumerable.Range(0, data.Length / 8).Select(i => data[i * 8 + 3] & 3).Distinct().OrderBy(l => l);
            Assert.Equal(new[] { 0, 1, 2, 3 }, layouts);
            for (int i = 0; i < data.Length; i += 8)
                if ((data[i + 3] & 2) != 0)
                    for (int c = 0; c < 3; c++)
                    {
                        // The low three bits are a signed step from -4 to 3 added to the five-bit
                        // base above them. Base 16 with bits 7 means 16 - 1 = 15; a sum outside 0
                        // to 31 would not be a valid colour.
                        int delta = data[i + c] & 7;
                        Assert.InRange((data[i + c] >> 3) + (delta >= 4 ? delta - 8 : delta), 0, 31);
                    }

            // the single-layout encoder gave 21.4, 36.5, 26.6 and 35.4 dB here and was 8 levels off on the card
            Assert.True(Psnr(source, rgba, (_, _) => true) >= 23, "whole picture");
            Assert.True(Psnr(source, rgba, (x, y) => x < 32 && y < 32) >= 42, "card gradient");
            Assert.True(Psnr(source, rgba, (x, y) => x >= 32 && y < 32) >= 28, "fine lines");
            Assert.True(Psnr(source, rgba, (x, y) => x < 32 && y >= 32) >= 39, "saturated gradient");
            // An average can hide one bad block, so every channel of the card gradient is also
            // held to within 5 levels.
            for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            for (int c = 0; c < 3; c++)
                Assert.InRange(rgba[(y * Side + x) * 4 + c] - source[(y * Side + x) * 3 + c], -5, 5);
        }
        finally { Directory.Delete(dir, true); }
    }
}
