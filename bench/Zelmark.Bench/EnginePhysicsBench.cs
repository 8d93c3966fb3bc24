/*
 * Times hits, misses and line checks against one fixed grid of boxes. Setup builds the scene and
 * the rays once, and the benchmarks only query it, so every call sees the same colliders.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelmark.Engine;

namespace Zelmark.Bench;

/// <summary>Ray queries over a small map's worth of colliders (30 boxes, a few rotated): time and bytes per query (0).</summary>
[MemoryDiagnoser]
public class EnginePhysicsBench
{
    /// <summary>
    /// Reused by every call so the query needs no array of its own.
    /// </summary>
    readonly RaycastHit[] buffer = new RaycastHit[16];
    Ray across, miss;
    Vector3 lineFrom, lineTo;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        for (int i = 0; i < 30; i++)
        {
            var o = new SceneObject("box" + i);
            // Six columns 3 apart and five rows 4 apart: box 7 sits at x -4.5, z -4.
            o.Transform.Position = new Vector3(i % 6 * 3 - 7.5f, 0, i / 6 * 4 - 8);
            if (i % 4 == 0) o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
            o.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1, 1.5f);
        }
        across = new Ray(new Vector3(-12, 0, -8), Vector3.UnitX);  // through a row of six
        miss = new Ray(new Vector3(-12, 5, 0), Vector3.UnitX);     // above everything
        // From the centre of box 0 to that of box 29, the opposite corner.
        lineFrom = new Vector3(-7.5f, 0, -8);
        lineTo = new Vector3(7.5f, 0, 8);
    }

    [Benchmark] public bool Raycast() => Physics.Raycast(across, out _);
    [Benchmark] public bool RaycastMiss() => Physics.Raycast(miss, out _);
    [Benchmark] public int RaycastNonAlloc() => Physics.RaycastNonAlloc(across, buffer);
    [Benchmark] public int RaycastAll() => Physics.RaycastAll(across).Length;
    [Benchmark] public bool Linecast() => Physics.Linecast(lineFrom, lineTo);
}
