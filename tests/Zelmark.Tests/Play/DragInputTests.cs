/*
 * Plays the player's finger by injecting pointer events into the headless host, then checks drags,
 * swipes and item taps through f.Main, the buildings' lines and the counters in
 * SDKEventManager.LevelData. Start prepares the map and must run first, since the pixel positions
 * depend on a framed camera. Down, Move and Up each inject one event and run one frame, so the
 * checks that follow see the match after it has handled that event.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;
using Zelmark.Tests.Match;

namespace Zelmark.Tests.Play;

/// <summary>The player's finger on a small map, through the headless host's injected pointer.</summary>
public class DragInputTests
{
    /// <summary>
    /// The level index has to be set before Build, and the closing step has to come before Ground
    /// is used, because Ground projects through the match camera.
    /// </summary>
    static MatchFixture Start(B[] builds)
    {
        var f = new MatchFixture();
        DBStyle.Inst.Init();
        DBStyle.Inst.mapdata_normal.curIndex = 5; // no tutorial hand in these tests
        f.Build(builds);
        f.NoAi();
        f.Env.Host.Step(); // the camera frames the map
        return f;
    }

    static Vector2 Px(MatchFixture f, int id) => ZelInputScript.OnScreen(id);

    /// <summary>
    /// Projects a point at height 0 and drops the depth, which the pointer has no use for.
    /// </summary>
    static Vector2 Ground(MatchFixture f, float x, float z)
    {
        var p = f.Main.mCamera!.WorldToScreenPoint(new Vector3(x, 0, z));
        return new Vector2(p.X, p.Y);
    }

    static void Down(MatchFixture f, Vector2 p) { f.Env.Host.PointerDown(p.X, p.Y); f.Env.Host.Step(); }
    static void Move(MatchFixture f, Vector2 p) { f.Env.Host.PointerMove(p.X, p.Y); f.Env.Host.Step(); }
    static void Up(MatchFixture f, Vector2 p) { f.Env.Host.PointerUp(p.X, p.Y); f.Env.Host.Step(); }

    /// <summary>
    /// Ids follow the array: 0 is the player's, 1 neutral, 2 the enemy. A count of 20 gives
    /// building 0 room for two lines, which the swipe test draws.
    /// </summary>
    static readonly B[] ThreeBuildings =
    {
        new(eCamp.Main, 0, -6, 20), new(eCamp.None, -4, 5, 8), new(eCamp.Red, 4, 5, 8),
    };

    [Fact]
    public void A_drag_onto_a_legal_target_shows_blue_and_its_release_makes_a_line_and_counts_it()
    {
        using var f = Start(ThreeBuildings);
        Down(f, Px(f, 0));
        Assert.Same(f[0], f.Main.drag);
        Assert.True(f.Main.line!.Enabled);
        Move(f, Px(f, 1));
        // The target and its validity are settled while the finger is still down; the release only
        // acts on them.
        Assert.Same(f[1], f.Main.endTarget);
        Assert.True(f.Main.isValid);
        Assert.Equal(f.Main.blue, f.Main.line.startColor);
        Assert.True(f.Main.lend!.ActiveSelf);
        Up(f, Px(f, 1));
        Assert.True(f[0].isLink(f[1]));
        Assert.Equal(1, SDKEventManager.LevelData.connect);
        Assert.Null(f.Main.drag);
        Assert.False(f.Main.line.Enabled);
    }

    [Theory]
    [InlineData(2)] // enemy
    [InlineData(1)] // neutral
    public void A_press_on_another_camp_starts_neither_a_drag_nor_a_swipe(int id)
    {
        using var f = Start(ThreeBuildings);
        Down(f, Px(f, id));
        Assert.Null(f.Main.drag);
        // A press on empty ground turns this object on, as the swipe test shows, so finding it off
        // means the press was not taken as a swipe.
        Assert.False(f.Main.taril!.SceneObject.ActiveSelf);
        Up(f, Px(f, id));
        Assert.Empty(f[id].lines);
    }

    [Fact]
    public void At_its_line_limit_the_target_shows_red_and_no_line_is_made()
    {
        // At a count of 5 building 0 has a single line slot, and the line to building 2 fills it.
        using var f = Start(new B[] { new(eCamp.Main, 0, -6, 5), new(eCamp.None, -4, 5, 8), new(eCamp.Red, 4, 5, 8) });
        f[0].CreatLine(f[2]);
        Down(f, Px(f, 0));
        Move(f, Px(f, 1));
        Assert.Same(f[1], f.Main.endTarget);
        Assert.False(f.Main.isValid);
        Assert.Equal(f.Main.red, f.Main.line!.startColor);
        Up(f, Px(f, 1));
        Assert.False(f[0].isLink(f[1]));
        // The setup line came from CreatLine directly and leaves this counter at 0; a drag's
        // release is what raises it.
        Assert.Equal(0, SDKEventManager.LevelData.connect);
    }

    [Fact]
    public void Releasing_over_the_source_or_empty_ground_makes_no_line()
    {
        using var f = Start(ThreeBuildings);
        Down(f, Px(f, 0));
        // The point (0, -1) lies between building 0 at z -6 and the others at z 5, so the finger
        // is over no building.
        Move(f, Ground(f, 0, -1));
        Assert.Equal(f.Main.red, f.Main.line!.startColor);
        Up(f, Ground(f, 0, -1));
        Down(f, Px(f, 0));
        Up(f, Px(f, 0));
        Assert.Empty(f[0].lines);
        Assert.Equal(0, SDKEventManager.LevelData.connect);
    }

    [Fact]
    public void A_drag_whose_press_the_system_cancels_ends_cleanly_without_a_line()
    {
        using var f = Start(ThreeBuildings);
        Down(f, Px(f, 0));
        Move(f, Px(f, 1));
        // The target is valid at this moment, so a release would draw the line; the empty list
        // below proves that a cancel is not handled as a release.
        Assert.True(f.Main.isValid);
        f.Env.Host.PointerCancel();
        f.Env.Host.Step(3);
        Assert.Null(f.Main.drag);
        Assert.False(f.Main.line!.Enabled);
        Assert.Empty(f[0].lines);
    }

    [Fact]
    public void A_swipe_tests_a_segment_only_once_it_is_longer_than_half_a_unit()
    {
        using var f = Start(ThreeBuildings);
        Down(f, Ground(f, -2, -1));
        Assert.True(f.Main.taril!.SceneObject.ActiveSelf);
        var first = f.Main.lastPos;
        Move(f, Ground(f, -1.6f, -1));
        Assert.Equal(first, f.Main.lastPos); // 0.4: nothing tested yet
        // The length is measured from lastPos, still at x -2, not from the previous move: 0.8 is
        // over the half unit, so slow movement adds up until it is tested.
        Move(f, Ground(f, -1.2f, -1));
        Assert.NotEqual(first, f.Main.lastPos);
        Assert.Equal(-1.2f, f.Main.lastPos.X, 2);
    }

    [Fact]
    public void One_swipe_segment_cuts_only_the_first_line_and_the_next_segment_the_other()
    {
        using var f = Start(ThreeBuildings);
        f[0].CreatLine(f[1]);
        f[0].CreatLine(f[2]);
        // Both lines run from (0, -6) to z 5 at x -4 and 4, so they cross z 0 at about x -2.2 and
        // 2.2, and this one segment passes over both.
        Down(f, Ground(f, -5, 0));
        Move(f, Ground(f, 5, 0));
        Assert.Single(f[0].lines);
        Assert.Equal(1, SDKEventManager.LevelData.cut);
        // The way back spans the same width, so it meets whichever line was left.
        Move(f, Ground(f, -5, 0.2f));
        Assert.Empty(f[0].lines);
        Assert.Equal(2, SDKEventManager.LevelData.cut);
        Up(f, Ground(f, -5, 0.2f));
    }

    /// <summary>
    /// Starts with 3 in stock, so a spent item reads 2 and an untouched one 3.
    /// </summary>
    static ShopItemData Item(string buff, int id) => new() { id = id, buff = buff, num = 3 };

    [Fact]
    public void Tapping_an_item_twice_leaves_item_mode_unspent_and_frozen_acts_at_once()
    {
        using var f = Start(ThreeBuildings);
        var inc = Item("increase", 2);
        f.Main.OnClickItem(inc);
        Assert.Same(inc, f.Main.curItem);
        f.Main.OnClickItem(inc);
        Assert.Null(f.Main.curItem);
        Assert.Equal(3, inc.num);

        // Frozen needs no building to be picked: the click itself spends it, and it reaches the
        // enemy's building but not the player's.
        var fz = Item("frozen", 3);
        f.Main.OnClickItem(fz);
        Assert.Null(f.Main.curItem);
        Assert.Equal(2, fz.num);
        Assert.True(f[2].isFrozen);
        Assert.False(f[0].isFrozen);
    }

    [Fact]
    public void In_item_mode_a_tap_on_a_building_the_item_fits_spends_it_and_a_misfit_keeps_waiting()
    {
        using var f = Start(ThreeBuildings);
        var plunder = Item("plunder", 1);
        f.Main.OnClickItem(plunder);
        Down(f, Px(f, 0)); // own building: plunder does not apply
        Up(f, Px(f, 0));
        Assert.Same(plunder, f.Main.curItem);
        Assert.Null(f.Main.drag); // item mode takes the press, no drag
        Down(f, Px(f, 2));
        Up(f, Px(f, 2));
        Assert.Null(f.Main.curItem);
        Assert.Equal(eCamp.Main, f[2].camp);
        Assert.Equal(2, plunder.num);
        var used = Assert.Single(SDKEventManager.LevelData.list);
        // The record holds the item's id and how many were used, not the 2 still in stock.
        Assert.Equal((1, 1), (used.id, used.num));
    }

    [Fact]
    public void Item_mode_closes_by_itself_after_ten_seconds()
    {
        using var f = Start(ThreeBuildings);
        f.Main.OnClickItem(Item("increase", 2));
        // At 60 frames a second this is 9 s, just inside the limit; the next 120 frames bring it
        // to 11 s.
        f.Env.Host.Step(60 * 9);
        Assert.NotNull(f.Main.curItem);
        f.Env.Host.Step(60 * 2);
        Assert.Null(f.Main.curItem);
    }
}
