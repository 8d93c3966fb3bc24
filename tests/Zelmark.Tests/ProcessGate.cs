using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;
using Zelmark.Engine;

[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = -1)]
[assembly: TestFramework("Zelmark.Tests.GatedTestFramework", "Zelmark.Tests")]

namespace Zelmark.Tests;

/// <summary>
/// The one way into this process's shared state (the world, the game's statics, the data and user folders,
/// the preferences, the log, the console). The tests of the main collection hold it one after another, each
/// from its class's construction to its disposal. A class of its own collection (a window test, marked
/// [Collection]) runs beside them and only starts children; what it must do in this process (a save
/// seeded, a save read) it does inside <see cref="Run"/>.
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
    public static bool RunsBeside(Type? testClass) => testClass?.GetCustomAttribute<CollectionAttribute>() != null;

    /// <summary>Runs in-process work of a test that runs beside the main collection, with the gate held; the
    /// engine's caught exceptions and unverified kept replays of that work fail the test here.</summary>
    public static void Run(Action work) => Run<object?>(() => { work(); return null; });

    public static T Run<T>(Func<T> work)
    {
        if (held.Value) return work();
        gate.Wait();
        held.Value = true;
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
            // Nothing of this work may be charged to the main collection's next test.
            ExceptionSink.Take();
            KeptReplays.Take();
            held.Value = false;
            gate.Release();
        }
    }

    internal static async Task<RunSummary> Hold(Func<Task<RunSummary>> run)
    {
        await gate.WaitAsync();
        held.Value = true;
        try { return await run(); }
        finally
        {
            held.Value = false;
            gate.Release();
        }
    }

    /// <summary>How many classes of their own collections run at once (each starts windows and servers).</summary>
    internal static readonly SemaphoreSlim Beside = new(Math.Clamp(Environment.ProcessorCount / 2, 2, 6));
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
        protected override async Task<RunSummary> RunTestCollectionAsync(IMessageBus bus, ITestCollection collection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cts)
        {
            var runner = new CollectionRunner(collection, testCases, DiagnosticMessageSink, bus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cts);
            bool beside = testCases.Any(c => ProcessGate.RunsBeside(c.TestMethod.TestClass.Class.ToRuntimeType()));
            if (!beside) return await runner.RunAsync();
            await ProcessGate.Beside.WaitAsync();
            try { return await runner.RunAsync(); }
            finally { ProcessGate.Beside.Release(); }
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
