/*
 * Checks the catalogue parser on its own and the purchase path in a running game with its test
 * store. CatalogueTests hands XML straight to InAppDataManager.ReadCatalogue. PurchaseTests drives
 * a ShopGame: it buys a product, advances game time so that payment and grant can run, then reads
 * back coins, powers, windows, purchase rows and the ledger. Ledger entries move through Pending,
 * Paid and Granted, and restarts on the same data folder show that an order pays once. Balances
 * must be read before buying, and time must pass before results are checked.
 */
using System.Xml.Linq;
using Tolvane.Engine.Storage;
using Tolvane.Shop;

namespace Tolvane.Tests.Shop;

public sealed class CatalogueTests
{
    [Fact]
    public void The_built_in_catalogue_holds_every_product_once_with_packs_by_position_and_rewards_that_match_the_grants()
    {
        // The XML comes from the test's output folder, so the build has to copy it there before
        // this can run.
        var doc = XDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources/DataFiles/InAppData.xml")));
        var list = InAppDataManager.ReadCatalogue(doc);
        Assert.Equal(51, list.Count);
        Assert.Equal(list.Count, list.Select(e => e.sku).Distinct().Count());
        // Position matters because shop cards address the catalogue by index:
        // CoinShopPopup.CatalogueIndexOfCard gives 0 to 3, then 6 and 7, stepping over the two
        // startup offers at 4 and 5.
        string[] packs = { "coin1", "coin2", "coin3", "coin4", "startupoffer1", "startupoffer2", "coin5", "coin6" };
        Assert.Equal(packs.Select(s => ShopGame.P + s), list.Take(8).Select(e => e.sku));
        // Six sales times seven suffixes make 42 products, which with the eight packs above
        // account for 50 of the 51 entries.
        foreach (var sale in new[] { "lunarsale", "springsale", "valentine", "dealsunlocked", "eventoffer", "festivalsale" })
            foreach (var s in new[] { "np1", "np2", "p1", "p2", "p3", "p4", "p5" })
                Assert.Contains(list, e => e.sku == ShopGame.P + sale + s);
        foreach (var e in list.Where(e => e.sku != GrantTable.RemoveAds))
        {
            // A product for which the table has no grant makes this line throw, so a missing grant
            // fails the test as well as a wrong one.
            var g = GrantTable.Of(e.sku, e)!.Value;
            // The amounts live in two places, the grant table and the catalogue's reward list, and
            // must be changed together: power-1 is hints, power-2 swaps and power-3 deletes.
            Assert.Equal((g.Coins, g.Hints, g.Swaps, g.Deletes), (e.RewardOf("coin"), e.RewardOf("power-1"), e.RewardOf("power-2"), e.RewardOf("power-3")));
            Assert.Equal(g.Coins.ToString(), e.rewardtext);
            Assert.True(g.Coins > 0, e.sku + " grants nothing");
        }
        // Index 4 is startupoffer1 by the order checked above. The store sheet sells it at $4.99,
        // about half of $9.99, which agrees with the discount of 50.
        Assert.Equal(("$9.99", 50), (list[4].actualprice, list[4].discount));
    }

    [Fact]
    public void An_entry_missing_an_attribute_or_a_numeric_base_price_is_left_out()
    {
        // Entry "a" has all its attributes though some hold no number, "b" has a base price that
        // is a word, and "c" lacks actualprice. Only "a" may survive.
        var doc = XDocument.Parse("""
            <d><skudetail sku="a" price="$1" baseprice="1.5" currancyCode="USD" iscosumable="x" id="2" rewardtext="9" description="d" actualprice="2" discount="">
                 <reward rewardtype="coin" reward="9"/><reward rewardtype="coin"/></skudetail>
               <skudetail sku="b" price="$1" baseprice="one" currancyCode="USD" iscosumable="1" id="2" rewardtext="9" description="d" actualprice="2" discount="0"/>
               <g><skudetail sku="c" price="$1" baseprice="1" currancyCode="USD" iscosumable="1" id="3" rewardtext="9" description="d" discount="0"/></g></d>
            """);
        var e = Assert.Single(InAppDataManager.ReadCatalogue(doc));
        // Only the base price has to be numeric: the "x" in iscosumable and the empty discount
        // both become 0 without costing the entry its place. The actual price "2" comes back with
        // a dollar sign in front.
        Assert.Equal(("a", 1.5f, 0, 0, "$2"), (e.sku, e.priceamountmicros, e.isconsumable, e.discount, e.actualprice));
        // The second reward has a type but no amount, so it is dropped while its entry stays.
        Assert.Single(e.purchaserewardsdata);
    }
}

public sealed class PurchaseTests
{
    /// <summary>
    /// In these rows the products that carry powers are the ones that close the shop, which is why
    /// hints &gt; 0 can mark an offer in the popup checks at the end.
    /// </summary>
    [Theory]
    // product, coins, hints, swaps, deletes, the shop stays open
    [InlineData("coin1", 500, 0, 0, 0, true)]
    [InlineData("coin3", 2700, 0, 0, 0, true)]
    [InlineData("coin6", 30000, 0, 0, 0, true)]
    [InlineData("startupoffer1", 5500, 3, 3, 3, false)]
    [InlineData("startupoffer2", 30000, 5, 5, 5, false)]
    [InlineData("festivalsalep5", 72000, 35, 35, 35, false)]
    [InlineData("lunarsalep1", 5500, 15, 5, 5, false)]
    [InlineData("valentinenp1", 3500, 5, 5, 5, false)]
    public void A_purchase_grants_what_its_product_holds_once_and_an_offer_closes_the_shop(string product, int coins, int hints, int swaps, int deletes, bool shopOpen)
    {
        using var s = new ShopGame();
        s.Game.Stack.SpawnUIScreen("CoinShopPopup", false, true);
        int before = s.Coins;
        var powers = s.Powers;
        // No balance is -1, so if the event is never raised the comparison with the old balance
        // fails.
        int seen = -1;
        void Seen(string id, bool ok) => seen = s.Coins;
        // The event is static and outlives this game, so the handler is taken off again after the
        // purchase; otherwise it would also run for purchases in later tests.
        InAppDataManager.OnPurchaseCompleted += Seen;
        s.Buy(product);
        InAppDataManager.OnPurchaseCompleted -= Seen;

        Assert.Equal(before, seen); // subscribers run before the grant
        Assert.Equal(before + coins, s.Coins);
        Assert.Equal((powers.hint + hints, powers.swap + swaps, powers.delete + deletes), s.Powers);
        Assert.Equal("PurchaseCompletedPopup", s.Game.TopWindow);
        Assert.Equal(shopOpen, s.Windows.Contains("CoinShopPopup"));
        Assert.Contains("MainMenu", s.Windows);
        Assert.Equal(1, s.Profile.GetTotalInApps());
        var row = Assert.Single(s.Rows);
        // EUR is the currency ShopGame sets by default, and the row's total already includes this
        // purchase.
        Assert.Equal((ShopGame.P + product, "EUR", 1), (row.Sku, row.CurrencyCode, row.TotalInApps));
        Assert.All(s.Ledger, e => Assert.Equal(LedgerState.Granted, e.State));

        // the popup counts up to the new total
        s.Game.Advance(3);
        var popup = s.Game.Find("PurchaseCompletedPopup")!.GetComponent<PurchaseCompletedPopup>()!;
        Assert.Equal(s.Coins.ToString(), popup.coinText!.text);
        // For coin1 the label must read " + 500". For a product with powers both sides become
        // empty strings, so the label is compared for plain coin packs only and the reward
        // container is checked instead.
        Assert.Equal(hints > 0 ? "" : " + " + coins, hints > 0 ? "" : popup.txtCoinValue.text);
        Assert.Equal(hints > 0, popup.RewardContainer.activeSelf);
    }

    [Fact]
    public void An_offer_bought_from_the_menu_closes_no_window_and_the_grant_follows_the_product_the_store_sold()
    {
        using var s = new ShopGame();
        int before = s.Coins;
        // PurchaseProduct is called directly, not through Buy, so that the preference can change
        // before any time passes. A grant that followed the preference would pay coin6's 30000
        // instead of 5500.
        s.Manager.PurchaseProduct(ShopGame.P + "startupoffer1");
        PlayerPrefs.SetString("ProductId", ShopGame.P + "coin6"); // a later tap elsewhere
        s.Game.Advance(1.5f);
        Assert.Equal(before + 5500, s.Coins);
        Assert.Equal(new[] { "MainMenu", "PurchaseCompletedPopup" }, s.Windows);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("fail")]
    public void A_cancelled_or_failed_purchase_shows_one_failure_popup_and_counts_nothing(string mode)
    {
        using var s = new ShopGame(mode);
        int before = s.Coins;
        var results = new List<bool>();
        void Seen(string id, bool ok) => results.Add(ok);
        InAppDataManager.OnPurchaseCompleted += Seen;
        s.Buy("coin2");
        InAppDataManager.OnPurchaseCompleted -= Seen;
        // The list must hold exactly one false, so a failure reported twice would also be caught.
        Assert.Equal(new[] { false }, results);
        Assert.Single(s.Windows, "PurchaseFailedPopup");
        Assert.Equal((before, 0), (s.Coins, s.Profile.GetTotalInApps()));
        Assert.Empty(s.Rows);
        // An attempt that was not paid leaves no ledger entry, unlike a pending payment, which the
        // ledger keeps.
        Assert.Empty(s.Ledger);
    }

    [Fact]
    public void A_game_stopped_between_payment_and_grant_pays_once_at_its_next_start()
    {
        using var s = new ShopGame();
        int before = s.Coins;
        s.Manager.PurchaseProduct(ShopGame.P + "coin3");
        // The test depends on this gap: by the 1.6 seconds that Buy advances by default, the grant
        // has already run.
        s.Game.Advance(0.3f); // paid at the store, the grant still waits
        Assert.Equal(LedgerState.Paid, Assert.Single(s.Ledger).State);
        Assert.Equal(before, s.Coins);

        // The new game can learn of the paid order only from the data folder, since the old one is
        // disposed.
        s.Restart();
        s.Game.Advance(1);
        Assert.Equal(before + 2700, s.Coins);
        Assert.Equal("PurchaseCompletedPopup", s.Game.TopWindow);
        Assert.Equal(1, s.Profile.GetTotalInApps());

        s.Restart(); // the store had the order unfinished until the grant; nothing pays again
        s.Game.Advance(2);
        Assert.Equal(before + 2700, s.Coins);
        Assert.DoesNotContain("PurchaseCompletedPopup", s.Windows);
        // A new TestStore on the same folder reads the orders the store still holds open. None
        // left means the grant also finished the order there.
        Assert.Empty(new Tolvane.Platform.TestStore(() => s.Dir).Unfinished);
    }

    [Fact]
    public void A_grant_paid_but_not_yet_marked_in_the_ledger_is_not_paid_again()
    {
        using var s = new ShopGame();
        int before = s.Coins;
        s.Buy("coin2");
        // as if the game died after the profile write and before the ledger's: the ledger says paid again
        new PurchaseLedger(s.Dir).Set(s.Ledger.Single().OrderId, ShopGame.P + "coin2", LedgerState.Paid);
        // The restart meets a Paid entry whose coins are already in the profile. The balance stays
        // at 1000 more and the entry moves to Granted, so the ledger state alone cannot be what
        // prevents a second payment.
        s.Restart();
        s.Game.Advance(2);
        Assert.Equal(before + 1000, s.Coins);
        Assert.Equal(LedgerState.Granted, Assert.Single(s.Ledger).State);
    }

    [Fact]
    public void A_purchase_delivered_twice_is_granted_once()
    {
        using var s = new ShopGame(extra: new() { ["store:deliverTwice"] = "true" });
        int before = s.Coins;
        s.Buy("coin1");
        // The extra time gives the second delivery a chance to pay or to open another popup before
        // the checks.
        s.Game.Advance(1.5f);
        Assert.Equal(before + 500, s.Coins);
        Assert.Single(s.Windows, "PurchaseCompletedPopup");
    }

    [Fact]
    public void A_pending_payment_waits_with_a_message_and_is_granted_when_the_store_completes_it()
    {
        using var s = new ShopGame("pending");
        int before = s.Coins;
        s.Buy("coin2");
        Assert.Equal(before, s.Coins);
        Assert.Equal("CommonPopup", s.Game.TopWindow);
        Assert.Equal(LedgerState.Pending, Assert.Single(s.Ledger).State);

        // Each restart builds its store settings anew, so the mode has to be passed again; the
        // default, success, would complete the payment here.
        s.Restart("pending"); // still pending: kept, nothing paid
        s.Game.Advance(1.5f);
        Assert.Equal(before, s.Coins);

        s.Restart("success"); // the bank said yes meanwhile
        s.Game.Advance(1.5f);
        Assert.Equal(before + 1000, s.Coins);
        Assert.Equal(LedgerState.Granted, Assert.Single(s.Ledger).State);
    }

    [Fact]
    public void A_purchase_without_an_order_id_is_granted_and_counted_but_writes_no_row()
    {
        using var s = new ShopGame(extra: new() { ["store:emptyOrderId"] = "true" });
        int before = s.Coins;
        s.Buy("coin1");
        // The purchase total rises to 1 even without a row, so the count does not depend on the
        // row being written.
        Assert.Equal((before + 500, 1), (s.Coins, s.Profile.GetTotalInApps()));
        Assert.Empty(s.Rows);
    }

    [Fact]
    public void Removed_ads_pay_the_bonus_once_and_come_back_from_the_store_after_the_preference_was_lost()
    {
        using var s = new ShopGame();
        s.Game.Stack.SpawnUIScreen("CoinShopPopup", false, true);
        int before = s.Coins;
        s.Buy("removeads");
        Assert.Equal(before + 750, s.Coins);
        Assert.True(BannerAdListener.IsremoveAdsDone());
        Assert.Equal("RemoveAdsPopup", s.Game.TopWindow);
        Assert.False(s.Game.Find("CoinShopPopup/MainContent/MainContentPortrait/contentTrans/packs/removeAdBtn")!.activeSelf);

        // With the preference gone, only the store still knows of the ownership. The restart
        // brings the flag back but not another 750 coins.
        PlayerPrefs.DeleteKey("removeAds");
        s.Restart();
        s.Game.Advance(1);
        Assert.True(BannerAdListener.IsremoveAdsDone());
        Assert.Equal(before + 750, s.Coins);

        s.Buy("removeads"); // the store answers "already owned"
        Assert.Equal(before + 750, s.Coins);
        Assert.DoesNotContain("PurchaseFailedPopup", s.Windows);
        Assert.Equal(1, s.Profile.GetTotalInApps());
    }

    [Fact]
    public void The_removal_bonus_is_paid_once_per_order_whatever_calls_for_it()
    {
        using var s = new ShopGame();
        int before = s.Coins;
        // calls outside a grant: one bonus between them
        BannerAdListener.callRemoveAds(true);
        BannerAdListener.callRemoveAds(true);
        // The calls go through two classes and with both argument values, yet add 750 coins
        // together; a null Instance just skips this one.
        Tolvane.Ads.BannerAdListener.Instance?.callRemoveAds(true);
        BannerAdListener.callRemoveAds(false);
        Assert.Equal(before + 750, s.Coins);
        Assert.True(BannerAdListener.IsremoveAdsDone());

        // the bonus and its order's payment are one write; a repeat inside the same grant pays nothing more
        s.Manager.CallPurchaseSuccessfully("GPA.order-1", InAppDataManager.RemoveAdsId, "");
        s.Game.Advance(1.5f);
        // 1500 is 750 from the calls made outside an order plus 750 for GPA.order-1: a bonus
        // already paid without an order does not use up the one an order brings.
        Assert.Equal(before + 1500, s.Coins);
        BannerAdListener.callRemoveAds(true);
        s.Restart();
        s.Game.Advance(1);
        Assert.Equal(before + 1500, s.Coins);
    }

    [Fact]
    public void Store_details_set_prices_and_the_currency_and_no_currency_is_never_taken_as_usd()
    {
        // Each game is disposed before the next starts, because the manager is reached through a
        // static instance.
        using (var s = new ShopGame(extra: new() { ["store:currency"] = "none" }))
        {
            Assert.Equal("Unknown", s.Manager.CurruncyCode);
            Assert.True(Tolvane.Cloud.GDPRController.MustBeAsked);
        }
        // When details never arrive, the entry at index 2, coin3, still has a price and only the
        // currency is unknown.
        using (var s = new ShopGame(extra: new() { ["store:details"] = "never" }))
            Assert.Equal(("Unknown", "$4.99"), (s.Manager.CurruncyCode, s.Manager.InAppData[2].price));
        using (var s = new ShopGame(extra: new() { ["store:currency"] = "DKK" }))
            Assert.Equal(("DKK", "DKK"), (s.Manager.CurruncyCode, s.Manager.InAppData[2].currencycode));
    }
}
