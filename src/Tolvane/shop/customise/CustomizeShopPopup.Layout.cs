/*
 * Builds the customise shop popup in code: coin counter, four tabs, four scrolling pages of cells
 * and the bar for removing ads. Build attaches the component to the root first, then binds buttons
 * to its methods and stores the objects it makes in its fields, where the rest of the class
 * reaches them. BuildCell makes a cell for one kind of item, and Build puts one inactive cell on
 * each page as that kind's template. Tabs, pages and kinds share the numbers 1 to 4, so their
 * orders must change together.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using static Tolvane.Screens.ScreenStyle;
using Color = Tolvane.Engine.Rendering.Color;

namespace Tolvane.Shop;

public sealed partial class CustomizeShopPopup
{
    /// <summary>
    /// Anchors are fractions of the parent, so with Top a negative y offset moves an element down
    /// from the upper edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1), Centre = new(0.5f, 0.5f);
    /// <summary>
    /// The width has to hold three columns of cells, 3 × 170 + 2 × 15 = 540, and the row of tabs.
    /// </summary>
    private const float PageWidth = 560, PageHeight = 640;

    /// <summary>
    /// In the order of CustomiseKind: entry 0 belongs to kind 1 (Theme), entry 3 to kind 4 (Tile).
    /// </summary>
    private static readonly (string name, string label, string icon)[] Tabs =
    {
        ("themes", "txtTabThemes", "customise"), ("fonts", "txtTabFonts", "language"), ("avatar", "txtTabAvatars", "profile"), ("tile", "txtTabTiles", "star"),
    };

    public static GameObject Build()
    {
        var root = UIFactory.Popup("CustomizeShopPopup", new Vector2(600, 1060), "txtCustomize", out var content);
        // Added before any button is made, because the handlers below are methods of this
        // instance.
        var p = root.AddComponent<CustomizeShopPopup>();
        p.selectColor = Palette.Primary;
        p.deSelectColor = Palette.Muted;
        content.Children.Add(UIFactory.CloseButton(p.onCloseBtnPressed));

        // coins and the way to the coin shop
        var coins = Panel("coinCounter", Paper, Top, new Vector2(220, 60), new Vector2(-70, -100), 30);
        coins.Children.Add(Coin("coinContainer", 44, new Vector2(0, 0.5f), new Vector2(34, 0)));
        var total = Label("coin_text", null, "0", 30, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(130, 48), position: new Vector2(76, 0));
        coins.Children.Add(total);
        p.coinText = total.GetComponent<Text>()!;
        content.Children.Add(coins);
        content.Children.Add(RoundButton("btnAddCoins", "add", Sage, Top, 60, p.onAddCoinsBtnPressed, new Vector2(80, -100)));

        // tabs
        var tabs = new GameObject("CategorySelection");
        tabs.transform.Place(Top, new Vector2(PageWidth, 80), new Vector2(0, -165), new Vector2(0.5f, 1));
        content.Children.Add(tabs);
        p.CategorySelection = tabs;
        // Paired with Tabs by index, so a reordered entry in one array needs the same move in the
        // other, or a tab would open the wrong page.
        Action[] pressed = { p.onThemeBtnPressed, p.onFontBtnPressed, p.onAvatarBtnPressed, p.onTileBtnPressed };
        for (int i = 0; i < 4; i++)
        {
            var (name, label, icon) = Tabs[i];
            // The x offsets are 4, 144, 284 and 424; with tabs 132 wide, that leaves 8 between
            // neighbours.
            var tab = Panel(name, Paper, new Vector2(0, 0.5f), new Vector2(132, 76), new Vector2(4 + i * 140, 0), 18);
            tab.AddComponent(new Button { Pressed = pressed[i] });
            tab.Children.Add(Label("txt_" + name, label, "", 24, Ink, bold: true, anchor: Centre, box: new Vector2(124, 40), position: new Vector2(0, 4)));
            // A new tab has this line hidden, while the dim overlay and the badge below are left
            // active.
            var line = Panel("BlueLine", Teal, new Vector2(0.5f, 0), new Vector2(100, 6), new Vector2(0, 6), 3);
            line.SetActive(false);
            tab.Children.Add(line);
            var dim = Panel("Disable", new Color(0, 0, 0, 0.06f), Centre, new Vector2(132, 76), Vector2.Zero, 18);
            // The overlay covers the whole tab, so it is kept out of hit testing and touches go to
            // the tab's own button.
            dim.GetComponent<Image>()!.raycastTarget = false;
            tab.Children.Add(dim);
            var badge = new GameObject("badge") { Components = { new Image(Coral) { shape = Engine.Rendering.ShapeKind.Circle, raycastTarget = false } } };
            badge.transform.Place(new Vector2(1, 1), new Vector2(22, 22), new Vector2(-8, -8));
            tab.Children.Add(badge);
            tabs.Children.Add(tab);
            // The key is the kind's number, not the array index: i = 0 is stored under 1, the
            // value of CustomiseKind.Theme.
            p.AllTabProperties[i + 1] = tab;
        }

        // pages: a masked strip the pages slide through
        var pages = new GameObject("Pages") { Components = { new Mask() } };
        pages.transform.Place(Top, new Vector2(PageWidth, PageHeight), new Vector2(0, -255), new Vector2(0.5f, 1));
        content.Children.Add(pages);
        for (int n = 1; n <= 4; n++)
        {
            var page = new GameObject("page" + n);
            // All four pages are placed on the same spot and differ only in which is active or
            // slid aside.
            page.transform.Place(Centre, new Vector2(PageWidth, PageHeight));
            var view = new GameObject("Scroll View") { Components = { new Mask { showMaskGraphic = false } } };
            view.transform.Stretch();
            var cells = new GameObject("Content")
            {
                Components =
                {
                    new GridLayoutGroup
                    {
                        // Must agree with the size BuildCell gives a cell: 170 × 300 for themes,
                        // 170 × 230 for the others.
                        cellSize = n == 1 ? new Vector2(170, 300) : new Vector2(170, 230), spacing = new Vector2(15, 16),
                        constraint = GridLayoutGroup.Constraint.FixedColumnCount, constraintCount = 3, childAlignment = TextAnchor.UpperCenter,
                        padding = new Padding(0, 0, 6, 20),
                    },
                    new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize },
                },
            };
            // Anchored across the top edge with its pivot there, the content keeps the view's
            // width and grows downwards as the size fitter sets its height from the rows.
            cells.transform.anchorMin = new Vector2(0, 1);
            cells.transform.anchorMax = new Vector2(1, 1);
            cells.transform.pivot = new Vector2(0.5f, 1);
            cells.transform.sizeDelta = Vector2.Zero;
            view.Children.Add(cells);
            // the pages do not scroll until the popup has settled
            view.AddComponent(new ScrollRect { content = cells.transform, viewport = view.transform, vertical = true, horizontal = false, enabled = false });
            page.Children.Add(view);
            // n is cast straight to the kind, which works because CustomiseKind starts at 1.
            var template = BuildCell(p, (CustomiseKind)n);
            // Kept inactive so that the template, which has no item set, does not appear in the
            // grid.
            template.SetActive(false);
            cells.Children.Add(template);
            switch (n)
            {
                case 1: p.themeItem = template; break;
                case 2: p.fontItem = template; break;
                case 3: p.avatarItem = template; break;
                default: p.tileItem = template; break;
            }
            // Every page starts hidden, so nothing shows in the strip until one is activated
            // through ContentObjects.
            page.SetActive(false);
            pages.Children.Add(page);
            p.ContentObjects[n] = page;
        }

        // the removal of ads
        var ads = Panel("removeAdBtn", Sand, new Vector2(0.5f, 0), new Vector2(PageWidth, 110), new Vector2(0, 30), 24);
        // With the pivot on the lower edge, the offset of 30 counts from the bar's bottom, so the
        // bar spans 30 to 140 above the popup's edge.
        ads.transform.pivot = new Vector2(0.5f, 0);
        ads.Children.Add(Icon("noads", "noads", new Vector2(0, 0.5f), 56, new Vector2(24, 0), Teal));
        ads.Children.Add(Label("title", "txtRemoveAds", "", 28, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(250, 40), position: new Vector2(100, 18)));
        // This label and the button's "value" start empty and no field keeps them, so code that
        // fills them has to reach them through the bar's children.
        ads.Children.Add(Label("removeAdsCoin_text", null, "", 24, Teal, anchor: new Vector2(0, 0.5f), box: new Vector2(250, 34), position: new Vector2(100, -20)));
        var buy = Panel("btn", Coral, new Vector2(1, 0.5f), new Vector2(170, 60), new Vector2(-20, 0), 30);
        buy.AddComponent(new Button { Pressed = p.onRemoveAdBtnPressed });
        buy.Children.Add(Label("value", null, "", 28, Color.white, bold: true));
        ads.Children.Add(buy);
        content.Children.Add(ads);
        p.removeAdBtn = ads;
        // Both fields hold the same object, so hiding or moving it through one affects the other.
        p.ShopRemoveAdsTransform = ads;
        return root;
    }

    /// <summary>
    /// Makes a cell whose buttons report to this popup; Build, being static, uses the overload that
    /// takes the popup.
    /// </summary>
    private GameObject BuildCell(CustomiseKind kind) => BuildCell(this, kind);

    /// <summary>
    /// The cell comes back without an item: its pictures and captions are blank or samples until
    /// setData runs. Its handlers capture both the popup and this very cell.
    /// </summary>
    private static GameObject BuildCell(CustomizeShopPopup p, CustomiseKind kind)
    {
        bool theme = kind == CustomiseKind.Theme;
        float h = theme ? 300 : 230;
        // For a theme this gives "ThemeItem", which KindOf does not recognise (it looks for
        // "themeItem", case included) and for which IndexOf returns -1. A cell needs a name such
        // as "themeItem_3" before those helpers can read it.
        var cell = new GameObject(kind + "Item");
        cell.transform.sizeDelta = new Vector2(170, h);
        CustomiseCell c = kind switch
        {
            CustomiseKind.Theme => cell.AddComponent<S_ThemeItem>(),
            CustomiseKind.Font => cell.AddComponent<S_FontItem>(),
            CustomiseKind.Avatar => cell.AddComponent<S_AvatarItem>(),
            _ => cell.AddComponent<S_TileItem>(),
        };
        // As large as the cell and added before the face, so once switched on it shows only as a
        // rim around it.
        var border = Panel(kind == CustomiseKind.Avatar ? "checkOnFrame" : "Boarder", Gold, Centre, new Vector2(170, h), Vector2.Zero, 24);
        border.GetComponent<Image>()!.raycastTarget = false;
        border.SetActive(false);
        cell.Children.Add(border);
        // 12 smaller than the cell each way, which leaves a rim of 6 on every side: 158 × 288 for
        // a theme, 158 × 218 for the rest.
        var face = Panel("face", Paper, Centre, new Vector2(158, h - 12), Vector2.Zero, 20);
        cell.Children.Add(face);

        // Fills the fields that only the concrete cell type has; the shared ones are set after the
        // switch.
        switch (c)
        {
            case S_ThemeItem t:
                var preview = new GameObject("themeImage") { Components = { (t.themeImage = new Image(Color.white) { preserveAspect = true, raycastTarget = false }) } };
                preview.transform.Place(Top, new Vector2(130, 158), new Vector2(0, -8), new Vector2(0.5f, 1));
                face.Children.Add(preview);
                var title = Label("ThemeTitle", null, "", 24, Ink, bold: true, anchor: Top, box: new Vector2(150, 28), position: new Vector2(0, -178));
                t.ThemeTitle = title.GetComponent<Text>()!;
                face.Children.Add(title);
                var caption = Label("themeText", "txtThemeCaption", "", 18, Ink, anchor: Top, box: new Vector2(150, 20), position: new Vector2(0, -201));
                t.themeText = caption.GetComponent<Text>()!;
                face.Children.Add(caption);
                break;
            case S_FontItem f:
                var sample = Label("fontTxt", "txtFontSample", "", 40, Ink, anchor: Top, box: new Vector2(150, 110), position: new Vector2(0, -70));
                f.fontTxt = sample.GetComponent<Text>()!;
                face.Children.Add(sample);
                break;
            case S_AvatarItem a:
                var off = Panel("checkOffFrame", Palette.Track, Centre, new Vector2(170, h), Vector2.Zero, 24);
                off.GetComponent<Image>()!.raycastTarget = false;
                off.SetActive(false);
                cell.Children.Add(off);
                // Moved behind the border and the face; left as the last child, this full-size
                // frame would cover them.
                off.SetAsFirstSibling();
                // The same object that becomes c.border below, so the avatar's selected frame and
                // the shared border switch together.
                a.checkOnFrame = border;
                a.checkOffFrame = off;
                var pic = new GameObject("avatarImage") { Components = { (a.avatarImage = new Image(Color.white) { preserveAspect = true, raycastTarget = false }) } };
                pic.transform.Place(Top, new Vector2(130, 130), new Vector2(0, -14), new Vector2(0.5f, 1));
                face.Children.Add(pic);
                break;
            case S_TileItem tl:
                var box = new GameObject("tileImage") { Components = { (tl.tileImage = new Image(Color.white) { raycastTarget = false }) } };
                box.transform.Place(Top, new Vector2(120, 120), new Vector2(0, -20), new Vector2(0.5f, 1));
                var letter = Label("wordText", null, "A", 64, Ink, bold: true);
                tl.wordText = letter.GetComponent<Text>()!;
                // The letter is a child of the tile picture, so it is drawn over it and moves with
                // it.
                box.Children.Add(letter);
                face.Children.Add(box);
                break;
        }
        // Needed for every kind, since CustomiseCell's ShowSelected and disableCheckOnBtn use it
        // without a null check.
        c.border = border;

        // the buttons along the bottom: only one shows at a time
        var bottom = new Vector2(0.5f, 0);
        c.checkOn = Panel("checkOn", Palette.Positive, bottom, new Vector2(64, 52), new Vector2(0, 12), 26);
        // The handler receives the cell object itself, so it can tell which item was pressed from
        // the cell's name or component.
        c.checkOn.AddComponent(new Button { Pressed = () => p.onCheckOnBtnPressed(cell) });
        c.checkOn.Children.Add(GameArt.IconImage("check", Color.white, 0.14f));
        c.checkOff = Button("checkOff", "txtSelect", "", Teal, bottom, new Vector2(140, 52), () => p.onCheckOffBtnPressed(cell), new Vector2(0, 12), 26);
        c.video = Panel("video", Sage, bottom, new Vector2(140, 52), new Vector2(0, 12), 26);
        c.video.AddComponent(new Button { Pressed = () => p.onVideoBtnPressed(cell) });
        c.video.Children.Add(Icon("icon", "video", Centre, 40, Vector2.Zero, Color.white));
        c.coin = Panel("coin", Gold, bottom, new Vector2(140, 52), new Vector2(0, 12), 26);
        c.coin.AddComponent(new Button { Pressed = () => p.onCoinBtnPressed(cell) });
        c.coin.Children.Add(Coin("icon", 36, new Vector2(0, 0.5f), new Vector2(26, 0)));
        var price = Label("coinTxt", null, "", 26, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(80, 40), position: new Vector2(86, 0));
        c.coinTxt = price.GetComponent<Text>()!;
        c.coin.Children.Add(price);
        // All four buttons sit at the same place and setData only switches elements on, so each
        // must start off or it would overlap the one chosen.
        foreach (var b in new[] { c.checkOn, c.checkOff, c.video, c.coin })
        {
            // With the pivot at the bottom, the offset of 12 is the gap between the face's lower
            // edge and the button, whatever the button's height.
            b.transform.pivot = new Vector2(0.5f, 0);
            b.SetActive(false);
            face.Children.Add(b);
        }
        return cell;
    }
}
