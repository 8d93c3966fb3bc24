using System.Numerics;

namespace Zelmark.Game.Utilities;

/// <summary>Curve evaluations for moving things along paths. t is never clamped.</summary>
public static class BezierUtils
{
    public static Vector3 BezierCurve(Vector3 p0, Vector3 p1, float t) => (1 - t) * p0 + t * p1;

    public static Vector3 BezierCurve(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }

    public static Vector3 BezierCurve(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector2 BezierCurve2D(Vector2 p0, Vector2 p1, Vector2 p2, float t)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }

    public static Vector2 BezierCurve2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The quadratic curve at t = 1/n … n/n: n points, the start left out, the end point last.</summary>
    public static List<Vector3> GetBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum)
    {
        var list = new List<Vector3>(Math.Max(segmentNum, 0));
        for (int i = 1; i <= segmentNum; i++)
            list.Add(i == segmentNum ? endPoint : BezierCurve(startPoint, controlPoint, endPoint, i / (float)segmentNum));
        return list;
    }

    /// <summary>The path with one reflected control point before and after it (wrapped for a closed path).</summary>
    public static Vector3[] PathControlPointGenerator(Vector3[] path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length < 2) throw new ArgumentException("a path needs at least two points", nameof(path));
        int n = path.Length;
        var pts = new Vector3[n + 2];
        Array.Copy(path, 0, pts, 1, n);
        pts[0] = pts[1] + (pts[1] - pts[2]);
        pts[n + 1] = pts[n] + (pts[n] - pts[n - 1]);
        if (pts[1] == pts[n])
        {
            pts[0] = pts[n - 1];
            pts[n + 1] = pts[2];
        }
        return pts;
    }

    /// <summary>The point at t (0 … 1) on the uniform Catmull-Rom spline through the control points.</summary>
    public static Vector3 Interp(Vector3[] pts, float t)
    {
        ArgumentNullException.ThrowIfNull(pts);
        if (pts.Length < 4) throw new ArgumentException("Interp needs the control points of a path of two or more", nameof(pts));
        int sections = pts.Length - 3;
        int k = Math.Min((int)MathF.Floor(t * sections), sections - 1);
        k = Math.Max(k, 0);
        float u = t * sections - k;
        Vector3 a = pts[k], b = pts[k + 1], c = pts[k + 2], d = pts[k + 3];
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u)
                     + (2f * a - 5f * b + 4f * c - d) * (u * u)
                     + (-a + c) * u
                     + 2f * b);
    }
}
