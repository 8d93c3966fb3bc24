using System.CommandLine;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;
using Zelmark.Game.Shell;

namespace Zelmark.Commands;

/// <summary>`zelmark levels pack|check|generate`: build and verify the packed level resources.</summary>
public sealed class LevelsCommand : IVerb
{
    static readonly Option<DirectoryInfo?> Root = new("--root")
    {
        Description = "The game's data folder (default: the one the game reads)",
        HelpName = "DIR",
        Recursive = true,
    };

    static readonly Option<bool> Play = new("--play")
    {
        Description = "Also play every level headless under the GM harness (three seeds); a level never won is a fault",
    };

    static readonly Option<bool> Force = new("--force")
    {
        Description = "Also replace generated sources edited by hand since they were generated",
    };

    public static Command Create()
    {
        var cmd = new Command("levels", "Build and verify the level packs (data/levels)");
        cmd.Add(Root);

        var pack = new Command("pack", "Check data/levels/src/<pack>/*.json and pack them into <pack>.index.txt and <pack>.data.bytes");
        pack.SetAction(r => Run(r, root =>
        {
            var (faults, packed) = LevelSources.PackAll(root, LevelJoins.Of);
            foreach (var f in faults) Console.WriteLine(f);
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
        gen.SetAction(r => Run(r, root =>
        {
            var o = LevelGenerated.Generate(root, r.GetValue(Force));
            foreach (var f in o.Kept) Console.WriteLine(f + ": hand-made, left alone");
            if (o.Edited.Count > 0 && o.Written == 0)
            {
                foreach (var f in o.Edited) Console.WriteLine(f + ": edited since it was generated");
                Console.WriteLine("levels generate: nothing written; commit or move the edited sources, or run with --force to replace them");
                return 1;
            }
            Console.WriteLine(o.Written + " level sources written" + (o.Kept.Count > 0 ? ", " + o.Kept.Count + " hand-made kept" : "")
                + "; run 'zelmark levels pack' next");
            return 0;
        }));

        cmd.Add(pack);
        cmd.Add(check);
        cmd.Add(gen);
        return cmd;
    }

    static string Faults(int n) => n + (n == 1 ? " fault" : " faults");

    static int Run(ParseResult r, Func<string, int> body)
    {
        CommonOptions.Apply(r);
        bool keepConsole = Log.ToConsole;
        try
        {
            // The verb reports what it finds; the game's own lines go to the log.
            Log.ToConsole = false;
            var root = r.GetValue(Root)?.FullName ?? AppPaths.DataRoot;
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
        if (play && faults.Count == 0) faults.AddRange(PlayAll(root));
        foreach (var f in faults) Console.WriteLine(f);
        int levels = LevelSources.PackNames.Sum(p => LevelSources.SourceFiles(root, p).Count);
        Console.WriteLine("levels check: " + levels + " levels, " + Faults(faults.Count));
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>Plays the packed levels of every pack with three seeds; a level won in none, or whose frames threw, is a fault.</summary>
    static IEnumerable<LevelSources.Fault> PlayAll(string root)
    {
        var keepRoot = AppPaths.DataRoot;
        AppPaths.DataRoot = root;
        try
        {
            var faults = new List<LevelSources.Fault>();
            foreach (var type in Enum.GetValues<eMapType>())
            {
                var results = new List<GMAutoplay.Result>();
                Console.WriteLine(AutoplayRun.Run(type, null, 3, 100f, results));
                var files = LevelSources.SourceFiles(root, ZelMapDataStyle.PackName(type));
                foreach (var g in results.GroupBy(x => x.Level))
                {
                    string file = g.Key < files.Count ? files[g.Key] : type.ToString();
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
