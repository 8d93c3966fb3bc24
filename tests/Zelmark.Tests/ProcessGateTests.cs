using Xunit.Abstractions;
using Xunit.Sdk;
using Zelmark.Engine;

namespace Zelmark.Tests;

sealed class ThrowsOnUpdate : Behaviour
{
    protected internal override void Update() => throw new InvalidOperationException("broken on purpose");
}

/// <summary>The tests of the main collection hold the process's shared state one at a time.</summary>
public class ProcessGateTests
{
    [Fact]
    public void A_test_of_the_main_collection_holds_the_gate_from_its_construction()
    {
        Assert.True(ProcessGate.Held);
        Assert.False(ProcessGate.RunsBeside(GetType()));
        // Nested work in the gate runs at once rather than waiting for itself.
        Assert.Equal(3, ProcessGate.Run(() => 3));
        Assert.True(ProcessGate.Held);
    }

    readonly bool heldWhenBuilt = ProcessGate.Held;

    [Fact]
    public void What_work_beside_leaves_behind_is_gone_before_the_next_test_meets_it()
    {
        using var env = new TestEnv();
        new SceneObject("left behind");
        AppPaths.DataRoot = env.UserDir;
        ProcessGate.LeaveFresh();
        Assert.Empty(World.Current.Roots);
        Assert.Equal(ShippedData.Root, AppPaths.DataRoot);
    }

    /// <summary>A window class that does not name a collection (it has no tests: no display is started for it).</summary>
    public sealed class TakesTheDisplay : IClassFixture<Window.DisplayFixture>;

    [Fact]
    public void Window_classes_and_named_ones_run_beside_the_main_collection_each_in_its_own()
    {
        var collections = new GatedCollections(new TestAssembly(Reflector.Wrap(GetType().Assembly)), new NullMessageSink());
        ITestCollection Of(Type t) => collections.Get(Reflector.Wrap(t));
        var main = Of(typeof(ProcessGateTests));
        Assert.Same(main, Of(typeof(ProcessStateTests)));
        // A window class takes the display fixture; a headless one beside says so by its [Collection].
        foreach (var (type, name) in new[] { (typeof(TakesTheDisplay), "TakesTheDisplay"), (typeof(Window.GamePathWindowTests), "GamePathWindowTests"), (typeof(ProcessGateBesideTests), "ProcessGateBesideTests") })
        {
            Assert.NotSame(main, Of(type));
            Assert.Equal(name, Of(type).DisplayName);
            Assert.Same(Of(type), Of(type));
        }
    }

    [Theory]
    // places, ranks in the order they ask, the ranks started before any place is given back
    [InlineData(2, new[] { 5, 0, 3, 1 }, new[] { 0, 1 })]
    [InlineData(1, new[] { 2, 1, 0 }, new[] { 0 })]
    [InlineData(3, new[] { 4, 2 }, new[] { 2, 4 })]
    public void Places_beside_go_to_the_best_ranked_collections_whatever_order_they_ask_in(int count, int[] asking, int[] first)
    {
        var places = new RankedPlaces(count);
        places.Expect(asking.Length);
        var started = new List<int>();
        var asked = asking.Select(rank => (rank, task: places.Take(rank))).ToList();
        bool Started(Task t) => t.Wait(TimeSpan.FromSeconds(5));
        foreach (var (rank, task) in asked)
            if (first.Contains(rank)) Assert.True(Started(task), "rank " + rank + " has no place");
        // Only as many as there are places, whichever asked first.
        Assert.Equal(first.Length, asked.Count(a => a.task.IsCompleted));
        // Each place given back goes to the best-ranked of those still waiting.
        var rest = asked.Where(a => !first.Contains(a.rank)).OrderBy(a => a.rank).ToList();
        foreach (var (rank, task) in rest)
        {
            Assert.False(task.IsCompleted, "rank " + rank + " started before a place was free");
            places.Give(1);
            Assert.True(Started(task), "rank " + rank + " did not take the place given back");
            Assert.All(rest.Where(r => r.rank > rank), r => Assert.False(r.task.IsCompleted));
        }
    }

    [Fact]
    public void An_environment_disposed_after_the_tests_checks_fails_there_with_what_its_engine_caught()
    {
        var env = new TestEnv();
        new SceneObject("thrower").AddComponent<ThrowsOnUpdate>();
        env.Host.Step(1);
        // As a test class's Dispose meets it: the checks after the method have run.
        KeptReplays.Checked = true;
        try
        {
            var e = Assert.Throws<CaughtExceptionsException>(env.Dispose);
            Assert.Contains("broken on purpose", e.Message);
        }
        finally { KeptReplays.Checked = false; }
        Assert.Empty(ExceptionSink.Take());
    }

    [Fact]
    public void The_class_is_built_inside_the_gate_too()
    {
        Assert.True(heldWhenBuilt);
    }
}

/// <summary>A class beside the main collection does its in-process work inside the gate, and is checked there.</summary>
[Collection(nameof(ProcessGateBesideTests))]
public class ProcessGateBesideTests
{
    [Fact]
    public void Outside_the_gate_a_test_environment_is_refused()
    {
        Assert.False(ProcessGate.Held);
        Assert.True(ProcessGate.RunsBeside(GetType()));
        var e = Assert.Throws<InvalidOperationException>(() => new TestEnv());
        Assert.Contains("ProcessGate.Run", e.Message);
    }

    [Fact]
    public void Inside_the_gate_the_environment_works_and_the_gate_is_given_back()
    {
        var dir = ProcessGate.Run(() =>
        {
            Assert.True(ProcessGate.Held);
            using var env = new TestEnv();
            return env.UserDir;
        });
        Assert.False(ProcessGate.Held);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void An_exception_the_engine_caught_inside_the_gate_fails_the_work_and_is_not_left_for_another_test()
    {
        var e = Assert.Throws<CaughtExceptionsException>(() => ProcessGate.Run(() =>
        {
            using var env = new TestEnv();
            new SceneObject("thrower").AddComponent<ThrowsOnUpdate>();
            env.Host.Step(2);
        }));
        Assert.Contains("broken on purpose", e.Message);
        Assert.Empty(ProcessGate.Run(() => ExceptionSink.Take()));
        Assert.False(ProcessGate.Held);
    }
}
