/*
 * Builds the whole showcase as a tree of objects in code. Create makes the controller first, and
 * the helper methods fill in its widget properties and bind its methods to buttons while they
 * assemble the tree. Build then adds the finished tree to the current world, and from there the
 * controller drives the letters and the popup. Positions are fixed numbers passed to the small
 * placement helpers at the end, so sizes in one section have to agree with those of its
 * neighbours.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Showcase;

/// <summary>A scene that shows the widgets at work (replaced by the loading scene once it exists):
/// a title panel, four picture cards, a row of letter buttons, a scrolling list and a popup over a dimming layer.</summary>
public static class ShowcaseScene
{
    public static readonly Color Paper = Color.Hex("#F4EFE6");
    public static readonly Color Ink = Color.Hex("#2D3A45");
    public static readonly Color Panel = Color.Hex("#35607F");
    public static readonly Color Card = Color.Hex("#FFFFFF");
    public static readonly Color Shadow = Color.Hex("#E3DBCD");
    /// <summary>
    /// The colour of an unchosen tile, used both when the row is built and when the controller
    /// toggles a letter off; sharing it makes a tile return to its starting look.
    /// </summary>
    public static readonly Color Tile = Color.Hex("#F0B35B");
    public static readonly Color Chosen = Color.Hex("#4F9D8F");
    public static readonly Color Close = Color.Hex("#E07A5F");
    /// <summary>
    /// The letters must differ, because the controller tells tiles apart by character. Six tiles of
    /// 80 with five gaps of 20 fill the row's 580 exactly, so a seventh would not fit.
    /// </summary>
    public const string Letters = "TOLVAN";
    /// <summary>
    /// Also the divisor of each row's progress ring, so the last row shows a full one. Twelve rows
    /// of 64 with eleven gaps of 8 need 856 units, far more than the list's 200, which gives it
    /// something to scroll.
    /// </summary>
    public const int ListRows = 12;

    public static void Build() => World.Current.Add(Create());

    /// <summary>The showcase tree, not yet in the world.</summary>
    public static GameObject Create()
    {
        // Must exist before the tree, whose initialisers assign Answer, Dim, Popup and PopupPanel
        // and bind its methods. Its Start writes to Answer, so that property has to be set before
        // the tree enters the world.
        var controller = new ShowcaseController();
        // The sections form one column by top and height: title 40 to 190, cards 220 to 640,
        // answer 660 to 710, letters 720 to 800, list 830 to 1030, button 1050 to 1120. Making one
        // taller means moving those below it.
        var root = new GameObject("Showcase")
        {
            Components = { new Canvas(), new CanvasScaler { matchWidthOrHeight = 0.5f }, new GraphicRaycaster(), controller },
            Children =
            {
                Stretch(new GameObject("Background") { Components = { new Image(Paper) } }),
                TitlePanel(),
                Cards(),
                Top(new GameObject("txtAnswer") { Components = { (controller.Answer = new Text("", 40) { color = Ink, bold = true }) } }, 660, 580, 50),
                LetterRow(controller),
                List(),
                Top(Button("btnPopup", "Open popup", Chosen, controller.OpenPopup), 1050, 300, 70),
                (controller.Popup = Popup(controller)),
            },
        };
        return root;
    }

    private static GameObject TitlePanel() =>
        Top(new GameObject("TitlePanel")
        {
            Components = { new Image(Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 28 } },
            Children =
            {
                Top(new GameObject("txtTitle") { Components = { new Text("Tolvane", 60) { color = Color.white, bold = true } } }, 18, 540, 72),
                Top(new GameObject("txtSubtitle") { Components = { new Text("Čtyři obrázky · Четыре картинки · Vier Bilder", 24) { color = Color.Hex("#D6E4EE") } } }, 94, 540, 36),
            },
        }, 40, 580, 150);

    private static GameObject Cards()
    {
        // Two columns of 280 with a gap of 20 make the 580 width, and two rows of 200 with the
        // same gap make the 420 height. A fifth picture would start a third row and run into the
        // answer line.
        var cards = Top(new GameObject("Cards")
        {
            Components = { new GridLayoutGroup { cellSize = new Vector2(280, 200), spacing = new Vector2(20, 20), constraint = GridLayoutGroup.Constraint.FixedColumnCount, constraintCount = 2 } },
        }, 220, 580, 420);
        for (int i = 0; i < ShowcasePictures.Names.Length; i++)
        {
            var name = ShowcasePictures.Names[i];
            var texture = ShowcasePictures.Texture(name);
            // The shadow's insets of -6 at the bottom and 6 at the top keep its size and move it 6
            // units down, so it shows below the face. The picture's 16 on each side leaves 248 by
            // 168, in which the square texture keeps its shape at 168 by 168.
            cards.Children.Add(new GameObject($"Card{i + 1}")
            {
                Children =
                {
                    Stretch(new GameObject("Shadow") { Components = { new Image(Shadow) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24, raycastTarget = false } } }, 0, -6, 0, 6),
                    Stretch(new GameObject("Face") { Components = { new Image(Card) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24 } } }),
                    Stretch(new GameObject("Picture") { Components = { new Image { sprite = new Sprite(texture), preserveAspect = true, raycastTarget = false } } }, 16, 16, 16, 16),
                },
            });
        }
        return cards;
    }

    private static GameObject LetterRow(ShowcaseController controller)
    {
        var row = Top(new GameObject("Letters") { Components = { new HorizontalLayoutGroup { spacing = 20 } } }, 720, 580, 80);
        foreach (var letter in Letters)
        {
            // Tile and label are held in locals because the tree needs them as components and the
            // press handler needs them as arguments.
            var tile = new Image(Tile) { shape = ShapeKind.RoundedRectangle, cornerRadius = 18 };
            var label = new Text(letter.ToString(), 44) { color = Ink, bold = true };
            var button = new Button();
            row.Children.Add(new GameObject($"btnLetter{letter}")
            {
                Components = { tile, button, new LayoutElement { preferredWidth = 80, preferredHeight = 80 } },
                Children = { Stretch(new GameObject("txtLetter") { Components = { label } }) },
            });
            // The loop variable and the locals are new on each pass, so each handler keeps its own
            // letter, tile and label.
            button.Pressed = () => controller.ToggleLetter(letter, tile, label);
        }
        return row;
    }

    private static GameObject List()
    {
        var content = new GameObject("Content")
        {
            Components =
            {
                new VerticalLayoutGroup { spacing = 8, childControlWidth = true, childForceExpandWidth = true },
                new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize },
            },
        };
        // Anchored across the viewport's top edge with the pivot at the top, the content takes the
        // viewport's width and grows downward as the fitter sets its height from the rows.
        content.transform.anchorMin = new Vector2(0, 1);
        content.transform.anchorMax = new Vector2(1, 1);
        content.transform.pivot = new Vector2(0.5f, 1);
        content.transform.sizeDelta = Vector2.Zero;
        for (int i = 1; i <= ListRows; i++) content.Children.Add(Row(i));
        var viewport = Stretch(new GameObject("Viewport") { Components = { new Image(Shadow) { shape = ShapeKind.RoundedRectangle, cornerRadius = 20 }, new Mask() }, Children = { content } });
        var list = Top(new GameObject("List") { Children = { viewport } }, 830, 580, 200);
        // Added last, since it refers to the transforms of both the content and the viewport that
        // clips it.
        list.AddComponent(new ScrollRect { content = content.transform, viewport = viewport.transform, vertical = true });
        return list;
    }

    /// <summary>One list row: a progress ring and a label.</summary>
    public static GameObject Row(int i)
    {
        // The cast keeps the division from being a whole-number one, which would give 0 for every
        // row but the last: row 3 of 12 fills 0.25 of its ring.
        return new GameObject($"Row{i:00}")
        {
            Components = { new Image(Card) { shape = ShapeKind.RoundedRectangle, cornerRadius = 16 }, new LayoutElement { preferredHeight = 64 } },
            Children =
            {
                Left(new GameObject("Ring") { Components = { new Image(Shadow) { shape = ShapeKind.Circle } } }, 16, 44, 44,
                    new GameObject("Fill") { Components = { new Image(Chosen) { shape = ShapeKind.Circle, type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = i / (float)ListRows } } }),
                Left(new GameObject("txtRow") { Components = { new Text($"Level {i}", 28) { color = Ink, alignment = TextAnchor.MiddleLeft } } }, 80, 400, 64),
            },
        };
    }

    private static GameObject Popup(ShowcaseController controller)
    {
        // Building the popup also hands the dimming image and the panel to the controller, which
        // animates them. The image starts fully transparent, and OpenPopup raises it to DimAlpha.
        var popup = Stretch(new GameObject("Popup")
        {
            // lifted above everything else in its own draw layer
            Components = { new Canvas { overrideSorting = true, sortingOrder = 10 }, new GraphicRaycaster() },
            Children =
            {
                Stretch(new GameObject("Dim") { Components = { (controller.Dim = new Image(new Color(0, 0, 0, 0))) } }),
                Centre((controller.PopupPanel = new GameObject("Panel")
                {
                    Components = { new Image(Card) { shape = ShapeKind.RoundedRectangle, cornerRadius = 32 } },
                    Children =
                    {
                        Top(new GameObject("txtTitle") { Components = { new Text("Well done!", 48) { color = Ink, bold = true } } }, 36, 420, 60),
                        Top(new GameObject("txtBody") { Components = { new Text("This window scaled in over a dimming layer.", 28) { color = Ink } } }, 110, 400, 110),
                        Top(Button("btnClose", "Close", Close, controller.ClosePopup), 250, 240, 70),
                    },
                }), 460, 360),
            },
        });
        // OpenPopup returns early while the popup is active, so it has to start inactive for the
        // first press to work.
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The corner radius of 35 is half the height of 70 that both callers pass to Top, which rounds
    /// the ends completely; another height needs another radius.
    /// </summary>
    private static GameObject Button(string name, string label, Color colour, Action pressed) =>
        new(name)
        {
            Components = { new Image(colour) { shape = ShapeKind.RoundedRectangle, cornerRadius = 35 }, new Button { Pressed = pressed } },
            Children = { Stretch(new GameObject("txtLabel") { Components = { new Text(label, 32) { color = Color.white, bold = true } } }) },
        };

    // placement helpers: canvas units, y measured down from the parent's top

    private static GameObject Top(GameObject go, float top, float width, float height)
    {
        // The offset is negated because the transform's y grows upward while callers give the
        // distance down from the top.
        go.transform.Place(new Vector2(0.5f, 1), new Vector2(width, height), new Vector2(0, -top));
        return go;
    }

    private static GameObject Left(GameObject go, float left, float width, float height, GameObject? child = null)
    {
        // Centred vertically at a distance from the left edge: the ring spans 16 to 60 and the
        // row's text starts at 80. The optional child covers its parent completely, as the fill
        // does the ring.
        go.transform.Place(new Vector2(0, 0.5f), new Vector2(width, height), new Vector2(left, 0));
        if (child != null) go.Children.Add(Stretch(child));
        return go;
    }

    private static GameObject Centre(GameObject go, float width, float height)
    {
        go.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(width, height));
        return go;
    }

    private static GameObject Stretch(GameObject go, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        // The four values are insets from the parent's edges, in the order left, bottom, right,
        // top; a negative one reaches outside the parent.
        go.transform.Stretch(left, bottom, right, top);
        return go;
    }
}
