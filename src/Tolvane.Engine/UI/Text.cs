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
    /// <summary>The buffers this text is laid out in, kept from one layout to the next.</summary>
    private TextLayout.Scratch? scratch;

    /// <summary>The size the text is drawn at after best fit.</summary>
    public int DrawnSize => Layout().Size;
    public int LineCount => Layout().Lines;
    /// <summary>Laid-out width and height of the text in canvas units.</summary>
    public Vector2 PreferredSize => Layout().Extent;

    /// <summary>The text's layout: the last one while nothing it depends on changed. Its run list is the text's own and
    /// is filled again at the next change: read it, do not keep it.</summary>
    public TextLayout.Result Layout()
    {
        var r = rectTransform.rect;
        var key = (value, fontSize, r.width, r.height, wrap, alignment, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, lineSpacing, font, bold, richText);
        if (cached != null && key.Equals(cacheKey)) return cached;
        cacheKey = key;
        cached = TextLayout.Layout(this, r.width, r.height, scratch ??= new TextLayout.Scratch(), cached);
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
    public readonly record struct Run(string Text, float X, float Y, float Size, Color? Color, bool Bold);
    public sealed record Result(List<Run> Runs, int Size, int Lines, Vector2 Extent, bool Fits);

    /// <summary>A stretch of the source in one style: <see cref="Start"/> and <see cref="Length"/> index the text without
    /// its tags. A negative <see cref="SizeScale"/> is an absolute size.</summary>
    internal readonly record struct Span(int Start, int Length, float SizeScale, Color? Color, bool Bold);

    /// <summary>A word, a space or a line break of a span, measured.</summary>
    internal readonly record struct Token(int Span, int Start, int Length, float Width);

    /// <summary>
    /// The buffers of one text's layouts, kept from one to the next: a text laid out again (a new box, a counter
    /// counting) reuses them, and the strings of its words and runs while they are the same.
    /// </summary>
    public sealed class Scratch
    {
        internal readonly List<Span> Spans = new();
        internal readonly List<Token> Tokens = new();
        /// <summary>Each line's first token and its width.</summary>
        internal readonly List<int> LineStarts = new();
        internal readonly List<float> Widths = new();
        internal readonly List<Run> Runs = new();
        /// <summary>The text without its tags (rich text only).</summary>
        internal char[] Plain = new char[64];
        internal int PlainLength;
        internal readonly Stack<float> Sizes = new();
        internal readonly Stack<Color?> Colors = new();
        private readonly Dictionary<string, Color?> colorNames = new(StringComparer.Ordinal);

        /// <summary>A colour tag's value, parsed once.</summary>
        internal Color? ColorOf(ReadOnlySpan<char> value)
        {
            var name = StringOf(value);
            if (!colorNames.TryGetValue(name, out var c))
            {
                if (colorNames.Count >= StringsKept) colorNames.Clear();
                colorNames[name] = c = TryColor(name);
            }
            return c;
        }
        // the words and runs made lately; a counter's values are let go a generation at a time
        private readonly HashSet<string> strings = new(StringComparer.Ordinal), previous = new(StringComparer.Ordinal);
        private const int StringsKept = 256;

        /// <summary>The characters as a string: the same string as last time when there was one.</summary>
        internal string StringOf(ReadOnlySpan<char> chars)
        {
            if (strings.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars, out var s)) return s;
            var older = previous.GetAlternateLookup<ReadOnlySpan<char>>();
            if (older.TryGetValue(chars, out s)) { older.Remove(chars); strings.Add(s); return s; }
            if (strings.Count >= StringsKept)
            {
                previous.Clear();
                previous.UnionWith(strings);
                strings.Clear();
            }
            s = chars.ToString();
            strings.Add(s);
            return s;
        }
    }

    /// <summary>Measures one line of text; uses the backend's font metrics when there is one.</summary>
    public static float Measure(Font? font, string s, float size, bool bold)
    {
        if (s.Length == 0) return 0;
        var g = EngineContext.Graphics;
        if (g != null && font != null) return g.MeasureText(font, s, size, bold).X;
        return HeadlessWidth(s, size, bold);
    }

    /// <summary>Deterministic average advances, for a host without fonts.</summary>
    private static float HeadlessWidth(ReadOnlySpan<char> s, float size, bool bold)
    {
        float w = 0;
        foreach (var ch in s) w += ch == ' ' ? 0.3f : char.IsUpper(ch) ? 0.68f : 0.56f;
        return w * size * (bold ? 1.05f : 1f);
    }

    /// <summary>A layout of its own (buffers made for it).</summary>
    public static Result Layout(Text t, float width, float height) => Layout(t, width, height, new Scratch(), null);

    /// <summary>Lays the text out in the kept buffers; hands back <paramref name="previous"/> when only its runs changed
    /// (the run list is the buffers' own).</summary>
    public static Result Layout(Text t, float width, float height, Scratch scratch, Result? previous)
    {
        var source = Source(t, scratch);
        int size = t.fontSize;
        if (t.resizeTextForBestFit)
        {
            int lo = Math.Max(1, t.resizeTextMinSize), hi = Math.Max(lo, t.resizeTextMaxSize), best = -1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(t, source, scratch, mid, width, height)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best > 0 ? best : Math.Max(1, t.resizeTextMinSize);
        }
        var (lines, extent, fits) = Break(t, source, scratch, size, width, height);
        EmitRuns(t, source, scratch, size, width, height, extent.Y);
        if (previous != null && ReferenceEquals(previous.Runs, scratch.Runs) && previous.Size == size && previous.Lines == lines
            && previous.Extent == extent && previous.Fits == fits)
            return previous;
        return new Result(scratch.Runs, size, lines, extent, fits);
    }

    /// <summary>The characters laid out: the text itself, or for rich text the text without its tags (the spans filled).</summary>
    private static ReadOnlySpan<char> Source(Text t, Scratch scratch)
    {
        scratch.Spans.Clear();
        if (!t.richText)
        {
            scratch.Spans.Add(new Span(0, t.text.Length, 1, null, false));
            return t.text.AsSpan();
        }
        ParseRich(t.text, scratch);
        return scratch.Plain.AsSpan(0, scratch.PlainLength);
    }

    private static bool Fits(Text t, ReadOnlySpan<char> source, Scratch scratch, int size, float width, float height) =>
        Break(t, source, scratch, size, width, height).fits;

    /// <summary>Breaks the spans into measured tokens and lines at a size.</summary>
    private static (int lines, Vector2 extent, bool fits) Break(Text t, ReadOnlySpan<char> source, Scratch scratch, int size, float width, float height)
    {
        var tokens = scratch.Tokens;
        var starts = scratch.LineStarts;
        var widths = scratch.Widths;
        tokens.Clear(); starts.Clear(); widths.Clear();
        starts.Add(0); widths.Add(0);
        float lineH = size * 1.2f * t.lineSpacing;
        var font = t.font ?? UIDefaults.Font;
        for (int si = 0; si < scratch.Spans.Count; si++)
        {
            var sp = scratch.Spans[si];
            float sz = SizeOf(sp, size);
            bool bold = t.bold || sp.Bold;
            int end = sp.Start + sp.Length;
            for (int i = sp.Start; i < end;)
            {
                int len = 1;
                if (source[i] != ' ' && source[i] != '\n')
                    while (i + len < end && source[i + len] != ' ' && source[i + len] != '\n') len++;
                var token = source.Slice(i, len);
                int at = i;
                i += len;
                if (token[0] == '\n') { starts.Add(tokens.Count); widths.Add(0); continue; }
                float w = MeasureToken(font, token, sz, bold, scratch);
                int li = widths.Count - 1;
                if (t.wrap && widths[li] > 0 && widths[li] + w > width + 0.5f && !token.IsWhiteSpace())
                {
                    // drop trailing space of the broken line
                    if (tokens.Count > starts[li] && tokens[^1] is { Length: 1 } last && source[last.Start] == ' ')
                    {
                        widths[li] -= last.Width;
                        tokens.RemoveAt(tokens.Count - 1);
                    }
                    starts.Add(tokens.Count); widths.Add(0); li++;
                }
                if (widths[li] == 0 && token[0] == ' ' && widths.Count > 1) continue;
                tokens.Add(new Token(si, at, len, w));
                widths[li] += w;
            }
        }
        float maxW = 0;
        foreach (var w in widths) maxW = Math.Max(maxW, w);
        float totalH = widths.Count * lineH;
        bool fits = !(maxW > width + 0.5f || totalH > height + 0.5f);
        return (widths.Count, new Vector2(maxW, totalH), fits);
    }

    private static float MeasureToken(Font? font, ReadOnlySpan<char> token, float size, bool bold, Scratch scratch)
    {
        // the backend measures strings; the headless metrics need none
        if (EngineContext.Graphics != null && font != null) return Measure(font, scratch.StringOf(token), size, bold);
        return HeadlessWidth(token, size, bold);
    }

    /// <summary>The runs of the broken lines: consecutive tokens of one span on a line merged, placed by the alignment.</summary>
    private static void EmitRuns(Text t, ReadOnlySpan<char> source, Scratch scratch, int size, float width, float height, float totalH)
    {
        var runs = scratch.Runs;
        runs.Clear();
        var tokens = scratch.Tokens;
        float lineH = size * 1.2f * t.lineSpacing;
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float y0 = row switch { 0 => 0, 1 => (height - totalH) / 2, _ => height - totalH };
        for (int li = 0; li < scratch.LineStarts.Count; li++)
        {
            int first = scratch.LineStarts[li], stop = li + 1 < scratch.LineStarts.Count ? scratch.LineStarts[li + 1] : tokens.Count;
            float lineW = scratch.Widths[li];
            float x = col switch { 0 => 0, 1 => (width - lineW) / 2, _ => width - lineW };
            float y = y0 + li * lineH;
            for (int i = first; i < stop;)
            {
                // a run: tokens of one span that follow each other in the source
                var tk = tokens[i];
                int runStart = tk.Start, runEnd = tk.Start + tk.Length;
                float runX = x;
                x += tk.Width;
                int j = i + 1;
                while (j < stop && tokens[j].Span == tk.Span && tokens[j].Start == runEnd)
                {
                    runEnd += tokens[j].Length;
                    x += tokens[j].Width;
                    j++;
                }
                var sp = scratch.Spans[tk.Span];
                float sz = SizeOf(sp, size);
                // a run that is the whole of a plain text is that text
                string text = !t.richText && runStart == 0 && runEnd == t.text.Length ? t.text : scratch.StringOf(source[runStart..runEnd]);
                runs.Add(new Run(text, runX, y + (lineH - sz * 1.2f) / 2 + sz * 0.1f, sz, sp.Color, t.bold || sp.Bold));
                i = j;
            }
        }
    }

    private static float SizeOf(Span sp, int size) => sp.SizeScale < 0 ? -sp.SizeScale : size * sp.SizeScale;

    /// <summary>Splits the tags (&lt;b&gt;, &lt;color=…&gt;, &lt;size=N&gt;) from the text: the text without them goes to
    /// the scratch's characters, one span a style.</summary>
    private static void ParseRich(string s, Scratch scratch)
    {
        var sizes = scratch.Sizes;
        var colors = scratch.Colors;
        sizes.Clear(); colors.Clear();
        if (scratch.Plain.Length < s.Length) scratch.Plain = new char[Math.Max(s.Length, scratch.Plain.Length * 2)];
        var plain = scratch.Plain;
        int n = 0, spanStart = 0, boldDepth = 0;
        void Flush()
        {
            if (n == spanStart) return;
            scratch.Spans.Add(new Span(spanStart, n - spanStart, sizes.Count > 0 ? sizes.Peek() : 1f, colors.Count > 0 ? colors.Peek() : null, boldDepth > 0));
            spanStart = n;
        }
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                int close = s.IndexOf('>', i);
                if (close > i)
                {
                    var tag = s.AsSpan(i + 1, close - i - 1).Trim();
                    bool handled = true;
                    if (tag.SequenceEqual("b")) { Flush(); boldDepth++; }
                    else if (tag.SequenceEqual("/b")) { Flush(); boldDepth = Math.Max(0, boldDepth - 1); }
                    else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        colors.Push(scratch.ColorOf(tag[6..].Trim("\"'")));
                    }
                    else if (tag.SequenceEqual("/color")) { Flush(); if (colors.Count > 0) colors.Pop(); }
                    else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) &&
                             float.TryParse(tag[5..].Trim('"'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var px))
                    {
                        Flush();
                        sizes.Push(-px); // absolute size marker, resolved below
                    }
                    else if (tag.SequenceEqual("/size")) { Flush(); if (sizes.Count > 0) sizes.Pop(); }
                    else handled = false;
                    if (handled) { i = close + 1; continue; }
                }
            }
            plain[n++] = s[i];
            i++;
        }
        Flush();
        scratch.PlainLength = n;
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
