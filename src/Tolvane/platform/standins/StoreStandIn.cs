namespace Tolvane.Platform;

/// <summary>No store on this device: every purchase fails at once and nothing was ever bought.</summary>
public sealed class StoreStandIn
{
    private static void Say() => StandInLog.Once("Store", "no store in this build; purchases fail and nothing is restored");

    public void Purchase(string productId)
    {
        Say();
        OutsideServices.RaisePurchase(productId, false);
    }

    public bool IsRemoveAdsDone() { Say(); return false; }

    /// <summary>The store connection whose product answer tells the country; with no store there is no answer.</summary>
    public void StartConnection() => Say();

    public void OpenStorePage() => StandInLog.Once("Store page", "no store page to open in this build");
}
