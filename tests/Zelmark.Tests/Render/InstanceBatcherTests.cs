/*
 * Checks how InstanceBatcher.Build joins instanced items into batches. Items with the same mesh,
 * material and layer are merged, and a batch is a start and a count into the shared Matrices and
 * Colors arrays. Long merges are cut at MaxPerBatch. The last test also requires the batcher and
 * the backend's OpaqueRuns to order meshes by creation, so that the drawing order does not vary
 * between runs.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Tests.Render;

public class InstanceBatcherTests
{
    /// <summary>
    /// Instance i is moved to x = i, so a matrix found in the result tells its place within its
    /// item. Without a colour the item has no colour array at all.
    /// </summary>
    static InstancedItem Item(Mesh mesh, Material mat, int count, Color? c = null, int layer = 0)
    {
        var m = new Matrix4x4[count];
        for (int i = 0; i < count; i++) m[i] = Matrix4x4.CreateTranslation(i, 0, 0);
        return new InstancedItem { Mesh = mesh, Material = mat, Matrices = m, Count = count, Colors = c == null ? null : Enumerable.Repeat(c.Value, count).ToArray(), Layer = layer };
    }

    [Fact]
    public void Items_of_one_mesh_and_material_merge_and_others_stay_apart()
    {
        var cube = Primitives.Cube; var sphere = Primitives.Sphere;
        var white = new Material(); var tinted = new Material { Color = new Color(0.5f, 0.5f, 0.5f) };
        var list = new List<InstancedItem>
        {
            Item(sphere, white, 10, Color.Red),
            Item(cube, white, 5),
            Item(sphere, white, 7, Color.Blue),
            Item(sphere, tinted, 3, Color.Red),
            Item(sphere, white, 2, Color.Red, layer: 5),
            Item(cube, white, 0),
        };
        var b = new InstanceBatcher();
        b.Build(list);
        // The white spheres merge into one batch. The cubes, the tinted spheres and the sphere
        // item on layer 5 make three more, and the item with no instances makes none.
        Assert.Equal(4, b.Batches.Count);
        var merged = Assert.Single(b.Batches, x => x.Mesh == sphere && x.Material == white && x.Layer == 0);
        Assert.Equal(17, merged.Count);
        // Per-instance colours survive the merge, multiplied by the material colour.
        var colors = b.Colors.Skip(merged.Start).Take(merged.Count).ToArray();
        Assert.Equal(10, colors.Count(c => c == Color.Red));
        Assert.Equal(7, colors.Count(c => c == Color.Blue));
        var t = Assert.Single(b.Batches, x => x.Material == tinted);
        // Red times the material's half grey gives (0.5, 0, 0).
        Assert.Equal(new Color(0.5f, 0, 0), b.Colors[t.Start]);
        Assert.Equal(5, Assert.Single(b.Batches, x => x.Mesh == cube).Count);
        // The counts add up to 17 + 5 + 3 + 2 = 27, which must also be the furthest end. A hole
        // between batches or an overlap would upset this.
        Assert.Equal(b.Batches.Sum(x => x.Count), b.Batches.Max(x => x.Start + x.Count));
    }

    [Fact]
    public void Large_runs_are_cut_into_batches_of_the_maximum()
    {
        var b = new InstanceBatcher();
        b.Build(new List<InstancedItem> { Item(Primitives.Cube, new Material(), InstanceBatcher.MaxPerBatch * 2 + 5) });
        Assert.Equal(new[] { InstanceBatcher.MaxPerBatch, InstanceBatcher.MaxPerBatch, 5 }, b.Batches.Select(x => x.Count));
        // The second batch must begin with the instance right after the first batch's last one,
        // whose x is its index.
        Assert.Equal(new Vector3(InstanceBatcher.MaxPerBatch, 0, 0), b.Matrices[b.Batches[1].Start].Translation);

        // Two items merged across the cut: the second goes on where the first stopped, its colours with it.
        var mat = new Material();
        // The first item leaves 100 places in the batch. The second fills them and puts its other
        // 200 instances into a new batch.
        int first = InstanceBatcher.MaxPerBatch - 100;
        // The same batcher is built again, and the result must hold only the new items.
        b.Build(new List<InstancedItem> { Item(Primitives.Cube, mat, first), Item(Primitives.Cube, mat, 300, Color.Red) });
        Assert.Equal(new[] { InstanceBatcher.MaxPerBatch, 200 }, b.Batches.Select(x => x.Count));
        Assert.Equal(new Vector3(first - 1, 0, 0), b.Matrices[first - 1].Translation);
        // x starts again at 0 where the second item begins, and the next batch opens with that
        // item's instance 100.
        Assert.Equal(new Vector3(0, 0, 0), b.Matrices[first].Translation);
        Assert.Equal(new Vector3(100, 0, 0), b.Matrices[b.Batches[1].Start].Translation);
        // An item without colours still gets entries, white here, so that the colours after it
        // stay in step with the matrices.
        Assert.Equal(Color.White, b.Colors[first - 1]);
        Assert.Equal(Color.Red, b.Colors[first]);
        Assert.Equal(Color.Red, b.Colors[b.Batches[1].Start + 199]);
    }

    [Fact]
    public void Batches_of_one_layer_stand_in_the_order_their_meshes_were_made_whatever_was_hashed_before()
    {
        var meshes = Enumerable.Range(0, 20).Select(i => new Mesh { Name = "m" + i }).ToArray();
        var mat = new Material();
        // Hashed newest first: an order taken from object hash codes would follow this, or chance.
        foreach (var m in meshes.Reverse()) System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m);
        // Listed newest first, so neither the list order nor the hashing order gives the expected
        // result by luck.
        var list = meshes.Reverse().Select(m => Item(m, mat, 1)).ToList();
        var b = new InstanceBatcher();
        b.Build(list);
        Assert.Equal(meshes.Select(m => m.Name), b.Batches.Select(x => x.Mesh.Name));

        var items = meshes.Reverse().Select(m => new MeshItem { Mesh = m, Material = mat, World = Matrix4x4.Identity }).ToList();
        var runs = new Zelmark.Engine.Raylib.OpaqueRuns();
        for (int i = 0; i < items.Count; i++) runs.Order.Add(i);
        runs.Sort(items);
        // Order holds positions in the item list, which are turned back into mesh names. With one
        // material for all, the mesh alone decides the order.
        Assert.Equal(meshes.Select(m => m.Name), runs.Order.Select(i => items[i].Mesh.Name));
    }
}
