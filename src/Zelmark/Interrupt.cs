using System.Runtime.InteropServices;
using Zelmark.Engine;

namespace Zelmark;

/// <summary>
/// Ctrl+C or a termination signal while the game runs ends it as Quit does: at the next frame, with the quit
/// handlers and the save written; the exit code then says it was interrupted (130, 143). Outside the frame
/// loop (a tool at work) or at a second signal the process ends at once, as it would without this.
/// </summary>
public static class Interrupt
{
    public const int InterruptedCode = 130, TerminatedCode = 143;

    static readonly List<PosixSignalRegistration> registrations = new();

    public static void Install()
    {
        if (registrations.Count > 0) return;
        Register(PosixSignal.SIGINT, InterruptedCode);
        Register(PosixSignal.SIGTERM, TerminatedCode);
    }

    static void Register(PosixSignal signal, int code)
    {
        try
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (!Application.IsRunning || Application.QuitRequested) return;
                context.Cancel = true;
                Log.ToFileOnly(LogLevel.Info, "quitting on " + signal);
                Application.Quit(code);
            }));
        }
        catch (PlatformNotSupportedException) { /* this platform has no such signal */ }
    }
}
