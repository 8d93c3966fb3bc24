/*
 * Checks the rules of buildings, their lines and the units they send: limits, production, emission
 * timing, arrival, capture and passing on. Each test sets up a few buildings and drives time by
 * hand, either with f.Step for the whole match or with UpdateLogic on one unit. Values in DBStyle
 * that shape the timers are set before Build or before the lines are drawn. Timers count in
 * milliseconds while steps are given in seconds. Display state, such as lastMaxExport, is read
 * after a host step.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

public class BuildingTests
{
    /// <summary>
    /// The cases sit on both sides of each threshold: below 10 units one line, from 10 to 119 two,
    /// from 120 three.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(119, 2)]
    [InlineData(120, 3)]
    public void Line_limit_follows_the_count(int count, int limit)
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, count, 50), new(eCamp.Red, 6, 0, 5) });
        f[0].curValue = count; // above the ceiling on purpose: the limit reads the count alone
        Assert.Equal(limit, f[0].curMaxExport);
    }

    /// <summary>
    /// The cases follow 2,000 ms less 10 ms per unit, never under 100 ms: 30 units give 1,700, 190
    /// give exactly 100, and 500 would go negative and are held at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 2000)]
    [InlineData(30, 1700)]
    [InlineData(100, 1000)]
    [InlineData(190, 100)]
    [InlineData(500, 100)]
    public void Emission_period_shortens_with_the_count(int count, int period)
    {
        using var f = new MatchFixture();
        // The ceiling of 999 leaves room for the largest count in the cases.
        f.Build(new B[] { new(eCamp.Main, 0, 0, count, 999), new(eCamp.Red, 6, 0, 5) });
        Assert.Equal(period, f[0].creatUnitCD);
    }

    [Fact]
    public void Produces_one_unit_per_interval_only_without_lines()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 5), new(eCamp.Red, 6, 0, 5), new(eCamp.None, 0, 6, 30) });
        f.NoAi();
        // Nine steps make 0.9 s, just short of the interval; the tenth completes the second and
        // adds one unit.
        f.Step(0.1f, 9);
        Assert.Equal(5, f[0].curValue);
        f.Step(0.1f, 1);
        Assert.Equal(6, f[0].curValue);
        Assert.Equal(6, f[1].curValue);
        Assert.Equal(30, f[2].curValue); // neutral never grows
        f[0].CreatLine(f[1]);
        // Three more seconds would have added three units; with a line drawn the building stops
        // growing.
        f.Step(0.1f, 30);
        Assert.Equal(6, f[0].curValue);
    }

    [Fact]
    public void Fast_player_timers_are_rounded_to_whole_factors()
    {
        using var f = new MatchFixture();
        // The player's factor is the product, 1.5 * 1.2 = 1.8, and is rounded. The rival uses the
        // base of 1.5 alone and keeps it unrounded. Both are set before Build, since spScale is
        // read right after it.
        DBStyle.Inst.baseSpeedScale = 1.5f;
        DBStyle.Inst.defMainSpeedScale = 1.2f;
        f.Build(new B[] { new(eCamp.Main, 0, 0, 5), new(eCamp.Red, 6, 0, 5) });
        Assert.Equal(2000, f[0].spScale); // 1.8 rounds to 2
        Assert.Equal(1500, f[1].spScale);
    }

    [Fact]
    public void Two_lines_each_emit_at_the_counts_period_and_the_count_stays()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30), new(eCamp.Red, 20, 0, 5), new(eCamp.Red, -20, 0, 5) });
        f.NoAi();
        var a = f[0].CreatLine(f[1])!;
        var b = f[0].CreatLine(f[2])!;
        Assert.Equal(1700, a.cd.length);
        // 16 steps reach 1,600 ms of the 1,700 ms period, so nothing is out yet. The next step
        // makes both lines due at once, as each has a timer of its own.
        f.Step(0.1f, 16);
        Assert.Empty(ZelPool.Inst.list);
        f.Step(0.1f, 1);
        Assert.Equal(2, ZelPool.Inst.list.Count);
        f.Step(0.1f, 17);
        Assert.Equal(4, ZelPool.Inst.list.Count);
        // Units sent along a line are not taken from the building's count.
        Assert.Equal(30, f[0].curValue);
    }

    [Fact]
    public void Long_step_emits_every_due_unit_with_its_own_offset()
    {
        using var f = new MatchFixture();
        // With no reduction per unit the period is a flat 1,000 ms, whatever the count. In a step
        // of 2.3 s units therefore fall due at 1 s and 2 s, which leaves 1.3 s and 0.3 s overdue.
        DBStyle.Inst.baseSpeed = 1000;
        DBStyle.Inst.baseReduceSpeed = 0;
        f.Build(new B[] { new(eCamp.Main, 0, 0, 10), new(eCamp.Red, 100, 0, 5, 5) });
        f.NoAi();
        var line = f[0].CreatLine(f[1])!;
        float speed = DBStyle.Inst.playerMoveSpeed;
        f.Map.Step(2.3f);
        var units = ZelPool.Inst.list;
        Assert.Equal(2, units.Count);
        // Each unit moved by its overdue time (1.3 s, 0.3 s) plus the step it was born in.
        var xs = units.Select(u => u.Transform.Position.X).OrderByDescending(x => x).ToArray();
        Assert.Equal((1.3f + 2.3f) * speed, xs[0], 3);
        Assert.Equal((0.3f + 2.3f) * speed, xs[1], 3);
        Assert.Equal(700, line.cd.remindTime); // the third falls due at 3,000 ms
    }

    [Fact]
    public void First_move_adds_the_start_offset()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 10), new(eCamp.Red, 100, 0, 5) });
        f.NoAi();
        var line = f[0].CreatLine(f[1])!;
        // A unit covers 10 per second, so 0.3 s of offset is worth 3. The first step of 0.02 s
        // adds 0.2 to reach 3.2; the second gives 3.4, which shows that the offset is spent only
        // once.
        var u = line.CreatPlayer(0.3f)!;
        u.UpdateLogic(0.02f);
        Assert.Equal(3.2f, u.Transform.Position.X, 4);
        u.UpdateLogic(0.02f);
        Assert.Equal(3.4f, u.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(eType.Triangle, 1, eCamp.Main, 1)]   // attack 2 at count 1: taken with 1
    [InlineData(eType.Normal, 1, eCamp.Main, 0)]     // attack 1 at count 1: taken with 0
    [InlineData(eType.Normal, 3, eCamp.Red, 2)]      // not enough: worn down
    public void Arrival_wears_down_and_captures_with_the_surplus(eType sender, int count, eCamp owner, int after)
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 10, 65, sender), new(eCamp.Red, 3, 0, count), new(eCamp.Green, 0, 9, 5) });
        f.NoAi();
        var line = f[0].CreatLine(f[1])!;
        var u = line.CreatPlayer(0)!;
        // The target is 3 away and a step covers 0.2, so about 16 steps are enough; 40 is a bound
        // that keeps a unit that never arrives from hanging the test.
        for (int i = 0; i < 40 && !u.isDeath; i++) u.UpdateLogic(0.02f);
        Assert.True(u.isDeath);
        Assert.Equal(owner, f[1].camp);
        // The count left is the difference between attack and holding: 2 against 1 captures with
        // 1, 1 against 1 captures with 0, and 1 against 3 leaves 2 with the old owner.
        Assert.Equal(after, f[1].curValue);
    }

    [Fact]
    public void Arrival_happens_one_step_after_reaching_the_target()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 10), new(eCamp.Main, 1, 0, 5), new(eCamp.Red, 0, 9, 5) });
        f.NoAi();
        var u = f[0].CreatLine(f[1])!.CreatPlayer(0)!;
        // 0.2 s covers 2 while the target stands at 1, so arrival is not checked along the way
        // within a step.
        u.UpdateLogic(0.2f); // passes the target: stands beyond it
        Assert.False(u.isDeath);
        Assert.Equal(2f, u.Transform.Position.X, 4);
        u.UpdateLogic(0.02f); // snaps onto it and arrives
        Assert.True(u.isDeath);
        Assert.Equal(6, f[1].curValue);
    }

    [Fact]
    public void Full_building_passes_units_on_round_robin_and_drops_them_without_lines()
    {
        using var f = new MatchFixture();
        // Building 0 starts at its ceiling of 20, so it has no room for the units that building 3
        // sends.
        f.Build(new B[] { new(eCamp.Main, 0, 0, 20, 20), new(eCamp.Red, 8, 0, 50, 99), new(eCamp.Red, -8, 0, 50, 99), new(eCamp.Main, 0, 5, 10) });
        f.NoAi();
        var full = f[0];
        full.CreatLine(f[1]);
        full.CreatLine(f[2]);
        var feed = f[3].CreatLine(full)!;
        var targets = new List<ZelBuild?>();
        for (int i = 0; i < 4; i++)
        {
            var u = feed.CreatPlayer(0)!;
            u.Transform.Position = full.pos;
            // Puts the unit at the building and enters it directly, so the order of arrivals is
            // fixed and no walking is needed.
            full.EnterPlayer(u);
            Assert.False(u.isDeath);
            Assert.Same(full, u.from);
            Assert.Contains(u, u.target!.enemys!);
            // A passed-on unit must leave one enemys list and join the other, or it would be
            // counted at both buildings.
            Assert.DoesNotContain(u, full.enemys!);
            Assert.Equal(1, u.atk); // stats of the passing building's type
            targets.Add(u.target);
        }
        // The outgoing lines take turns: first, second, first, second.
        Assert.Equal(new[] { f[1], f[2], f[1], f[2] }, targets);
        Assert.Equal(20, full.curValue);

        // Removing the first line moves the second to index 0, so the same call twice clears both.
        full.RemoveLine(full.lines[0]);
        full.RemoveLine(full.lines[0]);
        var lost = feed.CreatPlayer(0)!;
        full.EnterPlayer(lost);
        // With no line to pass it on, the unit is lost and the full building gains nothing.
        Assert.True(lost.isDeath);
        Assert.Equal(20, full.curValue);
    }

    [Fact]
    public void Line_rules_reverse_same_camp_and_opposed_drawing()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 20), new(eCamp.Main, 6, 0, 20), new(eCamp.Red, 0, 6, 20) });
        f.NoAi();
        Assert.NotNull(f[0].CreatLine(f[1]));
        Assert.Null(f[0].CreatLine(f[1])); // once per target
        // Drawn against the first line between the same two own buildings; they may not feed each
        // other at once.
        f[1].CreatLine(f[0]);
        Assert.Empty(f[0].lines); // an own reverse line replaces the first
        Assert.True(f[1].isLink(f[0]));

        // Lines of rivals aimed at each other both stay and are paired, each holding the other as
        // enemyLine.
        var mine = f[0].CreatLine(f[2])!;
        var theirs = f[2].CreatLine(f[0])!;
        Assert.Same(theirs, mine.enemyLine);
        Assert.Same(mine, theirs.enemyLine);
        Assert.Equal(new Vector3(0, 0, 3), mine.line!.GetPosition(1)); // drawn to the midpoint
        Assert.True(mine.box!.Enabled);
        Assert.False(theirs.box!.Enabled); // only the player's lines can be cut
        // Ending one line of the pair must clear the other's link and stretch it from the midpoint
        // back to the full distance.
        f[2].RemoveLine(theirs);
        Assert.Null(mine.enemyLine);
        Assert.Equal(f[2].pos, mine.line!.GetPosition(1));
    }

    [Fact]
    public void Limit_drop_keeps_lines_but_blocks_new_ones()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Red, 0, 0, 125, 200), new(eCamp.Main, 6, 0, 5), new(eCamp.Main, -6, 0, 5), new(eCamp.Main, 0, 6, 5) });
        f.NoAi();
        var b = f[0];
        for (int i = 1; i <= 3; i++) b.CreatLine(f[i]);
        f.Env.Host.Step(); // display refresh
        // 125 less 25 leaves 100, still Red's, but the limit falls from three lines to two.
        b.addValue(-25, eCamp.Main);
        Assert.Equal(3, b.lines.Count);
        Assert.False(b.canExport);
        f.Env.Host.Step();
        Assert.Equal(2, b.lastMaxExport);
        b.RemoveLine(b.lines[0]);
        // Two lines at a limit of two leave no room yet; only the second removal, down to one
        // line, lets a new one be drawn.
        Assert.False(b.canExport);
        b.RemoveLine(b.lines[0]);
        Assert.True(b.canExport);
    }

    [Fact]
    public void Capture_clears_the_losers_lines_and_keeps_units_on_the_way()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30), new(eCamp.Red, 6, 0, 30), new(eCamp.Green, 0, 9, 5) });
        f.NoAi();
        var l = f[1].CreatLine(f[0])!;
        // This unit belongs to the building about to be captured and must outlive the line it was
        // sent along.
        var u = l.CreatPlayer(0)!;
        f[0].CreatLine(f[1]);
        // The building holds 30, so 31 is just enough to change its owner.
        f[1].addValue(-31, eCamp.Main);
        Assert.Empty(f[1].lines);
        Assert.Single(f[0].lines); // the line aimed at the captured building stays
        Assert.False(u.isDeath);
    }
}
