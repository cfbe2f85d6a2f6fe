/*
 * Keeps the menus' coins, levels and powers in PlayerPrefs, with defaults for a new player, while
 * modes, switches and held gifts live only in this object. Coin changes go through
 * UpdateTotalCoin, which stores the total and then tells ScreenServices.Hooks. Payments with an id
 * are remembered in one preference, which BeginPayment, WasPaid and HoldGift consult so that the
 * same id is not paid twice.
 */
using Tolvane.Engine.Storage;

namespace Tolvane.Screens.Seams;

/// <summary>
/// A small profile kept in the preferences: coins (100 to start), levels and powers, so the menus work and keep
/// their state across restarts until the player record takes over.
/// </summary>
public sealed class PrefsMenuProfile : IMenuProfile
{
    public int GetTotalCoin() => PlayerPrefs.GetInt("seam_TotalCoins", 100);

    public void UpdateTotalCoin(int countsToUpdate, CoinType coinType)
    {
        // The count is a change, not a new total: -30 for a new player stores 70. The coin type
        // does not affect the sum.
        int total = GetTotalCoin() + countsToUpdate;
        PlayerPrefs.SetInt("seam_TotalCoins", total);
        ScreenServices.Hooks.CoinsChanged?.Invoke(total);
    }

    /// <summary>Nothing is held here: the bonus is paid with the level's coins.</summary>
    public void HoldLevelBonus(int coins) { }
    /// <summary>
    /// Zero is skipped, so no preference is written and CoinsChanged is not raised.
    /// </summary>
    public void PayLevelCoins(int coins) { if (coins != 0) UpdateTotalCoin(coins, CoinType.freeCoins); }
    /// <summary>The preferences are written whole at the end of the frame: one write already.</summary>
    public IDisposable? BeginPayment(string? id)
    {
        // Ids are stored joined by semicolons, as in ";a;b", so an id must not contain one. Null
        // is returned for an id already paid; a null id is never recorded and can be paid any
        // number of times.
        if (id != null && PlayerPrefs.GetString("seam_PaidIds", "").Split(';').Contains(id)) return null;
        // The id is recorded when the payment begins, not when the returned object is disposed.
        if (id != null) PlayerPrefs.SetString("seam_PaidIds", PlayerPrefs.GetString("seam_PaidIds", "") + ";" + id);
        return new Nothing();
    }
    private sealed class Nothing : IDisposable { public void Dispose() { } }

    /// <summary>
    /// Held in memory only: a gift not yet paid is lost with this object, while the paid ids stay
    /// in the preferences.
    /// </summary>
    private readonly Dictionary<string, (string, int)> heldGifts = new();
    public bool WasPaid(string id) => PlayerPrefs.GetString("seam_PaidIds", "").Split(';').Contains(id);
    /// <summary>
    /// The first gift held under an id wins; a second one, or one for a paid id, is refused with
    /// false.
    /// </summary>
    public bool HoldGift(string id, string gifts, int look) => !WasPaid(id) && heldGifts.TryAdd(id, (gifts, look));
    public (string Gifts, int Look)? HeldGift(string id) => heldGifts.TryGetValue(id, out var g) ? g : null;
    public bool PayHeldGift(string id)
    {
        // The gift is taken out before it is paid, so a repeated call finds nothing and returns
        // false.
        if (!heldGifts.Remove(id, out var g) || BeginPayment(id) == null) return false;
        foreach (var (name, count) in GiftList.Parse(g.Item1))
            switch (name)
            {
                case "HintPower": SetTotalHint(count); break;
                case "SwapPower": SetTotalSwapPowerCount(count); break;
                case "Energy": ScreenServices.Hooks.OnLifeRefilled?.Invoke(count); break;
                // Every name not listed above is paid as coins.
                default: UpdateTotalCoin(count, CoinType.freeCoins); break;
            }
        return true;
    }

    public int LastUnlockLevel { get => PlayerPrefs.GetInt("seam_LastUnlockLevel", 1); set => PlayerPrefs.SetInt("seam_LastUnlockLevel", value); }
    public int DisplayLastUnlockLevel { get => PlayerPrefs.GetInt("seam_DisplayLastUnlockLevel", 1); set => PlayerPrefs.SetInt("seam_DisplayLastUnlockLevel", value); }
    public LevelType CurrentModeType { get; set; } = LevelType.NORMAl;
    public GameType gameType { get; set; } = GameType.NormalMode;
    public LevelDifficulty CurrentLevelDifficulty { get; set; } = LevelDifficulty.EASY;
    public int Hints => PlayerPrefs.GetInt("seam_Hint", 5);
    public int Swaps => PlayerPrefs.GetInt("seam_Swap", 1);
    public int Deletes => PlayerPrefs.GetInt("seam_Delete", 1);
    /// <summary>
    /// Adds to the stored count despite its name: with the default 5 hints, a call with 3 stores 8.
    /// The swap and delete setters work the same way.
    /// </summary>
    public void SetTotalHint(int n) => PlayerPrefs.SetInt("seam_Hint", Hints + n);
    public void SetTotalSwapPowerCount(int n) => PlayerPrefs.SetInt("seam_Swap", Swaps + n);
    public void SetTotalDeletePowerCount(int n) => PlayerPrefs.SetInt("seam_Delete", Deletes + n);
    public bool IsReviewRewardAvailable { get; set; }
    public bool Online { get; set; } = true;
    public bool isInternetAvailable() => Online;
    public int Brightness { get; set; } = 100;
    public int GetDeviceBrightness() => Brightness;
    public void CheckForLevelNumber(int LevelNo) { }
    public bool singleCallForDailyPuzzle { get; set; } = true;
    public void Daily_Puzzle_timer() { }
    public void Remaining_1HourDailyChalange_popup() { }
    public int repeatInMainMenu { get; set; }
    /// <summary>
    /// Read under a key without the seam_ prefix and never written here, so it stays 0 until other
    /// code sets it.
    /// </summary>
    public int GetTotalInApps() => PlayerPrefs.GetInt("TotalInApps", 0);
}
