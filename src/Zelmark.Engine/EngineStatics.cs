namespace Zelmark.Engine;

/// <summary>
/// Every owner of the engine's process-wide state, reset to how a fresh program starts: a new empty world,
/// clocks, input, queries, cameras, drawing hooks. One line an owner; a class that gains mutable statics adds
/// its line here. The game's list (GameStatics) starts with this one.
/// </summary>
/// <remarks>
/// Kept on purpose: what the program set up for the run (user data folder and preferences store, log file,
/// random seed, the drawing, text and audio backends a host installs, Resources' registered templates and
/// loaded data), lazily built immutable caches (default materials, sprites), and the caught-exception
/// record of the run (<see cref="ExceptionSink"/>), which a whole autoplay session must keep.
/// </remarks>
public static class EngineStatics
{
    public static void Reset()
    {
        World.ResetStatics();
        Time.ResetStatics();
        Input.ResetStatics();
        Screen.ResetStatics();
        Physics.ResetStatics();
        Camera.ResetStatics();
        RenderSystem.ResetStatics();
        UISystem.ResetStatics();
        EventSystem.ResetStatics();
        Lighting.ResetStatics();
        Audio.ResetForTests();
        Application.ResetState();
    }
}
