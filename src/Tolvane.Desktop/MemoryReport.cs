using System.Runtime.InteropServices;

namespace Tolvane.Desktop;

/// <summary>
/// Where the process's memory is, read from the runtime and from /proc/self (Linux): the peak and current resident
/// size, the managed heap, the C heap, the JIT's code and the mapped assemblies. One line, for the measurement runs
/// (also built into tools/frame-replay, so the two programs are read the same way).
/// </summary>
internal static class MemoryReport
{
    private const double MiB = 1024 * 1024;

    /// <summary>The memory line; <paramref name="extra"/> (the program's own counts) is appended after a semicolon.</summary>
    public static string Line(string? extra = null)
    {
        var gc = GC.GetGCMemoryInfo();
        var maps = Mapped();
        var line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"memory: peak resident {Status("VmHWM") / 1024:F1} MiB, resident {Status("VmRSS") / 1024:F1} MiB; " +
            $"managed heap {gc.HeapSizeBytes / MiB:F1} MiB at the last collection (fragmented {gc.FragmentedBytes / MiB:F1}, committed {gc.TotalCommittedBytes / MiB:F1}, {GC.GetTotalAllocatedBytes() / MiB:F0} allocated, " +
            $"{GC.CollectionCount(0)} gen0 and {GC.CollectionCount(2)} gen2 collections); " +
            $"native heap {NativeHeapBytes() / MiB:F1} MiB; JIT code {maps.jit / 1024:F1} MiB " +
            $"({System.Runtime.JitInfo.GetCompiledMethodCount()} methods); assemblies {maps.assemblies / 1024:F1} MiB");
        return extra == null ? line : line + "; " + extra;
    }

    /// <summary>A size field of /proc/self/status in KiB (0 where there is none).</summary>
    private static double Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field + ":", StringComparison.Ordinal))
                    return double.Parse(line.AsSpan(field.Length + 1).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return 0;
    }

    /// <summary>Resident KiB of the runtime's executable memory (JIT code and stubs, double-mapped from a memfd) and of mapped .dll files.</summary>
    private static (double jit, double assemblies) Mapped()
    {
        double jit = 0, assemblies = 0;
        string kind = "";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                    kind = line.Contains("doublemapper", StringComparison.Ordinal) ? "jit" : line.EndsWith(".dll", StringComparison.Ordinal) ? "dll" : "";
                else if (kind.Length > 0 && line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    var kb = double.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
                    if (kind == "jit") jit += kb; else assemblies += kb;
                }
            }
        }
        catch (IOException) { }
        return (jit, assemblies);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 mallinfo2();

    /// <summary>Bytes the C heap holds from the system (its arenas and its large blocks); 0 where the C library cannot say.</summary>
    private static double NativeHeapBytes()
    {
        try
        {
            var m = mallinfo2();
            return (double)m.arena + m.hblkhd;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }
}
