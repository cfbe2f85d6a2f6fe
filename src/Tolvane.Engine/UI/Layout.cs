/*
 * Sizes and places UI objects by walking the object tree. LayoutRunner goes depth-first through
 * the active objects: an enabled group lays out its children, the children are visited, the group
 * lays them out again, and an enabled fitter then resizes the object itself. A group collects its
 * children, works out a size and offset for each and writes them through PlaceChild. ApplyLayout
 * also stores PreferredSize, which ContentSizeFitter reads, so a group has to be laid out before
 * its fitter runs.
 */
using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>Per-child sizes for layout groups; <see cref="ignoreLayout"/> leaves the child where it is.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>
    /// Negative means unset and lets Pref fall through to its next source; 0 is a real size.
    /// </summary>
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    public bool ignoreLayout { get; set; }
}

public struct Padding
{
    public float left, right, top, bottom;
    public Padding(float all) { left = right = top = bottom = all; }
    public Padding(float l, float r, float t, float b) { left = l; right = r; top = t; bottom = b; }
}

/// <summary>Arranges the active children of its object; runs in the layout step of each frame.</summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding padding;
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Size the children's content takes, padding included (for a content size fitter).</summary>
    public Vector2 PreferredSize { get; protected set; }

    private readonly List<RectTransform> kids = new();
    private protected readonly List<float> sizesBuffer = new();

    /// <summary>The children the group places; the same list each time (a layout runs every frame).</summary>
    protected List<RectTransform> LayoutChildren()
    {
        kids.Clear();
        // The pattern also matches when there is no LayoutElement, so a plain child is laid out.
        foreach (var c in gameObject.children)
            if (c.activeSelf && !c.destroyed && c.GetComponent<LayoutElement>() is not { ignoreLayout: true }) kids.Add(c.transform);
        return kids;
    }

    public abstract void ApplyLayout();

    /// <summary>Places a child by its top-left corner (x right, y down from this rect's top-left).</summary>
    protected void PlaceChild(RectTransform child, float x, float y, float w, float h)
    {
        var r = transform.rect;
        // With both anchors on one point the parent's size drops out of the child's rectangle, and
        // sizeDelta alone is its full size.
        child.anchorMin = child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(w, h);
        var pv = child.pivot;
        // Moves from the top-left corner to the pivot and flips y: x 10, y 20, size 100 by 40 and
        // a centred pivot give (60, -40).
        child.anchoredPosition = new Vector2(x + w * pv.X, -(y + h * (1 - pv.Y)));
    }

    /// <summary>
    /// Tries the LayoutElement first, then a text that also has a fitter, then the child's present
    /// rectangle, which may be the size an earlier layout wrote.
    /// </summary>
    protected static float Pref(RectTransform c, int axis)
    {
        var le = c.gameObject.GetComponent<LayoutElement>();
        if (le != null)
        {
            var v = axis == 0 ? le.preferredWidth : le.preferredHeight;
            if (v >= 0) return v;
        }
        var t = c.gameObject.GetComponent<Text>();
        var fitter = c.gameObject.GetComponent<ContentSizeFitter>();
        if (t != null && fitter != null) return axis == 0 ? t.PreferredSize.X : t.PreferredSize.Y;
        var r = c.rect;
        return axis == 0 ? r.width : r.height;
    }

    /// <summary>
    /// Negative free space is passed through: -20 gives -10 when centred, so the content sticks out
    /// equally on both sides.
    /// </summary>
    protected float AlignOffset(float free, int axis)
    {
        // Relies on anchor values running row by row, three to a row: 5 gives column 2 and row 1,
        // so all free width goes before the content and half the free height above it.
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        int k = axis == 0 ? col : row;
        return k == 0 ? 0 : k == 1 ? free / 2 : free;
    }
}

/// <summary>A row or column of children with spacing; can control or force-expand their sizes.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    public bool childForceExpandWidth { get; set; }
    public bool childForceExpandHeight { get; set; }
    /// <summary>
    /// 0 lays children out along x, 1 along y; the cross axis is computed as 1 minus this.
    /// </summary>
    protected abstract int Axis { get; }

    public override void ApplyLayout()
    {
        var kids = LayoutChildren();
        var r = transform.rect;
        int main = Axis, cross = 1 - Axis;
        float innerMain = (main == 0 ? r.width - padding.left - padding.right : r.height - padding.top - padding.bottom);
        float innerCross = (cross == 0 ? r.width - padding.left - padding.right : r.height - padding.top - padding.bottom);
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = cross == 0 ? childControlWidth : childControlHeight;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;

        var sizes = sizesBuffer;
        sizes.Clear();
        float sum = 0;
        // Sizes are measured before the first PlaceChild call overwrites any of them, and stay
        // index-matched to kids.
        foreach (var k in kids) { float p = Pref(k, main); sizes.Add(p); sum += p; }
        float total = sum + spacing * Math.Max(0, kids.Count - 1);
        // Children grow only if the group both controls and expands this axis, and they are not
        // shrunk when they overflow. Inner width 300 with children of 100 and 50 and spacing 10
        // leaves 140, so each gains 70 and they become 170 and 120.
        if (controlMain && expandMain && kids.Count > 0 && total < innerMain)
        {
            float extra = (innerMain - total) / kids.Count;
            for (int i = 0; i < sizes.Count; i++) sizes[i] += extra;
            total = innerMain;
        }
        // Clamped at zero, so overflowing content starts at the padding edge whatever the
        // alignment.
        float pos = AlignOffset(MathF.Max(0, innerMain - total), main);
        float maxCross = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            float m = controlMain || expandMain ? sizes[i] : Pref(k, main);
            // A child fills the cross axis only when both flags are set; with either one missing
            // it keeps its preferred size.
            float c = controlCross && expandCross ? innerCross : controlCross ? Pref(k, cross) : Pref(k, cross);
            if (!controlCross && expandCross) c = Pref(k, cross);
            // For stretched children this equals the inner cross size, so PreferredSize then
            // repeats the group's current size on that axis.
            maxCross = MathF.Max(maxCross, c);
            float crossPos = AlignOffset(innerCross - c, cross);
            if (main == 0) PlaceChild(k, padding.left + pos, padding.top + crossPos, m, c);
            else PlaceChild(k, padding.left + crossPos, padding.top + pos, c, m);
            pos += m + spacing;
        }
        // Sums the sizes after expansion, so an expanded group reports the space it filled and not
        // the smaller size its children asked for.
        float usedMain = 0;
        foreach (var v in sizes) usedMain += v;
        usedMain += spacing * Math.Max(0, kids.Count - 1);
        PreferredSize = main == 0
            ? new Vector2(usedMain + padding.left + padding.right, maxCross + padding.top + padding.bottom)
            : new Vector2(maxCross + padding.left + padding.right, usedMain + padding.top + padding.bottom);
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup { protected override int Axis => 0; }
public sealed class VerticalLayoutGroup : LinearLayoutGroup { protected override int Axis => 1; }

/// <summary>Children in a grid of equal cells, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }
    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Constraint constraint { get; set; }
    /// <summary>
    /// Read only in the two fixed modes, where values below 1 count as 1.
    /// </summary>
    public int constraintCount { get; set; } = 2;

    public override void ApplyLayout()
    {
        var kids = LayoutChildren();
        var r = transform.rect;
        float innerW = r.width - padding.left - padding.right;
        // Flexible adds one spacing to the width because n cells have n - 1 gaps: width 320, cells
        // of 100 and spacing 10 give 330 / 110 = 3 columns. A fixed row count derives the columns
        // instead: 7 children in 3 rows need 3. The minimum of 1 keeps the later division and
        // remainder valid.
        int cols = constraint switch
        {
            Constraint.FixedColumnCount => Math.Max(1, constraintCount),
            Constraint.FixedRowCount => Math.Max(1, (int)Math.Ceiling(kids.Count / (double)Math.Max(1, constraintCount))),
            _ => Math.Max(1, (int)((innerW + spacing.X) / (cellSize.X + spacing.X))),
        };
        int rows = (int)Math.Ceiling(kids.Count / (double)cols);
        // Aligns by the columns in use, so 2 children in a 4-column grid are centred as a pair.
        // With no children the grid size is zero and PreferredSize is just the padding.
        int usedCols = Math.Min(cols, kids.Count);
        float gridW = usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X;
        float gridH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        float innerH = r.height - padding.top - padding.bottom;
        float ox = AlignOffset(innerW - gridW, 0), oy = AlignOffset(innerH - gridH, 1);
        for (int i = 0; i < kids.Count; i++)
        {
            int cx = i % cols, cy = i / cols;
            PlaceChild(kids[i], padding.left + ox + cx * (cellSize.X + spacing.X), padding.top + oy + cy * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
        PreferredSize = new Vector2(gridW + padding.left + padding.right, gridH + padding.top + padding.bottom);
    }
}

/// <summary>Sizes its object to its content: a text's laid-out size or a layout group's children.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, PreferredSize }
    /// <summary>
    /// Stays Unconstrained by default, so only the height follows the content.
    /// </summary>
    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; } = FitMode.PreferredSize;

    /// <summary>
    /// A layout group takes precedence over a text on the same object; with neither, the size is
    /// left alone.
    /// </summary>
    public void ApplyFit()
    {
        Vector2? pref = null;
        var group = GetComponent<LayoutGroup>();
        if (group != null) pref = group.PreferredSize;
        else if (GetComponent<Text>() is { } t) pref = t.PreferredSize;
        if (pref is not { } p) return;
        if (horizontalFit == FitMode.PreferredSize) transform.SetSizeWithCurrentAnchors(0, p.X);
        if (verticalFit == FitMode.PreferredSize) transform.SetSizeWithCurrentAnchors(1, p.Y);
    }
}

/// <summary>The layout step: groups and fitters; a parent is laid out again after its children fitted their content.</summary>
public static class LayoutRunner
{
    public static void Run(World world)
    {
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private static void Visit(GameObject go)
    {
        // Returning here skips the whole subtree, while a disabled group only loses its own layout
        // and its children are still visited.
        if (!go.activeSelf || go.destroyed) return;
        var group = go.GetComponent<LayoutGroup>();
        bool grouped = group != null && group.enabled;
        // first pass gives the children their sizes, the second places them after they fitted their own content
        if (grouped) group!.ApplyLayout();
        // layout moves children but never adds or removes them
        for (int i = 0; i < go.children.Count; i++) Visit(go.children[i]);
        if (grouped && go.childCount > 0) group!.ApplyLayout();
        var fitter = go.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.enabled)
        {
            fitter.ApplyFit();
            // The fit may have changed the rectangle that alignment and stretching are measured
            // from, so the children are placed once more; their own subtrees are not visited
            // again.
            if (grouped) group!.ApplyLayout();
        }
    }
}
