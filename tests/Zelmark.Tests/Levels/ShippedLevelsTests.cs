using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Match.Levels;

namespace Zelmark.Tests.Levels;

/// <summary>The shipped packs as a player meets them: their size and character, and the measured difficulty in the shipped report.</summary>
public sealed class ShippedLevelsTests
{
    static List<ZelMapDataJson> Levels(string pack) =>
        LevelSources.SourceFiles(ShippedData.Root, pack).Select(f => ZelMapDataJson.Strict(LevelSources.PackedText(f))).ToList();

    static LevelReport Report(string pack)
    {
        var file = LevelReport.JsonFile(LevelReport.ReportDir(ShippedData.Root), pack);
        Assert.True(File.Exists(file), file + " is missing: run 'zelmark levels report'");
        return LevelReport.FromJson(File.ReadAllText(file))!;
    }

    static int RivalCamps(ZelMapDataJson l) => l.ball.Select(b => b[0]).Where(c => c >= 2).Distinct().Count();
    static int Count(ZelMapDataJson l, int camp) => l.ball.Where(b => b[0] == camp).Sum(b => b[4]);
    /// <summary>The rival camps together hold more units than the player at the start.</summary>
    static bool Behind(ZelMapDataJson l) => Enumerable.Range(2, 3).Sum(c => Count(l, c)) > Count(l, 1);

    [Theory]
    [InlineData("normal", 120)]
    [InlineData("extral", 24)]
    [InlineData("instant", 24)]
    [InlineData("mini", 24)]
    public void Every_pack_has_its_levels_and_a_player_notices_their_variety(string pack, int least)
    {
        using var env = new TestEnv();
        var levels = Levels(pack);
        Assert.True(levels.Count >= least, pack + " has " + levels.Count + " levels");
        int n = levels.Count;
        // Walls to go round, two or three rivals, a start behind, the shop items: each in a fair share of the levels.
        Assert.True(levels.Count(l => l.wall.Count > 0) >= n / 6, pack + ": levels with walls");
        Assert.True(levels.Count(l => RivalCamps(l) >= 2) >= n / 6, pack + ": levels with two or more rival camps");
        Assert.True(levels.Count(Behind) >= n / 10, pack + ": levels where the player starts behind");
        Assert.True(levels.Count(l => l.item) >= n / 20, pack + ": levels with the shop items");
    }

    [Fact]
    public void Each_pack_keeps_its_character()
    {
        using var env = new TestEnv();
        var normal = Levels("normal");
        var extral = Levels("extral");
        var instant = Levels("instant");
        var mini = Levels("mini");
        // The first guided level is the player and one rival, everywhere.
        Assert.All(mini.Skip(1), l => Assert.InRange(l.ball.Count, 3, 5));
        Assert.True(extral.Skip(3).Average(l => l.ball.Count) > normal.Skip(3).Average(l => l.ball.Count));
        Assert.True(extral.Skip(3).Average(RivalCamps) > normal.Skip(3).Take(24).Average(RivalCamps));
        // Instant maps are compact and their rivals think fast.
        static double Spread(ZelMapDataJson l) => l.ball.Max(b => Math.Abs(b[3]));
        Assert.True(instant.Skip(3).Average(Spread) < 0.75 * normal.Skip(3).Average(Spread));
        Assert.True(instant.Skip(3).Average(l => l.aidelay) < normal.Skip(3).Take(24).Average(l => l.aidelay));
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("extral")]
    [InlineData("instant")]
    [InlineData("mini")]
    public void The_shipped_report_measures_the_shipped_levels(string pack)
    {
        using var env = new TestEnv();
        var report = Report(pack);
        var files = LevelSources.SourceFiles(ShippedData.Root, pack);
        Assert.True(report.Seeds >= 8);
        Assert.Equal(files.Count, report.Levels.Count);
        for (int i = 0; i < files.Count; i++)
            Assert.True(LevelGenerated.Hash(LevelSources.PackedText(files[i])) == report.Levels[i].Hash,
                files[i] + " changed since the report: run 'zelmark levels report'");
        Assert.True(File.Exists(LevelReport.ChartFile(LevelReport.ReportDir(ShippedData.Root), pack)));
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("extral")]
    [InlineData("instant")]
    [InlineData("mini")]
    public void The_careful_player_wins_every_level_in_every_seed(string pack)
    {
        using var env = new TestEnv();
        var report = Report(pack);
        Assert.Empty(report.Levels.Where(l => l.Careful.WinRate < 1).Select(l => pack + " level " + l.Index + ": " + l.Careful.WinRate));
        Assert.All(report.Levels, l => Assert.Equal(report.Seeds, l.Careful.Runs));
    }

    [Fact]
    public void In_the_normal_pack_difficulty_rises_through_every_run_of_twenty_and_over_the_pack()
    {
        using var env = new TestEnv();
        var levels = Report("normal").Levels;
        for (int run = 0; run + LevelGenerator.RunLength <= levels.Count; run += LevelGenerator.RunLength)
        {
            // Measured as the careful player's winning time: the second part of a run takes longer than the first.
            double early = levels.Skip(run + 3).Take(8).Average(l => l.Careful.Median!.Value);
            double late = levels.Skip(run + 11).Take(8).Average(l => l.Careful.Median!.Value);
            Assert.True(late > early, "levels " + run + "-" + (run + 19) + ": " + early + " s early, " + late + " s late");
        }
        // The careless player loses more often as the levels rise.
        Assert.True(levels.TakeLast(40).Average(l => l.Careless.WinRate) < levels.Take(40).Average(l => l.Careless.WinRate));
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("extral")]
    [InlineData("instant")]
    [InlineData("mini")]
    public void Every_gate_is_followed_by_a_rest(string pack)
    {
        using var env = new TestEnv();
        var levels = Report(pack).Levels;
        var gates = levels.Where(l => l.Gate).ToList();
        Assert.Equal(levels.Count / LevelGenerator.RunLength, gates.Count);
        foreach (var g in gates.Where(g => g.Index + 1 < levels.Count))
        {
            var rest = levels[g.Index + 1];
            Assert.True(rest.Careful.Median < g.Careful.Median, pack + " level " + rest.Index + " (" + rest.Careful.Median + " s) after the gate (" + g.Careful.Median + " s)");
        }
    }

    [Theory]
    [InlineData("normal", 60)]
    [InlineData("extral", 24)]
    [InlineData("instant", 24)]
    [InlineData("mini", 24)]
    public void A_good_player_earns_three_stars(string pack, int levels)
    {
        // Measured: the careful player's median time earns three stars or more in every level but the gates of
        // these, and two or more everywhere; in the last three runs of normal, with up to three rivals and many
        // neutrals, some levels take it longer than 100 s.
        using var env = new TestEnv();
        var report = Report(pack);
        Assert.Empty(report.Levels.Take(levels).Where(l => !l.Gate && l.Careful.Stars < 6)
            .Select(l => pack + " level " + l.Index + ": " + l.Careful.Median + " s"));
        Assert.All(report.Levels, l => Assert.True(l.Careful.Stars >= 4, pack + " level " + l.Index + ": " + l.Careful.Median + " s"));
    }
}
