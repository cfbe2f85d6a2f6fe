using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Profile;

namespace Tolvane.Shop;

/// <summary>The no-ads state: the preference "removeAds" (1 once the removal was bought).</summary>
public static class BannerAdListener
{
    public const string Key = "removeAds";

    public static bool IsremoveAdsDone() => PlayerPrefs.GetInt(Key, 0) == 1;

    /// <summary>A bought removal: ads off and the bonus coins (purchased coins).</summary>
    public static void callRemoveAds(bool withBonus)
    {
        // the ad layer's listener also takes the banner away
        if (Ads.BannerAdListener.Instance is { } ads) { ads.callRemoveAds(withBonus); return; }
        PlayerPrefs.SetInt(Key, 1);
        if (withBonus) PayBonus();
    }

    public const string BonusIdPrefix = "removeads-bonus-";

    /// <summary>
    /// The bonus coins of a bought removal (purchased coins), paid once per order whatever calls for them: the order
    /// being granted, or one bonus for every call made outside a grant.
    /// </summary>
    public static bool PayBonus()
    {
        if (!UserProfile.HasInstance) return false;
        var id = BonusIdPrefix + (InAppDataManager.GrantingOrderId ?? "no-order");
        int bonus = RemoteConfig.instance?.remove_ads_CoinValue ?? 750;
        return Rewards.Credit(id, new HeldReward { Coins = bonus }, CoinType.purchasedCoins);
    }

    /// <summary>At start: a removal whose bonus reached the player record keeps the ads away, though the flag did not reach the disk.</summary>
    public static void RecoverFromRecord()
    {
        if (IsremoveAdsDone() || !UserProfile.HasInstance) return;
        if (!UserProfile.Instance.Data._PaidRewardIds.Any(id => id.StartsWith(BonusIdPrefix, StringComparison.Ordinal))) return;
        Log.Info("BannerAdListener : the ad removal was paid before the game closed; ads stay away");
        PlayerPrefs.SetInt(Key, 1);
        PlayerPrefs.Save();
    }

    /// <summary>A removal the store says is owned already: ads off, no bonus.</summary>
    public static void Restore()
    {
        if (IsremoveAdsDone()) return;
        Log.Info("BannerAdListener : ad removal restored from the store");
        PlayerPrefs.SetInt(Key, 1);
    }
}
