using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// Rectangle layout of a user-interface element inside its parent's rectangle: anchors (0..1 of the parent),
/// pivot (0..1 of itself), anchored position and size delta, in canvas units (origin bottom-left, y up).
/// </summary>
public class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; MarkDirty(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; MarkDirty(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; MarkDirty(); } }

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

    /// <summary>Size of the rectangle of a root element (set by the canvas).</summary>
    public Vector2 RootSize { get; set; } = new(1080, 1920);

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

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var ps = ParentSize;
        var sd = sizeDelta;
        if (axis == 0) sd.X = size - (anchorMax.X - anchorMin.X) * ps.X; else sd.Y = size - (anchorMax.Y - anchorMin.Y) * ps.Y;
        SizeDelta = sd;
    }

    /// <summary>Local position of the pivot implied by the anchors and anchored position.</summary>
    public Vector2 PivotLocalPosition
    {
        get
        {
            if (Parent is not RectTransform p) return anchoredPosition;
            var pr = p.Rect;
            var anchorRef = new Vector2(pr.X + pr.Width * (anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X),
                                        pr.Y + pr.Height * (anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y));
            return anchorRef + anchoredPosition;
        }
    }
}

public struct RectF
{
    public float X, Y, Width, Height;
    public RectF(float x, float y, float w, float h) { X = x; Y = y; Width = w; Height = h; }
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public bool Overlaps(RectF o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;
    public override string ToString() => $"(x:{X:0.##}, y:{Y:0.##}, w:{Width:0.##}, h:{Height:0.##})";
}
