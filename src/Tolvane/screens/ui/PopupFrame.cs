using System.Numerics;
using Tolvane.Engine;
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
        if (titleId != null)
            main.Children.Add(Label("Title", titleId, "", 46, Teal, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(size.X - 140, 70), position: new Vector2(0, -60)));
        if (close != null) main.Children.Add(RoundButton("btnClose", "✕", Coral, new Vector2(1, 1), 64, close, new Vector2(-10, -10)));
        return (root, screen, main);
    }

    /// <summary>A wrapped body text placed in the card.</summary>
    public static GameObject Body(string name, string? textId, string literal, Vector2 size, Vector2 position, int textSize = 30)
    {
        var go = Label(name, textId, literal, textSize, Ink, anchor: Centre, box: size, position: position);
        if (go.GetComponent<Text>() is { } t) { t.alignment = TextAnchor.MiddleCenter; }
        return go;
    }

    public static Text TextOf(GameObject go) => go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>(true)!;
}
