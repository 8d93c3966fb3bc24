namespace brio;

/// <summary>
/// The framework's generic singletons and pools hold one static per type argument, so no list can name them
/// all: each registers its own reset when its class is first used, and the game's reset list runs them.
/// </summary>
public static class FrameworkStatics
{
    static readonly List<Action> resets = new();

    internal static void OnReset(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    public static void ResetGenerics()
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var r in all) r();
    }
}
