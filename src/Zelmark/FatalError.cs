using Zelmark.Engine;

namespace Zelmark;

/// <summary>
/// The last word on an error nobody handled: one line on standard error that names the log file, the whole
/// exception in the log. Players see no stack trace.
/// </summary>
public static class FatalError
{
    public const int ExitCode = 1;

    public static int Report(Exception e)
    {
        if (e is UnusableUserData)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCode;
        }
        string logPath = Log.FilePath ?? AppPaths.LogFile;
        bool logged = false;
        try
        {
            bool opened = Log.FilePath == null;
            if (opened) Log.OpenFile(logPath, keep: 0);
            logged = Log.FilePath != null;
            Log.ToFileOnly(LogLevel.Error, e.ToString());
            if (opened) Log.CloseFile();
        }
        catch (Exception) { /* the line below still goes out */ }
        Console.Error.WriteLine(Line(e, logged ? logPath : null));
        return ExitCode;
    }

    /// <summary>"zelmark: &lt;what went wrong&gt; (details in &lt;log&gt;)" on one line.</summary>
    public static string Line(Exception e, string? logPath)
    {
        var msg = (e.Message ?? "").ReplaceLineEndings(" ").Trim();
        if (msg.Length == 0) msg = e.GetType().Name;
        return "zelmark: " + msg + (logPath != null ? " (details in " + logPath + ")" : "");
    }
}
