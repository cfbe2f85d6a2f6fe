/*
 * Builds the overlays that lie on the pictures: a countdown badge, a video offer and a pooled text
 * for lost coins. The builders only make and arrange the objects; texts start empty and the rings
 * get no fill amount here, so other code has to find these parts by name and drive them. Names and
 * nesting are therefore part of the contract. A press on the offer goes from its button to
 * Expermode_gift_watchvideo and on to the current Gameplay instance. Register must run before
 * "coin_deduction_text" is asked of the pool.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Play;

/// <summary>
/// The picture timers' overlays: the countdown badge "GamePlay/TimerOnsideImage", the video offer
/// "GamePlay/ExpertMode" and the pooled "coin_deduction_text".
/// </summary>
public static class TimerOverlays
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// The two ring colours are public because the gift bar uses them as well, so a change here
    /// shows in both timers.
    /// </summary>
    public static readonly Color Ring = new(1f, 0.77f, 0.15f);
    public static readonly Color RingBack = new(0.15f, 0.17f, 0.26f, 0.92f);

    public static void Register(ObjectPool pool) => pool.Register("coin_deduction_text", CoinDeduction);

    /// <summary>
    /// An omitted pivot means the centre. The lower left corner has to be passed as Vector2.Zero,
    /// which is why the parameter is nullable and not simply defaulted.
    /// </summary>
    private static GameObject P(GameObject go, Vector2 anchor, Vector2 size, Vector2 pos = default, Vector2? pivot = null)
    {
        go.transform.Place(anchor, size, pos, pivot ?? Centre);
        return go;
    }

    /// <summary>The countdown badge: a ring that empties, its white copy with the clock hand, and the coins at stake.</summary>
    public static GameObject TimerOnsideImage()
    {
        // The pivot at the bottom middle puts the hand's foot on the centre of the face, so
        // rotating it sweeps it round like a clock hand. The hand and its white parent are both
        // named "Image", so a path lookup needs the name twice.
        var hand = P(new GameObject("Image") { Components = { new Image(RingBack) { raycastTarget = false } } },
            Centre, new Vector2(5, 24), Vector2.Zero, new Vector2(0.5f, 0));
        // Filled radially like the yellow ring, so both can be emptied by the same fraction. The
        // hand is its child and is shown, hidden and scaled along with it.
        var white = new GameObject("Image")
        {
            Components = { new Image(Color.white) { shape = ShapeKind.Circle, type = ImageType.Filled, fillMethod = FillMethod.Radial360, raycastTarget = false } },
            Children = { hand },
        };
        white.transform.Stretch();
        // The watch and the yellow ring are both inset by 5 in the 84 circle, giving 74. The inset
        // of 14 for "Inside" then leaves a white face of 46, so a yellow band 14 wide shows around
        // it.
        var watch = new GameObject("WatchParent")
        {
            Components = { WatchAnimator() },
            Children = { Stretched(new GameObject("Watch") { Children = { Stretched(new GameObject("Inside") { Children = { white } }, 14) } }) },
        };
        // The root gets no place here, so the caller has to set one; "ParentObject" stretches to
        // fill it. The parts hang from the top middle: the circle takes 0 to 84 and the coin row
        // 96 to 132. The dark back runs from 4 above the top to 136 below it and is 92 wide, which
        // leaves a margin of 4 all round.
        var root = new GameObject("TimerOnsideImage")
        {
            Children =
            {
                Stretched(new GameObject("ParentObject")
                {
                    Children =
                    {
                        P(new GameObject("BlackBg") { Components = { new Image(RingBack.WithAlpha(0.55f)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 40, raycastTarget = false } } },
                            new Vector2(0.5f, 1), new Vector2(92, 140), new Vector2(0, 4), new Vector2(0.5f, 1)),
                        P(new GameObject("BlackImage")
                        {
                            Components = { new Image(RingBack) { shape = ShapeKind.Circle, raycastTarget = false } },
                            Children =
                            {
                                Stretched(new GameObject("YellowImage") { Components = { new Image(Ring) { shape = ShapeKind.Circle, type = ImageType.Filled, fillMethod = FillMethod.Radial360, raycastTarget = false } } }, 5),
                                Stretched(watch, 5),
                            },
                        }, new Vector2(0.5f, 1), new Vector2(84, 84), Vector2.Zero, new Vector2(0.5f, 1)),
                        P(new GameObject("Coin")
                        {
                            Children =
                            {
                                P(GameArt.IconImage("coin", Color.white, 0, "CoinIcon"), new Vector2(0, 0.5f), new Vector2(26, 26), new Vector2(4, 0), new Vector2(0, 0.5f)),
                                P(new GameObject("Text") { Components = { new Text("", 26) { color = Color.white, bold = true, alignment = TextAnchor.MiddleRight, raycastTarget = false } } },
                                    new Vector2(1, 0.5f), new Vector2(50, 34), new Vector2(-4, 0), new Vector2(1, 0.5f)),
                            },
                        }, new Vector2(0.5f, 1), new Vector2(84, 36), new Vector2(0, -96), new Vector2(0.5f, 1)),
                    },
                }),
            },
        };
        return root;
    }

    /// <summary>The clock's wobble while the video offer shows.</summary>
    private static Animator WatchAnimator()
    {
        // The animator starts disabled, so the clock stands still until it is enabled and "Shake"
        // is played. The clip then punches x and y by 0.12 and repeats without end.
        var anim = new Animator { enabled = false };
        anim.Clip("Shake", go => Tween.PunchScale(go, new Vector3(0.12f, 0.12f, 0), 0.6f).SetLoops(-1));
        return anim;
    }

    /// <summary>The video offer on a picture: hidden until the ring has run long enough.</summary>
    public static GameObject ExpertMode(Gameplay gp)
    {
        // The clear image covers the whole offer and still takes raycasts, which gives the button
        // its touch area. The timer text turns raycasts off so that it does not catch the press
        // instead.
        var offer = new GameObject("WatchVideoParent")
        {
            Components = { new Image(RingBack) { shape = ShapeKind.RoundedRectangle, cornerRadius = 28 } },
            Children =
            {
                Stretched(new GameObject("WatchVideo")
                {
                    Components = { new Image(Color.clear), new Button(), new Expermode_gift_watchvideo() },
                    Children =
                    {
                        P(GameArt.IconImage("video", Color.white, 0, "VideoIcon"), new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(10, 0), new Vector2(0, 0.5f)),
                        P(new GameObject("TimerText") { Components = { new Text("", 28) { color = Color.white, bold = true, alignment = TextAnchor.MiddleRight, raycastTarget = false } } },
                            new Vector2(1, 0.5f), new Vector2(76, 40), new Vector2(-10, 0), new Vector2(1, 0.5f)),
                    },
                }),
            },
        };
        // Only this inner part is hidden. The root and "DarkImage" stay active, so showing the
        // offer means activating "WatchVideoParent".
        offer.SetActive(false);
        var watch = offer.Find("WatchVideo")!;
        // Bound after the tree exists, because the handler needs the finished object. The
        // component is looked up at the time of the press.
        watch.GetComponent<Button>()!.Pressed = () => watch.GetComponent<Expermode_gift_watchvideo>()!.OnWatchVideoButtonPressed();
        // The root covers the whole picture, while the offer takes a box of 140 by 58 set 10 units
        // in from the lower left corner.
        var root = new GameObject("ExpertMode")
        {
            Children = { P(new GameObject("DarkImage") { Children = { Stretched(offer) } }, Vector2.Zero, new Vector2(140, 58), new Vector2(10, 10), Vector2.Zero) },
        };
        root.transform.Stretch();
        return root;
    }

    /// <summary>"-3" rising from a closed picture.</summary>
    private static GameObject CoinDeduction()
    {
        var go = new GameObject("coin_deduction_text")
        {
            Children =
            {
                Stretched(new GameObject("coin_text")
                {
                    Children =
                    {
                        P(GameArt.IconImage("coin", Color.white, 0, "CoinIcon"), new Vector2(0, 0.5f), new Vector2(54, 54), Vector2.Zero, new Vector2(0, 0.5f)),
                        P(new GameObject("Text") { Components = { new Text("", 56) { color = new Color(1f, 0.31f, 0.31f), bold = true, alignment = TextAnchor.MiddleLeft, raycastTarget = false } } },
                            new Vector2(1, 0.5f), new Vector2(110, 70), Vector2.Zero, new Vector2(1, 0.5f)),
                    },
                }),
            },
        };
        // The icon's 54 and the text's 110 are anchored to opposite edges and take 164 of the 170,
        // so 6 units stay free between them.
        go.transform.sizeDelta = new Vector2(170, 70);
        // With a group on the root, one alpha value can fade the icon and the text together.
        go.AddComponent<CanvasGroup>();
        return go;
    }

    /// <summary>
    /// The inset applies to all four sides, so each dimension shrinks by twice its value: 14 takes
    /// 28 off both width and height.
    /// </summary>
    private static GameObject Stretched(GameObject go, float inset = 0)
    {
        go.transform.Stretch(inset, inset, inset, inset);
        return go;
    }
}

/// <summary>The video button of a picture's offer.</summary>
public sealed class Expermode_gift_watchvideo : MonoBehaviour
{
    /// <summary>Not used.</summary>
    public GameObject? video;

    /// <summary>
    /// Passes on no picture, so Gameplay itself must know which one the offer is for. Without a
    /// current instance the press does nothing.
    /// </summary>
    public void OnWatchVideoButtonPressed() => Gameplay.Instance?.OnImageExtraTimeWatchVideoButton();
}
