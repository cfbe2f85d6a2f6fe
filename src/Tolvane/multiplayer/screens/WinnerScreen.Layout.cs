/*
 * Builds the object tree of the match result screen in code and connects it to its WinnerScreen
 * component. Build creates that component first, so that buttons can point at its methods, then
 * adds the parts from top to bottom, and finally stores the parts in the component's fields before
 * attaching it to the root. Player makes the card for either side and returns the pieces that
 * WinnerScreen later switches on. Parts that depend on the result or on a message start inactive,
 * and WinnerScreen shows them when needed.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

public static class WinnerScreenLayout
{
    /// <summary>The screen "WinnerScreen": both players, the score, the league, the gift bar and the buttons.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("WinnerScreen");
        root.Children.Add(GameArt.Backdrop());
        root.Children.Add(Shop.ThemeSkin.Layer("ThemeBackdrop", Shop.ThemeData.Backdrop));
        var main = UIFactory.Panel("MainContent", Palette.Panel, 40);
        main.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 1040), Vector2.Zero, new Vector2(0.5f, 0.5f));
        root.Children.Add(main);
        // Created ahead of the tree because the button handlers below bind to this instance. It
        // joins the root only after its fields are filled, so that Awake, which passes the result
        // on to League, finds League set.
        var c = new WinnerScreen();

        var back = new GameObject("BackButton") { Components = { new Image(Palette.Negative) { shape = ShapeKind.Circle }, new Button { Pressed = c.onCloseBtnPressed } } }.At(250, 50, 72, 72);
        back.Children.Add(GameArt.IconImage("close", Palette.TextLight, 0.2f));
        main.Children.Add(back);
        var coins = new GameObject("btnCoins") { Components = { new Image(Palette.Background) { shape = ShapeKind.RoundedRectangle, cornerRadius = 28 }, new Button { Pressed = c.onAddCoinsBtnPressed } } }.At(-200, 50, 160, 60);
        coins.Children.Add(GameArt.IconImage("coin", Color.white, 0, "Coin").At(-50, 30, 44, 44));
        coins.Children.Add(GameArt.IconImage("add", Palette.Positive, 0, "Add").At(50, 30, 40, 40));
        // This is the total at build time; WinnerScreen.Update rewrites the label when the total
        // changes.
        var coinCount = UIFactory.Label("txtCoins", null, 26, Palette.Text, bold: true, literal: UserProfile.Instance.GetTotalCoin().ToString(System.Globalization.CultureInfo.InvariantCulture)).At(0, 30, 70, 40);
        coins.Children.Add(coinCount);
        c.coinText = coinCount.GetComponent<Text>();
        main.Children.Add(coins);

        var result = UIFactory.Label("uWinText", null, 52, Palette.Primary, bold: true).At(0, 130, 520, 76);
        main.Children.Add(result);
        // The left card is the own player, so leftCrown is shown on a win and rightCrown on a
        // loss.
        main.Children.Add(Player("PlayerMe", -150, true, out var leftCrown, out var meBubble, out var meText));
        main.Children.Add(Player("PlayerOther", 150, false, out var rightCrown, out var otherBubble, out var otherText));
        var score = UIFactory.Label("resultText", null, 72, Palette.Text, bold: true, literal: "0-0").At(0, 300, 200, 96);
        main.Children.Add(score);
        var confetti = GameArt.IconImage("party", Color.white, 0, "confeti").At(0, 215, 90, 90);
        confetti.SetActive(false);
        main.Children.Add(confetti);

        // the league: star, number, ring
        var leagueBox = UIFactory.Panel("LeagueBox", Palette.Background, 30).At(0, 520, 520, 150);
        var ringBack = new GameObject("RingBack") { Components = { new Image(Palette.Track) { shape = ShapeKind.Circle, raycastTarget = false } } }.At(-170, 75, 124, 124);
        var ring = new GameObject("BlueRing") { Components = { new Image(Palette.Primary) { shape = ShapeKind.Circle, type = ImageType.Filled, fillMethod = FillMethod.Radial360, raycastTarget = false } } }.At(-170, 75, 124, 124);
        // A disc 100 wide sits centred on the 124 wide ring, which leaves a band of (124 - 100) /
        // 2 = 12 visible around it.
        var ringInner = new GameObject("RingInner") { Components = { new Image(Palette.Panel) { shape = ShapeKind.Circle, raycastTarget = false } } }.At(-170, 75, 100, 100);
        var star = new GameObject("starimg") { Components = { new Image(Color.white) { preserveAspect = true, raycastTarget = false } } }.At(-170, 75, 74, 74);
        var changeGroup = new GameObject("StarChange").At(-170, 75, 100, 100);
        var star1 = new GameObject("starImg1") { Components = { new Image(Color.white) { preserveAspect = true, raycastTarget = false } } };
        star1.transform.Stretch(13, 13, 13, 13);
        changeGroup.Children.Add(star1);
        var star2 = new GameObject("starImg2") { Components = { new Image(Color.white) { preserveAspect = true, raycastTarget = false } } }.At(40, -5, 40, 40);
        // Both anchors are the same point, so the small star keeps its fixed size instead of
        // stretching with the group.
        star2.transform.anchorMin = star2.transform.anchorMax = new Vector2(1, 0);
        changeGroup.Children.Add(star2);
        changeGroup.SetActive(false);
        var leagueNo = UIFactory.Label("starValue", null, 40, Palette.Primary, bold: true).At(20, 52, 160, 56);
        var leagueLabel = UIFactory.Label("LeagueName", null, 30, Palette.Text, bold: true).At(20, 104, 220, 44);
        var info = new GameObject("btnLeagueInfo") { Components = { new Image(Palette.Primary) { shape = ShapeKind.Circle }, new Button { Pressed = c.onLeagueInfoBtnPressed } } }.At(200, 75, 70, 70);
        info.Children.Add(GameArt.IconImage("info", Palette.TextLight, 0.2f));
        // The order matters where parts overlap: the track, the filled ring, the inner disc and
        // the star share one centre, and each is meant to lie over the one before it.
        foreach (var g in new[] { ringBack, ring, ringInner, star, changeGroup, leagueNo, leagueLabel, info }) leagueBox.Children.Add(g);
        main.Children.Add(leagueBox);
        // One instance serves two places: WinnerScreen.League, through which Awake sets the
        // result, and the league box, where it is attached as a component at the end of Build.
        var league = new setPlayerLeague
        {
            isWinnerScreen = true, starimg = star.GetComponent<Image>(), BlueRing = ring.GetComponent<Image>(), starValue = leagueNo.GetComponent<Text>(),
            starImg1 = star1.GetComponent<Image>(), starImg2 = star2.GetComponent<Image>(), blueRingAnim = new Animator { enabled = false },
            leagueName = leagueLabel.GetComponent<Text>(),
        };
        // The animator belongs to the ring object, not to the league box, and it starts disabled.
        ring.AddComponent(league.blueRingAnim);

        // the gift bar
        var gift = UIFactory.Panel("GiftBar", Palette.Background, 26).At(0, 650, 520, 70);
        var barBack = UIFactory.Panel("BarBack", Palette.Track, 16).At(30, 35, 380, 32);
        var fill = new GameObject("GiftFillImg") { Components = { new Image(Palette.Accent) { shape = ShapeKind.RoundedRectangle, cornerRadius = 16, type = ImageType.Filled, fillMethod = FillMethod.Horizontal, raycastTarget = false } } };
        // Stretching the fill over the whole track lets fillAmount read as a share of the bar: 0.5
        // covers half of its 380 width.
        fill.transform.Stretch();
        barBack.Children.Add(fill);
        gift.Children.Add(GameArt.IconImage("gift", Color.white, 0, "GiftIcon").At(-215, 35, 56, 56));
        gift.Children.Add(barBack);
        var plus = GameArt.IconImage("add", Palette.Positive, 0, "EenrgyPlusAnim").At(240, 35, 40, 40);
        plus.SetActive(false);
        gift.Children.Add(plus);
        main.Children.Add(gift);

        // the buttons
        var rematch = UIFactory.Button("RematchButton", "txtRematch", c.OnRematchBtnPressed, Palette.Positive, new Vector2(250, 90), 32).At(-135, 760, 250, 90);
        // WinnerScreen.OnCantPlayAgainAfterAd fires the trigger button_start_back on this animator
        // before it hides the button.
        rematch.AddComponent(new Animator());
        var newOpponent = UIFactory.Button("btnNewOpponent", "txtNewOpponent", c.OnNewOpponentBtnPressed, Palette.Primary, new Vector2(250, 90), 30).At(135, 760, 250, 90);
        // Play lies exactly where the rematch button is and calls the same handler as the new
        // opponent button. It stays hidden until a rematch is ruled out and the player still has a
        // life, so when moving one of the two, move the other as well.
        var play = UIFactory.Button("PlayButton", "txtPlay", c.OnNewOpponentBtnPressed, Palette.Positive, new Vector2(250, 90), 32).At(-135, 760, 250, 90);
        play.SetActive(false);
        var share = new GameObject("btnShare") { Components = { new Image(Palette.Accent) { shape = ShapeKind.Circle }, new Button { Pressed = c.OnShareBtnPressed } } }.At(135, 870, 84, 84);
        share.Children.Add(GameArt.IconImage("share", Palette.TextLight, 0.22f));
        // WinnerScreen.OnEnable shows sharing after a win and hides it otherwise.
        share.SetActive(false);
        var chat = new GameObject("ChatButton") { Components = { new Image(Palette.Accent) { shape = ShapeKind.Circle }, new Button { Pressed = c.OnEmojiBtnPressed } } }.At(-135, 870, 84, 84);
        chat.Children.Add(GameArt.IconImage("emoji_1", Color.white, 0.14f));
        foreach (var g in new[] { rematch, newOpponent, play, share, chat }) main.Children.Add(g);
        var picker = UIFactory.Panel("EmojiContainer", Palette.Panel, 28);
        picker.transform.Place(new Vector2(0.5f, 0), new Vector2(430, 262), new Vector2(0, 200), new Vector2(0.5f, 0));
        // Fifteen cells in 5 columns make 3 rows. They need 5 * 76 + 4 * 8 = 412 of the 430 width
        // and 3 * 76 + 2 * 8 = 244 of the 262 height, which leaves 9 on each side. More emojis or
        // larger cells need a larger panel.
        picker.AddComponent(new GridLayoutGroup { cellSize = new Vector2(76, 76), spacing = new Vector2(8, 8), childAlignment = TextAnchor.MiddleCenter, constraint = GridLayoutGroup.Constraint.FixedColumnCount, constraintCount = 5 });
        for (int id = 1; id <= 15; id++)
        {
            // The handler needs its own copy. A lambda over the loop variable would see its final
            // value, so each button would send 16.
            int chosen = id;
            var b = new GameObject("Emoji_" + id) { Components = { new Image(new Color(1, 1, 1, 0)), new Button { Pressed = () => c.OnEmojiSelection(chosen) } } };
            b.Children.Add(GameArt.IconImage(MatchArt.EmojiIcon(id), Color.white, 0.06f));
            picker.Children.Add(b);
        }
        // The picker starts flattened to zero height but active. WinnerScreen passes it to
        // EmojiChat.Toggle and EmojiChat.Close to open and close it.
        picker.transform.localScale = new Vector3(1, 0, 1);
        main.Children.Add(picker);

        c.uWinText = result.GetComponent<Text>();
        c.resultText = score.GetComponent<Text>();
        c.LeftCrown = leftCrown; c.RightCrown = rightCrown; c.confeti = confetti;
        c.Emoji_UserLeft = meBubble; c.Emoji_UserRight = otherBubble;
        c.txtPlayerResponse = meText; c.txtOtherPlayerResponse = otherText;
        c.BackButton = back; c.ChatButton = chat; c.RematchButton = rematch; c.PlayButton = play; c.btnShare = share;
        c.GiftFillImg = fill.GetComponent<Image>();
        c.EenrgyPlusAnim = plus;
        c.EmojiContainer = picker;
        c.League = league;
        // Attach the component after the assignments above, since its start-up code reads these
        // fields and skips the parts that are null.
        root.AddComponent(c);
        leagueBox.AddComponent(league);
        return root;
    }

    /// <summary>One player: avatar, name, crown, emoji bubble and speech bubble.</summary>
    private static GameObject Player(string name, float x, bool me, out GameObject crown, out GameObject emojiBubble, out Text speech)
    {
        var profile = UserProfile.Instance;
        var nick = me ? NetworkManager.DisplayName() : profile.otherPlayerProfileData.nikName;
        var box = new GameObject(name).At(x, 300, 220, 230);
        var avatar = new GameObject("Avatar") { Components = { new Image(me ? Palette.Accent : Palette.Negative) { shape = ShapeKind.Circle, raycastTarget = false } } }.At(0, 60, 120, 120);
        avatar.Children.Add(GameArt.IconImage("profile", Palette.TextLight, 0.18f));
        box.Children.Add(avatar);
        crown = GameArt.IconImage("emoji_13", Color.white, 0, "Crown").At(0, -10, 70, 70);
        crown.SetActive(false);
        box.Children.Add(crown);
        // With an empty name the label gets the text id txtYou; otherwise the id is null and the
        // name is shown as it is.
        box.Children.Add(UIFactory.Label("txtName", string.IsNullOrEmpty(nick) ? "txtYou" : null, 28, Palette.Text, bold: true, literal: nick).At(0, 150, 220, 44));
        // The bubbles lean towards the middle of the screen: the own card at -150 puts its bubble
        // at -150 + 80 = -70, and the other card puts it at 150 - 80 = 70.
        emojiBubble = new GameObject(me ? "Emoji_UserLeft" : "Emoji_UserRight").At(me ? 80 : -80, 10, 96, 96);
        var chatBg = new GameObject("ChatBg") { Components = { new Image(Palette.Panel) { shape = ShapeKind.Circle, raycastTarget = false } } };
        chatBg.transform.Stretch();
        emojiBubble.Children.Add(chatBg);
        for (int id = 1; id <= 15; id++)
        {
            // Each picture is named after its emoji id, "1" to "15", and starts hidden.
            // GameplayChat.Show is given this bubble together with an id, so keep the names equal
            // to the ids.
            var pic = GameArt.IconImage(MatchArt.EmojiIcon(id), Color.white, 0.12f, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            pic.SetActive(false);
            emojiBubble.Children.Add(pic);
        }
        emojiBubble.SetActive(false);
        box.Children.Add(emojiBubble);
        var speechBubble = UIFactory.Panel(me ? "PlayerResponse" : "OtherPlayerResponse", Palette.Soft, 22).At(0, 205, 220, 56);
        var text = UIFactory.Label(me ? "txtPlayerResponse" : "txtOtherPlayerResponse", null, 24, Palette.Text, bold: true);
        text.transform.Stretch(8, 4, 8, 4);
        // The text must stay a direct child of the bubble panel. WinnerScreen shows the bubble by
        // activating the text's parent, and reads that parent's active state to learn whether the
        // player has asked for a rematch.
        speechBubble.Children.Add(text);
        speechBubble.SetActive(false);
        box.Children.Add(speechBubble);
        speech = text.GetComponent<Text>()!;
        return box;
    }
}
