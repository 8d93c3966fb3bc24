/*
 * Checks that quit handlers belong to the world they were added in: a world reset or a fresh
 * HeadlessHost drops them, while a host made with fresh: false keeps them. Each test opens a
 * TestEnv and subscribes to Application.Quitting; the first two then end the run themselves
 * through RunQuitting. The last one resets the world instead and uses a weak reference to see
 * whether the old subscription still holds its object.
 */
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

/// <summary>What runs when a run ends cleanly, and which world's handlers those are.</summary>
public class QuitHandlerTests
{
    [Theory]
    [InlineData("world reset", false)]        // a fresh world for the next test, autoplay run or replay check
    [InlineData("headless host", false)]      // a headless run starts its own world
    [InlineData("host on this world", true)]  // a host that keeps the world keeps its handlers too
    [InlineData("nothing", true)]
    public void A_quit_handler_runs_only_in_the_quit_of_the_world_it_was_added_in(string between, bool runs)
    {
        using var env = new TestEnv();
        int ran = 0;
        Application.Quitting += () => ran++;
        switch (between)
        {
            case "world reset": World.Reset(); break;
            case "headless host": _ = new HeadlessHost(); break;
            case "host on this world": _ = new HeadlessHost(fresh: false); break;
        }
        Application.RunQuitting();
        Assert.Equal(runs ? 1 : 0, ran);
        // A second quit must add nothing: ran stays at 1 where the handler was kept and at 0 where
        // it was dropped.
        Application.RunQuitting();
        Assert.Equal(runs ? 1 : 0, ran); // once
        Assert.Equal(0, Application.QuittingCount);
    }

    [Fact]
    public void A_handler_taken_back_does_not_run_and_one_that_throws_keeps_none_of_the_others_from_running()
    {
        using var env = new TestEnv();
        var order = new List<string>();
        Action gone = () => order.Add("gone");
        Application.Quitting += () => order.Add("first");
        Application.Quitting += gone;
        Application.Quitting += () => throw new InvalidOperationException("broken at quit");
        Application.Quitting += () => order.Add("last");
        Application.Quitting -= gone;
        Application.RunQuitting();
        Assert.Equal(new[] { "first", "last" }, order);
        var place = Assert.Single(ExceptionSink.Take());
        Assert.Equal("quit", place.Where);
        Assert.Equal("broken at quit", place.First.Message);
    }

    [Fact]
    public void A_behaviour_left_behind_by_an_earlier_world_is_not_kept_alive_by_its_quit_handler()
    {
        using var env = new TestEnv();
        var left = Leave();
        World.Reset();
        // The second collection takes what only became free once the finalizers of the first had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(left.IsAlive, "the dropped world's object is still held");
    }

    /// <summary>
    /// Kept out of line so that the local b cannot live on in the test's own stack frame and hold
    /// the object through the collections.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference Leave()
    {
        var b = new SceneObject("quits").AddComponent<QuitsBehaviour>();
        return new WeakReference(b);
    }

    sealed class QuitsBehaviour : Behaviour
    {
        /// <summary>
        /// The delegate holds this behaviour, so a handler list that outlived its world would keep
        /// it reachable.
        /// </summary>
        protected internal override void Awake() => Application.Quitting += OnQuit;
        void OnQuit() { }
    }
}
