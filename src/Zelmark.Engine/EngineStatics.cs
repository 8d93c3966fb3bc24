namespace Zelmark.Engine;

/// <summary>
/// Every owner of the engine's process-wide state, and how it goes back to how a fresh program starts: a new
/// empty world, clocks, input, queries, cameras, drawing hooks. One line an owner; a class that gains mutable
/// statics adds its line here, or to <see cref="Kept"/> with the reason (a test holds every class with mutable
/// statics to one of the two). The game's list (GameStatics) starts with this one.
/// </summary>
public static class EngineStatics
{
    static readonly (Type Owner, Action Reset)[] owners =
    {
        (typeof(World), World.ResetStatics),
        (typeof(Time), Time.ResetStatics),
        (typeof(Input), Input.ResetStatics),
        (typeof(Screen), Screen.ResetStatics),
        (typeof(Physics), Physics.ResetStatics),
        (typeof(Camera), Camera.ResetStatics),
        (typeof(RenderSystem), RenderSystem.ResetStatics),
        (typeof(RenderTexture), RenderTexture.ResetStatics),
        (typeof(ShaderGlobals), ShaderGlobals.ResetStatics),
        (typeof(UISystem), UISystem.ResetStatics),
        (typeof(EventSystem), EventSystem.ResetStatics),
        (typeof(Lighting), Lighting.ResetStatics),
        (typeof(Audio), Audio.ResetForTests),
        (typeof(Application), Application.ResetState),
        (typeof(PlayerNotice), PlayerNotice.ResetStatics),
    };

    /// <summary>Process-wide state that a reset keeps on purpose.</summary>
    static readonly Type[] kept =
    {
        // set up for the run by the program, the test environment or a host (a tool points the data folder at a
        // copy for a while and puts it back; the test environment sets both folders afresh for every test)
        typeof(AppPaths), typeof(PlayerPrefs), typeof(Log), typeof(RunMarker), typeof(Rand), typeof(Graphics), typeof(TextMeasure),
        // the run's record of caught exceptions: a whole autoplay session must keep it
        typeof(ExceptionSink),
        // a counter that only orders: two live assets must never share a number, so it never goes back
        typeof(Asset),
        // immutable data built once, and scratch space emptied after each use
        typeof(MeshRenderer), typeof(ExecuteEvents),
    };

    public static IEnumerable<Type> Owners => owners.Select(o => o.Owner);
    public static IReadOnlyList<Type> Kept => kept;

    public static void Reset()
    {
        foreach (var (_, reset) in owners) reset();
    }
}
