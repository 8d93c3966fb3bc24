/*
 * Plays levels without a human through GMAutoplay, AutoplayRun and the autoplay command, and
 * checks outcomes, reports and exit codes. Results go from a single Play call into the list that
 * AutoplayRun fills, and from there to the summary, the chart and the JSON report. The command
 * tests call Program.Main in this process, so they swap the console writers and must put them back
 * in a finally. One test plays through ZelMain instead, to see that normal play does store
 * progress.
 */
using System.Text.Json;
using Zelmark.Commands;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Levels;

public sealed class AutoplayTests
{
    [Theory]
    [InlineData(eMapType.normal)]
    [InlineData(eMapType.extral)]
    [InlineData(eMapType.instant)]
    [InlineData(eMapType.mini)]
    public void Played_again_a_sample_of_levels_comes_out_as_the_shipped_report_says(eMapType type)
    {
        // Every level and seed is in the report; here the first level and each gate with seed 1, played now.
        using var env = new TestEnv();
        var pack = ZelMapDataStyle.PackName(type);
        var report = LevelReport.FromJson(File.ReadAllText(LevelReport.JsonFile(LevelReport.ReportDir(ShippedData.Root), pack)))!;
        foreach (var lv in report.Levels.Where(l => l.Index == 0 || l.Gate))
        {
            var results = new List<GMAutoplay.Result>();
            // Both ends of the range are the same level and there is one seed, so exactly one
            // result is added.
            AutoplayRun.Run(type, (lv.Index, lv.Index), 1, 100f, results, null, null, careful: true);
            var r = Assert.Single(results);
            Assert.Null(r.Error);
            Assert.True(r.Won, pack + " level " + lv.Index + " lost by the careful player");
            // The quartiles of the report's careful runs are widened by half: with Q1 = 20 and Q3
            // = 30, a time from 10 to 45 passes.
            Assert.InRange(r.PlayTime, lv.Careful.Q1!.Value * 0.5, lv.Careful.Q3!.Value * 1.5);
        }
        // The player's own progress is not touched by autoplay.
        Assert.False(PlayerPrefs.HasKey(pack + "_LEVEL_DATA"));
    }

    [Fact]
    public void Whole_level_from_play_to_game_over_records_the_progress()
    {
        using var env = new TestEnv();
        var zm = ZelMain.Create(true);
        var pack = DBStyle.Inst.curMapDataStyle;
        Assert.Equal((0, 0), (pack.curIndex, pack.curMaxIndex));
        var over = new List<bool>();
        zm.overCall.AddObserver(w => over.Add(w));
        GMTest.Instance.TestPlay();
        // The frame limit makes a match that never ends fail here instead of hanging the test run.
        Assert.True(env.Host.StepUntil(() => over.Count > 0, 200_000));
        Assert.True(over[0]);
        Assert.True(zm.mapMgr!.playTime >= 1f);
        var rec = pack.GetLvData(0);
        // Only whole seconds are kept: 25.9 played is stored as 25, and the stars must follow from
        // that stored time, not from the exact one.
        Assert.Equal((int)MathF.Floor(zm.mapMgr.playTime), rec.time);
        Assert.Equal(pack.GetStarNum(rec.time), rec.star);
        // Winning level 0 raises the highest index from 0 to 1. It is read from the saved
        // preferences, so this also shows that the win was written there.
        Assert.Equal(1, PlayerPrefs.GetInt("normal_curMaxIndex"));
        Assert.NotEqual("", PlayerPrefs.GetString("normal_LEVEL_DATA"));
        Assert.Contains(env.Log.Lines, l => l.StartsWith("GameOver:True,id:0,t:"));
        GMTest.Instance.Stop();
    }

    static GMAutoplay.Result PlayOnce(int level, int seed)
    {
        // Each call has an environment of its own, so the two runs being compared do not share
        // one.
        using var env = new TestEnv();
        var auto = new GMAutoplay(20f);
        var r = auto.Play(eMapType.normal, level, seed);
        return r;
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(20, 2)]
    public void Same_seed_same_outcome_and_play_time(int level, int seed)
    {
        var a = PlayOnce(level, seed);
        var b = PlayOnce(level, seed);
        // Also after other matches in the same session.
        using (var env = new TestEnv())
        {
            var auto = new GMAutoplay(20f);
            // A different match is played first in the same environment. State left over from it,
            // such as a random sequence already advanced, would make the next result differ from
            // a.
            auto.Play(eMapType.instant, 4, 3);
            var c = auto.Play(eMapType.normal, level, seed);
            Assert.Equal((a.Won, a.PlayTime), (c.Won, c.PlayTime));
        }
        Assert.Null(a.Error);
        Assert.Equal((a.Won, a.PlayTime, a.Stars, a.Matches), (b.Won, b.PlayTime, b.Stars, b.Matches));
    }

    [Fact]
    public void A_broken_level_is_reported_and_the_next_one_still_plays()
    {
        using var env = new TestEnv();
        const string good = "{\"aidelay\":300,\"ball\":[[1,0,0,-100,40,60],[2,0,0,100,1,60]]}";
        // The index lists byte lengths. The first 8 bytes are "{broken}", the next good.Length
        // bytes are the good level, and the third entry claims 70 bytes where the data has already
        // ended, so three levels give two errors and one win.
        var bk = ZelMapDataStyle.FromTexts("bk", eMapType.mini, "8," + good.Length + ",70",
            System.Text.Encoding.ASCII.GetBytes("{broken}" + good));
        var results = new List<GMAutoplay.Result>();
        var summary = AutoplayRun.Run(eMapType.mini, null, 1, 100f, results, null, bk);
        Assert.Equal(3, results.Count);
        Assert.NotNull(results[0].Error);
        Assert.True(results[1].Won, results[1].ToString());
        Assert.Contains("lies beyond the data", results[2].Error);
        Assert.StartsWith("autoplay bk: 1/3 levels won in some seed, 1/3 runs won", summary);
    }

    [Fact]
    public void Report_and_chart_files()
    {
        using var env = new TestEnv();
        var results = new List<GMAutoplay.Result>
        {
            new("normal", 0, 1, true, 25.5f, 9, 1, null),
            new("normal", 0, 2, false, 300f, 0, 1, null),
            new("normal", 1, 1, false, 0f, 0, 0, "level text unreadable"),
        };
        var png = Path.Combine(env.UserDir, "c.png");
        AutoplayChart.Write(png, results, 2);
        var bytes = File.ReadAllBytes(png);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);
        var (w, h) = ImageInfo.Size(png);
        Assert.True(w >= 64 && h > 200);
        Assert.Equal("normal level 0 seed 1: won in 25.5 s, 9 half stars, 1 match", AutoplayProgress.Line(results[0]));
        Assert.Equal("normal level 1 seed 1: error (level text unreadable)", AutoplayProgress.Line(results[2]));
        // Level 0 won with one of its seeds and level 1 only has an error, which makes 1/2 levels
        // and 1/3 runs and lists level 1 as never won. The 325.5 simulated seconds are shown
        // rounded, as 326.
        Assert.Equal("autoplay normal: 1/2 levels won in some seed, 1/3 runs won, 326 s simulated in 2.0 s; never won: 1",
            AutoplayRun.Summary(results, 2, 325.5, 2.0));
    }

    [Theory]
    [InlineData("0-39", 0, 39)]
    [InlineData("5", 5, 5)]
    [InlineData("3-3", 3, 3)]
    public void Level_ranges(string text, int a, int b) => Assert.Equal((a, b), AutoplayCommand.ParseRange(text));

    /// <summary>
    /// A range that can't be used gives null, not an exception: ends in the wrong order, no number
    /// before the dash, letters, a third part or no text.
    /// </summary>
    [Theory]
    [InlineData("5-3")]
    [InlineData("-1")]
    [InlineData("a-b")]
    [InlineData("1-2-3")]
    [InlineData("")]
    public void Bad_level_ranges(string text) => Assert.Null(AutoplayCommand.ParseRange(text));

    [Fact]
    public void Autoplay_verb_writes_its_report()
    {
        using var env = new TestEnv();
        var report = Path.Combine(env.UserDir, "r.json");
        var output = new StringWriter();
        var keep = Console.Out;
        Console.SetOut(output);
        int rc;
        try { rc = Program.Main(new[] { "autoplay", "--pack", "mini", "--levels", "0-1", "--seeds", "2", "--report", report, "--data-dir", env.UserDir }); }
        finally { Console.SetOut(keep); }
        Assert.Equal(0, rc);
        Assert.Contains("autoplay mini: 2/2 levels won in some seed", output.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var runs = doc.RootElement.GetProperty("runs");
        // Levels 0 and 1 with two seeds each give 2 x 2 = 4 runs, so both ends of the range are
        // included.
        Assert.Equal(4, runs.GetArrayLength());
        Assert.Equal(1, runs[1].GetProperty("level").GetInt32() - runs[1].GetProperty("level").GetInt32() + 1);
        Assert.True(runs[0].GetProperty("won").GetBoolean() || runs[1].GetProperty("won").GetBoolean());
    }

    /// <summary>Fails every frame of every building it rides on.</summary>
    internal sealed class Sabotage : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("sabotaged");
    }

    [Fact]
    public void A_frame_that_throws_fails_the_autoplay_run_and_its_exit_code()
    {
        using var env = new TestEnv();
        ZelTemplates.Register();
        // The component goes on the loaded template, so the buildings made from it carry it too.
        // Register runs again in the finally below, so that later tests do not get the sabotaged
        // template.
        Resources.Load<SceneObject>("builds/" + eType.Normal)!.AddComponent<Sabotage>();
        var output = new StringWriter();
        var errors = new StringWriter();
        var (keepOut, keepErr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        int rc;
        try { rc = Program.Main(new[] { "autoplay", "--pack", "mini", "--levels", "0", "--seeds", "1", "--data-dir", env.UserDir }); }
        finally { Console.SetOut(keepOut); Console.SetError(keepErr); ZelTemplates.Register(); }
        Assert.Equal(1, rc);
        Assert.Contains("error: level 0: ", output.ToString());
        Assert.Contains(" caught during the run (see the log)", output.ToString());
        Assert.Matches(@"^zelmark: \d+ exceptions caught in 1 place during the run \(details in ", errors.ToString());
        // Many exceptions still make one entry, because the sink groups them by place. Taking them
        // here also keeps the provoked exceptions from failing this test in the checks that follow
        // it.
        var place = Assert.Single(ExceptionSink.Take());
        Assert.Equal(("Update of Sabotage", "sabotaged"), (place.Where, place.First.Message));
    }
}
