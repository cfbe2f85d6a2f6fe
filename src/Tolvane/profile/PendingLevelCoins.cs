using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Profile;

/// <summary>
/// A solved level's coins, held in the player record from the level's unlock (in the same write) until the result
/// screen pays them. A game closed in between pays them at the next start, so a solved level neither loses its
/// coins nor pays them twice.
/// </summary>
public static class PendingLevelCoins
{
    // where an older build kept them
    public const string AmountKey = "PendingLevelCoins";
    public const string LevelKey = "PendingLevelCoinsLevel";

    /// <summary>Holds the amount; inside the level's one write it reaches the disk with the unlock.</summary>
    public static void Hold(int amount, int level)
    {
        if (amount <= 0) return;
        Rewards.Hold(Rewards.LevelKind, new HeldReward { Coins = amount });
    }

    /// <summary>The result screen pays the newest held level coins (with its bonus); false when none are held.</summary>
    public static bool Pay(int amount)
    {
        if (Rewards.NewestHeld(Rewards.LevelKind) is not { } held) return false;
        return Rewards.PayHeld(held.Id, amount);
    }

    /// <summary>Adds a bonus to the newest held level coins (written with the surrounding one write).</summary>
    public static void Raise(int coins)
    {
        if (coins <= 0 || Rewards.NewestHeld(Rewards.LevelKind) is not { } held) return;
        held.Coins += coins;
        UserProfile.Instance.Data.UserProfileDataClassToXml(true);
    }

    /// <summary>At start: pays coins a closed game left unpaid.</summary>
    public static void Recover(UserProfile profile)
    {
        int legacy = PlayerPrefs.GetCount(AmountKey, 0);
        if (PlayerPrefs.HasKey(AmountKey))
        {
            // an older build's hold: paid once, with its id recorded before the key goes
            if (legacy > 0) Rewards.Credit("legacy-level-" + PlayerPrefs.GetInt(LevelKey, 0), new HeldReward { Coins = legacy });
            PlayerPrefs.DeleteKey(AmountKey);
            PlayerPrefs.DeleteKey(LevelKey);
            PlayerPrefs.Save();
        }
        Rewards.PayAllHeld();
    }
}
