/*
 * Runs two batches over the same folder, one committed and one disposed without a commit, and
 * compares the files on disk after each. The second batch reuses a path written by the first, so
 * it shows that an abandoned batch neither creates a new file nor alters an existing one.
 */
using Tolvane.Engine.Storage;
using Tolvane.Tests.Desktop;

namespace Tolvane.Tests.Engine;

/// <summary>A batch of atomic writes: nothing is in place before its commit, everything after, and no temporary file either way.</summary>
public sealed class AtomicBatchTests
{
    [Fact]
    public void A_commit_puts_every_file_in_place_and_a_batch_left_uncommitted_leaves_nothing()
    {
        var dir = TestPaths.TempDir();
        var a = Path.Combine(dir, "1", "p1");
        var b = Path.Combine(dir, "2", "p1");
        File.WriteAllBytes(EnsureDir(b), new byte[] { 9 }); // an older copy is replaced whole
        using (var batch = new AtomicFile.Batch())
        {
            batch.Add(a, new byte[] { 1, 2, 3 });
            batch.Add(b, new byte[] { 4, 5 });
            Assert.False(File.Exists(a));
            Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(b));
            batch.Commit();
        }
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(a));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(b));

        var c = Path.Combine(dir, "3", "p1");
        using (var batch = new AtomicFile.Batch())
        {
            batch.Add(c, new byte[] { 7 });
            batch.Add(a, new byte[] { 8 });
        }
        Assert.False(File.Exists(c));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(a));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Used only for the path that needs an older copy; the folder of the other committed file is
    /// left for the batch to make.
    /// </summary>
    private static string EnsureDir(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
