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
        if (!withBonus || !UserProfile.HasInstance) return;
        int bonus = RemoteConfig.instance.remove_ads_CoinValue;
        UserProfile.Instance.UpdateTotalCoin(bonus, CoinType.purchasedCoins);
    }

    /// <summary>A removal the store says is owned already: ads off, no bonus.</summary>
    public static void Restore()
    {
        if (IsremoveAdsDone()) return;
        Log.Info("BannerAdListener : ad removal restored from the store");
        PlayerPrefs.SetInt(Key, 1);
    }
}
