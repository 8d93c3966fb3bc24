/*
 * Builds the `levels` command tree and turns each subcommand's outcome into an exit code. Create
 * wires up the options and actions, and each action hands its work to Run as a function from the
 * data folder to 0 or 1. Run applies the common options first, then settles logging and the root,
 * and turns file errors into exit code 1. The packing, checking, generating and playing are done
 * by other classes, while the code here validates option values and prints results. Log.ToConsole
 * and AppPaths.DataRoot are process-wide, so both are put back in finally blocks after being
 * changed.
 */
using System.CommandLine;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>`zelmark levels pack|check|generate`: build and verify the packed level resources.</summary>
public sealed class LevelsCommand : IVerb
{
    /// <summary>
    /// Recursive makes the option valid after the subcommand too, so it is added once to `levels`
    /// and Run can read it for all four verbs.
    /// </summary>
    static readonly Option<DirectoryInfo?> Root = new("--root")
    {
        Description = "The game's data folder (default: the one the game reads)",
        HelpName = "DIR",
        Recursive = true,
    };

    static readonly Option<bool> Play = new("--play")
    {
        Description = "Also play every level headless with the careful player (three seeds); a level never won is a fault",
    };

    static readonly Option<bool> Force = new("--force")
    {
        Description = "Also replace generated sources edited by hand since they were generated",
    };

    static readonly Option<bool> Tune = new("--tune")
    {
        Description = "Play each generated level with the careful player and keep the first variant it wins in every seed",
    };

    /// <summary>
    /// Shares the name --seeds with ReportSeeds. The two don't clash because each is added to a
    /// different subcommand, and each action must read its own option object.
    /// </summary>
    static readonly Option<int> TuneSeeds = new("--seeds")
    {
        Description = "With --tune: seeds a level must be won in",
        DefaultValueFactory = _ => 8,
    };

    static readonly Option<string?> ReportPack = new("--pack") { Description = "Only this pack: normal, extral, instant or mini (default: all four)" };
    static readonly Option<int> ReportSeeds = new("--seeds") { Description = "Seeds each level is played with by each player", DefaultValueFactory = _ => 8 };
    static readonly Option<DirectoryInfo?> ReportOut = new("--out") { Description = "Folder for <pack>.json and <pack>.png (default: data/levels/report)", HelpName = "DIR" };
    static readonly Option<int> ReportJobs = new("--jobs") { Description = "Processes playing at once (default: one a core)", DefaultValueFactory = _ => Environment.ProcessorCount };

    public static Command Create()
    {
        var cmd = new Command("levels", "Build and verify the level packs (data/levels)");
        cmd.Add(Root);

        var pack = new Command("pack", "Check data/levels/src/<pack>/*.json and pack them into <pack>.index.txt and <pack>.data.bytes");
        pack.SetAction(r => Run(r, root =>
        {
            var (faults, packed) = LevelSources.PackAll(root, LevelJoins.Of);
            foreach (var f in faults) Console.WriteLine(f.ToString());
            // One fault is enough for exit code 1, and the per-pack counts are then not printed.
            if (faults.Count > 0)
            {
                Console.WriteLine("levels pack: nothing packed, " + Faults(faults.Count));
                return 1;
            }
            foreach (var (p, n) in packed) Console.WriteLine(p + ": " + n + " levels packed");
            return 0;
        }));

        var check = new Command("check", "Verify the packed resources match the sources and every level is well formed");
        check.Add(Play);
        check.SetAction(r => Run(r, root => Check(root, r.GetValue(Play))));

        var gen = new Command("generate", "Write the generator's levels (never a hand-made source; an edited generated one only with --force)");
        gen.Add(Force);
        gen.Add(Tune);
        gen.Add(TuneSeeds);
        gen.SetAction(r => Run(r, root =>
        {
            Dictionary<(eMapType, int), int>? variants = null;
            var unsettled = new List<string>();
            if (r.GetValue(Tune))
            {
                int seeds = r.GetValue(TuneSeeds);
                if (seeds < 1) return UsageError.Report("--seeds must be at least 1, not " + seeds, "zelmark levels generate", Console.Error);
                // Tuning plays many matches, so it is skipped when an edited source exists and
                // --force is absent. Generate then gets null variants and unsettled stays empty.
                if (!r.GetValue(Force) && LevelGenerated.Plan(root).Any(s => s.Edited)) variants = null;
                else variants = LevelsTune.Run(root, seeds, Environment.ProcessorCount, Console.WriteLine, out unsettled);
            }
            var o = LevelGenerated.Generate(root, r.GetValue(Force), variants);
            foreach (var f in o.Kept) Console.WriteLine(f + ": hand-made, left alone");
            if (o.Edited.Count > 0 && o.Written == 0)
            {
                foreach (var f in o.Edited) Console.WriteLine(f + ": edited since it was generated");
                Console.WriteLine("levels generate: nothing written; commit or move the edited sources, or run with --force to replace them");
                return 1;
            }
            Console.WriteLine(o.Written + " level sources written" + (o.Kept.Count > 0 ? ", " + o.Kept.Count + " hand-made kept" : "")
                + "; run 'zelmark levels pack' next");
            foreach (var u in unsettled) Console.WriteLine(u + ": not won in every seed by any variant up to " + LevelsTune.MaxVariant);
            // Unsettled levels give exit code 1 even though the sources were written, so a script
            // notices that some level was not won in every seed.
            return unsettled.Count == 0 ? 0 : 1;
        }));

        var report = new Command("report", "Play every level with the careful and the careless player over the seeds; write per pack a JSON report and a chart");
        report.Add(ReportPack);
        report.Add(ReportSeeds);
        report.Add(ReportOut);
        report.Add(ReportJobs);
        report.SetAction(r => Run(r, root =>
        {
            string? only = r.GetValue(ReportPack);
            int seeds = r.GetValue(ReportSeeds), jobs = r.GetValue(ReportJobs);
            // Enum.TryParse also accepts numbers, so "2" would pass as a pack; the int.TryParse
            // test refuses it. Names are matched with case. The chain reports only the first bad
            // option and leaves usage null when all three are good.
            string? usage = only != null && (!Enum.TryParse<eMapType>(only, out _) || int.TryParse(only, out _)) ? "--pack must be normal, extral, instant or mini, not '" + only + "'"
                : seeds < 1 ? "--seeds must be at least 1, not " + seeds
                : jobs < 1 ? "--jobs must be at least 1, not " + jobs : null;
            if (usage != null) return UsageError.Report(usage, "zelmark levels report", Console.Error);
            var packs = only != null ? new[] { Enum.Parse<eMapType>(only) } : Enum.GetValues<eMapType>();
            var outDir = r.GetValue(ReportOut)?.FullName ?? LevelReport.ReportDir(root);
            var reports = LevelsReportRun.Run(root, packs, seeds, jobs, outDir, new AutoplayProgress(Console.Out, !Console.IsOutputRedirected), Console.Out);
            // LevelsReportRun gives no report for a pack without levels, so a shorter list than
            // asked for means a pack was skipped and the exit code is 1.
            return reports.Count == packs.Length ? 0 : 1;
        }));

        cmd.Add(pack);
        cmd.Add(check);
        cmd.Add(gen);
        cmd.Add(report);
        return cmd;
    }

    static string Faults(int n) => n + (n == 1 ? " fault" : " faults");

    /// <summary>
    /// Wraps every subcommand. Only IOException and UnauthorizedAccessException become a short
    /// message with exit code 1; other exceptions go on to the caller after the finally block has
    /// run.
    /// </summary>
    static int Run(ParseResult r, Func<string, int> body)
    {
        // Must come first: it handles --data-dir and the log options, which the lines below depend
        // on through AppPaths.DataRoot, Log.Verbose and Log.ToConsole.
        CommonOptions.Apply(r);
        bool keepConsole = Log.ToConsole;
        try
        {
            // The verb reports what it finds; the game's own lines go to the log (and the console too with --verbose).
            Log.ToConsole = Log.Verbose;
            // --root changes only the string given to the body, not AppPaths.DataRoot. A body that
            // runs game code has to switch that itself, as PlayAll does.
            var root = r.GetValue(Root)?.FullName ?? AppPaths.DataRoot;
            // The body's code passes through RunFaults.Finish while the log is still open, so the
            // exit code is whatever Finish returns.
            return RunFaults.Finish(body(root), strict: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("levels: " + e.Message);
            return 1;
        }
        finally
        {
            Log.ToConsole = keepConsole;
            Log.CloseFile();
        }
    }

    static int Check(string root, bool play)
    {
        var faults = LevelChecker.CheckAll(root, LevelJoins.Of);
        // Levels are played only when the static checks found nothing, since playing is slow and
        // runs on the packed resources, which must match the sources first.
        if (play && faults.Count == 0) faults.AddRange(PlayAll(root));
        foreach (var f in faults) Console.WriteLine(f.ToString());
        // Counts source files, not packed levels, so the total is right even if the packed
        // resources are missing or stale.
        int levels = LevelSources.PackNames.Sum(p => LevelSources.SourceFiles(root, p).Count);
        Console.WriteLine("levels check: " + levels + " levels, " + Faults(faults.Count));
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>Plays the packed levels of every pack with the careful player and three seeds; a level won in none, or whose frames threw, is a fault.</summary>
    static IEnumerable<LevelSources.Fault> PlayAll(string root)
    {
        var keepRoot = AppPaths.DataRoot;
        // The match code reads its data through this static, so it points at the folder under
        // check while the levels play. The finally block restores it even if a run throws.
        AppPaths.DataRoot = root;
        try
        {
            var faults = new List<LevelSources.Fault>();
            foreach (var type in Enum.GetValues<eMapType>())
            {
                var results = new List<GMAutoplay.Result>();
                Console.WriteLine(AutoplayRun.Run(type, null, 3, 100f, results, null, null, careful: true));
                var files = LevelSources.SourceFiles(root, ZelMapDataStyle.PackName(type));
                foreach (var g in results.GroupBy(x => x.Level))
                {
                    // A result's level number is its position in the sorted source list, so the
                    // fault can name the file. A number beyond the list falls back to the pack
                    // type's name.
                    string file = g.Key < files.Count ? files[g.Key] : type.ToString();
                    // Each level gives at most one fault. Three losses give "not won in any of
                    // three seeds", with the first run's error if it has one; two wins and a run
                    // that threw give "seed N: error" instead.
                    if (!g.Any(x => x.Won))
                        faults.Add(new(file, "not won in any of three seeds" + (g.First().Error != null ? " (" + g.First().Error + ")" : "")));
                    // Won, but a frame threw on the way: the level shows a fault in the code.
                    else if (g.FirstOrDefault(x => x.Error != null) is { } threw)
                        faults.Add(new(file, "seed " + threw.Seed + ": " + threw.Error));
                }
            }
            return faults;
        }
        finally { AppPaths.DataRoot = keepRoot; }
    }
}
