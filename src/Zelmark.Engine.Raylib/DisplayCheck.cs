using System.Runtime.InteropServices;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// Raylib's window set-up kills the process when no X display can be opened, so the display is tried first.
/// The connection that proved it is kept open for as long as the process runs: an X server (Xvfb here) now and
/// then hangs up on a new client right after another one closed, more often on a busy machine, and a check
/// that closed its connection just before the window's own made that window's start fail (and Raylib then
/// crash in its GL set-up). Measured: 24 of 100 starts crashed with an open-and-close check, none in 100 with
/// the connection kept, none in 200 with it kept while another program opened and closed connections.
/// </summary>
public static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    static IntPtr held;

    /// <summary>True when a window can be opened (always true off Linux). The connection stays open until <see cref="Release"/> or the end of the process.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (held != IntPtr.Zero) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            // The hang-up above reaches our own connection too: try a few times before telling the player
            // there is no display.
            for (int attempt = 0; attempt < 4; attempt++)
            {
                if (attempt > 0) Thread.Sleep(150 * attempt);
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) continue;
                held = d;
                return true;
            }
            return false;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>Closes the connection of the check (a window that could not be opened).</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }
}
