/*
 * Feeds the game's loaders malformed, oversized or unending input and checks that they refuse it
 * or fall back to a default. Hostile builds the two files that must not be read, sized from the
 * byte limit the loader under test publishes, while RandomBytes and MakeFifo make further damage
 * for the built-in level table. Log.Recent and Application.resourcesPath are static: tests clear
 * the log before the step whose lines they check, and the test that redirects the resource folder
 * restores it in a finally block.
 */
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Platform;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Durable;

/// <summary>Damaged and hostile inputs: each is refused or read as a default, with a log line, and nothing hangs.</summary>
public sealed class DamagedInputTests
{
    /// <summary>
    /// Two levels, 7 with the answer under test and 8 with a playable one, so a skip of level 7
    /// shows up as the result 8.
    /// </summary>
    private sealed class OneLevel(string? answer) : IAnswerList
    {
        public int Count => 2;
        public int LevelNo(int index) => index == 0 ? 7 : 8;
        public string? Answer(int index, string column) => index == 0 ? answer : "PERRO";
    }

    [Theory]
    [InlineData("PER RO")]
    [InlineData("PERRO1")]
    [InlineData("   ")]
    [InlineData("ABCDEFGHIJKLMNOPQ")]
    [InlineData(null)]
    public void A_level_whose_answer_cannot_be_played_is_skipped_with_a_line_naming_level_and_language(string? answer)
    {
        // Clearing first means the line found below can only come from this skip, not from an
        // earlier test.
        Log.Recent.Clear();
        Assert.Equal(8, LevelAnswerRules.SkipClassic(new OneLevel(answer), "ES", 7, 100));
        Assert.Contains(Log.Recent, l => l.Contains("level 7 skipped") && l.Contains("in ES"));
        // Spaces around the word and an accented letter don't make an answer unplayable, so the
        // search stays on level 7. The space inside "PER RO" does.
        Assert.Equal(7, LevelAnswerRules.SkipClassic(new OneLevel(" ÁRBOL "), "ES", 7, 100));
    }

    /// <summary>Files that must be refused unread: a link to an endless device, and one too large for its kind.</summary>
    private static IEnumerable<Action<string>> Hostile(long cap) => new Action<string>[]
    {
        f => File.CreateSymbolicLink(f, "/dev/zero"),
        f => { using var fs = File.Create(f); fs.SetLength(cap + 1); },
    };

    [Fact]
    public void A_stored_level_table_too_large_or_endless_is_refused()
    {
        using var g = TestGame.Fresh();
        foreach (var make in Hostile(CsvDataReader.MaxTableBytes))
        {
            // A new name each round, so the second file is not written through the first round's
            // link to the device.
            var file = Path.Combine(g.DataDir, "table-" + Guid.NewGuid().ToString("N") + ".csv");
            make(file);
            Assert.Null(CsvDataReader.ReadStoredTable(file));
        }
    }

    [Fact]
    public void Settings_and_remote_configuration_that_are_not_usable_objects_are_ignored_with_a_line()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-settings-").FullName;
        var file = Path.Combine(dir, "settings.json");
        // The two texts are valid JSON but not objects. They run before the link and the file one
        // byte over the limit.
        foreach (var write in new Action<string>[] { f => File.WriteAllText(f, "[1, 2]"), f => File.WriteAllText(f, "12") }.Concat(Hostile(Settings.MaxFileBytes)))
        {
            // The old file must go first: creating a link fails where one exists, and writing to a
            // link would reach its target. The LinkTarget check looks at the link itself, and
            // deleting removes only the link.
            if (File.Exists(file) || new FileInfo(file).LinkTarget != null) File.Delete(file);
            write(file);
            Log.Recent.Clear();
            var s = Settings.Load(null, file);
            Assert.Equal("fallback", s.Get("storage", "fileKey", "fallback"));
            Assert.Single(Log.Recent, l => l.Contains("[error] Settings"));
        }

        var remote = Path.Combine(dir, "remote-config.json");
        foreach (var make in Hostile(LocalRemoteConfigService.MaxFileBytes))
        {
            if (File.Exists(remote) || new FileInfo(remote).LinkTarget != null) File.Delete(remote);
            make(remote);
            var service = new LocalRemoteConfigService(remote);
            // Nothing awaits the task, so the refusal has to be complete by the time FetchAsync
            // returns.
            Assert.True(service.FetchAsync(TimeSpan.Zero).IsFaulted);
        }
    }

    /// <summary>
    /// Parent steps, absolute paths, subfolders and an empty name all give the default name, rather
    /// than being trimmed to their last part.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/remote.json")]
    [InlineData("..")]
    [InlineData("")]
    public void The_remote_configuration_file_name_stays_a_bare_name_in_the_data_folder(string name) =>
        Assert.Equal(LocalRemoteConfigService.DefaultFileName, LocalRemoteConfigService.BareFileName(name));

    [Fact]
    public void A_picture_larger_than_4096_a_side_is_refused_before_decoding()
    {
        // Only the start of a PNG: the signature, the IHDR length and type, then width and height
        // as big-endian integers at bytes 16 and 20. For example, 4097 is stored as 0, 0, 16, 1.
        // There is no pixel data, so the sizes can be tested without building huge pictures.
        static byte[] Png(int w, int h)
        {
            var b = new byte[33];
            new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
            b[16] = (byte)(w >> 24); b[17] = (byte)(w >> 16); b[18] = (byte)(w >> 8); b[19] = (byte)w;
            b[20] = (byte)(h >> 24); b[21] = (byte)(h >> 16); b[22] = (byte)(h >> 8); b[23] = (byte)h;
            return b;
        }
        Assert.Null(Texture2D.FromBytes(Png(16384, 16384)));
        // One side over the limit is enough to refuse, here 4097 by a single pixel; 4096 by 4096
        // is still accepted.
        Assert.Null(Texture2D.FromBytes(Png(100, 4097)));
        Assert.Equal(4096, Texture2D.FromBytes(Png(4096, 4096))!.width);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("endless device")]
    [InlineData("random bytes")]
    [InlineData("fifo")]
    public void A_damaged_built_in_level_table_is_named_and_the_classic_button_says_the_content_is_damaged(string damage)
    {
        var saved = Application.resourcesPath;
        var copy = Directory.CreateTempSubdirectory("tolvane-res-").FullName;
        try
        {
            // The whole resource tree is copied so that only the level table differs and the real
            // resources stay untouched.
            foreach (var f in Directory.GetFiles(saved, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(copy, Path.GetRelativePath(saved, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            var table = Path.Combine(copy, "DataFiles", "levelcsv.csv");
            // The copied table is removed first because a symbolic link cannot be created over an
            // existing file.
            File.Delete(table);
            switch (damage)
            {
                case "empty": File.WriteAllText(table, ""); break;
                case "endless device": File.CreateSymbolicLink(table, "/dev/zero"); break;
                case "random bytes": File.WriteAllBytes(table, RandomBytes(200 * 1024)); break;
                case "fifo": File.CreateSymbolicLink(table, MakeFifo(Path.Combine(copy, "levels.fifo"))); break;
            }
            // The path has to change before the game starts, so that it loads the damaged copy.
            // The game is disposed at the end of the try block, before the finally block restores
            // the path and deletes the copy.
            Application.resourcesPath = copy;
            Log.Recent.Clear();
            using var g = TestGame.Fresh(() => { PlayerPrefs.SetInt("GDPRShow", 1); PlayerPrefs.SetInt("GDPRPopup", 1); PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1); }, realMenu: true);
            g.Advance(1);
            Assert.Contains(Log.Recent, l => l.Contains("[error]") && l.Contains("DataFiles/levelcsv"));
            // The popup may already be open after the first second. Only when the main menu is on
            // top does the classic button have to be tapped to bring it up.
            if (g.TopWindow == "MainMenu")
            {
                Assert.True(g.Host.Tap(g.Find("MainMenu")!.Descendants().First(d => d.name == "btnClassic")));
                g.Advance(2);
            }
            Assert.Equal("CommonPopup", g.TopWindow);
            Assert.DoesNotContain("LevelDownloadingPopup", g.WindowNames);
        }
        finally
        {
            Application.resourcesPath = saved;
            Directory.Delete(copy, true);
        }
    }

    internal static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new System.Random(35).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A FIFO that nothing writes to: opening it for reading the ordinary way blocks for good.</summary>
    internal static string MakeFifo(string path)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("mkfifo", new[] { path }) { RedirectStandardError = true };
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }
}
