namespace Tolvane.Engine;

/// <summary>The one logger: stderr and logs/tolvane.log in the persistent folder. Never pass it a secret.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string? filePath;
    public static bool ToStderr { get; set; } = true;
    /// <summary>Last lines logged, for tests and the debug overlay.</summary>
    public static List<string> Recent { get; } = new();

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
                // a FIFO in the log's place would block the open for good
                if ((File.Exists(filePath) || Directory.Exists(filePath)) && !Storage.RegularFile.Exists(filePath))
                    throw new IOException("tolvane.log is not a regular file");
                file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[warn] Log : cannot open log file in {persistentFolder}: {e.Message}");
            }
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
            if (Recent.Count > 500) Recent.RemoveRange(0, 100);
            if (ToStderr) Console.Error.WriteLine(line);
            try { file?.WriteLine(line); } catch (IOException) { }
        }
    }
}
