using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Profile;

/// <summary>
/// A solved level's coins, kept from the moment the level is unlocked until the result screen pays them.
/// A game closed in between pays them at the next start, so a solved level never loses its coins.
/// </summary>
public static class PendingLevelCoins
{
    public const string AmountKey = "PendingLevelCoins";
    public const string LevelKey = "PendingLevelCoinsLevel";

    /// <summary>Keeps the amount (written at once, like the unlocked level).</summary>
    public static void Hold(int amount, int level)
    {
        if (amount <= 0) { Release(); return; }
        PlayerPrefs.SetInt(AmountKey, amount);
        PlayerPrefs.SetInt(LevelKey, level);
        PlayerPrefs.Save();
    }

    /// <summary>The coins were paid: nothing is pending any more.</summary>
    public static void Release()
    {
        if (!PlayerPrefs.HasKey(AmountKey)) return;
        PlayerPrefs.DeleteKey(AmountKey);
        PlayerPrefs.DeleteKey(LevelKey);
        PlayerPrefs.Save();
    }

    /// <summary>At start: pays coins a closed game left unpaid.</summary>
    public static void Recover(UserProfile profile)
    {
        int amount = PlayerPrefs.GetInt(AmountKey, 0);
        if (amount <= 0) { Release(); return; }
        Log.Info($"UserProfile : paying {amount} coins of level {PlayerPrefs.GetInt(LevelKey, 0)} left unpaid when the game closed");
        profile.UpdateTotalCoin(amount, CoinType.freeCoins);
        Release();
    }
}
