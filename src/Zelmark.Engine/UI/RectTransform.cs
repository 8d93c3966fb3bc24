using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// Rectangle layout of a user-interface element inside its parent's rectangle: anchors (0..1 of the parent),
/// pivot (0..1 of itself), anchored position and size delta, in canvas units (origin bottom-left, y up).
/// The local position is derived from the layout (and setting it moves the anchored position), so the world
/// matrix of an element under a canvas maps its local space to screen pixels.
/// </summary>
public class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);
    Vector2 rootSize = new(1080, 1920);

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; MarkDirty(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition == value) return; anchoredPosition = value; MarkDirty(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; MarkDirty(); } }

    /// <summary>Lower-left corner relative to the anchors' lower-left point.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set { var d = value - OffsetMin; sizeDelta -= d; anchoredPosition += d * (Vector2.One - pivot); MarkDirty(); }
    }

    /// <summary>Upper-right corner relative to the anchors' upper-right point.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set { var d = value - OffsetMax; sizeDelta += d; anchoredPosition += d * pivot; MarkDirty(); }
    }

    /// <summary>The parent's rectangle size in canvas units (the canvas size at the root).</summary>
    public Vector2 ParentSize => Parent is RectTransform p ? p.Rect.Size : RootSize;

    /// <summary>Size of the rectangle a root element is laid out in (set by the canvas).</summary>
    public Vector2 RootSize { get => rootSize; set { if (rootSize == value) return; rootSize = value; MarkDirty(); } }

    /// <summary>The element's rectangle in its own local space (x, y of the lower-left corner relative to the pivot).</summary>
    public RectF Rect
    {
        get
        {
            var ps = ParentSize;
            var size = (anchorMax - anchorMin) * ps + sizeDelta;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's size (anchors' span plus size delta).</summary>
    public Vector2 Size => Rect.Size;

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var ps = ParentSize;
        var sd = sizeDelta;
        if (axis == 0) sd.X = size - (anchorMax.X - anchorMin.X) * ps.X; else sd.Y = size - (anchorMax.Y - anchorMin.Y) * ps.Y;
        SizeDelta = sd;
    }

    /// <summary>Anchors, pivot and offsets that stretch the element over its parent.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero; sizeDelta = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>Where the anchored position is measured from, in the parent's local space.</summary>
    Vector2 AnchorReference
    {
        get
        {
            if (Parent is not RectTransform p) return Vector2.Zero;
            var pr = p.Rect;
            return new Vector2(pr.X + pr.Width * (anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X),
                               pr.Y + pr.Height * (anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y));
        }
    }

    /// <summary>Local position of the pivot implied by the anchors and anchored position.</summary>
    public Vector2 PivotLocalPosition => AnchorReference + anchoredPosition;

    public override Vector3 LocalPosition
    {
        get { var p = PivotLocalPosition; return new Vector3(p.X, p.Y, base.LocalPosition.Z); }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            base.LocalPosition = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// The four corners in world space (screen pixels, origin bottom-left, for an element under a canvas):
    /// bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("needs four corners", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>The axis-aligned bounds of the rectangle in screen pixels (origin bottom-left).</summary>
    public RectF ScreenRect
    {
        get
        {
            var r = Rect;
            var m = LocalToWorld;
            var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
            var b = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
            var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            var d = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>A screen point (pixels, origin bottom-left) in this element's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        var p = Vector3.Transform(new Vector3(screen, 0), inv);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Whether a screen point lies inside the rectangle (rotation and scale honoured).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));
}

public struct RectF : IEquatable<RectF>
{
    public float X, Y, Width, Height;
    public RectF(float x, float y, float w, float h) { X = x; Y = y; Width = w; Height = h; }
    public static RectF MinMax(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public bool Overlaps(RectF o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;
    /// <summary>The overlap of two rectangles (zero size when they do not overlap).</summary>
    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y), x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
    public bool Equals(RectF o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is RectF r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(RectF a, RectF b) => a.Equals(b);
    public static bool operator !=(RectF a, RectF b) => !a.Equals(b);
    public override string ToString() => $"(x:{X:0.##}, y:{Y:0.##}, w:{Width:0.##}, h:{Height:0.##})";
}
