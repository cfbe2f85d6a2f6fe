/*
 * Plays whole stretches of the game through its windows: first launch, five levels and a restart,
 * a close in mid-celebration, a profile that cannot be stored, and several window shapes. Each
 * test starts a TestGame, acts by taps, typed answers or the back key, and calls Advance to let
 * game time pass before it reads the top window, the profile or the board. A restart is played by
 * disposing one TestGame and starting another on the same data folder. UserProfile, Gameplay and
 * the advert listener are reached through static instances, so they are read afresh after each
 * start.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Road;

public class MainRoadTests
{
    /// <summary>
    /// A tap counts only if the object at the path is the top target, so a window lying over it
    /// fails the step here. The settle time lets the next window open before the caller checks
    /// TopWindow.
    /// </summary>
    private static void Step(TestGame g, string path, float settle = 1.5f)
    {
        Assert.True(g.Tap(path), $"{path} was not the top target (top window {g.TopWindow})");
        g.Advance(settle);
    }

    [Fact]
    public void A_new_player_goes_from_consent_through_level_one_to_level_two()
    {
        using var g = TestGame.Fresh(realMenu: true);
        g.Advance(1);
        Assert.Equal("GDPRPopup", g.TopWindow);
        Step(g, "GDPRPopup/MainContent/btnAccept");
        Assert.Equal("PersonalizeOfferAccept", g.TopWindow);   // no store currency known: the ads choice is asked
        // Waits longer than the usual 1.5 seconds because this answer leads on into the game
        // itself, not just to another popup.
        Step(g, "PersonalizeOfferAccept/MainContent/btnAccept", 5);
        Assert.Equal(1, PlayerPrefs.GetInt("GDPRShow"));
        Assert.Equal(1, PlayerPrefs.GetInt("PersonalizeOfferAcceptSet"));

        Assert.Equal("Gameplay", g.TopWindow);                  // a first launch at level 1 opens the classic game
        var screen = Gameplay.Instance!;
        Assert.Equal("CAT", screen.CurrentLevelAnswer);
        // Taken before the answer is typed, so that the difference read later is this level's pay
        // alone.
        int coins = UserProfile.Instance.GetTotalCoin();
        g.TypeAnswer();
        g.Advance(5);
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
        g.Advance(6);
        int earned = UserProfile.Instance.GetTotalCoin() - coins;
        Assert.True(earned > 0, "the level paid coins");
        Assert.Equal(2, UserProfile.Instance.GetLastUnlockedLevel());

        var next = g.Find("LevelCompletedPopup")!.Descendants().First(d => d.name == "nextLevel_New" && d.activeInHierarchy);
        Assert.True(g.Host.Tap(next));
        g.Advance(5);
        Assert.Equal("Gameplay", g.TopWindow);
        Assert.Equal(2, Gameplay.Instance!.CurrentLevelData.LvlNo);
        Assert.Equal(coins + earned, UserProfile.Instance.GetTotalCoin()); // paid once

        // after consent the level's events reach analytics
        var events = File.ReadAllText(Path.Combine(g.DataDir, "logs", "analytics.jsonl"));
        // The quotes are part of the search, so a longer event name that merely contains these
        // words does not match.
        Assert.Contains("\"level_completed\"", events);
    }
}

public class ReturningPlayerRoadTests
{
    /// <summary>
    /// Passing the same folder twice makes the second start a restart. The three flags are written
    /// again at each start, so they say nothing about what the folder kept; the tests judge that by
    /// coins, level, sound and language.
    /// </summary>
    private static TestGame Consented(string? dir = null) => TestGame.Fresh(() =>
    {
        PlayerPrefs.SetInt("GDPRShow", 1);
        PlayerPrefs.SetInt("GDPRPopup", 1);
        PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
    }, dataDir: dir, realMenu: true);

    /// <summary>Taps the first active object of that name in a window.</summary>
    private static void TapIn(TestGame g, string window, string name)
    {
        var target = g.Find(window)!.Descendants().First(d => d.name == name && d.activeInHierarchy);
        Assert.True(g.Host.Tap(target), $"{window}/{name} was not the top target");
    }

    /// <summary>
    /// Expects an unsolved level on screen and leaves the next one there. The way on differs: a
    /// gift bar reward replaces the level result, so its own button is tapped and the method ends
    /// early.
    /// </summary>
    private static void SolveAndGoOn(TestGame g)
    {
        g.TypeAnswer();
        g.Advance(5);
        if (g.TopWindow == "GiftBarRewardPopup")
        {
            // a full gift bar pays first; its next button goes on to the next level
            g.Advance(4);
            TapIn(g, "GiftBarRewardPopup", "Nothanks");
            g.Advance(4);
            // Leaves without looking for an advert, so a caller that needs a clear board after
            // this path must call CloseAdvert itself.
            return;
        }
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
        g.Advance(5);
        var next = g.Find("LevelCompletedPopup")!.Descendants().First(d => d.name == "nextLevel_New" && d.activeInHierarchy);
        Assert.True(g.Host.Tap(next));
        g.Advance(4);
        CloseAdvert(g);
    }

    /// <summary>Levels 3 and 5 offer the drawn interstitial: let its load land, wait for its close button and close it, as a player does.</summary>
    private static void CloseAdvert(TestGame g)
    {
        // Real time has to pass here, not game time; the two frames afterwards let the game act on
        // what has arrived.
        Thread.Sleep(400);
        g.Frames(2);
        // Returns both when there is no overlay and when its interstitial is inactive, which makes
        // the call harmless after a level without an advert.
        if (Tolvane.Platform.Ads.AdOverlay.Find() is not { Interstitial.activeSelf: true } ad) return;
        g.Advance(6);
        Assert.True(g.Host.Tap(ad.CloseButton));
        g.Advance(1);
    }

    [Fact]
    public void Leaving_the_game_while_the_level_three_interstitial_shows_opens_no_pause_popup_but_the_next_leave_does()
    {
        using var g = Consented();
        g.Advance(1);
        Assert.True(g.Host.Tap(g.Find("MainMenu")!.Descendants().First(d => d.name == "btnClassic")));
        g.Advance(4);
        // Level 3 is solved by hand below, because SolveAndGoOn would close the very advert this
        // test needs to keep open.
        for (int level = 1; level <= 2; level++) SolveAndGoOn(g);
        g.TypeAnswer();
        g.Advance(10);
        TapIn(g, "LevelCompletedPopup", "nextLevel_New");
        g.Advance(4);
        Thread.Sleep(400);
        g.Frames(2);
        var ad = Tolvane.Platform.Ads.AdOverlay.Find();
        Assert.True(ad is { Interstitial.activeSelf: true }, "level 3 shows the interstitial");
        Assert.True(Tolvane.Ads.InterstitalAdListener.Instance!.ShowingInterestitialAds);

        // Holds the game paused for a second, then gives it half a second after the return in
        // which a pause popup could open.
        void Leave()
        {
            g.Host.SetPaused(true);
            g.Advance(1f);
            g.Host.SetPaused(false);
            g.Advance(0.5f);
        }
        Leave();
        Assert.Equal("Gameplay", g.TopWindow);
        // The flag drops at the first leave although the advert is still on screen, so it excuses
        // one leave only. That is why the second leave, after the advert is closed, must open
        // PausePopup.
        Assert.False(Tolvane.Ads.InterstitalAdListener.Instance!.ShowingInterestitialAds);   // skipped once
        g.Advance(6);
        Assert.True(g.Host.Tap(ad!.CloseButton));
        g.Advance(1);
        Leave();
        Assert.Equal("PausePopup", g.TopWindow);
    }

    [Fact]
    public void Five_levels_in_a_row_then_pause_settings_language_home_and_a_restart_keep_everything()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-road-").FullName;
        // Declared outside the using blocks so that the balance outlives the first game and can be
        // compared after the restart.
        int coinsAfter;
        using (var g = Consented(dir))
        {
            g.Advance(1);
            Assert.Equal("MainMenu", g.TopWindow);
            var classic = g.Find("MainMenu")!.Descendants().First(d => d.name == "btnClassic");
            Assert.True(g.Host.Tap(classic));
            g.Advance(4);
            Assert.Equal("Gameplay", g.TopWindow);
            int coins = UserProfile.Instance.GetTotalCoin();
            for (int level = 1; level <= 5; level++)
            {
                // Checking the number at the top of each round proves that the previous round
                // really landed on the next level. Five solves from level 1 therefore end with
                // level 6 unlocked and open.
                Assert.Equal(level, Gameplay.Instance!.CurrentLevelData.LvlNo);
                SolveAndGoOn(g);
            }
            Assert.Equal(6, UserProfile.Instance.GetLastUnlockedLevel());
            Assert.Equal(6, Gameplay.Instance!.CurrentLevelData.LvlNo);
            // Nothing after this point may pay or cost coins, since the restarted game must show
            // exactly this balance.
            coinsAfter = UserProfile.Instance.GetTotalCoin();
            Assert.True(coinsAfter > coins);

            // pause with the back key, then resume
            CloseAdvert(g);
            g.PressBack();
            g.Advance(1);
            Assert.Equal("PausePopup", g.TopWindow);
            Assert.True(g.Tap("PausePopup/MainContent/btnGreen4"));
            g.Advance(1);
            Assert.Equal("Gameplay", g.TopWindow);

            // home from the pause popup returns to the menu
            g.PressBack();
            g.Advance(1);
            Assert.True(g.Tap("PausePopup/MainContent/btnGhost"));
            g.Advance(2);
            Assert.Equal("MainMenu", g.TopWindow);

            // home after playing, the menu points at the customise button; the player skips the help
            GameObject? help = null;
            // Looks every 0.1 seconds, for 6 seconds at most, because the help appears some time
            // after the menu does.
            for (int i = 0; i < 60 && help == null; i++)
            {
                g.Advance(0.1f);
                help = g.Find("UICanvas")!.Descendants().FirstOrDefault(d => d.name == "HelpObj" && d.activeInHierarchy);
            }
            Assert.NotNull(help);
            g.Advance(1);
            Assert.True(g.Host.Tap(help!.Descendants().First(d => d.name == "Skip")));
            g.Advance(1);

            // settings: sound off, then German through the language screen
            var settingsButton = g.Find("MainMenu")!.Descendants().First(d => d.name == "btnSetting");
            Assert.True(g.Host.Tap(settingsButton));
            g.Advance(1.5f);
            Assert.Equal("SettingsPopup", g.TopWindow);
            var settings = g.Find("SettingsPopup")!.GetComponent<Tolvane.Foundation.SettingsPopup>()!;
            // The handlers are called directly, so this part checks their effect and not whether
            // the buttons can be tapped.
            settings.OnSoundBtnPressed();
            g.Advance(1);
            Assert.False(Brambleworks.Controllers.AudioManager.SoundStatus);
            settings.OnLanguageChangeButtonPressed();
            g.Advance(1.5f);
            Assert.Equal("SelectLanguage", g.TopWindow);
            var german = g.Find("SelectLanguage")!.Descendants().First(d => d.name == "German" && d.activeInHierarchy);
            Assert.True(g.Host.Tap(german));
            g.Advance(2);
            Assert.Equal("DE", Tolvane.Foundation.LocaleManager.Instance!.currentLocale!.languageLocale);
            // The settings popup was opened before the language changed, so its title must be
            // relabelled in place.
            Assert.Equal("Einstellungen", g.Find("SettingsPopup/MainContent/txtTitle")!.GetComponent<Tolvane.Engine.UI.Text>()!.text);
            // Goes back one window at a time, with a second for each to close, so the number of
            // open windows need not be known.
            while (g.TopWindow != "MainMenu") { g.Stack.OnBackButtonPressed(true); g.Advance(1); }
        }

        // a restart on the same folder keeps coins, level, sound and language
        using (var g = Consented(dir))
        {
            g.Advance(1);
            Assert.Equal(coinsAfter, UserProfile.Instance.GetTotalCoin());
            Assert.Equal(6, UserProfile.Instance.GetLastUnlockedLevel());
            Assert.False(Brambleworks.Controllers.AudioManager.SoundStatus);
            Assert.Equal("DE", Tolvane.Foundation.LocaleManager.Instance!.currentLocale!.languageLocale);
        }
    }
}

public class ClosingDuringTheCelebrationTests
{
    /// <summary>
    /// Three starts share one folder: the first is closed between the solve and the payment, the
    /// second must pay, and the third must find nothing left to pay.
    /// </summary>
    [Fact]
    public void A_game_closed_right_after_a_solve_pays_the_level_at_the_next_start_and_only_once()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-close-").FullName;
        void Consent()
        {
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("GDPRPopup", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        }
        int before;
        using (var g = TestGame.Fresh(Consent, dataDir: dir, realMenu: true))
        {
            g.Advance(1);
            Assert.True(g.Host.Tap(g.Find("MainMenu")!.Descendants().First(d => d.name == "btnClassic")));
            g.Advance(4);
            before = UserProfile.Instance.GetTotalCoin();
            g.TypeAnswer();
            g.Advance(0.5f); // the celebration runs; the result screen is not open yet
            // An unchanged balance shows that the close falls before the payment; without this
            // check the coins found at the next start could have come from the first game.
            Assert.Equal(before, UserProfile.Instance.GetTotalCoin());
        }
        int paid;
        using (var g = TestGame.Fresh(Consent, dataDir: dir, realMenu: true))
        {
            g.Advance(2);
            Assert.Equal(2, UserProfile.Instance.GetLastUnlockedLevel());
            paid = UserProfile.Instance.GetTotalCoin() - before;
            Assert.True(paid > 0, "the solved level's coins were paid at the start");
        }
        using (var g = TestGame.Fresh(Consent, dataDir: dir, realMenu: true))
        {
            g.Advance(2);
            // If the balance was 100 and the second start paid 20, this start must show 120; a
            // repeated payment would give 140.
            Assert.Equal(before + paid, UserProfile.Instance.GetTotalCoin()); // not a second time
        }
    }
}

public class UnwritableProfileTests
{
    [Fact]
    public void A_profile_file_the_disk_refuses_keeps_the_player_in_memory_and_play_goes_on()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-ro-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "UserData.xml")); // no file can be written or read here
        using var g = TestGame.Fresh(() =>
        {
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("GDPRPopup", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        }, dataDir: dir, realMenu: true);
        g.Advance(1);
        // With no readable profile the player still begins with 100 coins, and the later check for
        // more than 100 relies on that figure.
        Assert.Equal(100, UserProfile.Instance.GetTotalCoin());
        Assert.True(g.Host.Tap(g.Find("MainMenu")!.Descendants().First(d => d.name == "btnClassic")));
        g.Advance(4);
        g.TypeAnswer();
        g.Advance(8);
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
        Assert.True(UserProfile.Instance.GetTotalCoin() > 100);
        Assert.Equal(2, UserProfile.Instance.GetLastUnlockedLevel());
    }
}

public class WindowShapeTests
{
    /// <summary>
    /// The sizes cover a window close to the 640 x 1136 layout's shape, a wider one, a narrower one
    /// and one that is wider than it is high.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(700, 900)]
    [InlineData(420, 1000)]
    [InlineData(900, 700)]
    public void The_board_keeps_its_answer_row_above_the_keyboard_at_any_window_shape(int width, int height)
    {
        using var g = TestGame.Fresh(() =>
        {
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("GDPRPopup", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        }, realMenu: true);
        // Resized before the level opens, so the board is built at the tested shape.
        g.Host.Resize(width, height);
        g.Advance(1);
        Assert.True(g.Host.Tap(g.Find("MainMenu")!.Descendants().First(d => d.name == "btnClassic")));
        g.Advance(4);
        var screen = Gameplay.Instance!;
        var answer = screen.AnswerKeyboardList[0].BoxClone!.transform.ScreenRect;
        var key = screen.KeyboardDataList[0].BoxClone!.transform.ScreenRect;
        // Screen y grows downwards here, so the answer's yMax is its lower edge and key.y the
        // keyboard's upper edge. One pixel of overlap is allowed for rounding: 600 against 599.5
        // passes, 602 against 600 does not.
        Assert.True(answer.yMax <= key.y + 1, $"answer row {answer} runs into the keyboard {key}");
        var canvas = g.Find("UICanvas")!.transform.rect;
        // The layout fits only if the smaller of the two ratios sets the scale. At 900 x 700 that
        // is 700 / 1136, about 0.616, giving a canvas of roughly 1461 x 1136. The limits are one
        // unit low to absorb rounding.
        Assert.True(canvas.height >= 1135 && canvas.width >= 639, $"the 640 x 1136 layout fits: canvas {canvas.width} x {canvas.height}");
    }
}
