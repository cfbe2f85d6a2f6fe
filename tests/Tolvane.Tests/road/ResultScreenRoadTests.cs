/*
 * Solves a level in each of three modes and follows the result screen to the next level, checking
 * that coins were paid and that the next button can be pressed. Consented builds the starting
 * point, a player past the consent windows at a chosen level, and In finds an active object in a
 * window; tests of other classes use both. Also lets the setup go on working with the started game
 * inside one expression.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Road;

/// <summary>The result screen on every reward path, through the shipped game.</summary>
public class ResultScreenRoadTests
{
    /// <summary>
    /// The first callback stores preferences, the second works on the started game. prefs runs
    /// after the flags, so a caller can override them. A level other than 1 is set through
    /// UserProfile.Instance, while level 1 leaves the fresh profile as it is.
    /// </summary>
    internal static TestGame Consented(int level = 1, Action? prefs = null) => TestGame.Fresh(() =>
    {
        PlayerPrefs.SetInt("GDPRShow", 1);
        PlayerPrefs.SetInt("GDPRPopup", 1);
        PlayerPrefs.SetInt("GDPRPopupNewFlow", 1);   // a player who consented in this version
        PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        prefs?.Invoke();
    }, realMenu: true).Also(g =>
    {
        g.Advance(1);
        if (level == 1) return;
        UserProfile.Instance.SetLastUnlockedLevel(level);
        UserProfile.Instance.SetDisplaLevelNumber(level);
        UserProfile.Instance.LastUnlockLevel = UserProfile.Instance.DisplayLastUnlockLevel = level;
        // the menu reads the level when it is shown
        var menu = Tolvane.Screens.MainMenu.Instance!.gameObject;
        menu.SetActive(false);
        menu.SetActive(true);
        g.Advance(1);
    });

    internal static GameObject In(TestGame g, string window, string name) =>
        g.Find(window)!.Descendants().First(d => d.name == name && d.activeInHierarchy);

    [Theory]
    [InlineData("btnClassic", 74)]       // a hard classic level pays its closed pictures
    [InlineData("btnIntermediate", 30)]  // a new intermediate level pays
    [InlineData("btnExpert", 30)]        // a new expert level pays
    public void Every_reward_path_ends_on_a_full_result_screen_whose_next_leads_on(string button, int level)
    {
        using var g = Consented(level);
        Assert.Equal("MainMenu", g.TopWindow);
        Assert.True(g.Host.Tap(In(g, "MainMenu", button)), $"{button} was not the top target");
        g.Advance(6);
        Assert.Equal("Gameplay", g.TopWindow);
        Assert.Equal(level, Gameplay.Instance!.CurrentLevelData.LvlNo);
        // Read once the level is open, so only what comes after, the solving, can make the total
        // grow.
        int coins = UserProfile.Instance.GetTotalCoin();
        g.TypeAnswer();
        g.Advance(12);
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
        var main = g.Find("UICanvas/LevelCompletedPopup/MainContent")!;
        Assert.Equal(0, main.transform.anchoredPosition.X, 1);
        var canvas = g.Find("UICanvas")!.transform.ScreenRect;
        var next = In(g, "LevelCompletedPopup", "nextLevel_New");
        Assert.True(canvas.Contains(next.transform.ScreenRect.center), $"next at {next.transform.ScreenRect} is off the canvas {canvas}");
        Assert.True(UserProfile.Instance.GetTotalCoin() > coins, "the level paid");
        Assert.True(g.Host.Tap(next), "next is not the top target");
        g.Advance(5);
        Assert.Equal("Gameplay", g.TopWindow);
        Assert.Equal(level + 1, Gameplay.Instance!.CurrentLevelData.LvlNo);
    }
}

internal static class TestGameExtensions
{
    /// <summary>
    /// Hands back the same game after act has run, so there is still one instance for the caller to
    /// dispose.
    /// </summary>
    public static TestGame Also(this TestGame g, Action<TestGame> act)
    {
        act(g);
        return g;
    }
}
