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
/// buildings' display refresh and the world's upkeep); under the GM harness a frame runs ten. "one frame" is
/// a frame as automated play runs it, whose render list nobody reads (so none is built); "one frame, render
/// list filled" is the same frame with its list read, so what a window would draw is gathered too (about 430
/// renderers and the unit batches). All must
/// allocate nothing once the pools are warm. The ratio column compares each with a flat loop over the same units.
/// </summary>
[MemoryDiagnoser]
public class MatchStepBench
{
    HeavyMatch m = null!;

    [Params(false, true)]
    public bool GM;

    /// <summary>Unit cap multiple: 1 is the shipped cap (about 300 units live), 4 four times as many.</summary>
    [Params(1, 4)]
    public int Scale;

    [GlobalSetup]
    public void Setup() => m = new HeavyMatch(GM, Scale);

    [GlobalCleanup]
    public void Cleanup() => ZelMain.IsGMRunning = false;

    [Benchmark(Description = "one frame of match logic")]
    public int Frame() => m.Frame();

    [Benchmark(Description = "one frame, render list filled")]
    public int FrameDrawn() => m.Frame(drawn: true);

    [Benchmark(Baseline = true, Description = "floor: flat loop, same units")]
    public void Floor() => m.Floor();
}

/// <summary>
/// The match step alone, without the world around it, under the harness (ten sub-steps a frame): without the
/// harness the hit effects wait for frame time to pass, which only a whole frame brings.
/// </summary>
[MemoryDiagnoser]
public class MatchStepAloneBench
{
    HeavyMatch m = null!;

    [Params(1, 4)]
    public int Scale;

    [GlobalSetup]
    public void Setup() => m = new HeavyMatch(true, Scale);

    [GlobalCleanup]
    public void Cleanup() => ZelMain.IsGMRunning = false;

    [Benchmark(Description = "ZelMapMgr.Step")]
    public void Step() => m.Step();

    [Benchmark(Baseline = true, Description = "floor: flat loop, same units")]
    public void Floor() => m.Floor();
}

/// <summary>The heavy map set up and warmed until every camp is at its cap, with its flat floor.</summary>
sealed class HeavyMatch
{
    readonly HeadlessHost host;
    readonly ZelMain main;
    readonly ZelMapMgr map;
    readonly FlatUnits flat;
    readonly float subStep;
    readonly int subSteps;

    public HeavyMatch(bool gm, int scale)
    {
        Log.ToConsole = false;
        AppPaths.UserData = Directory.CreateTempSubdirectory("zelmark-bench-").FullName;
        PlayerPrefs.Use(new PreferencesStore(AppPaths.PrefsFile));
        GameStatics.Reset();
        host = new HeadlessHost(1f / 60f, fresh: false);
        var st = new DBStyle { weightArrs = new[] { 20, 40, 10, 20, 10 } };
        st.MaxPlayerCountMultiple *= scale;
        DBStyle.ResetForTests(st);
        Rand.Seed(1);
        ZelTemplates.Register();
        main = ZelMain.Create(isTest: false);
        map = HeavyMap.Build(main, scale, steady: true);
        ZelMain.IsGMRunning = gm;
        // Warm up: pools and lists grow to their working size, every camp reaches its cap.
        for (int i = 0; i < 60 * 60; i++) Frame(drawn: true);
        subSteps = gm ? Math.Max(1, (int)MathF.Ceiling(st.GMTimeScale)) : 1;
        subStep = 1f / 60f * (gm ? st.GMTimeScale / subSteps : 1f);
        flat = FlatUnits.From(ZelPool.Inst.list);
        Console.WriteLine("// units live: " + flat.Count + ", sub-steps a frame: " + subSteps);
    }

    /// <summary>A frame; drawn: its render list read as a window or a test would, which builds it.</summary>
    public int Frame(bool drawn = false)
    {
        host.Step();
        int items = drawn ? host.LastFrame.Meshes.Count + host.LastFrame.Instanced.Count : 0;
        HeavyMap.Hold(map);
        return items;
    }

    public void Step()
    {
        map.Step(1f / 60f);
        HeavyMap.Hold(map);
    }

    /// <summary>The same units moved by a flat loop over plain arrays, as many sub-steps as the match takes.</summary>
    public void Floor()
    {
        for (int s = 0; s < subSteps; s++) flat.Step(subStep);
    }
}

/// <summary>
/// Units as structure-of-arrays: position, facing, speed, source and target, and the index of the front of
/// the opposite stream. A step moves each, checks arrival and the front (one dot product each), and sends
/// an arrived unit back to its source, so the count stays the same.
/// </summary>
sealed class FlatUnits
{
    float[] px = null!, pz = null!, fx = null!, fz = null!, sp = null!, sx = null!, sz = null!, tx = null!, tz = null!;
    int[] front = null!;
    public int Count { get; private set; }

    public static FlatUnits From(List<ZelPlayer> units)
    {
        var live = units.Where(u => !u.isDeath && u.target != null && u.from != null).ToList();
        int n = live.Count;
        var f = new FlatUnits
        {
            Count = n,
            px = new float[n], pz = new float[n], fx = new float[n], fz = new float[n], sp = new float[n],
            sx = new float[n], sz = new float[n], tx = new float[n], tz = new float[n], front = new int[n],
        };
        for (int i = 0; i < n; i++)
        {
            var u = live[i];
            var p = u.Transform.Position;
            var d = u.target!.pos - u.from!.pos;
            d.Y = 0;
            d = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.UnitZ;
            f.px[i] = p.X; f.pz[i] = p.Z; f.fx[i] = d.X; f.fz[i] = d.Z; f.sp[i] = u.speed;
            f.sx[i] = u.from.pos.X; f.sz[i] = u.from.pos.Z; f.tx[i] = u.target.pos.X; f.tz[i] = u.target.pos.Z;
            f.front[i] = -1;
            for (int j = 0; j < n; j++)
                if (live[j].from == u.target && live[j].target == u.from) { f.front[i] = j; break; }
        }
        return f;
    }

    public void Step(float t)
    {
        for (int i = 0; i < Count; i++)
        {
            float x = px[i], z = pz[i], dx = fx[i], dz = fz[i];
            float d = sp[i] * t;
            float nx = x + dx * d, nz = z + dz * d;
            bool arrived = (tx[i] - x) * dx + (tz[i] - z) * dz <= 0;
            int j = front[i];
            if (j >= 0 && (px[j] - nx) * dx + (pz[j] - nz) * dz <= 0) arrived = true;
            if (arrived) { nx = sx[i]; nz = sz[i]; }
            px[i] = nx; pz[i] = nz;
        }
    }
}

/// <summary>
/// A heavy test map: a 5 × 6 grid of buildings, four camps in the corners, lines on every building. Held
/// steady (the step benchmarks), the buildings stand four times as far apart and send at the fastest emission,
/// so every camp stays at its unit cap (1× or 4×); counts are topped up and a building that changed hands is
/// given back, so a run measures the same match however long it lasts.
/// </summary>
internal static class HeavyMap
{
    static readonly eCamp[] camps = { eCamp.Main, eCamp.Green, eCamp.Yellow, eCamp.Red };
    /// <summary>At or above the count where emission is at its shortest period (100 ms at the default settings).</summary>
    const int SteadyCount = 250;
    static int count = 150;
    static eCamp[] owners = Array.Empty<eCamp>();
    public static int Refills;

    public static ZelMapMgr Build(ZelMain main, int scale = 1, bool steady = false)
    {
        count = steady ? SteadyCount : 150;
        float spread = steady ? 4 : 1;
        var root = new SceneObject("map_heavy");
        var mgr = root.AddComponent<ZelMapMgr>();
        int id = 0;
        owners = new eCamp[30];
        for (int gx = 0; gx < 5; gx++)
            for (int gz = 0; gz < 6; gz++)
            {
                var type = (eType)(id % 5);
                var go = SceneObject.Instantiate(Resources.Load<SceneObject>("builds/" + type)!, root.Transform);
                go.Transform.Position = new Vector3(-8 + gx * 4, 0, -12.5f + gz * 5) * spread;
                var b = go.GetComponent<ZelBuild>()!;
                b.id = id;
                b.type = type;
                b.camp = owners[id] = camps[(gx >= 3 ? 1 : 0) + (gz >= 3 ? 2 : 0)];
                b.startValue = count;
                b.MaxValue = steady ? 400 : 200;
                b.aiMakingTime = new Vector2(1, 2);
                b.mgr = mgr;
                mgr.builds.Add(b);
                id++;
            }
        main.mapMgr = mgr;
        ZelPool.Inst.Warm(30 * 10 * scale, 30 * 3);
        mgr.Init();
        main.isPlaying = true;
        mgr.ReCalcLines();
        mgr.Play();
        Refill(mgr);
        return mgr;
    }

    /// <summary>After each frame or step of a steady map: worn-down counts topped up, the map set up again when a building changed hands.</summary>
    public static void Hold(ZelMapMgr mgr)
    {
        bool changed = !ZelMain.Inst!.isPlaying;
        var builds = mgr.builds;
        for (int i = 0; i < builds.Count && !changed; i++) changed = builds[i].camp != owners[i];
        if (changed) { Refill(mgr); return; }
        for (int i = 0; i < builds.Count; i++)
            if (builds[i].curValue < count - 50)
            {
                builds[i].curValue = count;
                builds[i].UpdateTitle();
            }
    }

    /// <summary>Camps and counts back as built, and every building on all the lines it may hold (the AI keeps changing them).</summary>
    public static void Refill(ZelMapMgr mgr)
    {
        Refills++;
        var main = ZelMain.Inst!;
        main.isPlaying = false;
        for (int i = 0; i < mgr.builds.Count; i++)
            if (mgr.builds[i].camp != owners[i]) mgr.builds[i].CampChange(owners[i]);
        main.isPlaying = true;
        // A new round's clock: left running, the GM harness's time limit would end a match on every frame.
        mgr.playTime = 0;
        foreach (var b in mgr.builds)
        {
            b.curValue = count;
            for (int i = 0; i < b.CanLines.Count && b.canExport; i++) b.CreatLine(mgr.Get(b.CanLines[i]));
            b.UpdateTitle();
        }
    }
}
/// <summary>The heavy match run in a loop outside BenchmarkDotNet, for a sampling profiler to watch.</summary>
static class HeavyLoop
{
    public static int Run(string[] args)
    {
        bool step = args.Contains("step");
        bool drawn = args.Contains("drawn");
        bool gm = args.Contains("gm");
        var nums = args.Skip(1).Where(a => int.TryParse(a, out _)).Select(int.Parse).ToArray();
        int scale = nums.Length > 0 ? nums[0] : 1;
        int frames = nums.Length > 1 ? nums[1] : 200_000;
        var m = new HeavyMatch(gm || step, scale);
        var self = System.Diagnostics.Process.GetCurrentProcess();
        var cpu0 = self.TotalProcessorTime;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The best stretch of 1,000 as well: on a shared machine the others' bursts fall on some stretches only.
        double best = double.MaxValue;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            if (step) m.Step(); else m.Frame(drawn);
            if (i % 1000 == 999)
            {
                long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                best = Math.Min(best, (t1 - t0) * 1e6 / System.Diagnostics.Stopwatch.Frequency / 1000);
                t0 = t1;
            }
        }
        sw.Stop();
        self.Refresh();
        // Processor time too: on a busy machine the wall clock also counts the time others had the core.
        var cpu = self.TotalProcessorTime - cpu0;
        // The match's state at the end, so two builds can be shown to play the same match.
        ulong hash = 14695981039346656037UL;
        void Mix(int v) { hash = (hash ^ (uint)v) * 1099511628211UL; }
        void MixF(float v) => Mix(BitConverter.SingleToInt32Bits(v));
        foreach (var b in ZelMain.Inst!.mapMgr!.builds) { Mix((int)b.camp); Mix(b.curValue); Mix(b.lines.Count); }
        foreach (var u in ZelPool.Inst.list) { Mix((int)u.eCamp); MixF(u.position.X); MixF(u.position.Y); MixF(u.position.Z); Mix(u.hp); Mix(u.isDeath ? 1 : 0); }
        Console.WriteLine($"state at the end: {hash:x16}");
        Console.WriteLine($"set up again {HeavyMap.Refills} times; units live at the end {ZelPool.Inst.list.Count}");
        Console.WriteLine($"{frames} {(step ? "steps" : "frames")} in {sw.Elapsed.TotalSeconds:F2} s, {cpu.TotalSeconds:F2} s of processor: {sw.Elapsed.TotalMicroseconds / frames:F1} us each ({cpu.TotalMicroseconds / frames:F1} us of processor); best 1,000 in a row {best:F2} us each");
        return 0;
    }
}
