namespace Tolvane.Engine.Storage;

/// <summary>
/// File writes that never leave half a file: the data goes to a temporary file in the same folder,
/// which is then renamed over the target. With a backup, the previous good copy is first copied to a temporary
/// file and renamed over ".bak", so at every moment the file or its ".bak" is whole.
/// </summary>
public static class AtomicFile
{
    public const long MiB = 1024 * 1024;

    public static void WriteAllText(string path, string text, bool keepBackup = false)
    {
        // encoded into a pooled buffer (cleared after: records are the player's): a record's bytes are not new memory
        var encoding = System.Text.Encoding.UTF8;
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(encoding.GetByteCount(text));
        try
        {
            int n = encoding.GetBytes(text, buffer);
            WriteAllBytes(path, buffer.AsSpan(0, n), keepBackup);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer, clearArray: true); }
    }

    public static void WriteAllBytes(string path, byte[] data, bool keepBackup = false) => WriteAllBytes(path, data.AsSpan(), keepBackup);

    /// <summary>The same from a span (a buffer of the caller's, written as it is).</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, bool keepBackup = false)
    {
        // files reach the disk in the order the game made them: the preferences handed to their writer go first
        PlayerPrefs.WaitForWrites();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TempName(dir, path);
        string? bakTmp = null;
        try
        {
            WriteSynced(tmp, data);
            if (keepBackup && RegularFile.Exists(path))
            {
                bakTmp = TempName(dir, path + ".bak");
                File.Copy(path, bakTmp);
                using (var fs = new FileStream(bakTmp, FileMode.Open, FileAccess.Write)) fs.Flush(true);
                File.Move(bakTmp, path + ".bak", true);
            }
            File.Move(tmp, path, true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
            if (bakTmp != null && File.Exists(bakTmp)) File.Delete(bakTmp);
        }
    }

    private static string TempName(string dir, string path) =>
        Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");

    private static void WriteSynced(string file, ReadOnlySpan<byte> data)
    {
        // one write of the whole: no buffer of the stream's own
        using var fs = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        fs.Write(data);
        fs.Flush(true);
    }

    /// <summary>
    /// Many files written as <see cref="WriteAllBytes(string, ReadOnlySpan{byte}, bool)"/> writes each one, with one
    /// wait for the disk instead of one a file: every file goes to its temporary file first, <see cref="Commit"/> then
    /// syncs them all side by side (the file system answers them with few commits) and renames each over its target. A file is
    /// never in place before its data is on the disk; a batch disposed before its commit leaves no temporary file.
    /// </summary>
    public sealed class Batch : IDisposable
    {
        private readonly List<(string tmp, string path)> pending = new();

        public void Add(string path, ReadOnlySpan<byte> data)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(dir);
            var tmp = TempName(dir, path);
            try
            {
                using var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
                fs.Write(data);
            }
            catch
            {
                if (File.Exists(tmp)) File.Delete(tmp);
                throw;
            }
            pending.Add((tmp, path));
        }

        public void Commit()
        {
            PlayerPrefs.WaitForWrites();
            // syncs side by side: the file system answers them with one commit of its journal
            try
            {
                Parallel.ForEach(pending, new ParallelOptions { MaxDegreeOfParallelism = 8 }, p =>
                {
                    using var fs = new FileStream(p.tmp, FileMode.Open, FileAccess.Write, FileShare.None, bufferSize: 0);
                    fs.Flush(true);
                });
            }
            catch (AggregateException e) when (e.InnerExceptions.Count > 0)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
            }
            foreach (var (tmp, path) in pending) File.Move(tmp, path, true);
            pending.Clear();
        }

        public void Dispose()
        {
            foreach (var (tmp, _) in pending)
            {
                try { if (File.Exists(tmp)) File.Delete(tmp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            pending.Clear();
        }
    }

    /// <summary>Deletes temporary files that an interrupted write of this file (or of its ".bak") left behind.</summary>
    public static void RemoveLeftovers(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return;
        try
        {
            foreach (var pattern in new[] { "." + Path.GetFileName(path) + ".*.tmp", "." + Path.GetFileName(path) + ".bak.*.tmp" })
                foreach (var tmp in Directory.GetFiles(dir, pattern))
                {
                    try { File.Delete(tmp); }
                    catch (IOException) { }
                    catch (UnauthorizedAccessException) { }
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Reads a file, or its ".bak" copy when the file is missing.</summary>
    public static string? ReadTextOrBackup(string path, long maxBytes = 4 * MiB)
    {
        if (File.Exists(path)) return ReadAllTextCapped(path, maxBytes);
        if (File.Exists(path + ".bak")) return ReadAllTextCapped(path + ".bak", maxBytes);
        return null;
    }

    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> of a file; a larger file (or an endless device behind a link)
    /// throws <see cref="FileTooLargeException"/> without being read whole.
    /// </summary>
    public static byte[] ReadAllBytesCapped(string path, long maxBytes)
    {
        using var fs = RegularFile.OpenRead(path, RegularFile.Unbuffered);
        return RegularFile.ReadToEnd(fs, path, maxBytes);
    }

    public static string ReadAllTextCapped(string path, long maxBytes)
    {
        var bytes = ReadAllBytesCapped(path, maxBytes);
        // a byte-order mark is not part of the text
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }
}

/// <summary>A file larger than its kind can be; it was not read.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long maxBytes)
        : base($"{Path.GetFileName(path)} is larger than {maxBytes / 1024} KiB; not read") { }
}
