namespace Tolvane.Screens.Seams;

/// <summary>What the menus and result screens need of the player profile.</summary>
public interface IMenuProfile
{
    int GetTotalCoin();
    /// <summary>The one way coins change.</summary>
    void UpdateTotalCoin(int countsToUpdate, CoinType coinType);
    /// <summary>Pays the solved level's held coins (with any bonus) in one write; plain coins when none are held.</summary>
    void PayLevelCoins(int coins);
    /// <summary>Adds a bonus to the solved level's held coins (paid with them), in the surrounding payment's write.</summary>
    void HoldLevelBonus(int coins);
    /// <summary>
    /// Starts a payment of several changes that reach the record in one write with its id (null id: no id); the
    /// result is null, and nothing may be paid, when that id was paid before.
    /// </summary>
    IDisposable? BeginPayment(string? id);
    /// <summary>
    /// Holds a gift list (with its box look) in the record under its id, to be paid later whole; false when that id
    /// was paid or is held already.
    /// </summary>
    bool HoldGift(string id, string gifts, int look);
    /// <summary>The list and look of the gift held under an id, or null.</summary>
    (string Gifts, int Look)? HeldGift(string id);
    /// <summary>Pays the gift held under an id whole, with its id, in one write; false when none is held.</summary>
    bool PayHeldGift(string id);
    bool WasPaid(string id);
    int LastUnlockLevel { get; set; }
    int DisplayLastUnlockLevel { get; set; }
    LevelType CurrentModeType { get; set; }
    GameType gameType { get; set; }
    LevelDifficulty CurrentLevelDifficulty { get; }
    void SetTotalHint(int n);
    void SetTotalSwapPowerCount(int n);
    void SetTotalDeletePowerCount(int n);
    bool IsReviewRewardAvailable { get; set; }
    bool isInternetAvailable();
    int GetDeviceBrightness();
    /// <summary>Moves the unlocked level past levels without an answer in the current language.</summary>
    void CheckForLevelNumber(int LevelNo);
    bool singleCallForDailyPuzzle { get; set; }
    void Daily_Puzzle_timer();
    void Remaining_1HourDailyChalange_popup();
    int repeatInMainMenu { get; set; }
    int GetTotalInApps();
}
