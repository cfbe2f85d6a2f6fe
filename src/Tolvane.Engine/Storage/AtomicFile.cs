namespace Tolvane.Engine.Storage;

/// <summary>
/// File writes that never leave half a file: the data goes to a temporary file in the same folder,
/// which is then renamed over the target. With a backup, the previous good copy is kept as ".bak".
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, bool keepBackup = false) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), keepBackup);

    public static void WriteAllBytes(string path, byte[] data, bool keepBackup = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(data);
                fs.Flush(true);
            }
            if (keepBackup && File.Exists(path))
            {
                var bak = path + ".bak";
                File.Copy(path, bak, true);
            }
            File.Move(tmp, path, true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    /// <summary>Deletes temporary files that an interrupted write of this file left behind.</summary>
    public static void RemoveLeftovers(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return;
        foreach (var tmp in Directory.GetFiles(dir, "." + Path.GetFileName(path) + ".*.tmp"))
        {
            try { File.Delete(tmp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Reads a file, or its ".bak" copy when the file is missing.</summary>
    public static string? ReadTextOrBackup(string path)
    {
        if (File.Exists(path)) return File.ReadAllText(path);
        if (File.Exists(path + ".bak")) return File.ReadAllText(path + ".bak");
        return null;
    }
}
