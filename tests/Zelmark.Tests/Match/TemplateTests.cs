/*
 * Checks that a building made from its template carries its parts, and that its counter, slot
 * lamps and glow follow the match. Each test builds a small map through MatchFixture, changes it
 * with calls such as CreatLine, RemoveLine and addValue, and steps the host one frame before
 * reading the display. Buildings are indexed in the order of the array given to Build, so f[0] is
 * the player's in these maps.
 */
using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Tests.Match;

public class TemplateTests
{
    [Theory]
    [InlineData(eType.Normal)]
    [InlineData(eType.Cylinder)]
    [InlineData(eType.Triangle)]
    [InlineData(eType.Attack)]
    [InlineData(eType.Defense)]
    public void Building_template_carries_what_the_building_needs(eType type)
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 5, 65, type), new(eCamp.Red, 6, 0, 150, 200) });
        var b = f[0];
        Assert.Equal(type, b.type);
        Assert.Equal(LayerMask.NameToLayer("Build"), b.SceneObject.Layer);
        Assert.NotNull(b.GetComponent<Collider>());
        Assert.NotNull(b.title?.tfCount);
        Assert.NotNull(b.ani);
        Assert.NotNull(b.eff_camp);
        Assert.NotNull(b.eff_lv);
        Assert.NotNull(b.eff_select);
        Assert.NotNull(b.eff_frozen);
        Assert.Equal("gem_2", b.posNode2!.Name);
        Assert.Equal("gem_3", b.posNode3!.Name);
        Assert.Equal("1_glow", b.glowRend!.Name);
        // Display: count, one lamp shown at count 5, three at 150; the second and third gems follow.
        f.Env.Host.Step();
        // Compared by reference: the glow must be the pooled material indexed by camp, so a copy
        // made for one building would fail here.
        Assert.Same(ZelPool.Inst.mats_glow[(int)eCamp.Main], b.glowRend.sharedMaterial);
        Assert.Equal("5", b.title!.tfCount!.text);
        Assert.False(b.posNode2.ActiveSelf);
        Assert.True(f[1].posNode3!.ActiveSelf);
        // Comparing whole sequences also pins the number of lamps at three.
        Assert.Equal(new[] { true, true, true }, f[1].title!.posNodes.Select(n => n.ActiveSelf));
        Assert.Equal(new[] { true, false, false }, b.title.posNodes.Select(n => n.ActiveSelf));
    }

    [Fact]
    public void Slot_lamps_are_centred_and_lit_by_lines()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30), new(eCamp.Red, 6, 0, 5), new(eCamp.Red, -6, 0, 5) });
        f.NoAi();
        f[0].CreatLine(f[1]);
        f.Env.Host.Step();
        var t = f[0].title!;
        // A count of 30 shows two lamps, 0.75 apart, so they stand at -0.375 and 0.375 around the
        // middle.
        Assert.Equal(-0.375f, t.posNodes[0].Transform.LocalPosition.X, 4);
        Assert.Equal(0.375f, t.posNodes[1].Transform.LocalPosition.X, 4);
        // If the two sprites were the same object, the next two checks could not tell a lit lamp
        // from a free one.
        Assert.NotSame(t.sprite, t.spriteOn);
        Assert.Same(t.spriteOn, t.toggles[0].sprite);
        Assert.Same(t.sprite, t.toggles[1].sprite);
        Assert.False(t.toggles[0].Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(t.toggles[1].Transform.GetChild(0).SceneObject.ActiveSelf); // a free slot of the player's
        Assert.True(f[0].ani!.GetBool("atk"));
    }

    [Fact]
    public void The_counter_follows_every_change_of_count_lines_and_camp_and_only_those()
    {
        using var f = new MatchFixture();
        f.Build(new B[] { new(eCamp.Main, 0, 0, 30, 200), new(eCamp.Red, 6, 0, 5), new(eCamp.Red, -6, 0, 5) });
        f.NoAi();
        var b = f[0];
        var t = b.title!;
        // Packs the display into one string: the count, o for a shown lamp, * for a lit one, + for
        // a visible free-slot marker. So "130 ooo *.. _++" is 130 with three lamps, the first lit
        // and the other two marked free. ActiveSelf reads an object's own flag, which is why a
        // marker can read + while its lamp is hidden.
        string Shown() => t.tfCount!.text + " " + string.Join("", t.posNodes.Select(n => n.ActiveSelf ? "o" : "-"))
            + " " + string.Join("", t.toggles.Select(l => ReferenceEquals(l.sprite, t.spriteOn) ? "*" : "."))
            + " " + string.Join("", t.toggles.Select(l => l.Transform.GetChild(0).SceneObject.ActiveSelf ? "+" : "_"));
        // The steps build on each other, so their order matters. In the last one 130 - 131 passes
        // zero by one: Red takes the building with a count of 1, the line is gone and no free slot
        // is marked.
        var steps = new (string what, Action act, string shown)[]
        {
            ("as built", () => { }, "30 oo- ... +++"),
            ("a refresh without a change", () => b.UpdateTitle(), "30 oo- ... +++"),
            ("a line", () => b.CreatLine(f[1]), "30 oo- *.. _++"),
            ("a count of its own", () => b.addValue(100, eCamp.Main), "130 ooo *.. _++"),
            ("a second line", () => b.CreatLine(f[2]), "130 ooo **. __+"),
            ("a line withdrawn", () => b.RemoveLine(b.lines[0]), "130 ooo *.. _++"),
            ("taken by the rival", () => b.addValue(-131, eCamp.Red), "1 o-- ... ___"),
        };
        foreach (var (what, act, shown) in steps)
        {
            act();
            f.Env.Host.Step();
            Assert.True(shown == Shown(), what + ": " + Shown());
        }
    }
}
