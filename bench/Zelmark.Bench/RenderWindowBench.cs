using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zelmark.Engine;
using Zelmark.Engine.Raylib;

namespace Zelmark.Bench;

/// <summary>
/// Frame cost of the heavy scene drawn by the desktop backend in a real window (run it under xvfb-run on a
/// machine without a screen). Its floor is <c>bare-draw</c> (see bench/ratios.sh draw). Without a display it
/// has no cases and is left out.
/// </summary>
[SimpleJob(RunStrategy.Throughput, warmupCount: 2, iterationCount: 8)]
public class RenderWindowBench
{
    DesktopHost? host;

    /// <summary>No cases at all without a display, so a full benchmark run simply leaves this one out.</summary>
    public static IEnumerable<bool> Modes => DisplayCheck.HasDisplay() ? new[] { true } : Array.Empty<bool>();

    [ParamsSource(nameof(Modes))]
    public bool Window;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new DesktopHost();
        Time.TargetFrameRate = 0; // uncapped
        RenderScene.Build();
        for (int i = 0; i < 10; i++) host.Frame();
    }

    [Benchmark(Description = "heavy scene: one window frame")]
    public bool Frame() => host!.Frame();

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
