/*
 * Exercises Observer's callback lists, untyped and typed, and its static side: the once-a-second
 * tick and the observers looked up by name. The tests register callbacks that append to a log or a
 * counter, notify, and compare the result, so the order of calls is pinned as well as who is
 * called. Probe can also run an action from inside a callback, which is how changes to a list
 * during its own notification are tried. Each test opens a TestEnv first, because SecObs, obs_map
 * and time are static and must start out fresh.
 */
using brio;

namespace Zelmark.Tests.Framework;

public class ObserverTests
{
    /// <summary>Named callbacks that write into one call log; equal delegates for the same name.</summary>
    sealed class Probe
    {
        /// <summary>
        /// Names in the order the callbacks ran. Take joins and empties it, so each result covers
        /// only the calls since the previous Take.
        /// </summary>
        public readonly List<string> calls = new();
        /// <summary>
        /// Action run inside the named callback after its name is logged. It is looked up at call
        /// time, so a test can set it after registering the callback.
        /// </summary>
        public readonly Dictionary<string, Action> onCall = new();
        public void A() => Hit("A");
        public void B() => Hit("B");
        public void C() => Hit("C");
        public void D() => Hit("D");
        void Hit(string n)
        {
            calls.Add(n);
            if (onCall.TryGetValue(n, out var a)) a();
        }
        public string Take() { var s = string.Join("", calls); calls.Clear(); return s; }
    }

    [Fact]
    public void Callbacks_are_called_newest_first_and_registered_once()
    {
        using var env = new TestEnv();
        var p = new Probe();
        var o = new Observer();
        o.AddObserver(p.A);
        o.AddObserver(p.B);
        o.AddObserver(p.C);
        o.AddObserver(p.A); // a fresh delegate of the same method and target is the same callback
        // Adding A again must not move it to the front either: that would give ACB instead of CBA.
        o.Change();
        Assert.Equal("CBA", p.Take());
        Assert.Equal(3, o.mList.Count);

        o.AddObserver(p.B, true); // already registered: still called once at once, not added again
        Assert.Equal("B", p.Take());
        // B still has its middle place, so the immediate call did not re-register it as the
        // newest.
        o.Change();
        Assert.Equal("CBA", p.Take());

        o.RemoveObserver(p.B);
        o.RemoveObserver(p.D); // never registered: nothing
        o.Change();
        Assert.Equal("CA", p.Take());
    }

    // Each row: which callback does what while being called, and the calls of two notifications.
    [Theory]
    [InlineData("self-removal", "CBA", "CA")]
    [InlineData("remove-later", "CBA", "CB")]
    [InlineData("remove-and-readd", "CBA", "CBA")]
    [InlineData("add-during", "CBA", "DCBA")]
    [InlineData("remove-unregistered-then-add", "CBA", "DCBA")]
    public void Changes_made_by_a_callback_during_a_notification(string kind, string first, string second)
    {
        // Every row expects CBA from the first notification, because a change made by a callback
        // only shows in the next one. With "add-during", C adds D while running: D misses the
        // first round and then leads the second, DCBA.
        using var env = new TestEnv();
        var p = new Probe();
        var o = new Observer();
        o.AddObserver(p.A);
        o.AddObserver(p.B);
        o.AddObserver(p.C);
        // C's action would otherwise run again in the second Change and could leave a new pending
        // entry, which the final check of lockList would catch.
        bool once = false;
        void Once(Action a) { if (!once) { once = true; a(); } }
        switch (kind)
        {
            // Needs no Once: B is gone before the second notification and cannot repeat its
            // removal.
            case "self-removal": p.onCall["B"] = () => o.RemoveObserver(p.B); break;
            // C runs first and removes A, which has not been reached yet: A still runs this time.
            case "remove-later": p.onCall["C"] = () => Once(() => o.RemoveObserver(p.A)); break;
            // Both requests together leave B where it was. Had it been taken out and appended as
            // the newest, the second result would be BCA.
            case "remove-and-readd": p.onCall["C"] = () => Once(() => { o.RemoveObserver(p.B); o.AddObserver(p.B); }); break;
            case "add-during": p.onCall["C"] = () => Once(() => o.AddObserver(p.D)); break;
            // A removal of D is recorded while D is not registered; a later add must still register it.
            case "remove-unregistered-then-add": p.onCall["C"] = () => Once(() => { o.RemoveObserver(p.D); o.AddObserver(p.D); }); break;
        }
        o.Change();
        Assert.Equal(first, p.Take());
        o.Change();
        Assert.Equal(second, p.Take());
        // The second Change has dealt with what the first one recorded and no callback asked for
        // anything new, so nothing may be left locked or pending.
        Assert.False(o.isLock);
        Assert.Empty(o.lockList);
    }

    [Fact]
    public void Removal_during_notification_is_pending_until_the_next_change()
    {
        using var env = new TestEnv();
        var p = new Probe();
        var o = new Observer();
        o.AddObserver(p.A);
        o.AddObserver(p.B);
        p.onCall["B"] = () => o.RemoveObserver(p.A);
        // B is newer, so it runs first and asks for A's removal while the list is locked. No
        // second Change follows, so the request stays in lockList.
        o.Change();
        Assert.Equal(2, o.mList.Count);   // still listed
        Assert.Single(o.lockList);        // removal recorded
        // Clear has to empty both lists: the registered callbacks and the removals still waiting.
        o.Clear();
        Assert.Empty(o.mList);
        Assert.Empty(o.lockList);
    }

    [Fact]
    public void A_throwing_callback_does_not_leave_the_observer_locked()
    {
        using var env = new TestEnv();
        var p = new Probe();
        var o = new Observer();
        o.AddObserver(p.A);
        // Registered last and so called first: the exception leaves Change before A is reached.
        o.AddObserver(() => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => o.Change());
        Assert.False(o.isLock);
        // With isLock still set, this would only be recorded and mList would keep two entries. The
        // one that remains is the throwing lambda.
        o.RemoveObserver(p.A); // removed at once, not left pending forever
        Assert.Single(o.mList);
    }

    [Fact]
    public void Typed_observers_pass_their_values_newest_first_with_the_same_rules()
    {
        using var env = new TestEnv();
        var log = new List<string>();
        var one = new Observer<int>();
        // Held in variables because re-adding and removing need an equal delegate, and the same
        // lambda written out twice need not compare equal.
        AcHandler<int> a = v => log.Add("a" + v);
        // b runs before a and removes it on every call. The first removal still lets a1 through
        // and holds from the second notification on, which gives b1, a1, b2.
        AcHandler<int> b = v => { log.Add("b" + v); one.RemoveObserver(a); };
        one.AddObserver(a);
        one.AddObserver(b);
        // Already registered: this must neither log a1 twice nor put a ahead of b.
        one.AddObserver(a);
        one.Change(1);
        one.Change(2);
        Assert.Equal(new[] { "b1", "a1", "b2" }, log);

        log.Clear();
        var two = new Observer<string, bool>();
        AcHandler<string, bool> x = (s, w) => log.Add("x" + s + w);
        AcHandler<string, bool> y = (s, w) => log.Add("y" + s + w);
        two.AddObserver(x);
        two.AddObserver(y);
        two.Change("k", true);
        // Made outside a notification, so it counts at once and only x receives "m".
        two.RemoveObserver(y);
        two.Change("m", false);
        Assert.Equal(new[] { "ykTrue", "xkTrue", "xmFalse" }, log);
    }

    // Frame lengths fed in turn, and the number of ticks after each.
    [Theory]
    [InlineData(new[] { 0.6f, 0.6f }, new[] { 0, 1 })]
    [InlineData(new[] { 1.0f }, new[] { 0 })]
    [InlineData(new[] { 1.0f, 0.001f }, new[] { 0, 1 })]
    [InlineData(new[] { 2.5f, 0.01f, 0.01f }, new[] { 1, 2, 2 })]
    [InlineData(new[] { 0f, 0f }, new[] { 0, 0 })]
    public void Once_a_second_tick_sends_at_most_one_tick_a_call(float[] frames, int[] ticksAfter)
    {
        // A tick needs more than one full second, so 1.0 gives none and 1.0 + 0.001 gives one. For
        // 2.5 the first call ticks once and leaves 1.5, the next reaches 1.51 and ticks again, and
        // the third has only about 0.52.
        using var env = new TestEnv();
        int ticks = 0;
        Observer.SecObs.AddObserver(() => ticks++);
        for (int i = 0; i < frames.Length; i++)
        {
            Observer.Update(frames[i]);
            // Compared after each frame, since a total at the end would not show two ticks sent in
            // one call.
            Assert.Equal(ticksAfter[i], ticks);
        }
    }

    [Fact]
    public void Tick_leaves_the_remainder()
    {
        using var env = new TestEnv();
        Observer.Update(0.6f);
        Observer.Update(0.6f);
        // 0.6 + 0.6 = 1.2, and the tick takes off one second rather than setting the time to zero.
        // Below, 0.2 + 2.5 = 2.7 also loses just one second and keeps 1.7. The 5 is the number of
        // decimals compared.
        Assert.Equal(0.2f, Observer.time, 5);
        Observer.Update(2.5f);
        Assert.Equal(1.7f, Observer.time, 5);
    }

    [Fact]
    public void Named_observers()
    {
        using var env = new TestEnv();
        var got = new List<object>();
        AcHandler<object> f = v => got.Add(v);

        Observer.ChangeObs("never", 1);          // unknown key: nothing, no entry made
        Observer.RemoveObs("never", f);
        Assert.False(Observer.obs_map.ContainsKey("never"));

        Observer.AddObs("gold", f);
        Observer.AddObs("gold", f);
        // f was added twice under the same key but must receive the 5 once.
        Observer.ChangeObs("gold", 5);
        Assert.Equal(new object[] { 5 }, got);

        var before = Observer.obs_map["gold"];
        // Drops the callbacks under the key but keeps its entry in obs_map, unlike ClearAll below,
        // which removes the entries too.
        Observer.ReleaseKey("gold");
        Observer.ChangeObs("gold", 6);
        Assert.Single(got);
        Observer.AddObs("gold", f);
        Assert.Same(before, Observer.obs_map["gold"]);  // the emptied observer is reused
        Observer.ChangeObs("gold", 7);
        Assert.Equal(new object[] { 5, 7 }, got);

        Observer.RemoveObs("gold", f);
        Observer.ChangeObs("gold", 8);
        Assert.Equal(2, got.Count);

        Observer.ClearAll();
        Assert.Empty(Observer.obs_map);
    }

    [Fact]
    public void Reset_gives_each_test_fresh_statics()
    {
        using (var env = new TestEnv())
        {
            Observer.SecObs.AddObserver(() => { });
            Observer.AddObs("k", _ => { });
            Observer.Update(0.5f);
        }
        // The first environment left behind a tick callback, a named observer and half a second of
        // time. None of it may be visible here.
        using var env2 = new TestEnv();
        Assert.Empty(Observer.SecObs.mList);
        Assert.Empty(Observer.obs_map);
        Assert.Equal(0f, Observer.time);
    }
}
