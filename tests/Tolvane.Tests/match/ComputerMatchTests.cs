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
        int coins = UserProfile.Instance.GetTotalCoin();
        int lives = Tolvane.Screens.LifeController.instance!.livesCount;
        game.TypeAnswer();
        Until(game, () => game.TopWindow == "RoundScreenPopup", "the round screen");
        var round = game.Find("UICanvas/RoundScreenPopup")!.GetComponent<RoundScreenPopup>()!;
        Assert.True(round.YouGotIt && round.isShowTimer);
        UntilRoundLive(game);
        Assert.Equal("user,-", Markers(true));
        Assert.Equal("wrong,-", Markers(false));
        game.TypeAnswer();
        Until(game, () => game.TopWindow == "WinnerScreen", "the winner screen", 60);
        Assert.Null(Gameplay.Instance);
        var result = GamePlayContoller.LastResult!;
        Assert.Equal((2, 0, 1, true), (result.PlayerCount, result.OtherPlayerCount, result.IMWinner, result.AgainstComputer));
        Assert.Equal(2, UserProfile.Instance.Data._UserRank);
        Assert.Equal(1, UserProfile.Instance.Data._TotalMultiplayerWon);
        Assert.Equal("2 - 0", game.Find("UICanvas/WinnerScreen/MainContent/resultText")!.GetComponent<Tolvane.Engine.UI.Text>()!.text);
        Until(game, () => game.TopWindow == "levelUpScreen", "the level-up screen", 15);
        Assert.Equal(coins + 50, UserProfile.Instance.GetTotalCoin());
        Assert.Equal(2, PlayerPrefs.GetInt("UserLeagueNo", 1));
        Assert.Equal(1f / 7, PlayerPrefs.GetFloat("multiplayer_GiftfillValue", 0), 3);
        Assert.Equal(Math.Min(5, lives + 1), Tolvane.Screens.LifeController.instance!.livesCount);
        var up = game.Find("UICanvas/levelUpScreen")!.GetComponent<levelUpScreen>()!;
        game.Advance(4);
        // the count-up ends exactly at the coin total
        Assert.Equal(UserProfile.Instance.GetTotalCoin(), up.curValue);
    }
}
