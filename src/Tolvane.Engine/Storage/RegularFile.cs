using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tolvane.Engine.Storage;

/// <summary>
/// Opens files for reading only when they are regular files. A FIFO, a device or a socket in place of a file
/// would block the open (or never end), so the path is checked first and then opened without blocking, and the
/// opened descriptor is checked again in case the file was swapped in between.
/// </summary>
public static class RegularFile
{
    /// <summary>True when the path (following links) is an existing regular file; never opens it.</summary>
    public static bool Exists(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path);
        return Stat(path, out var mode) && (mode & S_IFMT) == S_IFREG;
    }

    /// <summary>Opens a regular file for reading; anything else throws <see cref="NotRegularFileException"/> without blocking.
    /// A <paramref name="bufferSize"/> of 1 reads unbuffered (a whole file read into one array needs no buffer of its own).</summary>
    public static FileStream OpenRead(string path, int bufferSize = 4096)
    {
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize, FileOptions.None);
        if (!Stat(path, out var mode))
        {
            if (Directory.Exists(path)) throw new NotRegularFileException(path, "a folder");
            throw new FileNotFoundException($"{Path.GetFileName(path)} not found", path);
        }
        if ((mode & S_IFMT) != S_IFREG) throw new NotRegularFileException(path, KindOf(mode));
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT) throw new FileNotFoundException($"{Path.GetFileName(path)} not found", path);
            if (errno == EACCES) throw new UnauthorizedAccessException($"{Path.GetFileName(path)}: access denied");
            throw new IOException($"{Path.GetFileName(path)} could not be opened (errno {errno})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!FStat(fd, out mode) || (mode & S_IFMT) != S_IFREG) throw new NotRegularFileException(path, KindOf(mode));
            return new FileStream(handle, FileAccess.Read, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    public static byte[] ReadAllBytes(string path)
    {
        using var fs = OpenRead(path, Unbuffered);
        return ReadToEnd(fs, path, Array.MaxLength);
    }

    /// <summary>The buffer size that opens a file unbuffered.</summary>
    public const int Unbuffered = 1;

    /// <summary>
    /// The rest of a stream, at most <paramref name="maxBytes"/> (more throws <see cref="FileTooLargeException"/>): read
    /// into one array of the file's size, not a growing buffer; a file that grows or shrinks while read is read as it is.
    /// </summary>
    internal static byte[] ReadToEnd(Stream fs, string path, long maxBytes)
    {
        long expected = fs.CanSeek ? fs.Length - fs.Position : -1;
        if (expected > maxBytes) throw new FileTooLargeException(path, maxBytes);
        byte[] bytes = expected > 0 ? new byte[expected] : Array.Empty<byte>();
        int total = 0, n;
        while (total < bytes.Length && (n = fs.Read(bytes, total, bytes.Length - total)) > 0) total += n;
        if (total < bytes.Length) return bytes.AsSpan(0, total).ToArray(); // it shrank meanwhile
        if (expected >= 0)
        {
            Span<byte> one = stackalloc byte[1];
            if (fs.Read(one) == 0) return bytes;
            int next = one[0];
            if (total + 1L > maxBytes) throw new FileTooLargeException(path, maxBytes);
            // it grew meanwhile: the rest is read as from a stream of unknown length
            var grown = new MemoryStream();
            grown.Write(bytes, 0, total);
            grown.WriteByte((byte)next);
            return ReadRest(fs, grown, path, maxBytes);
        }
        return ReadRest(fs, new MemoryStream(), path, maxBytes);
    }

    private static byte[] ReadRest(Stream fs, MemoryStream buffer, string path, long maxBytes)
    {
        var chunk = new byte[81920];
        long total = buffer.Length;
        int n;
        while ((n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - total))) > 0)
        {
            total += n;
            if (total > maxBytes) throw new FileTooLargeException(path, maxBytes);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public static string ReadAllText(string path)
    {
        using var reader = new StreamReader(OpenRead(path), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static IEnumerable<string> ReadLines(string path)
    {
        using var reader = new StreamReader(OpenRead(path), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        while (reader.ReadLine() is { } line) yield return line;
    }

    private static string KindOf(uint mode) => (mode & S_IFMT) switch
    {
        S_IFIFO => "a FIFO",
        S_IFCHR => "a device",
        S_IFBLK => "a device",
        S_IFSOCK => "a socket",
        S_IFDIR => "a folder",
        _ => "not a regular file",
    };

    private const uint S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;
    private const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000, ENOENT = 2, EACCES = 13;

    // struct stat: st_mode sits after dev, ino and nlink on x86-64, after dev and ino on the generic layout (arm64)
    private static int ModeOffset => RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;

    // the C library itself: "libc.so" may be a linker script, which cannot be loaded
    private const string Libc = "libc.so.6";

    // glibc before 2.33 exports only the versioned __xstat and __fxstat
    private static bool oldGlibc;
    private static int StatVersion => RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 1 : 0;

    private static bool Stat(string path, out uint mode)
    {
        var buf = new byte[256];
        mode = 0;
        int r;
        try { r = oldGlibc ? __xstat(StatVersion, path, buf) : stat(path, buf); }
        catch (EntryPointNotFoundException) { oldGlibc = true; r = __xstat(StatVersion, path, buf); }
        if (r != 0) return false;
        mode = BitConverter.ToUInt32(buf, ModeOffset);
        return true;
    }

    private static bool FStat(int fd, out uint mode)
    {
        var buf = new byte[256];
        mode = 0;
        int r;
        try { r = oldGlibc ? __fxstat(StatVersion, fd, buf) : fstat(fd, buf); }
        catch (EntryPointNotFoundException) { oldGlibc = true; r = __fxstat(StatVersion, fd, buf); }
        if (r != 0) return false;
        mode = BitConverter.ToUInt32(buf, ModeOffset);
        return true;
    }

    [DllImport(Libc, SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport(Libc, SetLastError = true)]
    private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buf);

    [DllImport(Libc, SetLastError = true)]
    private static extern int fstat(int fd, [Out] byte[] buf);

    [DllImport(Libc, SetLastError = true)]
    private static extern int __xstat(int version, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buf);

    [DllImport(Libc, SetLastError = true)]
    private static extern int __fxstat(int version, int fd, [Out] byte[] buf);
}

/// <summary>A path that is not a regular file (a FIFO, a device, a folder); it was not read.</summary>
public sealed class NotRegularFileException : IOException
{
    public NotRegularFileException(string path, string kind)
        : base($"{Path.GetFileName(path)} is {kind}, not a regular file; not read") { }
}
