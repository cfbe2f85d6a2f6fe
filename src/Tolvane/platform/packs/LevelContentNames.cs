namespace Tolvane.Platform;

/// <summary>Checks on names that come from outside (packs, zips, store keys) before they reach a path.</summary>
public static class LevelContentNames
{
    /// <summary>A bare file name: no folder part, no "..", no drive or control characters.</summary>
    public static bool IsPlainFileName(string? s) =>
        !string.IsNullOrEmpty(s) && s != "." && !s.Contains("..") && s.IndexOfAny(new[] { '/', '\\', ':', '\0' }) < 0
        && !s.Any(char.IsControl);
}
