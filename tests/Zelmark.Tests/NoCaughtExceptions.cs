using System.Reflection;
using Xunit.Sdk;
using Zelmark.Engine;

[assembly: Zelmark.Tests.NoCaughtExceptions]

namespace Zelmark.Tests;

/// <summary>
/// Every test starts with an empty exception sink and fails when the engine caught an exception during it
/// (the frame loop keeps going after one, so nothing else would notice). A test that expects one takes it
/// with <see cref="ExceptionSink.Take"/> and checks it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class NoCaughtExceptions : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => ExceptionSink.Clear();

    public override void After(MethodInfo methodUnderTest)
    {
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
