using System.CommandLine;
using Zelmark.Engine;
using Zelmark.Game.Match.Levels;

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

    public static Command Create()
    {
        var cmd = new Command("levels", "Build and verify the level packs (data/levels)");
        cmd.Add(Root);

        var pack = new Command("pack", "Pack data/levels/src/<pack>/*.json into <pack>.index.txt and <pack>.data.bytes");
        pack.SetAction(r => Run(r, root =>
        {
            foreach (var p in LevelSources.PackNames)
                Console.WriteLine(p + ": " + LevelSources.Pack(root, p) + " levels packed");
            return 0;
        }));

        var check = new Command("check", "Verify the packed resources match the sources and every level is well formed");
        check.Add(Play);
        check.SetAction(r => Run(r, root => Check(root, r.GetValue(Play))));

        var gen = new Command("generate", "Write the generated level sources of every pack (replaces them)");
        gen.SetAction(r => Run(r, root =>
        {
            Console.WriteLine(LevelSources.Generate(root) + " level sources written");
            return 0;
        }));

        cmd.Add(pack);
        cmd.Add(check);
        cmd.Add(gen);
        return cmd;
    }

    static int Run(ParseResult r, Func<string, int> body)
    {
        CommonOptions.Apply(r);
        try
        {
            var root = r.GetValue(Root)?.FullName ?? AppPaths.DataRoot;
            return body(root);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("levels: " + e.Message);
            return 1;
        }
        finally { Log.CloseFile(); }
    }

    static int Check(string root, bool play)
    {
        Log.ToConsole = false;
        var faults = LevelChecker.CheckAll(root, LevelJoins.Of);
        if (play && faults.Count == 0) faults.AddRange(PlayAll(root));
        foreach (var f in faults) Console.WriteLine(f);
        int levels = LevelSources.PackNames.Sum(p => LevelSources.SourceFiles(root, p).Count);
        Console.WriteLine("levels check: " + levels + " levels, " + faults.Count + (faults.Count == 1 ? " fault" : " faults"));
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>Plays the packed levels of every pack with three seeds; a level won in none is a fault.</summary>
    static IEnumerable<LevelSources.Fault> PlayAll(string root)
    {
        var keepRoot = AppPaths.DataRoot;
        AppPaths.DataRoot = root;
        try
        {
            var faults = new List<LevelSources.Fault>();
            foreach (var type in Enum.GetValues<Zelmark.Game.Match.eMapType>())
            {
                var results = new List<Zelmark.Game.Shell.GMAutoplay.Result>();
                Console.WriteLine(AutoplayRun.Run(type, null, 3, 100f, results));
                var files = LevelSources.SourceFiles(root, Zelmark.Game.Match.ZelMapDataStyle.PackName(type));
                foreach (var g in results.GroupBy(x => x.Level).Where(g => !g.Any(x => x.Won)))
                    faults.Add(new(g.Key < files.Count ? files[g.Key] : type.ToString(), "not won in any of three seeds"
                        + (g.First().Error != null ? " (" + g.First().Error + ")" : "")));
            }
            return faults;
        }
        finally { AppPaths.DataRoot = keepRoot; }
    }
}
