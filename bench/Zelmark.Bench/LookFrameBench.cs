using BenchmarkDotNet.Attributes;
using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Bench;

/// <summary>
/// The look's cost on the headless host: one frame of the heavy match (30 buildings, 60 lines, every camp at
/// its unit cap) with the look's after-update passes (tones, counters, effects, the instanced unit batches)
/// and the render list collected. It must allocate nothing once warm. The GPU side is timed by
/// <c>look-gpu</c> in a window (see LookGpu).
/// </summary>
[MemoryDiagnoser]
public class LookFrameBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        AppPaths.UserData = Directory.CreateTempSubdirectory("zelmark-bench-").FullName;
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        host = new HeadlessHost(1f / 60f);
        LookScenes.Heavy();
        for (int i = 0; i < 60 * 30; i++) host.Step();
    }

    [Benchmark(Description = "heavy match frame with the look, render list collected")]
    public int Frame()
    {
        host.Step();
        var c = host.DrawCounts;
        return c.Meshes + c.Instances;
    }
}
