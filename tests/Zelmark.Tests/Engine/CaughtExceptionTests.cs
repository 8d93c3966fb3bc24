/*
 * Drives behaviours that throw on purpose through the frame loop and follows the exceptions to
 * where they are reported. The loop catches them and ExceptionSink groups them by place with a
 * count, while the log gets one error per place. From there NoCaughtExceptions turns the record
 * into a test failure and RunFaults into a message and exit code. The sink is shared by the tests
 * and outlives a TestEnv, so a test that provokes exceptions has to empty it before it ends.
 */
using System.Collections;
using System.Reflection;
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

/// <summary>The frame loop keeps going past a throwing behaviour, and what it caught fails the test or run.</summary>
public class CaughtExceptionTests
{
    /// <summary>Throws from the one callback it is told to; counts its updates.</summary>
    sealed class Thrower : Renderer
    {
        public string When = "";
        public int Updates;
        void Maybe(string now) { if (When == now) throw new InvalidOperationException("thrown in " + now); }
        protected internal override void Start() => Maybe("Start");
        /// <summary>
        /// Counts before it may throw, so an update that fails is still counted and the test can
        /// tell that the frame loop kept calling it.
        /// </summary>
        protected internal override void Update() { Updates++; Maybe("Update"); }
        protected internal override void LateUpdate() => Maybe("LateUpdate");
        protected internal override void OnCloned() => Maybe("OnCloned");
        protected internal override void Collect(RenderList list) => Maybe("Collect");
        /// <summary>
        /// Yields once first, so the exception comes when the routine is resumed and not at its
        /// first move.
        /// </summary>
        public IEnumerator Broken() { yield return null; Maybe("routine"); }
    }

    sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// The count is what three frames give: Update, LateUpdate and Collect throw in each frame, so
    /// 3, while Start and OnCloned run once. A routine that threw is finished and is not resumed,
    /// so 1.
    /// </summary>
    [Theory]
    [InlineData("Start", "Start of Thrower", 1)]
    [InlineData("Update", "Update of Thrower", 3)]
    [InlineData("LateUpdate", "LateUpdate of Thrower", 3)]
    [InlineData("Collect", "render collect of Thrower", 3)]
    [InlineData("OnCloned", "OnCloned of Thrower", 1)]
    [InlineData("routine", "routine of Thrower", 1)]
    public void A_throwing_callback_is_caught_logged_once_counted_and_the_frame_goes_on(string when, string where, int count)
    {
        using var env = new TestEnv();
        // A healthy bystander: its three updates show that the other object's exception did not
        // cut the frame short.
        var other = new SceneObject("other").AddComponent<Counter>();
        var template = SceneObject.CreateTemplate("thrower");
        // Set on the template and carried over by the copy, because OnCloned is raised on a clone
        // and must already find its trigger there.
        template.AddComponent<Thrower>().When = when;
        var t = SceneObject.Instantiate(template).GetComponent<Thrower>()!;
        if (when == "routine") t.StartCoroutine(t.Broken());
        // Each frame's list read, as a window draws it (a headless frame builds it only when asked).
        for (int i = 0; i < 3; i++) { env.Host.Step(); _ = env.Host.LastFrame; }

        Assert.Equal(3, other.Updates);
        Assert.Equal(3, t.Updates);
        var place = Assert.Single(ExceptionSink.Take());
        Assert.Equal(where, place.Where);
        Assert.Equal(count, place.Count);
        Assert.Equal("thrown in " + when, place.First.Message);
        var logged = Assert.Single(env.Log.Errors);
        // OnCloned throws inside Instantiate, before any step, hence frame 0; the other cases
        // throw during the first step, frame 1.
        Assert.StartsWith("exception in " + where + " (thrower) at frame " + (when == "OnCloned" ? 0 : 1) + ": InvalidOperationException: thrown in " + when + "\n", logged);
        Assert.Contains(nameof(Thrower), logged.Split('\n')[1]); // the stack follows
    }

    [Fact]
    public void Two_spots_are_two_places_and_the_summary_counts_both()
    {
        using var env = new TestEnv();
        var a = new SceneObject("a").AddComponent<Thrower>();
        a.When = "Update";
        var b = new SceneObject("b").AddComponent<Thrower>();
        b.When = "LateUpdate";
        env.Host.Step(2);
        // Two frames with two throwers make 4 exceptions, grouped by callback and type into 2
        // places of 2 each.
        Assert.Equal("4 exceptions caught in 2 places:\n  2 x Update of Thrower: InvalidOperationException: thrown in Update"
            + "\n  2 x LateUpdate of Thrower: InvalidOperationException: thrown in LateUpdate", ExceptionSink.Summary());
        // One error per place, not per exception: the repeats in the second frame raise the count
        // without logging again.
        Assert.Equal(2, env.Log.Errors.Count());
        Assert.Equal(2, ExceptionSink.Take().Count);
        Assert.Null(ExceptionSink.Summary());
    }

    [Fact]
    public void A_test_whose_behaviour_throws_fails_after_it_ends()
    {
        var hook = new NoCaughtExceptions();
        var method = MethodBase.GetCurrentMethod() as MethodInfo;
        // The environment is disposed before the hook is called, as it would be after a real test;
        // the sink's record must survive that.
        using (var env = new TestEnv())
        {
            new SceneObject("x").AddComponent<Thrower>().When = "Update";
            env.Host.Step();
        }
        var e = Assert.Throws<CaughtExceptionsException>(() => hook.After(method!));
        Assert.Contains("1 x Update of Thrower: InvalidOperationException: thrown in Update", e.Message);
        Assert.Equal("thrown in Update", e.InnerException!.Message);
        hook.After(method!); // taken: nothing left to fail the next test
    }

    /// <summary>
    /// Strictness turns a successful code 0 into 1 when something was caught. A code that already
    /// tells of a failure, here 2, is kept, and without strictness the code stays as it was.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0, 0)]
    [InlineData(true, true, 0, 1)]
    [InlineData(true, false, 0, 0)]
    [InlineData(true, true, 2, 2)]
    public void A_run_that_caught_exceptions_says_so_and_a_strict_run_fails(bool threw, bool strict, int code, int expected)
    {
        using var env = new TestEnv();
        if (threw)
        {
            new SceneObject("x").AddComponent<Thrower>().When = "Update";
            env.Host.Step(2);
        }
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is put back in a finally,
        // even when the assertion fails.
        var keep = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(expected, RunFaults.Finish(code, strict)); }
        finally { Console.SetError(keep); }
        if (threw)
        {
            Assert.StartsWith("zelmark: 2 exceptions caught in 1 place during the run (details in ", err.ToString());
            Assert.Contains(env.Log.Errors, l => l.StartsWith("2 exceptions caught in 1 place:\n  2 x Update of Thrower"));
            ExceptionSink.Take();
        }
        else Assert.Equal("", err.ToString());
    }
}
