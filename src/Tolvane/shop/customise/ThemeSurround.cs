using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Shop;

/// <summary>
/// Fills a window wider or taller than the game's frame with the chosen theme's backdrop: its picture scaled to cover
/// the window (cut, never stretched), or the paper under a theme without one; a soft shadow edges the frame.
/// </summary>
public static class ThemeSurround
{
    public static void Install() => Screen.Surround = Draw;

    private static readonly Color Shadow = new(0, 0, 0, 0.16f);

    public static void Draw(DrawContext ctx, Rect window)
    {
        var scale = FrameScale();
        if (ThemeBackdrop() is { } sprite && sprite.texture.IsValid && sprite.rect.width > 0 && sprite.rect.height > 0)
        {
            // the picture's middle part of the window's shape
            var src = sprite.rect;
            float k = MathF.Max(window.width / src.width, window.height / src.height);
            float w = window.width / k, h = window.height / k;
            var part = new Rect(src.x + (src.width - w) / 2, src.y + (src.height - h) / 2, w, h);
            ctx.AddTexture(sprite.texture, part, window, Color.white, 0, Vector2.Zero);
        }
        else BackdropImage.PaintPaper(ctx, window, scale);
        var f = Screen.frame;
        const float edge = 6;
        ctx.AddShape(new Rect(f.x - edge, f.y - edge, f.width + 2 * edge, f.height + 2 * edge), ShapeKind.RoundedRectangle, Shadow, edge, 0, Vector2.Zero);
    }

    private static Sprite? ThemeBackdrop()
    {
        if (!UserProfile.HasInstance) return null;
        var slots = UserProfile.Instance.customiseThemeData?.ThemeImageData.ThemeItemSprite;
        return slots != null && slots.Count > ThemeData.Backdrop ? slots[ThemeData.Backdrop] : null;
    }

    /// <summary>Pixels per canvas unit of the window canvas, so the paper's pattern matches the frame's.</summary>
    private static float FrameScale()
    {
        var canvas = Brambleworks.Controllers.StackManager.Instance?.UICanvas;
        return EngineObject.IsAlive(canvas) && canvas!.GetComponent<Canvas>() is { } c ? c.scaleFactor : 1f;
    }
}
