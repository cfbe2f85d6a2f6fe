using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Screens;

/// <summary>The help overlay of the menu ("HelpObj"): a dimming layer, a bubble with a skip button and a pointing hand.</summary>
public static class MenuHelpOverlay
{
    public static GameObject Build(MainMenu menu, string text)
    {
        var root = new GameObject("HelpObj") { Components = { new Image(ScreenStyle.Shade) } };
        root.transform.Stretch();
        var safe = new GameObject("SafeArea");
        safe.transform.Stretch();
        root.Children.Add(safe);
        var bubble = ScreenStyle.Panel("imgHelpWhiteBg", ScreenStyle.Card, new Vector2(0.5f, 0.5f), new Vector2(622, 155), new Vector2(0, 120));
        // the text above the skip button's row, both shrinking to fit long words
        var words = ScreenStyle.Label("txtHelp", null, text, 30, ScreenStyle.Ink, anchor: new Vector2(0.5f, 0.5f), box: new Vector2(560, 80), position: new Vector2(0, 28));
        Fit(words, 18, 30);
        bubble.Children.Add(words);
        var skip = ScreenStyle.Button("Skip", "txt_skip", "", ScreenStyle.Sage, new Vector2(1, 0), new Vector2(180, 50), () => menu.HelpSkip("Customization"), new Vector2(-24, 10), 24);
        foreach (var t in skip.GetComponentsInChildren<Text>()) { t.wrap = false; Fit(t.gameObject, 14, 24); }
        bubble.Children.Add(skip);
        safe.Children.Add(bubble);
        var hand = new GameObject("HandContent") { Components = { new Image(ScreenStyle.Coral) { shape = ShapeKind.Circle } } };
        hand.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56));
        hand.Children.Add(GameArt.IconImage("pointer", Color.white, 0.16f));
        safe.Children.Add(hand);
        return root;
    }

    private static void Fit(GameObject go, int min, int max)
    {
        if (go.GetComponent<Text>() is not { } t) return;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = min;
        t.resizeTextMaxSize = max;
    }

    /// <summary>Where, in the overlay's centred coordinates, a target element lies.</summary>
    public static Vector2 PositionOver(GameObject overlay, GameObject target) => overlay.transform.OffsetTo(target.transform);
}
