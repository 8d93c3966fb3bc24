using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// Grid settings of a list, and while enabled an automatic layout of the active children into cells
/// (lists that place their cells themselves switch it off and only read the settings).
/// </summary>
public sealed class GridLayoutGroup : Behaviour
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public RectOffset padding = new();
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public TextAlign childAlignment = TextAlign.UpperLeft;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    public RectTransform rectTransform => (RectTransform)Transform;

    /// <summary>Lay the children out again now (it also happens every frame while enabled).</summary>
    public void SetLayoutDirty() { if (IsActiveAndEnabled) Layout(); }

    protected internal override void OnEnable() => Layout();

    // Children come and go without telling the group: lay out every frame, it is cheap.
    protected internal override void LateUpdate() => Layout();

    static readonly List<RectTransform> scratch = new();

    /// <summary>Places the active children (without an ignoring layout element) now.</summary>
    public void Layout()
    {
        var rect = rectTransform.Rect;
        scratch.Clear();
        foreach (var c in Transform.Children)
            if (c is RectTransform rt && c.SceneObject.ActiveSelf && !(c.SceneObject.GetComponent<LayoutElement>() is { ignoreLayout: true } le && le.IsActiveAndEnabled))
                scratch.Add(rt);
        int n = scratch.Count;
        if (n == 0) return;
        float w = rect.Width - padding.horizontal, h = rect.Height - padding.vertical;
        int cols, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: cols = Math.Max(1, constraintCount); rows = (n + cols - 1) / cols; break;
            case Constraint.FixedRowCount: rows = Math.Max(1, constraintCount); cols = (n + rows - 1) / rows; break;
            default:
                cols = Math.Max(1, (int)MathF.Floor((w + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = Math.Max(1, (int)MathF.Floor((h + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                if (startAxis == Axis.Horizontal) rows = (n + cols - 1) / cols; else cols = (n + rows - 1) / rows;
                break;
        }
        bool right = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool bottom = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int c, r;
            if (startAxis == Axis.Horizontal) { c = i % cols; r = i / cols; } else { r = i % rows; c = i / rows; }
            if (right) c = cols - 1 - c;
            if (bottom) r = rows - 1 - r;
            var rt = scratch[i];
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.SizeDelta = cellSize;
            float x = padding.left + c * (cellSize.X + spacing.X) + cellSize.X * rt.Pivot.X;
            float y = -(padding.top + r * (cellSize.Y + spacing.Y)) - cellSize.Y * (1 - rt.Pivot.Y);
            rt.AnchoredPosition = new Vector2(x, y);
        }
        scratch.Clear();
    }
}
