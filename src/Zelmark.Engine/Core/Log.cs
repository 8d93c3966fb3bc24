namespace Zelmark.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The log: console and a file in the user's data folder. Texts are written exactly as given.</summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;

    /// <summary>Every message, for listeners such as tests and the GM panel.</summary>
    public static event Action<LogLevel, string>? Message;

    /// <summary>Write to the console too (off in tests to keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    public static string? FilePath => filePath;

    /// <summary>Opens (appending) the log file; the previous session's log is kept as zelmark.log.1.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path)) File.Copy(path, path + ".1", true);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e)
            {
                Console.Error.WriteLine("log file unavailable: " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; filePath = null; }
    }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);

    public static void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (ToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(text);
                else Console.Error.WriteLine((level == LogLevel.Warning ? "warning: " : "error: ") + text);
            }
            file?.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff") + " " + LevelTag(level) + " " + text);
        }
        Message?.Invoke(level, text);
    }

    static string LevelTag(LogLevel l) => l switch { LogLevel.Info => "I", LogLevel.Warning => "W", _ => "E" };

    /// <summary>Collects messages until disposed (tests).</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    public List<(LogLevel Level, string Text)> Entries { get; } = new();
    public IEnumerable<string> Lines => Entries.Select(e => e.Text);
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);
    internal LogCapture() => Log.Message += OnMessage;
    void OnMessage(LogLevel l, string t) { lock (Entries) Entries.Add((l, t)); }
    public bool Contains(string text) { lock (Entries) return Entries.Any(e => e.Text == text); }
    public void Dispose() => Log.Message -= OnMessage;
}
