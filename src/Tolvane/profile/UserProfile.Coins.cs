/*
 * Passes coin and level changes on to the profile record in Data and announces new coin totals. A
 * coin change goes from UpdateTotalCoin through SetTotalCoin to the record, and then to the
 * listeners of RaiseGameDataUpdated. The level setters only update the record and raise no event
 * here.
 */
using Tolvane.Engine.Storage;

namespace Tolvane.Profile;

public sealed partial class UserProfile
{
    public int GetTotalCoin() => Data._TotalCoins;

    /// <summary>The one entry for coin changes: a signed amount and its kind.</summary>
    public void UpdateTotalCoin(int countsToUpdate, CoinType coinType, bool coinsFromAdmin = false) =>
        SetTotalCoin(countsToUpdate, coinType, coinsFromAdmin);

    public void SetTotalCoin(int countsToUpdate, CoinType coinType, bool coinsFromAdmin)
    {
        Data.setTotalCoinsInDatabase(countsToUpdate, coinType, coinsFromAdmin);
        // Raised after the record has changed, so listeners get the new total and not the signed
        // amount.
        RaiseGameDataUpdated(GameDataType.Coin, Data._TotalCoins);
    }

    /// <summary>Tells the coin widgets the total after the cloud pull replaced it.</summary>
    public void setTotalCoinsFromDataBase() => RaiseGameDataUpdated(GameDataType.Coin, GetTotalCoin());

    /// <summary>
    /// Does nothing while no logging callback is set.
    /// </summary>
    public void OnSpentCoinUpdate(string location, int valueSpent) => ProfileServices.LogVirtualCurrencySpent?.Invoke(location, valueSpent);

    public int GetLastUnlockedLevel() => Data._LastUnlockLevel;
    public int GetDisplayUnlockedLevel() => Data._DisplayLastUnlockLevel;

    public void SetLastUnlockedLevel(int lastUnlockedLevelToSet) => Data.UpdateLastUnlockedLevel(lastUnlockedLevelToSet);
    public void SetDisplaLevelNumber(int DisplayNumberToSet) => Data.UpdateDisplayLevelNumber(DisplayNumberToSet);
    public void SetDailyChallangeCompletedLevelNumber(int DailChallangeNumberToset) => Data.UpdateDailChallangeCompletLevelNumber(DailChallangeNumberToset);

    /// <summary>The played-days counter, at least 1.</summary>
    public static int TotalPlayedDays()
    {
        // Before the first count, or after a reset, the stored value is 0; it is read as 1 but not
        // rewritten.
        int days = PlayerPrefs.GetInt("TotalPlayedDays", 0);
        return days <= 0 ? 1 : days;
    }
}
