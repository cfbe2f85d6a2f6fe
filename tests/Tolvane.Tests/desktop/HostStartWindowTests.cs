/*
 * Checks how DesktopHost starts while its window opens: a callback given to the constructor runs
 * on another thread, finds prefs and settings already read, and has finished when the constructor
 * returns. The other two tests cover a start that fails, once by an exception from the callback
 * and once by an unusable data folder passed to Program.Run. Both expect the window to be closed
 * afterwards.
 */
using Raylib_cs;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Storage;

namespace Tolvane.Tests.Desktop;

/// <summary>The window host sets itself and the game up on a worker while its window opens.</summary>
[Collection("Window")]
public sealed class HostStartWindowTests
{
    [WindowFact]
    public void The_set_up_beside_the_opening_window_finds_the_data_folder_read()
    {
        WindowFactAttribute.RequireDisplay();
        var dir = TestPaths.TempDir();
        // Both files have to exist before the host is built, because the callback reads their
        // values during construction.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "PlayerName": { "t": "s", "v": "Ada" } }""");
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "start": { "check": "from the folder" } }""");
        string? name = null, setting = null;
        int thread = 0;
        // The callback only records what it sees; the asserts wait until the constructor has
        // returned, on the test's own thread.
        using (var host = new DesktopHost(new HostOptions { DataDir = dir }, hiddenWindow: true, whileWindowOpens: () =>
        {
            name = PlayerPrefs.GetString("PlayerName");
            setting = Settings.Current.Get("start", "check");
            thread = Environment.CurrentManagedThreadId;
        }))
        {
            Assert.Equal("Ada", name);
            Assert.Equal("from the folder", setting);
            // Different thread ids show that the set-up did not run on the thread that built the
            // host.
            Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
            Assert.Same(host.World, World.Current);
            Assert.True(File.Exists(Path.Combine(dir, "logs", "tolvane.log")));
            host.Step();
            Assert.Equal(1, host.FramesDrawn);
        }
    }

    [WindowFact]
    public void A_set_up_that_fails_beside_the_window_is_thrown_and_closes_the_window()
    {
        WindowFactAttribute.RequireDisplay();
        // A constructor that throws hands back no host to dispose, so it has to close the window
        // itself; IsWindowReady checks that below.
        var e = Assert.Throws<IOException>(() =>
            new DesktopHost(new HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true, whileWindowOpens: () => throw new IOException("no fonts")));
        Assert.Equal("no fonts", e.Message);
        Assert.False(Raylib.IsWindowReady());

        // A second host in the same process shows that the failed start left nothing behind that
        // stops a new window from opening and drawing.
        using var next = new DesktopHost(new HostOptions { DataDir = TestPaths.TempDir() }, hiddenWindow: true);
        next.Step();
        Assert.Equal(1, next.FramesDrawn);
    }

    [WindowFact]
    public void With_a_display_an_unusable_data_folder_is_found_beside_the_opening_window_and_ends_the_start()
    {
        WindowFactAttribute.RequireDisplay();
        // The path given as the data folder names an existing file, so no folder can be made
        // there.
        var file = Path.Combine(TestPaths.TempDir(), "plain-file");
        File.WriteAllText(file, "x");
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--seconds", "1", "--data-dir", file }, output, errors, Environment.GetEnvironmentVariable);
        Assert.Equal(4, code);
        Assert.Contains("is a file, not a folder", errors.ToString());
        Assert.False(Raylib.IsWindowReady());
        // The refused start must leave the user's file as it was.
        Assert.Equal("x", File.ReadAllText(file));
    }
}
