/*
 * Checks when a match ends, what observers and the HUD hear, and what is recorded. Most tests
 * build a few buildings and force a capture with addValue: a change that takes the count below
 * zero hands the building to the given camp. The capture triggers a recount of the camps, which
 * may end play and notify overCall at once. The HUD result and the settings' record follow a
 * second later on host frames, so those tests step the host as well.
 */
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

public class EndOfMatchTests
{
    static readonly B[] Three = { new(eCamp.Main, 0, 0, 10), new(eCamp.Red, 6, 0, 10), new(eCamp.None, 0, 6, 10) };

    [Fact]
    public void Taking_the_neutral_ends_nothing_taking_the_last_rival_wins()
    {
        using var f = new MatchFixture();
        f.Build(Three);
        bool? outcome = null;
        f.Main.overCall.AddObserver(w => outcome = w);
        int recounts = 0;
        f.Map.campObs.AddObserver(() => recounts++);

        // A neutral starts below its listed count, so the amount is worked out from curValue. One
        // more than the count takes it below zero and changes its camp.
        f[2].addValue(-(f[2].curValue + 1), eCamp.Main);
        Assert.Equal(eCamp.Main, f[2].camp);
        Assert.Equal(new[] { 0, 2, 0, 0, 1 }, f.Map.buildCampValues);
        Assert.Null(outcome);
        Assert.True(f.Main.isPlaying);

        // Red holds 10, so -11 leaves -1 and the building falls. No rival camp is left, and the
        // player wins.
        f[1].addValue(-11, eCamp.Main);
        Assert.True(outcome);
        Assert.False(f.Main.isPlaying);
        // One recount for each of the two captures.
        Assert.Equal(2, recounts);
    }

    [Fact]
    public void Losing_the_last_building_loses_with_own_units_still_on_the_way()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 100, 100), new(eCamp.Red, 6, 0, 10), new(eCamp.None, 0, 6, 10) });
        f.NoAi();
        f[0].CreatLine(f[1]);
        // 55 steps of 0.02 s are 1.1 s, just past the first period.
        f.Step(0.02f, 55); // one period of 1 s: the first unit is on its way // units of the player are now travelling
        Assert.Contains(ZelPool.Inst.list, u => u.eCamp == eCamp.Main && !u.isDeath);
        bool? outcome = null;
        f.Main.overCall.AddObserver(w => outcome = w);
        f[0].addValue(-(f[0].curValue + 1), eCamp.Red);
        // A null outcome would fail here too, so this also proves that the loss was reported.
        // Units still walking do not keep the player in the match.
        Assert.False(outcome);
    }

    [Fact]
    public void Quick_win_records_at_least_one_second_and_logs_the_outcome()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 10), new(eCamp.Red, 6, 0, 0) });
        // Red must still stand at 0 for the -1 below to take it, so the wait is kept short.
        f.Step(0.02f, 20); // 0.4 s
        f[1].addValue(-1, eCamp.Main);
        // Only 0.4 s were played; the end of the match raises the time to 1 s, and the log line
        // shows the raised value.
        Assert.Equal(1f, f.Map.playTime);
        Assert.True(f.Env.Log.Contains("GameOver:True,id:0,t:1.0"));
    }

    [Fact]
    public void Init_never_ends_a_match_even_without_a_player_building()
    {
        using var f = new MatchFixture();
        bool? outcome = null;
        f.Main.overCall.AddObserver(w => outcome = w);
        // With two rival camps and no player building, a recount during Init would look like a
        // loss. The fixture also clears isPlaying before it calls Init, and that is what keeps the
        // end check quiet.
        f.Main.isPlaying = false;
        var root = new SceneObject("m");
        f.Build(new B[] { new(eCamp.Red, 0, 0, 5), new(eCamp.Green, 6, 0, 5) }, play: false);
        Assert.Null(outcome); // the fixture sets isPlaying only after Init
    }

    [Fact]
    public void Result_follows_one_second_later_and_the_settings_record_it()
    {
        using var f = new MatchFixture();
        var hud = new FakeHud();
        f.Main.ui = hud;
        // The value 2 serves as a marker: while it stands, Win has not run.
        DBStyle.Inst.defMainSpeedScale = 2f; // the settings' Win sets it back
        f.Build(new B[] { new(eCamp.Main, 0, 0, 10), new(eCamp.Red, 6, 0, 0) });
        f.Step(0.02f, 100);
        f[1].addValue(-(f[1].curValue + 1), eCamp.Main);
        // 50 frames are 0.83 s and 70 are 1.17 s, so the result must come between the two checks.
        f.Env.Host.Step(50);
        Assert.Empty(hud.GameOvers);
        Assert.Equal(2f, DBStyle.Inst.defMainSpeedScale);
        f.Env.Host.Step(20);
        Assert.Equal(new[] { true }, hud.GameOvers);
        Assert.Equal(1f, DBStyle.Inst.defMainSpeedScale);
    }

    [Fact]
    public void Under_the_GM_harness_no_result_is_shown()
    {
        using var f = new MatchFixture();
        ZelMain.IsGMRunning = true;
        var hud = new FakeHud();
        f.Main.ui = hud;
        DBStyle.Inst.defMainSpeedScale = 2f;
        f.Build(new B[] { new(eCamp.Main, 0, 0, 10), new(eCamp.Red, 6, 0, 0) });
        bool? outcome = null;
        f.Main.overCall.AddObserver(w => outcome = w);
        f[1].addValue(-1, eCamp.Main);
        // Two seconds are well past the one-second delay, so an empty list means the result was
        // withheld and is not merely late. The observer has still heard the win.
        f.Env.Host.Step(120);
        Assert.True(outcome);
        Assert.Empty(hud.GameOvers);
        Assert.Equal(2f, DBStyle.Inst.defMainSpeedScale);
    }

    [Fact]
    public void Result_records_the_ended_matchs_time_even_when_a_new_map_is_built_meanwhile()
    {
        using var f = new MatchFixture();
        f.Env.MovesTheMatchByItself();
        var pack = ZelMapDataStyle.FromLevels("test", eMapType.normal, new[]
        {
            """{"aidelay":60,"aidelay2":60,"ball":[[1,0,-200,0,20,50],[4,0,200,0,5,50]]}""",
            """{"aidelay":60,"aidelay2":60,"ball":[[1,0,-200,0,20,50],[4,0,200,0,20,50]]}""",
        });
        pack.Init();
        DBStyle.Inst.mapdata_normal = pack;
        f.Main.Play();
        f.Main.MoveCamera(1);
        // Ten frames carry the map past its 0.1 s delayed start, so the direct steps below count
        // as play.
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
        // 80 frames are 1.33 s, so the first match's result arrives while the second map is in
        // place. Reading the time from the current map then would record about a second for level
        // 0 instead of 5.
        f.Env.Host.Step(80);
        Assert.Equal(5, pack.GetTime(0)); // 5.5 s, in whole seconds
    }
}

/// <summary>Records what the match asks of the HUD.</summary>
public sealed class FakeHud : IZelHud
{
    /// <summary>
    /// A list and counters, not flags, let the tests tell one call from several.
    /// </summary>
    public readonly List<bool> GameOvers = new();
    public int Inits, BuyPanels, Enters;
    public void Init() => Inits++;
    public void GameOver(bool win) => GameOvers.Add(win);
    public void OnEnterGame() => Enters++;
    public void showBuyPanel() => BuyPanels++;
}
