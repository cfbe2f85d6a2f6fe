using Tolvane.Content;

namespace Tolvane.Tests.Content;

public class Etc1DecoderTests
{
    [Fact]
    public void Individual_block_gives_two_side_by_side_halves()
    {
        // Colours 0x8/0x0 per channel (4 bits), tables 0 and 7, no flip; pixel (0,0) index 3, pixel (3,0) index 3, rest 0.
        var block = new byte[] { 0x80, 0x80, 0x80, 0b000_111_00, 0x10, 0x01, 0x10, 0x01 };
        var rgb = new byte[48];
        Etc1Decoder.DecodeBlock(block, rgb);
        Assert.Equal(136 - 8, rgb[0]);               // (0,0): left half 136, -large of table 0
        Assert.Equal(136 + 2, rgb[1 * 3]);           // (1,0): left half, +small
        Assert.Equal(0 + 47, rgb[2 * 3]);            // (2,0): right half 0, +small of table 7
        Assert.Equal(0, rgb[3 * 3]);                 // (3,0): 0 - 183 clamps to 0
        Assert.Equal(138, rgb[(3 * 4 + 1) * 3]);     // (1,3): still the left half
    }

    [Fact]
    public void Differential_flipped_block_gives_top_and_bottom_halves()
    {
        // Red base 16 (5 bits) with delta -1, green and blue 0; table 1 for both; flip; every pixel index 0.
        var block = new byte[] { (16 << 3) | 0b111, 0, 0, 0b001_001_11, 0, 0, 0, 0 };
        var rgb = new byte[48];
        Etc1Decoder.DecodeBlock(block, rgb);
        Assert.Equal(132 + 5, rgb[0]);               // top: 16 expands to 132, +5
        Assert.Equal(123 + 5, rgb[(2 * 4 + 3) * 3]); // bottom: 15 expands to 123
        Assert.Equal(5, rgb[1]);                     // green 0 + 5
    }

    [Fact]
    public void Blocks_are_laid_out_in_rows_and_short_data_is_refused()
    {
        var data = new byte[Etc1Decoder.DataSize(8, 4)];
        data[8] = 0xF0; // second block: red 255 in its left half
        var rgba = Etc1Decoder.Decode(data, 8, 4)!;
        Assert.Equal(2, rgba[0]);                    // first block: 0 + 2
        Assert.Equal(255, rgba[4 * 4]);              // pixel (4,0) from the second block
        Assert.Equal(255, rgba[3]);
        Assert.Null(Etc1Decoder.Decode(new byte[15], 8, 4));
    }
}

public class Etc1LayoutTests
{
    // Hand-made blocks: differential unflipped with deltas +3 and -4, individual flipped, differential flipped with
    // delta +3; pixels picked across both halves and all four indices (+small, +large, -small, -large), with clamping.
    public static TheoryData<string, int, int, int, int, int> Pixels => new()
    {
        { "5300FC5602801080", 0, 0, 91, 9, 255 },    // first half: 10 -> 82, 0, 31 -> 255; table 2 +9, blue clamps
        { "5300FC5602801080", 1, 3, 53, 0, 226 },    // first half, -29
        { "5300FC5602801080", 2, 1, 83, 0, 198 },    // second half: 13 -> 107, 0, 27 -> 222; table 5 -24
        { "5300FC5602801080", 3, 0, 187, 80, 255 },  // second half +80
        { "5300FC5602801080", 3, 2, 131, 24, 246 },  // second half +24
        { "3CF0001D00042004", 0, 0, 53, 255, 2 },    // top: 3 -> 51, 15, 0; table 0 +2
        { "3CF0001D00042004", 3, 1, 59, 255, 8 },    // still the top when flipped, +8
        { "3CF0001D00042004", 0, 2, 21, 0, 0 },      // bottom: 12 -> 204, 0, 0; table 7 -183
        { "3CF0001D00042004", 2, 3, 251, 47, 47 },   // bottom +47
        { "00E32FE308000000", 3, 1, 47, 255, 88 },   // top: 0, 28 -> 231, 5 -> 41; table 7 +47
        { "00E32FE308000000", 0, 2, 2, 255, 35 },    // bottom: 0, 31 -> 255, 4 -> 33; table 0 +2
        { "00E32FE308000000", 2, 3, 0, 253, 31 },    // bottom -2
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void Every_layout_decodes_its_halves_tables_and_indices(string hex, int x, int y, int r, int g, int b)
    {
        var rgb = new byte[48];
        Etc1Decoder.DecodeBlock(Convert.FromHexString(hex), rgb);
        int o = (y * 4 + x) * 3;
        Assert.Equal((r, g, b), (rgb[o], rgb[o + 1], rgb[o + 2]));
    }
}
