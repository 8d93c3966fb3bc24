/*
 * Runs the command-line tools inside the test process and checks exit codes, printed lines and the
 * sources and packs they leave on disk. Data builds a temporary data folder with one level in each
 * pack, tests point AppPaths.DataRoot or --root at it, and Run calls Program.Main with the console
 * captured. Exit code 0 means success, 1 a level or source at fault and 2 arguments that were
 * refused. Later tests go below the commands: they compare parallel runs with single-process ones,
 * check a report's statistics and replay the progress bar's terminal output.
 */
using System.Text;
using Zelmark.Commands;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Levels;

/// <summary>The `levels` and `autoplay` verbs as a designer and a script meet them: exit codes and what they say.</summary>
public sealed class LevelToolsCommandTests
{
    /// <summary>
    /// The rival's building is listed first and the player's (camp 1) second, so the guided line
    /// runs from building 1 to building 0. The player's 40 against 1 makes an easy win.
    /// </summary>
    const string Good = "{\"aidelay\":300,\"aidelay2\":100,\"ball\":[[2,0,0,200,1,60],[1,0,0,-200,40,60]],\"wall\":[]}";
    // The player's single unit against a full rival that thinks fast: lost every time.
    const string Hopeless = "{\"aidelay\":10,\"aidelay2\":5,\"ball\":[[2,3,0,200,60,60],[1,0,0,-200,1,5]],\"wall\":[]}";

    /// <summary>A data folder of its own: the shipped settings and a level source tree given by the test.</summary>
    sealed class Data : IDisposable
    {
        public string Root { get; } = Directory.CreateTempSubdirectory("zelmark-data-").FullName;
        /// <summary>
        /// Taken when the object is made, before a test points DataRoot at the new folder; the
        /// settings are copied from here.
        /// </summary>
        readonly string keepRoot = ShippedData.Root;

        public Data(string level = Good)
        {
            foreach (var f in Directory.GetFiles(Path.Combine(keepRoot, "settings")))
            {
                Directory.CreateDirectory(Path.Combine(Root, "settings"));
                File.Copy(f, Path.Combine(Root, "settings", Path.GetFileName(f)));
            }
            foreach (var p in LevelSources.PackNames) Write(p, 0, level);
            // Packing reads the sources, so they are written first. A test that adds a level later
            // has to pack again before it is played.
            foreach (var p in LevelSources.PackNames) LevelSources.Pack(Root, p);
        }

        /// <summary>
        /// Writes one level source, making its folder if needed, so a name that is no pack works as
        /// well. Tests match the commands' messages against the returned path.
        /// </summary>
        public string Write(string pack, int index, string text)
        {
            var file = Path.Combine(LevelSources.SourceDir(Root, pack), LevelSources.FileName(index));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text, Encoding.ASCII);
            return file;
        }

        public void Dispose()
        {
            // A file still held open must not fail the test during clean-up.
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs one command line and returns its exit code and both outputs. The console writers,
    /// DBStyle and Log.Verbose are static and outlive the call, so they are put back even when the
    /// command throws. The appended --data-dir keeps saved data in the environment's own folder.
    /// </summary>
    static (int Code, string Out, string Err) Run(TestEnv env, params string[] args)
    {
        DBStyle.ResetForTests();
        var (o, e) = (new StringWriter(), new StringWriter());
        var (keepOut, keepErr) = (Console.Out, Console.Error);
        Console.SetOut(o);
        Console.SetError(e);
        int code;
        try { code = Program.Main(args.Append("--data-dir").Append(env.UserDir).ToArray()); }
        finally
        {
            Console.SetOut(keepOut);
            Console.SetError(keepErr);
            DBStyle.ResetForTests();
            Log.Verbose = false;
        }
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The Data folder has one level in a pack, hence levels 0-0 and 1/1. In the refused rows the
    /// last column is the start of a summary line, whose absence shows that nothing was played; the
    /// first row shows that the defaults, three seeds among them, are filled in before the checks.
    /// </summary>
    public static TheoryData<string, string[], int, string, string> Autoplay => new()
    {
        // name, arguments, exit code, a line it must print, what it must not print
        { "defaults before checks", new[] { "autoplay", "--pack", "mini", "--levels", "0" }, 0, "autoplay mini: 1/1 levels won in some seed, 3/3 runs won", "--seeds must" },
        { "level beyond the pack", new[] { "autoplay", "--pack", "mini", "--levels", "3", "--seeds", "1" }, 2, "zelmark: --levels 3: the mini pack has levels 0-0", "autoplay mini:" },
        { "range beyond the pack", new[] { "autoplay", "--pack", "mini", "--levels", "0-7" }, 2, "the mini pack has levels 0-0", "autoplay mini:" },
        { "unknown pack", new[] { "autoplay", "--pack", "huge" }, 2, "--pack must be normal, extral, instant or mini, not 'huge'", "autoplay normal:" },
        { "no seeds", new[] { "autoplay", "--pack", "mini", "--seeds", "0" }, 2, "--seeds must be at least 1, not 0", "autoplay mini:" },
        { "upside-down range", new[] { "autoplay", "--levels", "5-3" }, 2, "--levels must be A-B or A", "autoplay normal:" },
        { "unknown player", new[] { "autoplay", "--pack", "mini", "--bot", "clever" }, 2, "--bot must be careless or careful, not 'clever'", "autoplay mini:" },
        { "no processes", new[] { "autoplay", "--pack", "mini", "--jobs", "0" }, 2, "--jobs must be at least 1, not 0", "autoplay mini:" },
        { "the careful player", new[] { "autoplay", "--pack", "mini", "--bot", "careful", "--seeds", "2" }, 0, "autoplay mini: 1/1 levels won in some seed, 2/2 runs won", "error" },
        { "speed out of range", new[] { "autoplay", "--pack", "mini", "--speed", "1000" }, 2, "--speed must be 0.1 to 100", "autoplay mini:" },
    };

    [Theory]
    [MemberData(nameof(Autoplay))]
    public void Autoplay_exit_codes_and_lines(string name, string[] args, int code, string says, string never)
    {
        using var env = new TestEnv();
        using var data = new Data();
        AppPaths.DataRoot = data.Root;
        var (rc, o, e) = Run(env, args);
        Assert.True(code == rc, name + ": exit " + rc + "\n" + o + e);
        Assert.Contains(says, o + e);
        Assert.DoesNotContain(never, o + e);
    }

    [Fact]
    public void Autoplay_fails_when_a_level_is_never_won()
    {
        using var env = new TestEnv();
        using var data = new Data(Hopeless);
        AppPaths.DataRoot = data.Root;
        var (rc, o, _) = Run(env, "autoplay", "--pack", "mini", "--seeds", "2");
        // The arguments were accepted and the runs finished, so the code is 1 and not 2.
        Assert.Equal(1, rc);
        Assert.Contains("autoplay mini: 0/1 levels won in some seed, 0/2 runs won", o);
        Assert.Contains("never won: 0", o);
    }

    public static TheoryData<string, string[]> Echoed => new()
    {
        { "autoplay here", new[] { "autoplay", "--pack", "mini", "--levels", "0", "--seeds", "1", "--jobs", "1" } },
        { "autoplay in two processes", new[] { "autoplay", "--pack", "mini", "--levels", "0", "--seeds", "2", "--jobs", "2" } },
        { "levels check --play", new[] { "levels", "check", "--play", "--root", "ROOT" } },
    };

    [Theory]
    [MemberData(nameof(Echoed))]
    public void Verbose_echoes_the_log_of_the_matches_a_tool_plays(string name, string[] args)
    {
        using var env = new TestEnv();
        using var data = new Data();
        AppPaths.DataRoot = data.Root;
        // The folder's random path is not known to the table of rows, so the word ROOT is replaced
        // with it here.
        args = args.Select(a => a == "ROOT" ? data.Root : a).ToArray();
        var quiet = Run(env, args);
        var loud = Run(env, args.Append("--verbose").ToArray());
        Assert.True(quiet.Code == 0 && loud.Code == 0, name + ": " + quiet.Out + quiet.Err + loud.Out + loud.Err);
        // Without --verbose both streams stay free of match lines; with it the echo goes to normal
        // output.
        Assert.DoesNotContain("GameOver:", quiet.Out + quiet.Err);
        Assert.Contains("GameOver:True,id:0,", loud.Out);
    }

    [Fact]
    public void Levels_check_play_fails_a_level_whose_frames_threw_though_it_was_won()
    {
        using var env = new TestEnv();
        using var data = new Data();
        AppPaths.DataRoot = data.Root;
        ZelTemplates.Register();
        // Adds a component whose Update throws to the template of normal buildings, so that frames
        // throw in matches that can still be won. The finally block registers the templates again
        // to keep the altered one out of later tests.
        Resources.Load<SceneObject>("builds/" + eType.Normal)!.AddComponent<AutoplayTests.Sabotage>();
        int rc; string o, e;
        try { (rc, o, e) = Run(env, "levels", "check", "--play", "--root", data.Root); }
        finally { ZelTemplates.Register(); }
        Assert.Equal(1, rc);
        Assert.Matches(@"mini[/\\]000\.json: seed 1: \d+ exceptions caught during the run \(see the log\)", o);
        // Four packs with one level each, and the fault shows in all four.
        Assert.Contains("levels check: 4 levels, 4 faults", o);
        Assert.Matches(@"^zelmark: \d+ exceptions caught in 1 place during the run", e);
        // Exceptions are grouped by where they happened: many throws give one entry.
        Assert.Equal("Update of Sabotage", Assert.Single(ExceptionSink.Take()).Where);
    }

    /// <summary>
    /// A row gives the source for level 1 and the fault expected after the file's name. The pair on
    /// one spot stands at -200 and -190, so 10 apart still counts as the same spot.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSources => new()
    {
        { "truncated", "{\"aidelay\":300,\"ball\":[[1,0,0,-200,40,60],[2,0,0,2", "not JSON" },
        { "camp 9", "{\"aidelay\":300,\"ball\":[[1,0,0,-200,40,60],[9,0,0,200,1,60]]}", "building 1: camp 9 is not 0..4" },
        { "one spot", "{\"aidelay\":300,\"ball\":[[1,0,0,-200,40,60],[2,0,0,-190,1,60]]}", "buildings 0 and 1 stand on the same spot" },
        { "far outside", "{\"aidelay\":300,\"ball\":[[1,0,0,-200,40,60],[2,0,90000,200,1,60]]}", "building 1: (90000,200) is outside the field" },
    };

    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void Pack_refuses_a_broken_source_naming_file_and_field_and_writes_nothing(string name, string text, string fault)
    {
        using var env = new TestEnv();
        using var data = new Data();
        string file = data.Write("instant", 1, text);
        // The index is later compared byte for byte with this state: one bad level must also keep
        // the sound level 0 from being packed again.
        var before = File.ReadAllBytes(LevelSources.IndexFile(data.Root, "instant"));
        var (rc, o, _) = Run(env, "levels", "pack", "--root", data.Root);
        Assert.True(rc == 1, name + ": exit " + rc);
        Assert.Contains(file + ": " + fault, o);
        Assert.Contains("levels pack: nothing packed, 1 fault", o);
        Assert.Equal(before, File.ReadAllBytes(LevelSources.IndexFile(data.Root, "instant")));
    }

    [Fact]
    public void Pack_and_check_report_a_folder_that_is_no_pack_and_a_misnamed_level()
    {
        using var env = new TestEnv();
        using var data = new Data();
        data.Write("bonus", 0, Good);
        // Unlike bonus, this file lies in a real pack, but 1.json lacks the three digits that
        // level file names carry.
        var misnamed = Path.Combine(LevelSources.SourceDir(data.Root, "mini"), "1.json");
        File.WriteAllText(misnamed, Good);
        foreach (var verb in new[] { "pack", "check" })
        {
            var (rc, o, _) = Run(env, "levels", verb, "--root", data.Root);
            Assert.Equal(1, rc);
            Assert.Contains(Path.Combine(LevelSources.SourceRoot(data.Root), "bonus") + ": not a pack", o);
            Assert.Contains(misnamed + ": level 1 of the pack must be named 001.json", o);
        }
    }

    [Fact]
    public void Pack_of_sound_sources_packs_every_pack()
    {
        using var env = new TestEnv();
        using var data = new Data();
        // Level 1's guided line runs from building 0.
        data.Write("normal", 1, "{\"aidelay\":200,\"ball\":[[1,0,0,-200,40,60],[2,0,0,200,1,60]]}");
        var (rc, o, _) = Run(env, "levels", "pack", "--root", data.Root);
        Assert.Equal(0, rc);
        Assert.Contains("normal: 2 levels packed", o);
        Assert.Contains("mini: 1 levels packed", o);
        Assert.Equal(0, Run(env, "levels", "check", "--root", data.Root).Code);
    }

    [Fact]
    public void The_list_of_generated_sources_reads_the_same_with_any_line_ends_and_one_too_large_is_refused()
    {
        using var env = new TestEnv();
        using var data = new Data();
        Assert.Equal(0, Run(env, "levels", "generate", "--root", data.Root).Code);
        var list = LevelGenerated.ListFile(data.Root, "normal");
        var lf = LevelGenerated.Read(data.Root, "normal");
        Assert.NotEmpty(lf);
        Assert.Contains(lf.Values, e => e.Variant == 0);
        // Edited on another system: the same entries, not hashes and variants with a carriage return on them.
        File.WriteAllText(list, File.ReadAllText(list).ReplaceLineEndings("\r\n").Replace(" 0\r\n", " 3\r\n"));
        // Variant 0 was changed to 3 just above, and that digit stands right before the line end.
        // A carriage return left on the line would spoil the values compared here.
        var crlf = LevelGenerated.Read(data.Root, "normal");
        Assert.Equal(lf.Keys.Order(), crlf.Keys.Order());
        Assert.All(crlf, kv => Assert.Equal((lf[kv.Key].Hash, lf[kv.Key].Variant == 0 ? 3 : lf[kv.Key].Variant), (kv.Value.Hash, kv.Value.Variant)));
        // Stretches the list to 3 GiB, more bytes than a signed 32-bit length can express, to meet
        // the size check.
        using (var f = new FileStream(list, FileMode.Open)) f.SetLength(3L << 30);
        Assert.Contains("too large", Assert.Throws<IOException>(() => LevelGenerated.Read(data.Root, "normal")).Message);
    }

    [Fact]
    public void Generate_leaves_hand_made_sources_alone_and_refuses_edited_ones_without_force()
    {
        using var env = new TestEnv();
        using var data = new Data();
        // The Data fixture's level 0 of every pack is hand-made.
        var hand = LevelSources.SourceFiles(data.Root, "normal")[0];
        var (rc, o, _) = Run(env, "levels", "generate", "--root", data.Root);
        Assert.Equal(0, rc);
        Assert.Equal(Good, File.ReadAllText(hand));
        Assert.Contains(hand + ": hand-made, left alone", o);
        // Index 5 is the sixth level, so its mission is 6, the value edited further down.
        var generated = Path.Combine(LevelSources.SourceDir(data.Root, "normal"), "005.json");
        string fresh = File.ReadAllText(generated);
        Assert.Equal(LevelGenerator.Generate(eMapType.normal, 5, LevelGenerator.Plans[0].Count), fresh);

        // A generated source edited by hand: nothing is written without --force.
        File.WriteAllText(generated, fresh.Replace("\"mission\":6", "\"mission\":60"));
        // Deleted so that writing would show: the refused run must not bring it back, and the
        // forced one must.
        var other = Path.Combine(LevelSources.SourceDir(data.Root, "mini"), "004.json");
        File.Delete(other);
        (rc, o, _) = Run(env, "levels", "generate", "--root", data.Root);
        Assert.Equal(1, rc);
        Assert.Contains(generated + ": edited since it was generated", o);
        Assert.False(File.Exists(other));
        Assert.Contains("\"mission\":60", File.ReadAllText(generated));

        (rc, _, _) = Run(env, "levels", "generate", "--root", data.Root, "--force");
        Assert.Equal(0, rc);
        Assert.Equal(fresh, File.ReadAllText(generated));
        Assert.True(File.Exists(other));
        // Even --force leaves the hand-made source as it was.
        Assert.Equal(Good, File.ReadAllText(hand));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Parallel_autoplay_gives_the_runs_of_one_process(bool careful)
    {
        using var env = new TestEnv();
        // Levels 0 to 4 with two seeds make 10 runs. Splitting them over three processes must give
        // equal results in the same order, whichever process finishes first.
        var one = AutoplayCommand.Play(eMapType.mini, (0, 4), 2, 100f, careful, 1, null).Runs;
        var lines = new List<string>();
        var many = AutoplayParallel.Run(eMapType.mini, 0, 4, 2, 100f, careful, 3, (done, total, line) => lines.Add(done + "/" + total));
        Assert.Equal(10, one.Count);
        Assert.Equal(one, many);
        // The progress counts over the whole run, whichever process finished a run.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i + "/10"), lines);
        // The single-process runs used DBStyle in this very process, so it is reset for later
        // tests.
        DBStyle.ResetForTests();
    }

    /// <summary>
    /// Lost runs count in the win rate but not in the times. Quartiles interpolate between
    /// neighbours: wins of 10, 20, 40 and 100 s put q1 at 10 + 0.75 × 10 = 17.5, the median at 30
    /// and q3 at 40 + 0.25 × 60 = 55. Without a win there are no times, so these figures are null
    /// and the stars 0.
    /// </summary>
    public static TheoryData<float[], double, double?, double?, double?, int> Stats => new()
    {
        // winning times (0: lost), win rate, median, q1, q3, half stars of the median
        { new[] { 30f, 50f, 0f, 70f }, 0.75, 50, 40, 60, 8 },
        { new[] { 12f, 0f }, 0.5, 12, 12, 12, 10 },
        { new[] { 0f, 0f, 0f }, 0, null, null, null, 0 },
        { new[] { 100f, 10f, 40f, 20f }, 1, 30, 17.5, 55, 9 },
    };

    [Theory]
    [MemberData(nameof(Stats))]
    public void Report_figures_of_a_level(float[] times, double rate, double? median, double? q1, double? q3, int stars)
    {
        using var env = new TestEnv();
        // A time of 0 becomes a lost run of 3000 s, which would spoil the median if it were
        // counted.
        var runs = times.Select((t, i) => new GMAutoplay.Result("mini", 0, i + 1, t > 0, t > 0 ? t : 3000f, 0, 1, null)).ToList();
        // The same runs serve for both players, so checking the careful side is enough here.
        var report = LevelReport.From(ZelMapDataStyle.Create(eMapType.mini), times.Length, new[] { Good }, runs, runs);
        var p = Assert.Single(report.Levels).Careful;
        Assert.Equal((rate, median, q1, q3, stars, times.Length), (p.WinRate, p.Median, p.Q1, p.Q3, p.Stars, p.Runs));
        Assert.Equal(LevelGenerated.Hash(Good), report.Levels[0].Hash);
        // Writing the report to JSON and reading it back must lose nothing, null figures included.
        var back = LevelReport.FromJson(report.ToJson())!;
        Assert.Equal(report.Levels, back.Levels);
    }

    [Fact]
    public void Report_on_every_core_is_the_report_of_one_process_with_a_chart()
    {
        using var env = new TestEnv();
        using var data = new Data();
        data.Write("mini", 1, Hopeless);
        data.Write("mini", 2, Good.Replace("300", "200"));
        // Data packed only level 0, so the pack is rebuilt to hold all three levels before they
        // are played.
        LevelSources.Pack(data.Root, "mini");
        string one = Path.Combine(env.UserDir, "one"), many = Path.Combine(env.UserDir, "many");
        // One process writes this report and the command below writes the other with three; equal
        // JSON text means that the number of processes leaves no trace in the figures.
        LevelsReportRun.Run(data.Root, new[] { eMapType.mini }, 2, 1, one, null, TextWriter.Null);
        var (rc, o, _) = Run(env, "levels", "report", "--root", data.Root, "--pack", "mini", "--seeds", "2", "--out", many, "--jobs", "3");
        Assert.Equal(0, rc);
        Assert.Equal(File.ReadAllText(LevelReport.JsonFile(one, "mini")), File.ReadAllText(LevelReport.JsonFile(many, "mini")));
        var report = LevelReport.FromJson(File.ReadAllText(LevelReport.JsonFile(many, "mini")))!;
        Assert.Equal(3, report.Levels.Count);
        // The hopeless level is lost by the careless player in every seed (the careful one may plunder its way out).
        Assert.Equal(0, report.Levels[1].Careless.WinRate);
        // A win rate times the 2 seeds gives a level's wins, and 3 levels make the 6 runs in the
        // line. Rates of 0, 0.5 and 1 are exact in binary, so the cast cuts nothing off.
        int won = (int)report.Levels.Sum(l => l.Careful.WinRate * 2), lost = (int)report.Levels.Sum(l => l.Careless.WinRate * 2);
        Assert.Contains("mini: careful player won " + won + "/6 runs, careless " + lost + "/6", o);
        var (w, h) = ImageInfo.Size(LevelReport.ChartFile(many, "mini"));
        Assert.True(w >= 900 && h >= 500, w + "x" + h);
    }

    [Fact]
    public void Progress_bar_on_a_terminal_leaves_every_run_line_whole()
    {
        var runs = new[]
        {
            new GMAutoplay.Result("normal", 0, 1, true, 25.5f, 9, 1, null),
            new GMAutoplay.Result("normal", 0, 2, false, 3000f, 0, 1, null),
            new GMAutoplay.Result("normal", 1, 1, false, 0f, 0, 0, "level 1: a fault described at some length so that it runs past seventy characters"),
        };
        var output = new StringWriter();
        var bar = new AutoplayProgress(output, terminal: true);
        for (int i = 0; i < runs.Length; i++) bar.Report(i + 1, runs.Length, runs[i]);
        bar.Done();
        // What stays on the screen: each carriage return and line clear wipes what came after the last newline.
        var screen = new List<string>();
        // Rebuilds what a terminal shows. The clearing mark has four characters (carriage return,
        // escape, [ and K), and the text after its last occurrence on a line is what remains. The
        // search is ordinal because a culture-aware one may ignore control characters.
        foreach (var line in output.ToString().Split('\n'))
        {
            int cut = line.LastIndexOf("\r\u001b[K", StringComparison.Ordinal);
            screen.Add(cut < 0 ? line : line[(cut + 4)..]);
        }
        // The empty last entry means that Done wiped the bar and left the cursor on a clear line.
        Assert.Equal(runs.Select(AutoplayProgress.Line).Append(""), screen);
        // One of three runs fills 10 of the bar's 30 cells.
        Assert.Contains("[##########....................] 1/3", output.ToString());
    }
}
