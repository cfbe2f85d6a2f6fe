/*
 * Checks that MySerializer turns small records into bytes and back, and refuses input it should
 * not accept. The nested records supply the shapes: one to round-trip, one with the same fields
 * under another type, and one with other field kinds. Refusal means InvalidDataException, while
 * empty input gives null, so callers have two outcomes to handle.
 */
using System.Text;
using Tolvane.Foundation;

namespace Tolvane.Tests.Foundation;

public class MySerializerTests
{
    // Same shape as the two-player round record.
    public class RoundRecord
    {
        public int LevelNo = 1;
        public List<string> ImageNameList = new();
    }

    /// <summary>
    /// Has the same fields and defaults as RoundRecord, so only the type's identity can make the
    /// serializer refuse it.
    /// </summary>
    public class OtherRecord
    {
        public int LevelNo = 1;
        public List<string> ImageNameList = new();
    }

    public class WideRecord
    {
        public int Count;
        public bool Flag;
        public string? Name;
        public List<int> Numbers = new();
    }

    [Fact]
    public void Records_round_trip_through_the_binary_layout()
    {
        // Non-ASCII letters and an empty string are included because string lengths and encoding
        // are where a binary layout easily slips.
        var bytes = MySerializer.GetDataBytes(new RoundRecord { LevelNo = 42, ImageNameList = { "1.jpg", "2.jpg", "Ünï.png", "" } });
        Assert.True(System.Formats.Nrbf.NrbfDecoder.StartsWithPayloadHeader(bytes));
        var back = MySerializer.GetObjFromBytes<RoundRecord>(bytes)!;
        Assert.Equal(42, back.LevelNo);
        Assert.Equal(new[] { "1.jpg", "2.jpg", "Ünï.png", "" }, back.ImageNameList);

        // Covers a negative number, a null string and an int list; the list is deliberately
        // unsorted so a change of order would show.
        var wide = MySerializer.GetObjFromBytes<WideRecord>(MySerializer.GetDataBytes(
            new WideRecord { Count = -7, Flag = true, Name = null, Numbers = { 3, 1, 2 } }))!;
        Assert.Equal((-7, true, (string?)null), (wide.Count, wide.Flag, wide.Name));
        Assert.Equal(new[] { 3, 1, 2 }, wide.Numbers);
        // No bytes at all means no record: the result is null, not an exception.
        Assert.Null(MySerializer.GetObjFromBytes<RoundRecord>(Array.Empty<byte>()));
    }

    [Fact]
    public void Bytes_of_another_type_or_shape_are_refused()
    {
        var bytes = MySerializer.GetDataBytes(new RoundRecord { LevelNo = 3 });
        Assert.Throws<InvalidDataException>(() => MySerializer.GetObjFromBytes<OtherRecord>(bytes));
        Assert.Throws<InvalidDataException>(() => MySerializer.GetObjFromBytes<WideRecord>(bytes));
    }

    [Fact]
    public void Oversized_and_malformed_payloads_are_refused()
    {
        var longList = new RoundRecord();
        // One entry past the limit. Writing and reading both run inside the assertion below, so it
        // holds whichever of them refuses.
        for (int i = 0; i < MySerializer.MaxListCount + 1; i++) longList.ImageNameList.Add("x");
        Assert.Throws<InvalidDataException>(() => MySerializer.GetObjFromBytes<RoundRecord>(MySerializer.GetDataBytes(longList)));

        var longText = new RoundRecord { ImageNameList = { new string('a', MySerializer.MaxStringLength + 1) } };
        Assert.Throws<InvalidDataException>(() => MySerializer.GetObjFromBytes<RoundRecord>(MySerializer.GetDataBytes(longText)));

        var good = MySerializer.GetDataBytes(new RoundRecord { LevelNo = 5, ImageNameList = { "a" } });
        // The first half keeps a valid start, so this reaches the reader's handling of data that
        // ends early; the next line fails from its first bytes.
        Assert.Throws<InvalidDataException>(() => MySerializer.GetObjFromBytes<RoundRecord>(good[..(good.Length / 2)]));
        Assert.Throws<InvalidDataException>(() => MySerializer.GetObjFromBytes<RoundRecord>(Encoding.UTF8.GetBytes("not a payload at all")));
        Assert.Throws<InvalidDataException>(() => MySerializer.GetObjFromBytes<RoundRecord>(new byte[MySerializer.MaxBytes + 1]));
    }
}
