/*
 * Checks the windows around a level: the episode screen, the mode information popups and the
 * unlock toast. Each test builds its own RewardTestKit game, drives it by taps and the back key,
 * and reads the top window or the live objects in the world. The episode switch and the button
 * sounds are static, so they are set in the test that depends on them.
 */
using Tolvane.Engine;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Screens;

namespace Tolvane.Tests.Screens.Rewards;

public sealed class EpisodeAndModePopupTests
{
    [Fact]
    public void With_the_episode_switch_on_a_finished_level_goes_home_to_the_episode_screen_whose_play_keeps_the_mode()
    {
        // The switch is turned on before the game starts, and disposing the kit turns it off again
        // for later tests.
        using var kit = new RewardTestKit(_ => Constants.IsEpisodeAvailable = true);
        UserProfile.Instance.CurrentModeType = LevelType.DAILYCHALLANGE;
        UserProfile.Instance.gameType = GameType.MultiplayerMode;
        kit.Open("Gameplay");
        kit.Advance(3);
        Gameplay.Instance!.OnLevelFail();
        kit.Advance(1);
        kit.PressBackAndSettle();
        Assert.Equal("EpisodeScreen", kit.Top);
        Assert.Null(Gameplay.Instance);
        kit.Tap("btnPlay", 2);
        Assert.Equal("Gameplay", kit.Top);
        Assert.DoesNotContain("EpisodeScreen", kit.Game.WindowNames);
        // Multiplayer was set at the start, so playing from the episode screen resets the game
        // type but leaves the chosen mode alone.
        Assert.Equal(GameType.NormalMode, UserProfile.Instance.gameType);
        Assert.Equal(LevelType.DAILYCHALLANGE, UserProfile.Instance.CurrentModeType);

        // back from the episode screen: the main menu
        kit.Advance(3);
        Gameplay.Instance!.OnLevelFail();
        kit.Advance(1);
        kit.PressBackAndSettle();
        Assert.Equal("EpisodeScreen", kit.Top);
        kit.Tap("btnBack");
        Assert.Equal("MainMenu", kit.Top);
    }

    [Theory]
    [InlineData("ClassicInfoPopup", "tap")]
    [InlineData("IntermediateInfoPopup", "close")]
    [InlineData("ExpertInfoPopup", "close")]
    [InlineData("MultiplayerInfoPopup", "close")]
    [InlineData("ExpertModeUnlock", "close")]
    public void Mode_popups_close_through_the_stack_with_their_sound(string popup, string sound)
    {
        using var kit = new RewardTestKit();
        var played = new List<string>();
        ButtonGuard.TapSound = () => played.Add("tap");
        ButtonGuard.CloseSound = () => played.Add("close");
        kit.Open(popup);
        Assert.Equal(popup, kit.Top);
        if (popup == "ExpertModeUnlock") Assert.Contains("20", kit.TextAt("MainContent/Description"));
        kit.Tap("MainContent/btnClose");
        // Comparing the whole list also catches a second sound from the same tap.
        Assert.Equal(new[] { sound }, played);
        Assert.Equal("MainMenu", kit.Top);
        // The popup is opened again because the back key is a separate way out and must lead to
        // the same menu.
        kit.Open(popup);
        kit.PressBackAndSettle();
        Assert.Equal("MainMenu", kit.Top);
    }

    [Fact]
    public void Two_unlock_toasts_in_one_step_show_only_the_first_and_a_later_one_shows_again()
    {
        using var kit = new RewardTestKit();
        ModeUnlockNotification.Show(false);
        ModeUnlockNotification.Show(true);
        kit.Advance(0.1f);
        // Filtering on IsAlive leaves out toasts that are already destroyed but may still be
        // found.
        var toasts = World.Current.FindObjectsOfType<ModeUnlockNotification>().Where(t => EngineObject.IsAlive(t.gameObject)).ToList();
        Assert.Single(toasts);
        // Show(false) gives the expert content and Show(true) the multiplayer content, so this
        // proves that the first call won.
        Assert.True(toasts[0].ExpertContent!.activeSelf);
        Assert.False(toasts[0].MultiplayerContent!.activeSelf);
        // Four seconds outlast the toast. Its end must also lift the block on new ones, which the
        // next Show relies on.
        kit.Advance(4);
        Assert.Empty(World.Current.FindObjectsOfType<ModeUnlockNotification>().Where(t => EngineObject.IsAlive(t.gameObject)));
        ModeUnlockNotification.Show(true);
        kit.Advance(0.1f);
        var again = World.Current.FindObjectsOfType<ModeUnlockNotification>().Single(t => EngineObject.IsAlive(t.gameObject));
        Assert.True(again.MultiplayerContent!.activeSelf);
    }
}
