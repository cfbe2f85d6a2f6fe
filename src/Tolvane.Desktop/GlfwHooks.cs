using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Reaches the window library's event functions inside the bundled raylib build, which links them in but does not
/// export them: their addresses come from the library's own symbol table. With them every button and key event is
/// queued as it arrives (raylib keeps only the state at the end of a frame, so a press and release between two
/// frames would vanish), and the loop can block on window events. Each callback passes the event on to raylib's own.
/// </summary>
internal static unsafe class GlfwHooks
{
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint> setMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, nint> setKey;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, nint> setChar;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, nint> setScroll;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, nint> setCursorPos;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, nint> setRefresh;
    private static delegate* unmanaged[Cdecl]<void> waitEvents;
    private static delegate* unmanaged[Cdecl]<double, void> waitEventsTimeout;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> prevMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> prevKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> prevChar;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> prevScroll;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> prevCursorPos;

    private static bool resolved;
    private static Vector2 cursor;

    /// <summary>Where the events go while the hooks are installed.</summary>
    private static DeviceEvents? sink;
    /// <summary>The window asked to be drawn again (it was uncovered or exposed).</summary>
    public static bool RefreshRequested;

    /// <summary>Whether the hooks are in (events are queued as they arrive).</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the callbacks on the open window; false (logged once) when the functions cannot be found.</summary>
    public static bool Install(DeviceEvents events)
    {
        StartResolving();
        if (!resolving!.GetAwaiter().GetResult()) return false;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        sink = events;
        var pos = Raylib.GetMousePosition();
        cursor = pos;
        prevMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setMouseButton(window, &OnMouseButton);
        prevKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, &OnKey);
        prevChar = (delegate* unmanaged[Cdecl]<nint, uint, void>)setChar(window, &OnChar);
        prevScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)setScroll(window, &OnScroll);
        prevCursorPos = (delegate* unmanaged[Cdecl]<nint, double, double, void>)setCursorPos(window, &OnCursorPos);
        setRefresh(window, &OnRefresh);
        Installed = true;
        return true;
    }

    /// <summary>Takes the callbacks out again (before the window closes).</summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        var window = (nint)Raylib.GetWindowHandle();
        if (window != 0)
        {
            setMouseButton(window, prevMouseButton);
            setKey(window, prevKey);
            setChar(window, prevChar);
            setScroll(window, prevScroll);
            setCursorPos(window, prevCursorPos);
            setRefresh(window, null);
        }
        Installed = false;
        sink = null;
    }

    /// <summary>Blocks until a window event arrives (or the timeout passes); false when the function is not available.</summary>
    public static bool WaitEvents(double timeoutSeconds)
    {
        if (!resolved) return false;
        if (timeoutSeconds <= 0) waitEvents();
        else waitEventsTimeout(timeoutSeconds);
        return true;
    }

    private static Task<bool>? resolving;
    private static readonly object resolveGate = new();

    /// <summary>Starts finding the functions on a worker thread (reading the library's symbol table takes a moment).</summary>
    public static void StartResolving()
    {
        lock (resolveGate) resolving ??= Task.Factory.StartNew(Resolve, TaskCreationOptions.LongRunning);
    }

    /// <summary>Runs once, on the task <see cref="StartResolving"/> starts.</summary>
    private static bool Resolve()
    {
        try
        {
            var table = RaylibSymbols.Load();
            if (table == null) { Log.Warn("GlfwHooks : raylib's symbol table is not readable; quick clicks between two frames may be lost"); return false; }
            nint F(string name) => table.Address(name) ?? throw new EntryPointNotFoundException(name);
            setMouseButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)F("glfwSetMouseButtonCallback");
            setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, nint>)F("glfwSetKeyCallback");
            setChar = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, nint>)F("glfwSetCharCallback");
            setScroll = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, nint>)F("glfwSetScrollCallback");
            setCursorPos = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, nint>)F("glfwSetCursorPosCallback");
            setRefresh = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, nint>)F("glfwSetWindowRefreshCallback");
            waitEvents = (delegate* unmanaged[Cdecl]<void>)F("glfwWaitEvents");
            waitEventsTimeout = (delegate* unmanaged[Cdecl]<double, void>)F("glfwWaitEventsTimeout");
            resolved = true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or IOException or InvalidDataException or DllNotFoundException)
        {
            Log.Warn($"GlfwHooks : window event functions not found ({e.Message}); quick clicks between two frames may be lost");
        }
        return resolved;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action is 0 or 1) sink?.Add(action == 1 ? DeviceEventKind.Press : DeviceEventKind.Release, cursor);
        if (prevMouseButton != null) prevMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // press and auto-repeat both count, as a held key repeats in a text field
        if (action is 1 or 2 && DeviceEvents.MapKey(key) is { } k) sink?.AddKey(k);
        if (prevKey != null) prevKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnChar(nint window, uint codepoint)
    {
        sink?.AddChar((int)codepoint);
        if (prevChar != null) prevChar(window, codepoint);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnScroll(nint window, double x, double y)
    {
        sink?.AddWheel((float)y);
        if (prevScroll != null) prevScroll(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursorPos(nint window, double x, double y)
    {
        cursor = new Vector2((float)x, (float)y);
        if (prevCursorPos != null) prevCursorPos(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRefresh(nint window) => RefreshRequested = true;
}

/// <summary>Addresses of the functions named in the loaded raylib library's ELF symbol table (local ones included).</summary>
internal sealed class RaylibSymbols
{
    private readonly Dictionary<string, ulong> values;
    private readonly nint load;

    private RaylibSymbols(Dictionary<string, ulong> values, nint load) { this.values = values; this.load = load; }

    public nint? Address(string name) => values.TryGetValue(name, out var v) ? (nint)((ulong)load + v) : null;

    /// <summary>Reads the table of the raylib library mapped into this process; null when it is not found or does not match.</summary>
    public static RaylibSymbols? Load()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? path = null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int at = line.IndexOf('/');
            if (at < 0 || !line.EndsWith("libraylib.so", StringComparison.Ordinal) && !line.Contains("libraylib.so.")) continue;
            path = line[at..];
            break;
        }
        if (path == null || !File.Exists(path)) return null;
        var values = ReadFunctions(File.ReadAllBytes(path));
        if (values == null) return null;
        // the load address from an exported function; a second one checks that the table is this library's
        if (!NativeLibrary.TryLoad(path, out var lib)) return null;
        if (!values.TryGetValue("GetWindowHandle", out var a) || !values.TryGetValue("PollInputEvents", out var b)) return null;
        nint load = NativeLibrary.GetExport(lib, "GetWindowHandle") - (nint)a;
        if (NativeLibrary.GetExport(lib, "PollInputEvents") != load + (nint)b) return null;
        return new RaylibSymbols(values, load);
    }

    /// <summary>Function symbols (name → value) of a 64-bit little-endian ELF file's .symtab; null when there is none.</summary>
    internal static Dictionary<string, ulong>? ReadFunctions(byte[] elf)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return null;
        var span = elf.AsSpan();
        long shoff = BitConverter.ToInt64(elf, 0x28);
        int shentsize = BitConverter.ToUInt16(elf, 0x3A), shnum = BitConverter.ToUInt16(elf, 0x3C);
        if (shoff <= 0 || shentsize < 64 || shoff + (long)shentsize * shnum > elf.Length) return null;
        for (int i = 0; i < shnum; i++)
        {
            long h = shoff + (long)i * shentsize;
            if (BitConverter.ToUInt32(elf, (int)h + 4) != 2) continue; // SHT_SYMTAB
            long off = BitConverter.ToInt64(elf, (int)h + 0x18), size = BitConverter.ToInt64(elf, (int)h + 0x20);
            int link = (int)BitConverter.ToUInt32(elf, (int)h + 0x28);
            long entsize = BitConverter.ToInt64(elf, (int)h + 0x38);
            if (link >= shnum || entsize < 24 || off < 0 || off + size > elf.Length) return null;
            long sh = shoff + (long)link * shentsize;
            long stroff = BitConverter.ToInt64(elf, (int)sh + 0x18), strsize = BitConverter.ToInt64(elf, (int)sh + 0x20);
            if (stroff < 0 || stroff + strsize > elf.Length) return null;
            var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (long s = off; s + 24 <= off + size; s += entsize)
            {
                if ((elf[s + 4] & 0xF) != 2) continue; // STT_FUNC
                ulong value = BitConverter.ToUInt64(elf, (int)s + 8);
                long name = stroff + BitConverter.ToUInt32(elf, (int)s);
                if (value == 0 || name >= stroff + strsize) continue;
                int end = span[(int)name..(int)(stroff + strsize)].IndexOf((byte)0);
                if (end <= 0) continue;
                // only the window library's functions and raylib's own exported ones are wanted
                if (elf[name] != (byte)'g' && elf[name] != (byte)'G' && elf[name] != (byte)'P') continue;
                result[System.Text.Encoding.ASCII.GetString(elf, (int)name, end)] = value;
            }
            return result;
        }
        return null;
    }
}
