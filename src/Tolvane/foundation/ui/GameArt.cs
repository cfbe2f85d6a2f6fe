using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>The game's own art: the display face, the icons, the logo and the backdrop behind every window.</summary>
public static class GameArt
{
    public const string DisplayFontPath = "Fonts/Nunito-ExtraBold";
    public const string BodyFontPath = "Fonts/DejaVuSans";

    /// <summary>The rounded face of titles, buttons, answer boxes and keys; bold text of the body face draws in it.</summary>
    public static Font? Display => Resources.LoadFont(DisplayFontPath);

    /// <summary>The body face with the display face as its bold: what the game registers as its default font.</summary>
    public static Font? LoadFonts()
    {
        var body = Resources.LoadFont(BodyFontPath);
        var display = Display;
        if (body == null) { Log.Error($"GameArt : {BodyFontPath} is missing from Resources"); return display; }
        if (display == null) { Log.Error($"GameArt : {DisplayFontPath} is missing from Resources"); return body; }
        return new Font(body.name, body.path) { bold = display };
    }

    /// <summary>An icon or small picture from Resources/Icons; null (and a log line) when it is missing.</summary>
    public static Sprite? Icon(string name)
    {
        var s = Resources.LoadSprite("Icons/" + name);
        if (s == null) Log.Warn($"GameArt : icon {name} is missing from Resources/Icons");
        return s;
    }

    /// <summary>An icon image filling its parent (inset by a share of its size), tinted; takes no taps.</summary>
    public static GameObject IconImage(string icon, Color tint, float inset = 0.2f, string name = "Icon")
    {
        var go = new GameObject(name) { Components = { new Image(tint) { sprite = Icon(icon), preserveAspect = true, raycastTarget = false } } };
        go.transform.anchorMin = new Vector2(inset, inset);
        go.transform.anchorMax = new Vector2(1 - inset, 1 - inset);
        go.transform.offsetMin = Vector2.Zero;
        go.transform.offsetMax = Vector2.Zero;
        return PaletteTint.Follow(go);
    }

    /// <summary>The logo picture: the game's name on letter tiles.</summary>
    public static GameObject Logo(string name = "Logo")
    {
        var sprite = Resources.LoadSprite("Art/logo");
        if (sprite == null) Log.Warn("GameArt : Art/logo is missing from Resources");
        return new GameObject(name) { Components = { new Image(Color.white) { sprite = sprite, preserveAspect = true, raycastTarget = false } } };
    }

    /// <summary>The game's background art, covering its parent.</summary>
    public static GameObject Backdrop(string name = "Backdrop")
    {
        var go = new GameObject(name) { Components = { new BackdropImage() } };
        go.transform.Stretch();
        return go;
    }
}

/// <summary>
/// Draws the backdrop: the paper gradient stretched over the rectangle and the letter-tile pattern repeated at a
/// fixed size, so every window shape shows the same paper; the background colour when the pictures are missing.
/// </summary>
public sealed class BackdropImage : Graphic
{
    /// <summary>Canvas units one repeat of the pattern covers.</summary>
    public const float TileSize = 384;
    private readonly Sprite? shade = Resources.LoadSprite("Art/backdrop-shade");
    private readonly Sprite? pattern = Resources.LoadSprite("Art/backdrop");

    public BackdropImage() { raycastTarget = false; color = Color.white; }

    protected override void Draw(DrawContext ctx)
    {
        var tint = color.MultiplyAlpha(ctx.Alpha);
        if (tint.a <= 0.001f) return;
        Paint(ctx, ctx.ToPixels(rectTransform.ScreenRect), tint, ctx.Scale);
    }

    // the pictures of the paper drawn around a frame, loaded once per world (a new host clears the resources)
    private static (World world, BackdropImage image)? paper;

    /// <summary>The paper over a rectangle of pixels (the window around a frame, with its pattern at the frame's scale).</summary>
    public static void PaintPaper(DrawContext ctx, Rect dest, float scale)
    {
        if (paper is not { } p || !ReferenceEquals(p.world, World.Current)) paper = p = (World.Current, new BackdropImage());
        p.image.Paint(ctx, dest, Color.white, scale);
    }

    private void Paint(DrawContext ctx, Rect dest, Color tint, float scale)
    {
        if (dest.width <= 0 || dest.height <= 0) return;
        if (shade != null && shade.texture.IsValid) ctx.AddTexture(shade.texture, shade.rect, dest, tint, 0, Vector2.Zero);
        else ctx.AddShape(dest, ShapeKind.Rectangle, Palette.Background.MultiplyAlpha(tint.a), 0, 0, Vector2.Zero);
        if (pattern == null || !pattern.texture.IsValid) return;
        float step = TileSize * scale;
        var src = pattern.rect;
        for (float y = dest.y; y < dest.yMax - 0.5f; y += step)
            for (float x = dest.x; x < dest.xMax - 0.5f; x += step)
            {
                // the last row and column are cut at the rectangle's edge
                float w = MathF.Min(step, dest.xMax - x), h = MathF.Min(step, dest.yMax - y);
                var part = new Rect(src.x, src.y, src.width * w / step, src.height * h / step);
                ctx.AddTexture(pattern.texture, part, new Rect(x, y, w, h), tint, 0, Vector2.Zero);
            }
    }
}
