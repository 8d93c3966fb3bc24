using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

public class ScenarioTests
{
    /// <summary>
    /// A shipped level from the start button to the recorded win: the player's buildings are steered by the
    /// GM rules (called by the test, so the controller records the result itself).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Shipped_level_is_played_to_the_end_and_its_win_recorded(int level)
    {
        using var env = new TestEnv(seed: 3);
        // The player's buildings follow the harness's rules, called by the test.
        env.MovesTheMatchByItself();
        bool? outcome = null;
        var (main, pack) = MatchFixture.ShippedLevel(level, w => outcome = w);

        main.Clear();
        main.Play();
        main.MoveCamera(1);
        for (int frame = 0; frame < 60 * 600 && outcome == null; frame++)
        {
            env.Host.Step();
            if (frame % 20 != 0 || main.mapMgr == null) continue;
            foreach (var b in main.mapMgr.builds)
            {
                if (!b.isPlaying || b.camp != eCamp.Main) continue;
                ZelBuild.tempArr.Clear();
                b.UpdateGMAI();
            }
        }
        Assert.True(outcome);
        float t = main.mapMgr!.playTime;
        Assert.Contains(env.Log.Lines, l => l.StartsWith("GameOver:True,id:" + level + ",t:"));
        env.Host.Step(70); // the result follows a second later
        Assert.Equal(level + 1, pack.curMaxIndex);
        Assert.Equal((int)MathF.Floor(t), pack.GetTime(level));
    }
}
