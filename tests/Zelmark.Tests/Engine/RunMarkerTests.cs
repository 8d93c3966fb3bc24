/*
 * Checks the marker file by which a start learns that the run before it did not end cleanly. A
 * marker holds a process id and start time on its first line and the path of the log on its
 * second. CheckPrevious returns null when there is nothing to report; otherwise it removes the
 * marker, keeps the log under a ".crashed-" name and returns a line to show. Begin and End write
 * and remove the marker of the running process. The tests write markers by hand, some naming a
 * live child process.
 */
using System.Diagnostics;
using System.Globalization;
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

public class RunMarkerTests
{
    /// <summary>
    /// The marker's form of a start time: UTC ticks in plain digits, independent of the machine's
    /// time zone and culture.
    /// </summary>
    static string Ticks(DateTime t) => t.ToUniversalTime().Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>Marker texts that a run which ended abruptly can leave, and whether the next start reports them.</summary>
    public static TheoryData<string, Func<Process, string>, bool> Markers => new()
    {
        { "a process that is gone", _ => "999999999 " + Ticks(DateTime.UtcNow), true },
        { "a process still running (another instance)", p => p.Id + " " + Ticks(p.StartTime), false },
        { "the id of a running process that started at another time (the id was reused)", p => p.Id + " " + Ticks(p.StartTime.AddHours(-3)), true },
        { "our own id, left by an earlier process", _ => Environment.ProcessId + " 1", true },
        { "garbage", _ => "\u0001 not a marker", true },
        { "empty", _ => "", true },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void A_marker_left_by_a_process_that_is_gone_is_reported_once_and_its_log_kept(string kind, Func<Process, string> marker, bool reported)
    {
        using var env = new TestEnv();
        // A real process supplies an id that is in use and a start time that is known. It is
        // killed in the finally block, so a failed assert does not leave it running.
        using var other = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            var log = Path.Combine(env.UserDir, "zelmark.log");
            File.WriteAllText(log, "what the run wrote before it died\n");
            File.WriteAllText(RunMarker.PathIn(env.UserDir), marker(other) + "\n" + log + "\n");

            var line = RunMarker.CheckPrevious(env.UserDir);
            // The name ends in a time and perhaps a number, so the copy is looked up by pattern.
            var kept = Directory.GetFiles(env.UserDir, "zelmark.log.crashed-*");
            if (!reported)
            {
                Assert.Null(line);
                Assert.Empty(kept);
                Assert.True(File.Exists(RunMarker.PathIn(env.UserDir)), kind + ": a running instance keeps its marker");
                return;
            }
            Assert.Equal("what the run wrote before it died\n", File.ReadAllText(Assert.Single(kept)));
            Assert.Equal("zelmark: the last run did not end cleanly (it crashed or was killed); its log is kept as " + kept[0], line);
            Assert.False(File.Exists(RunMarker.PathIn(env.UserDir)), kind);
            // Reported once: the first check removed the marker, so a second start has nothing to
            // say.
            Assert.Null(RunMarker.CheckPrevious(env.UserDir));
        }
        finally { other.Kill(); other.WaitForExit(); }
    }

    /// <summary>The start time the marker keeps (read from /proc on Linux) is the one the Process class tells.</summary>
    [Fact]
    public void The_start_time_kept_is_the_process_start_time()
    {
        using var other = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            using var self = Process.GetCurrentProcess();
            foreach (var p in new[] { self, other })
            {
                long expected = p.StartTime.ToUniversalTime().Ticks;
                // The two readings may differ by a twentieth of a second, 50 ms or 500,000 ticks,
                // either way.
                Assert.InRange(RunMarker.StartedTicks(p.Id), expected - TimeSpan.TicksPerSecond / 20, expected + TimeSpan.TicksPerSecond / 20);
            }
            // The child was started by this process, so its start time must be the later one.
            // Mixed-up ids would show here.
            Assert.True(RunMarker.StartedTicks(other.Id) > RunMarker.StartedTicks(self.Id));
        }
        finally { other.Kill(); other.WaitForExit(); }
        // A process gone is the one failure the marker check takes for "not running" (any other would stop a start).
        var gone = Assert.Throws<ArgumentException>(() => RunMarker.StartedTicks(other.Id));
        // The id can still be read after the exit because the Process object is not disposed until
        // the method ends.
        Assert.Equal("Process with an Id of " + other.Id + " is not running.", gone.Message);
    }

    [Fact]
    public void A_clean_run_leaves_no_marker_and_no_marker_means_nothing_to_report()
    {
        using var env = new TestEnv();
        Assert.Null(RunMarker.CheckPrevious(env.UserDir));
        // Begin must come before End; between the two calls the file exists and names this very
        // process.
        RunMarker.Begin(env.UserDir);
        Assert.True(File.Exists(RunMarker.PathIn(env.UserDir)));
        // While this process runs, its own marker is not mistaken for a crash.
        Assert.Null(RunMarker.CheckPrevious(env.UserDir));
        RunMarker.End();
        Assert.False(File.Exists(RunMarker.PathIn(env.UserDir)));
        Assert.Null(RunMarker.CheckPrevious(env.UserDir));
    }

    [Fact]
    public void Crashed_logs_are_never_overwritten_and_a_missing_log_is_said()
    {
        using var env = new TestEnv();
        var log = Path.Combine(env.UserDir, "zelmark.log");
        var marker = RunMarker.PathIn(env.UserDir);
        // Both rounds write the same start time into the marker, so both logs want the same name.
        // The name comes from that time in UTC, and the second copy gets "-1" instead of replacing
        // the first.
        foreach (var text in new[] { "first crash\n", "second crash\n" })
        {
            File.WriteAllText(log, text);
            File.WriteAllText(marker, "999999999 " + Ticks(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc)) + "\n" + log + "\n");
            Assert.NotNull(RunMarker.CheckPrevious(env.UserDir));
        }
        // The file system promises no order, so the names are sorted before they are compared.
        var kept = Directory.GetFiles(env.UserDir, "zelmark.log.crashed-*").Order().ToArray();
        Assert.Equal(new[] { log + ".crashed-20260102-030405", log + ".crashed-20260102-030405-1" }, kept);
        Assert.Equal(new[] { "first crash\n", "second crash\n" }, kept.Select(File.ReadAllText));

        // With the log gone there is nothing to keep, but the crash is still reported and the line
        // names the missing path.
        File.Delete(log);
        File.WriteAllText(marker, "999999999 1\n" + log + "\n");
        Assert.Equal("zelmark: the last run did not end cleanly (it crashed or was killed); its log " + log + " is gone", RunMarker.CheckPrevious(env.UserDir));
    }

    /// <summary>Hand-edited or garbled markers: (what, the marker's text with {dir} for the data folder, the log it keeps).</summary>
    public static TheoryData<string, string, string> OddMarkers => new()
    {
        { "a start time beyond the calendar", "999999999 5000000000000000000\n{dir}/zelmark.log", "zelmark.log" },
        { "a start time of the largest number", "999999999 9223372036854775807\n{dir}/zelmark.log", "zelmark.log" },
        { "a log outside the data folder", "999999999 1\n{dir}/../outside.log", "zelmark.log" },
        { "a file of the data folder that is no log", "999999999 1\n{dir}/prefs.json", "zelmark.log" },
        { "a tool's log", "999999999 1\n{dir}/zelmark-edit.log", "zelmark-edit.log" },
        { "a log path with a nul character", "999999999 1\n{dir}/zelmark\u0000.log", "zelmark.log" },
        { "a marker of three gigabytes", "{huge}", "zelmark.log" },
    };

    [Theory]
    [MemberData(nameof(OddMarkers))]
    public void An_odd_marker_is_reported_and_only_a_log_of_the_data_folder_is_kept(string what, string marker, string keptLog)
    {
        using var env = new TestEnv();
        // The data folder is one level below the test's own folder, so that "{dir}/../outside.log"
        // names a file that really exists and could be taken by mistake.
        var user = Path.Combine(env.UserDir, "user");
        Directory.CreateDirectory(user);
        File.WriteAllText(Path.Combine(env.UserDir, "outside.log"), "outside");
        // Each file holds its own name, so the text of the kept copy tells which file it came
        // from.
        foreach (var f in new[] { "zelmark.log", "zelmark-edit.log", "prefs.json" }) File.WriteAllText(Path.Combine(user, f), f);
        // 3L << 30 is 3,221,225,472 bytes, set as a length without writing them. The L is needed,
        // since an int shift would wrap to a negative number.
        if (marker == "{huge}")
            using (var m = new FileStream(RunMarker.PathIn(user), FileMode.Create)) m.SetLength(3L << 30);
        else File.WriteAllText(RunMarker.PathIn(user), marker.Replace("{dir}", user) + "\n");
        var line = RunMarker.CheckPrevious(user);
        Assert.True(line != null, what);
        var kept = Assert.Single(Directory.GetFiles(user, "*.crashed-*"));
        Assert.Equal(keptLog, File.ReadAllText(kept));
        // Where the marker names no usable log of this folder, zelmark.log is kept in its place.
        Assert.StartsWith(Path.Combine(user, keptLog) + ".crashed-", kept);
        // Nothing may be kept beside the outside file either.
        Assert.Empty(Directory.GetFiles(env.UserDir, "*.crashed-*"));
        Assert.False(File.Exists(RunMarker.PathIn(user)));
    }
}
