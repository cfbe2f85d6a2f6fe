/*
 * Puts a FIFO, a link to an endless device, a folder or an oversized file where the game expects a
 * data file, and checks that the read is refused or taken as empty instead of hanging. One test
 * starts the desktop game as a child process and judges it by its exit code and error output; the
 * others call the storage, social and profile code inside the test process. Reads that could block
 * run under a time limit, which turns a hang into a failed assertion.
 */
using System.Diagnostics;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Platform.Social;
using Tolvane.Profile;
using Tolvane.Tests.Desktop;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Durable;

/// <summary>Something other than a file where the game reads one: a FIFO, an endless device, a folder.</summary>
public sealed class NotRegularFileTests
{
    /// <summary>
    /// Paths relative to the data folder. One lies under outbox, so that folder has to exist before
    /// its FIFO can be made.
    /// </summary>
    private static readonly string[] DataFiles =
    {
        "prefs.json", "prefs.json.bak", "UserData.xml", "AchievementData.xml", "DownloadData.xml",
        "remote-config.json", "settings.json", "accounts.json", "outbox/feedback.jsonl",
    };

    [Fact]
    public void A_fifo_in_place_of_every_file_the_game_reads_is_refused_and_the_game_plays_on()
    {
        var dir = TestPaths.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "outbox"));
        foreach (var f in DataFiles) DamagedInputTests.MakeFifo(Path.Combine(dir, f));

        var psi = new ProcessStartInfo(DotnetPath()) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tolvane.Desktop.dll"), "--headless", "--seconds", "3", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        psi.Environment["TOLVANE_SOCIAL__ACCOUNTSFILE"] = Path.Combine(dir, "accounts.json");
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. Left unread, a full pipe would block the
        // child and look like a hang on a FIFO.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game hung on a FIFO in the data folder: " + Tail(errors));
        }
        // A WaitForExit with a time limit can return before the redirected streams are read to
        // their end, so the rest is waited for here and by errors.Result below.
        output.Wait();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {Tail(errors)}");
        var log = errors.Result;
        foreach (var f in new[] { "prefs.json", "UserData.xml", "settings.json" })
            Assert.Contains(f + " is a FIFO", log);
        // The refusal should show as a plain log line; the exception's type name in the output
        // would mean the exception itself was printed.
        Assert.DoesNotContain("NotRegularFileException", log);
    }

    [Fact]
    public void Reading_a_fifo_a_device_or_a_folder_is_refused_at_once_and_a_regular_file_still_reads()
    {
        var dir = TestPaths.TempDir();
        var fifo = DamagedInputTests.MakeFifo(Path.Combine(dir, "pipe"));
        var zero = Path.Combine(dir, "zero");
        // /dev/zero never reaches an end of file, and going through a link also checks that the
        // target is judged, not the link.
        File.CreateSymbolicLink(zero, "/dev/zero");
        var plain = Path.Combine(dir, "plain");
        File.WriteAllText(plain, "kept");
        var linked = Path.Combine(dir, "linked");
        File.CreateSymbolicLink(linked, plain);

        foreach (var (path, kind) in new[] { (fifo, "a FIFO"), (zero, "a device"), (dir, "a folder") })
        {
            var read = Task.Run(() => AtomicFile.ReadAllBytesCapped(path, 1024));
            // WhenAny does not rethrow a failed read, so the exception can be examined below;
            // waiting on the read itself would throw here.
            Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))).Wait();
            Assert.True(read.IsCompleted, path + " blocked the read");
            var e = Assert.IsType<NotRegularFileException>(read.Exception!.InnerException);
            Assert.Contains(kind, e.Message);
            Assert.False(RegularFile.Exists(path));
        }
        Assert.Equal("kept", AtomicFile.ReadAllTextCapped(linked, 1024));
        Assert.True(RegularFile.Exists(linked));
        // a write over a FIFO replaces it and keeps no copy of it
        AtomicFile.WriteAllText(fifo, "new", keepBackup: true);
        // This read can only finish if the FIFO is gone, since opening one that has no writer
        // blocks.
        Assert.Equal("new", File.ReadAllText(fifo));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_social_accounts_file_that_is_endless_or_too_large_reads_as_no_accounts_with_a_line()
    {
        var dir = TestPaths.TempDir();
        // The third case is a regular file one byte over the limit, sized by SetLength without
        // writing any content.
        foreach (var make in new Action<string>[]
        {
            f => File.CreateSymbolicLink(f, "/dev/zero"),
            f => DamagedInputTests.MakeFifo(f),
            f => { using var fs = File.Create(f); fs.SetLength(SocialNetworkStandIn.MaxAccountsBytes + 1); },
        })
        {
            var file = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".json");
            make(file);
            // Cleared for each case, so that a line logged for an earlier file cannot satisfy the
            // check.
            Log.Recent.Clear();
            var social = new SocialNetworkStandIn { AccountsFile = file };
            var read = Task.Run(() => social.Accounts.Count);
            Assert.True(read.Wait(TimeSpan.FromSeconds(20)), "the accounts file was read without end");
            Assert.Equal(0, read.Result);
            Assert.Contains(Log.Recent, l => l.Contains("[error] Social : accounts file") && l.Contains("read as empty"));
        }
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("DownloadData.xml")]
    [InlineData("AchievementData.xml")]
    public void A_folder_in_place_of_a_record_file_is_set_aside_as_damaged_and_the_start_goes_on(string name)
    {
        var dir = TestPaths.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, name, "inside"));
        File.WriteAllText(Path.Combine(dir, name, "inside", "note.txt"), "kept");
        Log.Recent.Clear();
        using (var g = TestGame.Fresh(dataDir: dir))
        {
            g.Advance(2);
            Assert.Contains(Log.Recent, l => l.Contains("[error] RecordFile : " + name + " is unreadable") && l.Contains("kept aside"));
            Assert.DoesNotContain(Log.Recent, l => l.Contains("IOException"));
            if (name == "DownloadData.xml") Assert.NotNull(UserDataManager.Instance.Xdoc_DownloadData?.Root);
            else Assert.True(UserDataManager.Instance.AchievementsLoaded);
            // File.Exists is false for a folder, so this proves that a regular file has taken the
            // folder's place.
            Assert.True(File.Exists(Path.Combine(dir, name)));
        }
        var aside = Directory.GetDirectories(dir, name + ".damaged-*").Single();
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside", "note.txt")));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Never waits: a read that is still running gives an empty text, so a failure message cannot
    /// hang in its turn. Only the last 3000 characters are kept.
    /// </summary>
    private static string Tail(Task<string> errors)
    {
        var text = errors.IsCompleted ? errors.Result : "";
        return text.Length > 3000 ? text[^3000..] : text;
    }

    /// <summary>
    /// Reuses the dotnet that runs the tests; under any other host process it relies on the one
    /// found on the PATH.
    /// </summary>
    private static string DotnetPath() => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
}
