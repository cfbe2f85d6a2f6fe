using Tolvane.Engine.Storage;
using Tolvane.Screens;
using Tolvane.Screens.Seams;
using Xunit;

namespace Tolvane.Tests.Screens;

public sealed class LevelCompletedPopupTests
{
    private static Tests.Support.TestGame Start(Action? prefs = null) =>
        ScreenTestKit.Start(prefs, register: FakeLevel.Register);

    private static int Coins => ScreenServices.Profile.GetTotalCoin();

    /// <summary>
    /// After one second the total is still 100 and three seconds later it is 125, so the credit
    /// falls in between. The last five seconds show that moving on adds nothing: a second credit
    /// would give 150.
    /// </summary>
    [Fact]
    public void The_level_coins_are_credited_once_and_next_hands_over()
    {
        using var g = Start();
        g.Advance(1);
        var level = FakeLevel.SolvedLevel(g, coins: 25);
        g.Advance(1f);
        Assert.Equal(100, Coins);
        g.Advance(3);
        Assert.Equal(125, Coins);
        Assert.True(g.Tap("UICanvas/LevelCompletedPopup/MainContent/Content/SafeArea/nextLevel_New"));
        g.Advance(2);
        Assert.Equal(1, level.NextLevelCalls);
        Assert.False(level.isLevelCompleted);
        Assert.Equal(new[] { "MainMenu", "Gameplay" }, g.WindowNames);
        g.Advance(5);
        Assert.Equal(125, Coins);
    }

    /// <summary>
    /// The first press comes before the credit in one case and after it in another, with two
    /// moments in between. A final 100 would mean that back skipped the credit, 150 that it was
    /// repeated.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.35f)]
    [InlineData(1.6f)]
    [InlineData(4f)]
    public void A_back_press_during_the_sequence_neither_skips_nor_repeats_the_credit(float pressAt)
    {
        using var g = Start();
        g.Advance(1);
        FakeLevel.SolvedLevel(g, coins: 25);
        g.Advance(pressAt);
        // keep pressing from that moment: the first press the gate lets through closes the screen
        for (int i = 0; i < 100 && g.TopWindow != "MainMenu"; i++)
        {
            g.PressBack();
            g.Advance(0.05f);
        }
        Assert.Equal("MainMenu", g.TopWindow);
        g.Advance(6);
        Assert.Equal(125, Coins);
        Assert.Equal("MainMenu", g.TopWindow);
        Assert.Null(g.Find("UICanvas/Gameplay"));
    }

    [Fact]
    public void Home_and_back_shows_the_menu_again_with_the_new_total()
    {
        using var g = Start();
        g.Advance(1);
        FakeLevel.SolvedLevel(g, coins: 10);
        g.Advance(4);
        g.PressBack();
        g.Advance(1);
        Assert.Equal(new[] { "MainMenu" }, g.WindowNames);
        Assert.Equal("110", MainMenu.Instance!.coinText.text);
        Assert.Equal("Level 2", MainMenu.Instance.LevelText.text);
    }

    /// <summary>
    /// One request earns one payment: a completion before the request, one for another placement
    /// and a second for the same request all leave the total alone. The level takes it from 100 to
    /// 120, the video to 140.
    /// </summary>
    [Fact]
    public void A_video_doubles_the_coins_once_and_only_for_its_own_request()
    {
        using var g = Start();
        var ads = (NoAds)ScreenServices.Ads;
        ads.VideoReady = true;
        g.Advance(1);
        FakeLevel.SolvedLevel(g, coins: 20);
        g.Advance(4);
        Assert.Equal(120, Coins);
        ads.Complete(AdPlacement.LevelCompletedPopup);      // nobody asked
        Assert.Equal(120, Coins);
        LevelCompletedPopup.Instance!.onDoubleRewardBtnPressed();
        g.Advance(0.5f);
        Assert.Equal(AdPlacement.LevelCompletedPopup, ads.RequestedPlacement);
        ads.Complete(AdPlacement.GiftRewardPopup);          // another screen's video
        ads.Complete(AdPlacement.LevelCompletedPopup);
        ads.Complete(AdPlacement.LevelCompletedPopup);
        Assert.Equal(140, Coins);
    }

    [Fact]
    public void Download_done_closes_the_downloading_popup_it_opened_not_the_top_window()
    {
        using var g = Start();
        var content = (BuiltInMenuContent)ScreenServices.Content;
        g.Advance(1);
        content.BuiltInLevels = 1;                          // level 2's rows are missing
        FakeLevel.SolvedLevel(g, coins: 5);
        g.Advance(4);
        Assert.True(g.Tap("UICanvas/LevelCompletedPopup/MainContent/Content/SafeArea/nextLevel_New"));
        g.Advance(1);
        Assert.Equal("LevelDownloadingPopup", g.TopWindow);
        // This popup now lies over the downloading one. Closing whatever is on top would remove it
        // instead, so the expected stack lacks only LevelDownloadingPopup.
        g.Stack.SpawnUIScreen("CommonPopup", false, true);
        content.BuiltInLevels = 100;
        content.RaiseDownloadingDone();
        g.Advance(1);
        Assert.Equal(new[] { "MainMenu", "Gameplay", "LevelCompletedPopup", "CommonPopup" }, g.WindowNames);
    }

    [Fact]
    public void The_fifth_level_fills_the_first_bar_and_the_gift_pays_and_resets_it()
    {
        // With nextLevel 6 the level just solved is 5. It fills the bar from 0.8, so the gift's 75
        // joins the 100 held and the level's 10, 185 in all.
        using var g = Start(() => { PlayerPrefs.SetString("BarFillNew", "0.8"); PlayerPrefs.SetInt("firstTimeGidtBarSet", 1); PlayerPrefs.SetString("GiftBar_Value", "5"); });
        g.Advance(1);
        FakeLevel.SolvedLevel(g, coins: 10, nextLevel: 6);
        g.Advance(3);
        Assert.Equal("GiftBarRewardPopup", g.TopWindow);
        g.Advance(6);
        Assert.Equal(100 + 10 + 75, Coins);
        Assert.False(PlayerPrefs.HasKey("BarFillNew"));
    }

    [Fact]
    public void A_bar_stuck_above_full_pays_its_gift_instead_of_growing()
    {
        using var g = Start(() => { PlayerPrefs.SetString("BarFillNew", "1.2"); PlayerPrefs.SetString("GiftBar_Value", "30"); });
        g.Advance(1);
        FakeLevel.SolvedLevel(g, coins: 0, nextLevel: 9);
        g.Advance(3);
        Assert.Equal("GiftBarRewardPopup", g.TopWindow);
        g.Advance(6);
        Assert.Equal(100 + 100, Coins);                    // the second gift list from level 7 on
        Assert.Equal(2, ((PrefsMenuProfile)ScreenServices.Profile).Swaps);
        Assert.False(PlayerPrefs.HasKey("BarFillNew"));
        // the gift slots show the pictures of what they paid
        var icons = g.Find("UICanvas/GiftBarRewardPopup")!.Descendants()
            .Where(d => d.name == "icon" && d.parent!.name.StartsWith("slot") && d.activeInHierarchy)
            .Select(d => d.GetComponent<Tolvane.Engine.UI.Image>() is { enabled: true } i ? i.sprite?.name : null);
        // Sorted by name, so the order of the slots does not matter; a slot whose image is missing
        // or disabled gives null and fails the comparison.
        Assert.Equal(new[] { "coin", "hint", "swap" }, icons.OrderBy(n => n));
    }

    [Fact]
    public void No_thanks_sets_up_the_next_level_and_closes_both_popups()
    {
        using var g = Start(() => PlayerPrefs.SetString("BarFillNew", "1"));
        g.Advance(1);
        var level = FakeLevel.SolvedLevel(g, coins: 0);
        g.Advance(8);
        // This button has to do the work of the result screen's next button too: one call for the
        // next level, with only the menu and the game screen left.
        Assert.True(g.Tap("UICanvas/GiftBarRewardPopup/MainContent/Nothanks"));
        g.Advance(2);
        Assert.Equal(1, level.NextLevelCalls);
        Assert.Equal(new[] { "MainMenu", "Gameplay" }, g.WindowNames);
    }

    [Fact]
    public void Back_on_the_gift_popup_returns_to_the_level_complete_screen()
    {
        using var g = Start(() => PlayerPrefs.SetString("BarFillNew", "1"));
        g.Advance(1);
        FakeLevel.SolvedLevel(g, coins: 0);
        g.Advance(8);
        g.PressBack();
        g.Advance(1);
        Assert.Equal(new[] { "MainMenu", "Gameplay", "LevelCompletedPopup" }, g.WindowNames);
        // The gift stays paid after back: 100 at the start plus 75, with nothing from the level.
        Assert.Equal(175, Coins);
    }
}

public sealed class RealProfileTests
{
    [Fact]
    public void The_level_coins_reach_the_player_record_once()
    {
        using var g = ScreenTestKit.Start(register: FakeLevel.Register);
        // From here the credit goes to UserProfile, so the starting total is read after this call
        // rather than taken to be 100.
        ScreensModule.UseGameServices();
        int before = Tolvane.Profile.UserProfile.Instance.GetTotalCoin();
        FakeLevel.SolvedLevel(g, coins: 30);
        // Back is pressed while the sequence may still be running; the six seconds after it give a
        // late or second credit time to show.
        g.Advance(1.4f);
        g.PressBack();
        g.Advance(6);
        Assert.Equal(before + 30, Tolvane.Profile.UserProfile.Instance.GetTotalCoin());
    }
}
