/*
 * Builds the match-only part of the game screen in code and hands the finished objects to the
 * fields of Gameplay. Attach is the way in: it makes one layer under the screen, then calls a
 * builder for each piece. Each builder parents its own subtree, and most return the root object,
 * which Attach keeps so that other code can show, hide or animate it. The clock, rush banner,
 * opponent notice, waiting overlay and speech bubbles are left inactive, while the start countdown
 * is left active. The match controller is added last, when the fields it may need are filled.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Multiplayer;
using Tolvane.Profile;

namespace Tolvane.Play;

/// <summary>
/// The game screen's match layout, added when the screen is shown for a match: the two player panels with their
/// round markers and speech bubbles, the round clock, the rush banner, the start countdown, the waiting overlay,
/// the opponent-left notice and the emoji picker.
/// </summary>
public static class MatchLayout
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// A radius of 0 or less gives a plain rectangle, so callers that want a disc pass 0 and then
    /// set the shape to Circle. Taps pass through unless taps is true, which keeps decoration from
    /// blocking the buttons beneath it.
    /// </summary>
    private static GameObject Box(string name, Color c, float radius = 20, bool taps = false) =>
        new(name) { Components = { new Image(c) { shape = radius > 0 ? ShapeKind.RoundedRectangle : ShapeKind.Rectangle, cornerRadius = radius, raycastTarget = taps } } };

    /// <summary>
    /// The text shrinks to fit its box, from the given size down to half of it but not below 10:
    /// size 28 may fall to 14, size 96 to 48. Translated texts of varying length therefore stay
    /// inside fixed boxes.
    /// </summary>
    private static GameObject Label(string name, string text, int size, Color color, bool bold = true) =>
        new(name) { Components = { new Text(text, size) { color = color, bold = bold, alignment = TextAnchor.MiddleCenter, resizeTextForBestFit = true, resizeTextMinSize = Math.Max(10, size / 2), resizeTextMaxSize = size, raycastTarget = false } } };

    /// <summary>
    /// Returns the object it was given, typed as it came in, so a placement can be nested straight
    /// into a Children.Add call. Without a pivot the position refers to the centre of the object;
    /// edge-aligned pieces pass a pivot equal to their anchor.
    /// </summary>
    private static T Put<T>(T go, Vector2 anchor, Vector2 size, Vector2 pos, Vector2? pivot = null) where T : GameObject
    {
        go.transform.Place(anchor, size, pos, pivot ?? Centre);
        return go;
    }

    /// <summary>
    /// Returns the same object so that stretching can wrap a construction; a later Stretch call
    /// with insets replaces the full size.
    /// </summary>
    private static GameObject Full(GameObject go) { go.transform.Stretch(); return go; }

    /// <summary>
    /// Needs a live UserProfile, since the opponent's name is read from it without a check. Call it
    /// once per screen, because every call adds another layer and another controller.
    /// </summary>
    public static void Attach(Gameplay gp)
    {
        var root = gp.gameObject;
        // The canvas overrides sorting with order 3, so the layer is drawn by that order and not
        // by its place among the screen's children.
        var layer = new GameObject("MatchLayer") { Components = { new Canvas { overrideSorting = true, sortingOrder = 3 } } };
        root.Children.Add(layer);
        layer.transform.Stretch();
        gp.MatchLayer = layer;

        // top: the two player panels, the clock between them
        var bar = Put(new GameObject("TopMatchBar"), new Vector2(0.5f, 1), new Vector2(640, 150), new Vector2(0, -112), new Vector2(0.5f, 1));
        layer.Children.Add(bar);
        var profile = UserProfile.Instance;
        gp.mePlayerCanvas = Panel(gp, bar, "mePlayer", true, NetworkManager.DisplayName(), out gp.meBG, out gp.Multi_imgDifferenceCircle_ME, out gp.Emoji_UserLeft);
        gp.otherPlayerCanvas = Panel(gp, bar, "otherPlayer", false, profile.otherPlayerProfileData.nikName, out gp.OthreBG, out gp.Multi_imgDifferenceCircle_Other, out gp.Emoji_UserRight);
        var top = new Animator();
        bar.AddComponent(top);
        // The bar rests at y -112, so "Down" takes it 24 units lower, to -136, and "UP" brings it
        // back. Both numbers must follow the resting position given to the bar above, or the bar
        // will not return to where it started.
        top.Clip("Down", g => Tween.MoveY(g, -112 - 24, 0.3f).SetEase(Ease.OutQuad));
        top.Clip("UP", g => Tween.MoveY(g, -112, 0.3f).SetEase(Ease.OutQuad));
        gp.topDoAnim = top;
        gp.MultiPlayerTimer = Clock(bar);

        gp.RushTime = Rush(layer);
        gp.GameCountdownObject = Countdown(layer);
        gp.youLose = OpponentLeft(layer);
        gp.Loadingbar = Waiting(layer);
        Emojis(gp, layer);
        // Added after the fields above are set, so the controller finds the panels, clock and
        // overlays already in place.
        root.AddComponent<GamePlayContoller>();
    }

    /// <summary>Where the player panels end, counted down from the top of the screen: the board starts below them.</summary>
    public const float BarBottom = 112 + 150;

    /// <summary>Makes room for the player panels: the board is spread below them (smaller pictures).</summary>
    public static void Fit(Gameplay gp) => gp.SetPictureAndBottomPanelInMiddle();

    /// <summary>
    /// Builds both sides from one description: me selects the left edge, and for the opponent the
    /// anchors and pivots move to the right edge and the horizontal offsets change sign. The out
    /// values are the parts that change during play, and the returned canvas belongs to the panel
    /// itself.
    /// </summary>
    private static Canvas Panel(Gameplay gp, GameObject bar, string name, bool me, string nick, out Image bg, out GameObject? markers, out GameObject? bubble)
    {
        var canvas = new Canvas();
        // Each panel takes 12 + 250 = 262 units from its edge of the 640-wide bar, which leaves
        // 116 in the middle for the 112-wide clock. Widening a panel makes it run into the clock.
        var panel = Put(new GameObject(name) { Components = { canvas } }, new Vector2(me ? 0 : 1, 0.5f), new Vector2(250, 140), new Vector2(me ? 12 : -12, 0), new Vector2(me ? 0 : 1, 0.5f));
        bar.Children.Add(panel);
        var back = Full(Box("BG", gp.DarkBGSP, 26));
        panel.Children.Add(back);
        bg = back.GetComponent<Image>()!;
        var face = Put(Box("Avatar", me ? Palette.Accent : Palette.Negative, 0), new Vector2(me ? 0 : 1, 1), new Vector2(64, 64), new Vector2(me ? 14 : -14, -12), new Vector2(me ? 0 : 1, 1));
        face.GetComponent<Image>()!.shape = ShapeKind.Circle;
        face.Children.Add(GameArt.IconImage("profile", Palette.TextLight, 0.18f));
        panel.Children.Add(face);
        var label = Put(Label("txtName", string.IsNullOrEmpty(nick) ? GameplayScreen.TextOr("txtYou", "You") : nick, 28, Palette.TextLight),
            new Vector2(me ? 0 : 1, 1), new Vector2(150, 60), new Vector2(me ? 86 : -86, -14), new Vector2(me ? 0 : 1, 1));
        label.GetComponent<Text>()!.alignment = me ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        panel.Children.Add(label);
        markers = Put(new GameObject(me ? "Multi_imgDifferenceCircle_ME" : "Multi_imgDifferenceCircle_Other")
        {
            Components = { new HorizontalLayoutGroup { spacing = 6, childAlignment = TextAnchor.MiddleCenter } },
            Children = { Marker() },
        }, new Vector2(0.5f, 0), new Vector2(230, 40), new Vector2(0, 14), new Vector2(0.5f, 0));
        // The row starts with this one marker, and the new name tells it apart from others built
        // by Marker, which are called "Marker".
        markers.Children[0].name = "Template";
        panel.Children.Add(markers);
        // the speech bubble hangs below the panel
        bubble = Put(Box(me ? "Emoji_UserLeft" : "Emoji_UserRight", new Color(0, 0, 0, 0), 0), new Vector2(me ? 0 : 1, 0), new Vector2(110, 110), new Vector2(me ? 96 : -20, -118), new Vector2(me ? 0 : 1, 0));
        var chatBg = Full(Box("ChatBg", me ? Palette.Accent : Palette.Negative, 44));
        var inner = Full(Box("Inner", Palette.Panel, 40));
        // The 5-unit inset lets the coloured ChatBg show as a border around the inner panel; the
        // inner radius is smaller (40 against 44) so the two curves run together.
        inner.transform.Stretch(5, 5, 5, 5);
        chatBg.Children.Add(inner);
        bubble.Children.Add(chatBg);
        // All fifteen pictures are made up front and kept inactive, each named by its number ("1"
        // to "15"), so one can be found by id. The range must match the one offered in Emojis, or
        // a chosen emoji has no picture here.
        for (int id = 1; id <= 15; id++)
        {
            var pic = GameArt.IconImage(MatchArt.EmojiIcon(id), Color.white, 0.14f, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            pic.SetActive(false);
            bubble.Children.Add(pic);
        }
        bubble.AddComponent<EmojiManage>();
        // Switched off only after its pictures and EmojiManage are in place, so the bubble is
        // complete the first time it is shown.
        bubble.SetActive(false);
        panel.Children.Add(bubble);
        return canvas;
    }

    /// <summary>One round marker: a ring with the four named states.</summary>
    public static GameObject Marker()
    {
        // The faint disc is what remains visible while all four states are off. The size is given
        // twice: the LayoutElement serves a layout group such as the panel's marker row, and
        // sizeDelta serves a marker placed without one.
        var m = new GameObject("Marker") { Components = { new Image(new Color(1, 1, 1, 0.35f)) { shape = ShapeKind.Circle, raycastTarget = false }, new LayoutElement { preferredWidth = 36, preferredHeight = 36 } } };
        m.transform.sizeDelta = new Vector2(36, 36);
        // Each state covers the whole marker and starts inactive, so a state is shown by
        // activating the child with its name. Renaming one breaks any lookup by that name.
        GameObject Dot(string name, Color c, string? icon)
        {
            var d = Full(Box(name, c, 0));
            d.GetComponent<Image>()!.shape = ShapeKind.Circle;
            if (icon != null) d.Children.Add(GameArt.IconImage(icon, Palette.TextLight, 0.2f));
            d.SetActive(false);
            return d;
        }
        m.Children.Add(Dot("blink_user", Palette.Positive, "check"));
        m.Children.Add(Dot("blink_enemy", Palette.Accent, "check"));
        m.Children.Add(Dot("score_wrong", Palette.Negative, "cross"));
        m.Children.Add(Dot("blink_last", new Color(1, 1, 1, 0.7f), null));
        return m;
    }

    /// <summary>
    /// The dial is stacked from back to front: background, coloured ring, inner disc, needle and
    /// text. Child order is drawing order, so the inner disc has to come after the ring it partly
    /// covers.
    /// </summary>
    private static GameObject Clock(GameObject bar)
    {
        var clock = Put(new GameObject("MultiPlayerTimer"), Centre, new Vector2(112, 112), new Vector2(0, 0));
        var timer = new TimerManag();
        var bg = Full(Box("TimerBg", Palette.Panel, 0));
        bg.GetComponent<Image>()!.shape = ShapeKind.Circle;
        clock.Children.Add(bg);
        var ring = Full(new GameObject("WatchBg") { Components = { new Image(Palette.Positive) { shape = ShapeKind.Circle, type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = 1, raycastTarget = false } } });
        ring.transform.Stretch(6, 6, 6, 6);
        clock.Children.Add(ring);
        var inner = Full(Box("Inner", Palette.Panel, 0));
        inner.GetComponent<Image>()!.shape = ShapeKind.Circle;
        // The ring is inset by 6 and this disc by 16, so of the 112-unit clock a band 10 units
        // wide stays visible, between diameters 100 and 80.
        inner.transform.Stretch(16, 16, 16, 16);
        clock.Children.Add(inner);
        var pin = Put(new GameObject("RedPin"), Centre, new Vector2(6, 6), Vector2.Zero);
        // The needle's pivot is its lower end and it hangs on the small pin at the centre, so
        // turning the pin sweeps the needle round like a clock hand.
        var needle = Put(Box("Needle", Palette.Negative, 3), new Vector2(0.5f, 0.5f), new Vector2(6, 34), new Vector2(0, 0), new Vector2(0.5f, 0));
        pin.Children.Add(needle);
        clock.Children.Add(pin);
        var text = Put(Label("TimeText", "", 24, Palette.Text), Centre, new Vector2(90, 36), new Vector2(0, -14));
        clock.Children.Add(text);
        // The parts are assigned before the component is added, because TimerManag resets them in
        // OnEnable and skips those that are null. A part left out would stay still without an
        // error.
        timer.TimerBg = bg;
        timer.WatchBg = ring.GetComponent<Image>();
        timer.RedPin = pin;
        timer.TimeText = text.GetComponent<Text>();
        clock.AddComponent(timer);
        // Left inactive because enabling the clock is what starts a round's time; activating it
        // again begins a full new round.
        clock.SetActive(false);
        bar.Children.Add(clock);
        return clock;
    }

    private static GameObject Rush(GameObject layer)
    {
        var rush = Put(Box("RushTime", Palette.Negative, 30), new Vector2(0.5f, 1), new Vector2(420, 84), new Vector2(0, -300));
        rush.AddComponent(new CanvasGroup());
        rush.Children.Add(Put(GameArt.IconImage("timer", Palette.TextLight, 0.1f, "Icon"), new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(20, 0), new Vector2(0, 0.5f)));
        var text = Put(Label("txtRush", GameplayScreen.TextOr("txt_rushTime", "Hurry up!"), 38, Palette.TextLight), Centre, new Vector2(300, 70), new Vector2(30, 0));
        rush.Children.Add(text);
        // RushBanner schedules its own hiding each time it is enabled, so activating the object is
        // enough to show the banner for its time.
        rush.AddComponent<RushBanner>();
        rush.SetActive(false);
        layer.Children.Add(rush);
        return rush;
    }

    /// <summary>
    /// Covers the whole screen and takes the taps, so nothing beneath can be pressed while it is
    /// up. Unlike the other overlays it is not switched off here and so is there as soon as the
    /// layer is shown.
    /// </summary>
    private static GameObject Countdown(GameObject layer)
    {
        var overlay = Full(new GameObject("GameCountdown") { Components = { new Image(Palette.Dim) { raycastTarget = true } } });
        var countdown = new GameCountdown();
        var back = new Animator();
        overlay.AddComponent(back);
        // Fades only the overlay's own dim image over 0.8 seconds; the disc and the labels are
        // separate images and texts that this tween does not touch.
        back.Clip("out", g => Tween.Alpha(g.GetComponent<Image>()!, 0, 0.8f));
        var disc = Put(Box("Disc", Palette.Panel, 0), Centre, new Vector2(300, 300), new Vector2(0, 40));
        disc.GetComponent<Image>()!.shape = ShapeKind.Circle;
        overlay.Children.Add(disc);
        var text = Put(Label("txtTimer", "", 96, Palette.Primary), Centre, new Vector2(280, 160), new Vector2(0, 40));
        var pulse = new Animator();
        text.AddComponent(pulse);
        pulse.Clip("CountDownTrigger", g => Tween.PunchScale(g, new Vector3(0.35f, 0.35f, 0), 0.5f));
        overlay.Children.Add(text);
        // Puts 1 in place of the ### in the translated text, so the default reads "Round 1". The
        // label shares the centre with the countdown number and starts hidden, so the two should
        // not be shown together.
        var round = Put(Label("roundImg", GameplayScreen.TextOr("txt_roundNo", "Round ###").Replace("###", "1"), 64, Palette.Primary), Centre, new Vector2(280, 120), new Vector2(0, 40));
        round.SetActive(false);
        overlay.Children.Add(round);
        countdown.txtTimer = text.GetComponent<Text>();
        countdown.CountDownTrigger = pulse;
        countdown.roundImg = round;
        countdown.backDoTween = back;
        overlay.AddComponent(countdown);
        layer.Children.Add(overlay);
        return overlay;
    }

    /// <summary>
    /// The dim image fills the screen and takes taps, so the game below cannot be played while the
    /// notice is up.
    /// </summary>
    private static GameObject OpponentLeft(GameObject layer)
    {
        var overlay = Full(new GameObject("youLose") { Components = { new Image(Palette.Dim) { raycastTarget = true } } });
        var card = Put(Box("Card", Palette.Panel, 36), Centre, new Vector2(500, 260), Vector2.Zero);
        card.Children.Add(Put(GameArt.IconImage("offline", Palette.Negative, 0.1f, "Icon"), new Vector2(0.5f, 1), new Vector2(90, 90), new Vector2(0, -24), new Vector2(0.5f, 1)));
        card.Children.Add(Put(Label("txtMessage", GameplayScreen.TextOr("txt_opponentLeft", "Your opponent left the match"), 34, Palette.Text), new Vector2(0.5f, 0), new Vector2(440, 110), new Vector2(0, 24), new Vector2(0.5f, 0)));
        overlay.Children.Add(card);
        overlay.SetActive(false);
        layer.Children.Add(overlay);
        return overlay;
    }

    private static GameObject Waiting(GameObject layer)
    {
        var overlay = Full(new GameObject("Loadingbar") { Components = { new Image(Palette.Dim) { raycastTarget = true } } });
        var card = Put(Box("CountdownPanel", Palette.Panel, 36), Centre, new Vector2(520, 360), Vector2.Zero);
        card.Children.Add(Put(GameArt.IconImage("offline", Palette.Negative, 0.1f, "Icon"), new Vector2(0.5f, 1), new Vector2(84, 84), new Vector2(0, -24), new Vector2(0.5f, 1)));
        var timerText = Put(Label("txtTimer", "", 72, Palette.Primary), Centre, new Vector2(200, 90), new Vector2(0, 20));
        var message = Put(Label("txtMessage", "", 30, Palette.Text, false), new Vector2(0.5f, 0), new Vector2(460, 100), new Vector2(0, 24), new Vector2(0.5f, 0));
        card.Children.Add(timerText);
        card.Children.Add(message);
        var timer = new ClientCountdownTimer { txtTimer = timerText.GetComponent<Text>(), txtMessage = message.GetComponent<Text>() };
        overlay.Children.Add(card);
        overlay.SetActive(false);
        layer.Children.Add(overlay);
        // The timer goes on the card, not on the overlay, and only once the overlay is inactive,
        // so it does not begin counting while the screen is being built. Its two texts start empty
        // and are filled in later.
        card.AddComponent(timer);
        return overlay;
    }

    private static void Emojis(Gameplay gp, GameObject layer)
    {
        // Sits 276 units below the top, 14 under the player panels, which end at 112 + 150 = 262.
        var picker = Put(new GameObject("EmojiPicker"), new Vector2(0, 1), new Vector2(100, 100), new Vector2(14, -276), new Vector2(0, 1));
        var button = Put(new GameObject("btnEmoji") { Components = { new Image(Palette.Accent) { shape = ShapeKind.Circle }, new Button { Pressed = gp.OnEmojiBtnPressed } } },
            new Vector2(0, 1), new Vector2(76, 76), Vector2.Zero, new Vector2(0, 1));
        button.Children.Add(GameArt.IconImage("emoji_1", Color.white, 0.14f));
        picker.Children.Add(button);
        var container = Put(Box("EmojiContainer", Palette.Panel, 28, taps: true), new Vector2(0, 1), new Vector2(430, 262), new Vector2(0, -84), new Vector2(0, 1));
        // Fifteen buttons in five columns make three rows: 5 × 76 + 4 × 8 = 412 wide and 3 × 76 +
        // 2 × 8 = 244 high, which fits the 430 by 262 container with 9 units to spare on each
        // side. More emojis or larger cells need a larger container.
        container.AddComponent(new GridLayoutGroup { cellSize = new Vector2(76, 76), spacing = new Vector2(8, 8), childAlignment = TextAnchor.MiddleCenter, constraint = GridLayoutGroup.Constraint.FixedColumnCount, constraintCount = 5 });
        for (int id = 1; id <= 15; id++)
        {
            // The handler must capture a copy made in this pass. It would otherwise share the loop
            // variable, and every button would send 16, the value left after the loop.
            int chosen = id;
            // The image is fully transparent but still a raycast target, so the whole cell can be
            // tapped and not just the drawn icon.
            var b = new GameObject("Emoji_" + id) { Components = { new Image(new Color(1, 1, 1, 0)) { raycastTarget = true }, new Button { Pressed = () => gp.OnEmojiSelection(chosen) } } };
            b.Children.Add(GameArt.IconImage(MatchArt.EmojiIcon(id), Color.white, 0.06f));
            container.Children.Add(b);
        }
        // Closed means squashed to zero height, not inactive; opening it is a matter of scaling y
        // back up.
        container.transform.localScale = new Vector3(1, 0, 1);
        picker.Children.Add(container);
        gp.EmojiContainer = container;
        layer.Children.Add(picker);
        layer.AddComponent(new EmojiPickerCloser { Picker = button });
    }
}
