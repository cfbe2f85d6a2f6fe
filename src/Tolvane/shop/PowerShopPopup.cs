/*
 * Sells packs of one power for coins, pays coins for a watched video and starts the purchase that
 * removes ads. Build assembles the object tree and wires the fields; OnEnable then subscribes to
 * the ad and purchase events and schedules PowerCall, which turns the remote price list into
 * entries and fills the cards. A card's position, its index in powerObjects and its index in
 * entries are the same number, with 0 for the video, and the buying code relies on that. The
 * button handlers go through ButtonGuard before they act, while video and purchase results come
 * back through the events.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Shop;

/// <summary>
/// "PowerShopPopup": packs of one power for coins (prices and counts from a remote list), free coins for a video
/// and the removal of ads; too few coins open the coin shop over it.
/// </summary>
public sealed class PowerShopPopup : MonoBehaviour, IPowerShopRequest
{
    public GameObject[] powerObjects = Array.Empty<GameObject>();
    public Text tiltle_text = null!, desc_text = null!;
    /// <summary>Power pictures by position: 0 delete, 1 hint, 2 swap, 3 speak.</summary>
    public string[] power_img = { "delete", "hint", "swap", "speak" };
    public GameDataType thisPowerDataType = GameDataType.HintPower;
    public GameObject removeAd = null!, VideoButton = null!, contentTrans = null!;
    /// <summary>
    /// The trimmed text of each entry in use, taken from the fallback list when the remote one has
    /// no valid pack.
    /// </summary>
    public string[] PowerArrayValue = Array.Empty<string>();
    public List<GameObject> lstShopTransforms = new();
    public bool IsCallFromMultiplayer;
    /// <summary>
    /// Price and position of the pack last chosen; CallPowerCount reads objValue, and a paid video
    /// sets it back to 0.
    /// </summary>
    public int coinValue = 1, objValue = 1;
    private List<PowerPriceList.Entry> entries = new();
    /// <summary>
    /// True from the moment this popup starts a video until that placement reports completion or
    /// failure.
    /// </summary>
    private bool videoAsked;

    private static IMenuAds Ads => ScreenServices.Ads;

    /// <summary>
    /// The power travels as a plain number without a range check; a value that Kind and
    /// CallPowerCount do not list is treated as the hint power.
    /// </summary>
    int IPowerShopRequest.thisPowerDataType { get => (int)thisPowerDataType; set => thisPowerDataType = (GameDataType)value; }
    bool IPowerShopRequest.IsCallFromMultiplayer { get => IsCallFromMultiplayer; set => IsCallFromMultiplayer = value; }

    protected override void OnEnable()
    {
        Gameplay.Instance?.PauseTimer();
        Ads.OnAdVideoCompleted += OnAdVideoCompleted;
        Ads.OnAdVideoFailed += OnAdVideoFailed;
        InAppDataManager.OnPurchaseCompleted += InAppPurchaseStatus;
        // PowerCall reads the power and the multiplayer flag only after 0.1 s, so values set
        // through IPowerShopRequest just after opening still count. On a first opening entries is
        // empty until then, and OnCoinButton turns presses away.
        Invoke(nameof(PowerCall), 0.1f);
        SetData();
    }

    protected override void OnDisable()
    {
        Gameplay.Instance?.ResumeTimer(false);
        // OnPurchaseCompleted is static and the ad service is shared, so without these removals a
        // closed popup would go on reacting to their events.
        Ads.OnAdVideoCompleted -= OnAdVideoCompleted;
        Ads.OnAdVideoFailed -= OnAdVideoFailed;
        InAppDataManager.OnPurchaseCompleted -= InAppPurchaseStatus;
    }

    public void SetData()
    {
        removeAd.SetActive(!BannerAdListener.IsremoveAdsDone());
        // The price is the catalogue's text until the store's product details replace it; without
        // a manager or an entry the label keeps what it has.
        if (InAppDataManager.instance?.GetSkuDataForKey(InAppDataManager.RemoveAdsId) is { } e && ShopUI.TextAt(removeAd, "btn/value") is { } price) price.text = e.price;
        ShopUI.SetWithValue(ShopUI.TextAt(removeAd, "removeAdsCoin_text"), "txt_addCoin", ShopUI.Thousands(RemoteConfig.instance.remove_ads_CoinValue));
    }

    /// <summary>
    /// Gathers all that differs between powers. The picture is an index into power_img, and
    /// firstLabelled is the first position whose texts PowerCall writes: 1 leaves the video card's
    /// own label alone, 0 includes it. The default case shows the hint list with no count text, and
    /// int.MaxValue keeps every card unlabelled.
    /// </summary>
    private (string list, string fallback, string key, string? title, string? desc, string? count, int picture, int firstLabelled) Kind()
    {
        var rc = RemoteConfig.instance;
        return thisPowerDataType switch
        {
            GameDataType.HintPower => (rc.HintPower_Coin_ShopValue, PowerPriceList.HintDefault, "HintPower_Coin_ShopValue", "txtHintPowerCaps", "txtHintPowerDesc", "txtHintPowerCount", 1, 1),
            GameDataType.ShufflePower => (rc.SwapPower_Coin_ShopValue, PowerPriceList.SwapDefault, "SwapPower_Coin_ShopValue", "txtSwapPowerCaps", "txtSwapPowerDesc", "txtSwapPowerCount", 2, 1),
            GameDataType.DeletePower => (rc.DeletePower_Coin_ShopValue, PowerPriceList.DeleteDefault, "DeletePower_Coin_ShopValue", "txtDeletePowerCaps", "txtDeletePowerDesc", "txtDeletePowerCount", 0, 1),
            GameDataType.SpeakPower => (rc.SpeakPower_Coin_ShopValue, PowerPriceList.SpeakDefault, "SpeakPower_Coin_ShopValue", "txtSpeakPowerCaps", "txtSpeakPowerDesc", "txtSpeakPowerCount", 3, 0),
            _ => (rc.HintPower_Coin_ShopValue, PowerPriceList.HintDefault, "HintPower_Coin_ShopValue", "txtHintPowerCaps", "txtHintPowerDesc", null, 1, int.MaxValue),
        };
    }

    public void PowerCall()
    {
        if (IsCallFromMultiplayer) ForAmazonUISetup();
        var k = Kind();
        // The number of cards caps the list, and an invalid entry keeps its place, so later packs
        // do not shift. With the built-in hint list, card 2 gets "1150_5": price 1150, count 5.
        entries = PowerPriceList.Parse(k.list, k.fallback, powerObjects.Length, k.key);
        PowerArrayValue = entries.Select(e => e.Text).ToArray();
        tiltle_text.setTextWithID(k.title);
        desc_text.setTextWithID(k.desc);
        // The video card keeps its play icon except for the speak power and the default case,
        // where it takes the power's picture as well.
        int firstPictured = thisPowerDataType == GameDataType.SpeakPower || k.count == null ? 0 : 1;
        for (int i = firstPictured; i < powerObjects.Length; i++)
            if (powerObjects[i].Find("img_power")?.GetComponent<Image>() is { } img) img.sprite = GameArt.Icon(power_img[k.picture]);
        for (int i = 0; i < powerObjects.Length; i++)
        {
            var item = powerObjects[i];
            // Position 0 is left out because the parser marks the video entry as not valid, so the
            // same test would hide the video card.
            if (i > 0) item.SetActive(i < entries.Count && entries[i].Valid);
            if (i < k.firstLabelled || i >= entries.Count) continue;
            var e = entries[i];
            if (ShopUI.TextAt(item, "btn/value") is { } price)
            {
                if (i == 0) price.setTextWithID("txtVideo");
                else price.text = e.Price.ToString();
            }
            if (k.count != null) ShopUI.SetWithValue(ShopUI.TextAt(item, "desc"), k.count, e.Count.ToString());
        }
    }

    /// <summary>The two-player arrangement: no video, 612 by 620 units of content without scrolling, cards 120 higher.</summary>
    public void ForAmazonUISetup()
    {
        VideoButton.SetActive(false);
        contentTrans.transform.sizeDelta = new Vector2(612, 620);
        if (contentTrans.parent?.GetComponent<ScrollRect>() is { } scroll) scroll.vertical = scroll.horizontal = false;
        // The badges are siblings of the cards, so they are found through the first card's parent;
        // without cards there is nothing to move.
        if (lstShopTransforms.Count == 0) return;
        var parent = lstShopTransforms[0].parent;
        foreach (var name in new[] { "imgPopular", "imgBestDeal" })
            if (parent?.Find(name) is { } b) b.transform.anchoredPosition += new Vector2(0, 120);
        foreach (var card in lstShopTransforms) card.transform.anchoredPosition += new Vector2(0, 120);
    }

    // ---- buttons ----

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);

    /// <summary>The pack at this position; the position is taken only by a press that passes the input check.</summary>
    public void OnCoinButtonPressed(int value) => ButtonGuard.Press(this, "OnCoinButton", () => OnCoinButton(value));

    private void OnCoinButton(int value)
    {
        // Refuses the video position, positions past the list and hidden packs, so the code below
        // can index entries freely.
        if (value < 1 || value >= entries.Count || !entries[value].Valid) return;
        objValue = value;
        coinValue = entries[value].Price;
        var profile = UserProfile.Instance;
        // A balance equal to the price is enough: 250 coins buy the 250 pack and leave 0.
        if (profile.GetTotalCoin() >= coinValue)
        {
            profile.UpdateTotalCoin(-coinValue, Tolvane.Profile.CoinType.spentCoins);
            // Needs objValue set above, since it looks the count up again by position. The game
            // screen's figures are refreshed last, once both the coins and the power have changed.
            CallPowerCount();
            StackManager.Instance.OnBackButtonPressed(true);
            Gameplay.Instance?.SetPowerCoinValue();
            return;
        }
        // Nothing is charged on this path; the coin shop opens on top and the pack has to be
        // pressed again afterwards.
        var shop = StackManager.Instance.SpawnUIScreen("CoinShopPopup", false, true);
        if (profile.gameType == Tolvane.Profile.GameType.MultiplayerMode && shop?.GetComponent<CoinShopPopup>() is { } c) c.IsFromMultiplayer = true;
    }

    public void CallPowerCount()
    {
        // What is passed on is the pack's own count, not a total worked out here. The default case
        // credits hints, matching the list that Kind shows for the same case.
        int count = entries[objValue].Count;
        var data = UserProfile.Instance.Data;
        switch (thisPowerDataType)
        {
            case GameDataType.ShufflePower: data.SetTotalSwapPowerCount(count); break;
            case GameDataType.DeletePower: data.SetTotalDeletePowerCount(count); break;
            case GameDataType.SpeakPower: data.SetTotalSpeakPower(count); break;
            default: data.SetTotalHint(count); break;
        }
    }

    public void OnFreeVideoButtonPressed() => ButtonGuard.Press(this, nameof(OnFreeVideoButton));
    private void OnFreeVideoButton()
    {
        if (!UserProfile.Instance.isInternetAvailable()) StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
        else if (Ads.IsAdAvailable())
        {
            // Set before the ad is shown, so that a result reported during the call is still
            // recognised as this popup's.
            videoAsked = true;
            Ads.ShowRewardedAd(CoinShopPopup.VideoPlacement);
        }
        else StackManager.Instance.SpawnUIScreen("WatchMoreVideosPopup", false, true)?.GetComponent<IVideoAvailability>()?.SetVideoAvailable(false);
    }

    private void OnAdVideoCompleted(int placement)
    {
        // the coin shop shares this placement: only the video this shop asked for pays here
        if (placement != CoinShopPopup.VideoPlacement || !videoAsked) return;
        // Cleared before the delayed payment, so a repeated completion event cannot pay twice.
        // Input stays off for 2 s, which covers the 0.5 s wait.
        videoAsked = false;
        InputController.Instance.DisableInputForDelay(2f);
        Invoke(nameof(OnVideoAdCompleted), 0.5f);
    }

    private void OnAdVideoFailed(int placement)
    {
        // Without this reset, a later video started by the coin shop would also pay here.
        if (placement == CoinShopPopup.VideoPlacement) videoAsked = false;
    }

    public void OnVideoAdCompleted()
    {
        ShopUI.CloseIfTop(gameObject);
        objValue = 0;
        // Read once, so the amount credited and the amount shown in the thank-you popup are the
        // same.
        int coins = RemoteConfig.instance.shopscreen_video_coin_value;
        UserProfile.Instance.UpdateTotalCoin(coins, Tolvane.Profile.CoinType.freeCoins);
        StackManager.Instance.SpawnUIScreen("ThanksForWatchingPopup", false, true)?.GetComponent<IThanksForWatching>()?.Show(coins);
    }

    public void OnRemoveAdsButtonPressed() => ButtonGuard.Press(this, nameof(OnRemoveAdsButton));
    private void OnRemoveAdsButton()
    {
        if (!UserProfile.Instance.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); return; }
        // The answer comes back later through OnPurchaseCompleted, which InAppPurchaseStatus
        // handles.
        InAppDataManager.instance?.PurchaseProduct(InAppDataManager.RemoveAdsId);
    }

    public void InAppPurchaseStatus(string productId, bool success)
    {
        // Hides the row directly because the event is raised before the manager records the ad
        // removal, so asking IsremoveAdsDone here could still give false. Failures and other
        // products change nothing.
        if (success && productId == InAppDataManager.RemoveAdsId) removeAd.SetActive(false);
    }

    // ---- layout ----

    private static readonly Vector2 Top = new(0.5f, 1);

    /// <summary>
    /// Builds one card. PowerCall finds its parts by the names "img_power", "desc" and "btn/value",
    /// so renaming a child here leaves that part unfilled.
    /// </summary>
    private static GameObject Item(PowerShopPopup p, int position, Vector2 at, Vector2 size)
    {
        var card = Panel("item" + position, Paper, Top, size, at, 24);
        card.Children.Add(Icon("img_power", position == 0 ? "play" : "hint", new Vector2(0.5f, 1), 56, new Vector2(0, -24), Teal));
        card.Children.Add(Label("desc", position == 0 ? "txtFreeCoins" : null, "", 24, Ink, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(size.X - 16, 36), position: new Vector2(0, -88)));
        var btn = Panel("btn", position == 0 ? Sage : Teal, new Vector2(0.5f, 0), new Vector2(size.X - 24, 50), new Vector2(0, 14), 25);
        // Each card's handler captures its own position, which OnCoinButton later uses as the
        // index into entries.
        btn.AddComponent(new Button { Pressed = position == 0 ? p.OnFreeVideoButtonPressed : () => p.OnCoinButtonPressed(position) });
        if (position > 0) btn.Children.Add(Coin("coin", 30, new Vector2(0, 0.5f), new Vector2(14, 0)));
        if (position == 0) btn.Children.Add(Icon("play", "play", new Vector2(0, 0.5f), 30, new Vector2(14, 0)));
        btn.Children.Add(Label("value", null, "", 26, Engine.Rendering.Color.white, bold: true));
        card.Children.Add(btn);
        return card;
    }

    public static GameObject Build()
    {
        // Declared first because the close handler is passed to the factory before the component
        // exists; the lambda reads the variable only when pressed.
        PowerShopPopup? p = null;
        var root = UIFactory.Popup("PowerShopPopup", new Vector2(600, 800), null, out var main, true, () => p!.OnCloseButtonPressed());
        p = root.AddComponent<PowerShopPopup>();
        var title = Label("tiltle_text", null, "", 44, Teal, bold: true, anchor: Top, box: new Vector2(420, 64), position: new Vector2(0, -56));
        main.Children.Add(title);
        p.tiltle_text = title.GetComponent<Text>()!;
        var desc = Label("desc_text", null, "", 26, Ink, anchor: Top, box: new Vector2(500, 50), position: new Vector2(0, -116));
        main.Children.Add(desc);
        p.desc_text = desc.GetComponent<Text>()!;
        var scroll = new GameObject("Scroll") { Components = { new ScrollRect { vertical = true, horizontal = false } } };
        scroll.transform.Place(Top, new Vector2(560, 450), new Vector2(0, -160), new Vector2(0.5f, 1));
        main.Children.Add(scroll);
        var content = new GameObject("contentTrans");
        content.transform.Place(Top, new Vector2(560, 450), Vector2.Zero, new Vector2(0.5f, 1));
        scroll.Children.Add(content);
        p.contentTrans = content;
        var items = new List<GameObject>();
        var video = Item(p, 0, new Vector2(-180, -10), new Vector2(170, 200));
        content.Children.Add(video);
        items.Add(video);
        p.VideoButton = video;
        for (int i = 1; i <= 4; i++)
        {
            int slot = i; // video then four packs over two rows of three
            // Columns are 180 apart and rows 215: slot 1 lands at (0, -10), slot 2 at (180, -10),
            // slot 3 at (-180, -225) and slot 4 at (0, -225).
            var at = new Vector2(-180 + (slot % 3) * 180, -10 - (slot / 3) * 215);
            var card = Item(p, i, at, new Vector2(170, 200));
            content.Children.Add(card);
            items.Add(card);
            // Holds the pack cards without the video, which the two-player arrangement hides
            // instead of moving.
            p.lstShopTransforms.Add(card);
        }
        // The badges sit 8 units above the tops of cards 2 and 4 and must follow if the grid
        // changes; ForAmazonUISetup finds them by name.
        content.Children.Add(Label("imgPopular", "txtPopular", "", 20, Coral, bold: true, anchor: Top, box: new Vector2(160, 26), position: new Vector2(180, -2)));
        content.Children.Add(Label("imgBestDeal", "txtBestDeal", "", 20, Coral, bold: true, anchor: Top, box: new Vector2(160, 26), position: new Vector2(0, -217)));
        // The order added is the position order, and the length of 5 limits how many list entries
        // are read.
        p.powerObjects = items.ToArray();

        // SetData looks up "btn/value" and "removeAdsCoin_text" under this panel, so those names
        // must stay.
        var ad = Panel("removeAd", Sand, Top, new Vector2(540, 110), new Vector2(0, -660), 24);
        ad.Children.Add(Label("title", "txtRemoveAds", "", 28, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(310, 40), position: new Vector2(24, 16)));
        ad.Children.Add(Label("removeAdsCoin_text", null, "", 24, Teal, anchor: new Vector2(0, 0.5f), box: new Vector2(310, 34), position: new Vector2(24, -20)));
        var adBtn = Panel("btn", Coral, new Vector2(1, 0.5f), new Vector2(170, 56), new Vector2(-20, 0), 28);
        adBtn.AddComponent(new Button { Pressed = p.OnRemoveAdsButtonPressed });
        adBtn.Children.Add(Label("value", null, "", 28, Engine.Rendering.Color.white, bold: true));
        ad.Children.Add(adBtn);
        main.Children.Add(ad);
        p.removeAd = ad;
        return root;
    }
}
