/*
 * Tests the level downloader, the sound replacement and the two level timers in a headless game,
 * with a python file server as the remote side. CreatorServer starts the script, learns its
 * address from standard output and collects request times and paths from standard error.
 * CreatorToolsTests hands that address to the game as a setting, so the server has to be running
 * before the game is built. Network tests wait with RunUntil, which ties game time to real time,
 * while timer tests simply advance the game clock.
 */
using System.Diagnostics;
using System.Globalization;
using Brambleworks.Controllers;
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Tests.Cloud;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Content;

/// <summary>tools/creator_server.py serving a fixture folder, for the level-creator and sound tools.</summary>
public sealed class CreatorServer : IDisposable
{
    private readonly Process process;
    public readonly string Folder = Directory.CreateTempSubdirectory("tolvane-creator-").FullName;
    public string Url { get; }
    /// <summary>
    /// Filled on the thread that reads the script's error output and read by the test thread, so
    /// both sides take the lock on this list.
    /// </summary>
    private readonly List<(double at, string path)> requests = new();

    public CreatorServer()
    {
        var psi = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(CloudTools.RepoRoot, "tools", "creator_server.py"));
        psi.ArgumentList.Add(Folder);
        process = Process.Start(psi)!;
        // A request line has three parts split by spaces, with a time in seconds first and the
        // path last, so "12.5 GET /here.txt" is kept as (12.5, "/here.txt"). Other output, such as
        // a stack trace, fails the length or number check and is dropped. Data is null when the
        // stream ends.
        process.ErrorDataReceived += (_, e) =>
        {
            var parts = e.Data?.Split(' ');
            if (parts is { Length: 3 } && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at))
                lock (requests) requests.Add((at, parts[2]));
        };
        // Reading errors starts before the blocking ReadLine, otherwise a script that fills the
        // error pipe could stall while this side waits for its first line.
        process.BeginErrorReadLine();
        // Blocks until the script prints its address; null means that it ended without printing a
        // line.
        var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("tools/creator_server.py did not start");
        Url = line["serving ".Length..];
    }

    /// <summary>
    /// Returns a copy, so callers can loop over it while further requests arrive.
    /// </summary>
    public List<(double at, string path)> Requests { get { lock (requests) return requests.ToList(); } }

    public void Write(string relative, byte[] data)
    {
        var path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    public void Dispose()
    {
        // The script can exit between the check and the kill, which then throws; that outcome is
        // as good as a kill.
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(5000);
        process.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// xUnit builds a new instance for each test, so each one has its own server, folder and game. The
/// server is a field initialiser and therefore exists before the constructor reads its Url.
/// </summary>
public sealed class CreatorToolsTests : IDisposable
{
    private readonly CreatorServer server = new();
    private readonly TestGame game;

    public CreatorToolsTests()
    {
        game = TestGame.Fresh(settings: new() { ["creator:enabled"] = "true", ["creator:server"] = server.Url });
    }

    public void Dispose()
    {
        // The game goes first, so it is no longer running when its server stops.
        game.Dispose();
        server.Dispose();
        Constants.isCretor = false;   // a process-wide switch: later tests play the ordinary build
    }

    /// <summary>Game time follows real time, so the server's clock sees the game's waits.</summary>
    private bool RunUntil(Func<bool> done, double seconds = 20)
    {
        // The limit is in real seconds. Each round gives the game 0.02 s and sleeps 20 ms, so a
        // pause the game makes between requests also shows in the server's times. The condition is
        // checked once more at the end, in case it came true in the last round.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline && !done())
        {
            game.Advance(0.02f);
            Thread.Sleep(20);
        }
        return done();
    }

    /// <summary>
    /// Eleven columns. The rows below leave the four between Difficulty and PrimaryImages empty, so
    /// their commas must be kept.
    /// </summary>
    private const string Header = "LvlNo,Answer,Images,Difficulty,Notes,IncludeLetters,ExcludeLetters,KeyboardLength,PrimaryImages,Spare,DisableForLocalization\n";

    [Fact]
    public void The_downloader_fetches_the_table_then_eight_pictures_one_at_a_time_and_the_creator_build_shows_them()
    {
        Assert.True(Constants.isCretor);
        // Two good rows give the eight pictures. The third names a path instead of a file, which
        // must be logged and never requested. The picture folders join the number and the answer
        // with only its first letter in upper case, so 1 and APPLE give 1_Apple.
        server.Write("Test-Levels/TOLV/tolv.csv", System.Text.Encoding.UTF8.GetBytes(Header
            + "1,APPLE,a1.png_0;a2.png_0;a3.png_1;a4.png_1,EASY,,,,,a1.png,,\n"
            + "2,PEAR,b1.png_0;b2.png_0;b3.png_1;b4.png_1,EASY,,,,,b1.png,,\n"
            + "3,PLUM,../c1.png_0,EASY,,,,,c1.png,,\n"));
        foreach (var (folder, id) in new[] { ("1_Apple", "a1"), ("1_Apple", "a2"), ("1_Apple", "a3"), ("1_Apple", "a4"), ("2_Pear", "b1"), ("2_Pear", "b2"), ("2_Pear", "b3"), ("2_Pear", "b4") })
            server.Write($"Test-Levels/TOLV/TOLVIMAGES/{folder}/{id}.png", Fixtures.Png());
        DownloadLevelsFromServer.instance!.DownloadServerData();
        // b4.png is the last picture in table order, so once it is stored the others have had
        // their turn. The extra half second lets an unwanted ninth request show up.
        Assert.True(RunUntil(() => File.Exists(Path.Combine(game.DataDir, "TestImages", "2_Pear", "b4.png"))), "the pictures did not arrive");
        game.Advance(0.5f);

        var pictures = server.Requests.Where(r => r.path.Contains("TOLVIMAGES")).ToList();
        Assert.Equal(new[] { "1_Apple/a1.png", "1_Apple/a2.png", "1_Apple/a3.png", "1_Apple/a4.png", "2_Pear/b1.png", "2_Pear/b2.png", "2_Pear/b3.png", "2_Pear/b4.png" },
            pictures.Select(r => r.path[(r.path.IndexOf("TOLVIMAGES/", StringComparison.Ordinal) + 11)..]));
        // Pairs each request with the next one, seven pairs for eight pictures, and uses the
        // server's own times, so the gap is measured where the requests arrive.
        Assert.All(pictures.Zip(pictures.Skip(1)), p => Assert.True(p.Second.at - p.First.at >= 0.09, $"{p.Second.path} came {p.Second.at - p.First.at:0.000} s after the one before"));
        Assert.Contains(Log.Recent, l => l.Contains("\"../c1.png\" is not a file name"));
        Assert.StartsWith("LvlNo", File.ReadAllText(Path.Combine(game.DataDir, "tolv.csv")));

        // the creator build reads the table and finds the pictures in the "Apple" folder for the answer APPLE
        Tolvane.Profile.UserProfile.Instance.LastUnlockLevel = 1;
        Assert.NotNull(AssetbundleManager.Instance.LoadSpriteUsingLevelNo("a1.png", "APPLE"));
    }

    [Fact]
    public void A_failed_table_fetch_is_logged_and_keeps_the_old_table()
    {
        // Nothing has been written to the server folder, so the fetch ends in a 404 and the old
        // file must survive it.
        File.WriteAllText(Path.Combine(game.DataDir, "tolv.csv"), "old");
        DownloadLevelsFromServer.instance!.DownloadServerData();
        Assert.True(RunUntil(() => Log.Recent.Any(l => l.Contains("404"))));
        Assert.Equal("old", File.ReadAllText(Path.Combine(game.DataDir, "tolv.csv")));
    }

    [Fact]
    public void The_test_server_logs_a_missing_file_once()
    {
        server.Write("here.txt", new byte[] { 1 });
        using var http = new HttpClient();
        Assert.Equal(System.Net.HttpStatusCode.NotFound, http.GetAsync(server.Url + "/missing.png").Result.StatusCode);
        Assert.True(http.GetAsync(server.Url + "/here.txt").Result.IsSuccessStatusCode);
        // the lines come in order: once the second request's is there, every line of the first is
        Assert.True(RunUntil(() => server.Requests.Any(r => r.path == "/here.txt"), 5));
        Assert.Equal(1, server.Requests.Count(r => r.path == "/missing.png"));
    }

    [Fact]
    public void The_countdown_shows_59_at_once_fails_59_s_later_and_counts_a_background_stay()
    {
        var seen = new List<string>();
        Action<string> record = seen.Add;
        // The event is static and would keep this handler after the test, so the finally block
        // takes it off even when an assert fails.
        LevelFailTimerController.LevelCompleteTimerUpdateEvent += record;
        int fails = 0;
        LevelFailTimerController.LevelFailFromTimer = () => fails++;
        try
        {
            var fail = LevelFailTimerController.Instance;
            // The start itself takes the first second, so 60 shows as 59. After 58.05 s another 58
            // are gone and one is left; one second more reaches zero and fails the level once. The
            // extra 0.05 keeps the checks just past a tick instead of on it.
            fail.LevelCompletionTime = 60;
            fail.StartTimer();
            Assert.Equal("00:00:59", seen.Last());
            game.Advance(58.05f);
            Assert.Equal(0, fails);
            Assert.Equal("00:00:01", seen.Last());
            game.Advance(1f);
            Assert.Equal(1, fails);
            Assert.Equal("00:00:00", seen.Last());

            // a 10 s stay in the background takes 10 s off
            fail.LevelCompletionTime = 60;
            fail.StartTimer();
            // One frame runs after the pause and one after the return, so the game handles both
            // changes. Only the clock moves in between, which leaves the timer to work out the
            // missing ten seconds on its return.
            game.Host.SetPaused(true);
            game.Frames(1);
            game.Host.ManualClock.Advance(10);                      // away: no frame runs
            game.Host.SetPaused(false);
            game.Frames(1);
            Assert.InRange(fail.LevelCompletionTime, 48.5, 49.5);   // 59 less the ten seconds away
        }
        finally { LevelFailTimerController.LevelCompleteTimerUpdateEvent -= record; }
    }

    [Fact]
    public void The_count_up_stopped_at_a_solve_counts_again_after_a_background_stay()
    {
        var up = LevelCompleteTimerController.Instance;
        up.LevelCompletionTime = 0;
        up.StartTimer();
        game.Advance(5.05f);
        up.StopTimer();
        var stopped = up.LevelCompletionTime;
        game.Advance(3f);
        Assert.Equal(stopped, up.LevelCompletionTime);
        // StartTimer is not called again: the return from the background alone sets the stopped
        // timer counting, and 2.05 s then add at least two.
        game.Host.SetPaused(true);
        game.Frames(1);
        game.Host.SetPaused(false);
        game.Advance(2.05f);
        Assert.True(up.LevelCompletionTime >= stopped + 2, $"{up.LevelCompletionTime} after {stopped}");
        // 3725 is 1 × 3600 + 2 × 60 + 5. The fraction is cut off, not rounded: 75.9 gives 75 s, or
        // 1:15.
        Assert.Equal("01:02:05", LevelCompleteTimerController.ClockText(3725));
        Assert.Equal("00:01:15", LevelCompleteTimerController.ClockText(75.9));
    }

    /// <summary>
    /// The first three rows cover both quote styles, upper case, extra attributes and
    /// percent-encoding. The others must give no name: a different extension, a parent step and an
    /// absolute path. An empty expected value stands for an empty list.
    /// </summary>
    [Theory]
    [InlineData("<a href=\"x.wav\">x.wav</a>", "x.wav")]
    [InlineData("<A HREF='y.wav'>y</A>", "y.wav")]
    [InlineData("<a class=\"f\" href=\"z%20z.wav\">", "z z.wav")]
    [InlineData("<a href=\"notes.txt\">", "")]
    [InlineData("<a href=\"../up.wav\">", "")]
    [InlineData("<a href=\"/abs/p.wav\">", "")]
    public void The_listing_gives_wav_links_by_their_value_and_only_bare_names(string page, string expected) =>
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, AudioReplaceManager.WavFilesInListing(page));

    [Fact]
    public void Sound_replacement_fetches_the_listed_sounds_the_list_names_and_the_sound_player_uses_them()
    {
        const string folder = "Test-Sounds/Tolvane/";
        // The tag coin appears twice and its first entry wins, so x.wav is fetched and other.wav
        // is not. The sound t for tap is missing from the server, and unnamed.wav is on the server
        // but not in the list.
        server.Write(folder + "AudioDetails.xml", System.Text.Encoding.UTF8.GetBytes(
            "<sounds><audio tag=\"coin\" audioToReplace=\"x\"/><audio tag=\"coin\" audioToReplace=\"other\"/><audio tag=\"tap\" audioToReplace=\"t\"/></sounds>"));
        server.Write(folder + "x.wav", new byte[] { 1, 2, 3 });
        server.Write(folder + "other.wav", new byte[] { 4 });
        server.Write(folder + "unnamed.wav", new byte[] { 5 });
        var manager = AudioReplaceManager.Instance;
        manager.StartReplacingAudio();
        Assert.True(RunUntil(() => manager.dict_downloadedFiles.ContainsKey("coin") && server.Requests.Any(r => r.path.EndsWith("x.wav"))));
        game.Advance(0.5f);
        Assert.Equal("x", manager.dict_audioToReplace["coin"]);
        Assert.Equal(Path.Combine(game.DataDir, "Sounds", "x.wav"), manager.dict_downloadedFiles["coin"].path);
        Assert.DoesNotContain(server.Requests, r => r.path.EndsWith("unnamed.wav") || r.path.EndsWith("other.wav"));
        Assert.Same(manager.dict_downloadedFiles["coin"], Tolvane.Foundation.AudioHooks.ReplacementClip("coin"));

        // a second fetch drops the first replacements before fetching again
        File.Delete(Path.Combine(server.Folder, folder, "x.wav"));
        // With x.wav gone from the server, a clip found for coin after this could only be left
        // over from the first fetch.
        manager.StartReplacingAudio();
        game.Advance(0.1f);
        Assert.Empty(manager.dict_downloadedFiles);
        // Each fetch asks for the folder listing once, so a second request for it shows that the
        // new fetch has reached the server.
        Assert.True(RunUntil(() => server.Requests.Count(r => r.path.EndsWith("/Tolvane/")) == 2));
        game.Advance(1f);
        Assert.Null(Tolvane.Foundation.AudioHooks.ReplacementClip("coin"));
    }

    [Fact]
    public void Without_a_sound_list_the_window_says_so_and_a_locked_start_does_nothing()
    {
        StackManagerOpen(ReplaceSounds.ScreenName);
        var window = World.Current.Find("UICanvas/ReplaceSound") ?? Brambleworks.Controllers.StackManager.Instance.GameWindowStack.Last();
        var text = window.Descendants().First(d => d.name == "txtReport").GetComponent<Tolvane.Engine.UI.Text>()!;
        // The lock lasts 2 s, so the start just below is ignored and the text is still blank after
        // 0.3 s. Another 2 s take the game past the lock, and the same call now gets through and
        // reports the missing list.
        InputController.Instance.DisableInputForDelay(2f);
        window.GetComponent<ReplaceSounds>()!.StartReplace();
        game.Advance(0.3f);
        Assert.Equal("", text.text);
        game.Advance(2f);
        window.GetComponent<ReplaceSounds>()!.StartReplace();
        Assert.True(RunUntil(() => text.text == "Audio file not found ... "));
    }

    private static void StackManagerOpen(string name) => Brambleworks.Controllers.StackManager.Instance.SpawnUIScreen(name, false, true);
}
