using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Bench;

/// <summary>
/// Autoplay throughput: the first 40 levels of a pack played headless under the GM harness at full speed,
/// three seeds a level. The "Sim s/s" column is the simulated match seconds of those runs per wall second.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class AutoplayBench
{
    [Params(eMapType.mini, eMapType.normal)]
    public eMapType Pack;

    string? temp;

    [GlobalSetup]
    public void Setup() => temp = AutoplayWorld.Enter();

    [GlobalCleanup]
    public void Cleanup() => AutoplayWorld.Leave(temp);

    [Benchmark]
    public double PlayPack() => AutoplayWorld.PlayPack(Pack);

    sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new SimPerWall());
    }

    /// <summary>Simulated seconds of the pack (a deterministic number, measured once here) over the mean time.</summary>
    sealed class SimPerWall : IColumn
    {
        static readonly Dictionary<string, double> sim = new();
        public string Id => nameof(SimPerWall);
        public string ColumnName => "Sim s/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Simulated match seconds per wall-clock second";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var report = summary[benchmarkCase];
            if (report?.ResultStatistics == null) return "-";
            var pack = (eMapType)benchmarkCase.Parameters["Pack"];
            string key = pack.ToString();
            if (!sim.TryGetValue(key, out double s))
            {
                var t = AutoplayWorld.Enter();
                try { sim[key] = s = AutoplayWorld.PlayPack(pack); }
                finally { AutoplayWorld.Leave(t); }
            }
            return (s / (report.ResultStatistics.Mean / 1e9)).ToString("0");
        }
    }
}

/// <summary>A headless world with a throw-away user folder, for playing packs under the harness.</summary>
static class AutoplayWorld
{
    public static string Enter()
    {
        Log.ToConsole = false;
        var temp = Directory.CreateTempSubdirectory("zelmark-bench-").FullName;
        AppPaths.UserData = temp;
        PlayerPrefs.Use(new PreferencesStore(Path.Combine(temp, "prefs.json")));
        return temp;
    }

    public static void Leave(string? temp)
    {
        if (temp != null) try { Directory.Delete(temp, true); } catch (IOException) { }
    }

    /// <summary>Levels played of a pack (fewer when the pack is smaller).</summary>
    public const int Levels = 40;
    public const int Seeds = 3;

    /// <summary>Plays levels 0..39 of the pack with seeds 1..3, each from a fresh world; returns the simulated seconds.</summary>
    public static double PlayPack(eMapType pack)
    {
        var auto = new GMAutoplay(100f);
        // The pack's level count is known once a run has read it (every run starts from fresh state).
        int last = 0;
        for (int lv = 0; lv <= last; lv++)
            for (int seed = 1; seed <= Seeds; seed++)
            {
                var r = auto.Play(pack, lv, seed);
                if (r.Error != null) throw new InvalidOperationException(r.Error);
                if (lv == 0 && seed == 1) last = Math.Min(Levels, DBStyle.Inst.getMapData(pack).Count) - 1;
            }
        return auto.SimulatedSeconds;
    }
}
