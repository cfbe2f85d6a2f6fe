/*
 * Builds the opponent search screen in code and hands its parts to the components that drive them.
 * Build creates the root with its opponentFindScreen component, lays the pieces out in a fixed 640
 * by 1136 area and stores the ones the search animates in that component's fields. It calls Card
 * twice, once for the player and once for the opponent, and each card brings its own
 * UpdatePlayerInfo. Pieces that belong to a later moment are built at once but left inactive or
 * transparent, so the search code only has to reveal them.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Multiplayer;

public sealed partial class opponentFindScreen
{
    /// <summary>A player card: the avatar circle (picture "PlayerDP" with the initial), the name, and the coin display.</summary>
    internal static GameObject Card(string name, bool other, out UpdatePlayerInfo info)
    {
        var card = UIFactory.Panel(name, Palette.Panel, 30);
        info = card.AddComponent<UpdatePlayerInfo>();
        // The flag and the branch below must agree: only the opponent's card gets findingText,
        // Belt, PlayerRankImg and txtRank, so on the player's own card those fields are not filled
        // in here.
        info.isOtherPlayer = other;
        var ring = new GameObject("AvatarRing") { Components = { new Image(other ? Palette.Negative : Palette.Positive) { shape = ShapeKind.Circle } } };
        card.Children.Add(ring.At(0, 120, 170, 170));
        var dp = new GameObject("PlayerDP") { Components = { new Image(Palette.Accent) { shape = ShapeKind.Circle, preserveAspect = true } } };
        ring.Children.Add(dp);
        // The inset of 8 on each side leaves a 154-unit picture inside the 170-unit ring, and the
        // ring's colour shows as a border.
        dp.transform.Stretch(8, 8, 8, 8);
        var initial = UIFactory.Label("txtInitial", null, 72, Palette.TextLight, bold: true);
        dp.Children.Add(initial);
        initial.transform.Stretch();
        var txtName = UIFactory.Label("txtName", null, 32, Palette.Text, bold: true).At(0, 250, 230, 50);
        // a name of 20 wide letters and "..." still fits the card
        txtName.GetComponent<Text>()!.resizeTextMinSize = 12;
        card.Children.Add(txtName);
        info.PlayerDP = dp.GetComponent<Image>();
        info.txtInitial = initial.GetComponent<Text>();
        info.txtName = txtName.GetComponent<Text>();
        if (other)
        {
            // Shares the name label's place, so the name is hidden while the finding text stands
            // there; whatever reveals the name has to hide this text too.
            var finding = UIFactory.Label("findingText", "txtFinding", 30, Palette.Muted).At(0, 250, 230, 50);
            card.Children.Add(finding);
            info.findingText = finding;
            txtName.SetActive(false);
            var belt = UIFactory.Panel("Belt", Palette.Accent, 18).At(0, 305, 120, 44);
            var star = GameArt.IconImage("star", Color.white, 0, "PlayerRankImg");
            belt.Children.Add(star.At(-32, 22, 32, 32));
            var rank = UIFactory.Label("txtRank", null, 28, Palette.Text, bold: true).At(18, 22, 60, 40);
            belt.Children.Add(rank);
            info.PlayerRankImg = star.GetComponent<Image>();
            card.Children.Add(belt);
            // The rank belt stays hidden until there is an opponent whose rank can be shown.
            belt.SetActive(false);
            info.Belt = belt;
            info.txtRank = rank.GetComponent<Text>();
        }
        // The panel, the coin icon and the counter are active but fully transparent. Each has its
        // own alpha, so a fade-in has to raise all three.
        var coins = new GameObject("Coins") { Components = { new Image(Palette.Background) { shape = ShapeKind.RoundedRectangle, cornerRadius = 20, alpha = 0 } } };
        card.Children.Add(coins.At(0, 355, 170, 44));
        var img = GameArt.IconImage("coin", Color.white, 0, "img");
        img.GetComponent<Image>()!.alpha = 0;
        coins.Children.Add(img.At(-60, 22, 30, 30));
        var counter = UIFactory.Label("coinCounter", null, 26, Palette.Text, bold: true, literal: "50");
        counter.GetComponent<Text>()!.alpha = 0;
        coins.Children.Add(counter.At(15, 22, 110, 40));
        return card;
    }

    public static GameObject Build()
    {
        var root = new GameObject("opponentFindScreen");
        // Created first because the button handlers below refer to it; the fields they rely on are
        // filled in as the pieces are made.
        var c = root.AddComponent<opponentFindScreen>();
        var bg = new GameObject("Bg") { Components = { new Image(Palette.Background) } };
        root.Children.Add(bg);
        bg.transform.Stretch();

        var content = new GameObject("MainContent");
        root.Children.Add(content);
        // Keeps the layout at a fixed size in the centre, while the background stretches over the
        // whole root.
        content.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 1136), Vector2.Zero, new Vector2(0.5f, 0.5f));

        var status = UIFactory.Label("txtStatus", null, 46, Palette.Primary, bold: true).At(0, 150, 520, 80);
        content.Children.Add(status);
        c.txtStatus = status.GetComponent<Text>();

        var back = new GameObject("btnBack") { Components = { new Image(Palette.Primary) { shape = ShapeKind.Circle }, new Button { Pressed = c.OnCloseButtonPressed } } };
        back.Children.Add(GameArt.IconImage("back", Color.white, 0.22f));
        content.Children.Add(back.At(-255, 70, 84, 84));
        c.btnBack = back;

        var me = Card("PlayerCard_Me", false, out var meInfo);
        // The cards are 250 wide and centred 145 to either side, which leaves a 40-unit gap. The
        // 70-unit VS mark covers it and overlaps each card by 15.
        content.Children.Add(me.At(-145, 470, 250, 400));
        var other = Card("PlayerCard_Other", true, out var otherInfo);
        content.Children.Add(other.At(145, 470, 250, 400));
        var vs = GameArt.IconImage("versus", Palette.Primary, 0, "imgVS").At(0, 470, 70, 70);
        content.Children.Add(vs);
        c.imgVS = vs;
        c.IntroSounds = root.AddComponent<PlayerStartanimatorSounds>();
        c.MeCard = meInfo;
        c.OtherCard = otherInfo;

        // the searching ring turns around the opponent's avatar while the search runs
        var spinner = new GameObject("Spinner") { Components = { new Image(Palette.Primary) { shape = ShapeKind.RoundedRectangle, cornerRadius = 6, raycastTarget = false } } };
        // Sits on the rim of the avatar ring: the ring's centre is at 120 and its radius is 85,
        // and 120 - 35 = 85. Moving or resizing the ring means changing this offset too.
        other.Children.Add(spinner.At(0, 35, 18, 18));
        c.Spinner = spinner;

        // An empty marker under the player's card. The heart flies to its anchored position, which
        // works because both are children of content.
        var lifeTarget = new GameObject("LifeTarget");
        content.Children.Add(lifeTarget.At(-145, 720, 10, 10));
        c.LifeTarget = lifeTarget;
        var life = GameArt.IconImage("life", Color.white, 0, "LifeIcon");
        content.Children.Add(life.At(215, 870, 76, 76));
        // the lives the player has, on the heart (it flies off with it when the search takes one)
        var count = UIFactory.Label("LifeCount", null, 28, Color.white, bold: true, literal: "");
        count.transform.Stretch(4, 8, 4, 4);
        count.AddComponent<LifeCountLabel>();
        life.Children.Add(count);
        c.LifeIcon = life;
        var used = UIFactory.Label("EnergyUsed", null, 30, Palette.Negative, bold: true, literal: "-1");
        content.Children.Add(used.At(-85, 720, 60, 40));
        // Appears beside the marker once the heart has arrived there.
        used.SetActive(false);
        c.EnergyUsed = used;

        var play = UIFactory.Button("btnPlay", "txtPlay", () => c.OnPlayButtonClick(null), Palette.Positive, new Vector2(330, 110), 44);
        content.Children.Add(play.At(0, 870, 330, 110));
        c.btnPlay = play;
        var hand = GameArt.IconImage("pointer", Color.white, 0, "Hand");
        content.Children.Add(hand.At(90, 960, 90, 90));
        // Hidden until HandHint decides that the player needs a pointer to the play button.
        hand.SetActive(false);
        c.Hand = hand;
        return root;
    }

    /// <summary>Shows the player's lives count in its text.</summary>
    private sealed class LifeCountLabel : MonoBehaviour
    {
        protected override void LateUpdate()
        {
            if (GetComponent<Text>() is not { } t) return;
            // Read every frame, so a life taken during the search shows without an event; with no
            // lives service the label reads 0. The text is written only when it differs.
            var text = (MatchServices.Lives()?.livesCount ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (t.text != text) t.text = text;
        }
    }
}
