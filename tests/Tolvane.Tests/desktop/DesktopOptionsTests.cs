/*
 * Feeds argument arrays to DesktopOptions.Parse and checks the values it returns, or the reason in
 * the OptionsException when it refuses.
 */
using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The capital extension is deliberate: the check for .png must ignore case, and the name
        // must come back unchanged.
        var o = DesktopOptions.Parse(new[] { "--data-dir", "/tmp/d", "--seconds", "2.5", "--script", "s.txt", "--screenshot", "out.PNG", "--measure-startup" });
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("s.txt", o.ScriptFile);
        Assert.Equal("out.PNG", o.Screenshot);
        Assert.True(o.MeasureStartup);
        Assert.Equal("f.tsv", DesktopOptions.Parse(new[] { "--frame-log", "f.tsv" }).FrameLog);
        Assert.False(o.Headless);
        Assert.True(DesktopOptions.Parse(new[] { "--headless" }).Headless);
        Assert.Null(DesktopOptions.Parse(Array.Empty<string>()).Seconds);
    }

    /// <summary>
    /// In each row the first string is a piece of the expected message and the rest form the
    /// command line. An option name does not count as a value, so --data-dir followed by --headless
    /// is refused for lacking one, whereas -1 is taken as the value of --seconds and refused as
    /// such.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--fast\"", "--fast")]
    [InlineData("--seconds needs a value", "--seconds")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("not \"-1\"", "--seconds", "-1")]
    [InlineData("not \"soon\"", "--seconds", "soon")]
    [InlineData("not \"NaN\"", "--seconds", "NaN")]
    [InlineData("--screenshot needs --seconds", "--screenshot", "a.png")]
    [InlineData("ending in .png", "--seconds", "1", "--screenshot", "a.jpg")]
    [InlineData("cannot be used with --headless", "--headless", "--seconds", "1", "--screenshot", "a.png")]
    [InlineData("--frame-log needs a window", "--headless", "--frame-log", "f.tsv")]
    [InlineData("--frame-log needs a value", "--frame-log")]
    public void Bad_command_lines_are_refused_with_the_reason(string reason, params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(args));
        Assert.Contains(reason, e.Message);
    }
}
