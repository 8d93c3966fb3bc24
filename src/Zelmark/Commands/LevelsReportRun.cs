/*
 * Plays whole packs with two automatic players and turns the results into one JSON file and one
 * chart per pack. Run lists the work as parts, a careful and a careless one for each pack, then
 * plays them in a process pool or one after the other here. Both ways fill runs in the order of
 * parts, and the last loop relies on that to pair the results. AppPaths.DataRoot is switched to
 * the given folder for the whole run and restored at the end.
 */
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
            // Counted at once by ToList, after the data folder was switched, so the numbers belong
            // to dataRoot.
            var counts = packs.Select(AutoplayRun.LevelCount).ToList();
            var clock = Stopwatch.StartNew();
            var reports = new List<LevelReport>();
            Directory.CreateDirectory(outDir);
            // Both players over every pack: one pool of processes for all of it, or one process in turn.
            var parts = new List<AutoplayParallel.Part>();
            // Adds careful, then careless, for each pack that has levels, so even positions in
            // parts are careful and the next one is its careless partner. Empty packs add nothing
            // and get no report.
            for (int p = 0; p < packs.Count; p++)
                if (counts[p] > 0)
                    foreach (bool careful in new[] { true, false })
                        parts.Add(new(packs[p], careful, 0, counts[p] - 1, careful ? "careful " : "careless "));
            List<GMAutoplay.Result>[] runs;
            if (jobs > 1) runs = AutoplayParallel.RunAll(parts, seeds, 100f, jobs, progress == null ? null : progress.Report);
            else
            {
                // Total matches over all parts, so progress runs on as one count. For one pack of
                // 40 levels with 8 seeds it is 640, and the careless part starts at 320.
                int total = parts.Sum(x => (x.B - x.A + 1) * seeds), offset = 0;
                runs = new List<GMAutoplay.Result>[parts.Count];
                for (int i = 0; i < parts.Count; i++)
                {
                    int start = offset;
                    var part = parts[i];
                    runs[i] = Single(part.Type, part.B + 1, seeds, part.Careful, progress == null ? null : (d, _, line) => progress.Report(start + d, total, part.Label + line));
                    offset += (part.B + 1) * seeds;
                }
            }
            progress?.Done();
            // Steps by two because runs[i] and runs[i + 1] are the careful and careless results of
            // the same pack.
            for (int i = 0; i < parts.Count; i += 2)
            {
                var style = ZelMapDataStyle.Create(parts[i].Type);
                var texts = LevelSources.SourceFiles(dataRoot, style.name).Select(LevelSources.PackedText).ToList();
                var report = LevelReport.From(style, seeds, texts, runs[i], runs[i + 1]);
                File.WriteAllText(LevelReport.JsonFile(outDir, style.name), report.ToJson());
                LevelsReportChart.Write(LevelReport.ChartFile(outDir, style.name), report);
                reports.Add(report);
                say.WriteLine(style.name + ": careful player won " + runs[i].Count(r => r.Won) + "/" + runs[i].Count + " runs, careless "
                    + runs[i + 1].Count(r => r.Won) + "/" + runs[i + 1].Count + "; " + LevelReport.JsonFile(outDir, style.name) + ", " + LevelReport.ChartFile(outDir, style.name));
            }
            // Each level counts once here, although both players played it in every seed.
            say.WriteLine("levels report: " + counts.Sum() + " levels, " + seeds + " seeds, both players, in "
                + clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s on " + Math.Max(1, jobs) + (jobs == 1 ? " process" : " processes"));
            return reports;
        }
        finally { AppPaths.DataRoot = keepRoot; }
    }

    /// <summary>
    /// Plays one part in this process. The range is inclusive, so count must be at least 1, which
    /// Run ensures by leaving out empty packs. AutoplayRun fills results; the text it returns is
    /// dropped because Run prints its own summary.
    /// </summary>
    static List<GMAutoplay.Result> Single(eMapType type, int count, int seeds, bool careful, Action<int, int, string>? progress)
    {
        var results = new List<GMAutoplay.Result>();
        AutoplayRun.Run(type, (0, count - 1), seeds, 100f, results, progress == null ? null : (d, t, r) => progress(d, t, AutoplayProgress.Line(r)), null, careful);
        return results;
    }
}
