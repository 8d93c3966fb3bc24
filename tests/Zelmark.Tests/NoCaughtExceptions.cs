using System.Reflection;
using Xunit.Sdk;
using Zelmark.Engine;

[assembly: Zelmark.Tests.NoCaughtExceptions]

namespace Zelmark.Tests;

/// <summary>
/// A test fails when the engine caught an exception while it ran (the frame loop keeps going after one, so
/// nothing else would notice). A test that expects one takes it with <see cref="ExceptionSink.Take"/> and
/// checks it. The check runs after the test method; what its class's constructor caught counts too (xunit
/// builds the class before this hook's Before), so the sink is not cleared at the start.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class NoCaughtExceptions : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest)
    {
        // A test beside the main collection checks its in-process work in ProcessGate.Run.
        if (!ProcessGate.Held) return;
        var places = ExceptionSink.Take();
        if (places.Count == 0) return;
        throw new CaughtExceptionsException(places);
    }
}

public sealed class CaughtExceptionsException(IReadOnlyList<ExceptionSink.Place> places)
    : Exception(Describe(places), places[0].First)
{
    static string Describe(IReadOnlyList<ExceptionSink.Place> places) =>
        "in the engine's frame loop: " + ExceptionSink.Headline(places.Sum(p => p.Count), places.Count) + ":\n  "
        + string.Join("\n  ", places.Select(p => p.ToString()));
}
