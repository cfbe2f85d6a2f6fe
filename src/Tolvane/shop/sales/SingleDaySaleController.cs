using System.Collections;
using System.Globalization;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Shop;

/// <summary>
/// The dated sales: 0.5 s after the main scene starts, the window covering the local time (if its purchase count is
/// below the cap) starts its sale: seven offers from the catalogue and a countdown to the window's end. Nothing looks
/// for a window again while the game runs; a stopped sale stays stopped.
/// </summary>
public sealed class SingleDaySaleController : MonoBehaviour
{
    private static SingleDaySaleController? instance;
    public static SingleDaySaleController? Instance => EngineObject.IsAlive(instance) ? instance : null;

    /// <summary>The local time the windows are read in (the device clock in the shipped game).</summary>
    public static Func<DateTime> LocalNow { get; set; } = Seams.Fallback<Func<DateTime>>(() => DateTime.Now);

    public const string HighestKey = "HighestInAppAmountValue";
    public bool isSingleDaySaleAvailable;
    public List<SingleDaySaleInfo> listSaleInfo = new();
    public List<WindowSaleHandler> lstAllSaleDetails = new();
    public double HighestInAppAmount;
    public DateTime OfferEndDateSale, OfferStartDate;
    public RunnungSale runnungSale = RunnungSale.None;
    public int SaleMaxInAppCount = 5;

    /// <summary>True when a sale starts, false when it stops.</summary>
    public static event Action<bool>? OnSingleDaySaleResponse;

    protected override void Awake() => instance = this;

    protected override void OnEnable() => InAppDataManager.OnPurchaseCompleted += OnPurchaseCompleted;
    protected override void OnDisable() => InAppDataManager.OnPurchaseCompleted -= OnPurchaseCompleted;

    protected override void Start() => StartCoroutine(StartRoutine(), "StartRoutine");

    private IEnumerator StartRoutine()
    {
        runnungSale = RunnungSale.None;
        lstAllSaleDetails = WindowSaleHandler.Table();
        yield return new WaitForSeconds(0.5f);
        if (!isSingleDaySaleAvailable) CheckforSingleDaySale(false);
    }

    /// <summary>The preference key counting purchases against a sale's window that starts in that month.</summary>
    public static string CountKey(RunnungSale sale, DateTime start) =>
        sale + "_InAppCount_" + start.Month.ToString(CultureInfo.InvariantCulture) + start.Year.ToString("0000", CultureInfo.InvariantCulture);

    public void CheckforSingleDaySale(bool isFromLevelComplete)
    {
        if (isSingleDaySaleAvailable) return;
        var now = LocalNow();
        var window = lstAllSaleDetails.FirstOrDefault(w => w.Covers(now));
        if (window != null && PlayerPrefs.GetInt(CountKey(window.saleName, window.startDateSale), 0) < SaleMaxInAppCount)
        {
            runnungSale = window.saleName;
            OfferEndDateSale = window.endDateSale;
            OfferStartDate = window.startDateSale;
        }
        if (runnungSale == RunnungSale.None) return;
        var timer = SingleDaySale_TimerController.Instance;
        timer.OfferRemainingTime = (OfferEndDateSale - now).TotalSeconds;
        isSingleDaySaleAvailable = true;
        listSaleInfo.Clear();
        var store = InAppDataManager.instance;
        var name = runnungSale.ToString().ToLowerInvariant();
        for (int id = 1; id <= 7; id++)
        {
            var sku = InAppDataManager.ProductPrefix + name + SingleDaySaleInfo.Suffixes[id];
            var e = store?.GetSkuDataForKey(sku);
            if (e == null) Log.Warn($"SingleDaySale : {sku} is not in the catalogue; its offer shows nothing");
            listSaleInfo.Add(new SingleDaySaleInfo
            {
                ID = id, sku = sku, storeId = name + SingleDaySaleInfo.Suffixes[id],
                price = e?.price ?? "", baseprice = e == null ? 0 : Constants.FloatParseHandle(e.baseprice.Trim()),
                actualprice = e?.actualprice ?? "", discount = e?.discount ?? 0,
            });
        }
        HighestInAppAmount = ReadAmount(PlayerPrefs.GetString(HighestKey, "0"));
        Log.Info($"SingleDaySale : {runnungSale} runs until {OfferEndDateSale:yyyy-MM-dd HH:mm:ss}");
        timer.StartTimer();
        OnSingleDaySaleResponse?.Invoke(true);
    }

    /// <summary>The offer of a slot; with 0, the one for the player's highest purchase: 2 for none, 6 below 19, else 7.</summary>
    public SingleDaySaleInfo? GetOfferToDisplay(int IDToReturn)
    {
        int id = IDToReturn != 0 ? IDToReturn : OfferSlotFor(HighestInAppAmount);
        return listSaleInfo.FirstOrDefault(o => o.ID == id);
    }

    public static int OfferSlotFor(double highest) => highest == 0 ? 2 : highest < 19 ? 6 : 7;

    public void StopSingleDaySale()
    {
        isSingleDaySaleAvailable = false;
        runnungSale = RunnungSale.None;
        Log.Info("SingleDaySale : the sale has stopped");
        OnSingleDaySaleResponse?.Invoke(false);
    }

    public void UpdateInappCountAfterPurchase()
    {
        if (runnungSale == RunnungSale.None) return;
        var key = CountKey(runnungSale, OfferStartDate);
        int count = PlayerPrefs.GetInt(key, 0) + 1;
        PlayerPrefs.SetInt(key, count);
        if (count >= SaleMaxInAppCount) StopSingleDaySale();
    }

    /// <summary>Keeps a base price above the highest so far, written in the invariant form ("18.99").</summary>
    public void setHightestInAppAmount(string Baseprice)
    {
        var text = (Baseprice ?? "").Trim();
        if (text.Length == 0) return;
        double value = ReadAmount(text);
        if (value <= HighestInAppAmount) return;
        HighestInAppAmount = value;
        PlayerPrefs.SetString(HighestKey, value.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>Reads an amount in the invariant form; an older value written with a decimal comma ("18,99") still reads.</summary>
    public static double ReadAmount(string text)
    {
        text = text.Trim();
        if (text.Contains(',') && !text.Contains('.') && text.Count(c => c == ',') == 1) text = text.Replace(',', '.');
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : 0;
    }

    /// <summary>Every completed purchase raises the highest amount; one of the running sale's products also counts against its cap.</summary>
    private void OnPurchaseCompleted(string productId, bool success)
    {
        if (!success || string.IsNullOrEmpty(productId)) return;
        if (InAppDataManager.instance?.GetSkuDataForKey(productId) is { } e) setHightestInAppAmount(e.baseprice);
        if (isSingleDaySaleAvailable && productId.Contains(runnungSale.ToString().ToLowerInvariant(), StringComparison.Ordinal))
            UpdateInappCountAfterPurchase();
    }

    /// <summary>Opens the running sale's screen ("festivalsale_SaleScreen") a frame after locking input for 1 s.</summary>
    public void ShowSingleDaySale(string fromScreen = "", bool isFromEpisode = false)
    {
        if (!isSingleDaySaleAvailable) return;
        InputController.Instance.DisableInputForDelay(1f);
        StartCoroutine(OpenNextFrame(runnungSale + "_SaleScreen"), "OpenNextFrame");
    }

    private static IEnumerator OpenNextFrame(string screen)
    {
        yield return null;
        StackManager.Instance.SpawnUIScreen(screen, false, true);
    }

    /// <summary>Forgets the running game's controller (a new game makes its own).</summary>
    public static void ResetForTests() => instance = null;
}
