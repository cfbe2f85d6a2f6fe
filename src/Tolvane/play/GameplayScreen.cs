/*
 * Builds the object tree that a Gameplay component drives, and makes on request the smaller pieces
 * of the board, such as letter cells and banners. Gameplay.Register hands Build to the screen
 * registry. Build creates the root with its Gameplay component first, nests the panels, then
 * writes the finished panels into that component's layout fields. Taps travel back to the same
 * component through the button handlers set here. Object names are part of the contract, because
 * Build and Gameplay look several parts up by name. The class itself holds no changing state, so
 * each call yields a separate set of objects.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

using Tolvane.Foundation;
using Tolvane.Shop;

namespace Tolvane.Play;

/// <summary>The game screen's object tree (640 x 1136 units): top bar, four picture cards, answer row, keyboard.</summary>
public static class GameplayScreen
{
    /// <summary>
    /// Serves both as an anchor (the middle of the parent) and as the pivot that Placed falls back
    /// on.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A text of the string tables, or the given words while the table has no entry for the id.</summary>
    internal static string TextOr(string id, string fallback)
    {
        // A null and an empty text both count as missing, so callers get the fallback in either
        // case. Gameplay.LevelLabel relies on this: its fallback carries the ### mark that it then
        // replaces with the level number.
        var t = Gameplay.Services.Text(id);
        return string.IsNullOrEmpty(t) ? fallback : t;
    }

    /// <summary>
    /// The order matters: the component comes first because button handlers bind to it, and the
    /// layout fields are filled before the root is returned, because Gameplay.Start measures the
    /// panels through them.
    /// </summary>
    public static GameObject Build()
    {
        var root = new GameObject("Gameplay") { Components = { new BackdropImage { raycastTarget = true } } };
        // The pause button, share button and gift bar builders below receive this component while
        // its panel fields are still unset. They can bind handlers to it, but must not read those
        // fields while building.
        var gp = root.AddComponent<Gameplay>();

        // These are declared ahead so that the nested initialisers can assign them in passing. The
        // parts can then be positioned and handed to the component without a search by name.
        GameObject topPanel, mainContent, pictures, middle, bottom;
        Text levelNo, coins;
        // On a 640-unit width the bar's parts just fit: the pause button ends at 118 + 70 = 188,
        // the caption spans 212 to 412, and the coin pill starts at 640 - 24 - 190 = 426. Widening
        // one of them means moving its neighbours.
        var normal = new GameObject("NormalGamePlay")
        {
            Children =
            {
                (topPanel = new GameObject("TopPanel")
                {
                    Children =
                    {
                        Placed(new GameObject("btnBack")
                        {
                            Components = { new Image(BoardPalette.Accent) { shape = ShapeKind.Circle }, new Button { Pressed = gp.OnBackButtonPressed } },
                            Children = { GameArt.IconImage("back", BoardPalette.Panel, 0.2f) },
                        }, new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(24, 0), new Vector2(0, 0.5f)),
                        Placed(GiftBarView.PauseButton(gp), new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(118, 0), new Vector2(0, 0.5f)),
                        // between the pause button and the coin pill, long captions shrink to fit
                        Placed(new GameObject("txtLevelNo") { Components = { (levelNo = new Text("", 42) { color = BoardPalette.Ink, bold = true, resizeTextForBestFit = true, resizeTextMinSize = 22, resizeTextMaxSize = 42 }) } },
                            Centre, new Vector2(200, 70), new Vector2(-8, 0)),
                        Placed(new GameObject("CoinPanel")
                        {
                            Components = { new Image(BoardPalette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 32 } },
                            Children =
                            {
                                Placed(GameArt.IconImage("coin", Color.white, 0, "CoinIcon"), new Vector2(0, 0.5f), new Vector2(46, 46), new Vector2(10, 0), new Vector2(0, 0.5f)),
                                Placed(new GameObject("txtCoins") { Components = { (coins = new Text("0", 34) { color = BoardPalette.Ink, bold = true, alignment = TextAnchor.MiddleRight }) } },
                                    new Vector2(1, 0.5f), new Vector2(110, 56), new Vector2(-18, 0), new Vector2(1, 0.5f)),
                            },
                        }, new Vector2(1, 0.5f), new Vector2(190, 64), new Vector2(-24, 0), new Vector2(1, 0.5f)),
                    },
                }),
            },
        };
        // The bar hangs from the upper edge: both anchors lie on that edge and span its width, the
        // zero in sizeDelta adds nothing to that width, and the top pivot makes the 110 units
        // extend downwards. SetPictureAndBottomPanelInMiddle finds this panel by name and reads
        // its height.
        topPanel.transform.anchorMin = new Vector2(0, 1);
        topPanel.transform.anchorMax = new Vector2(1, 1);
        topPanel.transform.pivot = new Vector2(0.5f, 1);
        topPanel.transform.sizeDelta = new Vector2(0, 110);
        topPanel.transform.anchoredPosition = Vector2.Zero;

        var slots = new GameObject[4];
        // The vertical positions given here to the pictures, the answer row and the keyboard are
        // only starting values. Gameplay.Start overwrites them through
        // SetPictureAndBottomPanelInMiddle, which works from the heights of the three, so a change
        // of size here shifts the whole spread.
        mainContent = new GameObject("MainContent")
        {
            Children =
            {
                BottomStrip(),
                (pictures = Placed(new GameObject("PictureContainer"), Centre, new Vector2(600, 600), new Vector2(0, 157))),
                (middle = Placed(new GameObject("MiddleBoard")
                {
                    Components = { new GridLayoutGroup { childAlignment = TextAnchor.MiddleCenter, cellSize = new Vector2(80, 80), spacing = new Vector2(8, 0) }, new ChangeAnswerBoxColor() },
                    Children = { RowLine(), Template() },
                }, Centre, new Vector2(620, 100), new Vector2(0, -204))),
                (bottom = Placed(new GameObject("BottomPanel")
                {
                    Components = { new GridLayoutGroup { childAlignment = TextAnchor.MiddleCenter } },
                    Children = { Template() },
                }, Centre, new Vector2(620, 178), new Vector2(0, -350))),
                RescueTimer(),
                GiftBarView.ShareButton(gp),
            },
        };
        // The cards fill a two by two grid in reading order: index 0 goes to (-155, 155), 1 to
        // (155, 155), 2 to (-155, -155) and 3 to (155, -155). With a size of 290 the gap between
        // cards is 310 - 290 = 20, and the outer edges reach 155 + 145 = 300, exactly half of the
        // 600-unit container.
        for (int i = 0; i < 4; i++)
        {
            slots[i] = PictureSlot(gp, "Picture" + (i + 1));
            slots[i].transform.Place(Centre, new Vector2(290, 290), new Vector2(i % 2 == 0 ? -155 : 155, i < 2 ? 155 : -155), Centre);
            pictures.Children.Add(slots[i]);
        }
        // The clips keep the array itself and read it each time they play. The component gets the
        // same array, so an entry replaced there is also the one that is animated.
        pictures.AddComponent(PictureAnimator(slots));
        pictures.Children.Add(GiftBarView.Build(gp));
        // the level creator's two clocks sit where the gift bar would (the creator build has none)
        var creator = CreatorTimers();
        pictures.Children.Add(creator);

        // The dimming layer starts with its image disabled as well as fully transparent, so
        // raising the alpha alone shows nothing; the image must be enabled too.
        var dim = new GameObject("PowerBlackBg") { Components = { new Image(new Color(0, 0, 0, 0)) { enabled = false } } };
        // flying letters and the right and wrong badges draw above every dimming layer
        var flight = new GameObject("FlightLayer") { Components = { new Canvas { overrideSorting = true, sortingOrder = FeedbackLayer } } };
        // The dimming layer is added after the bar and the board so that it follows both in
        // sibling order, while the flight layer sets its place through its own canvas. Each is
        // stretched over the whole root, which lets offsets in the bar and in the board be
        // compared directly.
        root.Children.Add(Stretched(normal));
        root.Children.Add(Stretched(mainContent));
        root.Children.Add(Stretched(dim));
        root.Children.Add(Stretched(flight));

        // The component declares these fields as non-null without giving them an object, so the
        // compiler does not notice a missing assignment. A new layout field needs its line here.
        gp.NormalGamePlay = normal;
        gp.MainContent = mainContent;
        gp.PictureContainer = pictures;
        gp.TopImagesSpriteGameObject = slots;
        gp.MiddlePanel = middle;
        gp.BottomPanel = bottom;
        gp.PowerBlackBg = dim;
        gp.FlightLayer = flight;
        // The gift bar is made by another builder, so it is fetched back by name. The name must
        // match the one given there; a mismatch compiles without a warning because of the
        // null-forgiving mark.
        gp.GiftBar = pictures.Find("GiftBar")!;
        gp.CreatorObject = creator;
        gp.Rescue_Timer = mainContent.Find("Rescue_Timer")!;
        gp.LoadLevelNo = levelNo;
        gp.CoinText = coins;
        // the chosen theme's art: backdrop, top bar and the board's plate; the board also takes the theme's padding
        Shop.ThemeSkin.Under(root, "ThemeBackdrop", Shop.ThemeData.Backdrop);
        Shop.ThemeSkin.Under(topPanel, "ThemeBar", Shop.ThemeData.TopBar).transform.Stretch(10, 8, 10, 8);
        // The plate starts disabled, so the row has no background until something enables it, and
        // it is no target for taps.
        middle.AddComponent(new Image(Color.white) { type = ImageType.Sliced, raycastTarget = false, enabled = false });
        middle.Follow("1");
        // The power bar is built only now, when the component's layout fields have been filled and
        // can be read by the builder.
        PowerBarView.Build(gp, mainContent);
        SpeakPowerHandler.Attach(root);
        return root;
    }

    /// <summary>
    /// Gives an element a fixed size at one anchor point and returns the same object, so that calls
    /// can nest inside initialisers. The pivot is nullable because a default vector would mean the
    /// corner (0, 0), not the centre. Giving anchor and pivot the same edge turns the position into
    /// a margin: anchor and pivot (1, 0.5) with x = -24 leave 24 units free at the right.
    /// </summary>
    private static GameObject Placed(GameObject go, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        go.transform.Place(anchor, size, position, pivot ?? Centre);
        return go;
    }

    /// <summary>
    /// Ties an element to all four sides of its parent, so its size follows the parent's. An inset
    /// of 14 makes it 28 units narrower and lower than the parent; zero fills it completely.
    /// </summary>
    private static GameObject Stretched(GameObject go, float inset = 0)
    {
        go.transform.Stretch(inset, inset, inset, inset);
        return go;
    }

    /// <summary>
    /// The object stays in the tree but is inactive, so whoever needs it has to activate it first.
    /// </summary>
    private static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Each call makes a new object, since the answer row and the keyboard both hold one. Code that
    /// counts or clears the children of those panels has to reckon with this inactive entry, and in
    /// the answer row with the line as well.
    /// </summary>
    private static GameObject Template() => Hidden(new GameObject("Dummy"));

    /// <summary>
    /// A strip 70 units high along the lower edge, as wide as its parent. The vertical layout reads
    /// its height and its offset to know where the free space ends, and finds it under exactly this
    /// spelling of the name.
    /// </summary>
    private static GameObject BottomStrip()
    {
        var strip = new GameObject("BottmBg") { Components = { new Image(BoardPalette.Strip) { raycastTarget = false } } };
        var t = strip.transform;
        t.anchorMin = Vector2.Zero;
        t.anchorMax = new Vector2(1, 0);
        t.pivot = new Vector2(0.5f, 0);
        t.sizeDelta = new Vector2(0, 70);
        t.anchoredPosition = Vector2.Zero;
        return strip;
    }

    /// <summary>
    /// The line is a child of the answer row's grid, so ignoreLayout is needed to keep it from
    /// taking up a letter cell. Its anchors cover 5 to 95 percent of the row, which is 558 of 620
    /// units, and the top pivot with y = -4 puts its upper edge 4 units below the row.
    /// </summary>
    private static GameObject RowLine()
    {
        var line = new GameObject("Line")
        {
            Components = { new Image(BoardPalette.Picture(Rules.AnswerBoxLook.AnswerLineOrignalSprite)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 3, raycastTarget = false }, new LayoutElement { ignoreLayout = true } },
        };
        var t = line.transform;
        t.anchorMin = new Vector2(0.05f, 0);
        t.anchorMax = new Vector2(0.95f, 0);
        t.pivot = new Vector2(0.5f, 1);
        t.sizeDelta = new Vector2(0, 6);
        t.anchoredPosition = new Vector2(0, -4);
        return line;
    }

    private static GameObject PictureSlot(Gameplay gp, string name)
    {
        // The handler captures the variable, not its value at that moment. It is null while the
        // initialiser runs and holds the finished card by the time a tap reads it, so the
        // declaration has to stay separate from the assignment.
        GameObject slot = null!;
        // The button and the card back sit on the slot itself, while the picture, timer, gift mark
        // and shade sit under ParentObject. The animator scales only ParentObject, so the card
        // back keeps its size and the button stays in place when the face is folded away.
        slot = new GameObject(name)
        {
            Components = { new Image(BoardPalette.CardBack) { shape = ShapeKind.RoundedRectangle, cornerRadius = 26 }, new Button { pressedScale = 1f, Pressed = () => gp.OpenPiture(slot) } },
            Children =
            {
                Stretched(new GameObject("ParentObject")
                {
                    Children =
                    {
                        Stretched(new GameObject("TimerImage")
                        {
                            Children =
                            {
                                Placed(new GameObject("Child") { Components = { new Image(BoardPalette.Coin.WithAlpha(0.45f)) { shape = ShapeKind.Circle, type = ImageType.Filled, fillMethod = FillMethod.Radial360, raycastTarget = false } } }, Centre, new Vector2(150, 150)),
                                Placed(new GameObject("Text") { Components = { new Text("", 60) { color = BoardPalette.Panel, bold = true } } }, Centre, new Vector2(200, 90)),
                            },
                        }),
                        Stretched(new GameObject("OrignalImageParent")
                        {
                            Components = { new Image(BoardPalette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 26 } },
                            Children = { Stretched(new GameObject("OrignalImage") { Components = { new RawImage { raycastTarget = false } } }, 14) },
                        }),
                        Hidden(Placed(new GameObject("GiftParent")
                        {
                            Components = { new Image(BoardPalette.Panel) { shape = ShapeKind.Circle, raycastTarget = false } },
                            Children = { GameArt.IconImage("gift", Color.white, 0.12f) },
                        }, new Vector2(1, 1), new Vector2(64, 64), new Vector2(-12, -12), new Vector2(1, 1))),
                        Hidden(Stretched(new GameObject("BlackBg") { Components = { new Image(new Color(0, 0, 0, 0.4f)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 26, raycastTarget = false } } })),
                    },
                }),
            },
        };
        return slot;
    }

    /// <summary>"Exit" folds the pictures away, "Intro1" pops them in one after another.</summary>
    private static Animator PictureAnimator(GameObject[] slots)
    {
        var anim = new Animator();
        anim.Clip("Exit", _ =>
        {
            // The clip hands back one tween to stand for the whole animation. The folds start
            // together and last equally long, so the last one made ends with the others; with no
            // slots the result is null.
            TweenHandle? last = null;
            foreach (var s in slots)
            {
                var face = s.Find("ParentObject")!;
                // Stops a tween still running on this face, so that a fold started during the
                // pop-in does not compete with it for the same scale.
                Tween.Kill(face);
                last = Tween.Scale(face, 0f, 0.15f).SetEase(Ease.InBack);
            }
            return last;
        });
        anim.Clip("Intro1", _ =>
        {
            TweenHandle? last = null;
            for (int i = 0; i < slots.Length; i++)
            {
                var face = slots[i].Find("ParentObject")!;
                Tween.Kill(face);
                // The scale is set to zero at once because the later cards wait for their delay;
                // without this they would stay visible at their old size until their turn came.
                face.transform.localScale = new Vector3(0, 0, 1);
                // Each card starts 0.08 after the one before. The fourth waits 0.24 and ends at
                // 0.24 + 0.35 = 0.59, later than the others, which is why returning the last tween
                // covers the full animation.
                last = Tween.Scale(face, 1f, 0.35f).SetDelay(0.08f * i).SetEase(Ease.OutBack);
            }
            return last;
        });
        return anim;
    }

    /// <summary>
    /// "CreatorObject": the level creator's count-up of the solve time (left) and 60-second countdown (right), each a
    /// clock text; off until the creator build shows it.
    /// </summary>
    private static GameObject CreatorTimers()
    {
        // Both clocks share this shape and are first placed in the centre; the caller then moves
        // each one aside. The inner name txtTimer is what the caller uses to reach the text
        // object.
        static GameObject Clock(string name, Color tint) => Placed(new GameObject(name)
        {
            Components = { new Image(BoardPalette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24, raycastTarget = false } },
            Children =
            {
                Placed(new GameObject("Dot") { Components = { new Image(tint) { shape = ShapeKind.Circle, raycastTarget = false } } },
                    new Vector2(0, 0.5f), new Vector2(18, 18), new Vector2(16, 0), new Vector2(0, 0.5f)),
                Placed(new GameObject("txtTimer") { Components = { new Text("00:00:00", 30) { color = BoardPalette.Ink, bold = true, raycastTarget = false } } },
                    new Vector2(1, 0.5f), new Vector2(140, 44), new Vector2(-10, 0), new Vector2(1, 0.5f)),
            },
        }, Centre, new Vector2(184, 52));

        var complete = Clock("LevelCompleteTimer", Palette.Positive);
        // The offsets of 100 to either side fit the 384-unit parent exactly: a clock 184 wide
        // spans -192 to -8 here and 8 to 192 on the other side, leaving a gap of 16.
        complete.transform.anchoredPosition = new Vector2(-100, 0);
        // The timer component goes on the object that carries the text, not on the clock's frame.
        complete.Find("txtTimer")!.AddComponent<Content.LevelComplete_TxtTimer>();
        var fail = Clock("LevelFailTimer", Palette.Negative);
        fail.transform.anchoredPosition = new Vector2(100, 0);
        fail.Find("txtTimer")!.AddComponent<Content.LevelFail_TxtTimer>();
        var creator = Placed(new GameObject("CreatorObject")
        {
            Components = { new Canvas { overrideSorting = true, sortingOrder = 3 } },
            Children = { complete, fail },
        }, Centre, new Vector2(384, 52));
        // Gameplay.Start sets the active state again from Constants.isCretor, so that flag decides
        // whether the clocks appear.
        creator.SetActive(false);
        return creator;
    }

    private static GameObject RescueTimer()
    {
        // The ring and its inner bar are both named Image, so a lookup by name has to go through
        // the ring to reach the bar.
        var ring = new GameObject("Image")
        {
            Components = { new Image(BoardPalette.Accent) { shape = ShapeKind.Circle, type = ImageType.Filled, fillMethod = FillMethod.Radial360, raycastTarget = false } },
            Children = { Placed(new GameObject("Image") { Components = { new Image(BoardPalette.Panel) { raycastTarget = false } } }, Centre, new Vector2(6, 40), new Vector2(0, 20), new Vector2(0.5f, 0)) },
        };
        // Hangs from the top centre of the board area with an offset of 120, which leaves 10 units
        // below the 110-unit top bar. A taller bar would need a larger offset here.
        var timer = Placed(new GameObject("Rescue_Timer")
        {
            Children =
            {
                Stretched(new GameObject("TimerBg")
                {
                    Components = { new Image(BoardPalette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 30 } },
                    Children =
                    {
                        Placed(new GameObject("Watch") { Children = { Stretched(new GameObject("Inside") { Children = { Stretched(ring) } }) } },
                            new Vector2(0, 0.5f), new Vector2(50, 50), new Vector2(8, 0), new Vector2(0, 0.5f)),
                        Placed(new GameObject("Time") { Components = { new Text("", 34) { color = BoardPalette.Ink, bold = true } } },
                            new Vector2(1, 0.5f), new Vector2(90, 50), new Vector2(-8, 0), new Vector2(1, 0.5f)),
                    },
                }),
            },
        }, new Vector2(0.5f, 1), new Vector2(170, 64), new Vector2(0, -120), new Vector2(0.5f, 1));
        // Starts inactive. Build still picks it up by name and stores it in the component, which
        // is the reference to use for showing it.
        timer.SetActive(false);
        return timer;
    }

    /// <summary>An answer cell, named by its box id.</summary>
    public static GameObject AnswerCell(string name) =>
        new(name) { Components = { new Image(BoardPalette.AnswerCell) { shape = ShapeKind.RoundedRectangle, cornerRadius = 14 } } };

    /// <summary>A keyboard cell, named by its letter id; its button (on only while the letter is placed) takes the letter back.</summary>
    public static GameObject KeyCell(Gameplay gp, string name, string letter)
    {
        // Declared before the assignment so that the handler can pass the finished cell. The cell
        // and its face both call LetterSelection, but each passes itself, so the argument tells
        // which of the two was tapped.
        GameObject cell = null!;
        cell = new GameObject(name)
        {
            Components =
            {
                new Image(BoardPalette.KeySlot) { shape = ShapeKind.RoundedRectangle, cornerRadius = 16 },
                new Button { interactable = false, pressedScale = 1f, Pressed = () => gp.LetterSelection(cell) },
            },
        };
        // The inset of 4 leaves a rim of the key slot visible around the letter face.
        cell.Children.Add(Stretched(LetterFace(gp, "Box", letter), 4));
        return cell;
    }

    /// <summary>
    /// A letter face: the keyboard's "Box", or a placed copy "Answer" in an answer cell. Its letter takes the taps, so a
    /// placed letter whose face picture is off can still be tapped back.
    /// </summary>
    public static GameObject LetterFace(Gameplay gp, string name, string letter)
    {
        // The handler needs the finished face, hence the separate declaration. A copy made for an
        // answer cell therefore reports itself when tapped, not the keyboard face that it stands
        // for.
        GameObject face = null!;
        face = new GameObject(name)
        {
            Components =
            {
                new Image(BoardPalette.Key) { shape = ShapeKind.RoundedRectangle, cornerRadius = 14 },
                new Button { Pressed = () => gp.LetterSelection(face) },
                new ChangeAnswerBoxColor(),
            },
            Children =
            {
                Stretched(new GameObject("Letter")
                {
                    Components = { new Text(letter, 48) { color = BoardPalette.Ink, bold = true, resizeTextForBestFit = true, resizeTextMinSize = 12, resizeTextMaxSize = 52, raycastTarget = true } },
                }).Follow("Font"),
            },
        };
        // keyboard faces wear the chosen tile; a placed copy shows only its letter
        if (name == "Box") face.Follow("Tile");
        return face;
    }

    /// <summary>Drawing order of the board's feedback (badges, banner, flying letters): above the dimming layer's 1 to 5.</summary>
    public const int FeedbackLayer = 6;

    /// <summary>The hard-level intro banner, drawn above the layer that dims the board under it.</summary>
    public static GameObject HardLevelBanner() => Placed(new GameObject("hard_mode_anim")
    {
        Components = { new Image(Palette.Negative) { shape = ShapeKind.RoundedRectangle, cornerRadius = 30, raycastTarget = false }, new Canvas { overrideSorting = true, sortingOrder = FeedbackLayer } },
        Children = { Stretched(new GameObject("Text") { Components = { new Text(TextOr("txt_hard_level", "Hard level"), 54) { color = BoardPalette.Panel, bold = true } } }) },
    }, Centre, new Vector2(520, 140), new Vector2(0, 150));

    /// <summary>The ribbon that tells a level pays no picture coins.</summary>
    public static GameObject RewardHelp()
    {
        // The outer object has no placement of its own; the ribbon is placed against its top
        // centre, so the caller decides where it appears by placing the parent. Unlike the
        // hard-level banner it carries no canvas, so it has no drawing order of its own either.
        // The text has an inset of 10, which leaves 540 by 44 units for the words.
        var help = new GameObject("Reward_Help");
        help.Children.Add(Placed(new GameObject("Ribbon")
        {
            Components = { new Image(BoardPalette.Ink.WithAlpha(0.85f)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 20, raycastTarget = false } },
            Children = { Stretched(new GameObject("Text") { Components = { new Text(TextOr("txt_reward_help", "This level pays no picture coins"), 28) { color = BoardPalette.Panel } } }, 10) },
        }, new Vector2(0.5f, 1), new Vector2(560, 64), new Vector2(0, -120), new Vector2(0.5f, 1)));
        return help;
    }
}
