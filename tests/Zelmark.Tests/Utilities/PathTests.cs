/*
 * Checks the Bézier and Catmull-Rom helpers on small paths with values worked out by hand. Bézier
 * curves take their control points directly, while Catmull-Rom first needs
 * PathControlPointGenerator to add a point at each end, and Interp then reads the extended array.
 * Closed paths, whose first and last points are equal, get end points that differ from those of
 * open ones.
 */
using System.Numerics;
using Zelmark.Game.Utilities;

namespace Zelmark.Tests.Utilities;

public class PathTests
{
    static readonly Vector3 P0 = new(0, 0, 0), P1 = new(2, 4, 0), P2 = new(4, 0, 2), P3 = new(6, 6, 6);

    // degree, t → expected
    [Theory]
    [InlineData(1, 0.25f, 0.5f, 1f, 0f)]
    [InlineData(2, 0.5f, 2f, 2f, 0.5f)]          // 0.25·P0 + 0.5·P1 + 0.25·P2
    [InlineData(3, 0.5f, 3f, 2.25f, 1.5f)]       // (P0 + 3P1 + 3P2 + P3) / 8
    [InlineData(2, 0f, 0f, 0f, 0f)]
    [InlineData(3, 1f, 6f, 6f, 6f)]
    [InlineData(1, 2f, 4f, 8f, 0f)]              // t is not clamped
    public void Bezier_values(int degree, float t, float x, float y, float z)
    {
        // The degree picks the overload, with one control point more than the degree. For degree 1
        // and t = 2 the line runs on to P0 + 2·(P1 − P0) = (4, 8, 0).
        var p = degree switch
        {
            1 => BezierUtils.BezierCurve(P0, P1, t),
            2 => BezierUtils.BezierCurve(P0, P1, P2, t),
            _ => BezierUtils.BezierCurve(P0, P1, P2, P3, t),
        };
        Assert.Equal(x, p.X, 4); Assert.Equal(y, p.Y, 4); Assert.Equal(z, p.Z, 4);
        // The 2D overloads must agree with x and y of the 3D result; degree 1 is checked in 3D
        // only.
        if (degree >= 2)
        {
            var q = degree == 2
                ? BezierUtils.BezierCurve2D(new(P0.X, P0.Y), new(P1.X, P1.Y), new(P2.X, P2.Y), t)
                : BezierUtils.BezierCurve2D(new(P0.X, P0.Y), new(P1.X, P1.Y), new(P2.X, P2.Y), new(P3.X, P3.Y), t);
            Assert.Equal(x, q.X, 4); Assert.Equal(y, q.Y, 4);
        }
    }

    /// <summary>
    /// The list holds the curve at i/n for i from 1 to n, so n = 4 gives t = 0.25, 0.5, 0.75 and 1,
    /// and n = 1 gives the end point alone.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    [InlineData(7)]
    public void GetBeizerList_leaves_out_the_start_and_ends_on_the_end_point(int n)
    {
        var list = BezierUtils.GetBeizerList(P0, P1, P2, n);
        Assert.Equal(n, list.Count);
        Assert.Equal(P2, list[^1]);
        for (int i = 1; i <= n; i++)
            Assert.True(Vector3.Distance(BezierUtils.BezierCurve(P0, P1, P2, i / (float)n), list[i - 1]) < 1e-5f);
        // A count of zero gives an empty list, not a division by zero.
        Assert.Empty(BezierUtils.GetBeizerList(P0, P1, P2, 0));
    }

    [Fact]
    public void Catmull_Rom_runs_through_the_path_from_first_to_last()
    {
        var path = new[] { new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(3, 2, 1), new Vector3(4, 0, 0) };
        // Four points become six. The first added one is path[0] + (path[0] − path[1]) = (−1, −2,
        // 0), and the last mirrors the other end.
        var pts = BezierUtils.PathControlPointGenerator(path);
        Assert.Equal(6, pts.Length);
        Assert.Equal(new Vector3(-1, -2, 0), pts[0]);        // reflected ends
        Assert.Equal(new Vector3(5, -2, -1), pts[5]);
        Assert.True(Vector3.Distance(path[0], BezierUtils.Interp(pts, 0f)) < 1e-5f);
        Assert.True(Vector3.Distance(path[^1], BezierUtils.Interp(pts, 1f)) < 1e-5f);
        // Four path points make three sections with equal shares of t, so the inner points fall at
        // 1/3 and 2/3.
        Assert.True(Vector3.Distance(path[1], BezierUtils.Interp(pts, 1f / 3f)) < 1e-4f);
        Assert.True(Vector3.Distance(path[2], BezierUtils.Interp(pts, 2f / 3f)) < 1e-4f);
        // outside 0 … 1 the end sections are extended, never indexed past the array
        _ = BezierUtils.Interp(pts, -0.5f);
        _ = BezierUtils.Interp(pts, 1.5f);
    }

    [Fact]
    public void A_closed_path_has_a_continuous_tangent_across_its_joint()
    {
        var path = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4), new Vector3(0, 0, 0) };
        var pts = BezierUtils.PathControlPointGenerator(path);
        // The added points come from across the joint: the neighbour before the end goes first and
        // the one after the start goes last.
        Assert.Equal(path[3], pts[0]);
        Assert.Equal(path[1], pts[^1]);
        const float e = 2e-4f;
        // Compares the slope just before t = 1 with the slope just after t = 0, each taken over a
        // step of e. A smooth joint gives nearly equal slopes.
        static float Jump(Vector3[] c) =>
            Vector3.Distance((BezierUtils.Interp(c, 1f) - BezierUtils.Interp(c, 1f - e)) / e,
                             (BezierUtils.Interp(c, e) - BezierUtils.Interp(c, 0f)) / e);
        Assert.True(Jump(pts) < 0.1f, "tangent jump " + Jump(pts));
        // with the reflected ends of an open path the joint would kink
        var open = (Vector3[])pts.Clone();
        // Mirrored ends make the curve leave along +x but arrive along −z, so the check below
        // proves that Jump does detect a kink.
        open[0] = path[0] + (path[0] - path[1]);
        open[^1] = path[^1] + (path[^1] - path[^2]);
        Assert.True(Jump(open) > 1f);
    }
}
