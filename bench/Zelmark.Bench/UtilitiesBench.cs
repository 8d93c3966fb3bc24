using BenchmarkDotNet.Attributes;
using Zelmark.Engine;
using Zelmark.Game.Utilities;

namespace Zelmark.Bench;

/// <summary>
/// Frame cost of the utilities on the headless host: the field of 10,000 hexagonal tiles (ten instanced
/// batches a frame) and the whole showcase scene (rigid bodies, bullets, preview arc, tiles). Bytes allocated
/// per frame of the tile field should be 0 once built.
/// </summary>
[MemoryDiagnoser]
public class UtilitiesBench
{
    HeadlessHost tiles = null!;

    [GlobalSetup(Target = nameof(TileField))]
    public void SetupTiles()
    {
        Log.ToConsole = false;
        tiles = new HeadlessHost();
        new SceneObject("tiles").AddComponent<TileMapBox>();
        tiles.Step(3);
    }

    [Benchmark(Description = "tile field 100 x 100: update + render list")]
    public int TileField()
    {
        tiles.Step();
        return tiles.LastFrame.InstanceCount;
    }

    HeadlessHost show = null!;

    [GlobalSetup(Target = nameof(Showcase))]
    public void SetupShowcase()
    {
        Log.ToConsole = false;
        show = new HeadlessHost(1f / 60f);
        ShowcaseScene.Build();
        show.Step(120);
    }

    [Benchmark(Description = "showcase scene: one frame")]
    public int Showcase()
    {
        show.Step();
        return show.LastFrame.InstanceCount;
    }
}
