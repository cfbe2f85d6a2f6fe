/*
 * Starts the game with its real menu on a temporary folder and offers the steps the customise
 * tests share: opening the shop, setting coins, pressing a cell's button, reading a status. The
 * constructor starts the game and then hooks four static shop events, whose handlers add one word
 * each to Events in the order raised. Restart swaps Inner for a new game but keeps the folder and
 * the hooks. Dispose has to run at the end of a test, because handlers on static events would
 * otherwise outlive it.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Profile;
using Tolvane.Shop;

namespace Tolvane.Tests.Shop.Customise;

/// <summary>The shipped game with its real menu, and steps of the customise shop.</summary>
public sealed class CustomiseGame : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("tolvane-customise-").FullName;
    public readonly List<string> Events = new();
    public Tolvane.Tests.Support.TestGame Inner { get; private set; } = null!;

    public CustomiseGame()
    {
        // Listening begins after the start, so nothing raised while the game loads lands in
        // Events.
        Start();
        Listen();
    }

    private void Start()
    {
        var settings = new Dictionary<string, string> { ["store:mode"] = "success", ["store:delaySeconds"] = "0", ["store:currency"] = "EUR" };
        Inner = Tolvane.Tests.Support.TestGame.Fresh(() =>
        {
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        }, dataDir: Dir, settings: settings, realMenu: true);
        Inner.Advance(2f);
    }

    private void Theme() => Events.Add("theme");
    private void Font() => Events.Add("font");
    private void Avatar() => Events.Add("avatar");
    private void Tile() => Events.Add("tile");

    private void Listen()
    {
        CustomizeShopPopup.OnThemeChanged += Theme;
        CustomizeShopPopup.OnFontChanged += Font;
        CustomizeShopPopup.OnAvatarChanged += Avatar;
        CustomizeShopPopup.OnTileChanged += Tile;
    }

    /// <summary>
    /// Built anew on each read, so it wraps the current Inner even after Restart has replaced it.
    /// </summary>
    public TestGameView Game => new(Inner);
    public UserProfile Profile => UserProfile.Instance;

    /// <summary>The game closes (no goodbye) and starts again on the same folder.</summary>
    public void Restart()
    {
        // The old game goes first because both use Dir. Listen is not called again: the hooks are
        // static and still attached, and a second call would record each event twice.
        Inner.Dispose();
        Start();
    }

    /// <summary>A window of the stack by name.</summary>
    public GameObject Window(string name) =>
        StackManager.Instance.GameWindowStack.LastOrDefault(w => EngineObject.IsAlive(w) && w.name == name) ?? throw new Xunit.Sdk.XunitException("no window " + name);

    /// <summary>
    /// UpdateTotalCoin takes a difference, not a total: with 600 in hand, SetCoins(500) passes
    /// -100.
    /// </summary>
    public void SetCoins(int coins) => Profile.UpdateTotalCoin(coins - Profile.GetTotalCoin(), CoinType.freeCoins);

    /// <summary>Opens the shop as the menu does and lets it settle.</summary>
    public CustomizeShopPopup Open(int origin = 9)
    {
        var shop = StackManager.Instance.SpawnUIScreen("CustomizeShopPopup", false, 0, true, false)!.GetComponent<CustomizeShopPopup>()!;
        shop.setTab(origin);
        Inner.Advance(1.2f);
        return shop;
    }

    public GameObject Cell(CustomizeShopPopup shop, CustomiseKind kind, int id) =>
        shop.CellOf(kind, id)?.gameObject ?? throw new Xunit.Sdk.XunitException($"no cell {kind} {id}");

    /// <summary>Presses a cell's button ("coin", "video", "checkOff") and waits for what it starts.</summary>
    public void Press(CustomizeShopPopup shop, CustomiseKind kind, int id, string button, float wait = 1.2f)
    {
        var cell = Cell(shop, kind, id);
        var b = cell.Find("face/" + button);
        // The click is invoked directly, so without this check a button that is hidden, or that
        // sits on a closed tab, would still fire.
        Assert.True(b is { activeInHierarchy: true }, $"{kind} {id} shows no {button}");
        b!.GetComponent<Button>()!.onClick.Invoke();
        Inner.Advance(wait);
    }

    public static string Status(CustomiseKind kind, int id) => PlayerPrefs.GetString(CustomiseSelection.Key(kind, id), "0");

    public void Dispose()
    {
        CustomizeShopPopup.OnThemeChanged -= Theme;
        CustomizeShopPopup.OnFontChanged -= Font;
        CustomizeShopPopup.OnAvatarChanged -= Avatar;
        CustomizeShopPopup.OnTileChanged -= Tile;
        Inner.Dispose();
        // A file still held open must not fail a test that has already passed.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>The few driver steps the customise tests use.</summary>
public readonly record struct TestGameView(Tolvane.Tests.Support.TestGame Inner)
{
    public string TopWindow => Inner.TopWindow;
    public void Advance(float s) => Inner.Advance(s);
    public GameObject? Find(string path) => Inner.Find(path);
}
