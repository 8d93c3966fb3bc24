/*
 * Drives the unattended match harness through stepped frames and checks what it writes into a
 * level pack. The constructor puts a three-level pack into DBStyle before it creates the game,
 * then takes the harness instance; tests start it with TestPlay and step the host until a match is
 * over. Matches end by play, by a direct GameOver call or by moving the clock, and the assertions
 * read the harness's counters beside the pack's indexes and times. Dispose stops the harness
 * before the environment goes.
 */
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Levels;

/// <summary>The GM harness over a small pack of its own: who records what, and when the next match starts.</summary>
public sealed class GMTestTests : IDisposable
{
    // A quick win: a strong player building beside a weak rival.
    const string Quick = "{\"aidelay\":600,\"aidelay2\":60,\"ball\":[[1,0,0,-100,40,60],[2,0,0,100,1,60]]}";
    // Nobody can win: the rival's building is out of reach behind a wall.
    const string Stuck = "{\"aidelay\":600,\"ball\":[[1,0,0,-200,20,60],[2,0,0,200,20,60]],\"wall\":[[-40,0],[-20,0],[0,0],[20,0],[40,0]]}";

    /// <summary>
    /// Field initialisers run before the constructor body, so the environment is up before DBStyle
    /// or ZelMain is touched.
    /// </summary>
    readonly TestEnv env = new();
    readonly ZelMain zm;
    readonly GMTest gm;
    readonly ZelMapDataStyle pack;

    public GMTestTests()
    {
        var st = DBStyle.Inst;
        pack = ZelMapDataStyle.FromLevels("gm", eMapType.normal, new[] { Quick, Stuck, Quick });
        st.mapdata_normal = pack;
        zm = ZelMain.Create(true);
        gm = GMTest.Instance;
    }

    public void Dispose()
    {
        gm.Stop();
        env.Dispose();
    }

    /// <summary>
    /// Steps frames until that many matches are recorded; false means the frame budget ran out
    /// first.
    /// </summary>
    bool Over(int matches, int frames = 200_000) => env.Host.StepUntil(() => gm.matches >= matches, frames);

    [Fact]
    public void A_level_won_at_the_first_try_is_recorded_and_the_next_follows()
    {
        gm.TestPlay();
        Assert.True(gm.isRuning);
        Assert.True(Over(1));
        Assert.True(gm.lastWin, "lost in " + gm.lastPlayTime);
        // The recorded time is the play time cut to whole seconds, not rounded.
        Assert.Equal((int)MathF.Floor(gm.lastPlayTime), pack.GetTime(0));
        Assert.Equal((1, 1), (pack.curIndex, pack.curMaxIndex));
        Assert.False(zm.isPlaying);
        env.Host.Step(10);   // the harness's 0.1 s pause
        Assert.True(zm.isPlaying);
        Assert.Equal("map_1", zm.mapMgr!.SceneObject.Name);
    }

    [Fact]
    public void The_match_runs_unattended_exactly_while_the_harness_runs()
    {
        Assert.False(ZelMain.IsGMRunning);
        gm.TestPlay();
        Assert.True(ZelMain.IsGMRunning);
        gm.Stop();
        Assert.False(ZelMain.IsGMRunning);
        gm.isRuning = true;   // the HUD's buttons set the flag themselves
        Assert.True(ZelMain.IsGMRunning);
        SceneObject.DestroyImmediate(gm.SceneObject);
        Assert.False(ZelMain.IsGMRunning);
    }

    /// <summary>
    /// Losses 1 to 20 leave the level's indexes and time as they were while count follows the
    /// losses. Loss 21 opens level 1, stores a time other than 0 and sets count back to 0.
    /// </summary>
    [Fact]
    public void A_level_lost_21_times_counts_as_passed_on_the_21st()
    {
        pack.curIndex = 0;
        gm.TestPlay();
        for (int i = 1; i <= 21; i++)
        {
            // Play time has to pass 2 s first, as a match of under one second would store 0 whole
            // seconds.
            Assert.True(env.Host.StepUntil(() => zm.isPlaying && zm.mapMgr!.playTime > 2f, 2000));
            zm.GameOver(false);
            Assert.Equal(i, gm.matches);
            if (i < 21)
            {
                Assert.Equal(i, gm.count);
                Assert.Equal((0, 0), (pack.curIndex, pack.curMaxIndex));
                Assert.Equal(0, pack.GetTime(0));
            }
            env.Host.Step(10);
        }
        Assert.Equal(0, gm.count);
        Assert.Equal((1, 1), (pack.curIndex, pack.curMaxIndex));
        Assert.NotEqual(0, pack.GetTime(0));
        Assert.True(zm.isPlaying);
    }

    [Fact]
    public void A_match_still_running_at_3000_seconds_ends_as_lost_and_passes_its_level()
    {
        pack.curIndex = 1;
        pack.curMaxIndex = 1;
        gm.TestPlay();
        Assert.True(env.Host.StepUntil(() => zm.isPlaying && zm.mapMgr!.playTime > 1f, 2000));
        // Moving the clock to 2999 s and then to 3000.5 s tries both sides of the limit without
        // playing that long.
        zm.mapMgr!.playTime = GMTest.TimeLimit - 1f;
        env.Host.Step();
        Assert.Equal(0, gm.matches);   // not beyond the limit yet
        zm.mapMgr.playTime = GMTest.TimeLimit + 0.5f;
        env.Host.Step();
        Assert.Equal(1, gm.matches);
        Assert.False(gm.lastWin);
        Assert.True(gm.lastDone);
        Assert.Equal(0, gm.count);
        Assert.InRange(pack.GetTime(1), 3000, 3002);
        Assert.Equal((2, 2), (pack.curIndex, pack.curMaxIndex));
    }

    [Fact]
    public void Stop_during_a_match_ends_the_harness()
    {
        gm.TestPlay();
        Assert.True(env.Host.StepUntil(() => zm.mapMgr!.playTime > 0.5f, 2000));
        gm.Stop();
        // The harness is stopped by now, so this end of a match must neither be counted nor move
        // the pack's index.
        zm.GameOver(false);
        env.Host.Step(30);
        Assert.Equal(0, gm.matches);
        Assert.False(zm.isPlaying);
        Assert.Equal(0, pack.curMaxIndex);
    }

    [Fact]
    public void Stop_during_the_pause_starts_no_further_match()
    {
        gm.TestPlay();
        Assert.True(Over(1));
        gm.Stop();
        // Thirty frames outlast the 0.1 s pause, so a restart still pending would show up here.
        env.Host.Step(30);
        Assert.False(zm.isPlaying);
        Assert.Equal(1, gm.matches);
    }

    [Fact]
    public void Registering_twice_records_a_match_once()
    {
        gm.TestPlay();
        gm.TestPlay();
        Assert.True(Over(1));
        env.Host.Step(2);
        Assert.Equal(1, gm.matches);
        Assert.Equal(1, pack.curMaxIndex);
    }
}
