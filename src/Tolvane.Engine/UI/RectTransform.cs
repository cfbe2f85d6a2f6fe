using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

/// <summary>
/// Position and size of a UI object relative to its parent: anchors, pivot, anchored position and size delta.
/// Local space has y pointing up and the origin at the pivot; anchors (0,0) are the parent's bottom-left.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinV = new(0.5f, 0.5f), anchorMaxV = new(0.5f, 0.5f), pivotV = new(0.5f, 0.5f);
    private Vector2 anchoredPos, sizeDeltaV = new(100, 100);
    private Vector3 scale = Vector3.One;
    private float rotationZ;
    private float posZ;

    // Geometry is cached per object and checked against one version number that every change anywhere bumps
    // (setters, reparenting, components, screen size, each frame), so reads between changes cost O(1) after the first.
    internal static int geometryVersion;
    private int rectVersion = -1, matrixVersion = -1;
    private Rect cachedRect;
    private Matrix3x2 cachedToCanvas;
    private float cachedCanvasHeight, cachedRotation;
    private Vector2 cachedLossyScale;

    internal void MarkDirty() => geometryVersion++;
    internal static void Invalidate() => geometryVersion++;

    public Vector2 anchorMin { get => anchorMinV; set { if (anchorMinV != value) { anchorMinV = value; geometryVersion++; } } }
    public Vector2 anchorMax { get => anchorMaxV; set { if (anchorMaxV != value) { anchorMaxV = value; geometryVersion++; } } }
    public Vector2 pivot { get => pivotV; set { if (pivotV != value) { pivotV = value; geometryVersion++; } } }
    public Vector2 anchoredPosition { get => anchoredPos; set { if (anchoredPos != value) { anchoredPos = value; geometryVersion++; } } }
    public Vector2 sizeDelta { get => sizeDeltaV; set { if (sizeDeltaV != value) { sizeDeltaV = value; geometryVersion++; } } }
    public Vector3 localScale { get => scale; set { if (scale != value) { scale = value; geometryVersion++; } } }
    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float localEulerZ { get => rotationZ; set { if (rotationZ != value) { rotationZ = value; geometryVersion++; } } }
    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPos, posZ);
        set { anchoredPos = new(value.X, value.Y); posZ = value.Z; geometryVersion++; }
    }

    public RectTransform? parent => gameObject.parent?.transform;

    /// <summary>True for a canvas with no canvas above it: it covers the screen whatever its parent is.</summary>
    private bool IsScreenCanvas(out Canvas? canvas)
    {
        canvas = owner?.GetComponent<Canvas>();
        return canvas != null && canvas.isRootCanvas;
    }

    /// <summary>The parent's rectangle in its own local space (or the canvas size at a root).</summary>
    private Rect ParentLocalRect()
    {
        var p = gameObject.parent;
        if (p == null)
        {
            var canvas = gameObject.GetComponent<Canvas>();
            var size = canvas != null ? canvas.CanvasSize : new Vector2(sizeDeltaV.X, sizeDeltaV.Y);
            return new Rect(0, 0, size.X, size.Y);
        }
        return p.transform.rect;
    }

    /// <summary>This object's rectangle in its own local space (origin at the pivot, y up).</summary>
    public Rect rect
    {
        get
        {
            if (rectVersion == geometryVersion) return cachedRect;
            int version = geometryVersion;
            Rect r;
            if (IsScreenCanvas(out var c))
            {
                var s = c!.CanvasSize;
                r = new Rect(-pivotV.X * s.X, -pivotV.Y * s.Y, s.X, s.Y);
            }
            else
            {
                var pr = ParentLocalRect();
                var size = new Vector2(pr.width * (anchorMaxV.X - anchorMinV.X), pr.height * (anchorMaxV.Y - anchorMinV.Y)) + sizeDeltaV;
                r = new Rect(-pivotV.X * size.X, -pivotV.Y * size.Y, size.X, size.Y);
            }
            cachedRect = r;
            rectVersion = version;
            return r;
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPos - sizeDeltaV * pivotV;
        set
        {
            var delta = value - offsetMin;
            sizeDeltaV -= delta;
            anchoredPos += delta * (Vector2.One - pivotV);
            geometryVersion++;
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPos + sizeDeltaV * (Vector2.One - pivotV);
        set
        {
            var delta = value - offsetMax;
            sizeDeltaV += delta;
            anchoredPos += delta * pivotV;
            geometryVersion++;
        }
    }

    /// <summary>Sets the size along an axis, keeping anchors (size delta adjusted).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var pr = gameObject.parent == null ? new Rect(0, 0, 0, 0) : ParentLocalRect();
        var before = sizeDeltaV;
        if (axis == 0) sizeDeltaV.X = size - pr.width * (anchorMaxV.X - anchorMinV.X);
        else sizeDeltaV.Y = size - pr.height * (anchorMaxV.Y - anchorMinV.Y);
        // a fitter sets the same size every frame: only a real change marks the rectangles
        if (sizeDeltaV != before) geometryVersion++;
    }

    /// <summary>Stretches to fill the parent with the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMinV = Vector2.Zero;
        anchorMaxV = Vector2.One;
        pivotV = new Vector2(0.5f, 0.5f);
        geometryVersion++;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Transform from local space into the parent's local space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            Vector2 pivotInParent;
            if (IsScreenCanvas(out _))
            {
                var r = rect;
                pivotInParent = new Vector2(pivotV.X * r.width, pivotV.Y * r.height);
            }
            else if (gameObject.parent == null)
            {
                pivotInParent = anchoredPos;
            }
            else
            {
                var pr = ParentLocalRect();
                var aMin = new Vector2(pr.x + pr.width * anchorMinV.X, pr.y + pr.height * anchorMinV.Y);
                var aMax = new Vector2(pr.x + pr.width * anchorMaxV.X, pr.y + pr.height * anchorMaxV.Y);
                pivotInParent = aMin + (aMax - aMin) * pivotV + anchoredPos;
            }
            return Matrix3x2.CreateScale(scale.X, scale.Y)
                 * Matrix3x2.CreateRotation(rotationZ * MathF.PI / 180f)
                 * Matrix3x2.CreateTranslation(pivotInParent);
        }
    }

    /// <summary>Transform from local space into canvas space (y up, origin at the canvas's bottom-left).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            if (matrixVersion != geometryVersion) Recompute();
            return cachedToCanvas;
        }
    }

    private void Recompute()
    {
        int version = geometryVersion;
        var m = LocalMatrix;
        float h, rot = rotationZ;
        var lossy = new Vector2(scale.X, scale.Y);
        if (IsScreenCanvas(out _) || owner!.parent == null) h = rect.height;
        else
        {
            var pt = owner.parent.transform;
            m *= pt.LocalToCanvas;
            h = pt.cachedCanvasHeight;
            rot += pt.cachedRotation;
            lossy *= pt.cachedLossyScale;
        }
        cachedToCanvas = m;
        cachedCanvasHeight = h;
        cachedRotation = rot;
        cachedLossyScale = lossy;
        matrixVersion = version;
    }

    /// <summary>The pivot's position in the parent's local space (origin at the parent's pivot); z is the anchored z.</summary>
    public Vector3 localPosition
    {
        get
        {
            var t = LocalMatrix.Translation;
            return new Vector3(t, posZ);
        }
        set
        {
            var t = LocalMatrix.Translation;
            anchoredPos += new Vector2(value.X, value.Y) - t;
            posZ = value.Z;
            geometryVersion++;
        }
    }

    /// <summary>The pivot's position in canvas space (y up, origin at the canvas's bottom-left).</summary>
    public Vector3 position
    {
        get => new(LocalToCanvas.Translation, posZ);
        set
        {
            var target = new Vector2(value.X, value.Y);
            var p = owner?.parent;
            if (p != null && !IsScreenCanvas(out _) && Matrix3x2.Invert(p.transform.LocalToCanvas, out var inv))
                target = Vector2.Transform(target, inv);
            localPosition = new Vector3(target, value.Z);
        }
    }

    /// <summary>A point of this object's local space in canvas space.</summary>
    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToCanvas);

    /// <summary>A canvas-space point in this object's local space.</summary>
    public Vector2 InverseTransformPoint(Vector2 canvasPoint) =>
        Matrix3x2.Invert(LocalToCanvas, out var inv) ? Vector2.Transform(canvasPoint, inv) : Vector2.Zero;

    /// <summary>Accumulated scale (x, y) up to the screen canvas.</summary>
    public Vector2 lossyScale
    {
        get
        {
            if (matrixVersion != geometryVersion) Recompute();
            return cachedLossyScale;
        }
    }

    /// <summary>Accumulated rotation in degrees up to the screen canvas.</summary>
    public float worldRotation
    {
        get
        {
            if (matrixVersion != geometryVersion) Recompute();
            return cachedRotation;
        }
    }

    /// <summary>Height of the screen canvas this object lies on (to flip y for drawing).</summary>
    internal float CanvasHeight
    {
        get
        {
            if (matrixVersion != geometryVersion) Recompute();
            return cachedCanvasHeight;
        }
    }

    /// <summary>The axis-aligned bounds of this rectangle in screen-style canvas space (y down, origin top-left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = rect;
            var m = LocalToCanvas;
            float h = CanvasHeight;
            Span<Vector2> pts = stackalloc Vector2[4]
            {
                Vector2.Transform(new Vector2(r.x, r.y), m), Vector2.Transform(new Vector2(r.xMax, r.y), m),
                Vector2.Transform(new Vector2(r.x, r.yMax), m), Vector2.Transform(new Vector2(r.xMax, r.yMax), m),
            };
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in pts)
            {
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, h - p.Y); y1 = MathF.Max(y1, h - p.Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Position of the pivot in screen-style canvas space.</summary>
    public Vector2 ScreenPivot
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, LocalToCanvas);
            return new Vector2(p.X, CanvasHeight - p.Y);
        }
    }

    /// <summary>True when a point in screen-style canvas space lies inside this (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var canvasPoint = new Vector2(screenPoint.X, CanvasHeight - screenPoint.Y);
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) return false;
        var local = Vector2.Transform(canvasPoint, inv);
        return rect.Contains(local);
    }

    /// <summary>Converts a screen-style canvas point into this object's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var canvasPoint = new Vector2(screenPoint.X, CanvasHeight - screenPoint.Y);
        return Matrix3x2.Invert(LocalToCanvas, out var inv) ? Vector2.Transform(canvasPoint, inv) : Vector2.Zero;
    }

    // convenient helpers for builders

    /// <summary>Anchors at a point of the parent (0..1) with a fixed size; pivot defaults to the anchor.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivotAt = null)
    {
        anchorMinV = anchorMaxV = anchor;
        pivotV = pivotAt ?? anchor;
        sizeDeltaV = size;
        anchoredPos = position;
        geometryVersion++;
        return this;
    }
}
