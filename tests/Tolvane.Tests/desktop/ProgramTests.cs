/*
 * Checks the desktop program's exit codes and messages, and which links it hands to the system.
 * The command-line tests call Program.Run in this process through the Run helper, with string
 * writers in place of the console and a function in place of the environment variables. The link
 * tests go to Links directly, and one of them swaps its static Opener for a while.
 */
using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

public sealed class ProgramTests
{
    private static (int code, string output, string errors) Run(Func<string, string?> env, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors, env);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Answers null for every variable, so a run finds no display even on a machine that has one.
    /// </summary>
    private static string? NoDisplay(string name) => null;

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_the_reason_is_given()
    {
        // Without --headless a window is needed, so this run stops with code 3, kept apart from 2
        // for bad usage and 1 for a failed step.
        var (code, _, errors) = Run(NoDisplay, "--seconds", "0", "--data-dir", TestPaths.TempDir());
        Assert.Equal(3, code);
        Assert.Contains("no display available", errors);
    }

    [Fact]
    public void A_bad_command_line_or_script_exits_with_usage()
    {
        var (code, _, errors) = Run(NoDisplay, "--seconds", "later");
        Assert.Equal(2, code);
        Assert.Contains("--seconds needs a number", errors);
        Assert.Contains("usage:", errors);

        // This file is never written: the arguments are well formed and only reading the script
        // fails, which shares code 2.
        var missing = Path.Combine(TestPaths.TempDir(), "none.txt");
        (code, _, errors) = Run(NoDisplay, "--headless", "--script", missing);
        Assert.Equal(2, code);
        Assert.Contains("cannot read script", errors);
    }

    [Fact]
    public void Headless_script_run_ends_with_the_script_and_fails_when_a_step_fails()
    {
        var dir = TestPaths.TempDir();
        var good = Path.Combine(dir, "good.txt");
        File.WriteAllText(good, "tap Showcase/btnPopup\nwait 0.1\n");
        // No --seconds is given, so the run has to end by itself after the script's last step.
        var (code, output, _) = Run(NoDisplay, "--headless", "--scene", "Showcase", "--data-dir", dir, "--script", good, "--measure-startup");
        Assert.Equal(0, code);
        Assert.Matches(@"startup: \d+ ms", output);

        // This script can be read but its tap finds no button, so the code is 1, not 2.
        var bad = Path.Combine(dir, "bad.txt");
        File.WriteAllText(bad, "tap Showcase/NoSuchButton\n");
        (code, _, _) = Run(NoDisplay, "--headless", "--scene", "Showcase", "--data-dir", dir, "--script", bad);
        Assert.Equal(1, code);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:help@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("'; rm -rf ~; '", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_links_go_to_the_desktop(string url, bool openable) =>
        Assert.Equal(openable, Links.IsOpenable(url));

    [Theory]
    [InlineData("true", "https://example.org", true)]                  // the opener took it
    [InlineData("false", "https://example.org", false)]                // it ran and failed (no browser)
    [InlineData("/no/such/opener", "https://example.org", false)]      // no opener on this computer
    [InlineData("true", "ms-windows-store://pdp/?ProductId=9N", false)] // a kind of link the desktop never gets
    [InlineData("slow", "https://example.org", true)]                  // still running after a while: a browser kept it
    public void The_opener_tells_whether_a_program_took_the_link(string opener, string url, bool expected)
    {
        // Opener is static, so the finally block puts it back even when an assertion fails;
        // otherwise later tests would open links with this row's program.
        var kept = Links.Opener;
        try
        {
            if (opener == "slow")
            {
                opener = Path.Combine(TestPaths.TempDir(), "slow-opener");
                File.WriteAllText(opener, "#!/bin/sh\nsleep 8\n");
                // Without execute permission the script could not be started, and this row would
                // test a failed start instead of a slow program.
                File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            Links.Opener = opener;
            var answer = new TaskCompletionSource<bool>();
            // The answer comes through a callback, perhaps on another thread. TrySetResult keeps
            // the first answer and ignores a further one instead of throwing.
            Links.Open(url, ok => answer.TrySetResult(ok));
            // The limit turns a callback that never comes into a failure instead of a hang.
            Assert.True(answer.Task.Wait(TimeSpan.FromSeconds(10)), "the opener never answered");
            Assert.Equal(expected, answer.Task.Result);
        }
        finally { Links.Opener = kept; }
    }
}
