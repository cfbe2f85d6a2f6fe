using BenchmarkDotNet.Attributes;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Bench;

/// <summary>Line breaking and alignment of a 200-character paragraph (headless metrics), plain and with best fit.
/// Goals: Layout at most 10 µs and 16 KB; LayoutBestFit at most 50 µs and 64 KB.</summary>
[MemoryDiagnoser]
public class TextLayoutBench
{
    public const string Paragraph =
        "Four pictures share one word. Look at them closely, find what they have in common, then tap the " +
        "scrambled letters below to spell it. A solved level pays coins; hints cost a few of them, so use them well.";

    private Text text = null!;

    [GlobalSetup]
    public void Setup()
    {
        var go = new GameObject("Text") { Components = { (text = new Text(Paragraph, 30)) } };
        go.transform.sizeDelta = new System.Numerics.Vector2(560, 400);
        text.resizeTextMinSize = 18;
        text.resizeTextMaxSize = 48;
    }

    [Benchmark(Baseline = true)]
    public int Layout() => TextLayout.Layout(text, 560, 400).Lines;

    [Benchmark]
    public int LayoutBestFit()
    {
        text.resizeTextForBestFit = true;
        int lines = TextLayout.Layout(text, 560, 400).Lines;
        text.resizeTextForBestFit = false;
        return lines;
    }
}
