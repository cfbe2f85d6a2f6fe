/*
 * Builds the windows of the sales in code and registers a builder for each under a name made from
 * the enum value. A builder creates the popup, adds the screen component to its root and then lays
 * out the children. BuildSingle hands the texts it creates to the component's fields, while
 * BuildFestival hands over whole panels, whose parts SpecialSaleOfferScreen later finds by child
 * name. Those names are therefore a contract: change one here and the lookup there no longer
 * matches.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using static Tolvane.Screens.ScreenStyle;
using Color = Tolvane.Engine.Rendering.Color;

namespace Tolvane.Shop;

/// <summary>The sale screens, one per sale of the window table ("LunarSale_SaleScreen", ..., "festivalsale_SaleScreen").</summary>
public static class SaleScreens
{
    private static readonly Vector2 Top = new(0.5f, 1), Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Feeds both Register and Titles, so a sale added here gets a screen and a title together; its
    /// title text id is "txtSale" plus the enum name, such as "txtSaleLunarSale".
    /// </summary>
    public static readonly RunnungSale[] SingleOfferSales = { RunnungSale.LunarSale, RunnungSale.SpringSale, RunnungSale.Valentine, RunnungSale.DealsUnlocked, RunnungSale.EventOffer };

    public static void Register()
    {
        // Each pass of the loop has its own variable, so each stored lambda builds its own sale
        // even though it runs later.
        foreach (var sale in SingleOfferSales) ScreenRegistry.Register(sale + "_SaleScreen", () => BuildSingle(sale));
        ScreenRegistry.Register(RunnungSale.festivalsale + "_SaleScreen", BuildFestival);
    }

    /// <summary>The sale's title: a "SaleContainer" that shows only the running sale's "_Content".</summary>
    private static GameObject Titles(float width)
    {
        var titles = new GameObject("SaleContainer");
        titles.transform.Place(Top, new Vector2(width, 70), new Vector2(0, -40), new Vector2(0.5f, 1));
        // Every title is made in every window, named like "LunarSale_Content". SaleContainer looks
        // for exactly the running sale's name plus "_Content", so the name must keep the enum's
        // spelling and case.
        foreach (var sale in SingleOfferSales.Append(RunnungSale.festivalsale))
            titles.Children.Add(Label(sale + "_Content", "txtSale" + sale, "", 40, Teal, bold: true));
        titles.AddComponent<SaleContainer>();
        return titles;
    }

    private static GameObject TimerRow(float y)
    {
        var row = Panel("timer", Paper, Top, new Vector2(380, 50), new Vector2(0, y), 25);
        row.Children.Add(Icon("icon", "timer", new Vector2(0, 0.5f), 34, new Vector2(14, 0), Coral));
        row.Children.Add(Label("txtEnds", "txtSaleEndsIn", "", 22, Ink, anchor: new Vector2(0, 0.5f), box: new Vector2(140, 36), position: new Vector2(56, 0)));
        var time = Label("txtTimer", null, "", 26, Ink, bold: true, anchor: new Vector2(1, 0.5f), box: new Vector2(160, 40), position: new Vector2(-20, 0));
        // The label starts empty; its text is left to this component.
        time.AddComponent<SingleDaySaleTimer>();
        row.Children.Add(time);
        return row;
    }

    /// <summary>
    /// With coin set, the icon name is ignored and the coin drawing is used. The amount's Text is
    /// returned for callers that keep it; the festival panels discard it and reach the label by its
    /// name "txt-rVal" instead.
    /// </summary>
    private static GameObject Reward(string name, string icon, float x, out Text value, bool coin = false)
    {
        var go = new GameObject(name);
        go.transform.Place(Centre, new Vector2(110, 110), new Vector2(x, 0));
        go.Children.Add(coin ? Coin("icon", 58, Top, new Vector2(0, -4)) : Icon("icon", icon, Top, 58, new Vector2(0, -4)));
        var label = Label("txt-rVal", null, "", 26, Ink, bold: true, anchor: new Vector2(0.5f, 0), box: new Vector2(110, 36), position: new Vector2(0, 8));
        go.Children.Add(label);
        value = label.GetComponent<Text>()!;
        return go;
    }

    public static GameObject BuildSingle(RunnungSale sale)
    {
        var root = UIFactory.Popup(sale + "_SaleScreen", new Vector2(560, 860), null, out var content);
        var s = root.AddComponent<SingleDaySaleScreen>();
        content.Children.Add(UIFactory.CloseButton(s.OnCloseButtonPressed));
        content.Children.Add(Titles(420));
        content.Children.Add(TimerRow(-120));
        var badge = new GameObject("discountBadge") { Components = { new Image(Coral) { shape = Engine.Rendering.ShapeKind.Circle } } };
        badge.transform.Place(Top, new Vector2(150, 150), new Vector2(0, -190), new Vector2(0.5f, 1));
        var pct = Label("txtPercentOff", null, "", 44, Color.white, bold: true);
        badge.Children.Add(pct);
        content.Children.Add(badge);
        s.discountBadge = badge;
        s.txtPercentOff = pct.GetComponent<Text>()!;
        var rewards = new GameObject("rewards");
        rewards.transform.Place(Top, new Vector2(500, 120), new Vector2(0, -420));
        // Four cells 110 wide stand 120 apart around the centre, from -180 to 180, so they span
        // -235 to 235 and fit the row's 500.
        rewards.Children.Add(Reward("coin", "coin", -180, out var coin, coin: true));
        rewards.Children.Add(Reward("hint", "hint", -60, out var hint));
        rewards.Children.Add(Reward("swap", "swap", 60, out var swap));
        rewards.Children.Add(Reward("delete", "delete", 180, out var delete));
        content.Children.Add(rewards);
        (s.Coin_txt, s.Hint_txt, s.Swap_txt, s.Delete_txt) = (coin, hint, swap, delete);
        var desc = Label("txtDescription", null, "", 28, Ink, anchor: Top, box: new Vector2(480, 70), position: new Vector2(0, -520));
        content.Children.Add(desc);
        s.txtDescription = desc.GetComponent<Text>()!;
        var old = Label("txtOldPrice", null, "", 26, Palette.Muted, anchor: Top, box: new Vector2(200, 36), position: new Vector2(0, -600));
        content.Children.Add(old);
        s.txtOldPrice = old.GetComponent<Text>()!;
        var buy = Button("btnBuy", null, "", Palette.Positive, new Vector2(0.5f, 0), new Vector2(320, 96), s.OnBuyButtonPressed, new Vector2(0, 70), 38);
        var prev = new GameObject("previous-discount");
        prev.transform.Place(new Vector2(0.5f, 1), new Vector2(160, 30), new Vector2(0, 24));
        var prevText = Label("txt-prevoius-discount", null, "", 22, Palette.Muted);
        var cross = new GameObject("img-cross") { Components = { new Image(Palette.Negative) { raycastTarget = false } } };
        cross.transform.Place(Centre, new Vector2(90, 3));
        cross.SetActive(false);
        prevText.Children.Add(cross);
        prev.Children.Add(prevText);
        prev.SetActive(false);
        buy.Children.Add(prev);
        content.Children.Add(buy);
        s.btnBuy = buy;
        return root;
    }

    /// <summary>
    /// Makes an empty offer card; SpecialSaleOfferScreen.setUpOffer fills it. The paths it searches
    /// are "btn-buy", "txtDesc", "imgDiscount/sale_batch/txtPercent" and "RewardContainer/" with
    /// "coin" or "Top/Hint", "Top/Swap", "Top/Delete". A missing "btn-buy" would throw there, while
    /// a missing reward slot is just skipped.
    /// </summary>
    private static GameObject OfferPanel(string name, Vector2 size, Vector2 at)
    {
        var panel = Panel(name, Paper, Top, size, at, 24);
        var badge = new GameObject("imgDiscount");
        badge.transform.Place(new Vector2(1, 1), new Vector2(84, 84), new Vector2(-6, 10), new Vector2(1, 1));
        var batch = new GameObject("sale_batch") { Components = { new Image(Coral) { shape = Engine.Rendering.ShapeKind.Circle } } };
        batch.transform.Stretch();
        batch.Children.Add(Label("txtPercent", null, "", 26, Color.white, bold: true));
        badge.Children.Add(batch);
        panel.Children.Add(Label("txtDesc", null, "", 28, Ink, bold: true, anchor: Top, box: new Vector2(size.X - 110, 40), position: new Vector2(-20, -14)));
        // the rewards between the description and the price button, whole on the shortest card
        var rewards = new GameObject("RewardContainer");
        rewards.transform.Place(Top, new Vector2(size.X - 20, 80), new Vector2(0, -56), new Vector2(0.5f, 1));
        // For a card 540 wide this gives -(520 / 2) + 70 = -190, left of the powers at -10, 80 and
        // 170.
        var coin = Reward("coin", "coin", -(size.X - 20) / 2 + 70, out _, coin: true);
        coin.transform.localScale = new Vector3(0.7f, 0.7f, 1);
        // Reward slots start hidden; setUpOffer shows those whose reward value is not zero, so a
        // pack without coins leaves no empty cell.
        coin.SetActive(false);
        rewards.Children.Add(coin);
        var top = new GameObject("Top");
        top.transform.Stretch();
        string[] powers = { "Hint", "Swap", "Delete" };
        for (int i = 0; i < 3; i++)
        {
            var p = Reward(powers[i], powers[i].ToLowerInvariant(), -10 + i * 90, out _);
            // Scaled to 0.7, a cell is 77 wide, which fits the step of 90.
            p.transform.localScale = new Vector3(0.7f, 0.7f, 1);
            p.SetActive(false);
            top.Children.Add(p);
        }
        rewards.Children.Add(top);
        panel.Children.Add(rewards);
        // The handler does nothing because the product is not known yet: setUpOffer clears the
        // listeners and adds one that buys the panel's sku.
        var buy = Button("btn-buy", null, "", Palette.Positive, new Vector2(0.5f, 0), new Vector2(size.X - 60, 56), () => { }, new Vector2(0, 10), 30);
        buy.transform.pivot = new Vector2(0.5f, 0);
        panel.Children.Add(buy);
        // Added last so that it lies over the other children of the card, whose top right corner
        // it overhangs.
        panel.Children.Add(badge);
        return panel;
    }

    public static GameObject BuildFestival()
    {
        var root = UIFactory.Popup(RunnungSale.festivalsale + "_SaleScreen", new Vector2(600, 1040), null, out var content);
        var s = root.AddComponent<SpecialSaleOfferScreen>();
        content.Children.Add(UIFactory.CloseButton(s.OnCloseButtonPressed));
        content.Children.Add(Titles(440));
        content.Children.Add(TimerRow(-120));
        // SpecialSaleOfferScreen switches a whole group through the parent of npOffer1 or Offer1,
        // so the panels of each group must share one holder and the two groups must not share the
        // same one.
        var nonPayer = new GameObject("NonPayerOffers");
        nonPayer.transform.Stretch();
        nonPayer.Children.Add(s.npOffer1 = OfferPanel("npOffer1", new Vector2(540, 250), new Vector2(0, -200)));
        nonPayer.Children.Add(s.npOffer2 = OfferPanel("npOffer2", new Vector2(540, 250), new Vector2(0, -480)));
        var payer = new GameObject("PayerOffers");
        payer.transform.Stretch();
        for (int i = 0; i < 4; i++)
        {
            // Cards 190 high placed 205 apart leave gaps of 15: the offsets are -190, -395, -600
            // and -805.
            var panel = OfferPanel("Offer" + (i + 1), new Vector2(540, 190), new Vector2(0, -190 - i * 205));
            payer.Children.Add(panel);
            // The order matters: the screen pairs panel i with product i, so for a highest
            // purchase of 25 the first card takes "festivalsalep5" and the last "festivalsalep2".
            switch (i) { case 0: s.Offer1 = panel; break; case 1: s.Offer2 = panel; break; case 2: s.Offer3 = panel; break; default: s.Offer4 = panel; break; }
        }
        content.Children.Add(nonPayer);
        content.Children.Add(payer);
        return root;
    }
}
