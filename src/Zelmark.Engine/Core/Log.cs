namespace Zelmark.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The log: a file in the user's data folder gets every line, dated; the console gets what a user must see
/// (warnings and errors) unless <see cref="Verbose"/> echoes everything. Texts are written exactly as given.
/// </summary>
public static class Log
{
    /// <summary>Logs a ring keeps: the current one and the runs before it (zelmark.log, .1, .2, ...).</summary>
    public const int KeptLogs = 5;

    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;

    /// <summary>Every message, for listeners such as tests and the GM panel.</summary>
    public static event Action<LogLevel, string>? Message;

    /// <summary>Write warnings and errors to the console (off in tests to keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Echo info lines on the console too (developers: --verbose or ZELMARK_VERBOSE=1).</summary>
    public static bool Verbose { get; set; }

    public static string? FilePath => filePath;

    /// <summary>
    /// Opens the log file. With <paramref name="keep"/> above 1 the earlier files move one place down a ring
    /// (path.1 is the run before, up to path.(keep-1)) and this run starts a fresh file; with 1 the previous
    /// file is kept as path.1 and only that one; with 0 the file is appended to.
    /// </summary>
    public static void OpenFile(string path, int keep = KeptLogs)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            filePath = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                bool rotated = keep > 0 && Rotate(path, Math.Max(keep, 2));
                // A ring that cannot turn (a file held open elsewhere) is appended to rather than lost.
                var mode = rotated ? FileMode.Create : FileMode.Append;
                file = new StreamWriter(new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Its place taken (a folder of that name, a file nobody may write): the run's lines go to a file
                // of their own beside it rather than nowhere.
                var alt = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!,
                    Path.GetFileNameWithoutExtension(path) + "-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".log");
                try
                {
                    file = new StreamWriter(new FileStream(alt, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };
                    filePath = alt;
                    Console.Error.WriteLine("log file unavailable: " + e.Message + "; this run logs to " + alt);
                }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine("log file unavailable: " + e.Message);
                }
            }
        }
    }

    static bool Rotate(string path, int keep)
    {
        try
        {
            for (int i = keep - 1; i >= 1; i--)
            {
                string to = path + "." + i, from = i == 1 ? path : path + "." + (i - 1);
                if (File.Exists(from)) File.Move(from, to, true);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("log files not rotated: " + e.Message);
            return false;
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; filePath = null; }
    }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>The whole exception in the file; its first line only on the console.</summary>
    public static void Exception(Exception e)
    {
        string head = e.GetType().Name + ": " + e.Message;
        Write(LogLevel.Error, head + "\n" + e.StackTrace, head, console: true);
    }

    public static void Write(LogLevel level, string text) => Write(level, text, text, console: true);

    /// <summary>Writes to the file (and listeners) only: for a line the caller shows the user in its own words.</summary>
    public static void ToFileOnly(LogLevel level, string text) => Write(level, text, text, console: false);

    static void Write(LogLevel level, string text, string consoleText, bool console)
    {
        lock (gate)
        {
            if (console && ToConsole)
            {
                if (level == LogLevel.Info) { if (Verbose) Console.Out.WriteLine(Printable(consoleText)); }
                else Console.Error.WriteLine((level == LogLevel.Warning ? "warning: " : "error: ") + Printable(consoleText));
            }
            file?.WriteLine(LocalClock.Stamp(LocalClock.Now()) + " " + LevelTag(level) + " " + text);
        }
        Message?.Invoke(level, text);
    }

    /// <summary>
    /// The text with every control character but line breaks and tabs shown as '?': a message may quote a
    /// damaged or hostile file, whose escape sequences would otherwise reach the terminal and act there.
    /// </summary>
    public static string Printable(string text)
    {
        int i = 0;
        while (i < text.Length && (!char.IsControl(text[i]) || text[i] is '\n' or '\t')) i++;
        if (i == text.Length) return text;
        var chars = text.ToCharArray();
        for (; i < chars.Length; i++)
            if (char.IsControl(chars[i]) && chars[i] is not ('\n' or '\t')) chars[i] = '?';
        return new string(chars);
    }

    static string LevelTag(LogLevel l) => l switch { LogLevel.Info => "I", LogLevel.Warning => "W", _ => "E" };

    /// <summary>Collects messages until disposed (tests).</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Text)> entries = new();

    /// <summary>What was logged so far, as it stood when read: a line logged off the main thread meanwhile never breaks a reader.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<string> Lines => Entries.Select(e => e.Text);
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);
    internal LogCapture() => Log.Message += OnMessage;
    void OnMessage(LogLevel l, string t) { lock (entries) entries.Add((l, t)); }
    public bool Contains(string text) { lock (entries) return entries.Any(e => e.Text == text); }
    public void Dispose() => Log.Message -= OnMessage;
}
