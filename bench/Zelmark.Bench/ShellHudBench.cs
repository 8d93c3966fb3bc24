using BenchmarkDotNet.Attributes;
using Zelmark.Engine;
using Zelmark.Game;
using Zelmark.Game.Shell;

namespace Zelmark.Bench;

/// <summary>
/// The game's own screen after start-up: one headless frame of the level map (the HUD's per-frame step, the
/// loop list of pages, the drawing list), and one while the map coasts after a flick.
/// </summary>
[MemoryDiagnoser]
public class ShellHudBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        AppPaths.UserData = Directory.CreateTempSubdirectory("zelmark-bench-").FullName;
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        Log.ToConsole = false;
        GameStatics.Reset();
        host = new HeadlessHost();
        GameEntry.Start();
        host.Step(120);
        // The daily gift closes and its coins land.
        ZelUIRoot.Inst?.giftBox?.Close();
        host.Step(200);
    }

    [Benchmark] public int MapFrame() { host.Step(); return host.LastFrame.UI.Count; }

    [Benchmark]
    public int CoastingFrame()
    {
        var sr = ZelUIRoot.Inst!.levelLoop!.sRect!;
        sr.velocity = new System.Numerics.Vector2(0, sr.content!.AnchoredPosition.Y < -3000 ? 1500 : -1500);
        host.Step();
        return host.LastFrame.UI.Count;
    }
}
