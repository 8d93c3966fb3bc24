/*
 * Draws autoplay results as a scatter chart and saves it as a PNG. Write splits the runs into four
 * groups that do not overlap, adds each through the local function Points, then lays a line of
 * median winning times over them.
 */
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>
/// The autoplay report as a picture: every run a point at its level and play time, won (green, brighter with
/// more stars), lost (red) or failed (grey, on the axis), with the median time of the wins a line.
/// </summary>
public static class AutoplayChart
{
    public static void Write(string path, IReadOnlyList<GMAutoplay.Result> results, int seeds)
    {
        var plt = new ScottPlot.Plot();
        LevelsReportChart.UseOurFont(plt);
        // Taken from the first result, so the title is right only if all results come from one
        // pack. An empty list gives an empty name.
        string pack = results.Count > 0 ? results[0].Pack : "";
        void Points(IEnumerable<GMAutoplay.Result> runs, string label, string colour, float size)
        {
            var list = runs.ToList();
            // An empty group is left out, so the legend shows no entry with a count of 0.
            if (list.Count == 0) return;
            // Levels count from 0 in the results and from 1 on the axis. A run with an error is
            // drawn at time 0.
            var p = plt.Add.ScatterPoints(list.Select(r => (double)(r.Level + 1)).ToArray(),
                list.Select(r => r.Error != null ? 0.0 : r.PlayTime).ToArray(), ScottPlot.Color.FromHex(colour));
            p.LegendText = label + " (" + list.Count + ")";
            p.MarkerSize = size;
        }
        // Stars run at twice the number in the label: 6 stands for 3 stars, so 5 falls in the next
        // group.
        Points(results.Where(r => r.Error == null && r.Won && r.Stars >= 6), "won, 3 stars or more", "#2ca02c", 6);
        Points(results.Where(r => r.Error == null && r.Won && r.Stars < 6), "won, under 3 stars", "#98df8a", 6);
        Points(results.Where(r => r.Error == null && !r.Won), "lost", "#d62728", 6);
        Points(results.Where(r => r.Error != null), "could not be played", "#7f7f7f", 6);
        // The middle of the sorted times, the upper one for an even count: 10, 20, 30, 40 gives
        // index 2, so 30. Levels without a win have no point, and the line runs straight past
        // them.
        var medians = results.Where(r => r.Won && r.Error == null).GroupBy(r => r.Level).OrderBy(g => g.Key)
            .Select(g => (X: (double)(g.Key + 1), Y: g.Select(r => (double)r.PlayTime).OrderBy(t => t).ElementAt(g.Count() / 2))).ToList();
        if (medians.Count > 1)
        {
            var line = plt.Add.ScatterLine(medians.Select(m => m.X).ToArray(), medians.Select(m => m.Y).ToArray(), ScottPlot.Color.FromHex("#1f77b4"));
            line.LegendText = "median time of the wins";
        }
        plt.Title("Zelmark autoplay, " + pack + " pack: " + seeds + (seeds == 1 ? " seed" : " seeds") + " a level");
        plt.XLabel("level");
        plt.YLabel("play time (s)");
        plt.ShowLegend(ScottPlot.Edge.Bottom);
        int levels = results.Select(r => r.Level).Distinct().Count();
        // Grows by 9 pixels a level once past the minimum: 73 levels still give 700, 100 levels
        // give 940.
        plt.SavePng(path, Math.Max(700, 40 + 9 * levels), 540);
    }
}
