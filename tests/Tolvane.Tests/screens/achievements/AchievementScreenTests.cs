/*
 * Opens the achievement screen over a loaded store, taps its collect button and follows the reward
 * through the popup to the coin total. AchievementStoreTests supplies the helpers: Loaded starts
 * the game, Store and Ach reach the data. Progress has to be added after the load and, to be seen
 * in the rows, before the screen is spawned. Coins are compared with a total read before the tap,
 * and most waits are there for the popup to appear or its count-down to pay.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Profile;
using Tolvane.Screens;
using Tolvane.Screens.Seams;
using Tolvane.Tests.Support;
using Xunit;
using static Tolvane.Tests.Screens.Achievements.AchievementStoreTests;

namespace Tolvane.Tests.Screens.Achievements;

/// <summary>The achievement screen and its reward popup, opened and tapped as a player does.</summary>
public sealed class AchievementScreenTests
{
    private const string List = "UICanvas/AchievementScreen/Viewport/Content";
    /// <summary>
    /// Read afresh at each use, so a test must copy it to a local before the tap to have something
    /// to compare with.
    /// </summary>
    private static int Coins => ScreenServices.Profile.GetTotalCoin();

    /// <summary>
    /// The two callbacks run at different times: prefs before the scene is built, before once the
    /// store is loaded but the screen not yet spawned. Store changes belong in the second, since
    /// progress sent before the load is lost.
    /// </summary>
    private static TestGame Open(Action? before = null, Action? prefs = null)
    {
        var g = Loaded(out _, prefs: prefs);
        before?.Invoke();
        StackManager.Instance.SpawnUIScreen("AchievementScreen", false, true);
        g.Advance(1);
        return g;
    }

    /// <summary>
    /// Hidden rows are left out and child order is kept, so index 0 is the title the player sees at
    /// the top.
    /// </summary>
    private static List<string> RowTitles(TestGame g) =>
        g.Find(List)!.Children.Where(c => c.activeSelf).Select(c => c.Find("text-contents/txt-title")!.GetComponent<Text>()!.text).ToList();

    [Fact]
    public void Rows_follow_the_display_rules_and_a_waiting_reward_stands_on_top()
    {
        using var g = Open(() =>
        {
            // Five points meet the first target of achievement 4 and leave its reward waiting,
            // which lifts the row to the top. Achievement 13 is set to completed directly in
            // memory, to get a finished row without earning three stars.
            Store.UpdateAchievementsProgress(4, 5, false);
            Ach("13").completed = true;
            Ach("13").star = 3;
        }, () => PlayerPrefs.SetInt("is_multiplayer_enabled", 0));
        var rows = g.Find(List)!.Children.Where(c => c.activeSelf).ToList();
        // The store holds 13 achievements. Number 2 is hidden from the start, and 5 and 8 go
        // because multiplayer is off, which leaves 10.
        Assert.Equal(10, rows.Count);                      // 2, 5 and 8 have none
        Assert.Equal("Tough Nut", RowTitles(g)[0]);
        Assert.True(rows[0].Find("reward-content/btn-collect")!.activeSelf);
        Assert.False(rows[0].Find("reward-content/txt-reward")!.activeSelf);
        Assert.Equal("5/5", rows[0].Find("progress-content/txt_achScore")!.GetComponent<Text>()!.text);
        var last = g.Find(List + "/ach-13")!;
        // The dividing line is absent from the bottom row, while a row higher up such as ach-1
        // keeps it.
        Assert.False(last.Find("text-contents/img-Line")!.activeSelf);
        Assert.False(last.Find("reward-content")!.activeSelf);
        Assert.True(last.Find("img-checkmark")!.activeSelf);
        Assert.True(last.Find("stars-content/star-3/enable-star")!.activeSelf);
        Assert.True(g.Find(List + "/ach-1")!.Find("text-contents/img-Line")!.activeSelf);
        Assert.Equal("Solve 10 classic levels", g.Find(List + "/ach-1")!.Find("text-contents/txt-desc")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(0.2f)]   // closed before the count-down paid: paid as it closes
    [InlineData(3f)]     // closed after
    public void Collecting_pays_the_reward_once_and_moves_the_row_on(float closeAfter)
    {
        using var g = Open(() => Store.UpdateAchievementsProgress(1, 10, false));
        int before = Coins;
        Assert.True(g.Tap(List + "/ach-1/reward-content/btn-collect"));
        g.Advance(0.6f);
        Assert.Equal("AchievementCollectVideo", g.TopWindow);
        g.Advance(closeAfter);
        // Presses back every 0.1 s until the popup has gone, at most 60 times. If it will not
        // close, the loop ends after 6 s and the next assertion fails, so the test cannot hang.
        for (int i = 0; i < 60 && g.TopWindow != "AchievementScreen"; i++) { g.PressBack(); g.Advance(0.1f); }
        Assert.Equal("AchievementScreen", g.TopWindow);
        g.Advance(4);
        Assert.Equal(before + 20, Coins);
        var row = g.Find(List + "/ach-1")!;
        Assert.True(row.Find("stars-content/star-1/enable-star")!.activeSelf);
        Assert.Equal("Solve 50 classic levels", row.Find("text-contents/txt-desc")!.GetComponent<Text>()!.text);
        // The new target starts from 0; the 10 points that earned the first star are not carried
        // over.
        Assert.Equal("0/50", row.Find("progress-content/txt_achScore")!.GetComponent<Text>()!.text);
        Assert.False(row.Find("reward-content/btn-collect")!.activeSelf);
        Assert.True(InputController.canInput);
        Assert.Equal(1, Ach("1").star);
        // Leaving the achievement screen is one more point at which a second payment could slip
        // in, so the total is checked again.
        g.PressBack();
        g.Advance(1);
        Assert.Equal(before + 20, Coins);
    }

    [Fact]
    public void A_video_for_this_popup_pays_once_more_and_another_placement_pays_nothing()
    {
        using var g = Open(() => Store.UpdateAchievementsProgress(1, 10, false));
        // Replaced after the game has started, because the kit's start-up would otherwise set its
        // own services. The fake finishes a video when Complete is called with a placement number.
        var ads = new NoAds { VideoReady = true };
        ScreenServices.Ads = ads;
        int before = Coins;
        g.Tap(List + "/ach-1/reward-content/btn-collect");
        g.Advance(4);
        Assert.Equal(before + 20, Coins);
        Assert.True(g.Tap("UICanvas/AchievementCollectVideo/MainContent/WatchVideoBtn"));
        g.Advance(1);
        Assert.Equal(AchievementCollectVideo.Placement, ads.RequestedPlacement);
        // Placement 21 belongs to something else and must pay nothing. Placement 19 is reported
        // twice and must pay once: 20 for the collection and 20 for the video make 40.
        ads.Complete(21);
        g.Advance(1);
        Assert.Equal(before + 20, Coins);
        ads.Complete(19);
        ads.Complete(19);
        g.Advance(3);
        Assert.Equal(before + 40, Coins);
        Assert.True(g.Find("UICanvas/AchievementCollectVideo/MainContent/GreatVideoBtn")!.activeSelf);
    }

    [Fact]
    public void A_game_closed_between_tap_and_payment_pays_at_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-test-").FullName;
        int before;
        // Both games use the same data folder, and the using block ends the first before the
        // second starts, as a real restart would.
        using (var g = Loaded(out _, dir))
        {
            Store.UpdateAchievementsProgress(1, 10, false);
            StackManager.Instance.SpawnUIScreen("AchievementScreen", false, true);
            g.Advance(1);
            before = Coins;
            g.Tap(List + "/ach-1/reward-content/btn-collect");
            // Only 0.1 s passes after the tap, so the collection has begun but the coins are
            // unpaid when the game closes.
            g.Advance(0.1f);
            Assert.Equal(before, Coins);
        }
        using (var g = Loaded(out _, dir))
        {
            // The second start pays during the one second that Loaded waits, and keeps the star.
            // No reward is left pending, so the player cannot collect it again.
            Assert.Equal(before + 20, Coins);
            Assert.Equal(1, Ach("1").star);
            Assert.Equal(0, Store.PendingAchievementRewards());
        }
    }
}
