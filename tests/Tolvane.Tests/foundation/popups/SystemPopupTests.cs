/*
 * Checks the pause, quit, connection-lost and message windows inside a fresh headless game, from
 * opening them on the window stack to the state they leave behind. Some tests press the popup's
 * handler directly, others go through the back button or a tap on a named object. Results are read
 * from the top window's name, from static game state and from counters placed in static hooks.
 * Those hooks outlive a test, so they are cleared in finally blocks.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Platform;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Foundation.Popups;

public class SystemPopupTests
{
    /// <summary>
    /// A missing audio source counts as zero sounds, so the before and after comparisons work
    /// without a null check.
    /// </summary>
    private static int OneShots() => UIAudioController.Instance.thisAudioSource?.OneShotCount ?? 0;

    /// <summary>
    /// The switch sound depends on the state before the press: on to off is heard, off to on is
    /// silent. The count is taken again before the second press, and the flag must be released once
    /// the back button has closed the window.
    /// </summary>
    [Fact]
    public void Pause_holds_the_pause_flag_while_shown_and_its_switch_sound_follows_the_old_state()
    {
        using var g = TestGame.Fresh();
        AudioManager.SetSoundStatus(true);
        var popup = g.Stack.SpawnUIScreen("PausePopup", false, true)!;
        g.Advance(1);
        Assert.True(Constants.isGamePause);
        Assert.True(popup.Find("MainContent/btnSpotShop")!.activeSelf);

        int before = OneShots();
        popup.GetComponent<PausePopup>()!.OnSoundBtnPressed();   // on -> off: the switch sound plays
        Assert.False(AudioManager.SoundStatus);
        Assert.True(OneShots() > before);
        g.Advance(1);
        before = OneShots();
        popup.GetComponent<PausePopup>()!.OnSoundBtnPressed();   // off -> on: sound was off when it was due
        Assert.True(AudioManager.SoundStatus);
        Assert.Equal(before, OneShots());

        g.Advance(1);
        g.PressBack();
        g.Advance(1);
        Assert.False(Constants.isGamePause);
    }

    /// <summary>
    /// The game type is set before the window is spawned, since the layout is checked as it stands
    /// after opening, with no later refresh.
    /// </summary>
    [Fact]
    public void Pause_in_a_two_player_game_hides_the_shop_and_lays_out_smaller()
    {
        using var g = TestGame.Fresh();
        UserProfile.Instance.gameType = GameType.MultiplayerMode;
        var popup = g.Stack.SpawnUIScreen("PausePopup", false, true)!;
        g.Advance(1);
        Assert.False(popup.Find("MainContent/btnSpotShop")!.activeSelf);
        Assert.Equal(new Vector2(540, 448), popup.Find("MainContent")!.transform.sizeDelta);
        Assert.Equal(new Vector2(127, -152), popup.Find("MainContent/btnGreen4")!.transform.anchoredPosition);
    }

    /// <summary>
    /// Back on the main menu opens the quit window instead of leaving. After Yes the hook must have
    /// run exactly once and the menu must be on top again, ready for when the player returns.
    /// </summary>
    [Fact]
    public void Quit_sends_the_game_to_the_background_and_closes_itself()
    {
        using var g = TestGame.Fresh();
        int sent = 0;
        StackManager.SendToBackground = () => sent++;
        try
        {
            g.PressBack();
            g.Advance(1);
            Assert.Equal("QuitGamePopup", g.TopWindow);
            Assert.True(g.Tap("QuitGamePopup/MainContent/btnYes"));
            g.Advance(1);
            Assert.Equal(1, sent);
            Assert.Equal("MainMenu", g.TopWindow);
        }
        finally { StackManager.SendToBackground = null; }
    }

    /// <summary>
    /// The download flag wins: with both flags set the texts equal those of download alone. The
    /// microphone flag by itself keeps that title and changes only the description.
    /// </summary>
    [Theory]
    [InlineData(false, false, "txt_connectionLost", "txt_connectionLostDesc")]
    [InlineData(true, false, "txtNetforLevelsHdr", "txtNetforLevelsDesc")]
    [InlineData(false, true, "txtNetforLevelsHdr", "txtMikeNetDesc")]
    [InlineData(true, true, "txtNetforLevelsHdr", "txtNetforLevelsDesc")]
    public void Connection_lost_wording_follows_the_openers_flags(bool download, bool mic, string title, string desc)
    {
        using var g = TestGame.Fresh();
        var popup = g.Stack.SpawnUIScreen("ConnectionLostPopup", false, true)!.GetComponent<ConnectionLostPopup>()!;
        // The flags are set after spawning, as an opener does, so the popup has to pick its
        // wording in the frames that follow.
        popup.isForDownloading = download;
        popup.isMicPower = mic;
        g.Frames(2);
        Assert.Equal(LocalizationExtention.GetTextFromID(title), popup.titleText!.text);
        Assert.Equal(LocalizationExtention.GetTextFromID(desc), popup.descText!.text);
        Assert.NotEqual("", popup.titleText.text);
    }

    /// <summary>
    /// Answers false to the back button, which makes the window carrying it refuse to close.
    /// </summary>
    private sealed class Stubborn : MonoBehaviour, IBackButtonAnswer
    {
        public bool OnBackButton() => false;
    }

    /// <summary>
    /// The stubborn window lies under the popup, so closing windows one by one until the menu shows
    /// would never finish if it relied on their consent. The test expects the menu on top, one hook
    /// call and the normal game type.
    /// </summary>
    [Fact]
    public void Back_to_classic_modes_ends_even_when_a_window_refuses_to_close()
    {
        using var g = TestGame.Fresh(() => ScreenRegistry.Register("RoundScreenPopup", () => new GameObject("RoundScreenPopup") { Components = { new Stubborn() } }));
        int classic = 0;
        MainMenuHooks.OnClassicModeCallingFromDownload = () => classic++;
        try
        {
            g.Stack.SpawnUIScreen("RoundScreenPopup", false, true);
            var popup = g.Stack.SpawnUIScreen("ConnectionLostPopup", false, true)!;
            g.Advance(1);
            popup.GetComponent<ConnectionLostPopup>()!.OnClassicModesButtonPressed();
            g.Advance(1);
            Assert.Equal("MainMenu", g.TopWindow);
            Assert.Equal(1, classic);
            Assert.Equal(GameType.NormalMode, UserProfile.Instance.gameType);
        }
        finally { MainMenuHooks.OnClassicModeCallingFromDownload = null; }
    }

    /// <summary>
    /// The popup receives text ids, not finished texts, so the title is compared with the looked-up
    /// translation.
    /// </summary>
    [Fact]
    public void The_message_popup_shows_the_texts_it_was_given()
    {
        using var g = TestGame.Fresh();
        var popup = g.Stack.ShowMessage("txt_connectionLost", "txt_connectionLostDesc", true)!;
        g.Frames(2);
        Assert.Equal(LocalizationExtention.GetTextFromID("txt_connectionLost"), popup.Find("MainContent/txtTitle")!.GetComponent<Text>()!.text);
        Assert.NotEqual("", popup.Find("MainContent/txtMessage")!.GetComponent<Text>()!.text);
    }
}
