/*
 * Checks which buildings may be joined by a line, as ReCalcLines writes it into each building's
 * CanLines. Map sets up just the geometry, without controller, camps or Init, because positions
 * and walls are all these tests vary. A TestEnv must exist before Map is called.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Tests.Match;

public class LineLegalityTests
{
    /// <summary>A map of buildings (x, z in world units) and wall pieces, live in the scene.</summary>
    static ZelMapMgr Map((float x, float z)[] builds, (float x, float z)[] walls)
    {
        // The templates must be registered before the builds/ resources are loaded below.
        ZelTemplates.Register();
        var root = new SceneObject("map_test");
        var mgr = root.AddComponent<ZelMapMgr>();
        for (int i = 0; i < builds.Length; i++)
        {
            var go = SceneObject.Instantiate(Resources.Load<SceneObject>("builds/Normal")!, root.Transform);
            go.Transform.Position = new Vector3(builds[i].x, 0, builds[i].z);
            var b = go.GetComponent<ZelBuild>()!;
            // The id equals the index in builds; CanLines holds these ids and Get looks buildings
            // up by them.
            b.id = i;
            mgr.builds.Add(b);
        }
        foreach (var w in walls)
        {
            var go = SceneObject.Instantiate(Resources.Load<SceneObject>("builds/wall")!, root.Transform);
            go.Transform.Position = new Vector3(w.x, 0, w.z);
        }
        // Runs last, since a building or wall placed later would be missing from the result.
        mgr.ReCalcLines();
        return mgr;
    }

    [Fact]
    public void Wall_between_two_buildings_blocks_both_ways()
    {
        using var env = new TestEnv();
        var m = Map(new[] { (0f, 0f), (6f, 0f) }, new[] { (3f, 0f) });
        Assert.Empty(m.Get(0).CanLines);
        Assert.Empty(m.Get(1).CanLines);
    }

    [Fact]
    public void Wall_beside_the_segment_does_not_block()
    {
        using var env = new TestEnv();
        // The wall stands 2 units to the side of the segment's middle, which is far enough to
        // leave the path open.
        var m = Map(new[] { (0f, 0f), (6f, 0f) }, new[] { (3f, 2f) });
        Assert.Equal(new[] { 1 }, m.Get(0).CanLines);
        Assert.Equal(new[] { 0 }, m.Get(1).CanLines);
    }

    [Fact]
    public void Three_in_a_row_join_only_neighbours()
    {
        using var env = new TestEnv();
        // Building 1 at x = 4 lies on the path from 0 to 8 and blocks it like a wall. Building 3
        // stands 5 units off the row, so it reaches all three.
        var m = Map(new[] { (0f, 0f), (4f, 0f), (8f, 0f), (4f, 5f) }, Array.Empty<(float, float)>());
        Assert.Equal(new[] { 1, 3 }, m.Get(0).CanLines);
        Assert.Equal(new[] { 0, 2, 3 }, m.Get(1).CanLines);
        Assert.Equal(new[] { 1, 3 }, m.Get(2).CanLines);
        Assert.Equal(new[] { 0, 1, 2 }, m.Get(3).CanLines);
    }
}
