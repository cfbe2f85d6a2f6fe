namespace Tolvane.Platform;

/// <summary>How a purchase ended, as the store reports it.</summary>
public enum StorePurchaseState { Purchased, Pending, Cancelled, Failed, AlreadyOwned }

/// <summary>One purchase result: the product the store sold, its order id (may be empty) and its state.</summary>
public sealed record StorePurchase(string ProductId, string OrderId, StorePurchaseState State);

/// <summary>One product as the store lists it: its localised price text and currency code.</summary>
public sealed record StoreProduct(string ProductId, string PriceText, string CurrencyCode);

/// <summary>
/// The store: product details, purchases and their completion. Every answer comes back on the main loop through
/// the events. A purchase stays unfinished at the store until <see cref="Finish"/>; the store delivers unfinished
/// ones again at the next connection.
/// </summary>
public interface IStore
{
    event Action<IReadOnlyList<StoreProduct>>? ProductDetails;
    event Action<StorePurchase>? PurchaseUpdated;
    /// <summary>Owned non-consumable products, reported at connection.</summary>
    event Action<IReadOnlyList<string>>? OwnedProducts;

    /// <summary>Connects (once per run); then lists the products, re-delivers unfinished purchases and owned items.</summary>
    void Connect(IReadOnlyList<string> productIds);
    /// <summary>Returns at once; the result comes through <see cref="PurchaseUpdated"/>.</summary>
    void Purchase(string productId);
    /// <summary>Tells the store the goods of that order were granted.</summary>
    void Finish(string orderId);
}
