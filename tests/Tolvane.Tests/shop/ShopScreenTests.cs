/*
 * Checks the coin shop, the power shop, the startup offer and the remove-ads popups, largely by
 * opening them in a running game. The usual path is to spawn the popup, set what its opener would
 * set, advance frames or time so that it updates, and then read its texts, sprites, positions and
 * active flags. Pure rules, such as the mapping of cards to products and the parsing of price
 * lists, are called directly. Setting an opener's value after time has passed would test a
 * different situation, so that order must be kept.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Screens.Seams;
using CoinType = Tolvane.Profile.CoinType;
using GameDataType = Tolvane.Profile.GameDataType;
using Tolvane.Shop;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Shop;

public sealed class CoinShopTests
{
    /// <summary>
    /// A missing child or Text component throws here, so a renamed object fails the test at the
    /// lookup.
    /// </summary>
    private static string TextOf(GameObject root, string path) => root.Find(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void Cards_show_entries_0_to_3_then_6_on_with_grouped_coins_and_store_prices()
    {
        // Catalogue entries 4 and 5 are the startup offers, which have cards of their own, so the
        // fifth card takes entry 6 and the sixth takes entry 7.
        Assert.Equal(new[] { 0, 1, 2, 3, 6, 7 }, Enumerable.Range(0, 6).Select(CoinShopPopup.CatalogueIndexOfCard));
        Assert.Equal(new[] { "2,700", "500", "30,000", "0" }, new[] { 2700, 500, 30000, 0 }.Select(ShopUI.Thousands));
        // Pack numbers start at 1, with 7 and 8 for the two startup offers; 0 and 9 lie outside
        // the range and give null.
        Assert.Equal(new string?[] { ShopGame.P + "coin1", ShopGame.P + "coin6", ShopGame.P + "startupoffer1", ShopGame.P + "startupoffer2", null, null },
            new[] { 1, 6, 7, 8, 0, 9 }.Select(CoinShopPopup.ProductOfPack));

        using var s = new ShopGame(extra: new() { ["store:currency"] = "EUR" });
        var shop = s.Game.Stack.SpawnUIScreen("CoinShopPopup", false, true)!.GetComponent<CoinShopPopup>()!;
        s.Game.Frames(2);
        Assert.Equal("2,700 coins", TextOf(shop.lstShopTransforms[2], "desc"));
        // Index 4 must show entry 6, coin5. Without the step over the offers it would show
        // startupoffer1 and its 5,500 coins.
        Assert.Equal("11,500 coins", TextOf(shop.lstShopTransforms[4], "desc"));
        Assert.Equal("30,000 coins", TextOf(shop.lstShopTransformsLandscape[5], "desc"));
        // The EUR setting changes the currency code but not the price text, which stays at $4.99
        // for coin3.
        Assert.Equal("$4.99", TextOf(shop.lstShopTransforms[2], "btn/value"));
        Assert.Equal("+ 750 coins", TextOf(shop.removeAdBtn, "removeAdsCoin_text"));
        Assert.Equal("50 coins", shop.videoText.text);
        Assert.False(shop.offerCards.Find("offer1")!.activeSelf); // no startup offer decided for this player
    }

    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, true)]
    [InlineData(ScreenOrientation.LandscapeRight, false)]
    [InlineData(ScreenOrientation.Portrait, false)]
    public void Only_landscape_left_shows_the_landscape_layout(ScreenOrientation orientation, bool landscape)
    {
        using var s = new ShopGame();
        var shop = s.Game.Stack.SpawnUIScreen("CoinShopPopup", false, true)!.GetComponent<CoinShopPopup>()!;
        // The handler is called directly, so the screen itself need not turn. The check then wants
        // exactly one of the two layouts active.
        shop.HandleOnOrientationChanged(orientation);
        Assert.Equal((landscape, !landscape), (shop.MainContentLandscape.activeSelf, shop.MainContentPortrait.activeSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_two_player_arrangement_drops_the_video_card_and_lifts_the_cards(bool fromMatch)
    {
        using var s = new ShopGame();
        var shop = s.Game.Stack.SpawnUIScreen("CoinShopPopup", false, true)!.GetComponent<CoinShopPopup>()!;
        shop.IsFromMultiplayer = fromMatch; // set by the opener right after opening
        // Both baselines are read before any time passes, because the rearrangement happens during
        // the Advance below and could not be measured afterwards.
        var card = shop.lstShopTransforms[0].transform.anchoredPosition.Y;
        var height = shop.contentTrans.transform.sizeDelta.Y;
        s.Game.Advance(0.1f);
        Assert.Equal(!fromMatch, shop.videoButton.activeSelf);
        // From a match the card's Y rises by 73 and the content loses 107 in height; otherwise
        // both must stay exactly as they were.
        Assert.Equal(card + (fromMatch ? 73 : 0), shop.lstShopTransforms[0].transform.anchoredPosition.Y);
        Assert.Equal(height - (fromMatch ? 107 : 0), shop.contentTrans.transform.sizeDelta.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_tag_sits_on_the_top_edge_of_the_card_it_names_and_touches_no_other(bool fromMatch)
    {
        using var s = new ShopGame();
        var shop = s.Game.Stack.SpawnUIScreen("CoinShopPopup", false, true)!.GetComponent<CoinShopPopup>()!;
        shop.IsFromMultiplayer = fromMatch;
        s.Game.Advance(1.5f); // the popup has grown in
        var cards = shop.lstShopTransforms.Select(c => c.transform.ScreenRect).ToList();
        // The pack numbers here are list indexes from 0, so 1 is the second card and 5 the sixth.
        foreach (var (tag, pack) in new[] { ("imgPopular", 1), ("imgBestDeal", 5) })
        {
            // The tags are siblings of the cards, hence the search from the first card's parent.
            var t = shop.lstShopTransforms[0].parent!.Find(tag)!.transform.ScreenRect;
            var own = cards[pack];
            // The tag must straddle the card's edge and be centred on it within one unit. With a
            // card at y 100, a tag from 90 to 110 passes, while one from 100 to 120 fails because
            // it does not begin before the edge.
            Assert.True(t.y < own.y && t.yMax > own.y && Math.Abs(t.center.X - own.center.X) < 1, $"{tag} {t} not on the top edge of {own}");
            for (int i = 0; i < cards.Count; i++)
                if (i != pack) Assert.False(t.Overlaps(cards[i]), $"{tag} {t} touches card {i + 1} {cards[i]}");
        }
    }

    [Fact]
    public void A_shop_pays_only_the_video_it_asked_for_once()
    {
        using var s = new ShopGame();
        var ads = new NoAds { VideoReady = true };
        ScreenServices.Ads = ads;
        // The power shop has a video item too, so it is left open underneath to show that a video
        // asked for by the coin shop does not pay or close anything there.
        s.Game.Stack.SpawnUIScreen("PowerShopPopup", false, true);
        s.Game.Advance(0.2f);
        var coinShop = s.Game.Stack.SpawnUIScreen("CoinShopPopup", false, true)!.GetComponent<CoinShopPopup>()!;
        s.Game.Advance(0.2f);
        int before = s.Coins;
        coinShop.OnFreeVideoButtonPressed();
        s.Game.Advance(0.5f);
        Assert.Equal(CoinShopPopup.VideoPlacement, ads.RequestedPlacement);
        ads.Complete(CoinShopPopup.VideoPlacement);
        ads.Complete(CoinShopPopup.VideoPlacement); // a second report of the same video
        s.Game.Advance(3);
        // Two completions were reported but only one reward may arrive, with one thank-you popup.
        Assert.Equal(before + RemoteConfig.instance.shopscreen_video_coin_value, s.Coins);
        Assert.Single(s.Windows, "ThanksForWatchingPopup");
        Assert.Contains("PowerShopPopup", s.Windows);
        Assert.Contains("CoinShopPopup", s.Windows);
    }
}

public sealed class PowerShopTests
{
    private static PowerShopPopup Open(ShopGame s, GameDataType type)
    {
        // as the game screen asks for a power page
        var shop = s.Game.Stack.SpawnUIScreen("PowerShopPopup", false, true)!.GetComponent<PowerShopPopup>()!;
        ((Tolvane.Play.IPowerShopRequest)shop).thisPowerDataType = (int)type;
        s.Game.Advance(0.2f);
        return shop;
    }

    [Fact]
    public void A_pack_costs_its_price_in_coins_and_too_few_coins_open_the_coin_shop()
    {
        using var s = new ShopGame();
        // UpdateTotalCoin adds a difference, so this brings the balance to 300 whatever the player
        // started with: enough for the 250 pack but not for the one at 1150.
        s.Profile.UpdateTotalCoin(300 - s.Coins, CoinType.freeCoins);
        int hints = s.Powers.hint;
        var shop = Open(s, GameDataType.HintPower);
        Assert.Equal("hint", shop.powerObjects[1].Find("img_power")!.GetComponent<Image>()!.sprite?.name);
        // Item 0 is the video, so index 1 is the first pack that costs coins.
        Assert.Equal("250", shop.powerObjects[1].Find("btn/value")!.GetComponent<Text>()!.text);
        shop.OnCoinButtonPressed(2); // 1150 coins
        s.Game.Advance(0.5f);
        Assert.Equal("CoinShopPopup", s.Game.TopWindow);
        Assert.Equal((300, hints), (s.Coins, s.Powers.hint));
        // The coin shop has to be closed again, with time to go, before the power shop underneath
        // can be pressed.
        s.Game.Stack.OnBackButtonPressed(true);
        s.Game.Advance(1);
        shop.OnCoinButtonPressed(1);
        shop.OnCoinButtonPressed(4); // refused by the input lock: the first pack is the one bought
        s.Game.Advance(0.5f);
        // 300 less 250 leaves 50, with one hint more, and a successful purchase closes the power
        // shop.
        Assert.Equal((50, hints + 1), (s.Coins, s.Powers.hint));
        Assert.DoesNotContain("PowerShopPopup", s.Windows);
    }

    [Theory]
    [InlineData(GameDataType.DeletePower, "delete", false)]
    [InlineData(GameDataType.SpeakPower, "speak", true)]
    public void Each_power_has_its_picture_and_only_the_speak_shop_labels_the_video_item(GameDataType type, string picture, bool videoLabelled)
    {
        using var s = new ShopGame();
        var shop = Open(s, type);
        Assert.Equal(picture, shop.powerObjects[2].Find("img_power")!.GetComponent<Image>()!.sprite?.name);
        Assert.Equal(videoLabelled ? "speak" : "play", shop.powerObjects[0].Find("img_power")!.GetComponent<Image>()!.sprite?.name);
        Assert.Equal(videoLabelled ? "Video" : "", shop.powerObjects[0].Find("btn/value")!.GetComponent<Text>()!.text);
    }

    [Theory]
    // list, items shown (video first), first pack's price
    [InlineData("Video_1,250_1,1150_5,3350_15,5000_25", "11111", 250)]
    [InlineData("Video_1,0_1,-5_2,abc,40_2", "10001", 40)]
    [InlineData("Video_1,10_1,20_2,30_3,40_4,50_5,60_6", "11111", 10)]
    [InlineData("Video_1,0_0,x_y", "11111", 250)]
    [InlineData("", "11111", 250)]
    public void A_bad_remote_list_hides_bad_entries_ignores_extra_ones_and_falls_back_when_none_is_valid(string list, string shown, int firstPrice)
    {
        // At most five entries are kept, the video included, so in the third row 50_5 and 60_6 are
        // cut off. When no pack is valid the default list is used, whose first price is 250.
        var entries = PowerPriceList.Parse(list, PowerPriceList.HintDefault, 5, "HintPower_Coin_ShopValue");
        // The leading 1 stands for the video item, whose validity is not examined. Each later
        // entry adds 1 or 0, and padding counts absent entries as hidden: 0_1, -5_2, abc and 40_2
        // give 0, 0, 0 and 1, hence "10001".
        Assert.Equal(shown, "1" + string.Concat(entries.Skip(1).Select(e => e.Valid ? '1' : '0')).PadRight(4, '0'));
        Assert.Equal(firstPrice, entries.Skip(1).First(e => e.Valid).Price);
    }
}

public sealed class StartupOfferTests
{
    /// <summary>
    /// The rows sit on both sides of the session limit: at levels 70 and 130 three sessions are too
    /// few and four are enough, while at 35 and 100 one will do. A single purchase rules the offer
    /// out even after nine sessions.
    /// </summary>
    [Theory]
    // last unlocked level, sessions, purchases, offered
    [InlineData(35, 1, 0, true)]
    [InlineData(70, 3, 0, false)]
    [InlineData(70, 4, 0, true)]
    [InlineData(100, 1, 0, true)]
    [InlineData(130, 3, 0, false)]
    [InlineData(130, 4, 0, true)]
    [InlineData(35, 9, 1, false)]
    [InlineData(5, 2, 0, false)]
    public void The_offer_is_decided_by_level_sessions_and_purchases(int level, int sessions, int purchases, bool offered)
    {
        using var g = TestGame.Fresh();
        PlayerPrefs.SetInt("TotalInApps", purchases);
        UserProfile.Instance.SetLastUnlockedLevel(level);
        var c = new GameObject("offer").AddComponent<StartupOfferController>();
        // The session count is a replaceable function, so a row can set it without playing that
        // many sessions.
        c.SessionCount = () => sessions;
        c.BuildOfferLevels(level);
        c.CheckforStartupOffer();
        Assert.Equal((offered, offered, offered), (c.isStartupOfferAvailable, c.doShowOnShopScreen, c.doShowOnEpisodeScreen));
        // The key may exist only when the offer was made; a stored false would fail here as well.
        Assert.Equal(offered, PlayerPrefs.HasKey("isStartupOfferAvailable"));
    }

    [Fact]
    public void The_shop_shows_an_offer_until_it_is_bought_and_then_the_offer_is_gone()
    {
        using var s = new ShopGame();
        s.Game.Advance(1.2f); // the controller decides 1 s after the start
        var c = StartupOfferController.instance!;
        // The flags are set by hand only after the controller has made its own decision; set
        // earlier, they could be overwritten by it.
        c.isStartupOfferAvailable = c.doShowOnShopScreen = true;
        var shop = s.Game.Stack.SpawnUIScreen("CoinShopPopup", false, true)!.GetComponent<CoinShopPopup>()!;
        Assert.True(shop.offerCards.Find("offer1")!.activeSelf);
        s.Buy("startupoffer1");
        Assert.Equal(1, PlayerPrefs.GetInt("StartUpOfferFirstDone"));
        Assert.DoesNotContain("CoinShopPopup", s.Windows);
        // The purchase closed the first shop, so a new one is opened and its cards are fetched
        // again. Offer 2 then takes the place of offer 1.
        shop = s.Game.Stack.SpawnUIScreen("CoinShopPopup", false, true)!.GetComponent<CoinShopPopup>()!;
        Assert.False(shop.offerCards.Find("offer1")!.activeSelf);
        Assert.True(shop.offerCards.Find("offer2")!.activeSelf);
    }
}

public sealed class RemoveAdsPopupTests
{
    [Fact]
    public void The_offer_closes_itself_on_its_own_success_and_the_confirmation_counts_up_by_the_bonus()
    {
        using var s = new ShopGame();
        // A start at 250 makes the end of the count-up, 250 + 750 = 1000, a known number.
        s.Profile.UpdateTotalCoin(250 - s.Coins, CoinType.freeCoins);
        var offer = s.Game.Stack.SpawnUIScreen("RemoveAdsInappBuyPopup", false, true)!;
        s.Game.Frames(1);
        Assert.Equal("Remove all ads and get 750 bonus coins!", offer.Find("MainContent/txtMsg")!.GetComponent<Text>()!.text);
        // This raises the completion event without any purchase, so only the popup's own check of
        // the product can keep it open.
        InAppDataManager.RaiseForTests(ShopGame.P + "coin1", true); // another product: the offer stays
        Assert.Equal("RemoveAdsInappBuyPopup", s.Game.TopWindow);
        s.Buy("removeads");
        Assert.DoesNotContain("RemoveAdsInappBuyPopup", s.Windows);
        var done = s.Game.Find("RemoveAdsPopup")!.GetComponent<RemoveAdsPopup>()!;
        // The count starts from the balance before the bonus although the coins are already
        // granted, and ends after two seconds as plain "1000", without the comma used on the shop
        // cards.
        Assert.Equal(250, done.curValue);
        s.Game.Advance(2);
        Assert.Equal("1000", done.coinText.text);
    }
}
