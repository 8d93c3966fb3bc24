/*
 * Drives the match controller through whole runs: start, clear, replay, game over, and levels that
 * fail to load. Load installs a one-level pack in the DBStyle settings, after which Play builds
 * the map and MoveCamera(1) brings it into view. Host frames then let the delayed start fire, at
 * sixty frames to the second. Tests that need a running match at once call the fixture's BuildJson
 * instead.
 */
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

public class ControllerTests
{
    /// <summary>
    /// The first number of each ball entry is its camp (0 neutral, 1 the player, 4 red). The third
    /// and fourth are its position, so the wall at 0,0 cuts the straight path between the first two
    /// buildings.
    /// </summary>
    const string Level = """{"aidelay":60,"aidelay2":60,"ball":[[1,0,-200,0,20,50],[4,2,200,0,12,50],[0,0,0,200,12,50]],"wall":[[0,0]]}""";

    /// <summary>The pack in play holds this one level.</summary>
    static ZelMapDataStyle Load(MatchFixture f, string json)
    {
        // Create the fixture first: its constructor resets DBStyle, which would drop a pack
        // installed earlier.
        var pack = ZelMapDataStyle.FromLevels("test", eMapType.normal, new[] { json });
        pack.Init();
        DBStyle.Inst.mapdata_normal = pack;
        return pack;
    }

    [Fact]
    public void Level_starts_a_tenth_of_a_second_after_the_map_is_shown()
    {
        using var f = new MatchFixture();
        Load(f, Level);
        var hud = new FakeHud();
        f.Main.ui = hud;
        f.Main.Clear();
        f.Main.Play();
        f.Main.MoveCamera(1);
        var map = f.Main.mapMgr!;
        Assert.True(f.Main.isPlaying);
        Assert.True(f.Main.mCamera!.Enabled);
        // The array is indexed by camp: one neutral, one player and one red building.
        Assert.Equal(new[] { 1, 1, 0, 0, 1 }, map.buildCampValues);
        Assert.Equal(4, map.Get(2).curValue); // neutral starts at a third
        Assert.Empty(map.Get(0).CanLines);
        Assert.False(map.Get(0).isPlaying);
        // Five frames are 0.083 s and seven are 0.117 s, so the two checks lie on either side of
        // the 0.1 s start.
        f.Env.Host.Step(5);
        Assert.False(map.Get(0).isPlaying);
        f.Env.Host.Step(2);
        Assert.True(map.Get(0).isPlaying);
        Assert.Equal(new[] { 2 }, map.Get(0).CanLines); // the wall stands between 0 and 1
        Assert.Equal(2, hud.Inits);
    }

    [Fact]
    public void Clear_tidies_the_match_and_replay_builds_a_fresh_map()
    {
        using var f = new MatchFixture();
        Load(f, Level);
        f.Main.Play();
        f.Main.MoveCamera(1);
        f.Env.Host.Step(60);
        var first = f.Main.mapMgr!;
        first.Get(0).CreatLine(first.Get(2));
        // Two seconds give the new line time to send units, so the pool has something for Clear to
        // empty.
        f.Env.Host.Step(120);
        Assert.NotEmpty(ZelPool.Inst.list);
        f.Main.Clear();
        Assert.False(f.Main.isPlaying);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Empty(ZelPool.Inst.list);
        f.Main.Play();
        // Clear merely hides the old map; the next Play destroys it.
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.NotSame(first, f.Main.mapMgr);
        f.Main.MoveCamera(0);
        Assert.False(f.Main.mCamera!.Enabled);
    }

    [Fact]
    public void Broken_level_is_reported_and_no_match_starts()
    {
        using var f = new MatchFixture();
        // The pack holds one level at index 0, so index 5 has nothing to load.
        Load(f, Level).curIndex = 5;
        f.Main.Play();
        f.Main.MoveCamera(1);
        f.Env.Host.Step(10);
        Assert.False(f.Main.isPlaying);
        Assert.Null(f.Main.mapMgr);
        Assert.Single(f.Env.Log.Errors); // the pack reports it; the controller adds nothing
    }

    [Fact]
    public void Unreadable_level_text_starts_no_match()
    {
        using var f = new MatchFixture();
        Load(f, "{ not json");
        f.Main.Play();
        f.Main.MoveCamera(1);
        f.Env.Host.Step(10);
        Assert.False(f.Main.isPlaying);
        Assert.Null(f.Main.mapMgr);
        Assert.Single(f.Env.Log.Errors);
    }

    [Fact]
    public void Game_over_is_ignored_unless_playing_and_announced_once()
    {
        using var f = new MatchFixture();
        f.BuildJson(Level);
        var seen = new List<bool>();
        f.Main.overCall.AddObserver(seen.Add);
        // 25 steps of 0.1 s give the t:2.5 in the log. The first GameOver ends play, so the second
        // is ignored and the observer hears just the loss.
        f.Step(0.1f, 25);
        f.Main.GameOver(false);
        f.Main.GameOver(true);
        Assert.Equal(new[] { false }, seen);
        Assert.True(f.Env.Log.Contains("GameOver:False,id:0,t:2.5"));
    }

    [Fact]
    public void Replay_without_clear_does_not_end_during_the_new_maps_init()
    {
        using var f = new MatchFixture();
        var pack = ZelMapDataStyle.FromLevels("test", eMapType.normal, new[] { Level, """{"ball":[[4,0,-200,0,20,50],[0,0,200,0,12,50]]}""" });
        pack.Init();
        DBStyle.Inst.mapdata_normal = pack;
        var seen = new List<bool>();
        f.Main.overCall.AddObserver(seen.Add);
        f.Main.Play();
        Assert.True(f.Main.isPlaying);
        // Counting camps while this map is set up finds no player building, which would read as a
        // loss if the controller still counted as playing from the first match.
        pack.curIndex = 1; // a map without a player building
        f.Main.Play();
        Assert.Empty(seen);
        Assert.True(f.Main.isPlaying);
    }

    [Fact]
    public void First_play_of_an_item_level_offers_the_items_once()
    {
        using var f = new MatchFixture();
        var hud = new FakeHud();
        f.Main.ui = hud;
        // The fixture's settings are fresh, so their current pack is initialised before the level
        // is built.
        DBStyle.Inst.curMapDataStyle.Init();
        const string items = """{"item":1,"ball":[[1,0,-200,0,20,50],[4,0,200,0,12,50]]}""";
        f.BuildJson(items);
        Assert.Equal(1, hud.BuyPanels);
        f.BuildJson(items);
        Assert.Equal(1, hud.BuyPanels);
    }
}
