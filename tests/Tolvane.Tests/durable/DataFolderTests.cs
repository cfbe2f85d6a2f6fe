/*
 * Runs the desktop program headless on data folders that are unusable, read-only or full, and
 * checks its exit code and error text. Run calls Program.Run inside the test process, while the
 * read-only case starts a separate process so that it can change user. A path that cannot serve as
 * a folder ends with code 4, but an existing folder that refuses writes still ends with code 0 and
 * a warning.
 */
using System.Diagnostics;
using Tolvane.Desktop;
using Tolvane.Tests.Desktop;

namespace Tolvane.Tests.Durable;

public sealed class DataFolderTests
{
    private static (int code, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors, _ => null);
        return (code, errors.ToString());
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_anything_is_said_and_exits_with_code_4()
    {
        var dir = TestPaths.TempDir();
        var file = Path.Combine(dir, "plain-file");
        File.WriteAllText(file, "x");
        foreach (var (dataDir, words) in new[]
        {
            (file, "is a file"),
            (Path.Combine(file, "below"), "cannot be created"),
            (" ", "is empty"),
        })
        {
            var (code, errors) = Run("--headless", "--seconds", "0.2", "--data-dir", dataDir);
            Assert.Equal(4, code);
            Assert.Contains(words, errors);
        }
        // The refused file keeps its content, so the check of the folder must not overwrite what
        // it finds.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_folder_that_takes_no_writes_plays_from_memory_and_reads_a_damaged_file_through_its_copy()
    {
        var root = TestPaths.TempDir();
        // Mode 755 lets another user pass through the temporary folder, which is created for its
        // owner alone.
        File.SetUnixFileMode(root, (UnixFileMode)0b111_101_101);
        var dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ \"a\": 1 }");
        File.WriteAllText(Path.Combine(dir, "prefs.json.bak"), "{ \"GDPRShow\": { \"t\": \"i\", \"v\": \"1\" } }");
        // Mode 555 removes write permission, so it is set only after both files are in place.
        File.SetUnixFileMode(dir, (UnixFileMode)0b101_101_101);
        // the super-user writes anywhere: the game then runs as "nobody"
        var psi = Environment.UserName == "root"
            ? new ProcessStartInfo("runuser", new[] { "-u", "nobody", "--", "env", "HOME=/tmp", "DOTNET_CLI_HOME=/tmp", DotnetPath() })
            : new ProcessStartInfo(DotnetPath());
        // Appending here serves both start forms: with runuser, these arguments follow the dotnet
        // path and reach the same program.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tolvane.Desktop.dll"), "--headless", "--seconds", "2", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        using var p = Process.Start(psi)!;
        // Errors are read in the background while output is drained, because a full pipe would
        // block the child.
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("takes no writes", errors.Result);
        Assert.Contains("reading prefs.json.bak", errors.Result);
        // Exactly the two starting files remain, so the run left nothing new in the folder.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        // An ordinary owner needs write permission back before the files inside can be deleted.
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        Directory.Delete(root, true);
    }

    [Fact]
    public void A_full_disk_plays_from_memory_and_ends_cleanly()
    {
        // a full disk of its own: a 64 KiB memory file system filled up (needs the super-user's mount)
        var mountPoint = TestPaths.TempDir();
        if (!RunQuietly("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", mountPoint))
            throw new InvalidOperationException("this test needs to mount a small tmpfs (run as root, as the test command does)");
        try
        {
            var dir = Path.Combine(mountPoint, "data");
            Directory.CreateDirectory(dir);
            // 64 blocks of 1 KiB match the 64 KiB size of the mount, leaving no room for the
            // game's files.
            RunQuietly("dd", "if=/dev/zero", "of=" + Path.Combine(mountPoint, "fill"), "bs=1k", "count=64");
            var (code, errors) = Run("--headless", "--seconds", "1", "--data-dir", dir);
            Assert.Equal(0, code);
            Assert.Contains("takes no writes", errors);
        }
        finally { RunQuietly("umount", mountPoint); }
    }

    /// <summary>
    /// Returns false for a non-zero exit code; a program that is not installed makes Process.Start
    /// throw instead.
    /// </summary>
    private static bool RunQuietly(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>
    /// Uses the full path of the running dotnet when that hosts the tests; under any other host it
    /// relies on the search path.
    /// </summary>
    private static string DotnetPath() => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
}
