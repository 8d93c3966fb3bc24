/*
 * Builds triangle meshes for basic solids and flat shapes from sines, cosines and corner signs.
 * The properties ask Cached for one fixed size of a shape, which runs the matching factory on
 * first use and then hands out that same Mesh; calling a factory directly gives a new one. A
 * factory passes its faces, with outward normals, to a MeshBuilder and ends in ToMesh, while the
 * cylinder reuses Prism. Round shapes step to index + 1 without wrapping, since a full turn lands
 * on the starting angle again.
 */
using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// Low-poly meshes with normals, centred on the origin (the plane and ring lie in y = 0), front faces outward.
/// The default-sized meshes are cached and shared; callers that change a mesh must make their own.
/// </summary>
public static class Primitives
{
    static readonly Dictionary<string, Mesh> cache = new();

    /// <summary>
    /// The key alone decides which mesh comes back, so each shape and size needs its own. If make
    /// throws, nothing is stored and the next request runs it again.
    /// </summary>
    static Mesh Cached(string key, Func<Mesh> make)
    {
        // Held while make runs too, so two threads asking for the same new key cannot each build
        // one and end up with different instances.
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = make();
            return m;
        }
    }

    /// <summary>A cube of edge 1 (shared).</summary>
    public static Mesh Cube => Cached("cube", () => Box(1, 1, 1));
    /// <summary>A sphere of diameter 1 (shared).</summary>
    public static Mesh Sphere => Cached("sphere", () => MakeSphere(0.5f, 16, 10));
    /// <summary>A cylinder of diameter 1 and height 1 (shared).</summary>
    public static Mesh Cylinder => Cached("cylinder", () => MakeCylinder(0.5f, 1f, 18));
    public static Mesh Cone => Cached("cone", () => MakeCone(0.5f, 1f, 18));
    /// <summary>
    /// The 0.5 is the distance from the axis to a corner, so a triangle's side is about 0.87 long,
    /// not 1.
    /// </summary>
    public static Mesh TriangularPrism => Cached("prism3", () => Prism(3, 0.5f, 1f));
    public static Mesh HexagonalPrism => Cached("prism6", () => Prism(6, 0.5f, 1f));
    /// <summary>A 1 × 1 plane in y = 0 facing up.</summary>
    public static Mesh Plane => Cached("plane", () => MakePlane(1f, 1f));
    /// <summary>A 1 × 1 quad in z = 0 facing -z (towards a camera that looks along +z).</summary>
    public static Mesh Quad => Cached("quad", () => MakeQuad(1f, 1f));
    /// <summary>
    /// Outer diameter is 2 × (0.4 + 0.1) = 1, and the tube is 0.2 thick.
    /// </summary>
    public static Mesh Torus => Cached("torus", () => MakeTorus(0.4f, 0.1f, 20, 8));
    public static Mesh Ring => Cached("ring", () => MakeRing(0.4f, 0.5f, 32));
    public static Mesh Capsule => Cached("capsule", () => MakeCapsule(0.25f, 1f, 12));

    public static Mesh Box(float x, float y, float z)
    {
        var b = new MeshBuilder();
        var h = new Vector3(x, y, z) * 0.5f;
        // The bits of i pick the signs: 1 for x, 2 for y, 4 for z. P(5) is thus (+x, -y, +z).
        Vector3 P(int i) => new((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        // Corners run round the edge of the face (0, 1, 3, 2); in plain counting order the outline
        // would cross itself.
        b.Quad(P(0), P(1), P(3), P(2), -Vector3.UnitZ);
        b.Quad(P(4), P(5), P(7), P(6), Vector3.UnitZ);
        b.Quad(P(0), P(2), P(6), P(4), -Vector3.UnitX);
        b.Quad(P(1), P(3), P(7), P(5), Vector3.UnitX);
        b.Quad(P(0), P(1), P(5), P(4), -Vector3.UnitY);
        b.Quad(P(2), P(3), P(7), P(6), Vector3.UnitY);
        return b.ToMesh("Cube");
    }

    public static Mesh MakeSphere(float radius, int segments, int rings, bool smooth = true)
    {
        // Fewer than 3 segments or 2 rings encloses no volume, and zero would divide by zero in
        // Dir.
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        // A unit vector, so it serves as the normal and, times the radius, as the position. r = 0
        // is the top pole and r = rings the bottom one.
        Vector3 Dir(int s, int r)
        {
            float th = MathF.PI * r / rings, ph = MathF.Tau * s / segments;
            return new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph));
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var d00 = Dir(s, r); var d10 = Dir(s + 1, r); var d01 = Dir(s, r + 1); var d11 = Dir(s + 1, r + 1);
                // In the first band d00 and d10 are both the pole, and in the last d01 and d11
                // are, so one triangle of each pair has no area and is left out. With 16 segments
                // and 10 rings that leaves 320 - 32 = 288 triangles.
                if (r != 0) Face(d00, d10, d11);
                if (r != rings - 1) Face(d00, d11, d01);
            }
        return b.ToMesh("Sphere");

        void Face(Vector3 a, Vector3 c, Vector3 d)
        {
            if (smooth) b.SmoothTri(a * radius, c * radius, d * radius, a, c, d);
            else b.Tri(a * radius, c * radius, d * radius, a + c + d);
        }
    }

    /// <summary>An upright prism with a regular polygon of <paramref name="sides"/> as its cross-section.</summary>
    public static Mesh Prism(int sides, float radius, float height, bool smoothSides = false)
    {
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        // A point of the polygon faces -z (the viewer) for odd counts; even counts show a flat side.
        float start = sides % 2 == 1 ? -MathF.PI / 2 : -MathF.PI / 2 + MathF.PI / sides;
        Vector3 At(int i, float y) { float a = start + MathF.Tau * i / sides; return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius); }
        for (int i = 0; i < sides; i++)
        {
            Vector3 a0 = At(i, -hy), a1 = At(i + 1, -hy), b0 = At(i, hy), b1 = At(i + 1, hy);
            // The sum of two neighbouring corners points at the middle of their side. Y is cleared
            // because both corners lie at -hy and would tilt the normal downwards; the result is
            // not of unit length.
            var outward = (a0 + a1) with { Y = 0 };
            if (smoothSides)
            {
                // Radial normals are the same for both sides meeting at a corner, which hides the
                // edge between them. The caps keep their own vertical normals, so the rim stays
                // sharp.
                var n0 = Vector3.Normalize(a0 with { Y = 0 }); var n1 = Vector3.Normalize(a1 with { Y = 0 });
                b.SmoothTri(a0, a1, b1, n0, n1, n1);
                b.SmoothTri(a0, b1, b0, n0, n1, n0);
            }
            else b.Quad(a0, a1, b1, b0, outward);
            b.Tri(new Vector3(0, hy, 0), b0, b1, Vector3.UnitY);
            b.Tri(new Vector3(0, -hy, 0), a0, a1, -Vector3.UnitY);
        }
        return b.ToMesh(sides == 3 ? "TriangularPrism" : sides == 6 ? "HexagonalPrism" : "Prism" + sides);
    }

    public static Mesh MakeCylinder(float radius, float height, int segments)
    {
        var m = Prism(segments, radius, height, smoothSides: true);
        // Prism has named the mesh after its side count, such as "Prism18". Renaming touches no
        // shared mesh, as Prism has just built this one.
        m.Name = "Cylinder";
        return m;
    }

    public static Mesh MakeCone(float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        var apex = new Vector3(0, hy, 0);
        Vector3 At(int i) { float a = MathF.Tau * i / segments; return new Vector3(MathF.Cos(a) * radius, -hy, MathF.Sin(a) * radius); }
        // Rise of the side normal per unit of outward run, which makes it perpendicular to the
        // slanted side. For radius 0.5 and height 1 the normal is along (0.5, 0.25) and the side
        // along (0.5, -1): 0.25 - 0.25 = 0.
        float slope = radius / height;
        for (int i = 0; i < segments; i++)
        {
            var p0 = At(i); var p1 = At(i + 1);
            var n0 = Vector3.Normalize(new Vector3(p0.X, slope * radius, p0.Z));
            var n1 = Vector3.Normalize(new Vector3(p1.X, slope * radius, p1.Z));
            // The tip has no single normal, so each segment gives it the one midway between its
            // two base normals.
            var na = Vector3.Normalize(n0 + n1);
            b.SmoothTri(p0, p1, apex, n0, n1, na);
            b.Tri(new Vector3(0, -hy, 0), p0, p1, -Vector3.UnitY);
        }
        return b.ToMesh("Cone");
    }

    public static Mesh MakePlane(float width, float depth)
    {
        var b = new MeshBuilder();
        float x = width * 0.5f, z = depth * 0.5f;
        b.Quad(new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), Vector3.UnitY);
        return b.ToMesh("Plane");
    }

    public static Mesh MakeQuad(float width, float height)
    {
        var b = new MeshBuilder();
        float x = width * 0.5f, y = height * 0.5f;
        b.Quad(new(-x, -y, 0), new(x, -y, 0), new(x, y, 0), new(-x, y, 0), -Vector3.UnitZ);
        // The loop below replaces the texture coordinates by vertex index, so UV must be as long
        // as Vertices here.
        var m = b.ToMesh("Quad");
        // Texture space: u along +x, v up, whole picture on the quad.
        for (int i = 0; i < m.Vertices.Length; i++) m.UV[i] = new Vector2(m.Vertices[i].X / width + 0.5f, m.Vertices[i].Y / height + 0.5f);
        return m;
    }

    /// <summary>A flat ring in y = 0 facing up (selection marks, ground circles).</summary>
    public static Mesh MakeRing(float inner, float outer, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        Vector3 At(int i, float r) { float a = MathF.Tau * i / segments; return new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r); }
        for (int i = 0; i < segments; i++)
        {
            // With no hole the inner corners would all fall on the centre, so a fan of single
            // triangles makes a disc; a negative inner radius counts as none.
            if (inner <= 0) b.Tri(Vector3.Zero, At(i, outer), At(i + 1, outer), Vector3.UnitY);
            else b.Quad(At(i, inner), At(i, outer), At(i + 1, outer), At(i + 1, inner), Vector3.UnitY);
        }
        return b.ToMesh(inner <= 0 ? "Disc" : "Ring");
    }

    /// <summary>A torus lying in y = 0 around the y axis.</summary>
    public static Mesh MakeTorus(float major, float minor, int segments, int sides)
    {
        segments = Math.Max(3, segments); sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        (Vector3 P, Vector3 N) At(int s, int k)
        {
            float a = MathF.Tau * s / segments, c = MathF.Tau * k / sides;
            var axis = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // The axis and the y direction are perpendicular unit vectors, so n has unit length
            // too. c = 0 is the outermost point of the tube, at major + minor from the centre, and
            // half a turn on is the innermost, at major - minor.
            var n = axis * MathF.Cos(c) + Vector3.UnitY * MathF.Sin(c);
            return (axis * major + n * minor, n);
        }
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
            {
                var p00 = At(s, k); var p10 = At(s + 1, k); var p01 = At(s, k + 1); var p11 = At(s + 1, k + 1);
                b.SmoothTri(p00.P, p10.P, p11.P, p00.N, p10.N, p11.N);
                b.SmoothTri(p00.P, p11.P, p01.P, p00.N, p11.N, p01.N);
            }
        return b.ToMesh("Torus");
    }

    /// <summary>An upright capsule: a cylinder of the given total height with half-sphere ends.</summary>
    public static Mesh MakeCapsule(float radius, float height, int segments)
    {
        segments = Math.Max(4, segments);
        int rings = Math.Max(2, segments / 2);
        // An even count puts a row of points exactly on the equator, where the halves are split:
        // 14 segments give 7 rings, raised to 8.
        if (rings % 2 == 1) rings++;
        // Half the straight part: height 1 and radius 0.25 give 0.25. A height below twice the
        // radius gives 0, and the result is a plain sphere taller than asked for.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        (Vector3 P, Vector3 N) At(int s, int r, float off)
        {
            float th = MathF.PI * r / rings, ph = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph));
            return (n * radius + new Vector3(0, off, 0), n);
        }
        int eq = rings / 2;
        for (int r = 0; r < rings; r++)
        {
            // Top half-sphere above the equator, bottom half-sphere below, moved apart by the straight part.
            float off = r < eq ? half : -half;
            for (int s = 0; s < segments; s++)
            {
                // Both rows of a band take the same offset, so each half-sphere moves as a whole
                // and the equator row exists once at +half and once at -half.
                var a = At(s, r, off); var c = At(s + 1, r, off); var d = At(s + 1, r + 1, off); var e = At(s, r + 1, off);
                if (r != 0) b.SmoothTri(a.P, c.P, d.P, a.N, c.N, d.N);
                if (r != rings - 1) b.SmoothTri(a.P, d.P, e.P, a.N, d.N, e.N);
            }
        }
        // The wall joins those two equator rows, with the same horizontal normals, so shading runs
        // on smoothly into the ends. At half = 0 the rows coincide and no wall is needed.
        if (half > 0)
            for (int s = 0; s < segments; s++)
            {
                var t0 = At(s, eq, half); var t1 = At(s + 1, eq, half); var u0 = At(s, eq, -half); var u1 = At(s + 1, eq, -half);
                b.SmoothTri(t0.P, t1.P, u1.P, t0.N, t1.N, u1.N);
                b.SmoothTri(t0.P, u1.P, u0.P, t0.N, u1.N, u0.N);
            }
        return b.ToMesh("Capsule");
    }
}
