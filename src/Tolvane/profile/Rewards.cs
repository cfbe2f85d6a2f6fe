using Tolvane.Engine;

namespace Tolvane.Profile;

/// <summary>
/// Every reward that credits coins or powers goes through here, so that a game closed at any moment pays it
/// exactly once. Two forms:
/// <list type="bullet">
/// <item>Held: the event (a solved level) records what it earned in the same write as its other changes; the
/// screen that shows it pays it later, and a game closed in between pays it at the next start.</item>
/// <item>Credited by id: a reward with a stable id (a gift of the bar, an achievement star, a daily reward, a
/// purchase) is paid together with its id in one write; the same id is never paid again. Mark the source done
/// only after crediting: a repeat then pays nothing.</item>
/// </list>
/// </summary>
public static class Rewards
{
    /// <summary>How many paid ids the record keeps (the oldest are forgotten first).</summary>
    public const int PaidIdsKept = 200;
    public const string LevelKind = "level";

    private static UserProfileData Data => UserProfile.Instance.Data;

    /// <summary>Records a reward as owed and returns its id; written at once, or with the surrounding one write.</summary>
    public static string Hold(string kind, HeldReward reward)
    {
        var data = Data;
        using (UserProfileData.OneWrite())
        {
            data._RewardSerial++;
            reward.Id = kind + "-" + data._RewardSerial;
            data._HeldRewards.Add(reward);
            data.UserProfileDataClassToXml(true);
        }
        return reward.Id;
    }

    /// <summary>
    /// Records a reward with a stable id as owed (a full gift bar's gift with its contents); false, and nothing held,
    /// when that id was paid before or is held already.
    /// </summary>
    public static bool HoldOnce(string id, HeldReward reward)
    {
        if (WasPaid(id) || Held(id) != null) return false;
        var data = Data;
        reward.Id = id;
        using (UserProfileData.OneWrite())
        {
            data._HeldRewards.Add(reward);
            data.UserProfileDataClassToXml(true);
        }
        return true;
    }

    /// <summary>The reward held under an id, or null.</summary>
    public static HeldReward? Held(string id) => UserProfile.HasInstance ? Data._HeldRewards.Find(r => r.Id == id) : null;

    /// <summary>Where lives go (they are kept apart from the player record); set by the wiring.</summary>
    public static Action<int>? RefillLives { get; set; }

    /// <summary>The newest held reward of a kind, or null.</summary>
    public static HeldReward? NewestHeld(string kind) =>
        UserProfile.HasInstance ? Data._HeldRewards.LastOrDefault(r => r.Id.StartsWith(kind + "-", StringComparison.Ordinal)) : null;

    /// <summary>
    /// Pays a held reward and forgets it, in one write; <paramref name="coins"/> replaces the held coins (a result
    /// screen's bonus joins them). False when nothing of that id is held.
    /// </summary>
    public static bool PayHeld(string id, int? coins = null)
    {
        var data = Data;
        int i = data._HeldRewards.FindIndex(r => r.Id == id);
        if (i < 0) return false;
        var reward = data._HeldRewards[i];
        if (coins is { } c) reward.Coins = Math.Max(0, c);
        using (UserProfileData.OneWrite())
        {
            data._HeldRewards.RemoveAt(i);
            RememberPaid(data, id);
            Apply(reward, CoinType.freeCoins);
            data.UserProfileDataClassToXml(true);
        }
        return true;
    }

    /// <summary>Pays a reward with a stable id, once; false (and nothing paid) when that id was paid before.</summary>
    public static bool Credit(string id, HeldReward reward, CoinType coinType = CoinType.freeCoins)
    {
        var data = Data;
        if (WasPaid(id))
        {
            Log.Info($"Rewards : {id} was paid before; not paid again");
            return false;
        }
        reward.Id = id;
        using (UserProfileData.OneWrite())
        {
            RememberPaid(data, id);
            Apply(reward, coinType);
            data.UserProfileDataClassToXml(true);
        }
        return true;
    }

    /// <summary>
    /// Starts a payment made of several profile changes: the id is recorded in the same write as every change made
    /// before the returned scope ends. Null (pay nothing) when that id was paid before.
    /// </summary>
    public static IDisposable? BeginPayment(string id)
    {
        var data = Data;
        if (WasPaid(id))
        {
            Log.Info($"Rewards : {id} was paid before; not paid again");
            return null;
        }
        var scope = UserProfileData.OneWrite();
        RememberPaid(data, id);
        data.UserProfileDataClassToXml(true);
        return scope;
    }

    public static bool WasPaid(string id) => UserProfile.HasInstance && Data._PaidRewardIds.Contains(id);

    /// <summary>At start: pays every reward a closed game left held.</summary>
    public static void PayAllHeld()
    {
        if (!UserProfile.HasInstance) return;
        foreach (var reward in Data._HeldRewards.ToList())
        {
            Log.Info($"Rewards : paying {reward} left unpaid when the game closed");
            PayHeld(reward.Id);
        }
    }

    private static void RememberPaid(UserProfileData data, string id)
    {
        data._PaidRewardIds.Add(id);
        if (data._PaidRewardIds.Count > PaidIdsKept) data._PaidRewardIds.RemoveRange(0, data._PaidRewardIds.Count - PaidIdsKept);
    }

    private static void Apply(HeldReward r, CoinType coinType)
    {
        var profile = UserProfile.Instance;
        if (r.Coins > 0) profile.UpdateTotalCoin(r.Coins, coinType);
        if (r.Hints > 0) profile.Data.SetTotalHint(r.Hints);
        if (r.Swaps > 0) profile.Data.SetTotalSwapPowerCount(r.Swaps);
        if (r.Deletes > 0) profile.Data.SetTotalDeletePowerCount(r.Deletes);
        if (r.Speaks > 0) profile.Data.SetTotalSpeakPower(r.Speaks);
        if (r.Lives > 0)
        {
            if (RefillLives is { } refill) refill(r.Lives);
            else Log.Warn($"Rewards : {r.Lives} lives of {r.Id} have nowhere to go");
        }
    }
}
