/*
 * Checks how the map's Step turns a frame into logic time, and when it does nothing. CDData.time
 * is the logic clock in whole milliseconds and playTime the unrounded seconds, so comparing the
 * two shows how a frame was cut. Both stand still while the controller is paused or not playing.
 */
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

public class MapStepTests
{
    static readonly B[] Duel = { new(eCamp.Main, 0, 0, 10), new(eCamp.Red, 6, 0, 10) };

    // The clock adds each sub-step rounded on its own, so the sub-step count shows in the total:
    // ten GM sub-steps of 16.67 ms make 170 ms, one step of 166.7 ms would make 167.
    [Theory]
    [InlineData(1f, false, 1f / 60f, 17)]
    [InlineData(3f, false, 1f / 60f, 50)]
    [InlineData(1f, true, 0.02f, 200)]
    [InlineData(1f, true, 1f / 60f, 170)]
    [InlineData(3f, true, 1f / 60f, 500)]
    public void Frame_is_cut_into_sub_steps(float speed, bool gm, float frame, int clockMs)
    {
        using var f = new MatchFixture();
        f.Build(Duel);
        f.NoAi();
        ZelMapMgr.DeltaTimeScale = speed;
        if (gm) ZelMain.IsGMRunning = true;
        f.Map.Step(frame);
        Assert.Equal(clockMs, CDData.time);
        Assert.Equal(frame * speed * (gm ? 10f : 1f), f.Map.playTime, 4);
    }

    [Fact]
    public void GM_sub_steps_each_advance_the_clock_by_their_share()
    {
        using var f = new MatchFixture();
        f.Build(Duel);
        f.NoAi();
        ZelMain.IsGMRunning = true;
        DBStyle.Inst.GMTimeScale = 2.5f; // three sub-steps of 0.02 × 2.5 / 3 s
        f.Map.Step(0.02f);
        // 2.5 is rounded up to three sub-steps of 16.67 ms. Each adds 17 to the clock, giving 51,
        // while playTime keeps the exact 0.05 s.
        Assert.Equal(3 * 17, CDData.time);
        Assert.Equal(0.05f, f.Map.playTime, 4);
    }

    [Fact]
    public void Nothing_runs_while_the_controller_is_not_playing()
    {
        using var f = new MatchFixture();
        f.Build(Duel);
        f.Main.isPlaying = false;
        // Two seconds would be enough for the count of 10 to grow if the step ran.
        f.Step(0.5f, 4);
        Assert.Equal(0, CDData.time);
        Assert.Equal(0f, f.Map.playTime);
        Assert.Equal(10, f[0].curValue);
    }

    [Fact]
    public void Paused_map_freezes_every_timer_and_resumes_where_it_stood()
    {
        using var f = new MatchFixture();
        f.Build(Duel);
        f.NoAi();
        f.Env.Host.Step(30); // the engine's own frames drive the step: 0.5 s
        int clock = CDData.time;
        int count = f[0].curValue;
        Assert.True(clock > 400);
        f.Main.Pause();
        Assert.True(f.Main.isPause);
        // Two seconds of host frames pass while paused; the clock and the count must not move.
        f.Env.Host.Step(120);
        Assert.Equal(clock, CDData.time);
        Assert.Equal(count, f[0].curValue);
        f.Main.Resume();
        Assert.False(f.Main.isPause);
        f.Env.Host.Step(60);
        Assert.True(CDData.time > clock);
        Assert.True(f[0].curValue > count);
    }

    [Fact]
    public void Sub_steps_stop_once_the_match_ends()
    {
        using var f = new MatchFixture();
        // The red building cannot grow (ceiling 0): the first unit of the player takes it.
        f.Build(new B[] { new(eCamp.Main, 0, 0, 10), new(eCamp.Red, 6, 0, 0, 0) });
        f.NoAi();
        ZelMain.IsGMRunning = true;
        f[0].CreatLine(f[1]);
        // The bound of 200 frames, each 0.2 s of match time under GM, keeps the loop from running
        // on if the capture does not come.
        for (int i = 0; i < 200 && f.Main.isPlaying; i++) f.Map.Step(0.02f);
        Assert.False(f.Main.isPlaying);
        float t = f.Map.playTime;
        int clock = CDData.time;
        f.Map.Step(0.02f);
        Assert.Equal(t, f.Map.playTime);
        Assert.Equal(clock, CDData.time);
    }
}
