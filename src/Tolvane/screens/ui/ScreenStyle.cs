using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>The calm, flat look of the menus: palette and small builders for panels, labels and buttons.</summary>
public static class ScreenStyle
{
    public static Color Paper => Palette.Background;
    public static readonly Color Ink = Color.Hex("#2B3A42");
    public static Color Teal => Palette.Primary;
    public static readonly Color Sage = Color.Hex("#5E8B7E");
    public static readonly Color Sand = Color.Hex("#E9D8A6");
    public static Color Coral => Palette.Negative;
    public static readonly Color Gold = Color.Hex("#F2B134");
    public static Color Card => Palette.Panel;
    public static readonly Color Shade = new(0.12f, 0.16f, 0.18f, 0.6f);

    /// <summary>A flat rounded panel placed at an anchor point of its parent.</summary>
    public static GameObject Panel(string name, Color color, Vector2 anchor, Vector2 size, Vector2 position = default, float radius = 28)
    {
        var go = new GameObject(name) { Components = { new Image(color) { shape = ShapeKind.RoundedRectangle, cornerRadius = radius } } };
        go.transform.Place(anchor, size, position);
        return go;
    }

    /// <summary>
    /// A text filling its parent, or placed when a size is given. With a text id it shows that id's text in the
    /// current language and follows language changes; otherwise it shows the literal (numbers, glyphs).
    /// </summary>
    public static GameObject Label(string name, string? textId, string literal, int size, Color color, bool bold = false, Vector2? anchor = null, Vector2? box = null, Vector2 position = default)
    {
        var initial = string.IsNullOrEmpty(textId) ? literal : ScreenServices.Hooks.Text(textId);
        var go = new GameObject(name) { Components = { new Text(initial, size) { color = color, bold = bold, resizeTextForBestFit = true, resizeTextMinSize = Math.Max(12, size / 2), resizeTextMaxSize = size } } };
        if (!string.IsNullOrEmpty(textId)) go.AddComponent(new LocaleText_uGUI { txtID = textId });
        if (box is { } b) go.transform.Place(anchor ?? new Vector2(0.5f, 0.5f), b, position);
        else go.transform.Stretch();
        return go;
    }

    /// <summary>A rounded button with a centred label ("Text"): a text id, or a literal.</summary>
    public static GameObject Button(string name, string? textId, string literal, Color color, Vector2 anchor, Vector2 size, Action pressed, Vector2 position = default, int textSize = 34, Color? textColor = null)
    {
        var go = Panel(name, color, anchor, size, position, Math.Min(size.Y / 2, 36));
        go.AddComponent(new Button { Pressed = pressed });
        var label = Label("Text", textId, literal, textSize, textColor ?? Color.white, bold: true);
        label.transform.Stretch(12, 0, 12, 0); // a long caption shrinks before it reaches the rounded ends
        go.Children.Add(label);
        return go;
    }

    /// <summary>A round icon button with a short glyph.</summary>
    public static GameObject RoundButton(string name, string glyph, Color color, Vector2 anchor, float diameter, Action pressed, Vector2 position = default)
    {
        var go = new GameObject(name) { Components = { new Image(color) { shape = ShapeKind.Circle }, new Button { Pressed = pressed } } };
        go.transform.Place(anchor, new Vector2(diameter, diameter), position);
        go.Children.Add(Label("Text", null, glyph, (int)(diameter * 0.42f), Color.white, bold: true));
        return go;
    }

    /// <summary>A coin: a gold disc with a rim.</summary>
    public static GameObject Coin(string name, float diameter, Vector2 anchor, Vector2 position = default)
    {
        var go = new GameObject(name) { Components = { new Image(Gold) { shape = ShapeKind.Circle } } };
        go.transform.Place(anchor, new Vector2(diameter, diameter), position);
        var inner = new GameObject("rim") { Components = { new Image(Color.Hex("#F7CC6B")) { shape = ShapeKind.Circle } } };
        inner.transform.Stretch(diameter * 0.16f, diameter * 0.16f, diameter * 0.16f, diameter * 0.16f);
        go.Children.Add(inner);
        return go;
    }

    public static Vector2 At(float x, float y) => new(x, y);

    /// <summary>Nine coins fly from the origin to the target, one every 0.04 s; decoration only.</summary>
    public static System.Collections.IEnumerator CoinFlight(GameObject fallbackParent, GameObject origin, GameObject target)
    {
        var parent = origin.parent ?? fallbackParent;
        var to = parent.transform.OffsetTo(target.transform);
        for (int i = 0; i < 9; i++)
        {
            var copy = Coin("FlyingCoin", 40, new Vector2(0.5f, 0.5f), parent.transform.OffsetTo(origin.transform));
            parent.Children.Add(copy);
            Tween.Move(copy, to, 0.35f).OnComplete(() => EngineObject.Destroy(copy));
            yield return new WaitForSeconds(0.04f);
        }
    }
}
