namespace Zelmark.Bench;

/// <summary>
/// The start-up floor: a bare Raylib-cs window of the game's size that shows one frame and closes. Built into
/// the benchmarks (a JIT start) and on its own (bench/BareWindow), so it can be compiled ahead of time exactly
/// as the game is when the two are compared that way.
/// </summary>
public static class BareWindow
{
    public static int Run()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        Raylib_cs.Raylib.InitWindow(540, 960, "bare");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndDrawing();
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }
}
