/*
 * Exercises the pools: SceneObjectPool, which copies a template scene object, ObjectPool in its
 * generic and its by-type form, and ListPool. The tests take objects, release them and take again,
 * then compare identities, counts and the recorded get and release callbacks. All three kinds hand
 * out the object released last first.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Framework;

public class PoolTests
{
    /// <summary>
    /// The starting value lets Object_pools see that a pooled instance was built with its field
    /// initialisers run.
    /// </summary>
    public sealed class Unit : Behaviour { public int hp = 3; }
    public sealed class Other : Component { }

    static SceneObject UnitTemplate()
    {
        var t = SceneObject.CreateTemplate("unit");
        t.AddComponent<Unit>();
        return t;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scene_pool_creates_once_then_recycles_last_in_first_out(bool autoActive)
    {
        using var env = new TestEnv();
        var parent = new SceneObject("units").Transform;
        var got = new List<Unit>();
        var released = new List<Unit>();
        // The two callbacks record which units pass through, in order. autoActive decides how a
        // released unit is parked: true deactivates it, false leaves it active and moves it up to
        // height 10000.
        var pool = new SceneObjectPool<Unit>(UnitTemplate(), got.Add, released.Add, parent, autoActive);

        var a = pool.Get();
        Assert.Equal((1, 1, 0), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.Same(parent, a.Transform.Parent);
        Assert.False(a.SceneObject.IsTemplate);
        var b = pool.Get();
        // Moved away from its starting place so that the later check of a's position proves
        // Release parked it.
        a.Transform.Position = new Vector3(1, 2, 3);

        pool.Release(a);
        pool.Release(b);
        Assert.Equal((2, 0, 2), (pool.countAll, pool.countActive, pool.countInactive));
        if (autoActive) Assert.False(b.SceneObject.ActiveSelf);
        else
        {
            Assert.True(b.SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(0, 10000, 0), b.Transform.Position);
        }

        Assert.Same(b, pool.Get());           // the last released comes first
        var again = pool.Get(new SceneObject("elsewhere").Transform);
        Assert.Same(a, again);
        Assert.Same(parent, again.Transform.Parent);  // a recycled object keeps its parent
        Assert.True(again.SceneObject.ActiveSelf);
        if (!autoActive) Assert.Equal(new Vector3(0, 10000, 0), again.Transform.Position); // the caller places it
        Assert.Equal(2, pool.countAll);
        // The get callback runs for new and recycled units alike: a and b when created, then b and
        // a when reused.
        Assert.Equal(new[] { a, b, b, a }, got);
        Assert.Equal(new[] { a, b }, released);
    }

    [Fact]
    public void Scene_pool_adds_the_component_and_skips_objects_destroyed_while_parked()
    {
        using var env = new TestEnv();
        var bare = SceneObject.CreateTemplate("bare");
        var parent = new SceneObject("map");
        // The template has no Unit, so the pool must add one to the copy for Get to return it.
        var pool = new SceneObjectPool<Unit>(bare, null, null, parent.Transform, true);
        var u = pool.Get();
        Assert.NotNull(u);
        pool.Release(u);
        // u is parked under this parent and is destroyed with it while the pool still holds it.
        SceneObject.Destroy(parent);          // the next match's map replaces the old one
        env.Host.Step();
        var fresh = pool.Get(null);
        Assert.NotSame(u, fresh);
        Assert.False(fresh.IsDestroyed);
        // One, not two: the destroyed unit has also left countAll.
        Assert.Equal((1, 1, 0), (pool.countAll, pool.countActive, pool.countInactive));
    }

    [Fact]
    public void Object_pools()
    {
        using var env = new TestEnv();
        int gets = 0, releases = 0;
        var pool = new ObjectPool<List<int>>(_ => gets++, _ => releases++);
        var x = pool.Get();
        var y = pool.Get();
        pool.Release(x);
        pool.Release(y);
        // A null is ignored: the release callback does not run and nothing is parked, so both
        // figures stay at 2.
        pool.Release(null!);
        Assert.Equal((2, 0, 2, 2), (pool.countAll, pool.countActive, pool.countInactive, releases));
        Assert.Same(y, pool.Get());
        Assert.Same(x, pool.Get());
        // Two gets that created a list and two that recycled one.
        Assert.Equal(4, gets);
        Assert.Equal(3, new ObjectPool<Unit>().Get().hp);

        var any = new ObjectPool();
        var s = any.Get(typeof(System.Text.StringBuilder));
        Assert.IsType<System.Text.StringBuilder>(s);
        any.Release(s);
        any.Release(null!);
        // The requested type only matters when a new object has to be built. Here one is waiting,
        // so countAll stays at 1.
        Assert.Same(s, any.Get(typeof(List<int>)));   // whatever lies on top
        Assert.Equal(1, any.countAll);
    }

    [Fact]
    public void List_pool_hands_back_empty_lists_last_in_first_out()
    {
        using var env = new TestEnv();
        var a = ListPool<int>.Get();
        var b = ListPool<int>.Get();
        // Filled before release, so that the checks for empty lists have something to detect.
        a.AddRange(new[] { 1, 2 });
        b.Add(3);
        ListPool<int>.Release(a);
        ListPool<int>.Release(b);
        var first = ListPool<int>.Get();
        Assert.Same(b, first);
        Assert.Empty(first);
        Assert.Same(a, ListPool<int>.Get());
        Assert.Empty(a);
    }
}
