/*
 * Forwards the menus' profile calls to UserProfile.Instance, and the level-coin, payment and gift
 * calls to PendingLevelCoins, UserProfileData and Rewards. It keeps no state of its own. The calls
 * that pay coins out at once also raise CoinsChanged, with the total read after the change.
 */
using Tolvane.Profile;

namespace Tolvane.Screens.Seams;

/// <summary>The player profile as the menus see it.</summary>
public sealed class UserProfileMenuAdapter : IMenuProfile
{
    private static UserProfile P => UserProfile.Instance;

    public int GetTotalCoin() => P.GetTotalCoin();
    public void UpdateTotalCoin(int countsToUpdate, CoinType coinType)
    {
        // The cast goes through int, so the two CoinType enums are matched by number and not by
        // name; renumbering one alone would book coins under another counter. The mode, game type
        // and difficulty members below depend on the same match.
        P.UpdateTotalCoin(countsToUpdate, (Profile.CoinType)(int)coinType);
        ScreenServices.Hooks.CoinsChanged?.Invoke(P.GetTotalCoin());
    }

    /// <summary>
    /// When Pay returns false the coins are added as free coins through UpdateTotalCoin, which
    /// raises CoinsChanged itself, so neither path raises it twice. False with 0 coins changes
    /// nothing and raises nothing.
    /// </summary>
    public void PayLevelCoins(int coins)
    {
        if (PendingLevelCoins.Pay(coins)) ScreenServices.Hooks.CoinsChanged?.Invoke(P.GetTotalCoin());
        else if (coins != 0) UpdateTotalCoin(coins, CoinType.freeCoins);
    }

    public void HoldLevelBonus(int coins) => PendingLevelCoins.Raise(coins);

    /// <summary>
    /// A null id only groups the writes. With an id the result may be null, so the caller must test
    /// it before paying anything, and dispose it otherwise.
    /// </summary>
    public IDisposable? BeginPayment(string? id) => id == null ? UserProfileData.OneWrite() : Rewards.BeginPayment(id);

    public bool HoldGift(string id, string gifts, int look) => Rewards.HoldOnce(id, GiftReward.Contents(gifts, look));

    /// <summary>
    /// Null means that nothing is held; a held gift without a list gives an empty string instead.
    /// </summary>
    public (string Gifts, int Look)? HeldGift(string id) => Rewards.Held(id) is { } r ? (r.Gifts ?? "", r.Look) : null;

    public bool PayHeldGift(string id)
    {
        if (!Rewards.PayHeld(id)) return false;
        ScreenServices.Hooks.CoinsChanged?.Invoke(P.GetTotalCoin());
        return true;
    }

    public bool WasPaid(string id) => Rewards.WasPaid(id);

    public int LastUnlockLevel { get => P.LastUnlockLevel; set => P.LastUnlockLevel = value; }
    public int DisplayLastUnlockLevel { get => P.DisplayLastUnlockLevel; set => P.DisplayLastUnlockLevel = value; }
    public LevelType CurrentModeType { get => (LevelType)(int)P.CurrentModeType; set => P.CurrentModeType = (Profile.LevelType)(int)value; }
    public GameType gameType { get => (GameType)(int)P.gameType; set => P.gameType = (Profile.GameType)(int)value; }
    public LevelDifficulty CurrentLevelDifficulty => (LevelDifficulty)(int)P.CurrentLevelDifficulty;
    public void SetTotalHint(int n) => P.Data.SetTotalHint(n);
    public void SetTotalSwapPowerCount(int n) => P.Data.SetTotalSwapPowerCount(n);
    public void SetTotalDeletePowerCount(int n) => P.Data.SetTotalDeletePowerCount(n);
    public bool IsReviewRewardAvailable { get => P.IsReviewRewardAvailable; set => P.IsReviewRewardAvailable = value; }
    public bool isInternetAvailable() => P.isInternetAvailable();
    public int GetDeviceBrightness() => P.GetDeviceBrightness();
    public void CheckForLevelNumber(int LevelNo) => P.CheckForLevelNumber(LevelNo);
    public bool singleCallForDailyPuzzle { get => P.singleCallForDailyPuzzle; set => P.singleCallForDailyPuzzle = value; }
    public void Daily_Puzzle_timer() => P.Daily_Puzzle_timer();
    public void Remaining_1HourDailyChalange_popup() => P.Remaining_1HourDailyChalange_popup();
    public int repeatInMainMenu { get => P.repeatInMainMenu; set => P.repeatInMainMenu = value; }
    public int GetTotalInApps() => P.GetTotalInApps();
}
