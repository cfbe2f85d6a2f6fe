/*
 * Checks the sale screens against the in-app data and the window stack, with one SaleGame per test
 * whose date and stored highest purchase decide which sale and products appear. Some tests open
 * the sale through the controller and press the real buttons; others spawn a screen directly or
 * call its purchase handler. Time has to be advanced after each action before the stack or the
 * texts are checked.
 */
using Brambleworks.Controllers;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Shop;

namespace Tolvane.Tests.Shop.Sales;

/// <summary>The sale screens: what each shows and what a purchase does to it.</summary>
public class SaleScreenTests
{
    /// <summary>
    /// The rows cover no purchase and two neighbouring amounts: 18 gives packs 4 down to 1, while
    /// 19 moves the set up by one, to 5 down to 2. The order of the names matters, because the
    /// sequences are compared item by item.
    /// </summary>
    [Theory]
    [InlineData(null, "festivalsalenp1,festivalsalenp2")]
    [InlineData("18", "festivalsalep4,festivalsalep3,festivalsalep2,festivalsalep1")]
    [InlineData("19", "festivalsalep5,festivalsalep4,festivalsalep3,festivalsalep2")]
    public void The_festival_screen_shows_the_set_for_the_highest_purchase(string? highest, string products)
    {
        // With null the preference is left unset rather than written empty, which is the case of a
        // player who has never paid.
        using var g = new SaleGame("2023-11-20T12:00:00", prefs: () => { if (highest != null) PlayerPrefs.SetString("HighestInAppAmountValue", highest); });
        var screen = StackManager.Instance.SpawnUIScreen("festivalsale_SaleScreen", false, true)!.GetComponent<SpecialSaleOfferScreen>()!;
        g.Game.Advance(0.5f);
        Assert.Equal(products.Split(',').Select(p => "com.brambleworks.tolvane.quiz.game." + p), screen.Shown);
        // The parent of npOffer1 holds the non-payer offers, so it must be active only in the null
        // row.
        Assert.Equal(highest == null, screen.npOffer1.parent!.activeSelf);
        // Shown[0] belongs to the first panel of whichever set is visible, so the price and
        // discount below are read from that panel.
        var panel = highest == null ? screen.npOffer1 : screen.Offer1;
        var entry = InAppDataManager.instance!.GetSkuDataForKey(screen.Shown[0])!;
        Assert.Equal(entry.price, panel.Find("btn-buy/Text")!.GetComponent<Text>()!.text);
        Assert.Equal(entry.discount + "%", panel.Find("imgDiscount/sale_batch/txtPercent")!.GetComponent<Text>()!.text);
        Assert.True(panel.Find("RewardContainer/coin")!.activeSelf);
        Assert.True(panel.Find("RewardContainer/Top/Hint")!.activeSelf);
    }

    [Fact]
    public void A_festival_pack_sells_through_the_store_and_closes_the_screen_once()
    {
        using var g = new SaleGame("2023-11-20T12:00:00");
        int coins = Tolvane.Profile.UserProfile.Instance.GetTotalCoin();
        g.Controller.ShowSingleDaySale("MainMenu");
        g.Game.Advance(1.2f);
        Assert.Equal("festivalsale_SaleScreen", g.TopWindow);
        var screen = g.Window("festivalsale_SaleScreen");
        // Pressing the button itself takes the purchase through the store, unlike a direct call to
        // the screen's handler.
        screen.Find("MainContent/NonPayerOffers/npOffer1/btn-buy")!.GetComponent<Button>()!.onClick.Invoke();
        g.Game.Advance(3f);
        Assert.Equal(coins + 5200, Tolvane.Profile.UserProfile.Instance.GetTotalCoin());
        // The whole stack is compared, so a sale screen left open or a second completion popup
        // fails the test.
        Assert.Equal(new[] { "MainMenu", "PurchaseCompletedPopup" }, g.Game.WindowNames);
        // The end of the key matches the month and year of the clock set above, 11 and 2023, so
        // the two have to change together.
        Assert.Equal(1, PlayerPrefs.GetInt("festivalsale_InAppCount_112023"));
    }

    [Fact]
    public void A_failed_festival_purchase_shows_one_failure_popup_and_the_screen_stays()
    {
        // The store mode is the only setting that differs from the successful purchase; the sale
        // is opened the same way.
        using var g = new SaleGame("2023-11-20T12:00:00", store: "fail");
        g.Controller.ShowSingleDaySale("MainMenu");
        g.Game.Advance(1.2f);
        g.Window("festivalsale_SaleScreen").Find("MainContent/NonPayerOffers/npOffer2/btn-buy")!.GetComponent<Button>()!.onClick.Invoke();
        g.Game.Advance(3f);
        Assert.Equal(new[] { "MainMenu", "festivalsale_SaleScreen", "PurchaseFailedPopup" }, g.Game.WindowNames);
    }

    [Fact]
    public void The_single_offer_screen_shows_its_offer_and_stays_after_a_purchase_of_another_sale()
    {
        // The June date brings up the DealsUnlocked sale, and a highest purchase of 4.99 selects
        // its p4 product, which the assertions below look up by key.
        using var g = new SaleGame("2023-06-10T12:00:00", prefs: () => PlayerPrefs.SetString("HighestInAppAmountValue", "4.99"));
        g.Controller.ShowSingleDaySale();
        g.Game.Advance(1.2f);
        var window = g.Window("DealsUnlocked_SaleScreen");
        var screen = window.GetComponent<SingleDaySaleScreen>()!;
        var entry = InAppDataManager.instance!.GetSkuDataForKey("com.brambleworks.tolvane.quiz.game.dealsunlockedp4")!;
        Assert.Equal(entry.sku, screen.buyProductId);
        Assert.Equal(entry.price, screen.btnBuy.Find("Text")!.GetComponent<Text>()!.text);
        Assert.Equal(entry.discount + "%", screen.txtPercentOff.text);
        Assert.Equal(entry.actualprice, screen.txtOldPrice.text);                 // the store's currency is USD
        Assert.Equal(entry.RewardOf("power-1").ToString(), screen.Hint_txt!.text);
        Assert.True(screen.discountBadge!.activeSelf);
        // another sale's product: the screen stays
        screen.OnPurchaseCompletedEvent("com.brambleworks.tolvane.quiz.game.festivalsalep1", true);
        // Gives the screen time to close if it were going to, so that the check on the top window
        // means something.
        g.Game.Advance(0.5f);
        Assert.Equal("DealsUnlocked_SaleScreen", g.TopWindow);
        // The screen's own product with a false result must not close it either; only the matching
        // product together with true does, as the last call shows.
        screen.OnPurchaseCompletedEvent(entry.sku, false);
        g.Game.Advance(0.5f);
        Assert.Equal("DealsUnlocked_SaleScreen", g.TopWindow);
        screen.OnPurchaseCompletedEvent(entry.sku, true);
        g.Game.Advance(0.5f);
        Assert.NotEqual("DealsUnlocked_SaleScreen", g.TopWindow);
    }
}
