using Tolvane.Foundation;
using Tolvane.Platform;

namespace Tolvane.Shop;

/// <summary>The arguments of one purchase row, in the cloud table's order.</summary>
public sealed record PurchaseRow(string OrderId, string Sku, string InAppType, string BasePrice, string Price, string CurrencyCode,
    string Platform, int PlayingDay, int PurchasedCoins, int SessionCount, int ShopOpenCount, bool FbLogin, string EventName, int TotalInApps);

/// <summary>What the shop reaches outside itself: the store and the cloud's purchase table.</summary>
public static class ShopHooks
{
    public static IStore? Store { get; set; }
    /// <summary>Writes one purchase row to the cloud (or keeps it until it can be written).</summary>
    public static Action<PurchaseRow>? InsertNewPurchaseDataInAWS { get; set; }
}
