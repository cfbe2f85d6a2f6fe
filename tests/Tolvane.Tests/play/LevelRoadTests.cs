/*
 * Plays level one to its end and moves on to level two with the live services, the real profile
 * and the built-in tables. The table reader is touched first and given two frames, because the row
 * that supplies the answer must be loaded before it is looked up. Coins are compared with the
 * total taken before play, so the starting balance doesn't matter.
 */
using Tolvane.Content;
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Profile;

namespace Tolvane.Tests.Play;

/// <summary>The road of one level with the built-in content and the real profile.</summary>
public class LevelRoadTests
{
    [Fact]
    public void Classic_english_level_one_from_set_up_to_level_complete()
    {
        using var d = new PlayDriver(new LiveGameplayServices());
        _ = CsvDataReader.Instance; // reads the built-in tables on its first frame
        d.Game.Frames(2);
        int coins = UserProfile.Instance.GetTotalCoin();
        var row = CsvDataReader.Instance.LevelDataList.First(r => r.LvlNo == 1);

        d.OpenLevel();
        Assert.Equal(row.TagetWord, d.Screen.CurrentLevelAnswer);
        Assert.All(d.Screen.TopImagesSpriteGameObject, s =>
            Assert.NotNull(s.Find("ParentObject/OrignalImageParent/OrignalImage")!.GetComponent<Tolvane.Engine.UI.RawImage>()!.texture));

        d.TypeWord(row.TagetWord);
        d.Game.Advance(3f);
        Assert.Equal("LevelCompletedPopup", d.Game.TopWindow);
        Assert.Equal(coins + 5, UserProfile.Instance.GetTotalCoin());
        Assert.Equal(2, UserProfile.Instance.GetLastUnlockedLevel());

        d.Game.Tap("LevelCompletedPopup/Bg/btnNext");
        d.Game.Advance(4f);
        Assert.Equal("Gameplay", d.Game.TopWindow);
        Assert.Equal(CsvDataReader.Instance.LevelDataList.First(r => r.LvlNo == 2).TagetWord, d.Screen.CurrentLevelAnswer);
        // Still only 5 above the start: moving on must not pay for level one again.
        Assert.Equal(coins + 5, UserProfile.Instance.GetTotalCoin());
    }
}
