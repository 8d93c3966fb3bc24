/*
 * Tests ZelUnitQueue on bare buildings and units made straight from scene objects, with no match
 * running. A queue is read in two ways: as a whole, in the order units were added, and as one
 * chain per source building, which Chain walks. Both views must agree after each kind of change.
 */
using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Tests.Match;

/// <summary>The arrival queue of a building: set-out order through removals anywhere, and the chains by source.</summary>
public class UnitQueueTests
{
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 5 })]
    [InlineData(new[] { 2, 3 })]
    [InlineData(new[] { 0, 5, 2, 1, 4, 3 })]
    public void Removing_anywhere_keeps_the_set_out_order_overall_and_by_source(int[] removed)
    {
        using var env = new TestEnv();
        var sources = new[] { Build(0), Build(7) };
        // Even units come from building 0 and odd ones from building 7, so the two chains
        // interleave in the queue.
        var units = Enumerable.Range(0, 6).Select(i => Unit(sources[i % 2])).ToArray();
        var q = new ZelUnitQueue();
        foreach (var u in units) q.Add(u);
        foreach (int r in removed) Assert.True(q.Remove(units[r]));
        // A second removal must report false and change nothing.
        foreach (int r in removed) Assert.False(q.Remove(units[r]));

        // Removing 2 and 3, for example, leaves 0, 1, 4, 5, with chains 0, 4 and 1, 5.
        var left = units.Where((u, i) => !removed.Contains(i)).ToList();
        Assert.Equal(left, q.ToList());
        Assert.Equal(left.Count, q.Count);
        Assert.All(units, u => Assert.Equal(left.Contains(u), q.Contains(u)));
        foreach (var s in sources)
            Assert.Equal(left.Where(u => u.from == s), Chain(q, s.id));
        // Id 3 lies between the two used ids and 99 beyond both; each must give an empty chain.
        Assert.Empty(Chain(q, 3));
        Assert.Empty(Chain(q, 99));
    }

    [Fact]
    public void A_cleared_queue_lets_its_units_join_another_at_its_end()
    {
        using var env = new TestEnv();
        var s = Build(1);
        var a = Unit(s);
        var b = Unit(s);
        var q1 = new ZelUnitQueue();
        var q2 = new ZelUnitQueue();
        q1.Add(a);
        q1.Add(b);
        q1.Clear();
        Assert.Empty(q1);
        Assert.Empty(Chain(q1, 1));
        Assert.False(q1.Remove(a));
        // Added in the reverse of their first order, so links left over from q1 would show.
        q2.Add(b);
        q2.Add(a);
        Assert.Equal(new[] { b, a }, q2.ToList());
        // Joining another queue leaves the old one.
        q1.Add(a);
        Assert.Equal(new[] { b }, q2.ToList());
        Assert.Equal(new[] { a }, Chain(q1, 1));
    }

    /// <summary>
    /// The link to the next unit is kept on the unit itself, so a unit can stand in one queue at a
    /// time.
    /// </summary>
    static List<ZelPlayer> Chain(ZelUnitQueue q, int source)
    {
        var r = new List<ZelPlayer>();
        for (var u = q.FirstFrom(source); u != null; u = u.NextFromSameSource) r.Add(u);
        return r;
    }

    static ZelBuild Build(int id)
    {
        var b = new SceneObject("b" + id).AddComponent<ZelBuild>();
        b.id = id;
        return b;
    }

    static ZelPlayer Unit(ZelBuild from)
    {
        var u = new SceneObject("u").AddComponent<ZelPlayer>();
        u.from = from;
        return u;
    }
}
