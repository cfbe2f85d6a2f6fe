/*
 * Plays the way from pack download to level 200 through a running test game. Consented builds a
 * game with the consent settings in place and WaitForPacks lets game time pass until the content
 * is on disk. The test then checks the download index and files, plays level 100 through the real
 * menu, steps on to 101 and jumps to 200. The stages share one game and one profile, so each
 * starts from the state the one before it left.
 */
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Content;

/// <summary>The shipped keeper and the shipped packs: a player past level 50 gets levels 101-200 and plays them.</summary>
public class LevelContentRoadTests
{
    /// <summary>
    /// The caller's action runs after the three consent values are written, so it can overwrite
    /// them as well as add its own settings.
    /// </summary>
    internal static TestGame Consented(Action? before = null) => TestGame.Fresh(() =>
    {
        PlayerPrefs.SetInt("GDPRShow", 1);
        PlayerPrefs.SetInt("GDPRPopup", 1);
        PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        before?.Invoke();
    }, realMenu: true);

    internal static void WaitForPacks(TestGame g)
    {
        // Waits at most 80 steps of 0.5 s, 40 s of game time, and stops once the folder of level
        // 200, the last level of pack 2, exists. Running out of steps fails nothing here; the
        // caller's assertions show it.
        for (int i = 0; i < 80 && !Directory.Exists(Path.Combine(g.DataDir, "LevelData_New", "200")); i++) g.Advance(0.5f);
        g.Advance(2);
    }

    [Fact]
    public void A_player_at_level_51_receives_pack_1_then_pack_2_and_level_100_leads_to_101()
    {
        using var g = Consented();
        UserProfile.Instance.LastUnlockLevel = 51;
        WaitForPacks(g);

        var index = UserDataManager.Instance.ReadDownloadXmlData();
        Assert.Equal(Enumerable.Range(101, 100), index.Select(r => r.LevelNo).Where(n => n > 100).OrderBy(n => n));
        Assert.All(index.Where(r => r.LevelNo > 100), r => Assert.True(r.IsLevelAvailable));
        // Levels 150 and 151 sit on either side of the border between the packs: fifty levels
        // each, 101-150 in pack 1 and 151-200 in pack 2.
        Assert.Equal(1, index.First(r => r.LevelNo == 150).ZipName);
        Assert.Equal(2, index.First(r => r.LevelNo == 151).ZipName);
        Assert.True(File.Exists(Path.Combine(g.DataDir, "CSV", "101_200.csv")));
        Assert.True(File.Exists(Path.Combine(g.DataDir, "Localization", "101_200.csv")));
        Assert.DoesNotContain("LEVEL", File.ReadAllText(Path.Combine(g.DataDir, "CSV", "101_200.csv")));   // stored enciphered
        Assert.Empty(LevelDownloadHandler.Live!.ActiveBundleDownloadRequestLst);
        Assert.False(LevelDownloadHandler.Live.IsDownloadRunning);
        Assert.Contains(Log.Recent, l => l.Contains("LoadAssetBundleCoroutine assetbundle2:assetbundledownloaded"));

        // the player reaches level 100 and solves it: the next level is 101 from our own pack
        UserProfile.Instance.LastUnlockLevel = 100;
        UserProfile.Instance.DisplayLastUnlockLevel = 100;
        var classic = g.Find("MainMenu")!.Descendants().First(d => d.name == "btnClassic");
        Assert.True(g.Host.Tap(classic));
        g.Advance(4);
        Assert.Equal("Gameplay", g.TopWindow);
        Assert.Equal(100, Gameplay.Instance!.CurrentLevelData.LvlNo);
        g.TypeAnswer();
        g.Advance(5);
        // Gives the popup up to ten more seconds and stops as soon as it is on top, so the exact
        // length of the win sequence does not matter.
        for (int i = 0; i < 10 && g.TopWindow != "LevelCompletedPopup"; i++) g.Advance(1);
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
        g.Advance(6);
        Assert.Equal(101, UserProfile.Instance.GetLastUnlockedLevel());
        // The name alone is not enough: the button must also be active in the hierarchy, and First
        // throws if no such button is there.
        var next = g.Find("LevelCompletedPopup")!.Descendants().First(d => d.name == "nextLevel_New" && d.activeInHierarchy);
        Assert.True(g.Host.Tap(next));
        g.Advance(5);
        Assert.Equal("Gameplay", g.TopWindow);
        Assert.Equal(101, Gameplay.Instance!.CurrentLevelData.LvlNo);
        Assert.Equal("REPTILE", Gameplay.Instance.CurrentLevelData.TagetWord);
        var picture = AssetbundleManager.Instance.LoadSpriteUsingLevelNo("p1.png", "REPTILE");
        Assert.NotNull(picture);
        Assert.Equal(256, picture!.width);

        // the last level of pack 2 opens and solves too
        UserProfile.Instance.LastUnlockLevel = 200;
        UserProfile.Instance.DisplayLastUnlockLevel = 200;
        // The profile has jumped from 101 to 200 with the game window still open, so the loaded
        // level is dropped before the next one is asked for.
        Gameplay.Instance.ResetCurrentLevelData();
        Gameplay.Instance.LoadNextLevel();
        g.Advance(5);
        Assert.Equal(200, Gameplay.Instance.CurrentLevelData.LvlNo);
        Assert.Equal("STEAM", Gameplay.Instance.CurrentLevelData.TagetWord);
        Assert.NotNull(AssetbundleManager.Instance.LoadSpriteUsingLevelNo("p1.png", "STEAM"));
        g.TypeAnswer();
        g.Advance(5);
        for (int i = 0; i < 10 && g.TopWindow != "LevelCompletedPopup"; i++) g.Advance(1);
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
    }
}
