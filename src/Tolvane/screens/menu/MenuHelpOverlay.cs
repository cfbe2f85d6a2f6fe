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
        bubble.Children.Add(ScreenStyle.Label("txtHelp", null, text, 30, ScreenStyle.Ink, anchor: new Vector2(0.5f, 0.5f), box: new Vector2(560, 100), position: new Vector2(0, 10)));
        bubble.Children.Add(ScreenStyle.Button("Skip", "txt_skip", "", ScreenStyle.Sage, new Vector2(1, 0), new Vector2(120, 50), () => menu.HelpSkip("Customization"), new Vector2(-70, 10), 24));
        safe.Children.Add(bubble);
        var hand = new GameObject("HandContent") { Components = { new Image(ScreenStyle.Coral) { shape = ShapeKind.Circle } } };
        hand.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56));
        hand.Children.Add(GameArt.IconImage("pointer", Color.white, 0.16f));
        safe.Children.Add(hand);
        return root;
    }

    /// <summary>Where, in the overlay's centred coordinates, a target element lies.</summary>
    public static Vector2 PositionOver(GameObject overlay, GameObject target) => overlay.transform.OffsetTo(target.transform);
}
