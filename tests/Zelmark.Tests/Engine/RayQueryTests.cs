/*
 * Checks ray and segment queries against box and sphere colliders: which collider is hit, at what
 * distance, with what normal and in what order. Most tests call BuildScene inside a fresh TestEnv,
 * and the expected distances follow from the positions and sizes set there, so moving an object
 * means working out the theory rows again. Hits come nearest first, and a collider that holds the
 * ray's origin is not reported. The last test builds its own single box, to follow moves,
 * activation and destruction.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

/// <summary>The ray rules against one fixed scene (made far-to-near so list order is not distance order).</summary>
public class RayQueryTests
{
    const int Far = 8; // an unnamed layer of our own
    static readonly float Sqrt2 = MathF.Sqrt(2);

    /// <summary>
    /// Box sizes are full edge lengths, so a size of 2 at the origin spans -1 to 1. Along +Z a ray
    /// therefore enters the box at -1, the sphere at 9, "far" at 19 and "ignored" at 29. The other
    /// objects sit on other axes or behind the box, so that each has a line of its own.
    /// </summary>
    static void BuildScene()
    {
        Box("ignored", new Vector3(0, 0, 30), 2).SceneObject.Layer = 2; // "Ignore Raycast"
        Box("far", new Vector3(0, 0, 20), 2).SceneObject.Layer = Far;
        var sphere = new SceneObject("sphere");
        sphere.Transform.Position = new Vector3(0, 0, 10);
        sphere.AddComponent<SphereCollider>().Radius = 1;
        Box("box", Vector3.Zero, 2);

        // Size 1 scaled by 2 gives an edge of 2. Turned by 45 degrees about Y, its corners lie √2
        // from the centre, so the nearest one along X is at 10 - 1.414 = 8.586.
        var rotated = Box("rotated", new Vector3(10, 0, 0), 1);
        rotated.Transform.LocalScale = new Vector3(2, 2, 2);
        rotated.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // Only X is scaled: the box spans -2 to 2 in X but still just -10.5 to -9.5 in Z.
        Box("stretched", new Vector3(0, 0, -10), 1).Transform.LocalScale = new Vector3(4, 1, 1);
        var big = new SceneObject("bigSphere");
        big.Transform.Position = new Vector3(0, 10, 0);
        big.Transform.LocalScale = new Vector3(3, 3, 3);
        big.AddComponent<SphereCollider>(); // radius 0.5 × 3
        // The object stays at z = 0 while its collider spans z 2.5 to 3.5, so a query that ignored
        // Center would give the wrong distance.
        var offset = Box("offset", new Vector3(0, -10, 0), 1);
        offset.Center = new Vector3(0, 0, 3);

        // These three stand on the negative X axis between -30 and the box, where a ray along +X
        // would meet them first if any of them counted.
        Box("inactive", new Vector3(-10, 0, 0), 2).SceneObject.SetActive(false);
        Box("disabled", new Vector3(-20, 0, 0), 2).Enabled = false;
        var tpl = SceneObject.CreateTemplate("template");
        tpl.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        tpl.Transform.Position = new Vector3(-25, 0, 0);
    }

    /// <summary>
    /// Returns the collider rather than the object, so that callers can go on to set its centre,
    /// its enabled flag or its transform.
    /// </summary>
    static BoxCollider Box(string name, Vector3 at, float size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var b = o.AddComponent<BoxCollider>();
        b.Size = new Vector3(size, size, size);
        return b;
    }

    /// <summary>
    /// Turns "0,0,-5" into the vector (0, 0, -5). Fewer than three parts would throw at the index.
    /// </summary>
    static Vector3 V(string s) { var p = s.Split(',').Select(float.Parse).ToArray(); return new Vector3(p[0], p[1], p[2]); }

    /// <summary>
    /// Each distance is the entry face minus the origin along the ray. "bigSphere" has its top at
    /// 10 + 1.5 = 11.5, so a ray down from 20 travels 8.5; the offset box begins at z = 2.5, so a
    /// ray from -5 travels 7.5. In rows that expect nothing the distance is not read.
    /// </summary>
    public static TheoryData<string, string, float, int, string?, float> Rays => new()
    {
        // origin, direction, max distance, mask, what is hit (null: nothing), distance
        { "0,0,-5", "0,0,1", float.PositiveInfinity, LayerMask.DefaultRaycastLayers, "box", 4 },
        { "0,0,0", "0,0,1", float.PositiveInfinity, LayerMask.DefaultRaycastLayers, "sphere", 9 },     // starts inside the box
        { "0,0,10", "0,0,1", float.PositiveInfinity, LayerMask.DefaultRaycastLayers, "far", 9 },       // starts inside the sphere
        { "0,0,0", "0,0,1", float.PositiveInfinity, 1 << Far, "far", 19 },                             // mask skips the sphere
        { "0,0,-5", "0,0,1", float.PositiveInfinity, 0, null, 0 },
        { "0,0,25", "0,0,1", float.PositiveInfinity, LayerMask.DefaultRaycastLayers, null, 0 },        // Ignore Raycast is not in the default mask
        { "0,0,25", "0,0,1", float.PositiveInfinity, LayerMask.Everything, "ignored", 4 },
        { "0,0,-5", "0,0,1", 3.9f, LayerMask.DefaultRaycastLayers, null, 0 },
        { "0,0,-5", "0,0,1", 4.1f, LayerMask.DefaultRaycastLayers, "box", 4 },
        { "0,0,5", "0,0,-1", float.PositiveInfinity, LayerMask.DefaultRaycastLayers, "box", 4 },       // the face toward the ray
        { "0,0,-5", "0,0,-1", float.PositiveInfinity, LayerMask.DefaultRaycastLayers, "stretched", 4.5f },
        { "0,5,0", "0,-1,0", float.PositiveInfinity, LayerMask.DefaultRaycastLayers, "box", 4 },
        { "5,0,0", "1,0,0", float.PositiveInfinity, LayerMask.DefaultRaycastLayers, "rotated", 5 - 1.41421356f }, // corner first
        { "-5,0,-10", "1,0,0", float.PositiveInfinity, LayerMask.DefaultRaycastLayers, "stretched", 3 },
        { "0,20,0", "0,-1,0", float.PositiveInfinity, LayerMask.DefaultRaycastLayers, "bigSphere", 8.5f },
        { "0,-10,-5", "0,0,1", float.PositiveInfinity, LayerMask.DefaultRaycastLayers, "offset", 7.5f }, // collider centre is offset
        { "0,-10,3", "0,0,1", float.PositiveInfinity, LayerMask.DefaultRaycastLayers, null, 0 },          // starts inside the offset collider
        { "-30,0,0", "1,0,0", float.PositiveInfinity, LayerMask.Everything, "box", 29 },               // inactive, disabled, template: skipped
        { "0,0,-5", "0,1,0", float.PositiveInfinity, LayerMask.Everything, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_the_nearest_hit_by_the_rules(string origin, string dir, float max, int mask, string? expected, float distance)
    {
        using var env = new TestEnv();
        BuildScene();
        var ray = new Ray(V(origin), V(dir));
        bool hit = Physics.Raycast(ray, out var h, max, mask);
        // Comparing the name, or null for a miss, checks in one step both whether something was
        // hit and what it was.
        Assert.Equal(expected, hit ? h.SceneObject.Name : null);
        if (!hit) return;
        Assert.Equal(distance, h.Distance, 3);
        // The point is worked out from the expected distance and not from h.Distance, so Point is
        // checked on its own.
        Assert.True(Vector3.Distance(ray.GetPoint(distance), h.Point) < 1e-3f);
        Assert.True(Vector3.Dot(h.Normal, ray.Direction) < 0, "normal faces the ray");
        Assert.Equal(1f, h.Normal.Length(), 3);
    }

    [Fact]
    public void Box_normals_are_the_face_normals_in_world_space()
    {
        using var env = new TestEnv();
        BuildScene();
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var h));
        Assert.Equal(-Vector3.UnitZ, h.Normal);
        // The rotated box is a diamond in the ground plane; this ray meets its lower-right edge.
        Assert.True(Physics.Raycast(new Ray(new Vector3(10.5f, 0, -5), Vector3.UnitZ), out h));
        Assert.Equal("rotated", h.SceneObject.Name);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, -1)), h.Normal) < 1e-4f, h.Normal.ToString());
        // The diamond's edge satisfies |x - 10| + |z| = √2. At x = 10.5 it is met at z = 0.5 - √2,
        // about -0.914, which is 5.5 - √2, about 4.086, from the start at z = -5.
        Assert.Equal(5.5f - Sqrt2, h.Distance, 3);
    }

    /// <summary>
    /// The limits are the box face at z = -1 and the near side of the sphere at z = 9. A segment
    /// that ends exactly on a face counts as a hit.
    /// </summary>
    public static TheoryData<string, string, string?> Segments => new()
    {
        { "0,0,-5", "0,0,-1.01", null },        // ends short of the box
        { "0,0,-5", "0,0,-0.99", "box" },       // ends just inside
        { "0,0,-5", "0,0,-1", "box" },          // ends on the face
        { "0,0,0", "0,0,8.9", null },           // starts inside the box, ends short of the sphere
        { "0,0,0", "0,0,9.1", "sphere" },
        { "0,0,5", "0,0,-5", "box" },
        { "0,0,-5", "0,0,-5", null },           // no length
        { "0,0,2", "0,0,8", null },             // between the two
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Linecast_hits_only_within_the_segment(string from, string to, string? expected)
    {
        using var env = new TestEnv();
        BuildScene();
        bool hit = Physics.Linecast(V(from), V(to), out var h);
        Assert.Equal(expected, hit ? h.SceneObject.Name : null);
        // The overload that gives no hit details must agree with the one that does.
        Assert.Equal(hit, Physics.Linecast(V(from), V(to)));
    }

    [Fact]
    public void RaycastAll_and_NonAlloc_give_every_hit_nearest_first()
    {
        using var env = new TestEnv();
        BuildScene();
        var ray = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);
        var all = Physics.RaycastAll(ray, float.PositiveInfinity, LayerMask.Everything).ToArray();
        Assert.Equal(new[] { "box", "sphere", "far", "ignored" }, all.Select(h => h.SceneObject.Name));
        Assert.Equal(new[] { 4f, 14, 24, 34 }, all.Select(h => MathF.Round(h.Distance, 3)));
        // The default mask leaves out "ignored". In the next check the limit of 14.5 keeps the
        // sphere at 14 and drops "far" at 24.
        Assert.Equal(new[] { "box", "sphere", "far" }, Physics.RaycastAll(ray).ToArray().Select(h => h.SceneObject.Name));
        Assert.Equal(new[] { "box", "sphere" }, Physics.RaycastAll(ray, 14.5f).ToArray().Select(h => h.SceneObject.Name));

        var buffer = new RaycastHit[8];
        int n = Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), buffer, float.PositiveInfinity, LayerMask.Everything);
        // Only the first n entries belong to this query; the buffer of 8 is larger than the three
        // hits.
        Assert.Equal(new[] { "sphere", "far", "ignored" }, buffer.Take(n).Select(h => h.SceneObject.Name)); // not the box it starts in
    }

    [Fact]
    public void A_small_buffer_keeps_the_nearest_hits()
    {
        using var env = new TestEnv();
        BuildScene();
        var buffer = new RaycastHit[2];
        int n = Physics.RaycastNonAlloc(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), buffer, float.PositiveInfinity, LayerMask.Everything);
        // Four colliders lie on this ray, but the count returned is the number stored, so it never
        // exceeds the buffer here.
        Assert.Equal(2, n);
        Assert.Equal(new[] { "box", "sphere" }, buffer.Select(h => h.SceneObject.Name));
        // Straight down from the origin there is nothing to hit: the ray starts inside the box,
        // and the collider of "offset" lies aside at z 2.5 to 3.5.
        Assert.Equal(0, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, -Vector3.UnitY), buffer));
    }

    [Fact]
    public void Colliders_follow_their_objects_moves_activation_and_destruction()
    {
        using var env = new TestEnv();
        var box = Box("mover", new Vector3(0, 0, 5), 2);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var h));
        Assert.Equal(4, h.Distance, 3);
        // No frame is stepped between the move and the query, so the new position has to count at
        // once. The near face goes from 4 to 7.
        box.Transform.Position = new Vector3(0, 0, 8);
        Assert.True(Physics.Raycast(ray, out h));
        Assert.Equal(7, h.Distance, 3);
        box.SceneObject.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
        box.SceneObject.SetActive(true);
        Assert.True(Physics.Raycast(ray, out _));
        SceneObject.Destroy(box.SceneObject);
        // Destroy takes effect at the end of a frame, so without this step the ray would still hit
        // the box.
        env.Host.Step();
        Assert.False(Physics.Raycast(ray, out _));
        Assert.Equal(0, Physics.ColliderCount);
    }
}
