using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;
using Zelmark.Engine;

[assembly: CollectionBehavior("Zelmark.Tests.GatedCollections", "Zelmark.Tests", MaxParallelThreads = -1)]
[assembly: TestFramework("Zelmark.Tests.GatedTestFramework", "Zelmark.Tests")]

namespace Zelmark.Tests;

/// <summary>
/// The one way into this process's shared state (the world, the game's statics, the data and user folders,
/// the preferences, the log, the console). The tests of the main collection hold it one after another, each
/// from its class's construction to its disposal. A class of its own collection (a window test, marked
/// [Collection]) runs beside them and only starts children; what it must do in this process (a save
/// seeded, a save read) it does inside <see cref="Run"/>. A class that takes the display fixture is one of
/// those without saying so.
/// </summary>
public static class ProcessGate
{
    static readonly SemaphoreSlim gate = new(1, 1);
    static readonly AsyncLocal<bool> held = new();

    /// <summary>Whether the code running now holds the gate.</summary>
    public static bool Held => held.Value;

    /// <summary>Throws unless the code running now holds the gate (its state would meet another test's).</summary>
    public static void AssertHeld(string what)
    {
        if (!held.Value)
            throw new InvalidOperationException(what + " touches this process's shared state outside the gate: "
                + "a test class of its own collection does it inside ProcessGate.Run");
    }

    /// <summary>True for a class of its own collection: it runs beside the main one and holds the gate only in <see cref="Run"/>.</summary>
    public static bool RunsBeside(Type? testClass) =>
        testClass != null && (testClass.GetCustomAttribute<CollectionAttribute>() != null || typeof(IClassFixture<Window.DisplayFixture>).IsAssignableFrom(testClass));

    /// <summary>Runs in-process work of a test that runs beside the main collection, with the gate held; the
    /// engine's caught exceptions and unverified kept replays of that work fail the test here.</summary>
    public static void Run(Action work) => Run<object?>(() => { work(); return null; });

    public static T Run<T>(Func<T> work)
    {
        if (held.Value) return work();
        gate.Wait();
        held.Value = true;
        KeptReplays.Checked = false;
        try
        {
            var result = work();
            var caught = ExceptionSink.Take();
            if (caught.Count > 0) throw new CaughtExceptionsException(caught);
            var bad = KeptReplays.Take();
            if (bad.Count > 0) throw new XunitException(KeptReplays.Describe(bad));
            return result;
        }
        finally
        {
            // Nothing of this work may be charged to the main collection's next test, nor meet it: this work
            // lands between two of its tests wherever it happens to.
            ExceptionSink.Take();
            KeptReplays.Take();
            LeaveFresh();
            held.Value = false;
            gate.Release();
        }
    }

    /// <summary>The process state back to a fresh start (what a test environment's start does to it).</summary>
    internal static void LeaveFresh()
    {
        Zelmark.Game.GameStatics.Reset();
        AppPaths.UseDefaultDataRoot();
    }

    internal static async Task<RunSummary> Hold(Func<Task<RunSummary>> run)
    {
        await gate.WaitAsync();
        held.Value = true;
        KeptReplays.Checked = false;
        try { return await run(); }
        finally
        {
            KeptReplays.Checked = false;
            held.Value = false;
            gate.Release();
        }
    }

    /// <summary>How many classes of their own collections run at once (each starts windows and servers).</summary>
    internal static readonly int BesideAtOnce = Math.Clamp(Environment.ProcessorCount / 2, 2, 6);
    internal static readonly RankedPlaces Beside = new(BesideAtOnce);
}

/// <summary>
/// The places beside the main collection, handed out by rank (the collection order's: longest first) rather
/// than by arrival. The collections start at once on the thread pool and whichever reached the places first
/// took them, so a long class could start late and keep the whole run waiting for it alone. The first places
/// go out once every collection expected has asked for one (or a second after the first asked, should one
/// never ask); later ones as they are given back, to the best-ranked collection waiting.
/// </summary>
internal sealed class RankedPlaces(int places)
{
    readonly List<(int Rank, long Seq, TaskCompletionSource Given)> waiting = new();
    int free = places, expected = int.MaxValue, asked;
    long seq;
    bool open;

    /// <summary>How many collections will ask for their first place (those that run alone ask later).</summary>
    public void Expect(int collections)
    {
        lock (waiting)
        {
            expected = collections;
            if (asked >= expected) Open();
        }
    }

    public Task Take(int rank)
    {
        var given = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (waiting)
        {
            waiting.Add((rank, seq++, given));
            if (++asked == 1 && !open)
                _ = Task.Delay(TimeSpan.FromSeconds(1)).ContinueWith(_ => { lock (waiting) Open(); }, TaskScheduler.Default);
            if (asked >= expected) Open();
            HandOut();
        }
        return given.Task;
    }

    public void Give(int count)
    {
        lock (waiting)
        {
            free += count;
            HandOut();
        }
    }

    void Open()
    {
        open = true;
        HandOut();
    }

    void HandOut()
    {
        if (!open) return;
        while (free > 0 && waiting.Count > 0)
        {
            int best = 0;
            for (int i = 1; i < waiting.Count; i++)
                if ((waiting[i].Rank, waiting[i].Seq).CompareTo((waiting[best].Rank, waiting[best].Seq)) < 0) best = i;
            var w = waiting[best];
            waiting.RemoveAt(best);
            free--;
            w.Given.TrySetResult();
        }
    }
}

/// <summary>
/// A class beside the main collection that no other such class runs beside: it makes the machine busy on
/// purpose, which would starve the others' windows; or its test sends real pointer and key events in real
/// time (xdotool, the close button): with half a dozen windows drawing at once a frame can take longer than
/// the pauses between the events, and two wheel notches in one frame count as one.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsAloneAttribute : Attribute;

/// <summary>
/// The caller's own settings for the game (a data folder, a home, a loud console) are not the suite's: gone
/// before any test, from this process and so from every child it starts.
/// </summary>
static class CallerSettings
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Clear()
    {
        foreach (var name in new[] { "ZELMARK_DATA", "ZELMARK_HOME", "ZELMARK_VERBOSE" }) Environment.SetEnvironmentVariable(name, null);
    }
}

/// <summary>
/// The main collection holds every test class but those that run beside it: a class named in [Collection]
/// (of that name) and a window class, which takes the display fixture (of its own).
/// </summary>
public sealed class GatedCollections : IXunitTestCollectionFactory
{
    readonly ITestAssembly assembly;
    readonly TestCollection main;
    readonly ConcurrentDictionary<string, ITestCollection> beside = new();

    public GatedCollections(ITestAssembly assembly, IMessageSink diagnostics)
    {
        this.assembly = assembly;
        main = new TestCollection(assembly, null, "Test collection for " + Path.GetFileNameWithoutExtension(assembly.Assembly.AssemblyPath));
    }

    public string DisplayName => "one main collection, window classes beside it";

    public ITestCollection Get(ITypeInfo testClass)
    {
        var type = testClass.ToRuntimeType();
        if (!ProcessGate.RunsBeside(type)) return main;
        var named = testClass.GetCustomAttributes(typeof(CollectionAttribute)).SingleOrDefault();
        var name = named != null ? (string)named.GetConstructorArguments().First() : type.Name;
        return beside.GetOrAdd(name, n => new TestCollection(assembly, Definition(n), n));
    }

    /// <summary>The [CollectionDefinition] class of that name (its collection fixtures), if there is one.</summary>
    ITypeInfo? Definition(string name) =>
        assembly.Assembly.GetTypes(false).FirstOrDefault(t => t.GetCustomAttributes(typeof(CollectionDefinitionAttribute))
            .Any(a => Equals(a.GetConstructorArguments().FirstOrDefault(), name)));
}

/// <summary>xunit as usual, but every test of the main collection runs with <see cref="ProcessGate"/> held.</summary>
public sealed class GatedTestFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName name, ISourceInformationProvider info, IMessageSink sink)
        : XunitTestFrameworkExecutor(name, info, sink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, cases, diagnostics, execution, options)
    {
        readonly ConcurrentDictionary<string, double> took = new();
        LongestFirst? order;
        /// <summary>Those that run alone take their places one collection at a time, so two cannot each hold some.</summary>
        readonly SemaphoreSlim alone = new(1, 1);
        /// <summary>Those that run alone wait until every other collection beside has started.</summary>
        readonly TaskCompletionSource othersStarted = new(TaskCreationOptions.RunContinuationsAsynchronously);
        int othersLeft = -1;

        internal static bool RunsAlone(IXunitTestCase c) => c.TestMethod.TestClass.Class.ToRuntimeType().GetCustomAttribute<RunsAloneAttribute>() != null;

        void CountOthers()
        {
            if (Volatile.Read(ref othersLeft) >= 0) return;
            int n = TestCases.Where(c => !RunsAlone(c) && ProcessGate.RunsBeside(c.TestMethod.TestClass.Class.ToRuntimeType()))
                .Select(c => c.TestMethod.TestClass.TestCollection.UniqueID).Distinct().Count();
            if (Interlocked.CompareExchange(ref othersLeft, n, -1) != -1) return;
            ProcessGate.Beside.Expect(n);
            if (n == 0) othersStarted.TrySetResult();
        }

        protected override async Task AfterTestAssemblyStartingAsync()
        {
            await base.AfterTestAssemblyStartingAsync();
            TestCollectionOrderer = order = new LongestFirst(TestCollectionOrderer, TestCases);
        }

        protected override async Task BeforeTestAssemblyFinishedAsync()
        {
            CollectionTimes.Save(took);
            await base.BeforeTestAssemblyFinishedAsync();
        }

        protected override async Task<RunSummary> RunTestCollectionAsync(IMessageBus bus, ITestCollection collection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cts)
        {
            var runner = new CollectionRunner(collection, testCases, DiagnosticMessageSink, bus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cts);
            bool beside = testCases.Any(c => ProcessGate.RunsBeside(c.TestMethod.TestClass.Class.ToRuntimeType()));
            if (!beside) return await runner.RunAsync();
            // One that runs alone takes every place beside, one at a time as the others give theirs back.
            CountOthers();
            bool runsAlone = testCases.Any(RunsAlone);
            int places = runsAlone ? ProcessGate.BesideAtOnce : 1;
            int rank = order?.Rank(collection) ?? int.MaxValue;
            if (runsAlone)
            {
                await othersStarted.Task;
                await alone.WaitAsync();
                try
                {
                    for (int i = 0; i < places; i++) await ProcessGate.Beside.Take(rank);
                }
                finally { alone.Release(); }
            }
            else await ProcessGate.Beside.Take(rank);
            if (!runsAlone && Interlocked.Decrement(ref othersLeft) == 0) othersStarted.TrySetResult();
            var clock = Stopwatch.StartNew();
            try { return await runner.RunAsync(); }
            finally
            {
                took[collection.DisplayName] = clock.Elapsed.TotalSeconds;
                ProcessGate.Beside.Give(places);
            }
        }
    }

    /// <summary>
    /// The classes beside the main collection start longest first (as long as they took the last time, new
    /// ones before all): a long one started last would keep the whole run waiting for it alone. Those that
    /// run alone come last, when the others are done.
    /// </summary>
    sealed class LongestFirst(ITestCollectionOrderer inner, IEnumerable<IXunitTestCase> cases) : ITestCollectionOrderer
    {
        readonly HashSet<string> alone = cases
            .Where(AssemblyRunner.RunsAlone)
            .Select(c => c.TestMethod.TestClass.TestCollection.DisplayName).ToHashSet();

        readonly ConcurrentDictionary<Guid, int> ranks = new();

        public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> collections)
        {
            var last = CollectionTimes.Load();
            var ordered = inner.OrderTestCollections(collections)
                .OrderBy(c => alone.Contains(c.DisplayName))
                .ThenByDescending(c => last.TryGetValue(c.DisplayName, out var s) ? s : double.MaxValue).ToList();
            for (int i = 0; i < ordered.Count; i++) ranks[ordered[i].UniqueID] = i;
            return ordered;
        }

        /// <summary>Where the collection stands in the order (the places beside go by it).</summary>
        public int Rank(ITestCollection c) => ranks.TryGetValue(c.UniqueID, out var r) ? r : int.MaxValue;
    }

    /// <summary>How long each class beside the main collection took, kept beside the test assembly for the next run's order.</summary>
    static class CollectionTimes
    {
        static string File => Path.Combine(AppContext.BaseDirectory, "collection-times.txt");

        public static Dictionary<string, double> Load()
        {
            var times = new Dictionary<string, double>();
            try
            {
                foreach (var line in System.IO.File.ReadAllLines(File))
                {
                    var parts = line.Split('\t', 2);
                    if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) times[parts[1]] = s;
                }
            }
            catch (IOException) { } // none yet: xunit's own order
            return times;
        }

        public static void Save(IReadOnlyDictionary<string, double> took)
        {
            if (took.Count == 0) return;
            var times = Load();
            foreach (var (name, s) in took) times[name] = s;
            var temp = File + "." + Environment.ProcessId;
            System.IO.File.WriteAllLines(temp, times.OrderByDescending(t => t.Value).Select(t => t.Value.ToString("0.0", CultureInfo.InvariantCulture) + "\t" + t.Key));
            System.IO.File.Move(temp, File, overwrite: true);
        }
    }

    sealed class CollectionRunner(ITestCollection collection, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cts)
        : XunitTestCollectionRunner(collection, cases, diagnostics, bus, orderer, aggregator, cts)
    {
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            new ClassRunner(testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    sealed class ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cts, IDictionary<Type, object> collectionFixtures)
        : XunitTestClassRunner(testClass, @class, cases, diagnostics, bus, orderer, aggregator, cts, collectionFixtures)
    {
        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
            new MethodRunner(testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments).RunAsync();
    }

    sealed class MethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ExceptionAggregator aggregator, CancellationTokenSource cts, object[] constructorArguments)
        : XunitTestMethodRunner(testMethod, @class, method, cases, diagnostics, bus, aggregator, cts, constructorArguments)
    {
        readonly bool beside = ProcessGate.RunsBeside(@class.Type);

        protected override Task<RunSummary> RunTestCaseAsync(IXunitTestCase testCase) =>
            beside ? base.RunTestCaseAsync(testCase) : ProcessGate.Hold(() => base.RunTestCaseAsync(testCase));
    }
}
