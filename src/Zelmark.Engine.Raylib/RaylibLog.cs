using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// Raylib's warnings and errors go to our log (not to the console). While the window opens it also watches
/// for GLFW failing to start: Raylib 5.5 then carries on into its GL set-up without a context and dies of a
/// null GL call, so the process ends here instead, with a line saying why.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>Set around InitWindow (setting it forgets earlier GLFW errors).</summary>
    internal static bool OpeningWindow
    {
        get => opening;
        set { opening = value; lastGlfwError = ""; }
    }
    static bool opening;

    /// <summary>What to do when the window cannot start (the default writes the line and exits with 1).</summary>
    internal static Action<string> WindowFailed = DefaultWindowFailed;

    static string lastGlfwError = "";

    public static void Install()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string msg = Logging.GetLogMessage((IntPtr)text, (IntPtr)args).TrimEnd();
            Handle((TraceLogLevel)level, msg);
        }
        catch (Exception e)
        {
            // Nothing may escape into native code.
            try { Log.ToFileOnly(LogLevel.Error, "raylib log: " + e.Message); } catch (Exception) { }
        }
    }

    /// <summary>While set, sees each message first; a message it answers true for is taken (not logged).</summary>
    internal static Func<string, bool>? Watch;

    internal static void Handle(TraceLogLevel level, string msg)
    {
        if (Watch != null && Watch(msg)) return;
        if (msg.StartsWith("GLFW: Error:", StringComparison.Ordinal)) lastGlfwError = msg;
        if (OpeningWindow && msg.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal))
        {
            string why = lastGlfwError.Length > 0 ? lastGlfwError : msg;
            Log.ToFileOnly(LogLevel.Error, "window: GLFW did not start (" + why + ")");
            WindowFailed("the window could not be opened: " + Describe(why));
            return;
        }
        Log.ToFileOnly(level >= TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + msg);
    }


    /// <summary>"GLFW: Error: 65550 Description: X11: Failed to open display :0" → "X11: Failed to open display :0".</summary>
    static string Describe(string glfw)
    {
        int i = glfw.IndexOf("Description:", StringComparison.Ordinal);
        return i >= 0 ? glfw[(i + "Description:".Length)..].Trim() : glfw;
    }

    static void DefaultWindowFailed(string line)
    {
        RunMarker.End();
        Console.Error.WriteLine("zelmark: " + line + (Log.FilePath != null ? " (details in " + Log.FilePath + ")" : ""));
        Log.CloseFile();
        Environment.Exit(1);
    }
}
