namespace Tolvane.Desktop;

/// <summary>Whether a window can be opened: the windowing library crashes the process when there is no display.</summary>
public static class Display
{
    public const string Missing = "no display available (neither DISPLAY nor WAYLAND_DISPLAY is set); a window needs one, or run with --headless";

    public static bool Available(Func<string, string?> env) =>
        !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));

    public static bool Available() => Available(Environment.GetEnvironmentVariable);
}
