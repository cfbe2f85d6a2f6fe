using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Durable;

/// <summary>
/// The paying steps of the kill children beyond a level's completion: a customise unlock for coins, the first daily
/// puzzle with its result screen, and the ad removal bought from the store.
/// </summary>
public static class KillChildPayments
{
    /// <summary>Settings a step's game starts with (null: none beyond the usual).</summary>
    public static IEnumerable<KeyValuePair<string, string>> Settings(string step) => step switch
    {
        // the store grants at once, with an order id, and no sheet to confirm
        "prepare-removeads" or "step-removeads" => new Dictionary<string, string> { ["store:mode"] = "success" },
        _ => new Dictionary<string, string>(),
    };

    /// <summary>Plays the step; false when the step is not one of these.</summary>
    public static bool Run(string step, TestGame g)
    {
        switch (step)
        {
            case "prepare-customise":
                UserProfile.Instance.UpdateTotalCoin(900, CoinType.freeCoins);
                g.Advance(1);
                return true;
            case "step-customise":
                BuyTheme(g, 2);
                return true;
            case "prepare-daily":
            case "prepare-removeads":
                g.Advance(1);
                return true;
            case "step-daily":
                PlayFirstDailyPuzzle(g);
                return true;
            case "step-removeads":
                Tolvane.Shop.InAppDataManager.instance!.PurchaseProduct(Tolvane.Shop.InAppDataManager.RemoveAdsId);
                g.Advance(4);
                return true;
            default:
                return false;
        }
    }

    private static void BuyTheme(TestGame g, int id)
    {
        g.Advance(2);
        g.Stack.SpawnUIScreen("CustomizeShopPopup", false, 0, true, false)?.GetComponent<Tolvane.Screens.ICustomizeShopTab>()?.setTab(3);
        g.Advance(1.5f);
        var cell = g.Find("CustomizeShopPopup")!.Descendants().First(d => d.name == "themeItem_" + id).GetComponent<Tolvane.Shop.CustomiseCell>()!;
        if (!g.Host.Tap(cell.coin)) throw new InvalidOperationException("the theme's coin button was not the top target");
        g.Advance(2);
    }

    private static void PlayFirstDailyPuzzle(TestGame g)
    {
        g.Advance(2);
        g.Stack.SpawnUIScreen("DailyChallenge", false, true);
        g.Advance(0.5f);
        var play = g.Find("DailyChallenge")!.Descendants().First(d => d.name == "Play_btn" && d.activeInHierarchy);
        if (!g.Host.Tap(play)) throw new InvalidOperationException("the daily play button was not the top target");
        g.Advance(4);
        if (Gameplay.Instance == null) throw new InvalidOperationException("no game screen");
        g.TypeAnswer();
        g.Advance(10);
        if (g.TopWindow != "LevelCompletedPopup") throw new InvalidOperationException("no result screen: " + g.TopWindow);
    }
}
