/*
 * Renders one LevelReport as a PNG through ScottPlot. Write fills a single plot in layers: gate
 * lines, the two win-rate curves on the left axis, then times and quartiles on the right axis if
 * the careful player won anywhere. The axis limits are set by hand at the end, and the legend
 * entry for gates depends on them. UseOurFont reads from AppPaths.DataRoot, so that must point at
 * the data folder when a chart is written.
 */
using Zelmark.Engine;
using Zelmark.Game.Match.Levels;

namespace Zelmark.Commands;

/// <summary>
/// A pack's difficulty curve as a picture: the win rate of both players over the levels (left axis) and the
/// careful player's median winning time with its quartiles (right axis), the gate levels marked.
/// </summary>
public static class LevelsReportChart
{
    public static void Write(string path, LevelReport report)
    {
        var plt = new ScottPlot.Plot();
        UseOurFont(plt);
        var levels = report.Levels;
        // Index counts from 0 while the chart shows levels from 1, so every x value here adds one.
        double[] xs = levels.Select(l => (double)(l.Index + 1)).ToArray();

        foreach (var l in levels.Where(l => l.Gate))
        {
            var gate = plt.Add.VerticalLine(l.Index + 1, 1.5f, ScottPlot.Color.FromHex("#b0b0b0"));
            gate.LinePattern = ScottPlot.LinePattern.Dashed;
        }

        var careful = plt.Add.Scatter(xs, levels.Select(l => l.Careful.WinRate * 100).ToArray(), ScottPlot.Color.FromHex("#1f77b4"));
        careful.LegendText = "careful player: win rate (%)";
        careful.LineWidth = 2;
        careful.MarkerSize = 4;
        var careless = plt.Add.Scatter(xs, levels.Select(l => l.Careless.WinRate * 100).ToArray(), ScottPlot.Color.FromHex("#d62728"));
        careless.LegendText = "careless player: win rate (%)";
        careless.LineWidth = 2;
        careless.MarkerSize = 4;

        // Levels without a median time are left out. Q1 and Q3 are read below without a null
        // check, so a report must set them whenever it sets Median.
        var won = levels.Where(l => l.Careful.Median != null).ToList();
        if (won.Count > 0)
        {
            // Error bars take distances from the point, not positions. With quartiles 32 and 55
            // around a median of 40, the bar reaches 15 up and, through YErrorNegative, 8 down.
            var errs = plt.Add.ErrorBar(won.Select(l => (double)(l.Index + 1)).ToArray(), won.Select(l => l.Careful.Median!.Value).ToArray(),
                won.Select(l => l.Careful.Q3!.Value - l.Careful.Median!.Value).ToArray());
            errs.YErrorNegative = won.Select(l => l.Careful.Median!.Value - l.Careful.Q1!.Value).ToArray();
            errs.Color = ScottPlot.Color.FromHex("#2ca02c").WithAlpha(0.6);
            errs.Axes.YAxis = plt.Axes.Right;
            var times = plt.Add.ScatterPoints(won.Select(l => (double)(l.Index + 1)).ToArray(), won.Select(l => l.Careful.Median!.Value).ToArray(), ScottPlot.Color.FromHex("#2ca02c"));
            times.LegendText = "careful player: median winning time (s), quartiles";
            times.MarkerSize = 5;
            times.Axes.YAxis = plt.Axes.Right;
            // Three stars (6 half stars) need a time under 5 star steps.
            var three = plt.Add.HorizontalLine(5 * report.StarTimeInterval, 1f, ScottPlot.Color.FromHex("#2ca02c"));
            three.LinePattern = ScottPlot.LinePattern.Dotted;
            three.Axes.YAxis = plt.Axes.Right;
            three.LegendText = "3 stars: winning time under " + 5 * report.StarTimeInterval + " s";
            // Keeps the three-star line in view and leaves a tenth of headroom above the slowest
            // quartile. With a 20 s step the line is at 100 and the top at 110, or at 165 if the
            // largest Q3 is 150.
            plt.Axes.SetLimitsY(0, Math.Max(5.5 * report.StarTimeInterval, won.Max(l => l.Careful.Q3!.Value) * 1.1), plt.Axes.Right);
        }
        // Lies outside the x limits set below and exists only for the legend, so gates get one
        // entry instead of one per line.
        var gates = plt.Add.VerticalLine(-100, 1.5f, ScottPlot.Color.FromHex("#b0b0b0"));
        gates.LinePattern = ScottPlot.LinePattern.Dashed;
        gates.LegendText = "gate level (every 20th)";

        plt.Title("Zelmark, " + report.Pack + " pack: difficulty over " + report.Seeds + (report.Seeds == 1 ? " seed" : " seeds"));
        plt.XLabel("level");
        plt.YLabel("win rate (%)");
        plt.Axes.Right.Label.Text = "winning time (s)";
        plt.Axes.SetLimitsX(0, levels.Count + 1);
        // The small margin keeps curves at 0 and 100 percent off the frame.
        plt.Axes.SetLimitsY(-3, 103);
        plt.ShowLegend(ScottPlot.Edge.Bottom);
        // Nine pixels a level, but at least 900 wide: 100 levels give 940, 60 levels give 900.
        plt.SavePng(path, Math.Max(900, 40 + 9 * levels.Count), 600);
    }

    /// <summary>The chart's text in the game's shipped font, the same on every machine.</summary>
    public static void UseOurFont(ScottPlot.Plot plt)
    {
        var file = Path.Combine(AppPaths.DataRoot, "fonts", "DejaVuSans.ttf");
        // Without the font file the chart is still drawn, in ScottPlot's default font.
        if (!File.Exists(file)) return;
        ScottPlot.Fonts.AddFontFile("Zelmark Sans", file);
        plt.Font.Set("Zelmark Sans");
    }
}
