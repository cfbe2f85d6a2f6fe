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
        return go;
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

/// <summary>Draws the backdrop picture so it covers the rectangle (cropped, never stretched); the background colour when it is missing.</summary>
public sealed class BackdropImage : Graphic
{
    private readonly Sprite? sprite = Resources.LoadSprite("Art/backdrop");

    public BackdropImage() { raycastTarget = false; color = Color.white; }

    protected override void Draw(DrawContext ctx)
    {
        var dest = ctx.ToPixels(rectTransform.ScreenRect);
        if (dest.width <= 0 || dest.height <= 0) return;
        var tint = color.MultiplyAlpha(ctx.Alpha);
        if (sprite == null || !sprite.texture.IsValid)
        {
            ctx.Commands.Add(new ShapeCommand(dest, ShapeKind.Rectangle, Palette.Background.MultiplyAlpha(tint.a), 0, 0, Vector2.Zero));
            return;
        }
        var src = sprite.rect;
        float destRatio = dest.width / dest.height, srcRatio = src.width / src.height;
        if (destRatio > srcRatio)
        {
            float h = src.width / destRatio;
            src = new Rect(src.x, src.y + (src.height - h) / 2, src.width, h);
        }
        else
        {
            float w = src.height * destRatio;
            src = new Rect(src.x + (src.width - w) / 2, src.y, w, src.height);
        }
        ctx.Commands.Add(new TextureCommand(sprite.texture, src, dest, tint, 0, Vector2.Zero));
    }
}
