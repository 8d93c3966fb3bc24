/*
 * Checks the pool that hands out units, lines and effects, along with a few helpers around it.
 * Creat refuses a unit once a camp has ten for each building it holds, using a building count
 * passed in by the caller. A fallen unit stays in the list and in its camp's count until the next
 * UpdateLogic, which puts it back for reuse. Several tests rest on that gap between falling and
 * returning. ZelPool.Inst is shared, so each test works through a fresh MatchFixture.
 */
using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

public class PoolTests
{
    [Fact]
    public void Cap_is_ten_units_per_building_held_and_moves_with_captures()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30), new(eCamp.Main, 6, 0, 30), new(eCamp.Red, 0, 6, 3), new(eCamp.Red, -6, 0, 30) });
        var pool = ZelPool.Inst;
        // Two buildings allow 20 units, so the 21st request returns null.
        for (int i = 0; i < 20; i++) Assert.NotNull(pool.Creat(eCamp.Main, 2));
        Assert.Null(pool.Creat(eCamp.Main, 2));
        // The capture raises the player to three buildings and the cap to 30, so the next unit is
        // granted. The second red building keeps the match from ending here.
        f[2].addValue(-4, eCamp.Main);
        Assert.Equal(3, f[0].allCampCount);
        Assert.NotNull(pool.Creat(eCamp.Main, f[0].allCampCount));
        Assert.Equal(21, pool.playerCountDic[eCamp.Main]);
    }

    [Fact]
    public void Unit_counts_list_a_camp_once_counted_even_at_zero()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30), new(eCamp.Red, 6, 0, 30) });
        var counts = ZelPool.Inst.playerCountDic;
        var u = ZelPool.Inst.Creat(eCamp.Red, 1)!;
        Assert.Equal(1, counts[eCamp.Red]);
        ZelPool.Inst.Release(u);
        // Releasing the last unit leaves the camp's entry at 0. A camp that has had no unit has no
        // entry, so reading it by index throws.
        Assert.Equal(new[] { KeyValuePair.Create(eCamp.Red, 0) }, counts);
        Assert.False(counts.TryGetValue(eCamp.Main, out _));
        Assert.Throws<KeyNotFoundException>(() => counts[eCamp.Main]);
    }

    [Fact]
    public void Line_refused_at_the_cap_waits_a_full_period()
    {
        using var f = new MatchFixture();
        // With no reduction the period is a plain 1,000 ms, which the timings below count on. It
        // is set before the map is built.
        DBStyle.Inst.baseSpeed = 1000;
        DBStyle.Inst.baseReduceSpeed = 0;
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30), new(eCamp.Red, 30, 0, 30) });
        f.NoAi();
        var pool = ZelPool.Inst;
        var held = new List<ZelPlayer>();
        // Ten units use up the whole cap of a camp with one building.
        for (int i = 0; i < 10; i++) held.Add(pool.Creat(eCamp.Main, 1)!);
        var line = f[0].CreatLine(f[1])!;
        f.Step(0.1f, 12); // due at 1.0 s: refused, tried again from 1.0 s
        Assert.Equal(10, pool.list.Count);
        // At 1.2 s, 200 ms of the new period have run and about 800 remain. A line that retried on
        // each step would not show a full wait here.
        Assert.InRange(line.cd.remindTime, 700, 900);
        held[0].Clear();
        f.Step(0.1f, 1); // the fallen unit goes back on this update; the line still waits
        Assert.Equal(9, pool.list.Count);
        f.Step(0.1f, 5); // 1.8 s: a free slot, but the period is not over
        Assert.Equal(9, pool.list.Count);
        // Now at 2.1 s, past the second due time of 2.0 s, the line takes the free slot.
        f.Step(0.1f, 3);
        Assert.Equal(10, pool.list.Count);
    }

    /// <summary>
    /// The cases cover the first unit, the last, a scattered few and all ten, where removing
    /// entries during the walk through the list could skip or reorder others.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 9 })]
    [InlineData(new[] { 2, 5, 7 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Fallen_units_leave_the_list_in_order_and_come_back_newest_fallen_last(int[] fallen)
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30), new(eCamp.Red, 6, 0, 30) });
        var pool = ZelPool.Inst;
        var units = new List<ZelPlayer>();
        for (int i = 0; i < 10; i++) units.Add(pool.Creat(eCamp.Main, 1)!);
        foreach (int i in fallen) units[i].Clear();
        // A zero time step sends the fallen units back without moving the others.
        pool.UpdateLogic(0f);
        Assert.Equal(units.Where((u, i) => !fallen.Contains(i)), pool.list);
        Assert.Equal(10 - fallen.Length, pool.playerCountDic[eCamp.Main]);
        // Stepped newest first, so the oldest fallen went back last and comes out first.
        foreach (int i in fallen.OrderBy(i => i)) Assert.Same(units[i], pool.Creat(eCamp.Main, 1));
    }

    [Fact]
    public void Count_of_a_fallen_unit_drops_only_on_the_next_update()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30), new(eCamp.Red, 6, 0, 30) });
        var pool = ZelPool.Inst;
        var units = new List<ZelPlayer>();
        for (int i = 0; i < 10; i++) units.Add(pool.Creat(eCamp.Main, 1)!);
        units[3].Clear();
        // The fallen unit still counts, so the camp is at its cap of 10 and the request is
        // refused.
        Assert.Null(pool.Creat(eCamp.Main, 1));
        pool.UpdateLogic(0f);
        Assert.Equal(9, pool.playerCountDic[eCamp.Main]);
        var again = pool.Creat(eCamp.Main, 1);
        Assert.Same(units[3], again); // the pool hands the same object out again
        // Reuse has to undo what falling did to the unit, including its visibility.
        Assert.True(again!.Visible);
    }

    [Fact]
    public void Clear_returns_every_unit_and_the_next_match_starts_at_zero()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 100), new(eCamp.Red, 6, 0, 100), new(eCamp.None, 0, 9, 100) });
        f.NoAi();
        f[0].CreatLine(f[1]);
        f[1].CreatLine(f[0]);
        f.Step(0.1f, 30);
        Assert.NotEmpty(ZelPool.Inst.list);
        f.Main.Clear();
        Assert.Empty(ZelPool.Inst.list);
        // Unlike a single Release, which leaves a camp at 0, Clear drops the entries themselves.
        Assert.Empty(ZelPool.Inst.playerCountDic);
        Assert.False(f.Map.SceneObject.ActiveSelf);
        Assert.Null(f[0].enemys);
        // As many lines are inactive as were made, so each one has gone back to its pool.
        Assert.Equal(ZelPool.Inst.linePool.countAll, ZelPool.Inst.linePool.countInactive);
    }

    [Fact]
    public void Opposed_streams_annihilate_and_strong_units_survive()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30, 65, eType.Attack), new(eCamp.Red, 10, 0, 30), new(eCamp.None, 0, 9, 5) });
        f.NoAi();
        // The attack building's unit outlasts one meeting with a normal unit and is left with 1
        // hp.
        var strong = f[0].CreatLine(f[1])!.CreatPlayer(0)!;
        var weak = f[1].CreatLine(f[0])!.CreatPlayer(0)!;
        for (int i = 0; i < 60 && !weak.isDeath; i++) f.Step(0.02f);
        Assert.True(weak.isDeath);
        Assert.False(strong.isDeath);
        Assert.Equal(1, strong.hp);
        // The lines are 10 units long and both units set out together, so they should meet near x
        // = 5.
        Assert.InRange(strong.Transform.Position.X, 4f, 6f); // they met in the middle
    }

    /// <summary>
    /// Logic moves a unit's position field, and its Transform has to match by the end of the frame.
    /// Under GM one frame covers 0.2 s in ten sub-steps, so a missed last copy would leave a
    /// visible gap.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // ten sub-steps a frame: the transforms follow in the last
    public void After_every_frame_a_units_transform_stands_where_it_walks_and_a_fallen_one_where_it_fell(bool gm)
    {
        using var f = new MatchFixture();
        ZelMain.IsGMRunning = gm;
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30, 65, eType.Attack), new(eCamp.Red, 10, 0, 30), new(eCamp.None, 0, 9, 5) });
        f.NoAi();
        var strong = f[0].CreatLine(f[1])!.CreatPlayer(0)!;
        var weak = f[1].CreatLine(f[0])!.CreatPlayer(0)!;
        Vector3 fell = default;
        for (int i = 0; i < 60 && !weak.isDeath; i++)
        {
            // Taken before the step, so it holds the place where the unit began the frame in which
            // it falls.
            var before = weak.position;
            f.Step(0.02f);
            if (weak.isDeath) fell = before;
            foreach (var u in ZelPool.Inst.list.Where(u => !u.isDeath)) Assert.Equal(u.position, u.Transform.Position);
        }
        Assert.True(weak.isDeath);
        // A fallen unit is skipped by the loop's check, so its last move is checked here on its
        // own.
        Assert.Equal(weak.position, weak.Transform.Position);
        Assert.NotEqual(fell, weak.Transform.Position); // it moved within the frame it fell in
    }

    /// <summary>
    /// Each entry gets the facing through a different Transform property. All must agree, so a
    /// rotation that reaches one reading and not another is caught. +Z is the forward axis, turned
    /// by whatever each property returns.
    /// </summary>
    public static TheoryData<string, Func<Transform, Vector3>> Facings => new()
    {
        { "Forward", t => t.Forward },
        { "Rotation", t => Vector3.Transform(Vector3.UnitZ, t.Rotation) },
        { "LocalRotation", t => Vector3.Transform(Vector3.UnitZ, t.LocalRotation) },
        { "LocalEulerAngles", t => Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(t.LocalEulerAngles)) },
        { "LocalToWorld", t => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, t.LocalToWorld)) },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void A_units_transform_faces_where_it_walks_to_however_it_is_read(string read, Func<Transform, Vector3> facing)
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30), new(eCamp.Red, 6, 0, 8), new(eCamp.Green, 0, 9, 30) });
        f.NoAi();
        var line = f[0].CreatLine(f[1])!;
        var first = line.CreatPlayer(0)!;
        var second = line.CreatPlayer(0)!; // the line's leg, made for the first, serves the second
        var other = f[2].CreatLine(f[0])!.CreatPlayer(0)!;
        // The first two units walk along +X and the third along -Z. An untouched rotation faces +Z
        // and would fail for all three.
        foreach (var (u, to) in new[] { (first, f[1]), (second, f[1]), (other, f[0]) })
        {
            var want = Vector3.Normalize(to.pos - u.position);
            var got = facing(u.Transform);
            Assert.True(Vector3.Distance(want, got) < 1e-4f, read + ": want " + want + ", got " + got);
        }
        // No step has run, so the unit must still stand at its starting building.
        Assert.Equal(f[0].pos, first.Transform.Position);
    }

    [Fact]
    public void A_copy_of_a_walking_unit_starts_where_it_stands_and_then_moves_on_its_own()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30), new(eCamp.Red, 10, 0, 30), new(eCamp.None, 0, 9, 5) });
        f.NoAi();
        var u = f[0].CreatLine(f[1])!.CreatPlayer(0)!;
        f.Step(0.1f, 3);
        var at = u.position;
        // Instantiate must carry over the unit's walking state as well as its scene object, so
        // position and target are compared first.
        var copy = SceneObject.Instantiate(u);
        Assert.Equal(at, copy.position);
        Assert.Same(f[1], copy.target);
        copy.MoveTo(new Vector3(-3, 0, 4));
        // Changing the copy's place and camp must leave the source as it was, which shows that the
        // two do not share their state.
        copy.eCamp = eCamp.Green;
        Assert.Equal(at, u.position);
        Assert.Equal(eCamp.Main, u.eCamp);
        f.Step(0.1f);
        // The pool steps the units in its own list. The copy is not in it and stays where MoveTo
        // put it, while the source walks on.
        Assert.Equal(new Vector3(-3, 0, 4), copy.position); // the pool never handed the copy out
        Assert.True(u.position.X > at.X);
    }

    [Fact]
    public void Effects_go_back_to_their_pool_after_their_time()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30), new(eCamp.Red, 6, 0, 30) });
        var pool = ZelPool.Inst;
        pool.PlayEffect(new System.Numerics.Vector3(1, 0, 1), 1, 0.5f);
        var p = pool.effPools[1];
        // The difference is the number of effects now in use.
        Assert.Equal(1, p.countAll - p.countInactive);
        // 25 frames are 0.42 s and 35 are 0.58 s, on either side of the effect's 0.5 s.
        f.Env.Host.Step(25);
        Assert.Equal(1, p.countAll - p.countInactive);
        f.Env.Host.Step(10);
        Assert.Equal(0, p.countAll - p.countInactive);
        ZelMain.IsGMRunning = true;
        pool.PlayEffect(default, 0, 1f); // skipped at high GM speed
        // A total of 0 shows that no effect object was even made, not that one was made and
        // returned.
        Assert.Equal(0, pool.effPools[0].countAll);
    }

    [Fact]
    public void Missing_unit_template_is_logged()
    {
        using var f = new MatchFixture();
        // An unknown name gives null and a log entry, not an exception. No map is needed for this.
        Assert.Null(ZelPool.Inst.getPool("nothing"));
        Assert.True(f.Env.Log.Contains("no assets:nothing"));
    }
}

/// <summary>
/// Covers two things that work alongside the pool: greying UI graphics, and a script that draws one
/// line after a delay.
/// </summary>
public class PoolUiAndScriptTests
{
    [Fact]
    public void Greys_out_every_graphic_below_a_node()
    {
        using var f = new MatchFixture();
        var root = SceneObject.CreateUI("panel");
        var a = root.AddComponent<Image>();
        var child = SceneObject.CreateUI("label", root.Transform);
        var b = child.AddComponent<Image>();
        child.SetActive(false); // inactive ones too
        ZelPool.Inst.SetUIGrays(a, true);
        Assert.True(a.IsGrey && b.IsGrey);
        // The singular call acts on one graphic and clears its material; the parent keeps its
        // grey.
        ZelPool.Inst.SetUIGray(b, false);
        Assert.Null(b.material);
        Assert.True(a.IsGrey);
    }

    [Fact]
    public void Delayed_line_is_drawn_once_after_its_delay()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Red, 0, 0, 30), new(eCamp.Main, 6, 0, 30) });
        f.NoAi();
        var ai = f[0].SceneObject.AddComponent<Zel_AI_CreatLineDelay>();
        ai.delay = 0.5f;
        ai.target = f[1];
        ai.Play(f[0]);
        // The host frame moves time on and UpdateLogic, called by hand, lets the script look at
        // it. Twenty rounds are 0.33 s, short of the 0.5 s delay.
        for (int i = 0; i < 20; i++) { f.Env.Host.Step(); ai.UpdateLogic(); }
        Assert.Empty(f[0].lines);
        // Forty rounds are 0.67 s in all. The line is due after about thirty, so the calls that
        // follow also show that no second one is drawn.
        for (int i = 0; i < 20; i++) { f.Env.Host.Step(); ai.UpdateLogic(); }
        Assert.Single(f[0].lines);
        Assert.False(ai.isPlaying);
        Assert.False(ai.Enabled);

        var none = f[0].SceneObject.AddComponent<Zel_AI_CreatLineDelay>();
        none.Play(f[0]); // without a target it stops at once
        Assert.False(none.isPlaying);
    }
}
