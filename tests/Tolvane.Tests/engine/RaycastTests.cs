/*
 * Each test builds a small UI tree on a canvas, sends taps or raw pointer frames through the test
 * host, and compares the clicks counted per button name. Siblings added later lie above earlier
 * ones, so the order of the AddButton and AddPanel calls decides what covers what. Some tests also
 * read the draw list of the last frame, because sorting, masks and group opacity affect drawing as
 * well.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

/// <summary>Which object a tap reaches: group opacity rules, window receivers, draw-order lifts and masks.</summary>
public class RaycastTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the counts start empty every time.
    /// </summary>
    private readonly Dictionary<string, int> clicks = new();

    private GameObject AddButton(GameObject parent, string name, Vector2 size, Vector2 position = default)
    {
        // The handler counts under the name it was given, so two buttons of the same name in one
        // test would share a count.
        var go = new GameObject(name) { Components = { new Image(Color.white), new Button { Pressed = () => clicks[name] = Clicks(name) + 1 } } };
        go.SetParent(parent);
        // Anchored and pivoted at the parent's centre, so the position is the offset of the
        // button's middle from the middle of its parent.
        go.transform.Place(new(0.5f, 0.5f), size, position, new(0.5f, 0.5f));
        return go;
    }

    private int Clicks(string name) => clicks.GetValueOrDefault(name);

    private static GameObject AddPanel(GameObject parent, string name, params Component[] comps)
    {
        var go = new GameObject(name, comps);
        go.SetParent(parent);
        // Fills the parent, so a panel lies over everything added to the same parent before it.
        go.transform.Stretch();
        return go;
    }

    [Fact]
    public void A_tap_lands_on_its_object_though_work_posted_from_another_thread_moves_it_in_the_press_frame()
    {
        using var host = EngineTestHost.Create();
        var canvas = EngineTestHost.AddCanvas();
        var left = AddButton(canvas, "left", new(200, 100), new(-150, 0));
        var right = AddButton(canvas, "right", new(200, 100), new(150, 0));
        host.Frames(1);
        // an advert's answer arrives just before the press and swaps the two (a banner raising a keyboard)
        World.Current.Post(() =>
        {
            left.transform.anchoredPosition = new(150, 0);
            right.transform.anchoredPosition = new(-150, 0);
        });
        // After the swap "right" stands where "left" was. A tap aimed at the old place but
        // resolved after the move would give (0, 1).
        Assert.True(host.Tap(left));
        Assert.Equal((1, 0), (Clicks("left"), Clicks("right")));
    }

    [Fact]
    public void Group_that_does_not_block_lets_taps_through_and_a_non_interactable_one_swallows_them()
    {
        using var host = EngineTestHost.Create();
        var canvas = EngineTestHost.AddCanvas();
        var below = AddButton(canvas, "below", new(300, 300));
        var overlay = AddPanel(canvas, "overlay", new CanvasGroup());
        var top = AddButton(overlay, "top", new(300, 300));
        var group = overlay.GetComponent<CanvasGroup>()!;

        host.Tap(top);
        Assert.Equal((1, 0), (Clicks("top"), Clicks("below")));

        // Takes the whole subtree out of hit testing, so the button of the same size and place
        // underneath is reached.
        group.blocksRaycasts = false;
        Assert.True(host.Tap(below));
        Assert.Equal((1, 1), (Clicks("top"), Clicks("below")));

        group.blocksRaycasts = true;
        group.interactable = false;
        host.Tap(top);
        Assert.Equal((1, 1), (Clicks("top"), Clicks("below"))); // still hit, but not taken, and nothing below gets it

        group.interactable = true;
        group.alpha = 0; // invisible still catches taps while it blocks
        host.Tap(top);
        Assert.Equal((2, 1), (Clicks("top"), Clicks("below")));
    }

    [Fact]
    public void Inner_group_cannot_undo_an_outer_group_unless_it_ignores_parents()
    {
        using var host = EngineTestHost.Create();
        var canvas = EngineTestHost.AddCanvas();
        // The outer flag holds for everything below it; the inner group's own true does not bring
        // the button back.
        var outer = AddPanel(canvas, "outer", new CanvasGroup { interactable = false });
        var inner = AddPanel(outer, "inner", new CanvasGroup { interactable = true });
        var button = AddButton(inner, "button", new(200, 100));
        host.Tap(button);
        Assert.Equal(0, Clicks("button"));
        // Cuts the chain at this group, so only its own settings count for the button.
        inner.GetComponent<CanvasGroup>()!.ignoreParentGroups = true;
        host.Tap(button);
        Assert.Equal(1, Clicks("button"));
    }

    [Fact]
    public void Disabled_window_receiver_passes_taps_to_the_window_below()
    {
        using var host = EngineTestHost.Create();
        var canvas = EngineTestHost.AddCanvas();
        AddButton(canvas, "menuButton", new(300, 300));
        var popup = AddPanel(canvas, "popup", new GraphicRaycaster());
        AddPanel(popup, "blocker", new Image(new Color(0, 0, 0, 0.5f)));
        var popupButton = AddButton(popup, "popupButton", new(300, 300));

        host.Tap(popupButton);
        Assert.Equal((1, 0), (Clicks("popupButton"), Clicks("menuButton")));

        // Switches off input for the whole popup, its full-size blocker included, not just for the
        // button.
        popup.GetComponent<GraphicRaycaster>()!.enabled = false;
        // Taps a screen point that lies over both buttons, and so leaves it to the hit test to
        // pick one.
        host.TapAt(new Vector2(270, 480));
        Assert.Equal((1, 1), (Clicks("popupButton"), Clicks("menuButton")));

        // a second root window on top with its receiver off: the first still gets the tap
        popup.GetComponent<GraphicRaycaster>()!.enabled = true;
        var overlay = EngineTestHost.AddCanvas("Overlay");
        overlay.GetComponent<Canvas>()!.sortingOrder = 10;
        AddPanel(overlay, "shade", new Image(Color.black));
        host.TapAt(new Vector2(270, 480));
        // The shade has no button but still takes the tap, because its canvas sorts higher; the
        // count stays at 1.
        Assert.Equal(1, Clicks("popupButton"));
        overlay.GetComponent<GraphicRaycaster>()!.enabled = false;
        host.TapAt(new Vector2(270, 480));
        Assert.Equal(2, Clicks("popupButton"));
    }

    [Fact]
    public void Sorting_override_lifts_an_object_above_a_dimming_layer()
    {
        using var host = EngineTestHost.Create();
        var canvas = EngineTestHost.AddCanvas();
        var content = AddPanel(canvas, "content");
        var lifted = AddButton(content, "lifted", new(200, 100), new(0, 200));
        var hidden = AddButton(content, "hidden", new(200, 100), new(0, -200));
        var dim = AddPanel(canvas, "dim", new Image(new Color(0, 0, 0, 0.7f)));
        // The button stays a child of "content", which lies under "dim"; only its place in the
        // sorting changes.
        lifted.AddComponent(new Canvas { overrideSorting = true, sortingOrder = 5 });

        host.Frame();
        var shapes = host.LastDrawList.OfType<ShapeCommand>().ToList();
        // Finds the drawn shape of an object by position and width. The screen rect is multiplied
        // by the canvas scale to match the units of the draw list, with half a unit of tolerance
        // for rounding.
        int Index(GameObject go)
        {
            var r = go.transform.ScreenRect;
            float k = canvas.GetComponent<Canvas>()!.scaleFactor;
            return shapes.FindIndex(s => MathF.Abs(s.Rect.x - r.x * k) < 0.5f && MathF.Abs(s.Rect.y - r.y * k) < 0.5f && MathF.Abs(s.Rect.width - r.width * k) < 0.5f);
        }
        Assert.True(Index(hidden) < Index(dim) && Index(dim) < Index(lifted), $"order {Index(hidden)} {Index(dim)} {Index(lifted)}");

        Assert.True(host.Tap(lifted));
        // Tap reports false because the dimming layer covers this button and receives the tap
        // instead.
        Assert.False(host.Tap(hidden));
        Assert.Equal((1, 0), (Clicks("lifted"), Clicks("hidden")));

        // a lifted object keeps the input rules of the window it sits in
        content.AddComponent(new CanvasGroup { interactable = false });
        // Sorting moved the button up, but groups are still looked up through its parents, so the
        // group on "content" blocks it.
        host.Tap(lifted);
        Assert.Equal(1, Clicks("lifted"));
    }

    [Fact]
    public void Mask_clips_hits_and_drawing_to_its_rect()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var canvas = EngineTestHost.AddCanvas();
        AddButton(canvas, "behind", new(640, 1136));
        // The viewport's own image takes no hits, so a tap here reaches either the item or the
        // button behind.
        var viewport = new GameObject("viewport") { Components = { new Image(Color.gray) { raycastTarget = false }, new Mask() } };
        viewport.SetParent(canvas);
        viewport.transform.Place(new(0.5f, 0.5f), new(200, 200), pivotAt: new(0.5f, 0.5f));
        AddButton(viewport, "item", new(200, 600)); // reaches 200 above and below the viewport

        host.TapAt(new Vector2(320, 568));
        Assert.Equal((1, 0), (Clicks("item"), Clicks("behind")));
        // The item spans y 268 to 868 and the viewport 468 to 668, so y = 368 lies on the first
        // only.
        host.TapAt(new Vector2(320, 568 - 200)); // on the item, but outside the mask
        Assert.Equal((1, 1), (Clicks("item"), Clicks("behind")));

        for (int i = 0; i < 30; i++) host.Frame(); // the tapped item springs back to its size
        var list = host.LastDrawList;
        int push = list.FindIndex(c => c is PushClipCommand);
        int pop = list.FindIndex(c => c is PopClipCommand);
        Assert.True(push >= 0 && pop > push);
        // The viewport is centred at (320, 568) with sides of 200, so its corner is (320 - 100,
        // 568 - 100).
        Assert.Equal(new Rect(220, 468, 200, 200), ((PushClipCommand)list[push]).Rect);
        // The item is drawn at its full height between push and pop; the clip cuts it, not a
        // smaller shape.
        Assert.Contains(list.Skip(push).Take(pop - push), c => c is ShapeCommand { Rect.height: 600 });
    }

    [Fact]
    public void Group_alpha_multiplies_into_what_is_drawn()
    {
        using var host = EngineTestHost.Create();
        var canvas = EngineTestHost.AddCanvas();
        var outer = AddPanel(canvas, "outer", new CanvasGroup { alpha = 0.5f });
        var inner = AddPanel(outer, "inner", new CanvasGroup { alpha = 0.5f }, new Image(new Color(1, 0, 0, 0.8f)));
        host.Frame();
        var drawn = host.LastDrawList.OfType<ShapeCommand>().Single();
        // 0.5 * 0.5 * 0.8 = 0.2: both groups and the image's own alpha multiply, compared to four
        // decimals.
        Assert.Equal(0.2f, drawn.Color.a, 4);

        inner.GetComponent<CanvasGroup>()!.alpha = 0;
        host.Frame();
        // At zero opacity the shape is left out of the draw list, not drawn fully transparent.
        Assert.Empty(host.LastDrawList.OfType<ShapeCommand>());
    }

    [Fact]
    public void Press_and_release_on_different_objects_is_no_click()
    {
        using var host = EngineTestHost.Create(640, 1136);
        var canvas = EngineTestHost.AddCanvas();
        AddButton(canvas, "a", new(100, 100), new(-200, 0));
        AddButton(canvas, "b", new(100, 100), new(200, 0));
        // "a" is centred at x = 320 - 200 = 120 and "b" at 520, so the press lands on one and the
        // release, a frame later, on the other.
        host.Frame(new InputFrame { PointerPosition = new(120, 568), PointerPressed = true, PointerHeld = true });
        host.Frame(new InputFrame { PointerPosition = new(520, 568), PointerReleased = true });
        Assert.Equal((0, 0), (Clicks("a"), Clicks("b")));
    }
}
