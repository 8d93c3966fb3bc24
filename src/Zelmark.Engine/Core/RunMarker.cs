using System.Diagnostics;
using System.Globalization;

namespace Zelmark.Engine;

/// <summary>
/// A file in the user's data folder that says a window run is under way: written before the window opens,
/// removed when it has closed. One left behind by a process that is gone means that run ended abruptly (a
/// native crash, a kill); the next start says so in one line and keeps that run's log beside the others,
/// where the usual rotation cannot overwrite it.
/// </summary>
public static class RunMarker
{
    public const string FileName = "zelmark.running";
    const long MaxBytes = 64 * 1024;

    static string? written;

    public static string PathIn(string userData) => Path.Combine(userData, FileName);

    /// <summary>Marks this process as running in <paramref name="userData"/>.</summary>
    public static void Begin(string userData)
    {
        var path = PathIn(userData);
        try
        {
            Directory.CreateDirectory(userData);
            File.WriteAllText(path, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + " "
                + StartedTicks(Environment.ProcessId).ToString(CultureInfo.InvariantCulture) + "\n"
                + (Log.FilePath ?? "") + "\n");
            written = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("run marker not written: " + e.Message);
        }
    }

    /// <summary>This run ended cleanly: the marker goes.</summary>
    public static void End()
    {
        if (written == null) return;
        try { File.Delete(written); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("run marker not removed: " + e.Message); }
        written = null;
    }

    /// <summary>
    /// Looks for the marker of an earlier run that ended abruptly; call before the log is opened (and so
    /// rotated). Keeps that run's log as zelmark.log.crashed-(time) and returns the line to show, else null.
    /// A marker of a process still running (another instance) is left alone.
    /// </summary>
    public static string? CheckPrevious(string userData)
    {
        var path = PathIn(userData);
        string[] lines;
        try
        {
            if (!File.Exists(path)) return null;
            // A marker is two short lines: one far larger is a garbled marker, which still says a run was cut short.
            lines = new FileInfo(path).Length > MaxBytes ? [] : BoundedRead.Text(path, MaxBytes).ReplaceLineEndings("\n").Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }

        var head = lines.Length > 0 ? lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
        int pid = head.Length > 0 && int.TryParse(head[0], NumberStyles.None, CultureInfo.InvariantCulture, out var p) ? p : 0;
        // A time beyond the calendar is no time (a hand-edited or garbled marker must not stop every start).
        long started = head.Length > 1 && long.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out var t) && t <= DateTime.MaxValue.Ticks ? t : 0;
        if (pid == Environment.ProcessId && written == path) return null; // our own, this run
        if (pid != 0 && pid != Environment.ProcessId && IsRunning(pid, started)) return null;

        string log = lines.Length > 1 && IsOurLog(userData, lines[1]) ? lines[1] : Path.Combine(userData, "zelmark.log");
        string when = (started > 0 ? new DateTime(started, DateTimeKind.Utc) : File.GetLastWriteTimeUtc(path)).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string kept;
        try
        {
            if (File.Exists(log))
            {
                kept = log + ".crashed-" + when;
                for (int i = 1; File.Exists(kept); i++) kept = log + ".crashed-" + when + "-" + i;
                File.Copy(log, kept);
                kept = "its log is kept as " + kept;
            }
            else kept = "its log " + log + " is gone";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = "its log " + log + " could not be kept (" + e.Message + ")"; }
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "zelmark: the last run did not end cleanly (it crashed or was killed); " + kept;
    }

    /// <summary>
    /// The marker names the log to keep: only a log of ours in the data folder is taken, so that a marker
    /// edited by hand cannot have a file elsewhere copied beside itself.
    /// </summary>
    static bool IsOurLog(string userData, string log)
    {
        if (log.Length == 0) return false;
        try
        {
            var full = Path.GetFullPath(log);
            var name = Path.GetFileName(full);
            return string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(Path.GetFullPath(userData)), StringComparison.Ordinal)
                && name.StartsWith("zelmark", StringComparison.Ordinal) && name.EndsWith(".log", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }

    static bool IsRunning(int pid, long startedTicks)
    {
        try
        {
            if (OperatingSystem.IsLinux() && !Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture))) return false;
            // Another process may have been given the same id since.
            return startedTicks == 0 || Math.Abs(StartedTicks(pid) - startedTicks) < TimeSpan.TicksPerSecond;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
        catch (System.ComponentModel.Win32Exception) { return true; }
    }

    /// <summary>
    /// When process <paramref name="pid"/> started, in UTC ticks. On Linux read from /proc as the Process class
    /// does, without it: loading it and the time zone it converts through cost a few milliseconds of each start.
    /// </summary>
    internal static long StartedTicks(int pid)
    {
        if (OperatingSystem.IsLinux() && StartedTicksFromProc(pid) is long ticks) return ticks;
        return StartedTicksFromProcess(pid);
    }

    // Apart, so that the Process class is loaded only when it is asked.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static long StartedTicksFromProcess(int pid)
    {
        using var p = Process.GetProcessById(pid);
        if (p.HasExited) throw new InvalidOperationException("process " + pid + " has exited");
        return p.StartTime.ToUniversalTime().Ticks;
    }

    // The start in clock ticks after boot (field 22 of /proc/PID/stat, after the name in parentheses) set
    // against the time since boot (/proc/uptime); Linux counts both in hundredths of a second.
    static long? StartedTicksFromProc(int pid)
    {
        try
        {
            string stat = File.ReadAllText("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/stat");
            string uptime = File.ReadAllText("/proc/uptime");
            var now = DateTime.UtcNow;
            int close = stat.LastIndexOf(')');
            var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int space = uptime.IndexOf(' ');
            if (close < 0 || fields.Length < 20 || space < 0
                || !long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out long startClock)
                || !double.TryParse(uptime[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out double upSeconds))
                return null;
            return now.Ticks - (long)(upSeconds * TimeSpan.TicksPerSecond) + startClock * (TimeSpan.TicksPerSecond / 100);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
