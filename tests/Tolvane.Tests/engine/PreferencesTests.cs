/*
 * Checks how PlayerPrefs keeps values on disk: changes are written at the end of a frame, read
 * back when a host starts, and recovered from a ".bak" copy when the main file is missing or
 * damaged. A restart is played by disposing one host and creating another on the same folder, so
 * the first must be closed before the second opens. EngineTestHost has its file written when Frame
 * returns. BackgroundSavingHost leaves the write to another thread, so its tests read the file
 * only after something that waits for that thread.
 */
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Storage;

namespace Tolvane.Tests.Engine;

public class PreferencesTests
{
    private static string NewFolder() => Directory.CreateTempSubdirectory("tolvane-prefs-").FullName;

    private static void WriteSample()
    {
        PlayerPrefs.SetInt("coins", 1250);
        PlayerPrefs.SetFloat("volume", 0.3f);
        // Quotes, a line break and letters outside ASCII check that keys and text survive being
        // escaped in the file.
        PlayerPrefs.SetString("name", "Zoë \"the\" quick\nline two");
        PlayerPrefs.SetString("ключ", "значение");
        // Left out of AssertSample, so a test may delete this key and still use the shared check.
        PlayerPrefs.SetInt("gone", 1);
    }

    private static void AssertSample()
    {
        Assert.Equal(1250, PlayerPrefs.GetInt("coins"));
        // Compared without a tolerance: a float must come back from its text form exactly.
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("Zoë \"the\" quick\nline two", PlayerPrefs.GetString("name"));
        Assert.Equal("значение", PlayerPrefs.GetString("ключ"));
    }

    [Fact]
    public void Values_survive_a_restart_on_the_same_folder()
    {
        var dir = NewFolder();
        using (var host = EngineTestHost.Create(dataDir: dir))
        {
            WriteSample();
            host.Frame();
            // Deleted only after a frame has saved it, so the second write has to take the key out
            // of an existing file.
            PlayerPrefs.DeleteKey("gone");
            host.Frame();
        }
        using (var host = EngineTestHost.Create(dataDir: dir))
        {
            AssertSample();
            Assert.False(PlayerPrefs.HasKey("gone"));
            Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
            Assert.Equal("x", PlayerPrefs.GetString("missing", "x"));

            PlayerPrefs.SetInt("coins", 10);
            host.Frame();
            // Drops back to what is on disk; the frame before it saved 10, so 10 is what comes
            // back.
            host.ReloadPreferences();
            Assert.Equal(10, PlayerPrefs.GetInt("coins"));
        }
    }

    [Fact]
    public void The_file_is_written_at_the_end_of_a_frame_with_changes_only()
    {
        using var host = EngineTestHost.Create();
        var file = Path.Combine(host.DataDir, PlayerPrefs.FileName);
        // The counter is static and may already be above zero, so the test compares differences.
        int before = PlayerPrefs.WriteCount;
        PlayerPrefs.SetInt("a", 1);
        // Two changes within one frame lead to a single write, and nothing reaches the disk before
        // the frame ends.
        PlayerPrefs.SetInt("a", 2);
        Assert.False(File.Exists(file));
        host.Frame();
        Assert.True(File.Exists(file));
        Assert.Equal(before + 1, PlayerPrefs.WriteCount);
        PlayerPrefs.SetInt("a", 2); // same value: nothing to write
        host.Frames(3);
        Assert.Equal(before + 1, PlayerPrefs.WriteCount);
    }

    [Fact]
    public void A_write_cut_short_leaves_the_last_good_values()
    {
        var dir = NewFolder();
        using (var host = EngineTestHost.Create(dataDir: dir))
        {
            WriteSample();
            host.Frame();
        }
        // a crash mid-write leaves only the temporary file, half written
        File.WriteAllText(Path.Combine(dir, ".prefs.json.0badc0de.tmp"), "{ \"coins\": { \"t\": \"i\", \"v\": \"99");
        using (var host = EngineTestHost.Create(dataDir: dir))
        {
            // The main file was not touched by the broken write, so every sample value is still
            // read from it.
            AssertSample();
            host.Frame();
        }
        Assert.Empty(Directory.GetFiles(dir, "*.tmp")); // left-overs are cleared on start
    }

    /// <summary>
    /// Runs once per text below. Some of these are valid JSON but still count as damage: an array,
    /// an empty object, and entries that lack a known type given as text with a text value.
    /// </summary>
    [Theory]
    [InlineData("{ \"coins\": { \"t\": \"i\", \"v\": \"12")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\0\0\0\0")]
    [InlineData("{}")]
    [InlineData("{ \"coins\": 12, \"later\": [\"yes\"] }")]
    [InlineData("{ \"coins\": { \"t\": 1, \"v\": 12 }, \"x\": { \"t\": \"q\", \"v\": \"1\" } }")]
    public void A_damaged_file_falls_back_to_the_previous_copy(string damage)
    {
        var dir = NewFolder();
        var file = Path.Combine(dir, PlayerPrefs.FileName);
        using (var host = EngineTestHost.Create(dataDir: dir))
        {
            WriteSample();
            host.Frame();
            // A copy is made only when a write replaces an existing file, so a second change is
            // needed. The ".bak" then holds the sample without "later".
            PlayerPrefs.SetString("later", "yes");
            host.Frame(); // the previous copy is kept as .bak
        }
        File.WriteAllText(file, damage);
        using (var host = EngineTestHost.Create(dataDir: dir))
        {
            AssertSample();
            // The damaged file is moved aside under a new name rather than deleted or overwritten.
            Assert.Single(Directory.GetFiles(dir, PlayerPrefs.FileName + ".damaged-*"));
            PlayerPrefs.SetInt("coins", 5);
            host.Frame();
            // the damaged file never became the copy
            Assert.Contains("1250", File.ReadAllText(file + ".bak"));
        }
        // The third start reads 5 from the new main file, not 1250 from the copy.
        using (var host = EngineTestHost.Create(dataDir: dir))
            Assert.Equal(5, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void Values_that_do_not_fit_their_type_read_as_the_default()
    {
        var dir = NewFolder();
        // Written by hand, since the setters could not produce most of these entries. "t" gives
        // the type, i or f, and "v" the value as text.
        File.WriteAllText(Path.Combine(dir, PlayerPrefs.FileName), """
            { "big": { "t": "i", "v": "99999999999999999999" }, "bigf": { "t": "f", "v": "1e30" },
              "nan": { "t": "f", "v": "NaN" }, "neg": { "t": "i", "v": "-5" }, "ok": { "t": "f", "v": "3.0" } }
            """);
        using var host = EngineTestHost.Create(dataDir: dir);
        // "big" overflows an int and 1e30 does not fit one, so both give 7. NaN gives the default
        // 1.5. GetCount does not accept -5 and gives 0. The float 3.0 reads as the int 3.
        Assert.Equal((7, 7, 1.5f, 0, 3), (PlayerPrefs.GetInt("big", 7), PlayerPrefs.GetInt("bigf", 7), PlayerPrefs.GetFloat("nan", 1.5f), PlayerPrefs.GetCount("neg", 0), PlayerPrefs.GetInt("ok")));
        // The same entry is a valid int; only GetCount turns negatives away.
        Assert.Equal(-5, PlayerPrefs.GetInt("neg"));
    }

    [Fact]
    public void A_file_too_large_or_a_link_to_an_endless_device_is_refused_unread_and_the_copy_is_read()
    {
        // Each action puts an unusable file in place: a link whose reading would never end, and a
        // file one byte over the limit.
        foreach (var make in new Action<string>[]
        {
            f => File.CreateSymbolicLink(f, "/dev/zero"),
            f => { using var fs = File.Create(f); fs.SetLength(PlayerPrefs.MaxFileBytes + 1); },
        })
        {
            var dir = NewFolder();
            var file = Path.Combine(dir, PlayerPrefs.FileName);
            File.WriteAllText(file + ".bak", """{ "coins": { "t": "i", "v": "1250" } }""");
            make(file);
            // Declared inside the loop, so this host is disposed before the next pass creates its
            // own.
            using var host = EngineTestHost.Create(dataDir: dir);
            Assert.Equal(1250, PlayerPrefs.GetInt("coins"));
        }
    }

    [Fact]
    public void A_missing_file_is_read_from_its_backup()
    {
        var dir = NewFolder();
        var file = Path.Combine(dir, PlayerPrefs.FileName);
        using (var host = EngineTestHost.Create(dataDir: dir))
        {
            WriteSample();
            host.Frame();
            PlayerPrefs.SetInt("coins", 1250); // unchanged, then a real change to make a .bak
            PlayerPrefs.SetInt("extra", 1);
            host.Frame();
        }
        // The ".bak" left behind is the first write, with the sample but without "extra". A
        // missing main file must not be taken for an empty store while the copy exists.
        File.Delete(file);
        using var again = EngineTestHost.Create(dataDir: dir);
        AssertSample();
    }

    [Fact]
    public void Atomic_write_replaces_whole_files_and_keeps_the_previous_copy()
    {
        // The "sub" folder does not exist yet, so the write has to create it.
        var path = Path.Combine(NewFolder(), "sub", "record.json");
        AtomicFile.WriteAllText(path, "one", keepBackup: true);
        // The first write replaces nothing, so there is no previous copy to keep.
        Assert.False(File.Exists(path + ".bak"));
        AtomicFile.WriteAllText(path, "two", keepBackup: true);
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        File.Delete(path);
        Assert.Equal("one", AtomicFile.ReadTextOrBackup(path));
        // Only the ".bak" is left, which also shows that no temporary file stayed behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }
    /// <summary>The window host's way: a frame hands its changes to the writer thread.</summary>
    private sealed class BackgroundSavingHost : GameHost
    {
        public BackgroundSavingHost(string dir) : base(new ManualClock(), new HostOptions { DataDir = dir }) { SavesInBackground = true; }
    }

    /// <summary>
    /// Reads a value straight from the file, past the values PlayerPrefs holds in memory. Values
    /// are stored as text, so an int of 100 comes back as "100"; a missing key gives null, and a
    /// missing file throws.
    /// </summary>
    private static string? Stored(string file, string key) =>
        (string?)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))![key]?["v"];

    [Fact]
    public void Frames_that_hand_their_changes_to_the_writer_keep_the_order_and_the_exit_writes_the_last()
    {
        var dir = NewFolder();
        var file = Path.Combine(dir, PlayerPrefs.FileName);
        var record = Path.Combine(dir, "record.txt");
        using (var host = new BackgroundSavingHost(dir))
        {
            for (int i = 1; i <= 50; i++)
            {
                PlayerPrefs.SetInt("coins", i);
                host.RunFrame(InputFrame.Idle(default));
                // a record written after a frame finds that frame's preferences already on the disk
                if (i % 10 == 0)
                {
                    // No WaitForWrites comes before this: writing the record must itself wait
                    // until the preferences handed over by the last frame are on disk.
                    AtomicFile.WriteAllText(record, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Stored(file, "coins"));
                }
            }
            PlayerPrefs.SetInt("coins", 99);
            host.RunFrame(InputFrame.Idle(default));
            // a direct save after a handed-over one: the newest values win, whatever the writer thread does after
            PlayerPrefs.SetString("name", "last");
            // The write holding 99 may still be waiting on the other thread. If it landed after
            // this direct save, it would put back a file without "last".
            PlayerPrefs.Save();
            Assert.Equal("last", Stored(file, "name"));
            // Nothing waits after this frame, so 100 reaches the disk only if disposing the host
            // finishes the write.
            PlayerPrefs.SetInt("coins", 100);
            host.RunFrame(InputFrame.Idle(default));
        }
        // the host's end waits for the writer: nothing handed over is lost
        Assert.Equal("100", Stored(file, "coins"));
        Assert.Equal("last", Stored(file, "name"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp").Concat(Directory.GetFiles(dir, ".*.tmp")));
        using var again = EngineTestHost.Create(dataDir: dir);
        Assert.Equal(100, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void Writes_that_grow_and_shrink_the_store_between_frames_write_exactly_its_keys()
    {
        // each write's values are copied into the array of a write already done: none of an earlier write's keys may stay
        var dir = NewFolder();
        var file = Path.Combine(dir, PlayerPrefs.FileName);
        using (var host = new BackgroundSavingHost(dir))
        {
            for (int i = 0; i < 120; i++)
            {
                PlayerPrefs.SetInt($"k{i}", i);
                // Every third frame also removes an older key, for example k3 when i is 6, so the
                // store shrinks as well as grows.
                if (i % 3 == 0) PlayerPrefs.DeleteKey($"k{i / 2}");
                host.RunFrame(InputFrame.Idle(default));
                // True at i = 39, 79 and 119.
                if (i % 40 == 39)
                {
                    PlayerPrefs.WaitForWrites();
                    var keys = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject().Select(e => e.Key).ToList();
                    // Compares order as well as content: the file lists its keys in ordinal order.
                    Assert.Equal(PlayerPrefs.Keys.OrderBy(k => k, StringComparer.Ordinal), keys);
                }
            }
            // Going from a large store to one key is the sharpest case for values left over in a
            // reused array.
            PlayerPrefs.DeleteAll();
            PlayerPrefs.SetString("only", "one");
            host.RunFrame(InputFrame.Idle(default));
        }
        var left = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Assert.Equal("one", (string?)Assert.Single(left).Value!["v"]);
    }

    [Fact]
    public void A_failed_background_write_keeps_the_values_and_writes_them_when_the_folder_takes_them_again()
    {
        var dir = NewFolder();
        var file = Path.Combine(dir, PlayerPrefs.FileName);
        using var host = new BackgroundSavingHost(dir);
        PlayerPrefs.SetInt("coins", 5);
        host.RunFrame(InputFrame.Idle(default));
        PlayerPrefs.WaitForWrites();
        // a folder where the file belongs: every write fails
        File.Delete(file);
        // File.Delete accepts a missing file, so this works whether or not a copy was made.
        File.Delete(file + ".bak");
        Directory.CreateDirectory(file);
        PlayerPrefs.SetInt("coins", 6);
        host.RunFrame(InputFrame.Idle(default));
        PlayerPrefs.WaitForWrites();
        // The failed write changes nothing in memory; the new value stays readable.
        Assert.Equal(6, PlayerPrefs.GetInt("coins"));
        Assert.Contains(Log.Recent, l => l.Contains("cannot write") && l.Contains(PlayerPrefs.FileName));
        Directory.Delete(file);
        // the retry waits its pause, then the next frame writes the values kept
        var until = DateTime.UtcNow.AddSeconds(5);
        // Polls for up to five seconds. Each pass sleeps in real time, runs a frame that may start
        // the retry, and waits for its outcome. If the file never appears, the read below throws
        // and the test fails.
        while (!File.Exists(file) && DateTime.UtcNow < until)
        {
            Thread.Sleep(50);
            host.RunFrame(InputFrame.Idle(default));
            PlayerPrefs.WaitForWrites();
        }
        Assert.Equal("6", Stored(file, "coins"));
    }
}
