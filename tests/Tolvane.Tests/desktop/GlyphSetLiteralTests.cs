/*
 * Compares GlyphSet.AddLiterals, which gathers the characters in an assembly's string literals,
 * with an independent walk through the framework's MetadataReader. One test expects equal sets of
 * code points, the other expects nothing from files that are not whole assemblies.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

/// <summary>The glyph set's own reading of an assembly's string literals, against the framework's metadata reader.</summary>
public class GlyphSetLiteralTests
{
    [Theory]
    [InlineData("Tolvane.dll")]
    [InlineData("Tolvane.Engine.dll")]
    // the desktop program's copy, compiled ahead of time in a Release build
    [InlineData("../../../../../src/Tolvane.Desktop/bin/Release/net10.0/Tolvane.dll")]
    public void Literals_are_the_metadata_readers(string file)
    {
        var path = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, file));
        // A Release build may not be there; the loaded game assembly then takes its place, so the
        // case still compares something.
        if (!File.Exists(path)) path = typeof(GameEntry).Assembly.Location;
        var expected = new HashSet<int>();
        using (var pe = new PEReader(File.OpenRead(path)))
        {
            var md = pe.GetMetadataReader();
            // The user string heap begins with an empty entry at offset 0, so the walk starts at 1
            // and ends at the nil handle.
            var handle = MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil)
            {
                // Runes join surrogate pairs, so a character beyond U+FFFF counts as one code
                // point. Controls such as a line feed (0x0A) are dropped.
                foreach (var r in md.GetUserString(handle).EnumerateRunes())
                    if (r.Value >= 0x20 && !System.Text.Rune.IsControl(r)) expected.Add(r.Value);
                handle = md.GetNextHandle(handle);
            }
        }
        var read = new HashSet<int>();
        GlyphSet.AddLiterals(read, path);
        // Keeps two empty sets from passing as equal.
        Assert.True(expected.Count > 50, $"only {expected.Count} characters in the literals of {path}");
        Assert.Equal(expected.OrderBy(c => c), read.OrderBy(c => c));
    }

    [Fact]
    public void A_file_that_is_no_assembly_adds_nothing()
    {
        var file = Path.GetTempFileName();
        try
        {
            // From no bytes at all, through a bare signature and 4096 zeros, to a real assembly
            // cut after 1024 bytes.
            foreach (var bytes in new[] { Array.Empty<byte>(), "MZ"u8.ToArray(), new byte[4096], File.ReadAllBytes(typeof(GameEntry).Assembly.Location)[..1024] })
            {
                File.WriteAllBytes(file, bytes);
                var set = new HashSet<int>();
                GlyphSet.AddLiterals(set, file);
                Assert.Empty(set);
            }
        }
        finally { File.Delete(file); }
    }
}
