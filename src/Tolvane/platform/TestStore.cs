/*
 * Plays the part of a purchase service: calls to connect or buy return at once, and the answers
 * come later as events, run by a coroutine after a configurable delay. Owned items and unfinished
 * orders live in one record, loaded from a JSON file on first use and written back after each
 * change. An order with an id stays in that record until the game calls Finish with the id, so it
 * is delivered again at each connection until then. Subscribe to the events before connecting, or
 * the first answers are lost.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Platform;

/// <summary>
/// The store of this desktop build: it sells from the catalogue it is given and asks the player on a purchase
/// sheet (description, price, Confirm, Cancel) drawn above every window. Like a real store it keeps owned items and
/// unfinished purchases in the data folder, answers "already owned" for an owned non-consumable and delivers
/// unfinished purchases again at the next connection. Settings (section "store"): mode (ask, success, cancel,
/// fail, pending, never), delaySeconds, currency (a code, or none), details (deliver, never), emptyOrderId, deliverTwice.
/// </summary>
public sealed class TestStore : IStore
{
    public const string FileName = "TestStore.json";
    /// <summary>
    /// The one product treated as non-consumable: it alone enters the owned list, and a second
    /// purchase of it is answered with AlreadyOwned. Any other id can be bought again and again.
    /// </summary>
    public const string RemoveAds = "com.brambleworks.tolvane.quiz.game.removeads";

    public event Action<IReadOnlyList<StoreProduct>>? ProductDetails;
    /// <summary>
    /// Can be raised more than once for the same order, so a handler has to recognise an order id
    /// it has already paid out.
    /// </summary>
    public event Action<StorePurchase>? PurchaseUpdated;
    public event Action<IReadOnlyList<string>>? OwnedProducts;

    /// <summary>Describes a product for the sheet: its description and price text.</summary>
    public Func<string, (string description, string price)> Describe { get; set; } = id => (id, "");

    /// <summary>
    /// The shape of the saved JSON. Renaming a property makes existing files load without that
    /// list's contents.
    /// </summary>
    private sealed class Record
    {
        public List<string> Owned { get; set; } = new();
        public List<StorePurchase> Unfinished { get; set; } = new();
    }

    private readonly Func<string> folder;
    private Record? record;
    private GameObject? sheet;

    /// <summary>
    /// Takes a function rather than a path, because the folder is asked for again at each use and
    /// may change while the store lives.
    /// </summary>
    public TestStore(Func<string> folder) => this.folder = folder;

    private static Settings S => Settings.Current;
    /// <summary>
    /// Read afresh on each call, so a changed setting applies to the next purchase. Case and outer
    /// spaces do not matter, and an unknown word behaves like "ask".
    /// </summary>
    public string Mode => S.Get("store", "mode", "ask").Trim().ToLowerInvariant();
    /// <summary>
    /// A negative setting counts as no delay.
    /// </summary>
    private float Delay => Math.Max(0, S.GetFloat("store", "delaySeconds", 0.3f));

    /// <summary>The currency of the desktop's region unless set ("none": the store reports no currency).</summary>
    public static string Currency()
    {
        // An explicit setting wins over the region. "none" is matched exactly, in lower case; any
        // other text is returned as it stands, as the currency code.
        var set = Settings.Current.Get("store", "currency", "").Trim();
        if (set == "none") return "";
        if (set.Length > 0) return set;
        // a desktop without a region (the invariant culture) has no currency to report
        if (CultureInfo.CurrentCulture.Name.Length == 0) return "";
        // "IV" is the invariant region, which stands for no country; a culture from which no
        // region can be built throws ArgumentException. Both end as no currency.
        try { return RegionInfo.CurrentRegion is { TwoLetterISORegionName: not "IV" } r ? r.ISOCurrencySymbol : ""; }
        catch (ArgumentException) { return ""; }
    }

    private string PathOf => Path.Combine(folder(), FileName);

    private string? recordPath;

    private Record Data
    {
        get
        {
            // The cached record counts only for the path it was loaded from; when the folder
            // changes, the record of the new folder is loaded instead.
            if (record != null && recordPath == PathOf) return record;
            // Set before reading, so that a failed load is remembered as an empty record and not
            // tried again on each access.
            recordPath = PathOf;
            try
            {
                // The backup is read when the first read gives null; if both do, the player starts
                // with an empty record.
                var text = RecordFile.ReadText(PathOf) ?? RecordFile.ReadText(RecordFile.BackupPath(PathOf));
                record = text == null ? new Record() : JsonSerializer.Deserialize<Record>(text) ?? new Record();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"TestStore : {FileName} is unreadable ({e.Message}); starting empty");
                record = new Record();
            }
            return record;
        }
    }

    /// <summary>
    /// A failed write is only logged: the change stays in memory and goes out with the next save
    /// that succeeds.
    /// </summary>
    private void Save()
    {
        try
        {
            Directory.CreateDirectory(folder());
            RecordFile.Write(PathOf, JsonSerializer.Serialize(Data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"TestStore : {FileName} not written ({e.Message})"); }
    }

    /// <summary>
    /// Both properties hand out the live lists, not copies. Take a copy before looping if the loop
    /// can buy, finish or complete anything.
    /// </summary>
    public IReadOnlyList<StorePurchase> Unfinished => Data.Unfinished;
    public IReadOnlyList<string> Owned => Data.Owned;

    public void Connect(IReadOnlyList<string> productIds)
    {
        StandInLog.Once("Store", "the test store sells on this desktop; nothing is charged");
        // Copied because the work below runs after the delay, when the caller may have changed its
        // list.
        var ids = productIds.ToList();
        // The order matters to listeners: product details come first, then owned items, then
        // payments that were pending, then purchases not yet finished. Settings are read when this
        // work runs, not when Connect is called.
        Later(() =>
        {
            if (S.Get("store", "details", "deliver") != "never")
            {
                string currency = Currency();
                ProductDetails?.Invoke(ids.Select(id => new StoreProduct(id, Describe(id).price, currency)).ToList());
            }
            if (Data.Owned.Count > 0) OwnedProducts?.Invoke(Data.Owned.ToList());
            // a pending payment completes once the store is no longer told to keep it pending
            if (Mode != "pending")
                foreach (var p in Data.Unfinished.Where(p => p.State == StorePurchaseState.Pending).ToList()) Complete(p);
            // Looping over a copy lets a handler call Finish, which removes from the underlying
            // list. A payment completed just above is now in the Purchased state, so it is raised
            // here once more unless its handler finished it.
            foreach (var p in Data.Unfinished.Where(p => p.State == StorePurchaseState.Purchased).ToList()) PurchaseUpdated?.Invoke(p);
        });
    }

    public void Purchase(string productId)
    {
        if (productId == RemoveAds && Data.Owned.Contains(productId))
        {
            // Answers that involve no payment carry an empty order id and are not stored.
            Later(() => PurchaseUpdated?.Invoke(new StorePurchase(productId, "", StorePurchaseState.AlreadyOwned)));
            return;
        }
        switch (Mode)
        {
            case "success": Later(() => Succeed(productId)); break;
            case "cancel": Later(() => PurchaseUpdated?.Invoke(new StorePurchase(productId, "", StorePurchaseState.Cancelled))); break;
            case "fail": Later(() => PurchaseUpdated?.Invoke(new StorePurchase(productId, "", StorePurchaseState.Failed))); break;
            case "pending": Later(() => Pend(productId)); break;
            // No event follows, which lets the game's handling of a silent store be tried.
            case "never": Log.Info($"TestStore : {productId} is never answered"); break;
            default: ShowSheet(productId); break;
        }
    }

    public void Finish(string orderId)
    {
        // An unknown or already finished id removes nothing and skips the write. Ownership is
        // untouched, so a finished non-consumable stays owned.
        if (Data.Unfinished.RemoveAll(p => p.OrderId == orderId) > 0) Save();
    }

    public void OpenStorePage() => StandInLog.Once("Store page", "no store page to open in this build");

    /// <summary>Completes every pending payment now (the bank said yes).</summary>
    public void CompletePending()
    {
        // Works on a copy, since Complete replaces entries in the list and that would break a
        // running enumeration.
        foreach (var p in Data.Unfinished.Where(p => p.State == StorePurchaseState.Pending).ToList()) Complete(p);
    }

    /// <summary>
    /// Gives "TEST." and the first 16 hex digits of a new GUID, 21 characters in all.
    /// </summary>
    private static string NewOrderId() => "TEST." + Guid.NewGuid().ToString("N")[..16].ToUpperInvariant();

    private void Succeed(string productId)
    {
        // With this setting the purchase has no id to finish it by, so it is delivered but not
        // kept for the next connection.
        bool empty = S.GetBool("store", "emptyOrderId", false);
        var p = new StorePurchase(productId, empty ? "" : NewOrderId(), StorePurchaseState.Purchased);
        // kept until finished, so that a game closed now is paid at its next start
        if (!empty) Data.Unfinished.Add(p);
        if (productId == RemoveAds && !Data.Owned.Contains(productId)) Data.Owned.Add(productId);
        // Saved before the event is raised, so the purchase is already on disk if the game stops
        // inside a handler.
        Save();
        PurchaseUpdated?.Invoke(p);
        if (S.GetBool("store", "deliverTwice", false)) PurchaseUpdated?.Invoke(p);
    }

    /// <summary>
    /// A pending order is stored but grants no ownership; that waits for Complete.
    /// </summary>
    private void Pend(string productId)
    {
        var p = new StorePurchase(productId, NewOrderId(), StorePurchaseState.Pending);
        Data.Unfinished.Add(p);
        Save();
        PurchaseUpdated?.Invoke(p);
    }

    private void Complete(StorePurchase pending)
    {
        // The copy keeps product and order id and changes only the state, so listeners can match
        // it to the pending order they saw earlier.
        var done = pending with { State = StorePurchaseState.Purchased };
        int i = Data.Unfinished.IndexOf(pending);
        if (i >= 0) Data.Unfinished[i] = done;
        if (done.ProductId == RemoveAds && !Data.Owned.Contains(done.ProductId)) Data.Owned.Add(done.ProductId);
        Save();
        PurchaseUpdated?.Invoke(done);
    }

    // ---- timing and the sheet ----

    private sealed class Runner : MonoBehaviour
    {
        public IEnumerator After(float seconds, Action work)
        {
            yield return new WaitForSeconds(seconds);
            work();
        }
    }

    private Runner? runner;

    /// <summary>
    /// Coroutines need a live object in the world. It is made on demand, made again if it was
    /// destroyed, and kept across scene loads so that waiting answers are not dropped.
    /// </summary>
    private Runner TheRunner()
    {
        if (EngineObject.IsAlive(runner)) return runner!;
        var go = new GameObject("[TestStore]");
        World.Current.Add(go);
        EngineObject.DontDestroyOnLoad(go);
        return runner = go.AddComponent<Runner>();
    }

    private void Later(Action work)
    {
        var r = TheRunner();
        r.StartCoroutine(r.After(Delay, work));
    }

    /// <summary>The sheet now shown, or null.</summary>
    public GameObject? Sheet => EngineObject.IsAlive(sheet) ? sheet : null;

    private void ShowSheet(string productId)
    {
        // At most one sheet exists at a time; a new request takes the place of the one on screen.
        if (Sheet != null) EngineObject.Destroy(sheet!);
        var (description, price) = Describe(productId);
        var root = new GameObject("TestStoreSheet")
        {
            Components = { new Canvas { sortingOrder = 500 }, new CanvasScaler { referenceResolution = new(640, 1136), matchWidthOrHeight = 0.5f } },
        };
        var dim = new GameObject("Dim") { Components = { new Image(new Engine.Rendering.Color(0, 0, 0, 0.55f)) } };
        dim.transform.Stretch();
        root.Children.Add(dim);
        var panel = UIFactory.Panel("Panel", Palette.Panel, 30);
        panel.transform.Place(new Vector2(0.5f, 0), new Vector2(600, 420), new Vector2(0, 20), new Vector2(0.5f, 0));
        root.Children.Add(panel);
        panel.Children.Add(UIFactory.Label("Store", "txtTestStore", 26, Palette.Text).At(0, 40, 540, 40));
        panel.Children.Add(UIFactory.Label("Description", null, 34, Palette.Text, bold: true, literal: description).At(0, 118, 540, 104));
        panel.Children.Add(UIFactory.Label("Price", null, 44, Palette.Primary, bold: true, literal: price).At(0, 215, 540, 70));
        // Both buttons close the sheet before queuing their answer, so a second press during the
        // delay finds no button.
        void Close() { if (Sheet != null) EngineObject.Destroy(sheet!); }
        panel.Children.Add(UIFactory.Button("Cancel", "txtCancel", () =>
        {
            Close();
            Later(() => PurchaseUpdated?.Invoke(new StorePurchase(productId, "", StorePurchaseState.Cancelled)));
        }, Palette.Negative, new Vector2(240, 90)).At(-135, 330, 240, 90));
        panel.Children.Add(UIFactory.Button("Confirm", "txtConfirm", () =>
        {
            Close();
            Later(() => Succeed(productId));
        }, Palette.Positive, new Vector2(240, 90)).At(135, 330, 240, 90));
        World.Current.Add(root);
        EngineObject.DontDestroyOnLoad(root);
        sheet = root;
    }
}
