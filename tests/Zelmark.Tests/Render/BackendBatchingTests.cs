/*
 * Checks the geometry and sorting that the Raylib backend does on the CPU before it draws.
 * FacesEye is compared with the winding of the same triangle after projection to the screen, for
 * perspective and orthographic cameras, and then on a flat quad seen from both sides. OpaqueRuns
 * is filled with item indices, sorted, and walked run by run through RunEnd. Its runs must gather
 * equal mesh and look without changing the list order inside a run.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Engine.Raylib;

namespace Zelmark.Tests.Render;

/// <summary>How the desktop backend joins draws: opaque runs for instancing, blended triangles culled by hand.</summary>
public class BackendBatchingTests
{
    /// <summary>
    /// The second value is the orthographic size when the flag is true and the field of view
    /// otherwise.
    /// </summary>
    [Theory]
    [InlineData(false, 50f, 0f, 17.5f, -5.5f, 70f, 0f)]
    [InlineData(false, 35f, 3f, 4f, -9f, 20f, -15f)]
    [InlineData(true, 6f, 0f, 10f, 0f, 90f, 0f)]
    [InlineData(true, 8f, -1f, 6f, -6f, 45f, 30f)]
    public void A_blended_triangle_is_kept_exactly_when_its_front_shows_clockwise_on_screen(bool ortho, float param, float x, float y, float z, float pitch, float yaw)
    {
        using var env = new TestEnv();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        if (ortho) cam.OrthographicSize = param; else cam.FieldOfView = param;
        cam.Transform.Position = new Vector3(x, y, z);
        cam.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        var view = cam.BuildView();
        var fwd = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        // The fixed seed gives the same triangles on each run, so a failure can be repeated.
        var rnd = new Random(7);
        Vector3 R() => new((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1);
        int kept = 0, culled = 0;
        for (int i = 0; i < 300; i++)
        {
            // The centre lies 6 to 12 units ahead and a corner is at most 2 * sqrt(3), about 3.5,
            // away from it. Each corner thus stays at least 2.5 units in front of the camera,
            // where its projection is valid.
            var centre = cam.Transform.Position + fwd * (6 + (float)rnd.NextDouble() * 6);
            Vector3 a = centre + R() * 2, b = centre + R() * 2, c = centre + R() * 2;
            Vector3 sa = cam.WorldToScreenPoint(a), sb = cam.WorldToScreenPoint(b), sc = cam.WorldToScreenPoint(c);
            // Screen pixels with y up: clockwise is a negative signed area.
            float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
            // A triangle seen almost edge-on has an area near zero whose sign depends on rounding,
            // so it proves nothing. As an example of the sign, (0,0), (0,10), (10,0) runs
            // clockwise and gives -100.
            if (MathF.Abs(area) < 1f) continue;
            bool front = area < 0;
            Assert.Equal(front, RaylibRenderer.FacesEye(a, b, c, RaylibRenderer.ToEye(view, a)));
            if (front) kept++; else culled++;
        }
        // Without both kinds in number, a FacesEye that gave one fixed answer could pass.
        Assert.True(kept > 50 && culled > 50, $"both sides met: {kept} front, {culled} back");
    }

    [Fact]
    public void A_ground_ring_seen_from_above_shows_its_front()
    {
        using var env = new TestEnv();
        var b = new MeshBuilder();
        b.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY);
        var disc = b.ToMesh("disc");
        var eye = new Vector3(0.3f, 12f, -4f);
        for (int i = 0; i < disc.Triangles.Length; i += 3)
        {
            Vector3 p = disc.Vertices[disc.Triangles[i]], q = disc.Vertices[disc.Triangles[i + 1]], r = disc.Vertices[disc.Triangles[i + 2]];
            // The third argument is the direction from a corner to the eye, not the eye's
            // position.
            Assert.True(RaylibRenderer.FacesEye(p, q, r, eye - p));
            // The same triangle from a point below the ground must show its back.
            Assert.False(RaylibRenderer.FacesEye(p, q, r, new Vector3(0, -5, 0) - p));
        }
    }

    [Fact]
    public void Opaque_items_fall_into_one_run_per_mesh_and_look_in_list_order()
    {
        var tex = new Texture2D { Name = "t" };
        var looks = new[]
        {
            new Material { Name = "red", Color = new Color(1, 0, 0) },
            new Material { Name = "blue", Color = new Color(0, 0, 1) },                        // the same look as red: another colour only
            new Material { Name = "glow", Emission = new Color(0.2f, 0.1f, 0f) },
            new Material { Name = "glow2", Emission = new Color(0.2f, 0.1f, 0.05f) },
            new Material { Name = "board", MainTexture = tex },
            new Material { Name = "flat", Shader = ShaderKind.Unlit },
        };
        var meshes = new[] { new Mesh { Name = "a" }, new Mesh { Name = "b" } };
        var items = new List<MeshItem>();
        var rnd = new Random(3);
        // 80 items fall into at most 10 groups, two meshes times five looks, so groups with
        // several members are certain to occur.
        for (int i = 0; i < 80; i++)
            items.Add(new MeshItem { Mesh = meshes[rnd.Next(2)], Material = looks[rnd.Next(looks.Length)], World = Matrix4x4.Identity });
        var runs = new OpaqueRuns();
        // Order holds indices into the item list. Sort rearranges these, and the items stay where
        // they are.
        for (int i = 0; i < items.Count; i++) runs.Order.Add(i);
        runs.Sort(items);

        var seen = new HashSet<(Mesh, string)>();
        string Look(Material m) => m.Name == "blue" ? "red" : m.Name;
        // Each run's end is the next start. Should RunEnd fail to move on, the same group would be
        // added twice and the assertion below would stop the loop.
        for (int start = 0, end; start < items.Count; start = end)
        {
            end = runs.RunEnd(items, start);
            var first = items[runs.Order[start]];
            // Add returns false for a group met before, which is how a group split over two runs
            // shows up.
            Assert.True(seen.Add((first.Mesh, Look(first.Material))), $"{first.Mesh.Name}/{Look(first.Material)} split over two runs");
            for (int k = start + 1; k < end; k++)
            {
                var it = items[runs.Order[k]];
                Assert.Same(first.Mesh, it.Mesh);
                Assert.Equal(Look(first.Material), Look(it.Material));
                // The entries are list positions, so rising numbers inside a run mean that the
                // list order is kept.
                Assert.True(runs.Order[k] > runs.Order[k - 1], "a run keeps the list order");
            }
        }
        Assert.Equal(items.Select(i => (i.Mesh, Look(i.Material))).Distinct().Count(), seen.Count);
    }
}
