namespace Tolvane.Engine;

/// <summary>The one logger: stderr and logs/tolvane.log in the persistent folder. Never pass it a secret.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;
    public static bool ToStderr { get; set; } = true;
    /// <summary>Size at which tolvane.log rolls over to tolvane.log.1 (the one older file kept).</summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;
    public const long DefaultMaxFileBytes = 5L * 1024 * 1024;
    /// <summary>Last lines logged, for tests and the debug overlay.</summary>
    public static List<string> Recent { get; } = new();
    private static long written;

    /// <summary>How many lines were logged so far: a mark to read the later ones with <see cref="Since"/>.</summary>
    public static long Mark { get { lock (gate) return written; } }

    /// <summary>A copy of the lines logged after a mark that are still among the recent ones.</summary>
    public static List<string> Since(long mark)
    {
        lock (gate)
        {
            int newer = (int)Math.Clamp(written - mark, 0, Recent.Count);
            return Recent.GetRange(Recent.Count - newer, newer);
        }
    }

    /// <summary>Opens logs/tolvane.log under the folder (closing any earlier file).</summary>
    public static void OpenFile(string persistentFolder)
    {
        lock (gate)
        {
            CloseQuietly();
            try
            {
                var dir = Path.Combine(persistentFolder, "logs");
                Directory.CreateDirectory(dir);
                filePath = Path.Combine(dir, "tolvane.log");
                OpenAppend();
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[warn] Log : cannot open log file in {persistentFolder}: {e.Message}");
            }
        }
    }

    /// <summary>Sets the roll-over size and rolls at once when the open file is already past it.</summary>
    public static void SetMaxFileBytes(long bytes)
    {
        lock (gate)
        {
            MaxFileBytes = bytes > 0 ? bytes : DefaultMaxFileBytes;
            if (file != null && fileBytes >= MaxFileBytes) Roll();
        }
    }

    // a file already past the cap (an earlier run's) rolls before the first line
    private static void OpenAppend()
    {
        if (filePath == null) return;
        // a FIFO in the log's place would block the open for good
        if ((File.Exists(filePath) || Directory.Exists(filePath)) && !Storage.RegularFile.Exists(filePath))
            throw new IOException("tolvane.log is not a regular file");
        var info = new FileInfo(filePath);
        if (info.Exists && info.Length >= MaxFileBytes) RollFile(filePath);
        var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        file = new StreamWriter(stream) { AutoFlush = true };
    }

    private static void Roll()
    {
        CloseQuietly();
        try { OpenAppend(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warn] Log : cannot roll {filePath}: {e.Message}");
        }
    }

    /// <summary>Moves a full log to NAME.1, over any older one; the caller opens a fresh file.</summary>
    public static void RollFile(string path)
    {
        try { File.Move(path, path + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // cannot move it aside: start it again rather than let it grow
            try { File.WriteAllBytes(path, []); } catch (Exception) { Console.Error.WriteLine($"[warn] Log : cannot roll {path}: {e.Message}"); }
        }
    }

    /// <summary>Opens the log file again when it was removed under the open handle (a data erasure).</summary>
    public static void ReopenIfRemoved()
    {
        string? path;
        lock (gate) path = file != null ? filePath : null;
        if (path != null && !File.Exists(path)) OpenFile(Path.GetDirectoryName(Path.GetDirectoryName(path)!)!);
    }

    public static void Close()
    {
        lock (gate) CloseQuietly();
    }

    // a full disk fails the last flush: the log file is not worth a crash
    private static void CloseQuietly()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file = null;
    }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (gate)
        {
            Recent.Add(line);
            written++;
            if (Recent.Count > 500) Recent.RemoveRange(0, 100);
            if (ToStderr) Console.Error.WriteLine(line);
            if (file == null) return;
            try
            {
                file.WriteLine(line);
                fileBytes += line.Length + 1;
                if (fileBytes >= MaxFileBytes) Roll();
            }
            catch (IOException) { }
        }
    }
}
