using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Builders for the widgets every window uses: panels, labels, buttons, switches and popups.</summary>
public static class UIFactory
{
    /// <summary>A text; with an id, it shows that id's text in the current language and follows language changes.</summary>
    public static GameObject Label(string name, string? textId, int size = 32, Color? color = null, bool bold = false,
        TextAnchor align = TextAnchor.MiddleCenter, string? literal = null)
    {
        var text = new Text(literal ?? "", size) { color = color ?? Palette.Text, bold = bold, alignment = align, resizeTextForBestFit = true, resizeTextMinSize = Math.Max(10, size / 2), resizeTextMaxSize = size };
        var go = new GameObject(name) { Components = { text } };
        if (!string.IsNullOrEmpty(textId)) go.AddComponent(new LocaleText_uGUI { txtID = textId });
        return PaletteTint.Follow(go);
    }

    public static GameObject Panel(string name, Color color, float radius = 28f) =>
        PaletteTint.Follow(new GameObject(name) { Components = { new Image(color) { shape = radius > 0 ? ShapeKind.RoundedRectangle : ShapeKind.Rectangle, cornerRadius = radius } } });

    /// <summary>A rounded button with a label ("Label" child) that calls <paramref name="onClick"/>.</summary>
    public static GameObject Button(string name, string? textId, Action onClick, Color? color = null, Vector2? size = null,
        int fontSize = 34, Color? textColor = null, string? literal = null)
    {
        var go = new GameObject(name)
        {
            Components = { new Image(color ?? Palette.Primary) { shape = ShapeKind.RoundedRectangle, cornerRadius = 26 }, new Button { Pressed = onClick } },
        };
        go.transform.sizeDelta = size ?? new Vector2(300, 90);
        PaletteTint.Follow(go);
        var label = Label("Label", textId, fontSize, textColor ?? Palette.TextLight, bold: true, literal: literal);
        go.Children.Add(label);
        label.transform.Stretch(16, 6, 16, 6);
        return go;
    }

    /// <summary>A round close button with a cross, for a popup's top-right corner.</summary>
    public static GameObject CloseButton(Action onClick)
    {
        var go = new GameObject("btnClose")
        {
            Components = { new Image(Palette.Negative) { shape = ShapeKind.Circle }, new Button { Pressed = onClick } },
        };
        // on the panel's corner, overhanging it by a little only, so a panel as wide as the window keeps it whole
        go.transform.Place(new Vector2(1, 1), new Vector2(76, 76), new Vector2(-30, -30), new Vector2(0.5f, 0.5f));
        go.Children.Add(GameArt.IconImage("close", Palette.TextLight, 0.2f));
        return go;
    }

    /// <summary>
    /// An on/off switch laid out as the settings expect: a track with the lit part "btnOn/btnEnable_sliced"
    /// and the knob "btnOn/btnOn_sliced".
    /// </summary>
    public static GameObject Switch(string name, Action onClick)
    {
        var go = new GameObject(name) { Components = { new Image(Palette.Track) { shape = ShapeKind.RoundedRectangle, cornerRadius = 28 }, new Button { Pressed = onClick, pressedScale = 1f } } };
        go.transform.sizeDelta = new Vector2(120, 56);
        PaletteTint.Follow(go);
        var btnOn = new GameObject("btnOn");
        go.Children.Add(btnOn);
        btnOn.transform.Stretch();
        var lit = new GameObject("btnEnable_sliced") { Components = { new Image(Palette.Positive) { shape = ShapeKind.RoundedRectangle, cornerRadius = 28, raycastTarget = false } } };
        btnOn.Children.Add(PaletteTint.Follow(lit));
        lit.transform.Stretch();
        var knob = new GameObject("btnOn_sliced") { Components = { new Image(Palette.Panel) { shape = ShapeKind.Circle, raycastTarget = false } } };
        btnOn.Children.Add(PaletteTint.Follow(knob));
        knob.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(48, 48), new Vector2(30, 0), new Vector2(0.5f, 0.5f));
        return go;
    }

    /// <summary>Sets a switch's look: knob right and track lit when on, left and dark when off, over <paramref name="delay"/> seconds.</summary>
    public static void ButtonAnim(GameObject t, bool status, float delay)
    {
        var knob = t.Find("btnOn/btnOn_sliced");
        var lit = t.Find("btnOn/btnEnable_sliced")?.GetComponent<Image>();
        if (knob != null)
        {
            Engine.Tweening.Tween.Kill(knob);
            if (delay <= 0) knob.transform.anchoredPosition = knob.transform.anchoredPosition with { X = status ? 30 : -30 };
            else Engine.Tweening.Tween.MoveX(knob, status ? 30 : -30, delay).SetEase(Engine.Tweening.Ease.Linear);
        }
        if (lit != null)
        {
            Engine.Tweening.Tween.Kill(lit);
            if (delay <= 0) lit.alpha = status ? 1 : 0;
            else Engine.Tweening.Tween.Alpha(lit, status ? 1 : 0, delay).SetEase(Engine.Tweening.Ease.Linear);
        }
    }

    /// <summary>
    /// A popup window: a dimming "BlackBg" that fades and a "MainContent" panel that grows in,
    /// with a title ("txtTitle") at the top. Children go into the returned content panel.
    /// </summary>
    public static GameObject Popup(string name, Vector2 size, string? titleId, out GameObject content, bool withClose = false, Action? onClose = null)
    {
        var root = new GameObject(name);
        var bg = new GameObject("BlackBg") { Components = { new Image(Palette.Dim), new FadeGameObjectAnim() } };
        root.Children.Add(bg);
        bg.transform.Stretch();
        content = Panel("MainContent", Palette.Panel, 36);
        content.AddComponent<ScaleGameObjectAnim>();
        root.Children.Add(content);
        content.transform.Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        Shop.ThemeSkin.Under(content, "ThemePanel", Shop.ThemeData.PopupPanel);
        if (titleId != null)
        {
            var title = Shop.ThemeSkin.Follow(Label("txtTitle", titleId, 44, Palette.Primary, bold: true), "Color");
            content.Children.Add(title);
            title.transform.Place(new Vector2(0.5f, 1), new Vector2(size.X - 140, 80), new Vector2(0, -30), new Vector2(0.5f, 1));
        }
        if (withClose && onClose != null) content.Children.Add(CloseButton(onClose));
        return root;
    }

    /// <summary>Places a child of a popup panel by its centre, measured from the panel's top centre (y down).</summary>
    public static T At<T>(this T go, float x, float yFromTop, float w, float h) where T : GameObject
    {
        go.transform.Place(new Vector2(0.5f, 1), new Vector2(w, h), new Vector2(x, -yFromTop), new Vector2(0.5f, 0.5f));
        return go;
    }

    /// <summary>A settings row: a label on the left and a switch ("btnSwitch") on the right.</summary>
    public static GameObject SwitchRow(string name, string textId, Action onClick, out GameObject switchObject)
    {
        var row = Panel(name, Palette.Background, 22);
        var label = Label("Label", textId, 32, Palette.Text, align: TextAnchor.MiddleLeft);
        row.Children.Add(label);
        label.transform.Stretch(28, 0, 170, 0);
        switchObject = Switch("btnSwitch", onClick);
        row.Children.Add(switchObject);
        switchObject.transform.Place(new Vector2(1, 0.5f), new Vector2(120, 56), new Vector2(-24, 0), new Vector2(1, 0.5f));
        return row;
    }

    /// <summary>Adds a title ("txtTitle"), a message text of the given name and an OK button ("btnOk") to a popup panel of the given height.</summary>
    public static (Text title, Text message) MessageParts(GameObject content, string messageName, float height, Action onOk)
    {
        var title = Label("txtTitle", null, 42, Palette.Primary, bold: true).At(0, 80, 440, 80);
        var message = Label(messageName, null, 30).At(0, (height - 120) / 2 + 20, 460, height - 280);
        content.Children.Add(title);
        content.Children.Add(message);
        content.Children.Add(Button("btnOk", "txt_ok", onOk, Palette.Positive, new Vector2(260, 90)).At(0, height - 80, 260, 90));
        return (title.GetComponent<Text>()!, message.GetComponent<Text>()!);
    }
}
