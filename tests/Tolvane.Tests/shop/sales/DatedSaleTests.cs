/*
 * Covers the dated sales from their small static rules (time text, offer slot, reading of amounts)
 * up to whole games started at a fixed local time. A SaleGame starts the game at the given time
 * and gathers the on and off signals in Responses: one true when a sale starts and one false when
 * it stops, by its end passing or by the fifth purchase. Later steps depend on game time moved by
 * Advance. The purchase tests also read the prefs that hold the count and the highest amount.
 */
using Brambleworks.Controllers;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Shop;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Shop.Sales;

/// <summary>The dated sales: windows in local time, the cap, the countdown and its texts, the offer choice.</summary>
public class DatedSaleTests
{
    /// <summary>
    /// Below 48 hours the text is a clock whose hours run past 24, so 172799 seconds read 47:59:59.
    /// From 172800 on it is whole days rounded down: 259199.7 is just short of three days and reads
    /// "2 days". Fractions of a second are dropped, and negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(59, "00:00:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(172799, "47:59:59")]
    [InlineData(172800, "2 days")]
    [InlineData(259199.7, "2 days")]
    [InlineData(59.9, "00:00:59")]
    [InlineData(-3, "00:00:00")]
    public void Remaining_time_reads_as_hours_or_whole_days(double seconds, string text)
    {
        using var game = TestGame.Fresh();
        Assert.Equal(text, SingleDaySale_TimerController.ConvertSectoDay(seconds));
    }

    /// <summary>
    /// Without a purchase the slot is 2, from 0.99 up to 18.99 it is 6, and from exactly 19 it is
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0.99, 6)]
    [InlineData(18.99, 6)]
    [InlineData(19, 7)]
    [InlineData(72, 7)]
    public void The_offer_follows_the_highest_purchase(double highest, int slot) =>
        Assert.Equal(slot, SingleDaySaleController.OfferSlotFor(highest));

    /// <summary>
    /// A comma has to count as the decimal mark: taken as a thousands separator, "18,99" would read
    /// as 1899. Empty, unreadable and negative texts give 0, the same as no purchase.
    /// </summary>
    [Theory]
    [InlineData("18.99", 18.99)]
    [InlineData("18,99", 18.99)]      // written by an older build in a comma-decimal culture
    [InlineData(" 5 ", 5)]
    [InlineData("", 0)]
    [InlineData("abc", 0)]
    [InlineData("-4", 0)]
    public void Highest_amounts_read_in_the_invariant_form_and_the_old_form(string text, double value) =>
        Assert.Equal(value, SingleDaySaleController.ReadAmount(text), 6);

    [Fact]
    public void A_start_one_second_before_the_festival_window_starts_no_sale_even_once_the_window_opens()
    {
        using var g = new SaleGame("2023-11-16T19:59:59");
        g.Game.Advance(3f);                                  // the clock now stands inside the window
        Assert.False(g.Controller.isSingleDaySaleAvailable);
        Assert.Empty(g.Responses);
        Assert.False(g.Window("MainMenu").Find("SingleDaySale/gameObjectSingleDaySale")!.activeSelf);
    }

    [Theory]
    [InlineData("2023-11-16T20:00:00", RunnungSale.festivalsale)]
    [InlineData("2023-02-10T00:01:00", RunnungSale.Valentine)]
    [InlineData("2023-04-21T09:59:00", RunnungSale.SpringSale)]
    [InlineData("2023-12-01T09:59:59", RunnungSale.None)]       // the end is not in the window
    [InlineData("2026-11-20T12:00:00", RunnungSale.None)]       // every window is in 2023
    public void The_window_covering_the_local_time_starts_its_sale(string now, RunnungSale sale)
    {
        using var g = new SaleGame(now);
        Assert.Equal(sale, g.Controller.runnungSale);
        Assert.Equal(sale != RunnungSale.None, g.Controller.isSingleDaySaleAvailable);
        // A running sale is announced exactly once at the start. Without a sale there is no signal
        // at all, not even a false.
        Assert.Equal(sale == RunnungSale.None ? Array.Empty<bool>() : new[] { true }, g.Responses);
        // The checks below read offers and the badge of a running sale, so the case without one
        // ends here.
        if (sale == RunnungSale.None) return;
        // Product ids carry the sale's name in lower case: Valentine gives "valentinenp2".
        var lower = sale.ToString().ToLowerInvariant();
        Assert.Equal(Enumerable.Range(1, 7), g.Controller.listSaleInfo.Select(o => o.ID));
        Assert.Equal(lower + "np2", g.Controller.GetOfferToDisplay(0)!.storeId);
        Assert.Equal("com.brambleworks.tolvane.quiz.game." + lower + "p5", g.Controller.GetOfferToDisplay(7)!.sku);
        Assert.True(g.Window("MainMenu").Find("SingleDaySale/gameObjectSingleDaySale")!.activeSelf);
    }

    [Fact]
    public void The_countdown_stops_the_sale_when_the_end_passes_and_a_sale_screen_on_show_closes()
    {
        using var g = new SaleGame("2023-02-08T23:59:50");
        Assert.Equal(RunnungSale.LunarSale, g.Controller.runnungSale);
        var badge = g.Window("MainMenu").Find("SingleDaySale/gameObjectSingleDaySale")!;
        var text = badge.Find("timer/txtTimer")!.GetComponent<Text>()!;
        string first = text.text;
        // The start took some of the ten seconds before midnight, so the countdown already stands
        // below ten.
        Assert.StartsWith("00:00:0", first);
        badge.GetComponent<Button>()!.onClick.Invoke();      // the menu's badge opens the sale
        // Long enough for the screen to open and the text to change, yet short of the end of the
        // sale.
        g.Game.Advance(1.5f);
        Assert.Equal("LunarSale_SaleScreen", g.TopWindow);
        Assert.NotEqual(first, text.text);                   // counting down
        // Less than ten seconds were left, so this surely passes the end.
        g.Game.Advance(10f);
        Assert.Equal(new[] { true, false }, g.Responses);
        Assert.False(g.Controller.isSingleDaySaleAvailable);
        Assert.Equal(RunnungSale.None, g.Controller.runnungSale);
        Assert.Equal(7, g.Controller.listSaleInfo.Count);    // the offers stay
        // One more second lets the sale screen close before the top window is read.
        g.Game.Advance(1f);
        Assert.NotEqual("LunarSale_SaleScreen", g.TopWindow);
        Assert.False(badge.activeSelf);
    }

    [Fact]
    public void Five_purchases_of_a_sale_stop_it_and_keep_it_from_starting_in_its_window()
    {
        // The count is already at the cap when the game starts, so the sale does not start
        // although the date lies in its window. The block closes this game before the next one
        // starts.
        using (var g = new SaleGame("2023-11-20T12:00:00", prefs: () => PlayerPrefs.SetInt("festivalsale_InAppCount_112023", 5)))
        {
            Assert.Equal(RunnungSale.None, g.Controller.runnungSale);
            Assert.Empty(g.Responses);
        }
        // Three purchases leave room for two more, so the sale starts and the fifth can be seen to
        // stop it.
        using var s = new SaleGame("2023-11-20T12:00:00", prefs: () => PlayerPrefs.SetInt("festivalsale_InAppCount_112023", 3));
        Assert.Equal(RunnungSale.festivalsale, s.Controller.runnungSale);
        InAppDataManager.instance!.PurchaseProduct(InAppDataManager.ProductPrefix + "coin1");   // not a sale product
        s.Game.Advance(2f);
        Assert.Equal(3, PlayerPrefs.GetInt("festivalsale_InAppCount_112023"));
        Assert.Equal(0.99, s.Controller.HighestInAppAmount, 6);                                 // every purchase counts here
        // Stored with a point as decimal mark, the form ReadAmount expects first.
        Assert.Equal("0.99", PlayerPrefs.GetString("HighestInAppAmountValue"));
        InAppDataManager.instance!.PurchaseProduct(InAppDataManager.ProductPrefix + "festivalsalenp1");
        s.Game.Advance(2f);
        Assert.Equal(4, PlayerPrefs.GetInt("festivalsale_InAppCount_112023"));
        Assert.Equal(2.99, s.Controller.HighestInAppAmount, 6);
        InAppDataManager.instance!.PurchaseProduct(InAppDataManager.ProductPrefix + "festivalsalenp2");
        s.Game.Advance(2f);
        Assert.Equal(5, PlayerPrefs.GetInt("festivalsale_InAppCount_112023"));
        // The false belongs to the fifth purchase. The count went 3, 4, 5, and the purchase
        // outside the sale did not move it.
        Assert.Equal(new[] { true, false }, s.Responses);
    }

    [Fact]
    public void Time_spent_in_the_background_is_taken_off_the_remaining_time()
    {
        using var g = new SaleGame("2023-11-30T12:00:00");
        var timer = SingleDaySale_TimerController.Instance;
        double before = timer.OfferRemainingTime;
        // True marks the pause and false below the return.
        timer.OnAppPauseResumeHandle(true);
        g.Game.Advance(10f);                                  // ten ticks meanwhile
        timer.OnAppPauseResumeHandle(false);
        // About 20 seconds are gone after 10 of game time: the ticks took ten, and the return took
        // off the ten spent in the background. The range leaves room for one tick more.
        Assert.InRange(before - timer.OfferRemainingTime, 19.5, 21.5);
    }
}
