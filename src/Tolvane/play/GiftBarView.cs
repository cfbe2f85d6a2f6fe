/*
 * Builds three small widget trees in code and returns each root unattached, for the caller to add
 * to the screen. Press handlers are bound to methods of the Gameplay object passed in, so control
 * flows from a button straight back to it. Build and ShareButton also store references to the
 * parts in that object's fields, so they must run before any code that reads those fields. The
 * gift bar and the share fan start hidden, and their visibility is switched through SetActive on
 * the stored or returned objects.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Play;

/// <summary>The game screen's small widgets: the gift bar, the share button with its fan, the pause button.</summary>
public static class GiftBarView
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Returns the object it was given, so placing can be nested inside the initialisers below. The
    /// pivot is nullable because (0, 0), the value default would give, is a real choice here: the
    /// lower left corner, used by the share entries. Leaving it out means the centre.
    /// </summary>
    private static GameObject P(GameObject go, Vector2 anchor, Vector2 size, Vector2 pos = default, Vector2? pivot = null)
    {
        go.transform.Place(anchor, size, pos, pivot ?? Centre);
        return go;
    }

    private static GameObject Stretched(GameObject go, float inset = 0)
    {
        go.transform.Stretch(inset, inset, inset, inset);
        return go;
    }

    /// <summary>The gift bar in the middle of the pictures: the countdown bar, the gift circle and the video offer.</summary>
    public static GameObject Build(Gameplay gp)
    {
        // Despite its name the fill belongs to the bar, not the circle. Horizontal filling lets
        // its length show the time left without resizing it. The inset of 4 inside the 250 by 30
        // back leaves 242 by 22, so a dark rim stays visible around it.
        var fill = new GameObject("img_giftbarCircle_fill") { Components = { new Image(TimerOverlays.Ring) { type = ImageType.Filled, fillMethod = FillMethod.Horizontal, shape = ShapeKind.RoundedRectangle, cornerRadius = 12, raycastTarget = false } } };
        fill.transform.Stretch(4, 4, 4, 4);
        var gift = GameArt.IconImage("gift", Color.white, 0.1f, "gift_Image");
        var circle = P(new GameObject("img_giftbarCircle")
        {
            Components = { new Image(Palette.Panel) { shape = ShapeKind.Circle, raycastTarget = false }, CircleAnimator() },
            Children = { Stretched(gift, 6) },
        }, Centre, new Vector2(88, 88));
        // Placed 72 below the centre and 50 high, the offer spans -97 to -47, which clears the
        // gift circle's lower edge at -44 by 3 units.
        var reward = P(new GameObject("Reward")
        {
            Components = { new Image(Palette.Positive) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24 }, new Button { Pressed = gp.OnVideoSecondsButtonPressed } },
            Children =
            {
                P(GameArt.IconImage("video", Color.white, 0, "video_button"), new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(10, 0), new Vector2(0, 0.5f)),
                P(new GameObject("txtAddTime") { Components = { new Text("", 26) { color = Color.white, bold = true, alignment = TextAnchor.MiddleRight, raycastTarget = false } } },
                    new Vector2(1, 0.5f), new Vector2(80, 40), new Vector2(-12, 0), new Vector2(1, 0.5f)),
            },
        }, Centre, new Vector2(140, 50), new Vector2(0, -72));
        // The offer starts hidden inside the bar, so showing the bar does not show it; it has to
        // be activated separately.
        reward.SetActive(false);
        // The bar has a canvas of its own with an overriding order of 3, so its sorting does not
        // depend on where it is added in the tree.
        var bar = new GameObject("GiftBar")
        {
            Components = { new Canvas { overrideSorting = true, sortingOrder = 3 } },
            Children =
            {
                P(new GameObject("GiftBarImage") { Components = { new Image(TimerOverlays.RingBack) { shape = ShapeKind.RoundedRectangle, cornerRadius = 14, raycastTarget = false } }, Children = { fill } },
                    Centre, new Vector2(250, 30)),
                circle,
                reward,
            },
        };
        bar.transform.Place(Centre, new Vector2(250, 100), Vector2.Zero);
        bar.SetActive(false);
        gp.GiftBarFillImage = fill.GetComponent<Image>();
        gp.gift_Image = gift.GetComponent<Image>();
        // The order matters to code that picks by index: 0 is the gift, 1 the chest, 2 the trophy.
        // Index 0 is the same icon that the circle shows at first.
        gp.threeGifts = new[] { GameArt.Icon("gift"), GameArt.Icon("chest"), GameArt.Icon("trophy") };
        return bar;
    }

    private static Animator CircleAnimator()
    {
        var anim = new Animator();
        // A loop count of -1 repeats the punch without end, so this clip runs until its tween is
        // killed, which is what "IsAlertBack" does.
        anim.Clip("IsAlert", go => Tween.PunchScale(go, new Vector3(0.15f, 0.15f, 0), 0.7f).SetLoops(-1));
        // Killing the tween can leave the circle in mid-punch, at 1.1 for example, so the scale is
        // put back to one afterwards. The clip starts no tween of its own and therefore returns
        // null.
        anim.Clip("IsAlertBack", go => { Tween.Kill(go); go.transform.localScale = Vector3.One; return null; });
        return anim;
    }

    /// <summary>The pause button of the top bar.</summary>
    public static GameObject PauseButton(Gameplay gp) => new("btnPause")
    {
        Components = { new Image(BoardPalette.Accent) { shape = ShapeKind.Circle }, new Button { Pressed = gp.OnPauseButtonPressed } },
        Children = { GameArt.IconImage("pause", BoardPalette.Panel, 0.24f) },
    };

    /// <summary>"ShareButton": the share face, and the fan of the plain share and the installed apps above it.</summary>
    public static GameObject ShareButton(Gameplay gp)
    {
        // Makes one round entry whose press passes its package string to the shared handler;
        // "default" is the plain share's key rather than a package name. The entries all start at
        // the same spot, and x = 5 centres 54 units in the root's 64.
        GameObject Entry(string name, string icon, Color colour, string package)
        {
            var e = P(new GameObject(name)
            {
                Components = { new Image(colour) { shape = ShapeKind.Circle }, new Button { Pressed = () => gp.OnStuckButtonPressed(package) } },
                Children = { GameArt.IconImage(icon, Color.white, 0.22f) },
            }, Vector2.Zero, new Vector2(54, 54), new Vector2(5, -10), Vector2.Zero);
            return e;
        }
        // The pivot at the bottom edge keeps the foot in place when the height changes, so the
        // strip grows upwards from the button.
        var bg = P(new GameObject("sharing_BG") { Components = { new Image(Palette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 32, raycastTarget = false } } },
            new Vector2(0.5f, 0), new Vector2(64, 28), Vector2.Zero, new Vector2(0.5f, 0));
        var plain = Entry("defaultShare", "share", Palette.Primary, "default");
        var a = Entry("WhatsApp_ShareBtn", "friends", Palette.Positive, "com.whatsapp");
        var b = Entry("Insta_ShareBtn", "spot", Palette.Accent, "com.instagram.android");
        var c = Entry("FB_ShareBtn", "profile", Palette.Primary, "com.facebook.katana");
        var close = P(new GameObject("btnClose")
        {
            Components = { new Image(BoardPalette.Accent) { shape = ShapeKind.Circle }, new Button { Pressed = gp.OnShareParentClosing } },
            Children = { GameArt.IconImage("close", BoardPalette.Panel, 0.26f, "share_in") },
        }, Vector2.Zero, new Vector2(64, 64), Vector2.Zero, Vector2.Zero);
        // The open fan and the closed face fill the same 64 by 64 root, so just one of them should
        // be active at a time; the closed face is the one showing at first.
        var opened = Stretched(new GameObject("Share_Opened") { Children = { bg, plain, a, b, c, close } });
        opened.SetActive(false);
        // This face also holds a cross named "share_in", fully transparent at first. The fan's
        // close button has a child of the same name, so a lookup must start from the right branch.
        var closed = Stretched(new GameObject("Share_Closed")
        {
            Components = { new Image(BoardPalette.Accent) { shape = ShapeKind.Circle }, new Button { Pressed = gp.OnMainShareButtonPressed } },
            Children =
            {
                Stretched(new GameObject("share_parent")
                {
                    Children = { GameArt.IconImage("share", BoardPalette.Panel, 0.24f, "share_icon"), GameArt.IconImage("close", BoardPalette.Panel.WithAlpha(0), 0.26f, "share_in") },
                }),
            },
        });
        var root = new GameObject("ShareButton") { Children = { opened, closed } };
        root.transform.Place(Vector2.Zero, new Vector2(64, 64), new Vector2(8, 22), Vector2.Zero);
        gp.sharing_BG = bg;
        gp.defaultShare = plain;
        gp.WhatsApp_ShareBtn = a;
        gp.Insta_ShareBtn = b;
        gp.FB_ShareBtn = c;
        gp.Share_Opened = opened;
        gp.Share_Closed = closed;
        return root;
    }
}
