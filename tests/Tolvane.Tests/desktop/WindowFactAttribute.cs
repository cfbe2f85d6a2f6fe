using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

/// <summary>A test that opens a window: skipped (visibly) without a display, but failed in CI, where a display must exist.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available() && !InCi) Skip = "no display available (run the tests under a virtual X display, as ./test.sh does)";
    }

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Fails with a clear message when a window test runs without a display (in CI).</summary>
    public static void RequireDisplay()
    {
        if (!Display.Available()) Assert.Fail("no display available: window tests need an X display in CI (./test.sh runs them under Xvfb)");
    }
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }
