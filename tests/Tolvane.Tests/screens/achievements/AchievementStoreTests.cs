/*
 * Checks the achievement store in a started game, comparing the objects in memory with
 * AchievementData.xml on disk. Loaded starts a game and waits until the store is ready; Store and
 * Ach then give the live data, while File and FileAch read the saved copy. Tests of merging and
 * recovery run several games in turn on one data folder, each ended before the next begins. The
 * screen tests use the same helpers.
 */
using System.Xml.Linq;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Tests.Support;
using Xunit;

namespace Tolvane.Tests.Screens.Achievements;

/// <summary>The achievement store through the shipped game: its file, its merge, progress, collection and restore.</summary>
public sealed class AchievementStoreTests
{
    internal static UserDataManager Store => UserDataManager.Instance;
    /// <summary>
    /// Gives the store's own object, so a change made through it is seen by the game. An unknown id
    /// throws.
    /// </summary>
    internal static Tolvane.Profile.Achievements Ach(string id) => Store.achDetails.First(a => a.id == id);
    /// <summary>
    /// Parses the file again at each call, so an assertion sees what was saved by then and not a
    /// cached copy. The name hides System.IO.File inside this class, which is why that one is
    /// written out in full below.
    /// </summary>
    internal static XDocument File() => XMLParser.ParseXML("AchievementData.xml", XMLParser.FileLocation.PersistantResource, true)!;
    internal static XElement FileAch(string id) => File().Root!.Elements("Achievement").First(e => (string?)e.Attribute("id") == id);

    /// <summary>A started game whose store is loaded; toasts are counted.</summary>
    internal static TestGame Loaded(out List<string> toasts, string? dataDir = null, Action? prefs = null)
    {
        // A lambda cannot capture an out parameter, so the toasts are gathered in a local list
        // that is handed out at the end. The list goes on filling while the test runs.
        var seen = new List<string>();
        var game = TestGame.Fresh(() =>
        {
            prefs?.Invoke();
            // The earlier handler is kept and called after recording, so the real toast still
            // appears and tests can look at it. An entry reads id:target, such as 1:10.
            var shown = AchievementHooks.Notify;
            AchievementHooks.Notify = (a, t) => { seen.Add(a.id + ":" + t.totalScore); shown(a, t); };
        }, dataDir);
        // The store loads within this second. Progress reported earlier is dropped, so tests must
        // not skip the wait.
        game.Advance(1);
        toasts = seen;
        return game;
    }

    [Fact]
    public void First_launch_makes_the_store_from_the_template_and_drops_early_progress()
    {
        using var g = TestGame.Fresh();
        Store.UpdateAchievementsProgress(1, 1, false);  // before the load: lost
        Assert.False(Store.AchievementsLoaded);
        g.Advance(1);
        Assert.True(Store.AchievementsLoaded);
        Assert.Equal(3, PlayerPrefs.GetInt("AchievementDataUpdated"));
        Assert.Equal(13, Store.achDetails.Count);
        Assert.Equal(0, Ach("1").target[0].currentScore);
        // Compares the ids in sequence, so the file must hold the same achievements in the same
        // order as memory.
        Assert.Equal(Store.achDetails.Select(a => a.id), File().Root!.Elements("Achievement").Select(e => (string)e.Attribute("id")!));
        Assert.False(Ach("2").isShow);
        Store.UpdateAchievementsProgress(1, 1, false);
        // No time passes between the update and this read, so progress must be saved within the
        // call itself.
        Assert.Equal("1", FileAch("1").Element("target")!.Attribute("currentScore")!.Value);
    }

    [Theory]
    [InlineData(0, 1)]   // an older store never merged
    [InlineData(3, 1)]   // marked merged, yet the template has ids the file lacks
    [InlineData(3, 0)]   // multiplayer off: achievement 5 leaves, 8 stays hidden
    public void A_merge_adds_new_ids_on_top_and_keeps_progress(int marker, int multiplayer)
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-test-").FullName;
        using (var g = Loaded(out _, dir))
        {
            Store.UpdateAchievementsProgress(1, 4, false);
            var doc = File();
            // ToList takes the matches out first, because removing elements while the query still
            // walks the tree would upset the walk.
            foreach (var e in doc.Root!.Elements("Achievement").Where(e => (string?)e.Attribute("id") is "7" or "13").ToList()) e.Remove();
            XMLParser.SaveXML(doc, "AchievementData.xml", true);
            PlayerPrefs.SetInt("AchievementDataUpdated", marker);
            PlayerPrefs.SetInt("is_multiplayer_enabled", multiplayer);
            // Writes the preferences out before the game ends, so that the second start finds the
            // marker and the multiplayer setting.
            PlayerPrefs.Save();
        }
        using (var g = Loaded(out _, dir))
        {
            var ids = File().Root!.Elements("Achievement").Select(e => (string)e.Attribute("id")!).ToList();
            // Both missing ids return at the head of the file, 13 before 7, as happens when new
            // ones are put on top one after another.
            Assert.Equal(new[] { "13", "7" }, ids.Take(2));
            Assert.Equal(4, Ach("1").target[0].currentScore);
            Assert.Equal(multiplayer == 1, ids.Contains("5"));
            Assert.Contains("8", ids);
            Assert.Equal(multiplayer == 1, Ach("8").isShow);
            Assert.Equal(3, PlayerPrefs.GetInt("AchievementDataUpdated"));
        }
    }

    [Fact]
    public void Reaching_a_target_shows_one_toast_and_caps_the_score()
    {
        using var g = Loaded(out var toasts);
        // Achievement 1 needs 10 for its first star. 9 gives no toast, the next point reaches the
        // target, and the one after that must neither raise the score to 11 nor show a second
        // toast.
        Store.UpdateAchievementsProgress(1, 9, false);
        Assert.Empty(toasts);
        Store.UpdateAchievementsProgress(1, 1, false);
        Store.UpdateAchievementsProgress(1, 1, false);
        Assert.Equal(new[] { "1:10" }, toasts);
        Assert.Equal(10, Ach("1").target[0].currentScore);
        Assert.Equal("10", FileAch("1").Element("target")!.Attribute("currentScore")!.Value);
        Assert.Equal("True", FileAch("1").Element("target")!.Attribute("targetCompleted")!.Value);
        // The toast gets two frames to appear, and four seconds later it must have removed itself
        // and cleared Instance.
        g.Frames(2);
        Assert.Equal("Solve 10 classic levels", Tolvane.Screens.AchievementNotification.Instance!.disText.text);
        Assert.Equal(1, Store.PendingAchievementRewards());
        g.Advance(4);
        Assert.Null(Tolvane.Screens.AchievementNotification.Instance);
    }

    /// <summary>
    /// The first target is 25. Level 20 falls short and is stored as it is; level 37 passes it and
    /// is cut to 25, with one toast.
    /// </summary>
    [Theory]
    [InlineData(20f, 20f, false)]
    [InlineData(37f, 25f, true)]
    public void The_highest_level_sets_achievement_12(float level, float score, bool reached)
    {
        using var g = Loaded(out var toasts);
        Store.UpdateAchievementsProgress(12, level, true);
        Assert.Equal(score, Ach("12").target[0].currentScore);
        Assert.Equal(reached, Ach("12").target[0].targetCompleted);
        Assert.Equal(reached ? 1 : 0, toasts.Count);
    }

    [Fact]
    public void A_daily_run_counts_one_day_per_day_and_a_missed_day_restarts_it()
    {
        using var g = Loaded(out _);
        var t = Ach("11").target[0];
        // Five updates fill subCurrentScore and make one day, which adds 1 to currentScore. The
        // sixth and seventh fall on a day already done and are ignored, so the score stays at 1.
        for (int i = 0; i < 7; i++) Store.UpdateAchievementsProgress(11, 1, false);
        Assert.Equal(1, t.currentScore);       // five make the day; the rest of the day counts nothing
        Assert.True(Ach("11").toDayDone);
        Assert.Equal("True", FileAch("11").Attribute("toDayDone")!.Value);
        // Stands for the change of day. As the day was done, the run of 1 survives and just the
        // day's mark is cleared; the frame lets the reset take effect before it is read.
        Store.setDailyAchievementReset();
        g.Frames(1);
        Assert.False(Ach("11").toDayDone);
        Assert.Equal(1, t.currentScore);
        for (int i = 0; i < 4; i++) Store.UpdateAchievementsProgress(11, 1, false);
        Assert.Equal(4, t.subCurrentScore);
        // Four of the five needed leave the day unfinished, so this reset wipes both the run and
        // the part count, in the file too.
        Store.setDailyAchievementReset();     // the day ended at four
        g.Frames(1);
        Assert.Equal(0, t.currentScore);
        Assert.Equal(0, t.subCurrentScore);
        Assert.Equal("0", FileAch("11").Element("target")!.Attribute("currentScore")!.Value);
    }

    [Fact]
    public void Collecting_the_last_star_records_it_completed()
    {
        using var g = Loaded(out _);
        var a = Ach("4");
        // Each amount is enough for the next star's target, and each star is collected before
        // progress for the following one is added.
        foreach (var total in new[] { 5, 20, 75 })
        {
            Store.UpdateAchievementsProgress(4, total, false);
            Assert.NotNull(Store.CollectAchievement(a));
        }
        Assert.Equal(3, a.star);
        Assert.True(a.completed);
        // An entry is id, star and a flag that is 1 on the star that completes the achievement.
        // EndsWith leaves room for entries recorded before these.
        Assert.EndsWith("4_1_0;4_2_0;4_3_1", UserProfile.Instance.Data._CompletedAchievementIds);
        Assert.Equal("True", FileAch("4").Attribute("completed")!.Value);
        // With no star left to collect, the call returns null and does not throw.
        Assert.Null(Store.CollectAchievement(a));
        Store.UpdateAchievementsProgress(4, 1, false);   // completed: takes nothing
        Assert.Equal(0, Store.PendingAchievementRewards());
    }

    [Fact]
    public void Restoring_from_the_cloud_sets_stars_and_skips_bad_entries()
    {
        using var g = Loaded(out _);
        // Two entries are good: star 2 for achievement 1 and star 1 for 12. The others must be
        // skipped without stopping the rest: a star that is no number, stars 9 and -1 out of
        // range, an unknown id 99, and a 7 with its other parts missing.
        UserProfile.Instance.Data.setCompletedAchievementID("1_2_0;12_1_0;3_x_0;6_9_0;6_-1_0;99_1_0;7", true);
        Assert.Equal(2, Ach("1").star);
        Assert.True(Ach("1").target[1].rewardCollected);
        // A restored star fills in the targets up to it as collected and fully scored, so the
        // player is not asked to earn them again. The third target, beyond star 2, stays open.
        Assert.Equal(Ach("1").target[1].totalScore, Ach("1").target[1].currentScore);
        Assert.False(Ach("1").target[2].targetCompleted);
        Assert.Equal(1, Ach("12").star);
        Assert.Equal(0, Ach("3").star);
        Assert.Equal(0, Ach("6").star);
        Assert.Equal("2", FileAch("1").Attribute("star")!.Value);
        Assert.Equal("True", FileAch("12").Element("target")!.Attribute("rewardCollected")!.Value);
    }

    [Fact]
    public void A_collection_cut_short_pays_once_and_keeps_the_star_at_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-test-").FullName;
        int before;
        string storeBefore;
        using (var g = Loaded(out _, dir))
        {
            Store.UpdateAchievementsProgress(1, 10, false);
            before = UserProfile.Instance.Data._TotalCoins;
            // Copies the store as it was before the collection. Putting it back afterwards leaves
            // the player record with the star and coins while the store still shows the reward as
            // waiting.
            storeBefore = System.IO.File.ReadAllText(StoreFile(dir));
            Assert.NotNull(Store.CollectAchievement(Ach("1")));
            // the game dies after the player record was written but before the store was
            System.IO.File.WriteAllText(StoreFile(dir), storeBefore);
        }
        using (var g = Loaded(out _, dir))
        {
            // The player record decides: the store regains its star from it, and the 20 coins
            // already paid are not paid again.
            Assert.Equal(before + 20, UserProfile.Instance.Data._TotalCoins);
            Assert.Equal(1, Ach("1").star);
            Assert.Equal(0, Store.PendingAchievementRewards());
        }
        // A third start shows that the repair was saved and that repeating the start-up does not
        // add coins.
        using (var g = Loaded(out _, dir))
            Assert.Equal(before + 20, UserProfile.Instance.Data._TotalCoins);
    }

    /// <summary>
    /// The pattern "is var p" matches whatever the path is and just names it, so that one
    /// expression can test and return it. If the file is not directly in the folder, the subfolders
    /// are searched, and First throws when there is none.
    /// </summary>
    private static string StoreFile(string dir) =>
        Path.Combine(dir, "AchievementData.xml") is var p && System.IO.File.Exists(p) ? p
            : Directory.GetFiles(dir, "AchievementData.xml", SearchOption.AllDirectories).First();
}
