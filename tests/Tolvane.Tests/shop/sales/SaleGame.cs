/*
 * Starts the game with its real menu, a chosen sale time and a test store, and collects the sale
 * controller's responses. The constructor builds the TestGame, subscribes to the static response
 * event and then advances one second, so responses raised during the first two frames are not in
 * the list. Dispose takes the handler off that event before it ends the game.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Shop;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Shop.Sales;

/// <summary>The shipped game with the sale clock set to a given local time; records the sale events.</summary>
public sealed class SaleGame : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("tolvane-sale-").FullName;
    public readonly List<bool> Responses = new();
    public TestGame Game { get; }

    public SaleGame(string now, string store = "success", Action? prefs = null, string currency = "USD")
    {
        var settings = new Dictionary<string, string> { ["sales:now"] = now, ["store:mode"] = store, ["store:delaySeconds"] = "0", ["store:currency"] = currency };
        Game = TestGame.Fresh(() =>
        {
            // Runs once the host exists but before the main scene loads, so the menu starts with
            // these values; the caller's prefs come last and can overwrite them.
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
            prefs?.Invoke();
        }, dataDir: Dir, settings: settings, realMenu: true);
        SingleDaySaleController.OnSingleDaySaleResponse += Record;
        Game.Advance(1f);
    }

    private void Record(bool running) => Responses.Add(running);

    public SingleDaySaleController Controller => SingleDaySaleController.Instance ?? throw new Xunit.Sdk.XunitException("no sale controller");
    public string TopWindow => Game.TopWindow;

    public GameObject Window(string name) =>
        StackManager.Instance.GameWindowStack.LastOrDefault(w => EngineObject.IsAlive(w) && w.name == name) ?? throw new Xunit.Sdk.XunitException("no window " + name);

    public void Dispose()
    {
        SingleDaySaleController.OnSingleDaySaleResponse -= Record;
        Game.Dispose();
        // Game leaves a folder that was passed in, so Dir is deleted here, after the world and the
        // host are gone.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
