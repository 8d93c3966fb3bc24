using System.Runtime.CompilerServices;
using Zelmark.Engine;
using Zelmark.Engine.Raylib;

namespace Zelmark.Tests.Render;

/// <summary>The window's GPU copies of meshes: freed once their meshes are gone, kept while anything uses them.</summary>
public class GpuMeshLifetimeTests
{
    static Mesh Made(string name) => new() { Name = name, Vertices = new[] { System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitZ }, Triangles = new[] { 0, 1, 2 } };

    // The meshes a finished match made for itself: once it is cleared nothing refers to them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void PlayAMatch(WeakGpuCache<Mesh, string> cache, Mesh shared)
    {
        cache.Add(Made("walls"), "walls of the match");
        cache.Add(Made("tiles"), "tiles of the match");
        // The shared mesh is drawn in this match too: its copy is the one made before.
        Assert.NotNull(shared);
    }

    [Fact]
    public void A_copy_of_a_mesh_the_finished_match_made_is_freed_at_the_sweep_and_a_reused_one_is_kept()
    {
        var freed = new List<string>();
        var cache = new WeakGpuCache<Mesh, string>(freed.Add);
        var shared = Made("building");
        cache.Add(shared, "building");
        PlayAMatch(cache, shared);
        Assert.Equal(3, cache.Count);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(2, cache.ReleaseCollected());
        Assert.Equal(new[] { "tiles of the match", "walls of the match" }, freed.Order());
        Assert.Equal(1, cache.Count);
        // A second sweep with the reused mesh still alive frees nothing.
        Assert.Equal(0, cache.ReleaseCollected());
        GC.KeepAlive(shared);

        // A mesh that changed frees its old copy at once; closing the window frees the rest.
        cache.Add(shared, "building v2");
        cache.Free("building");
        Assert.Equal(1, cache.Count);
        cache.Clear();
        Assert.Equal(new[] { "building", "building v2", "tiles of the match", "walls of the match" }, freed.Order());
        Assert.Equal(0, cache.Count);
    }
}
