using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>The common frame of the reward and result popups: a dimmed background, a card with a title, and a close button.</summary>
public static class PopupFrame
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A popup root carrying <typeparamref name="T"/>, with "BlackBg" and "MainContent" (returned as main).</summary>
    public static (GameObject Root, T Screen, GameObject Main) Build<T>(string name, Vector2 size, string? titleId, Action? close) where T : Component, new()
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<T>();
        var bg = new GameObject("BlackBg") { Components = { new Image(Shade), new FadeGameObjectAnim() } };
        bg.transform.Stretch();
        root.Children.Add(bg);
        var main = Panel("MainContent", Card, Centre, size, Vector2.Zero, 40);
        main.AddComponent<ScaleGameObjectAnim>();
        root.Children.Add(main);
        Shop.ThemeSkin.Under(main, "ThemePanel", Shop.ThemeData.PopupPanel);
        if (titleId != null)
            main.Children.Add(Label("Title", titleId, "", 46, Teal, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(size.X - 140, 70), position: new Vector2(0, -60)));
        if (close != null) main.Children.Add(RoundButton("btnClose", "close", Coral, new Vector2(1, 1), 64, close, new Vector2(-10, -10)));
        return (root, screen, main);
    }

    /// <summary>A wrapped body text placed in the card.</summary>
    public static GameObject Body(string name, string? textId, string literal, Vector2 size, Vector2 position, int textSize = 30)
    {
        var go = Label(name, textId, literal, textSize, Ink, anchor: Centre, box: size, position: position);
        if (go.GetComponent<Text>() is { } t) { t.alignment = TextAnchor.MiddleCenter; }
        return go;
    }

    /// <summary>
    /// A wide button with its caption on the left and a coin with a price (or another short value) on the right;
    /// the caption is "Text", the value "<paramref name="valueName"/>".
    /// </summary>
    public static GameObject PriceButton(string name, string? textId, Color color, Vector2 anchor, Vector2 size, Action pressed, Vector2 position, string valueName, bool coin = true, Color? textColor = null)
    {
        var go = Panel(name, color, anchor, size, position, Math.Min(size.Y / 2, 36));
        go.AddComponent(new Engine.UI.Button { Pressed = pressed });
        var ink = textColor ?? Color.white;
        float right = size.X / 2;
        go.Children.Add(Label("Text", textId, "", 28, ink, bold: true, anchor: Centre, box: new Vector2(size.X - 190, size.Y - 16), position: new Vector2(-60, 0)));
        if (coin) go.Children.Add(Coin("coin", 38, Centre, new Vector2(right - 120, 0)));
        go.Children.Add(Label(valueName, null, "", 28, ink, bold: true, anchor: Centre, box: new Vector2(coin ? 80 : 130, size.Y - 16), position: new Vector2(coin ? right - 58 : right - 80, 0)));
        return go;
    }

    /// <summary>The coin pill at the card's top left that opens the coin shop.</summary>
    public static GameObject CoinPill(Action pressed, Vector2? anchor = null, Vector2? position = null)
    {
        var counter = Panel("coinCounter", Paper, anchor ?? new Vector2(0, 1), new Vector2(150, 60), position ?? new Vector2(95, -45), 30);
        counter.AddComponent(new Engine.UI.Button { Pressed = pressed });
        counter.Children.Add(Coin("coin", 40, new Vector2(0, 0.5f), new Vector2(32, 0)));
        counter.Children.Add(Label("plus", null, "+", 34, Teal, bold: true, anchor: new Vector2(1, 0.5f), box: new Vector2(60, 50), position: new Vector2(-40, 0)));
        return counter;
    }

    public static Text TextOf(GameObject go) => go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>(true)!;
}
