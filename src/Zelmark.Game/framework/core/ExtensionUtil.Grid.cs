using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>Regular grid geometry shared by the grid, loop and scroll lists.</summary>
public static partial class ExtensionUtil
{
    /// <summary>Grid constraint: flexible = 0, fixed column count = 1, fixed row count = 2.</summary>
    public const int ConstraintFlexible = 0, ConstraintFixedColumnCount = 1, ConstraintFixedRowCount = 2;

    /// <summary>Column and row of entry i.</summary>
    public static (int column, int row) GetCellOfIndex(int i, int constraint, int constraintCount)
    {
        int k = Math.Max(1, constraintCount);
        return constraint switch
        {
            ConstraintFixedRowCount => (FloorDiv(i, k), FloorMod(i, k)),
            ConstraintFixedColumnCount => (FloorMod(i, k), FloorDiv(i, k)),
            _ => (i, i),
        };
    }

    /// <summary>Centre of cell i relative to the grid's upper-left corner (y grows downwards as negative).</summary>
    public static Vector2 GetPosByIndex(int i, Vector2 cellSize, Vector2 spacing, int paddingLeft, int paddingTop, int constraint, int constraintCount)
    {
        var (c, r) = GetCellOfIndex(i, constraint, constraintCount);
        float x = spacing.X * c + (c + 0.5f) * cellSize.X + paddingLeft;
        float y = -(spacing.Y * r + (r + 0.5f) * cellSize.Y) - paddingTop;
        return new Vector2(x, y);
    }

    /// <summary>Content width of n entries; the right padding is not added.</summary>
    public static float GetWidth(int n, Vector2 cellSize, Vector2 spacing, int paddingLeft, int constraint, int constraintCount)
    {
        if (n <= 0) return 0;
        int k = Math.Max(1, constraintCount);
        int columns = constraint switch
        {
            ConstraintFixedRowCount => CeilDiv(n, k),
            ConstraintFixedColumnCount => k,
            _ => n,
        };
        return (cellSize.X + spacing.X) * columns + paddingLeft - spacing.X;
    }

    /// <summary>Content height of n entries; the bottom padding is not added.</summary>
    public static float GetHeight(int n, Vector2 cellSize, Vector2 spacing, int paddingTop, int constraint, int constraintCount)
    {
        if (n <= 0) return 0;
        int k = Math.Max(1, constraintCount);
        int rows = constraint switch
        {
            ConstraintFixedRowCount => k,
            ConstraintFixedColumnCount => CeilDiv(n, k),
            _ => n,
        };
        return (cellSize.Y + spacing.Y) * rows + paddingTop - spacing.Y;
    }

    /// <summary>Centre of cell i of a grid's settings.</summary>
    public static Vector2 GetPosByIndex(int i, GridLayoutGroup g)
        => GetPosByIndex(i, g.cellSize, g.spacing, g.padding.left, g.padding.top, (int)g.constraint, g.constraintCount);

    public static float GetWidth(int n, GridLayoutGroup g)
        => GetWidth(n, g.cellSize, g.spacing, g.padding.left, (int)g.constraint, g.constraintCount);

    public static float GetHeight(int n, GridLayoutGroup g)
        => GetHeight(n, g.cellSize, g.spacing, g.padding.top, (int)g.constraint, g.constraintCount);

    static int CeilDiv(int n, int k) => (n + k - 1) / k;
    static int FloorDiv(int a, int b) => (int)Math.Floor(a / (double)b);
    static int FloorMod(int a, int b) => a - FloorDiv(a, b) * b;
}
