using System.Numerics;
using System.Text;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Default fonts for text that names none; the host sets them at start.</summary>
public static class UIDefaults
{
    public static Font? Font { get; set; }
}

/// <summary>A text label: TTF font, size, colour, alignment, wrapping, best fit and a small rich-text subset
/// (&lt;b&gt;, &lt;color=#rrggbb&gt;, &lt;size=N&gt;).</summary>
public sealed class Text : Graphic
{
    private string value = "";
    public string text { get => value; set => this.value = value ?? ""; }
    public Font? font { get; set; }
    public int fontSize { get; set; } = 32;
    public bool bold { get; set; }
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool wrap { get; set; } = true;
    public bool richText { get; set; } = true;
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;
    public float lineSpacing { get; set; } = 1f;

    public Text() { raycastTarget = false; }
    public Text(string text, int size = 32) : this() { this.text = text; fontSize = size; }

    private TextLayout.Result? cached;
    private (string, int, float, float, bool, TextAnchor, bool, int, int, float, Font?, bool, bool) cacheKey;

    /// <summary>The size the text is drawn at after best fit.</summary>
    public int DrawnSize => Layout().Size;
    public int LineCount => Layout().Lines;
    /// <summary>Laid-out width and height of the text in canvas units.</summary>
    public Vector2 PreferredSize => Layout().Extent;

    public TextLayout.Result Layout()
    {
        var r = rectTransform.rect;
        var key = (value, fontSize, r.width, r.height, wrap, alignment, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, lineSpacing, font, bold, richText);
        if (cached != null && key.Equals(cacheKey)) return cached;
        cacheKey = key;
        cached = TextLayout.Layout(this, r.width, r.height);
        return cached;
    }

    protected internal override void Draw(DrawContext ctx)
    {
        if (value.Length == 0) return;
        var tint = color.MultiplyAlpha(ctx.Alpha);
        if (tint.a <= 0.001f) return;
        var layout = Layout();
        var screen = rectTransform.ScreenRect;
        var s = rectTransform.lossyScale;
        float k = ctx.Scale;
        if (lastRuns.Length < layout.Runs.Count) Array.Resize(ref lastRuns, layout.Runs.Count);
        for (int i = 0; i < layout.Runs.Count; i++)
        {
            var run = layout.Runs[i];
            var pos = new Vector2(screen.x + run.X * s.X, screen.y + run.Y * s.Y);
            var c = run.Color is { } rc ? rc.MultiplyAlpha(tint.a) : tint;
            ctx.AddText(ref lastRuns[i], font ?? UIDefaults.Font!, run.Text, new Vector2(pos.X * k + ctx.Offset.X, pos.Y * k + ctx.Offset.Y), run.Size * s.Y * k, c, run.Bold);
        }
    }

    /// <summary>The runs drawn last frame, handed on again while unchanged.</summary>
    private TextCommand?[] lastRuns = Array.Empty<TextCommand?>();
}

/// <summary>Line breaking, best fit and alignment for <see cref="Text"/>, independent of the drawing backend.</summary>
public static class TextLayout
{
    public sealed record Run(string Text, float X, float Y, float Size, Color? Color, bool Bold);
    public sealed record Result(List<Run> Runs, int Size, int Lines, Vector2 Extent, bool Fits);

    private sealed record Span(string Text, float SizeScale, Color? Color, bool Bold, bool Newline);

    /// <summary>Measures one line of text; uses the backend's font metrics when there is one.</summary>
    public static float Measure(Font? font, string s, float size, bool bold)
    {
        if (s.Length == 0) return 0;
        var g = EngineContext.Graphics;
        if (g != null && font != null) return g.MeasureText(font, s, size, bold).X;
        // headless metrics: deterministic average advances
        float w = 0;
        foreach (var ch in s) w += ch == ' ' ? 0.3f : char.IsUpper(ch) ? 0.68f : 0.56f;
        return w * size * (bold ? 1.05f : 1f);
    }

    public static Result Layout(Text t, float width, float height)
    {
        var spans = t.richText ? ParseRich(t.text, t.color) : new List<Span> { new(t.text, 1, null, false, false) };
        if (!t.resizeTextForBestFit) return LayoutAt(t, spans, t.fontSize, width, height);
        int lo = Math.Max(1, t.resizeTextMinSize), hi = Math.Max(lo, t.resizeTextMaxSize);
        Result? best = null;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var r = LayoutAt(t, spans, mid, width, height);
            if (r.Fits) { best = r; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best ?? LayoutAt(t, spans, Math.Max(1, t.resizeTextMinSize), width, height);
    }

    private static Result LayoutAt(Text t, List<Span> spans, int size, float width, float height)
    {
        float lineH = size * 1.2f * t.lineSpacing;
        var lines = new List<List<(string text, float w, Span span)>> { new() };
        var widths = new List<float> { 0 };
        bool fits = true;
        foreach (var sp in spans)
        {
            if (sp.Newline) { lines.Add(new()); widths.Add(0); continue; }
            float sz = SizeOf(sp, size);
            foreach (var token in Tokenise(sp.Text))
            {
                if (token == "\n") { lines.Add(new()); widths.Add(0); continue; }
                float w = Measure(t.font ?? UIDefaults.Font, token, sz, t.bold || sp.Bold);
                int li = lines.Count - 1;
                if (t.wrap && widths[li] > 0 && widths[li] + w > width + 0.5f && !string.IsNullOrWhiteSpace(token))
                {
                    // drop trailing space of the broken line
                    var last = lines[li];
                    if (last.Count > 0 && last[^1].text == " ") { widths[li] -= last[^1].w; last.RemoveAt(last.Count - 1); }
                    lines.Add(new()); widths.Add(0); li++;
                }
                if (widths[li] == 0 && token == " " && lines.Count > 1) continue;
                lines[li].Add((token, w, sp));
                widths[li] += w;
            }
        }
        float maxW = widths.Count == 0 ? 0 : widths.Max();
        float totalH = lines.Count * lineH;
        if (maxW > width + 0.5f || totalH > height + 0.5f) fits = false;

        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float y0 = row switch { 0 => 0, 1 => (height - totalH) / 2, _ => height - totalH };
        var runs = new List<Run>();
        for (int i = 0; i < lines.Count; i++)
        {
            float x = col switch { 0 => 0, 1 => (width - widths[i]) / 2, _ => width - widths[i] };
            float y = y0 + i * lineH;
            // merge consecutive tokens of the same span into one run
            var sb = new StringBuilder();
            Span? curSpan = null;
            float runX = x;
            foreach (var (text, w, span) in lines[i])
            {
                if (curSpan != null && !ReferenceEquals(span, curSpan))
                {
                    runs.Add(new Run(sb.ToString(), runX, y + (lineH - SizeOf(curSpan, size) * 1.2f) / 2 + SizeOf(curSpan, size) * 0.1f, SizeOf(curSpan, size), curSpan.Color, t.bold || curSpan.Bold));
                    runX = x;
                    sb.Clear();
                }
                if (sb.Length == 0) runX = x;
                curSpan = span;
                sb.Append(text);
                x += w;
            }
            if (curSpan != null && sb.Length > 0)
                runs.Add(new Run(sb.ToString(), runX, y + (lineH - SizeOf(curSpan, size) * 1.2f) / 2 + SizeOf(curSpan, size) * 0.1f, SizeOf(curSpan, size), curSpan.Color, t.bold || curSpan.Bold));
        }
        return new Result(runs, size, lines.Count, new Vector2(maxW, totalH), fits);
    }

    private static float SizeOf(Span sp, int size) => sp.SizeScale < 0 ? -sp.SizeScale : size * sp.SizeScale;

    private static IEnumerable<string> Tokenise(string s)
    {
        var sb = new StringBuilder();
        foreach (var ch in s)
        {
            if (ch == '\n' || ch == ' ')
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                yield return ch.ToString();
            }
            else sb.Append(ch);
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    private static List<Span> ParseRich(string s, Color baseColor)
    {
        var result = new List<Span>();
        var sizes = new Stack<float>();
        var colors = new Stack<Color?>();
        int boldDepth = 0;
        var sb = new StringBuilder();
        void Flush()
        {
            if (sb.Length == 0) return;
            result.Add(new Span(sb.ToString(), sizes.Count > 0 ? sizes.Peek() : 1f, colors.Count > 0 ? colors.Peek() : null, boldDepth > 0, false));
            sb.Clear();
        }
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                int close = s.IndexOf('>', i);
                if (close > i)
                {
                    var tag = s.Substring(i + 1, close - i - 1).Trim();
                    bool handled = true;
                    if (tag == "b") { Flush(); boldDepth++; }
                    else if (tag == "/b") { Flush(); boldDepth = Math.Max(0, boldDepth - 1); }
                    else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        var v = tag[6..].Trim('"', '\'');
                        colors.Push(TryColor(v));
                    }
                    else if (tag == "/color") { Flush(); if (colors.Count > 0) colors.Pop(); }
                    else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) &&
                             float.TryParse(tag[5..].Trim('"'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var px))
                    {
                        Flush();
                        sizes.Push(-px); // absolute size marker, resolved below
                    }
                    else if (tag == "/size") { Flush(); if (sizes.Count > 0) sizes.Pop(); }
                    else handled = false;
                    if (handled) { i = close + 1; continue; }
                }
            }
            sb.Append(s[i]);
            i++;
        }
        Flush();
        return result;
    }

    private static Color? TryColor(string v)
    {
        try
        {
            if (v.StartsWith('#')) return Color.Hex(v);
            return v.ToLowerInvariant() switch
            {
                "white" => Color.white, "black" => Color.black, "red" => Color.red, "green" => Color.green,
                "yellow" => Color.yellow, "grey" or "gray" => Color.gray, _ => null,
            };
        }
        catch (FormatException) { return null; }
        catch (ArgumentOutOfRangeException) { return null; }
    }
}
