using System.Diagnostics;
using System.Globalization;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>`levels report`: every level of the packs played by both players over the seeds, written as JSON and a chart.</summary>
public static class LevelsReportRun
{
    public static List<LevelReport> Run(string dataRoot, IReadOnlyList<eMapType> packs, int seeds, int jobs, string outDir, AutoplayProgress? progress, TextWriter say)
    {
        var keepRoot = AppPaths.DataRoot;
        AppPaths.DataRoot = dataRoot;
        try
        {
            var counts = packs.Select(AutoplayRun.LevelCount).ToList();
            int total = counts.Sum() * seeds * 2, offset = 0;
            var clock = Stopwatch.StartNew();
            var reports = new List<LevelReport>();
            Directory.CreateDirectory(outDir);
            for (int p = 0; p < packs.Count; p++)
            {
                if (counts[p] == 0) continue;
                var type = packs[p];
                var runs = new List<GMAutoplay.Result>[2];
                for (int bot = 0; bot < 2; bot++)
                {
                    int start = offset;
                    var share = progress == null ? null : new Action<int, int, string>((done, _, line) => progress.Report(start + done, total, (bot == 0 ? "careful " : "careless ") + line));
                    runs[bot] = jobs <= 1
                        ? Single(type, counts[p], seeds, bot == 0, share)
                        : AutoplayParallel.Run(type, 0, counts[p] - 1, seeds, 100f, bot == 0, jobs, share);
                    offset += counts[p] * seeds;
                }
                var style = ZelMapDataStyle.Create(type);
                var texts = LevelSources.SourceFiles(dataRoot, style.name).Select(LevelSources.PackedText).ToList();
                var report = LevelReport.From(style, seeds, texts, runs[0], runs[1]);
                File.WriteAllText(LevelReport.JsonFile(outDir, style.name), report.ToJson());
                LevelsReportChart.Write(LevelReport.ChartFile(outDir, style.name), report);
                reports.Add(report);
                progress?.Done();
                say.WriteLine(style.name + ": careful player won " + runs[0].Count(r => r.Won) + "/" + runs[0].Count + " runs, careless "
                    + runs[1].Count(r => r.Won) + "/" + runs[1].Count + "; " + LevelReport.JsonFile(outDir, style.name) + ", " + LevelReport.ChartFile(outDir, style.name));
            }
            say.WriteLine("levels report: " + counts.Sum() + " levels, " + seeds + " seeds, both players, in "
                + clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s on " + Math.Max(1, jobs) + (jobs == 1 ? " process" : " processes"));
            return reports;
        }
        finally { AppPaths.DataRoot = keepRoot; }
    }

    static List<GMAutoplay.Result> Single(eMapType type, int count, int seeds, bool careful, Action<int, int, string>? progress)
    {
        var results = new List<GMAutoplay.Result>();
        AutoplayRun.Run(type, (0, count - 1), seeds, 100f, results, progress == null ? null : (d, t, r) => progress(d, t, AutoplayProgress.Line(r)), null, careful);
        return results;
    }
}
