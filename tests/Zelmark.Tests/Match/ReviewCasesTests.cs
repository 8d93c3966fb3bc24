using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

/// <summary>Faults found in a review of the match simulation, each pinned by a case.</summary>
public class ReviewCasesTests
{
    static readonly B[] RedLineToMain = { new(eCamp.Red, 0, 0, 30), new(eCamp.Main, 20, 0, 30), new(eCamp.Green, 0, 9, 5) };

    static int Live(eCamp camp) => ZelPool.Inst.list.Count(u => u.eCamp == camp && !u.isDeath);

    [Fact]
    public void ThawedBuildingResumesItsEmissionInsteadOfBunchingTheFrozenPeriods()
    {
        using var f = new MatchFixture();
        f.Build(RedLineToMain);
        f.NoAi();
        f[0].CreatLine(f[1]); // 30 units: one unit every 1,700 ms
        f.Step(0.02f, 10);    // 200 ms of the first period run
        f.Map.FrozenItems(10000);
        while (f[0].isFrozen) f.Step(0.02f);
        Assert.Equal(0, Live(eCamp.Red));
        // The period goes on where it stood: about 1.5 s after the thaw comes one unit, not a burst.
        f.Step(0.02f, 70);
        Assert.Equal(0, Live(eCamp.Red));
        f.Step(0.02f, 10);
        Assert.Equal(1, Live(eCamp.Red));
        Assert.All(ZelPool.Inst.list.Where(u => !u.isDeath), u => Assert.True(u.Transform.Position.X < 3)); // just set out
    }

    [Fact]
    public void FrozenBuildingShowsAStillAnimatorUntilTheFreezeEnds()
    {
        using var f = new MatchFixture();
        f.Build(RedLineToMain);
        f.NoAi();
        f[0].CreatLine(f[1]);
        f.Env.Host.Step(1);
        float sending = f[0].ani!.speed;
        Assert.True(sending > 0);
        f.Map.FrozenItems(10000);
        f.Env.Host.Step(1);
        Assert.Equal(0f, f[0].ani!.speed);
        while (f[0].isFrozen) f.Step(0.1f);
        f.Env.Host.Step(1);
        Assert.Equal(sending, f[0].ani!.speed);
    }

    [Fact]
    public void ResultRecordsTheEndedMatchsTimeEvenWhenANewMapIsBuiltMeanwhile()
    {
        using var f = new MatchFixture();
        var pack = ZelMapDataStyle.FromLevels("test", eMapType.normal, new[]
        {
            """{"aidelay":60,"aidelay2":60,"ball":[[1,0,-200,0,20,50],[4,0,200,0,5,50]]}""",
            """{"aidelay":60,"aidelay2":60,"ball":[[1,0,-200,0,20,50],[4,0,200,0,20,50]]}""",
        });
        pack.Init();
        DBStyle.Inst.mapdata_normal = pack;
        f.Main.Play();
        f.Main.MoveCamera(1);
        f.Env.Host.Step(10);
        var map = f.Main.mapMgr!;
        for (int i = 0; i < 11; i++) map.Step(0.5f); // 5.5 s played
        map.Get(1).addValue(-(map.Get(1).curValue + 1), eCamp.Main);
        Assert.False(f.Main.isPlaying);
        // Within the second before the result: leave and start the next level.
        f.Main.Clear();
        f.Main.MoveCamera(0);
        f.Main.Play();
        f.Main.MoveCamera(1);
        f.Env.Host.Step(80);
        Assert.Equal(6, pack.GetTime(0)); // 5.5 s, rounded to even
    }
}
