/*
 * Checks which picture AssetbundleManager returns from zip archives under StreamingAssets and from
 * byte-reversed files in the data folder. Each test builds a ContentTestGame, attaches a manager
 * to it with NewManager, writes its content and then asks for sprites. Pictures get different
 * sizes, so the width of a returned sprite tells which source it came from.
 */
using Tolvane.Content;
using Tolvane.Engine;

namespace Tolvane.Tests.Content;

public class AssetbundleManagerTests
{
    /// <summary>
    /// Needs a live ContentTestGame: the path set here is process-wide, and the game remembered the
    /// earlier value when it was built and puts it back when disposed.
    /// </summary>
    private static AssetbundleManager NewManager(ContentTestGame game)
    {
        Application.streamingAssetsPath = Path.Combine(game.DataDir, "StreamingAssets");
        var go = new GameObject("AssetbundleManager");
        var m = go.AddComponent<AssetbundleManager>();
        World.Current.Add(go);
        return m;
    }

    [Fact]
    public void Exact_asset_name_wins_over_a_longer_name_listed_first()
    {
        using var game = new ContentTestGame();
        var m = NewManager(game);
        // The longer p11.png comes first on purpose: a plain substring search for p1 would stop
        // there and return width 8 instead of 4. No entry is called 7, so that request can only
        // match x7.png, of width 2.
        Fixtures.Zip(Path.Combine(Application.streamingAssetsPath, "7_river"),
            ("p11.png", Fixtures.Png(8, 8)), ("p1.png", Fixtures.Png(4, 4)), ("x7.png", Fixtures.Png(2, 2)));
        m.LoadCurrentLevelAssteBundle("7_river");
        Assert.Equal(4, m.LoadSpriteForCurrentLevel("p1.png", "RIVER", -1)!.width);
        Assert.Equal(2, m.LoadSpriteForCurrentLevel("7.jpg", "RIVER", -1)!.width);   // substring fallback
        Assert.Null(m.LoadSpriteForCurrentLevel("p9.png", "RIVER", -1));
        Assert.Equal(4, m.LoadSpriteForMainMenu("RIVER", "p1.png")!.width);
    }

    [Fact]
    public void Loading_the_same_archive_twice_loads_once_and_another_unloads_the_daily_one()
    {
        using var game = new ContentTestGame();
        var m = NewManager(game);
        Fixtures.Zip(Path.Combine(Application.streamingAssetsPath, "1_cat"), ("p1.png", Fixtures.Png()));
        Fixtures.Zip(Path.Combine(Application.streamingAssetsPath, "2_dog"), ("p1.png", Fixtures.Png()));
        Fixtures.Zip(Path.Combine(Application.streamingAssetsPath, "DailyChallange", "1_map"), ("p1.png", Fixtures.Png()));
        m.LoadAssetbundleForDailyChallange("1_map");
        Assert.NotNull(m.LoadSpriteForDailyChallange("p1.png", "MAP", 10));
        m.LoadCurrentLevelAssteBundle("1_cat");
        // Keeping the reference lets the test see that the second load of 1_cat makes no new
        // bundle, and later that loading 2_dog unloads this one.
        var first = m.loadBundle1;
        m.LoadCurrentLevelAssteBundle("1_cat");
        Assert.Same(first, m.loadBundle1);
        Assert.Null(m.DailyChallange);
        m.LoadCurrentLevelAssteBundle("2_dog");
        Assert.True(first!.IsUnloaded);
    }

    [Fact]
    public void Hostile_and_broken_archive_entries_are_left_out()
    {
        using var game = new ContentTestGame();
        var m = NewManager(game);
        Log.Recent.Clear();
        // Four of the six entries are refused when the archive is loaded: three for a folder or
        // parent step in the name, one for being a single byte over the size limit. The nine bytes
        // of p4.png pass that stage and fail only on decoding.
        Fixtures.Zip(Path.Combine(Application.streamingAssetsPath, "3_sun"),
            ("../evil.png", Fixtures.Png()), ("sub/p2.png", Fixtures.Png()), ("..\\p3.png", Fixtures.Png()),
            ("big.png", new byte[LevelBundle.MaxEntryBytes + 1]), ("p4.png", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }),
            ("p1.png", Fixtures.Png()));
        m.LoadCurrentLevelAssteBundle("3_sun");
        Assert.Equal(new[] { "p4", "p1" }, m.loadBundle1!.GetAllAssetNames());
        Assert.Null(m.LoadSpriteForCurrentLevel("p4.png", "SUN", -1));              // bad bytes: failed, not blank
        Assert.NotNull(m.LoadSpriteForCurrentLevel("p1.png", "SUN", -1));
        // Four refused entries and one picture that does not decode make five lines, so the count
        // has to follow the request for p4.png.
        Assert.Equal(5, Log.Recent.Count(l => l.Contains("left out") || l.Contains("does not decode")));

        // The file starts with the zip signature but holds no archive. The bundle must end up
        // null, not stay at the 3_sun loaded before.
        File.WriteAllBytes(Path.Combine(Application.streamingAssetsPath, "4_moon"), new byte[] { 0x50, 0x4B, 1, 2, 3 });
        m.LoadCurrentLevelAssteBundle("4_moon");
        Assert.Null(m.loadBundle1);
        m.LoadCurrentLevelAssteBundle("../3_sun");
        Assert.Null(m.loadBundle1);
    }

    [Fact]
    public void Stored_pictures_are_found_in_both_folders_and_by_the_extension_swap()
    {
        using var game = new ContentTestGame(level: 150);
        var m = NewManager(game);
        // The level argument -1 falls back to the profile's level, here 150. The folder may be the
        // number with the answer or the number alone, and the stored bytes are in reverse order.
        game.WriteFile("LevelData/150_PEAR/1.jpg", Fixtures.Reversed(Fixtures.Png(5, 5)));
        game.WriteFile("LevelData/150/3.jpeg", Fixtures.Reversed(Fixtures.Png(6, 6)));
        var etc = new byte[Etc1Decoder.DataSize(256, 256)];
        etc[0] = 0xF0;
        game.WriteFile("LevelData_New/150/2.jpg", Fixtures.Reversed(etc));
        game.WriteFile("LevelData/150/4.jpg", Fixtures.Reversed(new byte[] { 9, 9, 9, 9, 9, 9, 9, 9, 9 }));

        var first = m.LoadSpriteForCurrentLevel("1.jpg", "PEAR", -1);
        Assert.Equal((5, "1.jpg"), (first!.width, first.name));
        // Only 3.jpeg is stored, so width 6 shows that a request for .jpg also tries the other
        // spelling.
        Assert.Equal(6, m.LoadSpriteForCurrentLevel("3.jpg", "PEAR", -1)!.width);
        Assert.Equal(256, m.LoadSpriteForCurrentLevel("2.jpg", "PEAR", -1)!.width);
        Assert.Null(m.LoadSpriteForCurrentLevel("4.jpg", "PEAR", -1));               // does not decode
        Assert.Null(m.LoadSpriteForCurrentLevel("../../UserData.xml", "PEAR", -1));
        Assert.Null(AssetbundleManager.LoadSpriteFromPersistent("150/../../x.jpg", ""));
    }

    [Fact]
    public void Two_player_and_daily_pictures_come_from_their_own_places()
    {
        using var game = new ContentTestGame(level: 150);
        var m = NewManager(game);
        Fixtures.Zip(Path.Combine(Application.streamingAssetsPath, "42_fox"), ("p1.png", Fixtures.Png(3, 3)));
        m.LoadCurrentLevelAssteBundle("42_fox");
        // An explicit level overrides the profile's 150: 42 reads the loaded archive, while 420
        // below reads the Multiplayer folder.
        Assert.Equal(3, m.LoadSpriteForCurrentLevel("p1.png", "FOX", 42)!.width);     // level <= 100: the archive
        game.WriteFile("Multiplayer/LevelData/420/p1.png", Fixtures.Reversed(Fixtures.Png(7, 7)));
        Assert.Equal(7, m.LoadSpriteForCurrentLevel("p1.png", "OWL", 420)!.width);
        game.WriteFile("DailyChallange/LevelData/11/p1.png", Fixtures.Reversed(Fixtures.Png(9, 9)));
        Assert.Equal(9, m.LoadSpriteForDailyChallange("p1.png", "BAG", 11)!.width);
    }
}
