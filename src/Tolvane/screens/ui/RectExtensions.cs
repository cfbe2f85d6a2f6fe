using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Screens;

/// <summary>Small placement helpers for the screens' layouts.</summary>
public static class RectExtensions
{
    public static void SetAnchoredY(this RectTransform t, float y) => t.anchoredPosition = new Vector2(t.anchoredPosition.X, y);

    /// <summary>The offset from one element's centre to another's, in canvas units with y up.</summary>
    public static Vector2 OffsetTo(this RectTransform from, RectTransform to)
    {
        var a = from.ScreenRect.center;
        var b = to.ScreenRect.center;
        return new Vector2(b.X - a.X, a.Y - b.Y);
    }
}
