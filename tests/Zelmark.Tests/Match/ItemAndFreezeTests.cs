/*
 * Covers the shop items (plunder, increase, frozen) and the freeze they can cause. An item reaches
 * a building directly through OnUseItem or by way of the controller's OnClickItem, which either
 * enters a selection mode or, for frozen, acts on the map at once. Freeze times are in
 * milliseconds of the match clock, which f.Step advances. Marks and animators are checked after a
 * host frame, because that is when they catch up with the logic. NoAi keeps the buildings from
 * drawing lines of their own.
 */
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

public class ItemAndFreezeTests
{
    static ShopItemData Item(string buff) => new() { id = 1, buff = buff, num = 3 };

    /// <summary>
    /// The buildings stand 20 units apart so that a unit stays on its way for a long time, and
    /// green gives the map a second rival.
    /// </summary>
    static readonly B[] RedLineToMain = { new(eCamp.Red, 0, 0, 30), new(eCamp.Main, 20, 0, 30), new(eCamp.Green, 0, 9, 5) };

    /// <summary>
    /// Fallen units stay in the list until the next pool update, so they are left out here.
    /// </summary>
    static int Live(eCamp camp) => ZelPool.Inst.list.Count(u => u.eCamp == camp && !u.isDeath);

    /// <summary>
    /// Plunder takes a foreign building with a count of 1. Increase adds 10 to an own building up
    /// to its ceiling (60 becomes 65) and takes 10 from a rival: 16 becomes 6, while 6 goes to -4
    /// and changes hands with 4. An item that can do nothing returns false and is not spent, such
    /// as increase on a full building or frozen on an own one.
    /// </summary>
    [Theory]
    [InlineData("plunder", eCamp.None, 40, 65, true, eCamp.Main, 1)]
    [InlineData("plunder", eCamp.Red, 7, 65, true, eCamp.Main, 1)]
    [InlineData("plunder", eCamp.Main, 7, 65, false, eCamp.Main, 7)]
    [InlineData("increase", eCamp.Red, 6, 65, true, eCamp.Main, 4)]
    [InlineData("increase", eCamp.Red, 16, 65, true, eCamp.Red, 6)]
    [InlineData("increase", eCamp.Main, 30, 65, true, eCamp.Main, 40)]
    [InlineData("increase", eCamp.Main, 60, 65, true, eCamp.Main, 65)]
    [InlineData("increase", eCamp.Main, 65, 65, false, eCamp.Main, 65)]
    [InlineData("frozen", eCamp.Red, 8, 65, true, eCamp.Red, 8)]
    [InlineData("frozen", eCamp.Main, 8, 65, false, eCamp.Main, 8)]
    [InlineData("none", eCamp.Red, 8, 65, false, eCamp.Red, 8)]
    [InlineData("bogus", eCamp.Red, 8, 65, false, eCamp.Red, 8)]
    public void Items_on_a_building(string buff, eCamp camp, int count, int max, bool spent, eCamp after, int value)
    {
        using var f = new MatchFixture();
        // The extra player and green buildings keep both sides alive, so the match goes on
        // whichever way building 0 changes hands.
        f.Build(new B[] { new(camp, 0, 0, count, max), new(eCamp.Main, 6, 0, 10), new(eCamp.Green, -6, 0, 10) });
        f.NoAi();
        Assert.Equal(spent, f[0].OnUseItem(Item(buff)));
        Assert.Equal(after, f[0].camp);
        Assert.Equal(value, f[0].curValue);
        Assert.Equal(buff == "frozen" && spent, f[0].isFrozen);
    }

    [Fact]
    public void Frozen_building_stops_and_its_units_stand_still_but_can_be_hit()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Red, 0, 0, 30), new(eCamp.Main, 20, 0, 30), new(eCamp.Green, 0, 9, 5) });
        f.NoAi();
        var red = f[0].CreatLine(f[1])!;
        // The unit is made by hand, so the test need not wait for the line's first period.
        var redUnit = red.CreatPlayer(0)!;
        f.Step(0.02f, 5);
        var stood = redUnit.Transform.Position;
        f.Map.FrozenItems(10000);
        Assert.False(f[1].isFrozen); // the player's buildings are never frozen
        int clock = CDData.time;
        // Five seconds pass, half of the freeze. The count of 30 and the single red unit show that
        // neither growth nor emission ran.
        f.Step(0.1f, 50);
        Assert.Equal(stood, redUnit.Transform.Position);
        Assert.Equal(30, f[0].curValue);
        Assert.Equal(1, ZelPool.Inst.list.Count(u => u.eCamp == eCamp.Red));
        // An opposed unit of the player still meets the frozen stream.
        var mine = f[1].CreatLine(f[0])!.CreatPlayer(0)!;
        // At most 4 s more, so no more than 9 of the 10 s are gone and the building must still be
        // frozen afterwards.
        for (int i = 0; i < 200 && !mine.isDeath; i++) f.Step(0.02f);
        Assert.True(redUnit.isDeath);
        Assert.True(mine.isDeath);
        Assert.True(f[0].isFrozen);
        // Six seconds more pass the 10 s mark even if the units met early.
        f.Step(0.1f, 60);
        Assert.True(CDData.time - clock > 10000);
        Assert.False(f[0].isFrozen);
    }

    [Fact]
    public void Taking_a_frozen_building_ends_the_freeze()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Red, 0, 0, 3), new(eCamp.Main, 6, 0, 30), new(eCamp.Green, 0, 9, 5) });
        f.NoAi();
        f[0].Frozen(10000);
        Assert.True(f[0].isFrozen);
        // From 3, -4 leaves -1, so the player gets the building with a count of 1. It grows to 2
        // within the next 1.1 s, although the freeze had nearly 10 s left.
        f[0].addValue(-4, eCamp.Main);
        Assert.False(f[0].isFrozen);
        f.Step(0.1f, 11);
        Assert.Equal(2, f[0].curValue); // producing for the player at once
    }

    [Fact]
    public void Controller_item_mode_and_frozen_at_once()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Red, 0, 0, 3), new(eCamp.Main, 6, 0, 30), new(eCamp.Green, 0, 9, 5) });
        f.NoAi();
        var inc = Item("increase");
        f.Main.OnClickItem(inc);
        Assert.Same(inc, f.Main.curItem);
        Assert.True(f[0].eff_select!.SceneObject.ActiveSelf);
        // Mark 1 is shown on a rival and mark 0 on a building of the player.
        Assert.Equal(1, f[0].eff_select!.index);
        Assert.Equal(0, f[1].eff_select!.index);
        f.Main.OnClickItem(inc); // second tap cancels
        Assert.Null(f.Main.curItem);
        Assert.False(f[0].eff_select!.SceneObject.ActiveSelf);
        // Choosing and cancelling cost nothing; the number drops when an item is used.
        Assert.Equal(3, inc.num);

        var fr = Item("frozen");
        f.Main.OnClickItem(fr);
        // Frozen needs no target, so the click spends one and leaves no item selected.
        Assert.Null(f.Main.curItem);
        Assert.Equal(2, fr.num);
        Assert.True(f[0].isFrozen && f[2].isFrozen && !f[1].isFrozen);
        Assert.True(f[0].eff_frozen!.ActiveSelf);
        Assert.False(f[1].eff_frozen!.ActiveSelf);
    }

    [Fact]
    public void Select_mark_follows_buildings_that_change_hands()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Red, 0, 0, 3), new(eCamp.Main, 6, 0, 64, 65), new(eCamp.Green, 0, 9, 5) });
        f.NoAi();
        f.Main.OnClickItem(Item("increase"));
        // Red's 3 falls to -1 and the building becomes the player's, so its mark must switch from
        // 1 to 0 while the item stays selected.
        f[0].addValue(-4, eCamp.Main);
        f.Env.Host.Step();
        Assert.Equal(0, f[0].eff_select!.index);
        f[1].addValue(1, eCamp.Main); // now full: it cannot take increase
        f.Env.Host.Step();
        Assert.False(f[1].eff_select!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Paid_continue_raises_the_players_counts_without_a_cap()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 60, 65), new(eCamp.Main, 6, 0, 7), new(eCamp.Red, 0, 9, 50) });
        f.Map.SetBuildHpPer(1.2f);
        // 60 × 1.2 = 72 stands above the ceiling of 65, and 7 × 1.2 = 8.4 drops to 8. The rival's
        // 50 is untouched.
        Assert.Equal(72, f[0].curValue);
        Assert.Equal(8, f[1].curValue);
        Assert.Equal(50, f[2].curValue);
        // The ceiling is applied by addValue, so the next gain brings 72 down to 65.
        f[0].addValue(1, eCamp.Main);
        Assert.Equal(65, f[0].curValue);
    }

    [Fact]
    public void Thawed_building_resumes_its_emission_instead_of_bunching_the_frozen_periods()
    {
        using var f = new MatchFixture();
        f.Build(RedLineToMain);
        f.NoAi();
        f[0].CreatLine(f[1]); // 30 units: one unit every 1,700 ms
        f.Step(0.02f, 10);    // 200 ms of the first period run
        f.Map.FrozenItems(10000);
        while (f[0].isFrozen) f.Step(0.02f);
        // Ten seconds hold more than five periods of 1,700 ms. If the line's timer ran on during
        // the freeze, units would appear here or in a burst soon after.
        Assert.Equal(0, Live(eCamp.Red));
        // The period goes on where it stood: about 1.5 s after the thaw comes one unit, not a burst.
        f.Step(0.02f, 70);
        Assert.Equal(0, Live(eCamp.Red));
        f.Step(0.02f, 10);
        Assert.Equal(1, Live(eCamp.Red));
        Assert.All(ZelPool.Inst.list.Where(u => !u.isDeath), u => Assert.True(u.Transform.Position.X < 3)); // just set out
    }

    [Fact]
    public void Frozen_building_shows_a_still_animator_until_the_freeze_ends()
    {
        using var f = new MatchFixture();
        f.Build(RedLineToMain);
        f.NoAi();
        f[0].CreatLine(f[1]);
        // The animator takes its speed on a host frame, so one is run before each reading.
        f.Env.Host.Step(1);
        float sending = f[0].ani!.speed;
        Assert.True(sending > 0);
        f.Map.FrozenItems(10000);
        f.Env.Host.Step(1);
        Assert.Equal(0f, f[0].ani!.speed);
        while (f[0].isFrozen) f.Step(0.1f);
        f.Env.Host.Step(1);
        // The speed returns to the value it had while sending, not to some default.
        Assert.Equal(sending, f[0].ani!.speed);
    }
}
