/*
 * Builds the language popup's object tree in code and the rows for its list. Build creates the
 * screen component first, nests the objects around it, then finishes what needs references to
 * objects made inside the tree: content anchors, scrolling, the row template and the screen's
 * fields. Template and language rows come from the same static BuildRow, so they share one layout,
 * and pressing a row calls OnLanguageSelected on the screen it was built for.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Color = Tolvane.Engine.Rendering.Color;
using ShapeKind = Tolvane.Engine.Rendering.ShapeKind;

namespace Tolvane.Foundation;

public sealed partial class SelectLanguage
{
    private static Color PanelColor => Palette.Panel;
    private static Color RowColor => Palette.Background;
    private static Color Ink => Palette.Text;
    private static Color Accent => Palette.Positive;
    private static Color Muted => Palette.Track;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds a fresh copy of the popup: dim backdrop, panel with title, close button and the language list.</summary>
    private static GameObject Build()
    {
        // Created before the tree because the close button's handler is bound to it; the same
        // instance is then attached to the root, so presses reach the popup's own component.
        var screen = new SelectLanguage();
        GameObject scroll, panel;
        var root = new GameObject(ScreenName)
        {
            Components = { screen, new CanvasGroup(), new GraphicRaycaster() },
            Children =
            {
                Stretched(new GameObject("BlackBg") { Components = { new Image(Palette.Dim) } }),
                At(new GameObject("MainContent")
                {
                    Components = { new Image(PanelColor) { shape = ShapeKind.RoundedRectangle, cornerRadius = 32 } },
                    Children =
                    {
                        At(new GameObject("txtTitle")
                        {
                            Components =
                            {
                                new Text("", 44) { color = Palette.Primary, bold = true, resizeTextForBestFit = true, resizeTextMinSize = 24, resizeTextMaxSize = 44 },
                                new LocaleText_uGUI { txtID = "txtSelectLanguage" },
                            },
                        }, Top, new Vector2(420, 70), new Vector2(0, -30)),
                        At(new GameObject("btnClose")
                        {
                            Components = { new Image(Palette.Negative) { shape = ShapeKind.Circle }, new Button { Pressed = screen.OnCloseButtonPressed } },
                            Children = { GameArt.IconImage("close", Palette.TextLight, 0.2f, "txtClose") },
                        }, new Vector2(1, 1), new Vector2(64, 64), new Vector2(-20, -20)),
                        (scroll = At(new GameObject("Scroll View")
                        {
                            Components = { new Image(new Color(1, 1, 1, 0)), new Mask { showMaskGraphic = false } },
                            Children =
                            {
                                (panel = new GameObject("Content")
                                {
                                    Components =
                                    {
                                        new VerticalLayoutGroup { spacing = 12, childControlWidth = true, childForceExpandWidth = true, padding = new Padding(4, 4, 4, 4) },
                                        new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize },
                                    },
                                }),
                            },
                        }, Top, new Vector2(500, 620), new Vector2(0, -120))),
                    },
                }, Centre, new Vector2(560, 780), Vector2.Zero),
            },
        };
        // The content spans the full width of the scroll view and hangs from its top edge. With
        // the pivot at the top, the height set by the ContentSizeFitter grows downwards as rows
        // are added.
        panel.transform.anchorMin = new Vector2(0, 1);
        panel.transform.anchorMax = new Vector2(1, 1);
        panel.transform.pivot = new Vector2(0.5f, 1);
        panel.transform.sizeDelta = new Vector2(0, 0);
        scroll.AddComponent(new ScrollRect { content = panel.transform, vertical = true });

        // The template has no flag, title or code, so it shows just a plain circle and empty
        // texts.
        var template = BuildRow(screen, new Locale("Template", "", "", LanguageType.LTR, 1, null, false, 100));
        template.name = "LanguageButton";
        template.SetActive(false);
        // Placed beside the scroll view, not inside Content, so the list layout does not count it
        // as a row. The lookup relies on the name "MainContent" given above.
        template.SetParent(root.Find("MainContent"));

        screen.scrollContent = scroll;
        screen.languagePanel = panel;
        screen.langaugeButtonTemplate = template;
        // The list starts hidden, so the scroll view and its content must both be activated before
        // any row can show.
        scroll.SetActive(false);
        panel.SetActive(false);
        return root;
    }

    /// <summary>A copy of the language row, named after the language, its button wired to this screen.</summary>
    private GameObject BuildRow(Locale locale) => BuildRow(this, locale);

    private static GameObject BuildRow(SelectLanguage screen, Locale locale)
    {
        // With a flag the icon shows its sprite and the code text stays empty; without one, a
        // muted circle carries the language code.
        var flag = locale.languageFlag;
        GameObject check;
        // The toggle only displays the selection. It is not interactable and its images ignore
        // raycasts, leaving presses to the row's own button.
        var toggle = new Toggle { interactable = false };
        // Across the 480 width, the icon covers 16 to 76, the name 96 to 396 and the toggle 414 to
        // 458, so they do not overlap. Changing one size or offset means checking its neighbours.
        var row = new GameObject(locale.languageName)
        {
            Components = { new Image(RowColor) { shape = ShapeKind.RoundedRectangle, cornerRadius = 20 } },
            Children =
            {
                At(new GameObject("Image-icon")
                {
                    Components = { flag != null ? new Image { sprite = flag, preserveAspect = true, raycastTarget = false } : new Image(Muted) { shape = ShapeKind.Circle, raycastTarget = false } },
                    Children = { Stretched(new GameObject("txtCode") { Components = { new Text(flag == null ? locale.languageLocale : "", 22) { color = Ink, bold = true } } }) },
                }, new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(46, 0), Centre),
                At(new GameObject("Text-LangName")
                {
                    Components = { new Text(locale.languageTitle, 32) { color = Ink, alignment = TextAnchor.MiddleLeft, wrap = false } },
                }, new Vector2(0, 0.5f), new Vector2(300, 60), new Vector2(96, 0), new Vector2(0, 0.5f)),
                At(new GameObject("Toggle")
                {
                    Components = { new Image(Muted) { shape = ShapeKind.Circle, raycastTarget = false }, toggle },
                    Children =
                    {
                        (check = At(new GameObject("Checkmark") { Components = { new Image(Accent) { shape = ShapeKind.Circle, raycastTarget = false } } },
                            Centre, new Vector2(28, 28), Vector2.Zero)),
                    },
                }, new Vector2(1, 0.5f), new Vector2(44, 44), new Vector2(-44, 0), Centre),
            },
        };
        toggle.graphic = check;
        check.SetActive(false);
        // At 84 high, six rows need 6 * 84 + 5 * 12 + 8 = 572 of the 620 high scroll view; a
        // seventh makes it 668 and the list has to scroll.
        row.transform.sizeDelta = new Vector2(480, 84);
        // Added after the row exists because the handler captures it and passes it on as the
        // selected one.
        row.AddComponent(new Button { Pressed = () => screen.OnLanguageSelected(row) });
        // Rows are returned inactive, so whoever adds one to the list has to activate it.
        row.SetActive(false);
        return row;
    }

    private static GameObject Stretched(GameObject go)
    {
        go.transform.Stretch();
        return go;
    }

    /// <summary>
    /// Returns the object it was given, as Stretched does, so placement can be written inline in
    /// the nested initialisers above.
    /// </summary>
    private static GameObject At(GameObject go, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        go.transform.Place(anchor, size, position, pivot);
        return go;
    }
}
