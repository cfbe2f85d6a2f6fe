/*
 * Plays whole matches against the computer and checks scores, markers, screens and stored results.
 * AgainstComputer starts a match, and its tune callback can change the configuration for it. The
 * tests then act through TypeAnswer, Tap or ComputerSolves and step time with Advance, or with
 * Until, which waits for a named condition. Unqualified helpers such as Until and Markers come
 * through the static using of MatchPlay. Much of what is read is static or changes between rounds,
 * so the order of waiting and checking matters.
 */
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Multiplayer;
using Tolvane.Play;
using Tolvane.Profile;
using static Tolvane.Tests.Matches.MatchPlay;

namespace Tolvane.Tests.Matches;

/// <summary>Matches against the computer on the headless host: the round cases, the overlay rule and the whole road to the result screen.</summary>
[Collection("TestGame")]
public class ComputerMatchTests
{
    [Fact]
    public void A_won_match_runs_through_its_rounds_to_the_winner_screen_stores_one_win_and_pays_the_new_league()
    {
        using var game = AgainstComputer(rounds: 2, rank: 1);
        // Coins and lives are read before play, because the win changes both.
        int coins = UserProfile.Instance.GetTotalCoin();
        int lives = Tolvane.Screens.LifeController.instance!.livesCount;
        game.TypeAnswer();
        Until(game, () => game.TopWindow == "RoundScreenPopup", "the round screen");
        var round = game.Find("UICanvas/RoundScreenPopup")!.GetComponent<RoundScreenPopup>()!;
        Assert.True(round.YouGotIt && round.isShowTimer);
        // the next round is set up behind the round screen; its clock starts only when the screen closes
        Until(game, () => Screen.KeyboardDataList.Count > 0 && Screen.MultiplayerGameRedy && game.TopWindow == "RoundScreenPopup" && round.isActiveAndEnabled
            && Tolvane.Engine.World.Current.Find("UICanvas/RoundScreenPopup") != null && UserProfile.Instance.currentRoundNo == 1, "the next round behind the round screen");
        // Time passes while the round screen covers the new round, to show that its clock does not
        // run down unseen.
        game.Advance(2.5f);
        Assert.Equal("RoundScreenPopup", game.TopWindow);
        Assert.False(Screen.MultiPlayerTimer!.activeSelf);
        UntilRoundLive(game);
        // One marker stands for each round, with "-" for a round not yet settled. Markers(true) is
        // the player's side, Markers(false) the computer's.
        Assert.Equal("user,-", Markers(true));
        Assert.Equal("wrong,-", Markers(false));
        game.TypeAnswer();
        Until(game, () => game.TopWindow == "WinnerScreen", "the winner screen", 60);
        Assert.Null(Gameplay.Instance);
        // The match itself is gone by now, so its outcome is read from this static result.
        var result = GamePlayContoller.LastResult!;
        Assert.Equal((2, 0, 1, true), (result.PlayerCount, result.OtherPlayerCount, result.IMWinner, result.AgainstComputer));
        Assert.Equal(2, UserProfile.Instance.Data._UserRank);
        Assert.Equal(1, UserProfile.Instance.Data._TotalMultiplayerWon);
        Assert.Equal("2-0", game.Find("UICanvas/WinnerScreen/MainContent/resultText")!.GetComponent<Tolvane.Engine.UI.Text>()!.text);
        // No tap is needed: the level-up screen follows by itself. The rewards are checked after
        // it appears.
        Until(game, () => game.TopWindow == "levelUpScreen", "the level-up screen", 15);
        Assert.Equal(coins + 50, UserProfile.Instance.GetTotalCoin());
        // The default of 1 is the league before the match, so a value that was never stored fails
        // here.
        Assert.Equal(2, PlayerPrefs.GetInt("UserLeagueNo", 1));
        Assert.Equal(1f / 7, PlayerPrefs.GetFloat("multiplayer_GiftfillValue", 0), 3);
        // The win gives a life back, but not beyond five.
        Assert.Equal(Math.Min(5, lives + 1), Tolvane.Screens.LifeController.instance!.livesCount);
        var up = game.Find("UICanvas/levelUpScreen")!.GetComponent<levelUpScreen>()!;
        game.Advance(4);
        // the count-up ends exactly at the coin total
        Assert.Equal(UserProfile.Instance.GetTotalCoin(), up.curValue);
    }

    /// <summary>
    /// Names who answers first and what the other side then does; in TimeUp nobody answers.
    /// </summary>
    public enum Case { PlayerFirstComputerMisses, PlayerFirstComputerInRush, ComputerFirstPlayerInRush, ComputerFirstPlayerMisses, TimeUp }

    /// <summary>
    /// An answer inside the rush still scores, so both InRush rows give 1 to 1. The countdown shows
    /// only when the player was first, and the time-up flag only when neither side solved.
    /// </summary>
    [Theory]
    [InlineData(Case.PlayerFirstComputerMisses, 1, 0, "user", "wrong", true, false)]
    [InlineData(Case.PlayerFirstComputerInRush, 1, 1, "user", "enemy", true, false)]
    [InlineData(Case.ComputerFirstPlayerInRush, 1, 1, "user", "enemy", false, false)]
    [InlineData(Case.ComputerFirstPlayerMisses, 0, 1, "wrong", "enemy", false, false)]
    [InlineData(Case.TimeUp, 0, 0, "wrong", "wrong", false, true)]
    public void Each_round_case_settles_both_sides_once(Case c, int me, int other, string meMarker, string otherMarker, bool countdown, bool timeUp)
    {
        // Twenty seconds of play let the TimeUp case reach the round screen within the 30 s wait
        // below.
        using var game = AgainstComputer(rounds: 2, tune: rc => rc.multiplayer_GamePlayTime = 20);
        RoundScreenPopup? round = null;
        // Keeps the first popup found, so its flags can still be checked after other steps have
        // run.
        void Watch() => round ??= game.Find("UICanvas/RoundScreenPopup")?.GetComponent<RoundScreenPopup>();
        switch (c)
        {
            case Case.PlayerFirstComputerMisses:
                game.TypeAnswer();
                break;
            case Case.PlayerFirstComputerInRush:
                game.TypeAnswer();
                Until(game, () => game.TopWindow == "RoundScreenPopup", "the round screen");
                // The round screen is already up, yet the computer's answer two seconds later
                // still counts for this round.
                game.Advance(2);
                ComputerSolves();
                break;
            case Case.ComputerFirstPlayerInRush:
                ComputerSolves();
                game.Advance(0.1f);
                // The computer's answer opens the rush for the player, who then answers inside it.
                Assert.True(Screen.RushTime!.activeSelf && Screen.OtherRushTimeFlag);
                game.TypeAnswer();
                break;
            case Case.ComputerFirstPlayerMisses:
                ComputerSolves();
                game.Advance(0.1f);
                Assert.True(Screen.RushTime!.activeSelf);
                // Runs just past the whole rush, so the player's chance ends without an answer.
                game.Advance(RemoteConfig.instance.multiplayer_RushTime + 1.2f);
                Assert.Equal(2f, Screen.RoundAnimationCallFlag);
                // the banner hides itself once its window is over
                Assert.False(Screen.RushTime!.activeSelf);
                break;
        }
        Until(game, () => { Watch(); return round != null; }, "the round screen", 30);
        // Both sides must have settled round 0 first, or the repeats below would be ordinary
        // answers and not late ones.
        Until(game, () => Screen.meCurrentRoundN == 0 && Screen.OtherCurrentRoundN == 0, "both sides settled", 15);
        // a late answer, a repeated time-up: nothing changes
        ComputerSolves();
        game.StartCoroutineOnScreen(Screen.MultiplayerManage(true, 0, true, 0, false, false));
        // Leaves time for a repeated effect to show before the scores are compared.
        game.Advance(1.2f);
        Assert.Equal((me, other), (Control.PlayerCount, Control.OtherPlayerCount));
        Assert.Equal(meMarker + ",-", Markers(true));
        Assert.Equal(otherMarker + ",-", Markers(false));
        // YouGotIt follows the player's own point, so it is true even when the computer was first
        // and the player answered in the rush.
        Assert.Equal((me == 1, countdown, timeUp), (round!.YouGotIt, round.isShowTimer, round.isTimeUP));
        UntilRoundLive(game);
        // The round number went up by one, so the repeats did not skip a round.
        Assert.Equal(1, UserProfile.Instance.currentRoundNo);
    }

    [Fact]
    public void Offline_the_overlay_holds_the_computers_point_until_the_device_is_back()
    {
        using var game = AgainstComputer(rounds: 2);
        bool online = false;
        // The hook reads the variable at each call, so setting it to true later brings the device
        // back.
        Tolvane.Profile.ProfileServices.IsNetworkReachable = () => online;
        game.Advance(3.1f);
        Assert.True(Screen.isShowLoading && Screen.Loadingbar!.activeSelf && Control.isOwnInternetSlow);
        // The computer solves while the overlay is up. Its point is kept back, not lost: the score
        // stays 0 here and becomes 1 once the overlay has closed.
        ComputerSolves();
        game.Advance(2);
        Assert.Equal(0, Control.OtherPlayerCount);
        online = true;
        game.Advance(3.1f);
        Assert.False(Screen.Loadingbar!.activeSelf);
        Assert.Equal(1, Control.OtherPlayerCount);
    }

    [Fact]
    public void Offline_for_61_seconds_the_match_ends_at_home_with_nothing_stored()
    {
        using var game = AgainstComputer(rounds: 2);
        Tolvane.Profile.ProfileServices.IsNetworkReachable = () => false;
        var timer = Screen.Loadingbar!.Children[0].GetComponent<ClientCountdownTimer>()!;
        Until(game, () => Screen.isShowLoading, "the overlay");
        game.Frames(1);
        Assert.Equal("60", timer.txtTimer!.text);
        // 20 s in the background count at the next step
        timer.pauseTime = 20;
        game.Advance(1.05f);
        // The 20 s come off in one step, taking the text from 60 to 40 after about a second.
        Assert.Equal("40", timer.txtTimer!.text);
        // 40 less 38 leaves about 2 s, so the match must still be running. The 4 s after that pass
        // zero and end it.
        game.Advance(38);
        Assert.NotNull(Gameplay.Instance);
        game.Advance(4);
        Assert.Null(Gameplay.Instance);
        Assert.Equal("MainMenu", game.TopWindow);
        var d = UserProfile.Instance.Data;
        // Leaving this way counts as neither a win nor a loss, and the rank stays as it was.
        Assert.Equal((0, 0, 0), (d._TotalMultiplayerWon, d._TotalMultiplayerLost, d._UserRank));
    }

    [Fact]
    public void The_emoji_picker_opens_sends_nothing_to_the_computer_and_closes_on_a_touch_elsewhere()
    {
        using var game = AgainstComputer(rounds: 2);
        var link = new ScriptedLink();
        // Replaces the service after the match has started, so anything sent from here on would
        // land in link.Sent.
        NetworkManager.Service = link;
        game.Tap("UICanvas/Gameplay/MatchLayer/EmojiPicker/btnEmoji");
        game.Advance(0.5f);
        Assert.True(EmojiChat.IsOpen(Screen.EmojiContainer));
        game.Tap("UICanvas/Gameplay/MatchLayer/EmojiPicker/EmojiContainer/Emoji_3");
        game.Advance(0.5f);
        // The player's own emoji appears on the left under its number, and choosing it also closes
        // the picker.
        Assert.True(Screen.Emoji_UserLeft!.Find("3")!.activeSelf);
        Assert.False(EmojiChat.IsOpen(Screen.EmojiContainer));
        Assert.Empty(link.Sent);
        game.Advance(1);
        game.Tap("UICanvas/Gameplay/MatchLayer/EmojiPicker/btnEmoji");
        game.Advance(0.5f);
        Assert.True(EmojiChat.IsOpen(Screen.EmojiContainer));
        // A visible key lies outside the picker, so tapping it is the touch elsewhere.
        var key = Screen.KeyboardDataList.First(k => k.IsVisible).BoxClone!.Find("Box")!;
        game.Host.Tap(key);
        game.Advance(0.3f);
        Assert.False(EmojiChat.IsOpen(Screen.EmojiContainer));
    }

    [Fact]
    public void With_emojis_switched_off_the_picker_is_hidden()
    {
        // The callback ignores the configuration it is given and uses the set-up step to store the
        // preference, as the picker is checked right after.
        using var game = AgainstComputer(rounds: 2, tune: _ => PlayerPrefs.SetInt("isEmojiEnabled", 0));
        Assert.False(game.Find("UICanvas/Gameplay/MatchLayer/EmojiPicker")!.activeSelf);
    }

    [Fact]
    public void On_the_result_screen_the_computer_answers_a_lost_match_with_a_winners_emoji()
    {
        // One short round in which the player types nothing brings the lost match quickly.
        using var game = AgainstComputer(rounds: 1, tune: rc => rc.multiplayer_GamePlayTime = 6);
        UserProfile.Instance.AIEmojiDiplayFlag = true;
        Until(game, () => game.TopWindow == "WinnerScreen", "the winner screen", 40);
        var screen = WinnerScreen.Instance!;
        Assert.Equal(-1, screen.IWon);
        Until(game, () => screen.Emoji_UserRight!.activeSelf, "the computer's emoji", 8);
        // The children are named by emoji number except ChatBg, which has to be left out or
        // int.Parse would throw. Single also fails if two emojis show at once.
        var shown = screen.Emoji_UserRight!.Children.Where(c => c.name != "ChatBg" && c.activeSelf).Select(c => int.Parse(c.name)).Single();
        Assert.Contains(shown, screen.EmojiIdWin);
        // The pattern does not match null, so a screen without the button passes too; only a
        // hidden button fails.
        Assert.False(screen.ChatButton is { activeSelf: false });
    }
}
