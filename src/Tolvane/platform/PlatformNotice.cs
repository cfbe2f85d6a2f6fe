using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Platform;

/// <summary>
/// A short notice near the top of the window, above every window, for what a stand-in did instead of the real
/// service (a link nothing could open, a share written to a folder): a line of text and the address or path. It
/// takes no taps and goes after a few seconds; a new notice replaces the one shown.
/// </summary>
public static class PlatformNotice
{
    public const string ObjectName = "PlatformNotice";
    /// <summary>Seconds a notice stays.</summary>
    public const float Seconds = 6f;

    private static GameObject? shown;

    /// <summary>The notice now shown, or null.</summary>
    public static GameObject? Current => EngineObject.IsAlive(shown) ? shown : null;

    /// <summary>Shows the text of <paramref name="messageId"/> with <paramref name="detail"/> under it.</summary>
    public static void Show(string messageId, string detail)
    {
        if (Current != null) EngineObject.Destroy(shown!);
        var root = new GameObject(ObjectName)
        {
            Components = { new Canvas { sortingOrder = 600 }, new CanvasScaler { referenceResolution = new(640, 1136), matchWidthOrHeight = 0.5f } },
        };
        var panel = UIFactory.Panel("Panel", Palette.PrimaryDark, 26);
        panel.transform.Place(new Vector2(0.5f, 1), new Vector2(600, 130), new Vector2(0, -16), new Vector2(0.5f, 1));
        root.Children.Add(panel);
        var message = UIFactory.Label("Message", messageId, 26, Palette.TextLight, bold: true);
        message.transform.Place(new Vector2(0.5f, 1), new Vector2(560, 46), new Vector2(0, -12), new Vector2(0.5f, 1));
        panel.Children.Add(message);
        var address = UIFactory.Label("Detail", null, 24, Palette.TextLight, literal: detail);
        address.transform.Place(new Vector2(0.5f, 1), new Vector2(560, 64), new Vector2(0, -56), new Vector2(0.5f, 1));
        panel.Children.Add(address);
        foreach (var g in root.GetComponentsInChildren<Graphic>()) g.raycastTarget = false;
        World.Current.Add(root);
        EngineObject.DontDestroyOnLoad(root);
        shown = root;
        Engine.Tweening.Tween.DelayedCall(Seconds, () => { if (EngineObject.IsAlive(root)) EngineObject.Destroy(root); }, root).SetUpdate(true);
    }
}
