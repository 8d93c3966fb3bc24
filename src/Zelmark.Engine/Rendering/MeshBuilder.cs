using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// Collects triangles and orders each one clockwise as seen from its outward side (the scene's front-face rule).
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> v = new();
    readonly List<Vector3> n = new();
    readonly List<Vector2> uv = new();
    readonly List<int> tri = new();

    public int VertexCount => v.Count;

    /// <summary>A flat-shaded triangle whose front faces along <paramref name="outward"/>.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var fn = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(fn, outward) < 0) { (b, c) = (c, b); fn = -fn; }
        fn = fn.LengthSquared() > 0 ? Vector3.Normalize(fn) : Vector3.UnitY;
        Add(a, fn); Add(b, fn); Add(c, fn);
    }

    /// <summary>A smooth triangle with a normal per corner; it faces along the normals' sum.</summary>
    public void SmoothTri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        var fn = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(fn, na + nb + nc) < 0) { (b, c) = (c, b); (nb, nc) = (nc, nb); }
        Add(a, na); Add(b, nb); Add(c, nc);
    }

    /// <summary>Two flat triangles of a convex quad a-b-c-d (in order round its edge).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Tri(a, b, c, outward);
        Tri(a, c, d, outward);
    }

    void Add(Vector3 p, Vector3 normal)
    {
        tri.Add(v.Count);
        v.Add(p); n.Add(normal);
        // Planar projection along the dominant normal axis: enough for tiling textures on low-poly shapes.
        var an = Vector3.Abs(normal);
        uv.Add(an.Y >= an.X && an.Y >= an.Z ? new Vector2(p.X + 0.5f, p.Z + 0.5f)
             : an.X >= an.Z ? new Vector2(p.Z + 0.5f, p.Y + 0.5f) : new Vector2(p.X + 0.5f, p.Y + 0.5f));
    }

    public Mesh ToMesh(string name) => new()
    {
        Name = name,
        Vertices = v.ToArray(),
        Normals = n.ToArray(),
        UV = uv.ToArray(),
        Triangles = tri.ToArray(),
    };
}
