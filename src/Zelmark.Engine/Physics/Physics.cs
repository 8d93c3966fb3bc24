/*
 * Casts rays against a static list of box and sphere colliders and reports what they hit. A
 * collider joins the list when it is enabled and leaves it when disabled, so queries see only what
 * is registered at that moment. Each query walks the whole list, drops colliders whose layer bit
 * is missing from the mask, and lets the shape do its own intersection test. Distances are in
 * world units along a ray of unit length, which lets hits from different shapes be compared
 * directly.
 */
using System.Numerics;

namespace Zelmark.Engine;

public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    /// <summary>
    /// Unit length is what makes the argument of GetPoint a distance, and the sphere test relies on
    /// it too. A zero vector cannot be normalised, so it becomes +Z. A default Ray skips this
    /// constructor and keeps a zero direction.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { Origin = origin; Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin}, {Direction})";
}

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    /// <summary>
    /// Read through the collider, so it throws on a default hit; use it only after a query has
    /// reported one.
    /// </summary>
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>Layer names (0..31) and masks. The game registers its own names.</summary>
public static class LayerMask
{
    static readonly string?[] names = new string?[32];
    static LayerMask()
    {
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
    }
    public const int Everything = -1;
    /// <summary>
    /// All bits but bit 2, the "Ignore Raycast" layer.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Names a layer; returns its index.</summary>
    public static int Register(string name, int index)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index));
        names[index] = name;
        return index;
    }
    /// <summary>
    /// The lowest index wins when two layers share a name; -1 means not found.
    /// </summary>
    public static int NameToLayer(string name) { for (int i = 0; i < 32; i++) if (names[i] == name) return i; return -1; }
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";
    /// <summary>
    /// Unknown names add no bit, so a mask made only of them is 0 and matches no layer. "Water" and
    /// "UI" give 16 | 32 = 48.
    /// </summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}

/// <summary>A shape for ray queries. Only enabled colliders of live, active objects are hit.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }

    protected internal override void OnEnable() => Physics.Add(this);
    protected internal override void OnDisable() => Physics.Remove(this);

    /// <summary>Distance along the ray to the first entry into the shape, or false. A ray starting inside does not hit.</summary>
    internal abstract bool Intersect(in Ray ray, float maxDistance, out float distance, out Vector3 normal);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool Intersect(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var m = Transform.LocalToWorld;
        // A transform flattened to zero scale on an axis has no inverse, and such a box is never
        // hit.
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv) - Center;
        // Left unnormalised on purpose: the same t then marks the same point in local and world
        // space.
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var h = Size * 0.5f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        // Slab test: tmin is the latest entry and tmax the earliest exit over the three axes. For
        // a unit box at the origin and a ray from (0, 0, -5) along +Z, X and Y are parallel and
        // pass, and Z gives 4.5 and 5.5, so the ray enters at 4.5 through the face with normal -Z.
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // Parallel to this pair of faces: dividing would give infinities or NaN, so only the
            // origin's place between them counts.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1;
            // Travelling towards negative, the ray meets the positive face first, so the entry
            // normal flips to +1.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // Entering point must lie ahead of the origin; an origin inside the box (tmin < 0) is no hit.
        if (axis < 0 || tmin < 0) return false;
        var local = o + d * tmin + Center;
        var world = Vector3.Transform(local, m);
        distance = Vector3.Distance(ray.Origin, world);
        if (distance > maxDistance) return false;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        // The inverse transpose keeps the normal perpendicular to the face under non-uniform
        // scale.
        normal = Vector3.Normalize(Vector3.TransformNormal(ln, Matrix4x4.Transpose(inv)));
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    internal override bool Intersect(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var c = Transform.TransformPoint(Center);
        var s = Transform.LossyScale;
        // The largest absolute scale keeps the shape a sphere: radius 0.5 with scale (1, -3, 2)
        // gives 1.5.
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var oc = ray.Origin - c;
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0) return false; // origin inside
        float b = Vector3.Dot(oc, ray.Direction);
        // The origin is outside by now, so a positive b means the ray is heading away from the
        // centre.
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        // The smaller root is the entry point. With radius 0.5 and the origin 5 away, aimed at the
        // centre, b = -5, cc = 24.75 and disc = 0.25, so t = 4.5.
        float t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        normal = Vector3.Normalize(ray.GetPoint(t) - c);
        return true;
    }
}

/// <summary>Ray queries against the colliders of the live scene. The query path allocates nothing.</summary>
public static class Physics
{
    static readonly List<Collider> colliders = new();
    static RaycastHit[] allBuffer = new RaycastHit[64];

    /// <summary>
    /// The check keeps a collider from being listed twice, which would make the multi-hit queries
    /// return it twice.
    /// </summary>
    internal static void Add(Collider c) { if (!colliders.Contains(c)) colliders.Add(c); }
    internal static void Remove(Collider c) => colliders.Remove(c);
    internal static void ResetStatics() => colliders.Clear();

    public static int ColliderCount => colliders.Count;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        float best = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            // On equal distances the collider registered first is kept.
            if (!c.Intersect(ray, maxDistance, out var d, out var n) || d >= best) continue;
            best = d; found = true;
            hit = new RaycastHit { Collider = c, Distance = d, Normal = n, Point = ray.GetPoint(d) };
        }
        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit, nearest first, into the caller's buffer; returns the number written. A buffer too
    /// small for every hit keeps the nearest ones.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        int n = 0, cap = results.Length;
        // With no slots, the full-buffer check below would read index -1.
        if (cap == 0) return 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (!c.Intersect(ray, maxDistance, out var d, out var nn)) continue;
            if (n == cap && d >= results[cap - 1].Distance) continue;
            var h = new RaycastHit { Collider = c, Distance = d, Normal = nn, Point = ray.GetPoint(d) };
            // Insertion sort: a new hit takes a free slot or overwrites the farthest, then moves
            // forward past farther ones. A full buffer of two holding 3 and 7 that meets 5 ends as
            // 3 and 5. Ties stay in registration order.
            int j = n < cap ? n++ : cap - 1;
            while (j > 0 && results[j - 1].Distance > d) { results[j] = results[j - 1]; j--; }
            results[j] = h;
        }
        return n;
    }

    /// <summary>Every hit, nearest first. The span points into a shared buffer valid until the next call.</summary>
    public static ReadOnlySpan<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        // A collider yields at most one hit, so a slot per collider is enough to lose none;
        // doubling makes regrowth rare.
        if (allBuffer.Length < colliders.Count) allBuffer = new RaycastHit[colliders.Count * 2];
        int n = RaycastNonAlloc(ray, allBuffer, maxDistance, layerMask);
        return new ReadOnlySpan<RaycastHit>(allBuffer, 0, n);
    }

    /// <summary>The nearest hit on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var d = end - start;
        float len = d.Length();
        // Without this, the ray would fall back to +Z for a segment that has no direction.
        if (len <= 0) { hit = default; return false; }
        return Raycast(new Ray(start, d), out hit, len, layerMask);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = LayerMask.DefaultRaycastLayers) => Linecast(start, end, out _, layerMask);
}
