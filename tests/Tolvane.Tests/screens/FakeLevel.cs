using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Screens.Seams;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Screens;

/// <summary>A game screen stand-in: the flags the stack and the result screens read, and a count of next-level calls.</summary>
public sealed class FakeLevel : MonoBehaviour, IGameScreenState, IMenuGameScreen
{
    public bool isHomeButtonPressed { get; set; }
    public bool isHelpAvailable { get; set; }
    public bool isLevelCompleted { get; set; }
    public int CoinInCurrentLevel { get; set; }
    public bool IsRewardAvailableInCurrentLevel { get; set; }
    public bool IsCallFromRescue { get; set; }
    public bool IsGiftCollectedExpertMode { get; set; }
    public string CurrentLevelAnswer { get; set; } = "CAT";
    public GameObject? AnswerRow { get; set; }
    public int NextLevelCalls;
    public void NextLevelFromLevelComplete() => NextLevelCalls++;

    public static void Register() => ScreenRegistry.Register("Gameplay", () =>
    {
        var s = TestWindows.Screen("Gameplay");
        s.AddComponent<FakeLevel>();
        return s;
    });

    /// <summary>Opens the game screen over the menu with a solved level and then the level-complete screen.</summary>
    public static FakeLevel SolvedLevel(TestGame g, int coins, int nextLevel = 2)
    {
        var profile = ScreenServices.Profile;
        profile.LastUnlockLevel = nextLevel;
        profile.DisplayLastUnlockLevel = nextLevel;
        var level = g.Stack.SpawnUIScreen("Gameplay", false, true)!.GetComponent<FakeLevel>()!;
        level.CoinInCurrentLevel = coins;
        level.isLevelCompleted = true;
        g.Stack.SpawnUIScreen("LevelCompletedPopup", false, true);
        return level;
    }
}
