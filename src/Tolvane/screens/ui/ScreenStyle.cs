using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>The menus' look: the game's palette under the menus' names, and small builders for panels, labels and buttons.</summary>
public static class ScreenStyle
{
    public static Color Paper => Palette.Background;
    public static Color Ink => Palette.Text;
    public static Color Teal => Palette.Primary;
    public static Color Sage => Palette.Secondary;
    public static Color Sand => Palette.Soft;
    public static Color Coral => Palette.Negative;
    public static Color Gold => Palette.Accent;
    public static Color Card => Palette.Card;
    public static Color Shade => Palette.Dim;

    /// <summary>A flat rounded panel placed at an anchor point of its parent.</summary>
    public static GameObject Panel(string name, Color color, Vector2 anchor, Vector2 size, Vector2 position = default, float radius = 28)
    {
        var go = new GameObject(name) { Components = { new Image(color) { shape = ShapeKind.RoundedRectangle, cornerRadius = radius } } };
        go.transform.Place(anchor, size, position);
        return PaletteTint.Follow(go);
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
        return PaletteTint.Follow(go);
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

    /// <summary>A round button with a white icon ("Icon"), named as in Resources/Icons.</summary>
    public static GameObject RoundButton(string name, string icon, Color color, Vector2 anchor, float diameter, Action pressed, Vector2 position = default)
    {
        var go = new GameObject(name) { Components = { new Image(color) { shape = ShapeKind.Circle }, new Button { Pressed = pressed } } };
        go.transform.Place(anchor, new Vector2(diameter, diameter), position);
        go.Children.Add(GameArt.IconImage(icon, Color.white, 0.2f));
        return PaletteTint.Follow(go);
    }

    /// <summary>An icon picture placed at an anchor point of its parent.</summary>
    public static GameObject Icon(string name, string icon, Vector2 anchor, float size, Vector2 position = default, Color? tint = null)
    {
        var go = GameArt.IconImage(icon, tint ?? Color.white, 0, name);
        go.transform.Place(anchor, new Vector2(size, size), position);
        return go;
    }

    /// <summary>Puts an icon of Resources/Icons on the object's image; an empty name hides the image.</summary>
    public static void ShowIcon(GameObject? go, string icon)
    {
        if (go?.GetComponent<Image>() is not { } image) return;
        image.sprite = string.IsNullOrEmpty(icon) ? null : GameArt.Icon(icon);
        image.enabled = image.sprite != null;
    }

    /// <summary>The picture of a gift of the gift list: a power, a life or coins.</summary>
    public static string GiftIcon(string giftName) => giftName switch
    {
        "SwapPower" => "swap",
        "HintPower" => "hint",
        "Energy" => "life",
        _ => "coin",
    };

    /// <summary>A coin picture.</summary>
    public static GameObject Coin(string name, float diameter, Vector2 anchor, Vector2 position = default) =>
        Icon(name, "coin", anchor, diameter, position);

    public static Vector2 At(float x, float y) => new(x, y);

    /// <summary>Nine coins fly from the origin to the target on an arc, one every 0.04 s, each landing with a pulse of the target; decoration only.</summary>
    public static System.Collections.IEnumerator CoinFlight(GameObject fallbackParent, GameObject origin, GameObject target)
    {
        var parent = origin.parent ?? fallbackParent;
        var to = parent.transform.OffsetTo(target.transform);
        var rest = target.transform.localScale;
        for (int i = 0; i < 9; i++)
        {
            var from = parent.transform.OffsetTo(origin.transform);
            var copy = Coin("FlyingCoin", 40, new Vector2(0.5f, 0.5f), from);
            parent.Children.Add(copy);
            // the arc bends up and to the side of the straight line, a little differently for each coin
            var mid = (from + to) / 2;
            var dir = to - from;
            var side = dir.LengthSquared() > 1 ? Vector2.Normalize(new Vector2(-dir.Y, dir.X)) : Vector2.UnitY;
            var control = mid + side * (60 + 14 * (i % 3)) + new Vector2(0, 50);
            Tween.Value(0, 1, 0.35f, t =>
            {
                float u = 1 - t;
                copy.transform.anchoredPosition = u * u * from + 2 * u * t * control + t * t * to;
                copy.transform.localScale = Vector3.One * (1 - 0.25f * t);
            }, copy.transform).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                EngineObject.Destroy(copy);
                if (!EngineObject.IsAlive(target)) return;
                Tween.Kill(target.transform);
                target.transform.localScale = rest;
                Tween.PunchScale(target, new Vector3(0.18f, 0.18f, 0), 0.2f, 2);
            });
            yield return new WaitForSeconds(0.04f);
        }
    }
}
