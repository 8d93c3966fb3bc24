/*
 * Checks the grid arithmetic of ExtensionUtil against hand-worked numbers, without building a
 * scene. Both theories use the same 100 × 50 cell, 10 spacing, left padding 5 and top padding 8.
 */
using System.Numerics;
using brio;

namespace Zelmark.Tests.Views;

public class GridGeometryTests
{
    static readonly Vector2 Cell = new(100, 50), Spacing = new(10, 10);

    /// <summary>
    /// Entry 3 in two columns: x = 5 + 1 × 110 + 50 = 165 and y = -(8 + 1 × 60 + 25) = -93,
    /// negative because rows run downward.
    /// </summary>
    [Theory]
    // fixed column count 2: entry 3 is column 1, row 1
    [InlineData(ExtensionUtil.ConstraintFixedColumnCount, 2, 3, 165f, -93f)]
    [InlineData(ExtensionUtil.ConstraintFixedColumnCount, 2, 0, 55f, -33f)]
    // fixed row count 2: entry 3 is column 1, row 1; entry 4 starts column 2
    [InlineData(ExtensionUtil.ConstraintFixedRowCount, 2, 3, 165f, -93f)]
    [InlineData(ExtensionUtil.ConstraintFixedRowCount, 2, 4, 275f, -33f)]
    // flexible: the diagonal
    [InlineData(ExtensionUtil.ConstraintFlexible, 0, 2, 275f, -153f)]
    public void Cell_centre(int constraint, int k, int index, float x, float y)
    {
        var p = ExtensionUtil.GetPosByIndex(index, Cell, Spacing, 5, 8, constraint, k);
        Assert.Equal(new Vector2(x, y), p);
    }

    /// <summary>
    /// Five entries in two columns need three rows: 8 + 3 × 50 + 2 × 10 = 178. A zero or negative
    /// count gives 0, without even the padding.
    /// </summary>
    [Theory]
    [InlineData(ExtensionUtil.ConstraintFixedColumnCount, 2, 5, 215f, 178f)]
    [InlineData(ExtensionUtil.ConstraintFixedColumnCount, 2, 4, 215f, 118f)]
    [InlineData(ExtensionUtil.ConstraintFixedRowCount, 2, 5, 325f, 118f)]
    [InlineData(ExtensionUtil.ConstraintFlexible, 0, 3, 325f, 178f)]
    [InlineData(ExtensionUtil.ConstraintFixedColumnCount, 2, 0, 0f, 0f)]
    [InlineData(ExtensionUtil.ConstraintFixedRowCount, 3, -1, 0f, 0f)]
    public void Content_size(int constraint, int k, int n, float w, float h)
    {
        Assert.Equal(w, ExtensionUtil.GetWidth(n, Cell, Spacing, 5, constraint, k));
        Assert.Equal(h, ExtensionUtil.GetHeight(n, Cell, Spacing, 8, constraint, k));
    }
}
