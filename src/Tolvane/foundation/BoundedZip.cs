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
            // the header's size is only a first guess: a smaller entry is cut to what it holds, a larger one refused
            var data = new byte[Math.Clamp(entry.Length, 0, max)];
            int read = 0, n;
            while (read < data.Length && (n = s.Read(data, read, data.Length - read)) > 0) read += n;
            if (read == data.Length)
            {
                Span<byte> more = stackalloc byte[1];
                if (s.Read(more) > 0)
                {
                    // past the header's size: read on to the limit like an entry that says nothing
                    using var rest = new MemoryStream();
                    rest.Write(data, 0, read);
                    rest.WriteByte(more[0]);
                    var chunk = new byte[81920];
                    while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
                    {
                        if (rest.Length + n > max)
                        {
                            Log.Warn($"{logTag} : {what}: entry {entry.FullName} left out (larger than it says)");
                            return null;
                        }
                        rest.Write(chunk, 0, n);
                    }
                    if (rest.Length > max)
                    {
                        Log.Warn($"{logTag} : {what}: entry {entry.FullName} left out (larger than it says)");
                        return null;
                    }
                    return rest.ToArray();
                }
                return data;
            }
            Array.Resize(ref data, read);
            return data;
        }
        catch (InvalidDataException e)
        {
            Log.Warn($"{logTag} : {what}: entry {entry.FullName} left out: {e.Message}");
            return null;
        }
    }

    /// <summary>The entry's bytes into a buffer of the caller's (a larger one made when needed, up to the limit): their
    /// length, or -1 (with a warning) when the entry is too large or damaged.</summary>
    public static int ReadInto(ZipArchiveEntry entry, string logTag, string what, long max, ref byte[] buffer)
    {
        try
        {
            using var s = entry.Open();
            int expected = (int)Math.Clamp(entry.Length, 0, max);
            // room for one byte past the header's size: it tells an entry larger than it says
            if (buffer.Length < expected + 1) buffer = new byte[Math.Max(expected + 1, 64 * 1024)];
            int read = 0;
            while (true)
            {
                if (read == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, max + 1));
                int n = s.Read(buffer, read, buffer.Length - read);
                if (n <= 0) break;
                read += n;
                if (read > max)
                {
                    Log.Warn($"{logTag} : {what}: entry {entry.FullName} left out (larger than it says)");
                    return -1;
                }
            }
            return read;
        }
        catch (InvalidDataException e)
        {
            Log.Warn($"{logTag} : {what}: entry {entry.FullName} left out: {e.Message}");
            return -1;
        }
    }
}
