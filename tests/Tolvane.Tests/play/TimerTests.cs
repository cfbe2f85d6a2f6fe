using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Play.Rules;

namespace Tolvane.Tests.Play;

/// <summary>The picture rings of the timed modes, hard classic and the gift bar, driven through the game screen.</summary>
public class TimerTests
{
    internal static PlayDriver Open(PlayMode mode, int difficulty = 0, Action<StandInGameplayServices>? tune = null)
    {
        var p = new StandInGameplayServices { CurrentModeType = mode, LastUnlockLevel = 30, DisplayLastUnlockLevel = 30 };
        p.Levels.Add(PlayDriver.Level(30, "LAMP", difficulty));
        p.Levels.Add(PlayDriver.Level(31, "TREE"));
        var d = new PlayDriver(p);
        // Runs between the driver, whose constructor resets the statics and starts a fresh game,
        // and the opening of the level. Preferences and remote values written here therefore
        // survive the reset and are seen by the set-up.
        tune?.Invoke(p);
        d.OpenLevel();
        return d;
    }

    /// <summary>Advances until the running ring's badge is on a picture.</summary>
    internal static GameObject WaitForRing(PlayDriver d, float limit = 5f)
    {
        // Small steps keep the loss to about 0.05 s once a ring starts, so callers can expect
        // nearly the full time on it. The default limit is 5 s of game time.
        for (float t = 0; t < limit; t += 0.05f)
        {
            // With no current picture there is no ring, whatever the badge fields still hold. A
            // badge must also be alive, because a destroyed engine object can remain as a non-null
            // reference.
            var b = d.Screen.CurrentImageReveal != null ? (d.Screen.TimerOnsideImageExpert ?? d.Screen.TimerOnsideImageIntermediate) : null;
            if (b != null && EngineObject.IsAlive(b)) return b;
            d.Game.Advance(0.05f);
        }
        throw new Xunit.Sdk.XunitException("no ring started");
    }

    /// <summary>Seconds the running ring still has.</summary>
    internal static float Left(PlayDriver d)
    {
        var b = d.Screen.TimerOnsideImageExpert ?? d.Screen.TimerOnsideImageIntermediate;
        // The fill runs down from 1 to 0 over the ring's current total, which a video can
        // lengthen: fill 0.4 of 15 s is 6 s. Call it only while a ring is running, since a missing
        // badge fails here.
        return b!.Find("ParentObject/BlackImage/YellowImage")!.GetComponent<Image>()!.fillAmount * d.Screen.TotalTimeForRunningTimerWithWatchVideo;
    }

    private static string Label(GameObject badge) => badge.Find("ParentObject/Coin/Text")!.GetComponent<Text>()!.text;
    /// <summary>
    /// Counts by the picture object that is switched on in each slot, so it reflects what is on the
    /// board and not the screen's own list.
    /// </summary>
    private static int OpenCount(Gameplay g) => g.TopImagesSpriteGameObject.Count(s => s.Find("ParentObject/OrignalImageParent")!.activeSelf);
    /// <summary>
    /// Gives null if the slot has no coin drop at the moment, so a drop has to be read soon after
    /// its picture closes.
    /// </summary>
    private static string? Drop(GameObject slot) => slot.Find("coin_deduction_text")?.Find("coin_text/Text")?.GetComponent<Text>()?.text;

    [Fact]
    public void Expert_closes_a_random_picture_every_15_s_and_offers_the_rescue_2_s_after_the_last()
    {
        using var d = Open(PlayMode.Expert);
        var labels = new List<string>();
        var drops = new List<string?>();
        // n is the number of pictures still open when the ring starts, from four down to the last
        // one.
        for (int n = 4; n >= 1; n--)
        {
            var badge = WaitForRing(d);
            var slot = d.Screen.CurrentImageReveal!;
            labels.Add(Label(badge));
            Assert.Equal(n, OpenCount(d.Screen));
            Assert.InRange(Left(d), 13f, 15f);
            d.Game.Advance(Left(d) - 0.2f);
            Assert.Equal(n, OpenCount(d.Screen));           // not before its 15 s
            // 0.2 s were left, so this lands about 0.7 s past the end: the picture has closed and
            // its coin drop is still there to read.
            d.Game.Advance(0.9f);
            Assert.Equal(n - 1, OpenCount(d.Screen));
            Assert.False(slot.Find("ParentObject/OrignalImageParent")!.activeSelf);
            drops.Add(Drop(slot));
        }
        Assert.Equal(new[] { "10", "7", "5", "3" }, labels);
        // Each drop is the step between two labels: 10 to 7 is 3, 7 to 5 and 5 to 3 are 2. The
        // last drop is 2 as well, not the 3 shown on the badge.
        Assert.Equal(new[] { "-3", "-2", "-2", "-2" }, drops);
        Assert.True(d.Screen.IsLevelFail);
        Assert.Equal(4, d.Player.Sounds.Count(s => s == "ImageCloseSound"));
        // the clock ticks under the last picture only and stops when it closes
        Assert.Equal(new[] { "loop:Clock_Timer_Sound", "loop:stop" }, d.Player.Sounds.Where(s => s.StartsWith("loop:")));
        // The failure is already flagged, but the popup is still to come: only about 0.7 s of the
        // 2 s wait have gone.
        Assert.Equal("Gameplay", d.Game.TopWindow);
        d.Game.Advance(2.1f);
        Assert.Equal("RescueTimePopup", d.Game.TopWindow);
        // True here although the level was lost, so this flag alone does not tell a win from a
        // failure.
        Assert.True(d.Screen.isLevelCompleted);
    }

    [Fact]
    public void Intermediate_closes_left_to_right_every_20_s()
    {
        using var d = Open(PlayMode.Intermediate);
        var order = new List<string>();
        var drops = new List<string?>();
        for (int c = 0; c < 4; c++)
        {
            WaitForRing(d);
            var slot = d.Screen.CurrentImageReveal!;
            order.Add(slot.name);
            Assert.InRange(Left(d), 18f, 20f);
            d.Game.Advance(Left(d) - 0.2f);
            Assert.True(slot.Find("ParentObject/OrignalImageParent")!.activeSelf);
            d.Game.Advance(0.9f);
            drops.Add(Drop(slot));
        }
        Assert.Equal(new[] { "Picture1", "Picture2", "Picture3", "Picture4" }, order);
        // Same steps as in expert mode except for the last picture, which costs 3 here and 2
        // there.
        Assert.Equal(new[] { "-3", "-2", "-2", "-3" }, drops);
        d.Game.Advance(2.1f);
        Assert.Equal("RescueTimePopup", d.Game.TopWindow);
    }

    [Fact]
    public void A_level_without_reward_reads_zero_and_never_offers_a_video()
    {
        // the level failed before: it no longer pays
        using var d = Open(PlayMode.Expert, tune: _ => { PlayerPrefs.SetString("LevelNoAndMode", "30_Other"); PlayerPrefs.SetInt("LevelFailNo", 30); });
        Assert.False(d.Screen.IsRewardAvailableInCurrentLevel);
        var badge = WaitForRing(d);
        var slot = d.Screen.CurrentImageReveal!;
        Assert.Equal("0", Label(badge));
        // With 1 s left the ring is far beyond the point where a paying level shows its offer, so
        // the hidden offer is not just early.
        d.Game.Advance(Left(d) - 1f);
        Assert.False(slot.Find("ParentObject/ExpertMode/DarkImage/WatchVideoParent")!.activeSelf);
        d.Game.Advance(1.6f);
        // The drop is still shown when there is nothing to lose, and it keeps its minus sign.
        Assert.Equal("-0", Drop(slot));
    }

    [Fact]
    public void A_video_at_fill_0_4_of_a_15_s_ring_gives_26_s_and_no_second_offer()
    {
        using var d = Open(PlayMode.Expert, tune: p => p.VideoReady = true);
        var badge = WaitForRing(d);
        var slot = d.Screen.CurrentImageReveal!;
        var offer = slot.Find("ParentObject/ExpertMode/DarkImage/WatchVideoParent")!;
        Assert.True(offer.activeSelf);                      // a tenth of the ring has run
        Assert.Equal("+20", offer.Find("WatchVideo/TimerText")!.GetComponent<Text>()!.text);
        // Leaves 6.2 s, a fill of about 0.41.
        d.Game.Advance(Left(d) - 6.2f);                      // the video pays at fill 0.4 or a little above
        Assert.True(d.Game.Host.Tap(offer.Find("WatchVideo")!));
        d.Game.Advance(0.3f);
        Assert.Equal(new[] { Gameplay.GamePlayPlacement }, d.Player.VideosShown);
        // The time left counts as 6 whole seconds, and 6 + 20 = 26 becomes the new total.
        Assert.Equal(26, d.Screen.TotalTimeForRunningTimerWithWatchVideo);
        Assert.Contains("video:gameplay_timer", d.Player.Events);
        Assert.False(offer.activeSelf);
        // With the 0.3 s above, 25.8 of the 26 s have run, so the picture is still open; the next
        // step ends at 27 s.
        d.Game.Advance(25.5f);
        Assert.True(slot.Find("ParentObject/OrignalImageParent")!.activeSelf);
        Assert.False(offer.activeSelf);                     // one video a picture
        d.Game.Advance(1.2f);
        Assert.False(slot.Find("ParentObject/OrignalImageParent")!.activeSelf);
        Assert.Equal(3, d.Screen.ActiveImagesList.Count);
    }

    [Fact]
    public void With_no_video_the_offer_hides_and_the_no_video_popup_opens()
    {
        using var d = Open(PlayMode.Intermediate);
        WaitForRing(d);
        var slot = d.Screen.CurrentImageReveal!;
        var offer = slot.Find("ParentObject/ExpertMode/DarkImage/WatchVideoParent")!;
        d.Game.Advance(3f);
        Assert.True(d.Game.Host.Tap(offer.Find("WatchVideo")!));
        d.Game.Advance(0.5f);
        Assert.Equal("WatchMoreVideosPopup", d.Game.TopWindow);
        Assert.False(offer.activeSelf);
        Assert.Empty(d.Player.VideosShown);
    }

    [Fact]
    public void A_board_solved_just_before_the_ring_ends_closes_nothing()
    {
        using var d = Open(PlayMode.Expert);
        WaitForRing(d);
        // TypeWord uses exactly these 1.2 s: four taps of 0.15 s and 0.6 s for the letters to
        // land. The win must therefore count before the ring can close its picture.
        d.Game.Advance(Left(d) - 1.2f);
        d.TypeWord("LAMP");
        Assert.True(d.Screen.isLevelCompleted);
        d.Game.Advance(2f);
        Assert.Equal(4, OpenCount(d.Screen));
        Assert.DoesNotContain("ImageCloseSound", d.Player.Sounds);
        d.Game.Advance(3f);
        Assert.Equal("LevelCompletedPopup", d.Game.TopWindow);
        Assert.Equal(10 + 7, d.Player.HeldLevelCoins);     // four open pictures pay the first entry, plus the expert bonus
    }

    [Fact]
    public void A_popup_holds_the_rings_until_it_closes()
    {
        using var d = Open(PlayMode.Expert);
        WaitForRing(d);
        var slot = d.Screen.CurrentImageReveal!;
        Assert.True(d.Game.Host.Tap(d.Screen.NormalGamePlay.Find("TopPanel/btnPause")!));
        d.Game.Advance(1f);
        Assert.Equal("PausePopup", d.Game.TopWindow);
        // Read once the popup is up, since the ring may still run while it opens.
        float left = Left(d);
        // Long enough for two whole expert rings, so a ring that kept running would have closed
        // pictures.
        d.Game.Advance(30f);
        Assert.Equal(4, OpenCount(d.Screen));
        Assert.Equal(left, Left(d), 2);
        d.Game.PressBack();
        d.Game.Advance(0.5f);
        Assert.Equal("Gameplay", d.Game.TopWindow);
        d.Game.Advance(Left(d) - 0.3f);
        Assert.Equal(4, OpenCount(d.Screen));
        d.Game.Advance(1f);
        // The slot was taken before the pause, which shows that the same ring went on from where
        // it stood.
        Assert.False(slot.Find("ParentObject/OrignalImageParent")!.activeSelf);
    }

    [Fact]
    public void Hard_classic_opens_the_closed_pictures_one_by_one_and_a_replay_shows_all()
    {
        using (var d = Open(PlayMode.Classic, Difficulty.Hard))
        {
            Assert.Equal(1, OpenCount(d.Screen));
            d.Game.Advance(16f);
            Assert.Equal(2, OpenCount(d.Screen));
            d.Game.Advance(45f);
            Assert.Equal(4, OpenCount(d.Screen));
            d.Game.Advance(1f);
            // The level number stored here is what makes the retry below count as a replay without
            // reward.
            Assert.Equal(30, PlayerPrefs.GetInt("LevelFailNo", 0));
            // the same level set up again pays nothing and shows every picture at once
            d.Screen.LevelRetry(0);
            d.Game.Advance(4f);
            Assert.False(d.Screen.IsRewardAvailableInCurrentLevel);
            Assert.Equal(4, OpenCount(d.Screen));
        }
    }

    [Fact]
    public void The_rescue_ring_counts_60_s_in_whole_seconds_then_the_level_fails()
    {
        using var d = Open(PlayMode.Expert);
        // Four rings of 15 s and the 2 s wait take a little over 62 s, so 90 steps leave room for
        // the pauses between rings.
        for (int i = 0; i < 90 && d.Game.TopWindow != "RescueTimePopup"; i++) d.Game.Advance(1f);
        Assert.Equal("RescueTimePopup", d.Game.TopWindow);
        // The popup is closed by hand and the rescue started directly, so only the ring is tested
        // and not the popup's own buttons.
        d.Game.Stack.DeSpawnUIScreen(0);
        d.Game.Advance(0.5f);
        d.Screen.CallFromRescue();
        var label = d.Screen.Rescue_Timer.Find("TimerBg/Time")!.GetComponent<Text>()!;
        Assert.Equal("60", label.text);
        d.Game.Frames(1);
        // Seconds are rounded down, so 60 lasts only until the first frame has taken its share.
        Assert.Equal("59", label.text);
        // The rescue opens all four pictures again.
        Assert.Equal(4, OpenCount(d.Screen));
        d.Game.Advance(59.3f);
        Assert.Equal("0", label.text);
        Assert.Equal("Gameplay", d.Game.TopWindow);
        d.Game.Advance(1.2f);
        Assert.Equal("LevelFailedPopup", d.Game.TopWindow);
        Assert.Equal(1, PlayerPrefs.GetInt("RetryCount", 0));
    }

    [Fact]
    public void Remote_ring_lengths_under_one_second_fall_back()
    {
        using var d = Open(PlayMode.Expert, tune: p => p.RemoteValues["Image_Closed_Time_ExpertMode"] = "0");
        // The remote "0" is below the one-second minimum, so the expert length stays at its
        // default of 15.
        Assert.Equal(15, d.Screen.TotalTimerForImageClosedExpertMode);
    }
}

/// <summary>The in-level gift bar of plain classic levels.</summary>
public class GiftBarTests
{
    [Fact]
    public void The_bar_counts_down_30_s_offers_a_video_at_7_5_s_and_runs_37_s_after_it()
    {
        // The stored fill has to be written in the tune step, before the screen chooses the gift;
        // with 0.3 the second sprite is expected.
        using var d = TimerTests.Open(PlayMode.Classic, tune: p => { p.VideoReady = true; PlayerPrefs.SetString("BarFillNew", "0.3"); });
        var bar = d.Screen.GiftBar;
        Assert.True(bar.activeSelf);
        Assert.Same(d.Screen.threeGifts[1], d.Screen.gift_Image!.sprite);
        float left = d.Screen.GiftBarFillImage!.fillAmount * 30;   // counting down since 2.7 s after the choice
        Assert.InRange(left, 27f, 30f);
        var reward = bar.Find("Reward")!;
        // Stops at 7.8 s left, just before the offer; the 0.6 s that follow go to 7.2 s, just
        // after it.
        d.Game.Advance(left - 7.5f - 0.3f);
        Assert.False(reward.activeSelf);
        d.Game.Advance(0.6f);
        Assert.True(reward.activeSelf);
        Assert.Equal("+30s", reward.Find("txtAddTime")!.GetComponent<Text>()!.text);
        Assert.True(d.Game.Host.Tap(reward));
        d.Game.Advance(1f);
        Assert.Contains("video:gameplay_gift", d.Player.Events);
        Assert.False(reward.activeSelf);
        // About 7.2 s were left and the video adds 30, so the bar ends near 37.2 s. This point is
        // at 37 s and the last one at 38.5 s.
        d.Game.Advance(36f);
        Assert.True(bar.activeSelf);
        Assert.False(reward.activeSelf);                       // no second offer
        d.Game.Advance(1.5f);
        Assert.False(bar.activeSelf);
    }

    [Fact]
    public void Hard_classic_and_the_timed_modes_never_run_the_bar()
    {
        // Each driver is disposed before the next is built, because the game screen and its
        // services are static.
        using (var d = TimerTests.Open(PlayMode.Classic, Difficulty.Hard)) Assert.False(d.Screen.GiftBar.activeSelf);
        using (var d = TimerTests.Open(PlayMode.Expert)) Assert.False(d.Screen.GiftBar.activeSelf);
    }
}
