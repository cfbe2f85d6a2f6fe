/*
 * Links each shop window's name to the method that builds it; only the methods are handed over, so
 * no window is built here.
 */
using Tolvane.Engine;

namespace Tolvane.Shop;

/// <summary>Registers the shop's windows.</summary>
public static class ShopModule
{
    public static void Register()
    {
        ScreenRegistry.Register("CoinShopPopup", CoinShopPopup.Build);
        ScreenRegistry.Register("PurchaseCompletedPopup", PurchaseCompletedPopup.Build);
        ScreenRegistry.Register("PurchaseFailedPopup", PurchaseFailedPopup.Build);
        ScreenRegistry.Register("PowerShopPopup", PowerShopPopup.Build);
        ScreenRegistry.Register("RemoveAdsInappBuyPopup", RemoveAdsInappBuyPopup.Build);
        ScreenRegistry.Register("RemoveAdsPopup", RemoveAdsPopup.Build);
        // PurchaseFailedPopup opens these two by exactly these names, although their classes
        // belong to Tolvane.Screens.
        ScreenRegistry.Register("ThanksForWatchingPopup", Tolvane.Screens.ThanksForWatchingPopup.Build);
        ScreenRegistry.Register("WatchMoreVideosPopup", Tolvane.Screens.WatchMoreVideosPopup.Build);
    }
}
