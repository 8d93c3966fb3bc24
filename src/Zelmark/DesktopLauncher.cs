using Zelmark.Engine;
using Zelmark.Engine.Raylib;
using Zelmark.Game.Shell;

namespace Zelmark;

/// <summary>Opens the game's window and runs it (the desktop backend).</summary>
public static class DesktopLauncher
{
    public const string NoDisplayMessage = NoDisplayException.DefaultMessage;

    /// <summary>Runs the game's first scene in the window.</summary>
    public static int Run(int? frames, string? screenshot) => Run(GameEntry.Start, frames, screenshot);

    /// <summary>
    /// Opens the window, builds the first scene and runs it until the game quits, the window is closed or
    /// <paramref name="frames"/> frames have run; with <paramref name="screenshot"/> the last frame is saved as PNG.
    /// Returns the exit code (1 and one line on standard error when there is no display).
    /// </summary>
    public static int Run(Action firstScene, int? frames, string? screenshot)
    {
        DesktopHost host;
        try { host = new DesktopHost(); }
        catch (NoDisplayException e)
        {
            Log.ToFileOnly(LogLevel.Error, e.Message);
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            firstScene();
            StartMarks.Mark("scene built");
            return host.Run(frames, screenshot);
        }
    }
}
