/*
 * Builds the gift popup's object tree in code: a shaded backdrop, then a card holding the header,
 * coin counter, gift box, gift holders and buttons. Build creates the component first so the
 * buttons can bind to its methods, and finishes by storing the objects in the fields that the
 * popup's coroutines and handlers work on. Much of the tree starts inactive or at zero scale,
 * because GiftRewardAnim and GiftSelection reveal it step by step. Children such as box-cap,
 * txt_Welldone, hint_value and icon are looked up by name at run time, so their names must match
 * in both places.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

public sealed partial class GiftRewardPopup
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The packed screen "GiftBarRewardPopup".</summary>
    public static GameObject Build()
    {
        var root = new GameObject("GiftBarRewardPopup");
        // OnEnable writes to coinText, so the fields assigned at the end of Build have to be in
        // place before this component is enabled.
        var p = root.AddComponent<GiftRewardPopup>();
        var bg = new GameObject("BlackBg") { Components = { new Image(Shade), new FadeGameObjectAnim() } };
        bg.transform.Stretch();
        root.Children.Add(bg);
        var main = Panel("MainContent", Card, Centre, new Vector2(580, 820), Vector2.Zero, 40);
        main.AddComponent<ScaleGameObjectAnim>();
        root.Children.Add(main);

        var header = new GameObject("header");
        header.transform.Place(new Vector2(0.5f, 1), new Vector2(540, 160), new Vector2(0, 0));
        var welldone = Label("txt_Welldone", "txt_Welldone", "", 60, Teal, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(520, 80), position: new Vector2(0, -60));
        // Zero scale hides the title until GiftRewardAnim sets it to full size and drops it from y
        // 500 to -60, the resting place given above.
        welldone.transform.localScale = new Vector3(0, 0, 1);
        header.Children.Add(welldone);
        var reward = Label("txt_Reward", "txt_Reward", "", 32, Ink, anchor: new Vector2(0.5f, 1), box: new Vector2(520, 50), position: new Vector2(0, -130));
        // Hidden the same way, but this line grows in place instead of dropping.
        reward.transform.localScale = new Vector3(0, 0, 1);
        header.Children.Add(reward);
        main.Children.Add(header);

        var counter = Panel("coinCounter", Paper, new Vector2(1, 1), new Vector2(190, 64), new Vector2(-110, 44), 32);
        var target = Coin("coinContainer", 46, new Vector2(0, 0.5f), new Vector2(36, 0));
        counter.Children.Add(target);
        var total = Label("coin_text", null, "0", 30, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(94, 50), position: new Vector2(88, 0));
        counter.Children.Add(total);
        counter.AddComponent(new Button { Pressed = p.OnAddCoinButtonPressed });
        main.Children.Add(counter);

        var panel = new GameObject("GiftrewardPopup");
        panel.transform.Stretch();
        main.Children.Add(panel);
        var box = new GameObject("box_parent");
        box.transform.Place(Centre, new Vector2(260, 240), new Vector2(0, 125));
        box.Children.Add(Panel("shadow", new Color(0, 0, 0, 0.12f), Centre, new Vector2(240, 40), new Vector2(0, -120), 20));
        box.Children.Add(Icon("box-bottom", "gift", Centre, 230, new Vector2(0, -4)));
        var cap = new GameObject("box-cap");
        cap.transform.Place(Centre, new Vector2(230, 60), new Vector2(0, 50));
        box.Children.Add(cap);
        var sparkle = new GameObject("mega_gift_particles");
        sparkle.transform.Stretch();
        for (int i = 0; i < 2; i++)
        {
            var fx = new GameObject(i.ToString()) { Components = { new Image(new Color(0.95f, 0.7f, 0.2f, 0.18f + 0.12f * i)) { shape = ShapeKind.Circle } } };
            fx.transform.Stretch(-40, -40, -40, -40);
            fx.SetActive(false);
            sparkle.Children.Add(fx);
        }
        box.Children.Add(sparkle);
        var powers = new GameObject("powers");
        powers.transform.Stretch();
        // Slot i shows gift i of the list, at x -130, 0 and 130. RewardGift still handles a fourth
        // gift, but it gets no slot.
        for (int i = 0; i < 3; i++)
        {
            var slot = Panel("slot" + i, Paper, Centre, new Vector2(110, 110), new Vector2((i - 1) * 130, 0), 24);
            slot.Children.Add(Icon("icon", "coin", Centre, 54, new Vector2(0, 20)));
            slot.Children.Add(Label("hint_value", null, "", 30, Ink, bold: true, anchor: new Vector2(0.5f, 0), box: new Vector2(100, 34), position: new Vector2(0, 8)));
            slot.SetActive(false);
            powers.Children.Add(slot);
        }
        box.Children.Add(powers);
        panel.Children.Add(box);
        var holders = new GameObject("middleGiftContainer");
        holders.transform.Place(Centre, new Vector2(520, 120), new Vector2(0, -72));
        // Holder centres lie at x -110, 40 and 190; after the slots move 40 left they rest at
        // -150, 0 and 150. The number of holders also caps how many slots GiftRewardAnim moves.
        for (int i = 0; i < 3; i++)
        {
            var h = new GameObject("holder" + i);
            // a slot rests 40 left of its holder's centre: the holders sit 40 right so the slots end centred
            h.transform.Place(Centre, new Vector2(120, 120), new Vector2((i - 1) * 150 + 40, 0));
            h.SetActive(false);
            holders.Children.Add(h);
        }
        panel.Children.Add(holders);
        var coinAnim = Coin("coinAnimObj", 40, Centre, new Vector2(0, -72));
        coinAnim.SetActive(false);
        panel.Children.Add(coinAnim);

        var video = Button("freeCoin_btn", "txtDoubleCoins", "", Gold, new Vector2(0.5f, 0), new Vector2(340, 80), p.OnVideoDoubleButtonPressed, new Vector2(0, 196), 30, Ink);
        // When a watched video hides the button above, OnVideoAdCompleted lifts this one from y
        // 110 to that button's 196 and keeps its x.
        var share = Button("share_btn", "txtShare", "", Sage, new Vector2(0.5f, 0), new Vector2(240, 70), p.OnShareButtonPressed, new Vector2(-130, 110), 28);
        share.transform.localScale = new Vector3(0, 0, 1);
        var buy = Button("btnpurchase", "txt_more_coins", "", Teal, new Vector2(0.5f, 0), new Vector2(240, 70), p.OnAddCoinButtonPressed, new Vector2(130, 110), 28);
        // Stays hidden until the last step of GiftRewardAnim, and opens the same coin shop as the
        // counter.
        buy.SetActive(false);
        var next = Button("Nothanks", "txt_nextLevel", "", Ink, new Vector2(0.5f, 0), new Vector2(300, 70), p.NoThanks, new Vector2(0, 24), 28);
        // GiftRewardAnim shows this only after GiftSelection has run, so pressing it cannot start
        // the next level ahead of the payment.
        next.SetActive(false);
        var close = RoundButton("btnclose", "close", Coral, new Vector2(1, 1), 64, p.OnCloseButtonPressed, new Vector2(-10, -10));
        foreach (var b in new[] { video, share, buy, next, close }) main.Children.Add(b);

        p.GiftrewardPopup = panel;
        p.middleGiftContainer = holders;
        p.header = header;
        p.freeCoin_btn = video;
        p.share_btn = share;
        p.btnpurchase = buy;
        p.btnclose = close;
        p.vediobutton = video;
        p.PowerTransform = powers;
        p.BoxParent = box;
        p.Nothanks = next;
        p.coinAnimObj = coinAnim;
        p.coinContainer = target;
        // OnEnable and IncrementCoinEffect write here; the null-forgiving mark relies on Label
        // giving its object a Text.
        p.coinText = total.GetComponent<Text>()!;
        return root;
    }
}
