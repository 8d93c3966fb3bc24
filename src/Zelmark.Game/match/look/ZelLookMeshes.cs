/*
 * Builds the map's meshes in code and keeps each under a string key. A property or Build asks
 * Cached for a key; on a miss its lambda fills a MeshBuilder through Frustum, Star, Box or Dome,
 * which take their corner points from Ring, and the result is stored. The unit ball is the
 * exception, coming ready-made from Primitives. Build returns a new array on each call, but the
 * meshes in it come from the cache.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>One piece of a building's shape: its mesh and whether it takes the camp's body or accent tone.</summary>
public readonly record struct ZelLookPart(string Name, Mesh Mesh, bool Accent);

/// <summary>
/// Low-poly, flat-shaded meshes of the map, made once: a silhouette per building type (dome, silo, pyramid,
/// spiked star, fort), a unit shape per camp (ball, cube, tetrahedron, diamond), walls, plinths and the ice shell.
/// </summary>
public static class ZelLookMeshes
{
    /// <summary>
    /// Entries are never removed, so a mesh stays for the life of the program.
    /// </summary>
    static readonly Dictionary<string, Mesh> cache = new();

    static Mesh Cached(string key, Func<MeshBuilder, Mesh?> make)
    {
        if (cache.TryGetValue(key, out var m)) return m;
        var b = new MeshBuilder();
        m = make(b) ?? b.ToMesh(key);
        m.Name = key;
        return cache[key] = m;
    }

    /// <summary>
    /// Turn counts in steps, not radians: with n = 4, a turn of 0.5 puts point 0 at 45 degrees.
    /// Point n lands back on point 0, which lets callers close a loop with i + 1.
    /// </summary>
    static Vector3 Ring(int i, int n, float r, float y, float turn) { float a = MathF.Tau * (i + turn) / n; return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r); }

    /// <summary>A flat-shaded frustum of n sides between heights y0 and y1, with caps.</summary>
    static void Frustum(MeshBuilder b, int n, float r0, float r1, float y0, float y1, float turn = 0f, bool bottom = false, Vector3 at = default)
    {
        for (int i = 0; i < n; i++)
        {
            var a0 = Ring(i, n, r0, y0, turn) + at; var a1 = Ring(i + 1, n, r0, y0, turn) + at;
            var b0 = Ring(i, n, r1, y1, turn) + at; var b1 = Ring(i + 1, n, r1, y1, turn) + at;
            var mid = (a0 + a1 + b0 + b1) * 0.25f;
            // The axis point is taken at the height of mid, so the hint is purely horizontal, also
            // for a frustum moved by at or built downwards with y1 below y0.
            var outward = mid - new Vector3(at.X, mid.Y, at.Z);
            // With a top radius of zero b0 and b1 meet in the tip, so the side is one triangle,
            // and the top cap is left out because it would have no area.
            if (r1 > 1e-4f) b.Quad(a0, a1, b1, b0, outward);
            else b.Tri(a0, a1, b0, outward);
            if (r1 > 1e-4f) b.Tri(new Vector3(0, y1, 0) + at, b0, b1, Vector3.UnitY);
            if (bottom) b.Tri(new Vector3(0, y0, 0) + at, a0, a1, -Vector3.UnitY);
        }
    }

    /// <summary>A star of n points extruded between y0 and y1.</summary>
    static void Star(MeshBuilder b, int n, float rOut, float rIn, float y0, float y1)
    {
        // Outer and inner points alternate, so a 5-pointed star has 10 corners. The count is even,
        // so corner m gets the outer radius like corner 0 and the outline closes.
        int m = n * 2;
        Vector3 P(int i, float y) => Ring(i, m, i % 2 == 0 ? rOut : rIn, y, 0.5f);
        for (int i = 0; i < m; i++)
        {
            var a0 = P(i, y0); var a1 = P(i + 1, y0); var b0 = P(i, y1); var b1 = P(i + 1, y1);
            var mid = (a0 + a1) * 0.5f;
            b.Quad(a0, a1, b1, b0, new Vector3(mid.X, 0, mid.Z));
            b.Tri(new Vector3(0, y1, 0), b0, b1, Vector3.UnitY);
        }
    }

    /// <summary>
    /// A box is a four-sided frustum turned by half a step. Its radius reaches the corners: a width
    /// of 0.8 gives 0.566, putting the corners at 0.4 on both axes. Depth follows size.X, as size.Z
    /// is not read, and there is no bottom face.
    /// </summary>
    static void Box(MeshBuilder b, Vector3 c, Vector3 size) => Frustum(b, 4, size.X * 0.7071f, size.X * 0.7071f, c.Y - size.Y * 0.5f, c.Y + size.Y * 0.5f, 0.5f, false, new Vector3(c.X, 0, c.Z));

    static void Dome(MeshBuilder b, float r, float y0, float h, int seg = 10, int rings = 3)
    {
        for (int k = 0; k < rings; k++)
        {
            // Each band covers an equal share of a quarter circle. With 3 bands the angles are 0,
            // 30, 60 and 90 degrees, so a dome with y0 = 0.5 and h = 0.42 has band tops at 0.71,
            // 0.86 and 0.92.
            float t0 = k / (float)rings * MathF.PI * 0.5f, t1 = (k + 1) / (float)rings * MathF.PI * 0.5f;
            // The last band gets an exact zero radius, so it closes in a single tip on the axis.
            // Odd bands are turned by half a side, which staggers the facets.
            Frustum(b, seg, r * MathF.Cos(t0), k == rings - 1 ? 0f : r * MathF.Cos(t1), y0 + h * MathF.Sin(t0), y0 + h * MathF.Sin(t1), 0.5f * (k % 2));
        }
    }

    /// <summary>The pieces of a building type, standing on y = 0, about 1.3 across.</summary>
    public static ZelLookPart[] Build(eType t) => t switch
    {
        eType.Cylinder => new[]
        {
            new ZelLookPart("silo", Cached("look_silo", b => { Frustum(b, 14, 0.46f, 0.44f, 0f, 1.0f); return null; }), false),
            new ZelLookPart("cap", Cached("look_silo_cap", b => { Frustum(b, 14, 0.54f, 0.54f, 0.92f, 1.1f, 0, true); Frustum(b, 14, 0.5f, 0f, 1.1f, 1.3f); return null; }), true),
        },
        eType.Triangle => new[]
        {
            new ZelLookPart("foot", Cached("look_tri_foot", b => { Frustum(b, 3, 0.8f, 0.7f, 0f, 0.22f, 0.25f); return null; }), false),
            new ZelLookPart("pyramid", Cached("look_tri_top", b => { Frustum(b, 3, 0.66f, 0f, 0.22f, 1.3f, 0.25f); return null; }), true),
        },
        eType.Attack => new[]
        {
            new ZelLookPart("star", Cached("look_star", b => { Star(b, 5, 0.78f, 0.4f, 0f, 0.45f); return null; }), false),
            new ZelLookPart("spike", Cached("look_spike", b => { Frustum(b, 5, 0.34f, 0f, 0.45f, 1.45f, 0.5f); return null; }), true),
        },
        eType.Defense => new[]
        {
            new ZelLookPart("keep", Cached("look_keep", b => { Box(b, new Vector3(0, 0.3f, 0), new Vector3(1.0f, 0.6f, 1.0f)); return null; }), false),
            new ZelLookPart("towers", Cached("look_towers", b =>
            {
                for (int i = 0; i < 4; i++)
                {
                    // Bit 0 of i picks the side in x and bit 1 the side in z, so 0 to 3 visit the
                    // four corners once each.
                    float x = (i & 1) == 0 ? -0.48f : 0.48f, z = (i & 2) == 0 ? -0.48f : 0.48f;
                    // Each tower spans 0.31 to 0.65 from the middle and rises to 0.84, so it juts
                    // out of the keep, which ends at 0.5 and is 0.6 high.
                    Box(b, new Vector3(x, 0.42f, z), new Vector3(0.34f, 0.84f, 0.34f));
                }
                // This slab runs from 0.60 to 0.76 and so rests on the keep's top.
                Box(b, new Vector3(0, 0.68f, 0), new Vector3(0.5f, 0.16f, 0.5f));
                return null;
            }), true),
        },
        _ => new[]
        {
            new ZelLookPart("drum", Cached("look_drum", b => { Frustum(b, 10, 0.64f, 0.56f, 0f, 0.5f, 0.5f); return null; }), false),
            new ZelLookPart("dome", Cached("look_dome", b => { Dome(b, 0.56f, 0.5f, 0.42f); Frustum(b, 6, 0.07f, 0.07f, 0.9f, 1.12f); return null; }), true),
        },
    };

    /// <summary>The level gems beside a building.</summary>
    public static Mesh Gem => Cached("look_gem", b => { Frustum(b, 4, 0.5f, 0f, 0f, 0.7f); Frustum(b, 4, 0.5f, 0f, 0f, -0.5f); return null; });

    /// <summary>
    /// Its height of 0.12 is the amount ZelLookTemplates.Building lifts the body by; change both
    /// together.
    /// </summary>
    public static Mesh Plinth => Cached("look_plinth", b => { Frustum(b, 12, 0.9f, 0.84f, 0f, 0.12f, 0.5f); return null; });

    public static Mesh Wall => Cached("look_wall", b => { Box(b, new Vector3(0, 0.32f, 0), new Vector3(0.8f, 0.64f, 0.8f)); return null; });
    /// <summary>
    /// Spans 0.64 to 0.76, starting where Wall ends, and overhangs it by 0.03 on each side.
    /// </summary>
    public static Mesh WallCap => Cached("look_wall_cap", b => { Box(b, new Vector3(0, 0.7f, 0), new Vector3(0.86f, 0.12f, 0.86f)); return null; });

    /// <summary>A faceted crystal around a frozen building.</summary>
    public static Mesh IceShell => Cached("look_ice", b => { Frustum(b, 6, 0.95f, 0.85f, 0f, 1.25f, 0.5f); Frustum(b, 6, 0.85f, 0f, 1.25f, 1.75f, 0.5f); return null; });

    /// <summary>A flat disc in y = 0, its picture spread over it (halos, rings).</summary>
    public static Mesh Disc => Cached("look_disc", b => { b.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY); return null; });

    /// <summary>Unit shapes by camp (Main ball, Green cube, Yellow tetrahedron, Red diamond), about 1 across.</summary>
    public static Mesh[] Units => units ??= new[]
    {
        Cached("look_unit_ball", _ => Primitives.MakeSphere(0.5f, 10, 6)),
        Cached("look_unit_cube", b => { Box(b, new Vector3(0, 0, 0), new Vector3(0.8f, 0.8f, 0.8f)); return null; }),
        Cached("look_unit_tetra", b => { Frustum(b, 3, 0.62f, 0f, -0.4f, 0.55f, 0.25f, true); return null; }),
        Cached("look_unit_diamond", b => { Frustum(b, 4, 0.55f, 0f, 0f, 0.55f); Frustum(b, 4, 0.55f, 0f, 0f, -0.55f); return null; }),
    };
    /// <summary>
    /// Filled on the first read of Units. Every caller gets this same array, so writing to it would
    /// change the shapes for the others.
    /// </summary>
    static Mesh[]? units;
}
