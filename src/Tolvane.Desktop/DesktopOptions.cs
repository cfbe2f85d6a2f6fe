using System.Globalization;

namespace Tolvane.Desktop;

/// <summary>A command line the program cannot run with.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>The desktop program's command-line options.</summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Quit after this many seconds of running (null: run until closed).</summary>
    public double? Seconds { get; private set; }
    public string? ScriptFile { get; private set; }
    /// <summary>Save the window as PNG once <see cref="Seconds"/> have passed.</summary>
    public string? Screenshot { get; private set; }
    public bool MeasureStartup { get; private set; }
    /// <summary>Write the frame drawn once <see cref="Seconds"/> have passed as commands and textures into this folder (for the replay measurement).</summary>
    public string? DumpFrame { get; private set; }
    /// <summary>Write one line a frame (its interval, steps, garbage, collections) into this file at the end (window runs).</summary>
    public string? FrameLog { get; private set; }
    /// <summary>Open this scene first instead of the loading scene (e.g. "Showcase").</summary>
    public string? Scene { get; private set; }
    public bool Help { get; private set; }

    public const string Usage =
        "usage: Tolvane.Desktop [--data-dir DIR] [--headless] [--seconds N] [--script FILE]\n" +
        "                       [--screenshot FILE.png] [--measure-startup] [--dump-frame DIR]\n" +
        "                       [--frame-log FILE] [--scene NAME]";

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--seconds":
                    var s = Value();
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !double.IsFinite(sec) || sec < 0)
                        throw new OptionsException($"--seconds needs a number of seconds (0 or more), not \"{s}\"");
                    o.Seconds = sec;
                    break;
                case "--script": o.ScriptFile = Value(); break;
                case "--screenshot":
                    var f = Value();
                    if (!f.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new OptionsException($"--screenshot needs a file ending in .png, not \"{f}\"");
                    o.Screenshot = f;
                    break;
                case "--measure-startup": o.MeasureStartup = true; break;
                case "--dump-frame": o.DumpFrame = Value(); break;
                case "--frame-log": o.FrameLog = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "-h" or "--help": o.Help = true; break;
                default: throw new OptionsException($"unknown option \"{a}\"");
            }
        }
        if (o.Screenshot != null && o.Seconds == null)
            throw new OptionsException("--screenshot needs --seconds N (the picture is taken when they have passed)");
        if (o.DumpFrame != null && (o.Seconds == null || o.Headless))
            throw new OptionsException("--dump-frame needs a window and --seconds N (the frame is written when they have passed)");
        if (o.FrameLog != null && o.Headless)
            throw new OptionsException("--frame-log needs a window; it cannot be used with --headless");
        if (o.Screenshot != null && o.Headless)
            throw new OptionsException("--screenshot needs a window; it cannot be used with --headless");
        return o;
    }
}
