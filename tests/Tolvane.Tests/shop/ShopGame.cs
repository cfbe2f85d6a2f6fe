/*
 * Runs the game for the shop tests on a temporary folder that this object owns, and gives short
 * access to its purchase state. Start merges the store settings and lets the game run briefly;
 * Restart replaces only the game, so the folder carries the saved state over; Dispose removes
 * both. Manager and Profile are looked up at each use and so follow a restart, while Rows and
 * Ledger are read from the folder each time.
 */
using Tolvane.Engine.Storage;
using Tolvane.Platform;
using Tolvane.Profile;
using Tolvane.Shop;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Shop;

/// <summary>The shipped game (its test store included) with consent given, restartable on the same data folder.</summary>
public sealed class ShopGame : IDisposable
{
    public const string P = InAppDataManager.ProductPrefix;
    public readonly string Dir = Directory.CreateTempSubdirectory("tolvane-shop-").FullName;
    public TestGame Game { get; private set; } = null!;

    public ShopGame(string mode = "success", Dictionary<string, string>? extra = null) => Start(mode, extra);

    public void Start(string mode = "success", Dictionary<string, string>? extra = null)
    {
        var settings = new Dictionary<string, string> { ["store:mode"] = mode, ["store:delaySeconds"] = "0", ["store:currency"] = "EUR" };
        // Entries in extra overwrite the defaults above, including the mode.
        if (extra != null) foreach (var (k, v) in extra) settings[k] = v;
        Game = TestGame.Fresh(() =>
        {
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        }, dataDir: Dir, settings: settings);
        Game.Advance(0.2f);
    }

    /// <summary>The game closes (no goodbye) and starts again on the same folder.</summary>
    public void Restart(string mode = "success", Dictionary<string, string>? extra = null)
    {
        // The old game has to go first, since Start overwrites Game and it could no longer be
        // disposed.
        Game.Dispose();
        Start(mode, extra);
    }

    public InAppDataManager Manager => InAppDataManager.instance ?? throw new Xunit.Sdk.XunitException("no manager");
    public UserProfile Profile => UserProfile.Instance;
    public int Coins => Profile.GetTotalCoin();
    public (int hint, int swap, int delete) Powers => (Profile.Data.GetTotalHint(), Profile.Data._TotalSwapPowerConunt, Profile.Data._TotalDeletePowerCount);
    public List<string> Windows => Game.WindowNames;

    public void Buy(string suffix, float wait = 1.5f)
    {
        Manager.PurchaseProduct(P + suffix);
        Game.Advance(0.1f);
        Game.Advance(wait);
    }

    public List<PurchaseRow> Rows => new OfflinePurchaseRows(() => Dir).Rows().ToList();
    public List<LedgerEntry> Ledger => new PurchaseLedger(Dir).Entries.ToList();

    public void Dispose()
    {
        Game.Dispose();
        // A file still in use leaves the folder behind instead of failing a test that has passed.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
