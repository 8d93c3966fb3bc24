using Zelmark.Game;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Bench;

/// <summary>
/// The match's logic step on a heavy map: 30 buildings of four camps, every building sending on all the lines
/// it may hold, every camp at its unit cap. A frame of the headless host runs one logic step (plus the
/// buildings' display refresh and the world's upkeep); under the GM harness a frame runs ten. Both must
/// allocate nothing once the pools are warm.
/// </summary>
[MemoryDiagnoser]
public class MatchStepBench
{
    HeadlessHost host = null!;
    ZelMain main = null!;
    ZelMapMgr map = null!;

    [Params(false, true)]
    public bool GM;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        AppPaths.UserData = Directory.CreateTempSubdirectory("zelmark-bench-").FullName;
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        GameStatics.Reset();
        host = new HeadlessHost(1f / 60f, fresh: false);
        DBStyle.ResetForTests(new DBStyle { weightArrs = new[] { 20, 40, 10, 20, 10 } });
        Rand.Seed(1);
        ZelTemplates.Register();
        main = ZelMain.Create(isTest: false);
        map = HeavyMap.Build(main);
        ZelMain.IsGMRunning = GM;
        // Warm up: pools and lists grow to their working size, every camp reaches its cap.
        for (int i = 0; i < 60 * 60; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => ZelMain.IsGMRunning = false;

    [Benchmark(Description = "one frame of match logic")]
    public void Frame()
    {
        host.Step();
        // Keep the match going: when a camp has won, counts and lines are set up again.
        if (!main.isPlaying) HeavyMap.Refill(map);
    }
}

/// <summary>A heavy test map: a 5 × 6 grid of buildings, four camps in the corners, lines on every building.</summary>
internal static class HeavyMap
{
    static readonly eCamp[] camps = { eCamp.Main, eCamp.Green, eCamp.Yellow, eCamp.Red };

    public static ZelMapMgr Build(ZelMain main)
    {
        var root = new SceneObject("map_heavy");
        var mgr = root.AddComponent<ZelMapMgr>();
        int id = 0;
        for (int gx = 0; gx < 5; gx++)
            for (int gz = 0; gz < 6; gz++)
            {
                var type = (eType)(id % 5);
                var go = SceneObject.Instantiate(Resources.Load<SceneObject>("builds/" + type)!, root.Transform);
                go.Transform.Position = new Vector3(-8 + gx * 4, 0, -12.5f + gz * 5);
                var b = go.GetComponent<ZelBuild>()!;
                b.id = id++;
                b.type = type;
                b.camp = camps[(gx >= 3 ? 1 : 0) + (gz >= 3 ? 2 : 0)];
                b.startValue = 150;
                b.MaxValue = 200;
                b.aiMakingTime = new Vector2(1, 2);
                b.mgr = mgr;
                mgr.builds.Add(b);
            }
        main.mapMgr = mgr;
        ZelPool.Inst.Warm(30 * 10, 30 * 3);
        mgr.Init();
        main.isPlaying = true;
        mgr.ReCalcLines();
        mgr.Play();
        Refill(mgr);
        return mgr;
    }

    /// <summary>Counts back up and every building on all the lines it may hold (the AI keeps changing them).</summary>
    public static void Refill(ZelMapMgr mgr)
    {
        ZelMain.Inst!.isPlaying = true;
        // A new round's clock: left running, the GM harness's time limit would end a match on every frame.
        mgr.playTime = 0;
        foreach (var b in mgr.builds)
        {
            b.curValue = 150;
            for (int i = 0; i < b.CanLines.Count && b.canExport; i++) b.CreatLine(mgr.Get(b.CanLines[i]));
        }
    }
}
