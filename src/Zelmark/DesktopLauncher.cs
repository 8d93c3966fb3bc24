namespace Zelmark;

/// <summary>Opens the game's window and runs it (the desktop backend).</summary>
static class DesktopLauncher
{
    public const string NoDisplayMessage = "no display: set DISPLAY or run under xvfb-run";

    public static int Run(int? frames, string? screenshot)
    {
        // The window backend is being built; until it lands the desktop run says so plainly.
        Console.Error.WriteLine("the game window is not available in this build; run with --headless");
        return 1;
    }
}
