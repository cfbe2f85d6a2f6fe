/*
 * Plays one-round matches against the computer up to the result screen, then checks what the
 * player sees and is paid there. Finished starts the match, puts a CountingAds into
 * ScreenServices.Ads and hands back the open screen; a test then taps objects by path and moves
 * game time on with Advance. Much of what is checked sits in statics such as UserProfile.Instance,
 * PlayerPrefs and GameController.Instance, so it is read while the test's game is still open. The
 * last test plays no match and instead opens two games in turn on one data folder.
 */
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Multiplayer;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Screens.Seams;
using Tolvane.Tests.Support;
using Tolvane.Tests.Desktop;
using static Tolvane.Tests.Matches.MatchPlay;

namespace Tolvane.Tests.Matches;

/// <summary>The result screen after a computer match: the rematch paths, the interstitial, the gift bar, the league change and the level-up video.</summary>
[Collection("TestGame")]
public class ResultScreenTests
{
    /// <summary>The ad layer with its interstitial offers counted and videos answered by the test.</summary>
    private sealed class CountingAds : IMenuAds
    {
        public int Interstitials;
        public bool Available = true;
        public bool IsAdAvailable() => Available;
        /// <summary>
        /// The video counts as watched at once, inside the call, so a screen that asks for one gets
        /// its answer without any game time passing.
        /// </summary>
        public void ShowRewardedAd(int placement) => OnAdVideoCompleted?.Invoke(placement);
        public event Action<int>? OnAdVideoCompleted;
        public event Action<int>? OnAdVideoFailed;
        public bool videoWatchedForThisLevel => false;
        /// <summary>
        /// Only offers with location 1 and level -1 are counted; a call with other values leaves
        /// the count as it was.
        /// </summary>
        public void OnShowInterstitalAds(int location, int levelNo) { if (location == 1 && levelNo == -1) Interstitials++; }
        public void IncreaseAttemptCount() { }
        public bool IsremoveAdsDone() => false;
        public bool IsSpotAdAvailable => false;
        public void HideBannerAndHouseAd() { }
        /// <summary>
        /// Raises the completion without a video having been asked for, so a test can send the same
        /// placement twice.
        /// </summary>
        public void Complete(int placement) => OnAdVideoCompleted?.Invoke(placement);
        public void Fail(int placement) => OnAdVideoFailed?.Invoke(placement);
    }

    /// <summary>A one-round computer match that the player wins (or loses by letting the clock run out), up to the result screen.</summary>
    private static TestGame Finished(bool win, out WinnerScreen screen, out CountingAds ads, int rank = 0, Action<RemoteConfig>? tune = null)
    {
        // The 8 is set before tune runs, so a test's own tuning can still replace it. The short
        // clock lets a loss come about with no input, well inside the 40 given to Until below.
        var game = AgainstComputer(rounds: 1, rank: rank, tune: rc => { rc.multiplayer_GamePlayTime = 8; tune?.Invoke(rc); });
        ads = new CountingAds();
        // Goes in after the match has started but before the winning answer, so what the result
        // screen offers reaches this counter.
        ScreenServices.Ads = ads;
        if (win) game.TypeAnswer();
        Until(game, () => game.TopWindow == "WinnerScreen", "the winner screen", 40);
        // Read only once the window is on top, because the instance is null when no result screen
        // is open.
        screen = WinnerScreen.Instance!;
        return game;
    }

    /// <summary>
    /// Gives the words in one side's speech bubble, or an empty string while the bubble is hidden.
    /// The two sides name their text objects differently, hence the choice by side in both lookups.
    /// </summary>
    private static string Bubble(TestGame game, bool me)
    {
        var t = game.Find("UICanvas/WinnerScreen/MainContent/" + (me ? "PlayerMe/PlayerResponse" : "PlayerOther/OtherPlayerResponse"))!;
        return t.activeSelf ? t.Find(me ? "txtPlayerResponse" : "txtOtherPlayerResponse")!.GetComponent<Text>()!.text : "";
    }

    /// <summary>
    /// Expected words come from the game's own lookup by id, so the tests don't repeat the wording.
    /// </summary>
    private static string Words(string id) => GameplayScreen.TextOr(id, id);

    [Fact]
    public void A_computer_that_will_not_rematch_answers_cant_play_and_the_play_button_shows()
    {
        using var game = Finished(win: true, out var screen, out var ads);
        // Set by hand once the screen is up, so the computer's answer does not hang on what the
        // match chose.
        screen.isAICanRematch = false;
        // Five seconds pass the 4.7 s during which the screen takes no input; an earlier tap would
        // be lost.
        game.Advance(5);
        game.Tap("UICanvas/WinnerScreen/MainContent/RematchButton");
        // One frame is enough for the player's own bubble and for hiding the button; the
        // computer's answer is checked only 3.1 s later.
        game.Frames(1);
        Assert.Equal(Words("txtPlayAgain"), Bubble(game, me: true));
        Assert.False(screen.RematchButton!.activeSelf);
        game.Advance(3.1f);
        Assert.Equal(Words("txt_cantplayAgain"), Bubble(game, me: false));
        Assert.True(screen.PlayButton!.activeSelf);
    }

    [Fact]
    public void A_computer_that_rematches_starts_the_search_again_with_no_interstitial()
    {
        using var game = Finished(win: true, out var screen, out var ads);
        screen.isAICanRematch = true;
        game.Advance(5);
        game.Tap("UICanvas/WinnerScreen/MainContent/RematchButton");
        game.Advance(4);
        Assert.Null(WinnerScreen.Instance);
        Assert.Equal("opponentFindScreen", game.TopWindow);
        // The new-opponent path ends on the same search window, so this flag is what tells a
        // rematch from a fresh search.
        Assert.True(GameController.Instance.doRematch);
        Assert.Equal(0, ads.Interstitials);
    }

    [Fact]
    public void The_computer_asks_by_itself_within_its_range_and_a_player_who_does_not_answer_refuses()
    {
        using var game = Finished(win: true, out var screen, out _, tune: rc => rc.ask_AI_rematch_timeRang_List = new List<float> { 5, 10 });
        screen.isAICanRematch = true;
        // input opens 4.7 s after the screen; the computer asks 5 to 10 s after that
        game.Advance(4.7f + 4.9f);
        // 9.6 s have passed, 0.1 s short of the earliest ask at 4.7 + 5 = 9.7 s.
        Assert.Equal("", Bubble(game, me: false));
        // Brings the total to 14.8 s, just past the latest ask at 4.7 + 10 = 14.7 s, so the bubble
        // shows whichever moment was drawn.
        game.Advance(5.2f);
        Assert.Equal(Words("txtPlayAgain"), Bubble(game, me: false));
        // The ask has already happened, so the full answer time plus 0.2 s from here runs out
        // wherever in the range it fell.
        game.Advance(RemoteConfig.instance.RematchTimeIsUp_Time + 0.2f);
        Assert.Equal(Words("txt_cantplayAgain"), Bubble(game, me: true));
        Assert.False(screen.RematchButton!.activeSelf);
    }

    [Fact]
    public void The_new_opponent_path_offers_the_interstitial_once()
    {
        using var game = Finished(win: false, out var screen, out var ads);
        game.Advance(5);
        game.Tap("UICanvas/WinnerScreen/MainContent/btnNewOpponent");
        game.Advance(2);
        Assert.Equal("opponentFindScreen", game.TopWindow);
        Assert.False(GameController.Instance.doRematch);
        // An exact count: a second offer on the way to the search would fail as surely as none.
        Assert.Equal(1, ads.Interstitials);
    }

    [Fact]
    public void Closing_the_result_screen_goes_home_and_offers_the_interstitial_once()
    {
        using var game = Finished(win: true, out _, out var ads);
        game.Advance(5);
        game.Tap("UICanvas/WinnerScreen/MainContent/BackButton");
        game.Advance(1.5f);
        Assert.Null(WinnerScreen.Instance);
        Assert.Equal("MainMenu", game.TopWindow);
        Assert.Equal(1, ads.Interstitials);
    }

    [Fact]
    public void A_lost_match_leaves_the_gift_bar_hides_share_and_takes_the_league_back_down()
    {
        using var game = Finished(win: false, out var screen, out _, rank: 2);
        // The match began at rank 2 and the loss takes one away.
        Assert.Equal(1, UserProfile.Instance.Data._UserRank);
        Assert.False(screen.btnShare!.activeSelf);
        Assert.Equal(Words("txtOpponentWins"), screen.uWinText!.text);
        var league = screen.League!;
        Assert.Equal((2, 1), (league.preUserLeague, league.UserLeague));
        game.Advance(2.3f);
        // At 2.3 s the ring still shows the old rank as full; 1.5 s later it has dropped to half
        // for rank 1. Both moments are needed to show that it moves.
        Assert.Equal(1f, league.BlueRing!.fillAmount);
        game.Advance(1.5f);
        Assert.Equal(0.5f, league.BlueRing!.fillAmount, 2);
        Assert.Equal("1", league.starValue!.text);
        Assert.Equal(0f, PlayerPrefs.GetFloat("multiplayer_GiftfillValue", 0));
        Assert.NotEqual("levelUpScreen", game.TopWindow);
    }

    [Fact]
    public void The_seventh_win_fills_the_gift_bar_opens_its_gift_and_empties_it()
    {
        // The tuning hook is used here to set a preference before the match starts: 6/7 is one win
        // short, and the win's seventh fills the bar.
        using var game = Finished(win: true, out var screen, out _, tune: _ => PlayerPrefs.SetFloat("multiplayer_GiftfillValue", 6f / 7));
        Until(game, () => game.WindowNames.Contains("GiftBarRewardPopup"), "the gift popup", 6);
        // The default is 1, so a missing key fails too: the emptied value must really be stored.
        Assert.Equal(0f, PlayerPrefs.GetFloat("multiplayer_GiftfillValue", 1));
        Assert.True(screen.btnShare!.activeSelf);
    }

    [Fact]
    public void The_doubling_video_pays_once_per_level_up_screen()
    {
        using var game = Finished(win: true, out _, out var ads, rank: 1);
        Until(game, () => game.TopWindow == "levelUpScreen", "the level-up screen", 10);
        game.Advance(3);
        // Read after the screen has had 3 s, so the comparison below covers only what the
        // completions add.
        int coins = UserProfile.Instance.GetTotalCoin();
        // Three completions arrive, yet the total may rise by one level-up amount only.
        ads.Complete(levelUpScreen.PlacementOther);
        ads.Complete(levelUpScreen.PlacementOther);
        ads.Complete(4);
        game.Advance(1);
        Assert.Equal(coins + RemoteConfig.instance.multiplayer_LevelUP_CoinValue, UserProfile.Instance.GetTotalCoin());
        Assert.Contains("ThanksForWatchingPopup", game.WindowNames);
    }

    [Fact]
    public void A_league_reward_and_a_match_result_are_paid_once_even_across_a_restart()
    {
        var dir = TestPaths.TempDir();
        using (var game = TestGame.Fresh(dataDir: dir))
        {
            UserProfile.Instance.Data._UserRank = 3;
            Assert.True(MatchResultStore.Store("m1", 1));
            // The same match id is refused the second time, so the rank goes from 3 to 4 and not
            // to 5.
            Assert.False(MatchResultStore.Store("m1", 1));
            int coins = UserProfile.Instance.GetTotalCoin();
            Assert.True(setPlayerLeague.PayNewLeague(2));
            // the preference is lost (the game closed before it was written): the league is still paid once
            PlayerPrefs.SetInt("UserLeagueNo", 1);
            Assert.False(setPlayerLeague.PayNewLeague(2));
            Assert.Equal(coins + 50, UserProfile.Instance.GetTotalCoin());
        }
        // The first game is disposed before this one opens the folder, so the rank and the stored
        // match id must come from what was saved there.
        using (var again = TestGame.Fresh(dataDir: dir))
        {
            Assert.Equal(4, UserProfile.Instance.Data._UserRank);
            Assert.False(MatchResultStore.Store("m1", 1));
            Assert.Equal(4, UserProfile.Instance.Data._UserRank);
        }
    }
}
