using System.IO.Compression;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Reads one zip entry whole, refusing it once it grows past a limit, whatever its header claims.</summary>
public static class BoundedZip
{
    /// <summary>The entry's bytes, or null (with a warning under <paramref name="logTag"/>) when it is too large or damaged.</summary>
    public static byte[]? Read(ZipArchiveEntry entry, string logTag, string what, long max)
    {
        try
        {
            using var s = entry.Open();
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + n > max)
                {
                    Log.Warn($"{logTag} : {what}: entry {entry.FullName} left out (larger than it says)");
                    return null;
                }
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (InvalidDataException e)
        {
            Log.Warn($"{logTag} : {what}: entry {entry.FullName} left out: {e.Message}");
            return null;
        }
    }
}
