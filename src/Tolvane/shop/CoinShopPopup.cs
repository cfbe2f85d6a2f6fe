/*
 * Runs the coin shop: it fills the price cards from the purchase catalogue, starts purchases and
 * pays coins for a watched video. Build creates a portrait and a landscape layout side by side,
 * and OnEnable picks one, subscribes to the ad, purchase and orientation events and calls
 * SetShopData to write the texts. Button presses go through ButtonGuard to handlers that check the
 * connection before they call InAppDataManager or the ad service. Results come back through the
 * events, which OnDisable detaches. Granting bought coins is not done here; InAppPurchaseStatus
 * only updates cards and offer flags.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Shop;

/// <summary>
/// "CoinShopPopup": coin packs for real money (cards show catalogue entries 0 to 3, then 6 on), the startup offers
/// while they are on show, free coins for a video and the removal of ads; portrait and landscape layouts.
/// </summary>
public sealed class CoinShopPopup : MonoBehaviour, ICoinShopRequest, Multiplayer.ICoinShopWindow
{
    public const int VideoPlacement = 4;
    public GameObject removeAdBtn = null!, removeAdBtnLandscape = null!;
    public GameObject contentTrans = null!;
    public Text videoText = null!, videoTextLandscape = null!;
    public GameObject videoButton = null!;
    public GameObject MainContentPortrait = null!, MainContentLandscape = null!;
    public bool IsFromMultiplayer;
    /// <summary>
    /// Cards in pack order, filled by Build. SetShopData uses the same index for both lists, so
    /// position i must be the same pack in each.
    /// </summary>
    public List<GameObject> lstShopTransforms = new(), lstShopTransformsLandscape = new();
    public GameObject offerCards = null!, packs = null!;
    /// <summary>
    /// Set just before this shop starts a video and cleared when a video of this placement
    /// completes or fails.
    /// </summary>
    private bool videoAsked;

    /// <summary>
    /// Read afresh on each use, so the service must stay the same object while the shop is open;
    /// otherwise OnDisable would detach its handlers from a different one.
    /// </summary>
    private static IMenuAds Ads => ScreenServices.Ads;

    /// <summary>
    /// An interface property can't be met by a public field, so this passes reads and writes on to
    /// the field.
    /// </summary>
    bool ICoinShopRequest.IsFromMultiplayer { get => IsFromMultiplayer; set => IsFromMultiplayer = value; }
    /// <summary>Set false by an opener that keeps the orientation as it is while the shop is shown.</summary>
    public bool isOrientationUnLocked { get; set; } = true;

    protected override void OnEnable()
    {
        OrientationDetector.OnOrientationChanged += HandleOnOrientationChanged;
        // The event reports only later changes, so the handler is called once by hand to choose
        // the first layout. Without a detector the shop starts in portrait.
        HandleOnOrientationChanged(OrientationDetector.HasInstance ? OrientationDetector.Instance.currentOrientation : ScreenOrientation.Portrait);
        Ads.OnAdVideoCompleted += OnAdVideoCompleted;
        Ads.OnAdVideoFailed += OnAdVideoFailed;
        InAppDataManager.OnPurchaseCompleted += InAppPurchaseStatus;
        SetShopData();
        // The buttons are set both ways on each opening, so a removal bought or restored elsewhere
        // is noticed the next time the shop opens.
        bool adsOn = !BannerAdListener.IsremoveAdsDone();
        removeAdBtn.SetActive(adsOn);
        removeAdBtnLandscape.SetActive(adsOn);
        var coins = RemoteConfig.instance.shopscreen_video_coin_value.ToString();
        ShopUI.SetWithValue(videoText, "txt_coinCount", coins);
        ShopUI.SetWithValue(videoTextLandscape, "txt_coinCount", coins);
        Gameplay.Instance?.PauseTimer();
        // The short delay gives an opener time to set IsFromMultiplayer on the spawned shop, which
        // can happen only after the object exists.
        Invoke(nameof(CheckForMultiplayer), 0.01f);
    }

    protected override void OnDisable()
    {
        OrientationDetector.OnOrientationChanged -= HandleOnOrientationChanged;
        Ads.OnAdVideoCompleted -= OnAdVideoCompleted;
        Ads.OnAdVideoFailed -= OnAdVideoFailed;
        InAppDataManager.OnPurchaseCompleted -= InAppPurchaseStatus;
        Gameplay.Instance?.ResumeTimer(false);
    }

    public void HandleOnOrientationChanged(ScreenOrientation orientation)
    {
        // Only LandscapeLeft selects the landscape layout; other values show portrait. Both
        // layouts are kept filled, so a turn of the device needs no new data.
        bool landscape = orientation == ScreenOrientation.LandscapeLeft;
        MainContentLandscape.SetActive(landscape);
        MainContentPortrait.SetActive(!landscape);
    }

    /// <summary>The catalogue entry a card at this position shows: 0 to 3, then 6 on (4 and 5 are the offers).</summary>
    public static int CatalogueIndexOfCard(int card) => card < 4 ? card : card + 2;

    /// <summary>Whether the startup offers are on show: the offer is available and that offer was not bought.</summary>
    public static bool OfferShown(int pack) =>
        StartupOfferController.instance is { doShowOnShopScreen: true } &&
        PlayerPrefs.GetInt(pack == 7 ? "StartUpOfferFirstDone" : "StartUpOfferSecondDone", 0) == 0;

    public void SetShopData()
    {
        var manager = InAppDataManager.instance;
        // Without the purchase manager the texts and the panel size stay as they were.
        if (manager == null) return;
        for (int i = 0; i < lstShopTransforms.Count; i++)
        {
            int index = CatalogueIndexOfCard(i);
            // Catalogue indexes rise with the card position, so once one is past the end the later
            // ones are too. With 7 entries, cards 0 to 4 are filled (card 4 shows entry 6) and
            // card 5 would need entry 7.
            if (index >= manager.InAppData.Count) break;
            var e = manager.InAppData[index];
            // A reward text that is not a whole number leaves coins at 0, and the card then shows
            // 0 instead of failing.
            int.TryParse(e.rewardtext, out var coins);
            // The portrait card and its landscape twin get the same amount and price in one pass.
            foreach (var card in new[] { lstShopTransforms[i], i < lstShopTransformsLandscape.Count ? lstShopTransformsLandscape[i] : null })
            {
                ShopUI.SetWithValue(ShopUI.TextAt(card, "desc"), "txt_coinCount", ShopUI.Thousands(coins));
                if (ShopUI.TextAt(card, "btn/value") is { } price) price.text = e.price;
            }
        }
        bool anyOffer = false;
        for (int pack = 7; pack <= 8; pack++)
        {
            // Pack 7 maps to "offer1" and pack 8 to "offer2", the names given in Build. These
            // cards exist only in the portrait layout.
            var card = offerCards.Find("offer" + (pack - 6));
            var e = manager.GetSkuDataForKey(InAppDataManager.ProductPrefix + (pack == 7 ? "startupoffer1" : "startupoffer2"));
            if (card == null || e == null) continue;
            card.SetActive(OfferShown(pack));
            // One visible offer is enough to keep the full height, since both offers share a
            // single row.
            anyOffer |= card.activeSelf;
            int.TryParse(e.rewardtext, out var coins);
            ShopUI.SetWithValue(ShopUI.TextAt(card, "desc"), "txt_coinCount", ShopUI.Thousands(coins));
            if (ShopUI.TextAt(card, "btn/value") is { } price) price.text = e.price;
            if (ShopUI.TextAt(card, "old") is { } old) old.text = e.actualprice;
            if (ShopUI.TextAt(card, "discount") is { } d) d.text = e.discount + "%";
        }
        // without an offer on show the packs move up into its place and the panel is shorter
        packs.transform.anchoredPosition = new Vector2(0, anyOffer ? 0 : 220);
        MainContentPortrait.transform.sizeDelta = new Vector2(600, anyOffer ? 1100 : 880);
        var ads = manager.GetSkuDataForKey(InAppDataManager.RemoveAdsId);
        foreach (var card in new[] { removeAdBtn, removeAdBtnLandscape })
        {
            if (ads != null && ShopUI.TextAt(card, "btn/value") is { } price) price.text = ads.price;
            // The amount shown is read from the same setting that BannerAdListener.PayBonus
            // credits, so card and payment agree.
            ShopUI.SetWithValue(ShopUI.TextAt(card, "removeAdsCoin_text"), "txt_addCoin", ShopUI.Thousands(RemoteConfig.instance.remove_ads_CoinValue));
        }
    }

    public void CheckForMultiplayer()
    {
        if (IsFromMultiplayer) ForAmazonUISetup();
    }

    /// <summary>A small coral pill with a white word, placed by its top edge.</summary>
    private static GameObject Tag(string name, string textId, Vector2 position)
    {
        var tag = Panel(name, Coral, Top, new Vector2(170, 30), position, 15);
        // The word's box is 14 units narrower than the tag, which leaves 7 on each side.
        var word = Label("Text", textId, "", 20, Engine.Rendering.Color.white, bold: true, anchor: new Vector2(0.5f, 0.5f), box: new Vector2(156, 26));
        tag.Children.Add(word);
        return tag;
    }

    /// <summary>The two-player arrangement: no video card, cards and badges 73 units higher.</summary>
    public void ForAmazonUISetup()
    {
        videoButton.SetActive(false);
        // The landscape video card has no field of its own. Its text is a direct child of the
        // card, so the text's parent is the card to hide.
        videoTextLandscape.gameObject.parent?.SetActive(false);
        contentTrans.transform.sizeDelta -= new Vector2(0, 107);
        // The badges are siblings of the pack cards, so they are looked up through the first
        // card's parent; with no cards there is nothing to move.
        var badges = lstShopTransforms.Count > 0 ? lstShopTransforms[0].parent : null;
        foreach (var name in new[] { "imgPopular", "imgBestDeal" })
            if (badges?.Find(name) is { } b) b.transform.anchoredPosition += new Vector2(0, 73);
        // Only the portrait cards move. The landscape ones are laid out in a single row and keep
        // their place.
        foreach (var card in lstShopTransforms) card.transform.anchoredPosition += new Vector2(0, 73);
    }

    // ---- buttons ----

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);

    public void OnFreeVideoButtonPressed() => ButtonGuard.Press(this, nameof(OnFreeVideoButton));
    private void OnFreeVideoButton()
    {
        // A missing connection is reported before the ad is asked for. With a connection but no ad
        // ready, the shared video popup opens on its no-video side.
        if (!UserProfile.Instance.isInternetAvailable()) StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
        else if (Ads.IsAdAvailable())
        {
            // Set before the call, so that a completion raised while the ad is being shown is
            // already recognised as this shop's own.
            videoAsked = true;
            Ads.ShowRewardedAd(VideoPlacement);
        }
        else StackManager.Instance.SpawnUIScreen("WatchMoreVideosPopup", false, true)?.GetComponent<IVideoAvailability>()?.SetVideoAvailable(false);
    }

    private void OnAdVideoCompleted(int placement)
    {
        // the power shop shares this placement: only the video this shop asked for pays here
        if (placement != VideoPlacement || !videoAsked) return;
        // Cleared at once, so a second completion event for the same video pays nothing.
        videoAsked = false;
        InputController.Instance.DisableInputForDelay(2f);
        // The coins and the thank-you popup follow after half a second, with input blocked for
        // longer than that; the analytics event is sent straight away.
        Invoke(nameof(OnVideoAdCompleted), 0.5f);
        if (FirebaseController.Instance != null) FirebaseController.analytics?.LogWatchVideoOtherLocationEvent("free_coin_purchasescreen");
    }

    private void OnAdVideoFailed(int placement)
    {
        // A failed video must not leave the flag set, or the next video the power shop completes
        // on this placement would pay here.
        if (placement == VideoPlacement) videoAsked = false;
    }

    public void OnVideoAdCompleted()
    {
        int coins = RemoteConfig.instance.shopscreen_video_coin_value;
        // The coins are credited before the popup opens, because ThanksForWatchingPopup works out
        // its starting number by taking them off the new total.
        UserProfile.Instance.UpdateTotalCoin(coins, Tolvane.Profile.CoinType.freeCoins);
        StackManager.Instance.SpawnUIScreen("ThanksForWatchingPopup", false, true)?.GetComponent<IThanksForWatching>()?.Show(coins);
    }

    public void OnRemoveAdsButtonPressed() => ButtonGuard.Press(this, nameof(OnRemoveAdsButton));
    private void OnRemoveAdsButton()
    {
        if (!UserProfile.Instance.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        InAppDataManager.instance?.PurchaseProduct(InAppDataManager.RemoveAdsId);
        // Logs the press, not a sale; the outcome of the purchase arrives later in
        // InAppPurchaseStatus.
        if (FirebaseController.Instance != null) FirebaseController.analytics?.LogremoveAdsClickedEvent("coin_shop");
    }

    /// <summary>
    /// The pack number is part of the name given to the guard, so pack 3 is guarded as
    /// "OnCoinButton3". The action is passed as a lambda because the handler needs the number.
    /// </summary>
    public void OnCoinButtonPressed(int id) => ButtonGuard.Press(this, "OnCoinButton" + id, () => OnCoinButton(id));

    /// <summary>The product of a pack number: 1 to 6 the coin packs, 7 and 8 the startup offers; null otherwise.</summary>
    public static string? ProductOfPack(int id) => id switch
    {
        >= 1 and <= 6 => InAppDataManager.ProductPrefix + "coin" + id,
        7 => InAppDataManager.ProductPrefix + "startupoffer1",
        8 => InAppDataManager.ProductPrefix + "startupoffer2",
        _ => null,
    };

    private void OnCoinButton(int id)
    {
        if (!UserProfile.Instance.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        InputController.Instance.DisableInputForDelay(1.5f);
        // A number outside 1 to 8 has no product, so nothing is bought. Pack 3 asks for the prefix
        // followed by "coin3", pack 7 for the first startup offer.
        if (ProductOfPack(id) is { } product) InAppDataManager.instance?.PurchaseProduct(product);
    }

    /// <summary>
    /// Takes a full store product id and passes it on unchanged, without the pack numbers of
    /// ProductOfPack, and asks the guard for no delay.
    /// </summary>
    public void onSaleBtnPressed(string productId) => ButtonGuard.Press(this, nameof(OnSaleButton), () => OnSaleButton(productId), delay: 0);
    public void OnSaleButton(string id)
    {
        if (!UserProfile.Instance.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        InputController.Instance.DisableInputForDelay(1.5f);
        InAppDataManager.instance?.PurchaseProduct(id);
    }

    /// <summary>Runs before the grant: the remove-ads cards go, and a bought startup offer is marked done.</summary>
    public void InAppPurchaseStatus(string productId, bool success)
    {
        // A failed purchase leaves cards and flags untouched, so the player can try again.
        if (!success) return;
        if (productId == InAppDataManager.RemoveAdsId)
        {
            removeAdBtn.SetActive(false);
            removeAdBtnLandscape.SetActive(false);
        }
        if (StartupOfferController.instance is { isStartupOfferAvailable: true })
        {
            // Matches on part of the id, so the product prefix does not matter. Neither offer name
            // contains the other, so the order of the two tests is free. OfferShown reads these
            // flags when SetShopData next runs.
            if (productId.Contains("startupoffer2", StringComparison.Ordinal)) PlayerPrefs.SetInt("StartUpOfferSecondDone", 1);
            else if (productId.Contains("startupoffer1", StringComparison.Ordinal)) PlayerPrefs.SetInt("StartUpOfferFirstDone", 1);
        }
    }

    // ---- layout ----

    private static readonly Vector2 Top = new(0.5f, 1);

    /// <summary>
    /// Makes the pack and offer cards. The child names "desc", "btn/value", "old" and "discount"
    /// are the paths SetShopData searches for, so a rename here must be made there too or the text
    /// stays empty.
    /// </summary>
    private static GameObject Card(CoinShopPopup p, string name, int pack, Vector2 size, Vector2 at, bool offer = false)
    {
        var card = Panel(name, offer ? Sand : Paper, Top, size, at, 24);
        // On an offer the coin and the text below it sit lower, which leaves the top corners to
        // the old price and the discount.
        card.Children.Add(Coin("img", 54, new Vector2(0.5f, 1), new Vector2(0, offer ? -44 : -26)));
        card.Children.Add(Label("desc", null, "", 26, Ink, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(size.X - 20, 36), position: new Vector2(0, offer ? -100 : -88)));
        if (offer)
        {
            card.Children.Add(Label("old", null, "", 22, Color(0.45f), anchor: new Vector2(0, 1), box: new Vector2(90, 30), position: new Vector2(55, -20)));
            card.Children.Add(Label("discount", null, "", 24, Coral, bold: true, anchor: new Vector2(1, 1), box: new Vector2(80, 30), position: new Vector2(-45, -20)));
            var powers = new GameObject("powers");
            powers.transform.Place(new Vector2(0.5f, 1), new Vector2(size.X - 20, 28), new Vector2(0, -134));
            // The count is only a text on the card: "+3" for pack 7 and "+5" for the other offer.
            // It must be kept in step by hand with what the purchase grants.
            powers.Children.Add(Label("count", null, pack == 7 ? "+3" : "+5", 22, Ink, bold: true, anchor: new Vector2(0.5f, 0.5f), box: new Vector2(50, 28), position: new Vector2(-60, 0)));
            string[] icons = { "hint", "swap", "delete" };
            // The icons stand 34 units apart, at -14, 20 and 54, to the right of the count at -60.
            for (int i = 0; i < 3; i++) powers.Children.Add(Icon(icons[i], icons[i], new Vector2(0.5f, 0.5f), 28, new Vector2(-14 + i * 34, 0), Teal));
            card.Children.Add(powers);
        }
        var btn = Panel("btn", Teal, new Vector2(0.5f, 0), new Vector2(size.X - 30, 50), new Vector2(0, 14), 25);
        // The lambda captures this call's own pack parameter, so the cards made in a loop don't
        // end up sharing one number.
        btn.AddComponent(new Button { Pressed = () => p.OnCoinButtonPressed(pack) });
        btn.Children.Add(Label("value", null, "", 28, Engine.Rendering.Color.white, bold: true));
        card.Children.Add(btn);
        return card;
    }

    /// <summary>
    /// Gives an opaque grey by using one value for red, green and blue, from 0 for black to 1 for
    /// white.
    /// </summary>
    private static Engine.Rendering.Color Color(float grey) => new(grey, grey, grey, 1);

    private static GameObject RemoveAdsCard(CoinShopPopup p, Vector2 size, Vector2 at)
    {
        var card = Panel("removeAdBtn", Sand, Top, size, at, 24);
        // The texts give up 230 units of the card's width to the 170-wide button and the gaps
        // around it; a 540-wide card leaves them 310.
        card.Children.Add(Label("title", "txtRemoveAds", "", 28, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(size.X - 230, 40), position: new Vector2(24, 16)));
        card.Children.Add(Label("removeAdsCoin_text", null, "", 24, Teal, anchor: new Vector2(0, 0.5f), box: new Vector2(size.X - 230, 34), position: new Vector2(24, -20)));
        var btn = Panel("btn", Coral, new Vector2(1, 0.5f), new Vector2(170, 56), new Vector2(-20, 0), 28);
        btn.AddComponent(new Button { Pressed = p.OnRemoveAdsButtonPressed });
        btn.Children.Add(Label("value", null, "", 28, Engine.Rendering.Color.white, bold: true));
        card.Children.Add(btn);
        return card;
    }

    /// <summary>
    /// Returns the amount label through text, since each layout needs its own to fill in OnEnable.
    /// The label must stay a direct child of the card, because ForAmazonUISetup hides the landscape
    /// card through it.
    /// </summary>
    private static GameObject VideoCard(CoinShopPopup p, Vector2 size, Vector2 at, out Text text)
    {
        var card = Panel("videoButton", Paper, Top, size, at, 24);
        card.AddComponent(new Button { Pressed = p.OnFreeVideoButtonPressed });
        card.Children.Add(Icon("play", "play", new Vector2(0, 0.5f), 52, new Vector2(24, 0), Teal));
        card.Children.Add(Label("title", "txtFreeCoins", "", 28, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(size.X - 300, 40), position: new Vector2(90, 0)));
        var t = Label("videoText", null, "", 28, Teal, bold: true, anchor: new Vector2(1, 0.5f), box: new Vector2(180, 40), position: new Vector2(-30, 0));
        card.Children.Add(t);
        text = t.GetComponent<Text>()!;
        return card;
    }

    public static GameObject Build()
    {
        CoinShopPopup? p = null;
        var root = new GameObject("CoinShopPopup");
        // Added before the layouts are made, because cards and close buttons take handlers from it
        // and the fields are filled along the way.
        p = root.AddComponent<CoinShopPopup>();
        // The dimmed background is a sibling of the body, not a child, so the grow-in animation of
        // the body does not scale it.
        var bg = new GameObject("BlackBg") { Components = { new Image(Palette.Dim), new FadeGameObjectAnim() } };
        bg.transform.Stretch();
        root.Children.Add(bg);

        // the body grows in as every popup's does; it holds both layouts
        var body = new GameObject("MainContent") { Components = { new ScaleGameObjectAnim() } };
        body.transform.Stretch();
        root.Children.Add(body);

        // portrait
        var portrait = Panel("MainContentPortrait", Palette.Panel, new Vector2(0.5f, 0.5f), new Vector2(600, 1100), Vector2.Zero, 36);
        body.Children.Add(portrait);
        p.MainContentPortrait = portrait;
        portrait.Children.Add(Label("txtTitle", "txtShopTitle", "", 46, Teal, bold: true, anchor: Top, box: new Vector2(400, 70), position: new Vector2(0, -50)));
        portrait.Children.Add(UIFactory.CloseButton(p.OnCloseButtonPressed));
        var content = new GameObject("contentTrans");
        content.transform.Place(Top, new Vector2(560, 1000), new Vector2(0, -90), new Vector2(0.5f, 1));
        portrait.Children.Add(content);
        p.contentTrans = content;
        // Packs and offers have separate holders, so SetShopData can slide the packs up without
        // moving the offers. The video and remove-ads cards hang under packs and travel with it.
        var packs = new GameObject("packs");
        packs.transform.Place(Top, new Vector2(560, 960));
        content.Children.Add(packs);
        p.packs = packs;
        var cards = new GameObject("cards");
        cards.transform.Stretch();
        packs.Children.Add(cards);
        var offers = new GameObject("offerCards");
        offers.transform.Stretch();
        content.Children.Add(offers);
        p.offerCards = offers;
        var cardSize = new Vector2(175, 200);
        offers.Children.Add(Card(p, "offer1", 7, new Vector2(270, 200), new Vector2(-140, -110), offer: true));
        offers.Children.Add(Card(p, "offer2", 8, new Vector2(270, 200), new Vector2(140, -110), offer: true));
        for (int i = 0; i < 6; i++)
        {
            // Three cards to a row, 185 apart across and 215 down. For i = 4 the column is 1 and
            // the row 1, which gives x = 0 and y = -545.
            var card = Card(p, "pack" + (i + 1), i + 1, cardSize, new Vector2(-185 + (i % 3) * 185, -330 - (i / 3) * 215));
            cards.Children.Add(card);
            // The index decides which catalogue entry is shown, while the button buys by pack
            // number: index 4 shows entry 6 and buys "coin5". The catalogue order has to match
            // this.
            p.lstShopTransforms.Add(card);
        }
        // the tags ride on the top edge of the card they name (the second pack, the sixth)
        cards.Children.Add(Tag("imgPopular", "txtPopular", new Vector2(0, -315)));
        cards.Children.Add(Tag("imgBestDeal", "txtBestDeal", new Vector2(185, -530)));
        packs.Children.Add(p.videoButton = VideoCard(p, new Vector2(540, 100), new Vector2(0, -760), out p.videoText));
        // The video card ends at 760 + 100 = 860 below the top, so this one starts 15 units
        // further down.
        packs.Children.Add(p.removeAdBtn = RemoveAdsCard(p, new Vector2(540, 110), new Vector2(0, -875)));

        // landscape
        var landscape = Panel("MainContentLandscape", Palette.Panel, new Vector2(0.5f, 0.5f), new Vector2(620, 600), Vector2.Zero, 36);
        body.Children.Add(landscape);
        p.MainContentLandscape = landscape;
        landscape.Children.Add(Label("txtTitle", "txtShopTitle", "", 40, Teal, bold: true, anchor: Top, box: new Vector2(400, 60), position: new Vector2(0, -40)));
        landscape.Children.Add(UIFactory.CloseButton(p.OnCloseButtonPressed));
        for (int i = 0; i < 6; i++)
        {
            // All six packs stand in one row: 95-wide cards every 100 units, from x = -250 to 250.
            // They reuse the portrait names, which causes no clash because the two layouts are
            // filled through separate lists.
            var card = Card(p, "pack" + (i + 1), i + 1, new Vector2(95, 180), new Vector2(-250 + i * 100, -170));
            landscape.Children.Add(card);
            p.lstShopTransformsLandscape.Add(card);
        }
        landscape.Children.Add(VideoCard(p, new Vector2(560, 90), new Vector2(0, -330), out p.videoTextLandscape));
        landscape.Children.Add(p.removeAdBtnLandscape = RemoveAdsCard(p, new Vector2(560, 100), new Vector2(0, -445)));
        // Hidden until HandleOnOrientationChanged chooses a layout, so the two panels don't show
        // on top of each other.
        landscape.SetActive(false);
        return root;
    }
}
