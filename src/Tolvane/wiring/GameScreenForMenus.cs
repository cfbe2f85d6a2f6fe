/*
 * Forwards the IMenuGameScreen members to the Gameplay component found on this object or among its
 * children. No game state is kept here, so reads show the live values and writes change the
 * running game at once.
 */
using Tolvane.Engine;
using Tolvane.Play;
using Tolvane.Screens.Seams;

namespace Tolvane.Wiring;

/// <summary>Lets the result screens read and drive the live game screen it sits beside.</summary>
public sealed class GameScreenForMenus : MonoBehaviour, IMenuGameScreen
{
    /// <summary>
    /// Searched anew on each access, own object first and then the children, so no old reference is
    /// held. With neither present, the members below throw InvalidOperationException.
    /// </summary>
    private Gameplay Screen => gameObject.GetComponent<Gameplay>() ?? gameObject.GetComponentInChildren<Gameplay>(true)
        ?? throw new InvalidOperationException("the game screen window has no Gameplay");

    public int CoinInCurrentLevel { get => Screen.CoinInCurrentLevel; set => Screen.CoinInCurrentLevel = value; }
    public bool IsRewardAvailableInCurrentLevel => Screen.IsRewardAvailableInCurrentLevel;
    public bool IsCallFromRescue => Screen.IsCallFromRescue;
    public bool IsGiftCollectedExpertMode => Screen.IsGiftCollectedExpertMode;
    public string CurrentLevelAnswer => Screen.CurrentLevelAnswer;
    public GameObject? AnswerRow => Screen.MiddlePanel;
    public bool isLevelCompleted { get => Screen.isLevelCompleted; set => Screen.isLevelCompleted = value; }
    public void NextLevelFromLevelComplete() => Screen.NextLevelFromLevelComplete();
}
