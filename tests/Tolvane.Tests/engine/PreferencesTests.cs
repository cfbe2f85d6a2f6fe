using Tolvane.Engine.Storage;

namespace Tolvane.Tests.Engine;

public class PreferencesTests
{
    private static string NewFolder() => Directory.CreateTempSubdirectory("tolvane-prefs-").FullName;

    private static void WriteSample()
    {
        PlayerPrefs.SetInt("coins", 1250);
        PlayerPrefs.SetFloat("volume", 0.3f);
        PlayerPrefs.SetString("name", "Zoë \"the\" quick\nline two");
        PlayerPrefs.SetString("ключ", "значение");
        PlayerPrefs.SetInt("gone", 1);
    }

    private static void AssertSample()
    {
        Assert.Equal(1250, PlayerPrefs.GetInt("coins"));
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
            host.ReloadPreferences();
            Assert.Equal(10, PlayerPrefs.GetInt("coins"));
        }
    }

    [Fact]
    public void The_file_is_written_at_the_end_of_a_frame_with_changes_only()
    {
        using var host = EngineTestHost.Create();
        var file = Path.Combine(host.DataDir, PlayerPrefs.FileName);
        int before = PlayerPrefs.WriteCount;
        PlayerPrefs.SetInt("a", 1);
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
            AssertSample();
            host.Frame();
        }
        Assert.Empty(Directory.GetFiles(dir, "*.tmp")); // left-overs are cleared on start
    }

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
            PlayerPrefs.SetString("later", "yes");
            host.Frame(); // the previous copy is kept as .bak
        }
        File.WriteAllText(file, damage);
        using (var host = EngineTestHost.Create(dataDir: dir))
        {
            AssertSample();
            Assert.Single(Directory.GetFiles(dir, PlayerPrefs.FileName + ".damaged-*"));
            PlayerPrefs.SetInt("coins", 5);
            host.Frame();
            // the damaged file never became the copy
            Assert.Contains("1250", File.ReadAllText(file + ".bak"));
        }
        using (var host = EngineTestHost.Create(dataDir: dir))
            Assert.Equal(5, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void Values_that_do_not_fit_their_type_read_as_the_default()
    {
        var dir = NewFolder();
        File.WriteAllText(Path.Combine(dir, PlayerPrefs.FileName), """
            { "big": { "t": "i", "v": "99999999999999999999" }, "bigf": { "t": "f", "v": "1e30" },
              "nan": { "t": "f", "v": "NaN" }, "neg": { "t": "i", "v": "-5" }, "ok": { "t": "f", "v": "3.0" } }
            """);
        using var host = EngineTestHost.Create(dataDir: dir);
        Assert.Equal((7, 7, 1.5f, 0, 3), (PlayerPrefs.GetInt("big", 7), PlayerPrefs.GetInt("bigf", 7), PlayerPrefs.GetFloat("nan", 1.5f), PlayerPrefs.GetCount("neg", 0), PlayerPrefs.GetInt("ok")));
        Assert.Equal(-5, PlayerPrefs.GetInt("neg"));
    }

    [Fact]
    public void A_file_too_large_or_a_link_to_an_endless_device_is_refused_unread_and_the_copy_is_read()
    {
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
        File.Delete(file);
        using var again = EngineTestHost.Create(dataDir: dir);
        AssertSample();
    }

    [Fact]
    public void Atomic_write_replaces_whole_files_and_keeps_the_previous_copy()
    {
        var path = Path.Combine(NewFolder(), "sub", "record.json");
        AtomicFile.WriteAllText(path, "one", keepBackup: true);
        Assert.False(File.Exists(path + ".bak"));
        AtomicFile.WriteAllText(path, "two", keepBackup: true);
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        File.Delete(path);
        Assert.Equal("one", AtomicFile.ReadTextOrBackup(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }
}
