using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Screens;

/// <summary>
/// A copy of the object's text drawn under it in another colour, moved by a distance in canvas units (x right, y up).
/// Add it before the <see cref="Text"/> so that it draws first.
/// </summary>
public class TextShadow : Behaviour, IDrawable
{
    public Color effectColor { get; set; } = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance { get; set; } = new(1, -1);

    /// <summary>The offsets the copies are drawn at.</summary>
    protected virtual IEnumerable<Vector2> Offsets() { yield return effectDistance; }

    private TextCommand?[] last = Array.Empty<TextCommand?>();

    public void Draw(DrawContext ctx)
    {
        var text = gameObject.GetComponent<Text>();
        if (text == null || !text.enabled || text.text.Length == 0) return;
        float a = effectColor.a * text.color.a * ctx.Alpha;
        if (a <= 0.001f) return;
        var layout = text.Layout();
        var screen = rectTransform.ScreenRect;
        var s = rectTransform.lossyScale;
        float k = ctx.Scale;
        var font = text.font ?? UIDefaults.Font!;
        int i = 0;
        foreach (var d in Offsets())
            foreach (var run in layout.Runs)
            {
                if (last.Length <= i) Array.Resize(ref last, i + 4);
                // canvas y points up, the screen's down
                var pos = new Vector2(screen.x + run.X * s.X + d.X * s.X, screen.y + run.Y * s.Y - d.Y * s.Y);
                ctx.AddText(ref last[i++], font, run.Text, new Vector2(pos.X * k + ctx.Offset.X, pos.Y * k + ctx.Offset.Y), run.Size * s.Y * k, effectColor.WithAlpha(a), run.Bold);
            }
    }
}

/// <summary>The text's outline: four copies moved by the distance in each diagonal.</summary>
public sealed class TextOutline : TextShadow
{
    public TextOutline() => effectColor = Color.black;

    protected override IEnumerable<Vector2> Offsets()
    {
        var d = effectDistance;
        yield return d;
        yield return new Vector2(d.X, -d.Y);
        yield return new Vector2(-d.X, d.Y);
        yield return -d;
    }
}
