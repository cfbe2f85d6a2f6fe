/*
 * Compares the layout a Text keeps and reuses with one computed by the static TextLayout.Layout
 * for the same text and box. MakeText builds a text on an object of a given size, and
 * AssertSameLayout checks the two results against each other. The tests change the box, then the
 * string, then nothing at all, since leftovers from an earlier layout would show in the first two
 * and needless work in the last.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

/// <summary>A text laid out again in its kept buffers lays out as a fresh one would; an unchanged one is not laid out again.</summary>
public class TextLayoutReuseTests
{
    /// <summary>
    /// The Text needs a game object because its box comes from the transform's size; changing
    /// sizeDelta later is what makes the layout out of date.
    /// </summary>
    private static Text MakeText(string value, float width, float height, bool rich = true, bool bestFit = false, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var t = new Text(value, 30) { richText = rich, resizeTextForBestFit = bestFit, resizeTextMinSize = 12, resizeTextMaxSize = 48, alignment = anchor };
        var go = new GameObject("t") { Components = { t } };
        go.transform.sizeDelta = new Vector2(width, height);
        return t;
    }

    /// <summary>
    /// The totals are compared first with a message that prints both sides, then the runs one by
    /// one, as equal totals could still hide a run left over from a longer text.
    /// </summary>
    private static void AssertSameLayout(TextLayout.Result expected, TextLayout.Result actual, string what)
    {
        Assert.True(expected.Size == actual.Size && expected.Lines == actual.Lines && expected.Extent == actual.Extent && expected.Fits == actual.Fits,
                    $"{what}: {expected.Size}/{expected.Lines}/{expected.Extent}/{expected.Fits} against {actual.Size}/{actual.Lines}/{actual.Extent}/{actual.Fits}");
        Assert.Equal(expected.Runs, actual.Runs);
    }

    public static TheoryData<string, bool, bool, TextAnchor> Cases => new()
    {
        { "Level 12", false, false, TextAnchor.MiddleCenter },
        { "Four pictures share one word. Look at them closely, then tap the letters to spell it.", false, false, TextAnchor.UpperLeft },
        { "first line\nsecond  line\n\nfourth", false, false, TextAnchor.LowerRight },
        { "You won <color=#ffcc00><b>250</b></color> coins and <size=20>a chest</size> today", true, false, TextAnchor.MiddleLeft },
        { "<b>bold <color=red>red words wrapped over</color></b> a <x> tag left as text <size=", true, false, TextAnchor.UpperCenter },
        { "A long answer that best fit has to make smaller to fit the box", false, true, TextAnchor.MiddleCenter },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_laid_out_again_at_a_new_box_and_back_matches_a_fresh_layout(string value, bool rich, bool bestFit, TextAnchor anchor)
    {
        var t = MakeText(value, 240, 200, rich, bestFit, anchor);
        AssertSameLayout(TextLayout.Layout(t, 240, 200), t.Layout(), "first");
        // Starting from 240, the box goes narrow, wide and back, so the kept buffers have to serve
        // both more and fewer lines than they last held.
        foreach (var width in new[] { 90f, 600f, 240f })
        {
            t.rectTransform.sizeDelta = new Vector2(width, 200);
            AssertSameLayout(TextLayout.Layout(t, width, 200), t.Layout(), $"at {width}");
        }
        Assert.Equal(value.Length > 0, t.Layout().Runs.Count > 0);
    }

    [Fact]
    public void A_counter_changing_every_frame_lays_out_each_value_as_a_fresh_text_would()
    {
        // past the kept strings' generation, and through one, two and three digits
        var plain = MakeText("", 160, 60, rich: false);
        var rich = MakeText("", 160, 60, rich: true);
        for (int coins = 0; coins <= 600; coins += 1)
        {
            plain.text = "+" + coins;
            rich.text = $"<b>{coins}</b> coins";
            var p = plain.Layout();
            AssertSameLayout(TextLayout.Layout(plain, 160, 60), p, plain.text);
            // p was taken before the fresh layout was computed for the comparison, so this also
            // shows that the fresh one left the kept result intact. The short text fits on one
            // line and gives a single run.
            Assert.Equal(plain.text, Assert.Single(p.Runs).Text);
            AssertSameLayout(TextLayout.Layout(rich, 160, 60), rich.Layout(), rich.text);
        }
        // a value seen before lays out the same again
        plain.text = "+7";
        Assert.Equal("+7", Assert.Single(plain.Layout().Runs).Text);
    }

    [Fact]
    public void An_unchanged_text_is_not_laid_out_again_and_makes_no_garbage()
    {
        var t = MakeText("You won <color=#ffcc00>250</color> coins, well done", 200, 120);
        var first = t.Layout();
        // Layout has run twice before measuring, so buffers and anything set up on first use are
        // not counted.
        t.Layout();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) t.Layout();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The same Result instance comes back, so callers may see one object from several calls.
        Assert.Same(first, t.Layout());
    }
}
