using System.Globalization;
using System.Xml.Linq;
using Brambleworks.Controllers;
using Tolvane.Cloud;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform;
using Tolvane.Play;
using Tolvane.Profile;

namespace Tolvane.Shop;

/// <summary>
/// The catalogue and the border with the store. A screen asks for a product with <see cref="PurchaseProduct"/>;
/// the store's answer is written to the purchase ledger at once, and 1 s later the goods are granted once (with
/// the order id as the payment id), the result popup opens and the purchase row goes to the cloud.
/// </summary>
public sealed class InAppDataManager : MonoBehaviour
{
    public const string CatalogueResource = "DataFiles/InAppData";
    public const string ProductPrefix = GrantTable.Prefix;
    public const string RemoveAdsId = GrantTable.RemoveAds;
    private const string PaymentPrefix = "purchase-";

    private static InAppDataManager? _instance;
    public static InAppDataManager? instance => EngineObject.IsAlive(_instance) ? _instance : null;

    public XDocument? xDoc_InAppData;
    public List<SkuData> InAppData = new();
    public List<string> InAppSKUs = new();
    public string OrderReceiptId = "";
    /// <summary>The order whose goods are being granted (null outside a grant).</summary>
    public static string? GrantingOrderId { get; private set; }
    public string CurruncyCode = "Unknown";
    public bool isSetCurruncyCode;

    /// <summary>Raised once per purchase result, before the goods are granted.</summary>
    public static event Action<string, bool>? OnPurchaseCompleted;

    private PurchaseLedger? ledger;
    private IStore? store;
    private bool connected;
    private bool currencyFed;
    // the window that asked for the purchase under way (an offer's grant closes it, and only it)
    private GameObject? askingWindow;

    public PurchaseLedger Ledger => ledger ??= new PurchaseLedger(Application.persistentDataPath);

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(_instance, this))
        {
            EngineObject.Destroy(gameObject);
            return;
        }
        _instance = this;
        EngineObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        store = ShopHooks.Store;
        if (store != null)
        {
            store.ProductDetails += OnProductDetails;
            store.PurchaseUpdated += OnStorePurchase;
            store.OwnedProducts += OnOwnedProducts;
        }
        InitInAppXML();
        GetInAppData();
        InitInAppProducts();
    }

    protected override void OnDisable()
    {
        if (store == null) return;
        store.ProductDetails -= OnProductDetails;
        store.PurchaseUpdated -= OnStorePurchase;
        store.OwnedProducts -= OnOwnedProducts;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // ---- the catalogue ----

    public void InitInAppXML()
    {
        if (xDoc_InAppData != null) return;
        xDoc_InAppData = XMLParser.ParseXML(CatalogueResource, XMLParser.FileLocation.ApplicationResource, false);
        if (xDoc_InAppData == null) Log.Error($"InAppDataManager : {CatalogueResource} is missing; nothing can be bought");
    }

    public void GetInAppData()
    {
        if (InAppData.Count > 0 || xDoc_InAppData == null) return;
        InAppData.AddRange(ReadCatalogue(xDoc_InAppData));
    }

    public void InitInAppProducts()
    {
        foreach (var e in InAppData)
            if (!InAppSKUs.Contains(e.sku)) InAppSKUs.Add(e.sku);
    }

    /// <summary>Every "skudetail" of the document in order; an entry missing an attribute is left out (logged).</summary>
    public static List<SkuData> ReadCatalogue(XDocument doc)
    {
        var list = new List<SkuData>();
        foreach (var x in doc.Descendants("skudetail"))
        {
            string? A(string name) => x.Attribute(name)?.Value;
            var names = new[] { "sku", "price", "baseprice", "currancyCode", "iscosumable", "id", "rewardtext", "description", "actualprice", "discount" };
            if (names.Any(n => A(n) == null) || !float.TryParse(A("baseprice"), NumberStyles.Float, CultureInfo.GetCultureInfo("en-US"), out var micros))
            {
                Log.Error($"InAppDataManager : catalogue entry {A("sku") ?? "?"} lacks an attribute or a numeric base price; left out");
                continue;
            }
            var e = new SkuData
            {
                sku = A("sku")!, price = A("price")!, baseprice = A("baseprice")!, priceamountmicros = micros,
                currencycode = A("currancyCode")!, isconsumable = Int(A("iscosumable")), id = Int(A("id")),
                rewardtext = A("rewardtext")!, inappdescription = A("description")!, actualprice = "$" + A("actualprice"),
                discount = Int(A("discount")),
            };
            foreach (var r in x.Elements("reward"))
                if (r.Attribute("rewardtype") is { } t && r.Attribute("reward") is { } v) e.purchaserewardsdata.Add(new PurchaseRewards(t.Value, Int(v.Value)));
            list.Add(e);
        }
        return list;
    }

    private static int Int(string? s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public SkuData? GetSkuDataForKey(string _sku) => InAppData.FirstOrDefault(e => string.Equals(e.sku, _sku, StringComparison.Ordinal));

    // ---- the store ----

    /// <summary>Connects to the store once per run: product details, unfinished purchases and owned items follow.</summary>
    public void StartStoreConnection()
    {
        if (connected || store == null) return;
        connected = true;
        store.Connect(InAppSKUs);
    }

    /// <summary>Hands the purchase of a product to the store; the answer comes later through <see cref="OnPurchaseCompleted"/>.</summary>
    public void PurchaseProduct(string productId)
    {
        PlayerPrefs.SetString("ProductId", productId);
        askingWindow = StackManager.Instance.PeekScreen();
        if (store == null)
        {
            Log.Error("InAppDataManager : no store; the purchase fails");
            Invoke(nameof(CallPurchaseFailed), () => CallPurchaseFailed(productId), 1f);
            return;
        }
        store.Purchase(productId);
    }

    private void OnProductDetails(IReadOnlyList<StoreProduct> products)
    {
        if (!ReferenceEquals(_instance, this)) return; // a manager of a closed game
        string? firstCode = null;
        foreach (var p in products)
        {
            if (!string.IsNullOrEmpty(p.CurrencyCode)) firstCode ??= p.CurrencyCode;
            var e = GetSkuDataForKey(p.ProductId);
            if (e == null) continue;
            if (!string.IsNullOrEmpty(p.PriceText)) e.price = p.PriceText;
            e.currencycode = p.CurrencyCode;
            if (!isSetCurruncyCode && !string.IsNullOrEmpty(p.CurrencyCode))
            {
                CurruncyCode = p.CurrencyCode;
                isSetCurruncyCode = true;
            }
        }
        // no currency from the store: the region stays unknown (the player is asked), never taken as "USD"
        if (currencyFed || firstCode == null) return;
        currencyFed = true;
        GDPRController.Instance?.checkCountry(firstCode);
    }

    private void OnOwnedProducts(IReadOnlyList<string> owned)
    {
        if (!ReferenceEquals(_instance, this)) return; // a manager of a closed game
        foreach (var id in owned)
            if (id == RemoveAdsId) RestoreRemoveAds();
    }

    private void RestoreRemoveAds()
    {
        bool wasOff = BannerAdListener.IsremoveAdsDone();
        BannerAdListener.Restore();
        if (!wasOff) OnPurchaseCompleted?.Invoke(RemoveAdsId, true);
    }

    /// <summary>The store's answer: recorded in the ledger first, acted on 1 s later.</summary>
    public void OnStorePurchase(StorePurchase p)
    {
        if (!ReferenceEquals(_instance, this)) return; // a manager of a closed game
        switch (p.State)
        {
            case StorePurchaseState.Purchased:
                var orderId = string.IsNullOrEmpty(p.OrderId) ? "local-" + Guid.NewGuid().ToString("N") : p.OrderId;
                var known = Ledger.Find(orderId);
                if (known is { State: LedgerState.Granted } || Rewards.WasPaid(PaymentPrefix + orderId))
                {
                    Log.Info($"InAppDataManager : order {orderId} was granted before; finished without a second grant");
                    if (known == null || known.State != LedgerState.Granted) Ledger.Set(orderId, p.ProductId, LedgerState.Granted);
                    if (p.ProductId == RemoveAdsId) BannerAdListener.Restore();
                    store?.Finish(orderId);
                    return;
                }
                if (known is { State: LedgerState.Paid }) return; // its grant is already on its way
                Ledger.Set(orderId, p.ProductId, LedgerState.Paid);
                OrderReceiptId = p.OrderId ?? "";
                PlayerPrefs.SetString("ProductId", p.ProductId);
                string receipt = OrderReceiptId;
                Invoke("CallPurchaseSuccessfully" + orderId, () => CallPurchaseSuccessfully(orderId, p.ProductId, receipt), 1f);
                break;
            case StorePurchaseState.Pending:
                if (string.IsNullOrEmpty(p.OrderId) || Ledger.Find(p.OrderId) != null) return;
                Ledger.Set(p.OrderId, p.ProductId, LedgerState.Pending);
                StackManager.Instance.ShowMessage("txtPurchasePendingTitle", "txtPurchasePending", true);
                break;
            case StorePurchaseState.AlreadyOwned when p.ProductId == RemoveAdsId:
                RestoreRemoveAds();
                break;
            default:
                Invoke(nameof(CallPurchaseFailed), () => CallPurchaseFailed(p.ProductId), 1f);
                break;
        }
    }

    /// <summary>At start: every purchase paid but not yet granted when the game closed is granted once, over the first window.</summary>
    public void RecoverLedger()
    {
        var leftOver = Ledger.Entries.Where(e => e.State == LedgerState.Paid).ToList();
        if (leftOver.Count > 0) Invoke(nameof(GrantLeftOvers), () => GrantLeftOvers(leftOver), 0.5f);
    }

    private void GrantLeftOvers(List<LedgerEntry> leftOver)
    {
        foreach (var e in leftOver)
        {
            if (e.State != LedgerState.Paid) continue; // granted meanwhile (the store delivered it again)
            Log.Info($"InAppDataManager : granting order {e.OrderId} ({e.ProductId}) left ungranted when the game closed");
            CallPurchaseSuccessfully(e.OrderId, e.ProductId, e.OrderId.StartsWith("local-", StringComparison.Ordinal) ? "" : e.OrderId);
        }
    }

    /// <summary>A completed purchase: counted, announced, granted once, finished at the store and written to the cloud.</summary>
    public void CallPurchaseSuccessfully(string orderId, string productId, string receipt)
    {
        InputController.Instance.DisableInputForDelay(1f);
        OrderReceiptId = receipt;
        GrantingOrderId = orderId;
        using (var payment = Rewards.BeginPayment(PaymentPrefix + orderId))
        {
            if (payment != null)
            {
                UserProfile.Instance.UpdateTotalInApps(false);
                UserProfile.Instance.Data.UpdateTotalInAppsInAWS();
                OnPurchaseCompleted?.Invoke(productId, true);
                InAppPurchaseStatus(productId, true);
            }
            else if (productId == RemoveAdsId) BannerAdListener.Restore();
        }
        GrantingOrderId = null;
        Ledger.Set(orderId, productId, LedgerState.Granted);
        if (receipt.Length > 0) store?.Finish(orderId);
        AWSDataEntryForSuccessfulInApp(productId);
    }

    public void CallPurchaseFailed(string productId)
    {
        OnPurchaseCompleted?.Invoke(productId, false);
        InAppPurchaseStatus(productId, false);
    }

    /// <summary>The grant: coins, powers or the ad removal, and the result popup.</summary>
    public void InAppPurchaseStatus(string productId, bool success)
    {
        var stack = StackManager.Instance;
        if (!success)
        {
            stack.SpawnUIScreen("PurchaseFailedPopup", false, true);
            return;
        }
        if (productId == RemoveAdsId)
        {
            stack.SpawnUIScreen("RemoveAdsPopup", false, true);
            BannerAdListener.callRemoveAds(true);
            return;
        }
        var grant = GrantTable.Of(productId, GetSkuDataForKey(productId));
        if (grant == null) Log.Error($"InAppDataManager : {productId} is in neither the grant table nor the catalogue; it grants nothing");
        var g = grant ?? default;
        var profile = UserProfile.Instance;
        profile.UpdateTotalCoin(g.Coins, CoinType.purchasedCoins);
        if (g.HasPowers)
        {
            if (g.Deletes > 0) profile.Data.SetTotalDeletePowerCount(g.Deletes);
            if (g.Hints > 0) profile.Data.SetTotalHint(g.Hints);
            if (g.Swaps > 0) profile.Data.SetTotalSwapPowerCount(g.Swaps);
            Gameplay.Instance?.SetPowerCoinValue();
            CloseAskingWindow();
        }
        var popup = stack.SpawnUIScreen("PurchaseCompletedPopup", false, true)?.GetComponent<PurchaseCompletedPopup>();
        if (popup == null) return;
        popup.coinValue = g.Coins;
        if (!g.HasPowers) return;
        popup.hintPowerValue = g.Hints;
        popup.swapPowerValue = g.Swaps;
        popup.deletePowerValue = g.Deletes;
    }

    /// <summary>An offer closes the window that asked for it, and only while it is on top; never the game screen or the menu.</summary>
    private void CloseAskingWindow()
    {
        var stack = StackManager.Instance;
        var top = stack.PeekScreen();
        if (top == null || !ReferenceEquals(top, askingWindow) || top.name is "Gameplay" or "MainMenu") return;
        stack.OnBackButtonPressed(true);
    }

    /// <summary>The purchase row; none without an order id.</summary>
    public void AWSDataEntryForSuccessfulInApp(string pId)
    {
        if (string.IsNullOrEmpty(OrderReceiptId)) return;
        var e = GetSkuDataForKey(pId);
        var profile = UserProfile.Instance;
        int session = SessionManager.HasInstance ? SessionManager.Instance.GetSessionInfo()?.currentSessionCount ?? 0 : 0;
        var row = new PurchaseRow(OrderReceiptId, e?.sku ?? pId, e?.inappdescription ?? "", e?.baseprice ?? "0",
            string.IsNullOrEmpty(e?.price) ? "0" : e!.price, CurruncyCode, profile.PlatForm, profile.GetTotalPlayedDays(),
            Int(e?.rewardtext), session, profile.GetShopOpenCount(), OutsideServices.IsFacebookLoggedIn(), "Regular", profile.GetTotalInApps());
        ShopHooks.InsertNewPurchaseDataInAWS?.Invoke(row);
    }

    internal static void RaiseForTests(string productId, bool success) => OnPurchaseCompleted?.Invoke(productId, success);

    internal static void ResetForTests()
    {
        _instance = null;
        OnPurchaseCompleted = null;
    }
}
