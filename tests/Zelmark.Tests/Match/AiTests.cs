/*
 * Checks the turns of computer buildings and of the player's own automatic mode (GM). The ordinary
 * tests set decision weights so that just one decision can be drawn, take a turn through Turn and
 * compare the line targets of the building. GM tests call UpdateGMAI directly and empty the shared
 * ZelBuild.tempArr between turns. Two tests look at timing, and the last plays whole matches to
 * show that the seed decides the outcome.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

public class AiTests
{
    /// <summary>
    /// The position of a weight is the decision number: 1 attacks, 2 withdraws, 3 answers an
    /// attacker, 4 reinforces an own building. With one weight above zero, (0, 0, 5) can only draw
    /// decision 2.
    /// </summary>
    static void Weights(params int[] w) => DBStyle.Inst.weightArrs = w;

    /// <summary>One computer turn as the logic step takes it (the shared candidate list emptied first).</summary>
    static void Turn(ZelBuild b)
    {
        ZelBuild.tempArr.Clear();
        b.UpdateAI();
    }

    [Fact]
    public void Withdraw_keeps_every_other_line()
    {
        using var f = new MatchFixture();
        // A count of 150 allows three lines, which the withdrawal needs to show its pattern.
        f.Build(new B[] { new(eCamp.Red, 0, 0, 150, 200), new(eCamp.Main, 6, 0, 5), new(eCamp.Main, -6, 0, 5), new(eCamp.Main, 0, 6, 5) });
        var b = f[0];
        for (int i = 1; i <= 3; i++) b.CreatLine(f[i]);
        Weights(0, 0, 5);
        Turn(b);
        // Of the lines at positions 0, 1 and 2 the middle one stays. On the next turn it stands at
        // position 0 and goes too.
        Assert.Equal(new[] { f[2] }, b.lines.Select(l => l.target));
        b.curValue = 5; // decision 2 works at the limit too
        Turn(b);
        Assert.Empty(b.lines);
    }

    [Fact]
    public void Attack_takes_the_nearest_foreign_building_and_the_earlier_on_ties()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Red, 0, 0, 50), new(eCamp.Red, 2, 0, 5), new(eCamp.Main, 0, 5, 5), new(eCamp.None, 5, 0, 5), new(eCamp.Green, -5, 0, 5) });
        Weights(0, 5);
        // Holds building ids. The own building 1 at distance 2 is closest and in reach, but attack
        // must pass over it.
        Assert.Equal(new[] { 1, 2, 4 }, f[0].CanLines); // building 3 is behind 1
        Turn(f[0]);
        Assert.Equal(new[] { f[2] }, f[0].lines.Select(l => l.target)); // 2 and 4 at 5: the smaller id
        Turn(f[0]);
        Assert.Equal(new[] { f[2], f[4] }, f[0].lines.Select(l => l.target));
        Turn(f[0]); // at its limit of 2 (count 50): nothing
        Assert.Equal(2, f[0].lines.Count);
    }

    [Fact]
    public void Counter_attack_and_reinforce_need_candidates()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Red, 0, 0, 50), new(eCamp.Red, 6, 0, 5), new(eCamp.Main, 0, 6, 5), new(eCamp.Green, -6, 0, 5) });
        Weights(0, 0, 0, 5);
        Turn(f[0]);
        Assert.Empty(f[0].lines); // nobody attacks it
        // Green now attacks building 0, which gives decision 3 its candidate.
        f[3].CreatLine(f[0]);
        Turn(f[0]);
        Assert.Equal(new[] { f[3] }, f[0].lines.Select(l => l.target));

        Weights(0, 0, 0, 0, 5);
        Turn(f[0]);
        Assert.Equal(new[] { f[3], f[1] }, f[0].lines.Select(l => l.target));
        // Raises the limit to three lines, so the unchanged result comes from the lack of a
        // candidate and not from the limit.
        f[0].curValue = 130;
        Turn(f[0]); // the only own neighbour is linked already: nothing more
        Assert.Equal(2, f[0].lines.Count);
    }

    [Fact]
    public void All_zero_weights_do_nothing()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Red, 0, 0, 50), new(eCamp.Main, 6, 0, 5) });
        Weights(0, 0, 0, 0, 0);
        // With nothing to weigh, the draw falls back to decision 0, which leaves the lines alone.
        Assert.Equal(0, DBStyle.Inst.GetRandomAi());
        Turn(f[0]);
        Assert.Empty(f[0].lines);
    }

    [Fact]
    public void Level_delays_give_turns_within_their_range()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Red, 0, 0, 50), new(eCamp.Main, 6, 0, 5) });
        var b = f[0];
        // The range is in seconds, 2 to 6, while the timer's length is in milliseconds, hence
        // 2,000 to 6,000 below.
        b.aiMakingTime = new Vector2(120 / 60f, (120 + 240) / 60f);
        var seen = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            b.resetAiCD();
            seen.Add(b.aiCD.length);
        }
        Assert.All(seen, l => Assert.InRange(l, 2000, 6000));
        // A spread of over 3,000 out of a possible 4,000 shows that the delay is really drawn anew
        // and not fixed somewhere inside the range.
        Assert.True(seen.Max() - seen.Min() > 3000);
    }

    [Fact]
    public void GM_turns_come_every_second_for_the_player()
    {
        using var f = new MatchFixture();
        // Set before Build, because the turn length is read straight after the buildings are made.
        ZelMain.IsGMRunning = true;
        f.Build(new B[] { new(eCamp.Main, 0, 0, 50), new(eCamp.Red, 6, 0, 5), new(eCamp.None, 0, 6, 5) });
        Assert.Equal(1000, f[0].aiCD.length);
        Assert.NotEqual(1000, f[1].aiCD.length);
    }

    [Fact]
    public void GM_answers_attacks_first_then_takes_neutrals()
    {
        using var f = new MatchFixture();
        ZelMain.IsGMRunning = true;
        f.Build(new B[] { new(eCamp.Main, 0, 0, 50), new(eCamp.Red, 6, 0, 5), new(eCamp.None, 0, 6, 5), new(eCamp.Main, -6, 0, 70) });
        f.NoAi();
        f[1].CreatLine(f[0]);
        f[0].UpdateGMAI();
        Assert.Equal(new[] { f[1] }, f[0].lines.Select(l => l.target));
        ZelBuild.tempArr.Clear();
        f[0].UpdateGMAI();
        Assert.Equal(new[] { f[1], f[2] }, f[0].lines.Select(l => l.target));
        ZelBuild.tempArr.Clear();
        f[3].UpdateGMAI(); // the red building is hidden behind 0: the neutral one comes first
        Assert.Equal(new[] { f[2] }, f[3].lines.Select(l => l.target));
        // Second pass once no neutral is left: the own building 0 does not feed 3.
        f[2].addValue(-6, eCamp.Main);
        ZelBuild.tempArr.Clear();
        f[3].curValue = 150;
        f[3].UpdateGMAI();
        // Building 0 has lines to 1 and 2 but none to 3, so 3 may link to it without two own
        // buildings feeding each other.
        Assert.Equal(new[] { f[2], f[0] }, f[3].lines.Select(l => l.target));
    }

    [Fact]
    public void Same_seed_plays_the_same_match()
    {
        // Plays up to 3,000 steps of 1/60 s, which is 50 s, or until the match ends. The owner and
        // count of each building plus the play time serve as a fingerprint of the match.
        static string Play(int seed)
        {
            using var f = new MatchFixture(seed);
            DBStyle.Inst.weightArrs = new[] { 20, 40, 10, 20, 10 };
            ZelMain.IsGMRunning = true;
            f.Build(new B[]
            {
                new(eCamp.Main, 0, -8, 20), new(eCamp.Red, 0, 8, 20), new(eCamp.Green, -6, 0, 20),
                new(eCamp.None, 6, 0, 10), new(eCamp.None, 0, 0, 10, 65, eType.Attack), new(eCamp.Yellow, 6, 8, 20),
            });
            for (int i = 0; i < 3000 && f.Main.isPlaying; i++) f.Map.Step(1f / 60f);
            return string.Join(",", f.Map.builds.Select(b => b.camp + ":" + b.curValue)) + "|" + f.Map.playTime.ToString("0.00");
        }
        var a = Play(7);
        Assert.Equal(a, Play(7));
        // Guards against a seed that is ignored: equal results for seed 7 alone would not show
        // that it has an effect.
        Assert.NotEqual(a, Play(8));
    }
}
