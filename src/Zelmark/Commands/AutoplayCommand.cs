/*
 * Plays a range of levels once per seed without a window, prints one line per run plus a summary,
 * and turns the outcome into an exit code. Create declares the options and hands control to Run,
 * which applies the common options, validates through Check and CheckRun, calls Play, and only
 * then writes the files asked for. Play either runs the levels in this process or splits them
 * among child processes that start this same verb with one job. Both ways yield the same list of
 * results, which the error lines, report, chart and exit code are built from.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>`zelmark autoplay`: plays levels headless under the GM harness and reports how each went.</summary>
public sealed class AutoplayCommand : IVerb
{
    static readonly Option<string> Pack = new("--pack") { Description = "Level pack: normal, extral, instant or mini", DefaultValueFactory = _ => "normal" };
    static readonly Option<string?> Levels = new("--levels") { Description = "Levels to play, A-B or A (from 0); default all", HelpName = "A-B" };
    static readonly Option<int> Seeds = new("--seeds") { Description = "Seeds per level (1, 2, ... N)", DefaultValueFactory = _ => 3 };
    static readonly Option<FileInfo?> Report = new("--report") { Description = "Write the report as JSON", HelpName = "FILE.json" };
    static readonly Option<FileInfo?> Chart = new("--chart") { Description = "Draw the report as a PNG picture", HelpName = "FILE.png" };
    static readonly Option<string> Bot = new("--bot") { Description = "Who plays: careless (the GM harness's weighted random player) or careful", DefaultValueFactory = _ => "careless" };
    static readonly Option<int> Jobs = new("--jobs") { Description = "Processes playing at once (default: one a core)", DefaultValueFactory = _ => Environment.ProcessorCount };
    /// <summary>
    /// Filled in by AutoplayParallel when it starts a child: the child writes its runs to this file
    /// and the parent reads them back, so the name and the format must stay in step with Child and
    /// ReadRuns.
    /// </summary>
    static readonly Option<FileInfo?> RunsOut = new("--runs-out") { Hidden = true };
    static readonly Option<float> Speed = new("--speed") { Description = "GM logic steps per frame (0.1 to 100)", DefaultValueFactory = _ => 100f };

    public static Command Create()
    {
        var cmd = new Command("autoplay", "Play levels headless with the GM harness at full speed and report won/lost, time and stars");
        foreach (var o in new Option[] { Pack, Levels, Seeds, Bot, Jobs, Report, Chart, Speed, RunsOut }) cmd.Add(o);
        cmd.SetAction(Run);
        return cmd;
    }

    /// <summary>What is wrong with the player and the number of processes, or null.</summary>
    public static string? CheckRun(string bot, int jobs) =>
        bot is not ("careless" or "careful") ? "--bot must be careless or careful, not '" + bot + "'"
        : jobs < 1 ? "--jobs must be at least 1, not " + jobs
        : null;

    /// <summary>What is wrong with the options once their defaults are in, or null.</summary>
    public static string? Check(string pack, string? levels, int seeds, float speed, out eMapType type, out (int A, int B)? range)
    {
        range = null;
        // Enum.TryParse also accepts numbers, so "2" would pass as a pack; the int.TryParse test
        // turns such input away.
        if (!Enum.TryParse(pack, out type) || int.TryParse(pack, out _)) return "--pack must be normal, extral, instant or mini, not '" + pack + "'";
        if (seeds < 1) return "--seeds must be at least 1, not " + seeds;
        // Written as a negated range so that NaN, which fails both comparisons, is rejected too.
        if (!(speed >= 0.1f && speed <= 100f)) return "--speed must be 0.1 to 100, not " + speed.ToString(CultureInfo.InvariantCulture);
        // Without --levels the range stays null, which Play reads as the whole pack, and the level
        // count is not needed here.
        if (levels == null) return null;
        range = ParseRange(levels);
        if (range == null) return "--levels must be A-B or A with 0 <= A <= B, not '" + levels + "'";
        int count = AutoplayRun.LevelCount(type);
        // Levels count from 0, so in a pack of 40 the last valid one is 39 and "38-40" is refused.
        // An empty pack refuses any range.
        if (range.Value.B >= count)
            return "--levels " + levels + ": the " + ZelMapDataStyle.PackName(type) + " pack has " + (count == 0 ? "no levels" : "levels 0-" + (count - 1));
        return null;
    }

    /// <summary>
    /// Reads "3-7" as (3, 7) and "5" as (5, 5). Null stands for anything else: "7-3" runs
    /// backwards, "1-2-3" has too many parts, and "-3" splits into an empty first part that does
    /// not parse.
    /// </summary>
    public static (int A, int B)? ParseRange(string s)
    {
        var parts = s.Split('-');
        if (parts.Length is < 1 or > 2) return null;
        // NumberStyles.None allows digits alone, so signs and spaces fail, as does a number too
        // large for an int.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)) return null;
        int b = a;
        if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out b)) return null;
        return b < a ? null : (a, b);
    }

    static int Run(ParseResult r)
    {
        // Comes first because it sets the user data folder and opens the log that the rest writes
        // to. It stands outside the try, so an UnusableUserData exception goes on to the caller.
        CommonOptions.Apply(r);
        try
        {
            int seeds = r.GetValue(Seeds);
            string bot = r.GetValue(Bot)!;
            int jobs = r.GetValue(Jobs);
            // Check also fills type and range, which are meaningful only when usage ends up null;
            // CheckRun is reached only if Check found nothing.
            var usage = Check(r.GetValue(Pack)!, r.GetValue(Levels), seeds, r.GetValue(Speed), out var type, out var range)
                ?? CheckRun(bot, jobs);
            if (usage != null) return UsageError.Report(usage, "zelmark autoplay", Console.Error);
            // The bar is drawn only on a real terminal. A child's output is redirected, so it
            // prints the plain lines its parent picks out and passes on.
            var progress = new AutoplayProgress(Console.Out, !Console.IsOutputRedirected);
            var (results, summary) = Play(type, range, seeds, r.GetValue(Speed), bot == "careful", jobs, progress);
            // Clears the bar before anything else is printed, or the next text would land on the
            // bar's line.
            progress.Done();
            if (r.GetValue(RunsOut) is FileInfo runsOut) AutoplayParallel.WriteRuns(runsOut.FullName, results);
            // Seeds of a level that fail with the same message give one line: three equal errors
            // on level 4 print once.
            foreach (var e in results.Where(x => x.Error != null).Select(x => x.Level + ": " + x.Error).Distinct())
                Console.WriteLine("error: level " + e);
            Console.WriteLine(summary);
            if (r.GetValue(Report) is FileInfo rep) WriteReport(rep.FullName, results, summary);
            if (r.GetValue(Chart) is FileInfo ch) AutoplayChart.Write(ch.FullName, results, seeds);
            // A script trusts the code: a level never won or a run that failed is a failure.
            return RunFaults.Finish(AutoplayRun.AllWon(results) ? 0 : 1, strict: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("autoplay: " + e.Message);
            return 1;
        }
        finally { Log.CloseFile(); }
    }

    /// <summary>The runs and their summary, played here or, with more than one job, by child processes.</summary>
    public static (List<GMAutoplay.Result> Runs, string Summary) Play(eMapType type, (int A, int B)? range, int seeds, float speed, bool careful, int jobs, AutoplayProgress? progress)
    {
        var results = new List<GMAutoplay.Result>();
        // An empty pack gives a = 0 and b = -1, so nothing is played and the empty result list
        // counts as not won.
        int a = range?.A ?? 0, b = range?.B ?? AutoplayRun.LevelCount(type) - 1;
        // Work is split by level, so a single level is played here however many jobs or seeds
        // there are. This branch also stops children, started with --jobs 1, from starting
        // children of their own.
        if (jobs <= 1 || b <= a)
        {
            var summary = AutoplayRun.Run(type, (a, b), seeds, speed, results, progress == null ? null : progress.Report, null, careful);
            return (results, summary);
        }
        var clock = Stopwatch.StartNew();
        results = AutoplayParallel.Run(type, a, b, seeds, speed, careful, jobs, progress == null ? null : progress.Report);
        // The simulated time is summed from the runs, since children hand back only their results;
        // the clock gives the real time that passed.
        return (results, AutoplayRun.Summary(results, seeds, results.Sum(x => (double)x.PlayTime), clock.Elapsed.TotalSeconds));
    }

    static void WriteReport(string path, List<GMAutoplay.Result> results, string summary)
    {
        // The property names become the JSON keys. Times are rounded to two decimals, 12.3456 to
        // 12.35, while the --runs-out file keeps them whole.
        var doc = new
        {
            summary,
            runs = results.Select(x => new { pack = x.Pack, level = x.Level, seed = x.Seed, won = x.Won, time = Math.Round(x.PlayTime, 2), stars = x.Stars, matches = x.Matches, error = x.Error }),
        };
        File.WriteAllText(path, JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true, DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull }));
    }
}
