using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Road;

public class MainRoadTests
{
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
        Step(g, "PersonalizeOfferAccept/MainContent/btnAccept", 5);
        Assert.Equal(1, PlayerPrefs.GetInt("GDPRShow"));
        Assert.Equal(1, PlayerPrefs.GetInt("PersonalizeOfferAcceptSet"));

        Assert.Equal("Gameplay", g.TopWindow);                  // a first launch at level 1 opens the classic game
        var screen = Gameplay.Instance!;
        Assert.Equal("CAT", screen.CurrentLevelAnswer);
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
    }
}
