using Tolvane.Play;

namespace Tolvane.Tests.Play;

public class GameplayScreenTests
{
    private static StandInGameplayServices Player(params PlayLevel[] levels)
    {
        var p = new StandInGameplayServices();
        p.Levels.AddRange(levels);
        return p;
    }

    [Fact]
    public void Solving_level_one_hands_over_to_the_level_complete_screen_and_pays_once()
    {
        using var d = new PlayDriver(Player(PlayDriver.Level(1, "LAMP"), PlayDriver.Level(2, "TREE")));
        d.OpenLevel();
        Assert.Equal("Gameplay", d.Game.TopWindow);
        Assert.Equal(10, d.Screen.KeyboardDataList.Count);
        Assert.Equal("LAMP", string.Concat(d.Screen.KeyboardDataList.Skip(1).Take(4).Select(k => k.Letter)));

        d.TypeWord("LAMP");
        Assert.True(d.Screen.isLevelCompleted);
        d.Game.Advance(3f);

        Assert.Equal("LevelCompletedPopup", d.Game.TopWindow);
        Assert.Equal(2, d.Player.SavedLastUnlockLevel);
        Assert.Equal(new[] { 5 }, d.Player.CoinChanges);
        Assert.Equal(105, d.Player.TotalCoins);
        d.Game.Advance(2f);
        Assert.Single(d.Player.CoinChanges);
    }
}
