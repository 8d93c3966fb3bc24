/*
 * Covers the hexagonal tile field, the drifting colours and the joining of meshes. TilePosition,
 * HexMesh, Drift and Combine are called directly and compared with worked numbers. TileMapBox,
 * ChangeColorRender and CombineMesh run on scene objects, where the rendered frame, the renderers'
 * materials or the log show the outcome. Exact counts matter here, since batches and index offsets
 * go wrong by whole elements.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Utilities;

namespace Zelmark.Tests.Utilities;

public class TileAndColourTests
{
    [Theory]
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(0, 1, 0.8660254f, 1.5f)]
    [InlineData(1, 0, 1.7320508f, 0f)]
    [InlineData(3, 5, 6.0621778f, 7.5f)]    // odd row: shifted by half a tile
    [InlineData(2, 4, 3.4641016f, 6f)]
    public void Tile_positions(int i, int j, float x, float z)
    {
        // Columns are √3 apart, rows 1.5 apart, and odd rows shift by half a column. For (3, 5) x
        // is 3.5 · 1.7320508 = 6.0621778 and z is 5 · 1.5 = 7.5.
        var p = TileMapBox.TilePosition(i, j);
        Assert.Equal(x, p.X, 5); Assert.Equal(0f, p.Y); Assert.Equal(z, p.Z, 5);
    }

    // column, row → batch sizes
    [Theory]
    [InlineData(100, 100, new[] { 1023, 1023, 1023, 1023, 1023, 1023, 1023, 1023, 1023, 793 })]
    [InlineData(1023, 1, new[] { 1023 })]
    [InlineData(1024, 1, new[] { 1023, 1 })]
    [InlineData(3, 2, new[] { 6 })]
    public void Tiles_are_drawn_in_batches_of_at_most_1023(int column, int row, int[] sizes)
    {
        using var env = new TestEnv();
        var go = new SceneObject("tiles");
        go.Transform.Position = new Vector3(10, 0, 0);
        var box = go.AddComponent<TileMapBox>();
        box.column = column; box.row = row;
        env.Host.Step();
        // The last batch takes the remainder: 10,000 tiles fill nine batches of 1023, which is
        // 9207, and leave 793. A count of exactly 1023 must not add an empty batch.
        Assert.Equal(sizes, box.matrices.Select(m => m.Count).ToArray());
        Assert.Equal(column * row, env.Host.LastFrame.InstanceCount);
        Assert.Equal(sizes.Length, env.Host.LastFrame.Instanced.Count);
        // the field stands where its object stands: the first tile at the object's position
        var first = box.matrices[0][0];
        // The translation sits in the fourth row of the matrix. Tile (0, 0) has no offset of its
        // own, so what remains is the object's position.
        Assert.Equal(new Vector3(10, 0, 0), new Vector3(first.M41, first.M42, first.M43));
        env.Host.Step();
        Assert.Equal(column * row, env.Host.LastFrame.InstanceCount);   // built once, drawn every frame
    }

    [Fact]
    public void The_hexagon_is_a_fan_of_six_triangles_facing_up()
    {
        var m = TileMapBox.HexMesh();
        // Seven vertices are the centre and six corners, and six triangles of three indices make
        // 18.
        Assert.Equal(7, m.Vertices.Length);
        Assert.Equal(18, m.Triangles.Length);
        foreach (var n in m.Normals) Assert.True(MathF.Abs(MathF.Abs(n.Y) - 1f) < 1e-5f);
        // Index 0 is the centre and is skipped. Corners at radius 1 make the hexagon √3 wide
        // between opposite flat sides, which is the column spacing used by TilePosition.
        for (int i = 1; i < 7; i++) Assert.Equal(1f, m.Vertices[i].Length(), 5);
    }

    [Fact]
    public void Colour_drift_closes_a_tenth_of_the_distance_each_frame()
    {
        var cur = new Color(0, 0, 0, 1);
        var goal = new Color(1, -1, 0.5f, 1);
        // After n frames 1 - 0.9ⁿ of the way is done: 0.1, 0.19, 0.271, 0.3439. The goal of -1 for
        // green shows that Drift doesn't clamp negative channels.
        float[] expectR = { 0.1f, 0.19f, 0.271f, 0.3439f };
        for (int f = 0; f < expectR.Length; f++)
        {
            cur = ChangeColorRender.Drift(cur, goal);
            Assert.Equal(expectR[f], cur.R, 5);
            Assert.Equal(-expectR[f], cur.G, 5);
            Assert.Equal(expectR[f] / 2, cur.B, 5);
            Assert.Equal(1f, cur.A);
        }
    }

    [Fact]
    public void ChangeColorRender_picks_a_new_goal_each_interval_and_colours_every_renderer_under_it()
    {
        using var env = new TestEnv(frameTime: 0.5f);
        var source = new Material { Color = new Color(0.2f, 0.4f, 0.6f) };
        var root = new SceneObject("root");
        var rs = new List<MeshRenderer>();
        for (int i = 0; i < 2; i++)
        {
            var child = new SceneObject("piece" + i);
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<MeshFilter>().mesh = Primitives.Cube;
            var r = child.AddComponent<MeshRenderer>(); r.sharedMaterial = source; rs.Add(r);
        }
        var ch = root.AddComponent<ChangeColorRender>();
        ch.mat = source; ch.interval = 1f;
        // Only 0.5 s of the 1 s interval has passed, so the goal is still the material's own
        // colour.
        env.Host.Step();
        Assert.Equal(source.Color, ch.color);
        env.Host.Step();   // 1 s: a new goal on the unit sphere, first step towards it
        var goal = ch.color;
        Assert.Equal(1f, new Vector3(goal.R, goal.G, goal.B).Length(), 4);
        Assert.Equal(1f, goal.A);
        var c = ch.cur;
        // One drift step starts from the source's red of 0.2 and covers a tenth of the way to the
        // goal in the same frame that picks it.
        Assert.Equal(0.2f + 0.1f * (goal.R - 0.2f), c.R, 5);
        foreach (var r in rs) Assert.Equal(c, r.sharedMaterial!.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), source.Color);    // the shared material is never changed
        Assert.Same(rs[0].sharedMaterial, rs[1].sharedMaterial);   // one block for all renderers
    }

    [Fact]
    public void Combining_two_cubes_offsets_the_second_cubes_indices()
    {
        var cube = Primitives.Cube;
        int v = cube.Vertices.Length, t = cube.Triangles.Length;
        // The empty entry sits between the cubes on purpose: it must add nothing to the index
        // offset, so the second cube's indices shift by v and not by more.
        var list = new List<MeshCombineUtility.MeshInstance>
        {
            new() { mesh = cube, transform = Matrix4x4.Identity },
            new() { mesh = null, transform = Matrix4x4.Identity },           // skipped
            new() { mesh = cube, transform = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(5, 0, 0) },
        };
        var full = MeshCombineUtility.Combine("both", list, false, false);
        Assert.Equal(2 * v, full.Vertices.Length);
        Assert.Equal(2 * t, full.Triangles.Length);
        for (int i = 0; i < t; i++) Assert.Equal(cube.Triangles[i] + v, full.Triangles[t + i]);
        // With row vectors the left matrix applies first, so the vertex is doubled and then moved
        // by 5. The reverse order would double the shift as well.
        Assert.Equal(cube.Vertices[0] * 2 + new Vector3(5, 0, 0), full.Vertices[v]);
        Assert.Equal(2 * v, full.Normals.Length);
        // The second cube is scaled by 2, so its normals must be brought back to unit length after
        // the transform.
        foreach (var n in full.Normals) Assert.Equal(1f, n.Length(), 4);
        // The last flag asks for the simple form, which leaves out the normals and keeps the
        // texture coordinates.
        var simple = MeshCombineUtility.Combine("simple", list, false, true);
        Assert.Empty(simple.Normals);
        Assert.Equal(2 * v, simple.UV.Length);
    }

    [Fact]
    public void CombineMesh_names_the_result_and_logs_mirrored_pieces()
    {
        using var env = new TestEnv();
        var target = new SceneObject("scenery").AddComponent<MeshFilter>();
        var a = new SceneObject("a").AddComponent<MeshFilter>(); a.mesh = Primitives.Cube;
        var b = new SceneObject("mirrored").AddComponent<MeshFilter>(); b.mesh = Primitives.Cube;
        b.Transform.LocalScale = new Vector3(-1, 1, 1);
        // The target is in its own list but has no mesh yet. It adds no vertices, yet the name
        // counts it: 3 is the number of filters passed, followed by the number of combined texture
        // coordinates.
        MeshCombineUtility.CombineMesh(target, new[] { target, a, b });
        int v = Primitives.Cube.Vertices.Length;
        Assert.Equal(2 * v, target.mesh!.Vertices.Length);
        Assert.Equal("scenery_3_" + 2 * Primitives.Cube.UV.Length, target.mesh.Name);
        // A negative scale on one axis turns a piece inside out. That is logged with the piece's
        // name, but the piece is still combined, as the vertex count above shows.
        Assert.Contains(env.Log.Errors, l => l.Contains("缩放反转错误：\nmirrored\n"));
    }
}
