/*
 * Plays one long purchase session in a hidden window, from the menu's coin counter through a
 * bought, a cancelled and a remove-ads purchase back to the menu, saving a picture at each stage.
 * The steps build on each other: a popup is closed before the next is opened, and later coin
 * totals are compared with the one read at the start. Press and TapButton find objects in the
 * current world and tap them through the host held in current, which must be set first.
 */
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Shop;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>The shops, the test store's sheet and the purchase popups drawn in a hidden window and saved to artifacts/screens.</summary>
[Collection("Window")]
public sealed class ShopWindowTests
{
    [WindowFact]
    public void The_coin_shop_sells_through_the_store_sheet_and_the_popups_are_drawn()
    {
        WindowFactAttribute.RequireDisplay();
        TestGame.ResetStatics();
        var dir = ConsentedDataDir();
        var options = new HostOptions { DataDir = dir };
        // In this mode a purchase waits on TestStoreSheet until Confirm or Cancel is pressed. The
        // settings go in before the host is built, and the waits after a purchase are longer than
        // the delay set here.
        options.Settings["store:mode"] = "ask";
        options.Settings["store:delaySeconds"] = "0.2";
        options.Settings["store:currency"] = "USD";
        using var host = new DesktopHost(options, hiddenWindow: true);
        current = host;
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.0);
        var stack = StackManager.Instance;
        int coins = Tolvane.Profile.UserProfile.Instance.GetTotalCoin();

        // the menu's coin counter opens the shop
        Assert.True(TapButton("MainMenu", "coin"), "the menu has a coin counter");
        Run(host, 1.2);
        Assert.Equal("CoinShopPopup", stack.PeekScreenName());
        var shop = PngPixels.Capture(host, "coin-shop.png");
        Assert.True(Ink(shop) > 3000, "the shop has its cards and texts");

        // The purchase is started on the manager rather than by tapping a card, so what follows
        // covers the sheet and the result, not the shop's buttons.
        InAppDataManager.instance!.PurchaseProduct(InAppDataManager.ProductPrefix + "coin3");
        Run(host, 0.5);
        Assert.NotNull(World.Current.Find("TestStoreSheet"));
        PngPixels.Capture(host, "store-sheet.png");
        Press("TestStoreSheet/Panel/Confirm");
        Run(host, 1.6);
        Assert.Equal("PurchaseCompletedPopup", stack.PeekScreenName());
        Assert.Equal(" + 2700", World.Current.Find("PurchaseCompletedPopup/MainContent/txtCoinValue")!.GetComponent<Text>()!.text);
        Run(host, 1.5);
        PngPixels.Capture(host, "purchase-completed.png");
        Assert.Equal(coins + 2700, Tolvane.Profile.UserProfile.Instance.GetTotalCoin());
        stack.OnBackButtonPressed(true);
        Run(host, 0.8);

        // The cancelled purchase must leave the coins alone; the total at the end has no share for
        // it.
        InAppDataManager.instance!.PurchaseProduct(InAppDataManager.ProductPrefix + "coin1");
        Run(host, 0.5);
        Press("TestStoreSheet/Panel/Cancel");
        Run(host, 1.6);
        Assert.Equal("PurchaseFailedPopup", stack.PeekScreenName());
        PngPixels.Capture(host, "purchase-failed.png");
        stack.OnBackButtonPressed(true);
        Run(host, 0.8);

        // Closing the failure popup has uncovered the coin shop again, so the top screen is the
        // one wanted. The handler is called directly, without resizing the window.
        stack.PeekScreen()!.GetComponent<CoinShopPopup>()!.HandleOnOrientationChanged(ScreenOrientation.LandscapeLeft);
        Run(host, 0.5);
        PngPixels.Capture(host, "coin-shop-landscape.png");
        stack.OnBackButtonPressed(true);
        Run(host, 0.8);

        var power = stack.SpawnUIScreen("PowerShopPopup", false, true)!.GetComponent<PowerShopPopup>()!;
        // Set before the next frame runs, so the popup is drawn for this power.
        power.thisPowerDataType = Tolvane.Profile.GameDataType.HintPower;
        Run(host, 1.0);
        PngPixels.Capture(host, "power-shop.png");
        stack.OnBackButtonPressed(true);
        Run(host, 0.8);

        stack.SpawnUIScreen("RemoveAdsInappBuyPopup", false, true);
        Run(host, 1.0);
        PngPixels.Capture(host, "remove-ads-offer.png");
        Press("RemoveAdsInappBuyPopup/MainContent/removeAdsButton");
        Run(host, 0.8);
        Press("TestStoreSheet/Panel/Confirm");
        Run(host, 3.0);
        Assert.Equal("RemoveAdsPopup", stack.PeekScreenName());
        PngPixels.Capture(host, "remove-ads-done.png");
        stack.OnBackButtonPressed(true);
        Run(host, 0.8);
        Assert.Equal("MainMenu", stack.PeekScreenName());
        // Holds both when the button is gone and when it is merely inactive, since a match has to
        // be active in the hierarchy.
        Assert.False(World.Current.Find("MainMenu")!.GetComponentsInChildren<Button>(true).Any(b => b.gameObject.name == "btnRemoveAds" && b.gameObject.activeInHierarchy));
        // Remove-ads brings 750 coins on top of the 2700 bought: starting from 500, the total must
        // be 3950.
        Assert.Equal(coins + 2700 + 750, Tolvane.Profile.UserProfile.Instance.GetTotalCoin());
        PngPixels.Capture(host, "menu-without-ads.png");
    }

    /// <summary>
    /// The host that Tap sends its input to; the test sets it right after creating the host.
    /// </summary>
    private static DesktopHost? current;

    /// <summary>
    /// Throws with the path in the message when the object is missing, so a failed step names what
    /// it looked for.
    /// </summary>
    private static void Press(string path)
    {
        var go = World.Current.Find(path) ?? throw new InvalidOperationException($"no {path}");
        Tap(go);
    }

    /// <summary>
    /// The class name is needed: a plain Tap would find this method rather than the imported one.
    /// </summary>
    private static void Tap(GameObject go) => WindowSteps.Tap(current!, go);

    /// <summary>Presses the first active button under a window whose name holds the word.</summary>
    private static bool TapButton(string window, string word)
    {
        var root = World.Current.Find(window);
        // A missing window gives null here too, so the caller gets false instead of an exception.
        // Case is ignored, so "coin" also matches a name such as btnCoin.
        var b = root?.GetComponentsInChildren<Button>(true).FirstOrDefault(x => x.gameObject.activeInHierarchy && x.gameObject.name.Contains(word, StringComparison.OrdinalIgnoreCase));
        if (b == null) return false;
        Tap(b.gameObject);
        return true;
    }

    /// <summary>
    /// Counts dark pixels over the whole picture, with a slightly higher limit for blue so that
    /// dark bluish tones count too.
    /// </summary>
    private static int Ink(PngPixels p) => p.Count(new Rect(0, 0, p.Width, p.Height), c => c.r < 120 && c.g < 120 && c.b < 140);
}
