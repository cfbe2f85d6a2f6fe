/*
 * Builds small zips in memory, reads them with ZipAssetPack.Read and compares what the pack hands
 * back with the bytes that went in. Data makes the contents, and LyingZip patches the headers of a
 * finished zip so that one entry understates its size. One test follows the caller's buffer
 * through loads, a missing name and an unload; the other checks that the claimed size limits what
 * is loaded.
 */
using System.Buffers.Binary;
using Tolvane.Platform;

namespace Tolvane.Tests.Content;

/// <summary>A pack's entries are read when loaded, into the caller's buffer when asked, bounded whatever the header claims.</summary>
public sealed class ZipAssetPackReadTests
{
    /// <summary>
    /// The cast keeps the low byte, so values wrap: seed 1 gives 1, 8, 15, and index 37 gives 260,
    /// stored as 4. Different seeds make the entries differ from their first byte.
    /// </summary>
    private static byte[] Data(int n, byte seed) => Enumerable.Range(0, n).Select(i => (byte)(i * 7 + seed)).ToArray();

    /// <summary>A zip whose second entry's headers claim fewer bytes than it holds.</summary>
    private static byte[] LyingZip(byte[] honest, byte[] big, uint claimed)
    {
        var zip = KeeperFixtures.ZipBytes(("a/honest", honest), ("a/big", big));
        var span = zip.AsSpan();
        int local = 0, seen = 0;
        // A zip states an entry's size twice, in its local header and in the central directory, so
        // both must be patched to tell the same lie. The counter advances on local signatures
        // alone, which makes the match at count 1 the second entry, a/big.
        for (int i = 0; i + 4 <= zip.Length; i++)
        {
            uint sig = BinaryPrimitives.ReadUInt32LittleEndian(span[i..]);
            if (sig == 0x04034b50 && seen++ == 1) local = i;
            if (sig == 0x02014b50 && BinaryPrimitives.ReadUInt16LittleEndian(span[(i + 28)..]) == "a/big".Length
                && span.Slice(i + 46, 5).SequenceEqual("a/big"u8))
                BinaryPrimitives.WriteUInt32LittleEndian(span[(i + 24)..], claimed);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[(local + 22)..], claimed);
        return zip;
    }

    [Fact]
    public void Entries_load_into_the_callers_buffer_which_is_kept_when_large_enough()
    {
        var one = Data(3000, 1);
        var two = Data(70_000, 2);
        var pack = ZipAssetPack.Read(new MemoryStream(KeeperFixtures.ZipBytes(("x/one", one), ("x/two", two))), "fixture");
        Assert.Equal(new[] { "x/one", "x/two" }, pack.GetAllAssetNames());

        IAssetPack asPack = pack;
        // At 100,000 bytes the buffer holds either entry, so a load has no need to replace it; the
        // empty one further down forces the replacement.
        var buffer = new byte[100_000];
        var kept = buffer;
        Assert.Equal(one.Length, asPack.LoadRawTextureInto("x/one", ref buffer));
        Assert.True(buffer.AsSpan(0, one.Length).SequenceEqual(one));
        Assert.Equal(two.Length, asPack.LoadRawTextureInto("x/two", ref buffer));
        Assert.Same(kept, buffer);
        Assert.True(buffer.AsSpan(0, two.Length).SequenceEqual(two));
        Assert.Equal(two, pack.LoadRawTexture("x/two"));

        var small = Array.Empty<byte>();
        Assert.Equal(two.Length, asPack.LoadRawTextureInto("x/two", ref small));
        Assert.True(small.AsSpan(0, two.Length).SequenceEqual(two));
        Assert.Equal(-1, asPack.LoadRawTextureInto("x/none", ref small));

        pack.Unload(true);
        Assert.Empty(pack.GetAllAssetNames());
        Assert.Null(pack.LoadRawTexture("x/one"));
        Assert.Equal(-1, asPack.LoadRawTextureInto("x/one", ref small));
    }

    [Fact]
    public void An_entry_larger_than_its_header_says_loads_no_more_than_it_says_and_the_others_still_load()
    {
        var honest = Data(500, 3);
        var big = Data(ZipAssetPack.MaxEntryBytes + 10, 4);
        var pack = ZipAssetPack.Read(new MemoryStream(LyingZip(honest, big, 1000)), "fixture");
        IAssetPack asPack = pack;
        var buffer = Array.Empty<byte>();
        // the reader stops at the claimed size or refuses the entry: never the 4 MB it holds
        int read = asPack.LoadRawTextureInto("a/big", ref buffer);
        // Both outcomes pass: -1 for a refused entry, or a count up to the claimed 1000.
        Assert.InRange(read, -1, 1000);
        Assert.True(buffer.Length <= 64 * 1024, $"buffer grew to {buffer.Length}");
        Assert.True(pack.LoadRawTexture("a/big") is not { Length: > 1000 });
        Assert.Equal(honest, pack.LoadRawTexture("a/honest"));
    }
}
