namespace Tolvane.Screens.Seams;

/// <summary>What the result screens read and call on the live game screen.</summary>
public interface IMenuGameScreen
{
    int CoinInCurrentLevel { get; set; }
    bool IsRewardAvailableInCurrentLevel { get; }
    bool IsCallFromRescue { get; }
    bool IsGiftCollectedExpertMode { get; }
    string CurrentLevelAnswer { get; }
    /// <summary>The game screen's answer row (a grid): the result screen copies its place and cell size.</summary>
    Tolvane.Engine.GameObject? AnswerRow { get; }
    bool isLevelCompleted { get; set; }
    /// <summary>Clears the board and sets up the level the profile now names.</summary>
    void NextLevelFromLevelComplete();
}
