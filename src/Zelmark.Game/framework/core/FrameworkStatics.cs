namespace brio;

/// <summary>Puts the framework's process-wide state back to how a fresh program starts (tests).</summary>
public static class FrameworkStatics
{
    static readonly List<Action> resets = new();

    /// <summary>Generic singletons and pools register their own reset when their class is first used.</summary>
    internal static void OnReset(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    public static void Reset()
    {
        CDData.ResetForTests();
        Observer.ResetStatics();
        EventDispather.ResetStatics();
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var r in all) r();
    }
}
