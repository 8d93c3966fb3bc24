using BenchmarkDotNet.Attributes;
using Zelmark.Engine;

namespace Zelmark.Bench;

/// <summary>
/// Frame cost of the heavy scene on the headless host: behaviour updates plus gathering 2,000 instanced
/// units, 31 meshes, 60 ribbons and 30 counters into the render list, and the instancing batches built from it.
/// Bytes allocated per frame should stay at 0 once the lists have grown.
/// </summary>
[MemoryDiagnoser]
public class RenderListBench
{
    HeadlessHost host = null!;
    readonly InstanceBatcher batcher = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        RenderScene.Build();
        host.Step(5);
    }

    [Benchmark(Description = "heavy scene: update + render list")]
    public int Frame()
    {
        host.Step();
        return host.LastFrame.InstanceCount;
    }

    [Benchmark(Description = "heavy scene: instancing batches")]
    public int Batches()
    {
        batcher.Build(host.LastFrame.Instanced);
        return batcher.Batches.Count;
    }
}
