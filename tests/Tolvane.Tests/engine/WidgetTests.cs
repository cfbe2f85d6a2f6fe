/*
 * Builds small UI trees in code, runs frames or feeds in pointer and key input, and compares the
 * resulting rectangles, scroll offsets and strings with numbers worked out by hand. Child and
 * ScrollView assemble the trees, while TopLeftIn and AssertNear measure them. Layout groups and
 * fitters take effect during a frame, so the layout tests call host.Frame between changing a tree
 * and measuring it. The best-fit tests read DrawnSize straight after setting the box size, with no
 * frame between.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

/// <summary>Layout groups, size fitters, scroll views, input fields and text best fit.</summary>
public class WidgetTests
{
    /// <summary>
    /// Sibling order follows the order of the calls, and the layout groups place children in that
    /// order. Components go in through the constructor, so a LayoutElement is present before the
    /// object joins its parent.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 size, params Component[] comps)
    {
        var go = new GameObject(name, comps);
        go.SetParent(parent);
        go.transform.sizeDelta = size;
        return go;
    }

    /// <summary>Top-left of a child relative to its parent's top-left, x right and y down.</summary>
    private static Vector2 TopLeftIn(GameObject parent, GameObject child)
    {
        // Works on screen rectangles, so the result doesn't depend on the child's anchors or
        // pivot. The expected values are in canvas units, which match screen units at the 640 by
        // 1136 size the layout tests use.
        var p = parent.transform.ScreenRect;
        var c = child.transform.ScreenRect;
        return new Vector2(c.x - p.x, c.y - p.y);
    }

    /// <summary>
    /// Allows 0.05 units of distance for float rounding, and reports both points on failure because
    /// a bare true/false check would hide them.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Fact]
    public void Vertical_group_stacks_children_with_padding_and_spacing_and_skips_the_ignored()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var list = new GameObject("list") { Components = { new VerticalLayoutGroup { padding = new Padding(10), spacing = 5 } } };
        list.SetParent(EngineTestHost.AddCanvas());
        list.transform.Place(new(0.5f, 0.5f), new(300, 400));
        var a = Child(list, "a", new(100, 50));
        var hidden = Child(list, "hidden", new(100, 50));
        hidden.SetActive(false);
        var free = Child(list, "free", new(10, 10), new LayoutElement { ignoreLayout = true });
        free.transform.anchoredPosition = new Vector2(7, 7);
        var b = Child(list, "b", new(120, 30), new LayoutElement { preferredHeight = 60 });
        host.Frame();
        AssertNear(new(10, 10), TopLeftIn(list, a));
        // The top padding, a's height and one gap give 10 + 50 + 5 = 65. Had the inactive child
        // taken a slot, b would sit another 55 lower, at 120.
        AssertNear(new(10, 65), TopLeftIn(list, b));
        // The preferred height of 60 replaces b's own 30, while its width stays 120 because no
        // preferred width was given.
        Assert.Equal(new Vector2(120, 60), b.transform.sizeDelta);
        // The ignored child keeps the position it was given by hand.
        Assert.Equal(new Vector2(7, 7), free.transform.anchoredPosition);

        list.GetComponent<VerticalLayoutGroup>()!.childAlignment = TextAnchor.LowerRight;
        host.Frame();
        // The stack now ends at the bottom right padding, so b, the last child, has its top-left
        // corner at (170, 330).
        AssertNear(new(300 - 10 - 120, 400 - 10 - 60), TopLeftIn(list, b));
    }

    [Fact]
    public void Horizontal_group_can_share_out_the_free_width()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var row = new GameObject("row")
        {
            Components = { new HorizontalLayoutGroup { spacing = 10, childControlWidth = true, childForceExpandWidth = true, childControlHeight = true, childForceExpandHeight = true } },
        };
        row.SetParent(EngineTestHost.AddCanvas());
        row.transform.Place(new(0.5f, 0.5f), new(400, 80));
        var kids = Enumerable.Range(0, 3).Select(i => Child(row, "k" + i, new(50, 20))).ToList();
        host.Frame();
        // Three children have two gaps of 10 between them, which leaves 380 units to share, about
        // 126.67 each. The second child therefore starts at about 136.67.
        float w = (400 - 20) / 3f;
        for (int i = 0; i < 3; i++)
        {
            AssertNear(new(i * (w + 10), 0), TopLeftIn(row, kids[i]));
            Assert.Equal(w, kids[i].transform.rect.width, 3);
            // Control plus forced expansion stretches the height from 20 to the row's full 80.
            Assert.Equal(80, kids[i].transform.rect.height, 3);
        }
    }

    [Fact]
    public void Grid_fills_rows_from_the_top_left_and_a_fitter_sizes_to_it()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var grid = new GameObject("grid")
        {
            Components =
            {
                new GridLayoutGroup { cellSize = new(100, 80), spacing = new(10, 20), constraint = GridLayoutGroup.Constraint.FixedColumnCount, constraintCount = 3, padding = new Padding(5) },
                new ContentSizeFitter { horizontalFit = ContentSizeFitter.FitMode.PreferredSize, verticalFit = ContentSizeFitter.FitMode.PreferredSize },
            },
        };
        grid.SetParent(EngineTestHost.AddCanvas());
        // Starts at 10 by 10, far too small, so the size checked below can only come from the
        // fitter.
        grid.transform.Place(new(0, 1), new(10, 10));
        var cells = Enumerable.Range(0, 7).Select(i => Child(grid, "c" + i, new(1, 1))).ToList();
        host.Frame();
        // Seven cells in three columns need three rows, the last holding one cell. With gaps and
        // padding that makes 330 by 290.
        Assert.Equal(new Vector2(5 + 3 * 100 + 2 * 10 + 5, 5 + 3 * 80 + 2 * 20 + 5), grid.transform.rect.size);
        AssertNear(new(5, 5), TopLeftIn(grid, cells[0]));
        // A column step is 100 + 10 and a row step 80 + 20, so the third cell starts at x = 225
        // and the seventh, first in row three, at y = 205.
        AssertNear(new(5 + 2 * 110, 5), TopLeftIn(grid, cells[2]));
        AssertNear(new(5, 5 + 2 * 100), TopLeftIn(grid, cells[6]));
    }

    [Fact]
    public void Nested_fitted_groups_settle_in_one_frame()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var outer = new GameObject("outer") { Components = { new VerticalLayoutGroup { spacing = 10 } } };
        outer.SetParent(EngineTestHost.AddCanvas());
        outer.transform.Place(new(0.5f, 0.5f), new(300, 800));
        // Begins at height 10 and has to grow to 200 from its two children before the outer group
        // can place what follows it.
        var inner = Child(outer, "inner", new(200, 10), new VerticalLayoutGroup(), new ContentSizeFitter());
        Child(inner, "i1", new(200, 100));
        Child(inner, "i2", new(200, 100));
        var after = Child(outer, "after", new(200, 50));
        var label = Child(outer, "label", new(200, 10), new Text("one two three four five six seven", 30), new ContentSizeFitter());
        // A single frame on purpose: if the outer group placed its children before the inner one
        // was sized, "after" would land at 20 instead of 210.
        host.Frame();
        Assert.Equal(200, inner.transform.rect.height, 3);
        AssertNear(new(0, 210), TopLeftIn(outer, after));
        // The 50-unit "after" and another gap follow: 210 + 50 + 10 = 270.
        AssertNear(new(0, 270), TopLeftIn(outer, label));
        Assert.Equal(label.GetComponent<Text>()!.PreferredSize.Y, label.transform.rect.height, 3);
        // Confirms that the text really wrapped at 200 units, otherwise the height check above
        // would prove little.
        Assert.True(label.GetComponent<Text>()!.LineCount > 1);
    }

    /// <summary>
    /// Makes a centred 400 by 400 viewport with content hung from its top edge. Because the
    /// content's anchors and pivot are at the top, anchoredPosition.Y is the distance scrolled,
    /// from 0 up to contentHeight - 400. Inertia is off unless asked for, so a drag alone decides
    /// where the content ends.
    /// </summary>
    private static (GameObject view, RectTransform content, ScrollRect scroll) ScrollView(GameObject parent, float contentHeight, bool inertia = false)
    {
        var view = new GameObject("view") { Components = { new Image(Color.gray), new Mask() } };
        view.SetParent(parent);
        view.transform.Place(new(0.5f, 0.5f), new(400, 400), pivotAt: new(0.5f, 0.5f));
        var content = new GameObject("content");
        content.SetParent(view);
        content.transform.anchorMin = new(0, 1);
        // Anchors spanning the full width make sizeDelta.X an addition to the parent's width, so
        // the 0 below means "as wide as the view".
        content.transform.anchorMax = new(1, 1);
        content.transform.pivot = new(0.5f, 1);
        content.transform.sizeDelta = new(0, contentHeight);
        var scroll = view.AddComponent(new ScrollRect { content = content.transform, inertia = inertia });
        return (view, content.transform, scroll);
    }

    [Fact]
    public void Scroll_drag_moves_the_content_and_clamps_at_both_ends()
    {
        using var host = EngineTestHost.Create(540, 960);
        var canvas = EngineTestHost.AddCanvas();
        // Drags are given in screen pixels and offsets in canvas units. Multiplying by the scale
        // factor lets the test state its distances in units at this smaller screen size.
        float k = canvas.GetComponent<Canvas>()!.scaleFactor;
        var (_, content, scroll) = ScrollView(canvas, 1000);
        var centre = new Vector2(270, 480);

        host.Drag(centre, centre - new Vector2(0, 200 * k)); // finger up 200 units: content follows
        Assert.Equal(200, content.anchoredPosition.Y, 1);
        // The normalized position is 1 at the top and 0 at the bottom: 1 - 200 / 600 is about
        // 0.667.
        Assert.InRange(scroll.verticalNormalizedPosition, 0.66f, 0.67f);

        // Would reach 200 + 450 = 650, past the end.
        host.Drag(centre, centre - new Vector2(0, 450 * k));
        Assert.Equal(600, content.anchoredPosition.Y, 2); // 1000 - 400: the end
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);

        // One drag of 450 only gets from 600 back to 150, so a second is needed to run into the
        // top.
        host.Drag(centre, centre + new Vector2(0, 450 * k));
        host.Drag(centre, centre + new Vector2(0, 450 * k));
        Assert.Equal(0, content.anchoredPosition.Y, 2);
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0, content.anchoredPosition.X); // no horizontal scrolling

        // Setting the position from code moves the content at once, with no frame needed: half of
        // the 600-unit range is 300.
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(300, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Short_content_does_not_scroll_and_inertia_stops_at_the_end()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var canvas = EngineTestHost.AddCanvas();
        // At 300 units the content is shorter than the 400-unit view, so there is no distance to
        // scroll and the drag below must leave it at 0.
        var (view, content, scroll) = ScrollView(canvas, 300);
        host.Drag(new(320, 568), new(320, 300));
        Assert.Equal(0, content.anchoredPosition.Y, 3);

        // Makes the content tall enough to scroll, with 2000 - 400 = 1600 as the furthest offset.
        content.sizeDelta = new Vector2(0, 2000);
        scroll.inertia = true;
        host.Drag(new(320, 700), new(320, 400), steps: 3); // a fling
        float afterRelease = content.anchoredPosition.Y;
        // Long enough for the glide to die out, since the velocity below must be exactly zero and
        // not merely small.
        host.Advance(3f);
        Assert.True(content.anchoredPosition.Y > afterRelease);
        Assert.InRange(content.anchoredPosition.Y, 0, 1600);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Sideways_list_hands_vertical_drags_to_the_outer_scroll_view()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var canvas = EngineTestHost.AddCanvas();
        var (view, content, outer) = ScrollView(canvas, 1000);
        var strip = new GameObject("strip") { Components = { new Image(Color.white) } };
        strip.SetParent(content.gameObject);
        // The strip covers the whole viewport at the top of the content, so both drags below begin
        // on it and not on the outer view.
        strip.transform.Place(new(0.5f, 1), new(400, 400), pivotAt: new(0.5f, 1));
        var row = new GameObject("row");
        row.SetParent(strip);
        // The row is 1200 wide in a 400-wide strip and pivots on its left edge, so scrolling takes
        // its X from 0 towards -800.
        row.transform.Place(new(0, 0.5f), new(1200, 400), pivotAt: new(0, 0.5f));
        var inner = strip.AddComponent(new ScrollRect { content = row.transform, horizontal = true, vertical = false, inertia = false });

        host.Drag(new(320, 568), new(120, 568));
        Assert.Equal(-200, row.transform.anchoredPosition.X, 1);
        Assert.Equal(0, content.anchoredPosition.Y, 3);

        // Starts on the same spot but moves vertically. The inner view, with vertical off, has to
        // pass the drag to its parent and leave the row at -200.
        host.Drag(new(320, 568), new(320, 468));
        Assert.Equal(100, content.anchoredPosition.Y, 1);
        Assert.Equal(-200, row.transform.anchoredPosition.X, 1);
    }

    [Fact]
    public void Input_field_takes_typing_once_selected_within_its_limit_and_filter()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var canvas = EngineTestHost.AddCanvas();
        var label = new GameObject("label") { Components = { new Text() } };
        var hint = new GameObject("hint") { Components = { new Text("Your name") } };
        var field = new GameObject("field") { Components = { new Image(Color.white) }, Children = { label, hint } };
        field.SetParent(canvas);
        field.transform.Place(new(0.5f, 0.5f), new(400, 80), pivotAt: new(0.5f, 0.5f));
        var input = field.AddComponent(new InputField { textComponent = label.GetComponent<Text>(), placeholder = hint.GetComponent<Text>(), characterLimit = 6 });
        var changes = new List<string>();
        var ended = new List<string>();
        input.onValueChanged.AddListener(changes.Add);
        input.onEndEdit.AddListener(ended.Add);

        // Nothing is focused yet, so these characters must be dropped.
        host.Type("ignored");
        Assert.Equal("", input.text);

        host.Tap(field);
        Assert.True(input.isFocused);
        host.Type("Zoë Smith");
        // The limit of 6 counts the space as well. Each accepted character raises one change
        // event, and the rejected "ith" raises none.
        Assert.Equal("Zoë Sm", input.text);
        Assert.Equal(new[] { "Z", "Zo", "Zoë", "Zoë ", "Zoë S", "Zoë Sm" }, changes);
        host.PressKey(Key.Backspace);
        Assert.Equal("Zoë S", input.text);
        // Only the start is compared, because a focused field may draw a caret after the text.
        Assert.StartsWith("Zoë S", label.GetComponent<Text>()!.text);
        Assert.False(hint.activeSelf);

        host.PressKey(Key.Enter);
        Assert.Equal(new[] { "Zoë S" }, ended);
        Assert.False(input.isFocused);
        Assert.Equal("Zoë S", label.GetComponent<Text>()!.text); // no caret once left

        host.Tap(field);
        // Selecting the field again keeps its text and puts typing at the end, which gives "Zoë
        // Sx".
        host.Type("x");
        host.TapAt(new Vector2(20, 20)); // a tap outside ends the edit too
        Assert.Equal(new[] { "Zoë S", "Zoë Sx" }, ended);
        Assert.False(input.isFocused);

        input.contentType = ContentType.IntegerNumber;
        // The content type filters text assigned from code too, dropping the letters and keeping
        // the digits in order.
        input.text = "12ab34";
        Assert.Equal("1234", input.text);
        input.text = "";
        // The hint's return is checked only after a frame has run.
        host.Frame();
        Assert.True(hint.activeSelf);
    }

    /// <summary>
    /// The cases cover a short phrase, a sentence that has to wrap, and a single long word with no
    /// space to break at, where the width sets the limit.
    /// </summary>
    [Theory]
    [InlineData("Well done!", 400, 100)]
    [InlineData("Find the word that links all four pictures", 300, 120)]
    [InlineData("Antidisestablishmentarianism", 200, 200)]
    public void Best_fit_picks_the_largest_size_that_fits(string s, float w, float h)
    {
        using var host = EngineTestHost.Create(640, 1136);
        var canvas = EngineTestHost.AddCanvas();
        // Builds a label in a w by h box, either fitted between 10 and 90 or drawn at the given
        // size, so that a fitted result can be checked against plain labels.
        Text Label(int size, bool fit)
        {
            var go = new GameObject("t") { Components = { new Text(s, size) { resizeTextForBestFit = fit, resizeTextMinSize = 10, resizeTextMaxSize = 90 } } };
            go.SetParent(canvas);
            go.transform.sizeDelta = new Vector2(w, h);
            return go.GetComponent<Text>()!;
        }
        // Half a unit of slack keeps rounding in text measurement from deciding the result.
        bool Fits(Text t) => t.PreferredSize.X <= w + 0.5f && t.PreferredSize.Y <= h + 0.5f;

        int best = Label(40, true).DrawnSize;
        Assert.InRange(best, 10, 90);
        Assert.True(Fits(Label(best, false)), $"size {best} should fit");
        // One size larger must overflow, which proves the search didn't stop early. At 90 the cap
        // ends the search, so there is nothing to check.
        if (best < 90) Assert.False(Fits(Label(best + 1, false)), $"size {best + 1} fits too");
    }

    [Fact]
    public void Best_fit_falls_back_to_the_minimum_and_caps_at_the_maximum()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var canvas = EngineTestHost.AddCanvas();
        var tiny = new GameObject("tiny") { Components = { new Text("far too long for this", 30) { resizeTextForBestFit = true, resizeTextMinSize = 12, resizeTextMaxSize = 40 } } };
        tiny.SetParent(canvas);
        // Too small for the text even at 12, so the minimum is used although it overflows.
        tiny.transform.sizeDelta = new Vector2(20, 10);
        Assert.Equal(12, tiny.GetComponent<Text>()!.DrawnSize);

        var roomy = new GameObject("roomy") { Components = { new Text("Hi", 30) { resizeTextForBestFit = true, resizeTextMinSize = 12, resizeTextMaxSize = 40 } } };
        roomy.SetParent(canvas);
        roomy.transform.sizeDelta = new Vector2(600, 600);
        // There is room for far more than 40, so the maximum decides. The nominal size of 30 plays
        // no part in either result.
        Assert.Equal(40, roomy.GetComponent<Text>()!.DrawnSize);
    }
}
