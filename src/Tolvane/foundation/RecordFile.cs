using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Foundation;

/// <summary>
/// Whole-file writes and reads of the app's record files: every write goes through a temporary file and a rename,
/// keeping the previous good copy as ".bak"; a damaged file is moved aside under a timestamped name, never deleted.
/// </summary>
public static class RecordFile
{
    public static string BackupPath(string path) => path + ".bak";

    /// <summary>Writes the text atomically; the file it replaces becomes the ".bak" copy.</summary>
    public static void Write(string path, string text) => AtomicFile.WriteAllText(path, text, keepBackup: true);

    /// <summary>
    /// Moves a damaged file aside ("name.damaged-yyyyMMdd-HHmmss") and returns the new path. A folder (or a FIFO)
    /// standing where the file belongs is moved aside the same way, its contents untouched.
    /// </summary>
    public static string? SetAside(string path, string reason)
    {
        bool folder = Directory.Exists(path);
        if (!folder && !File.Exists(path)) return null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var dest = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(dest) || Directory.Exists(dest); n++) dest = path + ".damaged-" + stamp + "-" + n;
        if (folder) Directory.Move(path, dest);
        else File.Move(path, dest);
        Log.Error($"RecordFile : {Path.GetFileName(path)} is unreadable ({reason}); kept aside as {Path.GetFileName(dest)}");
        return dest;
    }

    /// <summary>Largest record file read; a larger one (or an endless device behind a link) is refused unread.</summary>
    public const long MaxBytes = 4 * AtomicFile.MiB;

    /// <summary>Reads a file's text, or null when it does not exist; throws <see cref="FileTooLargeException"/> past the cap.
    /// A folder in its place throws <see cref="NotRegularFileException"/>.</summary>
    public static string? ReadText(string path) =>
        Directory.Exists(path) ? throw new NotRegularFileException(path, "a folder")
        : File.Exists(path) ? AtomicFile.ReadAllTextCapped(path, MaxBytes) : null;

    /// <summary>As <see cref="SetAside"/>; false (the file left in place, said in the log) when the folder refuses.</summary>
    public static bool TrySetAside(string path, string reason)
    {
        try { return SetAside(path, reason) != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"RecordFile : {Path.GetFileName(path)} is unreadable ({reason}) and cannot be moved aside ({e.Message}); left as it is");
            return false;
        }
    }

    /// <summary>
    /// Deciphers a record file's text. Plain XML stays as it is; cipher text is deciphered, again when it turns out
    /// to be enciphered twice. False when the text is neither XML nor cipher text made with the app's key.
    /// </summary>
    public static bool TryPlainText(string text, out string plain, out bool wasPlain)
    {
        plain = text;
        wasPlain = LooksLikeXml(text);
        if (wasPlain) return true;
        for (int layer = 0; layer < 3; layer++)
        {
            if (!DataEncryptor.TryDecrypt(plain.Trim(), out var inner, out _)) return false;
            plain = inner;
            if (LooksLikeXml(plain)) return true;
        }
        return false;
    }

    public static bool LooksLikeXml(string text)
    {
        var t = text.AsSpan().TrimStart();
        if (t.Length > 0 && t[0] == '\uFEFF') t = t[1..].TrimStart();
        return t.Length > 0 && t[0] == '<';
    }
}
