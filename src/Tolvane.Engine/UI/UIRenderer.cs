using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

/// <summary>
/// Walks the widget tree in draw order. Root canvases and nested canvases that override sorting form layers,
/// drawn by sorting order (ties in tree order); inside a layer, sibling order is draw order.
/// </summary>
public static class UIRenderer
{
    /// <summary>One visited object with the state inherited from its ancestors.</summary>
    public readonly record struct Visit(GameObject Object, float Alpha, bool Interactable, bool BlocksRaycasts, bool ReceiverOn, Rect? Clip, float Scale);

    private readonly record struct Layer(GameObject Root, int Order, int Seq, float Alpha, bool Interactable, bool Blocks, bool ReceiverOn, Rect? Clip, float Scale);

    /// <summary>Every active UI object in draw order (back to front).</summary>
    public static List<Visit> Traverse(World world) => Traverse(world, new List<Visit>());

    private static readonly Comparison<Layer> LayerOrder = (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq);
    // the draw walk's working lists, reused from frame to frame (drawing runs on the frame loop only)
    private static readonly List<Layer> layersBuffer = new(), pendingBuffer = new(), nestedBuffer = new();
    private static readonly List<Visit> drawVisits = new(), raycastVisits = new();
    private static readonly List<Canvas> canvasBuffer = new();
    private static int lastCommandCount;
    private static readonly PopClipCommand PopClip = new();
    private static DrawContext? frameContext;

    private static List<Visit> Traverse(World world, List<Visit> visits)
    {
        var layers = layersBuffer;
        layers.Clear();
        int seq = 0;
        // the roots' list is read, not changed, while walking
        var roots = world.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (!root.activeSelf || root.destroyed) continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas == null || !canvas.enabled)
            {
                // a non-canvas root may hold canvases below it (a screen root, a manager)
                canvasBuffer.Clear();
                root.CollectComponentsInChildren(canvasBuffer);
                foreach (var c in canvasBuffer)
                    if (c.isRootCanvas && c.enabled)
                        layers.Add(new Layer(c.gameObject, c.sortingOrder, seq++, 1, true, true, true, null, c.scaleFactor));
                continue;
            }
            layers.Add(new Layer(root, canvas.sortingOrder, seq++, 1, true, true, true, null, canvas.scaleFactor));
        }
        visits.Clear();
        var pending = pendingBuffer;
        pending.Clear();
        pending.AddRange(layers);
        while (pending.Count > 0)
        {
            pending.Sort(LayerOrder);
            var layer = pending[0];
            pending.RemoveAt(0);
            var nested = nestedBuffer;
            nested.Clear();
            Walk(layer.Root, layer.Alpha, layer.Interactable, layer.Blocks, layer.ReceiverOn, layer.Clip, layer.Scale, visits, nested, ref seq, isLayerRoot: true);
            pending.AddRange(nested);
        }
        return visits;
    }

    private static void Walk(GameObject go, float alpha, bool interactable, bool blocks, bool receiverOn, Rect? clip, float scale,
        List<Visit> visits, List<Layer> nested, ref int seq, bool isLayerRoot)
    {
        if (!go.activeSelf || go.destroyed) return;
        if (!isLayerRoot && go.GetComponent<Canvas>() is { overrideSorting: true, enabled: true } over)
        {
            nested.Add(new Layer(go, over.sortingOrder, seq++, alpha, interactable, blocks, receiverOn, clip, scale));
            return;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            if (group.ignoreParentGroups) { alpha = group.alpha; interactable = group.interactable; blocks = group.blocksRaycasts; }
            else { alpha *= group.alpha; interactable &= group.interactable; blocks &= group.blocksRaycasts; }
        }
        var receiver = go.GetComponent<GraphicRaycaster>();
        if (receiver != null) receiverOn = receiver.enabled;
        visits.Add(new Visit(go, alpha, interactable, blocks, receiverOn, clip, scale));
        var mask = go.GetComponent<Mask>();
        if (mask != null && mask.enabled)
        {
            var r = go.transform.ScreenRect;
            clip = clip is { } c ? c.Intersect(r) : r;
            visits.Add(new Visit(go, -1, false, false, false, clip, scale)); // clip push marker
        }
        // drawing reads the tree without changing it: no copy of the child list each frame
        for (int i = 0; i < go.children.Count; i++)
            Walk(go.children[i], alpha, interactable, blocks, receiverOn, clip, scale, visits, nested, ref seq, false);
        if (mask != null && mask.enabled)
            visits.Add(new Visit(go, -2, false, false, false, clip, scale)); // clip pop marker
    }

    /// <summary>Draw commands for the whole world, in pixels.</summary>
    public static List<DrawCommand> BuildDrawList(World world)
    {
        var list = BuildDrawList(world, new List<DrawCommand>(lastCommandCount), null);
        lastCommandCount = list.Count;
        return list;
    }

    /// <summary>Draw commands for the whole world, in pixels, into a list of the caller's (emptied first); the commands
    /// of <paramref name="previous"/> (the last frame's list, not the same list) that are unchanged at their place are
    /// handed on, so a frame like the last one makes no garbage.</summary>
    public static List<DrawCommand> BuildDrawList(World world, List<DrawCommand> into, IReadOnlyList<DrawCommand>? previous)
    {
        var ctx = frameContext ??= new DrawContext();
        ctx.Reset(into, previous);
        bool framed = Screen.framed;
        if (framed)
        {
            // around a frame smaller than the window: the surround, then the frame clipped to itself
            Screen.Surround?.Invoke(ctx, new Rect(0, 0, Screen.windowWidth, Screen.windowHeight));
            ctx.Offset = new Vector2(Screen.frame.x, Screen.frame.y);
            ctx.AddPushClip(Screen.frame);
        }
        Emit(Traverse(world, drawVisits), ctx);
        if (framed) ctx.Commands.Add(PopClip);
        ctx.Finish();
        drawVisits.Clear();
        return ctx.Commands;
    }

    /// <summary>Draw commands for one subtree, offset so that its rectangle starts at the origin.</summary>
    public static (List<DrawCommand> commands, int width, int height) BuildSubtree(GameObject root, float scale = 1f)
    {
        var visits = new List<Visit>();
        var nested = new List<Layer>();
        int seq = 0;
        Walk(root, 1, true, true, true, null, scale, visits, nested, ref seq, true);
        foreach (var n in nested) Walk(n.Root, n.Alpha, true, true, true, n.Clip, scale, visits, new List<Layer>(), ref seq, true);
        var r = root.transform.ScreenRect;
        var ctx = new DrawContext { Offset = new Vector2(-r.x * scale, -r.y * scale) };
        Emit(visits, ctx);
        return (ctx.Commands, (int)MathF.Round(r.width * scale), (int)MathF.Round(r.height * scale));
    }

    private static void Emit(List<Visit> visits, DrawContext ctx)
    {
        foreach (var v in visits)
        {
            ctx.Scale = v.Scale;
            if (v.Alpha == -1)
            {
                var c = v.Clip!.Value;
                var mask = v.Object.GetComponent<Mask>()!;
                ctx.AddPushClip(ctx.ToPixels(c));
                continue;
            }
            if (v.Alpha == -2) { ctx.Commands.Add(PopClip); continue; }
            ctx.Alpha = v.Alpha;
            if (v.Alpha <= 0.001f) continue;
            // far outside its mask (a list's rows scrolled away): the scissor would drop every pixel anyway
            bool culled = v.Clip is { } area && OutsideClip(v.Object.transform, area);
            foreach (var comp in v.Object.AllComponents)
            {
                if (comp is Graphic g && g.enabled && !g.destroyed)
                {
                    if (culled) continue;
                    if (comp.gameObject.GetComponent<Mask>() is { showMaskGraphic: false }) continue;
                    g.Draw(ctx);
                }
                else if (comp is IDrawable d && comp is Behaviour b && b.enabled) d.Draw(ctx);
            }
        }
    }

    /// <summary>Whether an unrotated object lies so far outside a clip rectangle that nothing it draws can show
    /// (its rectangle grown by its larger side on every edge, for text running past it).</summary>
    private static bool OutsideClip(RectTransform t, Rect clip)
    {
        if (MathF.Abs(t.worldRotation) > 0.01f) return false;
        var r = t.ScreenRect;
        float m = MathF.Max(r.width, r.height);
        return !clip.Overlaps(new Rect(r.x - m, r.y - m, r.width + 2 * m, r.height + 2 * m));
    }

    /// <summary>The top-most pointer target at a point in canvas units of the root canvas (screen-style, y down).</summary>
    public static GameObject? RaycastTop(World world, Vector2 pixelPoint)
    {
        // the walk's list is kept from press to press (input runs on the frame loop only), emptied after
        var visits = Traverse(world, raycastVisits);
        try
        {
            for (int i = visits.Count - 1; i >= 0; i--)
            {
                var v = visits[i];
                if (v.Alpha < 0 || !v.BlocksRaycasts || !v.ReceiverOn) continue;
                var p = pixelPoint / v.Scale;
                if (v.Clip is { } clip && !clip.Contains(p)) continue;
                bool target = false;
                foreach (var comp in v.Object.AllComponents)
                    if (comp is Graphic { raycastTarget: true, enabled: true }) { target = true; break; }
                if (!target) continue;
                if (v.Object.transform.ContainsScreenPoint(p)) return v.Object;
            }
            return null;
        }
        finally { visits.Clear(); }
    }

    /// <summary>Whether an object is reachable by input: under interactable groups.</summary>
    public static bool IsInteractable(World world, GameObject go)
    {
        for (var p = go; p != null; p = p.parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>A behaviour that draws itself without being a <see cref="Graphic"/> (particles).</summary>
public interface IDrawable
{
    void Draw(DrawContext ctx);
}
